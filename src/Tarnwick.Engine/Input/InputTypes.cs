using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>
/// The keys the game and the interface read, and the mouse's two buttons, so one binding can name
/// either. The window maps its own key codes onto these.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Backspace, Tab, Delete, LeftShift, RightShift, LeftControl, RightControl,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The mouse's buttons: read from the pointer, never fed as keys.</summary>
    MouseLeft, MouseRight,

    /// <summary>The mouse's wheel turned a notch away from the user or towards them: pressed for the frame it turns in.</summary>
    WheelUp, WheelDown,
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

/// <summary>Which of a button's states is asked for: held now, or pressed or released in this frame.</summary>
public enum Edge
{
    Held,
    Pressed,
    Released,
}

/// <summary>Buttons held now, and those that went down or up in this frame, by number.</summary>
internal sealed class ButtonSet(int count)
{
    private readonly bool[] _held = new bool[count];
    private readonly bool[] _pressed = new bool[count];
    private readonly bool[] _released = new bool[count];

    public bool Held(int i) => _held[i];
    public bool Pressed(int i) => _pressed[i];
    public bool Released(int i) => _released[i];

    public bool Is(int i, Edge edge) => edge switch
    {
        Edge.Pressed => _pressed[i],
        Edge.Released => _released[i],
        _ => _held[i],
    };

    /// <summary>A press; with <paramref name="repeats"/> a press of a button already held counts again (a key's repeat).</summary>
    public void Down(int i, bool repeats)
    {
        if (repeats || !_held[i])
            _pressed[i] = true;
        _held[i] = true;
    }

    public void Up(int i)
    {
        if (_held[i])
            _released[i] = true;
        _held[i] = false;
    }

    public void NewFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
