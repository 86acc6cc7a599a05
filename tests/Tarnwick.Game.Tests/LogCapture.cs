using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The log entries written on this test's thread from now until disposed. Tests run side by side and
/// the log is the process's, so a test reads only what its own game wrote.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = [];

    public LogCapture() => Log.Written += Collect;

    private void Collect(LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_entries)
            _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= Collect;
}
