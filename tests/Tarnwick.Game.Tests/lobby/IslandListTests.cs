using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

public sealed class IslandListTests : LobbyHost
{
    [Fact]
    public void A_first_start_shows_an_empty_list_open_for_new_islands()
    {
        OpenLobby();
        Assert.Empty(List.Entries);
        Assert.True(Directory.Exists(StoreDir));
        Assert.True(List.CanAddNew);
        Assert.True(List.NewButton!.interactable);
        Assert.True(List.AddImage!.activeSelf);
        Assert.False(List.BigCross!.activeSelf);
        Assert.Equal("NewIsland", List.NewIslandButtonTip!.TextName);
        Assert.True(Named("EmptyHint").GetComponent<Text>()!.enabled);
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Equal(Color.Blue, Named("Title").GetComponent<Text>()!.color);
        Assert.Equal("ViewDetailStr", Named("Tips").GetComponent<Tarnwick.Island.Language.URText>()!.TextName);
    }

    [Fact]
    public void Islands_are_listed_with_names_and_pictures()
    {
        var harbour = SeedIsland("Harbour");
        SeedIsland("岛屿");
        var picture = new Tarnwick.Engine.Imaging.Picture(StorageManager.ScreenShotW, StorageManager.ScreenShotH);
        File.WriteAllBytes(harbour.ImageFile, Tarnwick.Engine.Imaging.Png.Encode(picture));
        OpenLobby();

        Assert.Equal(2, List.Entries.Count);
        Assert.Equal("Harbour", Entry("Harbour").Name!.text);
        Assert.Equal("岛屿", Entry("岛屿").Name!.text);
        Assert.NotNull(Entry("Harbour").Image!.sprite);
        Assert.Null(Entry("岛屿").Image!.sprite);
        Assert.True(Entry("Harbour").CanUse);
        Assert.True(Entry("Harbour").DeleteButton!.gameObject.activeSelf);
        Assert.False(Named("EmptyHint").GetComponent<Text>()!.enabled);
    }

    [Theory]
    [InlineData(0, false, true, "ViewDetailStr")]
    [InlineData(1, false, false, "ViewDetailStr2")]
    [InlineData(1, true, false, "ViewDetailStr2G")]
    [InlineData(2, false, true, "ViewDetailStr3")]
    public void Each_chapter_dresses_the_lobby(int state, bool massacre, bool open, string tip)
    {
        SeedIsland("Plain");
        SeedIsland("Chosen", "god_accept");
        SetChapter(state, massacre);
        OpenLobby();

        Assert.Equal(tip, Named("Tips").GetComponent<Tarnwick.Island.Language.URText>()!.TextName);
        Assert.Equal(open, List.CanAddNew);
        Assert.Equal(open, List.NewButton!.interactable);
        Assert.Equal(open ? "NewIsland" : "NewIsland_DISABLE", List.NewIslandButtonTip!.TextName);
        Assert.Equal(!open, List.BigCross!.activeSelf);

        var plain = Entry("Plain");
        Assert.Equal(open, plain.CanUse);
        Assert.Equal(open, plain.DeleteButton!.gameObject.activeSelf);
        Assert.Equal(open, plain.GetComponent<Button>()!.interactable);
        var camera = Camera.main!;
        if (open)
        {
            Assert.Equal("Plain", plain.Name!.text);
            Assert.NotEqual(1f, camera.farClipPlane);
            return;
        }
        Assert.Equal(lstr.Translate("JoinIsland_DISABLE"), plain.Name!.text);
        Assert.Equal(Color.Black, plain.Name.color);
        // The island where the box was opened is the only way in, shown in red.
        var chosen = Entry("Chosen");
        Assert.Equal("Chosen" + lstr.Translate("REAL_ISLAND_ADD"), chosen.Name!.text);
        Assert.Equal(Color.Red, chosen.Name.color);
        Assert.True(chosen.GetComponent<Button>()!.interactable);
        Assert.False(chosen.DisableImage!.activeSelf);
        Assert.False(chosen.DeleteButton!.gameObject.activeSelf);
        Assert.Equal(Color.White, Named("Title").GetComponent<Text>()!.color);
        Assert.Equal((1f, Color.Red), (camera.farClipPlane, camera.clearColor));
    }

    [Fact]
    public void The_delete_button_removes_the_island_at_once()
    {
        var doomed = SeedIsland("Doomed");
        SeedIsland("Kept");
        OpenLobby();
        Host.Click(Entry("Doomed").DeleteButton!);
        Host.RunFrame();
        Assert.False(Directory.Exists(doomed.DirToSave));
        Assert.Equal(["Kept"], List.Entries.Where(e => !e.IsDestroyed).Select(e => StorageManager.GetStoragedSceneName(e.Dir)));
    }

    [Fact]
    public void An_island_marked_for_deletion_dissolves_and_is_gone_four_seconds_later()
    {
        var marked = SeedIsland("Marked", "deleteme");
        SetChapter(1, massacre: true);
        OpenLobby();
        var entry = List.Entries.Single();
        Assert.True(entry.Name!.IsDestroyed && entry.Image!.IsDestroyed);
        Assert.True(entry.GetComponent<Dissolve>()!.isPlaying);
        var reset = Find<GE_ResetButton>();
        Assert.False(reset.gameObject.activeSelf);

        Host.RunSeconds(3.9f);
        Assert.True(Directory.Exists(marked.DirToSave));
        Host.RunSeconds(0.2f);
        Assert.False(Directory.Exists(marked.DirToSave));
        Assert.True(entry.IsDestroyed);
        Assert.True(reset.gameObject.activeInHierarchy);

        Host.Click(reset);
        Host.RunFrame();
        Assert.Equal((0, false), (PlotAllControl.StoragedState, PlotAllControl.IsMassacreEnd));
        Assert.NotSame(reset, GE_ResetButton.instance);
    }

    [Fact]
    public void Joining_waits_half_a_second_behind_the_overlay_then_opens_the_island()
    {
        var island = SeedIsland("Harbour");
        OpenLobby();
        Host.Click(Entry("Harbour"));
        Assert.True(LOADUI.instance!.gameObject.activeSelf);
        Host.RunSeconds(0.4f);
        Assert.Equal("MainScene", Host.Scene.Name);
        Host.RunSeconds(0.2f);
        Assert.Equal("GameScene", Host.Scene.Name);
        Assert.Equal(island.DirToSave, StorageManager.OpenedStoragedScene!.DirToSave);
    }

    [Fact]
    public void An_island_that_fails_to_open_is_named_in_a_message_and_the_lobby_stays()
    {
        var good = SeedIsland("Good");
        StorageManager.OpenedStoragedScene = good;
        var wreck = SeedIsland("Wreck");
        File.WriteAllBytes(wreck.DirToSave + "/player", [1, 2, 3]);
        OpenLobby();

        Host.Click(Entry("Wreck"));
        Host.RunSeconds(0.6f);
        Assert.Equal("MainScene", Host.Scene.Name);
        Assert.False(LOADUI.instance!.gameObject.activeSelf);
        var message = JoinFailedView.instance!;
        Assert.True(message.gameObject.activeSelf);
        Assert.Contains("Wreck", message.Message!.text);
        Assert.Contains(lstr.Translate("UI_OPEN_FAILED_BROKEN"), message.Message.text);
        Assert.Same(good, StorageManager.OpenedStoragedScene);

        Host.Click(message.Back!);
        Host.Click(Entry("Good"));
        Host.RunSeconds(0.6f);
        Assert.Equal("GameScene", Host.Scene.Name);
    }
}
