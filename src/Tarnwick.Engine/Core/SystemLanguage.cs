namespace Tarnwick.Engine;

/// <summary>
/// The platform's system-language numbers (0 Afrikaans .. 41 Chinese Traditional, 42 unknown),
/// worked out from --lang or the usual locale variables.
/// </summary>
public static class SystemLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int Unknown = 42;

    private static int? _process;

    /// <summary>
    /// The device's language number as the game on this thread sees it: its engine's when set, else the
    /// process's. Setting it changes only that engine, so a test that picks a language changes only its
    /// own game. A thread with no engine throws: it runs no game to ask.
    /// </summary>
    public static int Current
    {
        get => Engine().DeviceLanguage ?? Process;
        set => Engine().DeviceLanguage = value;
    }

    private static GameEngine Engine() =>
        GameEngine.TryCurrent ?? throw new InvalidOperationException(
            "no engine runs on this thread, so it has no device language: use SystemLanguage.Process or the engine's DeviceLanguage");

    /// <summary>The language the process was started with (--lang, the locale variables).</summary>
    public static int Process
    {
        get => _process ??= Detect(null, Environment.GetEnvironmentVariable);
        set => _process = value;
    }

    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    // ISO 639-1 codes in the order of the platform's numbering (index = number); null where the
    // platform's language has no single code we map.
    private static readonly string?[] Codes =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el",
        "he", "hu", "is", "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "sh", "sk", "sl",
        "es", "sv", "th", "tr", "uk", "vi",
    ];

    /// <summary>The number from a --lang value (a number or a locale name), else from the environment.</summary>
    public static int Detect(string? commandLine, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            if (int.TryParse(commandLine, out int n))
                return n is >= 0 and <= Unknown ? n : Unknown;
            return FromLocale(commandLine);
        }
        foreach (var name in LocaleVariables)
        {
            var value = env(name);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // LANGUAGE is a colon-separated preference list; the first entry wins.
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is null || first is "C" or "POSIX")
                continue;
            return FromLocale(first);
        }
        return Unknown;
    }

    /// <summary>Maps a locale name such as "zh_CN.UTF-8" or "en-US" to the platform's number.</summary>
    public static int FromLocale(string locale)
    {
        var core = locale.Split('.', '@')[0].Replace('-', '_');
        var parts = core.Split('_');
        var lang = parts[0].ToLowerInvariant();
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (lang == "zh")
        {
            return region switch
            {
                "CN" or "SG" or "HANS" => ChineseSimplified,
                "TW" or "HK" or "MO" or "HANT" => ChineseTraditional,
                _ => Chinese,
            };
        }
        if (lang == "nb" || lang == "nn")
            lang = "no";
        if (lang is "sr" or "hr" or "bs")
            lang = "sh";
        int index = Array.IndexOf(Codes, lang);
        return index >= 0 ? index : Unknown;
    }
}
