/*
 * Checks the Chinese and English tables, and the long texts, against the keys the game uses. Those
 * keys come from two sources: GatheredKeys lists them with their placeholder counts, and
 * KeyScanner finds literal ones in the game's code and data. Most checks gather faults in a list
 * and assert once, so a run shows all that is missing. One test feeds KeyScanner a small sample,
 * because a scan that found nothing would let the key check pass.
 */
using System.Text.RegularExpressions;
using Tarnwick.Engine;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>Checks the shipped tables and long texts against what the game names.</summary>
public sealed partial class LanguageContentTests : LanguageScope
{
    private static readonly LangBase Chinese = new(Assets.ReadText("lang/zh.txt"));
    private static readonly LangBase English = new(Assets.ReadText("lang/en.txt"));
    /// <summary>
    /// Must stay below the two tables: static fields are initialised in textual order, and above
    /// them this would hold nulls.
    /// </summary>
    private static readonly (string Name, LangBase Table)[] Tables = [("zh", Chinese), ("en", English)];

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void The_shipped_tables_serve_Chinese_and_English_and_nothing_else_falls_through()
    {
        Assert.Equal([6, 40, 41], Chinese.LanguageId);
        Assert.Equal([10], English.LanguageId);

        // The service is expected to keep the tables in the order of ShippedTables, Chinese at
        // index 0 and English at index 1.
        var service = StartService(10, [.. Language.ShippedTables]);
        // Tries each id up to Unknown: 6, 40 and 41 must give the first table, and an id that
        // neither table lists, such as 0, must fall back to the second.
        for (int lang = 0; lang <= SystemLanguage.Unknown; lang++)
        {
            var expected = lang is 6 or 40 or 41 ? Language.Langs![0] : Language.Langs![1];
            Assert.True(ReferenceEquals(expected, service.GetLang(lang)), $"language {lang} got the wrong table");
        }
    }

    [Fact]
    public void Both_tables_hold_the_same_keys()
    {
        // Except works one way only, so it takes both directions to show that the key sets are
        // equal.
        Assert.Empty(Chinese.TextData.Keys.Except(English.TextData.Keys));
        Assert.Empty(English.TextData.Keys.Except(Chinese.TextData.Keys));
    }

