namespace Tarnwick.Engine;

/// <summary>
/// The game's persistent data directory: --data-dir, else TARNWICK_DATA_DIR, else
/// $XDG_DATA_HOME/tarnwick-island, else ~/.local/share/tarnwick-island.
/// </summary>
public static class DataDirectory
{
    private static string? _path;

    /// <summary>The resolved directory; resolved from the environment on first use unless set.</summary>
    public static string Path
    {
        get => _path ??= Resolve(null, Environment.GetEnvironmentVariable);
        set => _path = value;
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
