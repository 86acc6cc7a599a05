/*
 * Builds the key-binding table of the settings and hands its widgets to a BindingList on the
 * table's root; no binding is read or changed here. Build works downwards: headings, scrolling
 * lines, reset button, then the prompt, which hangs on the panel rather than the table. Line fills
 * its row from the right edge leftwards, and Slot advances the offset they share, so the order of
 * calls decides the columns.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes;

/// <summary>The Controls page's list of actions: a heading, one line an action in a scrolling list, "Reset to defaults" under it, and the prompt over the panel.</summary>
internal static class BindingsBuilder
{
    /// <summary>
    /// Headings and lines share these sizes, so they must still agree after a change. A line's
    /// fixed parts take 3 × 104 + 3 × 6 + 8 = 338 units; what is left holds the action's name.
    /// </summary>
    private const float LineHeight = 40, SlotWidth = 104, PadWidth = 104, Gap = 6;

    public static void Build(RectTransform column, string name, float width, float height)
    {
        var root = Widgets.Element(column, name, new Vector2(width, height));
        var heads = Widgets.Element(root, "Heads");
        heads.Place(RectTransform.Anchor.Top, new Vector2(width, 26), Vector2.Zero);
        Head(heads, "KeysHead", "UI_BINDINGS_KEYS", 2 * SlotWidth + Gap, -(PadWidth + Gap + 14));
        Head(heads, "PadHead", "UI_BINDINGS_PAD", PadWidth, -14);

        var list = Widgets.ScrollList(root, "BindingList", out var content, 4, new Color(0, 0, 0, 0.06f));
        // Starting 28 down and 84 shorter than the table, the list ends 56 above the bottom, which
        // clears the 46-high reset button by 10.
        list.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Top, new Vector2(width, height - 26 - 58), new Vector2(0, -28));
        // ToArray builds the lines once, here; a lazy query would add new widgets each time it was
        // walked.
        var lines = InputActions.All.Select(a => Line(content, a.Name, width - 14)).ToArray();

        var reset = Look.KeyButton(root, "ResetBindings", "UI_BINDINGS_RESET", Look.Plain, Look.Ink, new Vector2(260, 46), 20);
        reset.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomRight, new Vector2(260, 46), Vector2.Zero);

        var (overlay, prompt, swap, cancel) = Overlay(column);
        root.gameObject.AddComponent<BindingList>(b =>
        {
            b.Lines = lines;
            b.ResetAll = reset;
            b.Overlay = overlay;
            b.Prompt = prompt;
            b.Swap = swap;
            b.Cancel = cancel;
        });
    }

    private static void Head(RectTransform heads, string name, string key, float w, float right)
    {
        var t = Look.Key(heads, name, key, 16, TextAnchor.MiddleCenter, Look.Accent);
        t.rectTransform.Place(RectTransform.Anchor.Right, new Vector2(w, 26), new Vector2(right, 0));
    }

    private static BindingList.Line Line(RectTransform content, string action, float width)
    {
        var line = Widgets.Element(content, "Line_" + action, new Vector2(width, LineHeight));
        var label = Look.Key(line, "Label", "UI_ACTION_" + action.ToUpperInvariant(), 18, TextAnchor.MiddleLeft);
        // The name starts 8 in and is width − 338 wide, so it ends at width − 330, exactly where
        // the leftmost slot begins (226 + 104 from the right).
        label.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(width - 2 * SlotWidth - PadWidth - 3 * Gap - 8, 0), new Vector2(8, 0));
        float right = 0;
        var pad = Slot(line, "Pad_" + action, PadWidth, ref right, out var padLabel);
        right += Gap;
        // Working leftwards, the second key's slot comes before the first; the array below
        // restores index order, matching the _0 and _1 in the names.
        var second = Slot(line, "Bind_" + action + "_1", SlotWidth, ref right, out var secondLabel);
        var first = Slot(line, "Bind_" + action + "_0", SlotWidth, ref right, out var firstLabel);
        return new BindingList.Line(action, [first, second], [firstLabel, secondLabel], pad, padLabel);
    }

    private static Button Slot(RectTransform line, string name, float w, ref float right, out Text label)
    {
        // Unlike Look.KeyButton, this adds no URText, so the label is not set up as a translation
        // key.
        var b = Widgets.Button(line, name, "", out label, 16);
        b.GetComponent<Image>()!.color = Look.Plain;
        label.color = Look.Ink;
        b.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Right, new Vector2(w, LineHeight - 6), new Vector2(-right, 0));
        right += w + Gap;
        return b;
    }

    /// <summary>The prompt over the whole panel, catching the pointer while a key is awaited.</summary>
    private static (GameObject, Text, Button, Button) Overlay(RectTransform column)
    {
        // Column → page → panel.
        var panel = column.transform.parent!.parent!;
        // Parented to the panel so that stretching covers all of it, not just this column; the
        // column must therefore already sit two levels below the panel.
        var cover = Widgets.Panel(panel.gameObject.GetComponent<RectTransform>()!, "BindPrompt", new Color(0.03f, 0.05f, 0.1f, 0.55f));
        cover.rectTransform.Stretch();
        var box = Widgets.Panel(cover, "Box", Look.PanelColour);
        box.rectTransform.sizeDelta = new Vector2(640, 200);
        var prompt = Look.Key(box, "Prompt", "", 24);
        prompt.rectTransform.Place(RectTransform.Anchor.Top, new Vector2(600, 110), new Vector2(0, -14));
        var swap = Look.KeyButton(box, "SwapBinding", "UI_BIND_SWAP", Look.Accent, Look.AccentText, new Vector2(180, 50), 22);
        swap.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(180, 50), new Vector2(-100, 18));
        var cancel = Look.KeyButton(box, "CancelBinding", "UI_BIND_CANCEL", Look.Plain, Look.Ink, new Vector2(180, 50), 22);
        cancel.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(180, 50), new Vector2(100, 18));
        return (cover.gameObject, prompt, swap, cancel);
    }
}
