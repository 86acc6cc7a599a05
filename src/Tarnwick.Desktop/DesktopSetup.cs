using Tarnwick.Engine.Hosting;

namespace Tarnwick.Desktop;

/// <summary>The window's composition root: the game, and the window's own scenes beside it.</summary>
public static class DesktopSetup
{
    public static Composition Window { get; } = Tarnwick.Game.GameSetup.Game
        .WithScene(WindowHost.PlaceholderScene, static _ => { })
        .WithScene(Gallery.GalleryScene.Name, Gallery.GalleryScene.Build)
        .WithScene(Gallery.SkyPreviewScene.Name, Gallery.SkyPreviewScene.Build);
}
