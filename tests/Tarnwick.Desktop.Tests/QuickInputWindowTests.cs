using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Real input from outside the window, as a touchpad's tap or a quick hand gives it: a click and a key
/// tap that press and lift before the next frame is drawn. Each must act once.
/// </summary>
public sealed partial class QuickInputWindowTests : WindowTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

    [GeneratedRegex(@"rect=\(x:(?<x>-?[\d.]+), y:(?<y>-?[\d.]+), w:(?<w>[\d.]+), h:(?<h>[\d.]+)\)")]
    private static partial Regex RectPattern();

    /// <summary>The middle of a printed widget in window units (from the top-left), for a window of the given height.</summary>
    internal static (int X, int Y) Middle(string printed, int windowHeight, float scale = 1f)
    {
        var m = RectPattern().Match(printed);
        Assert.True(m.Success, $"no rectangle in '{printed}'");
        float At(string g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        // Widgets are placed in pixels from the bottom-left.
        return ((int)((At("x") + At("w") / 2) / scale), (int)((windowHeight - At("y") - At("h") / 2) / scale));
    }

    internal static string Window(Running game)
    {
        string found = game.Xdotool("search", "--name", "Tarnwick");
        Assert.False(string.IsNullOrEmpty(found), "the game's window was not found on its display");
        return found.Split('\n')[0];
    }

    /// <summary>Moves the pointer onto the window's point and clicks there with no hold between press and release.</summary>
    internal static void ClickAt(Running game, string window, (int X, int Y) at) =>
        game.Xdotool("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "click", "1");

    [WindowFact(Needs = "xdotool")]
    public void Instant_clicks_press_buttons_and_every_instant_key_tap_counts_once()
    {
        using var game = WindowProcess.Start(Dir, "--lang", "10", "--script", "print:NewIsland@20; print:NameInput@240; print:NameInput@900");
        string button = game.WaitForLine("widget NewIsland:", Patience);
        string window = Window(game);
        ClickAt(game, window, Middle(button, 720));
        string field = game.WaitForLine("widget NameInput:", Patience);
        Assert.DoesNotContain("missing", field);
        ClickAt(game, window, Middle(field, 720));
        game.Xdotool("type", "--delay", "20", "Tapped Isle!!!!");
        // One key event after another, each pressed and released at once.
        game.Xdotool("key", "--delay", "20", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        Assert.EndsWith("field=\"Tapped Isle\"", game.WaitForLine("widget NameInput:", Patience, skip: 1));
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    [WindowFact(Needs = "xdotool")]
    public void An_instant_click_on_the_island_holds_the_mouse_and_an_instant_tab_opens_the_bag()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Tap Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        // The companion greets first: Space hurries each line, 2 answers "on my own", then "thanks".
        var steps = new List<string>();
        for (int f = 20; f < 900; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        steps.AddRange(["print:Pointer@930", "print:Pointer@1200", "print:Inventory@1500"]);
        using var game = WindowProcess.Start(Dir, "--lang", "10", "--join", "Tap Isle", "--script", string.Join("; ", steps));
        Assert.Equal("pointer: free", game.WaitForLine("pointer:", Patience));
        string window = Window(game);
        ClickAt(game, window, (900, 360));
        Assert.Equal("pointer: held", game.WaitForLine("pointer:", Patience, skip: 1));
        game.Xdotool("key", "Tab");
        Assert.DoesNotContain("missing", game.WaitForLine("widget Inventory:", Patience));
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
    }

    [WindowFact(Needs = "xdotool")]
    public void Full_screen_chosen_in_the_settings_answers_clicks_where_the_buttons_are_drawn_and_F11_leaves_it()
    {
        using var game = WindowProcess.Start(Dir, "--lang", "10", "--script",
            "print:OpenSettings@20; print:WindowMode1@240; print:FrameRate40@500; print:FrameRate40@800");
        string settings = game.WaitForLine("widget OpenSettings:", Patience);
        string window = Window(game);
        ClickAt(game, window, Middle(settings, 720));
        string fullScreen = game.WaitForLine("widget WindowMode1:", Patience);
        Assert.DoesNotContain("missing", fullScreen);
        ClickAt(game, window, Middle(fullScreen, 720));
        // Full screen on the display's 1920 × 1080: the panel is laid out again at that size.
        string fps = game.WaitForLine("widget FrameRate40:", Patience);
        ClickAt(game, window, Middle(fps, 1080));
        game.WaitForLine("widget FrameRate40:", Patience, skip: 1);
        // F11 leaves full screen, and the settings' Window row says so.
        game.Xdotool("key", "F11");
        game.WaitForLine("[Info] window: windowed at 1280x720", Patience);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(Patience));
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Dir, "prefs.json")))!;
        Assert.Equal(0, (int)prefs["window_mode"]!);
        Assert.True(prefs["fps"] is { } chosen && (int)chosen == 40, $"the 40 fps button drawn at {fps} did not take the click\n{prefs}");
    }
}
