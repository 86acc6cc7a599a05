/*
 * Pins down how LangBase parses a language table and answers lookups. Each test builds a table
 * straight from a string, one entry per line: a line with an equals sign is a text, one with a
 * space a spec, and a lone word a flag. At least one valid langid line is required, and parsing
 * errors surface from the constructor.
 */
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Localization;

public sealed class LangBaseTests
{
    /// <summary>
    /// A table without a langid line is rejected, so each text entry is tested behind this one; it
    /// adds nothing to TextData.
    /// </summary>
    private const string Header = "langid 10\n";

    // line of a table, key looked up, the text it must give; "=" is found before any space, nothing is trimmed
    public static TheoryData<string, string, string> TextEntries => new()
    {
        { "A=B=C", "A", "B=C" },
        { "A=", "A", "" },
        { "=X", "", "X" },
        { "two words=v", "two words", "v" },
        { "K = v", "K ", " v" },
        { "K=v\r", "K", "v\r" },
        { "K=a\\nb {0}", "K", "a\\nb {0}" },
    };

    [Theory]
    [MemberData(nameof(TextEntries))]
    public void Text_entries_keep_everything_around_the_first_equals_sign(string line, string key, string text)
    {
        var table = new LangBase(Header + line);
        Assert.True(table.HasKey(key));
        Assert.Equal(text, table.Item(key));
        Assert.Single(table.TextData);
    }

    [Fact]
    public void Lines_without_equals_sign_are_specs_or_flags_and_never_texts()
    {
        // A spec line splits at its first space only, so the double space leaves " second" and the
        // trailing one an empty value. Lines of white space alone add no flag.
        var table = new LangBase("langid 10\nnote first\nnote  second\nnote \nJUSTAFLAG\n   \n\t\n\r\n\nOTHER");

        Assert.Empty(table.TextData);
        Assert.Equal(["first", " second", ""], table.GetAllSpec("note"));
        Assert.Equal(["JUSTAFLAG", "OTHER"], table.Flags);
        Assert.False(table.HasKey("JUSTAFLAG"));
        Assert.Equal("{JUSTAFLAG}", table.Item("JUSTAFLAG"));
        Assert.Throws<KeyNotFoundException>(() => table.GetAllSpec("missing"));
    }

    // a table's langid lines, and the languages it must serve in that order
    public static TheoryData<string, int[]> LanguageIds => new()
    {
        { "langid 10", [10] },
        { "langid 10\r\nK=v\r\n", [10] },
        { "langid  40", [40] },
        { "langid +6\nlangid 40\nlangid 41", [6, 40, 41] },
        { "K=v\nlangid 22\nlangid 10", [22, 10] },
    };

    [Theory]
    [MemberData(nameof(LanguageIds))]
    public void Langid_values_parse_with_white_space_and_sign(string text, int[] ids)
    {
        var table = new LangBase(text);
        Assert.Equal(ids, table.LanguageId);
        foreach (int id in ids)
            Assert.True(table.IsSupport(id));
        Assert.False(table.IsSupport(42));
    }

    /// <summary>
    /// Besides a missing or unreadable langid, a repeated key is an error, even when that key is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("K=v")] // no langid at all
    [InlineData("langid\nK=v")] // a lone "langid" is a flag, not a langid line
    [InlineData("langid ten")]
    [InlineData("langid ")]
    [InlineData("langid 10\nK=a\nK=b")]
    [InlineData("langid 10\n=a\n=b")]
    public void Invalid_tables_fail_to_parse(string text)
    {
        Assert.Throws<InvalidDataException>(() => new LangBase(text));
    }

    [Fact]
    public void Missing_keys_show_in_braces_and_a_null_key_is_an_error()
    {
        var table = new LangBase("langid 10\nK=v");
        // A lookup miss stays visible as text instead of throwing, unlike GetAllSpec.
        Assert.Equal("{NOPE}", table.Item("NOPE"));
        Assert.Throws<ArgumentNullException>(() => table.Item(null!));
    }
}
