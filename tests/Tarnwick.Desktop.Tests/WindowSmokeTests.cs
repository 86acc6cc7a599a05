using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class WindowSmokeTests : WindowTest
{
    [WindowFact]
    public void The_window_draws_a_picture_and_saves_it()
    {
        var shot = Path.Combine(Dir, "shots", "first.png");
        var run = Run("--scene", "Placeholder", "--frames", "30", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = Png.TryLoad(shot);
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(DistinctColours(picture) > 20, "the screenshot is (nearly) a single colour");
    }

    [Fact]
    public void Bad_options_are_answered_with_a_message()
    {
        var run = Run("--size", "huge");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--size", run.Errors);
    }

    private static int DistinctColours(Picture p)
    {
        var set = new HashSet<int>();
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
