/*
 * Plays whole sessions in the real window and judges them by the exit code, the printed lines and
 * the saved pictures. A test first runs the program to create an island through the lobby, then
 * runs it again with --join. Both runs use the test's own Dir, so the second finds what the first
 * saved. Scripts are lists of action@frame steps, and a print step leaves an "object Player:" or
 * "widget" line in the output. Place and Yaw turn those lines into numbers, while ColourCount and
 * Blueness do the same for pictures.
 */
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class IslandWindowTests : WindowTest
{
    [WindowFact]
    public void A_joined_island_is_drawn_and_leaving_it_leaves_its_thumbnail()
    {
        var made = Run("--lang", "10", "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Window Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        // Single both returns the island's folder and fails unless exactly one was made; the
        // thumbnail is looked for in it later.
        var island = Assert.Single(Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes")));
        // Creating an island without entering it writes no thumbnail, so the image.png found at
        // the end must come from the joined run.
        Assert.False(File.Exists(Path.Combine(island, "image.png")));

        var shot = Path.Combine(Dir, "island.png");
        var run = Run("--lang", "10", "--join", "Window Isle", "--frames", "60", "--screenshot", shot,
            "--script", "print:HealthValue@58; print:MenuTitle@58");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("widget HealthValue: ", run.Output);
        // The inner Single also fails if the widget was printed twice, so the text is checked on
        // one known line.
        Assert.Contains("text=\"80\"", run.Output.Split('\n').Single(l => l.StartsWith("widget HealthValue")));
        Assert.Contains("widget MenuTitle: missing", run.Output);

        var picture = Png.TryLoad(shot)!;
        int colours = ColourCount(picture);
        Assert.True(colours > 60, $"a painted island has many colours, this frame had {colours}");
        // The sky fills the top of the view, whatever the weather: bluer than it is red.
        var sky = picture.GetPixel(picture.Width / 2, picture.Height - 6);
        Assert.True(sky.B8 > sky.R8, $"the sky at the top should be bluish, was {sky.R8},{sky.G8},{sky.B8}");

        // Closing the window is a focus loss: the island saved its thumbnail on the way out.
        var thumbnail = Png.TryLoad(Path.Combine(island, "image.png"));
        Assert.NotNull(thumbnail);
        // A fixed size, whatever the window's own size is.
        Assert.Equal((384, 484), (thumbnail.Width, thumbnail.Height));
        // Read from the screen's middle as the frame had it: the island, its ground lower than its sky.
        var half = new HashSet<int>();
        // One pixel in sixteen is enough for counting: 96 columns by 121 rows of the 384 × 484
        // picture.
        for (int y = 0; y < thumbnail.Height; y += 4)
            for (int x = 0; x < thumbnail.Width; x += 4)
                half.Add(Key(thumbnail.GetPixel(x, y)));
        Assert.True(half.Count > 30, $"the thumbnail should show the island, it had {half.Count} colours");
        // Rows count from the bottom, so row 476 lies in the sky and row 8 on the ground; a
        // picture flipped on saving would swap the two and fail here.
        Assert.True(Blueness(thumbnail, thumbnail.Height - 8) > Blueness(thumbnail, 8), "the thumbnail is upside down");
    }

    /// <summary>
    /// Packs a colour into 15 bits, dropping the low three bits of each channel so that tiny
    /// differences in shade do not count as new colours. 255,128,0 becomes 31, 16, 0 and so 31 ×
    /// 1024 + 16 × 32 = 32256.
    /// </summary>
    private static int Key(Tarnwick.Engine.Color c) => (c.R8 >> 3) << 10 | (c.G8 >> 3) << 5 | c.B8 >> 3;

    /// <summary>How many colours (five bits a channel) every fourth pixel of every fourth row shows: a drawn scene has many.</summary>
    internal static int ColourCount(Picture picture)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
                colours.Add(Key(picture.GetPixel(x, y)));
        }
        return colours.Count;
    }

    /// <summary>
    /// The mean of blue minus red along one row, counted from the bottom. Averaging the whole width
    /// keeps a single tree or cloud from deciding the result.
    /// </summary>
    private static float Blueness(Picture p, int row)
    {
        float sum = 0;
        for (int x = 0; x < p.Width; x++)
        {
            var c = p.GetPixel(x, row);
            sum += c.B - c.R;
        }
        return sum / p.Width;
    }

    [WindowFact]
    public void The_keys_walk_the_body_over_the_island_and_it_stays_on_the_ground()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Walk Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");

        // The companion greets first: Space hurries each line, 2 answers "on my own", then "thanks".
        var steps = new List<string>();
        // Integer division makes the keys take turns: frame 20 gives 1 and so Alpha2, frame 35
        // gives 2 and so Space. The last press falls on frame 890, before the first position is
        // printed at 930.
        for (int f = 20; f < 900; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        steps.Add("print:Player@930");
        steps.Add("hold:W,150@940");
        steps.Add("hold:D,30@1000");
        // Printed after both holds have run out: W is held for 150 frames from 940, and D for 30
        // from 1000.
        steps.Add("print:Player@1100");
        var run = Run("--lang", "10", "--join", "Walk Isle", "--frames", "1110", "--script", string.Join("; ", steps));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var places = run.Output.Split('\n').Where(l => l.StartsWith("object Player:")).Select(Place).ToList();
        // Checked before indexing, so a print that never came shows up as a wrong count and not as
        // an index error.
        Assert.Equal(2, places.Count);
        var (before, groundBefore) = places[0];
        var (after, groundAfter) = places[1];
        // Only X and Z are compared, so falling or climbing on the spot does not pass for walking.
        Assert.True(System.Numerics.Vector2.Distance(new(before.X, before.Z), new(after.X, after.Z)) > 5f,
            $"the body did not walk: {before} then {after}\n{run.Output}");
        // Each height is held against the ground printed on the same line, because the ground
        // differs between the two places; 0.1 is the slack allowed below it.
        Assert.True(before.Y > groundBefore - 0.1f && after.Y > groundAfter - 0.1f, $"below the ground: {before}/{groundBefore}, {after}/{groundAfter}");
    }

    [WindowFact]
    public void A_click_holds_the_mouse_its_travel_turns_the_view_escape_lets_it_go_and_a_pad_walks()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Look Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");

        var steps = new List<string>();
        for (int f = 20; f < 600; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "2")}@{f}");
        // The order matters: the tap must take the mouse before the first two moves, and Escape
        // must let it go before the third. The pause from 671 to 700 lets the view finish easing
        // before its yaw is printed.
        steps.AddRange(["print:Player@640", "tap:300,300@650", "move:200,0@670", "move:200,0@671", "print:Player@700",
            "key:Escape@710", "move:200,0@720", "print:Player@740",
            // A pad: Start closes the menu, the left stick walks.
            "pad:Start@750", "stick:0,1@760-820", "print:Player@830"]);
        var run = Run("--lang", "10", "--join", "Look Isle", "--frames", "835", "--script", string.Join("; ", steps));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        var lines = run.Output.Split('\n').Where(l => l.StartsWith("object Player:")).ToList();
        var yaws = lines.Select(Yaw).ToList();
        Assert.Equal(4, yaws.Count);
        // 400 pixels of travel at 0.12 degrees a pixel.
        float turned = ((yaws[1] - yaws[0]) % 360f + 360f) % 360f;
        // The double remainder brings the turn into 0 to 360, so passing the wrap does no harm:
        // from 350 to 38 is -312, which becomes 48.
        Assert.True(Math.Abs(turned - 48f) < 1f, $"the held mouse turned {turned} degrees\n{run.Output}");
        // Once let go, the next 200 pixels would be 24 degrees; what is left of the view's easing after
        // the last held move is a small fraction of one (0.19 was seen on a loaded machine).
        float after = Math.Abs(((yaws[2] - yaws[1]) % 360f + 540f) % 360f - 180f);
        // Here the wrap is centred on zero, since a drift may go either way: from 10 to 9.8 is
        // -0.2, then 539.8, 179.8 and -0.2 again, whose size is 0.2. Without the shift by 180 it
        // would read as 359.8.
        Assert.True(after < 1f, $"the view turned {after} degrees after Escape let the mouse go\n{run.Output}");
        var (stood, _) = Place(lines[2]);
        var (walked, _) = Place(lines[3]);
        Assert.True(System.Numerics.Vector2.Distance(new(stood.X, stood.Z), new(walked.X, walked.Z)) > 2f, $"the stick did not walk: {stood} then {walked}");
    }

    /// <summary>
    /// Single throws when the line has no yaw or two of them. The invariant culture reads the
    /// decimal point alike on machines whose language writes a comma.
    /// </summary>
    private static float Yaw(string line) =>
        float.Parse(line.Split(' ').Single(p => p.StartsWith("yaw="))[4..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a printed line's position and the ground height there. The line is cut at spaces, so
    /// position=1.5,2,3 stays one piece and is then cut at its commas.
    /// </summary>
    private static (System.Numerics.Vector3 Position, float Ground) Place(string line)
    {
        string Field(string name) => line.Split(' ').Single(p => p.StartsWith(name + "="))[(name.Length + 1)..];
        var xyz = Field("position").Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (new System.Numerics.Vector3(xyz[0], xyz[1], xyz[2]), float.Parse(Field("ground"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
