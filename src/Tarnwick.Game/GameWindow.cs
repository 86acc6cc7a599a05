using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game;

/// <summary>The game's answers to the window that shows it: its window settings, its drawing quality and resting rate, what the command line asked of a run, and its save on closing.</summary>
public sealed class GameWindow : IWindowedGame
{
    public WindowPreferences ReadWindow(PreferenceStore preferences) => new(
        (WindowMode)Settings.WindowMode.Read(preferences),
        DeviceSettings.ParseSize(Settings.Resolution.Read(preferences)),
        Settings.Vsync.Read(preferences));

    public int ReadQuality(PreferenceStore preferences) => Settings.Quality.Read(preferences);

    public int ReadRestingFrameRate(PreferenceStore preferences) => Settings.BackgroundFps.Read(preferences);

    public void KeepWindowMode(PreferenceStore preferences, WindowMode mode) => Settings.WindowMode.Write(preferences, (int)mode);

    public void Prepare(GameEngine engine, GameRun run)
    {
        if (run.AutosaveSeconds is { } seconds)
            engine.AddService(new World.AutosaveInterval(seconds));
        if (run.Seed is { } seed)
            engine.AddService(new Tarnwick.Island.Storage.IslandSeed(seed));
    }

    public void FirstSceneLoaded(GameEngine engine, GameRun run)
    {
        if (run.Join is { } island)
            new GameObject("AutoJoin").AddComponent<Lobby.AutoJoin>(a => a.IslandName = island);
    }

    public string? RunFailure(GameEngine engine) => engine.Slot<Lobby.AutoJoin>()?.Failure;

    public void ScreenshotTaken(GameEngine engine, bool saved) =>
        ScreenOverlay.Of(engine)?.Notice(saved ? "UI_SCREENSHOT_SAVED" : "UI_SCREENSHOT_FAILED");

    /// <summary>On an island it saves first, and a save that fails asks the player instead of closing.</summary>
    public bool SaveBeforeClosing(GameEngine engine) =>
        SceneSlots.Of(engine).Get<SceneManager>() is not { IsDestroyed: false } island || island.SaveBeforeClosing();
}
