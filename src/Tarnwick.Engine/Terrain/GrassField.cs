using System.Numerics;
using Tarnwick.Engine.Noise;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Terrain;

/// <summary>
/// One square cell of a terrain's grass: a static mesh of camera-facing blades. Each blade is four
/// vertices on its base point (world units) with its corner offset (x across the view, y up) in
/// <see cref="Mesh.uv2"/>, picture corners in <see cref="Mesh.uv"/> ((0, 0) the picture's bottom
/// left) and a tint in <see cref="Mesh.colors"/>; triangles 6b … 6b + 5 belong to blade b. Blades
/// are in random order, so drawing only the first k blades (the first 6k indices) thins the cell
/// evenly. Draw the mesh at the identity transform. A mesh may hold more blades than the cell's
/// <see cref="BladeCount"/>: those after it are empty (meshes are reused).
/// </summary>
/// <remarks>
/// A quad, not one triangle around the picture: the triangle saves the drawing thread a vertex and a
/// triangle a blade, but twice the pixels go through the rasteriser, and near blades are large
/// (measured: the swap's wait for the rasteriser grew from 5–6 ms to 21–29 ms on a quiet machine).
/// </remarks>
public sealed class GrassCell
{
    internal GrassCell(int x, int z) => (X, Z) = (x, z);

    /// <summary>Column and row of the cell in its field.</summary>
    public int X { get; private set; }

    public int Z { get; private set; }

    internal GrassCell Reset(int x, int z)
    {
        (X, Z) = (x, z);
        (Center, Min, Max, BladeCount, Mesh) = (default, default, default, 0, null);
        return this;
    }

    /// <summary>The middle of the cell in world units, at the mean height of its blades' feet.</summary>
    public Vector3 Center { get; internal set; }

    /// <summary>World box around every blade, feet to tips.</summary>
    public Vector3 Min { get; internal set; }

    public Vector3 Max { get; internal set; }

    public int BladeCount { get; internal set; }

    /// <summary>The blades (at least <see cref="BladeCount"/> of them); null for a cell without grass.</summary>
    public Mesh? Mesh { get; internal set; }
}

/// <summary>
/// The grass of one terrain, built cell by cell from one detail layer as a point (the eye) comes
/// near: <see cref="Update"/> builds the cells within <see cref="BuildRadius"/>,
/// <see cref="ReleaseFar"/> lets far ones go again, <see cref="GetCellsNear"/> lists built cells to
/// draw. A cell holds about density × <see cref="BladesPerSquareUnit"/> blades per square unit of
/// its detail cells; a rebuilt cell is the same as before. Runs on one thread; allocates only when it builds.
/// </summary>
public sealed class GrassField
{
    /// <summary>Vertices and indices of one blade (a quad of two triangles).</summary>
    public const int VerticesPerBlade = 4, IndicesPerBlade = 6;

    /// <summary>Blades of one mesh at most: their vertices must stay within 16-bit indices.</summary>
    public const int MaxBladesPerCell = 65536 / VerticesPerBlade;

    /// <summary>Every blade is drawn this near the eye; from there the drawn share falls to <see cref="FarFraction"/> at <see cref="DrawDistance"/>.</summary>
    public const float FullDensityDistance = 60f;

    public const float FarFraction = 0.2f;

    /// <summary>No grass is drawn beyond this distance.</summary>
    public const float DrawDistance = 250f;

    /// <summary>
    /// Blades per square unit at density 1. Meadows reach density 20, so 0.04 puts 0.8 blades on a
    /// square unit there; with the distance thinning an eye in the meadows then has about 10 000 to
    /// 13 000 blades in a 16:9 view.
    /// </summary>
    public const float DefaultBladesPerSquareUnit = 0.04f;

    private readonly TerrainData _data;
    private readonly DetailPrototype? _prototype;
    private readonly int[,]? _densities;
    private readonly GrassCell?[,] _grid;
    private readonly List<GrassCell> _cells;

