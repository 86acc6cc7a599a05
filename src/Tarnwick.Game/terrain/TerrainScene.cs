using Tarnwick.Engine;

namespace TarnwickServer.Terrain.Gen;

/// <summary>The whole island's terrain: GenSize x GenSize chunks read and written through one sample grid.</summary>
public sealed class TerrainScene
{
    public int HeightMapResolution = 1025;
    public float ChunkRealSize = 2000;
    public int GenSize = 3;
    public int EditPerChunk = 10;
    public NoiseMap2D[]? NoiseMaps;
    public Chunk[,]? Chunks;

    // Stamp corners are drawn from [StampCornerMin, XZMax - StampCornerMargin): on the full island
    // [256, 1795), so a stamp up to 1280 wide never runs off the grid and the coast stays low.
    // Tests shrink both to stamp small grids.
    internal int StampCornerMin = 256;
    internal int StampCornerMargin = 1280;

    private float _progress;

    public float RealSize => ChunkRealSize * GenSize;
    public int XZMax => HeightMapResolution * GenSize;

    /// <summary>How far the running Gen has come, 0 to 1; safe to read from any thread (the lobby's bar).</summary>
    public float Progress => Volatile.Read(ref _progress);

    public void Init(NoiseMap2D[] nmaps)
    {
        Chunks = new Chunk[GenSize, GenSize];
        if (nmaps.Length == 0)
            throw new ArgumentException("at least one noise stamp is needed", nameof(nmaps));
        NoiseMaps = nmaps;
    }

    public void Init(Chunk[,] chunks) => Chunks = chunks;

    [ExportFunction]
    public Chunk GetExistChunk(int x, int z) => RequireChunks()[x, z];

    [ExportFunction]
    public Chunk GetExistChunk(Vector2Int chunkpos) => RequireChunks()[chunkpos.X, chunkpos.Y];

    public bool XZExists(int x, int z) => x >= 0 && x < XZMax && z >= 0 && z < XZMax;

    public bool XZExists(Vector2Int pos) => XZExists(pos.X, pos.Y);

    /// <summary>
    /// One sample of the whole-island grid. Neighbouring chunks each keep their own copy of a shared
    /// edge, and the engine wants those copies equal: so a write on a chunk's first column or row is
    /// repeated on the previous chunk's last column or row (and a first corner reaches all four
    /// copies). Writes on a last column or row are not carried forward; the two are separate cells.
    /// </summary>
    public float this[int x, int z]
    {
        get
        {
            CheckInside(x, z);
            int r = HeightMapResolution;
            return RequireChunks()[x / r, z / r].Heights.HeightMap[z % r, x % r];
        }
        set
        {
            CheckInside(x, z);
            int r = HeightMapResolution;
            RequireChunks()[x / r, z / r].Heights[z % r, x % r] = value;
            if (x != 0 && x % r == 0)
                this[x - 1, z] = value;
            if (z != 0 && z % r == 0)
                this[x, z - 1] = value;
        }
    }

    /// <summary>
    /// Adds noise map <paramref name="mapid"/>, scaled by 0.05, with its corner at <paramref name="center"/>.
    /// The map's first index runs along z; targets off the grid are skipped.
    /// </summary>
    public void htaddp(Vector2Int center, int mapid)
    {
        var map = (NoiseMaps ?? throw new InvalidOperationException("the terrain has no noise stamps; call Init first"))[mapid];
        int n = map.MapSize;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = center.X + i, b = center.Y + j;
                if (XZExists(a, b))
                    this[a, b] = this[a, b] + 0.05f * map.Map[j, i];
            }
    }

    /// <summary>Generates the heightfield with a generator seeded from the clock; blocks until done.</summary>
    public void Gen() => Gen(unchecked((int)DateTime.Now.Ticks));

    /// <summary>
    /// Chunks, Perlin base, stamps, one in-place smoothing sweep. The work runs on a whole-island
    /// scratch grid that keeps every chunk cell once (shared edges as their two separate cells) and
    /// follows the seam rule on every write, so scattering it back gives exactly what writing
    /// through the indexer sample by sample would.
    /// </summary>
    internal void Gen(int seed)
    {
        Volatile.Write(ref _progress, 0f);
        int g = GenSize;
        var chunks = new Chunk[g, g];
        for (int i = 0; i < g; i++)
            for (int j = 0; j < g; j++)
                chunks[i, j] = new Chunk(this, i, j);
        Chunks = chunks;

        var stamps = DrawStamps(seed);
        var grid = new IslandHeightGrid(HeightMapResolution, GenSize);
        grid.FillBase(p => ReportProgress(0.02f + 0.28f * p));
        grid.ApplyStamps(stamps, p => ReportProgress(0.30f + 0.30f * p));
        grid.Smooth(p => ReportProgress(0.60f + 0.35f * p));
        grid.ScatterTo(chunks);
        Volatile.Write(ref _progress, 1f);
    }

    /// <summary>All stamp draws from one generator, one stamp after another: cx, cz, then the map.</summary>
    private IslandHeightGrid.Stamp[] DrawStamps(int seed)
    {
        int count = GenSize * GenSize * EditPerChunk;
        if (count <= 0)
            return [];
        var maps = NoiseMaps;
        if (maps is null || maps.Length == 0)
            throw new InvalidOperationException("the terrain has no noise stamps; call Init first");
        var rng = new Random(seed);
        int lo = StampCornerMin, hi = XZMax - StampCornerMargin;
        var stamps = new IslandHeightGrid.Stamp[count];
        for (int s = 0; s < count; s++)
        {
            int cx = rng.Next(lo, hi);
            int cz = rng.Next(lo, hi);
            stamps[s] = new IslandHeightGrid.Stamp(cx, cz, maps[rng.Next(0, maps.Length)]);
        }
        return stamps;
    }

    // Stamp bands finish out of order on worker threads; keep the bar from stepping back.
    private void ReportProgress(float p)
    {
        float seen = Volatile.Read(ref _progress);
        while (p > seen)
        {
            float was = Interlocked.CompareExchange(ref _progress, p, seen);
            if (was == seen)
                return;
            seen = was;
        }
    }

    private Chunk[,] RequireChunks() =>
        Chunks ?? throw new InvalidOperationException("the terrain has no chunks yet");

    private void CheckInside(int x, int z)
    {
        if (!XZExists(x, z))
            throw new IndexOutOfRangeException($"sample ({x}, {z}) is outside the {XZMax} x {XZMax} island grid");
    }
}
