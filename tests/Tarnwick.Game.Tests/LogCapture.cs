using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>The entries one engine's log receives from now until disposed: its game's own, and its workers'.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly EngineLog _log;
    private readonly List<LogEntry> _entries = [];

    public LogCapture(EngineLog log)
    {
        _log = log;
        log.Written += Collect;
    }

    private void Collect(LogEntry entry)
    {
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

    public void Dispose() => _log.Written -= Collect;
}
