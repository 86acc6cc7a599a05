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

        // Then off the shore into deep water. A new island is drawn at random and its start is the first
        // ground scanned at the beach's height, so the sea may lie any way from it; it does lie outwards,
        // away from the island's middle at the origin. Two short walks (forward, then to the right) show
        // which way the keys move the body; then it walks the key or pair of keys pointing most nearly
        // outwards, each walk starting where the last was saved. Space now and then hurries any notice
        // that would hold the controls (no jump in water). The walk is counted in frames and the body
        // moves by the clock, so the frame rate is capped at 60.
        CapFrameRate(60);
        var shot = Path.Combine(Dir, "sea.png");
        var forward = Walk(["W"], 240, null).Moved;
        var toRight = Walk(["D"], 240, null);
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
        Vector3 feet = default;
        float ground = float.NaN;
        for (int walk = 0; walk < 4 && !(ground < Sea - 1.5f); walk++)
        {
            var w = Walk(keys, 1200, shot);
            (feet, ground) = (w.Position, w.Ground);
            walks.Add($"{string.Join('+', keys)}: ground {ground} under {feet}");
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

    private readonly record struct WalkEnd(Vector3 Position, Vector2 Moved, float Ground)
    {
        public Vector2 Feet => new(Position.X, Position.Z);
    }

    /// <summary>Holds <paramref name="keys"/> together for <paramref name="frames"/> frames on the saved island; where the body ended, how far it went across the ground and the ground under it.</summary>
    private WalkEnd Walk(string[] keys, int frames, string? shot)
    {
        // The island is up well before frame 60; the walk starts on the frame after the first print.
        const int start = 60;
        int end = start + 1 + frames + 5;
        var steps = new List<string> { $"print:Player@{start}", $"print:Player@{end}" };
        foreach (var key in keys)
            steps.Add($"hold:{key},{frames}@{start + 1}");
        for (int f = start + 30; f < start + frames; f += 90)
            steps.Add($"key:Space@{f}");
        var args = new List<string> { "--lang", "10", "--join", "Sea Isle", "--frames", $"{end + 5}", "--script", string.Join("; ", steps) };
        if (shot != null)
            args.AddRange(["--screenshot", shot]);
        var run = Run([.. args]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = run.Output.Split('\n').Where(l => l.StartsWith("object Player:")).ToArray();
        Assert.Equal(2, lines.Length);
        string Field(string line, string name) => line.Split(' ').Single(p => p.StartsWith(name + "="))[(name.Length + 1)..];
        Vector3 At(string line)
        {
            var xyz = Field(line, "position").Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        var (from, to) = (At(lines[0]), At(lines[1]));
        return new WalkEnd(to, new Vector2(to.X - from.X, to.Z - from.Z), float.Parse(Field(lines[1], "ground"), CultureInfo.InvariantCulture));
    }

    private void CapFrameRate(int fps)
    {
        var path = Path.Combine(Dir, "prefs.json");
        var prefs = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : [];
        prefs["fps"] = fps;
        File.WriteAllText(path, prefs.ToJsonString());
    }
}
