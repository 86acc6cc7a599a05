/*
 * Checks the order in which the engine calls a component's steps: Probe components write each call
 * into the shared Trace list, which is compared with the expected order. Scenes are registered as
 * builder functions and loaded, then frames are run by hand on a headless host. Trace is static,
 * so the constructor empties it; xUnit makes a new instance for each test and runs the tests of
 * one class one after another.
 */
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Scenes;

public sealed class StepOrderTests : IDisposable
{
    private static readonly List<string> Trace = [];
    private readonly HeadlessHost _host;

    public StepOrderTests()
    {
        Trace.Clear();
        // One frame of 0.02 s gives exactly one fixed step per frame.
        _host = new HeadlessHost(frameSeconds: 0.02f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Records every step it receives, and can spawn or destroy others from its frame step.</summary>
    private sealed class Probe : Component
    {
        public string Id = "";
        public Action<Probe>? OnFrameAction;

        protected internal override void OnCreate() => Trace.Add($"{Id}.create");
        protected internal override void OnFirstFrame() => Trace.Add($"{Id}.first");
        protected internal override void OnFixedStep() => Trace.Add($"{Id}.fixed");

        protected internal override void OnFrame()
        {
            Trace.Add($"{Id}.frame");
            // The action is cleared before it runs, so it happens in one frame only, even if it
            // throws.
            var act = OnFrameAction;
            OnFrameAction = null;
            act?.Invoke(this);
        }

        protected internal override void OnInterface() => Trace.Add($"{Id}.gui");
        protected internal override void OnFocus(bool hasFocus) => Trace.Add($"{Id}.focus:{hasFocus}");
        protected internal override void OnDestroyed() => Trace.Add($"{Id}.destroyed");

        public void Later(float seconds) => StartRoutine(Wait(seconds));

        private System.Collections.IEnumerator Wait(float seconds)
        {
            // Started in the first frame's OnFrame, a wait of 0.01 s is over by the second frame
            // of 0.02 s. The routine then resumes after the frame steps and before the interface
            // step.
            yield return new WaitSeconds(seconds);
            Trace.Add($"{Id}.routine");
            yield return WaitEndOfFrame.Instance;
            Trace.Add($"{Id}.endofframe");
        }
    }

    /// <summary>
    /// The id is set in the setup callback, which runs before OnCreate; set any later, the first
    /// entry would lack its name.
    /// </summary>
    private static Probe Spawn(string id, Action<Probe>? onFrame = null) =>
        new GameObject(id).AddComponent<Probe>(p =>
        {
            p.Id = id;
            p.OnFrameAction = onFrame;
        });

    /// <summary>
    /// Each expected trace has three parts split by "|": the load, the first frame and the second.
    /// The actions run inside the scene builder, not when this data is made.
    /// </summary>
    public static TheoryData<string, Action, string[]> Cases => new()
    {
        {
            "plain frame",
            () => Spawn("a"),
            ["a.create", "|", "a.first", "a.fixed", "a.frame", "a.gui", "|", "a.fixed", "a.frame", "a.gui"]
        },
        {
            "spawned mid-frame starts next frame",
            () => Spawn("a", _ => Spawn("b")),
            ["a.create", "|", "a.first", "a.fixed", "a.frame", "b.create", "a.gui", "|", "b.first", "a.fixed", "b.fixed", "a.frame", "b.frame", "a.gui", "b.gui"]
        },
        {
            "destroyed mid-frame goes at frame end",
            () =>
            {
                // b is spawned before a, so its steps come first. It still gets its interface step
                // in the frame that destroys it.
                var b = Spawn("b");
                Spawn("a", _ => GameObject.Destroy(b.gameObject));
            },
            ["b.create", "a.create", "|", "b.first", "a.first", "b.fixed", "a.fixed", "b.frame", "a.frame", "b.gui", "a.gui", "b.destroyed", "|", "a.fixed", "a.frame", "a.gui"]
        },
        {
            "spawned and destroyed in one frame never steps",
            () => Spawn("a", _ => GameObject.Destroy(Spawn("b").gameObject)),
            ["a.create", "|", "a.first", "a.fixed", "a.frame", "b.create", "a.gui", "b.destroyed", "|", "a.fixed", "a.frame", "a.gui"]
        },
        {
            "routine after scaled seconds, then end of frame",
            () => Spawn("a", p => p.Later(0.01f)),
            ["a.create", "|", "a.first", "a.fixed", "a.frame", "a.gui", "|", "a.fixed", "a.frame", "a.routine", "a.gui", "a.endofframe"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_run_in_order(string name, Action build, string[] expected)
    {
        _host.Engine.Scenes.Register("StepOrder:" + name, _ => build());
        // Load runs the builder at once, so the create entries land before the first "|".
        _host.Load("StepOrder:" + name);
        Trace.Add("|");
        _host.RunFrame();
        Trace.Add("|");
        _host.RunFrame();
        Assert.Equal(expected, Trace);
    }

    [Fact]
    public void Inactive_object_creates_its_components_when_first_shown()
    {
        _host.Engine.Scenes.Register("Inactive", _ =>
        {
            var o = new GameObject("hidden");
            // Must come before AddComponent, or the probe would be created on an active object and
            // OnCreate would run at once.
            o.SetActive(false);
            o.AddComponent<Probe>(p => p.Id = "h");
        });
        _host.Load("Inactive");
        _host.RunFrame();
        Assert.Empty(Trace);
        _host.Find("hidden")!.SetActive(true);
        _host.RunFrame();
        Assert.Equal(["h.create", "h.first", "h.fixed", "h.frame", "h.gui"], Trace);
    }

    [Fact]
    public void Focus_reaches_every_created_component_and_scene_change_destroys_the_old_scene()
    {
        _host.Engine.Scenes.Register("One", _ => Spawn("a"));
        _host.Engine.Scenes.Register("Two", _ => Spawn("b"));
        _host.Load("One");
        _host.RunFrame();
        _host.Focus(false);
        // Unlike the host's Load, this only asks for the change: the old scene runs one more whole
        // frame, then a is destroyed and b created at its end. That is why b.first is missing from
        // the trace.
        SceneLoader.LoadScene("Two");
        Assert.Equal("One", _host.Scene.Name);
        _host.RunFrame();
        Assert.Equal("Two", _host.Scene.Name);
        Assert.Equal(["a.create", "a.first", "a.fixed", "a.frame", "a.gui", "a.focus:False", "a.fixed", "a.frame", "a.gui", "a.destroyed", "b.create"], Trace);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        _host.Engine.Scenes.Register("Failing", _ =>
        {
            // a is spawned first, so its frame step throws before b's turn; b.frame in the trace
            // shows that the loop went on.
            Spawn("a", _ => throw new InvalidOperationException("boom"));
            Spawn("b");
        });
        _host.Load("Failing");
        _host.RunFrame();
        Assert.Contains("b.frame", Trace);
        Assert.True(_host.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_stall_drops_its_fixed_step_backlog()
    {
        _host.Engine.Scenes.Register("Stall", _ => Spawn("a"));
        _host.Load("Stall");
        // At one fixed step for 0.02 s, 5 s would call for 250 steps; at most 13 may run.
        _host.FrameSeconds = 5f;
        _host.RunFrame();
        Assert.InRange(Trace.Count(t => t == "a.fixed"), 1, 13);
    }
}
