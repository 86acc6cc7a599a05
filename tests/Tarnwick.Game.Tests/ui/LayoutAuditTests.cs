/*
 * Drives a headless game through its lobby and island screens and runs LayoutAudit.Faults on each,
 * for one language, window size and interface scale per test case. The faults are gathered in a
 * list and asserted once at the end, so a single run names all the screens that fail. AuditCases
 * supplies the sizes, the sealed classes at the end bind a language to them, and the two abstract
 * classes hold the walks, which share SettingsAudit for the settings panel. The steps of a walk
 * depend on each other: a screen is reached from the state the step before left, so a panel has to
 * be closed again before the next one is audited.
 */
using Tarnwick.Engine;
using Tarnwick.Game.Dialogs;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.Tests.Items;
using Tarnwick.Game.Tests.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Tests.UI;

/// <summary>
/// Every size the audit covers in one language, as test cases. Each language's cases are a class of
/// their own, so the two languages are audited side by side.
/// </summary>
public static class AuditCases
{
    /// <summary>
    /// Gives the seven plain sizes at 100 % and the four scaled ones, eleven cases in all. The
    /// order of the values has to match the parameters of the theories below: language, width,
    /// height, percent.
    /// </summary>
    public static TheoryData<int, int, int, int> In(int language)
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in LayoutAudit.Sizes)
            data.Add(language, w, h, 100);
        foreach (var (w, h, percent) in LayoutAudit.Scaled)
            data.Add(language, w, h, percent);
        return data;
    }
}

/// <summary>Every page of the settings panel that is open, and the prompt of a binding being chosen.</summary>
public static class SettingsAudit
{
    /// <summary>
    /// The panel has to be open already and stays open afterwards; closing it is left to the
    /// caller. The frame after each click lets the page be laid out before it is measured.
    /// </summary>
    public static List<string> EveryPage(Tarnwick.Engine.Hosting.HeadlessHost host, string where)
    {
        var faults = new List<string>();
        var panel = host.FindComponent<UISettings>()!;
        foreach (var (tab, page) in panel.Tabs!.Pages)
        {
            host.Click(tab);
            host.RunFrame();
            faults.AddRange(LayoutAudit.Faults(host, $"{where} settings, {page.name}"));
        }
        // The loop ends on the last page, so the walk goes back to the controls, where the binding
        // button is. Clicking that button makes the game wait for a key, which is the state
        // audited here.
        host.Click("TabControls");
        host.RunFrame();
        host.Click("Bind_forward_0");
        host.RunFrame();
        faults.AddRange(LayoutAudit.Faults(host, $"{where} settings, a key awaited"));
        // Escape goes to the waiting prompt, and its release follows so that no key is still held
        // when the next screen is driven.
        host.Press(Tarnwick.Engine.Input.Key.Escape);
        host.Release(Tarnwick.Engine.Input.Key.Escape);
        // Leaves the panel on its first page, as the steps that follow should not depend on which
        // page was audited last.
        host.Click(panel.Tabs.Pages[0].Tab);
        return faults;
    }
}

/// <summary>
/// The lobby in every chapter with no, one and twelve islands, and every panel it opens, at every
/// window size from 1024 × 600 to 3840 × 2160 in both languages, with the desktop's texts.
/// </summary>
public abstract class LobbyLayoutAudit : LobbyHost
{
    /// <summary>
    /// The values for SetChapter and StoryEnded. "chapter two" and "massacre" share state 1 and
    /// differ in the flag alone, as "chapter three" and "after the ending" share state 2. With
    /// three island counts each, they make fifteen lobby screens a case.
    /// </summary>
    private static readonly (string Name, int State, bool Massacre, bool Ended)[] Chapters =
    [
        ("chapter one", 0, false, false), ("chapter two", 1, false, false), ("massacre", 1, true, false),
        ("chapter three", 2, false, false), ("after the ending", 2, false, true),
    ];

    // The twelve islands are made once a case and copied in before each screen, which so still starts
    // from islands fresh from the store: making them for every screen was most of the audit's time.
    private string? _made;
    /// <summary>
    /// Directory names in the order of creation, so taking the first one gives the island with the
    /// widest name.
    /// </summary>
    private readonly List<string> _madeNames = [];

