using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Lobby;

/// <summary>
/// The lobby's screens laid out with the window's own fonts at both window sizes, in both languages:
/// every text stays inside its box and its parent's, and names on cards keep to one line.
/// </summary>
public sealed class LobbyLayoutTests : LobbyHost
{
    public static TheoryData<int, int, int> Screens => new()
    {
        { SystemLanguage.English, 1280, 720 },
        { SystemLanguage.English, 1920, 1080 },
        { SystemLanguage.ChineseSimplified, 1280, 720 },
        { SystemLanguage.ChineseSimplified, 1920, 1080 },
    };

    private void SeedLongAndChineseNames()
    {
        SeedIsland("Harbour");
        SeedIsland("ABCDEFGHIJKLMNOPQRSTUVWX"); // the longest name the field takes, in wide capitals
        SeedIsland("WWWWWWWWWWWWWWWWWWWWWWWW");
        SeedIsland("塔恩维克北岸最远处的那座小小岛屿之一啊"); // nineteen wide characters
        SeedIsland("Seven Winds Bay");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_lobby_and_its_panels_keep_their_texts_inside_their_boxes(int language, int width, int height)
    {
        UseWindowFont(language, width, height);
        SeedLongAndChineseNames();
        SetChapter(2); // chapter three: the settings panel shows its restart button too
        OpenLobby();
        var faults = TextOverflows("lobby");
        Assert.All(List.Entries, e => Assert.Equal(1, Placed(e.Name!).LineCount));

        Host.Click("NewIsland");
        Host.TypeText("WWWWWWWWWWWWWWWWWWWWWWWW");
        faults.AddRange(TextOverflows("creation, typing"));
        var beside = Tarnwick.Engine.Hosting.HeadlessHost.CentreOf(Named("NameTip"));
        Host.Tap(beside.X, beside.Y); // the field lets go of the keys and shows the name's start
        faults.AddRange(TextOverflows("creation, name entered"));
        Host.Click("Cancel");

        Host.Click("OpenAchievements");
        faults.AddRange(TextOverflows("achievements"));
        Host.Click(Named("Achievements").transform.Find("Panel")!.Find("Close")!.gameObject);

        Host.Click("OpenSettings");
        faults.AddRange(TextOverflows("settings"));
        var title = Named("SettingsTitle");
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        faults.AddRange(TextOverflows("developer panel"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_god_world_lobby_keeps_its_texts_inside_their_boxes(int language, int width, int height)
    {
        UseWindowFont(language, width, height);
        SeedLongAndChineseNames();
        SeedIsland("Chosen island of the box", "god_accept");
        SeedIsland("Marked", "deleteme");
        SetChapter(1, massacre: true);
        OpenLobby();
        Host.RunSeconds(IslandButton.DeleteDelaySeconds + 0.1f);
        Assert.True(GE_ResetButton.instance!.gameObject.activeInHierarchy);
        // The open island's long name is cut before the words that say why it is open.
        var chosen = List.Entries.Single(e => !e.IsDestroyed && e.Name!.text.StartsWith("Chosen", StringComparison.Ordinal));
        var shown = Placed(chosen.Name!);
        Assert.EndsWith("…" + lstr.Translate("REAL_ISLAND_ADD"), shown.Shown);
        Assert.Equal(1, shown.LineCount);
        var faults = TextOverflows("god world");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
