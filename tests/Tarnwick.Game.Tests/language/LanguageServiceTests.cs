/*
 * Checks how a text table is chosen for a device language and how keys, language pairs and long
 * texts are read from it. Most tests install inline tables with UseTables and then call
 * StartService, which sets the device language before it creates the service; the others rely on
 * table files or the shipped assets. Lookups then go through the static Language members or
 * through the wrappers lstr, LocalizedString and pstr, which must agree with each other. Tables,
 * chosen language and current service are shared static state, so the order of these calls matters
 * within a test.
 */
using Tarnwick.Engine;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

public sealed class LanguageServiceTests : LanguageScope
{
    /// <summary>
    /// A langid line names a device language the table serves, and one table may serve several.
    /// ONLY_ZH is missing from the English tables, so a lookup of it shows whether another table is
    /// consulted.
    /// </summary>
    private const string Chinese = "langid 6\nlangid 40\nlangid 41\nWHO=zh\nONLY_ZH=只有中文";
    /// <summary>
    /// LINES holds a backslash followed by the letter n, not a line break, because the C# literal
    /// escapes the backslash.
    /// </summary>
    private const string English = "langid 10\nWHO=en\nPAIR={0} and {1}\nLINES=one\\ntwo";
    /// <summary>
    /// Also claims 10, which the table above already serves, so the order given to UseTables
    /// decides who answers for 10.
    /// </summary>
    private const string SecondEnglish = "langid 22\nlangid 10\nWHO=en2";

    // device language, the table that must be chosen
    [Theory]
    [InlineData(42, "en")] // nobody serves 42: the first table serving English
    [InlineData(40, "zh")]
    [InlineData(41, "zh")]
    [InlineData(6, "zh")]
    [InlineData(10, "en")] // two tables serve 10: the earlier one wins
    [InlineData(22, "en2")]
    [InlineData(14, "en")]
    public void The_device_language_picks_the_first_table_serving_it_else_English(int device, string who)
    {
        // Chinese stands first on purpose: devices 42 and 14 still get "en", so the fallback looks
        // for a table serving English and does not just take the first one.
        Language.UseTables(Chinese, English, SecondEnglish);
        var service = StartService(device);

        Assert.Same(service, Language.instance);
        Assert.Equal(device, service.Syslang);
        Assert.Equal(who, Language.Get("WHO"));
        // The two flags follow the table in use, not the device number: device 42 has no table of
        // its own and still counts as EN.
        Assert.Equal(who == "zh", service.CH);
        Assert.Equal(who != "zh", service.EN);
    }

    // replacements given, the text GetFormat must give for the key PAIR ("{0} and {1}")
    public static TheoryData<string[], string> Replacements => new()
    {
        { [], "{0} and {1}" },
        { ["x"], "x and {1}" },
        { ["{1}", "y"], "y and y" }, // sequential: a value holding a later placeholder is filled in too
        { ["a", "b", "unused"], "a and b" },
    };

    /// <summary>
    /// With "{1}" and "y", {0} is replaced first and gives "{1} and {1}", then {1} turns both into
    /// "y and y". A placeholder without a value stays in the text, and a surplus value is ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replacements))]
    public void Formatted_lookup_fills_placeholders_in_order(string[] replaces, string expected)
    {
        Language.UseTables(English);
        StartService(10);
        Assert.Equal(expected, Language.GetFormat("PAIR", replaces));
        Assert.Equal(expected, lstr.Translate("PAIR", replaces));
    }

    /// <summary>
    /// Get and LocalizedString return the text as the table holds it; only the formatting calls
    /// turn the two characters into a line break. A caller that shows a multi-line text must
    /// therefore use a formatting call.
    /// </summary>
    [Fact]
    public void Line_break_escapes_expand_only_in_formatted_lookups()
    {
        Language.UseTables(English);
        StartService(10);

        Assert.Equal("one\ntwo", Language.GetFormat("LINES"));
        Assert.Equal("one\ntwo", lstr.Translate("LINES"));
        Assert.Equal("one\ntwo", new lstr("LINES").FormatLocalizedString());
        Assert.Equal("one\\ntwo", Language.Get("LINES"));
        Assert.Equal("one\\ntwo", new lstr("LINES").LocalizedString);
    }

    [Theory]
    [InlineData(true, "Tap {0}")]
    [InlineData(false, "Click {0}")]
    public void A_device_with_a_mouse_reads_the_pointer_form_of_a_key_where_there_is_one(bool touch, string expected)
    {
        // PLAIN has no .pointer form, so it must read the same on both kinds of device.
        Language.UseTables("langid 10\nHINT=Tap {0}\nHINT.pointer=Click {0}\nPLAIN=Hello");
        StartService(10);
        // Set after the service has started, so the choice between the two forms cannot be fixed
        // at its creation.
        Host.Engine.Service<DisplayInfo>().TouchScreen = touch;
        Assert.Equal(expected, Language.Get("HINT"));
        Assert.Equal(expected.Replace("{0}", "here"), lstr.Translate("HINT", "here"));
        Assert.Equal("Hello", Language.Get("PLAIN"));
    }

    [Fact]
    public void A_chosen_language_outlasts_the_scene_and_the_system_choice_goes_back_to_the_device()
    {
        Language.UseTables(Chinese, English);
        StartService(10);
        Language.Choose(SystemLanguage.ChineseSimplified);
        Assert.Equal("zh", Language.Get("WHO"));
        // StartService runs before its argument is evaluated, so Syslang is read from the new
        // service. The device is 10 again, yet the choice made under the earlier service still
        // wins.
        Assert.Equal("zh", StartService(10).GetLang(Language.instance!.Syslang).Item("WHO"));
        Assert.Equal("zh", Language.Get("WHO"));
        // Zero stands for no choice, so the device language 10 decides again.
        Language.Choose(0);
        Assert.Equal("en", Language.Get("WHO"));
    }

