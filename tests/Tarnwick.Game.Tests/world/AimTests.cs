using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.Items;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.World;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;
using Camera = Tarnwick.Engine.Rendering.Camera;

namespace Tarnwick.Game.Tests.World;

/// <summary>
/// What the middle of the view points at on a flat meadow, with the player looking along +z: each kind
/// of thing near and far, with the right item and without, and behind a tree's trunk.
/// </summary>
public sealed class AimTests : IslandHost
{
    private const float Ground = 40f;
    private SceneManager _island = null!;

    private static float Meadow(int i, int j, int x, int z) => Ground;

    private FirstPersonMovement Play()
    {
        MakeIsland(Meadow);
        _island = Join();
        Hush();
        var body = FirstPersonMovement.instance!;
        body.GetComponent<Rigidbody>()!.Teleport(new Vector3(0, Ground, 0));
        body.transform.rotation = Quaternion.Identity;
        body.ResyncLook();
        // Nothing else in the way: the companion is put where a case wants it, or far off, and no tree grows near.
        Keep(NPCGrover.instance!.gameObject, new Vector3(40, Ground, 40));
        ClearTreesAround(body.transform.position);
        Host.RunFrames(5);
        return body;
    }

    private static Vector3 Feet => FirstPersonMovement.instance!.transform.position;

    /// <summary>Holds a figure still at a world point: no walking after the player.</summary>
    private static void Keep(GameObject figure, Vector3 at)
    {
        if (figure.GetComponent<NPCFollow>() is { } follow)
            follow.enabled = false;
        figure.GetComponent<Rigidbody>()!.Teleport(at);
    }

