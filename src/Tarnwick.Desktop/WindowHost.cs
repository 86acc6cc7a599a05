using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop;

/// <summary>Draws the engine's frames into the Raylib window.</summary>
internal sealed class WindowHost : IFrameHost, IDisposable
{
    public const string PlaceholderScene = "Placeholder";

    private readonly PlaceholderView _placeholder = new();
    private readonly FontSet _fonts;
    private readonly InterfaceRenderer _interface;
    private readonly SceneRenderer _scene = new();
    private readonly AudioPlayer _audio = new();
    private readonly RestingPicture _resting = new();

    // Above this many pixels the 3D is drawn at 1280 wide and scaled up: software GL pays per pixel,
    // and the interface on top stays at full size and sharp.
    private const int SceneWidth = 1280;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;

    // The scaled picture is the texture's colour, opaque: raylib's own shader also multiplies in two
    // colours, a sixth of the pass over two million pixels on a software rasteriser, and leaving the
    // alpha out of the filtering saves a tenth more. Nothing reads the window's alpha.
    private const string UpscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;
    private readonly IWindowedGame _game;
    private Shader _upscale;
    private bool _hasUpscale;

    public WindowHost(FontSet fonts, IWindowedGame game)
    {
        _fonts = fonts;
        _game = game;
        _interface = new InterfaceRenderer(fonts);
        _scene.Timings = Timings;
    }

    /// <summary>The real font's measures, for the engine's text layout.</summary>
    public IFontMetrics FontMetrics => _interface.Metrics;

    /// <summary>Whether close ground is painted from the terrain's five layers (else its colour map only).</summary>
    public bool SplatEnabled
    {
        get => _scene.SplatEnabled;
        init => _scene.SplatEnabled = value;
    }

    /// <summary>
    /// Set for the frame that saves on the way out: nothing is shown after it, so no copy of it is kept
    /// for a rest (a window-sized texture, made when the process is at its largest).
    /// </summary>
    public bool Closing { get; set; }

    /// <summary>Where the main thread's drawing time goes (printed with --stats).</summary>
    public DrawTimings Timings { get; } = new();

    /// <summary>What the window holds now, counted (see <see cref="WindowResources"/>).</summary>
    public WindowResources Resources => new(() =>
    {
        var (meshes, textures, terrains) = _scene.Held;
        return new WindowResources.Counts(_interface.TextureCount, textures, meshes, terrains, _audio.LoadedClips, _audio.StreamedLoops, _fonts.Current.GlyphCount);
    });

    /// <summary>The floor a measurement compares the scene's drawing with (see <see cref="FloorFrame"/>).</summary>
    public FloorFrame Floor => _scene.Floor;

    /// <summary>Called between the interface pass and the swap, while the frame can still be read.</summary>
    public Action? BeforePresent { get; set; }

