using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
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

    public WindowHost(FontSet fonts)
    {
        _fonts = fonts;
        _interface = new InterfaceRenderer(fonts);
    }

    /// <summary>The real font's measures, for the engine's text layout.</summary>
    public IFontMetrics FontMetrics => _interface.Metrics;

    /// <summary>Called between the interface pass and the swap, while the frame can still be read.</summary>
    public Action? BeforePresent { get; set; }

    public void Render(GameEngine engine)
    {
        Raylib.BeginDrawing();
        if (engine.Scene.Name == PlaceholderScene)
            _placeholder.Draw(_fonts.Current, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Time.UnscaledTime);
        else
        {
            Raylib.ClearBackground(PlaceholderView.Sky);
            if (SceneRenderer.HasCamera)
                _scene.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        if (engine.TryService<InterfaceSystem>() is { } ui)
            _interface.Draw(ui.BuildDrawList(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void DrawInterface(GameEngine engine)
    {
        if (engine.TryService<InterfaceSystem>() is { } ui)
            _interface.Draw(ui.GuiCommands, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _interface.EndFrame();
        Rlgl.DrawRenderBatchActive();
    }

    public void Present(GameEngine engine)
    {
        if (engine.TryService<Tarnwick.Engine.Audio.AudioSystem>() is { } audio)
            _audio.Update(audio);
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _interface.Dispose();
        _scene.Dispose();
        _audio.Dispose();
        _placeholder.Dispose();
    }
}
