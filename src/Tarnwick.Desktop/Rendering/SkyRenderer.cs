using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Sky;
using EColor = Tarnwick.Engine.Color;
using EMesh = Tarnwick.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws what surrounds the scene: the sky behind everything, the sea over the opaque scene and the
/// weather in front of it. The scene renderer calls it inside each camera's 3D pass, with that camera's
/// view (right-handed, see <see cref="Camera.ViewForRightHandedClip"/>) and projection already set.
/// Nothing is drawn unless the scene's <see cref="RenderSettings"/> ask for it (a sky system does).
/// </summary>
/// <remarks>
/// A few draws: one disc of about 3,000 triangles for the sea, one quad for the sky (painted after the
/// sea, only where nothing else was drawn, read from <see cref="SkyCube"/>), one more over the moon's
/// part of the view, a band of the cube painted each frame, and one batch of rain streaks. The sky and
/// the sea are each one of a few programs, chosen every frame by what the view can show (see
/// <see cref="SkyPartsFor"/>). Shaders, meshes and the noise picture load on first use, each program the
/// first time a view needs it; uniform locations are looked up once, so a frame allocates nothing.
/// </remarks>
internal sealed unsafe class SkyRenderer : IDisposable
{
    private const int RainStreakCount = 2400;
    private const float RainBox = 24f;
    private static readonly Vector3 RainFall = new(1.2f, -13f, 0.7f);

    /// <summary>The cosine of the angle from the moon's centre beyond which the sky shader adds nothing of it.</summary>
    internal const float MoonReach = 0.97f;

    private sealed class SkyProgram
    {
        public Shader Shader;
        public RMaterial Material;
        public int Zenith = -1, Horizon = -1, SunDir = -1, SunColor = -1, Cloud = -1, MoonDir = -1, MoonPhase = -1, Stars = -1;
        public int Area = -1, Time = -1, RayForward = -1, RayRight = -1, RayUp = -1, StarAxis = -1, StarAngle = -1;
        public int Eye = -1, SeaColor = -1, FogColor = -1, FogRange = -1, Rough = -1, Radius = -1, Fall = -1, Box = -1, RainColor = -1;

