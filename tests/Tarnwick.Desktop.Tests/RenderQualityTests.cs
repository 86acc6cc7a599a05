/*
 * Checks how a stored quality number becomes a render level, and that the presets rise from low to
 * high. Each theory case puts its number in a preference store of its own, lets the game's setup
 * read it and compares the resulting level. xUnit builds a new instance for each case, so no case
 * sees another's folder, and Dispose removes it.
 */
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Game.UI;

namespace Tarnwick.Desktop.Tests;

/// <summary>The quality preference, as the game answers it to the window, read without a window.</summary>
public sealed class RenderQualityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quality").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, RenderQuality.High)] // nothing chosen yet
    [InlineData(0, RenderQuality.Low)]
    [InlineData(1, RenderQuality.Medium)]
    [InlineData(2, RenderQuality.High)]
    [InlineData(-4, RenderQuality.Low)] // out of range: the nearest level
    [InlineData(9, RenderQuality.High)]
    public void The_preference_picks_a_level(int? stored, int level)
    {
        var prefs = new PreferenceStore(Path.Combine(_dir, "prefs.json"));
        // For null nothing is stored, so the reader has to supply the default, which must come out
        // as High.
        if (stored is { } v)
            prefs.SetInt(Settings.Quality.Key, v);
        Assert.Equal(level, RenderQuality.Of(DesktopSetup.Game.ReadQuality(prefs)).Level);
    }

    [Fact]
    public void A_lower_level_never_draws_more()
    {
        var levels = new[] { RenderQuality.LowSettings, RenderQuality.MediumSettings, RenderQuality.HighSettings };
        for (int i = 1; i < levels.Length; i++)
        {
            var (lo, hi) = (levels[i - 1], levels[i]);
            // Strict comparison, so two neighbouring presets that share even one of these values
            // fail.
            Assert.True(lo.GrassShare < hi.GrassShare && lo.GrassDistance < hi.GrassDistance &&
                        lo.ViewDistance < hi.ViewDistance && lo.RenderScale < hi.RenderScale, $"{lo} against {hi}");
        }
        Assert.Equal((1f, 1f, float.PositiveInfinity), (RenderQuality.HighSettings.GrassShare, RenderQuality.HighSettings.RenderScale, RenderQuality.HighSettings.ViewDistance));
    }
}
