using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.Terrain;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>Stores one generated tree: its template index, foot position, rotation (degrees) and scale.</summary>
public delegate void TreeAdder(int type, Vector3 pos, Vector3 rot, Vector3 scale);

/// <summary>
/// Paints the island's chunks one after another: five layer weights by height and slope, grass
/// densities, and along the way the island's highest point, the default start point (the first
/// ground scanned between 17 and 18 units high) and, on a first visit, the scattered trees. One
/// painter serves a whole scene start, since the highest and start points carry over from chunk to chunk.
/// Rows are scanned on worker threads; everything that depends on the scan order (ties for the
/// highest point, the first start sample, the random draws for trees) is settled afterwards in
/// row-then-column order, so the outcome is the same as a plain scan.
/// </summary>
public sealed class TerrainPainter
{
    public const int Layers = 5;
    public const int PaintResolution = 512;
    public const int DetailResolution = 512;
    public const int DetailResolutionPerPatch = 32;
    public const float ChunkHeight = 600f;

    private readonly TerrainScene _scene;
    private readonly GameRandom _random;

    /// <param name="scene">The island: its chunk size and chunk count place every sample in the world.</param>
    /// <param name="random">Draws the trees, one candidate sample after another in scan order.</param>
    public TerrainPainter(TerrainScene scene, GameRandom random)
    {
        _scene = scene;
        _random = random;
    }

    /// <summary>The world position of the highest sample painted so far; starts at (0, 0, 0).</summary>
    public Vector3 HighestPoint { get; set; }

    /// <summary>Whether a sample between 17 and 18 units high has been painted.</summary>
    public bool StartPointFound { get; set; }

    /// <summary>The first such sample's world position; (0, 0, 0) until found.</summary>
    public Vector3 StartPoint { get; set; }

    /// <summary>Scatter trees while painting (the island has no tree list yet).</summary>
    public bool GenerateTrees { get; set; }

    /// <summary>How many tree templates there are; a tree's type is drawn below it. No trees without templates.</summary>
    public int TreeTemplateCount { get; set; }

    /// <summary>Receives every generated tree, in scan order.</summary>
    public TreeAdder? AddTree { get; set; }

    /// <summary>Split the rows over worker threads (the outcome is the same either way).</summary>
    public bool RunInParallel { get; set; } = true;

    /// <summary>The colour map of a shipped chunk: two texels per weight, one per height sample step.</summary>
    public const int ColorMapSize = 1024;

    /// <summary>
    /// Weights (and grass cells) along a chunk of <paramref name="heightmapResolution"/> samples: one per
    /// sample step, at most 512 (the shipped 1025 samples are painted every second step). A small island
    /// (a test's) is painted sample by sample as a large one is, instead of reading each sample hundreds of times.
    /// </summary>
    public static int PaintResolutionFor(int heightmapResolution) =>
        Math.Clamp(heightmapResolution - 1, 2, PaintResolution);

    /// <summary>The colour map's side for a chunk of this many samples: one texel per sample step, 1024 when shipped.</summary>
    public static int ColorMapSizeFor(int heightmapResolution) =>
        Math.Clamp(heightmapResolution - 1, 2, ColorMapSize);

    /// <summary>
    /// A chunk's terrain as the island shows it: the chunk's heights, 2000 × 600 × 2000 units (with
    /// the island's chunk size), the paint layers, and weights and grass cells at the chunk's
    /// <see cref="PaintResolutionFor"/> (512² each on a shipped island, grass in patches of 32).
    /// </summary>
    public static TerrainData CreateTerrainData(Chunk chunk, TerrainLayer[] layers) =>
        CreateTerrainData(chunk, layers, PaintResolutionFor(chunk.Heights.HeightMap.GetLength(0)),
            PaintResolutionFor(chunk.Heights.HeightMap.GetLength(0)));

    /// <summary>A chunk's terrain with the weights and grass cells at the resolutions given.</summary>
    public static TerrainData CreateTerrainData(Chunk chunk, TerrainLayer[] layers, int paintResolution, int detailResolution)
    {
        var data = new TerrainData { AlphamapResolution = paintResolution };
        // The island scene never changes its heights: the terrain shares the chunk's map.
        data.AdoptHeights(chunk.Heights.HeightMap);
        data.Size = new Vector3(chunk.ChunkRealSize, ChunkHeight, chunk.ChunkRealSize);
        data.Layers = layers;
        data.SetDetailResolution(detailResolution, Math.Min(DetailResolutionPerPatch, detailResolution));
        return data;
    }

    /// <summary>Where the chunk's terrain stands in the world: its corner, with the island centred on the origin.</summary>
    public static Vector3 ChunkOrigin(Chunk chunk, TerrainScene scene)
    {
        float half = scene.ChunkRealSize * scene.GenSize * 0.5f;
        return new Vector3(chunk.RealPosition.X - half, 0, chunk.RealPosition.Y - half);
    }

    /// <summary>
    /// Paints <paramref name="td"/> (built by <see cref="CreateTerrainData"/>): weights into its
    /// alphamaps, grass densities into the result (they reach the terrain on the first frame), trees
    /// through <see cref="AddTree"/>, and updates the highest and start points.
    /// </summary>
    public SceneManager.TerrainDataWithDetail PaintTerrain(Chunk chunk, TerrainData td)
    {
        var details = new int[td.DetailResolution, td.DetailResolution];
        // Every sample's five weights are written, so the scan paints straight into the terrain's own
        // weights: a copy beside them would be 47 MB more for an island while it opens.
        if (td.AlphamapLayers == Layers)
        {
            Scan(chunk, td, td.GetAlphamaps(), details);
            return new SceneManager.TerrainDataWithDetail(td, details);
        }
        var weights = new float[td.AlphamapResolution, td.AlphamapResolution, Layers];
        Scan(chunk, td, weights, details);
        td.SetAlphamaps(0, 0, weights);
        return new SceneManager.TerrainDataWithDetail(td, details);
    }

