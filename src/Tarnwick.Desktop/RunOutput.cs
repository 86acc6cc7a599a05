using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// What the program says outside the log (a refused option, a script's mistake, a crash) goes to the
/// console and to the run's log file alike: started from a menu, or as a windowed program with no
/// console at all, the file is the only place a player can read it.
/// </summary>
internal static class RunOutput
{
    /// <summary>This run's log file, once the data folder is known; null before, or when it cannot be written.</summary>
    public static LogFile? File { get; private set; }

    /// <summary>Opens the run's log file in the data folder; the process's log (before any engine) writes to it from now on.</summary>
    public static void OpenLogFile(string dataDir)
    {
        File = LogFile.Open(dataDir);
        if (File is { } file)
            Log.Process.AddSink(file);
    }

    public static void Error(string line)
    {
        Console.Error.WriteLine(line);
        File?.Line(line);
    }

    public static void Out(string line)
    {
        Console.WriteLine(line);
        File?.Line(line);
    }

    public static void Close()
    {
        File?.Dispose();
        File = null;
    }
}
