using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// One row of a settings page. A row knows how to build its control, bound to its setting, and how to
/// put its setting back to the default ("Reset this page"). Rows are declared in <see cref="SettingsPages"/>.
/// </summary>
internal abstract class SettingsRow(string name, string label)
{
    public const float Width = 540, Height = 44, LabelWidth = 232;

    public string Name { get; } = name;

    public string Label { get; } = label;

    /// <summary>How many rows of a column it takes.</summary>
    public virtual int Span => 1;

    /// <summary>Only in the lobby's copy of the panel (restarting the story would drop an open island).</summary>
    public bool LobbyOnly { get; init; }

    public abstract void Build(RectTransform column);

    /// <summary>Puts the row's setting back to its default and applies it.</summary>
    public virtual void Reset()
    {
    }

    protected static readonly Color Box = new(0.8f, 0.79f, 0.75f);

    /// <summary>Forgets a stored value, so the default is followed again, saves, and applies.</summary>
    protected static void Forget(Setting setting, Action applied)
    {
        setting.Reset(GameEngine.Current.Preferences);
        Prefs.Save();
        applied();
    }

    /// <summary>A row: its label on the left, the control's room on the right.</summary>
    protected RectTransform Row(RectTransform column, Text? label, float labelWidth = LabelWidth)
    {
        var row = Widgets.Element(column, Name, new Vector2(Width, Height));
        if (label != null)
        {
            label.transform.SetParent(row.transform);
            label.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(labelWidth, 0), Vector2.Zero);
        }
        var control = Widgets.Element(row, "Control");
        control.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(Width - labelWidth - 8, 0), Vector2.Zero);
        return control;
    }
}

/// <summary>On or off, a box beside its label.</summary>
internal sealed class ToggleRow(string name, string label, BoolSetting setting, Action<bool>? apply = null) : SettingsRow(name, label)
{
    public override void Build(RectTransform column)
    {
        var toggle = Widgets.Toggle(column, Name, Label, out var box, out var text, false, 22);
        toggle.GetComponent<RectTransform>()!.sizeDelta = new Vector2(Width, Height);
        text.gameObject.AddComponent<URText>();
        box.color = Box;
        toggle.gameObject.AddComponent<SettingToggle>(t =>
        {
            t.Setting = setting;
            t.Changed = apply;
        });
    }

    public override void Reset() => Forget(setting, () => apply?.Invoke(Prefs.Get(setting)));
}

/// <summary>A whole number on a slider, its value in the label ("Field of view: 90°").</summary>
internal sealed class SliderRow(string name, string label, IntSetting setting, Action<int>? apply = null) : SettingsRow(name, label)
{
    public override void Build(RectTransform column)
    {
        var text = Look.Key(column, Name + "Value", "", 20, TextAnchor.MiddleLeft);
        var control = Row(column, text, 272);
        var slider = Widgets.Slider(control, Name + "Slider", setting.Min, setting.Max, setting.Default, wholeNumbers: true);
        slider.GetComponent<RectTransform>()!.Stretch(0, 0, 5, 5);
        slider.gameObject.AddComponent<SettingSlider>(v =>
        {
            v.Setting = setting;
            v.Changed = apply;
        });
        slider.gameObject.AddComponent<SliderValueLabel>(l =>
        {
            l.Label = text;
            l.Key = Label;
        });
    }

    public override void Reset() => Forget(setting, () => apply?.Invoke(Prefs.Get(setting)));
}

/// <summary>
/// A row of buttons, one a value; the one in force is marked. <paramref name="offered"/> hides the
/// values that cannot be had now (an interface size the window cannot hold).
/// </summary>
internal sealed class ChoiceRow(string name, string label, IntSetting setting, (int Value, string Key)[] options,
    Func<int>? read = null, Action<int>? apply = null, Func<int, bool>? offered = null) : SettingsRow(name, label)
{
    public override void Build(RectTransform column)
    {
        var control = Row(column, Look.Key(column, "Label", Label, 22, TextAnchor.MiddleLeft));
        control.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 6;
            l.childAlignment = TextAnchor.MiddleRight;
        });
        float room = Width - LabelWidth - 8;
        float width = (room - 6 * (options.Length - 1)) / options.Length;
        var buttons = options.Select(o => (o.Value, Look.KeyButton(control, Name + o.Value, o.Key, Look.Plain, Look.Ink, new Vector2(width, Height - 4), 18))).ToArray();
        control.gameObject.AddComponent<SettingChoice>(c =>
        {
            c.Options = buttons;
            c.Read = read ?? (() => Prefs.Get(setting));
            c.Choose = v =>
            {
                Prefs.Set(setting, v);
                apply?.Invoke(Prefs.Get(setting));
            };
            c.Offered = offered;
        });
    }

    public override void Reset() => Forget(setting, () => apply?.Invoke(read?.Invoke() ?? Prefs.Get(setting)));
}

/// <summary>A button across the row that does something once.</summary>
internal sealed class ButtonRow(string name, string label, Action click, Color? fill = null) : SettingsRow(name, label)
{
    public override void Build(RectTransform column)
    {
        var dark = fill is { } f && f != Look.Plain;
        var b = Look.KeyButton(column, Name, Label, fill ?? Look.Plain, dark ? Color.White : Look.Ink, new Vector2(300, 50), 22);
        b.onClick.AddListener(() => click());
    }
}

/// <summary>The window's size, stepped with the arrows beside it through the sizes the screen offers.</summary>
internal sealed class ResolutionRow() : SettingsRow("Resolution", "UI_RESOLUTION")
{
    public override void Build(RectTransform column)
    {
        var control = Row(column, Look.Key(column, "Label", Label, 22, TextAnchor.MiddleLeft));
        var previous = Arrow(control, "SmallerWindow", "◀", RectTransform.Anchor.Left);
        var next = Arrow(control, "LargerWindow", "▶", RectTransform.Anchor.Right);
        var size = Widgets.Label(control, "Size", "", 22);
        size.color = Look.Ink;
        size.rectTransform.Stretch(50, 50, 0, 0);
        control.gameObject.AddComponent<ResolutionChoice>(r =>
        {
            r.Previous = previous;
            r.Next = next;
            r.Label = size;
        });
    }

    public override void Reset() => Forget(Settings.Resolution, () => { });

    private static Button Arrow(RectTransform control, string name, string glyph, Vector2 side)
    {
        var b = Widgets.Button(control, name, glyph, out var label, 20);
        b.GetComponent<Image>()!.color = Look.Plain;
        label.color = Look.Ink;
        b.GetComponent<RectTransform>()!.Place(side, new Vector2(44, Height - 4), Vector2.Zero);
        return b;
    }
}

/// <summary>Every action of the game with its two key slots and its pad slot, and "Reset to defaults"; a whole column.</summary>
internal sealed class BindingsRow() : SettingsRow("Bindings", "UI_BINDINGS_KEYS")
{
    public override int Span => 8;

    public override void Build(RectTransform column) => BindingsBuilder.Build(column, Name, Width, Height * 8 + 10 * 7);

    public override void Reset()
    {
        if (Tarnwick.Engine.Input.InputSystem.Current is { } input)
        {
            input.Actions.ResetAll();
            input.Actions.Save(GameEngine.Current.Preferences);
        }
    }
}
