namespace Tarnwick.Engine;

/// <summary>
/// How the engine's worker threads wait. In the window they sleep in real time; on a
/// <see cref="ManualClock"/> they sleep in simulated time: a sleeping worker stays blocked until the
/// clock has reached its deadline, and <see cref="Settle"/> (run at the start of every frame) lets the
/// due ones run and waits until every worker is asleep again, so each frame sees the same worker
/// progress on every run.
/// </summary>
public abstract class WorkerClock
{
    /// <summary>The clock for an engine on <paramref name="clock"/>: simulated on a manual clock, real otherwise.</summary>
    public static WorkerClock For(IClock clock, EngineLog? log = null)
    {
        WorkerClock workers = clock is ManualClock manual ? new SimulatedWorkerClock(manual) : new RealWorkerClock();
        workers._log = log;
        return workers;
    }

    private readonly List<Worker> _workers = [];

    // The log of the engine that owns these workers: what a worker writes lands beside its game's lines.
    private EngineLog? _log;

    /// <summary>Starts a worker thread running <paramref name="body"/>, which waits only through <see cref="Worker.Sleep"/>.</summary>
    public Worker Start(string name, Action<Worker> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var worker = new Worker(this, name);
        lock (_workers)
        {
            _workers.RemoveAll(static w => w.IsFinished);
            _workers.Add(worker);
        }
        Register(worker);
        var thread = new Thread(() => Run(worker, body)) { IsBackground = true, Name = name };
        worker.Thread = thread;
        thread.Start();
        AfterStart(worker);
        return worker;
    }

    /// <summary>Lets workers whose deadline has come run until they sleep again; nothing on a real clock.</summary>
    public abstract void Settle();

    /// <summary>Stops every worker still running (the engine shuts down).</summary>
    public void StopAll()
    {
        Worker[] all;
        lock (_workers)
            all = [.. _workers];
        foreach (var w in all)
            w.Stop();
    }

    private void Run(Worker worker, Action<Worker> body)
    {
        using var bound = _log is null ? null : Log.BindThread(_log);
        Worker.CurrentWorker = worker;
        try
        {
            body(worker);
        }
        catch (Exception e)
        {
            Log.Error($"worker '{worker.Name}'", e);
        }
        finally
        {
            Finished(worker);
        }
    }

    private protected virtual void Register(Worker worker)
    {
    }

    private protected virtual void AfterStart(Worker worker)
    {
    }

    private protected abstract void Finished(Worker worker);

    /// <summary>Blocks the calling worker for <paramref name="milliseconds"/>; returns early when it is asked to stop.</summary>
    internal abstract void Sleep(Worker worker, int milliseconds);

    internal abstract void Wake(Worker worker);

    /// <summary>Blocks the calling worker in steps of <paramref name="pollMs"/> until a step ends after a <see cref="Nudge"/>.</summary>
    internal virtual void SleepUntilNudged(Worker worker, int pollMs)
    {
        do
            Sleep(worker, pollMs);
        while (!worker.TakeNudge() && !worker.StopRequested);
    }

    internal virtual void Nudge(Worker worker) => worker.SetNudge();
}

/// <summary>A worker thread started by a <see cref="WorkerClock"/>.</summary>
public sealed class Worker
{
    private readonly WorkerClock _clock;
    private volatile bool _stopRequested;

    internal Worker(WorkerClock clock, string name)
    {
        _clock = clock;
        Name = name;
    }

    public string Name { get; }

    [ThreadStatic]
    internal static Worker? CurrentWorker;

    /// <summary>The worker running on the calling thread, or null on any other thread.</summary>
    public static Worker? Current => CurrentWorker;

    internal Thread? Thread;

    // Simulated time: milliseconds slept since the worker started, from the clock's reading then.
    internal double Origin;
    internal long SleptMs;
    internal bool Sleeping;
    internal volatile bool IsFinished;

    internal double Deadline => Origin + SleptMs / 1000.0;

    /// <summary>The worker's body has returned (or thrown).</summary>
    public bool HasEnded => IsFinished;

    /// <summary>Set once the worker has been asked to end; a worker checks it after every sleep.</summary>
    public bool StopRequested => _stopRequested;

    /// <summary>Sleeps through the engine's clock; false when the worker should end now.</summary>
    public bool Sleep(int milliseconds)
    {
        if (!_stopRequested)
            _clock.Sleep(this, Math.Max(0, milliseconds));
        return !_stopRequested;
    }

    /// <summary>
    /// Sleeps in steps of <paramref name="pollMs"/> until a step ends after <see cref="Nudge"/> was called,
    /// as a loop that looks for work every <paramref name="pollMs"/> would; false when the worker should end
    /// now. On a test's clock the steps are counted, not taken, so an idle worker costs a frame nothing.
    /// </summary>
    public bool SleepUntilNudged(int pollMs)
    {
        if (!_stopRequested)
            _clock.SleepUntilNudged(this, Math.Max(1, pollMs));
        return !_stopRequested;
    }

    /// <summary>Tells the worker there is work: its <see cref="SleepUntilNudged"/> ends at its next step. Any thread.</summary>
    public void Nudge() => _clock.Nudge(this);

    private int _nudged;

    internal void SetNudge() => Volatile.Write(ref _nudged, 1);

    internal bool TakeNudge() => Interlocked.Exchange(ref _nudged, 0) == 1;

    // On a test's clock: asleep until nudged, its looks for work counted in steps of IdlePollMs.
    internal bool Idle;
    internal int IdlePollMs;

