using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// The settings panel, one for the lobby and the island's pause menu alike: tabs across the top, one
/// page of <see cref="SettingsPages"/> under them, "Reset this page" and Close at the foot. Every
/// change is stored and takes effect at once.
/// </summary>
internal static class SettingsPanel
{
    private const int RowsPerColumn = 8;
    private static readonly Vector2 PanelSize = new(1180, 650);

    /// <summary>Builds the panel hidden, opened by <paramref name="open"/>; its title is returned for the developer panel's secret taps.</summary>
    public static Text Build(Canvas canvas, Button open, bool storyReset)
    {
        var dim = Look.Modal(canvas, "Settings", PanelSize, out var panel);
        var title = Look.Key(panel, "SettingsTitle", "UI_SETTINGS_TITLE", 34);
        title.rectTransform.Top(new Vector2(560, 54), -10);
        title.raycastTarget = true;

        var tabRow = Widgets.Element(panel, "Tabs");
        tabRow.Place(RectTransform.Anchor.Top, new Vector2(PanelSize.X - 60, 44), new Vector2(0, -68));
        tabRow.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 8;
            l.childAlignment = TextAnchor.MiddleCenter;
        });
        var pages = new List<(Button, GameObject)>();
        var built = new List<SettingsRow[]>();
        float tabWidth = (PanelSize.X - 60 - 8 * (SettingsPages.All.Count - 1)) / SettingsPages.All.Count;
        foreach (var page in SettingsPages.All)
        {
            var tab = Look.KeyButton(tabRow, "Tab" + page.Name, page.Title, Look.Plain, Look.Ink, new Vector2(tabWidth, 44), 20);
            var rows = page.Rows.Where(r => storyReset || !r.LobbyOnly).ToArray();
            pages.Add((tab, Page(panel, page.Name, rows)));
            built.Add(rows);
        }

        var close = Look.KeyButton(panel, "Close", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(180, 50));
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(180, 50), new Vector2(0, 16));
        var reset = Look.KeyButton(panel, "ResetPage", "UI_RESET_PAGE", Look.Plain, Look.Ink, new Vector2(260, 50), 20);
        reset.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomLeft, new Vector2(260, 50), new Vector2(30, 16));

        // The prompt of a binding being chosen lies over everything on the panel, its buttons too.
        panel.transform.Find("BindPrompt")?.SetAsLastSibling();
        var tabs = dim.gameObject.AddComponent<SettingsTabs>(t => t.Pages = [.. pages]);
        var bindings = panel.gameObject.GetComponentsInChildren<BindingList>(true).FirstOrDefault();
        dim.gameObject.AddComponent<UISettings>(s =>
        {
            s.OpenSettings = open;
            s.CloseButton = close;
            s.ResetPage = reset;
            s.Tabs = tabs;
            s.ResetAll = Find<Button>(panel, "ResetAll");
            s.FixedTime = Find<Toggle>(panel, "FixedTime");
            s.LookSpeed = Find<Slider>(panel, "LookSpeedSlider");
            s.InvertLook = Find<Toggle>(panel, "InvertLook");
            s.HoldMouse = Find<Toggle>(panel, "HoldMouse");
            s.ResetShownPage = shown =>
            {
                foreach (var row in built[shown])
                    row.Reset();
            };
        });
        // A binding being chosen takes Escape for itself.
        dim.gameObject.AddComponent<CloseOnCancel>(c => c.CanClose = () => bindings is null || !bindings.TookCancel);
        return title;
    }

    /// <summary>A page: its rows down the left column and then the right, the left taking the first half.</summary>
    private static GameObject Page(Component panel, string name, SettingsRow[] rows)
    {
        var page = Widgets.Element(panel, "Page" + name);
        page.Place(RectTransform.Anchor.Top, new Vector2(PanelSize.X - 60, 430), new Vector2(0, -124));
        int total = rows.Sum(r => r.Span);
        if (total > 2 * RowsPerColumn)
            throw new InvalidOperationException($"the settings page {name} holds more rows than its two columns");
        var left = Column(page, 0);
        RectTransform? right = null;
        int used = 0;
        foreach (var row in rows)
        {
            // The left column takes rows until it holds half the page (or no more fit); the right the rest.
            bool toRight = right != null || used >= (total + 1) / 2 || used + row.Span > RowsPerColumn;
            if (toRight)
                right ??= Column(page, 1);
            row.Build(toRight ? right! : left);
            used += toRight ? 0 : row.Span;
        }
        return page.gameObject;
    }

    private static RectTransform Column(RectTransform page, int index)
    {
        var column = Widgets.Element(page, index == 0 ? "Left" : "Right");
        float x = index == 0 ? -SettingsRow.Width / 2 - 20 : SettingsRow.Width / 2 + 20;
        column.Place(RectTransform.Anchor.Top, new Vector2(SettingsRow.Width, 430), new Vector2(x, 0));
        column.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 10;
            l.childAlignment = TextAnchor.UpperCenter;
        });
        return column;
    }

    private static T? Find<T>(Component root, string name) where T : Component =>
        root.gameObject.GetComponentsInChildren<T>(true).FirstOrDefault(c => c.gameObject.name == name);
}
