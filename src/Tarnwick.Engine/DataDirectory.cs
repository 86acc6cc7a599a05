namespace Tarnwick.Engine;

/// <summary>
/// The game's persistent data directory: --data-dir, else TARNWICK_DATA_DIR, else
/// $XDG_DATA_HOME/tarnwick-island, else ~/.local/share/tarnwick-island.
/// </summary>
public static class DataDirectory
{
    private static string? _processPath;

    /// <summary>
    /// The directory of the game running on this thread: its engine's own, or the process's when the
    /// engine was given none. A thread with no engine has no game and so no directory: it throws,
    /// rather than let a worker or a test quietly reach the player's real store.
    /// </summary>
    public static string Path
    {
        get => Engine().DataPath ?? ProcessPath;
        set => Engine().DataPath = value;
    }

    private static GameEngine Engine() =>
        GameEngine.TryCurrent ?? throw new InvalidOperationException(
            "no engine runs on this thread, so it has no data directory: pass the directory to the work, or use DataDirectory.ProcessPath at start-up");

    /// <summary>The directory the process was started with (--data-dir, the environment); resolved on first use unless set.</summary>
    public static string ProcessPath
    {
        get => _processPath ??= Resolve(null, Environment.GetEnvironmentVariable);
        set => _processPath = value;
    }

    public static string Resolve(string? commandLine, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(commandLine))
            return System.IO.Path.GetFullPath(commandLine);
        var fromEnv = env("TARNWICK_DATA_DIR");
        if (!string.IsNullOrEmpty(fromEnv))
            return System.IO.Path.GetFullPath(fromEnv);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
            return System.IO.Path.Combine(xdg, "tarnwick-island");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "tarnwick-island");
    }
}
