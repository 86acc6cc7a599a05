/*
 * Checks when routines resume and when they end, by running a headless engine frame by frame. The
 * constructor loads a scene holding one Runner, and the tests start routines on it that note the
 * frame in which they got past their wait. Comparing those marks fixes both the frame and the
 * order.
 */
using System.Collections;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// With frames of 0.1 s, ten frames make a second.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly Runner _runner;

    public RoutineTests()
    {
        _host.Engine.Scenes.Register("Routines", _ => new GameObject("runner").AddComponent<Runner>());
        _host.Load("Routines");
        _runner = _host.FindComponent<Runner>()!;
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public readonly List<string> Marks = [];

        public IEnumerator Mark(string text, object? wait)
        {
            yield return wait;
            Marks.Add($"{text}@{Time.frameCount}");
        }
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void A_routine_waiting_frame_after_frame_allocates_nothing()
    {
        _runner.StartRoutine(EveryFrame());
        // The first frames may allocate while the routine is set up, so they stay out of the
        // measurement.
        _host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Scaled_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        _host.Engine.Time.TimeScale = 0.5f;
        _runner.StartRoutine(_runner.Mark("scaled", new WaitSeconds(1f)));
        _runner.StartRoutine(_runner.Mark("real", new WaitRealSeconds(1f)));
        // The extra 0.05 s keeps the end of the run clear of the exact moment when frame 20 is
        // due.
        _host.RunSeconds(2.05f);
        // 1 real second = 10 frames; 1 scaled second at half speed = 20 frames.
        Assert.Equal(["real@10", "scaled@20"], _runner.Marks);
    }

    [Fact]
    public void Next_frame_until_and_nested_routines()
    {
        bool flag = false;
        _runner.StartRoutine(_runner.Mark("next", null));
        _runner.StartRoutine(_runner.Mark("until", new WaitUntil(() => flag)));
        _runner.StartRoutine(Outer());
        _host.RunFrames(3);
        flag = true;
        _host.RunFrame();
        // The outer routine goes on in the frame its inner one ends, so its single null wait
        // brings it to frame 2. The flag is set after frame 3 and is first seen in frame 4.
        Assert.Equal(["next@1", "inner@1", "outer@2", "until@4"], _runner.Marks);

        IEnumerator Outer()
        {
            yield return _runner.Mark("inner", null);
            yield return null;
            _runner.Marks.Add($"outer@{Time.frameCount}");
        }
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        _runner.StartRoutine(_runner.Mark("never", new WaitSeconds(0.5f)));
        // Switching the object off ends the routine for good; switching it on again does not
        // resume the wait, though it would have run out twice over.
        _runner.gameObject.SetActive(false);
        _host.RunSeconds(1f);
        _runner.gameObject.SetActive(true);
        _host.RunSeconds(1f);
        Assert.Empty(_runner.Marks);
    }
}
