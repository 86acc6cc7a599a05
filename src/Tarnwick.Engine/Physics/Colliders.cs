using System.Numerics;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// A shape the physics world knows. With a <see cref="Rigidbody"/> on the same object it moves with
/// that body; without one it is a fixed obstacle placed where its object stands when it is created.
/// Triggers take no part in contacts and are skipped by ray and sphere casts.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object's position, in the object's axes.</summary>
    public Vector3 center;

    public bool isTrigger;

    protected internal override void OnCreate() => gameObject.Engine.Physics.Add(this);

    protected internal override void OnDestroyed() => gameObject.Engine.Physics.Remove(this);

    protected internal override void OnShown() => gameObject.Engine.Physics.Add(this);

    protected internal override void OnHidden() => gameObject.Engine.Physics.Hide(this);

    /// <summary>A fixed shape whose object is hidden: its body waits in the world, out of every contact and cast.</summary>
    internal bool Parked;

    /// <summary>The object's scale when its fixed body was made, so a shape shown again at another scale is made anew.</summary>
    internal Vector3 PlacedScale;
}

/// <summary>An upright capsule: <see cref="height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>Where it stands among the parked capsules, while it is one.</summary>
    internal int ParkedAt = -1;
}

/// <summary>A box of full extents <see cref="size"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>What a ray or sphere cast found.</summary>
public readonly record struct RaycastHit(Collider? collider, Vector3 point, Vector3 normal, float distance)
{
    /// <summary>The object the hit shape belongs to; null for the island's ground.</summary>
    public GameObject? gameObject => collider?.gameObject;

    /// <summary>True when the cast hit the island's ground rather than a shape.</summary>
    public bool isTerrain => collider is null;
}
