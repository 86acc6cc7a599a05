/*
 * Checks how an integer setting with a range reads from and writes to a JSON preference file,
 * using a temporary directory that Dispose deletes. Reads start from JSON text written by the
 * test, while writes are checked by asking the store itself what it holds.
 */
using Tarnwick.Engine;
using Xunit;

namespace Tarnwick.Engine.Tests.Storage;

public sealed class SettingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("setting").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(null, 60)] // nothing stored: the default
    [InlineData("90", 90)]
    [InlineData("200", 110)] // past the range: its nearer end
    [InlineData("-5", 50)]
    [InlineData("\"wide\"", 60)] // text where a number belongs: the default
    public void a_stored_number_is_read_within_its_range(string? stored, int expected)
    {
        string file = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(file, stored is null ? "{}" : "{\"fov\": " + stored + "}");
        var fov = new IntSetting("fov", 60, 50, 110);
        var prefs = new PreferenceStore(file);
        Assert.Equal(expected, fov.Read(prefs));
        // The fallback replaces the default for a missing key alone: with text stored, the answer
        // is still 60 and not 75.
        Assert.Equal(stored is null ? 75 : expected, fov.Read(prefs, fallback: 75));
    }

    [Fact]
    public void a_write_is_kept_in_range_and_a_reset_forgets_it()
    {
        var prefs = new PreferenceStore(Path.Combine(_dir, "prefs.json"));
        var scale = new IntSetting("ui_scale", 100, 75, 150);
        scale.Write(prefs, 400);
        Assert.Equal(150, prefs.GetInt("ui_scale"));
        scale.Reset(prefs);
        Assert.False(prefs.HasKey("ui_scale"));
        // A default of 10 outside the range 20 to 30 is refused when the setting is made.
        Assert.Throws<ArgumentException>(() => new IntSetting("bad", 10, 20, 30));
    }
}
