using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>
/// Input of one frame, from its devices: the pointer (touches, the mouse as finger 0, the wheel), the
/// keyboard, the pad and typed text, and the actions bound to them. A host queues what happened since
/// the last frame through the feed methods; the engine turns the queue into each device's state and
/// events at the start of the frame, in order.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Pixels of mouse travel that make one unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>Units per second the "Horizontal" and "Vertical" axes move towards the keys' value.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>A stick's travel below this share of its reach counts as rest.</summary>
    public const float StickDeadZone = PadDevice.StickDeadZone;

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

    private readonly List<Raw> _queue = [];
    private readonly List<Raw> _processing = [];
    private readonly HashSet<string> _unknownNames = [];
    private float _horizontal, _vertical;

    public InputSystem() => Actions = new ActionMap(Keyboard, Pointer, Pad);

    public PointerDevice Pointer { get; } = new();
    public KeyboardDevice Keyboard { get; } = new();
    public PadDevice Pad { get; } = new();
    public TextDevice Text { get; } = new();

    /// <summary>The player's actions and the keys and buttons they are bound to.</summary>
    public ActionMap Actions { get; }

    internal IPointerSink? Sink
    {
        get => Pointer.Sink;
        set => Pointer.Sink = value;
    }

    /// <summary>A finger touched the screen (after the interface has seen it).</summary>
    public event Action<Touch>? TouchStarted
    {
        add => Pointer.TouchStarted += value;
        remove => Pointer.TouchStarted -= value;
    }

    /// <summary>Every frame for each finger that stays down, from the frame after it touched.</summary>
    public event Action<Touch>? TouchHeld
    {
        add => Pointer.TouchHeld += value;
        remove => Pointer.TouchHeld -= value;
    }

    public event Action<Touch>? TouchEnded
    {
        add => Pointer.TouchEnded += value;
        remove => Pointer.TouchEnded -= value;
    }

    /// <summary>The focused text field takes typed characters and keys away from the game while set.</summary>
    public Func<bool>? IsTyping;

    /// <summary>
    /// The pointer capture this input answers to: while it holds the pointer, the mouse's presses land at
    /// the screen's middle and its positions stand still there; only <see cref="pointerMotion"/> moves.
    /// </summary>
    public PointerCapture? Capture
    {
        get => Pointer.Capture;
        set => Pointer.Capture = value;
    }

    /// <summary>The last key or pad button pressed, for a binding being chosen; cleared as each frame starts.</summary>
    public Key LastKeyPressed { get; private set; }

    public PadButton LastPadPressed { get; private set; }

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

    public Vector2 mousePosition => Pointer.Position;
    public Vector2 mouseDelta => Pointer.Delta;

    /// <summary>This frame's relative travel of a held pointer, in pixels (y positive up).</summary>
    public Vector2 pointerMotion => Pointer.Motion;
    public Vector2 scrollDelta => Pointer.Scroll;

    /// <summary>Characters typed since the previous frame, for the focused text field.</summary>
    public string typedText => Text.Typed;

    public bool HasTyped => Text.HasTyped;

    public int touchCount => Pointer.TouchCount;

    public bool GetPadButton(PadButton b) => Pad.Held(b);
    public bool GetPadButtonDown(PadButton b) => Pad.Pressed(b);
    public bool GetPadButtonUp(PadButton b) => Pad.Released(b);

    /// <summary>The left stick past its dead zone: x right, y up, no longer than 1.</summary>
    public Vector2 leftStick => Pad.LeftStick;

    public Vector2 rightStick => Pad.RightStick;

    /// <summary>Whether a pad button was pressed or a stick pushed from rest in this frame.</summary>
    public bool padActive => Pad.Active;

    public bool GetKey(Key key) => Keyboard.Held(key);
    public bool GetKeyDown(Key key) => Keyboard.Pressed(key);
    public bool GetKeyUp(Key key) => Keyboard.Released(key);

    /// <summary>Button 0 is the left button (finger 0), button 1 the right one.</summary>
    public bool GetMouseButton(int button) => Pointer.Held(button);

    public bool GetMouseButtonDown(int button) => Pointer.Pressed(button);

    public bool GetMouseButtonUp(int button) => Pointer.Released(button);

    /// <summary>Whether the right button's current (or last) press began over an interface widget.</summary>
    public bool rightPressOverInterface => Pointer.RightPressOverInterface;

    /// <summary>
    /// Named buttons: "Jump", "Sprint" and "Menu" are the actions jump, sprint and pause; "Cancel"
    /// (Escape, pad B) and "Submit" (Enter, pad A) are the menus' fixed keys; "Fire1" and "Fire2" the
    /// left and right mouse buttons.
    /// </summary>
    public bool GetButton(string name) => Button(name, Edge.Held);
    public bool GetButtonDown(string name) => Button(name, Edge.Pressed);
    public bool GetButtonUp(string name) => Button(name, Edge.Released);

    private bool Button(string name, Edge edge) => name switch
    {
        "Jump" => Actions.Is(InputActions.Jump, edge),
        "Sprint" => Actions.Is(InputActions.Sprint, edge),
        "Menu" => Actions.Is(InputActions.Pause, edge),
        "Cancel" => Keyboard.Is(Key.Escape, edge) || Pad.Is(PadButton.B, edge),
        "Submit" => Keyboard.Is(Key.Enter, edge) || Pad.Is(PadButton.A, edge),
        "Fire1" => Pointer.Is(0, edge),
        "Fire2" => Pointer.Is(1, edge),
        _ => Unknown(name),
    };

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" (the walking actions, eased towards their value at
    /// <see cref="AxisSensitivity"/> per second and snapping to 0 on reversal), "Mouse X" and "Mouse Y"
    /// (this frame's mouse travel × <see cref="MouseAxisPerPixel"/>).
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => Pointer.Delta.X * MouseAxisPerPixel,
        "Mouse Y" => Pointer.Delta.Y * MouseAxisPerPixel,
        _ => UnknownAxis(name),
    };

    /// <summary>The walking actions' value without easing: −1, 0 or 1.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Actions.Axis(InputActions.Right, InputActions.Left),
        "Vertical" => Actions.Axis(InputActions.Forward, InputActions.Back),
        _ => GetAxis(name),
    };

    /// <summary>The movement the walking actions ask for, each axis −1, 0 or 1; zero while a text field has the focus.</summary>
    public Vector2 KeyMovement => IsTyping?.Invoke() == true
        ? Vector2.Zero
        : new Vector2(Actions.Axis(InputActions.Right, InputActions.Left), Actions.Axis(InputActions.Forward, InputActions.Back));

    /// <summary>The movement asked for: the keys when any is held, else the pad's left stick; zero while a text field has the focus.</summary>
    public Vector2 Movement
    {
        get
        {
            var keys = KeyMovement;
            return keys != Vector2.Zero || IsTyping?.Invoke() == true ? keys : Pad.LeftStick;
        }
    }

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

    public IEnumerable<Touch> Touches() => Pointer.Touches();

    /// <summary>Turns what was queued since the last frame into this frame's state and events. The engine calls it as the frame starts.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        Keyboard.NewFrame();
        Pad.NewFrame();
        Text.NewFrame();
        Pointer.NewFrame();
        LastKeyPressed = Key.None;
        LastPadPressed = PadButton.None;

        // Handlers may queue more (a test host feeding from an event); that waits for the next frame.
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        int applied = 0;
        while (applied < _processing.Count && !SecondEdge(_processing[applied]))
            Apply(_processing[applied++]);
        // A second press or release of the same key or button would merge with the first in this frame's
        // state: it and all after it, in order, wait for the next frame, so two quick taps count twice.
        if (applied < _processing.Count)
            _queue.InsertRange(0, _processing.Skip(applied));

        Pointer.EndEvents();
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

    /// <summary>Whether the event is a press or release of what already pressed or released this frame, or typing after an editing key.</summary>
    private bool SecondEdge(Raw e) => e.Kind switch
    {
        RawKind.KeyDown => Keyboard.Pressed(e.Key) || Keyboard.Released(e.Key),
        RawKind.KeyUp => Keyboard.Released(e.Key),
        RawKind.Down => e.Finger == 0 && (Pointer.Pressed(0) || Pointer.Released(0)),
        RawKind.Up => e.Finger == 0 && Pointer.Released(0),
        RawKind.RightDown => Pointer.Pressed(1) || Pointer.Released(1),
        RawKind.RightUp => Pointer.Released(1),
        RawKind.PadDown => Pad.Pressed((PadButton)e.Codepoint) || Pad.Released((PadButton)e.Codepoint),
        RawKind.PadUp => Pad.Released((PadButton)e.Codepoint),
        // A text field takes the frame's characters before its editing keys: typing after one waits.
        RawKind.Char => Keyboard.Pressed(Key.Backspace) || Keyboard.Pressed(Key.Enter) || Keyboard.Pressed(Key.Escape),
        _ => false,
    };

    private void Apply(Raw e)
    {
        switch (e.Kind)
        {
            case RawKind.Down:
                Pointer.Down(e.Finger, e.Position);
                if (e.Finger == 0)
                    LastKeyPressed = Key.MouseLeft;
                break;
            case RawKind.Move:
                Pointer.Move(e.Finger, e.Position);
                break;
            case RawKind.Up:
                Pointer.Up(e.Finger, e.Position);
                break;
            case RawKind.Scroll:
                Pointer.Wheel(e.Position);
                if (e.Position.Y != 0f)
                    LastKeyPressed = e.Position.Y > 0f ? Key.WheelUp : Key.WheelDown;
                break;
            case RawKind.KeyDown:
                // The mouse's buttons come from the pointer, never as keys.
                if (e.Key is Key.MouseLeft or Key.MouseRight or Key.WheelUp or Key.WheelDown)
                    break;
                Keyboard.Down(e.Key);
                LastKeyPressed = e.Key;
                break;
            case RawKind.KeyUp:
                Keyboard.Up(e.Key);
                break;
            case RawKind.Char:
                Text.Type(e.Codepoint);
                break;
            case RawKind.RightDown:
                Pointer.RightDown(e.Position);
                LastKeyPressed = Key.MouseRight;
                break;
            case RawKind.RightUp:
                Pointer.RightUp(e.Position);
                break;
            case RawKind.Motion:
                Pointer.Travel(e.Position);
                break;
            case RawKind.PadDown:
                Pad.Down((PadButton)e.Codepoint);
                LastPadPressed = (PadButton)e.Codepoint;
                break;
            case RawKind.PadUp:
                Pad.Up((PadButton)e.Codepoint);
                break;
            case RawKind.PadSticks:
                Pad.Stick(e.Finger, e.Position);
                break;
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

    /// <summary>Whether an action's key or button went down in this frame.</summary>
    public static bool Pressed(string action) => Current.Actions.Pressed(action);
    public static bool Held(string action) => Current.Actions.Held(action);
    public static bool Released(string action) => Current.Actions.Released(action);
    public static int touchCount => Current.touchCount;
}
