using System.Numerics;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// A body the physics world moves: gravity, impulses, linear drag, the kinematic switch. Its rotation
/// never changes through contacts (characters stay upright); the object's transform follows the body
/// after every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in the units the game's impulses assume: an impulse J changes the velocity by J / mass.</summary>
    public float mass = 1f;

    /// <summary>Linear drag coefficient: each second of free motion divides the speed by (1 + drag · dt) per step.</summary>
    public float drag;

    public bool useGravity = true;

    /// <summary>Coulomb friction against the ground and other shapes.</summary>
    public float friction = 0.6f;

    internal BodyBinding? Binding;
    private bool _kinematic;
    private Vector3 _velocity;

    /// <summary>A kinematic body stays where it is put; impulses are ignored, others cannot push it.</summary>
    public bool isKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value)
                return;
            _kinematic = value;
            Binding?.SetKinematic(value);
        }
    }

    public Vector3 velocity
    {
        get => Binding?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Binding != null)
                Binding.Velocity = value;
        }
    }

    public Vector3 position => Binding?.Position ?? transform.position;

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / <see cref="mass"/>; ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!_kinematic)
            Binding?.ApplyImpulse(impulse);
    }

    /// <summary>Moves the body towards <paramref name="target"/> over the next physics step, keeping its fall.</summary>
    public void MovePosition(Vector3 target) => Binding?.MoveTowards(target, EngineTime.FixedStep);

    /// <summary>Puts the body at <paramref name="worldPosition"/> at once, with its object.</summary>
    public void Teleport(Vector3 worldPosition)
    {
        transform.position = worldPosition;
        Binding?.Teleport(worldPosition);
    }

    protected internal override void OnCreate() => gameObject.Engine.Physics.Add(this);

    protected internal override void OnDestroyed() => gameObject.Engine.Physics.Remove(this);

    protected internal override void OnShown() => gameObject.Engine.Physics.Add(this);

    protected internal override void OnHidden()
    {
        _velocity = velocity;
        gameObject.Engine.Physics.Remove(this);
    }
}