    /// <summary>
    /// The first call makes twelve islands in the store and moves the whole directory aside. Each
    /// call then empties the store and copies the first few back. With a count of 0 nothing is
    /// copied, and the store directory is not made again here.
    /// </summary>
    private void SeedIslands(int count)
    {
        if (_made is null)
        {
            // Whatever the store held before would otherwise be moved aside along with the twelve.
            if (Directory.Exists(StoreDir))
                Directory.Delete(StoreDir, recursive: true);
            for (int i = 0; i < 12; i++)
            {
                // The first two names strain the card's width: 24 capital Ws, among the widest
                // Latin letters, and a long Chinese name. The first island is in the list at
                // counts 1 and 12, the second only at 12.
                var island = SeedIsland(i == 0 ? "WWWWWWWWWWWWWWWWWWWWWWWW" : i == 1 ? "塔恩维克北岸最远处的那座小小岛屿之一啊" : "Island " + i, i == 0 ? ["god_accept"] : []);
                _madeNames.Add(Path.GetFileName(island.DirToSave));
            }
            _made = Path.Combine(Host.DataDirectoryPath, "made");
            // The move takes the store directory itself away, which is why its existence is
            // checked again before it is deleted below.
            Directory.Move(StoreDir, _made);
        }
        if (Directory.Exists(StoreDir))
            Directory.Delete(StoreDir, recursive: true);
        foreach (string name in _madeNames.Take(count))
            Storage.Folders.Copy(Path.Combine(_made, name), Path.Combine(StoreDir, name));
    }

    protected void Every_lobby_screen_fits(int language, int width, int height, int percent)
    {
        // Font, scale and the touch setting are in place before a lobby is opened, so the screens
        // are built with them.
        UseWindowFont(language, width, height);
        Prefs.Set(Settings.UiScale, percent);
        Host.Engine.Service<DisplayInfo>().TouchScreen = false;
        var faults = new List<string>();
        foreach (var (name, state, massacre, ended) in Chapters)
        {
            foreach (int count in new[] { 0, 1, 12 })
            {
                // Islands, chapter and ending are all set before the lobby opens, and it is opened
                // anew for each combination.
                SeedIslands(count);
                SetChapter(state, massacre);
                PlotAllControl.StoryEnded = ended;
                OpenLobby();
                faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} at {percent}% {name}, {count} islands"));
            }
        }