    private GameObject Place(AimKind kind, float distance)
    {
        var at = Feet + new Vector3(0, 0, distance);
        switch (kind)
        {
            case AimKind.Tree:
                var tree = Host.Scene.AllObjects().Select(o => o.GetComponent<TreeHandle>()).OfType<TreeHandle>().First(t => !t.IsDestroyed);
                tree.gameObject.SetActive(true);
                // Trees stand one unit into the ground.
                tree.transform.position = at - Vector3.UnitY;
                return tree.gameObject;
            case AimKind.Zombie:
                return _island.zombies.AddZombie(at, new Vector3(0, 180, 0), 50f)!;
            case AimKind.Companion:
                var grover = NPCGrover.instance!.gameObject;
                Keep(grover, at);
                return grover;
            case AimKind.StoryFigure:
                var lost = _island.RealEndEntityTemplates[(int)StorSaveableEntity.EntityType.Zombie].Instantiate(at, Quaternion.Identity);
                lost.GetComponent<RealEndEntity>()!.stor = new StorSaveableEntity { position = at, eulerAngle = new Vector3(0, 180, 0) };
                return lost;
            case AimKind.GodBox:
                // The box stands fixed on the peak: the player goes to it instead.
                var box = GodBox.instance!.gameObject;
                var p = box.transform.position;
                ClearTreesAround(p);
                FirstPersonMovement.instance!.GetComponent<Rigidbody>()!.Teleport(new Vector3(p.X, Ground, p.Z - distance));
                return box;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Trees grow where they fall on the meadow: none may stand between the eye and the target.</summary>
    private void ClearTreesAround(Vector3 p)
    {
        foreach (var t in Host.Scene.AllObjects().Select(o => o.GetComponent<TreeHandle>()).OfType<TreeHandle>())
        {
            if (Vector3.Distance(t.transform.position, p) < 12f)
                GameObject.Destroy(t.gameObject);
        }
    }

    private static void Hold(int? type) =>
        ItemManager.EquippedItem = type is { } t ? SceneManager.instance!.player.Items!.AddItem(t) : null;

    /// <summary>The view's middle, as the crosshair asks for it.</summary>
    private static Aim Centre() => AttackManager.AimAt(Camera.main!.pixelRect.center);

    /// <summary>
    /// Along the line from the eye to a point <paramref name="up"/> over the target's foot: the companion
    /// and the box are below the eye, met by looking a little down.
    /// </summary>
    private static Aim Towards(GameObject target, float up)
    {
        var eye = Camera.main!.transform.position;
        var to = target.transform.position + new Vector3(0, up, 0) - eye;
        var ray = new Ray(eye, Vector3.Normalize(to));
        return WorldAim.Along(ray, eye, ItemManager.EquippedItem, FirstPersonMovement.instance!.gameObject);
    }

    public static TheoryData<AimKind, float, int?, AimKind, bool> Cases => new()
    {
        // kind placed, distance of its middle, held item, what a click would act on, within reach
        { AimKind.Tree, 3.2f, ItemIds.Axe, AimKind.Tree, true },
        { AimKind.Tree, 5f, ItemIds.Axe, AimKind.Tree, false },
        { AimKind.Tree, 3.2f, ItemIds.IronSword, AimKind.None, false },
        { AimKind.Tree, 3.2f, null, AimKind.None, false },
        { AimKind.Zombie, 2.3f, ItemIds.IronSword, AimKind.Zombie, true },
        { AimKind.Zombie, 2.3f, ItemIds.StarsteelSword, AimKind.Zombie, true },
        { AimKind.Zombie, 3.4f, ItemIds.IronSword, AimKind.Zombie, false },
        { AimKind.Zombie, 2.3f, ItemIds.Axe, AimKind.None, false },
        { AimKind.Zombie, 2.3f, null, AimKind.None, false },
        { AimKind.Companion, 3.2f, ItemIds.IronSword, AimKind.Companion, true },
        { AimKind.Companion, 5f, null, AimKind.Companion, false },
        { AimKind.StoryFigure, 3.2f, null, AimKind.StoryFigure, true },
        { AimKind.StoryFigure, 5f, ItemIds.Axe, AimKind.StoryFigure, false },
        { AimKind.GodBox, 4f, null, AimKind.GodBox, true },
        { AimKind.GodBox, 6f, ItemIds.IronSword, AimKind.GodBox, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_names_what_a_click_would_act_on_and_whether_it_is_in_reach(AimKind placed, float distance, int? held, AimKind kind, bool inReach)
    {
        Play();
        var target = Place(placed, distance);
        Hold(held);
        Host.RunFrames(3);
        var aim = Towards(target, placed == AimKind.Tree ? GameSceneBuilder.EyeHeight + 1f : 1f);
        Assert.True(kind == aim.Kind && inReach == aim.InReach, $"met {aim.Target?.name} ({aim.Kind}) at {aim.Distance}; feet {Feet}, target {target.transform.position}");
        if (kind != AimKind.None)
            Assert.True(Within(aim.Target!.transform, target.transform), $"the aim met {aim.Target.name}, not {target.name}");
    }

    [Theory]
    [InlineData(ItemIds.IronSword, AimKind.None)]
    [InlineData(ItemIds.Axe, AimKind.Tree)]
    public void A_trunk_in_front_hides_the_zombie_behind_it(int held, AimKind kind)
    {
        Play();
        var zombie = Place(AimKind.Zombie, 2.3f).GetComponent<NPCZombie>()!;
        Place(AimKind.Tree, 1.2f);
        Hold(held);
        Host.RunFrames(3);
        Assert.Equal(kind, Towards(zombie.gameObject, 1.2f).Kind);
        float health = zombie.stor.health;
        var zombieOnScreen = Camera.main!.WorldToScreenPoint(zombie.transform.position + new Vector3(0, 1.2f, 0));
        AttackManager.instance!.Attack(new Vector2(zombieOnScreen.X, zombieOnScreen.Y));
        Assert.Equal(health, zombie.stor.health);
    }

    [Theory]
    [InlineData(ItemIds.IronSword, 0.45f, AimKind.Zombie)]
    [InlineData(ItemIds.IronSword, 1.2f, AimKind.None)]
    [InlineData(ItemIds.Axe, 0.45f, AimKind.None)]
    public void A_sword_meets_a_zombie_the_line_of_sight_just_slips_past(int held, float aside, AimKind kind)
    {
        Play();
        var zombie = Place(AimKind.Zombie, 2.0f);
        Hold(held);
        Host.RunFrames(3);
        // Aimed at a point beside the zombie's chest, as past a hunched head between raised arms.
        var eye = Camera.main!.transform.position;
        var beside = zombie.transform.position + new Vector3(aside, 1.2f, 0);
        var aim = WorldAim.Along(new Ray(eye, Vector3.Normalize(beside - eye)), eye, ItemManager.EquippedItem, FirstPersonMovement.instance!.gameObject);
        Assert.True(kind == aim.Kind && (kind == AimKind.None || aim.InReach), $"met {aim.Target?.name} ({aim.Kind}) at {aim.Distance}");
    }

    [Theory]
    [InlineData(AimKind.Tree, 117, 3.2f, "axe")]
    [InlineData(AimKind.Zombie, 113, 2.0f, "blade")]
    [InlineData(AimKind.Companion, 0, 3f, "hand")]
    [InlineData(AimKind.GodBox, 0, 4f, "hand")]
    public void The_ring_shows_what_a_click_will_do_by_its_mark_as_well_as_its_colour(AimKind kind, int held, float distance, string mark)
    {
        var body = Play();
        var target = Place(kind, distance);
        if (held != 0)
            Hold(held);
        Host.Engine.Service<PointerCapture>().Capture();
        Host.RunFrames(3);
        // The middle of the view on the thing's middle (the box stands low, the companion's head is at the eye).
        Camera.main!.transform.LookAt(target.transform.position + new Vector3(0, kind == AimKind.Tree ? 2f : 1.1f, 0));
        body.ResyncLook();
        Host.RunFrames(2);
        var crosshair = Host.Scene.AllObjects().Select(o => o.GetComponent<Crosshair>()).OfType<Crosshair>().Single();
        Assert.True(crosshair.Current.Kind == kind && crosshair.Current.InReach, $"aimed at {crosshair.Current.Target?.name} ({crosshair.Current.Kind}) at {crosshair.Current.Distance}");
        var expected = mark switch
        {
            "axe" => crosshair.AxeRing,
            "blade" => crosshair.BladeRing,
            _ => crosshair.HandRing,
        };
        Assert.NotNull(expected);
        Assert.Same(expected, crosshair.Mark!.sprite);
        // Three marks, three different pictures.
        Assert.Equal(3, new[] { crosshair.AxeRing, crosshair.BladeRing, crosshair.HandRing }.Distinct().Count());
    }

    [Fact]
    public void The_crosshair_opens_and_the_tree_lights_up_in_reach_and_a_far_click_says_so()
    {
        var body = Play().GetComponent<Rigidbody>()!;
        var tree = Place(AimKind.Tree, 3.2f);
        Hold(ItemIds.Axe);
        Host.RunFrames(3);
        var crosshair = Host.Scene.AllObjects().Select(o => o.GetComponent<Crosshair>()).OfType<Crosshair>().Single();
        // Only a held mouse shows it.
        Assert.False(crosshair.Mark!.gameObject.activeSelf);
        Host.Engine.Service<PointerCapture>().Capture();
        Host.RunFrames(2);
        Assert.True(crosshair.Mark.gameObject.activeSelf);
        Assert.Same(crosshair.AxeRing, crosshair.Mark.sprite);
        var drawn = tree.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(drawn.material.unlit, "the tree in reach is lit up");

        // Two steps back: the cross again, the tree drawn as it was, and a click only says it is too far.
        body.Teleport(Feet - new Vector3(0, 0, 2f));
        Host.RunFrames(3);
        Assert.Same(crosshair.Cross, crosshair.Mark.sprite);
        Assert.False(drawn.material.unlit);
        Assert.False(AttackManager.instance!.Attack(Camera.main!.pixelRect.center));
        Assert.Contains(Translate("AIM_TOO_FAR"), GameMessage.instance!.uitext!.text);
        Assert.False(tree.IsDestroyed);
    }

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }

    private static string Translate(string key) => lstr.Translate(key);
}
