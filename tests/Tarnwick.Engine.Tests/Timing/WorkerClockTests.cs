/*
 * Checks the workers that a WorkerClock starts, in simulated time and in real time. With a
 * ManualClock a test advances the clock and then calls Settle, which returns once the workers have
 * done what was due and are asleep again or finished, so pass counts are exact. A headless engine
 * does the same in every frame. Sleep and SleepUntilNudged return false when the worker is to
 * stop, and the worker bodies here leave on that answer. With a SystemClock the tests rely on
 * stops and nudges rather than on measured times.
 */
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Timing;

public sealed class WorkerClockTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>A worker that writes down its pass count and sleeps a fixed time between passes.</summary>
    private static Worker Ticker(WorkerClock clock, int sleepMs, List<int> passes) =>
        clock.Start("ticker", w =>
        {
            int n = 0;
            do
            {
                // The pass is counted before the sleep, so a worker started at time zero has one
                // pass more than the sleeps it has finished.
                lock (passes)
                    passes.Add(++n);
            }
            while (w.Sleep(sleepMs));
        });

    [Fact]
    public void A_headless_engine_runs_its_workers_in_simulated_time_frame_by_frame()
    {
        Assert.IsNotType<RealWorkerClock>(_host.Engine.Workers);
        var passes = new List<int>();
        Ticker(_host.Engine.Workers, 100, passes);
        // The first pass runs before Start returns; a frame of 250 ms releases the passes due at 100 and 200.
        Assert.Equal([1], passes);
        _host.RunFrame();
        Assert.Equal([1, 2, 3], passes);
        _host.RunFrame();
        // By 500 ms the wakes at 100, 200, 300, 400 and 500 have come, plus the first pass. A
        // sleep that ends exactly with the frame belongs to that frame.
        Assert.Equal(6, passes.Count);
    }

    /// <summary>
    /// One pass at the start and one per finished sleep: 1000 / 10 + 1 = 101 and 70 / 7 + 1 = 11,
    /// where the last wake falls exactly on the end. At 999 ms a sleep of 1000 is still running.
    /// </summary>
    [Theory]
    [InlineData(10, 1.0, 101)]
    [InlineData(7, 0.07, 11)]
    [InlineData(1000, 0.999, 1)]
    public void Sleeps_add_up_exactly_however_long_the_step(int sleepMs, double advance, int expected)
    {
        var clock = new ManualClock();
        var workers = WorkerClock.For(clock);
        var passes = new List<int>();
        var w = Ticker(workers, sleepMs, passes);
        // The time passes in a single step, so each sleep has to count from the moment the last
        // one was due; counting from the advanced clock would give far fewer passes.
        clock.Advance(advance);
        workers.Settle();
        Assert.Equal(expected, passes.Count);
        w.Stop();
    }

    [Fact]
    public void Two_workers_both_catch_up_before_the_settle_returns()
    {
        var clock = new ManualClock();
        var workers = WorkerClock.For(clock);
        var fast = new List<int>();
        var slow = new List<int>();
        Ticker(workers, 10, fast);
        Ticker(workers, 30, slow);
        clock.Advance(0.3);
        workers.Settle();
        // 300 ms hold 30 sleeps of 10 ms and 10 sleeps of 30 ms, and each worker also has its
        // first pass.
        Assert.Equal((31, 11), (fast.Count, slow.Count));
        workers.StopAll();
    }

    [Fact]
    public void A_stop_cuts_a_simulated_sleep_short_and_the_worker_sees_it_after_the_sleep()
    {
        var clock = new ManualClock();
        var workers = WorkerClock.For(clock);
        bool afterSleep = false;
        var w = workers.Start("sleeper", w =>
        {
            if (!w.Sleep(60_000))
                afterSleep = true;
        });
        // The flag is read straight after Stop, so Stop must not return before the worker has left
        // its sleep and finished.
        w.Stop();
        Assert.True(afterSleep);
        Assert.True(w.StopRequested);
        // A stopped worker is gone: settling no longer waits for it.
        clock.Advance(100);
        workers.Settle();
    }

    [Fact]
    public void A_stop_wakes_a_real_sleep_too()
    {
        var workers = WorkerClock.For(new SystemClock());
        Assert.IsType<RealWorkerClock>(workers);
        var asleep = new ManualResetEventSlim();
        bool stopped = false;
        var w = workers.Start("real", w =>
        {
            asleep.Set();
            stopped = !w.Sleep(600_000);
        });
        // The event is set just before the sleep, so the stop may come shortly before the sleep
        // begins or during it; both must make Sleep return false. Ten minutes of sleep could not
        // run out by themselves within the test.
        asleep.Wait();
        w.Stop();
        Assert.True(stopped);
    }

    [Fact]
    public void A_worker_that_throws_is_logged_and_no_longer_waited_for()
    {
        // The worker writes to the log of the engine that started it, not to the starting thread's.
        var clock = new ManualClock();
        var log = new EngineLog();
        var workers = WorkerClock.For(clock, log);
        workers.Start("broken", w =>
        {
            // The sleep moves the fault out of Start, which runs the worker up to its first sleep,
            // and into Settle, which must still return.
            w.Sleep(10);
            throw new InvalidOperationException("worker fault");
        });
        clock.Advance(1);
        workers.Settle();
        Assert.True(log.Contains(LogLevel.Error, "worker fault"));
    }

    [Fact]
    public void Shutting_the_engine_down_stops_its_workers()
    {
        var passes = new List<int>();
        var w = Ticker(_host.Engine.Workers, 10, passes);
        _host.Engine.Shutdown();
        Assert.True(w.StopRequested);
        int count = passes.Count;
        // One second would bring 100 more passes if the worker were still running.
        _host.Clock.Advance(1);
        _host.Engine.Workers.Settle();
        Assert.Equal(count, passes.Count);
    }

    /// <summary>
    /// A worker that waits for work and then types it, a character every 7 ms: by looking every 10 ms
    /// (<paramref name="idle"/> false) or by sleeping until nudged at the same pace.
    /// </summary>
    private static Worker Typist(WorkerClock clock, bool idle, Func<bool> hasWork, List<int> typed, Action<int> looked) =>
        clock.Start(idle ? "nudged" : "polling", w =>
        {
            int looks = 0;
            while (!hasWork())
            {
                // The number of looks is handed out before the sleep, so the test can tell a
                // worker that keeps waking from one that stays asleep.
                looked(++looks);
                if (!(idle ? w.SleepUntilNudged(10) : w.Sleep(10)))
                    return;
            }
            for (int i = 1; i <= 40; i++)
            {
                lock (typed)
                    typed.Add(i);
                if (!w.Sleep(7))
                    return;
            }
        });

    /// <summary>
    /// In the first row the work arrives at 48 ms, between two looks of the polling worker, which
    /// finds it at 50. The nudged one must also wait until 50: by 112 ms a start at 50 has typed 9
    /// characters, while a start at 48 would have typed 10.
    /// </summary>
    [Theory]
    [InlineData(0.016, 3)]
    [InlineData(0.1, 2)]
    [InlineData(0.253, 5)]
    public void A_worker_sleeping_until_nudged_starts_its_work_when_a_polling_one_would_and_looks_no_more_meanwhile(double frame, int idleFrames)
    {
        var clock = new ManualClock();
        var workers = WorkerClock.For(clock);
        bool work = false;
        var polled = new List<int>();
        var nudgedTyped = new List<int>();
        int pollLooks = 0, nudgedLooks = 0;
        Typist(workers, idle: false, () => work, polled, n => pollLooks = n);
        var nudged = Typist(workers, idle: true, () => work, nudgedTyped, n => nudgedLooks = n);
        for (int i = 0; i < idleFrames; i++)
        {
            clock.Advance(frame);
            workers.Settle();
        }
        // The polling worker has looked once every 10 ms; the other once, before it began to wait.
        Assert.True(pollLooks > idleFrames);
        Assert.Equal(1, nudgedLooks);
        // The work must be there before the nudge, since the woken worker checks for it again and
        // would go back to sleep without it.
        work = true;
        nudged.Nudge();
        // Typing 40 characters takes 39 * 7 = 273 ms, and even the shortest frames add up to 480
        // ms here.
        for (int i = 0; i < 30; i++)
        {
            clock.Advance(frame);
            workers.Settle();
            Assert.Equal(polled.Count, nudgedTyped.Count);
        }
        Assert.Equal(40, nudgedTyped.Count);
        workers.StopAll();
    }

    [Fact]
    public void A_nudge_and_a_stop_both_end_a_real_wait_for_work()
    {
        var workers = WorkerClock.For(new SystemClock());
        var woke = new ManualResetEventSlim();
        var waiting = workers.Start("waiting", w =>
        {
            if (w.SleepUntilNudged(5))
                woke.Set();
        });
        // Nothing makes sure the worker is asleep yet, so a nudge that comes before the wait must
        // be remembered, not lost.
        waiting.Nudge();
        Assert.True(woke.Wait(TimeSpan.FromSeconds(30)));
        bool stopped = false;
        var idle = workers.Start("idle", w => stopped = !w.SleepUntilNudged(600_000));
        idle.Stop();
        Assert.True(stopped);
    }
}
