using System.Globalization;
using System.Text.Json.Nodes;

namespace Tarnwick.Desktop.Tests;

/// <summary>The game resting while paused under its menu: few frames, little processor.</summary>
public sealed class RestWindowTests : WindowTest
{
    [WindowFact]
    public void A_paused_island_rests_at_ten_frames_a_second_on_a_third_of_a_core_at_most()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Rest Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        prefs["CONTROLS_CARD_SHOWN"] = 0;
        File.WriteAllText(path, prefs.ToJsonString());

        // The same island measured while it plays (the floor beside the figure), then under its menu.
        var run = Run("--lang", "10", "--join", "Rest Isle", "--frames", "212", "--script",
            "print:Process@60; print:Process@120; key:Escape@125; print:MenuTitle@130; print:Process@140; print:Process@200");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var marks = run.Output.Split('\n').Where(l => l.StartsWith("process:", StringComparison.Ordinal)).Select(Mark).ToList();
        Assert.Equal(4, marks.Count);
        var (playing, playingRate) = Share(marks[0], marks[1]);
        var (resting, restingRate) = Share(marks[2], marks[3]);
        string figures = $"playing {playing:0.00} of a core at {playingRate:0.0} fps, resting {resting:0.00} at {restingRate:0.0} fps";
        Assert.True(restingRate <= 11f, figures);
        Assert.True(resting <= 1f / 3f, figures);
        Console.WriteLine(figures);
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
