using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class SeaWindowTests : WindowTest
{
    /// <summary>The island's sea surface, as the island scene sets it.</summary>
    private const float Sea = 12f;

    [WindowFact]
    public void Walking_into_the_sea_the_body_swims_at_the_surface_with_the_water_drawn_around_it()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Sea Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");

        // The greeting first (Space hurries each line, 2 answers); the island is saved with it done.
        var greeting = new List<string>();
        for (int f = 20; f < 900; f += 15)
            greeting.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        var greeted = Run("--lang", "10", "--join", "Sea Isle", "--frames", "910", "--script", string.Join("; ", greeting));
        Assert.True(greeted.ExitCode == 0, $"exit {greeted.ExitCode}\n{greeted.Output}\n{greeted.Errors}");

        // Then backwards off the shore, where a new island puts you looking inland, long enough to reach
        // deep water; Space now and then hurries any notice that would hold the controls (no jump in water).
        var steps = new List<string> { "hold:S,1000@30", "print:Player@1035" };
        for (int f = 60; f < 1000; f += 90)
            steps.Add($"key:Space@{f}");
        var shot = Path.Combine(Dir, "sea.png");
        var run = Run("--lang", "10", "--join", "Sea Isle", "--frames", "1040", "--screenshot", shot, "--script", string.Join("; ", steps));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var line = run.Output.Split('\n').Single(l => l.StartsWith("object Player:"));
        string Field(string name) => line.Split(' ').Single(p => p.StartsWith(name + "="))[(name.Length + 1)..];
        var xyz = Field("position").Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var feet = new Vector3(xyz[0], xyz[1], xyz[2]);
        float ground = float.Parse(Field("ground"), CultureInfo.InvariantCulture);
        Assert.True(ground < Sea - 1.5f, $"the walk did not reach deep water: ground {ground} under {feet}");
        Assert.InRange(feet.Y, Sea - 1.25f, Sea - 0.95f);

        // Below the horizon the view is water, not the sand or the brown sea floor. The island's weather is
        // drawn at random, and under an overcast sky the sea is grey rather than blue, so the check is only
        // that the colour does not lean to red as sand and the sea floor do.
        var picture = Png.TryLoad(shot)!;
        var water = picture.GetPixel(picture.Width / 2, picture.Height / 5);
        Assert.True(water.B8 + 4 >= water.R8, $"the view's lower part should be sea, was {water.R8},{water.G8},{water.B8}");
    }
}
