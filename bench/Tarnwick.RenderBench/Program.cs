using System.Diagnostics;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

// render-bench [--island DIR] [window options…]
//   Opens a real island (creates one at difficulty 10 under /tmp when no DIR is given), paints it the
//   way the paint scan does, scatters trees, and walks the camera from the shore towards the centre
//   at 8 units a second, 1.7 units above the ground, through the real window.
var argList = args.ToList();
string? islandDir = null;
int at = argList.IndexOf("--island");
if (at >= 0)
{
    islandDir = argList[at + 1];
    argList.RemoveRange(at, 2);
}
Log.ConsoleLevel = LogLevel.Debug;
var watch = Stopwatch.StartNew();
var island = BenchIsland.Prepare(islandDir);
Console.WriteLine($"render-bench: island prepared in {watch.ElapsedMilliseconds} ms ({island.Trees.Count} trees)");
EngineSetup.Add(_ => SceneLoader.Register("RenderBench", scene => island.Build()));
argList.AddRange(["--scene", "RenderBench"]);
var entry = typeof(Tarnwick.Desktop.WindowOptions).Assembly.EntryPoint!;
return (int)entry.Invoke(null, [argList.ToArray()])!;

internal sealed class BenchIsland
{
    private const int ColourSize = 1024, WeightSize = 512;
    private const float ChunkSize = 2000, Height = 600;

    public required Chunk[] Chunks;
    public required Picture[] ColourMaps, Weights0, Weights1, Layers;
    public required List<Vector3> Trees;

    private static readonly Vector3[] LayerColours =
    [
        new(0.36f, 0.52f, 0.24f), // middle heights
        new(0.45f, 0.42f, 0.38f), // steep
        new(0.86f, 0.8f, 0.6f),   // shore
        new(0.3f, 0.58f, 0.22f),  // lowlands
        new(0.62f, 0.6f, 0.56f),  // heights
    ];

    public static BenchIsland Prepare(string? dir)
    {
        StorageManager.Noisemaps ??= Array.ConvertAll(NoisePictureSet.Load().Pictures, NoisePictureSet.ToNoiseMap);
        if (dir is null)
        {
            string root = "/tmp/tarnwick-renderbench";
            Directory.CreateDirectory(root);
            DataDirectory.Path = root;
            var existing = Directory.Exists(Path.Combine(root, "saves")) ? Directory.GetDirectories(Path.Combine(root, "saves")).FirstOrDefault() : null;
            existing ??= Directory.GetDirectories(root, "*", SearchOption.AllDirectories).FirstOrDefault(d => File.Exists(Path.Combine(d, "chunks")));
            dir = existing ?? new StoragedScene("bench island", 10).DirToSave;
        }
        var opened = new StoragedScene(Path.GetFullPath(dir));
        var chunks = opened.AllTerrainData.Chunks!.Cast<Chunk>().ToArray();
        int n = chunks.Length;
        var island = new BenchIsland
        {
            Chunks = chunks,
            ColourMaps = new Picture[n],
            Weights0 = new Picture[n],
            Weights1 = new Picture[n],
            Layers = LayerColours.Select((c, i) => LayerPicture(c, i)).ToArray(),
            Trees = [],
        };
        var trees = new List<Vector3>[n];
        Parallel.For(0, n, k =>
        {
            var h = chunks[k].Heights.HeightMap;
            island.ColourMaps[k] = Bake(h, ColourSize, out _, out _, null);
            trees[k] = [];
            Bake(h, WeightSize, out island.Weights0[k], out island.Weights1[k], (trees[k], new Random(k), Corner(chunks[k])));
        });
        foreach (var t in trees)
            island.Trees.AddRange(t);
        return island;
    }

    private static Vector3 Corner(Chunk c) => new(c.X * ChunkSize - 3000, 0, c.Z * ChunkSize - 3000);

