using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Game.UI;

namespace Tarnwick.Island.Language;

/// <summary>
/// The language service each scene carries. The first one in the process parses every table; each
/// picks the table for the device's language (English when none serves it) and answers lookups.
/// </summary>
public sealed class Language : Component
{
    /// <summary>The language every table set must serve, used when the device's language has no table.</summary>
    public const int BaseLang = SystemLanguage.English;

    /// <summary>The tables the game ships, as asset paths, in search order: Chinese first, then English.</summary>
    public static IReadOnlyList<string> ShippedTables { get; } = ["lang/zh.txt", "lang/en.txt"];

    /// <summary>The tables of this scene, as asset paths; earlier ones win when two serve one language.</summary>
    public string[] LangFiles = [.. ShippedTables];

    /// <summary>The parsed tables of this game, in the order of its first service's files.</summary>
    public static LangBase[]? Langs
    {
        get => GameService<LanguageState>.Current.Tables;
        set => GameService<LanguageState>.Current.Tables = value;
    }

    // The shipped tables never change: they are parsed once and shared by every game in the process.
    private static readonly Lazy<LangBase[]> ShippedOnce = new(() => Parse(ShippedTables));

    public static Language? instance
    {
        get => SceneSlots.Slot<Language>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>The device's language number, read when the service is created.</summary>
    public int Syslang;

    /// <summary>
    /// The table in use. Code that runs before any service exists (tools, tests of other parts) gets the
    /// shipped tables and the device's language, so a lookup never depends on scene order.
    /// </summary>
    public static LangBase CurrentLanguage
    {
        get => InUse(GameService<LanguageState>.Current);
        set => GameService<LanguageState>.Current.Current = value;
    }

    /// <summary>The table the game of <paramref name="engine"/> speaks from.</summary>
    public static LangBase CurrentIn(GameEngine engine) => InUse(engine.Languages);

    private static LangBase InUse(LanguageState game) => game.Current ??= Select(EnsureTables(game, ShippedTables), Chosen);

    public bool CH => IsChinese(Syslang);
    public bool EN => !CH;

    /// <summary>6, 40 and 41 are the platform's Chinese numbers; every other language gets English.</summary>
    public static bool IsChinese(int lang) =>
        lang is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    /// <summary>Whether the device speaks Chinese, also before the first service has been created.</summary>
    public static bool SystemIsChinese => IsChinese(instance?.Syslang ?? Chosen);

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<Language>(this);
        var game = gameObject.Engine.Languages;
        EnsureTables(game, LangFiles);
        Syslang = Chosen;
        game.Current = GetLang(Syslang);
    }

    public LangBase GetLang(int language) => Select(EnsureTables(gameObject.Engine.Languages, LangFiles), language);

    /// <summary>The text of a key, in its pointer form on a device without a touch screen, naming the keys the player bound.</summary>
    public static string Get(string name) => Tarnwick.Game.UI.KeyNames.Fill(CurrentLanguage.Item(name, DisplayInfo.Current is { TouchScreen: false }));

    /// <summary>The language to speak: the player's choice when one is stored, else the device's.</summary>
    public static int Chosen
    {
        get
        {
            int choice = GameEngine.HasCurrent ? Prefs.Get(Settings.Language) : 0;
            return choice > 0 ? choice : SystemLanguage.Current;
        }
    }

    /// <summary>Stores the player's language (0 for the system's) and speaks it from now on: translated labels change in the next frame.</summary>
    public static void Choose(int language)
    {
        Prefs.Set(Settings.Language, language);
        int lang = Chosen;
        if (instance != null)
            instance.Syslang = lang;
        CurrentLanguage = Select(EnsureTables(ShippedTables), lang);
    }

    /// <summary>The text of a key with "{0}", "{1}", … replaced in order, then "\n" escapes made line feeds.</summary>
    public static string GetFormat(string name, params string[] replaces)
    {
        string t = Get(name);
        for (int i = 0; i < replaces.Length; i++)
        {
            // Sequential on purpose: a value holding "{2}" is filled in when index 2 comes round.
            t = t.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", replaces[i] ?? "",
                StringComparison.Ordinal);
        }
        return t.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    public static bool CurrentLanguageHasKey(string name) => CurrentLanguage.HasKey(name);

    private static LangBase[] EnsureTables(IReadOnlyList<string> files) => EnsureTables(GameService<LanguageState>.Current, files);

    private static LangBase[] EnsureTables(LanguageState game, IReadOnlyList<string> files)
    {
        if (game.Tables != null)
            return game.Tables;
        return game.Tables = files.SequenceEqual(ShippedTables) ? ShippedOnce.Value : Parse(files);
    }

    private static LangBase[] Parse(IReadOnlyList<string> files)
    {
        var tables = new LangBase[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            try
            {
                tables[i] = new LangBase(Assets.ReadText(files[i]));
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"language table {files[i]}: {e.Message}", e);
            }
        }
        return tables;
    }

    private static LangBase Select(LangBase[] tables, int language) =>
        Array.Find(tables, t => t.IsSupport(language))
        ?? Array.Find(tables, t => t.IsSupport(BaseLang))
        ?? throw new InvalidOperationException("no language table serves English (10)");

    /// <summary>Tables given as text instead of assets, for tests of the lookups.</summary>
    internal static void UseTables(params string[] tableTexts)
    {
        Langs = Array.ConvertAll(tableTexts, text => new LangBase(text));
        GameService<LanguageState>.Current.Current = null;
        instance = null;
    }

    /// <summary>Forgets this game's tables, so its next service parses its own files again.</summary>
    internal static void ForgetTables()
    {
        Langs = null;
        GameService<LanguageState>.Current.Current = null;
        instance = null;
    }
}
