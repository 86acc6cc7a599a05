using System.Globalization;

namespace Tarnwick.Island.Language;

/// <summary>
/// One parsed language table. A table is plain text, one entry a line: "KEY=text" lines are texts,
/// "name value" lines are specs (such as "langid 10"), and a lone word is a flag.
/// </summary>
public sealed class LangBase
{
    public readonly Dictionary<string, string> TextData = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> SpecData = new(StringComparer.Ordinal);
    public readonly List<string> Flags = [];
    public readonly int[] LanguageId;

    /// <summary>
    /// A key ending in this holds the text of the key before it for a device worked with a mouse
    /// ("click" where a phone says "tap"); the plain key stays the text for touch screens.
    /// </summary>
    public const string PointerSuffix = ".pointer";

    /// <summary>The pointer texts by their plain key, gathered once so a lookup stays one probe.</summary>
    public readonly Dictionary<string, string> PointerData = new(StringComparer.Ordinal);

    /// <summary>Parses a whole table; an invalid one (no or bad "langid", a repeated key) throws.</summary>
    public LangBase(string langcode)
    {
        ArgumentNullException.ThrowIfNull(langcode);
        // Only a line feed ends a line: a carriage return stays in the line, so tables are kept in LF form.
        string[] lines = langcode.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (string.IsNullOrWhiteSpace(line))
                continue;
            // "=" is looked for before the space, so a key may hold spaces and nothing is trimmed.
            int eq = line.IndexOf('=');
            if (eq >= 0)
            {
                string key = line[..eq];
                if (!TextData.TryAdd(key, line[(eq + 1)..]))
                    throw new InvalidDataException($"line {n + 1}: the key \"{key}\" appears twice");
                continue;
            }
            int space = line.IndexOf(' ');
            if (space >= 0)
                AddSpec(line[..space], line[(space + 1)..]);
            else
                Flags.Add(line);
        }

        foreach (var (key, text) in TextData)
        {
            if (key.EndsWith(PointerSuffix, StringComparison.Ordinal))
                PointerData[key[..^PointerSuffix.Length]] = text;
        }

        if (!SpecData.TryGetValue("langid", out var ids))
            throw new InvalidDataException("the table has no \"langid\" line");
        LanguageId = new int[ids.Count];
        for (int i = 0; i < ids.Count; i++)
        {
            if (!int.TryParse(ids[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out LanguageId[i]))
                throw new InvalidDataException($"the \"langid\" value \"{ids[i]}\" is not a number");
        }
    }

    public bool HasKey(string name) => TextData.ContainsKey(name);

    /// <summary>The text of a key; a missing key shows as the key in braces, so gaps are visible in play.</summary>
    public string Item(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return TextData.TryGetValue(name, out var text) ? text : "{" + name + "}";
    }

    /// <summary>The text of a key as a device with a mouse shows it: its pointer text where it has one.</summary>
    public string Item(string name, bool pointer) =>
        pointer && PointerData.TryGetValue(name, out var text) ? text : Item(name);

    public bool IsSupport(int lang) => Array.IndexOf(LanguageId, lang) >= 0;

    /// <summary>All values of a spec, in file order; asking for a spec the table lacks throws.</summary>
    public string[] GetAllSpec(string name) =>
        SpecData.TryGetValue(name, out var values)
            ? [.. values]
            : throw new KeyNotFoundException($"the table has no spec \"{name}\"");

    private void AddSpec(string name, string value)
    {
        if (!SpecData.TryGetValue(name, out var values))
            SpecData[name] = values = [];
        values.Add(value);
    }
}
