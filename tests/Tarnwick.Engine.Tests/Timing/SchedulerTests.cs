using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Timing;

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _seen = [];

    public SchedulerTests()
    {
        _host.Engine.Scenes.Register("Watch", _ => new GameObject("watcher").AddComponent<Watcher>(w => w.Seen = _seen));
        _host.Load("Watch");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Watcher : Component
    {
        public List<string> Seen = [];

        protected internal override void OnFrame() => Seen.Add("frame");
    }

    [Fact]
    public void Work_handed_back_runs_in_order_before_the_frames_steps_and_a_failure_stops_none_of_the_rest()
    {
        var scheduler = _host.Engine.Scheduler;
        var worker = _host.Engine.Workers.Start("maker", _ =>
        {
            scheduler.Post(() => _seen.Add("first"));
            scheduler.Post(() => throw new InvalidOperationException("bad change"));
            scheduler.Post(() => _seen.Add("second"));
        });
        worker.Join();
        Assert.Empty(_seen);
        Assert.Equal(3, scheduler.Pending);
        _host.RunFrame();
        Assert.Equal(["first", "second", "frame"], _seen);
        Assert.True(_host.Log.Contains(LogLevel.Error, "maker: work handed back to the main thread failed"));
        Assert.True(_host.Log.Contains(LogLevel.Error, "bad change"));
        Assert.Equal(0, scheduler.Pending);
    }

    [Fact]
    public void Work_for_a_destroyed_owner_is_dropped()
    {
        var watcher = _host.FindComponent<Watcher>()!;
        _host.Engine.Scheduler.Post(() => _seen.Add("late"), watcher);
        _host.Engine.Scheduler.Post(() => _seen.Add("kept"));
        _host.Engine.Scenes.Register("Empty", _ => { });
        _host.Load("Empty");
        _host.RunFrame();
        Assert.Equal(["kept"], _seen);
    }

    [Fact]
    public void Waiting_for_a_worker_runs_what_it_handed_back_and_leaves_the_rest_for_the_frame()
    {
        var scheduler = _host.Engine.Scheduler;
        var other = _host.Engine.Workers.Start("other", _ => scheduler.Post(() => _seen.Add("other")));
        other.Join();
        var bake = _host.Engine.Workers.Start("bake", _ => scheduler.Post(() => _seen.Add("baked")));
        scheduler.WaitFor(bake);
        Assert.Equal(["baked"], _seen);
        _host.RunFrame();
        Assert.Equal(["baked", "other", "frame"], _seen);
    }

#if DEBUG
    [Fact]
    public void Adding_a_component_off_the_main_thread_fails_and_says_where()
    {
        var watcher = _host.FindComponent<Watcher>()!;
        var worker = _host.Engine.Workers.Start("stray", _ => watcher.gameObject.AddComponent<Watcher>());
        worker.Join();
        Assert.True(_host.Log.Contains(LogLevel.Error, "adding a component (Watcher) must run on the engine's main thread, not on 'stray'"));
        Assert.Single(watcher.gameObject.GetComponents<Watcher>());
    }
#endif
}
