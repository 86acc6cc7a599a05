/*
 * Drives the lobby and its settings in the real window through scripted clicks, keys and typing,
 * then checks what was printed, drawn and left in the data folder. State passes between the test
 * and the program through Dir: a test may write prefs.json before the start, read an island's
 * files after the exit, or start the program again to see what it remembered. The window's size is
 * read from the printed rectangle of LobbyCanvas, which follows the window.
 */
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class LobbyWindowTests : WindowTest
{
    [WindowFact]
    public void The_window_opens_the_lobby_and_creates_an_island_with_the_readmes_script()
    {
        var shot = Path.Combine(Dir, "lobby.png");
        // The README's example: the dialog takes the typing without a tap on its field.
        var run = Run("--lang", "10", "--frames", "90", "--screenshot", shot, "--script",
            "click:NewIsland@5; type:Harbour@10; key:Enter@12; print:ProgressText@14");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // ProgressText is printed two frames after Enter, while the island is still being made; a
        // percent sign shows that the creation began.
        Assert.Contains("%", run.Output.Split('\n').Single(l => l.StartsWith("widget ProgressText")));

        // However far the generation got, the window finished it before closing.
        var island = Assert.Single(Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes")));
        // The names are sorted because the file system promises no order. The list is exact, so
        // any further file in a new island's folder fails the test.
        Assert.Equal(["chunks", "name", "player"], Directory.GetFiles(island).Select(Path.GetFileName).Order());
        // Compared as bytes, since reading as text would swallow the UTF-8 byte order mark: three
        // bytes for the mark and seven for the name, with no line end.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "Harbour"u8.ToArray()], File.ReadAllBytes(Path.Combine(island, "name")));

        var picture = Png.TryLoad(shot);
        Assert.NotNull(picture);
        // Rows count from the bottom, so a row ten below the height is near the top edge.
        var corner = picture.GetPixel(10, picture.Height - 10);
        Assert.True(corner.B8 > corner.R8, "the lobby's sky should show in the top-left corner");
    }

    [WindowFact]
    public void The_god_world_lobby_is_red_behind_its_interface()
    {
        // Written before the program starts, so that the lobby opens in this state without playing
        // up to it.
        File.WriteAllText(Path.Combine(Dir, "prefs.json"), "{ \"StoragedState\": 1, \"GoodEndType\": 1 }");
        var shot = Path.Combine(Dir, "red.png");
        var run = Run("--lang", "40", "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var corner = Png.TryLoad(shot)!.GetPixel(10, 10);
        // Pure red to the last bit: a tint or anything blended over this corner would fail.
        Assert.Equal((255, 0, 0), (corner.R8, corner.G8, corner.B8));
    }

    [Fact]
    public void F11_fills_the_screen_and_brings_the_window_back_at_its_size()
    {
        // The size is printed nine or ten frames after each key, which gives the window system
        // time to carry out the change.
        var run = Run("--frames", "40", "--script", "print:LobbyCanvas@3; key:F11@5; print:LobbyCanvas@14; key:F11@20; print:LobbyCanvas@30");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var sizes = run.Output.Split('\n').Where(l => l.StartsWith("widget LobbyCanvas")).ToArray();
        Assert.Equal(3, sizes.Length);
        Assert.Contains("w:1280, h:720", sizes[0]);
        Assert.Contains("w:1920, h:1080", sizes[1]); // the virtual display's screen
        Assert.Contains("w:1280, h:720", sizes[2]);
    }

    [WindowFact]
    public void The_settings_resize_the_window_and_make_it_borderless_and_the_size_comes_back_at_the_next_start()
    {
        // The printed canvas lines in the order of the script, so an index stands for a step.
        static string[] Sizes(WindowProcess.Result run) =>
            [.. run.Output.Split('\n').Where(l => l.StartsWith("widget LobbyCanvas", StringComparison.Ordinal))];

        // This run ends borderless with 1280 × 800 chosen before it. Both choices have to outlive
        // the process for the second run to start from them.
        var run = Run("--frames", "60", "--script",
            "print:LobbyCanvas@3; click:OpenSettings@5; click:LargerWindow@10; print:LobbyCanvas@22; click:WindowMode2@25; print:LobbyCanvas@45");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var sizes = Sizes(run);
        Assert.Equal(3, sizes.Length);
        Assert.Contains("w:1280, h:720", sizes[0]);
        Assert.Contains("w:1280, h:800", sizes[1]); // the next of the sizes the screen offers
        Assert.Contains("w:1920, h:1080", sizes[2]); // borderless covers the virtual display's screen

        // Started again without --size: back to a plain window, at the size chosen.
        run = Run("--frames", "40", "--script", "click:OpenSettings@5; click:WindowMode0@10; print:LobbyCanvas@30");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Seeing 800 and not 1080 shows that going borderless did not overwrite the chosen size,
        // and not 720 that the size was stored at all.
        Assert.Contains("w:1280, h:800", Assert.Single(Sizes(run)));
    }
}
