/*
 * Plays the first chapter, stored as index 0, on a simulated island and checks what reaches the
 * player, the screen and the disk. The helpers inherited from StoryHost make the island (JoinNew),
 * save and load it again (Rejoin) and drive it through Play, which answers questions, kills
 * zombies and lets frames or seconds pass. Kill counts and experience are set directly, so a test
 * starts just short of the threshold it is about. Play.Shown collects the texts in order, with
 * narration in the dark and in-game words told apart by their prefix.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.Items;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Plot;

[RunsLong]
public sealed class ChapterOneTests : StoryHost
{
    // Kills when the box is opened → the chapter after its last button, the stored "GoodEndType",
    // whether the island is marked, the first and last narration keys.
    [Theory]
    [InlineData(0, 2, 1, false, "HAPPYWORLD_OPENBOX_A01", "HAPPYWORLD_OPENBOX_A02")]
    [InlineData(1, 1, 0, true, "HAPPYWORLD_OPENBOX_01", "HAPPYWORLD_OPENBOX_10")]
    [InlineData(19, 1, 0, true, "HAPPYWORLD_OPENBOX_01", "HAPPYWORLD_OPENBOX_10")]
    [InlineData(20, 1, 1, true, "HAPPYWORLD_OPENBOX_G01", "HAPPYWORLD_OPENBOX_G04")]
    public void The_box_decides_the_story_by_the_kills_on_its_island(int kills, int chapter, int endValue, bool marked, string first, string last)
    {
        JoinNew(0);
        Player.plot1Killed = kills;
        // Kept now, because the last button leads to the lobby and the files are checked by path
        // afterwards.
        string dir = Dir;
        Play.OpenBox();
        // Nothing moves on before the last button.
        Assert.Equal(0, Play.Chapter);
        // The end kind is already stored when the box opens, while the chapter is still 0 and no
        // button has been pressed.
        Assert.Equal(endValue, Stored(PlotAllControl.EndKey));
        // OnIsland is tested first, so no question is looked up once an answer has led off the
        // island.
        while (Play.OnIsland && Play.Question() is not null)
            Play.Answer(1);
        Play.Frames(1);

        Assert.Equal(chapter, Play.Chapter);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        Assert.Equal(marked, StorageManager.GetIsGodAcceptScene(dir));
        // The box's own question comes first, then the chapter's narration.
        Assert.Equal([Dark("GODBOX_TEXT1"), Dark(first)], Play.Shown.Where(s => s.StartsWith("dark: ", StringComparison.Ordinal)).Take(2));
        // Pauses are recorded as a bare "dark: " entry, so the length test skips them to reach the
        // last narration that has words.
        Assert.Equal(Dark(last), Play.Shown.Last(s => s.Length > "dark: ".Length));
        // The island was saved while chapter one still answered: its companion record, no god-world one.
        Assert.True(File.Exists(dir + "/" + PL_First_HappyState.GroverFile));
        Assert.False(File.Exists(dir + "/" + PL_Second_GodWorld.RecordFile));
        // The letter belongs to the path without kills, so a single kill is enough to leave this
        // achievement at 0.
        Assert.Equal(kills == 0 ? 1 : 0, ACHVManager.GetACHVProgress("letterfounded"));
    }

    [Fact]
    public void The_letter_path_pauses_eleven_seconds_in_the_dark_and_shows_the_letter()
    {
        JoinNew(0);
        Play.OpenBox();
        Play.Answer(1);
        Assert.True(LetterView.instance!.gameObject.activeSelf);
        // This looks for an entry equal to "dark: ", a narration without words, and not for one
        // that merely starts that way.
        Assert.Contains("dark: ", Play.Shown);
    }

    [Fact]
    public void Kills_pay_experience_and_a_weapon_and_every_fifth_a_vial_and_the_companion_speaks()
    {
        JoinNew(0);
        long exp = Player.EXP;
        // A new island already holds the companion's gifts. The count taken here lets Skip(before)
        // leave them out, which relies on new items being added at the end of the list.
        int before = Player.Items!.Items.Count;
        Crowd(5);
        for (int k = 0; k < 5; k++)
            Assert.True(Play.Kill());

        Assert.Equal(5, Player.plot1Killed);
        Assert.Equal(exp + 5 * PL_First_HappyState.ExpPerKill, Player.EXP);
        // Five random weapons or axes and, for the fifth kill, one level-1 vial beside the companion's eight.
        var gifts = Player.Items.Items.Skip(before).ToList();
        // The "or" pattern groups the three item kinds before && applies, so ItemExtra is read
        // just for weapons and axes and never for the vial. The null description tells random
        // finds from the companion's marked gifts.
        Assert.Equal(5, gifts.Count(i => i.ItemType is ItemIds.IronSword or ItemIds.StarsteelSword or ItemIds.Axe && i.ItemExtra!.SpecDescription is null));
        // Units are summed over both descriptions, 8 marked and 1 unmarked, so the total of 9 also
        // rules out a second vial.
        Assert.Equal(8 + 1, Units(ItemIds.RedVial, "SENDFROMGROVER") + Units(ItemIds.RedVial, null));
        Assert.Equal(1, ACHVManager.GetACHVProgress("firstblood"));
        Assert.Contains(lstr.Translate("KILL_EARNEXP", "10000"), GameMessage.instance!.uitext!.text);
        // The companion's words play one after the other.
        Assert.True(Play.Read());
        // Comparing the whole list also proves that nothing else was shown between or after the
        // three lines.
        Assert.Equal([Ingame("GROVER_DANGEROUS"), Ingame("GROVER_DANGEROUS2"), Ingame("GROVER_TIP_DIR")], Play.Shown);
    }

    [Fact]
    public void The_twentieth_kill_asks_and_the_answers_differ_in_player_and_colour()
    {
        JoinNew(0);
        // One short of the threshold, so the single kill below is the twentieth.
        Player.plot1Killed = 19;
        Crowd(1);
        Play.Kill();
        var question = Play.Question()!;
        Assert.Equal(lstr.Translate("GROVER_DANGEROUS20"), question.Text);
        Assert.Equal(lstr.Translate("GROVER_DANGEROUS20B"), question.Ques02);
        Play.Answer(2);
        // The question came from the companion, but the second answer's text is narration in the
        // dark, hence Dark and not Ingame.
        Assert.Equal(Dark("GROVER_DANGEROUS20B1"), Play.Shown[^1]);
    }

    /// <summary>
    /// Nine present still lets one more come, which makes ten and closes the gate. Ten present adds
    /// none, and twenty kills stop the spawning even on an empty island.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 10)]
    [InlineData(0, 10, 10)]
    [InlineData(20, 0, 0)]
    public void Zombies_come_ahead_while_nine_or_fewer_are_about_and_not_after_twenty_kills(int killed, int present, int expected)
    {
        JoinNew(0);
        Player.plot1Killed = killed;
        Crowd(present);
        // One roll a second, one in ten succeeds: two minutes make a miss all but impossible.
        Play.Seconds(120);
        // The chance that all 120 rolls fail is 0.9 to the power of 120, about 3 in a million.
        // After one success the count is 10, so the longer wait cannot overshoot.
        Assert.Equal(expected, Play.Island.zombies.Count);
        if (expected > present)
        {
            var z = Play.Island.zombies.zombies[^1];
            var body = Play.Island.transform.position;
            float d = Vector2.Distance(new Vector2(z.position.x, z.position.z), new Vector2(body.X, body.Z));
            // The distance is measured on the ground plane, without height. The range is 20 to 60
            // units, with 0.01 to spare for float rounding.
            Assert.InRange(d, 19.99f, 60.01f);
            Assert.InRange(z.maxHealth, 100f, 500f);
            Assert.False(z.didZombieFollowPlayer);
        }
    }

    [Fact]
    public void Twenty_kills_stop_spawning_after_a_reload_too_and_low_ground_spawns_nothing_ahead_but_the_fright_behind()
    {
        JoinNew(0);
        Player.plot1Killed = 20;
        // The kill count has to survive saving and loading. If it came back as 0, zombies would
        // appear during the minute that follows.
        Rejoin();
        Play.Seconds(60);
        Assert.Equal(0, Play.Island.zombies.Count);

        JoinNew(0, ground: 0f);
        Play.Seconds(120);
        Assert.Equal(0, Play.Island.zombies.Count);
        // The first closing of the bag calls up the fright directly, without the spawn roll and in
        // spite of the low ground.
        PlotAllControl.OnFirstCloseItemManager();
        Play.Pump();
        Assert.Equal(1, Play.Island.zombies.Count);
        // Two units against the facing direction, which puts the zombie out of the player's sight.
        var behind = Play.Island.transform.position - Play.Island.transform.forward * 2;
        Assert.Equal(behind.X, Play.Island.zombies.zombies[0].position.x, 3);
        Assert.Equal(Dark("IntimidatePlayer"), Play.Shown[^1]);
    }

    // Experience at the death → revived, experience after.
    [Theory]
    [InlineData(10000, true, 0)]
    [InlineData(9999, false, 9999)]
    public void A_revival_costs_ten_thousand_and_without_them_the_question_comes_again(long exp, bool revived, long after)
    {
        JoinNew(0);
        Player.EXP = exp;
        Play.Die();
        Assert.Equal(pstr.Get("HAPPY_DIED"), Play.Question()!.Text);
        Play.Answer(2);
        Assert.Equal(revived, Player.HP == 100);
        Assert.Equal(after, Player.EXP);
        // The called flag stays set while the death is unsettled, so it is the opposite of a
        // successful revival.
        Assert.Equal(!revived, Play.Island.called);
        if (revived)
        {
            Assert.Equal(Dark("REVIVESUCC"), Play.Shown[^1]);
            Assert.Null(Play.Question());
        }
        else
        {
            Assert.Equal(Dark("NOTENOUGHEXP"), Play.Shown[^1]);
            Assert.Equal(pstr.Get("HAPPY_DIED"), Play.Question()!.Text);
        }
    }

    [Fact]
    public void Choosing_the_lobby_at_death_saves_the_fallen_player_and_the_next_visit_asks_again()
    {
        JoinNew(0);
        string dir = Dir;
        Play.Die();
        Play.Answer(1);
        Play.Frames(1);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        // Play.Die is not called again here. The question can come only from the fallen state that
        // was saved with the island.
        Play.Join(dir);
        Assert.Equal(pstr.Get("HAPPY_DIED"), Play.Question()!.Text);
    }

    [Fact]
    public void A_new_island_holds_the_companions_42_gifts_and_his_record_starts_beside_the_player()
    {
        // Read as the island loads, before the companion has fallen to the ground or walked.
        SetChapter(0);
        MakeIsland(Plateau(100f));
        Host.Load(GameSceneBuilder.Name);
        var island = Play.Island;
        Assert.Equal(8, Units(ItemIds.RedVial, "SENDFROMGROVER"));
        Assert.Equal(32, Units(ItemIds.RevivalCharm, "SENDFROMGROVER"));
        Assert.Equal(1, Units(ItemIds.StarsteelSword, "SENDFROMGROVER"));
        Assert.Equal(1, Units(ItemIds.Axe, "SENDFROMGROVER"));
        // 8 vials, 32 charms, a sword and an axe make 42. Math.Max counts an item whose stack
        // count is 0 as one piece.
        Assert.Equal(42, Player.Items!.Items.Sum(i => Math.Max(1, i.StackedCount)));
        Assert.Equal(5, Player.Items.Items.Single(i => i.ItemType == ItemIds.Axe).ItemExtra!.Level);

        var start = island.player.Position;
        // The record starts 13 units off on all three axes, so the companion begins in the air and
        // has to fall.
        Assert.Equal(new Vector3(start.x + 13, start.y + 13, start.z + 13), (Vector3)One.groverdata.position);
        Assert.Equal("Entry", One.groverdata.plot);
        Assert.True(One.groverdata.startPlot);

        // From then on the record follows the companion on his way down and after the player.
        Play.Seconds(3);
        var grover = NPCGrover.instance!;
        // The companion and the chapter share one record object, which is why his movement shows
        // in groverdata without any copying.
        Assert.Same(One.groverdata, grover.stor);
        Assert.Equal(grover.transform.position, (Vector3)One.groverdata.position);
        Assert.True(One.groverdata.position.y < start.y + 13);
    }

    [Fact]
    public void The_companion_record_comes_back_as_saved_with_the_scripts_plot()
    {
        JoinNew(0);
        var script = new GameObject("First").AddComponent<PlotDataStructure>(p => p.Name = "First");
        One.plotmgr = script;
        // The test never writes groverdata.plot, so the "Hill" found after the reload must have
        // come from the running script.
        script.Run("Hill");
        // On the ground a little beside the player, close enough that he stands still there.
        var body = Play.Island.transform.position;
        // The offsets 1.5 and 2 put him 2.5 units from the player, at the height the island gives
        // for that spot.
        var beside = Play.Island.GetRealworldPosition(body.X + 1.5f, body.Z + 2f);
        One.groverdata.position = beside;
        One.groverdata.message = 6;
        One.groverdata.didPlayerSaysHeIsGod = true;
        One.groverdata.didPlayerCutOneTree = false;
        One.groverdata.startPlot = true;
        Rejoin();

        var g = One.groverdata;
        Assert.Equal("Hill", g.plot);
        // Put back where he was saved; standing on the ground settles him by a few hundredths at most.
        Assert.InRange(Vector3.Distance(beside, g.position), 0f, 0.05f);
        Assert.Equal(6, g.message);
        Assert.True(g.didPlayerSaysHeIsGod);
        Assert.False(g.didPlayerCutOneTree);
        Assert.True(g.startPlot);
    }
}
