using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the terrains' grass: every built cell within the draw distance that the view can see, as a
/// prefix of its blades (they are shuffled, so a prefix is an even thinning) that shrinks with the
/// distance to the cell, and shrinks for all cells alike when the view holds more than
/// <see cref="BladeBudget"/> (both scaled by the quality preference). Blades turn to the camera in
/// the vertex stage.
/// </summary>
/// <remarks>
/// On software GL every vertex and triangle costs the main thread (the driver shades and bins it
/// there) a fixed price whatever the shaders do, about 40 ns a vertex and 60 ns a triangle here, so
/// the budget keeps a meadow from costing more than a few milliseconds. A blade far enough away to
/// be a few pixels tall (nine in ten of them) is drawn as one plain triangle in its picture's mean
/// colour, its top corners drawn together into a tip: three vertices and one triangle instead of four
/// and two, and neither texture nor alpha test for the rasteriser. All cells share one index list
/// holding both shapes, since a blade's indices depend only on its place in the mesh. New cells are
/// uploaded a few per frame; one waiting for its upload is simply not drawn yet (they come in at the
/// far edge, thinned).
/// </remarks>
internal sealed unsafe class GrassDrawer : IDisposable
{
    /// <summary>Blades drawn per camera pass at most.</summary>
    public const int BladeBudget = 11000;

    // As with the terrain: hand blades to the rasteriser in batches while the rest is submitted.
    private const int FlushEvery = 16;
    private const int UploadsPerFrame = 3;

    /// <summary>From this far (world units) a blade is a plain triangle: about 20 pixels tall at 720 lines, and less beyond.</summary>
    public const float FarDistance = 40f;

    // The shared index list: every blade's quad (six indices) for a full cell, then every blade's triangle (three).
    private const int TipOffset = GrassField.MaxBladesPerCell * GrassField.IndicesPerBlade;

    private readonly record struct Visible(GrassCell Cell, Tarnwick.Engine.Imaging.Picture? Picture, int Blades, float Distance);

    private readonly SceneGpu _gpu;
    private readonly BladeShader _near, _far;
    private readonly int _bladeColorLoc, _cropLoc;
    private readonly uint _indices;
    private readonly Dictionary<Tarnwick.Engine.Imaging.Picture, BladeLook> _looks = new(ReferenceEqualityComparer.Instance);

    /// <summary>What a blade picture gives the shaders: its mean opaque colour and the part of it that is not clear (left, right and top in uv).</summary>
    internal readonly record struct BladeLook(int Version, Vector3 Colour, Vector3 Crop)
    {
        public static readonly BladeLook Plain = new(0, Vector3.One, new Vector3(0, 1, 1));
    }
    // Room for every cell a terrain can have within the draw distance: walking onto a terrain never grows it.
    private readonly List<GrassCell> _cells = new(256);
    private readonly List<Visible> _visible = [];
    // The near cells' blades nearest first, and where each near cell's start in that list.
    private readonly NearBladeOrder _order = new();
    private readonly List<int> _nearStart = new(64);
    private long _uploadFrame = -1;
    private int _uploads;

    public GrassDrawer(SceneGpu gpu)
    {
        _gpu = gpu;
        _near = new BladeShader(SceneShaders.GrassVertex, SceneShaders.GrassFragment);
        _far = new BladeShader(SceneShaders.GrassFarVertex, SceneShaders.GrassFarFragment);
        _bladeColorLoc = _far.Lit.Location("bladeColor");
        _cropLoc = _near.Lit.Location("crop");
        _indices = UploadIndices();
    }

