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
/// Every blade is four vertices and two triangles the main thread shades and sets up (about 0.4 µs a
/// blade on software GL), so the budget keeps a meadow from costing more than a few milliseconds.
/// New cells are uploaded a few per frame; one waiting for its upload is simply not drawn yet (they
/// come in at the far edge, thinned).
/// </remarks>
internal sealed class GrassDrawer : IDisposable
{
    /// <summary>Blades drawn per camera pass at most.</summary>
    public const int BladeBudget = 11000;

    // As with the terrain: hand blades to the rasteriser in batches while the rest is submitted.
    private const int FlushEvery = 8;
    private const int UploadsPerFrame = 3;

    private readonly record struct Visible(GrassCell Cell, Tarnwick.Engine.Imaging.Picture? Picture, int Blades, float Distance);

    private readonly SceneGpu _gpu;
    private readonly LitShader _shader;
    private readonly int _camRightLoc, _timeLoc;
    // Room for every cell a terrain can have within the draw distance: walking onto a terrain never grows it.
    private readonly List<GrassCell> _cells = new(256);
    private readonly List<Visible> _visible = [];
    private long _uploadFrame = -1;
    private int _uploads;

    public GrassDrawer(SceneGpu gpu)
    {
        _gpu = gpu;
        _shader = new LitShader(SceneShaders.GrassVertex, SceneShaders.GrassFragment);
        _camRightLoc = _shader.Location("camRight");
        _timeLoc = _shader.Location("time");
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
        foreach (var v in _visible)
        {
            int blades = Math.Max(1, (int)(v.Blades * share));
            _shader.Prepare(_gpu.TextureOf(v.Picture), Raylib_cs.Color.White, unlit: false);
            var mesh = _gpu.MeshOf(v.Cell.Mesh!);
            mesh.TriangleCount = 2 * blades;
            Raylib.DrawMesh(mesh, _shader.Material, Matrix4x4.Identity);
            _gpu.GrassBlades += blades;
            if (++_gpu.Draws % FlushEvery == 0)
                SceneGpu.Flush();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void Begin(in CameraPass pass)
    {
        _shader.SetLight(pass.Light);
        var right = pass.Camera.transform.right;
        right.Y = 0;
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        Raylib.SetShaderValue(_shader.Shader, _camRightLoc, right, ShaderUniformDataType.Vec3);
        // The game's own clock, so the meadow stands still while the game is paused; wrapped to keep the sway precise in float.
        Raylib.SetShaderValue(_shader.Shader, _timeLoc, (float)(pass.Time % 3600.0), ShaderUniformDataType.Float);
        // Blades are seen from whichever side the camera is on.
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose() => _shader.Dispose();
}