        SetChapter(2);
        OpenLobby();
        // The line is switched on by hand, so that it can be measured without a store that really
        // refuses to save, and off again before the next screen.
        List.SavingOffLine!.SetActive(true);
        Host.RunFrame();
        faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} saving off"));
        List.SavingOffLine.SetActive(false);
        // The widest name is asked about, and the action is empty: the dialog is left through
        // Cancel, and no island is deleted.
        DeleteIslandDialog.instance!.Ask("WWWWWWWWWWWWWWWWWWWWWWWW", () => { });
        Host.RunFrame();
        faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} delete question"));
        Host.Click(DeleteIslandDialog.instance.Cancel!);
        Host.Click("NewIsland");
        Host.TypeText("WWWWWWWWWWWWWWWWWWWWWWWW");
        // At its maximum the slider's handle stands at the end of the track, where it is most
        // likely to stick out; the checks below rely on that position.
        CreateIslandUI.instance!.Difficulty!.value = CreateIslandUI.instance.Difficulty.maxValue;
        Host.RunFrame();
        faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} creation"));
        var handle = CreateIslandUI.instance.Difficulty.handleRect!.screenRect;
        var track = Tarnwick.Engine.UI.RectTransform.Of(CreateIslandUI.instance.Difficulty.gameObject).screenRect;
        // One unit of overhang is allowed, as in the audit itself. The width is checked as well
        // because a handle with no size would pass the first test.
        Assert.True(handle.xMax <= track.xMax + 1 && handle.width > 0, $"the handle {handle} leaves its slider {track}");
        // At the end of its track the handle stands on the panel itself: it must not melt into it.
        static float Light(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var rim = CreateIslandUI.instance.Difficulty.handleRect.gameObject.GetComponent<Tarnwick.Engine.UI.Image>()!.color;
        var panel = Named("CreateIsland").transform.Find("Panel")!.gameObject.GetComponent<Tarnwick.Engine.UI.Image>()!.color;
        // The weights of Light add up to 1, so black against white differs by 1. A grey of 0.5 on
        // a grey of 0.2 differs by 0.3 and fails; the handle needs more than 0.4, lighter or
        // darker.
        Assert.True(MathF.Abs(Light(rim) - Light(panel)) > 0.4f, "the slider's handle is as light as the panel behind it");
        Host.Click("Cancel");

        Host.Click("OpenAchievements");
        faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} achievements"));
        // The button is looked up inside its own panel, since the settings panel has a child
        // called "Close" too.
        Host.Click(Named("Achievements").transform.Find("Panel")!.Find("Close")!.gameObject);

        Host.Click("OpenSettings");
        Host.RunFrame();
        faults.AddRange(SettingsAudit.EveryPage(Host, $"{width}x{height} at {percent}%"));
        // Five clicks on the title bring up the developer panel, so the settings have to be still
        // open here.
        var title = Named("SettingsTitle");
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrame();
        faults.AddRange(LayoutAudit.Faults(Host, $"{width}x{height} developer panel"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}

/// <summary>The island's screens at every size in both languages: the HUD, the bag and merge panel, the menu and its panels, the letter, the death screens and a dialog of four answers.</summary>
public abstract class IslandLayoutAudit : ScreenHost
{
    private List<string> Audit(string where) => LayoutAudit.Faults(Host, where);

    /// <summary>Shows a dialog on a dark or in-game panel and waits until its text and answers are all there.</summary>
    private void Show(global::Dialog dialog, PlotPlayer player)
    {
        // Without the delays the text does not have to be typed out letter by letter before the
        // audit.
        dialog.EachCharacterDelayTime = 0;
        dialog.FramePlayEndDelayTime = 0;
        if (player is DarkPlotUI)
            dialog.ShowAsDarkPlot();
        else
            dialog.ShowAsIngamePlot();
        // The button of the last answer is the one to wait for: the fourth if there is one, else
        // the second, else the first.
        var last = dialog.Ques04 != null ? player.btn04 : dialog.Ques02 != null ? player.btn02 : player.btn01;
        // The text counts as complete one character short of its length: a text of 120 characters
        // is accepted at 119. The player passed in must be the panel the dialog was sent to, as
        // its text and buttons are the ones watched.
        Host.RunUntil(() => last!.gameObject.activeInHierarchy && player.UIText!.text.Length >= dialog.Text.Length - 1, 3000, "the dialog to show whole");
        Host.RunFrames(2);
    }

    /// <summary>
    /// Clears both panels, whichever one was used, and runs some frames so that the next dialog
    /// meets an empty screen.
    /// </summary>
    private void Drop()
    {
        DarkPlotUI.instance?.DropAll();
        IngamePlotUI.instance?.DropAll();
        Host.RunFrames(3);
    }

    protected void Every_island_screen_fits(int language, int width, int height, int percent)
    {
        TextFit.UseWindowFont(Host, language, width, height);
        Prefs.Set(Settings.UiScale, percent);
        Host.Engine.Service<DisplayInfo>().TouchScreen = false;
        Enter();
        Hush();
        // Health, a message and a zombie's bar at 37 of 100 are set first, so that the HUD is
        // measured with these parts filled.
        Island.player.HP = 100;
        GameMessage.instance!.println(lstr.Translate("RE_ISLAND_DONE"));
        ZombieHPBar.instance!.SetHealth(37, 100);
        Host.RunFrames(2);
        string at = $"{width}x{height} at {percent}%";
        var faults = Audit($"{at} HUD");
        // The notice is put through failure and then success directly, without a real save, since
        // the two show different things on the HUD.
        SaveNotice.instance!.Failed("SAVE_FAIL_PERMISSION");
        Host.RunFrame();
        faults.AddRange(Audit($"{at} HUD, a save failed"));
        SaveNotice.instance.Succeeded();
        Host.RunFrame();
        faults.AddRange(Audit($"{at} HUD, saved"));
        UnsavedLeaveDialog.instance!.Ask(UnsavedLeaveDialog.Leaving.Quit, "SAVE_FAIL_PERMISSION", () => { });
        Host.RunFrame();
        faults.AddRange(Audit($"{at} leaving unsaved"));
        // Staying closes the question and keeps the walk on the island; its action is empty, so
        // nothing would be left anyway.
        Host.Click("StayOnIsland");
        Host.RunFrames(2);

        // The bag is filled before it is opened by selecting its first item; the items after that
        // one go into the merge panel next.
        Add(StarSword, 1, 8);
        Add(Wood, 16);
        Add(Axe, 1, 9);
        Add(Vial, 1, 2);
        Select(Items.Items[0]);
        Screen.CloseHelp();
        Host.RunFrames(2);
        faults.AddRange(Audit($"{at} bag"));
        Merge.PushOne(Items.Items[1]);
        Merge.PushOne(Items.Items[2]);
        Host.RunFrames(2);
        faults.AddRange(Audit($"{at} merge panel"));
        // The bag has to be closed first, so that the Escape that follows brings up the pause
        // menu.
        Screen.Close();
        Host.RunFrames(2);

        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Host.RunFrames(2);
        faults.AddRange(Audit($"{at} pause menu"));
        Host.Click(Named("IslandMenu").transform.Find("Panel")!.Find("OpenSettings")!.gameObject);
        Host.RunFrames(2);
        faults.AddRange(SettingsAudit.EveryPage(Host, $"{at} over the menu"));
        Host.Click(Named("Settings").transform.Find("Panel")!.Find("Close")!.gameObject);
        var title = Named("MenuTitle");
        for (int i = 0; i < 5; i++)
            Host.Click(title);
        Host.RunFrames(2);
        faults.AddRange(Audit($"{at} island developer panel"));
        // The developer panel lies over the menu, so Escape is tapped twice. The frame in between
        // makes them two separate presses to the game.
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Host.RunFrame();
        Host.Press(Tarnwick.Engine.Input.Key.Escape);
        Host.Release(Tarnwick.Engine.Input.Key.Escape);
        Host.RunFrames(2);

        LetterView.instance!.Show();
        Host.RunFrames(2);
        faults.AddRange(Audit($"{at} letter"));
        // The letter stays for ShowSeconds; half a second more makes sure that it is gone before
        // the death screens are measured.
        Host.RunSeconds(LetterView.ShowSeconds + 0.5f);

        foreach (var (text, price) in new[] { ("HAPPY_DIED", 10000), ("NE_DIED", 9500), ("MASSACRE_DIED", 10000) })
        {
            Show(new global::Dialog(pstr.Get(text)).Ask(_ => { }, "DLGLOBBY").ReviveFor(price), DarkPlotUI.instance!);
            faults.AddRange(Audit($"{at} death screen {text}"));
            Drop();
        }
        // The same four answers are shown on both panels, which lay them out separately. The texts
        // are looked up in the current language, so each language is tried with its own lengths.
        foreach (var player in new PlotPlayer[] { DarkPlotUI.instance!, IngamePlotUI.instance! })
        {
            var four = new global::Dialog(lstr.Translate("GROVER_HELP_07"))
            {
                Ques01 = lstr.Translate("GROVER_HELP_07_A"),
                Ques02 = lstr.Translate("GROVER_DANGEROUS20B"),
                Ques03 = lstr.Translate("HAPPYWORLD_OPENBOX_A01BUTTON"),
                Ques04 = lstr.Translate("RE_SHOUT_BUTTON"),
                Action = _ => { },
            };
            Show(four, player);
            faults.AddRange(Audit($"{at} four answers on {player.GetType().Name}"));
            Drop();
        }
        // The list is joined into the failure message with exact repeats taken out; each line
        // starts with the size and the screen it was found on.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}

public sealed class LobbyLayoutAuditTests : LobbyLayoutAudit
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case inherits the game state or
    /// the seeded islands of another.
    /// </summary>
    [Theory]
    [MemberData(nameof(AuditCases.In), SystemLanguage.English, MemberType = typeof(AuditCases))]
    public void Every_lobby_screen_fits_the_window(int language, int width, int height, int percent) =>
        Every_lobby_screen_fits(language, width, height, percent);
}

public sealed class ChineseLobbyLayoutAuditTests : LobbyLayoutAudit
{
    /// <summary>
    /// The same walk as the English class, but the language also picks the window's font, so glyph
    /// widths and line breaks differ and faults can appear in one language alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(AuditCases.In), SystemLanguage.ChineseSimplified, MemberType = typeof(AuditCases))]
    public void Every_lobby_screen_fits_the_window(int language, int width, int height, int percent) =>
        Every_lobby_screen_fits(language, width, height, percent);
}

public sealed class IslandLayoutAuditTests : IslandLayoutAudit
{
    /// <summary>
    /// The eleven English cases each enter the island anew and go through the whole walk, from the
    /// HUD to the dialogs with four answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(AuditCases.In), SystemLanguage.English, MemberType = typeof(AuditCases))]
    public void Every_island_screen_fits_the_window(int language, int width, int height, int percent) =>
        Every_island_screen_fits(language, width, height, percent);
}

public sealed class ChineseIslandLayoutAuditTests : IslandLayoutAudit
{
    [Theory]
    [MemberData(nameof(AuditCases.In), SystemLanguage.ChineseSimplified, MemberType = typeof(AuditCases))]
    public void Every_island_screen_fits_the_window(int language, int width, int height, int percent) =>
        Every_island_screen_fits(language, width, height, percent);
}
