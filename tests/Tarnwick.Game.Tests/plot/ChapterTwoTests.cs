/*
 * Plays the second chapter, stored as index 1, along its two paths: the massacre, which ends after
 * two hundred kills, and repentance, where falls make rising cheaper until it is free. Enter picks
 * the path through PlotAllControl.IsMassacreEnd and then opens the island. Two.stor holds the
 * price of a revival and is saved with the island, and Two.timer is set to 0 where a test wants a
 * spawn tick soon. The marker file left in an island's directory lets the lobby's reset delete
 * that island and start the story again.
 */
using Tarnwick.Game.Items;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Plot;

[RunsLong]
public sealed class ChapterTwoTests : StoryHost
{
    /// <summary>
    /// The path is set before JoinNew, because the gifts handed out as the island opens already
    /// depend on it.
    /// </summary>
    private void Enter(bool massacre, float ground = 100f)
    {
        PlotAllControl.IsMassacreEnd = massacre;
        JoinNew(1, ground);
    }

    [Theory]
    [InlineData(true, 64, 8)]
    [InlineData(false, 8, 0)]
    public void The_first_visit_brings_the_gods_gifts_once(bool massacre, int charms, int vials)
    {
        Enter(massacre);
        Assert.Equal(PL_Second_GodWorld.StartingBonus, Player.EXP);
        Assert.Equal(charms, Units(ItemIds.RevivalCharm, "SENDFROMGOD"));
        Assert.Equal(vials, Units(ItemIds.RedVial, "SENDFROMGOD"));
        Assert.Equal(10000, Two.stor.revivalCost);

        // A value other than the starting 10000, so the check after the reload can tell a loaded
        // price from a fresh one.
        Two.stor.revivalCost = 7500;
        Rejoin();
        Assert.Equal(PL_Second_GodWorld.StartingBonus, Player.EXP);
        Assert.Equal(charms, Units(ItemIds.RevivalCharm, "SENDFROMGOD"));
        Assert.Equal(7500, Two.stor.revivalCost);
    }

    // Deaths on the repentance path → the price of the revival then bought.
    [Theory]
    [InlineData(1, 9500)]
    [InlineData(2, 9000)]
    [InlineData(19, 500)]
    public void Every_fall_on_the_way_of_repentance_makes_rising_cheaper(int deaths, int price)
    {
        Enter(massacre: false);
        for (int d = 1; d <= deaths; d++)
        {
            // Read anew at each fall, since the one before has been paid for. Nineteen falls cost
            // 95000 together, all out of the starting bonus.
            long exp = Player.EXP;
            Play.Die();
            Assert.Equal(pstr.Get("NE_DIED"), Play.Question()!.Text);
            // The answer says what rising costs this time.
            Assert.Equal(lstr.Translate("DLGRevive_COST", (10000 - 500 * d).ToString()), Play.Question()!.Ques02);
            Play.Answer(2);
            Assert.Equal(100, Player.HP);
            Assert.Equal(exp - (10000 - 500 * d), Player.EXP);
        }
        Assert.Equal(price, Two.stor.revivalCost);
        Assert.Equal(Dark("GODWORLD_RESPAWN_NE_SUCC", price.ToString()), Play.Shown[^1]);
        Assert.Equal(1, Play.Chapter);
    }

    [Fact]
    public void The_twentieth_fall_counting_the_unpaid_ones_frees_the_player_into_the_real_world()
    {
        Enter(massacre: false);
        Player.EXP = 0;
        Play.Die();
        // Without the price the question comes again, 500 cheaper each time it is turned down.
        for (int ask = 1; ask < 20; ask++)
        {
            Assert.Equal(10000 - 500 * ask, Two.stor.revivalCost);
            Play.Answer(2);
        }
        Assert.Equal(0, Two.stor.revivalCost);
        Assert.Equal(lstr.Translate("GODWORLD_RESPAWN_NE_20"), Play.Question()!.Text);
        // At a price of 0 the player stands up without paying and before the question is answered.
        // The ending is stored by then too, but the chapter moves on only after the button.
        Assert.Equal(100, Player.HP);
        Assert.Equal((int)EndType.EndWithRepentance, Stored(PlotAllControl.EndKey));
        Assert.Equal(1, ACHVManager.GetACHVProgress("toodiff"));
        string dir = Dir;
        Play.Answer(1);
        Play.Frames(1);
        Assert.Equal(2, Play.Chapter);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        Assert.True(File.Exists(dir + "/" + PL_Second_GodWorld.RecordFile));
    }