    /// <summary>
    /// The five weights of a sample <paramref name="h"/> units high with slope factor
    /// <paramref name="slope"/> (0 flat, 1 from about 33°) into <paramref name="w"/>; returns its grass
    /// density, 0 where it grows none.
    /// </summary>
    // Once per painted sample while the island opens, with new code being compiled all the while: the
    // runtime would put off optimising it until the loading is over.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int SampleWeights(float h, float slope, Span<float> w)
    {
        float b = h < 18f ? Math.Clamp((h - 15f) / 3f, 0f, 1f) : 1f;
        float hh = (1f - slope) * b;
        int density = 0;
        if (h >= 200f)
        {
            w[0] = 0;
            w[3] = 0;
            w[4] = hh;
        }
        else if (h >= 150f)
        {
            float g = (200f - h) * 0.02f;
            w[0] = g * hh;
            w[3] = 0;
            w[4] = (1f - g) * hh;
        }
        else if (h >= 120f)
        {
            w[0] = hh;
            w[3] = 0;
            w[4] = 0;
        }
        else if (h > 100f)
        {
            float i = (120f - h) * 0.05f;
            w[0] = (1f - i) * hh;
            w[3] = i * hh;
            w[4] = 0;
            if (hh > 0.6f)
                density = (int)(i * hh * 20f);
        }
        else
        {
            w[0] = 0;
            w[3] = hh;
            w[4] = 0;
            if (h > 18f && hh > 0.5f)
                density = (int)(hh * 20f);
        }
        w[1] = slope * b;
        w[2] = 1f - b;
        return density;
    }

    private void Scan(Chunk chunk, TerrainData td, float[,,] weights, int[,] details)
    {
        int a = weights.GetLength(0);
        int d = details.GetLength(0);
        float m = td.HeightmapResolution / (float)a;
        float t = chunk.ChunkRealSize / chunk.HeightMapResolution;
        float half = _scene.ChunkRealSize * _scene.GenSize * 0.5f;
        var corner = new Vector3(chunk.RealPosition.X, 0, chunk.RealPosition.Y);
        var centre = new Vector3(half, 0, half);
        bool trees = GenerateTrees && TreeTemplateCount > 0;

        // Per row: its highest sample (the last of equals), its first start sample, and which samples may grow a tree.
        var rowTop = new float[a];
        var rowTopColumn = new int[a];
        var rowStartColumn = new int[a];
        var candidate = trees ? new bool[a * a] : null;

        // Run once per island: compiled optimised at once, not first as quick unoptimised code.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int i)
        {
            Span<float> w = stackalloc float[Layers];
            int hz = (int)(m * i);
            float top = float.NegativeInfinity;
            int topColumn = -1, startColumn = -1;
            float ni = i / (float)(a - 1);
            for (int j = 0; j < a; j++)
            {
                float s = td.GetSteepness(j / (float)(a - 1), ni);
                float slope = Math.Clamp(s * 0.03f, 0f, 1f);
                int hx = (int)(m * j);
                float h = td.GetHeight(hx, hz);
                if (h >= top)
                {
                    top = h;
                    topColumn = j;
                }
                if (h < 18f)
                {
                    if (h > 17f && startColumn < 0)
                        startColumn = j;
                }
                else if (candidate is not null && s * 0.03f < 1f && h < 120f && h > 20f)
                {
                    candidate[i * a + j] = true;
                }

                int density = SampleWeights(h, slope, w);
                for (int k = 0; k < Layers; k++)
                    weights[i, j, k] = w[k];
                if (density != 0 && i < d && j < d)
                    details[i, j] = density;
            }
            rowTop[i] = top;
            rowTopColumn[i] = topColumn;
            rowStartColumn[i] = startColumn;
        }

        if (RunInParallel)
            Parallel.For(0, a, Row);
        else
            for (int i = 0; i < a; i++)
                Row(i);

        Vector3 Position(int i, int j)
        {
            int hx = (int)(m * j), hz = (int)(m * i);
            // Added in this order, so the sum rounds the same way wherever it is worked out.
            return new Vector3(t * hx, td.GetHeight(hx, hz), t * hz) + corner - centre;
        }

        for (int i = 0; i < a; i++)
        {
            if (rowTopColumn[i] >= 0 && rowTop[i] >= HighestPoint.Y)
                HighestPoint = Position(i, rowTopColumn[i]);
            if (!StartPointFound && rowStartColumn[i] >= 0)
            {
                StartPoint = Position(i, rowStartColumn[i]);
                StartPointFound = true;
            }
        }

        if (candidate is null)
            return;
        for (int k = 0; k < candidate.Length; k++)
        {
            if (!candidate[k] || _random.IntExclusive(0, 80) != 5)
                continue;
            float f = _random.FloatInclusive(-0.8f, 1.2f);
            int type = _random.IntExclusive(0, TreeTemplateCount);
            float dx = _random.FloatInclusive(-1.5f, 1.5f);
            float dz = _random.FloatInclusive(-1.5f, 1.5f);
            float r = _random.FloatInclusive(0f, 360f);
            var p = Position(k / a, k % a);
            AddTree?.Invoke(type, p + new Vector3(dx, -1f, dz), new Vector3(0, r, 0), new Vector3(f, f, f));
        }
    }
}
