using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Game.Tests.World;

// Counts its thread's allocations over a few frames: it runs alone, so no other test's work on the
// runtime (a collection, code compiled again) can land in the count.
[Collection(Storage.AllocationCollection.Name)]
public sealed class ExLodTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);
    private readonly ExLodManager _manager;

    public ExLodTests() => _manager = new GameObject("Player").AddComponent<ExLodManager>();

    public void Dispose() => _host.Dispose();

    private static GameObject User(float x, float y = 0, float z = 0)
    {
        var o = GameObject.Create("User", new Vector3(x, y, z));
        o.AddComponent<ExLodUser>();
        return o;
    }

    [Fact]
    public void Objects_are_shown_exactly_while_nearer_than_the_distance_and_shown_again_when_it_comes_back()
    {
        Assert.Same(_manager, ExLodManager.instance);
        Assert.Equal(100f, _manager.maxDist);
        // Kept on through the fade beyond the distance (with room for the eye off the body), and no farther.
        float reach = _manager.maxDist + ExLodManager.FadeWidth;
        var near = User(reach - 0.1f);
        var edge = User(0, reach);
        var far = User(0, 0, -150);
        var high = User(60, MathF.Sqrt(reach * reach - 3600f) + 0.1f);
        _host.RunFrame();

        Assert.Equal(4, _manager.users.Count);
        Assert.Equal((true, false, false, false), (near.activeSelf, edge.activeSelf, far.activeSelf, high.activeSelf));

        _manager.transform.position = new Vector3(0, 0, -100);
        _host.RunFrame();
        Assert.Equal((false, false, true, false), (near.activeSelf, edge.activeSelf, far.activeSelf, high.activeSelf));
    }

    [Fact]
    public void Users_whose_objects_are_gone_are_dropped()
    {
        var users = Enumerable.Range(0, 6).Select(i => User(i * 30)).ToList();
        _host.RunFrame();
        GameObject.Destroy(users[1]);
        GameObject.Destroy(users[5]);
        // Destroyed while hidden: it still leaves the list.
        GameObject.Destroy(users[4]);
        _host.RunFrames(2);

        // The survivors, at 0, 60 and 90, keep their order in the list.
        Assert.Equal([users[0], users[2], users[3]], _manager.users.Select(u => u.gameObject));
        Assert.Equal([true, true, true], _manager.users.Select(u => u.gameObject.activeSelf));
    }

    [Fact]
    public void A_frame_of_thousands_of_users_allocates_nothing()
    {
        for (int i = 0; i < 3000; i++)
            User(i % 60 * 5f, 0, i / 60 * 5f);
        // Warm-up: the first switching of near and far users, and any allocation made only once,
        // must fall outside the measured frames.
        _host.RunFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
