using System.Numerics;
using System.Text;

namespace Tarnwick.Engine.Input;

/// <summary>The keys the game and the interface read. The window maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>A gamepad's buttons, by their place on a common pad (A at the bottom of the four, B to its right).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick,
}

public enum TouchPhase
{
    Began,
    Held,
    Ended,
}

/// <summary>One finger on the screen. Positions are pixels from the bottom-left.</summary>
public readonly record struct Touch(int fingerIndex, Vector2 position, Vector2 startPosition, Vector2 deltaPosition, TouchPhase phase,
    bool startedOverInterface);

/// <summary>What the interface does with raw pointer input before the game sees it.</summary>
internal interface IPointerSink
{
    void PointerDown(int finger, Vector2 position);
    void PointerMove(int finger, Vector2 position);
    void PointerUp(int finger, Vector2 position);
    void Scroll(Vector2 position, Vector2 delta);
    bool IsOverInterface(Vector2 position);
}

/// <summary>
/// Input of one frame: touches (the mouse is finger 0), keys, typed characters, the wheel, and the
/// named axes and buttons built on them. A host queues what happened since the last frame through the
/// feed methods; the engine turns the queue into state and events at the start of the frame, in order.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Pixels of mouse travel that make one unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>Units per second the "Horizontal" and "Vertical" axes move towards the keys' value.</summary>
    public const float AxisSensitivity = 3f;

    private enum RawKind
    {
        Down,
        Move,
        Up,
        Scroll,
        KeyDown,
        KeyUp,
        Char,
        RightDown,
        RightUp,
        Motion,
        PadDown,
        PadUp,
        PadSticks,
    }

    private readonly record struct Raw(RawKind Kind, int Finger, Vector2 Position, Key Key, int Codepoint);

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position, Start, Last;
        public bool Down, StartedThisFrame, OverInterface;
    }

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    /// <summary>A stick's travel below this share of its reach counts as rest; beyond it the rest of the reach maps onto 0 to 1.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly List<Raw> _queue = [];
    private readonly List<Raw> _processing = [];
    private readonly List<Finger> _fingers = [];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _padPressed = new bool[PadCount];
    private readonly bool[] _padReleased = new bool[PadCount];
    private Vector2 _leftStick, _rightStick;
    private readonly StringBuilder _typed = new();
    private readonly HashSet<string> _unknownNames = [];
    private Vector2 _mouse, _mouseAtFrameStart, _mouseDelta, _motion;
    private bool _mouseKnown;
    private float _horizontal, _vertical;
    private bool _mouseDown, _mousePressed, _mouseReleased;
    private bool _rightDown, _rightPressed, _rightReleased;

    internal IPointerSink? Sink;

    /// <summary>A finger touched the screen (after the interface has seen it).</summary>
    public event Action<Touch>? TouchStarted;

    /// <summary>Every frame for each finger that stays down, from the frame after it touched.</summary>
    public event Action<Touch>? TouchHeld;

    public event Action<Touch>? TouchEnded;

    /// <summary>The focused text field takes typed characters and keys away from the game while set.</summary>
    public Func<bool>? IsTyping;

    /// <summary>
    /// The pointer capture this input answers to: while it holds the pointer, the mouse's presses land at
    /// the screen's middle and its positions stand still there; only <see cref="pointerMotion"/> moves.
    /// </summary>
    public PointerCapture? Capture { get; set; }

    // ---- feeding, by the host, between frames ----

    public void PointerDown(int finger, Vector2 position) => _queue.Add(new Raw(RawKind.Down, finger, position, Key.None, 0));

    /// <summary>A finger or the mouse moved; the mouse (finger 0) reports moves while no button is held too.</summary>
    public void PointerMove(int finger, Vector2 position) => _queue.Add(new Raw(RawKind.Move, finger, position, Key.None, 0));

    public void PointerUp(int finger, Vector2 position) => _queue.Add(new Raw(RawKind.Up, finger, position, Key.None, 0));

    /// <summary>
    /// The right mouse button went down at a position. It is no finger: it makes no touch and the interface
    /// does not see it; the game reads it as mouse button 1 together with <see cref="mouseDelta"/>.
    /// </summary>
    public void RightButtonDown(Vector2 position) => _queue.Add(new Raw(RawKind.RightDown, 0, position, Key.None, 0));

    public void RightButtonUp(Vector2 position) => _queue.Add(new Raw(RawKind.RightUp, 0, position, Key.None, 0));

    /// <summary>Relative mouse travel in pixels (y positive up), as a held pointer reports it.</summary>
    public void PointerMotion(Vector2 delta) => _queue.Add(new Raw(RawKind.Motion, 0, delta, Key.None, 0));

    public void PadButtonDown(PadButton button) => _queue.Add(new Raw(RawKind.PadDown, 0, default, Key.None, (int)button));

    public void PadButtonUp(PadButton button) => _queue.Add(new Raw(RawKind.PadUp, 0, default, Key.None, (int)button));

    /// <summary>Where the pad's left stick stands now, each axis −1 to 1 (x right, y up); a report holds until the next.</summary>
    public void PadLeftStick(Vector2 at) => _queue.Add(new Raw(RawKind.PadSticks, 0, at, Key.None, 0));

    public void PadRightStick(Vector2 at) => _queue.Add(new Raw(RawKind.PadSticks, 1, at, Key.None, 0));

    /// <summary>Wheel notches (y positive away from the user) at the mouse position.</summary>
    public void Scroll(Vector2 delta) => _queue.Add(new Raw(RawKind.Scroll, 0, delta, Key.None, 0));

    public void KeyDown(Key key) => _queue.Add(new Raw(RawKind.KeyDown, 0, default, key, 0));

    public void KeyUp(Key key) => _queue.Add(new Raw(RawKind.KeyUp, 0, default, key, 0));

    /// <summary>A typed character (any script; the platform's input method composes Chinese before it arrives).</summary>
    public void TypeChar(int codepoint) => _queue.Add(new Raw(RawKind.Char, 0, default, Key.None, codepoint));

    public void TypeText(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            int cp = UI.TextLayout.CodepointAt(text, i, out int n);
            TypeChar(cp);
            i += n;
        }
    }

    // ---- state of the current frame ----

    public Vector2 mousePosition => _mouse;
    public Vector2 mouseDelta => _mouseDelta;

    /// <summary>This frame's relative travel of a held pointer, in pixels (y positive up).</summary>
    public Vector2 pointerMotion => _motion;
    public Vector2 scrollDelta { get; private set; }

    /// <summary>Characters typed since the previous frame, for the focused text field.</summary>
    public string typedText => _typed.ToString();

    public bool HasTyped => _typed.Length > 0;

    public int touchCount
    {
        get
        {
            int n = 0;
            foreach (var f in _fingers)
                n += f.Down ? 1 : 0;
            return n;
        }
    }

    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padPressed[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padReleased[(int)b];

    /// <summary>The left stick past its dead zone: x right, y up, no longer than 1.</summary>
    public Vector2 leftStick => _leftStick;

    public Vector2 rightStick => _rightStick;

    /// <summary>Whether a pad button was pressed or a stick pushed from rest in this frame.</summary>
    public bool padActive { get; private set; }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    /// <summary>Button 0 is the left button (finger 0), button 1 the right one.</summary>
    public bool GetMouseButton(int button) => button switch
    {
        0 => _mouseDown,
        1 => _rightDown,
        _ => false,
    };

    public bool GetMouseButtonDown(int button) => button switch
    {
        0 => _mousePressed,
        1 => _rightPressed,
        _ => false,
    };

    public bool GetMouseButtonUp(int button) => button switch
    {
        0 => _mouseReleased,
        1 => _rightReleased,
        _ => false,
    };

    /// <summary>Whether the right button's current (or last) press began over an interface widget.</summary>
    public bool rightPressOverInterface { get; private set; }

    /// <summary>
    /// Named buttons: "Jump" (Space, pad A), "Cancel" (Escape, pad B), "Submit" (Enter, pad A), "Menu"
    /// (Escape, pad Start), "Sprint" (either Shift, or pressing the left stick), "Fire1" (left mouse), "Fire2" (right mouse).
    /// </summary>
    public bool GetButton(string name) => Button(name, _keys, _pad, _mouseDown, _rightDown);
    public bool GetButtonDown(string name) => Button(name, _pressed, _padPressed, _mousePressed, _rightPressed);
    public bool GetButtonUp(string name) => Button(name, _released, _padReleased, _mouseReleased, _rightReleased);

    private bool Button(string name, bool[] keys, bool[] pad, bool mouse, bool right) => name switch
    {
        "Jump" => keys[(int)Key.Space] || pad[(int)PadButton.A],
        "Sprint" => keys[(int)Key.LeftShift] || keys[(int)Key.RightShift] || pad[(int)PadButton.LeftStick],
        "Cancel" => keys[(int)Key.Escape] || pad[(int)PadButton.B],
        "Submit" => keys[(int)Key.Enter] || pad[(int)PadButton.A],
        "Menu" => keys[(int)Key.Escape] || pad[(int)PadButton.Start],
        "Fire1" => mouse,
        "Fire2" => right,
        _ => Unknown(name),
    };

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" (A/D, W/S and the arrows, eased towards the keys at
    /// <see cref="AxisSensitivity"/> per second and snapping to 0 on reversal), "Mouse X" and "Mouse Y"
    /// (this frame's mouse travel × <see cref="MouseAxisPerPixel"/>).
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => _mouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => _mouseDelta.Y * MouseAxisPerPixel,
        _ => UnknownAxis(name),
    };

    /// <summary>The keys' value without easing: −1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => KeyAxis(Key.D, Key.RightArrow, Key.A, Key.LeftArrow),
        "Vertical" => KeyAxis(Key.W, Key.UpArrow, Key.S, Key.DownArrow),
        _ => GetAxis(name),
    };

    /// <summary>The movement the keys ask for (WASD or arrows), each axis −1, 0 or 1; zero while a text field has the focus.</summary>
    public Vector2 KeyMovement => IsTyping?.Invoke() == true
        ? Vector2.Zero
        : new Vector2(KeyAxis(Key.D, Key.RightArrow, Key.A, Key.LeftArrow), KeyAxis(Key.W, Key.UpArrow, Key.S, Key.DownArrow));

    /// <summary>The movement asked for: the keys when any is held, else the pad's left stick; zero while a text field has the focus.</summary>
    public Vector2 Movement
    {
        get
        {
            var keys = KeyMovement;
            return keys != Vector2.Zero || IsTyping?.Invoke() == true ? keys : _leftStick;
        }
    }

    private float KeyAxis(Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (_keys[(int)plus] || _keys[(int)plusAlt] ? 1f : 0f) - (_keys[(int)minus] || _keys[(int)minusAlt] ? 1f : 0f);

    private float UnknownAxis(string name)
    {
        Unknown(name);
        return 0f;
    }

    private bool Unknown(string name)
    {
        if (_unknownNames.Add(name))
            Log.Warning($"input: no axis or button named '{name}'");
        return false;
    }

    public IEnumerable<Touch> Touches()
    {
        foreach (var f in _fingers)
        {
            if (f.Down)
                yield return MakeTouch(f, f.StartedThisFrame ? TouchPhase.Began : TouchPhase.Held);
        }
    }

    /// <summary>Turns what was queued since the last frame into this frame's state and events. The engine calls it as the frame starts.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        padActive = false;
        _typed.Clear();
        _mousePressed = _mouseReleased = false;
        _rightPressed = _rightReleased = false;
        scrollDelta = Vector2.Zero;
        _motion = Vector2.Zero;
        _mouseAtFrameStart = _mouse;
        foreach (var f in _fingers)
            f.StartedThisFrame = false;

        // Handlers may queue more (a test host feeding from an event); that waits for the next frame.
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        foreach (var e in _processing)
            Apply(e);

        foreach (var f in _fingers.ToArray())
        {
            if (f.Down && !f.StartedThisFrame)
            {
                var t = MakeTouch(f, TouchPhase.Held);
                f.Last = f.Position;
                Raise(TouchHeld, t);
            }
        }
        _fingers.RemoveAll(static f => !f.Down);
        _mouseDelta = _mouse - _mouseAtFrameStart;
        UpdateAxis(ref _horizontal, GetAxisRaw("Horizontal"), unscaledDeltaTime);
        UpdateAxis(ref _vertical, GetAxisRaw("Vertical"), unscaledDeltaTime);
    }

    private static void UpdateAxis(ref float value, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value))
            value = 0f;
        float step = AxisSensitivity * dt;
        value = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
    }

    private void Apply(Raw e)
    {
        // A held pointer has no place of its own: it presses where the view is aimed.
        if (e.Finger == 0 && e.Kind is (RawKind.Down or RawKind.Move or RawKind.Up or RawKind.RightDown or RawKind.RightUp) && Capture is { Captured: true } held)
            e = e with { Position = held.Centre };
        switch (e.Kind)
        {
            case RawKind.Down:
                {
                    var f = FingerOf(e.Finger) ?? AddFinger(e.Finger);
                    if (f.Down)
                        break;
                    f.Down = true;
                    f.StartedThisFrame = true;
                    f.Position = f.Start = f.Last = e.Position;
                    if (e.Finger == 0)
                    {
                        MoveMouse(e.Position);
                        _mouseDown = _mousePressed = true;
                    }
                    Sink?.PointerDown(e.Finger, e.Position);
                    f.OverInterface = Sink?.IsOverInterface(e.Position) ?? false;
                    Raise(TouchStarted, MakeTouch(f, TouchPhase.Began));
                    break;
                }
            case RawKind.Move:
                {
                    if (e.Finger == 0)
                        MoveMouse(e.Position);
                    var f = FingerOf(e.Finger);
                    if (f is { Down: true })
                        f.Position = e.Position;
                    Sink?.PointerMove(e.Finger, e.Position);
                    break;
                }
            case RawKind.Up:
                {
                    var f = FingerOf(e.Finger);
                    if (e.Finger == 0)
                    {
                        MoveMouse(e.Position);
                        if (_mouseDown)
                            _mouseReleased = true;
                        _mouseDown = false;
                    }
                    if (f is not { Down: true })
                        break;
                    f.Position = e.Position;
                    Sink?.PointerUp(e.Finger, e.Position);
                    var t = MakeTouch(f, TouchPhase.Ended);
                    f.Down = false;
                    Raise(TouchEnded, t);
                    break;
                }
            case RawKind.Scroll:
                scrollDelta += e.Position;
                Sink?.Scroll(_mouse, e.Position);
                break;
            case RawKind.KeyDown:
                // A key-down for a key already held is the platform's key repeat (backspace held in a text field).
                _pressed[(int)e.Key] = true;
                _keys[(int)e.Key] = true;
                break;
            case RawKind.KeyUp:
                if (_keys[(int)e.Key])
                    _released[(int)e.Key] = true;
                _keys[(int)e.Key] = false;
                break;
            case RawKind.Char:
                _typed.Append(char.ConvertFromUtf32(e.Codepoint));
                break;
            case RawKind.RightDown:
                MoveMouse(e.Position);
                if (_rightDown)
                    break;
                _rightDown = _rightPressed = true;
                rightPressOverInterface = Sink?.IsOverInterface(e.Position) ?? false;
                break;
            case RawKind.RightUp:
                MoveMouse(e.Position);
                if (_rightDown)
                    _rightReleased = true;
                _rightDown = false;
                break;
            case RawKind.Motion:
                _motion += e.Position;
                break;
            case RawKind.PadDown:
                if (!_pad[e.Codepoint])
                    _padPressed[e.Codepoint] = true;
                _pad[e.Codepoint] = true;
                padActive = true;
                break;
            case RawKind.PadUp:
                if (_pad[e.Codepoint])
                    _padReleased[e.Codepoint] = true;
                _pad[e.Codepoint] = false;
                break;
            case RawKind.PadSticks:
                var stick = DeadZone(e.Position);
                // Only a push from rest counts as the pad being taken up: a stick that drifts does not.
                padActive |= stick != Vector2.Zero && (e.Finger == 0 ? _leftStick : _rightStick) == Vector2.Zero;
                if (e.Finger == 0)
                    _leftStick = stick;
                else
                    _rightStick = stick;
                break;
        }
    }

    private static Vector2 DeadZone(Vector2 v)
    {
        float length = v.Length();
        if (length <= StickDeadZone)
            return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / length);
    }

    private void MoveMouse(Vector2 p)
    {
        if (!_mouseKnown)
        {
            // The first position the window reports is where the mouse was, not a movement.
            _mouseKnown = true;
            _mouseAtFrameStart = p;
        }
        _mouse = p;
    }

    private Finger? FingerOf(int id)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == id)
                return f;
        }
        return null;
    }

    private Finger AddFinger(int id)
    {
        var f = new Finger { Id = id };
        _fingers.Add(f);
        return f;
    }

    private static Touch MakeTouch(Finger f, TouchPhase phase) =>
        new(f.Id, f.Position, f.Start, f.Position - f.Last, phase, f.OverInterface);

    private static void Raise(Action<Touch>? handlers, Touch t)
    {
        if (handlers is null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Touch>)h)(t);
            }
            catch (Exception e)
            {
                Log.Error("touch handler", e);
            }
        }
    }

    /// <summary>The input of the running engine.</summary>
    public static InputSystem? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<InputSystem>() : null;
}

/// <summary>Shortcut to the running engine's input, for components.</summary>
public static class GameInput
{
    private static InputSystem Current => GameEngine.Current.Service<InputSystem>();

    public static float GetAxis(string name) => Current.GetAxis(name);
    public static float GetAxisRaw(string name) => Current.GetAxisRaw(name);
    public static bool GetButton(string name) => Current.GetButton(name);
    public static bool GetButtonDown(string name) => Current.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Current.GetButtonUp(name);
    public static bool GetKey(Key key) => Current.GetKey(key);
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);
    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);
    public static bool GetPadButton(PadButton b) => Current.GetPadButton(b);
    public static bool GetPadButtonDown(PadButton b) => Current.GetPadButtonDown(b);
    public static Vector2 mousePosition => Current.mousePosition;
    public static int touchCount => Current.touchCount;
}
