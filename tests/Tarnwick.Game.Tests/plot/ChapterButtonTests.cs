using Tarnwick.Game.Scenes;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Plot;

public sealed class ChapterButtonTests : StoryHost
{
    // Chapter, stored ending → the island is reachable in the god world, the chapter opens as on a first visit.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void The_developer_panel_puts_the_island_at_the_start_of_a_chapter(int chapter, int ending)
    {
        JoinNew(2);
        Player.plot1Killed = 7;
        string dir = Dir;
        IslandDevTools.StartChapter(chapter, ending);
        Play.Frames(1);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        Assert.Equal(chapter, Play.Chapter);
        Assert.Equal(ending, Stored(PlotAllControl.EndKey));
        Assert.Equal(chapter == 1, StorageManager.GetIsGodAcceptScene(dir));

        Play.Shown.Clear();
        Play.Join(dir);
        Assert.Equal(chapter == 0 ? 0 : 7, Player.plot1Killed);
        switch (chapter)
        {
            case 1:
                Assert.Equal(PL_Second_GodWorld.StartingBonus, Player.EXP);
                break;
            case 2:
                Assert.Equal(Dark("RE_START_DKSHOW01"), Play.Shown[0]);
                break;
            default:
                Assert.Equal("Entry", One.groverdata.plot);
                break;
        }
    }
}
