using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>
/// Builders for common widget trees, so screens are put together in code in a few lines. Each builder
/// makes a child of <c>parent</c> with a rectangle transform placed at its centre; lay it out afterwards
/// through <see cref="RectTransform.Set"/>, <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class Widgets
{
    public static readonly Color ButtonColor = new(0.93f, 0.93f, 0.93f);
    public static readonly Color FieldColor = Color.White;
    public static readonly Color TrackColor = new(0.75f, 0.75f, 0.75f);
    public static readonly Color AccentColor = new(0.25f, 0.55f, 0.95f);
    public static readonly Color HandleRim = new(0.2f, 0.22f, 0.26f);

    /// <summary>A new canvas root (1280 × 720 reference, width and height matched half and half).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0) =>
        new GameObject(name).AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);

    /// <summary>An empty element.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2? size = null)
    {
        var o = new GameObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        if (size is { } s)
            rt.sizeDelta = s;
        return rt;
    }

    public static RectTransform Element(Component parent, string name, Vector2? size = null) => Element(parent.transform, name, size);

    /// <summary>A rectangle of colour (or a picture when given one).</summary>
    public static Image Panel(Component parent, string name, Color color, Imaging.Picture? picture = null) =>
        Element(parent, name).gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.sprite = picture;
        });

    /// <summary>A label that does not catch the pointer.</summary>
    public static Text Label(Component parent, string name, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Element(parent, name, new Vector2(200, 40)).gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.raycastTarget = false;
        });

    /// <summary>A button with a background image and a centred label child named "Text".</summary>
    public static Button Button(Component parent, string name, string label, int fontSize = 24) =>
        Button(parent, name, label, out _, fontSize);

    /// <summary>A button as above, handing back its label so a builder can dress it.</summary>
    public static Button Button(Component parent, string name, string label, out Text text, int fontSize = 24)
    {
        var bg = Panel(parent, name, ButtonColor);
        bg.rectTransform.sizeDelta = new Vector2(160, 50);
        text = Label(bg, "Text", label, fontSize);
        text.rectTransform.Stretch();
        return bg.gameObject.AddComponent<Button>();
    }

    /// <summary>A check box with a label to its right: box "Background", mark "Checkmark", label "Label".</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false, int fontSize = 24) =>
        Toggle(parent, name, label, out _, out _, isOn, fontSize);

    /// <summary>A check box as above, handing back its box and its label so a builder can dress them.</summary>
    public static Toggle Toggle(Component parent, string name, string label, out Image box, out Text text, bool isOn = false, int fontSize = 24)
    {
        // The whole row, label included, takes the click: an invisible picture covers it.
        var root = Panel(parent, name, Color.Clear).rectTransform;
        root.sizeDelta = new Vector2(220, 40);
        var back = Panel(root, "Background", FieldColor);
        back.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(4, 0));
        var mark = Panel(back, "Checkmark", AccentColor);
        mark.rectTransform.Stretch(6, 6, 6, 6);
        mark.raycastTarget = false;
        text = Label(root, "Label", label, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(left: 44);
        box = back;
        return root.gameObject.AddComponent<Toggle>(t =>
        {
            t.targetGraphic = back;
            t.graphic = mark;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A horizontal slider: track "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Component parent, string name, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false) =>
        Slider(parent, name, out _, min, max, value, wholeNumbers);

    /// <summary>A slider as above, handing back its track so a builder can dress it.</summary>
    public static Slider Slider(Component parent, string name, out Image track, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var root = Element(parent, name, new Vector2(300, 30));
        track = Panel(root, "Background", TrackColor);
        track.rectTransform.Set(new Vector2(0, 0.25f), new Vector2(1, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillArea = Element(root, "Fill Area");
        fillArea.Set(new Vector2(0, 0.25f), new Vector2(1, 0.75f), new Vector2(0.5f, 0.5f), new Vector2(-20, 0), Vector2.Zero);
        var fill = Panel(fillArea, "Fill", AccentColor);
        fill.rectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(10, 0), Vector2.Zero);
        fill.raycastTarget = false;
        var handleArea = Element(root, "Handle Slide Area");
        handleArea.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20, 0), Vector2.Zero);
        // A dark rim around a light grip: the handle reads on the fill, on the track and, at either
        // end, on whatever light panel the slider stands on.
        var handle = Panel(handleArea, "Handle", HandleRim);
        handle.rectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(20, 0), Vector2.Zero);
        var grip = Panel(handle, "Grip", Color.White);
        grip.rectTransform.Stretch(3, 3, 3, 3);
        grip.raycastTarget = false;
        return root.gameObject.AddComponent<Slider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
            s.targetGraphic = handle;
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
        });
    }

    /// <summary>A text field with children "Placeholder" and "Text".</summary>
    public static InputField InputField(Component parent, string name, string placeholder = "", int fontSize = 24)
    {
        var bg = Panel(parent, name, FieldColor);
        bg.rectTransform.sizeDelta = new Vector2(300, 44);
        var hint = Label(bg, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.rectTransform.Stretch(10, 10, 4, 4);
        hint.color = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        var text = Label(bg, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(10, 10, 4, 4);
        text.horizontalOverflow = TextOverflow.Overflow;
        return bg.gameObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
        });
    }

    /// <summary>
    /// A vertical scroll view: a clipped "Viewport" holding "Content" (anchored to the top, with a vertical
    /// layout of the given spacing). Put the rows under <paramref name="content"/>.
    /// </summary>
    public static ScrollRect ScrollList(Component parent, string name, out RectTransform content, float spacing = 4, Color? background = null)
    {
        var bg = Panel(parent, name, background ?? new Color(0, 0, 0, 0.15f));
        bg.rectTransform.sizeDelta = new Vector2(300, 300);
        var viewport = Element(bg, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        content = Element(viewport, "Content");
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        content.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = spacing;
            l.controlCrossSize = true;
            l.fitContent = true;
        });
        var c = content;
        return bg.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = c;
        });
    }

    /// <summary>A scroll bar: the track is the object itself, with a "Sliding Area" holding the "Handle".</summary>
    public static Scrollbar Scrollbar(Component parent, string name, bool vertical = false)
    {
        var track = Panel(parent, name, TrackColor);
        track.rectTransform.sizeDelta = vertical ? new Vector2(14, 300) : new Vector2(300, 14);
        var area = Element(track, "Sliding Area");
        area.Stretch();
        var handle = Panel(area, "Handle", Color.White);
        handle.raycastTarget = false;
        return track.gameObject.AddComponent<Scrollbar>(b =>
        {
            b.vertical = vertical;
            b.handleRect = handle.rectTransform;
            b.targetGraphic = handle;
        });
    }

    /// <summary>An on-screen joystick: a round-ish base with a "Thumb" knob.</summary>
    public static Joystick Joystick(Component parent, string name, float size = 200)
    {
        var bg = Panel(parent, name, new Color(1, 1, 1, 0.25f));
        bg.rectTransform.sizeDelta = new Vector2(size, size);
        var thumb = Panel(bg, "Thumb", new Color(1, 1, 1, 0.6f));
        thumb.rectTransform.sizeDelta = new Vector2(size * 0.4f, size * 0.4f);
        thumb.raycastTarget = false;
        return bg.gameObject.AddComponent<Joystick>(j => j.thumb = thumb.rectTransform);
    }
}
