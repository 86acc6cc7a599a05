/*
 * Drives the lobby's island list in a headless game and checks it against the folders on disk. A
 * test seeds islands, marker files and the chapter first, then calls OpenLobby, which loads the
 * scene and runs two frames so that the list has read what was seeded. From there it clicks,
 * presses keys or steps the clock, and looks at the list's entries, the store folder and the name
 * of the loaded scene. Entries are looked up by their folder's name and not by the text on the
 * card, because some chapters replace that text.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

public sealed class IslandListTests : LobbyHost
{
    /// <summary>
    /// Nothing is seeded and the test makes no folder itself, so the check on StoreDir shows that
    /// starting the game and opening the lobby creates it.
    /// </summary>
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
        Assert.True(Find<EmptyListHint>().Showing);
        Assert.Equal(40, Time.targetFrameRate);
        Assert.Equal(Color.Blue, Named("Title").GetComponent<Text>()!.color);
        Assert.Equal("ViewDetailStr", Named("Tips").GetComponent<Tarnwick.Island.Language.URText>()!.TextName);
    }

    [Fact]
    public void Islands_are_listed_with_names_and_pictures()
    {
        // One island gets a picture file and the other none, so a single lobby shows both the
        // loaded picture and the fallback.
        var harbour = SeedIsland("Harbour");
        SeedIsland("岛屿");
        var picture = new Tarnwick.Engine.Imaging.Picture(StorageManager.ScreenShotW, StorageManager.ScreenShotH);
        // Written before the lobby opens, so that the picture is there when the list builds its
        // cards.
        File.WriteAllBytes(harbour.ImageFile, Tarnwick.Engine.Imaging.Png.Encode(picture));
        OpenLobby();

        Assert.Equal(2, List.Entries.Count);
        Assert.Equal("Harbour", Entry("Harbour").Name!.text);
        Assert.Equal("岛屿", Entry("岛屿").Name!.text);
        Assert.NotNull(Entry("Harbour").Image!.sprite);
        // Compared by reference: a card without a picture file uses the shared Thumbnails.None
        // sprite, not a blank one of its own.
        Assert.Same(Tarnwick.Game.Scenes.Lobby.Thumbnails.None, Entry("岛屿").Image!.sprite);
        // The size is spelled out in numbers instead of taken from constants, so a change to the
        // size of the cards' pictures is noticed here.
        Assert.Equal((384, 484), (Entry("Harbour").Image!.sprite!.Width, Entry("Harbour").Image!.sprite!.Height));
        Assert.True(Entry("Harbour").CanUse);
        Assert.True(Entry("Harbour").DeleteButton!.gameObject.activeSelf);
        Assert.False(Find<EmptyListHint>().Showing);
    }

    /// <summary>
    /// A row gives the stored state, the massacre flag, whether plain islands and new ones are
    /// open, and the tip's text key. State 1 alone shuts the list; the massacre flag changes no
    /// more than the tip there, from ViewDetailStr2 to ViewDetailStr2G.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, "ViewDetailStr")]
    [InlineData(1, false, false, "ViewDetailStr2")]
    [InlineData(1, true, false, "ViewDetailStr2G")]
    [InlineData(2, false, true, "ViewDetailStr3")]
    public void Each_chapter_dresses_the_lobby(int state, bool massacre, bool open, string tip)
    {
        SeedIsland("Plain");
        // The god_accept marker is an empty file in the island's folder; its presence is what sets
        // this card apart from the plain one in state 1.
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
        // In the open rows the test ends inside this branch, so the checks on the shut cards and
        // on the marked island run for the two state 1 rows.
        if (open)
        {
            Assert.Equal("Plain", plain.Name!.text);
            Assert.NotEqual(1f, camera.farClipPlane);
            return;
        }
        // The shut card shows a fixed phrase in place of its island's name. Entry still finds it,
        // since it compares the name taken from the folder.
        Assert.Equal(lstr.Translate("JoinIsland_DISABLE"), plain.Name!.text);
        Assert.Equal(Color.Black, plain.Name.color);
        // Shut cards stay solid on the red backdrop, so their cross and words can be read.
        foreach (var shut in new[] { List.NewButton.GetComponent<Image>()!, plain.GetComponent<Image>()! })
            Assert.True(shut.color.A * shut.stateTint.A >= 0.9f, $"{shut.name} is see-through");
        // The island where the box was opened is the only way in, shown in red.
        var chosen = Entry("Chosen");
        Assert.Equal("Chosen" + lstr.Translate("REAL_ISLAND_ADD"), chosen.Name!.text);
        Assert.Equal(Color.Red, chosen.Name.color);
        Assert.True(chosen.GetComponent<Button>()!.interactable);
        Assert.False(chosen.DisableImage!.activeSelf);
        Assert.False(chosen.DeleteButton!.gameObject.activeSelf);
        Assert.Equal(Color.White, Named("Title").GetComponent<Text>()!.color);
        // With the far plane at 1 the camera draws nothing further than one unit away, so the red
        // clear colour fills the view behind the interface.
        Assert.Equal((1f, Color.Red), (camera.farClipPlane, camera.clearColor));
    }

    [Fact]
    public void The_delete_button_asks_naming_the_island_and_only_Delete_deletes()
    {
        var doomed = SeedIsland("Doomed");
        SeedIsland("Kept");
        OpenLobby();
        // Fetched once, while the dialog is still closed; the same object is then opened and
        // closed three times, which is why its state is read again after each click.
        var ask = Host.FindComponent<DeleteIslandDialog>()!;

        // Cancel and Escape both keep it; the question names the island it is about.
        Host.Click(Entry("Doomed").DeleteButton!);
        Assert.True(ask.IsOpen);
        Assert.Contains("Doomed", ask.Message!.text);
        Host.Click("CancelDelete");
        Assert.False(ask.IsOpen);
        Host.Click(Entry("Doomed").DeleteButton!);
        Assert.True(ask.IsOpen);
        Host.Press(Key.Escape);
        Host.Release(Key.Escape);
        Assert.False(ask.IsOpen);
        Assert.True(Directory.Exists(doomed.DirToSave));
        // Destroyed entries are filtered out because the list may still hold them; a plain Count
        // could include a card that is already gone.
        Assert.Equal(2, List.Entries.Count(e => !e.IsDestroyed));

        Host.Click(Entry("Doomed").DeleteButton!);
        Host.Click("ConfirmDelete");
        // One frame passes between the confirmation and the checks, so the removal of the card and
        // its folder has had its turn to run.
        Host.RunFrame();
        Assert.False(ask.IsOpen);
        Assert.False(Directory.Exists(doomed.DirToSave));
        Assert.Equal(["Kept"], List.Entries.Where(e => !e.IsDestroyed).Select(e => StorageManager.GetStoragedSceneName(e.Dir)));
    }

    /// <summary>
    /// Follows one marked island through its whole fade: no taps at the start, folder still there
    /// at 3.9 seconds, gone by 4.1, and then the lobby offering to start over.
    /// </summary>
    [Fact]
    public void An_island_marked_for_deletion_dissolves_and_is_gone_four_seconds_later()
    {
        var marked = SeedIsland("Marked", "deleteme");
        SetChapter(1, massacre: true);
        OpenLobby();
        // Taken as soon as the lobby is open, so that the waits below can be measured from one
        // point however long the steps between them take.
        double started = Host.Clock.Seconds;
        var entry = List.Entries.Single();
        // The name and picture are destroyed at once while the card itself lives on to play its
        // Dissolve.
        Assert.True(entry.Name!.IsDestroyed && entry.Image!.IsDestroyed);
        Assert.True(entry.GetComponent<Dissolve>()!.isPlaying);
        // The button is found although it is inactive, and the reference is kept to compare with
        // the one present after starting over.
        var reset = Find<GE_ResetButton>();
        Assert.False(reset.gameObject.activeSelf);

        // While it fades it takes no taps: it cannot be joined, and it has no delete button.
        Host.Click(entry);
        Assert.False(LOADUI.instance!.gameObject.activeSelf);
        Assert.False(entry.DeleteButton!.gameObject.activeSelf);
        // Runs past the delay a join would wait, so a join wrongly begun by the click would have
        // changed the scene by now.
        Host.RunSeconds(IslandButton.JoinDelaySeconds + 0.1f);
        Assert.Equal("MainScene", Host.Scene.Name);

        // Runs just what is left up to 3.9 seconds: if 0.6 have gone by since the start, 3.3 more
        // are run. The 0.2 after that carry the clock to about 4.1, so the deletion is pinned
        // between the two.
        Host.RunSeconds(3.9f - (float)(Host.Clock.Seconds - started));
        Assert.True(Directory.Exists(marked.DirToSave));
        Host.RunSeconds(0.2f);
        Assert.False(Directory.Exists(marked.DirToSave));
        Assert.True(entry.IsDestroyed);
        Assert.True(reset.gameObject.activeInHierarchy);
        // The empty list does not invite a new island the card beside it refuses.
        Host.RunFrame();
        Assert.True(Find<EmptyListHint>().Showing);
        Assert.Equal(lstr.Translate("UI_ISLAND_LIST_EMPTY_SHUT"), TextOf(Named("EmptyHint")));
        // "Start over" stands in the row of the lobby's other buttons, as large as they are.
        var beside = RectTransform.Of(Named("OpenAchievements")).screenRect;
        var own = RectTransform.Of(reset.gameObject).screenRect;
        // Equal width, height and y put the button in the same row at the same size; the check
        // after it puts it wholly to the left, with a gap.
        Assert.Equal((beside.width, beside.height, beside.y), (own.width, own.height, own.y));
        Assert.True(own.xMax < beside.xMin);

        Host.Click(reset);
        Host.RunFrame();
        // Starting over puts both stored values back to a first start's, and the static instance
        // must no longer be the button held since the lobby opened.
        Assert.Equal((0, false), (PlotAllControl.StoragedState, PlotAllControl.IsMassacreEnd));
        Assert.NotSame(reset, GE_ResetButton.instance);
    }

    // Chapter, massacre, the islands' markers ("-" a plain island) → "Start over" shown as the lobby opens.
    [Theory]
    [InlineData(1, true, new string[0], true)]
    [InlineData(1, false, new[] { "-" }, true)]
    [InlineData(1, true, new[] { "-", "god_accept" }, false)]
    [InlineData(1, true, new[] { "deleteme" }, false)]
    [InlineData(0, false, new string[0], false)]
    [InlineData(2, false, new[] { "-" }, false)]
    public void A_god_world_with_no_island_left_to_go_on_with_offers_starting_over(int chapter, bool massacre, string[] islands, bool shown)
    {
        // A "-" seeds an island without markers, and other text becomes the name of one marker
        // file. The index keeps the islands' names distinct.
        for (int i = 0; i < islands.Length; i++)
            SeedIsland("Island " + i, islands[i] == "-" ? [] : [islands[i]]);
        SetChapter(chapter, massacre);
        OpenLobby();
        // Read right after opening, so the row with a "deleteme" island expects the button hidden:
        // that island is still fading and has not yet left the list.
        Assert.Equal(shown, Find<GE_ResetButton>().gameObject.activeSelf);
    }

    /// <summary>
    /// The clock is stepped to 0.4 and then 0.6 seconds, on either side of the half second. The
    /// overlay must be up at once, while the scene changes after the wait.
    /// </summary>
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
        // The opened island is compared by its folder, which identifies it whichever object the
        // lobby made for it.
        Assert.Equal(island.DirToSave, StorageManager.OpenedStoragedScene!.DirToSave);
    }

    [Fact]
    public void An_island_that_fails_to_open_is_named_in_a_message_and_the_lobby_stays()
    {
        var good = SeedIsland("Good");
        // Stands for an island opened earlier. The failed join must leave this very object in
        // place, which the Same check below confirms.
        StorageManager.OpenedStoragedScene = good;
        var wreck = SeedIsland("Wreck");
        // Taking away the player file is enough to make the join fail as not found, while the
        // folder stays and the island is still listed.
        File.Delete(wreck.DirToSave + "/player");
        OpenLobby();

        Host.Click(Entry("Wreck"));
        Host.RunSeconds(0.6f);
        Assert.Equal("MainScene", Host.Scene.Name);
        // The overlay has to come down again after a failure, or it would stay over the message
        // and the cards.
        Assert.False(LOADUI.instance!.gameObject.activeSelf);
        var message = JoinFailedView.instance!;
        Assert.True(message.gameObject.activeSelf);
        Assert.Contains("Wreck", message.Message!.text);
        Assert.Contains(lstr.Translate("UI_OPEN_FAILED_NOTFOUND"), message.Message.text);
        Assert.Same(good, StorageManager.OpenedStoragedScene);

        // The message is left by its own button first; joining another island afterwards shows
        // that the failure has not blocked the lobby.
        Host.Click(message.Back!);
        Host.Click(Entry("Good"));
        Host.RunSeconds(0.6f);
        Assert.Equal("GameScene", Host.Scene.Name);
    }

    [Fact]
    public void A_damaged_player_record_offers_the_newest_earlier_save_that_reads_and_going_back_opens_the_island()
    {
        // Two saves are kept while the live record is whole, then the newer one and the live one
        // are overwritten. That leaves the older save as the one that reads, so the view has to
        // pass over the newest to offer it.
        var wreck = SeedIsland("Wreck");
        string good = EarlierSaves.Keep(wreck.DirToSave)!;
        string damaged = EarlierSaves.Keep(wreck.DirToSave)!;
        // The damaged save and the live record get different bytes, so the search for 1, 2, 3
        // further down can find nothing but the live record's copy.
        File.WriteAllBytes(damaged + "/player", [9, 9, 9]);
        File.WriteAllBytes(wreck.DirToSave + "/player", [1, 2, 3]);
        OpenLobby();

        Host.Click(Entry("Wreck"));
        Host.RunSeconds(0.6f);
        var earlier = EarlierSavesView.instance!;
        Assert.True(earlier.IsOpen);
        // Damage with a readable save behind it leads to the earlier saves instead of the plain
        // failure message, so the two views are not up together.
        Assert.False(JoinFailedView.instance!.gameObject.activeSelf);
        Assert.Contains("“player”", earlier.Damage!.text);
        Assert.Equal([good], earlier.Offered.Select(s => s.Folder));

        // The buttons run in step with the offered saves: GoBack[0] belongs to Offered[0]. It asks
        // first, and the island is put back on the confirmation.
        Host.Click(earlier.GoBack[0]);
        Assert.Contains(EarlierSavesView.Describe(earlier.Offered[0]), earlier.AskText!.text);
        Host.Click(earlier.AskConfirm!);
        Assert.False(earlier.IsOpen);
        Assert.True(LobbyNotice.instance!.IsOpen);
        // The damaged file went into the earlier saves with the rest of what the island held.
        Assert.Contains(EarlierSaves.List(wreck.DirToSave), s => File.ReadAllBytes(s.Folder + "/player").SequenceEqual(new byte[] { 1, 2, 3 }));

        Host.Click(LobbyNotice.instance.Ok!);
        Host.Click(Entry("Wreck"));
        Host.RunSeconds(0.6f);
        Assert.Equal("GameScene", Host.Scene.Name);
    }

    public static TheoryData<int, int> ScreenSizes => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Seven_islands_can_all_be_reached_by_the_bar_the_arrow_keys_the_wheel_and_a_drag(int width, int height)
    {
        // The scale set below grows with the height: 720 gives 100 and 1080 gives 150, so the
        // cards take the same share of the window in both rows.
        Host.ScreenSize = new Vector2(width, height);
        // The interface as large as the window holds, as a player who wants it big sets it.
        Prefs.Set(Settings.UiScale, height * 100 / 720);
        for (int i = 1; i <= 7; i++)
            SeedIsland("Isle " + i);
        OpenLobby();
        var entries = List.Entries;
        // The order is the file system's, as listed.
        Assert.Equal(StorageManager.AllStoragedSceneFiles, entries.Select(e => e.Dir));
        // The first card is in view and the last is not, which the rest of the test relies on:
        // without an overflow there would be nothing to scroll.
        Assert.True(InView(entries[0]));
        Assert.False(InView(entries[^1]));

        // The bar shows how much is in view, and dragging its handle to the end brings the last card in.
        var bar = List.Scroll!.horizontalScrollbar!;
        Assert.True(bar.gameObject.activeInHierarchy);
        var handle = bar.handleRect!.screenRect;
        Assert.InRange(handle.width / RectTransform.Of(bar.gameObject).screenRect.width, 0.3f, 0.7f);
        // The drag is a whole window wide, further than the handle can go, so it also checks that
        // the bar stops at its end, with a value of 1.
        Host.Drag(handle.center, handle.center + new Vector2(width, 0));
        Assert.True(InView(entries[^1]));
        Assert.False(InView(entries[0]));
        Assert.Equal(1f, bar.value, 3);

        // A press on the track at its start brings the handle there.
        var track = RectTransform.Of(bar.gameObject).screenRect;
        Host.Tap(track.xMin + 2, track.center.Y);
        Assert.True(InView(entries[0]));

        // The arrow keys step a card at a time, to the end and back.
        int presses = 0;
        // The count bounds the loop, so a list that does not move fails the check below instead of
        // hanging. It goes up once per press, as the view is tested first.
        while (!InView(entries[^1]) && presses++ < entries.Count)
        {
            Host.Press(Key.RightArrow);
            Host.Release(Key.RightArrow);
        }
        Assert.True(InView(entries[^1]));
        // At least two presses show that a step does not jump to the end; at most six for seven
        // cards, because several are in view at once.
        Assert.InRange(presses, 2, entries.Count - 1);
        // Seven presses are more than the way back needs, so the surplus ones also show that the
        // list stays put at its start.
        for (int i = 0; i < entries.Count; i++)
        {
            Host.Press(Key.LeftArrow);
            Host.Release(Key.LeftArrow);
        }
        Assert.True(InView(entries[0]));

        // The wheel turned towards the player goes on through the list; away from the player, back.
        var centre = ViewRect.center;
        // Thirty turns are a limit, not an expected number; the loop stops as soon as the last
        // card is in view.
        for (int i = 0; i < 30 && !InView(entries[^1]); i++)
            Host.Scroll(centre.X, centre.Y, -1);
        Assert.True(InView(entries[^1]));
        for (int i = 0; i < 30 && !InView(entries[0]); i++)
            Host.Scroll(centre.X, centre.Y, 1);
        Assert.True(InView(entries[0]));

        // A drag across the cards moves the list and joins nothing.
        Host.Drag(centre, centre - new Vector2(width, 0));
        Assert.True(InView(entries[^1]));
        // A click on a card raises this overlay at once, so its absence shows the drag was not
        // also taken as a tap.
        Assert.False(LOADUI.instance!.gameObject.activeSelf);
    }

    [Fact]
    public void The_arrow_keys_leave_the_list_alone_while_a_panel_is_open()
    {
        // Seven islands overflow the view, so a key that did reach the list would move the first
        // card out of it.
        for (int i = 1; i <= 7; i++)
            SeedIsland("Isle " + i);
        OpenLobby();
        var first = List.Entries[0];
        Host.Click("OpenSettings");
        Host.Press(Key.RightArrow);
        Host.Release(Key.RightArrow);
        Assert.True(InView(first));
    }

    [Fact]
    public void With_few_islands_the_bar_is_hidden()
    {
        SeedIsland("Only");
        OpenLobby();
        Assert.False(List.Scroll!.horizontalScrollbar!.gameObject.activeSelf);
    }

    public static TheoryData<string> UnusableFolders()
    {
        var cases = new TheoryData<string> { "a file in its place" };
        return cases;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_islands_folder_is_named_in_the_lobby_and_left_as_it_is(string what)
    {
        // The window's font is set before the lobby opens, because the overflow check further down
        // measures the texts as laid out with it.
        UseWindowFont(SystemLanguage.English);
        string folder = StoreDir;
        if (what == "a file in its place")
            File.WriteAllText(folder, "not a folder");
        else if (!OperatingSystem.IsWindows())
        {
            SeedIsland("Kept");
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        try
        {
            OpenLobby();
            var plate = List.FolderProblem!;
            Assert.True(plate.activeInHierarchy);
            string message = List.FolderProblemText!.text;
            Assert.Contains(Path.GetFullPath(folder), message);
            Assert.Contains(lstr.Translate(what == "a file in its place" ? "UI_FOLDER_NOT_A_FOLDER" : "UI_FOLDER_CANNOT_WRITE"), message);
            Assert.False(Find<EmptyListHint>().Showing);
            // Exactly one of the two pictures on the new island card is showing, whichever it is.
            Assert.NotEqual(List.AddImage!.activeSelf, List.BigCross!.activeSelf);
            Assert.True(TextOverflows("folder problem").Count == 0, string.Join("\n", TextOverflows("folder problem")));

            // Nothing was changed: the file keeps its words, the folder its one island and no trial file.
            if (what == "a file in its place")
                Assert.Equal("not a folder", File.ReadAllText(folder));
            else
                Assert.Equal(["chunks", "name", "player"], Directory.GetFiles(Directory.GetDirectories(folder).Single()).Select(Path.GetFileName).Order());
            if (Directory.Exists(folder))
                Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            if (Directory.Exists(folder) && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Permissions do not hold back the system's administrator, so this needs an ordinary user.</summary>
    [Fact]
    public void A_folder_that_cannot_be_written_lists_its_islands_and_says_saving_is_off()
    {
        // Windows is left out as well because setting a Unix file mode throws there. On these
        // systems the test passes without checking anything.
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
            return;
        UseWindowFont(SystemLanguage.English);
        SeedIsland("Kept");
        // Comes after seeding, which needs to write here. Read and execute still let the folder be
        // listed and entered, but nothing can be created in it.
        File.SetUnixFileMode(StoreDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            OpenLobby();
            Assert.Single(List.Entries);
            // A folder that can be read is not treated as unusable: the plate stays hidden, and a
            // separate line says that saving is off.
            Assert.False(List.FolderProblem!.activeInHierarchy);
            Assert.True(List.SavingOffLine!.activeInHierarchy);
            Assert.True(Saves.Of(Host.Engine).SavingOff);
            Assert.True(TextOverflows("saving off").Count == 0, string.Join("\n", TextOverflows("saving off")));
        }
        finally
        {
            // Runs even when a check fails, because files cannot be removed from a folder without
            // write permission.
            File.SetUnixFileMode(StoreDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
