/*
 * Checks how command-line arguments become window options, with no window or process started. Each
 * parsing test goes through one helper, so the accepting and refusing cases take the same path,
 * and the last test holds the usage text to the table of known options.
 */
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

/// <summary>The command line read without a window: what is taken, and what is refused before the window opens.</summary>
public sealed class WindowOptionsTests
{
    /// <summary>
    /// Both the splitting and the reading run inside this call, so a refusal from either step
    /// reaches the caller's Throws.
    /// </summary>
    private static WindowOptions Read(params string[] args) => WindowOptions.From(new CommandLine(args));

    [Fact]
    public void Every_known_option_is_taken_and_a_launchers_bare_separator_is_passed_over()
    {
        var o = Read("--", "--size", "1920x1080", "--fullscreen", "--lang", "40", "--data-dir", "/tmp/x", "--scene", "Gallery",
            "--stats", "--unlocked", "--fixed-clock", "--frames", "5", "--screenshot", "a.png", "--script", "key:F11@2", "--join", "Harbour", "--autosave", "90");
        // The tuples are compared by position, so a new value must take the same place in both.
        // Neither --lang nor --data-dir is compared: for them the test shows only that they are
        // accepted.
        Assert.Equal((1920, 1080, true, 5, "a.png", "Gallery", true, true, "key:F11@2", "Harbour"),
            (o.Width, o.Height, o.Fullscreen, o.Frames, o.Screenshot, o.Scene, o.Stats, o.Unlocked, o.Script, o.Join));
        Assert.Equal((90, true), (o.Autosave, o.FixedClock));
        Assert.Equal(5, Read("--frames=5").Frames);
    }

    /// <summary>
    /// In each row the first string is the expected message and the rest become args: "--restore",
    /// "Harbour" lacks its N and is refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fullscren", "--fullscren")]
    [InlineData("unknown option --bogus", "--bogus", "3")]
    [InlineData("--stats takes no value", "--stats", "yes")]
    [InlineData("--size wants WxH", "--size")]
    [InlineData("--size wants WIDTHxHEIGHT (at least 640x360), not '400x300'", "--size", "400x300")]
    [InlineData("--join wants NAME", "--frames", "3", "--join")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("unexpected argument 'extra'", "--frames", "3", "extra")]
    [InlineData("--restore wants NAME N", "--restore", "Harbour")]
    [InlineData("unexpected argument '3'", "--restore", "Harbour", "2", "3")]
    [InlineData("--autosave wants a number of seconds, 0 or more", "--autosave", "-5")]
    [InlineData("--autosave wants a number, not 'soon'", "--autosave", "soon")]
    public void A_mistyped_option_is_refused_with_what_is_wrong(string message, params string[] args)
    {
        // Throws wants exactly ArgumentException; a derived type would fail.
        var e = Assert.Throws<ArgumentException>(() => Read(args));
        // Only the start is compared, so the message may go on with further help.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_usage_names_every_known_option()
    {
        foreach (var o in WindowOptions.Known)
            Assert.Contains("--" + o.Name, WindowOptions.Usage);
    }
}
