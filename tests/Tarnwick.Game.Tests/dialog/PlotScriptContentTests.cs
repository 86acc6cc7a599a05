/*
 * Checks the content of the shipped dialogue scripts rather than the code that plays them. The
 * scripts are parsed once into a static array, and the tests walk their entries to verify names,
 * translations, desktop wording and button targets. Most of them collect faults as text with
 * script name and line, then assert that the list is empty, so one run reports many mistakes. The
 * last test follows the buttons of the "First" script as a graph.
 */
namespace Tarnwick.Game.Tests.Dialog;

using Tarnwick.Game.Dialogs;
using PlotDialog = PlotDataStructure.PlotDialog;

/// <summary>Checks the shipped dialogue scripts as a writer would want them checked.</summary>
public sealed class PlotScriptContentTests
{
    // Shipped parses every file: a broken one fails here with its name and line.
    private static readonly PlotScript[] Scripts = PlotScript.Shipped;

    /// <summary>
    /// Pairs each entry with its source line by index, which relies on Dialogs and Lines having the
    /// same length and order.
    /// </summary>
    private static IEnumerable<(PlotScript Script, PlotDialog Entry, int Line)> Entries() =>
        Scripts.SelectMany(s => s.Dialogs.Select((d, i) => (s, d, s.Lines[i])));

    private static string Where(PlotScript s, int line) => $"{s.Name}:{line}";

    [Fact]
    public void The_island_ships_the_companions_script_starting_at_Entry()
    {
        var first = Assert.Single(Scripts, s => s.Name == "First");
        Assert.Equal(PlotDataStructure.OutputSource.Ingame, first.Output);
        Assert.Equal("Entry", first.Dialogs[0].PlotName);
        // Names must be unique, since fault messages and the lookups of "First" identify a script
        // by name alone.
        Assert.Equal(Scripts.Length, Scripts.Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Every_text_and_every_button_is_written_in_both_languages()
    {
        var faults = new List<string>();
        foreach (var (s, d, line) in Entries())
        {
            if (d.DialogText.IsNull)
                faults.Add($"{Where(s, line)}: the text lacks a language");
            foreach (var (label, k) in new[] { d.Button01, d.Button02, d.Button03, d.Button04 }.Select((b, i) => (b, i + 1)))
            {
                // A null label is simply an absent button and is fine; a label that exists but
                // reports IsNull was written in one language only. The index is shifted by one so
                // that k matches the numbering used in the script files.
                if (label != null && label.IsNull)
                    faults.Add($"{Where(s, line)}: button {k} lacks a language");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void A_line_that_says_tap_has_a_click_form_in_both_languages_for_the_desktop()
    {
        // The word boundary stands only in front, so "Tap" and "tapping" match but "staple" does
        // not.
        var tap = new System.Text.RegularExpressions.Regex(@"\btap", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        var faults = new List<string>();
        foreach (var (s, d, line) in Entries())
        {
            var t = d.DialogText;
            // One pointer text in either language is enough to count as a pointer form, and the
            // second check then demands both. An entry with only an English one is therefore
            // reported as lacking a language, not as having no form.
            bool hasPointer = !string.IsNullOrEmpty(t.PointerEnglish) || !string.IsNullOrEmpty(t.PointerChinese);
            if (tap.IsMatch(t.English ?? "") && !hasPointer)
                faults.Add($"{Where(s, line)}: says tap with no pointer form");
            if (hasPointer && (string.IsNullOrEmpty(t.PointerEnglish) || string.IsNullOrEmpty(t.PointerChinese) || tap.IsMatch(t.PointerEnglish)))
                faults.Add($"{Where(s, line)}: its pointer form lacks a language or still says tap");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_target_exists_and_every_plot_ends_in_a_question_with_nothing_after_it()
    {
        var faults = new List<string>();
        foreach (var s in Scripts)
        {
            var plots = s.Dialogs.Select(d => d.PlotName).ToHashSet(StringComparer.Ordinal);
            foreach (var plot in plots)
            {
                // Entries are picked by plot name and keep their order in the script, together
                // with the line each came from.
                var entries = s.Dialogs.Select((d, i) => (d, Line: s.Lines[i])).Where(e => e.d.PlotName == plot).ToList();
                // The first entry with a button ends what a plot shows. With three entries and a
                // question at index 1, 1 < 2 holds and the entry at index 2 is reported; a
                // question at index 2 passes. Only the first stray entry of a plot is named.
                int ask = entries.FindIndex(e => Enumerable.Range(1, 4).Any(k => e.d.Button(k) != null));
                if (ask < 0)
                    faults.Add($"{s.Name}: plot {plot} has no entry with buttons, so it would repeat for ever");
                else if (ask < entries.Count - 1)
                    faults.Add($"{Where(s, entries[ask + 1].Line)}: follows a question in plot {plot} and is never shown");
            }
            foreach (var (d, i) in s.Dialogs.Select((d, i) => (d, i)))
            {
                for (int k = 1; k <= 4; k++)
                {
                    if (d.Button(k) == null)
                        continue;
                    string? target = d.Goto(k);
                    // The end marker may stand anywhere inside the target, so "the __END__ of it"
                    // is as valid as the bare marker. Any other target must match a plot name
                    // exactly, including case.
                    if (string.IsNullOrEmpty(target) || (!plots.Contains(target) && !target.Contains(PlotDataStructure.End, StringComparison.Ordinal)))
                        faults.Add($"{Where(s, s.Lines[i])}: button {k} leads to '{target}', which is no plot");
                }
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_plot_of_the_companions_script_can_be_reached_and_the_script_can_end()
    {
        var first = Scripts.Single(s => s.Name == "First");
        // A breadth-first walk from "Entry". A plot is queued only when Add reports it as new, so
        // plots that lead back to each other do not keep the loop running.
        var reached = new HashSet<string>(StringComparer.Ordinal) { "Entry" };
        var open = new Queue<string>(reached);
        bool ends = false;
        while (open.TryDequeue(out var plot))
        {
            foreach (var d in first.Dialogs.Where(d => d.PlotName == plot))
            {
                for (int k = 1; k <= 4; k++)
                {
                    if (d.Button(k) == null || d.Goto(k) is not { } target)
                        continue;
                    // The end marker is tested first, so such targets never enter the set of
                    // reached plots.
                    if (target.Contains(PlotDataStructure.End, StringComparison.Ordinal))
                        ends = true;
                    else if (reached.Add(target))
                        open.Enqueue(target);
                }
            }
        }
        Assert.True(ends);
        // Equality works in both directions: a plot that no button leads to is missing from the
        // reached set, and a target without a plot is one too many in it.
        Assert.Equal(first.Dialogs.Select(d => d.PlotName).ToHashSet(), reached);
    }
}
