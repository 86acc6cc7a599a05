using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class SeaWindowTests : WindowTest
{
    /// <summary>The island's sea surface, as the island scene sets it.</summary>
    private const float Sea = 12f;

    /// <summary>The island every run of this test makes: its start lies near a shore, as most do.</summary>
    private const string Seed = "7";

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    [WindowFact]
    public void Walking_into_the_sea_the_body_swims_at_the_surface_with_the_water_drawn_around_it()
    {
        var made = Run("--lang", "10", "--seed", Seed, "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Sea Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");

        // The greeting first (Space hurries each line, 2 answers); the island is saved with it done.
        var greeting = new List<string>();
        for (int f = 20; f < 900; f += 15)
            greeting.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        var greeted = Run("--lang", "10", "--seed", Seed, "--join", "Sea Isle", "--frames", "910", "--script", string.Join("; ", greeting));
        Assert.True(greeted.ExitCode == 0, $"exit {greeted.ExitCode}\n{greeted.Output}\n{greeted.Errors}");

        // Then off the shore into deep water, which lies outwards, away from the island's middle at the
        // origin. Two short walks (forward, then to the right) show which way the keys move the body;
        // then it walks the key or pair of keys pointing most nearly outwards, each walk starting where
        // the last was saved. Every walk ends by the distance gone, not by frames or seconds.
        var forward = Walk(["W"], 8f).Moved;
        var toRight = Walk(["D"], 8f);
        var right = toRight.Moved;
        var outward = Vector2.Normalize(toRight.Feet);
        string[] keys = [];
        float best = float.NegativeInfinity;
        foreach (var (a, b) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var way = a * forward + b * right;
            if (way.LengthSquared() < 1e-4f)
                continue;
            float along = Vector2.Dot(Vector2.Normalize(way), outward);
            if (along <= best)
                continue;
            best = along;
            keys = [.. new[] { a > 0 ? "W" : a < 0 ? "S" : null, b > 0 ? "D" : b < 0 ? "A" : null }.OfType<string>()];
        }
        var walks = new List<string>();
        float ground = float.NaN;
        for (int walk = 0; walk < 4 && !(ground < Sea - 1.5f); walk++)
        {
            var w = Walk(keys, 60f);
            ground = w.Ground;
            walks.Add($"{string.Join('+', keys)}: ground {ground} under {w.Position}");
        }
        Assert.True(ground < Sea - 1.5f, $"no walk reached deep water: {string.Join("; ", walks)}");

        // Back in the water where the walk was saved: the body floats at the surface, and below the
        // horizon the view is water, not the sand or the brown sea floor. Under an overcast sky the sea
        // is grey rather than blue, so the check is only that the colour does not lean to red as sand
        // and the sea floor do.
        var shot = Path.Combine(Dir, "sea.png");
        var swim = Run("--lang", "10", "--seed", Seed, "--join", "Sea Isle", "--frames", "120", "--screenshot", shot, "--script", "print:Player@115");
        Assert.True(swim.ExitCode == 0, $"exit {swim.ExitCode}\n{swim.Output}\n{swim.Errors}");
        var feet = At(swim.Output.Split('\n').Single(l => l.StartsWith("object Player:", StringComparison.Ordinal)));
        Assert.InRange(feet.Y, Sea - 1.25f, Sea - 0.95f);
        var picture = Png.TryLoad(shot)!;
        var water = picture.GetPixel(picture.Width / 2, picture.Height / 5);
        Assert.True(water.B8 + 4 >= water.R8, $"the view's lower part should be sea, was {water.R8},{water.G8},{water.B8}");
    }

    private readonly record struct WalkEnd(Vector3 Position, Vector2 Moved, float Ground)
    {
        public Vector2 Feet => new(Position.X, Position.Z);
    }

    private static string Field(string line, string name) => line.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private static Vector3 At(string line)
    {
        var xyz = Field(line, "position").Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Holds <paramref name="keys"/> together on the saved island until the body has gone
    /// <paramref name="metres"/>, then ends the run, which saves where it stands: where it ended, how far
    /// it went across the ground and the ground under it. Space now and then hurries any notice that
    /// would hold the controls (no jump in water).
    /// </summary>
    private WalkEnd Walk(string[] keys, float metres)
    {
        // The island is up well before frame 60; the walk starts on the frame after the first print.
        const int start = 60;
        var steps = new List<string> { $"print:Player@{start}", $"walk:{string.Join('+', keys)},{metres.ToString(CultureInfo.InvariantCulture)}@{start + 1}" };
        for (int f = start + 30; f < start + ScriptedInput.WalkFrames; f += 90)
            steps.Add($"key:Space@{f}");
        using var game = WindowProcess.Start(Dir, "--lang", "10", "--seed", Seed, "--join", "Sea Isle", "--script", string.Join("; ", steps));
        var from = At(game.WaitForLine("object Player:", Patience));
        string walked = game.WaitForLine("walk:", Patience);
        var end = game.WaitForLine("object Player:", Patience, skip: 1);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.True(walked.Contains(" m in ", StringComparison.Ordinal), $"{walked}\n{game.Output}");
        var to = At(end);
        return new WalkEnd(to, new Vector2(to.X - from.X, to.Z - from.Z), float.Parse(Field(end, "ground"), CultureInfo.InvariantCulture));
    }
}
