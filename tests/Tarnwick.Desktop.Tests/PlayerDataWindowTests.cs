/*
 * Runs the real game in separate processes against one data folder and judges it by what it leaves
 * behind: save records, logs, exit codes and printed lines. Each test makes an island, plays a
 * scripted session on it, then starts the game again to see whether the data survived going back
 * to an earlier save, an export and import, or a crash. The runs in a test build on each other
 * through the folder, so their order matters. Script steps are timed by frame number, and a step
 * must fall before the run's last frame to take effect.
 */
using System.Numerics;
using System.Security.Cryptography;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;

namespace Tarnwick.Desktop.Tests;

/// <summary>The player's data as a player meets it in the window: earlier saves, an island taken along, a crash.</summary>
public sealed class PlayerDataWindowTests : WindowTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    /// <summary>The companion's greeting answered (Space hurries each line, 2 answers), then the given steps.</summary>
    private static string Greeted(params string[] then)
    {
        // Taps fall every 15 frames from 20 to 890, alternating by f / 15: frame 20 gives 1, so
        // Alpha2, and frame 35 gives 2, so Space. Steps passed in should start after 890, or these
        // keys mix with them.
        var steps = new List<string>();
        for (int f = 20; f < 900; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        steps.AddRange(then);
        return string.Join("; ", steps);
    }

    /// <summary>
    /// Reads the position from the player record on disk, so it works for an island's own folder
    /// and for an earlier save's folder alike.
    /// </summary>
    private static Vector3 Saved(string folder)
    {
        var p = RecordFile.Load<PlayerInfo>(Path.Combine(folder, "player")).Position;
        return new Vector3(p.x, p.y, p.z);
    }

    /// <summary>
    /// For runs that must end well: a non-zero exit code fails the test with the game's output in
    /// the message. The crash test calls WindowProcess.Run itself because it expects another code.
    /// </summary>
    private WindowProcess.Result Play(string dataDir, params string[] args)
    {
        var run = WindowProcess.Run(dataDir, args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return run;
    }

    [WindowFact]
    public void Three_autosaves_then_going_back_two_saves_from_the_card_stands_where_that_save_stood()
    {
        string island = MakeIsland("Tide Isle");
        // A walk round a square that lasts the whole play: every autosave stands somewhere else.
        Play(Dir, "--lang", "10", "--join", "Tide Isle", "--autosave", "5", "--frames", "2050",
            "--script", Greeted("hold:W,270@950", "hold:A,270@1220", "hold:S,270@1490", "hold:D,270@1760"));
        // The four holds of 270 frames follow one another from 950 to 2030, just inside the 2050
        // frames.
        var earlier = EarlierSaves.List(island);
        Assert.True(earlier.Count >= 3, $"{earlier.Count} earlier saves");
        // Index 1 is the second entry, and it has to be the one the GoBack1 button restores below.
        var twoBack = earlier[1];
        var there = Saved(twoBack.Folder);
        // Without this distance the later check could pass even if going back had changed nothing.
        Assert.True(Vector3.Distance(there, Saved(island)) > 3f, "the save two back stood where the last one does");

        Play(Dir, "--lang", "10", "--frames", "80", "--screenshot", Path.Combine(Dir, "ask.png"),
            "--script", "click:IslandMore@10; click:OpenEarlierSaves@20; click:GoBack1@30; click:GoBackConfirm@40; print:NoticeText@50; click:NoticeOk@60");
        Assert.Equal(there, Saved(island));

        var joined = Play(Dir, "--lang", "10", "--join", "Tide Isle", "--frames", "120", "--script", "print:Player@100");
        // Single also fails the test if the player's line is absent or printed twice.
        var standing = Position(joined.Output.Split('\n').Single(l => l.StartsWith("object Player:", StringComparison.Ordinal)));
        // Height is left out, since only X and Z are compared, and half a unit of drift is
        // allowed.
        Assert.True(Vector2.Distance(new(there.X, there.Z), new(standing.X, standing.Z)) < 0.5f, $"stands at {standing}, the save stood at {there}");
        // The save that was replaced is the newest earlier one now.
        Assert.True(EarlierSaves.List(island).Count >= 3);
    }

    [WindowFact]
    public void An_exported_island_imported_into_a_fresh_data_folder_holds_the_same_place_kills_and_items()
    {
        string island = MakeIsland("Far Isle");
        // The walk ends at frame 980, before the run does, so the saved position differs from
        // where the player began.
        Play(Dir, "--lang", "10", "--join", "Far Isle", "--frames", "1000", "--script", Greeted("hold:W,60@920"));
        string file = Path.Combine(Dir, "Far Isle" + IslandArchive.Extension);
        Assert.Contains("is written to", Play(Dir, "--export", "Far Isle", file).Output);

        string fresh = Path.Combine(Dir, "fresh");
        Assert.Contains("imported as 'Far Isle'", Play(fresh, "--import", file).Output);
        // Importing the same file again must not overwrite the first copy; it gets a numbered name
        // instead.
        Assert.Contains("imported as 'Far Isle (2)'", Play(fresh, "--import", file).Output);

        // The folder is found by its stored island name. Single proves that just one of the two
        // imports kept the plain name.
        string imported = Directory.GetDirectories(Path.Combine(fresh, "StoragedScenes")).Single(d => StorageManager.GetStoragedSceneName(d) == "Far Isle");
        var a = RecordFile.Load<PlayerInfo>(Path.Combine(island, "player"));
        var b = RecordFile.Load<PlayerInfo>(Path.Combine(imported, "player"));
        Assert.Equal((a.Position, a.plot1Killed, a.plot2Killed, a.plot3Killed, a.EXP), (b.Position, b.plot1Killed, b.plot2Killed, b.plot3Killed, b.EXP));
        // Items are compared in sequence, so their order must survive as well as their kinds and
        // counts.
        Assert.Equal(a.Items!.Items.Select(i => (i.ItemType, i.ItemId, i.StackedCount)), b.Items!.Items.Select(i => (i.ItemType, i.ItemId, i.StackedCount)));

        var joined = Play(fresh, "--lang", "10", "--join", "Far Isle", "--frames", "120", "--script", "print:Player@100");
        var standing = Position(joined.Output.Split('\n').Single(l => l.StartsWith("object Player:", StringComparison.Ordinal)));
        Assert.True(Vector2.Distance(new(a.Position.x, a.Position.z), new(standing.X, standing.Z)) < 0.5f, $"stands at {standing}, saved at {a.Position}");
    }

    [WindowFact]
    public void A_crash_leaves_a_report_and_the_last_save_whole_and_the_next_start_says_so_once()
    {
        string island = MakeIsland("Storm Isle");
        string player = Path.Combine(island, "player");
        // Taken before the crash run, so the hash shows whether that run touched the player record
        // at all.
        byte[] before = SHA256.HashData(File.ReadAllBytes(player));

        // The player walks from frame 40 to 100 and the crash comes at 120, so there is unsaved
        // movement that must not reach the record.
        var crashed = WindowProcess.Run(Dir, "--lang", "10", "--join", "Storm Isle", "--frames", "200", "--screenshot", Path.Combine(Dir, "crash.png"),
            "--script", "hold:W,60@40; crash:@120");
        Assert.True(crashed.ExitCode == DesktopApp.CrashExitCode, $"exit {crashed.ExitCode}\n{crashed.Output}\n{crashed.Errors}");
        string report = Assert.Single(Directory.GetFiles(Path.Combine(Dir, "logs"), "crash-*.txt"));
        Assert.Contains("the script asked for a crash at frame 120", File.ReadAllText(report));
        Assert.Contains(report, crashed.Errors);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(player)));
        Assert.True(File.Exists(Path.Combine(Dir, "crash.png")), "the crash message was not drawn");

        // This start must come first: it shows the notice, and the one after it must find the
        // notice gone.
        var next = Play(Dir, "--lang", "10", "--frames", "30", "--script", "print:NoticeText@20");
        // The notice's words run over two lines, the report's path on the second.
        Assert.Contains("widget NoticeText: rect=", next.Output);
        Assert.Contains(report, next.Output);
        Assert.Contains("closed unexpectedly last time", File.ReadAllText(Path.Combine(Dir, "logs", "latest.log")));
        var again = Play(Dir, "--lang", "10", "--frames", "30", "--script", "print:NoticeText@20");
        // The printed line ends in "missing" when the widget is not there, which is how the script
        // reports that no notice was shown.
        Assert.EndsWith("missing", again.Output.Split('\n').Single(l => l.StartsWith("widget NoticeText:", StringComparison.Ordinal)));
    }
}