    /// <summary>The paint scan's five weights per sample: a colour map (size 1024) or the two weight maps (512), and trees.</summary>
    private static Picture Bake(float[,] h, int size, out Picture w0, out Picture w1, (List<Vector3> List, Random Rng, Vector3 Corner)? trees)
    {
        int n = h.GetLength(0);
        var colour = new Picture(size, size);
        w0 = new Picture(size, size);
        w1 = new Picture(size, size);
        float spacing = ChunkSize / (n - 1);
        Span<float> w = stackalloc float[5];
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                int hx = (int)((n - 1) * (j / (float)(size - 1))), hz = (int)((n - 1) * (i / (float)(size - 1)));
                float y = h[hz, hx] * Height;
                int xl = Math.Max(0, hx - 1), xr = Math.Min(n - 1, hx + 1), zl = Math.Max(0, hz - 1), zr = Math.Min(n - 1, hz + 1);
                float gx = (h[hz, xr] - h[hz, xl]) * Height / ((xr - xl) * spacing), gz = (h[zr, hx] - h[zl, hx]) * Height / ((zr - zl) * spacing);
                float slope = MathF.Atan(MathF.Sqrt(gx * gx + gz * gz)) * 180 / MathF.PI;
                float s = Math.Clamp(slope * 0.03f, 0, 1);
                float b = y < 18 ? Math.Clamp((y - 15) / 3, 0, 1) : 1;
                float hh = (1 - s) * b;
                w.Clear();
                if (y >= 200) w[4] = hh;
                else if (y >= 150) { float g = (200 - y) * 0.02f; w[0] = g * hh; w[4] = (1 - g) * hh; }
                else if (y >= 120) w[0] = hh;
                else if (y > 100) { float ii = (120 - y) * 0.05f; w[0] = (1 - ii) * hh; w[3] = ii * hh; }
                else w[3] = hh;
                w[1] = s * b;
                w[2] = 1 - b;
                var c = Vector3.Zero;
                for (int k = 0; k < 5; k++)
                    c += LayerColours[k] * w[k];
                colour.SetPixel(j, i, new Color(c.X, c.Y, c.Z));
                w0.SetPixel(j, i, new Color(w[0], w[1], w[2], w[3]));
                w1.SetPixel(j, i, new Color(w[4], 0, 0, 1));
                if (trees is { } t && y >= 18 && slope * 0.03f < 1 && y < 120 && y > 20 && t.Rng.Next(80) == 5)
                    t.List.Add(t.Corner + new Vector3(hx * spacing, y - 1, hz * spacing));
            }
        }
        colour.Apply();
        w0.Apply();
        w1.Apply();
        return colour;
    }

    private static Picture LayerPicture(Vector3 c, int seed)
    {
        const int S = 128;
        var p = new Picture(S, S);
        var rng = new Random(seed);
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                float v = 0.75f + 0.5f * (float)rng.NextDouble() * (0.5f + 0.5f * MathF.Sin(x * 0.3f + seed) * MathF.Cos(y * 0.21f));
                p.SetPixel(x, y, new Color(c.X * v, c.Y * v, c.Z * v));
            }
        }
        p.Apply();
        return p;
    }

    public void Build()
    {
        var buildWatch = Stopwatch.StartNew();
        var settings = RenderWorld.Current.Settings;
        settings.fog = true;
        settings.fogStartDistance = 1200;
        settings.fogEndDistance = 3000;
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        var terrains = new List<TerrainRenderer>();
        for (int k = 0; k < Chunks.Length; k++)
        {
            var chunk = Chunks[k];
            var o = new GameObject($"Terrain {chunk.X} {chunk.Z}");
            o.transform.position = Corner(chunk);
            int kk = k;
            terrains.Add(o.AddComponent<TerrainRenderer>(t =>
            {
                t.heights = chunk.Heights.HeightMap;
                t.size = new Vector3(ChunkSize, Height, ChunkSize);
                t.colorMap = ColourMaps[kk];
                t.splatWeights = Weights0[kk];
                t.splatLayers = Layers;
            }));
        }
        var kinds = new[] { TreeMesh(5, 0.9f, 8), TreeMesh(6, 1.1f, 10), TreeMesh(7, 0.8f, 7) };
        var material = new Material();
        var users = new List<GameObject>();
        for (int i = 0; i < Trees.Count; i++)
        {
            var tree = new GameObject("Tree");
            tree.transform.position = Trees[i];
            MeshRenderer.Add(tree, kinds[i % kinds.Length], material);
            tree.SetActive(false);
            users.Add(tree);
        }
        var figure = new Material(new Color(0.5f, 0.3f, 0.3f));
        var figures = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            var f = new GameObject("Figure");
            f.transform.localScale = new Vector3(0.8f, 1.8f, 0.5f);
            MeshRenderer.Add(f, Primitives.Cube, figure);
            figures.Add(f);
        }
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.farClipPlane = 3000;
            c.nearClipPlane = 0.3f;
            c.clearColor = settings.fogColor;
        });
        cam.AddComponent<Walker>(w =>
        {
            w.terrains = terrains;
            w.trees = users;
            w.figures = figures;
        });
        var canvas = Widgets.Canvas("BenchCanvas");
        for (int i = 0; i < 8; i++)
            Widgets.Label(canvas, "Line" + i, $"Line {i} · 第 {i} 行 walking to the centre", 20).rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(500, 26), new Vector2(10, -10 - 28 * i));
        Console.WriteLine($"render-bench: scene objects built in {buildWatch.ElapsedMilliseconds} ms");
    }

    /// <summary>A low-poly tree (trunk and crown cones) in one coloured mesh, about 100 triangles.</summary>
    private static Mesh TreeMesh(int tiers, float width, float height)
    {
        var verts = new List<Vector3>();
        var colours = new List<Color>();
        var tris = new List<int>();
        void Cone(float y0, float y1, float r, int sides, Color c)
        {
            int b = verts.Count;
            verts.Add(new Vector3(0, y1, 0));
            colours.Add(c);
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                verts.Add(new Vector3(MathF.Cos(a) * r, y0, MathF.Sin(a) * r));
                colours.Add(c);
            }
            for (int i = 0; i < sides; i++)
            {
                int p = b + 1 + i, q = b + 1 + (i + 1) % sides;
                tris.AddRange([b, q, p]);
                tris.AddRange([b + 1, p, q]);
            }
        }
        Cone(0, height * 0.5f, 0.35f * width, 6, new Color(0.42f, 0.3f, 0.18f));
        for (int t = 0; t < tiers; t++)
            Cone(height * (0.25f + 0.13f * t), height * (0.45f + 0.12f * t), width * (2.4f - 0.3f * t), 7, new Color(0.16f, 0.42f + 0.03f * t, 0.2f));
        var m = new Mesh { name = "BenchTree", vertices = [.. verts], colors = [.. colours], triangles = [.. tris] };
        m.RecalculateNormals();
        return m;
    }
}

