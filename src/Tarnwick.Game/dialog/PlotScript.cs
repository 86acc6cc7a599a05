using System.Globalization;
using Tarnwick.Engine;
using Color = Tarnwick.Engine.Color;
using PlotDialog = PlotDataStructure.PlotDialog;

namespace Tarnwick.Game.Dialogs;

/// <summary>
/// A dialogue script as a writer keeps it: one text file under "plots/", read into the entries of a
/// <see cref="PlotDataStructure"/>. The format:
/// <code>
/// # a comment
/// Name: First            the name chapters look the script up by
/// Output: Ingame         Ingame or Dark: which player shows it
/// end: 3000              header lines char, end, colour and skip set the defaults of every entry
///
/// [Entry]                a plot; its entries follow, each a block of lines ended by a blank line
/// en: Hello there!
/// zh: 你好！
/// en.pointer: Click me!  optional: the text on a device with a mouse, where the words differ
/// end: 2000              optional: ms per character (char), ms of end pause (end),
/// colour: 1 0.92 0.02 1  r g b [a] from 0 to 1, skip: yes|no
/// button 1: Show me | 带我看看 -> Trees     English | Chinese -> the plot it leads to
/// </code>
/// "\n" in a text is a line break; a target holding "__END__" ends the script.
/// </summary>
public sealed class PlotScript
{
    public const string Folder = "plots";

    public string Name = "";
    public PlotDataStructure.OutputSource Output;
    public PlotDialog[] Dialogs = [];

    /// <summary>The file line each entry starts on, for messages about it.</summary>
    public int[] Lines = [];

    private static readonly Lazy<PlotScript[]> ShippedOnce = new(() => LoadFolder(Assets.Path(Folder)));

    /// <summary>Every script the game ships, read once per process, in file-name order.</summary>
    public static PlotScript[] Shipped => ShippedOnce.Value;

    public static PlotScript[] LoadFolder(string directory) =>
        !Directory.Exists(directory)
            ? []
            : [.. Directory.EnumerateFiles(directory, "*.txt").Order(StringComparer.Ordinal).Select(f => Parse(File.ReadAllText(f), Path.GetFileName(f)))];

    /// <summary>Puts the script's entries on a new component of <paramref name="host"/>.</summary>
    public PlotDataStructure AddTo(GameObject host) =>
        host.AddComponent<PlotDataStructure>(p =>
        {
            p.Name = Name;
            p.Output = Output;
            p.Dialogs = Dialogs;
        });

    /// <summary>Reads a script; a line it cannot read fails with the file's name and the line's number.</summary>
    public static PlotScript Parse(string text, string file = "script")
    {
        var script = new PlotScript();
        var dialogs = new List<PlotDialog>();
        var lines = new List<int>();
        var defaults = new PlotDialog();
        PlotDialog? entry = null;
        string? plot = null;
        bool hasName = false, hasOutput = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        string[] rows = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < rows.Length; n++)
        {
            int lineNo = n + 1;
            string line = rows[n].Trim();
            FormatException Fault(string why) => new($"{file}:{lineNo}: {why}");

            if (line.Length == 0)
            {
                entry = null;
                continue;
            }
            if (line.StartsWith('#'))
                continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                plot = line[1..^1].Trim();
                if (plot.Length == 0)
                    throw Fault("a plot needs a name");
                entry = null;
                continue;
            }
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
                throw Fault($"expected 'key: value', found '{line}'");
            string key = line[..colon].Trim().ToLowerInvariant();
            string value = line[(colon + 1)..].Trim();

            if (plot is null)
            {
                switch (key)
                {
                    case "name":
                        script.Name = value;
                        hasName = value.Length > 0;
                        break;
                    case "output":
                        script.Output = value.ToLowerInvariant() switch
                        {
                            "ingame" => PlotDataStructure.OutputSource.Ingame,
                            "dark" => PlotDataStructure.OutputSource.Dark,
                            _ => throw Fault($"Output is Ingame or Dark, not '{value}'"),
                        };
                        hasOutput = true;
                        break;
                    default:
                        if (!Setting(defaults, key, value, out string? why))
                            throw Fault(why ?? $"'{key}' does not belong before the first plot");
                        break;
                }
                continue;
            }

