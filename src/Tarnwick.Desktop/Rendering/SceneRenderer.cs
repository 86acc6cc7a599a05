using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the scene's cameras with raylib: for each camera the sky, the terrains, the meshes, the grass,
/// the sea, the billboards and the weather, each by its own drawer. It owns every GPU copy (through
/// <see cref="SceneGpu"/> and the drawers) and frees them with their owners.
/// </summary>
/// <remarks>
/// The world is left-handed; OpenGL's eye space is right-handed. The view mirrors Z once, which turns
/// the engine's clockwise front faces into OpenGL's back faces, so the front faces are what is culled
/// away from (cull mode "front" while the scene draws).
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private readonly List<Camera> _cameras = [];
    private SceneGpu? _gpu;
    private TerrainDrawer? _terrain;
    private MeshDrawer? _meshes;
    private BillboardDrawer? _billboards;
    private GrassDrawer? _grass;
    private readonly SkyRenderer _sky = new();
    private RenderWorld _world = new();

    /// <summary>The floor the bench measures the scene's drawing against: it records a draw and can replay it instead.</summary>
    public FloorFrame Floor { get; } = new();

    /// <summary>Where the drawing time goes, for --stats.</summary>
    public DrawTimings Timings { get; set; } = new();

    public int TerrainTrianglesLastFrame => _gpu?.TerrainTriangles ?? 0;
    public int DrawsLastFrame => _gpu?.Draws ?? 0;
    public int GrassBladesLastFrame => _gpu?.GrassBlades ?? 0;

    /// <summary>Meshes, textures (the terrains' maps among them) and terrains the scene's GPU side holds now.</summary>
    public (int Meshes, int Textures, int Terrains) Held =>
        (_gpu?.MeshCount ?? 0, (_gpu?.TextureCount ?? 0) + (_terrain?.TextureCount ?? 0), _terrain?.Count ?? 0);

    /// <summary>The game's scaled time in seconds, for what moves by itself (the grass sway); set before each draw.</summary>
    public double GameTime { get; set; }

    /// <summary>How much grass and how far a view the player's quality preference asks for.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.HighSettings;

    /// <summary>Whether full-detail terrain near the eye is painted from its five layers (else the colour map only).</summary>
    public bool SplatEnabled { get; set; } = true;

    private void EnsureReady()
    {
        if (_gpu != null)
            return;
        _gpu = new SceneGpu();
        _terrain = new TerrainDrawer(_gpu);
        _meshes = new MeshDrawer(_gpu);
        _billboards = new BillboardDrawer(_meshes);
        _grass = new GrassDrawer(_gpu);
        // The lobby's first frame, not the island's: the island's first frame is the one waited for.
        _sky.Prepare();
    }

    /// <summary>
    /// At the start of a frame: the pixels that pictures let go in the last frame's uploads go back to the
    /// system before this frame's steps build anything on top of them.
    /// </summary>
    public void BeforeFrame() => _terrain?.CollectReleasedPixels();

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
        if (!ReferenceEquals(world, _world))
        {
            _world.TerrainReleased -= ReleaseTerrain;
            _world = world;
            _world.TerrainReleased += ReleaseTerrain;
        }
        var gpu = _gpu!;
        if (Floor is { Replaying: true, HasRecording: true })
        {
            // Nothing else is drawn, so nothing the recording points at is evicted.
            Floor.Replay(screenW, screenH, scale);
            return;
        }
        gpu.BeginFrame();
        _terrain!.SplatEnabled = SplatEnabled;
        _terrain.Timings = Timings;
        _cameras.Clear();
        foreach (var c in _world.Cameras)
        {
            if (c.isActiveAndEnabled)
                _cameras.Add(c);
        }
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        long start = Timings.Mark();
        _sky.NewFrame();
        foreach (var cam in _cameras)
            DrawCamera(cam, screenW, screenH, scale);
        Timings.NoteSceneDraw(start);
        Rlgl.Viewport(0, 0, screenW, screenH);
        gpu.EndFrame();
        if (gpu.Frame % 30 == 0)
            _terrain.EvictIdle(gpu.Frame, 120);
    }

    private void DrawCamera(Camera cam, int screenW, int screenH, float scale)
    {
        var px = cam.pixelRect;
        int vx = (int)(px.x * scale), vy = (int)(px.y * scale);
        int vw = Math.Max(1, (int)(px.width * scale)), vh = Math.Max(1, (int)(px.height * scale));
        bool full = vx == 0 && vy == 0 && vw == screenW && vh == screenH;
        if (cam.clearFrame)
        {
            if (!full)
                Raylib.BeginScissorMode(vx, screenH - vy - vh, vw, vh);
            Raylib.ClearBackground(SceneGpu.ToRaylib(cam.clearColor));
            if (!full)
                Raylib.EndScissorMode();
        }

        var view = cam.ViewForRightHandedClip();
        var proj = cam.ProjectionMatrix();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT, see the remarks
        if (Floor.RecordNext && _gpu!.Recorder is null)
        {
            var right = cam.transform.right;
            right.Y = 0;
            right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
            Floor.BeginRecording(view, proj, (vx, vy, vw, vh), right, LightOf(_world, Quality.ViewDistance), SceneGpu.ToRaylib(_world.Settings.fogColor));
            _gpu.Recorder = Floor;
            _sky.Recorder = Floor;
        }
        var pass = new CameraPass(cam, view, proj, Frustum.FromMatrix(view * proj), cam.transform.position, LightOf(_world, Quality.ViewDistance), GameTime, Quality,
            vh * 0.5f * proj.M22); // pixels a unit spans at one unit from the eye
        _gpu!.Lit.SetLight(pass.Light);
        _gpu.Instanced.SetLight(pass.Light);
        var fadeCentre = _world.Settings.fadeCentre ?? pass.Eye;
        _gpu.Lit.SetFadeCentre(fadeCentre);
        _gpu.Instanced.SetFadeCentre(fadeCentre);

        var timings = Timings;
        long mark = timings.Mark();
        _sky.FogRange = pass.Light.FogRange;
        _sky.DrawSky(_world, cam, view, proj, (vx, vy, vw, vh));
        mark = timings.Add(DrawTimings.Phase.SceneRest, mark);
        // No flush between the phases: the drawers hand over their own batches, and a flush here
        // would only make one more, smaller one.
        _terrain!.Draw(_world, pass);
        Rlgl.DrawRenderBatchActive();
        mark = timings.Add(DrawTimings.Phase.Terrain, mark);
        _meshes!.Draw(_world, pass);
        mark = timings.Add(DrawTimings.Phase.Meshes, mark);
        _grass!.Draw(_world, pass);
        mark = timings.Add(DrawTimings.Phase.Grass, mark);
        _sky.DrawSea(_world, cam, view, proj);
        _billboards!.Draw(_world, pass);
        _sky.DrawWeather(_world, cam, view, proj);
        Rlgl.DrawRenderBatchActive();
        timings.Add(DrawTimings.Phase.SceneRest, mark);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (_gpu.Recorder is { } floor)
        {
            floor.EndRecording();
            _gpu.Recorder = null;
            _sky.Recorder = null;
        }
    }

    /// <param name="viewDistance">Where the view ends (a lower quality): the fog closes there, so what lies beyond need not be drawn.</param>
    private static SceneLight LightOf(RenderWorld world, float viewDistance)
    {
        var sunDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var sun = new Vector3(1f, 0.96f, 0.9f);
        foreach (var l in world.Lights)
        {
            if (!l.isActiveAndEnabled)
                continue;
            sunDir = Vector3.Normalize(l.direction);
            sun = new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            break;
        }
        var s = world.Settings;
        var fog = s.fog ? new Vector2(s.fogStartDistance, MathF.Max(s.fogStartDistance + 0.01f, s.fogEndDistance)) : new Vector2(1e9f, 1e9f + 1f);
        if (fog.Y > viewDistance)
            fog *= viewDistance / fog.Y;
        return new SceneLight(sunDir, sun, new Vector3(s.ambientLight.R, s.ambientLight.G, s.ambientLight.B),
            new Vector3(s.fogColor.R, s.fogColor.G, s.fogColor.B), fog);
    }

    private void ReleaseTerrain(TerrainRenderer t) => _terrain?.Release(t);

    public void Dispose()
    {
        _world.TerrainReleased -= ReleaseTerrain;
        _sky.Dispose();
        Floor.Dispose();
        _grass?.Dispose();
        _terrain?.Dispose();
        _gpu?.Dispose();
        _gpu = null;
    }
}
