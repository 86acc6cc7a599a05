using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop;

/// <summary>
/// Turns the window's mouse, wheel, keys and typed characters into the engine's input queue, once per
/// frame before the frame runs. The mouse is finger 0 (its left button); the right button is
/// reported apart, as mouse button 1; positions become pixels from the bottom-left. While the game holds
/// the pointer the cursor is hidden and only its relative travel is passed on. Buttons and keys come
/// from <see cref="WindowEvents"/> one event at a time where it caught them, so a press lifted before
/// the frame ends still counts; otherwise from the states raylib keeps.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();
    private static readonly Dictionary<int, Key> KeysByCode = Keys.ToDictionary(k => (int)k.From, k => k.To);
    private readonly List<WindowEvents.Event> _events = [];

    // A common pad's buttons by their place: Raylib names the four on the right by the side they sit on.
    private static readonly (GamepadButton From, PadButton To)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    ];

    /// <summary>
    /// How far a trigger is pulled (0 to 1) before it counts as pressed: past halfway, since some drivers
    /// report a trigger nobody has touched yet as halfway.
    /// </summary>
    private const float TriggerPull = 0.75f;

    private Vector2 _leftStick, _rightStick;
    private bool _leftTrigger, _rightTrigger;

    private Vector2 _lastMouse = new(float.NaN);
    private bool _cursorDisabled;

    // Frames left in which the held cursor's travel is the platform re-centring it, not the player's hand.
    private int _settleFrames;

    // Real touch points by the device's id, as engine fingers 1 and up (the mouse is finger 0).
    private readonly Dictionary<int, (int Finger, Vector2 At)> _touches = [];
    private readonly HashSet<int> _seen = [];

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Left, Key.LeftArrow),
            (KeyboardKey.Right, Key.RightArrow),
        ]);
        return list.ToArray();
    }

    /// <summary>Converts a window position (top-left origin, window units) to engine pixels.</summary>
    public static Vector2 ToEngine(Vector2 window)
    {
        var scale = PixelsPerWindowUnit();
        return new Vector2(window.X * scale.X, Raylib.GetRenderHeight() - window.Y * scale.Y);
    }

    /// <summary>
    /// The picture's pixels per unit of the pointer's position: 1 on most screens, more where the system
    /// counts the window in points (a dense screen). In a plain or borderless window raylib's screen size
    /// is the window's size in those units. In full screen it keeps the size the window was asked for,
    /// while the window covers the screen's mode: the mode's size stands in for it then.
    /// </summary>
    public static Vector2 PixelsPerWindowUnit()
    {
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        return new Vector2(Raylib.GetRenderWidth() / Math.Max(1f, width), Raylib.GetRenderHeight() / Math.Max(1f, height));
    }

    public void Poll(InputSystem input)
    {
        HoldCursor(input);
        _events.Clear();
        WindowEvents.Drain(_events);
        // On a touch screen the platform also moves the mouse with the first finger; that finger is
        // already a touch, so the mouse stays out while any finger is down.
        if (PollTouches(input))
            return;
        var mouse = ToEngine(Raylib.GetMousePosition());
        if (_cursorDisabled)
        {
            var d = Raylib.GetMouseDelta();
            if (_settleFrames > 0)
                _settleFrames--;
            else if (d != Vector2.Zero)
                input.PointerMotion(ToEngineTravel(d));
        }
        else if (mouse != _lastMouse)
        {
            input.PointerMove(0, mouse);
            _lastMouse = mouse;
        }
        if (WindowEvents.Installed)
            ReplayButtons(input);
        else
            PollButtons(input, mouse);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            input.Scroll(wheel);

        PollKeys(input);
    }

    private void ReplayButtons(InputSystem input)
    {
        foreach (var e in _events)
        {
            if (e.Kind != WindowEvents.Kind.MouseButton)
                continue;
            var at = ToEngine(e.At);
            bool down = e.Action == WindowEvents.Action.Press;
            switch ((MouseButton)e.Code)
            {
                case MouseButton.Left when down:
                    input.PointerDown(0, at);
                    break;
                case MouseButton.Left:
                    input.PointerUp(0, at);
                    break;
                case MouseButton.Right when down:
                    input.RightButtonDown(at);
                    break;
                case MouseButton.Right:
                    input.RightButtonUp(at);
                    break;
            }
        }
    }

    private static void PollButtons(InputSystem input, Vector2 mouse)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(0, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(0, mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
            input.RightButtonDown(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Right))
            input.RightButtonUp(mouse);
    }

    private bool PollTouches(InputSystem input)
    {
        int count = Raylib.GetTouchPointCount();
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var at = ToEngine(Raylib.GetTouchPosition(i));
            _seen.Add(id);
            if (!_touches.TryGetValue(id, out var known))
            {
                int finger = 1;
                while (_touches.Values.Any(t => t.Finger == finger))
                    finger++;
                _touches[id] = (finger, at);
                input.PointerDown(finger, at);
            }
            else if (known.At != at)
            {
                _touches[id] = (known.Finger, at);
                input.PointerMove(known.Finger, at);
            }
        }
        // Every known finger still down: nothing lifted (and nothing to allocate for).
        if (_touches.Count != _seen.Count)
            LiftMissing(input);
        if (count == 0)
            return false;
        PollKeys(input);
        return true;
    }

    private void LiftMissing(InputSystem input)
    {
        foreach (var id in _touches.Keys.Where(id => !_seen.Contains(id)).ToArray())
        {
            var (finger, at) = _touches[id];
            input.PointerUp(finger, at);
            _touches.Remove(id);
        }
    }

    /// <summary>The first pad, if one is plugged in: its buttons as they change, its sticks (y up) and its triggers as buttons.</summary>
    private void PollPad(InputSystem input)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            if (_leftStick != Vector2.Zero || _rightStick != Vector2.Zero)
            {
                _leftStick = _rightStick = Vector2.Zero;
                input.PadLeftStick(Vector2.Zero);
                input.PadRightStick(Vector2.Zero);
            }
            return;
        }
        foreach (var (from, to) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, from))
                input.PadButtonDown(to);
            else if (Raylib.IsGamepadButtonReleased(pad, from))
                input.PadButtonUp(to);
        }
        var left = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (left != _leftStick)
            input.PadLeftStick(_leftStick = left);
        if (right != _rightStick)
            input.PadRightStick(_rightStick = right);
        Trigger(input, GamepadAxis.LeftTrigger, ref _leftTrigger, PadButton.LeftTrigger);
        Trigger(input, GamepadAxis.RightTrigger, ref _rightTrigger, PadButton.RightTrigger);
    }

    // A trigger's axis runs from −1 (let go) to 1 (pulled all the way).
    private static void Trigger(InputSystem input, GamepadAxis axis, ref bool held, PadButton button)
    {
        bool pulled = (Raylib.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f >= TriggerPull;
        if (pulled == held)
            return;
        held = pulled;
        if (pulled)
            input.PadButtonDown(button);
        else
            input.PadButtonUp(button);
    }

    private void PollKeys(InputSystem input)
    {
        PollPad(input);
        if (WindowEvents.Installed)
        {
            ReplayKeys(input);
            return;
        }
        PollKeyStates(input);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            input.TypeChar(cp);
    }

    private void ReplayKeys(InputSystem input)
    {
        // Keys and characters in the order they came: a Backspace after typing deletes what was typed.
        foreach (var e in _events)
        {
            if (e.Kind == WindowEvents.Kind.Char)
            {
                input.TypeChar(e.Code);
                continue;
            }
            if (e.Kind != WindowEvents.Kind.Key || !KeysByCode.TryGetValue(e.Code, out var key))
                continue;
            switch (e.Action)
            {
                case WindowEvents.Action.Press:
                    input.KeyDown(key);
                    break;
                case WindowEvents.Action.Release:
                    input.KeyUp(key);
                    break;
                // Held down, a key repeats only where it edits text.
                case WindowEvents.Action.Repeat when key == Key.Backspace:
                    input.KeyDown(key);
                    break;
            }
        }
    }

    private static void PollKeyStates(InputSystem input)
    {
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyPressed(from))
                input.KeyDown(to);
            else if (Raylib.IsKeyReleased(from))
                input.KeyUp(to);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.KeyDown(Key.Backspace);
    }

    /// <summary>Window travel (y down) to engine pixels (y up).</summary>
    private static Vector2 ToEngineTravel(Vector2 d)
    {
        var scale = PixelsPerWindowUnit();
        return new Vector2(d.X * scale.X, -d.Y * scale.Y);
    }

    /// <summary>Hides and holds the cursor while the game holds the pointer; another window taking the focus lets it go.</summary>
    private void HoldCursor(InputSystem input)
    {
        if (input.Capture is not { } capture)
            return;
        if (capture.Captured && !Raylib.IsWindowFocused())
            capture.Release();
        if (capture.Captured == _cursorDisabled)
            return;
        _cursorDisabled = capture.Captured;
        if (_cursorDisabled)
        {
            Raylib.DisableCursor();
            _settleFrames = 1;
        }
        else
        {
            Raylib.EnableCursor();
            _lastMouse = new Vector2(float.NaN);
        }
    }
}