    /// <summary>
    /// Waits until the body has returned, without asking it to end: for work that never sleeps (a bake),
    /// which on a manual clock has already run to its end when <see cref="WorkerClock.Start"/> returned.
    /// </summary>
    public void Join()
    {
        var thread = Thread;
        if (thread != null && thread != System.Threading.Thread.CurrentThread)
            thread.Join();
    }

    /// <summary>Asks the worker to end, wakes it and waits until it has ended. Safe to call more than once.</summary>
    public void Stop()
    {
        _stopRequested = true;
        _clock.Wake(this);
        var thread = Thread;
        if (thread != null && thread != System.Threading.Thread.CurrentThread)
            thread.Join();
    }
}

/// <summary>Workers sleep in real time; a stop request cuts a sleep short.</summary>
internal sealed class RealWorkerClock : WorkerClock
{
    private readonly Dictionary<Worker, ManualResetEventSlim> _signals = [];

    public override void Settle()
    {
    }

    private protected override void Register(Worker worker)
    {
        lock (_signals)
            _signals[worker] = new ManualResetEventSlim(false);
    }

    private protected override void Finished(Worker worker)
    {
        lock (_signals)
        {
            if (_signals.Remove(worker, out var signal))
                signal.Dispose();
        }
        worker.IsFinished = true;
    }

    internal override void Sleep(Worker worker, int milliseconds)
    {
        ManualResetEventSlim? signal;
        lock (_signals)
            _signals.TryGetValue(worker, out signal);
        if (signal is null)
            Thread.Sleep(milliseconds);
        else
            signal.Wait(milliseconds);
    }

    internal override void Wake(Worker worker)
    {
        lock (_signals)
        {
            if (_signals.TryGetValue(worker, out var signal))
                signal.Set();
        }
    }
}

/// <summary>
/// Workers sleep on the manual clock. Each keeps its own time, the sum of its sleeps, so a worker woken
/// late in a long frame still sees its sleeps add up exactly; between two settles no worker runs.
/// </summary>
internal sealed class SimulatedWorkerClock(ManualClock clock) : WorkerClock
{
    // A worker that neither sleeps nor ends for this long is stuck; the frame fails instead of hanging.
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(30);

    private readonly object _gate = new();
    private readonly List<Worker> _active = [];
    private double _now = clock.Seconds;

    private protected override void Register(Worker worker)
    {
        lock (_gate)
        {
            worker.Origin = _now;
            _active.Add(worker);
        }
    }

    // The new worker runs its first stretch now, so what it does before its first sleep lands in a known frame.
    private protected override void AfterStart(Worker worker) => WaitQuiet();

    public override void Settle()
    {
        lock (_gate)
        {
            _now = clock.Seconds;
            // With no worker due there is nothing to run: the sleeping ones are left asleep.
            if (Quiet())
                return;
            Monitor.PulseAll(_gate);
        }
        WaitQuiet();
    }

    private void WaitQuiet()
    {
        lock (_gate)
        {
            while (!Quiet())
            {
                if (!Monitor.Wait(_gate, StuckAfter))
                    throw new TimeoutException("a worker thread neither slept nor ended");
            }
        }
    }

    private bool Quiet()
    {
        foreach (var w in _active)
        {
            if (!w.Sleeping || (IsDue(w) && !w.StopRequested))
                return false;
        }
        return true;
    }

    private bool IsDue(Worker w) => !w.Idle && w.Deadline <= _now + 1e-9;

    private protected override void Finished(Worker worker)
    {
        lock (_gate)
        {
            worker.IsFinished = true;
            _active.Remove(worker);
            Monitor.PulseAll(_gate);
        }
    }

    internal override void Sleep(Worker worker, int milliseconds)
    {
        lock (_gate)
        {
            worker.SleptMs += milliseconds;
            // Still behind the clock (a poll shorter than the frame): it goes on at once. Nobody could see
            // it asleep, so nobody is woken, and a frame of polls costs no thread switches.
            if (IsDue(worker) || worker.StopRequested)
                return;
            worker.Sleeping = true;
            Monitor.PulseAll(_gate);
            while (!IsDue(worker) && !worker.StopRequested)
                Monitor.Wait(_gate);
            worker.Sleeping = false;
        }
    }

    internal override void Wake(Worker worker)
    {
        lock (_gate)
            Monitor.PulseAll(_gate);
    }

    internal override void SleepUntilNudged(Worker worker, int pollMs)
    {
        lock (_gate)
        {
            while (true)
            {
                worker.SleptMs += pollMs;
                if (worker.StopRequested || (IsDue(worker) && worker.TakeNudge()))
                    return;
                // A look behind the clock finds nothing yet; the next one comes a step later.
                if (IsDue(worker))
                    continue;
                // Caught up with the clock: asleep until its next look, and past it until a nudge.
                worker.Idle = !worker.TakeNudge();
                worker.IdlePollMs = pollMs;
                worker.Sleeping = true;
                Monitor.PulseAll(_gate);
                while (!IsDue(worker) && !worker.StopRequested)
                    Monitor.Wait(_gate);
                worker.Sleeping = false;
                return;
            }
        }
    }

    internal override void Nudge(Worker worker)
    {
        lock (_gate)
        {
            if (!worker.Idle)
            {
                worker.SetNudge();
                return;
            }
            // Its looks went on while it idled, one a step of its own time: the first after the clock's
            // last settle is the one that finds the work, as with a worker that really looked.
            while (worker.Deadline <= _now + 1e-9)
                worker.SleptMs += worker.IdlePollMs;
            worker.Idle = false;
        }
    }
}
