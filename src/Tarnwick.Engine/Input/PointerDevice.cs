using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>
/// The mouse and the touch screen: fingers (the mouse's left button is finger 0) with their touch
/// events, the mouse's place, travel and right button, the held pointer's relative motion and the
/// wheel. The interface sees each press, move and release before the game's touch handlers do.
/// </summary>
public sealed class PointerDevice
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 Position, Start, Last;
        public bool Down, StartedThisFrame, OverInterface;
    }

    private readonly List<Finger> _fingers = [];
    private Vector2 _mouse, _mouseAtFrameStart;
    private bool _mouseKnown;
    private bool _leftDown, _leftPressed, _leftReleased;
    private bool _rightDown, _rightPressed, _rightReleased;

    internal IPointerSink? Sink;

    /// <summary>The pointer capture this device answers to: while it holds the pointer, presses land at the screen's middle.</summary>
    public PointerCapture? Capture { get; set; }

    public event Action<Touch>? TouchStarted;
    public event Action<Touch>? TouchHeld;
    public event Action<Touch>? TouchEnded;

    public Vector2 Position => _mouse;

    /// <summary>The mouse's travel in this frame, in pixels.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>This frame's relative travel of a held pointer, in pixels (y positive up).</summary>
    public Vector2 Motion { get; private set; }

    public Vector2 Scroll { get; private set; }

    /// <summary>Whether the right button's current (or last) press began over an interface widget.</summary>
    public bool RightPressOverInterface { get; private set; }

    /// <summary>Whether a finger of a touch screen (not the mouse) has touched it since the engine started.</summary>
    public bool TouchSeen { get; private set; }

    public int TouchCount
    {
        get
        {
            int n = 0;
            foreach (var f in _fingers)
                n += f.Down ? 1 : 0;
            return n;
        }
    }

    /// <summary>Button 0 is the left button (finger 0), button 1 the right one.</summary>
    public bool Held(int button) => button == 0 ? _leftDown : button == 1 && _rightDown;

    public bool Pressed(int button) => button == 0 ? _leftPressed : button == 1 && _rightPressed;

    public bool Released(int button) => button == 0 ? _leftReleased : button == 1 && _rightReleased;

    public bool Is(int button, Edge edge) => edge switch
    {
        Edge.Pressed => Pressed(button),
        Edge.Released => Released(button),
        _ => Held(button),
    };

    public IEnumerable<Touch> Touches()
    {
        foreach (var f in _fingers)
        {
            if (f.Down)
                yield return MakeTouch(f, f.StartedThisFrame ? TouchPhase.Began : TouchPhase.Held);
        }
    }

    internal void NewFrame()
    {
        _leftPressed = _leftReleased = false;
        _rightPressed = _rightReleased = false;
        Scroll = Vector2.Zero;
        Motion = Vector2.Zero;
        _mouseAtFrameStart = _mouse;
        foreach (var f in _fingers)
            f.StartedThisFrame = false;
    }

    /// <summary>After the frame's events: the held fingers' events, and the mouse's travel.</summary>
    internal void EndEvents()
    {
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
        Delta = _mouse - _mouseAtFrameStart;
    }

    // A held pointer has no place of its own: it presses where the view is aimed.
    private Vector2 Aimed(int finger, Vector2 at) => finger == 0 && Capture is { Captured: true } held ? held.Centre : at;

    internal void Down(int finger, Vector2 at)
    {
        at = Aimed(finger, at);
        var f = FingerOf(finger) ?? AddFinger(finger);
        if (f.Down)
            return;
        f.Down = true;
        f.StartedThisFrame = true;
        TouchSeen |= finger != 0;
        f.Position = f.Start = f.Last = at;
        if (finger == 0)
        {
            MoveMouse(at);
            _leftDown = _leftPressed = true;
        }
        Sink?.PointerDown(finger, at);
        f.OverInterface = Sink?.IsOverInterface(at) ?? false;
        Raise(TouchStarted, MakeTouch(f, TouchPhase.Began));
    }

    internal void Move(int finger, Vector2 at)
    {
        at = Aimed(finger, at);
        if (finger == 0)
            MoveMouse(at);
        var f = FingerOf(finger);
        if (f is { Down: true })
            f.Position = at;
        Sink?.PointerMove(finger, at);
    }

    internal void Up(int finger, Vector2 at)
    {
        at = Aimed(finger, at);
        var f = FingerOf(finger);
        if (finger == 0)
        {
            MoveMouse(at);
            if (_leftDown)
                _leftReleased = true;
            _leftDown = false;
        }
        if (f is not { Down: true })
            return;
        f.Position = at;
        Sink?.PointerUp(finger, at);
        var t = MakeTouch(f, TouchPhase.Ended);
        f.Down = false;
        Raise(TouchEnded, t);
    }

    internal void RightDown(Vector2 at)
    {
        at = Aimed(0, at);
        MoveMouse(at);
        if (_rightDown)
            return;
        _rightDown = _rightPressed = true;
        RightPressOverInterface = Sink?.IsOverInterface(at) ?? false;
    }

    internal void RightUp(Vector2 at)
    {
        MoveMouse(Aimed(0, at));
        if (_rightDown)
            _rightReleased = true;
        _rightDown = false;
    }

    internal void Wheel(Vector2 delta)
    {
        Scroll += delta;
        Sink?.Scroll(_mouse, delta);
    }

    internal void Travel(Vector2 delta) => Motion += delta;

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
}
