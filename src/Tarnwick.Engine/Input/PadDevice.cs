using System.Numerics;

namespace Tarnwick.Engine.Input;

/// <summary>The first pad: its buttons, held and pressed or released this frame, and its two sticks past their dead zone.</summary>
public sealed class PadDevice
{
    /// <summary>A stick's travel below this share of its reach counts as rest; beyond it the rest of the reach maps onto 0 to 1.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly ButtonSet _buttons = new(Enum.GetValues<PadButton>().Length);

    public bool Held(PadButton b) => _buttons.Held((int)b);
    public bool Pressed(PadButton b) => _buttons.Pressed((int)b);
    public bool Released(PadButton b) => _buttons.Released((int)b);
    public bool Is(PadButton b, Edge edge) => _buttons.Is((int)b, edge);

    /// <summary>The left stick past its dead zone: x right, y up, no longer than 1.</summary>
    public Vector2 LeftStick { get; private set; }

    public Vector2 RightStick { get; private set; }

    /// <summary>Whether a button was pressed or a stick pushed from rest in this frame.</summary>
    public bool Active { get; private set; }

    internal void Down(PadButton b)
    {
        _buttons.Down((int)b, repeats: false);
        Active = true;
    }

    internal void Up(PadButton b) => _buttons.Up((int)b);

    internal void Stick(int which, Vector2 at)
    {
        var stick = DeadZone(at);
        // Only a push from rest counts as the pad being taken up: a stick that drifts does not.
        Active |= stick != Vector2.Zero && (which == 0 ? LeftStick : RightStick) == Vector2.Zero;
        if (which == 0)
            LeftStick = stick;
        else
            RightStick = stick;
    }

    internal void NewFrame()
    {
        _buttons.NewFrame();
        Active = false;
    }

    private static Vector2 DeadZone(Vector2 v)
    {
        float length = v.Length();
        if (length <= StickDeadZone)
            return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / length);
    }
}
