using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes;

/// <summary>The lobby's colours and a few builders for the way its screens are dressed.</summary>
internal static class Look
{
    public static readonly Color Card = new(0.98f, 0.97f, 0.93f);
    public static readonly Color CardShade = new(0.55f, 0.72f, 0.86f);
    public static readonly Color Ink = new(0.13f, 0.16f, 0.2f);
    public static readonly Color Dim = new(0.03f, 0.05f, 0.1f, 0.62f);
    public static readonly Color PanelColour = new(0.97f, 0.96f, 0.92f);
    public static readonly Color Accent = new(0.18f, 0.55f, 0.42f);
    public static readonly Color AccentText = Color.White;
    public static readonly Color Danger = new(0.82f, 0.26f, 0.22f);
    public static readonly Color Plain = new(0.88f, 0.87f, 0.83f);

    /// <summary>A translated label: the widget holds the key and a URText translates it every frame.</summary>
    public static Text Key(Component parent, string name, string key, int size, TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null)
    {
        var t = Widgets.Label(parent, name, key, size, align);
        t.color = colour ?? Ink;
        t.gameObject.AddComponent<URText>();
        return t;
    }

    /// <summary>A button whose label is a translated key.</summary>
    public static Button KeyButton(Component parent, string name, string key, Color fill, Color ink, Vector2 size, int fontSize = 24) =>
        KeyButton(parent, name, key, fill, ink, size, out _, fontSize);

    /// <summary>A key button as above, handing back its label.</summary>
    public static Button KeyButton(Component parent, string name, string key, Color fill, Color ink, Vector2 size, out Text label, int fontSize = 24)
    {
        var b = Widgets.Button(parent, name, key, out label, fontSize);
        b.GetComponent<Image>()!.color = fill;
        label.color = ink;
        label.gameObject.AddComponent<URText>();
        b.GetComponent<RectTransform>()!.sizeDelta = size;
        return b;
    }

    /// <summary>A full-screen dimming layer that catches every tap, with a centred panel on it.</summary>
    public static Image Modal(Component canvas, string name, Vector2 panelSize, out Image panel)
    {
        var dim = Widgets.Panel(canvas, name, Dim);
        dim.rectTransform.Stretch();
        panel = Widgets.Panel(dim, "Panel", PanelColour);
        panel.rectTransform.sizeDelta = panelSize;
        return dim;
    }

    /// <summary>
    /// A developer panel: dark, titled, with a close button at its foot, closed by Escape as well. The
    /// caller fills it, adds its tools and hides it.
    /// </summary>
    public static Image DeveloperModal(Component canvas, string name, Vector2 panelSize, out Image panel)
    {
        var dim = Modal(canvas, name, panelSize, out panel);
        panel.color = new Color(0.16f, 0.18f, 0.22f);
        Key(panel, "Title", "UI_DEV_TITLE", 32, colour: Color.White).rectTransform.Top(new Vector2(500, 50), -16);
        var close = KeyButton(panel, "Close", "UI_CLOSE", Plain, Ink, new Vector2(160, 48));
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(160, 48), new Vector2(0, 16));
        close.onClick.AddListener(() => dim.gameObject.SetActive(false));
        dim.gameObject.AddComponent<CloseOnCancel>();
        return dim;
    }

    /// <summary>A key button placed at the foot of <paramref name="panel"/>, <paramref name="x"/> off its middle.</summary>
    public static Button FootButton(Component panel, string name, string key, Color fill, Color ink, Vector2 size, float x, float y, int fontSize = 24)
    {
        var b = KeyButton(panel, name, key, fill, ink, size, fontSize);
        b.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, size, new Vector2(x, y));
        return b;
    }

    /// <summary>A question on <paramref name="panel"/>: its words over two buttons side by side at the foot, the answer on the left.</summary>
    public static (Text Message, Button Yes, Button No) Question(Component panel, string messageName, int messageSize,
        (string Name, string Key, Color Fill, Color Ink) yes, (string Name, string Key) no, Vector2 buttonSize)
    {
        var message = Widgets.Label(panel, messageName, "", messageSize);
        message.rectTransform.Stretch(30, 30, 26, 100);
        message.color = Ink;
        float apart = buttonSize.X / 2 + 15;
        var y = FootButton(panel, yes.Name, yes.Key, yes.Fill, yes.Ink, buttonSize, -apart, 26);
        var n = FootButton(panel, no.Name, no.Key, Plain, Ink, buttonSize, apart, 26);
        return (message, y, n);
    }

    public static RectTransform Top(this RectTransform rt, Vector2 size, float y) =>
        rt.Place(RectTransform.Anchor.Top, size, new Vector2(0, y));
}
