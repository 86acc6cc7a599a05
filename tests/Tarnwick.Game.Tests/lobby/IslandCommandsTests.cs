/*
 * Walks through exporting, duplicating, importing and going back to earlier saves with real
 * clicks, and checks both the stored islands and the words on screen. A command started from a
 * card's menu or a dropped file reports through the shared notice, while the import dialog keeps
 * its errors to itself and stays open. Islands are seeded before the lobby opens, so their cards
 * are there to click.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game.Lobby;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

/// <summary>A card's commands, the import field and files dropped on the lobby, as a player taps through them.</summary>
public sealed class IslandCommandsTests : LobbyHost
{
    /// <summary>
    /// The place where the export command is expected to write, built from the island's name.
    /// </summary>
    private string Exported(string name) => Path.Combine(IslandActions.ExportFolder, name + IslandArchive.Extension);

    [Fact]
    public void A_card_exports_and_copies_its_island_and_a_dropped_file_comes_back_in_under_the_next_number()
    {
        SeedIsland("Harbour");
        OpenLobby();
        var actions = IslandActions.instance!;
        var notice = LobbyNotice.instance!;

        Host.Click(Entry("Harbour").MoreButton!);
        Assert.True(actions.IsOpen);
        Host.Click(actions.ExportButton!);
        Assert.True(File.Exists(Exported("Harbour")));
        Assert.Contains(Exported("Harbour"), notice.Message!.text);
        Host.Click(notice.Ok!);

        // The notice is dismissed before each further click on the lobby. The copy takes the
        // number 2, which leaves 3 for the import of the same name.
        Host.Click(Entry("Harbour").MoreButton!);
        Host.Click(actions.DuplicateButton!);
        Host.Click(notice.Ok!);
        // The drop is reported for one frame and then cleared. Three islands at the end, not four,
        // show that it was imported only once.
        FileDrops.Of(Host.Engine).Report([Exported("Harbour")]);
        Host.RunFrame();
        FileDrops.Of(Host.Engine).Report([]);
        Host.RunFrame();

        // Sorted here because the order of the cards is not what this test is about.
        Assert.Equal(["Harbour", "Harbour (2)", "Harbour (3)"], List.Entries.Select(e => e.Name!.text).Order());
        Assert.Contains("Harbour (3)", notice.Message!.text);
    }

    [Fact]
    public void A_path_that_is_no_island_is_refused_in_the_dialog_and_nothing_is_listed()
    {
        // The extension is right and only the content is wrong, so the refusal must come from
        // opening the file.
        string junk = Path.Combine(Host.DataDirectoryPath, "junk" + IslandArchive.Extension);
        File.WriteAllText(junk, "no zip");
        OpenLobby();
        var import = IslandImport.instance!;

        Host.Click(Named("OpenImport").GetComponent<Tarnwick.Engine.UI.Button>()!);
        Assert.True(import.IsOpen);
        import.PathField!.text = "\"" + junk + "\"";
        // The path was entered in quotes. An error about the content shows that the quotes were
        // removed and the file was found.
        Host.Click(import.Confirm!);

        Assert.True(import.IsOpen);
        Assert.Equal(lstr.Translate("IMPORT_NOT_A_ZIP"), import.Error!.text);
        Assert.Empty(List.Entries);
        // A refused import must not leave a half-made island folder behind either.
        Assert.Empty(Directory.GetDirectories(StoreDir));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Chinese)]
    public void The_new_screens_fit_their_words_in_both_languages(int language)
    {
        UseWindowFont(language);
        var island = SeedIsland("A rather long island name");
        // With the five copies below this makes six, one more than is kept, so this first one must
        // be dropped.
        var damaged = EarlierSaves.Keep(island.DirToSave)!;
        for (int i = 0; i < 5; i++)
            EarlierSaves.Keep(island.DirToSave);
        OpenLobby();

        Host.Click(Entry("A rather long island name").MoreButton!);
        Assert.True(TextOverflows("the card's commands").Count == 0, string.Join("\n", TextOverflows("the card's commands")));
        Host.Click(IslandActions.instance!.EarlierSavesButton!);
        var earlier = EarlierSavesView.instance!;
        Assert.Equal(EarlierSaves.Kept, earlier.Offered.Count);
        Assert.False(Directory.Exists(damaged), "the oldest beyond five is still kept");
        Assert.True(TextOverflows("earlier saves").Count == 0, string.Join("\n", TextOverflows("earlier saves")));
        // Index 4 is the last of the five offered saves. Clicking it only asks for confirmation,
        // which is cancelled below, so the island stays as it is.
        Host.Click(earlier.GoBack[4]);
        Assert.True(TextOverflows("going back").Count == 0, string.Join("\n", TextOverflows("going back")));
        Host.Click(earlier.AskCancel!);
        // Opens the view for a damaged record directly, so no record has to be broken on disk to
        // measure its words.
        earlier.Show(island.DirToSave, "player");
        Assert.True(TextOverflows("a damaged record").Count == 0, string.Join("\n", TextOverflows("a damaged record")));
        Host.Click(earlier.Close!);

        Host.Click(Named("OpenImport").GetComponent<Tarnwick.Engine.UI.Button>()!);
        // The message is put in by hand, since only its fit is measured here and not how it comes
        // about.
        IslandImport.instance!.Error!.text = lstr.Translate("IMPORT_UNKNOWN_FORMAT");
        Host.RunFrame();
        Assert.True(TextOverflows("import").Count == 0, string.Join("\n", TextOverflows("import")));
        Host.Click(IslandImport.instance.Cancel!);
        // A full path is one long piece of text with few places to break, which makes it a hard
        // case for the notice's width.
        LobbyNotice.Tell("UI_LAST_CRASH", Path.Combine(Host.DataDirectoryPath, "logs", "crash-20270105-000347.txt"));
        Host.RunFrame();
        Assert.True(TextOverflows("notice").Count == 0, string.Join("\n", TextOverflows("notice")));
    }
}
