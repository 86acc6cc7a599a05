using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// All terrains of a scene as one object in the broad phase. It never becomes a mesh: contacts, rays
/// and sweeps are worked out from the few triangles under the body or along the cast, each built
/// relative to the body or the cast's start so precision holds far from the origin.
/// </summary>
internal sealed class IslandGround : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    internal sealed class Patch(TerrainCollider source, float x0, float z0, float spacing, float[,] heights, float scaleY, ulong baseId)
    {
        public readonly TerrainCollider Source = source;
        public readonly float X0 = x0, Z0 = z0, Spacing = spacing, ScaleY = scaleY;
        public readonly float[,] Heights = heights;
        public readonly int Columns = heights.GetLength(1), Rows = heights.GetLength(0);
        public readonly ulong BaseId = baseId;

        /// <summary>The lowest and highest heights, scaled: read once, as the box of all patches is joined often.</summary>
        public readonly float Low = Extreme(heights, lowest: true) * scaleY, High = Extreme(heights, lowest: false) * scaleY;

        public float X1 => X0 + (Columns - 1) * Spacing;
        public float Z1 => Z0 + (Rows - 1) * Spacing;

        public JVector Corner(int ix, int iz) => new(X0 + ix * Spacing, Heights[iz, ix] * ScaleY, Z0 + iz * Spacing);

        private static float Extreme(float[,] heights, bool lowest)
        {
            float e = lowest ? float.MaxValue : float.MinValue;
            foreach (float h in heights)
                e = lowest ? MathF.Min(e, h) : MathF.Max(e, h);
            return e;
        }
    }

    private readonly List<Patch> _patches = [];

    /// <summary>
    /// Largest lambda a ray or a sweep may report, in units of its direction or sweep vector: casts scale
    /// their vector to the whole reach. The tree does not tell the proxy the limit, so both use this one.
    /// </summary>
    public const float MaxLambda = 1f;

    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    public IReadOnlyList<Patch> Patches => _patches;

    public bool IsEmpty => _patches.Count == 0;

    public void Add(Patch patch)
    {
        _patches.Add(patch);
        UpdateBox();
    }

    public void Remove(TerrainCollider source)
    {
        _patches.RemoveAll(p => p.Source == source);
        UpdateBox();
    }

    private void UpdateBox()
    {
        if (_patches.Count == 0)
        {
            WorldBoundingBox = default;
            return;
        }
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in _patches)
        {
            min = JVector.Min(min, new JVector(p.X0, p.Low - 1f, p.Z0));
            max = JVector.Max(max, new JVector(p.X1, p.High + 1f, p.Z1));
        }
        WorldBoundingBox = new JBoundingBox(min, max);
    }

    /// <summary>The cells of <paramref name="p"/> under the square [minX, maxX] × [minZ, maxZ], as inclusive ranges; false when none.</summary>
    public static bool CellRange(Patch p, float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - p.X0) / p.Spacing));
        x1 = Math.Min(p.Columns - 2, (int)MathF.Floor((maxX - p.X0) / p.Spacing));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - p.Z0) / p.Spacing));
        z1 = Math.Min(p.Rows - 2, (int)MathF.Floor((maxZ - p.Z0) / p.Spacing));
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>Triangle <paramref name="k"/> (0 or 1) of a cell, relative to <paramref name="origin"/>; the cell is split along its rising diagonal.</summary>
    public static GroundTriangle Triangle(Patch p, int ix, int iz, int k, in JVector origin)
    {
        var a = p.Corner(ix, iz) - origin;
        var c = p.Corner(ix + 1, iz + 1) - origin;
        var b = k == 0 ? p.Corner(ix + 1, iz) - origin : p.Corner(ix, iz + 1) - origin;
        return new GroundTriangle(a, b, c);
    }

    public static ulong TriangleId(Patch p, int ix, int iz, int k) => p.BaseId + (ulong)((iz * (p.Columns - 1) + ix) * 2 + k);

    /// <summary>The patch whose cells contain the point, if any.</summary>
    private Patch? PatchAt(float x, float z, out int ix, out int iz)
    {
        foreach (var p in _patches)
        {
            if (x < p.X0 || z < p.Z0 || x > p.X1 || z > p.Z1)
                continue;
            ix = Math.Min(p.Columns - 2, (int)((x - p.X0) / p.Spacing));
            iz = Math.Min(p.Rows - 2, (int)((z - p.Z0) / p.Spacing));
            return p;
        }
        ix = iz = 0;
        return null;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        if (_patches.Count == 0)
            return false;
        float spacing = _patches[0].Spacing;
        float limit = MaxLambda;
        float dx = direction.X, dz = direction.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz) * limit;
        // Walk the cells the ray's shadow crosses, nearest first; a hit inside a cell is the nearest.
        float t = 0;
        int steps = (int)(length / spacing) * 2 + 4;
        float stepX = MathF.Sign(dx), stepZ = MathF.Sign(dz);
        float tDeltaX = dx != 0 ? spacing / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? spacing / MathF.Abs(dz) : float.PositiveInfinity;
        // Terrains share one grid: their corners lie on whole cells from the first one's corner.
        float ox = _patches[0].X0, oz = _patches[0].Z0;
        float gx = MathF.Floor((origin.X - ox) / spacing), gz = MathF.Floor((origin.Z - oz) / spacing);
        float tMaxX = dx != 0 ? (ox + (gx + (dx > 0 ? 1 : 0)) * spacing - origin.X) / dx : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (oz + (gz + (dz > 0 ? 1 : 0)) * spacing - origin.Z) / dz : float.PositiveInfinity;
        for (int s = 0; s < steps && t <= limit; s++)
        {
            float cx = ox + (gx + 0.5f) * spacing, cz = oz + (gz + 0.5f) * spacing;
            if (PatchAt(cx, cz, out int ix, out int iz) is { } p && CellHit(p, ix, iz, origin, direction, out lambda, out normal) && lambda <= limit)
                return true;
            if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                tMaxX += tDeltaX;
                gx += stepX;
            }
            else
            {
                t = tMaxZ;
                tMaxZ += tDeltaZ;
                gz += stepZ;
            }
        }
        lambda = 0;
        normal = JVector.Zero;
        return false;
    }

    /// <summary>
    /// How far past its cell's edges a ray still meets a cell's triangles, as a fraction of a cell. The
    /// walk finds cells from the first terrain's corner, up to 6000 units away: there a float is a few
    /// ten-thousandths of a unit coarse, so a ray straight down on a grid line can be put in the cell
    /// beside the one it falls in, and with edges taken exactly it would meet neither. A thousandth of
    /// a cell (two thousandths of a unit on the shipped island) covers that rounding many times over.
    /// </summary>
    private const float CellMargin = 1e-3f;

    private static bool CellHit(Patch p, int ix, int iz, in JVector origin, in JVector direction, out float lambda, out JVector normal)
    {
        lambda = float.MaxValue;
        normal = JVector.Zero;
        for (int k = 0; k < 2; k++)
        {
            var tri = Triangle(p, ix, iz, k, origin);
            if (tri.RayIntersect(JVector.Zero, direction, out float l, CellMargin) && l < lambda)
            {
                lambda = l;
                normal = tri.Normal;
            }
        }
        return lambda != float.MaxValue;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = float.MaxValue;
        // The query's reach: its support in the six axis directions, at the start and at the end of the sweep.
        support.SupportMap(JVector.UnitX, out var px);
        support.SupportMap(-JVector.UnitX, out var nx);
        support.SupportMap(JVector.UnitZ, out var pz);
        support.SupportMap(-JVector.UnitZ, out var nz);
        float reach = MathF.Max(MathF.Max(px.Length(), nx.Length()), MathF.Max(pz.Length(), nz.Length()));
        var end = position + sweep * MaxLambda;
        float minX = MathF.Min(position.X, end.X) - reach, maxX = MathF.Max(position.X, end.X) + reach;
        float minZ = MathF.Min(position.Z, end.Z) - reach, maxZ = MathF.Max(position.Z, end.Z) + reach;
        bool found = false;
        foreach (var p in _patches)
        {
            if (!CellRange(p, minX, maxX, minZ, maxZ, out int x0, out int x1, out int z0, out int z1))
                continue;
            for (int iz = z0; iz <= z1; iz++)
            {
                for (int ix = x0; ix <= x1; ix++)
                {
                    for (int k = 0; k < 2; k++)
                    {
                        var tri = Triangle(p, ix, iz, k, position);
                        if (!NarrowPhase.Sweep(tri, support, JQuaternion.Identity, orientation, JVector.Zero, JVector.Zero,
                                JVector.Zero, sweep, out var a, out var b, out var n, out float l))
                            continue;
                        if (l < 0 || l > MaxLambda || l >= lambda)
                            continue;
                        found = true;
                        lambda = l;
                        pointA = a + position;
                        pointB = b + position;
                        // Built-in shapes report the normal from the query into what it hit; the ground does the same.
                        normal = -n;
                    }
                }
            }
        }
        if (!found)
            lambda = 0;
        return found;
    }
}
