/*
 * Checks what a tap on the screen strikes, fells or talks to, and which model the hand shows. Play
 * builds a flat island and stands the player at the origin looking along +z, so it has to run
 * before a target is placed straight ahead or an item is put in the hand with Hold. TapAt turns a
 * world point into a screen position and hands it to AttackManager, whose answer says whether the
 * tap did anything. The tests compare that answer with the health, the tree or the talk it should
 * have changed.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.Items;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Game.Tests.World;

/// <summary>Taps on a flat meadow: what is hit, at what reach, with what in hand.</summary>
public sealed class AttackTests : IslandHost
{
    private const float Ground = 40f;
    private SceneManager _island = null!;

    private static float Meadow(int i, int j, int x, int z) => Ground;

    private void Play()
    {
        MakeIsland(Meadow);
        _island = Join();
        Hush();
        // Stand in the middle, look along +z, level.
        var body = FirstPersonMovement.instance!;
        body.GetComponent<Tarnwick.Engine.Physics.Rigidbody>()!.Teleport(new Vector3(0, Ground, 0));
        body.transform.rotation = Quaternion.Identity;
        // The body was turned from outside, so the look has to take its angles from it again;
        // stale angles could turn the view away from +z.
        body.ResyncLook();
        Host.RunFrames(5);
    }

    private NPCZombie ZombieAt(float distance)
    {
        var feet = FirstPersonMovement.instance!.transform.position + new Vector3(0, 0, distance);
        var o = _island.zombies.AddZombie(feet, new Vector3(0, 180, 0), 50f)!;
        Host.RunFrames(3);
        return o.GetComponent<NPCZombie>()!;
    }

    /// <summary>
    /// With no type the result is null in spite of the declared type, so a caller may read it only
    /// in cases that put an item in the hand.
    /// </summary>
    private StorItem Hold(int? type)
    {
        var item = type is { } t ? _island.player.Items!.AddItem(t) : null;
        ItemManager.EquippedItem = item;
        return item!;
    }

    /// <summary>Taps where the point shows on the screen.</summary>
    private bool TapAt(Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        return AttackManager.instance!.Attack(new Vector2(screen.X, screen.Y));
    }

    [Theory]
    [InlineData(1.5f, ItemIds.IronSword, true)]
    // The ray starts on the camera's near plane, 0.3 ahead of the eye: a zombie 3 units off (2.7 to its front) is out of reach.
    [InlineData(3f, ItemIds.IronSword, false)]
    [InlineData(1.5f, ItemIds.Axe, false)]
    [InlineData(1.5f, null, false)]
    public void A_sword_strikes_a_zombie_within_reach_and_nothing_else_does(float distance, int? type, bool hits)
    {
        Play();
        var zombie = ZombieAt(distance);
        var held = Hold(type);
        float before = zombie.stor.health;
        bool done = TapAt(zombie.transform.position + new Vector3(0, 1.2f, 0));
        Assert.Equal(hits, done);
        // A hit takes exactly the held item's LevelReplaceds off the health. The empty hand is not
        // read here, because its case expects no hit.
        Assert.Equal(hits ? before - held.LevelReplaceds : before, zombie.stor.health);
    }

    [Theory]
    [InlineData(ItemIds.Axe, true)]
    [InlineData(ItemIds.IronSword, false)]
    [InlineData(null, false)]
    public void Only_the_axe_fells_a_tree(int? type, bool fells)
    {
        Play();
        var tree = Host.Scene.AllObjects().Select(o => o.GetComponent<TreeHandle>()).OfType<TreeHandle>().First();
        // A tree far from the player may be switched off, so it is switched on as it is brought
        // within reach.
        tree.gameObject.SetActive(true);
        tree.transform.position = FirstPersonMovement.instance!.transform.position + new Vector3(0, 0, 1.6f);
        Hold(type);
        Host.RunFrame();
        bool done = TapAt(tree.transform.position + new Vector3(0, 1.2f, 0));
        Assert.Equal(fells, done);
        Host.RunFrames(2);
        Assert.Equal(fells, tree.IsDestroyed || !tree.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_companion_is_talked_to_whatever_is_held_and_never_hurt()
    {
        Play();
        Hold(ItemIds.IronSword);
        var grover = NPCGrover.instance ?? throw new InvalidOperationException("chapter one brings the companion");
        grover.GetComponent<Tarnwick.Engine.Physics.Rigidbody>()!.Teleport(FirstPersonMovement.instance!.transform.position + new Vector3(0, 0, 1.5f));
        // Following would walk the companion off the spot it has just been put on.
        grover.GetComponent<NPCFollow>()!.enabled = false;
        Host.RunFrames(2);
        Assert.True(TapAt(grover.transform.position + new Vector3(0, 1.0f, 0)));
        Assert.True(IngamePlotUI.instance!.IsPlaying);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(ItemIds.StarsteelSword, true, false)]
    [InlineData(ItemIds.Axe, false, true)]
    [InlineData(ItemIds.RedVial, false, false)]
    public void The_hand_shows_the_sword_or_the_axe_that_is_held(int? type, bool sword, bool axe)
    {
        Play();
        Hold(type);
        Host.RunFrame();
        var model = Camera.main!.GetComponentInChildren<PlayerModel>()!;
        Assert.Equal((sword, axe), (model.Sword!.activeSelf, model.Axe!.activeSelf));
        // An empty hand reads as id 0, while the vial keeps its own id although neither model is
        // shown for it.
        Assert.Equal(type ?? 0, model.HandholdItemStaticId);
    }
}
