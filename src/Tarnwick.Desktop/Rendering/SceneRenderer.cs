/*
 * Turns a RenderWorld into raylib draw calls, one camera after another in depth order. Draw loads
 * the shaders on its first call and hands each enabled camera to DrawCamera, which sets matrices
 * and lighting, then draws sky, terrains, meshes, instanced groups, billboards, sea and weather.
 * Meshes and pictures are looked up through caches that stamp each use with the frame number, and
 * EvictIdle later frees by that stamp. The materials, shader uniforms and culling mode are shared
 * state, so each step sets what it needs just before drawing. Raylib calls belong on the GL
 * thread; only the terrain's vertex arrays are computed on workers.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using EColor = Tarnwick.Engine.Color;
using EMaterial = Tarnwick.Engine.Rendering.Material;
using EMesh = Tarnwick.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the scene's cameras, meshes, instanced groups, billboards and terrains with raylib. It owns
/// every GPU copy: meshes and textures are uploaded on first use (again when their version changes) and
/// freed when nothing has drawn them for a while or, for terrains, when the terrain is destroyed.
/// </summary>
/// <remarks>
/// The world is left-handed; OpenGL's eye space is right-handed. The view mirrors Z once, which turns
/// the engine's clockwise front faces into OpenGL's back faces, so the front faces are what is culled
/// away from (cull mode "front" while the scene draws).
/// </remarks>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int IdleFrames = 120;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    private sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// Nodes[i] is the mesh of Tree.Nodes[i]. Version is the terrain's version at build time; a
    /// mismatch makes DrawTerrain rebuild the whole set.
    /// </summary>
    private sealed class GpuTerrain
    {
        public TerrainQuadtree Tree = null!;
        public RMesh[] Nodes = [];
        public int Version;
    }

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate GPU copies. The key
    /// also keeps the engine mesh alive until its entry is evicted.
    /// </summary>
    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly PictureTextures _textures = new(mipmaps: true);
    private readonly SkyRenderer _sky = new();
    private readonly Dictionary<TerrainRenderer, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainQuadtree.Node> _selected = [];
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Grows to the largest instanced group drawn and never shrinks; entries past the current
    /// group's count are leftovers.
    /// </summary>
    private Matrix4x4[] _instanceScratch = new Matrix4x4[64];
    private Shader _lit, _instanced;
    private RMaterial _material, _instancedMaterial;
    private bool _ready, _flushAvailable = true;
    private readonly EMaterial _billboardMaterial = new() { unlit = true };
    private readonly EMaterial _terrainMaterial = new();
    private Frustum _frustum;
    private Vector3 _terrainOrigin;
    private readonly Func<Vector3, Vector3, bool> _inView;
    private long _frame;

    public int TerrainTrianglesLastFrame { get; private set; }
    public int DrawsLastFrame { get; private set; }

    /// <summary>
    /// Starts as an empty world so that Draw and Dispose can unsubscribe from it without a null
    /// check.
    /// </summary>
    private RenderWorld _world = new();

    public SceneRenderer()
    {
        // The quadtree tests boxes in terrain space while the frustum is in world space, so the
        // origin is added to both corners. The delegate reads two fields, which DrawTerrain must
        // set before it calls Select.
        _inView = (lo, hi) => _frustum.Intersects(lo + _terrainOrigin, hi + _terrainOrigin);
    }

    private void EnsureReady()
    {
        // Loading shaders needs a GL context, so it waits for the first Draw instead of running in
        // the constructor.
        if (_ready)
            return;
        _ready = true;
        _lit = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _instanced = Raylib.LoadShaderFromMemory(SceneShaders.InstancedVertex, SceneShaders.Fragment);
        // DrawMeshInstanced feeds the copies' matrices to the attribute stored in the MatrixModel
        // slot. The instanced vertex stage has no matModel uniform to fill that slot, so without
        // this line the matrices would not reach it.
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
    }

    /// <summary>Whether the scene has a camera to draw from.</summary>
    public static bool HasCamera(RenderWorld world)
    {
        foreach (var c in world.Cameras)
        {
            if (c.isActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Draws every camera into a target of <paramref name="screenW"/> × <paramref name="screenH"/> pixels;
    /// <paramref name="scale"/> maps the cameras' screen rectangles onto it (below 1 for a smaller target).
    /// </summary>
    public void Draw(RenderWorld world, int screenW, int screenH, float scale = 1f)
    {
        EnsureReady();
        // The subscription follows the world being drawn, so a terrain released there frees its
        // node meshes here. Unsubscribing first keeps the previous world from holding on to this
        // renderer.
        if (!ReferenceEquals(world, _world))
        {
            _world.TerrainReleased -= ReleaseTerrain;
            _world = world;
            _world.TerrainReleased += ReleaseTerrain;
        }
        _frame++;
        // Both counts add up over all cameras of this Draw. An instanced group counts as one draw
        // however many copies it has, and the sky, sea and weather are not included.
        TerrainTrianglesLastFrame = 0;
        DrawsLastFrame = 0;
        _cameras.Clear();
        foreach (var c in _world.Cameras)
        {
            if (c.isActiveAndEnabled)
                _cameras.Add(c);
        }
        // Lower depth draws first, so higher cameras end up on top. List.Sort is not stable, so
        // cameras of equal depth have no guaranteed order.
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var cam in _cameras)
            DrawCamera(cam, screenW, screenH, scale);
        // Each camera leaves its own viewport set; this gives the whole target back to whatever is
        // drawn next.
        Rlgl.Viewport(0, 0, screenW, screenH);
        if (_frame % 30 == 0)
            EvictIdle();
    }

    private void DrawCamera(Camera cam, int screenW, int screenH, float scale)
    {
        var px = cam.pixelRect;
        px = new Tarnwick.Engine.UI.Rect(px.x * scale, px.y * scale, px.width * scale, px.height * scale);
        // With scale 0.5 a rectangle at (960, 0) of 960 × 1080 becomes (480, 0) of 480 × 540. The
        // minimum of 1 keeps a tiny rectangle from giving an empty viewport.
        int vx = (int)px.x, vy = (int)px.y, vw = Math.Max(1, (int)px.width), vh = Math.Max(1, (int)px.height);
        bool full = vx == 0 && vy == 0 && vw == screenW && vh == screenH;
        if (cam.clearFrame)
        {
            // Clearing ignores the viewport, so a camera that covers part of the target needs the
            // scissor to spare the rest. Scissor rectangles count y from the top and the viewport
            // counts from the bottom: with height 540, vy 0 and vh 270, the scissor starts at 270.
            if (!full)
                Raylib.BeginScissorMode(vx, screenH - vy - vh, vw, vh);
            Raylib.ClearBackground(ToRaylib(cam.clearColor));
            if (!full)
                Raylib.EndScissorMode();
        }

        var view = cam.ViewForRightHandedClip();
        var proj = cam.ProjectionMatrix();
        // This camera is a dummy. BeginMode3D is called for its depth test and its matrix push,
        // which EndMode3D undoes; the real matrices replace the dummy's just below.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        // Batched geometry is drawn with the state in force when it is flushed, so pending work
        // must go out before viewport, matrices and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // System.Numerics multiplies row vectors and keeps translation in the last row, while
        // raylib expects the column-vector layout, hence the transpose here and on each world
        // matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT, see the remarks
        SetLighting(cam);
        _sky.DrawSky(_world, cam, view, proj);
        var frustum = Frustum.FromMatrix(view * proj);

        var eye = cam.transform.position;
        foreach (var t in _world.Terrains)
        {
            if (t.isActiveAndEnabled)
                DrawTerrain(t, eye, frustum);
        }
        Rlgl.DrawRenderBatchActive();
        if (_flushAvailable)
        {
            // Lets the rasteriser threads work on the terrain while this thread submits the rest.
            try
            {
                GlFlush();
            }
            catch (DllNotFoundException)
            {
                // On a platform without this library the first call throws; the flag then skips
                // the flush for good. Only the hint to start work early is lost, not any drawing.
                _flushAvailable = false;
            }
        }
        foreach (var r in _world.Meshes)
        {
            if (r.isActiveAndEnabled && r.mesh != null)
                DrawMesh(r.mesh, r.material, r.transform.localToWorldMatrix);
        }
        foreach (var g in _world.Instanced)
        {
            if (g.isActiveAndEnabled && g.mesh != null && g.instances.Count > 0)
                DrawInstanced(g);
        }
        // Billboards take the camera's own rotation, so they lie parallel to the image plane and
        // don't turn individually towards the eye.
        var facing = Matrix4x4.CreateFromQuaternion(cam.transform.rotation);
        foreach (var b in _world.Billboards)
        {
            if (!b.isActiveAndEnabled)
                continue;
            var world = Matrix4x4.CreateScale(b.size.X, b.size.Y, 1) * facing * Matrix4x4.CreateTranslation(b.transform.position);
            // One material serves all billboards. Rewriting it in the loop works because DrawMesh
            // reads it and submits the draw before the next pass.
            _billboardMaterial.color = b.color;
            _billboardMaterial.texture = b.picture;
            DrawMesh(Primitives.Quad, _billboardMaterial, world);
        }
        _sky.DrawSea(_world, cam, view, proj);
        _sky.DrawWeather(_world, cam, view, proj);
        // Flushes what is still batched while this camera's matrices and front-face culling apply;
        // only then does culling return to back faces, raylib's default.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void SetLighting(Camera cam)
    {
        // These values light a world without an enabled light. Otherwise the first enabled light
        // in the list replaces both and the rest are ignored; intensity is folded into the colour,
        // which may therefore exceed 1.
        var sunDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var sun = new Vector3(1f, 0.96f, 0.9f);
        foreach (var l in _world.Lights)
        {
            if (!l.isActiveAndEnabled)
                continue;
            sunDir = Vector3.Normalize(l.direction);
            sun = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            break;
        }
        var amb = _world.Settings.ambientLight;
        // The fragment shader divides by end minus start, so the end is held at least 0.01 past
        // the start: 50 and 50 become 50 and 50.01.
        var fog = _world.Settings.fog ? new Vector2(_world.Settings.fogStartDistance, MathF.Max(_world.Settings.fogStartDistance + 0.01f, _world.Settings.fogEndDistance))
            : new Vector2(1e9f, 1e9f + 1f);
        var fc = _world.Settings.fogColor;
        // The two programs share a fragment source but hold separate uniforms, so each value is
        // set on both. Missing one would light instanced groups differently from single meshes.
        for (int i = 0; i < 2; i++)
        {
            var sh = i == 0 ? _lit : _instanced;
            SetVec3(sh, "sunDir", sunDir);
            SetVec3(sh, "sunColor", sun);
            SetVec3(sh, "ambient", new Vector3(amb.R, amb.G, amb.B));
            SetVec3(sh, "fogColor", new Vector3(fc.R, fc.G, fc.B));
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogRange"), fog, ShaderUniformDataType.Vec2);
        }
        _ = cam;
    }

    private static void SetVec3(Shader sh, string name, Vector3 v) =>
        Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Fills the diffuse slot and the unlit switch for the next draw. The uniform keeps its value
    /// in the program between draws, so it is written for lit materials too; otherwise a lit mesh
    /// after a billboard would stay unlit. Without a picture, the white default texture lets the
    /// plain colour through.
    /// </summary>
    private void Prepare(ref RMaterial material, Shader shader, EMaterial m)
    {
        material.Maps[0].Texture = m.texture != null ? TextureOf(m.texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Color = ToRaylib(m.color);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "unlit"), m.unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void DrawMesh(EMesh mesh, EMaterial m, Matrix4x4 world)
    {
        Prepare(ref _material, _lit, m);
        Raylib.DrawMesh(MeshOf(mesh), _material, Matrix4x4.Transpose(world));
        DrawsLastFrame++;
    }

    private void DrawInstanced(InstancedGroup g)
    {
        int n = g.instances.Count;
        // Growing to at least double avoids reallocating for each slightly larger group: from 64
        // entries, 65 copies give 128 and 500 give 500.
        if (_instanceScratch.Length < n)
            _instanceScratch = new Matrix4x4[Math.Max(n, _instanceScratch.Length * 2)];
        for (int i = 0; i < n; i++)
            _instanceScratch[i] = Matrix4x4.Transpose(g.instances[i]);
        Prepare(ref _instancedMaterial, _instanced, g.material);
        Raylib.DrawMeshInstanced(MeshOf(g.mesh!), _instancedMaterial, _instanceScratch, n);
        DrawsLastFrame++;
    }

    // ---- terrains ----

    private void DrawTerrain(TerrainRenderer t, Vector3 eye, Frustum frustum)
    {
        // A new terrain leaves gpu null; a changed one leaves the outdated set, which must be
        // unloaded before its entry is replaced or its meshes would leak.
        if (!_terrains.TryGetValue(t, out var gpu) || gpu.Version != t.Version)
        {
            if (gpu != null)
                ReleaseTerrain(t);
            gpu = BuildTerrain(t);
            _terrains[t] = gpu;
        }
        var origin = t.transform.position;
        _frustum = frustum;
        _terrainOrigin = origin;
        // Subtracting the origin moves the eye into terrain space, where the nodes live. Only the
        // transform's position takes part, here and in the world matrix, so a terrain's rotation
        // and scale have no effect.
        gpu.Tree.Select(eye - origin, t.lodDistance, _inView, _selected);
        _terrainMaterial.texture = t.colorMap;
        // Once is enough for the whole terrain, since its nodes share one colour map, shader and
        // world matrix.
        Prepare(ref _material, _lit, _terrainMaterial);
        var world = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(origin));
        // Skirts hang on both sides of the patch borders, so nothing is culled here.
        Rlgl.DisableBackfaceCulling();
        foreach (var node in _selected)
        {
            Raylib.DrawMesh(gpu.Nodes[node.Index], _material, world);
            TerrainTrianglesLastFrame += gpu.Nodes[node.Index].TriangleCount;
            DrawsLastFrame++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static GpuTerrain BuildTerrain(TerrainRenderer t)
    {
        var tree = new TerrainQuadtree(t.heights, t.size);
        var h = t.heights;
        int n = tree.Resolution;
        // Resolution counts samples, not cells: 1,025 samples across 1,024 units lie 1 unit apart.
        float sx = t.size.X / (n - 1), sz = t.size.Z / (n - 1), sy = t.size.Y;
        // Vertex data on worker threads; the upload has to stay on the GL thread.
        var built = new (float[] Pos, float[] Nrm, float[] Uv, ushort[] Idx)[tree.Nodes.Count];
        // Each worker writes only its own slot and reads the heights, so no lock is needed. The
        // slot order carries over to the uploaded meshes, where DrawTerrain picks them by
        // node.Index.
        Parallel.For(0, tree.Nodes.Count, i => built[i] = BuildNode(h, tree.Nodes[i], n, sx, sy, sz));
        var meshes = new RMesh[built.Length];
        for (int i = 0; i < built.Length; i++)
            meshes[i] = Upload(built[i].Pos, built[i].Nrm, built[i].Uv, null, built[i].Idx);
        return new GpuTerrain { Tree = tree, Nodes = meshes, Version = t.Version };
    }

    /// <summary>
    /// Builds one node's vertices in terrain space: a grid of side × side, then four lowered border
    /// rows. With 32 cells per side that would be 33 × 33 + 4 × 33 = 1,221 vertices. The total must
    /// stay within 65,536, because the index casts to ushort would otherwise wrap silently.
    /// </summary>
    private static (float[], float[], float[], ushort[]) BuildNode(float[,] h, TerrainQuadtree.Node node, int n, float sx, float sy, float sz)
    {
        const int side = TerrainQuadtree.NodeCells + 1;
        int grid = side * side;
        int total = grid + 4 * side;
        var pos = new float[total * 3];
        var nrm = new float[total * 3];
        var uv = new float[total * 2];
        // Skirts hide cracks between neighbours of different detail and deepen with the sample
        // step: step 4 at spacing 2 gives 2 + 1.5 × 8 = 14 units.
        float skirt = 2f + 1.5f * node.Step * sx;
        void Put(int k, int x, int z, float drop)
        {
            float y = h[z, x] * sy - drop;
            pos[k * 3] = x * sx;
            pos[k * 3 + 1] = y;
            pos[k * 3 + 2] = z * sz;
            // Neighbours are one sample away whatever the node's step, so coarse and fine nodes
            // get the same normal at a shared sample. At the terrain's rim the clamp leaves a
            // one-sided difference over one cell instead of two. The drop does not enter, so a
            // skirt is shaded like the border above it.
            int xl = Math.Max(0, x - 1), xr = Math.Min(n - 1, x + 1), zl = Math.Max(0, z - 1), zr = Math.Min(n - 1, z + 1);
            var normal = Vector3.Normalize(new Vector3((h[z, xl] - h[z, xr]) * sy / ((xr - xl) * sx), 1f, (h[zl, x] - h[zr, x]) * sy / ((zr - zl) * sz)));
            nrm[k * 3] = normal.X;
            nrm[k * 3 + 1] = normal.Y;
            nrm[k * 3 + 2] = normal.Z;
            // Coordinates run from 0 to 1 over the whole terrain, not the node, so one colour map
            // spans all nodes.
            uv[k * 2] = x / (float)(n - 1);
            uv[k * 2 + 1] = z / (float)(n - 1);
        }
        for (int j = 0; j < side; j++)
        {
            for (int i = 0; i < side; i++)
                Put(j * side + i, node.X0 + i * node.Step, node.Z0 + j * node.Step, 0);
        }
        var idx = new List<ushort>(TerrainQuadtree.NodeCells * TerrainQuadtree.NodeCells * 6 + 4 * TerrainQuadtree.NodeCells * 6);
        foreach (int t in Primitives.GridTriangles(side, side))
            idx.Add((ushort)t);
        // Skirts: each border row again, lowered, joined to the border by a strip.
        int k0 = grid;
        for (int edge = 0; edge < 4; edge++)
        {
            for (int i = 0; i < side; i++)
            {
                // Edges 0 and 1 are the first and last row, 2 and 3 the first and last column. For
                // side 33 and i = 5 the grid indices are 5, 1061, 165 and 197; the last splits
                // back into x = 32, z = 5.
                int gi = edge switch { 0 => i, 1 => (side - 1) * side + i, 2 => i * side, _ => i * side + side - 1 };
                int x = gi % side, z = gi / side;
                Put(k0 + edge * side + i, node.X0 + x * node.Step, node.Z0 + z * node.Step, skirt);
            }
            for (int i = 0; i < side - 1; i++)
            {
                int a = edge switch { 0 => i, 1 => (side - 1) * side + i, 2 => i * side, _ => i * side + side - 1 };
                int b = edge switch { 0 => i + 1, 1 => (side - 1) * side + i + 1, 2 => (i + 1) * side, _ => (i + 1) * side + side - 1 };
                int c = k0 + edge * side + i + 1, d = k0 + edge * side + i;
                // a and b lie on the border, d below a and c below b. The same winding on opposite
                // edges makes one skirt face outwards and the other inwards, which is why
                // DrawTerrain turns culling off.
                idx.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
            }
        }
        return (pos, nrm, uv, idx.ToArray());
    }

    /// <summary>
    /// Runs on the world's event, before a rebuild and from Dispose. Removing the entry first means
    /// a terrain that was never drawn, or is already released, is simply skipped.
    /// </summary>
    private void ReleaseTerrain(TerrainRenderer t)
    {
        if (!_terrains.Remove(t, out var gpu))
            return;
        foreach (var m in gpu.Nodes)
            Raylib.UnloadMesh(m);
    }

    // ---- uploads ----

    private RMesh MeshOf(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version)
        {
            g.LastUsed = _frame;
            return g.Mesh;
        }
        // Here g is null for an unknown mesh and set for an outdated one, whose buffers go before
        // the new version is uploaded.
        if (g != null)
            Raylib.UnloadMesh(g.Mesh);
        var m = UploadEngineMesh(mesh);
        _meshes[mesh] = new GpuMesh { Mesh = m, Version = mesh.Version, LastUsed = _frame };
        return m;
    }

    private static RMesh UploadEngineMesh(EMesh mesh)
    {
        int n = mesh.vertices.Length;
        // Indices are ushort, so 65,535 is the highest vertex they can name; a larger mesh would
        // wrap to wrong vertices, so it is refused.
        if (n > 65536)
            throw new InvalidOperationException($"mesh '{mesh.name}' has {n} vertices; indexed meshes hold at most 65,536");
        var pos = new float[n * 3];
        var nrm = new float[n * 3];
        var uv = new float[n * 2];
        byte[]? col = mesh.colors != null ? new byte[n * 4] : null;
        // Missing normals are computed on the engine's mesh itself, so they remain there for later
        // uploads.
        if (mesh.normals is null)
            mesh.RecalculateNormals();
        for (int i = 0; i < n; i++)
        {
            var v = mesh.vertices[i];
            pos[i * 3] = v.X;
            pos[i * 3 + 1] = v.Y;
            pos[i * 3 + 2] = v.Z;
            var nn = mesh.normals![i];
            nrm[i * 3] = nn.X;
            nrm[i * 3 + 1] = nn.Y;
            nrm[i * 3 + 2] = nn.Z;
            // Without texture coordinates the array stays zero, and each vertex samples the same
            // point of the picture.
            if (mesh.uv != null)
            {
                uv[i * 2] = mesh.uv[i].X;
                uv[i * 2 + 1] = mesh.uv[i].Y;
            }
            if (col != null)
            {
                var c = mesh.colors![i];
                col[i * 4] = c.R8;
                col[i * 4 + 1] = c.G8;
                col[i * 4 + 2] = c.B8;
                col[i * 4 + 3] = c.A8;
            }
        }
        var idx = new ushort[mesh.triangles.Length];
        for (int i = 0; i < idx.Length; i++)
            idx[i] = (ushort)mesh.triangles[i];
        return Upload(pos, nrm, uv, col, idx);
    }

    private static RMesh Upload(float[] pos, float[] nrm, float[] uv, byte[]? col, ushort[] idx)
    {
        // The counts come first because the Alloc calls size their buffers from them: 12 position
        // floats and 6 indices make 4 vertices and 2 triangles. The index count has to be a
        // multiple of three.
        var m = new RMesh { VertexCount = pos.Length / 3, TriangleCount = idx.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (col != null)
            m.AllocColors();
        m.AllocIndices();
        pos.AsSpan().CopyTo(MemoryMarshal.Cast<Vector3, float>(m.VerticesAs<Vector3>()));
        nrm.AsSpan().CopyTo(MemoryMarshal.Cast<Vector3, float>(m.NormalsAs<Vector3>()));
        uv.AsSpan().CopyTo(MemoryMarshal.Cast<Vector2, float>(m.TexCoordsAs<Vector2>()));
        if (col != null)
            col.AsSpan().CopyTo(MemoryMarshal.Cast<Raylib_cs.Color, byte>(m.ColorsAs<Raylib_cs.Color>()));
        idx.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private Texture2D TextureOf(Picture pic) => _textures.Get(pic, _frame);

    private void EvictIdle()
    {
        foreach (var (mesh, g) in _meshes.ToArray())
        {
            // The check runs every 30 frames, so a mesh goes 121 to 150 frames after its last use:
            // last drawn in frame 10, it survives frame 120 and is freed in frame 150.
            if (_frame - g.LastUsed > IdleFrames)
            {
                Raylib.UnloadMesh(g.Mesh);
                _meshes.Remove(mesh);
            }
        }
        _textures.EvictIdle(_frame, IdleFrames);
    }

    private static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _world.TerrainReleased -= ReleaseTerrain;
        // ReleaseTerrain removes entries from the dictionary, so the loop walks a copy of its
        // keys.
        foreach (var t in _terrains.Keys.ToArray())
            ReleaseTerrain(t);
        foreach (var g in _meshes.Values)
            Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        _textures.Dispose();
        _sky.Dispose();
        if (_ready)
        {
            // The materials share the default texture and our shaders; unload the shaders only.
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_instanced);
            _ready = false;
        }
    }
}
