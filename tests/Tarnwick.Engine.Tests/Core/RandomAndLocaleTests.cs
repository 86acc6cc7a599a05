/*
 * Checks the random draws and the choices made at start-up from the command line and the
 * environment: the language number and the data directory. Environment variables are passed in as
 * a lookup function, so the settings of the machine running the tests have no effect.
 */
namespace Tarnwick.Engine.Tests.Core;

public sealed class RandomAndLocaleTests
{
    [Fact]
    public void Bounds_are_what_the_call_says()
    {
        var random = new GameRandom(7);
        var inclusive = new HashSet<int>();
        var exclusive = new HashSet<int>();
        // With 2000 draws from at most four values, missing one by chance is practically
        // impossible.
        for (int i = 0; i < 2000; i++)
        {
            inclusive.Add(random.IntInclusive(0, 3));
            exclusive.Add(random.IntExclusive(0, 3));
            Assert.InRange(random.FloatInclusive(-1f, 1f), -1f, 1f);
            // The upper limit is the largest float below 1, so 1 itself must not be drawn.
            Assert.InRange(random.Value01(), 0f, 0.99999994f);
        }
        Assert.Equal([0, 1, 2, 3], inclusive.Order());
        Assert.Equal([0, 1, 2], exclusive.Order());
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(5, random.IntExclusive(5, 5));
        Assert.Equal(2f, random.FloatInclusive(2f, 2f));
    }

    [Fact]
    public void A_seed_repeats_its_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // The two generators draw in turn, so state shared between them would break the match.
        for (int i = 0; i < 10; i++)
            Assert.Equal(a.IntInclusive(0, 1000), b.IntInclusive(0, 1000));
    }

    /// <summary>
    /// The region decides between 40 and 41 for Chinese, and zh alone gives 6. Encoding and @
    /// suffixes are ignored, a hyphen works like an underscore, and an unknown language gives 42.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", 40)]
    [InlineData("zh_SG", 40)]
    [InlineData("zh_TW.UTF-8", 41)]
    [InlineData("zh_HK", 41)]
    [InlineData("zh_MO", 41)]
    [InlineData("zh", 6)]
    [InlineData("en_US.UTF-8", 10)]
    [InlineData("en-GB", 10)]
    [InlineData("de_DE@euro", 15)]
    [InlineData("ja_JP", 22)]
    [InlineData("xx_YY", 42)]
    public void Locale_names_map_to_language_numbers(string locale, int expected) =>
        Assert.Equal(expected, SystemLanguage.FromLocale(locale));

    /// <summary>
    /// The command line takes a number or a locale name, and a number out of range gives 42.
    /// LANGUAGE may be a colon-separated list, whose first entry counts.
    /// </summary>
    [Theory]
    [InlineData("10", null, null, 10)]
    [InlineData("99", null, null, 42)]
    [InlineData("zh_TW", "en_US", null, 41)]
    [InlineData(null, "zh_CN:en_US", "en_US.UTF-8", 40)]
    [InlineData(null, null, "en_US.UTF-8", 10)]
    [InlineData(null, "", "C", 42)]
    [InlineData(null, null, null, 42)]
    public void Command_line_wins_then_the_first_locale_variable(string? lang, string? language, string? langVar, int expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LANG"] = langVar };
        Assert.Equal(expected, SystemLanguage.Detect(lang, k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// The first two sources are used as they stand; the XDG and home paths get a folder for the
    /// game added.
    /// </summary>
    [Theory]
    [InlineData("/x/cli", "/env", "/xdg", "/home/u", "/x/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/tarnwick-island")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/tarnwick-island")]
    public void Data_directory_resolution(string? cli, string? env, string? xdg, string home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["TARNWICK_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(cli, k => vars.GetValueOrDefault(k)));
    }
}
