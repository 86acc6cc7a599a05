using System.Diagnostics;

namespace Tarnwick.Engine;

/// <summary>
/// The one way back to the main thread. A worker (or anything off the main thread) hands work back
/// with <see cref="Post"/>; the engine runs it at one fixed point of the frame, after the workers have
/// caught up with the clock and before input and the components' steps, so what a worker made is seen
/// by the whole frame at once. Work posted for a component is dropped once that component is
/// destroyed (its scene went). The one other place it runs is <see cref="WaitFor"/>: a main thread
/// that cannot go on without a worker's result (the island's start and its ground pictures) waits for
/// that worker and runs what it handed back, and only that.
/// </summary>
public sealed class Scheduler
{
    private readonly record struct Entry(Action Work, Component? Owner, Worker? From);

    private readonly object _gate = new();
    private readonly EngineLog _log;
    private List<Entry> _pending = [];
    // Swapped with the pending list each frame, so handing work back allocates nothing once warm.
    private List<Entry> _running = [];
    private int _mainThread;

    internal Scheduler(EngineLog log)
    {
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>The thread that runs the engine's frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Work handed back and not run yet.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    /// <summary>The engine's frames run on the calling thread from now on.</summary>
    internal void TakeMainThread() => _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Hands <paramref name="work"/> to the main thread; safe from any thread. With an
    /// <paramref name="owner"/>, the work is dropped if the owner is destroyed before it runs.
    /// </summary>
    public void Post(Action work, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = new Entry(work, owner, Worker.Current);
        lock (_gate)
            _pending.Add(entry);
    }

    /// <summary>
    /// Fails in Debug builds when called off the main thread; <paramref name="what"/> names the work and
    /// <paramref name="subject"/> what it works on (put together only when it fails, so the check costs nothing).
    /// </summary>
    [Conditional("DEBUG")]
    public void AssertMainThread(string what, string? subject = null)
    {
        if (!IsMainThread)
        {
            string thread = Thread.CurrentThread.Name is { } n ? $"'{n}'" : "a thread with no name";
            throw new InvalidOperationException($"{what}{(subject is null ? "" : $" ({subject})")} must run on the engine's main thread, not on {thread}");
        }
    }

    /// <summary>Runs everything handed back so far, in the order it was posted (the frame's fixed point).</summary>
    internal void RunPending()
    {
        List<Entry> batch;
        lock (_gate)
        {
            if (_pending.Count == 0)
                return;
            batch = _pending;
            _pending = _running;
            _running = batch;
        }
        try
        {
            foreach (var entry in batch)
                Run(entry);
        }
        finally
        {
            batch.Clear();
        }
    }

    /// <summary>
    /// Waits until <paramref name="worker"/> has ended, then runs the work it handed back; work from
    /// others waits for the frame's fixed point as usual.
    /// </summary>
    public void WaitFor(Worker worker)
    {
        AssertMainThread("waiting for a worker's result");
        worker.Join();
        List<Entry> mine = [];
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                if (ReferenceEquals(_pending[i].From, worker))
                {
                    mine.Add(_pending[i]);
                    _pending.RemoveAt(i--);
                }
            }
        }
        foreach (var entry in mine)
            Run(entry);
    }

    private void Run(Entry entry)
    {
        if (entry.Owner is { IsDestroyed: true })
            return;
        try
        {
            entry.Work();
        }
        catch (Exception e)
        {
            string who = entry.Owner?.GetType().Name ?? entry.From?.Name ?? "a worker";
            _log.Write(LogLevel.Error, $"{who}: work handed back to the main thread failed: {e}");
        }
    }
}
