using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;

/// <summary>
/// The player's body on the island: a capsule driven by impulses, with the camera as its child.
/// Touch controls and keys write <see cref="MobileInput"/>; the cut-scene mode freezes it through <see cref="IdleMode"/>.
/// </summary>
public sealed class FirstPersonMovement : Component
{
    public static FirstPersonMovement? instance;

    /// <summary>Desktop mode reads the named axes; the touch controls turn it off when they start.</summary>
    public static bool IsPCMode = true;

    public static bool CanMoveFromChat = true;

    /// <summary>Movement input: x sideways (right positive), y forward, each in [−1, 1].</summary>
    public static Vector2 MobileInput;

    /// <summary>While set the body is kinematic and does not move; a pending jump waits.</summary>
    public static bool IdleMode;

    private Rigidbody? m_RigidBody;

    public Vector3 Velocity => m_RigidBody?.velocity ?? Vector3.Zero;

    public bool IsMoving => Velocity.Length() > 0.5f;

    protected override void OnCreate()
    {
        instance = this;
        m_RigidBody = GetComponent<Rigidbody>();
    }
}
