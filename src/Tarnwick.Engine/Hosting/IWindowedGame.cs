namespace Tarnwick.Engine.Hosting;

/// <summary>How the window is shown; the numbers are the ones the game's preference stores.</summary>
public enum WindowMode
{
    Windowed = 0,
    FullScreen = 1,
    Borderless = 2,
}

/// <summary>The window as the player set it up: its mode, its size (null: as started) and v-sync.</summary>
public readonly record struct WindowPreferences(WindowMode Mode, Vector2Int? Size, bool Vsync);

/// <summary>What the command line asks of the game for one run; null where it asks nothing.</summary>
/// <param name="Join">The island to join as soon as the lobby lists it.</param>
/// <param name="AutosaveSeconds">Seconds between autosaves instead of the player's setting.</param>
/// <param name="Seed">The seed new islands are made from.</param>
public sealed record GameRun(string? Join = null, float? AutosaveSeconds = null, int? Seed = null);

/// <summary>
/// What a window host asks of the game it runs, so the host reads none of the game's statics or keys:
/// the window's preferences, how much it draws and how fast it rests, and whether the window may close now.
/// </summary>
public interface IWindowedGame
{
    WindowPreferences ReadWindow(PreferenceStore preferences);

    /// <summary>The drawing quality the player chose: 0 low, 1 medium, 2 high (read every frame, so a change shows at once).</summary>
    int ReadQuality(PreferenceStore preferences);

    /// <summary>Frames a second while the game rests (away or paused under its menu); 0 for no limit.</summary>
    int ReadRestingFrameRate(PreferenceStore preferences);

    /// <summary>Stores the mode the window was put in by a key of the window's own (F11), so the settings show it.</summary>
    void KeepWindowMode(PreferenceStore preferences, WindowMode mode);

    /// <summary>Saves what the closing window would lose; false when the game keeps the window open to ask the player.</summary>
    bool SaveBeforeClosing(GameEngine engine);

    /// <summary>Readies a composed engine for what the command line asked of the run, before its first scene.</summary>
    void Prepare(GameEngine engine, GameRun run);

    /// <summary>The first scene has loaded: the game starts what the run asked of it there (joining an island).</summary>
    void FirstSceneLoaded(GameEngine engine, GameRun run);

    /// <summary>Why the run cannot do what the command line asked, once the game knows; null meanwhile.</summary>
    string? RunFailure(GameEngine engine);

    /// <summary>The window saved a screenshot (or failed to): the game tells the player.</summary>
    void ScreenshotTaken(GameEngine engine, bool saved);
}