    // Cells and meshes let go of come back for the cells built next, and the fields of an island
    // share them and one list of blade feet: walking the island then builds grass without making
    // garbage for the collector, also when it crosses into a terrain it has not been on yet.
    private readonly GrassMeshPool _pool;
    private readonly int _seed;

    /// <param name="data">The terrain; its detail layer <paramref name="layer"/> and that prototype say where and what grows (give the terrain its prototypes and densities first).</param>
    /// <param name="origin">The terrain's corner in the world.</param>
    /// <param name="pool">Where the meshes of released cells wait for new ones; fields of one island share one, as a walk leaves one terrain's cells for another's.</param>
    public GrassField(TerrainData data, Vector3 origin, int layer = 0, float cellSize = 50f,
        float bladesPerSquareUnit = DefaultBladesPerSquareUnit, int seed = 0, GrassMeshPool? pool = null)
    {
        _pool = pool ?? new GrassMeshPool();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        _data = data;
        Origin = origin;
        CellSize = cellSize;
        BladesPerSquareUnit = bladesPerSquareUnit;
        _seed = seed;
        if (layer >= 0 && layer < data.DetailPrototypes.Length)
        {
            _prototype = data.DetailPrototypes[layer];
            _densities = data.GetDetailLayer(layer);
        }
        CellsX = Math.Max(1, (int)MathF.Ceiling(data.Size.X / cellSize - 1e-4f));
        CellsZ = Math.Max(1, (int)MathF.Ceiling(data.Size.Z / cellSize - 1e-4f));
        _grid = new GrassCell?[CellsX, CellsZ];
        // As many as the build radius can hold, so a walk into the terrain never grows the list.
        int across = (int)MathF.Ceiling(2f * BuildRadius / cellSize) + 2;
        _cells = new List<GrassCell>(Math.Min(CellsX * CellsZ, across * across));
    }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    public float BladesPerSquareUnit { get; }

    public int CellsX { get; }

    public int CellsZ { get; }

    /// <summary>
    /// How far the grass kind's healthy and dry colours pull a blade's tint away from white: the tint
    /// multiplies the blade picture, and full-strength pure colours would leave only the green channel.
    /// </summary>
    public float TintStrength { get; init; } = 0.35f;

    /// <summary>Cells whose square comes this near the point (across x and z) are built.</summary>
    public float BuildRadius { get; set; } = DrawDistance;

    /// <summary>The built cells that have blades, in no particular order.</summary>
    public IReadOnlyList<GrassCell> Cells => _cells;

    /// <summary>
    /// Raised for every cell with blades that <see cref="ReleaseFar"/> lets go, so its drawn copy can be
    /// freed. The cell and its mesh are reused for cells built later: do not keep them.
    /// </summary>
    public event Action<GrassCell>? CellReleased;

    /// <summary>Whether cell (x, z) is built (with or without blades).</summary>
    public bool IsBuilt(int x, int z) => _grid[x, z] is not null;

