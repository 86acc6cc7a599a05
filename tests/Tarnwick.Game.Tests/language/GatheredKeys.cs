using Tarnwick.Game.Items;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>How a key is used: by whom, with how many placeholder values, and whether it is shown raw.</summary>
/// <param name="Args">Values passed for "{0}", "{1}", …; the texts must use each of them and no other.</param>
/// <param name="Raw">Shown through the self-translating widget or the plain lookup, where neither
/// placeholders nor "\n" escapes are expanded, so its texts may hold neither.</param>
public sealed record KeyUse(string Subsystem, string Key, int Args = 0, bool Raw = false);

/// <summary>
/// Every key the game's design names, including those built from a pattern ("GROVER_HELP_0" + n), and
/// the interface labels the scenes will carry. Keys that the code names literally are also found by the
/// source scan of the content test; this list covers the ones a scan cannot see.
/// </summary>
public static class GatheredKeys
{
    private static readonly string[] Achievements =
    [
        "firstblood", "letterfounded", "treecut", "allkilled", "toodiff", "trueend", "trueend2",
        "gotlv8nsword", "gotlv9nsword", "gotlv9ssword", "gotlv8axe", "gotlv9axe",
    ];

    public static IReadOnlyList<KeyUse> All { get; } = Build();

    private static List<KeyUse> Build()
    {
        var keys = new List<KeyUse>();
        void Add(string subsystem, params string[] names) => keys.AddRange(names.Select(n => new KeyUse(subsystem, n)));
        void Fmt(string subsystem, string name, int args) => keys.Add(new KeyUse(subsystem, name, args));
        void Raw(string subsystem, params string[] names) =>
            keys.AddRange(names.Select(n => new KeyUse(subsystem, n, Raw: true)));
        static IEnumerable<string> Numbered(string prefix, int from, int to) =>
            Enumerable.Range(from, to - from + 1).Select(i => prefix + i);

        Add("island", "XMW_USE");

        Raw("lobby", "NewIsland", "NewIsland_DISABLE", "JoinIsland_DISABLE", "REAL_ISLAND_ADD");

        Add("items", "ITEMNF");
        // Each entry of the catalogue names its two keys; a description with levels shows the level's value.
        foreach (var type in ItemCatalogue.Shipped.Types)
        {
            Add("items", type.ItemTitle);
            Fmt("items", type.ItemDescription, type.Replaceds!.Count > 0 ? 1 : 0);
        }

        Fmt("merge", "MERGE_ITEM_ONLYONE", 2);
        Fmt("merge", "MERGE_ITEM_PART", 3);
        Add("merge", "MERGE_FIRST");
        Fmt("merge", "MERGE_SUCC", 1);

        Fmt("inventory", "SAYPLAYERGOT", 3);
        Add("inventory", "TITLE_NOTHINGSELECT", "TEXT_NOTHINGSELECT", "NOTACCEPTUSEBLOOD", "THROW_FIRST", "TEXT_NONE");
        Fmt("inventory", "LEVELTEXT", 1);
        Fmt("inventory", "Stackable", 1);
        Fmt("inventory", "TOTALEXP", 2);
        Fmt("inventory", "ACCEPTUSEBLOOD", 1);
        Raw("inventory", "ItemUI_Take", "ItemUI_NotTake");

        Add("companion", "GROVER_CHEER_TREECUT", "GROVER_HELP_EX1", "GROVER_HELP_EX2");
        Add("companion", [.. Numbered("GROVER_HELP_0", 1, 7)]);
        Add("companion", "GROVER_HELP_02_A", "GROVER_HELP_02_B", "GROVER_HELP_02_01", "GROVER_HELP_02_02");
        Add("companion", "GROVER_HELP_07_A", "GROVER_HELP_07_B", "GROVER_HELP_07_01", "GROVER_HELP_07_02");

        // The box only stands in chapter one, so of "GODBOX_TEXT" + (state + 1) only the first is shown.
        Raw("story", "ViewDetailStr", "ViewDetailStr2", "ViewDetailStr2G", "ViewDetailStr3");
        Add("story", "GODBOX_TEXT1", "GODBOX_OPEN", "GODBOX_CANCEL");

        Raw("chapter one", "SENDFROMGROVER");
        Add("chapter one", "IntimidatePlayer", "GROVER_DANGEROUS", "GROVER_DANGEROUS2", "GROVER_TIP_DIR");
        Add("chapter one", "GROVER_DANGEROUS20", "GROVER_DANGEROUS20A", "GROVER_DANGEROUS20B",
            "GROVER_DANGEROUS20A1", "GROVER_DANGEROUS20B1");
        Fmt("chapter one", "KILL_EARNEXP", 1);
        Add("chapter one", "DLGLOBBY", "DLGRevive", "NOTENOUGHEXP", "REVIVESUCC");
        Fmt("chapter one", "DLGRevive_COST", 1);
        Add("chapter one", [.. Numbered("HAPPYWORLD_OPENBOX_G0", 1, 4), "HAPPYWORLD_OPENBOX_G04BUTTON"]);
        Add("chapter one", [.. Numbered("HAPPYWORLD_OPENBOX_0", 1, 9), "HAPPYWORLD_OPENBOX_10", "HAPPYWORLD_OPENBOX_10_OK"]);
        Add("chapter one", "HAPPYWORLD_OPENBOX_A01", "HAPPYWORLD_OPENBOX_A01BUTTON",
            "HAPPYWORLD_OPENBOX_A02", "HAPPYWORLD_OPENBOX_A02BUTTON");

        Raw("chapter two", "SENDFROMGOD");
        Add("chapter two", [.. Numbered("GE_END_0", 1, 6), "GE_END_05_BUTTON", "GE_RESET_ALL"]);
        Add("chapter two", "GODWORLD_RESPAWN_NE_20", "OK");
        Fmt("chapter two", "GODWORLD_RESPAWN_NE_SUCC", 1);

        Add("chapter three", [.. Numbered("RE_START_DKSHOW0", 1, 2)]);
        Add("chapter three", "RE_CHEERFROMSAVED", "RE_SHOUT", "RE_SHOUT_BUTTON", "RE_SHOUT_SUCC");
        Add("chapter three", "RE_END1", "RE_END2", "RE_END_BUTTON");
        Add("chapter three", [.. Numbered("RE_TOMSAYS", 1, 3), .. Numbered("RE_END_MSG", 1, 3)]);

        foreach (string id in Achievements)
            Add("achievements", $"achv.{id}.title", $"achv.{id}.desc");
        Add("achievements", "ACHVOK");
        Fmt("achievements", "ACHV_CHEER", 1);
        Fmt("achievements", "ACHV_GOT", 2);

        Raw("settings", "SliderJokeEnable");

        // The name-field joke counts 01 to 09 with a leading zero, then 10 to 22.
        Raw("widgets", [.. Enumerable.Range(1, 22).Select(a => $"EnterNameTipJoke{a:00}")]);

        // Labels the Parts leave to us: the scenes put these keys on their widgets.
        Raw("lobby labels", "UI_LOBBY_TITLE", "UI_ISLAND_LIST_EMPTY", "UI_ISLAND_DELETE", "UI_CREATE_TITLE",
            "UI_CREATE_NAME_TIP", "UI_CREATE_NAME_PLACEHOLDER", "UI_CREATE_DIFFICULTY", "UI_CREATE_CONFIRM",
            "UI_CREATE_CANCEL", "UI_GENERATING", "UI_LOADING", "UI_OPEN_FAILED_NOTFOUND", "UI_OPEN_FAILED_BROKEN",
            "UI_OPEN_FAILED_BACK", "UI_STORY_RESET", "UI_ACHIEVEMENTS", "UI_ACHIEVEMENTS_TITLE", "UI_SETTINGS",
            "UI_SETTINGS_TITLE", "UI_SETTINGS_FIXED_DAY", "UI_SETTINGS_RESET_STORY", "UI_FPS_TITLE", "UI_FPS_40",
            "UI_FPS_60", "UI_FPS_120", "UI_SLIDER_JOKE", "UI_CLOSE", "UI_DEV_TITLE", "UI_DEV_CHAPTER_1",
            "UI_DEV_CHAPTER_2", "UI_DEV_CHAPTER_3", "UI_DEV_RESET");
        Fmt("lobby labels", "UI_CREATE_DIFFICULTY_VALUE", 1);
        Fmt("lobby labels", "UI_GENERATING_PROGRESS", 1);
        Fmt("lobby labels", "UI_OPEN_FAILED", 2);
        Fmt("lobby labels", "UI_DEV_STATE", 1);
        Raw("island labels", "UI_HEALTH", "UI_INVENTORY_TITLE", "UI_ITEM_USE", "UI_ITEM_THROW", "UI_ITEM_MERGE",
            "UI_MERGE_TITLE", "UI_MERGE_BUTTON", "UI_MERGE_RESET", "UI_MERGE_HELP_TITLE", "UI_MERGE_HELP_TEXT",
            "UI_MERGE_HELP_SHOW");
        Raw("settings labels", "UI_SETTINGS_GAME", "UI_SETTINGS_SCREEN", "UI_WINDOW_MODE", "UI_WINDOW_WINDOWED",
            "UI_WINDOW_FULLSCREEN", "UI_WINDOW_BORDERLESS", "UI_RESOLUTION", "UI_VSYNC", "UI_FPS_UNLIMITED", "UI_LANGUAGE",
            "UI_LANGUAGE_SYSTEM", "UI_LANGUAGE_ZH", "UI_LANGUAGE_EN", "UI_QUALITY", "UI_QUALITY_LOW", "UI_QUALITY_MEDIUM",
            "UI_QUALITY_HIGH", "UI_ISLAND_LIST_EMPTY_SHUT", "ViewDetailStr3_DONE");
        Fmt("settings labels", "UI_VOLUME_MASTER", 1);
        Fmt("settings labels", "UI_VOLUME_AMBIENCE", 1);
        Fmt("settings labels", "UI_VOLUME_EFFECTS", 1);
        Add("chapter three", "RE_ISLAND_DONE");
        return keys;
    }

    /// <summary>Long texts, one asset per language under Strings/CH and Strings/EN.</summary>
    public static readonly string[] LongTexts = ["HAPPY_DIED", "MASSACRE_DIED", "NE_DIED"];
}
