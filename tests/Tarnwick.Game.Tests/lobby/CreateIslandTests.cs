using System.Numerics;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

public sealed class CreateIslandTests : LobbyHost
{
    private CreateIslandUI Dialog => CreateIslandUI.instance!;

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
    public async Task Creating_shows_progress_then_lists_the_new_island_without_entering_it()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("新岛 Nova");
        Dialog.Difficulty!.value = 7.9f;
        Host.Click(Dialog.Create!);
        Assert.True(Dialog.WaitingView!.activeSelf);
        Assert.False(Dialog.InformationView!.activeSelf);
        // The waiting view is drawn at least once before the worker starts.
        Assert.Null(Dialog.CreationJob);
        Host.RunFrame();
        var job = Dialog.CreationJob!;
        Assert.NotNull(job);
        Assert.Contains("%", Dialog.ProgressText!.text);

        await job.WaitAsync(TimeSpan.FromMinutes(1));
        Host.RunFrames(2);
        Assert.False(Dialog.gameObject.activeSelf);
        Assert.False(Dialog.WaitingView.activeSelf);
        var island = StorageManager.OpenedStoragedScene!;
        Assert.Equal("新岛 Nova", island.Name);
        Assert.Equal(7, island.AllTerrainData.EditPerChunk);
        Assert.Equal(["新岛 Nova"], List.Entries.Where(e => !e.IsDestroyed).Select(e => StorageManager.GetStoragedSceneName(e.Dir)));
        Assert.Equal("MainScene", Host.Scene.Name);
    }

    [Fact]
    public async Task Enter_creates_and_escape_waits_while_the_island_is_made()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("Quick");
        Host.Press(Tarnwick.Engine.Input.Key.Enter);
        Host.Release(Tarnwick.Engine.Input.Key.Enter);
        Assert.True(Dialog.WaitingView!.activeSelf);
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Assert.True(Dialog.gameObject.activeSelf);
        await Dialog.CreationJob!.WaitAsync(TimeSpan.FromMinutes(1));
        Host.RunFrames(2);
        Assert.False(Dialog.gameObject.activeSelf);
        Assert.Equal("Quick", StorageManager.OpenedStoragedScene!.Name);
    }

    [Fact]
    public void Cancel_hides_the_dialog_and_keeps_the_form()
    {
        OpenDialog();
        Host.Click(Dialog.NameInput!);
        Host.TypeText("Draft");
        Host.Click(Dialog.Cancel!);
        Host.RunFrame();
        Assert.False(Dialog.gameObject.activeSelf);
        Host.Click(List.NewButton!);
        Host.RunFrame();
        Assert.Equal("Draft", Dialog.NameInput!.text);
    }

    [Fact]
    public void Shaking_again_while_it_shakes_starts_the_name_game_which_ends_in_hearts()
    {
        OpenDialog();
        var shake = Dialog.NameInput!.GetComponent<Shakeable>()!;
        var tip = shake.JokeEgg!;
        shake.Shake();
        shake.Shake();
        Assert.Equal("EnterNameTipJoke01", tip.TextName);
        for (int i = 0; i < 20; i++)
            shake.Shake();
        Assert.Equal("EnterNameTipJoke21", tip.TextName);
        Assert.False(Tarnwick.Engine.Prefs.HasKey(Shakeable.LoveKey));
        shake.Shake();
        Assert.Equal("EnterNameTipJoke22", tip.TextName);
        Assert.Equal(1, Tarnwick.Engine.Prefs.GetInt(Shakeable.LoveKey));
        Assert.All(shake.Loves, l => Assert.True(l.activeSelf));
        int hearts = shake.LoveSpwanArea!.transform.childCount;
        shake.Shake();
        Assert.Equal("EnterNameTipJoke21", tip.TextName);
        Assert.Equal(hearts + 1, shake.LoveSpwanArea.transform.childCount);
        var heart = RectTransform.Of(shake.LoveSpwanArea.transform.GetChild(hearts).gameObject).anchoredPosition;
        Assert.InRange(heart.X, 0, 750);
        Assert.InRange(heart.Y, 0, 370);
        Assert.Equal(Vector3.One, shake.LoveSpwanArea.transform.GetChild(hearts).localScale);
    }
}
