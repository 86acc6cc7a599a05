/*
 * Drives the dark and in-game plot players through a shared stage and checks typing speed,
 * skipping, buttons, queueing, control locking, colours and shutdown. Requests are Dialog objects
 * that queue on one of the two players, whose worker thread types the text, waits for an answer if
 * there is a question, and then clears it. The tests watch the visible text with RunUntil, which
 * advances the stage and returns the time at which the condition held. Most timing checks are
 * differences between such times, so the moment of queueing does not matter.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using static Tarnwick.Game.Tests.Dialog.PlotStage;

namespace Tarnwick.Game.Tests.Dialog;

using Tarnwick.Game.Dialogs;
using Dialog = global::Dialog;

public sealed class PlotPlayerTests : IDisposable
{
    private readonly PlotStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private PlotPlayer Player(bool dark) => dark ? _stage.Dark : _stage.Ingame;

    private static void Show(bool dark, Dialog d)
    {
        if (dark)
            d.ShowAsDarkPlot();
        else
            d.ShowAsIngamePlot();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_characters_leave_a_second_and_a_half_after_they_start_and_the_next_starts_ten_ms_later(bool dark)
    {
        var p = Player(dark);
        Show(dark, new Dialog("abcde"));
        Show(dark, new Dialog("fghij"));
        double started = _stage.RunUntil(() => TextOf(p) == "a");
        double typed = _stage.RunUntil(() => TextOf(p) == "abcde");
        double cleared = _stage.RunUntil(() => TextOf(p) == "");
        double next = _stage.RunUntil(() => TextOf(p) == "f");
        // Five characters have four pauses of 0.1 s between the first and the last, hence 0.4 s.
        // The text clears after five pauses plus a one-second end pause: 5 × 0.1 + 1.0 = 1.5 s.
        // The tolerance of 1.5 ms is tight enough to tell the 10 ms gap before the next request
        // from no gap.
        Assert.Equal(0.4, typed - started, 0.0015);
        Assert.Equal(1.5, cleared - started, 0.0015);
        Assert.Equal(0.010, next - cleared, 0.0015);
        Assert.True(Shown(p), "the second request keeps the panel up");

        double gone = _stage.RunUntil(() => !Shown(p));
        Assert.Equal(1.5, gone - next, 0.0015);
        Assert.False(p.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_completes_a_skippable_text_then_the_end_pause_runs_in_full(bool disableSkip)
    {
        var p = _stage.Dark;
        const string text = "abcdefghij";
        // The text has ten characters, so typing it out takes nine pauses, 0.9 s. The tap comes at
        // "abc", early enough for a skip to be told apart from normal typing.
        Show(true, new Dialog(text) { DisableSkip = disableSkip });
        Show(true, new Dialog("klmnopqrst"));
        double started = _stage.RunUntil(() => TextOf(p) == "a");
        _stage.RunUntil(() => TextOf(p) == "abc");
        _stage.Host.Click(p.gameObject);
        // Read after the click, so that time spent by the click itself does not count towards the
        // worker's reaction.
        double tapped = _stage.Now;
        double full = _stage.RunUntil(() => TextOf(p) == text);
        double cleared = _stage.RunUntil(() => TextOf(p) == "");
        if (disableSkip)
        {
            Assert.Equal(0.9, full - started, 0.0015);
        }
        else
        {
            // The worker sees the tap at its next character, at most one character's pause later.
            Assert.InRange(full - tapped, 0, 0.1015);
        }
        // Typed out, the last character has its pause too; a skip goes straight to the end pause.
        Assert.Equal(disableSkip ? 1.1 : 1.0, cleared - full, 0.0015);

        // The tap is spent: the next request types character by character.
        double nextStart = _stage.RunUntil(() => TextOf(p) == "k");
        Assert.Equal(0.9, _stage.RunUntil(() => TextOf(p) == "klmnopqrst") - nextStart, 0.0015);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_or_a_pads_a_skips_the_in_game_text(bool pad)
    {
        var p = _stage.Ingame;
        Show(false, new Dialog("a long line of speech"));
        _stage.RunUntil(() => TextOf(p).Length == 3);
        if (pad)
        {
            // A frame runs between press and release so that the button is seen held down in one
            // frame; the second frame lets the release register.
            _stage.Host.Input.PadButtonDown(PadButton.A);
            _stage.Host.RunFrame();
            _stage.Host.Input.PadButtonUp(PadButton.A);
            _stage.Host.RunFrame();
        }
        else
        {
            _stage.Host.Press(Key.Space);
            _stage.Host.Release(Key.Space);
        }
        // The line has 21 characters and 3 are out, so typing the rest at 0.1 s each would take
        // about 1.8 s. Only a skip can finish it within 0.15 s.
        _stage.RunUntil(() => TextOf(p) == "a long line of speech", maxSeconds: 0.15);
    }

    /// <summary>
    /// A null label means no button, while an empty label still gives a button with blank text, as
    /// the second case shows. Buttons keep their own numbers when others are missing: the last case
    /// shows only button 4, and choosing it reports 4, not 1.
    /// </summary>
    [Theory]
    // labels of buttons 1 to 4, the buttons shown, the one pressed and how
    [InlineData(null, "two", null, null, "2", 2, "click")]
    [InlineData("", null, null, null, "1", 1, "key")]
    [InlineData("one", "two", "three", "four", "1234", 3, "key")]
    [InlineData(null, null, null, "four", "4", 4, "click")]
    public void Only_the_buttons_with_labels_show_and_the_chosen_number_reaches_the_callback(
        string? q1, string? q2, string? q3, string? q4, string shown, int press, string how)
    {
        foreach (bool dark in new[] { true, false })
        {
            var p = Player(dark);
            // A fresh list for each player, so an answer from the first pass cannot satisfy the
            // checks of the second.
            var chosen = new List<int>();
            var d = new Dialog("ask", Color.White, 1, 1) { Ques01 = q1, Ques02 = q2, Ques03 = q3, Ques04 = q4, Action = chosen.Add };
            Assert.True(d.HasQuestion);
            Show(dark, d);
            _stage.RunUntil(() => p.ButtonOf(press)!.gameObject.activeSelf, what: $"button {press}");
            string visible = string.Concat(Enumerable.Range(1, 4).Where(i => p.ButtonOf(i)!.gameObject.activeSelf));
            Assert.Equal(shown, visible);
            if (q1 == "")
                Assert.Equal("", p.txt01!.text);

            // It waits for the answer as long as it takes.
            _stage.Host.RunSeconds(2f);
            Assert.Empty(chosen);
            Assert.True(p.IsPlaying);

            if (how == "click")
            {
                _stage.Host.Click(p.ButtonOf(press)!);
            }
            else
            {
                // The digit keys are consecutive from Alpha0, so adding the button number gives
                // its key: 3 gives the key for 3.
                _stage.Host.Press(Key.Alpha0 + press);
                _stage.Host.Release(Key.Alpha0 + press);
            }
            // The answer must have arrived by now and the buttons must be gone. The list is
            // compared again once the panel has closed, to show that the callback ran just once.
            Assert.Equal([press], chosen);
            Assert.All(Enumerable.Range(1, 4), i => Assert.False(p.ButtonOf(i)!.gameObject.activeSelf));
            _stage.RunUntil(() => !Shown(p));
            Assert.Equal([press], chosen);
        }
    }

    [Fact]
    public void Two_dark_requests_follow_each_other_while_one_on_each_player_shows_at_once()
    {
        new Dialog("first", Color.White, 10, 100).ShowAsDarkPlot();
        new Dialog("second", Color.White, 10, 100).ShowAsDarkPlot();
        new Dialog("said", Color.White, 10, 100).ShowAsIngamePlot();
        bool together = false;
        var seen = new List<string>();
        // The condition doubles as a sampler: on each poll it notes whether both players have text
        // and records the dark text when it differs from the last one seen. The list thus holds
        // the typing steps in order, such as "f", "fi", up to "first", then "s" and onwards.
        _stage.RunUntil(() =>
        {
            string dark = TextOf(_stage.Dark);
            together |= dark.Length > 0 && TextOf(_stage.Ingame).Length > 0;
            if (dark.Length > 0 && (seen.Count == 0 || seen[^1] != dark))
                seen.Add(dark);
            return dark == "second";
        });
        Assert.True(together, "the two players run side by side");
        // One request at a time: all of the first, then the second from its start.
        int split = seen.IndexOf("first");
        Assert.True(split >= 0);
        // Each sample up to the complete "first" must be a beginning of that word, and each one
        // after it a beginning of "second". Text from the second request showing up early would
        // break the first check.
        Assert.All(seen.Take(split + 1), t => Assert.StartsWith(t, "first", StringComparison.Ordinal));
        Assert.All(seen.Skip(split + 1), t => Assert.StartsWith(t, "second", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void The_player_is_held_while_a_locking_request_shows_and_free_from_the_first_empty_frame(bool dark, bool transparent, bool locks)
    {
        var p = Player(dark);
        Assert.True(CanControl.CurrentCanControl);
        Show(dark, new Dialog("hold", Color.White, 10, 200) { Transparent = transparent });
        int lockedFrames = 0;
        _stage.Host.RunFrame();
        while (p.IsPlaying || Shown(p))
        {
            // Compared in every frame: control is locked exactly when the panel shows and the
            // request is of a locking kind. A lock that outlives the panel by one frame fails
            // here.
            Assert.Equal(locks && Shown(p), !CanControl.CurrentCanControl);
            if (!CanControl.CurrentCanControl)
                lockedFrames++;
            _stage.Host.RunFrame();
        }
        Assert.True(CanControl.CurrentCanControl);
        // Without this count, a locking case in which the panel never showed would pass the loop
        // unnoticed.
        Assert.Equal(locks, lockedFrames > 0);
        // The background colour is read after the request has ended, so it must still hold what
        // the request set: clear for a transparent one, black otherwise.
        if (dark)
            Assert.Equal(transparent ? Color.Clear : Color.Black, _stage.Dark.image!.color);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Requests_made_by_the_constructor_are_opaque_and_script_entries_keep_their_alpha(bool fromScript, float alpha)
    {
        // Half alpha makes the two routes differ: the constructor raises it to 1, while a script
        // entry passes 0.5 through. Red, green and blue must arrive unchanged on both.
        var translucent = new Color(1f, 0.5f, 0.25f, 0.5f);
        if (fromScript)
        {
            var host = new GameObject("script");
            var script = host.AddComponent<PlotDataStructure>(s =>
            {
                s.Output = PlotDataStructure.OutputSource.Dark;
                s.Dialogs = [new PlotDataStructure.PlotDialog { PlotName = "A", DialogText = new("半透明", "half"), TextColor = translucent }];
            });
            script.Run("A");
        }
        else
        {
            new Dialog("half", translucent).ShowAsDarkPlot();
        }
        _stage.RunUntil(() => TextOf(_stage.Dark).Length > 0);
        Assert.Equal(translucent with { A = alpha }, _stage.Dark.UIText!.color);
    }

    [Fact]
    public void Destroying_the_scene_stops_a_worker_that_waits_for_a_button_and_drops_what_is_queued()
    {
        var chosen = new List<int>();
        new Dialog("wait", Color.White, 1, 1) { Ques01 = "ok", Action = chosen.Add }.ShowAsDarkPlot();
        new Dialog("never", Color.White, 1, 1) { Ques01 = "ok", Action = chosen.Add }.ShowAsDarkPlot();
        new Dialog("said").ShowAsIngamePlot();
        // Waiting for the button ensures that the dark worker is blocked on an answer, the hardest
        // state to stop it in, while the second request is still queued.
        _stage.RunUntil(() => _stage.Dark.btn01!.gameObject.activeSelf);
        // The threads are taken before the load so that their state can still be read once the
        // scene with its players is gone.
        var darkWorker = _stage.Dark.WorkerThread!;
        var ingameWorker = _stage.Ingame.WorkerThread!;
        Assert.False(darkWorker.HasEnded);

        _stage.Host.Load(EmptyScene);
        // Both workers must have ended by the time Load returns, with no further frame to help
        // them. The 50 frames below give a leftover request the chance to run its callback, which
        // must not happen.
        Assert.True(darkWorker.HasEnded);
        Assert.True(ingameWorker.HasEnded);
        _stage.Host.RunFrames(50);
        Assert.Empty(chosen);
    }
}
