/*
 * Judges the program from outside, by its exit code, error text and saved screenshot. One test
 * draws thirty frames and reads the picture back; the other passes bad options and expects exit
 * code 2 with the reason and the usage. Both go through the base class's Run, in a directory that
 * is deleted after the test.
 */
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class WindowSmokeTests : WindowTest
{
    [WindowFact]
    public void The_window_draws_a_picture_and_saves_it()
    {
        var shot = Path.Combine(Dir, "shots", "first.png");
        var run = Run("--scene", "Placeholder", "--frames", "30", "--screenshot", shot);
        // Checked before the picture, so a failed run reports its own output and not just a
        // missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = Png.TryLoad(shot);
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 20, "the screenshot is (nearly) a single colour");
    }

    [Theory]
    [InlineData("--size wants", "--size", "huge")]
    [InlineData("unknown option --fullscren", "--fullscren")]
    [InlineData("unknown option --bogus", "--bogus", "3")]
    [InlineData("'Enterr' is no key", "--frames", "3", "--script", "key:2@1; key:Enterr@2")]
    public void Bad_options_are_answered_with_a_message_and_the_usage(string message, params string[] args)
    {
        var run = Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Contains("usage: tarnwick", run.Errors);
        Assert.Contains("--screenshot FILE", run.Errors);
    }

    private static int DistinctColours(Picture p)
    {
        var set = new HashSet<int>();
        // Every seventh pixel each way is enough: 183 × 103 samples of a 1280 × 720 picture.
        for (int y = 0; y < p.Height; y += 7)
        {
            for (int x = 0; x < p.Width; x += 7)
            {
                var c = p.GetPixel(x, y);
                set.Add(c.R8 << 16 | c.G8 << 8 | c.B8);
            }
        }
        return set.Count;
    }
}
