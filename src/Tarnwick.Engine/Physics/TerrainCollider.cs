using System.Numerics;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// A heightmap the bodies stand on: <see cref="heights"/> [row z, column x] in 0..1 of
/// <see cref="size"/>.Y, spread over size.X × size.Z from the object's position (its corner). Every
/// terrain of a scene joins one ground; neighbouring terrains share their edge samples.
/// </summary>
public sealed class TerrainCollider : Component
{
    public float[,] heights = new float[2, 2];
    public Vector3 size = new(1, 1, 1);

    protected internal override void OnCreate() => gameObject.Engine.Physics.AddGround(this);

    protected internal override void OnDestroyed() => gameObject.Engine.Physics.RemoveGround(this);
}
