/*
 * Tests the dialogue script from text to screen: parsing into entries, queueing a plot on the dark
 * player and following the chosen button to the next plot. Most tests parse one shared sample or
 * build an entry by hand, attach the script to an object, call Run and let the stage advance
 * frames. The player's queue is then read to see what the script handed over and when. The final
 * tests stay with the parser and check defaults, line numbers and error messages.
 */
using Tarnwick.Engine;
using static Tarnwick.Game.Tests.Dialog.PlotStage;

namespace Tarnwick.Game.Tests.Dialog;

using Tarnwick.Game.Dialogs;
using PlotDialog = PlotDataStructure.PlotDialog;

public sealed class PlotScriptTests : IDisposable
{
    private readonly PlotStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private const string ThreeEntries = """
        Name: Test
        Output: Dark
        char: 1
        end: 5

        [A]
        en: a1
        zh: 甲一

        en: a2
        zh: 甲二
        button 1: On | 继续 -> B
        button 2: Stop | 停 -> __END__

        en: a3
        zh: 甲三

        [B]
        en: b1
        zh: 乙一
        colour: 1 0 0 0.5
        skip: no
        button 1: Done | 完 -> the __END__ of it
        """;

    private List<string> DarkQueue()
    {
        // The player's worker thread also changes this list, so the texts are copied while the
        // lock is held and compared afterwards.
        lock (_stage.Dark.preShowingDialogs)
            return [.. _stage.Dark.preShowingDialogs.Select(d => d.Text)];
    }

    [Fact]
    public void A_plot_is_queued_up_to_its_first_question_and_the_chosen_target_follows_in_a_later_frame()
    {
        var script = PlotScript.Parse(ThreeEntries).AddTo(new GameObject("script"));
        Assert.True(script.Run("A"));
        // A second Run is refused while a plot is in progress and leaves the current plot name at
        // "A".
        Assert.False(script.Run("B"));
        Assert.Equal("A", script.CurrentPlotName);
        _stage.Host.RunFrame();
        // One frame queues a1 and a2 together and stops there, because a2 has buttons; a3 is left
        // out.
        Assert.Equal(["a1", "a2"], DarkQueue());

        _stage.ClickWhenShown(_stage.Dark.btn01!);
        Assert.Equal("B", script.CurrentPlotName);
        // The answered request is still the head until its worker lets it go: B waits for that.
        Assert.Equal(["a2"], DarkQueue());
        _stage.RunUntil(() => DarkQueue() is ["b1"], maxSeconds: 0.1);

        var b1 = _stage.Dark.Current!;
        Assert.True(b1.DisableSkip);
        Assert.Equal(new Color(1, 0, 0, 0.5f), b1.Color);
        _stage.ClickWhenShown(_stage.Dark.btn01!);
        // The target "the __END__ of it" merely contains the marker, and that is enough to finish
        // the script.
        Assert.False(script.IsPlaying);
        _stage.Host.RunSeconds(0.5f);
        Assert.Empty(DarkQueue());
        Assert.True(script.Run("A"), "a finished script can be started again");
    }

    [Fact]
    public void The_script_waits_while_other_code_fills_its_player()
    {
        var script = PlotScript.Parse(ThreeEntries).AddTo(new GameObject("script"));
        new global::Dialog("narration", Color.White, 1, 50).ShowAsDarkPlot();
        script.Run("A");
        _stage.Host.RunFrame();
        // The script has been started but adds nothing while the player still holds a request from
        // elsewhere. Its entries come in together once "narration" has left the queue.
        Assert.Equal(["narration"], DarkQueue());
        _stage.RunUntil(() => DarkQueue() is ["a1", "a2"]);
    }

