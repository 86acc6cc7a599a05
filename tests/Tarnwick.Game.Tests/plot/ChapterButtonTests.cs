/*
 * Checks the developer shortcuts inside a running story: jumping to a chapter, acting on the world
 * from the panel, walking to the box and calling the lost ones. A test joins a new island, uses
 * one shortcut, runs frames so it takes effect, and compares the player, the panels or the texts
 * shown with what normal play gives.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.UI;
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
        // A mark to recognise the player by: chapter 0 must wipe it to 0, while chapters 1 and 2
        // must keep the 7.
        Player.plot1Killed = 7;
        // Read before the jump, which leaves the island for the lobby; the folder is needed to
        // join it again.
        string dir = Dir;
        IslandDevTools.StartChapter(chapter, ending);
        Play.Frames(1);
        Assert.Equal(MainSceneBuilder.Name, Host.Engine.Scene.Name);
        Assert.Equal(chapter, Play.Chapter);
        Assert.Equal(ending, Stored(PlotAllControl.EndKey));
        Assert.Equal(chapter == 1, StorageManager.GetIsGodAcceptScene(dir));

        // Emptied so that the first text in the list is the first one shown after joining again.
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

    [Theory]
    [InlineData("SpawnZombie")]
    [InlineData("StrikeAll")]
    public void The_developer_panels_buttons_that_change_the_world_both_close_the_panels(string button)
    {
        JoinNew(0);
        var menu = Host.Engine.Scene.AllObjects().Select(o => o.GetComponent<IslandMenu>()).OfType<IslandMenu>().Single();
        // Both panels are opened directly, so the click has two to close.
        Host.Find("IslandMenu")!.SetActive(true);
        var developer = Host.Find("IslandDeveloper")!;
        developer.SetActive(true);
        Play.Frames(1);
        Host.Click(button);
        Play.Frames(1);
        Assert.False(menu.IsOpen || developer.activeSelf, $"{button} left a panel open");
    }

    [Fact]
    public void To_the_box_leaves_it_under_a_tap_at_the_middle_of_the_screen()
    {
        var island = JoinNew(0);
        // No zombie turns up to stand in the way.
        Player.plot1Killed = PL_First_HappyState.KillsThatStopSpawning;
        var box = GodBox.instance!;
        // Far from the box first: the shortcut has a walk to skip.
        island.GetComponent<Tarnwick.Engine.Physics.Rigidbody>()!.Teleport(box.transform.position + new Vector3(300, 0, 300));
        Play.Frames(2);
        Assert.True(IslandDevTools.GoToGodBox());
        Play.Frames(10);

        // Trees grow close around the chest: the shortcut must pick a side they leave clear.
        var ray = Tarnwick.Engine.Rendering.Camera.main!.ScreenPointToRay(Host.ScreenSize / 2);
        // The ray serves the failure message: it names whatever stood in front of the box.
        Tarnwick.Engine.Physics.Physics.Raycast(ray, 10f, out var hit, island.gameObject);
        Assert.True(AttackManager.instance!.Attack(Host.ScreenSize / 2), $"the tap at the middle met {hit.gameObject?.name ?? "nothing"}");
        Assert.Equal(lstr.Translate("GODBOX_TEXT1"), Play.Question()!.Text);
    }

    [Fact]
    public void Calling_every_lost_one_brings_all_fifteen_and_answering_each_ends_the_story()
    {
        // Set before joining, so the story starts with this ending already chosen.
        PlotAllControl.GoodEndType = EndType.EndWithZeroKill;
        JoinNew(2);
        Assert.Equal(PL_Third_RealEnd.EntityCount, IslandDevTools.CallEveryLostOne());
        Assert.Equal(PL_Third_RealEnd.EntityCount, Three.stor.Count);
        // Each round must meet the same question; one missing lost one would fail its round.
        for (int i = 0; i < PL_Third_RealEnd.EntityCount; i++)
            Assert.Equal(lstr.Translate("RE_SHOUT"), Play.Answer(1).Text);
        Play.Frames(3);
        Assert.True(Three.stor.isfinal);
        Assert.Contains(Dark("RE_END1"), Play.Shown);
        // Nothing is left to call.
        Assert.Equal(0, IslandDevTools.CallEveryLostOne());
    }
}
