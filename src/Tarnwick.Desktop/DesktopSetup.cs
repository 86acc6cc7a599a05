using Tarnwick.Engine.Hosting;

namespace Tarnwick.Desktop;

/// <summary>The window's composition root: the game, the window's own scenes beside it, and what the window asks the game.</summary>
public static class DesktopSetup
{
    public static IWindowedGame Game { get; } = new Tarnwick.Game.GameWindow();

    public static Composition Window { get; } = Tarnwick.Game.GameSetup.Game
        .WithScene(WindowHost.PlaceholderScene, static _ => { })
        .WithScene(Gallery.GalleryScene.Name, Gallery.GalleryScene.Build)
        .WithScene(Gallery.SkyPreviewScene.Name, Gallery.SkyPreviewScene.Build);
}
