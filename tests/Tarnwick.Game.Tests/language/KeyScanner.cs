using System.Text.RegularExpressions;

namespace Tarnwick.Game.Tests.Localization;

/// <summary>
/// Finds the language keys that game code and data name as whole string literals. A literal followed by
/// "+" only starts a key built at run time; such keys are covered by <see cref="GatheredKeys"/> instead.
/// </summary>
public static partial class KeyScanner
{
    private const string Literal = "\"((?:[^\"\\\\\\r\\n]|\\\\.)*)\"";

    // Lookups and wrappers that take a key: lstr.Translate("K", …), Language.Get("K"), new lstr("K"), …
    [GeneratedRegex(@"(?:\blstr\.Translate|\bLanguage\.GetFormat|\bLanguage\.Get|\bCurrentLanguageHasKey|\bnew\s+lstr|\.EarlyAwakeSet)\s*\(\s*" + Literal + @"\s*[,)]")]
    private static partial Regex KeyCalls();

    // Fields that hold a key, in C# initialisers and in JSON data: TextName = "K", "ItemTitle": "K"
    [GeneratedRegex(@"""?\b(?:TextName|ItemTitle|ItemDescription)""?\s*[:=]\s*" + Literal + @"\s*[,;)}\r\n]")]
    private static partial Regex KeyFields();

    // Achievements named in code or on tiles; each needs a title and a description key.
    [GeneratedRegex(@"(?:(?:\bAddACHVFixed|\bAddACHVProgress|\bAchievedCheerStr)\s*\(\s*|""?\bACHVName""?\s*[:=]\s*)" + Literal + @"\s*[,;)}\r\n]")]
    private static partial Regex AchievementNames();

    public static IEnumerable<string> Keys(string source)
    {
        foreach (Match m in KeyCalls().Matches(source))
            yield return m.Groups[1].Value;
        foreach (Match m in KeyFields().Matches(source))
            yield return m.Groups[1].Value;
        foreach (Match m in AchievementNames().Matches(source))
        {
            // An empty default (a field's initialiser) names no achievement.
            if (m.Groups[1].Value.Length == 0)
                continue;
            yield return $"achv.{m.Groups[1].Value}.title";
            yield return $"achv.{m.Groups[1].Value}.desc";
        }
    }

    /// <summary>Every non-empty key named in the game project's code and data, with the file naming it.</summary>
    public static IEnumerable<(string Key, string File)> ScanGame()
    {
        string game = Path.Combine(RepositoryRoot(), "src", "Tarnwick.Game");
        var files = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(game, "assets"), "*.json", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        foreach (string file in files)
        {
            foreach (string key in Keys(File.ReadAllText(file)))
            {
                if (key.Length > 0)
                    yield return (key, Path.GetRelativePath(game, file));
            }
        }
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Tarnwick.slnx) is not above the test output");
    }
}
