namespace Tarnwick.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Somewhere a log's entries go as they are written: the console, a file.</summary>
public interface ILogSink
{
    /// <summary>Called on the writing thread (the main thread or a worker), so a sink guards its own state.</summary>
    void Write(in LogEntry entry);
}

/// <summary>The process's console: warnings and errors to stderr, the rest to stdout.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The one console of the process, which every engine's log writes to unless told otherwise.</summary>
    public static ConsoleLogSink Process { get; } = new();

    /// <summary>Lowest level written; tests raise it to keep their output quiet.</summary>
    public LogLevel Level { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Level)
            return;
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}

/// <summary>
/// One engine's log: every entry goes to each sink and is kept in a bounded ring of recent lines, which
/// tests, the developer panel and a crash report read back. Workers the engine started write here too.
/// </summary>
public sealed class EngineLog
{
    public const int DefaultCapacity = 2000;

    private readonly object _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private readonly int _capacity;
    private ILogSink[] _sinks;

    public EngineLog(int capacity = DefaultCapacity, params ILogSink[] sinks)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _capacity = capacity;
        _sinks = sinks;
    }

    /// <summary>A log that writes to the process's console, as a running game's does.</summary>
    public static EngineLog ToConsole() => new(DefaultCapacity, ConsoleLogSink.Process);

    /// <summary>Raised after each entry has been kept and handed to the sinks, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0)
                return false;
            _sinks = [.. _sinks[..i], .. _sinks[(i + 1)..]];
            return true;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        ILogSink[] sinks;
        lock (_gate)
        {
            _recent.Enqueue(entry);
            if (_recent.Count > _capacity)
                _recent.Dequeue();
            sinks = _sinks;
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A sink that fails (a full disk, a closed console) must not take the game down with it;
                // the entry is still in the ring and in the other sinks.
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent()
    {
        lock (_gate)
            return _recent.ToArray();
    }

    public bool Contains(LogLevel level, string fragment) =>
        Recent().Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
            _recent.Clear();
    }
}

/// <summary>
/// Writes to the log of whoever is running on this thread: the engine of the main thread, the engine
/// that started this worker, or, before any engine exists (start-up, tools), the process's own log,
/// which goes to the console.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static EngineLog? _bound;

    /// <summary>The log of code with no engine: it writes to the console and is read by nobody else.</summary>
    public static EngineLog Process { get; } = EngineLog.ToConsole();

    /// <summary>The log this thread writes to.</summary>
    public static EngineLog Current => _bound ?? GameEngine.TryCurrent?.Log ?? Process;

    /// <summary>Lowest level the process's console shows.</summary>
    public static LogLevel ConsoleLevel
    {
        get => ConsoleLogSink.Process.Level;
        set => ConsoleLogSink.Process.Level = value;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string context, Exception e) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message) => Current.Write(level, message);

    /// <summary>Makes this thread write to <paramref name="log"/> until the scope ends (a worker of an engine).</summary>
    public static IDisposable BindThread(EngineLog log)
    {
        var previous = _bound;
        _bound = log;
        return new Binding(previous);
    }

    private sealed class Binding(EngineLog? previous) : IDisposable
    {
        public void Dispose() => _bound = previous;
    }
}
