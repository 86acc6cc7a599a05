/*
 * Plays the last chapter, stored as index 2, in which lost figures appear, are saved by shouting
 * and end the story once fifteen are saved. Enter opens an island with a chosen ending, and Gather
 * fills it with figures so that a test can begin near the limit. The chapter's record, Three.stor,
 * holds the saved list and the final flag, while Play.Figures gives the objects standing in the
 * scene. Several tests compare the two, or save and reopen the island to see what lasts.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

namespace Tarnwick.Game.Tests.Plot;

[RunsLong]
public sealed class ChapterThreeTests : StoryHost
{
    /// <summary>
    /// The ending kind is set before JoinNew, so it is in place when the chapter opens its island.
    /// The default ground of 100 is high enough for figures to appear.
    /// </summary>
    private void Enter(EndType end = EndType.EndWithRepentance, float ground = 100f)
    {
        PlotAllControl.GoodEndType = end;
        JoinNew(2, ground);
    }

    private static bool IsDark(string shown) => shown.StartsWith("dark: ", StringComparison.Ordinal);

    /// <summary>
    /// The height of 100 matches the default ground of Enter, so figures made here start at ground
    /// level there.
    /// </summary>
    private static StorSaveableEntity Figure(EntityType type, float x) =>
        new() { Type = type, position = new Vector3s(x, 100, 5), eulerAngle = new Vector3s(0, 0, 0) };

    /// <summary>Figures put on the list and into the scene, as a loaded island would show them.</summary>
    private void Gather(int zombies, int saved)
    {
        // The lost ones come first and the saved ones after them, 3 units apart. Gather(1, 14)
        // gives one zombie at x = 0 and survivors from x = 3 to 42.
        for (int i = 0; i < zombies + saved; i++)
        {
            var e = Figure(i < zombies ? EntityType.Zombie : EntityType.People1, 3 * i);
            // Both steps are needed: the list is what the chapter counts and saves, and the scene
            // call makes the visible figure. They share the same entry object.
            Three.stor.saveablezombies.Add(e);
            StorRealEnd.AddZombieToScene(e);
        }
        Play.Frames(1);
    }

    // Ground height, figures already there, seconds waited → figures after.
    [Theory]
    [InlineData(100f, 0, 2.95f, 0)]
    [InlineData(100f, 0, 3.25f, 1)]
    [InlineData(100f, 14, 3.25f, 15)]
    [InlineData(100f, 15, 10f, 15)]
    [InlineData(18.2f, 0, 3.25f, 1)]
    [InlineData(16.9f, 0, 10f, 0)]
    public void Lost_ones_appear_every_three_seconds_where_a_unit_over_the_ground_is_18_or_more_until_fifteen(float ground, int present, float seconds, int expected)
    {
        Enter(ground: ground);
        Gather(present, 0);
        // Entering and gathering have already let time pass, so the timer is set back to make the
        // wait count from here.
        Three.timer = 0;
        Play.Seconds(seconds);
        Assert.Equal(expected, Three.stor.Count);
        if (expected > present)
        {
            var e = Three.stor.saveablezombies[^1];
            var body = Play.Island.transform.position;
            float d = Vector2.Distance(new Vector2(e.position.x, e.position.z), new Vector2(body.X, body.Z));
            Assert.InRange(d, 19.99f, 50.01f);
            Assert.Equal(EntityType.Zombie, e.Type);
            // A new lost one stands upright, turned only about the vertical.
            var shown = Play.Figures().Single(f => ReferenceEquals(f.stor, e));
            // An upright figure has an up vector with Y = 1. Any tilt would make it smaller.
            Assert.Equal(0f, shown.transform.up.Y - 1f, 3);
        }
    }

    [Fact]
    public void The_opening_shows_once_per_island_and_its_record_comes_back_as_saved()
    {
        Enter();
        Assert.Equal([Dark("RE_START_DKSHOW01"), Dark("RE_START_DKSHOW02")], Opening);
        // Two figures standing on the ground; a saved figure comes back there, settled by a few hundredths at most.
        Three.stor.saveablezombies.Add(new StorSaveableEntity { Type = EntityType.People2, needdel = false, position = new Vector3s(1, 100, 3), eulerAngle = new Vector3s(0, 45, 0) });
        Three.stor.saveablezombies.Add(new StorSaveableEntity { Type = EntityType.Zombie, position = new Vector3s(-4, 100, 6), eulerAngle = new Vector3s(0, 200, 0) });
        Rejoin();

        Assert.True(Play.Read());
        // The opening was shown before the reload, so an empty list here proves that the saved
        // record keeps it from playing twice.
        Assert.Empty(Play.Shown);
        var list = Three.stor.saveablezombies;
        Assert.Equal(2, list.Count);
        Assert.Equal(EntityType.People2, list[0].Type);
        Assert.InRange(Vector3.Distance(new Vector3(1, 100, 3), list[0].position), 0f, 0.05f);
        Assert.Equal(EntityType.Zombie, list[1].Type);
        Assert.InRange(Vector3.Distance(new Vector3(-4, 100, 6), list[1].position), 0f, 0.05f);
        // The lost one stands as it was saved; the survivor has turned to the player he follows.
        Assert.Equal(200f, list[1].eulerAngle.y, 3);
        var toPlayer = Play.Island.transform.position - (Vector3)list[0].position;
        // Atan2 with X before Z gives the turn from the forward axis. Adding 360 and taking the
        // remainder moves negative angles into 0 to 360, so -90 becomes 270. The comparison is to
        // whole degrees.
        Assert.Equal((MathF.Atan2(toPlayer.X, toPlayer.Z) * 180f / MathF.PI + 360f) % 360f, list[0].eulerAngle.y, 0);
        Assert.False(Three.stor.isfinal);
        Assert.Equal(2, Play.Figures().Count());
    }

    [Fact]
    public void A_shout_saves_a_lost_one_who_then_follows_and_a_survivor_only_cheers()
    {
        Enter();
        Gather(1, 0);
        var lost = Play.Figures().Single();
        // A lost one follows nobody, so the following checked below is an effect of the shout.
        Assert.Null(lost.follow!.Followed);
        Play.Shout(lost);
        Assert.Equal(Ingame("RE_SHOUT_SUCC"), Play.Shown[^1]);
        Play.Frames(2);

        // Saving replaces the figure instead of changing it. The old reference is destroyed, so
        // the figure must be looked up again after the frames.
        var saved = Play.Figures().Single();
        Assert.NotSame(lost, saved);
        Assert.True(lost.IsDestroyed);
        Assert.NotEqual(EntityType.Zombie, saved.CurrentEntityType);
        Assert.Equal(saved.stor.Type, saved.CurrentEntityType);
        Assert.Same(Play.Island.transform, saved.follow!.Followed);

        Play.Shout(saved);
        Assert.Equal(Ingame("RE_CHEERFROMSAVED"), Play.Shown[^1]);
        Assert.Null(Play.Question());
    }

    // The ending kind → the achievement it reports, whether Tom speaks.
    [Theory]
    [InlineData(EndType.EndWithRepentance, "trueend", true)]
    [InlineData(EndType.EndWithZeroKill, "trueend2", false)]
    [InlineData((EndType)0, null, false)]
    public void Fifteen_saved_end_the_story_in_the_cut_scene(EndType end, string? achievement, bool tom)
    {
        Enter(end);
        Gather(1, 14);
        Play.Frames(3);
        // Fifteen figures are present but one is still lost, so the number of figures alone does
        // not end the story.
        Assert.False(Three.stor.isfinal);

        Play.Shout(Play.Figures().Single(f => f.stor.Type == EntityType.Zombie));
        Play.Frames(2);
        Assert.True(Three.stor.isfinal);
        Assert.Empty(Three.stor.saveablezombies);
        Assert.Empty(Play.Figures());
        // The two players show at once: the survivor's words may still be on screen below the narration.
        Assert.Equal(Dark("RE_END1"), Play.Shown.Last(IsDark));
        // Both achievements are checked in each case, so reporting the wrong one fails too. A null
        // name matches neither and expects 0 for both.
        foreach (var a in new[] { "trueend", "trueend2" })
            Assert.Equal(a == achievement ? 1 : 0, ACHVManager.GetACHVProgress(a));

        // Cleared so that RE_END1, shown before the button, is not counted among the narrations
        // that follow it.
        Play.Shown.Clear();
        Play.Answer(1);
        // With Tom there are 4 + 3 = 7 narrations and without him 1 + 3 = 4. The wait below stops
        // at that number.
        string[] expected = [.. tom ? new[] { Dark("RE_END2"), Dark("RE_TOMSAYS1"), Dark("RE_TOMSAYS2"), Dark("RE_TOMSAYS3") } : [Dark("RE_END2")],
            Dark("RE_END_MSG1"), Dark("RE_END_MSG2"), Dark("RE_END_MSG3")];
        // The last message stays for good, so the reading ends when it shows.
        Assert.True(Play.Until(() => Play.Shown.Count(IsDark) >= expected.Length, 600f));
        Assert.Equal(expected, Play.Shown.Where(IsDark));
        Assert.True(Play.Island.cgSystem!.IsPlaying);

        // The first save after the end keeps an empty list, marked final; the chapter stays.
        var reopened = LeaveAndReopen(Play.Island);
        var saved = reopened.OpenFile<StorRealEnd>(PL_Third_RealEnd.RecordFile).Value!;
        Assert.True(saved.isfinal);
        Assert.Empty(saved.saveablezombies);
        Assert.Equal(2, Play.Chapter);
        // No one is left to bring home: the lobby stops asking for it until the story starts again.
        Assert.True(PlotAllControl.StoryEnded);
        PlotAllControl.CurrentPlotState.OnLoadIslandManagerView();
        Assert.Equal("ViewDetailStr3_DONE", PlotAllControl.CurrentPlotState.TipText.NameString);
        // Setting the stored chapter back to 0 starts the story over, and StoryEnded follows
        // without a separate reset.
        PlotAllControl.StoragedState = 0;
        Assert.False(PlotAllControl.StoryEnded);
    }

    [Fact]
    public void A_final_island_stays_quiet_and_death_is_undone_at_once()
    {
        Enter();
        Three.stor.isfinal = true;
        Rejoin();
        Assert.True(Three.stor.isfinal);
        // Opened again, a finished island says why nothing happens on it.
        Assert.Contains(lstr.Translate("RE_ISLAND_DONE"), GameMessage.instance!.uitext!.text);
        // Ten seconds would cover three spawn intervals on ground this high, so an empty list
        // shows that the final flag stops them.
        Play.Seconds(10);
        Assert.Equal(0, Three.stor.Count);

        // The odd amount is below the usual price of a revival and must stay untouched, which
        // shows that rising is free here.
        long exp = Player.EXP = 1234;
        Play.Die();
        Assert.Equal(100, Player.HP);
        Assert.False(Play.Island.called);
        Assert.Equal(exp, Player.EXP);
        Assert.Null(Play.Question());
        // Kills still count on a finished island, although nothing depends on a death happening in
        // the scene: the chapter is told directly.
        PlotAllControl.OnZombieDied();
        Assert.Equal(1, Player.plot3Killed);
    }

    [Fact]
    public void The_cut_scene_holds_the_player_at_its_view_and_saving_keeps_the_real_place()
    {
        Enter();
        var island = Play.Island;
        var cg = island.cgSystem!;
        var sky = island.SkyController!;
        // A place away from the cut scene's own view, so the two positions cannot be confused in
        // the checks below.
        var real = new Vector3(12, 100, -7);
        island.transform.position = real;
        sky.timeSpeed = 1.5f;
        cg.SrcSpeed = 2f;

        cg.IsPlaying = true;
        Play.Frames(2);
        // While the scene plays, the player's record keeps the real place and the body's transform
        // stands at the fixed view. Saving relies on this split.
        Assert.Equal(real, (Vector3)island.player.Position);
        Assert.Equal(cg.FixedPosition, island.transform.position);
        Assert.Equal(135f, island.transform.eulerAngles.Y, 2);
        Assert.True(FirstPersonMovement.IdleMode);
        Assert.Equal(0f, sky.timeSpeed);
        Assert.Equal(cg.FixedHour, sky.timeOfDay, 3);
        Assert.Equal(cg.FixedDay, sky.day);
        // The closing view holds only the island: no health vial, no box of in-game words.
        Assert.False(Host.Scene.AllObjects().Single(o => o.name == "Health").activeSelf);
        Assert.False(Host.Scene.AllObjects().Single(o => o.name == "Edge").activeSelf);

        // The island is left with the cut scene still playing, the moment at which the fixed view
        // could have been saved by mistake.
        var reopened = LeaveAndReopen(island);
        Assert.Equal(real, (Vector3)reopened.Player.Position);

        Play.Join(reopened.DirToSave);
        var again = Play.Island;
        again.cgSystem!.IsPlaying = true;
        // A frame passes after each switch, so that the change is applied before the next one or
        // before the state is read.
        Play.Frames(1);
        again.cgSystem.IsPlaying = false;
        Play.Frames(1);
        Assert.Equal(real, again.transform.position);
        // The sky stood still during the scene and now runs at the speed held in SrcSpeed.
        Assert.Equal(again.cgSystem.SrcSpeed, again.SkyController!.timeSpeed);
        Assert.False(FirstPersonMovement.IdleMode);
        Assert.True(Host.Scene.AllObjects().Single(o => o.name == "Health").activeSelf);
        Assert.True(Host.Scene.AllObjects().Single(o => o.name == "Edge").activeSelf);
    }
}
