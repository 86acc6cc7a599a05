/*
 * Screens collision pairs at two points of the physics step. The broad-phase filter drops parked
 * shapes, lets ordinary pairs through, and handles a ground pair on the spot: it walks the cells
 * IslandGround gives for the shape's box, tests both triangles of each and registers the contacts
 * with the world. The narrow-phase filter then sees contacts between ordinary shapes and changes
 * only those between two non-static capsules.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// Makes the ground's contacts itself: for a moving body paired with the ground it tests the
/// triangles under the body's box and registers each touching one. Characters pressed together
/// push each other sideways only, so a crowd never climbs onto its own round tops.
/// </summary>
internal sealed class GroundFilter(World world, IslandGround ground) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (IsParked(proxyA) || IsParked(proxyB))
            return false;
        if (proxyA != ground && proxyB != ground)
            return true;
        if ((proxyA == ground ? proxyB : proxyA) is not RigidBodyShape shape)
            return false;
        var body = shape.RigidBody;
        if (body.MotionType != MotionType.Dynamic || !body.IsActive)
            return false;
        var box = shape.WorldBoundingBox;
        // Triangles are built relative to the body, so the test runs near zero with small numbers;
        // origin is added back to both points on registering.
        var origin = body.Position;
        var patches = ground.Patches;
        // By index: a foreach over the read-only list would box its enumerator for every body and step.
        for (int i = 0; i < patches.Count; i++)
        {
            var p = patches[i];
            if (!IslandGround.CellRange(p, box.Min.X, box.Max.X, box.Min.Z, box.Max.Z, out int x0, out int x1, out int z0, out int z1))
                continue;
            for (int iz = z0; iz <= z1; iz++)
            {
                for (int ix = x0; ix <= x1; ix++)
                {
                    if (CellBelow(p, ix, iz, box.Min.Y) || CellAbove(p, ix, iz, box.Max.Y))
                        continue;
                    for (int k = 0; k < 2; k++)
                    {
                        var tri = IslandGround.Triangle(p, ix, iz, k, origin);
                        if (!NarrowPhase.MprEpa(tri, shape, JQuaternion.Identity, body.Orientation, JVector.Zero, JVector.Zero,
                                out var pA, out var pB, out _, out float depth) || depth < 0)
                            continue;
                        // The upward face normal is used in place of the one the test found, so
                        // the push is out of the ground whichever side the shape's centre is on.
                        var normal = tri.Normal;
                        world.RegisterContact(shape.ShapeId, IslandGround.TriangleId(p, ix, iz, k), world.NullBody, body,
                            pA + origin, pB + origin, normal);
                    }
                }
            }
        }
        // The ground's contacts are already registered, so the pair must go no further.
        return false;
    }

    private static bool IsParked(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.Tag: Collider { Parked: true } };

    /// <summary>
    /// Heights 1, 2, 2 and 3 with ScaleY 2 top out at 6: a box bottom at 6.5 skips the cell, one at
    /// exactly 6 still tests it.
    /// </summary>
    private static bool CellBelow(IslandGround.Patch p, int ix, int iz, float y) =>
        MathF.Max(MathF.Max(p.Heights[iz, ix], p.Heights[iz, ix + 1]), MathF.Max(p.Heights[iz + 1, ix], p.Heights[iz + 1, ix + 1])) * p.ScaleY < y;

    private static bool CellAbove(IslandGround.Patch p, int ix, int iz, float y) =>
        MathF.Min(MathF.Min(p.Heights[iz, ix], p.Heights[iz, ix + 1]), MathF.Min(p.Heights[iz + 1, ix], p.Heights[iz + 1, ix + 1])) * p.ScaleY > y;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is CapsuleShape && shapeB is CapsuleShape
            && shapeA.RigidBody.MotionType != MotionType.Static && shapeB.RigidBody.MotionType != MotionType.Static)
        {
            // A normal of (0.6, 0.8, 0) becomes (1, 0, 0); the penetration stays as it was.
            normal.Y = 0;
            float len = normal.Length();
            // One capsule straight above the other leaves no sideways direction to scale, so the
            // contact is dropped.
            if (len < 1e-6f)
                return false;
            normal *= 1f / len;
        }
        return true;
    }
}