        public SkyProgram(string vertex, string fragment, Texture2D? texture)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            if (texture is { } t)
                Material.Maps[0].Texture = t;
            int L(string name) => Raylib.GetShaderLocation(Shader, name);
            (Zenith, Horizon, SunDir, SunColor, Cloud) = (L("zenith"), L("horizon"), L("sunDir"), L("sunColor"), L("cloud"));
            (MoonDir, MoonPhase, Stars, Time, Area) = (L("moonDir"), L("moonPhase"), L("stars"), L("time"), L("area"));
            (RayForward, RayRight, RayUp, StarAxis, StarAngle) = (L("rayForward"), L("rayRight"), L("rayUp"), L("starAxis"), L("starAngle"));
            (Eye, SeaColor, FogColor, FogRange, Rough, Radius) = (L("eye"), L("seaColor"), L("fogColor"), L("fogRange"), L("rough"), L("radius"));
            (Fall, Box, RainColor) = (L("fall"), L("box"), L("rainColor"));
        }
    }

    /// <summary>Set while a scene draw is recorded for the floor (see <see cref="FloorFrame"/>).</summary>
    public FloorFrame? Recorder { get; set; }

    /// <summary>The fog the scene was drawn with this pass (near and far), so the sea fades as the land does.</summary>
    public Vector2 FogRange { get; set; } = new(1e9f, 1e9f + 1f);

    private bool _ready, _skyPending;
    private SkyProgram _sky = null!, _rain = null!;
    // The moon's own pass, over the part of the view it can reach (in normalised device coordinates).
    private SkyProgram? _moon;
    private Vector4 _moonArea;
    // One slot for each choice of parts; a program is built the first time a view needs it.
    private readonly SkyProgram?[] _skyPrograms = new SkyProgram?[16], _seaPrograms = new SkyProgram?[8];
    private RMesh _quad, _disc, _streaks;
    private Texture2D _noise;

    // The sky behind the scene is read from the cube, which the sky's own program paints a band at a time.
    private readonly SkyCube _cube = new();
    private SkyProgram? _cubeLookup;
    private bool _cubePending;
    private SkyLook _lastLook;

    /// <summary>What of the sky's settings the cube holds: a change larger than a frame's drift is a jump.</summary>
    private readonly record struct SkyLook(Vector3 Sun, Vector3 Zenith, Vector3 Horizon, Vector3 SunColor, float Cloud, float Stars)
    {
        public static SkyLook Of(RenderSettings s) => new(s.sunDirection, Rgb(s.skyZenithColor), Rgb(s.skyHorizonColor), Rgb(s.sunColor), s.cloudCover, s.starVisibility);

        private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

        public bool FarFrom(SkyLook o) =>
            Vector3.DistanceSquared(Sun, o.Sun) > 1e-4f || Vector3.DistanceSquared(Zenith, o.Zenith) > 1e-4f
            || Vector3.DistanceSquared(Horizon, o.Horizon) > 1e-4f || Vector3.DistanceSquared(SunColor, o.SunColor) > 1e-4f
            || MathF.Abs(Cloud - o.Cloud) > 0.01f || MathF.Abs(Stars - o.Stars) > 0.02f;
    }

    /// <summary>At the start of each frame: the cube is brought up to date by the frame's first view with a sky.</summary>
    public void NewFrame() => _cubePending = true;

    /// <summary>Makes the noise picture and the meshes now, before a scene with a sky needs them.</summary>
    public void Prepare() => EnsureReady();

    private void EnsureReady()
    {
        if (_ready)
            return;
        _ready = true;
        var picture = SkyNoise.Build();
        Texture2D noise;
        fixed (byte* data = picture.Pixels)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            noise = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(&noise);
        _noise = noise;
        Raylib.SetTextureFilter(_noise, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_noise, TextureWrap.Repeat);
        _rain = new SkyProgram(SkyShaders.RainVertex, SkyShaders.RainFragment, null);
        _quad = Upload(new EMesh
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        });
        _disc = Upload(SkyGeometry.SeaDisc(rings: 32, segments: 48));
        _streaks = Upload(SkyGeometry.RainStreaks(RainStreakCount, RainBox));
    }

    private SkyProgram SkyProgramFor(SkyParts parts)
    {
        int i = (int)(parts & (SkyParts.Stars | SkyParts.Moon | SkyParts.Clouds | SkyParts.Sun));
        return _skyPrograms[i] ??= new SkyProgram(SkyShaders.SkyVertex, SkyShaders.SkyFragment((SkyParts)i), _noise);
    }

    private SkyProgram SeaProgramFor(SkyParts parts)
    {
        var sea = parts & (SkyParts.Sun | SkyParts.SunGlint | SkyParts.MoonGlint);
        return _seaPrograms[(int)sea >> 3] ??= new SkyProgram(SkyShaders.SeaVertex, SkyShaders.SeaFragment(sea), _noise);
    }

    /// <summary>
    /// The parts of the sky a view can show, for the rays through its centre and to its right and top
    /// edges (see <see cref="Along"/>). Each test only drops a part whose every pixel in the view would
    /// come out the same without it: stars and clouds live above the horizon, and the stars only when
    /// they are seen at all; the sun's glow and disc end 0.25 under the horizon; the moon only within
    /// acos(<see cref="MoonReach"/>) of its centre, and not when all of that lies below the rim of the
    /// sea (<paramref name="rimDip"/>, the angle under the level at which the sea's far edge is seen;
    /// null when no sea hides the sky below the horizon).
    /// </summary>
    internal static SkyParts SkyPartsFor(RenderSettings s, Vector3 centre, Vector3 right, Vector3 up, float? rimDip)
    {
        var parts = SunUp(s);
        // The rays vary linearly across the view, so the highest is at a corner.
        float top = MathF.Max(MathF.Max((centre + right + up).Y, (centre - right + up).Y), MathF.Max((centre + right - up).Y, (centre - right - up).Y));
        if (top > 0f)
        {
            if (s.starVisibility > 0.01f)
                parts |= SkyParts.Stars;
            if (s.cloudCover > 0.01f)
                parts |= SkyParts.Clouds;
        }
        float reach = MathF.Acos(MoonReach);
        bool aboveRim = rimDip is not { } dip || MathF.Asin(Math.Clamp(s.moonDirection.Y, -1f, 1f)) + reach > -dip;
        if (aboveRim && AngleToView(centre, right, up, s.moonDirection) < reach)
            parts |= SkyParts.Moon;
        return parts;
    }

    /// <summary>The glints the light of the hour can make on the sea: none where the shader's factors are all zero.</summary>
    internal static SkyParts SeaPartsFor(RenderSettings s)
    {
        var parts = SunUp(s);
        if (s.sunDirection.Y > -0.02f)
            parts |= SkyParts.SunGlint;
        if (s.sunDirection.Y < 0.06f && s.cloudCover < 1f && s.moonDirection.Y > 0f)
            parts |= SkyParts.MoonGlint;
        return parts;
    }

    // The gradient's glow fades out at 0.25 under the horizon, and the disc is then far below it.
    private static SkyParts SunUp(RenderSettings s) => s.sunDirection.Y > -0.25f ? SkyParts.Sun : SkyParts.None;

    /// <summary>
    /// The angle in radians from a direction to the nearest ray of the view (zero inside it): the view's
    /// edges are arcs of great circles through its corners, so the nearest ray is on an edge or a corner.
    /// </summary>
    internal static float AngleToView(Vector3 centre, Vector3 right, Vector3 up, Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var inward = Vector3.Normalize(centre);
        Span<Vector3> corner = [centre - right - up, centre + right - up, centre + right + up, centre - right + up];
        for (int i = 0; i < 4; i++)
            corner[i] = Vector3.Normalize(corner[i]);
        bool inside = true;
        float best = -1f; // the cosine of the nearest angle
        for (int i = 0; i < 4; i++)
        {
            var a = corner[i];
            var b = corner[(i + 1) & 3];
            var n = Vector3.Normalize(Vector3.Cross(a, b));
            if (Vector3.Dot(n, inward) < 0f)
                n = -n;
            float side = Vector3.Dot(n, d);
            if (side < 0f)
                inside = false;
            best = MathF.Max(best, Vector3.Dot(a, d));
            // The foot of the direction on the edge's great circle, if it falls between the corners.
            var foot = d - n * side;
            if (foot.LengthSquared() < 1e-12f)
                continue;
            foot = Vector3.Normalize(foot);
            var normal = Vector3.Cross(a, b);
            if (Vector3.Dot(Vector3.Cross(a, foot), normal) >= 0f && Vector3.Dot(Vector3.Cross(foot, b), normal) >= 0f)
                best = MathF.Max(best, Vector3.Dot(foot, d));
        }
        return inside ? 0f : MathF.Acos(Math.Clamp(best, -1f, 1f));
    }

    /// <summary>
    /// The rectangle of the view (normalised device coordinates, x0 y0 x1 y1) that holds every ray within
    /// acos(<see cref="MoonReach"/>) of the moon, or null when that is most of the view or reaches behind
    /// the eye: then one pass with the moon costs less than two.
    /// </summary>
    internal static Vector4? MoonArea(Matrix4x4 viewProj, Vector3 moon)
    {
        var m = Vector3.Normalize(moon);
        var side = Vector3.Normalize(Vector3.Cross(m, MathF.Abs(m.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var over = Vector3.Cross(side, m);
        // A square round the moon one unit away holds the circle of that reach; seen from the eye it
        // projects to a convex shape holding the circle's projection while all its corners are ahead.
        float half = MathF.Sqrt(1f - MoonReach * MoonReach) / MoonReach;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var d = m + half * ((i & 1) == 0 ? side : -side) + half * ((i & 2) == 0 ? over : -over);
            var clip = Vector4.Transform(new Vector4(d, 0f), viewProj); // a direction: a point at infinity
            if (clip.W <= 1e-6f)
                return null;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        // A pixel's width of margin at any size, so the seam never falls inside the halo.
        min = Vector2.Max(min - new Vector2(0.01f), new Vector2(-1f));
        max = Vector2.Min(max + new Vector2(0.01f), new Vector2(1f));
        if (max.X <= min.X || max.Y <= min.Y)
            return null;
        return (max.X - min.X) * (max.Y - min.Y) < 2f ? new Vector4(min, max.X, max.Y) : null;
    }

    private static float SeaRadius(Camera cam) => cam.farClipPlane * 0.98f;

    /// <summary>
    /// After the clear, before the terrain: readies the sky (sun, moon, stars, clouds) for this camera.
    /// The sky is painted later, right after the sea, on the far plane under the depth test, so only
    /// the pixels that nothing else covers are shaded: on a software rasteriser every pixel costs.
    /// </summary>
    public void DrawSky(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj, (int X, int Y, int W, int H) viewport)
    {
        _skyPending = false;
        var s = world.Settings;
        if (!s.sky)
            return;
        EnsureReady();
        // The view ray through the centre and the steps to the right and top edges, from the inverse of
        // the camera's own matrices, so any field of view and viewport shape line up with the scene.
        if (!Matrix4x4.Invert(view * proj, out var inverse))
            return;
        var forward = Vector3.Normalize(Ray(inverse, 0, 0));
        var centre = Along(Ray(inverse, 0, 0), forward);
        var right = Along(Ray(inverse, 1, 0), forward) - centre;
        var up = Along(Ray(inverse, 0, 1), forward) - centre;
        // Under the sea the sky shows round its rim from below, so only a camera above it hides the low sky.
        float eyeOverSea = cam.transform.position.Y - s.seaLevel;
        float? rimDip = s.sea && eyeOverSea > 0f ? MathF.Atan2(eyeOverSea, SeaRadius(cam)) : null;
        var parts = SkyPartsFor(s, centre, right, up, rimDip);
        // The cube holds everything but the moon, whose disc is too sharp for it and which reaches a
        // small part of the view: the whole view is read from the cube, then the moon's rectangle is
        // painted again with the sky's own program, moon and all.
        _moon = null;
        if ((parts & SkyParts.Moon) != 0)
        {
            _moon = SkyProgramFor(parts);
            _moonArea = MoonArea(view * proj, s.moonDirection) ?? new Vector4(-1f, -1f, 1f, 1f);
            SetSky(_moon, s, centre, right, up, _moonArea);
        }
        if (_cubePending)
            PaintCube(s, SkyCube.FacesSeen(centre, right, up), viewport);
        _cubeLookup ??= CubeLookup();
        SetSky(_sky = _cubeLookup, s, centre, right, up, new Vector4(-1f, -1f, 1f, 1f));
        _skyPending = true;
    }

    private SkyProgram CubeLookup()
    {
        var p = new SkyProgram(SkyShaders.SkyVertex, SkyShaders.CubeFragment, null);
        p.Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Raylib.GetShaderLocation(p.Shader, "sky");
        p.Material.Maps[(int)MaterialMapIndex.Cubemap].Texture = _cube.Texture;
        return p;
    }

    /// <summary>
    /// Paints this frame's bands of the cube with the sky's program holding every part the whole sky can
    /// show but the moon (that has its own pass over the view), then puts the view's target back.
    /// </summary>
    private void PaintCube(RenderSettings s, int seen, (int X, int Y, int W, int H) viewport)
    {
        _cubePending = false;
        var look = SkyLook.Of(s);
        bool jumped = look.FarFrom(_lastLook);
        _lastLook = look;
        Span<SkyCube.Band> bands = stackalloc SkyCube.Band[6];
        int n = _cube.Plan(seen, jumped, bands);
        if (n == 0)
            return;
        var parts = SunUp(s);
        if (s.starVisibility > 0.01f)
            parts |= SkyParts.Stars;
        if (s.cloudCover > 0.01f)
            parts |= SkyParts.Clouds;
        var p = SkyProgramFor(parts);
        Rlgl.DrawRenderBatchActive();
        uint target = Rlgl.GetActiveFramebuffer();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var band in bands[..n])
        {
            _cube.Target(band.Face);
            Rlgl.Viewport(0, 0, SkyCube.Size, SkyCube.Size);
            var (forward, right, up) = SkyCube.Faces[band.Face];
            float from = -1f + 2f * band.From / SkyCube.Size, to = -1f + 2f * band.To / SkyCube.Size;
            SetSky(p, s, forward, right, up, new Vector4(-1f, from, 1f, to));
            Raylib.DrawMesh(_quad, p.Material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        if (target == 0)
            Rlgl.DisableFramebuffer();
        else
            Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
    }

    private static void SetSky(SkyProgram p, RenderSettings s, Vector3 centre, Vector3 right, Vector3 up, Vector4 area)
    {
        SetCommon(p, s);
        Raylib.SetShaderValue(p.Shader, p.Area, area, ShaderUniformDataType.Vec4);
        SetVec3(p.Shader, p.RayForward, centre);
        SetVec3(p.Shader, p.RayRight, right);
        SetVec3(p.Shader, p.RayUp, up);
        // The stars turn once a day about a tilted axis through the north.
        SetVec3(p.Shader, p.StarAxis, Vector3.Normalize(new Vector3(0f, 0.6f, 0.8f)));
        SetFloat(p.Shader, p.StarAngle, s.timeOfDay / 24f * 2f * MathF.PI);
        SetVec3(p.Shader, p.MoonDir, s.moonDirection);
        SetFloat(p.Shader, p.MoonPhase, s.moonPhase);
        SetFloat(p.Shader, p.Stars, s.starVisibility);
    }

    /// <summary>
    /// The quad lies on the far plane, where the cleared depth is; raylib tests depth with "less or
    /// equal", so it fills exactly the pixels nothing was drawn on. It is opaque: no blending.
    /// </summary>
    private void PaintSky()
    {
        if (!_skyPending)
            return;
        _skyPending = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.DrawMesh(_quad, _sky.Material, Matrix4x4.Identity);
        if (_moon != null)
            Raylib.DrawMesh(_quad, _moon.Material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>After the opaque scene: the sea surface, a disc under the camera out to its far plane, then the sky.</summary>
    public void DrawSea(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
        var s = world.Settings;
        if (!s.sea)
        {
            PaintSky();
            return;
        }
        EnsureReady();
        var p = SeaProgramFor(SeaPartsFor(s));
        var eye = cam.transform.position;
        float radius = SeaRadius(cam);
        SetCommon(p, s);
        SetVec3(p.Shader, p.Eye, eye);
        SetVec3(p.Shader, p.MoonDir, s.moonDirection);
        SetColor(p.Shader, p.SeaColor, s.seaColor);
        SetColor(p.Shader, p.FogColor, s.fogColor);
        Raylib.SetShaderValue(p.Shader, p.FogRange, FogRange, ShaderUniformDataType.Vec2);
        SetFloat(p.Shader, p.Rough, 0.7f + 0.6f * s.cloudCover + 0.4f * s.rainAmount);
        SetFloat(p.Shader, p.Radius, radius);

        var model = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(eye.X, s.seaLevel, eye.Z);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // seen from below too, when the camera dips under
        Raylib.DrawMesh(_disc, p.Material, Matrix4x4.Transpose(model));
        Recorder?.Sea(_disc, Matrix4x4.Transpose(model));
        Rlgl.EnableBackfaceCulling();
        PaintSky();
        _ = (view, proj);
    }

    /// <summary>Last in the view: falling rain, thinned by drawing only the first streaks for light rain.</summary>
    public void DrawWeather(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
        PaintSky(); // in case the sea's step was skipped
        var s = world.Settings;
        if (!s.sky || s.rainAmount <= 0.01f)
            return;
        EnsureReady();
        var p = _rain;
        SetVec3(p.Shader, p.Eye, cam.transform.position);
        SetVec3(p.Shader, p.Fall, RainFall);
        // Wrapped so the fall stays precise in float; the streaks jump once every ten minutes, unseen in rain.
        SetFloat(p.Shader, p.Time, s.skyTime % 600f);
        SetFloat(p.Shader, p.Box, RainBox);
        // Rain takes the colour of the light around it: pale by day, dim blue at night.
        var light = Light(world);
        var a = s.ambientLight;
        var c = new Vector4(
            MathF.Min(1f, 0.35f + a.R * 0.9f + light.X * 0.25f),
            MathF.Min(1f, 0.37f + a.G * 0.9f + light.Y * 0.25f),
            MathF.Min(1f, 0.42f + a.B * 0.9f + light.Z * 0.25f),
            0.34f * MathF.Min(1f, s.rainAmount));
        Raylib.SetShaderValue(p.Shader, p.RainColor, c, ShaderUniformDataType.Vec4);

        var streaks = _streaks;
        streaks.TriangleCount = 2 * Math.Max(1, (int)(RainStreakCount * Math.Clamp(s.rainAmount, 0f, 1f)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(streaks, p.Material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _ = (view, proj);
    }

    private static Vector3 Light(RenderWorld world)
    {
        foreach (var l in world.Lights)
        {
            if (l.isActiveAndEnabled)
                return new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
        }
        return Vector3.One;
    }

    private static void SetCommon(SkyProgram p, RenderSettings s)
    {
        SetColor(p.Shader, p.Zenith, s.skyZenithColor);
        SetColor(p.Shader, p.Horizon, s.skyHorizonColor);
        SetVec3(p.Shader, p.SunDir, s.sunDirection);
        SetColor(p.Shader, p.SunColor, s.sunColor);
        SetFloat(p.Shader, p.Cloud, s.cloudCover);
        SetFloat(p.Shader, p.Time, s.skyTime);
    }

    /// <summary>The world direction from the near to the far plane through a point of normalised device coordinates.</summary>
    private static Vector3 Ray(Matrix4x4 inverseViewProj, float x, float y)
    {
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverseViewProj);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverseViewProj);
        return new Vector3(far.X, far.Y, far.Z) / far.W - new Vector3(near.X, near.Y, near.Z) / near.W;
    }

    /// <summary>
    /// The ray scaled to reach one unit along the view: rays of that kind vary linearly across the
    /// screen, so the quad's corners can carry them and the rasteriser interpolates the rest exactly.
    /// </summary>
    private static Vector3 Along(Vector3 ray, Vector3 forward) => ray / Vector3.Dot(ray, forward);

    private static void SetVec3(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);

    private static void SetColor(Shader sh, int loc, EColor c) => SetVec3(sh, loc, new Vector3(c.R, c.G, c.B));

    private static void SetFloat(Shader sh, int loc, float v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);

    private static RMesh Upload(EMesh mesh)
    {
        int n = mesh.vertices.Length;
        var m = new RMesh { VertexCount = n, TriangleCount = mesh.triangles.Length / 3 };
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < n; i++)
        {
            pos[i] = mesh.vertices[i];
            uv[i] = mesh.uv != null ? mesh.uv[i] : Vector2.Zero;
            var c = mesh.colors != null ? mesh.colors[i] : EColor.White;
            col[i] = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < mesh.triangles.Length; i++)
            idx[i] = (ushort)mesh.triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        _ready = false;
        // The material's texture is the shared noise or raylib's default; unload the shaders only.
        foreach (var p in _skyPrograms.Concat(_seaPrograms).Append(_rain))
        {
            if (p != null)
                Raylib.UnloadShader(p.Shader);
        }
        if (_cubeLookup != null)
            Raylib.UnloadShader(_cubeLookup.Shader);
        _cube.Dispose();
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadMesh(_streaks);
        Raylib.UnloadTexture(_noise);
    }
}
