/*
 * Plays through the companion's talk, its cheer for a felled tree and its following, in the
 * headless scene of CreatureScene. A test gives a StorGrover record to a companion made from the
 * template, runs a frame, and then taps it or calls its tree callback. What it says is read from
 * the in-game dialog queue, which must be emptied between speeches because a tap during one is
 * ignored. The record carries all progress, so a test can begin halfway or pass the same record to
 * a second companion.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Creatures;

public class NPCGroverTests : CreatureScene
{
    /// <summary>
    /// Stands the companion at (3, 0, 4), five metres from the player at the origin. It shares the
    /// given record, so tests read progress from their own variable; callers run a frame before the
    /// first tap.
    /// </summary>
    private NPCGrover Companion(StorGrover stor)
    {
        var obj = Island.GroverTemplate!.Instantiate(new Vector3(3, 0, 4), Quaternion.Identity);
        var grover = obj.GetComponent<NPCGrover>()!;
        grover.stor = stor;
        return grover;
    }

    /// <summary>Taps once, checks it was one speech, and answers it when it asks.</summary>
    private global::Dialog Tap(NPCGrover grover, int? answer = null)
    {
        // A speech still in the queue would swallow the tap, and would also spoil the count of one
        // below.
        FinishSpeaking();
        grover.OnClick();
        var said = Assert.Single(Said());
        if (answer is { } button)
        {
            // Emptied again so that the reply stands alone in the queue. The caller still gets the
            // question back, not the reply.
            FinishSpeaking();
            said.Action!(button);
        }
        return said;
    }

    /// <summary>
    /// Compares with the translation of the key, so the check does not depend on the wording or the
    /// language.
    /// </summary>
    private static void AssertSpeech(global::Dialog d, string key, Color color)
    {
        Assert.Equal(lstr.Translate(key), d.Text);
        Assert.Equal(color, d.Color);
        Assert.Equal((100, 3000), (d.EachCharacterDelayTime, d.FramePlayEndDelayTime));
    }

    /// <summary>
    /// Rows two and three give the same second answer but end differently: only the seventh answer
    /// decides the closing line.
    /// </summary>
    [Theory]
    // answer to the second hint, answer to the seventh, the answer to the seventh spoken, its colour, the closing line
    [InlineData(1, 1, "GROVER_HELP_02_01", "GROVER_HELP_07_01", false, "GROVER_HELP_EX1")]
    [InlineData(2, 2, "GROVER_HELP_02_02", "GROVER_HELP_07_02", true, "GROVER_HELP_EX2")]
    [InlineData(2, 1, "GROVER_HELP_02_02", "GROVER_HELP_07_01", false, "GROVER_HELP_EX1")]
    public void TheTapsGoThroughTheHintsAndTheTwoQuestions(int second, int seventh, string secondAnswer, string seventhAnswer, bool red, string closing)
    {
        var stor = new StorGrover();
        var grover = Companion(stor);
        Host.RunFrame();

        AssertSpeech(Tap(grover), "GROVER_HELP_01", Color.White);

        var ask = Tap(grover);
        AssertSpeech(ask, "GROVER_HELP_02", Color.White);
        Assert.Equal((lstr.Translate("GROVER_HELP_02_A"), lstr.Translate("GROVER_HELP_02_B")), (ask.Ques01, ask.Ques02));
        Assert.Null(ask.Ques03);
        FinishSpeaking();
        // The button is passed as a number starting at 1, and the reply is queued at once.
        ask.Action!(second);
        AssertSpeech(Assert.Single(Said()), secondAnswer, Color.White);
        // The second question changes only the reply; the flag belongs to the seventh.
        Assert.False(stor.didPlayerSaysHeIsGod);

        foreach (int m in new[] { 3, 4, 5, 6 })
            AssertSpeech(Tap(grover), "GROVER_HELP_0" + m, Color.White);

        ask = Tap(grover);
        AssertSpeech(ask, "GROVER_HELP_07", Color.White);
        Assert.Equal((lstr.Translate("GROVER_HELP_07_A"), lstr.Translate("GROVER_HELP_07_B")), (ask.Ques01, ask.Ques02));
        FinishSpeaking();
        ask.Action!(seventh);
        AssertSpeech(Assert.Single(Said()), seventhAnswer, red ? Color.Red : Color.White);
        Assert.Equal(red, stor.didPlayerSaysHeIsGod);

        // After the seventh hint the closing line repeats for good measure three times, and each
        // tap still counts: 7 + 3 = 10. Answers do not count.
        for (int k = 0; k < 3; k++)
            AssertSpeech(Tap(grover), closing, Color.White);
        Assert.Equal(10, stor.message);
    }

    [Fact]
    public void The_series_goes_on_from_the_saved_count_and_a_tap_while_talking_does_not_count()
    {
        // Five hints already heard, so the next tap must give the sixth. The flag starts true to
        // show that an answer can also clear it.
        var stor = new StorGrover { message = 5, didPlayerSaysHeIsGod = true };
        var grover = Companion(stor);
        Host.RunFrame();
        AssertSpeech(Tap(grover), "GROVER_HELP_06", Color.White);
        grover.OnClick(); // the sixth hint is still being shown
        Assert.Single(Said());
        Assert.Equal(6, stor.message);
        // This is the seventh tap; answer 1 turns the flag back to false, which selects the first
        // closing line.
        Tap(grover, answer: 1);
        Assert.False(stor.didPlayerSaysHeIsGod);
        AssertSpeech(Tap(grover), "GROVER_HELP_EX1", Color.White);
    }

    [Fact]
    public void Only_the_first_felled_tree_of_a_record_is_cheered()
    {
        var stor = new StorGrover();
        var grover = Companion(stor);
        Host.RunFrame();
        // Progress is compared with its value before, as it need not start from zero.
        int before = ACHVManager.GetACHVProgress("treecut");
        TreeHandle.CompanionTreeCut!();
        // The second tree adds neither a speech nor progress, which the single dialog and the
        // count of one more confirm.
        TreeHandle.CompanionTreeCut!();
        AssertSpeech(Assert.Single(Said()), "GROVER_CHEER_TREECUT", Color.White);
        Assert.True(stor.didPlayerCutOneTree);
        Assert.Equal(before + 1, ACHVManager.GetACHVProgress("treecut"));

        // The island reopened: the same record on a new companion cheers no more.
        GameObject.Destroy(grover.gameObject);
        // Destruction is completed in a frame; after it the static instance and the tree callback
        // must both be cleared, or a tree would still call the old companion.
        Host.RunFrame();
        Assert.Null(NPCGrover.instance);
        Assert.Null(TreeHandle.CompanionTreeCut);
        // Removes the first cheer, so an empty queue below speaks for the new companion alone.
        FinishSpeaking();
        Companion(stor);
        Host.RunFrame();
        TreeHandle.CompanionTreeCut!();
        Assert.Empty(Said());
        Assert.Equal(before + 1, ACHVManager.GetACHVProgress("treecut"));
    }

    [Fact]
    public void It_follows_the_player_and_keeps_its_position_in_the_record()
    {
        var stor = new StorGrover();
        var grover = Companion(stor);
        // The instance is set by instantiating the template, before any frame has run.
        Assert.Same(grover, NPCGrover.instance);
        grover.GetComponent<NPCFollow>()!.Followed = Island.transform;
        Host.RunFrame();
        Assert.True(grover.GetComponent<NPCFollow>()!.isFollowing);
        Assert.Equal(NPCFollow.Walking, grover.GetComponent<Tarnwick.Engine.Animation.Animator>()!.GetInteger("animation"));
        grover.GetComponent<Tarnwick.Engine.Physics.Rigidbody>()!.Teleport(new Vector3(7, 1, 2));
        Host.RunFrame();
        Assert.Equal(grover.transform.position, (Vector3)stor.position);
        // The companion began at X 3. Equality alone would also hold if it had never left that
        // point, so the record must show the new place.
        Assert.True(stor.position.x > 6, "the record keeps the spawn point");
    }
}
