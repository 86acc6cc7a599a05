/*
 * Plays islands in a separate game process and checks what is on disk, or what is reported, once a
 * save is due. Two tests start a live process, wait for lines of its output as proof that a step
 * has happened, and compare the player's file with what was printed. The third lets a run end by
 * itself with its save blocked and checks how it reports that.
 */
using System.Numerics;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;

namespace Tarnwick.Desktop.Tests;

/// <summary>Saving while the window plays: a signal to end, and the window losing the focus.</summary>
public sealed class SavingWindowTests : WindowTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    private static PlayerInfo SavedPlayer(string island) => RecordFile.Load<PlayerInfo>(Path.Combine(island, "player"));

    [WindowFact]
    public void SIGTERM_after_a_walk_saves_where_the_walk_ended_and_closes_cleanly()
    {
        string island = MakeIsland("Signal Isle");

        // The companion greets first: Space hurries each line, 2 answers "on my own", then "thanks".
        var steps = new List<string>();
        // Integer division alternates the keys: frame 20 gives 1, so Alpha2; 35 gives 2, so Space.
        // The last press falls on frame 890, before the position is printed at 930.
        for (int f = 20; f < 900; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        steps.Add("print:Player@930");
        // Held for 150 frames from 940, the key is up by 1090, so the print at 1100 comes after
        // the walk.
        steps.Add("hold:W,150@940");
        steps.Add("print:Player@1100");
        using var game = WindowProcess.Start(Dir, "--lang", "10", "--join", "Signal Isle", "--script", string.Join("; ", steps));
        var before = Position(game.WaitForLine("object Player:", Patience));
        // Both prints begin alike, so skip passes over the first to reach the position after the
        // walk.
        var after = Position(game.WaitForLine("object Player:", Patience, skip: 1));
        // Height is left out, so falling or settling does not count as walking. Without this check
        // a save of the starting place could pass the comparison below.
        Assert.True(Vector2.Distance(new(before.X, before.Z), new(after.X, after.Z)) > 5f, $"the body did not walk: {before} then {after}");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        game.WaitForLine("[Info] window: SIGTERM received", Patience);
        var saved = SavedPlayer(island).Position;
        var savedAt = new Vector3(saved.x, saved.y, saved.z);
        Assert.True(Vector3.Distance(after, savedAt) < 0.5f, $"saved at {savedAt}, the walk ended at {after}\n{game.Output}");
    }

    [WindowFact(Needs = "xdotool")]
    public void The_window_losing_the_focus_saves_the_island_and_pauses_it()
    {
        string island = MakeIsland("Focus Isle");
        // The player is empty before the run, so finding it filled later shows that this run wrote
        // it.
        Assert.True(SavedPlayer(island).IsEmpty);

        using var game = WindowProcess.Start(Dir, "--lang", "10", "--join", "Focus Isle", "--script", "print:MenuTitle@60");
        Assert.EndsWith("missing", game.WaitForLine("widget MenuTitle:", Patience));
        string window = game.Xdotool("search", "--name", "Tarnwick");
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found on its display");
        // The search can list several windows, one to a line, and the first is used. It must hold
        // the focus before it can lose it.
        game.Xdotool("windowfocus", window.Split('\n')[0]);
        // The root window (the only one at depth 0) takes the focus: ours has lost it.
        game.Xdotool("windowfocus", game.Xdotool("search", "--maxdepth", "0", "--name", ""));
        game.WaitForLine("[Info] window: focus lost", Patience);
        game.WaitForLine("[Info] Total saving time: ", Patience);
        Assert.False(SavedPlayer(island).IsEmpty, "the focus loss did not write the player");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    [WindowFact]
    public void A_run_whose_last_save_failed_ends_with_an_error_and_says_so()
    {
        string island = MakeIsland("Blocked Isle");
        // A folder where the save puts the zombies' file on its way: the save cannot be made.
        Directory.CreateDirectory(Path.Combine(island, ZombieManager.FileName + ".saving"));
        var run = Run("--lang", "10", "--join", "Blocked Isle", "--frames", "120");
        // The exact code is required, so a run that ends with some other failure does not pass.
        Assert.True(run.ExitCode == 4, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("last save failed", run.Errors);
    }
}