    [Fact]
    public void An_island_left_while_the_freeing_words_were_up_frees_the_player_at_the_next_fall()
    {
        Enter(massacre: false);
        // One step is left, so a single fall brings the price to 0 and the freeing words up.
        Two.stor.revivalCost = PL_Second_GodWorld.RevivalCostStep;
        Play.Die();
        Assert.Equal(lstr.Translate("GODWORLD_RESPAWN_NE_20"), Play.Question()!.Text);
        // Left without answering: the price of 0 is saved, but the chapter has not moved on.
        Rejoin();
        Assert.Equal(0, Two.stor.revivalCost);

        // A fall at price 0 leads to the freeing words again, so the way out is not lost with the
        // unanswered question.
        Play.Die();
        Assert.Equal(lstr.Translate("GODWORLD_RESPAWN_NE_20"), Play.Question()!.Text);
        Play.Answer(1);
        Play.Frames(1);
        Assert.Equal(2, Play.Chapter);
    }

    // Path, zombies present → the fewest and most after one spawn tick.
    [Theory]
    [InlineData(true, 24, 24, 28)]
    [InlineData(true, 25, 25, 25)]
    [InlineData(false, 29, 33, 33)]
    [InlineData(false, 30, 30, 30)]
    public void A_tick_adds_zombies_while_the_crowd_is_under_its_cap(bool massacre, int present, int least, int most)
    {
        Enter(massacre);
        Crowd(present);
        // A timer at 0 makes the tick fall within the next ten frames, so the test need not wait
        // for a full interval.
        Two.timer = 0;
        Play.Frames(10);
        Assert.InRange(Play.Island.zombies.Count, least, most);
        // The zombies placed by Crowd come first in the list and are skipped, leaving those the
        // chapter made. Their health shows the path: at most 100 in the massacre, at least 23800
        // in repentance.
        Assert.All(Play.Island.zombies.zombies.Skip(present), z =>
        {
            Assert.True(z.didZombieFollowPlayer);
            Assert.InRange(z.maxHealth, massacre ? 80f : 23800f, massacre ? 100f : 125000f);
        });
    }

    [Fact]
    public void Over_the_sea_only_the_zombie_behind_comes_and_two_hundred_kills_stop_everything()
    {
        Enter(massacre: false, ground: 0f);
        Two.timer = 0;
        Play.Frames(10);
        Assert.Equal(1, Play.Island.zombies.Count);

        Player.plot2Killed = 200;
        Play.Seconds(5);
        Assert.Equal(1, Play.Island.zombies.Count);
        // Two hundred kills on the way of repentance stop the spawning but leave no marker for the
        // lobby's reset.
        Assert.False(File.Exists(Dir + "/" + PL_Second_GodWorld.DeleteMarker));
    }

    [Fact]
    public void Striking_every_zombie_down_counts_each_kill_and_can_end_the_massacre()
    {
        Enter(massacre: true);
        // Four short of the goal, with four zombies placed, so each strike must count for the
        // total to reach exactly 200.
        Player.plot2Killed = PL_Second_GodWorld.KillGoal - 4;
        Crowd(4);
        Play.Frames(2);
        Assert.Equal(4, IslandDevTools.StrikeEveryZombieDown());
        Play.Frames(2);
        Assert.Equal(PL_Second_GodWorld.KillGoal, Player.plot2Killed);
        Assert.Contains("200/200", GameMessage.instance!.uitext!.text);
        Assert.Equal(lstr.Translate("GE_END_05"), Play.Question()!.Text);
        // The second call finds nobody standing and returns 0.
        Assert.Equal(0, IslandDevTools.StrikeEveryZombieDown());
    }