    public void Render(GameEngine engine)
    {
        Raylib.BeginDrawing();
        if (engine.Scene.Name == PlaceholderScene)
            _placeholder.Draw(_fonts.Current, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Time.UnscaledTime);
        else
        {
            _scene.GameTime = engine.Time.Time;
            // Read every frame (a lookup), so a change in the settings shows at once.
            _scene.Quality = RenderQuality.Of(_game.ReadQuality(engine.Preferences));
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            bool resting = engine.TryService<RestState>()?.Resting == true;
            if (SceneRenderer.HasCamera(engine.Render) && !_resting.TryShow(resting, w, h))
            {
                DrawScene(engine.Render, w, h, _scene.Quality.RenderScale);
                Brighten(engine.Render.Brightness, w, h);
                _resting.Take(resting && !Closing, w, h);
            }
            else if (!SceneRenderer.HasCamera(engine.Render))
                Raylib.ClearBackground(PlaceholderView.Sky);
        }
        // A thumbnail is read here, before the interface: no menu or dialog over the island's picture.
        if (engine.TryService<Tarnwick.Engine.Rendering.SceneSnapshot>() is { Wanted: not null } snapshot
            && engine.TryService<Tarnwick.Engine.Rendering.IScreenReader>() is { } reader)
            snapshot.Take(reader);
        long mark = Timings.Mark();
        if (engine.TryService<InterfaceSystem>() is { } ui)
            _interface.Draw(ui.BuildDrawList(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Timings.Add(DrawTimings.Phase.Interface, mark);
    }

    /// <summary>
    /// Scales the 3D picture's colours by the player's brightness before the interface goes over it: a
    /// rectangle that multiplies what lies under it (darker), or adds that times a share (brighter).
    /// </summary>
    private static void Brighten(float brightness, int w, int h)
    {
        if (MathF.Abs(brightness - 1f) < 0.005f)
            return;
        const int DstColor = 0x0306, One = 1, Add = 0x8006;
        byte level = (byte)Math.Clamp(MathF.Round(MathF.Abs(brightness - 1f) * 255f), 0f, 255f);
        if (brightness < 1f)
        {
            byte keep = (byte)Math.Clamp(MathF.Round(brightness * 255f), 0f, 255f);
            Raylib.BeginBlendMode(BlendMode.Multiplied);
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(keep, keep, keep, (byte)255));
        }
        else
        {
            // Result = under × share + under: the picture times the brightness.
            Rlgl.SetBlendFactors(DstColor, One, Add);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(level, level, level, (byte)255));
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <param name="renderScale">The share of the size the 3D is drawn at (below 1 for a lower quality).</param>
    private void DrawScene(Tarnwick.Engine.Rendering.RenderWorld world, int w, int h, float renderScale)
    {
        int tw = (int)MathF.Round((w <= SceneWidth * 1.1f ? w : SceneWidth) * Math.Clamp(renderScale, 0.25f, 1f));
        if (tw >= w)
        {
            Raylib.ClearBackground(PlaceholderView.Sky);
            _scene.Draw(world, w, h);
            return;
        }
        int th = Math.Max(1, (int)MathF.Round(tw * h / (float)w));
        if (!_hasSceneTarget || _sceneTarget.Texture.Width != tw || _sceneTarget.Texture.Height != th)
        {
            if (_hasSceneTarget)
                Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            _hasSceneTarget = true;
        }
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(PlaceholderView.Sky);
        _scene.Draw(world, tw, th, tw / (float)w);
        Raylib.EndTextureMode();
        // The scaled picture covers the whole window and is opaque: no clear under it, and no blending
        // (a blend reads every pixel back). Render textures are stored bottom-up: a negative source
        // height turns them the right way. The flush waits for the rasteriser to finish the 3D.
        long mark = Timings.Mark();
        if (!_hasUpscale)
        {
            _upscale = Raylib.LoadShaderFromMemory(null, UpscaleFragment);
            _hasUpscale = true;
        }
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_upscale);
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Timings.Add(DrawTimings.Phase.Upscale, mark);
    }

    /// <summary>At the start of every frame, before the scene's steps.</summary>
    public void BeforeFrame() => _scene.BeforeFrame();

    public void DrawInterface(GameEngine engine)
    {
        long mark = Timings.Mark();
        if (engine.TryService<InterfaceSystem>() is { } ui)
            _interface.Draw(ui.GuiCommands, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _interface.EndFrame();
        Rlgl.DrawRenderBatchActive();
        Timings.Add(DrawTimings.Phase.Interface, mark);
    }

    public void Present(GameEngine engine)
    {
        if (engine.TryService<Tarnwick.Engine.Audio.AudioSystem>() is { } audio)
            _audio.Update(audio);
        BeforePresent?.Invoke();
        long mark = Timings.Mark();
        Raylib.EndDrawing();
        Timings.Add(DrawTimings.Phase.Swap, mark);
        Timings.EndFrame(_scene.TerrainTrianglesLastFrame, _scene.DrawsLastFrame, _scene.GrassBladesLastFrame);
    }

    public void Dispose()
    {
        _interface.Dispose();
        _scene.Dispose();
        _audio.Dispose();
        _resting.Dispose();
        _placeholder.Dispose();
        if (_hasSceneTarget)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
        if (_hasUpscale)
            Raylib.UnloadShader(_upscale);
        _hasUpscale = false;
    }
}
