using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// Steady play allocates nothing on the main thread: a walk over new ground, standing while the
/// companion's greeting types, a sword fight with zombies, the pause menu walked by keys. The engine's
/// counter puts any allocation down to a component or phase, so a failure names who allocated.
/// </summary>
// The count is the thread's: the class runs alone, so no other test's work on the runtime lands in it.
[Collection(Storage.AllocationCollection.Name)]
public sealed class SteadyPlayAllocationTests : IslandHost
{
    private SceneManager _island = null!;

    // Rolling hills with grass and trees, so a walk meets new ground, grass cells and trees.
    private static float Hills(int i, int j, int x, int z) =>
        40f + 10f * MathF.Sin((x + 32 * i) * 0.4f) + 8f * MathF.Cos((z + 32 * j) * 0.3f);

    private const float MeadowHeight = 40f;

    private static float Meadow(int i, int j, int x, int z) => MeadowHeight;

    private void Play(bool hush = true, Relief? relief = null)
    {
        MakeIsland(relief ?? Hills);
        _island = Join();
        // No zombie turns up by itself: a new one is made, not garbage, and the fight brings its own.
        _island.player.plot1Killed = PL_First_HappyState.KillsThatStopSpawning;
        if (hush)
            Hush();
    }

    /// <summary>Runs the frames with the counter on and fails naming the allocators.</summary>
    private void AssertNoGarbage(int frames, Action<int>? each = null)
    {
        var counter = new AllocationCounter();
        Host.Engine.Allocations = counter;
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(f);
            Host.RunFrame();
        }
        Host.Engine.Allocations = null;
        Assert.True(counter.Total == 0, $"{counter.Total} B in {frames} frames; {counter.Summary(8)}");
    }

    [Fact]
    public void Walking_over_new_ground_allocates_nothing()
    {
        Play();
        var body = FirstPersonMovement.instance!;
        FirstPersonMovement.MobileInput = new Vector2(0.3f, 1f);
        Host.RunFrames(120);
        var from = body.transform.position;
        AssertNoGarbage(600);
        Assert.True(Vector3.Distance(from, body.transform.position) > 30f, "the body hardly moved");
    }

    [Fact]
    public void Standing_while_the_greeting_types_allocates_nothing()
    {
        Play(hush: false);
        var talk = IngamePlotUI.instance!;
        Host.RunUntil(() => talk.IsPlaying && talk.UIText!.ShownLength > 0, 600, "the greeting to start typing");
        Host.RunFrames(10);
        int typed = talk.UIText!.ShownLength;
        AssertNoGarbage(120);
        Assert.True(talk.UIText.ShownLength > typed + 5, "nothing was typed meanwhile");
    }

    [Fact]
    public void A_sword_fight_allocates_nothing()
    {
        Play(relief: Meadow);
        var body = FirstPersonMovement.instance!;
        body.GetComponent<Tarnwick.Engine.Physics.Rigidbody>()!.Teleport(new Vector3(0, MeadowHeight, 0));
        body.transform.rotation = Quaternion.Identity;
        body.ResyncLook();
        ItemManager.EquippedItem = _island.player.Items!.AddItem(ItemIds.IronSword);
        var zombies = new List<NPCZombie>();
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(i - 1, MeadowHeight, 4 + i);
            zombies.Add(_island.zombies.AddZombieWithFollowed(at, new Vector3(0, 180, 0), 100000f)!.GetComponent<NPCZombie>()!);
        }
        int hits = 0;
        float lowest = 100;
        void Fight(int f)
        {
            lowest = MathF.Min(lowest, _island.player.HP);
            // Bites never end the fight (the health readout still goes down and up); a blow every
            // quarter second at the middle of the view.
            if (_island.player.HP < 60)
                _island.player.HP = 100;
            if (f % 15 == 0 && AttackManager.instance!.Attack(Host.ScreenSize / 2))
                hits++;
        }
        for (int f = 0; f < 120; f++)
        {
            Fight(f);
            Host.RunFrame();
        }
        (hits, lowest) = (0, 100);
        AssertNoGarbage(300, Fight);
        Assert.True(hits > 5, $"only {hits} blows landed");
        Assert.True(lowest < 90, $"the zombies hardly bit: health never went below {lowest}");
        Assert.All(zombies, z => Assert.False(z.IsDestroyed));
    }

    [Fact]
    public void The_pause_menu_walked_by_keys_allocates_nothing()
    {
        Play();
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        Assert.True(Host.Scene.AllObjects().Select(o => o.GetComponent<IslandMenu>()).OfType<IslandMenu>().Single().IsOpen);
        Key[] keys = [Key.Tab, Key.DownArrow, Key.DownArrow, Key.UpArrow, Key.Tab];
        void Keys(int f)
        {
            if (f % 6 == 0)
                Host.Input.KeyDown(keys[f / 6 % keys.Length]);
            else if (f % 6 == 1)
                Host.Input.KeyUp(keys[f / 6 % keys.Length]);
        }
        for (int f = 0; f < 60; f++)
        {
            Keys(f);
            Host.RunFrame();
        }
        AssertNoGarbage(300, Keys);
        Assert.NotNull(Host.Interface.Navigation.Focused);
    }
}