    [Fact]
    public void The_massacre_counts_aloud_and_ends_when_two_hundred_are_down_and_none_is_left_then_the_lobby_resets_the_story()
    {
        Enter(massacre: true);
        Player.plot2Killed = 36;
        Crowd(1);
        Play.Kill();
        Assert.Contains("37/200", GameMessage.instance!.uitext!.text);

        Player.plot2Killed = 199;
        Crowd(1);
        Play.Frames(3);
        Play.Kill();
        // The kill that reaches 200 does not write the marker by itself. It is there further down,
        // after another kill and a frame with nobody left.
        Assert.False(File.Exists(Dir + "/" + PL_Second_GodWorld.DeleteMarker));
        // A zombie that came in the meantime holds the end back.
        Crowd(1);
        Play.Frames(3);
        Assert.Null(Play.Question());
        Play.Kill();
        Play.Frames(1);

        // Kept for the checks made from the lobby, after the island has been left.
        string dir = Dir;
        Assert.True(File.Exists(dir + "/" + PL_Second_GodWorld.DeleteMarker));
        Assert.Equal(1, ACHVManager.GetACHVProgress("allkilled"));
        // The narration plays up to its question.
        Assert.Equal(lstr.Translate("GE_END_05"), Play.Question()!.Text);
        Assert.Equal([.. StoryDialogKeys("GE_END_0", 1, 5)], Play.Shown.TakeLast(5));
        Play.Answer(1);
        Assert.True(GE_End.instance!.gameObject.activeSelf);
        Assert.Equal(Dark("GE_END_06"), Play.Shown[^1]);
        Assert.Equal(lstr.Translate("GE_RESET_ALL"), Play.Question()!.Ques01);
        Play.Answer(1);
        Play.Frames(1);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        // The button leads to the lobby without resetting anything. The chapter and the island
        // last until the reset there is pressed.
        Assert.Equal(1, Play.Chapter);

        Assert.True(Play.PressReset());
        Assert.False(Directory.Exists(dir));
        Assert.Equal(0, Play.Chapter);
        Assert.False(PlotAllControl.IsMassacreEnd);
        // The reset also puts back the chapter object's own state, so the massacre ending can play
        // again in the next story.
        Assert.True(PlotAllControl.States![1] is PL_Second_GodWorld { first_end_ge: true });
    }

    [Fact]
    public void The_end_bar_drains_then_its_veil_runs_out_and_it_hides()
    {
        Enter(massacre: true);
        var end = GE_End.instance!;
        Assert.False(end.gameObject.activeSelf);
        end.Show();
        Play.Seconds(4);
        // The bar loses about 20 a second from 100, so 4 seconds leave 20, and the range of 16 to
        // 24 allows 0.2 seconds either way. At 6 seconds it is near -20, below zero.
        Assert.InRange(end.hpbar!.Value, 100 - 4.2f * 20, 100 - 3.8f * 20);
        Play.Seconds(2);
        Assert.True(end.hpbar.Value < 0);
        Play.Seconds(5.5f);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(0f, end.hpbard!.factor);
    }

    [Fact]
    public void A_bought_revival_in_the_massacre_clears_the_crowd_and_one_without_the_price_marks_the_island()
    {
        Enter(massacre: true);
        Crowd(12);
        // Exactly the price: the massacre gives no discount for falling, so one revival leaves 0
        // and the second death cannot be paid for.
        Player.EXP = 10000;
        Play.Die();
        Assert.Equal(pstr.Get("MASSACRE_DIED"), Play.Question()!.Text);
        Play.Answer(2);
        Assert.Equal(0, Player.EXP);
        Assert.Equal(100, Player.HP);
        Assert.Equal(0, Play.Island.zombies.Count);

        Play.Die();
        Play.Answer(2);
        // Asking for a revival without the price writes the marker, although the death question
        // comes back and the player is still on the island.
        Assert.True(File.Exists(Dir + "/" + PL_Second_GodWorld.DeleteMarker));
        Assert.Equal(Dark("NOTENOUGHEXP"), Play.Shown[^1]);
        Assert.Equal(pstr.Get("MASSACRE_DIED"), Play.Question()!.Text);
        string dir = Dir;
        Play.Answer(1);
        Play.Frames(1);
        Assert.True(Play.PressReset());
        Assert.False(Directory.Exists(dir));
        Assert.Equal(0, Play.Chapter);
    }

    /// <summary>
    /// Both ends are included, and the stem carries the leading zero: "GE_END_0" with 1 to 5 gives
    /// GE_END_01 to GE_END_05. A last value of 10 would give GE_END_010.
    /// </summary>
    private static IEnumerable<string> StoryDialogKeys(string stem, int first, int last)
    {
        for (int i = first; i <= last; i++)
            yield return Dark(stem + i);
    }
}
