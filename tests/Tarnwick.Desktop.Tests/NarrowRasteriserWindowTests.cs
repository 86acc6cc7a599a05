using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The software rasteriser working with 4-wide vectors (as on a processor without 256-bit vectors)
/// corrupted its heap on the instanced draws of the trees within the first frames, reliably on eight
/// processors: the window must draw the island and the sky preview's forest there and exit cleanly.
/// </summary>
public sealed class NarrowRasteriserWindowTests : WindowTest
{
    private WindowProcess.Result RunNarrow(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tarnwick.dll");
        int processors = Math.Min(8, Environment.ProcessorCount);
        return WindowProcess.RunOnDisplay(["taskset", "-c", $"0-{processors - 1}", "dotnet", program, "--data-dir", Dir, "--lang", "10", .. args],
            AppContext.BaseDirectory, new Dictionary<string, string> { ["LP_NATIVE_VECTOR_WIDTH"] = "128" });
    }

    [WindowFact]
    public void The_island_and_the_sky_previews_forest_draw_on_four_wide_vectors()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Narrow Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");

        foreach (var args in (string[][])[["--join", "Narrow Isle", "--frames", "120"], ["--scene", "SkyPreview", "--frames", "60"]])
        {
            var shot = Path.Combine(Dir, "narrow.png");
            var run = RunNarrow([.. args, "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, $"{string.Join(' ', args)}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            int colours = IslandWindowTests.ColourCount(Png.TryLoad(shot)!);
            Assert.True(colours > 60, $"{string.Join(' ', args)}: a drawn scene has many colours, this frame had {colours}");
        }
    }
}