    [Fact]
    public void A_button_written_in_one_language_only_is_no_button_and_keeps_its_old_target()
    {
        var entry = new PlotDialog
        {
            PlotName = "A",
            DialogText = new("问", "ask"),
            Button01 = new LocalizedString("只有中文", null),
            Button01Goto = "Nowhere",
            Button02 = new LocalizedString("二", "two"),
            Button02Goto = "Two",
        };
        Assert.False(entry.HasButton01);
        Assert.True(entry.HasButton02);
        var script = new GameObject("script").AddComponent<PlotDataStructure>(s =>
        {
            s.Output = PlotDataStructure.OutputSource.Dark;
            s.Dialogs = [entry];
        });
        // Fills the first slot beforehand so that an overwrite would show. Button 1 lacks its
        // English text and does not count, so "Nowhere" is not copied and "Older" stays, while
        // button 2 writes "Two" into the second slot.
        script.gotolist[0] = "Older";
        script.Run("A");
        _stage.Host.RunFrame();
        var d = _stage.Dark.Current!;
        Assert.Null(d.Ques01);
        Assert.NotNull(d.Ques02);
        Assert.Equal(new[] { "Older", "Two", null, null }, script.gotolist.AsEnumerable());
        Assert.Single(script.Item("A"));
        // An unknown plot name gives an empty result, not null or an exception.
        Assert.Empty(script.Item("Nope"));
    }

    [Fact]
    public void Entries_read_their_defaults_from_the_header_and_their_own_lines()
    {
        var s = PlotScript.Parse(ThreeEntries);
        Assert.Equal(("Test", PlotDataStructure.OutputSource.Dark), (s.Name, s.Output));
        Assert.Equal(["A", "A", "A", "B"], s.Dialogs.Select(d => d.PlotName));
        Assert.Equal([7, 10, 15, 19], s.Lines);
        var a2 = s.Dialogs[1];
        // The values 1 and 5 come from the header's "char" and "end", as a2 sets neither itself;
        // skipping is allowed unless an entry says "skip: no", as b1 does.
        Assert.Equal(("a2", "甲二", 1, 5, true), (a2.DialogText.English, a2.DialogText.Chinese, a2.EachWordTime, a2.EndWaitingTime, a2.CanSkip));
        Assert.Equal(("Stop", "停", "__END__"), (a2.Button02!.English, a2.Button02.Chinese, a2.Button02Goto));
        Assert.Null(a2.Button03);
        var b1 = s.Dialogs[3];
        Assert.Equal((false, new Color(1, 0, 0, 0.5f), "the __END__ of it"), (b1.CanSkip, b1.TextColor, b1.Button01Goto));
    }

    /// <summary>
    /// Each case pairs a faulty script with a piece of the expected message. Faults tied to a line
    /// carry its number, counted from 1: the second "en" is the fifth line, hence ":5:". A missing
    /// header field has no line of its own, so those two cases expect only its name.
    /// </summary>
    [Theory]
    [InlineData("Output: Dark\n[A]\nen: x\nzh: x", "no Name")]
    [InlineData("Name: A\n[A]\nen: x\nzh: x", "no Output")]
    [InlineData("Name: A\nOutput: Sideways", ":2:")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\nen: y", ":5: 'en' is given twice")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\nbutton 5: a | b -> C", ":5: buttons are numbered")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\nbutton 1: a b -> C", ":5: a button needs 'English | Chinese'")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\nbutton 1: a | b", ":5: a button needs '-> target'")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\nend: soon", ":5:")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nen: x\ncolour: 2 0 0", ":5:")]
    [InlineData("Name: A\nOutput: Dark\n[A]\njust words", ":4: expected 'key: value'")]
    [InlineData("Name: A\nOutput: Dark\n[A]\nmood: happy", ":4: unknown key 'mood'")]
    public void A_broken_script_names_its_file_and_line(string text, string fragment)
    {
        // The second argument is the name the parser reports, so the text needs no real file
        // behind it.
        var e = Assert.Throws<FormatException>(() => PlotScript.Parse(text, "broken.txt"));
        Assert.Contains("broken.txt", e.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }
}
