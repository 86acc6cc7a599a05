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
        Assert.Equal(6, passes.Count);
    }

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
        _host.Clock.Advance(1);
        _host.Engine.Workers.Settle();
        Assert.Equal(count, passes.Count);
    }
}
