using System.Globalization;
using System.Text.Json.Nodes;

namespace Tarnwick.Desktop.Tests;

/// <summary>The game resting while paused under its menu: few frames, little processor.</summary>
public sealed class RestWindowTests : WindowTest
{
    [WindowFact]
    public void A_paused_island_rests_at_ten_frames_a_second_on_a_third_of_a_core_at_most()
    {
        MakeAnsweredIsland("Rest Isle");

        // The same island measured while it plays (the floor beside the figure), then under its menu.
        var marks = Play("Rest Isle", 212, "print:Process@60; print:Process@120; key:Escape@125; print:MenuTitle@130; print:Process@140; print:Process@200", "process:")
            .Select(Mark).ToList();
        Assert.Equal(4, marks.Count);
        var (playing, playingRate) = Share(marks[0], marks[1]);
        var (resting, restingRate) = Share(marks[2], marks[3]);
        string figures = $"playing {playing:0.00} of a core at {playingRate:0.0} fps, resting {resting:0.00} at {restingRate:0.0} fps";
        Assert.True(restingRate <= 11f, figures);
        Assert.True(resting <= 1f / 3f, figures);
        Console.WriteLine(figures);
    }

    [WindowFact]
    public void The_still_picture_shown_while_resting_is_the_island_as_drawn_the_right_way_up()
    {
        MakeAnsweredIsland("Still Isle");
        // Under the menu the first frame draws the 3D and keeps it; the next ones show the kept copy.
        // A strip from the sea and the ground to the sky reads the same in each, unless the copy is turned over.
        var corners = Play("Still Isle", 140, "key:Escape@100; read:20,40,200,640@112; read:20,40,200,640@114; read:20,40,200,640@116; read:20,40,200,640@118", "read ")
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "lower-left (#[0-9A-F]{6}) upper-right (#[0-9A-F]{6})"))
            .Select(m => (Low: m.Groups[1].Value, High: m.Groups[2].Value)).ToList();
        Assert.Equal(4, corners.Count);
        Assert.NotEqual(corners[0].Low, corners[0].High);
        Assert.All(corners, c => Assert.Equal(corners[0], c));
    }

    /// <summary>Plays the island for so many frames with the script; the lines of its output that start with <paramref name="prefix"/>.</summary>
    private IEnumerable<string> Play(string island, int frames, string script, string prefix)
    {
        var run = Run("--lang", "10", "--join", island, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return run.Output.Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>A new island whose controls card was already answered, so its menu is the first thing over it.</summary>
    private void MakeAnsweredIsland(string name)
    {
        MakeIsland(name);
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        prefs["CONTROLS_CARD_SHOWN"] = 0;
        File.WriteAllText(path, prefs.ToJsonString());
    }

    private static (double Cpu, double Wall, int Frames) Mark(string line)
    {
        string Field(string name) => line.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
        return (double.Parse(Field("cpu"), CultureInfo.InvariantCulture), double.Parse(Field("wall"), CultureInfo.InvariantCulture),
            int.Parse(Field("frames"), CultureInfo.InvariantCulture));
    }

    private static (double Share, double Rate) Share((double Cpu, double Wall, int Frames) from, (double Cpu, double Wall, int Frames) to) =>
        ((to.Cpu - from.Cpu) / (to.Wall - from.Wall), (to.Frames - from.Frames) / (to.Wall - from.Wall));
}