    [Fact]
    public void A_language_without_its_own_key_shows_the_key_in_braces_everywhere()
    {
        // The Chinese table has the key and is installed, but a lookup stays within the table in
        // use and never borrows from another language.
        Language.UseTables(Chinese, English);
        StartService(10);

        Assert.False(Language.CurrentLanguageHasKey("ONLY_ZH"));
        Assert.Equal("{ONLY_ZH}", Language.Get("ONLY_ZH"));
        Assert.Equal("{ONLY_ZH}", lstr.Translate("ONLY_ZH", "x"));
        Assert.Equal("{ONLY_ZH}", new lstr("ONLY_ZH").ToString());
    }

    [Fact]
    public void Tables_are_parsed_once_per_process_by_the_first_service()
    {
        // No UseTables here, so the service has to parse the named files, and the array keeps
        // their order: index 1 is the English table.
        var first = StartService(40, "lang/zh.txt", "lang/en.txt");
        var tables = Language.Langs;
        Assert.NotNull(tables);
        Assert.Equal(2, tables.Length);

        // The next scene's service names a file that does not exist: it must not even look.
        var next = StartService(10, "lang/none.txt");
        Assert.Same(tables, Language.Langs);
        Assert.Same(next, Language.instance);
        Assert.NotSame(first, next);
        // The tables are kept but the selection is not: the new service's device language 10 moves
        // it from Chinese to English.
        Assert.Same(tables[1], Language.CurrentLanguage);
    }

    [Fact]
    public void A_broken_table_is_reported_with_its_asset_path()
    {
        // Capturing has to begin before the service is created, since that is when the tables are
        // parsed.
        using var log = new LogCapture(Host.Log);
        // A long text is no table: it has no langid line.
        StartService(10, "lang/en.txt", "Strings/EN/HAPPY_DIED.txt");

        Assert.True(log.Contains(LogLevel.Error, "Strings/EN/HAPPY_DIED.txt"));
        // One bad file is enough: the good English table is not kept either.
        Assert.Null(Language.Langs);
    }

    [Fact]
    public void Lookups_before_any_service_use_the_shipped_tables_and_the_device_language()
    {
        // Set directly because StartService would create the service this test must do without.
        SystemLanguage.Current = 41;
        Assert.True(Language.SystemIsChinese);
        Assert.Equal("好", Language.Get("OK"));
    }

    [Theory]
    [InlineData(null, true, "")]
    [InlineData("", true, "")]
    [InlineData("WHO", false, "en")]
    [InlineData("NOPE", false, "{NOPE}")]
    public void Key_wrapper_shows_nothing_for_an_empty_key(string? key, bool empty, string shown)
    {
        // A null or empty key means nothing to show and gives an empty text, while an unknown key
        // shows in braces so that the gap can be seen.
        Language.UseTables(English);
        StartService(10);
        var wrapped = new lstr(key);

        Assert.Equal(empty, wrapped.IsEmpty);
        Assert.Equal(shown, wrapped.LocalizedString);
        Assert.Equal(shown, wrapped.ToString());
    }

    // Chinese, English, whether the pair counts as absent
    [Theory]
    [InlineData("中", "", true)]
    [InlineData(null, "en", true)]
    [InlineData(null, null, true)]
    [InlineData("中", "en", false)]
    public void A_two_language_pair_needs_both_languages(string? zh, string? en, bool isNull)
    {
        // An empty string counts as missing just as null does, so one filled side is not enough.
        Assert.Equal(isNull, new LocalizedString(zh, en).IsNull);
    }

    [Theory]
    [InlineData(40, "第一\n第二")]
    [InlineData(41, "第一\n第二")]
    [InlineData(42, "one\ntwo")]
    public void A_two_language_pair_follows_the_device_language_not_the_table_in_use(int device, string expected)
    {
        // Only an English table: Chinese devices still get the pair's Chinese text.
        Language.UseTables(English);
        // For 40 and 41 the lookup table falls back to English while the pair still gives Chinese.
        // Both sides also get their escaped line breaks expanded.
        StartService(device);

        Assert.Equal(expected, new LocalizedString("第一\\n第二", "one\\ntwo").ToString());
    }

    [Theory]
    [InlineData(40, "世界暗了下来")]
    [InlineData(6, "世界暗了下来")]
    [InlineData(10, "The world goes dark")]
    [InlineData(42, "The world goes dark")]
    public void Long_texts_load_whole_from_the_folder_of_the_device_language(int device, string opening)
    {
        // Uses the shipped assets. Device 42 has no folder of its own and reads the English text,
        // like the fallback for tables.
        StartService(device);
        string text = pstr.Get("HAPPY_DIED");

        Assert.StartsWith(opening, text, StringComparison.Ordinal);
        Assert.Contains("\n\n", text, StringComparison.Ordinal); // paragraphs come back as they are written
    }

    [Fact]
    public void A_missing_long_text_is_an_error()
    {
        // Unlike an unknown key, which shows in braces, a missing file throws; subclasses of
        // IOException are accepted too.
        StartService(10);
        Assert.ThrowsAny<IOException>(() => pstr.Get("NO_SUCH_TEXT"));
    }
}
