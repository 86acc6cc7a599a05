/*
 * Tests zombies from their saved records to their bites: the manager's list and file, the chase,
 * wind-up, knock-back and death, the walking of NPCFollow, and the health bar. All classes build
 * on CreatureScene, where the player stands at the origin and Spawn puts a floating zombie along
 * +X. Time passes only when the host runs frames, so a test sets a state, runs a chosen time and
 * reads the result. A blow changes the record at once, while its death and movement follow in
 * later frames. Damage is 100 minus the player's health, so a test that sets the health itself
 * must keep that in mind.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.Tests.Storage;
using Tarnwick.Game.World;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Creatures;

public class ZombieManagerTests : CreatureScene
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawning_makes_a_record_and_a_zombie_hooked_to_it(bool withFollowed)
    {
        Transform? told = null;
        int calls = 0;
        // Counts its calls as well as keeping the transform, so a second call for the same zombie
        // would show.
        Action<Transform> callback = t =>
        {
            told = t;
            calls++;
        };
        var pos = new Vector3s(4, 5, 6);
        var euler = new Vector3s(0, 90, 0);
        var obj = withFollowed
            ? Zombies.AddZombieWithFollowed(pos, euler, 75.5f, callback)
            : Zombies.AddZombie(pos, euler, 75.5f, callback);

        var stor = Assert.Single(Zombies.zombies);
        Assert.Equal(1, Zombies.Count);
        // One maximum is given and health starts full, so 75.5 appears twice.
        Assert.Equal((pos, euler, 75.5f, 75.5f, withFollowed), (stor.position, stor.eulerAngle, stor.health, stor.maxHealth, stor.didZombieFollowPlayer));
        var zombie = obj!.GetComponent<NPCZombie>()!;
        // The zombie works on the very record in the list, so what happens to it is what a save
        // will write.
        Assert.Same(stor, zombie.stor);
        Assert.Same(Zombies, zombie.mgr);
        Assert.Equal(new Vector3(4, 5, 6), obj.transform.position);
        Assert.Equal(90f, obj.transform.eulerAngles.Y, 3);
        Assert.Equal(1, calls);
        Assert.Same(obj.transform, told);
        // Only a zombie spawned as a chaser enters the static registry, which CreatureScene
        // empties before and after each test.
        Assert.Equal(withFollowed, ZombieHelperEx.objs.Contains(obj));
    }

    [Fact]
    public void Loading_places_one_zombie_for_each_record_in_order()
    {
        var a = new StorZombie { position = new Vector3s(1, 2, 3), health = 5, maxHealth = 6 };
        var b = new StorZombie { position = new Vector3s(-7, 8, 9), eulerAngle = new Vector3s(0, 45, 0), health = 10, maxHealth = 11, didZombieFollowPlayer = true };
        // The records are put straight into the list, as if read from a file, with no zombie in
        // the scene yet.
        Zombies.zombies.AddRange([a, b]);
        Zombies.LoadAllZombiesToScene();
        var placed = Alive<NPCZombie>().Select(o => o.GetComponent<NPCZombie>()!).ToArray();
        Assert.Equal([a, b], placed.Select(z => z.stor));
        Assert.Equal(new Vector3(-7, 8, 9), placed[1].transform.position);
        // Placing zombies must not add records again, or the list would double with each load.
        Assert.Equal(2, Zombies.Count);
    }

    [Fact]
    public void Deleting_goes_by_identity_and_ignores_strangers()
    {
        // Both records hold the same values, so only identity can tell them apart.
        var kept = new StorZombie { health = 3 };
        var gone = new StorZombie { health = 3 };
        Zombies.zombies.AddRange([kept, gone]);
        // An equal record that is not in the list removes nothing.
        Zombies.DeleteZombie(new StorZombie { health = 3 });
        Assert.Equal(2, Zombies.Count);
        Zombies.DeleteZombie(gone);
        // Deleting twice is harmless: the second call must not take the look-alike instead.
        Zombies.DeleteZombie(gone);
        Assert.Same(kept, Assert.Single(Zombies.zombies));
    }

    [Fact]
    public void The_list_comes_back_from_its_file_and_a_missing_or_broken_file_gives_an_empty_one()
    {
        var island = new StoragedScene("Zombies", 1, t => t.Init(RecordFixtures.SmallChunks()));
        // Nothing has been saved yet, so this is the case of the missing file.
        Assert.Equal(0, ZombieManager.Open(island).Count);

        var saved = new ZombieManager { inited = true };
        // The numbers differ from field to field, so two fields swapped in writing or reading
        // would be noticed.
        saved.zombies.Add(new StorZombie { position = new Vector3s(1, 2, 3), eulerAngle = new Vector3s(4, 5, 6), didZombieFollowPlayer = true, health = 37.5f, maxHealth = 120 });
        saved.zombies.Add(new StorZombie { position = new Vector3s(-7, 8.5f, 9), eulerAngle = new Vector3s(10, 11, 12), didZombieFollowPlayer = false, health = 13, maxHealth = 14 });
        saved.Save(island);
        // A fresh scene on the same directory, so the records can only come from the file.
        var read = ZombieManager.Open(new StoragedScene(island.DirToSave));
        Assert.True(read.inited);
        Assert.Equal(
            saved.zombies.Select(z => (z.position, z.eulerAngle, z.didZombieFollowPlayer, z.health, z.maxHealth)),
            read.zombies.Select(z => (z.position, z.eulerAngle, z.didZombieFollowPlayer, z.health, z.maxHealth)));

        // Three bytes are no valid list; opening gives an empty one instead of an exception.
        File.WriteAllBytes(Path.Combine(island.DirToSave, ZombieManager.FileName), [1, 2, 3]);
        Assert.Equal(0, ZombieManager.Open(island).Count);
    }

    [Fact]
    public void Clearing_the_registry_destroys_what_is_left_and_empties_it()
    {
        // Both chase, because waiting zombies are not registered.
        var first = Spawn(10, chasing: true).gameObject;
        var second = Spawn(12, chasing: true).gameObject;
        // The first is destroyed beforehand, so clearing is also tried after one of the registered
        // zombies has gone.
        GameObject.Destroy(first);
        Host.RunFrame();
        ZombieHelperEx.ClearAll();
        Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Empty(ZombieHelperEx.objs);
        Assert.Empty(Alive<NPCZombie>());
    }
}

public class NPCZombieTests : CreatureScene
{
    /// <summary>
    /// The wind-up takes about half a second and biting costs ten points a second: 1.5 seconds give
    /// (1.5 - 0.5) x 10 = 10, and one second gives 5. At 0.45 seconds it is still rearing back.
    /// </summary>
    [Theory]
    // chasing, distance from the player, seconds, health points lost
    [InlineData(false, 1.0f, 1.5f, 0f)]   // a waiting zombie next to the player is harmless
    [InlineData(true, 1.0f, 0.45f, 0f)]   // it rears back first…
    [InlineData(true, 1.0f, 1.5f, 10f)]   // …then ten points a second of contact
    [InlineData(true, 1.49f, 1f, 5f)]
    [InlineData(true, 1.5f, 1.5f, 0f)]    // reach is strictly closer than 1.5
    [InlineData(true, 3f, 1.5f, 0f)]
    public void AChasingZombieInReachRearsBackThenDrainsHealthEachSecond(bool chasing, float distance, float seconds, float lost)
    {
        var zombie = Spawn(distance, chasing);
        // Held where it stands, so the distance is the one in the table however the bodies move.
        zombie.GetComponent<NPCFollow>()!.IdealSpeed = 0f;
        Host.RunSeconds(seconds);
        // Within a frame's bite of the figure: the frame on which the wind-up ends may bite or not.
        Assert.InRange(Damage, lost - 0.2f, lost + 0.2f);
        var anim = zombie.GetComponent<Animator>()!;
        // Uses the same strict limit as the table, so 1.5 counts as out of reach.
        bool inReach = chasing && distance < 1.5f;
        // The first match wins: health lost means attacking, in reach without loss means winding
        // up. A chaser out of reach keeps the walking state although its speed is zero here.
        var (state, motion) = lost > 0 ? (NPCZombie.Attacking, FigureMotion.Attack)
            : inReach ? (NPCZombie.WindingUp, FigureMotion.WindUp)
            : chasing ? (NPCFollow.Walking, FigureMotion.Walk)
            : (NPCFollow.Standing, FigureMotion.Stand);
        Assert.Equal(state, anim.GetInteger("animation"));
        Assert.Equal(motion, anim.CurrentMotion);
    }

    [Fact]
    public void One_hit_makes_a_waiting_zombie_chase_and_it_comes_back_to_bite()
    {
        var zombie = Spawn(1.0f);
        // Long enough for a chaser to finish rearing back, yet a waiting zombie does nothing.
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Damage);
        zombie.Attack(20);
        Assert.True(zombie.stor.didZombieFollowPlayer);
        // 120 - 20 = 100, read with no frame in between: the blow changes record, chase flag and
        // bar at once.
        Assert.Equal(100f, zombie.stor.health);
        Assert.Equal("100/120", Bar.uitext!.text);
        // Time for the knock-back, the way back and a new wind-up, with more than half a second of
        // biting left over.
        Host.RunSeconds(2.5f);
        Assert.True(Damage > 5f, $"lost only {Damage}");
        Assert.Same(Island.transform, zombie.follow!.Followed);
    }

    [Fact]
    public void A_blow_flashes_it_knocks_it_back_a_step_and_is_heard()
    {
        var zombie = Spawn(1.2f, chasing: true);
        // With no speed of its own it cannot walk back, so the distance measured below is the
        // knock-back alone.
        zombie.GetComponent<NPCFollow>()!.IdealSpeed = 0f;
        Host.RunSeconds(0.3f);
        float before = zombie.transform.position.X;
        // Emptied just before the blow, so a hit sound found afterwards belongs to this blow.
        Host.Engine.Service<AudioSystem>().History.Clear();
        zombie.Attack(5);
        Host.RunFrame();
        Assert.True(zombie.GetComponent<Tint>()!.Flashing);
        Assert.Contains(Host.Engine.Service<AudioSystem>().History, r => r.Clip == zombie.HitSound);
        Host.RunSeconds(0.4f);
        // The player is at the origin and the zombie on +X, so a positive change means away from
        // the player. From 1.2 even the least step of 0.3 reaches the limit of 1.5.
        Assert.InRange(zombie.transform.position.X - before, 0.3f, 0.8f);
        Assert.False(zombie.GetComponent<Tint>()!.Flashing);
        // Out of its reach now: the wind-up starts over when it comes back.
        Assert.Equal(0f, zombie.WindUp);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_blow_knocks_it_back_the_same_step_at_any_frame_rate(int framesPerSecond)
    {
        // Set before the zombie is spawned, so its whole life runs at this frame length.
        Host.FrameSeconds = 1f / framesPerSecond;
        var zombie = Spawn(1.2f, chasing: true);
        zombie.GetComponent<NPCFollow>()!.IdealSpeed = 0f;
        Host.RunSeconds(0.3f);
        var before = zombie.transform.position;
        zombie.Attack(5);
        Host.RunSeconds(0.6f);
        var moved = zombie.transform.position - before;
        // Only the horizontal length counts, within five centimetres of KnockBack; a step that
        // depended on the number of frames would differ between 30 and 144.
        Assert.Equal(zombie.KnockBack, new Vector2(moved.X, moved.Z).Length(), 0.05f);
    }

    /// <summary>
    /// The two distances lie half a metre either side of 100.
    /// </summary>
    [Theory]
    [InlineData(100.5f, true)]
    [InlineData(99.5f, false)]
    public void A_zombie_left_far_behind_is_dropped_without_a_death(float distance, bool dropped)
    {
        var zombie = Spawn(distance, chasing: true);
        Host.RunFrames(2);
        Assert.Equal(dropped, zombie.gameObject.IsDestroyed);
        Assert.Equal(dropped ? 0 : 1, Zombies.Count);
        // Dropping removes the object and its record but is not reported to the chapter as a
        // death.
        Assert.Equal(0, Chapter.Deaths);
    }

    [Fact]
    public void At_exactly_zero_it_dies_once_falls_and_is_gone_a_second_later()
    {
        var zombie = Spawn(5f, chasing: true, maxHealth: 50f);
        Host.RunFrames(2);
        zombie.Attack(30);
        // 50 - 30 - 20 = 0: health of exactly zero is already death. Both blows land before a
        // frame runs, and still only one death may be counted.
        zombie.Attack(20);
        Assert.Equal(0f, zombie.stor.health);
        // The death itself is carried out in the next frame, not inside Attack.
        Host.RunFrame();
        Assert.Equal(1, Chapter.Deaths);
        Assert.Equal(0, Zombies.Count); // a save now would not keep it
        // Without its follower the body no longer walks after the player while it falls.
        Assert.Null(zombie.GetComponent<NPCFollow>());

        Host.RunSeconds(0.5f);
        zombie.Attack(10); // hit again in its last second: the bar moves, nothing else happens
        // The blow takes health below zero, but the bar shows 0.
        Assert.Equal("0/50", Bar.uitext!.text);
        Host.RunSeconds(0.4f);
        // 0.9 seconds after the death frame it is still there; the next 0.15 takes it past one
        // second.
        Assert.False(zombie.gameObject.IsDestroyed);
        Assert.Equal(NPCZombie.Dying, zombie.GetComponent<Animator>()!.GetInteger("animation"));
        Assert.Equal(FigureMotion.Die, zombie.GetComponent<Animator>()!.CurrentMotion);
        Host.RunSeconds(0.15f);
        Assert.True(zombie.gameObject.IsDestroyed);
        Assert.Equal(1, Chapter.Deaths);
        Assert.Equal(0f, Damage);
    }
}

/// <summary>When zombies hold off: while a dialog holds the controls, and while the player lies fallen.</summary>
public class ZombieRestraintTests : CreatureScene
{
    /// <summary>
    /// CreatureScene makes no MobileControl, so one is added here before each test.
    /// </summary>
    public ZombieRestraintTests() => new GameObject("Controls").AddComponent<MobileControl>();

    /// <summary>
    /// A chaser one metre away that cannot walk: always within the reach of 1.5, so its bites
    /// depend on time alone.
    /// </summary>
    private NPCZombie Biter()
    {
        var zombie = Spawn(1.0f, chasing: true);
        zombie.GetComponent<NPCFollow>()!.IdealSpeed = 0f;
        return zombie;
    }

    [Fact]
    public void While_a_remark_holds_the_controls_it_waits_and_rears_back_anew_afterwards()
    {
        var zombie = Biter();
        // Stops in the middle of the half-second wind-up, so there is progress to lose.
        Host.RunSeconds(0.3f);
        // Typed at 100 ms a letter and held a second after: shown for well over two seconds.
        new global::Dialog("a long remark").ShowAsIngamePlot();
        Host.RunSeconds(2f);
        Assert.False(CanControl.CurrentCanControl);
        Assert.Equal(0f, Damage);
        // Waiting drops the wind-up to zero and does not merely pause it; the target is let go as
        // well.
        Assert.Equal((0f, NPCFollow.Standing), (zombie.WindUp, zombie.GetComponent<Animator>()!.GetInteger("animation")));
        Assert.Null(zombie.follow!.Followed);

        FinishSpeaking();
        // Shorter than a full wind-up. Had the 0.3 seconds from before the remark been kept, it
        // would already be biting.
        Host.RunSeconds(0.4f);
        Assert.True(CanControl.CurrentCanControl);
        Assert.Equal(0f, Damage);
        // 0.4 + 1.1 = 1.5 seconds since the remark ended: half a second of wind-up and one second
        // of biting make 10.
        Host.RunSeconds(1.1f);
        Assert.Equal(10f, Damage, 0);
    }

    [Fact]
    public void A_fallen_player_is_not_bitten_and_health_stops_at_zero()
    {
        var zombie = Biter();
        // Three points last 0.3 seconds of biting, so the player falls after about 0.8 of the two
        // seconds and the rest shows that health stays at zero.
        Island.player.HP = 3;
        Host.RunSeconds(2f);
        Assert.True(Island.player.HP == 0f, $"health {Island.player.HP}");
        Assert.Equal(NPCFollow.Standing, zombie.GetComponent<Animator>()!.GetInteger("animation"));
        // Damage from elsewhere must not push health below zero either.
        Island.DamagePlayer(50);
        Assert.Equal(0f, Island.player.HP);

        // Brought back, the fight goes on.
        Island.player.HP = 100;
        // The loss of 10 in 1.5 seconds shows that it reared back anew after the pause.
        Host.RunSeconds(1.5f);
        Assert.Equal(10f, Damage, 0);
    }
}

public class NPCFollowTests : CreatureScene
{
    /// <summary>
    /// Builds a bare walker at the origin with no physics body, so it moves only as NPCFollow moves
    /// it. The target and the walking state are set while the component is added, before its first
    /// frame.
    /// </summary>
    private (NPCFollow Follow, Transform Target) Follower(Vector3 target, bool following)
    {
        var goal = new GameObject("Goal");
        goal.transform.position = target;
        var obj = new GameObject("Walker");
        var anim = obj.AddComponent<Animator>();
        var follow = obj.AddComponent<NPCFollow>(f =>
        {
            f.Followed = goal.transform;
            f.isFollowing = following;
        });
        return (follow, goal.transform);
    }

    /// <summary>
    /// Between the two limits the earlier state is kept, so a walker near a limit does not switch
    /// to and fro. Exactly 3.0 already counts as near.
    /// </summary>
    [Theory]
    // horizontal distance, walking before, walking after
    [InlineData(3.5f, false, false)] // in the gap between Near and FollowNear it keeps standing…
    [InlineData(3.5f, true, true)]   // …or keeps walking
    [InlineData(4.2f, false, true)]
    [InlineData(2.9f, true, false)]
    [InlineData(3.0f, true, false)]
    public void ItStartsBeyondFollowNearAndStopsWithinNear(float distance, bool before, bool after)
    {
        var (follow, _) = Follower(new Vector3(0, 0, distance), before);
        Host.RunFrame();
        Assert.Equal(after, follow.isFollowing);
        // It started at the origin, so its distance from there is the step of this one frame:
        // IdealSpeed times the frame length.
        float moved = follow.transform.position.Length();
        Assert.Equal(after ? follow.IdealSpeed * Host.FrameSeconds : 0f, moved, 4);
        Assert.Equal(after ? NPCFollow.Walking : NPCFollow.Standing, follow.GetComponent<Animator>()!.GetInteger("animation"));
    }

    [Fact]
    public void A_target_above_but_close_is_not_walked_to_and_the_turn_stays_upright()
    {
        // Half a metre away on the ground and one metre up: the height must neither make it walk
        // nor tilt it.
        var (follow, _) = Follower(new Vector3(0.5f, 1f, 0f), following: false);
        Host.RunSeconds(1f);
        Assert.False(follow.isFollowing);
        Assert.Equal(Vector3.Zero, follow.transform.position);
        var forward = follow.transform.forward;
        Assert.Equal(0f, forward.Y, 4);
        // It turns towards +X even while standing, and one second is enough for the turn.
        Assert.True(forward.X > 0.99f, $"faces {forward}");
    }

    [Fact]
    public void Walked_into_it_steps_back_to_its_distance_and_stays()
    {
        var (follow, target) = Follower(new Vector3(0, 0, 0.4f), following: false);
        // The target is 0.4 away, so the walker has to give way by about 0.8 metres.
        follow.KeepAway = 1.2f;
        Host.RunSeconds(1f);
        float h = new Vector2(follow.transform.position.X - target.position.X, follow.transform.position.Z - target.position.Z).Length();
        Assert.InRange(h, 1.2f, 1.3f);
        // Stepping back is not following, so the walking state stays off.
        Assert.False(follow.isFollowing);
    }

    [Fact]
    public void With_another_owner_of_the_animation_it_leaves_the_state_alone()
    {
        var (follow, _) = Follower(new Vector3(0, 0, 10), following: false);
        var anim = follow.GetComponent<Animator>()!;
        // Stands for the state that a zombie's attack would have set.
        anim.SetInteger("animation", NPCZombie.Attacking);
        follow.noAnim = true;
        Host.RunFrame();
        // Only the animation is left alone; the following itself goes on.
        Assert.True(follow.isFollowing);
        Assert.Equal(NPCZombie.Attacking, anim.GetInteger("animation"));
    }
}

public class ZombieHPBarTests : CreatureScene
{
    /// <summary>
    /// Health below zero counts as zero. In reverse the bar shows what is missing: 120 - 37.5 =
    /// 82.5, which is 68.75 percent of 120.
    /// </summary>
    [Theory]
    // health, maximum, reverse, text, fill (percent)
    [InlineData(-5f, 120f, false, "0/120", 0f)]
    [InlineData(-5f, 120f, true, "120/120", 100f)]
    [InlineData(37.5f, 120f, false, "37.5/120", 31.25f)]
    [InlineData(37.5f, 120f, true, "82.5/120", 68.75f)]
    [InlineData(37.125f, 120f, false, "37.12/120", 30.9375f)] // ties go to the even digit
    [InlineData(37.135f, 120.5f, false, "37.14/120.5", 30.8174f)]
    [InlineData(10f / 3f, 100f, false, "3.33/100", 3.3333f)]
    public void TheBarShowsTwoDecimalsAndTheFill(float health, float max, bool reverse, string text, float percent)
    {
        Bar.IsReverse = reverse;
        Bar.SetHealth(health, max);
        Host.RunFrame();
        Assert.Equal(text, Bar.uitext!.text);
        Assert.Equal(percent, Bar.Value, 2);
        // The inner bar's width is given as a difference from full: 0 at 100 percent and -400 at
        // 0, so 31.25 percent gives 125 - 400 = -275.
        Assert.Equal(percent * 4f - 400f, Bar.Inner!.sizeDelta.X, 2);
        Assert.Equal(0f, Bar.Inner.sizeDelta.Y);
    }

    [Fact]
    public void It_shows_for_two_seconds_after_each_hit()
    {
        Assert.False(Bar.Bar!.activeSelf);
        Bar.SetHealth(50, 100);
        Host.RunSeconds(1.5f);
        Assert.True(Bar.Bar.activeSelf);
        // The second hit starts the two seconds anew; counted from the first, the bar would be
        // gone after the three seconds run in all.
        Bar.SetHealth(40, 100);
        Host.RunSeconds(1.5f);
        Assert.True(Bar.Bar.activeSelf);
        // 1.5 + 0.6 = 2.1 seconds since the last hit, just past the limit.
        Host.RunSeconds(0.6f);
        Assert.False(Bar.Bar.activeSelf);
    }
}