            if (entry is null)
            {
                entry = new PlotDialog
                {
                    PlotName = plot,
                    TextColor = defaults.TextColor,
                    EachWordTime = defaults.EachWordTime,
                    EndWaitingTime = defaults.EndWaitingTime,
                    CanSkip = defaults.CanSkip,
                };
                dialogs.Add(entry);
                lines.Add(lineNo);
                seen.Clear();
            }
            if (!seen.Add(key))
                throw Fault($"'{key}' is given twice in one entry");
            switch (key)
            {
                case "en":
                    entry.DialogText.English = value;
                    break;
                case "zh":
                    entry.DialogText.Chinese = value;
                    break;
                case "en.pointer":
                    entry.DialogText.PointerEnglish = value;
                    break;
                case "zh.pointer":
                    entry.DialogText.PointerChinese = value;
                    break;
                default:
                    if (key.StartsWith("button", StringComparison.Ordinal))
                    {
                        Button(entry, key, value, Fault);
                        break;
                    }
                    if (!Setting(entry, key, value, out string? why))
                        throw Fault(why ?? $"unknown key '{key}'");
                    break;
            }
        }
        if (!hasName)
            throw new FormatException($"{file}: the script has no Name");
        if (!hasOutput)
            throw new FormatException($"{file}: the script has no Output");
        script.Dialogs = [.. dialogs];
        script.Lines = [.. lines];
        return script;
    }

    // "button 2: English | Chinese -> Target"
    private static void Button(PlotDialog entry, string key, string value, Func<string, FormatException> fault)
    {
        if (!int.TryParse(key["button".Length..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id is < 1 or > 4)
            throw fault($"buttons are numbered 1 to 4, not '{key}'");
        int arrow = value.LastIndexOf("->", StringComparison.Ordinal);
        if (arrow < 0)
            throw fault("a button needs '-> target'");
        string target = value[(arrow + 2)..].Trim();
        string labels = value[..arrow];
        int bar = labels.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0)
            throw fault("a button needs 'English | Chinese'");
        var label = new LocalizedString(labels[(bar + 1)..].Trim(), labels[..bar].Trim());
        switch (id)
        {
            case 1:
                (entry.Button01, entry.Button01Goto) = (label, target);
                break;
            case 2:
                (entry.Button02, entry.Button02Goto) = (label, target);
                break;
            case 3:
                (entry.Button03, entry.Button03Goto) = (label, target);
                break;
            default:
                (entry.Button04, entry.Button04Goto) = (label, target);
                break;
        }
    }

    /// <summary>The settings an entry or the header may carry; false with a reason when the value is wrong.</summary>
    private static bool Setting(PlotDialog target, string key, string value, out string? why)
    {
        why = null;
        switch (key)
        {
            case "char":
            case "end":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int ms))
                {
                    why = $"'{key}' takes whole milliseconds, not '{value}'";
                    return false;
                }
                if (key == "char")
                    target.EachWordTime = ms;
                else
                    target.EndWaitingTime = ms;
                return true;
            case "skip":
                if (value is not ("yes" or "no"))
                {
                    why = $"'skip' is yes or no, not '{value}'";
                    return false;
                }
                target.CanSkip = value == "yes";
                return true;
            case "colour":
            case "color":
                var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var c = new float[4] { 1, 1, 1, 1 };
                if (parts.Length is not (3 or 4))
                {
                    why = "'colour' takes r g b or r g b a";
                    return false;
                }
                for (int i = 0; i < parts.Length; i++)
                {
                    if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || c[i] is < 0 or > 1)
                    {
                        why = $"colour parts run from 0 to 1, not '{parts[i]}'";
                        return false;
                    }
                }
                target.TextColor = new Color(c[0], c[1], c[2], c[3]);
                return true;
            default:
                return false;
        }
    }
}
