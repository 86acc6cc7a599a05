using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Physics;

/// <summary>The physics of one running scene: bodies, fixed shapes, the island's ground and the casts.</summary>
public sealed class PhysicsWorld
{
    internal void Add(Collider c) { }

    internal void Remove(Collider c) { }

    internal void SetEnabled(Collider c, bool enabled) { }

    internal void Add(Rigidbody b) { }

    internal void Remove(Rigidbody b) { }

    /// <summary>Casts a ray of at most <paramref name="maxDistance"/> units; triggers are skipped.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Sweeps a sphere along <paramref name="direction"/>; shapes it already overlaps at the start, triggers and <paramref name="ignore"/>'s shapes are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, GameObject? ignore = null)
    {
        hit = default;
        return false;
    }
}

internal sealed class ColliderBinding;

internal sealed class BodyBinding
{
    public Vector3 Velocity { get; set; }
    public Vector3 Position { get; set; }

    public void SetKinematic(bool kinematic) { }

    public void ApplyImpulse(Vector3 impulse) { }

    public void MoveTowards(Vector3 target, float dt) { }

    public void Teleport(Vector3 position) => Position = position;
}