    /// <summary>Builds every cell within <see cref="BuildRadius"/> of <paramref name="point"/> not built yet; returns how many it built.</summary>
    public int Update(Vector3 point)
    {
        if (!CellRange(point, BuildRadius, out int x0, out int x1, out int z0, out int z1))
            return 0;
        int built = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (_grid[x, z] is not null || SquareDistance(point, x, z) > BuildRadius)
                    continue;
                var cell = Build(x, z);
                _grid[x, z] = cell;
                if (cell.Mesh is not null)
                    _cells.Add(cell);
                built++;
            }
        }
        if (built > 0)
            _pool.MakeSpares(_cells);
        return built;
    }

    /// <summary>Fills <paramref name="result"/> with the built cells with blades whose square is within <paramref name="radius"/> of the point.</summary>
    public void GetCellsNear(Vector3 point, float radius, List<GrassCell> result)
    {
        result.Clear();
        if (!CellRange(point, radius, out int x0, out int x1, out int z0, out int z1))
            return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var cell = _grid[x, z];
                if (cell?.Mesh is not null && SquareDistance(point, x, z) <= radius)
                    result.Add(cell);
            }
        }
    }

    /// <summary>Lets go of every built cell whose square lies farther than <paramref name="distance"/> from the point; returns how many cells with blades went.</summary>
    public int ReleaseFar(Vector3 point, float distance)
    {
        for (int z = 0; z < CellsZ; z++)
        {
            for (int x = 0; x < CellsX; x++)
            {
                if (_grid[x, z] is { Mesh: null } bare && SquareDistance(point, x, z) > distance)
                {
                    _grid[x, z] = null;
                    _pool.Return(bare);
                }
            }
        }
        int released = 0;
        for (int i = _cells.Count - 1; i >= 0; i--)
        {
            var cell = _cells[i];
            if (SquareDistance(point, cell.X, cell.Z) <= distance)
                continue;
            _cells[i] = _cells[^1];
            _cells.RemoveAt(_cells.Count - 1);
            _grid[cell.X, cell.Z] = null;
            released++;
            CellReleased?.Invoke(cell);
            _pool.Return(cell.Mesh!);
            _pool.Return(cell);
        }
        return released;
    }

    /// <summary>How many of a cell's blades to draw at <paramref name="distance"/> from the eye: all up close, a fifth at the draw distance, none beyond.</summary>
    public static int BladesToDraw(int bladeCount, float distance)
    {
        if (distance > DrawDistance)
            return 0;
        if (distance <= FullDensityDistance)
            return bladeCount;
        float t = (distance - FullDensityDistance) / (DrawDistance - FullDensityDistance);
        return (int)(bladeCount * (1f - (1f - FarFraction) * t) + 0.5f);
    }

    /// <summary>Distance across x and z from the point to cell (x, z)'s square; 0 inside it.</summary>
    public float SquareDistance(Vector3 point, int x, int z)
    {
        float lx = point.X - Origin.X, lz = point.Z - Origin.Z;
        float dx = MathF.Max(MathF.Max(x * CellSize - lx, lx - (x + 1) * CellSize), 0f);
        float dz = MathF.Max(MathF.Max(z * CellSize - lz, lz - (z + 1) * CellSize), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private bool CellRange(Vector3 point, float radius, out int x0, out int x1, out int z0, out int z1)
    {
        float lx = point.X - Origin.X, lz = point.Z - Origin.Z;
        x0 = Math.Max(0, (int)MathF.Floor((lx - radius) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((lz - radius) / CellSize));
        x1 = Math.Min(CellsX - 1, (int)MathF.Floor((lx + radius) / CellSize));
        z1 = Math.Min(CellsZ - 1, (int)MathF.Floor((lz + radius) / CellSize));
        return radius >= 0 && x0 <= x1 && z0 <= z1 && !float.IsNaN(lx + lz);
    }

    // ---- building ----

    private GrassCell Build(int cx, int cz)
    {
        var cell = _pool.TakeCell(cx, cz);
        var center = Origin + new Vector3((cx + 0.5f) * CellSize, 0, (cz + 0.5f) * CellSize);
        if (_densities is null || _prototype is null)
        {
            cell.Center = center;
            return cell;
        }

        var size = _data.Size;
        int d = _densities.GetLength(0);
        float cw = size.X / d, ch = size.Z / d;
        // A detail cell belongs to the grass cell that holds its middle, so every one is used once.
        int dx0 = FirstDetail(cx * CellSize, cw), dx1 = Math.Min(d, FirstDetail((cx + 1) * CellSize, cw));
        int dz0 = FirstDetail(cz * CellSize, ch), dz1 = Math.Min(d, FirstDetail((cz + 1) * CellSize, ch));
        float perDensity = BladesPerSquareUnit * cw * ch;
        var random = new CellRandom(_seed, cx, cz);
        var feet = _pool.Feet;
        feet.Clear();
        float carry = 0.5f;
        for (int z = dz0; z < dz1; z++)
        {
            for (int x = dx0; x < dx1; x++)
            {
                carry += _densities[z, x] * perDensity;
                int n = (int)carry;
                carry -= n;
                for (int k = 0; k < n; k++)
                {
                    float lx = (x + random.Next01()) * cw, lz = (z + random.Next01()) * ch;
                    feet.Add(new Vector3(lx, 0, lz));
                }
            }
        }

        int count = Math.Min(feet.Count, MaxBladesPerCell);
        // Shuffle all of them, then keep the first ones: any prefix is an even thinning.
        for (int i = feet.Count - 1; i > 0; i--)
        {
            int j = random.NextInt(i + 1);
            (feet[i], feet[j]) = (feet[j], feet[i]);
        }
        cell.BladeCount = count;
        if (count == 0)
        {
            cell.Center = center with { Y = Origin.Y + _data.GetInterpolatedHeight((cx + 0.5f) * CellSize / size.X, (cz + 0.5f) * CellSize / size.Z) };
            return cell;
        }
        cell.Mesh = BuildMesh(center, count, ref random, cell);
        return cell;
    }

    private Mesh BuildMesh(Vector3 center, int count, ref CellRandom random, GrassCell cell)
    {
        var p = _prototype!;
        var size = _data.Size;
        const int n = VerticesPerBlade;
        var mesh = _pool.Take(count);
        var (vertices, normals, uv, corners, colors, triangles) = (mesh.vertices, mesh.normals!, mesh.uv!, mesh.uv2!, mesh.colors!, mesh.triangles);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        float sumY = 0;
        for (int b = 0; b < count; b++)
        {
            var local = _pool.Feet[b];
            float nx = local.X / size.X, nz = local.Z / size.Z;
            var foot = Origin + new Vector3(local.X, _data.GetInterpolatedHeight(nx, nz), local.Z);
            var normal = _data.GetInterpolatedNormal(nx, nz);

            // The noise makes patches of tall, healthy grass and of short, dry grass; a little
            // jitter per blade keeps neighbours from being twins.
            float noise = Perlin.Noise(foot.X * p.NoiseSpread, foot.Z * p.NoiseSpread);
            float t = Math.Clamp((noise - 0.5f) * 2.4f + 0.5f, 0f, 1f);
            float s = Math.Clamp(t + (random.Next01() - 0.5f) * 0.35f, 0f, 1f);
            float w = p.MinWidth + (p.MaxWidth - p.MinWidth) * s;
            float h = p.MinHeight + (p.MaxHeight - p.MinHeight) * s;
            var color = Color.Lerp(Color.White, Color.Lerp(p.DryColor, p.HealthyColor, t), TintStrength);

            int v = b * n;
            for (int k = 0; k < n; k++)
            {
                vertices[v + k] = foot;
                normals[v + k] = normal;
                colors[v + k] = color;
            }
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(1, 0);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(0, 1);
            corners[v] = new Vector2(-w * 0.5f, 0);
            corners[v + 1] = new Vector2(w * 0.5f, 0);
            corners[v + 2] = new Vector2(w * 0.5f, h);
            corners[v + 3] = new Vector2(-w * 0.5f, h);
            // Clockwise as the camera sees the quad (x right, y up): bottom left, top left, top right, bottom right.
            int i = b * IndicesPerBlade;
            triangles[i] = v;
            triangles[i + 1] = v + 3;
            triangles[i + 2] = v + 2;
            triangles[i + 3] = v;
            triangles[i + 4] = v + 2;
            triangles[i + 5] = v + 1;

            float r = w * 0.5f;
            lo = Vector3.Min(lo, foot - new Vector3(r, 0, r));
            hi = Vector3.Max(hi, foot + new Vector3(r, h, r));
            sumY += foot.Y;
        }
        // The blades a reused mesh holds beyond this cell's: nothing to see.
        for (int v = count * n; v < vertices.Length; v++)
            corners[v] = Vector2.Zero;
        for (int i = count * IndicesPerBlade; i < triangles.Length; i++)
            triangles[i] = i / IndicesPerBlade * n;
        cell.Min = lo;
        cell.Max = hi;
        cell.Center = center with { Y = sumY / count };
        mesh.Apply();
        return mesh;
    }

    private static int FirstDetail(float edge, float detailSize) =>
        Math.Max(0, (int)MathF.Ceiling(edge / detailSize - 0.5f));

    /// <summary>A small generator seeded by the cell, so a released cell comes back the same.</summary>
    private struct CellRandom
    {
        private uint _state;

        public CellRandom(int seed, int x, int z)
        {
            _state = (uint)(seed * 73856093) ^ (uint)(x * 19349663) ^ (uint)(z * 83492791) ^ 0x9E3779B9u;
            if (_state == 0)
                _state = 1;
            for (int i = 0; i < 4; i++)
                NextUInt();
        }

        private uint NextUInt()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state;
        }

        public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

        public int NextInt(int maxExclusive) => (int)((ulong)NextUInt() * (uint)maxExclusive >> 32);
    }
}

/// <summary>
/// Grass meshes let go of, waiting to be filled again by newly built cells (of any field sharing the
/// pool). Runs on one thread.
/// </summary>
public sealed class GrassMeshPool
{
    /// <summary>Meshes are made for a multiple of this many blades, so one can be reused for a cell of a similar count.</summary>
    private const int BladeQuantum = 256;

    private readonly List<Mesh> _free = [];
    private readonly Stack<GrassCell> _freeCells = new();
    private bool _sparesMade;

    /// <summary>The feet of the cell being built, before they are shuffled: shared, as one thread builds every field's cells.</summary>
    internal List<Vector3> Feet { get; } = [];

    /// <summary>Cells (with or without blades) made beside the first ones, for the same reason as the spare meshes.</summary>
    public int SpareCells { get; init; } = 64;

    /// <summary>
    /// Empty meshes made beside the first cells, as large as the largest of them: a walk builds cells
    /// ahead before it lets those behind go, and these take the new ones without allocating.
    /// </summary>
    public int SpareMeshes { get; init; } = 24;

    /// <summary>Meshes waiting to be reused.</summary>
    public int FreeCount => _free.Count;

    internal void Return(Mesh mesh) => _free.Add(mesh);

    internal void Return(GrassCell cell) => _freeCells.Push(cell.Reset(0, 0));

    internal GrassCell TakeCell(int x, int z) => _freeCells.TryPop(out var free) ? free.Reset(x, z) : new GrassCell(x, z);

    internal void MakeSpares(IReadOnlyList<GrassCell> cells)
    {
        if (_sparesMade || cells.Count == 0)
            return;
        _sparesMade = true;
        int largest = 0;
        foreach (var c in cells)
            largest = Math.Max(largest, c.Mesh!.vertices.Length / GrassField.VerticesPerBlade);
        for (int i = 0; i < SpareMeshes; i++)
            _free.Add(NewMesh(largest));
        for (int i = 0; i < SpareCells; i++)
            _freeCells.Push(new GrassCell(0, 0));
        // The most feet a cell of the largest can have, so the next terrain's first cell does not grow the list.
        Feet.Capacity = Math.Max(Feet.Capacity, 2 * largest);
    }

    /// <summary>The smallest free mesh that holds <paramref name="blades"/>, or a new one.</summary>
    internal Mesh Take(int blades)
    {
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            int holds = _free[i].vertices.Length / GrassField.VerticesPerBlade;
            if (holds >= blades && (best < 0 || holds < _free[best].vertices.Length / GrassField.VerticesPerBlade))
                best = i;
        }
        if (best >= 0)
        {
            var reused = _free[best];
            _free[best] = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return reused;
        }
        return NewMesh(Math.Min(GrassField.MaxBladesPerCell, (blades + BladeQuantum - 1) / BladeQuantum * BladeQuantum));
    }

    private static Mesh NewMesh(int capacity)
    {
        int vertices = capacity * GrassField.VerticesPerBlade;
        return new Mesh
        {
            name = "grass",
            vertices = new Vector3[vertices],
            normals = new Vector3[vertices],
            uv = new Vector2[vertices],
            uv2 = new Vector2[vertices],
            colors = new Color[vertices],
            triangles = new int[capacity * GrassField.IndicesPerBlade],
        };
    }
}