    [Fact]
    public void Every_gathered_key_is_in_both_tables_with_the_placeholders_its_callers_fill()
    {
        var faults = new List<string>();
        foreach (var use in GatheredKeys.All)
        {
            foreach (var (name, table) in Tables)
            {
                if (!table.HasKey(use.Key))
                {
                    faults.Add($"{name}: {use.Key} ({use.Subsystem}) is missing");
                    continue;
                }
                string text = table.Item(use.Key);
                // Numbers are collected as a set and compared with 0 to Args - 1. For Args 2 the
                // text must use {0} and {1}, each as often as it likes; {0} alone or an added {2}
                // is a fault, and Args 0 allows none.
                var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
                if (!used.SetEquals(Enumerable.Range(0, use.Args)))
                    faults.Add($"{name}: {use.Key} uses {{{string.Join("},{", used.Order())}}}, its callers fill {use.Args}");
                // Looks for the two characters backslash and n, which raw display would show to
                // the player as they stand.
                if (use.Raw && text.Contains("\\n", StringComparison.Ordinal))
                    faults.Add($"{name}: {use.Key} is shown raw but holds a \\n escape");
                // REAL_ISLAND_ADD is the one key allowed to be blank.
                if (text.Trim().Length == 0 && use.Key != "REAL_ISLAND_ADD")
                    faults.Add($"{name}: {use.Key} is blank");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Matches at the start of a word in any case, so "Tapping" counts and "metaphor" does not.
    /// </summary>
    [GeneratedRegex(@"\btap", RegexOptions.IgnoreCase)]
    private static partial Regex Tap();

    /// <summary>
    /// A text that tells the player to tap has a pointer form for a mouse in both tables, with the same
    /// placeholders, and that form no longer says tap; a pointer form always has its plain key.
    /// </summary>
    [Fact]
    public void Texts_that_say_tap_have_a_click_form_for_the_desktop_in_both_tables()
    {
        var faults = new List<string>();
        // The pattern is an English word, so only the English texts are searched for a missing
        // pointer form; the loop after this one checks existing forms in both tables.
        foreach (var (key, text) in English.TextData.Where(e => !e.Key.EndsWith(LangBase.PointerSuffix, StringComparison.Ordinal)))
        {
            if (Tap().IsMatch(text) && !English.PointerData.ContainsKey(key))
                faults.Add($"en: {key} says tap and has no {LangBase.PointerSuffix} form");
        }
        foreach (var (name, table) in Tables)
        {
            foreach (var (key, pointer) in table.PointerData)
            {
                if (!table.HasKey(key))
                {
                    faults.Add($"{name}: {key}{LangBase.PointerSuffix} has no plain key");
                    continue;
                }
                // Sorted lists, not sets: the order in the sentence may differ, but {0} used twice
                // in one form and once in the other is a fault.
                var plain = Placeholder().Matches(table.Item(key)).Select(m => m.Value).Order();
                var mouse = Placeholder().Matches(pointer).Select(m => m.Value).Order();
                if (!plain.SequenceEqual(mouse))
                    faults.Add($"{name}: {key} and its pointer form fill different placeholders");
                // The Chinese phrase is tested separately because the pattern cannot match it.
                if (Tap().IsMatch(pointer) || pointer.Contains("点一下", StringComparison.Ordinal))
                    faults.Add($"{name}: {key}{LangBase.PointerSuffix} still says tap");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_key_the_game_code_names_is_in_both_tables()
    {
        // The message holds the file, so Distinct merges repeats within one file while a key named
        // in two files is listed for both.
        var faults = KeyScanner.ScanGame()
            .SelectMany(k => Tables.Where(t => !t.Table.HasKey(k.Key)).Select(t => $"{t.Name}: {k.Key} (named in {k.File})"))
            .Distinct()
            .ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The sample mixes matches with near misses. "GODBOX_TEXT" is followed by a plus sign instead
    /// of a comma or bracket, EarlyAwakeSet gets no literal, and the comparison with "ignored" has
    /// a second equals sign where the pattern wants a quote.
    /// </summary>
    [Fact]
    public void The_scan_finds_keys_passed_whole_and_leaves_built_ones_to_the_gathered_list()
    {
        const string code = """
            GameMessage.println(lstr.Translate("XMW_USE"));
            new Dialog(lstr.Translate("MERGE_SUCC", total.ToString()), Color.White, 100, 1000);
            var special = new StorItemExtra(0, new lstr("SENDFROMGROVER"));
            tips.EarlyAwakeSet(state.TipText.NameString);
            title = Language.Get("GODBOX_TEXT" + (state + 1));
            if (TextName == "ignored") { }
            label.AddComponent<URText>(u => u.TextName = "UI_CLOSE");
            ACHVManager.AddACHVFixed("treecut", 1);
            """;
        const string catalogue = """{ "TypeId": 116, "ItemTitle": "ITEM_116_TITLE", "ItemDescription": "ITEM_116_DESC" }""";

        // Order matters here: Keys yields lookup calls first, then fields, then achievements,
        // whatever their position in the source. The one name "treecut" gives two keys.
        Assert.Equal(
            ["XMW_USE", "MERGE_SUCC", "SENDFROMGROVER", "UI_CLOSE", "achv.treecut.title", "achv.treecut.desc"],
            KeyScanner.Keys(code));
        Assert.Equal(["ITEM_116_TITLE", "ITEM_116_DESC"], KeyScanner.Keys(catalogue));
    }

    [Fact]
    public void Text_assets_exist_in_both_languages_with_line_feeds_only()
    {
        var texts = new List<string> { "lang/zh.txt", "lang/en.txt" };
        // Three long texts in two languages, with the two tables, make eight paths.
        texts.AddRange(GatheredKeys.LongTexts.SelectMany(n => new[] { $"Strings/CH/{n}.txt", $"Strings/EN/{n}.txt" }));
        foreach (string path in texts)
        {
            // Checked before reading, so a missing asset is reported by its path.
            Assert.True(Assets.Exists(path), $"{path} is missing");
            string text = Assets.ReadText(path);
            Assert.False(text.Contains('\r'), $"{path} has carriage returns, which the table format keeps in texts");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{path} is empty");
        }
    }
}
