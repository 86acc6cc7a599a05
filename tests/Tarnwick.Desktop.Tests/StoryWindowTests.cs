namespace Tarnwick.Desktop.Tests;

/// <summary>The story played in the window from a new island to the last words of the ending without a kill.</summary>
public sealed class StoryWindowTests : WindowTest
{
    /// <summary>Presses <paramref name="first"/> and <paramref name="second"/> in turn every 15 frames: one hurries the text, the other answers.</summary>
    private static IEnumerable<string> Alternate(string first, string second, int from, int to)
    {
        for (int f = from; f < to; f += 15)
            yield return $"key:{(f / 15 % 2 == 0 ? first : second)}@{f}";
    }

    /// <summary>
    /// Escape, then five quick taps on the menu's title, one every other frame: the taps must fall within
    /// two seconds, and on a machine busy with other windows a frame can take a fifth of one.
    /// </summary>
    private static IEnumerable<string> DeveloperPanel(int at)
    {
        yield return $"key:Escape@{at}";
        for (int i = 0; i < 5; i++)
            yield return $"click:MenuTitle@{at + 10 + 2 * i}";
    }

    /// <summary>Joins the island for so many frames of the script, then finds the widget printed at its end showing the text.</summary>
    private void Play(int frames, IEnumerable<string> script, string widget, string text)
    {
        var run = Run("--lang", "10", "--join", "Story Isle", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", string.Join("; ", script));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var line = run.Output.Split('\n').SingleOrDefault(l => l.StartsWith($"widget {widget}: ", StringComparison.Ordinal));
        Assert.True(line is not null && line.Contains($"text=\"{text}\"", StringComparison.Ordinal), $"{widget} should show \"{text}\"\n{run.Output}");
    }

    [WindowFact]
    public void A_player_who_kills_nothing_opens_the_box_wakes_up_calls_every_lost_one_home_and_reads_the_end()
    {
        var made = Run("--lang", "10", "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Story Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        var island = Assert.Single(Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes")));

        // Chapter one: the companion's greeting declined, then the developer panel skips the climb to the
        // box; a first click holds the mouse, the next acts where the view is aimed and asks, 1 opens it,
        // reads the letter and wakes up.
        var one = Alternate("Space", "Alpha2", 20, 900)
            .Concat(DeveloperPanel(920))
            .Append("click:ToGodBox@955")
            .Append("tap:640,360@970")
            .Append("tap:640,360@980")
            .Concat(Alternate("Space", "Alpha1", 1000, 2700))
            .Append("print:IslandButton@2790");
        // Back in the lobby, with the island's card.
        Play(2800, one, "IslandButton", "Story Isle");

        // Chapter three: the opening, then every lost one called at once; each question is answered
        // with 1, and "Go home" too; the closing words type themselves.
        var three = Alternate("Space", "Space", 20, 300)
            .Concat(DeveloperPanel(320))
            .Append("click:CallLostOnes@360")
            .Concat(Alternate("Space", "Alpha1", 380, 1800))
            .Append("print:DarkPlot@3390");
        Play(3400, three, "DarkPlot", "Tarnwick Island · The End");
        Assert.True(File.Exists(Path.Combine(island, "real_end")), "the real world's record was not saved on the way out");
    }
}
