using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the terrains: per terrain a quadtree of 33 × 33-vertex nodes, nearest node first across all
/// terrains, the colour map on every node and the five painted layers on full-detail nodes near the eye.
/// </summary>
/// <remarks>
/// Only the coarse nodes are built when a terrain first shows (with the detail the eye already needs);
/// the two finest steps, four fifths of all nodes, are built on worker threads as the eye comes within
/// half again of their split distance, uploaded a few per frame, and freed once the eye has stayed away
/// for a while. A node whose children are not built yet is drawn whole, so no frame waits for them.
/// </remarks>
internal sealed unsafe class TerrainDrawer : IDisposable
{
    /// <summary>Nodes of this step and finer are built on demand.</summary>
    public const int FineStep = 2;

    // The rasteriser threads start on a batch of nodes when it is flushed: near nodes cover most of the
    // screen, so handing them over in batches lets the shading overlap the rest of the submission. Each
    // batch costs the rasteriser about a quarter of a millisecond of processor time to set up, so the
    // batches are as large as keeps its threads fed: eight nodes (measured walking at 1280 × 720: every
    // 2 nodes and 4 grass draws 98.6 fps, every 8 and 16 108.2, with the flushes after the terrain and
    // the meshes gone too).
    private const int FlushEvery = 8;

    private const float WantMargin = 1.5f;
    private const int UploadsPerFrame = 8;
    private const double UploadBudgetMs = 1.5;
    private const int ForgetAfterFrames = 600;

    private sealed class GpuTerrain
    {
        public required TerrainQuadtree Tree;
        public required float[,] Heights;
        public required Vector3 Size;
        public required int Version;
        public required RMesh[] Meshes;
        public required bool[] Built;
        public required bool[] Queued;
        public required long[] LastWanted;
        public bool Live = true;

        // This pass's state, set before the nodes are drawn.
        public Matrix4x4 World;
        public Vector3 LocalEye;
        public Texture2D ColorMap;
        public bool Splat;
        public Texture2D Weights;
        public readonly Texture2D[] Layers = new Texture2D[5];
        public readonly Vector2[] LayerRepeat = new Vector2[5];
        public Vector2 ColorFit, WeightFit;
        public float FadeEnd;
    }

    private readonly record struct DrawItem(GpuTerrain Terrain, int Node, int Step, float Distance);

    private readonly SceneGpu _gpu;
    private readonly LitShader _baked, _splat;
    private readonly PictureTextures _clamped = new(mipmaps: true, TextureWrap.Clamp);
    private readonly Dictionary<TerrainRenderer, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainRenderer> _gone = [];
    private readonly TerrainNodeBuilds _builds;
    private readonly List<TerrainQuadtree.Node> _selected = [];
    private readonly List<int> _wanted = [];
    private readonly List<DrawItem> _items = [];
    private readonly Func<Vector3, Vector3, bool> _inView;
    private readonly int _bakedFitLoc, _colorFitLoc, _weightFitLoc, _layerRepeatLoc, _viewPosLoc, _fadeRangeLoc;
    private readonly ushort* _indices;
    private Frustum _frustum;
    private Vector3 _origin;
    private long _maintainedFrame = -1;
    private GpuTerrain? _splatPrepared, _bakedPrepared;

    /// <summary>Terrains with a GPU copy now.</summary>
    public int Count => _terrains.Count;

    /// <summary>Their colour and weight maps on the GPU side.</summary>
    public int TextureCount => _clamped.Count;

    public TerrainDrawer(SceneGpu gpu)
    {
        _gpu = gpu;
        _inView = (lo, hi) => _frustum.Intersects(lo + _origin, hi + _origin);
        _baked = new LitShader(SceneShaders.TerrainVertex, SceneShaders.TerrainFragment);
        _splat = new LitShader(SceneShaders.SplatVertex, SceneShaders.SplatFragment);
        _splat.BindMap("texture0", 0);
        for (int k = 0; k < 5; k++)
            _splat.BindMap("layer" + k, 1 + k);
        _splat.BindMap("colorMap", 6);
        _bakedFitLoc = _baked.Location("colorFit");
        _colorFitLoc = _splat.Location("colorFit");
        _weightFitLoc = _splat.Location("weightFit");
        _layerRepeatLoc = _splat.Location("layerRepeat");
        _viewPosLoc = _splat.Location("viewPos");
        _fadeRangeLoc = _splat.Location("fadeRange");
        // One index list serves every node; each mesh points at it (DrawMesh draws indexed only then).
        _indices = (ushort*)NativeMemory.Alloc((nuint)(TerrainNodeMesh.IndexCount * sizeof(ushort)));
        TerrainNodeMesh.Indices.CopyTo(new Span<ushort>(_indices, TerrainNodeMesh.IndexCount));
        _builds = new TerrainNodeBuilds(Math.Clamp(Environment.ProcessorCount / 6, 1, 2));
    }

