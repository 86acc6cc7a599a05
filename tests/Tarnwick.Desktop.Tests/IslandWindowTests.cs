using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class IslandWindowTests : WindowTest
{
    [WindowFact]
    public void A_joined_island_is_drawn_and_leaving_it_leaves_its_thumbnail()
    {
        var made = Run("--lang", "10", "--frames", "100", "--script", "click:NewIsland@5; click:NameInput@10; type:Window Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        var island = Assert.Single(Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes")));
        Assert.False(File.Exists(Path.Combine(island, "image.png")));

        var shot = Path.Combine(Dir, "island.png");
        var run = Run("--lang", "10", "--join", "Window Isle", "--frames", "60", "--screenshot", shot,
            "--script", "print:HealthValue@58; print:MenuTitle@58");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("widget HealthValue: ", run.Output);
        Assert.Contains("text=\"80\"", run.Output.Split('\n').Single(l => l.StartsWith("widget HealthValue")));
        Assert.Contains("widget MenuTitle: missing", run.Output);

        var picture = Png.TryLoad(shot)!;
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                var c = picture.GetPixel(x, y);
                colours.Add((c.R8 >> 3) << 10 | (c.G8 >> 3) << 5 | c.B8 >> 3);
            }
        }
        Assert.True(colours.Count > 60, $"a painted island has many colours, this frame had {colours.Count}");
        // The sky fills the top of the view, whatever the weather: bluer than it is red.
        var sky = picture.GetPixel(picture.Width / 2, picture.Height - 6);
        Assert.True(sky.B8 > sky.R8, $"the sky at the top should be bluish, was {sky.R8},{sky.G8},{sky.B8}");

        // Closing the window is a focus loss: the island saved its thumbnail on the way out.
        var thumbnail = Png.TryLoad(Path.Combine(island, "image.png"));
        Assert.NotNull(thumbnail);
        Assert.Equal((384, 484), (thumbnail.Width, thumbnail.Height));
    }
}
