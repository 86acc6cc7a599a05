using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>Draws the engine's frames into the Raylib window.</summary>
internal sealed class WindowHost : IFrameHost, IDisposable
{
    public const string PlaceholderScene = "Placeholder";

    private readonly PlaceholderView _placeholder = new();
    private readonly FontAtlas _font;

    public WindowHost(FontAtlas font) => _font = font;

    /// <summary>Called between the interface pass and the swap, while the frame can still be read.</summary>
    public Action? BeforePresent { get; set; }

    public void Render(GameEngine engine)
    {
        Raylib.BeginDrawing();
        if (engine.Scene.Name == PlaceholderScene)
            _placeholder.Draw(_font, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Time.UnscaledTime);
        else
            Raylib.ClearBackground(PlaceholderView.Sky);
    }

    public void DrawInterface(GameEngine engine) => Rlgl.DrawRenderBatchActive();

    public void Present(GameEngine engine)
    {
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
    }

    public void Dispose() => _placeholder.Dispose();
}