    /// <summary>Where the upload time is counted (for --stats).</summary>
    public DrawTimings? Timings { get; set; }

    /// <summary>Whether full-detail nodes near the eye carry the five painted layers (where a terrain has them).</summary>
    public bool SplatEnabled { get; set; } = true;

    public void Draw(RenderWorld world, in CameraPass pass)
    {
        if (_maintainedFrame != _gpu.Frame)
        {
            _maintainedFrame = _gpu.Frame;
            long mark = Stopwatch.GetTimestamp();
            TakeFinished();
            Timings?.Add(DrawTimings.Phase.TerrainUploads, mark);
            if (_gpu.Frame % 60 == 0)
                ForgetFar();
        }
        _baked.SetLight(pass.Light);
        _splat.SetLight(pass.Light);
        _splatPrepared = null;
        _bakedPrepared = null;
        _items.Clear();
        _frustum = pass.Frustum;
        foreach (var t in world.Terrains)
        {
            if (!t.isActiveAndEnabled)
                continue;
            var rule = RuleOf(t, pass);
            var g = Ensure(t, pass.Eye, rule);
            Prepare(g, t, pass.Eye);
            Want(g, rule);
            _origin = t.transform.position;
            g.Tree.Select(g.LocalEye, rule, _inView, _selected, g.Built);
            foreach (var node in _selected)
            {
                // Beyond the view's end (a lower quality) the fog has closed: nothing there shows.
                if (Vector3.Distance(g.LocalEye, Vector3.Clamp(g.LocalEye, node.Min, node.Max)) > pass.Quality.ViewDistance)
                    continue;
                _items.Add(new DrawItem(g, node.Index, node.Step, Vector3.Distance(g.LocalEye, Vector3.Clamp(g.LocalEye, node.Min, node.Max))));
            }
        }
        // Nearest first: the rasteriser then rejects most hidden ground before shading it.
        _items.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _items.Count; i++)
        {
            DrawNode(_items[i]);
            if (i % FlushEvery == FlushEvery - 1)
                SceneGpu.Flush();
        }
    }

    private void DrawNode(in DrawItem item)
    {
        var g = item.Terrain;
        var mesh = g.Meshes[item.Node];
        if (g.Splat && item.Step == 1 && item.Distance < g.FadeEnd)
        {
            if (_splatPrepared != g)
                PrepareSplat(g);
            Raylib.DrawMesh(mesh, _splat.Material, g.World);
        }
        else
        {
            if (_bakedPrepared != g)
            {
                _bakedPrepared = g;
                _baked.Prepare(g.ColorMap, Raylib_cs.Color.White, unlit: false);
                Raylib.SetShaderValue(_baked.Shader, _bakedFitLoc, g.ColorFit, ShaderUniformDataType.Vec2);
            }
            Raylib.DrawMesh(mesh, _baked.Material, g.World);
        }
        _gpu.Recorder?.Terrain(mesh, g.World);
        _gpu.TerrainTriangles += mesh.TriangleCount;
        _gpu.Draws++;
    }

    private void PrepareSplat(GpuTerrain g)
    {
        _splatPrepared = g;
        var maps = _splat.Material.Maps;
        maps[0].Texture = g.Weights;
        for (int k = 0; k < 5; k++)
            maps[1 + k].Texture = g.Layers[k];
        maps[6].Texture = g.ColorMap;
        maps[0].Color = Raylib_cs.Color.White;
        var shader = _splat.Shader;
        Raylib.SetShaderValue(shader, _colorFitLoc, g.ColorFit, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _weightFitLoc, g.WeightFit, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueV(shader, _layerRepeatLoc, g.LayerRepeat, ShaderUniformDataType.Vec2, 5);
        Raylib.SetShaderValue(shader, _viewPosLoc, g.LocalEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fadeRangeLoc, new Vector2(g.FadeEnd * 0.7f, g.FadeEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>This pass's placement and textures of a terrain (textures are fetched even when no node shows, so they stay loaded).</summary>
    private void Prepare(GpuTerrain g, TerrainRenderer t, Vector3 eye)
    {
        var origin = t.transform.position;
        g.World = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(origin));
        g.LocalEye = eye - origin;
        long frame = _gpu.Frame;
        g.ColorMap = t.colorMap is { } map ? _clamped.Get(map, frame) : _gpu.White;
        g.ColorFit = Fit(t.colorMap?.Width ?? 2);
        g.Splat = SplatEnabled && t.HasSplat;
        if (!g.Splat)
            return;
        var weights = t.splatWeights!;
        g.Weights = _clamped.Get(weights, frame);
        g.WeightFit = Fit(weights.Width);
        for (int k = 0; k < 5; k++)
        {
            var layer = t.splatLayers![k];
            g.Layers[k] = _gpu.TextureOf(layer.Picture);
            g.LayerRepeat[k] = new Vector2(t.size.X / MathF.Max(0.01f, layer.TileSize.X), t.size.Z / MathF.Max(0.01f, layer.TileSize.Y));
        }
        g.FadeEnd = MathF.Min(t.splatDistance, 2 * t.lodDistance);
    }

    /// <summary>Hands back the pixels the terrains' drawn-only pictures let go when uploaded (see <see cref="PictureTextures.CollectReleased"/>).</summary>
    public void CollectReleasedPixels() => _clamped.CollectReleased();

    /// <summary>Scale and offset that put terrain uv 0 and 1 on the centres of a map's first and last pixels.</summary>
    private static Vector2 Fit(int pixels) => new((pixels - 1) / (float)pixels, 0.5f / pixels);

    /// <summary>Queues the fine nodes the eye will soon need and marks them as still wanted.</summary>
    // Under the pixel rule a flat node still splits once its quads would span this many pixels: the
    // ground is lit at the corners, and light stretched over larger quads shows.
    private const float QuadPixels = 256f;

    private static TerrainQuadtree.LodRule RuleOf(TerrainRenderer t, in CameraPass pass) =>
        t.pixelError > 0 ? new TerrainQuadtree.LodRule(0, pass.PixelScale, t.pixelError, QuadPixels) : new TerrainQuadtree.LodRule(t.lodDistance);

    private void Want(GpuTerrain g, in TerrainQuadtree.LodRule rule)
    {
        g.Tree.CollectWanted(g.LocalEye, rule, WantMargin, FineStep, _wanted);
        long frame = _gpu.Frame;
        foreach (int i in _wanted)
        {
            g.LastWanted[i] = frame;
            if (g.Built[i] || g.Queued[i])
                continue;
            g.Queued[i] = true;
            _builds.Add(new TerrainNodeBuilds.Request(g, g.Heights, g.Size, g.Tree.Nodes[i]));
        }
    }

    /// <summary>Uploads finished nodes, a few per frame and within a time budget.</summary>
    private void TakeFinished()
    {
        long start = Stopwatch.GetTimestamp();
        for (int n = 0; n < UploadsPerFrame; n++)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > UploadBudgetMs || !_builds.TryTake(out var f))
                break;
            if (f.Owner is GpuTerrain { Live: true } g)
                Upload(g, f.Node, f.Vertices);
            else
                f.Vertices.Free();
        }
    }

    /// <summary>Frees fine nodes the eye has not wanted for a while.</summary>
    private void ForgetFar()
    {
        long frame = _gpu.Frame;
        foreach (var g in _terrains.Values)
        {
            var nodes = g.Tree.Nodes;
            for (int i = 1; i < g.Built.Length; i++)
            {
                if (g.Built[i] && nodes[i].Step <= FineStep && frame - g.LastWanted[i] > ForgetAfterFrames)
                    Unload(g, i);
            }
        }
    }

    private GpuTerrain Ensure(TerrainRenderer t, Vector3 eye, in TerrainQuadtree.LodRule rule)
    {
        if (_terrains.TryGetValue(t, out var g))
        {
            if (g.Version == t.Version && ReferenceEquals(g.Heights, t.heights) && g.Size == t.size)
                return g;
            Release(t);
        }
        g = Build(t, eye, rule);
        _terrains[t] = g;
        return g;
    }

    private GpuTerrain Build(TerrainRenderer t, Vector3 eye, in TerrainQuadtree.LodRule rule)
    {
        var watch = Stopwatch.StartNew();
        var tree = new TerrainQuadtree(t.heights, t.size);
        int count = tree.Nodes.Count;
        var g = new GpuTerrain
        {
            Tree = tree,
            Heights = t.heights,
            Size = t.size,
            Version = t.Version,
            Meshes = new RMesh[count],
            Built = new bool[count],
            Queued = new bool[count],
            LastWanted = new long[count],
        };
        // The coarse nodes, and the detail the eye needs right now, so the first frame is complete.
        var first = new List<int>();
        for (int i = 0; i < count; i++)
        {
            if (i == 0 || tree.Nodes[i].Step > FineStep)
                first.Add(i);
        }
        tree.CollectWanted(eye - t.transform.position, rule, WantMargin, FineStep, _wanted);
        first.AddRange(_wanted);
        foreach (int i in _wanted)
            g.LastWanted[i] = _gpu.Frame;
        var vertices = new NodeVertices[first.Count];
        var heights = t.heights;
        var size = t.size;
        Parallel.For(0, first.Count, k => vertices[k] = NodeVertices.Build(heights, size, tree.Nodes[first[k]]));
        double buildMs = watch.Elapsed.TotalMilliseconds;
        for (int k = 0; k < first.Count; k++)
            Upload(g, first[k], vertices[k]);
        Log.Debug($"terrain '{t.name}': {first.Count} of {count} nodes built in {buildMs:F0} ms, uploaded in {watch.Elapsed.TotalMilliseconds - buildMs:F0} ms");
        return g;
    }

    private void Upload(GpuTerrain g, int node, NodeVertices v)
    {
        if (g.Built[node])
        {
            v.Free();
            return;
        }
        var m = new RMesh
        {
            VertexCount = TerrainNodeMesh.VertexCount,
            TriangleCount = TerrainNodeMesh.IndexCount / 3,
            Vertices = (float*)v.Positions,
            Normals = (float*)v.Normals,
            TexCoords = (float*)v.Uvs,
            Indices = _indices,
        };
        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy: drop the vertices, keep pointing at the shared indices.
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        v.Free();
        g.Meshes[node] = m;
        g.Built[node] = true;
        g.Queued[node] = false;
    }

    private void Unload(GpuTerrain g, int node)
    {
        var m = g.Meshes[node];
        m.Indices = null; // shared, freed once at the end
        Raylib.UnloadMesh(m);
        g.Meshes[node] = default;
        g.Built[node] = false;
    }

    /// <summary>Frees a terrain's meshes (when it is destroyed or its heights change).</summary>
    public void Release(TerrainRenderer t)
    {
        if (!_terrains.Remove(t, out var g))
            return;
        g.Live = false;
        for (int i = 0; i < g.Built.Length; i++)
        {
            if (g.Built[i])
                Unload(g, i);
        }
    }

    /// <summary>Frees the textures of terrains no longer drawn (call every few frames).</summary>
    public void EvictIdle(long frame, long idleFrames)
    {
        _clamped.EvictIdle(frame, idleFrames);
        _gone.Clear();
        foreach (var t in _terrains.Keys)
        {
            if (t.IsDestroyed)
                _gone.Add(t);
        }
        foreach (var t in _gone)
            Release(t);
    }

    public void Dispose()
    {
        _builds.Dispose();
        _gone.Clear();
        _gone.AddRange(_terrains.Keys);
        foreach (var t in _gone)
            Release(t);
        _clamped.Dispose();
        _baked.Dispose();
        _splat.Dispose();
        NativeMemory.Free(_indices);
    }
}
