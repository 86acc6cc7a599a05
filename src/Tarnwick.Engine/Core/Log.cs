namespace Tarnwick.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log. Entries go to the console (warnings and errors to stderr) and are kept in a
/// bounded ring so that tests and the developer panel can read them back.
/// </summary>
public static class Log
{
    private const int Capacity = 2000;
    private static readonly object Gate = new();
    private static readonly Queue<LogEntry> Entries = new();

    /// <summary>Lowest level written to the console; tests raise it to keep their output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogEntry>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string context, Exception e) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        lock (Gate)
        {
            Entries.Enqueue(entry);
            if (Entries.Count > Capacity)
                Entries.Dequeue();
        }
        if (level >= ConsoleLevel)
        {
            var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
            writer.WriteLine($"[{level}] {message}");
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Snapshot()
    {
        lock (Gate)
            return Entries.ToArray();
    }

    public static bool Contains(LogLevel level, string fragment) =>
        Snapshot().Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public static void Clear()
    {
        lock (Gate)
            Entries.Clear();
    }
}