    private static uint UploadIndices()
    {
        const int blades = GrassField.MaxBladesPerCell, n = GrassField.VerticesPerBlade;
        var indices = new ushort[TipOffset + blades * 3];
        for (int b = 0; b < blades; b++)
        {
            // Clockwise as the camera sees them: the quad's bottom left, top left, top right, bottom
            // right; the triangle's bottom left, tip (the top left corner, moved by the vertex stage), bottom right.
            int v = b * n, i = b * GrassField.IndicesPerBlade, t = TipOffset + b * 3;
            (indices[i], indices[i + 1], indices[i + 2]) = ((ushort)v, (ushort)(v + 3), (ushort)(v + 2));
            (indices[i + 3], indices[i + 4], indices[i + 5]) = ((ushort)v, (ushort)(v + 2), (ushort)(v + 1));
            (indices[t], indices[t + 1], indices[t + 2]) = ((ushort)v, (ushort)(v + 3), (ushort)(v + 1));
        }
        // Not while a vertex array is bound: the list would become part of it.
        Rlgl.DisableVertexArray();
        fixed (ushort* p = indices)
            return Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
    }

    public void Draw(RenderWorld world, in CameraPass pass)
    {
        if (world.Grass.Count == 0)
            return;
        if (_uploadFrame != _gpu.Frame)
        {
            _uploadFrame = _gpu.Frame;
            _uploads = 0;
        }
        _visible.Clear();
        int wanted = 0;
        float qualityReach = MathF.Min(GrassField.DrawDistance, pass.Quality.GrassDistance);
        // A shorter reach (a lower quality) thins over the shorter distance, as the full one does.
        float stretch = GrassField.DrawDistance / MathF.Max(1f, qualityReach);
        foreach (var g in world.Grass)
        {
            if (!g.isActiveAndEnabled || g.field is not { } field)
                continue;
            float reach = MathF.Min(g.drawDistance, qualityReach);
            field.GetCellsNear(pass.Eye, reach, _cells);
            foreach (var cell in _cells)
            {
                if (!pass.Frustum.Intersects(cell.Min, cell.Max))
                    continue;
                float distance = Vector3.Distance(pass.Eye, Vector3.Clamp(pass.Eye, cell.Min, cell.Max));
                int blades = (int)(GrassField.BladesToDraw(cell.BladeCount, distance * stretch) * pass.Quality.GrassShare);
                if (blades <= 0)
                    continue;
                if (!_gpu.HasMesh(cell.Mesh!))
                {
                    if (_uploads >= UploadsPerFrame)
                        continue;
                    _uploads++;
                }
                _visible.Add(new Visible(cell, g.picture, blades, distance));
                wanted += blades;
            }
        }
        if (_visible.Count == 0)
            return;
        float budget = BladeBudget * pass.Quality.GrassShare;
        float share = wanted > budget ? budget / wanted : 1f;
        // Nearest first, as with the terrain: close blades hide what stands behind them.
        _visible.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Begin(pass);
        // Drawn by hand rather than through DrawMesh: that always starts at the first index, and the
        // far blades start at the triangles' part of the shared list. Nearest first, so the near
        // (textured) cells come first and the shader changes once.
        var viewProjection = pass.View * pass.Projection;
        _near.Use(viewProjection);
        _order.Clear();
        _nearStart.Clear();
        foreach (var v in _visible)
        {
            if (v.Distance >= FarDistance)
                break;
            _nearStart.Add(_order.Add(v.Cell.Mesh!.vertices, Math.Max(1, (int)(v.Blades * share)), pass.Eye));
        }
        _order.Upload();
        Rlgl.ActiveTextureSlot(0);
        uint texture = uint.MaxValue;
        bool far = false, first = true;
        int draws = 0;
        Tarnwick.Engine.Imaging.Picture? picture = null;
        for (int n = 0; n < _visible.Count; n++)
        {
            var v = _visible[n];
            int blades = Math.Max(1, (int)(v.Blades * share));
            var mesh = _gpu.MeshOf(v.Cell.Mesh!);
            if (!far && v.Distance >= FarDistance)
            {
                far = true;
                first = true;
                _far.Use(viewProjection);
            }
            if (first || !ReferenceEquals(v.Picture, picture))
            {
                var look = LookOf(v.Picture);
                if (far)
                {
                    var c = look.Colour;
                    Rlgl.SetUniform(_bladeColorLoc, &c, (int)ShaderUniformDataType.Vec3, 1);
                }
                else
                {
                    var c = look.Crop;
                    Rlgl.SetUniform(_cropLoc, &c, (int)ShaderUniformDataType.Vec3, 1);
                }
                picture = v.Picture;
                first = false;
            }
            if (!far)
            {
                uint id = _gpu.TextureOf(v.Picture).Id;
                if (id != texture)
                    Rlgl.EnableTexture(texture = id);
            }
            uint indices = far ? _indices : _order.Buffer;
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBufferElement(indices);
            int offset = far ? TipOffset : _nearStart[n], count = far ? 3 * blades : GrassField.IndicesPerBlade * blades;
            Rlgl.DrawVertexArrayElements(offset, count, null);
            _gpu.Recorder?.Blades(far, mesh.VaoId, indices, offset, count, texture, far ? LookOf(v.Picture).Colour : LookOf(v.Picture).Crop);
            _gpu.GrassBlades += blades;
            _gpu.Draws++;
            if (++draws % FlushEvery == 0)
                SceneGpu.Flush();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A blade picture's mean opaque colour and opaque extent, worked out once per picture (and again if it changes).</summary>
    private BladeLook LookOf(Tarnwick.Engine.Imaging.Picture? picture)
    {
        if (picture is null)
            return BladeLook.Plain;
        if (_looks.TryGetValue(picture, out var known) && known.Version == picture.Version)
            return known;
        var look = Measure(picture);
        _looks[picture] = look;
        return look;
    }

    /// <summary>
    /// Measures a blade picture (row 0 at its foot). The extent is padded by two pixels so the picture's
    /// smaller mipmaps, whose edges blur outwards, are not cut either.
    /// </summary>
    internal static BladeLook Measure(Tarnwick.Engine.Imaging.Picture picture)
    {
        const int pad = 2;
        int w = picture.Width, h = picture.Height;
        var px = picture.Pixels;
        var sum = Vector3.Zero;
        int n = 0, left = w, right = -1, top = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 3] < 128)
                    continue;
                sum += new Vector3(px[i], px[i + 1], px[i + 2]);
                n++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = y;
            }
        }
        if (n == 0)
            return BladeLook.Plain with { Version = picture.Version };
        var crop = new Vector3(Math.Max(0, left - pad) / (float)w, Math.Min(w, right + 1 + pad) / (float)w, Math.Min(h, top + 1 + pad) / (float)h);
        return new BladeLook(picture.Version, sum / (n * 255f), crop);
    }

    private void Begin(in CameraPass pass)
    {
        var right = pass.Camera.transform.right;
        right.Y = 0;
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        _near.Begin(pass, right);
        _far.Begin(pass, right);
        // Blades are seen from whichever side the camera is on.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>A blade shader and the locations of the uniforms every pass sets.</summary>
    private sealed class BladeShader : IDisposable
    {
        private readonly int _camRight, _time, _mvp;

        public BladeShader(string vertex, string fragment)
        {
            Lit = new LitShader(vertex, fragment);
            _camRight = Lit.Location("camRight");
            _time = Lit.Location("time");
            _mvp = Lit.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        }

        public LitShader Lit { get; }

        public void Begin(in CameraPass pass, Vector3 right)
        {
            Lit.SetLight(pass.Light);
            Raylib.SetShaderValue(Lit.Shader, _camRight, right, ShaderUniformDataType.Vec3);
            // The game's own clock, so the meadow stands still while the game is paused; wrapped to keep the sway precise in float.
            Raylib.SetShaderValue(Lit.Shader, _time, (float)(pass.Time % 3600.0), ShaderUniformDataType.Float);
        }

        /// <summary>Binds the shader for the draws that follow, with the pass's view and projection (the blades stand in world space).</summary>
        public void Use(in Matrix4x4 viewProjection)
        {
            Rlgl.EnableShader(Lit.Shader.Id);
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        }

        public void Dispose() => Lit.Dispose();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_indices);
        _order.Dispose();
        _near.Dispose();
        _far.Dispose();
    }
}
