using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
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

        // Then off the shore into deep water. The start is the first ground scanned at the beach's height,
        // and a new island is drawn at random, so which way the sea lies differs from run to run: each
        // walk goes one way (backwards first) and the next starts where the last was saved, on the same
        // way while the walks go downhill and the next way once one does not. Space now
        // and then hurries any notice that would hold the controls (no jump in water). The walk is
        // counted in frames and the body moves by the clock, so the frame rate is capped at 60.
        CapFrameRate(60);
        var shot = Path.Combine(Dir, "sea.png");
        var walks = new List<string>();
        Vector3 feet = default;
        float ground = float.NaN;
        string[] ways = ["S", "A", "D", "W"];
        int way = 0;
        float last = float.PositiveInfinity;
        for (int walk = 0; walk < 6; walk++)
        {
            string key = ways[way];
            var steps = new List<string> { $"hold:{key},1200@30", "print:Player@1235" };
            for (int f = 60; f < 1200; f += 90)
                steps.Add($"key:Space@{f}");
            var run = Run("--lang", "10", "--join", "Sea Isle", "--frames", "1240", "--screenshot", shot, "--script", string.Join("; ", steps));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var line = run.Output.Split('\n').Single(l => l.StartsWith("object Player:"));
            string Field(string name) => line.Split(' ').Single(p => p.StartsWith(name + "="))[(name.Length + 1)..];
            var xyz = Field("position").Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            feet = new Vector3(xyz[0], xyz[1], xyz[2]);
            ground = float.Parse(Field("ground"), CultureInfo.InvariantCulture);
            walks.Add($"{key}: ground {ground} under {feet}");
            if (ground < Sea - 1.5f)
                break;
            if (!(ground < last))
                way = (way + 1) % ways.Length;
            last = ground;
        }
        Assert.True(ground < Sea - 1.5f, $"no walk reached deep water: {string.Join("; ", walks)}");
        Assert.InRange(feet.Y, Sea - 1.25f, Sea - 0.95f);

        // Below the horizon the view is water, not the sand or the brown sea floor. The island's weather is
        // drawn at random, and under an overcast sky the sea is grey rather than blue, so the check is only
        // that the colour does not lean to red as sand and the sea floor do.
        var picture = Png.TryLoad(shot)!;
        var water = picture.GetPixel(picture.Width / 2, picture.Height / 5);
        Assert.True(water.B8 + 4 >= water.R8, $"the view's lower part should be sea, was {water.R8},{water.G8},{water.B8}");
    }

    private void CapFrameRate(int fps)
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : [];
        prefs["fps"] = fps;
        File.WriteAllText(path, prefs.ToJsonString());
    }
}
