using System.Numerics;

namespace Tarnwick.Game;

/// <summary>How the player's body is steered in one game: the mode, the gates and the two sticks.</summary>
public sealed class ControlState
{
    /// <summary>Desktop mode reads the named axes; the touch controls turn it off when they start.</summary>
    public bool IsPCMode = true;

    public bool CanMoveFromChat = true;

    /// <summary>Movement input: x sideways (right positive), y forward, each in [−1, 1].</summary>
    public Vector2 MoveInput;

    /// <summary>Look input: x turns the body, y tilts the camera; used up by each turn.</summary>
    public Vector2 LookInput;

    /// <summary>While set the body is kinematic and does not move.</summary>
    public bool IdleMode;
}
