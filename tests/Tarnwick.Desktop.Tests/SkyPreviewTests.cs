/*
 * Draws the sky preview scene in the real window, sets an hour and a weather by clicking its
 * controls, and judges the screenshot by colour. Average gives the mean colour of one patch high
 * in the sky and one lower down, and Brightest finds the lightest pixel for the night case. The
 * limits are loose comparisons between channels, not exact colours.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

/// <summary>The sky preview drawn by the real window: each hour and weather paints the sky it should.</summary>
public sealed class SkyPreviewTests : WindowTest
{
    [WindowTheory]
    [InlineData("Noon", "Clear")]
    [InlineData("Dusk", "Clear")]
    [InlineData("Night", "Clear")]
    [InlineData("Noon", "Rain")]
    public void The_sky_shows_the_hour_and_the_weather(string hour, string weather)
    {
        var shot = Path.Combine(Dir, "sky.png");
        // The last click is on frame 6 of 16, which leaves frames for the chosen sky to be drawn
        // before the run ends.
        var run = Run("--scene", "SkyPreview", "--frames", "16", "--screenshot", shot,
            "--script", $"click:Pause@2; click:{hour}@4; click:{weather}@6");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = Png.TryLoad(shot)!;
        // Rows count from the bottom; the controls sit at the bottom left, the sky fills the top.
        var top = Average(picture, 700, 620, 1260, 710);
        var horizon = Average(picture, 960, 300, 1260, 380);
        switch ((hour, weather))
        {
            // Dusk and night match whatever the weather, while noon must also be clear; noon with
            // rain falls to the default. A new hour added to the theory would land there too and
            // be judged as grey.
            case ("Noon", "Clear"):
                Assert.True(top.B > top.R + 0.3f && top.B > 0.6f, $"a bright blue noon sky, not {top}");
                break;
            case ("Dusk", _):
                Assert.True(horizon.R > horizon.B + 0.2f, $"a warm evening sky over the sea, not {horizon}");
                break;
            case ("Night", _):
                // This limit is on the sum of the channels, a mean of 0.15 each, whereas Brightest
                // returns a mean, so its 0.45 asks for a pixel three times as light.
                Assert.True(top.R + top.G + top.B < 0.45f, $"a dark night sky, not {top}");
                Assert.True(top.B > top.R, "night is blue, not grey");
                Assert.True(Brightest(picture, 0, 380, 1280, 720) > 0.45f, "stars or the moon shine");
                break;
            default:
                Assert.True(MathF.Abs(top.B - top.R) < 0.12f, $"a grey rainy sky, not {top}");
                break;
        }
    }

    /// <summary>
    /// Samples every fourth pixel both ways, with the upper bounds excluded: the top patch gives
    /// 140 by 23 samples. The rectangle must not be empty, or the division by n yields NaN.
    /// </summary>
    private static Color Average(Picture p, int x0, int y0, int x1, int y1)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 4)
        {
            for (int x = x0; x < x1; x += 4)
            {
                var c = p.GetPixel(x, y);
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>
    /// Visits each pixel, unlike Average, since a step of four could miss a star one pixel wide.
    /// </summary>
    private static float Brightest(Picture p, int x0, int y0, int x1, int y1)
    {
        float best = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = p.GetPixel(x, y);
                best = MathF.Max(best, (c.R + c.G + c.B) / 3f);
            }
        }
        return best;
    }
}
