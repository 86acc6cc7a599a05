namespace Tarnwick.Engine;

/// <summary>
/// The game's persistent data directory: --data-dir, else TARNWICK_DATA_DIR, else
/// $XDG_DATA_HOME/tarnwick-island, else ~/.local/share/tarnwick-island.
/// </summary>
public static class DataDirectory
{
    private static string? _processPath;

    // Set on a thread that runs no engine (a unit test of the store, a benchmark): it shadows the
    // process's directory for that thread only, so tests side by side keep their own stores.
    [ThreadStatic]
    private static string? _threadPath;

    /// <summary>
    /// The directory of the running game: the current engine's own when it has one, else this thread's,
    /// else the process's. Setting it sets the first of those that applies.
    /// </summary>
    public static string Path
    {
        get => GameEngine.TryCurrent?.DataPath ?? _threadPath ?? ProcessPath;
        set
        {
            if (GameEngine.TryCurrent is { } engine)
                engine.DataPath = value;
            else
                _threadPath = value;
        }
    }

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