/// <summary>Walks from the shore towards the centre, keeps trees within 100 units shown, moves the figures along.</summary>
internal sealed class Walker : Component
{
    public List<TerrainRenderer> terrains = [];
    public List<GameObject> trees = [];
    public List<GameObject> figures = [];
    private Vector3 _start, _dir;
    private int _frame;

    protected override void OnCreate()
    {
        // The shore on the −X side: walk in from the centre until the ground is below 17 units.
        var p = Vector3.Zero;
        for (float x = 0; x > -2990; x -= 2)
        {
            p = new Vector3(x, 0, 40);
            if (Ground(p) < 17)
                break;
        }
        _start = p;
        _dir = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z));
        Place();
    }

    protected override void OnFrame()
    {
        _frame++;
        Place();
    }

    private void Place()
    {
        var p = _start + _dir * (8f * _frame / 60f);
        p.Y = Ground(p) + 1.7f;
        transform.position = p;
        transform.LookAt(p + _dir * 10 + new Vector3(0, -1.2f, 0));
        for (int i = 0; i < figures.Count; i++)
        {
            var f = figures[i].transform;
            var q = p + _dir * (15 + i * 3) + new Vector3(MathF.Sin(i * 1.7f) * 12, 0, MathF.Cos(i * 2.3f) * 12);
            q.Y = Ground(q) + 0.9f;
            f.position = q;
        }
        foreach (var t in trees)
            t.SetActive(Vector3.Distance(t.transform.position, p) < 100);
    }

    private float Ground(Vector3 p)
    {
        foreach (var t in terrains)
        {
            var c = t.transform.position;
            if (p.X >= c.X && p.X <= c.X + t.size.X && p.Z >= c.Z && p.Z <= c.Z + t.size.Z)
                return t.SampleHeight(p);
        }
        return 0;
    }
}
