using Tarnwick.Engine.Imaging;

namespace Tarnwick.Desktop.Tests;

public sealed class LobbyWindowTests : WindowTest
{
    [WindowFact]
    public void The_window_opens_the_lobby_and_creates_an_island_from_the_dialog()
    {
        var shot = Path.Combine(Dir, "lobby.png");
        var run = Run("--lang", "10", "--frames", "90", "--screenshot", shot, "--script",
            "click:NewIsland@5; click:NameInput@10; type:Window Isle@14; click:Create@18; print:ProgressText@24");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("%", run.Output.Split('\n').Single(l => l.StartsWith("widget ProgressText")));

        // However far the generation got, the window finished it before closing.
        var island = Assert.Single(Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes")));
        Assert.Equal(["chunks", "name", "player"], Directory.GetFiles(island).Select(Path.GetFileName).Order());
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "Window Isle"u8.ToArray()], File.ReadAllBytes(Path.Combine(island, "name")));

        var picture = Png.TryLoad(shot);
        Assert.NotNull(picture);
        var corner = picture.GetPixel(10, picture.Height - 10);
        Assert.True(corner.B8 > corner.R8, "the lobby's sky should show in the top-left corner");
    }

    [WindowFact]
    public void The_god_world_lobby_is_red_behind_its_interface()
    {
        File.WriteAllText(Path.Combine(Dir, "prefs.json"), "{ \"StoragedState\": 1, \"GoodEndType\": 1 }");
        var shot = Path.Combine(Dir, "red.png");
        var run = Run("--lang", "40", "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var corner = Png.TryLoad(shot)!.GetPixel(10, 10);
        Assert.Equal((255, 0, 0), (corner.R8, corner.G8, corner.B8));
    }
}
