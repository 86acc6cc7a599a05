/*
 * Checks that an AllocationCounter, once set on the engine, charges each frame's allocated bytes
 * to the component type or phase that caused them. Three small components give known loads: one
 * array a frame, nothing at all, and an array made inside a routine. The counter is attached only
 * after a few warm-up frames.
 */
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Core;

public sealed class AllocationCounterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Wasteful : Component
    {
        public object? Last;

        protected internal override void OnFrame() => Last = new byte[1000];
    }

    private sealed class Quiet : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    private sealed class RoutineWaste : Component
    {
        protected internal override void OnFirstFrame() => StartRoutine(Loop());

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                _ = new int[100];
                yield return null;
            }
        }
    }

    [Fact]
    public void Each_frame_s_allocations_are_put_down_to_the_component_or_phase_that_made_them()
    {
        new GameObject("a").AddComponent<Wasteful>();
        new GameObject("b").AddComponent<Quiet>();
        new GameObject("c").AddComponent<RoutineWaste>();
        _host.RunFrames(3); // first frames start components and grow lists
        var counter = new AllocationCounter();
        _host.Engine.Allocations = counter;
        _host.RunFrames(10);

        Assert.Equal(10, counter.Frames);
        // The totals cover ten frames. A 1000-byte array takes slightly more with its header,
        // hence the range.
        Assert.InRange(counter.Of<Wasteful>() / 10, 1000, 1100);
        Assert.Equal(0, counter.Of<Quiet>());
        // A routine's 400-byte array is charged to "routines", not to the component that started
        // it.
        Assert.InRange(counter.ByName()["routines"] / 10, 400, 600);
        // The biggest allocator is named first, and its figure of a thousand and some bytes begins
        // with 10.
        Assert.StartsWith("allocations a frame: Wasteful 10", counter.Summary());

        counter.Clear();
        _host.Engine.Allocations = null;
        // Detached, the counter must stay at zero while frames go on.
        _host.RunFrames(2);
        Assert.Equal(0, counter.Frames);
        Assert.Equal(0, counter.Total);
    }
}
