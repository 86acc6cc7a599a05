/*
 * Drives the dialog that makes a new island, from typing a name to the finished card in the list
 * or a message saying why it failed. OpenDialog opens the lobby and clicks the list's new button;
 * a test then types, clicks and runs frames. Create swaps the information view for the waiting
 * view, a later frame starts CreationJob, and after the job ends the dialog hides or returns to
 * the information view with an error. Because of these steps, tests must run frames between an
 * action and the check of its result.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

public sealed class CreateIslandTests : LobbyHost
{
    /// <summary>
    /// Read from the static instance at each use, so it is valid only once the lobby has been
    /// opened.
    /// </summary>
    private CreateIslandUI Dialog => CreateIslandUI.instance!;

    /// <summary>
    /// Goes through the real button, so the focus and emptying that come with opening are exercised
    /// as well.
    /// </summary>
    private void OpenDialog()
    {
        OpenLobby();
        Host.Click(List.NewButton!);
        Host.RunFrame();
        Assert.True(Dialog.gameObject.activeSelf);
    }

    [Fact]
    public void An_empty_name_shakes_the_field_and_creates_nothing()
    {
        OpenDialog();
        var field = Dialog.NameInput!;
        // Taken before the shake, to prove that the field returns to exactly this place and does
        // not drift.
        var rest = field.transform.position;
        Host.Click(Dialog.Create!);
        Assert.True(field.GetComponent<Shakeable>()!.shaking);
        Host.RunSeconds(1f);
        Assert.False(field.GetComponent<Shakeable>()!.shaking);
        Assert.Equal(rest, field.transform.position);
        Assert.Null(Dialog.CreationJob);
        Assert.Empty(StorageManager.AllStoragedSceneFiles);
        Assert.True(Dialog.InformationView!.activeSelf);
    }

    [Fact]
    public void Creating_shows_progress_then_lists_the_new_island_without_entering_it()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("新岛 Nova");
        // The fraction is cut off, not rounded: 7.9 must be stored as 7.
        Dialog.Difficulty!.value = 7.9f;
        Host.Click(Dialog.Create!);
        Assert.True(Dialog.WaitingView!.activeSelf);
        Assert.False(Dialog.InformationView!.activeSelf);
        // The waiting view is drawn at least once before the worker starts.
        Assert.Null(Dialog.CreationJob);
        // This frame starts the job. It is kept in a local because the dialog's property can go
        // back to null, as it does after a failure.
        Host.RunFrame();
        var job = Dialog.CreationJob!;
        Assert.NotNull(job);
        Assert.Contains("%", Dialog.ProgressText!.text);

        Host.RunUntil(() => job.IsDone, 600, "the island to be made");
        // The dialog reacts to the finished job in its own frames, so it gets two before its views
        // are checked.
        Host.RunFrames(2);
        Assert.False(Dialog.gameObject.activeSelf);
        Assert.False(Dialog.WaitingView.activeSelf);
        var island = StorageManager.OpenedStoragedScene!;
        Assert.Equal("新岛 Nova", island.Name);
        Assert.Equal(7, island.AllTerrainData.EditPerChunk);
        // The list can still hold entries already destroyed by a rebuild, so those are left out
        // before comparing.
        Assert.Equal(["新岛 Nova"], List.Entries.Where(e => !e.IsDestroyed).Select(e => StorageManager.GetStoragedSceneName(e.Dir)));
        Assert.Equal("MainScene", Host.Scene.Name);
    }

    [Fact]
    public void Enter_creates_and_escape_waits_while_the_island_is_made()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("Quick");
        Host.Press(Tarnwick.Engine.Input.Key.Enter);
        Host.Release(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Dialog.WaitingView!.activeSelf);
        // While the island is being made Escape must not close the dialog, or the result would
        // arrive with nobody waiting for it.
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Assert.True(Dialog.gameObject.activeSelf);
        // The test runs no frame of its own before this, so the key presses must already have
        // carried the dialog to the frame that starts the job.
        var job = Dialog.CreationJob!;
        Host.RunUntil(() => job.IsDone, 600, "the island to be made");
        Host.RunFrames(2);
        Assert.False(Dialog.gameObject.activeSelf);
        Assert.Equal("Quick", StorageManager.OpenedStoragedScene!.Name);
    }

    [Fact]
    public void Cancel_hides_the_dialog_and_the_next_one_starts_empty_and_ready_for_typing()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("Draft");
        Host.Click(Dialog.Cancel!);
        Host.RunFrame();
        Assert.False(Dialog.gameObject.activeSelf);
        Host.Click(List.NewButton!);
        Host.RunFrame();
        Assert.Equal("", Dialog.NameInput!.text);
        // Typed without clicking the field first, so the text arrives only if reopening gave the
        // field the focus.
        Host.TypeText("Fresh");
        Assert.Equal("Fresh", Dialog.NameInput.text);
    }

    [Fact]
    public void Shaking_again_while_it_shakes_starts_the_name_game_which_ends_in_hearts()
    {
        OpenDialog();
        var shake = Dialog.NameInput!.GetComponent<Shakeable>()!;
        var tip = shake.JokeEgg!;
        // No frame runs between these calls, so the first shake is still going on when the next
        // ones come. The first only shakes; the second shows joke 01.
        shake.Shake();
        shake.Shake();
        Assert.Equal("EnterNameTipJoke01", tip.TextName);
        // Twenty more shakes move the tip from 01 to 21, one step each, still without the stored
        // key.
        for (int i = 0; i < 20; i++)
            shake.Shake();
        Assert.Equal("EnterNameTipJoke21", tip.TextName);
        Assert.False(Tarnwick.Engine.Prefs.HasKey(Shakeable.LoveKey));
        // Joke 22 is the turning point: it stores the key and shows the hearts.
        shake.Shake();
        Assert.Equal("EnterNameTipJoke22", tip.TextName);
        Assert.Equal(1, Tarnwick.Engine.Prefs.GetInt(Shakeable.LoveKey));
        Assert.All(shake.Loves, l => Assert.True(l.activeSelf));
        int hearts = shake.LoveSpwanArea!.transform.childCount;
        // From here the tip goes back to 21 instead of counting on, and each shake adds a heart.
        // The new one is the last child, so its index equals the earlier count.
        shake.Shake();
        Assert.Equal("EnterNameTipJoke21", tip.TextName);
        Assert.Equal(hearts + 1, shake.LoveSpwanArea.transform.childCount);
        var heart = RectTransform.Of(shake.LoveSpwanArea.transform.GetChild(hearts).gameObject).anchoredPosition;
        Assert.InRange(heart.X, 0, 750);
        Assert.InRange(heart.Y, 0, 370);
        // Parenting under a scaled canvas can change the local scale, so it has to be one again.
        Assert.Equal(Vector3.One, shake.LoveSpwanArea.transform.GetChild(hearts).localScale);
    }

    [Fact]
    public void The_dialog_opens_ready_for_typing_and_a_second_creation_starts_empty()
    {
        // Stored before the lobby opens, so the new card has neighbours and both its place in the
        // order and its visibility are really tested.
        for (int i = 1; i <= 7; i++)
            SeedIsland("Isle " + i);
        OpenDialog();
        Assert.True(Dialog.NameInput!.isFocused);
        Host.TypeText("Harbour");
        Host.Press(Tarnwick.Engine.Input.Key.Enter);
        Host.Release(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Dialog.WaitingView!.activeSelf);
        Host.RunFrame();
        var job = Dialog.CreationJob!;
        Host.RunUntil(() => job.IsDone, 600, "the island to be made");
        Host.RunFrames(2);
        Assert.Equal("Harbour", StorageManager.OpenedStoragedScene!.Name);

        // The new island's card is brought into view, in its place in the list's order.
        var made = List.Entries.Single(e => e.Dir == StorageManager.OpenedStoragedScene.DirToSave);
        Host.RunFrame();
        Assert.True(InView(made));
        Assert.Equal(StorageManager.AllStoragedSceneFiles, List.Entries.Select(e => e.Dir));

        // The finished creation must leave neither its name nor a lost focus behind for the next
        // one.
        Host.Click(List.NewButton!);
        Assert.Equal("", Dialog.NameInput.text);
        Assert.True(Dialog.NameInput.isFocused);
        Host.TypeText("Second");
        Assert.Equal("Second", Dialog.NameInput.text);
    }

    [Fact]
    public void The_name_count_shows_the_limit_and_turns_red_at_it()
    {
        OpenDialog();
        var count = Dialog.NameCount!;
        Assert.Equal("0/24", count.text);
        // Of 30 letters typed 24 are kept. The colour changes at exactly 24 and returns at 23, so
        // a full field is marked although nothing was refused yet.
        Host.TypeText(new string('a', 30));
        Assert.Equal(24, Dialog.NameInput!.text.Length);
        Assert.Equal(("24/24", CreateIslandUI.NameCountFullColour), (count.text, count.color));
        Host.Press(Tarnwick.Engine.Input.Key.Backspace);
        Host.Release(Tarnwick.Engine.Input.Key.Backspace);
        Assert.Equal(("23/24", CreateIslandUI.NameCountColour), (count.text, count.color));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    public void A_creation_that_fails_says_why_in_a_sentence_inside_the_dialog(int language)
    {
        UseWindowFont(language);
        File.WriteAllText(StoreDir, "in the way"); // the islands folder's place is taken by a file
        OpenDialog();
        Host.TypeText("Doomed");
        Host.Click(Dialog.Create!);
        // CreationJob is also null before the job starts, so the wait needs the information view
        // as well; that view is hidden during the whole attempt.
        Host.RunUntil(() => Dialog.CreationJob is null && Dialog.InformationView!.activeSelf, 600, "the creation to give up");
        Host.RunFrames(2);

        Assert.True(Dialog.InformationView!.activeSelf);
        // The name stays, so the player can try again without typing it anew.
        Assert.Equal("Doomed", Dialog.NameInput!.text);
        Assert.Equal(lstr.Translate("UI_CREATE_FAILED_FOLDER"), Dialog.ErrorText!.text);
        Assert.True(TextOverflows("failed creation").Count == 0, string.Join("\n", TextOverflows("failed creation")));
        // The error sits above the buttons, not behind them.
        var error = Placed(Dialog.ErrorText).Lines;
        // Screen y grows upwards, so the lower edge of the text must not lie below the upper edge
        // of the button.
        Assert.True(error.yMin >= RectTransform.Of(Dialog.Create!.gameObject).screenRect.yMax);
        Assert.Equal("in the way", File.ReadAllText(StoreDir));
    }

    /// <summary>
    /// A full disk carries a different code on Windows than elsewhere, so the row picks the one its
    /// platform would give. The cast is unchecked because the value does not fit a positive int.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28), "UI_CREATE_FAILED_DISK" },
        { new UnauthorizedAccessException("Access to the path is denied"), "UI_CREATE_FAILED_FOLDER" },
        { new IOException("Read-only file system", 30), "UI_CREATE_FAILED_FOLDER" },
        { new InvalidOperationException("the terrain produced no chunks"), "UI_CREATE_FAILED_OTHER" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_told_as_the_disk_the_folder_or_something_else(Exception error, string key)
    {
        OpenLobby(); // a usable folder
        // The exception is handed over directly, so no disk has to be full for the test.
        Assert.Equal(key, CreateIslandUI.FailureKey(error));
    }
}
