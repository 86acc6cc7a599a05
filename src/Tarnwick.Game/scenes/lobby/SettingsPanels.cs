/*
 * Builds the lobby's settings dialog and its hidden developer dialog from shared widgets, and
 * holds no state of its own. Build creates the controls first and then adds components such as
 * UISettings and FPSSettings, which receive the finished controls through their fields and decide
 * what a tap does. Developer builds the second dialog and returns its object, which becomes the
 * target of SecretTaps on the settings title. A new control therefore needs a row here and a field
 * in the component that uses it.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>
/// The settings panel (fixed daytime, how dragging turns the view, frame rate, restarting the story) and the developer panel,
/// which opens after five quick taps on the settings title.
/// </summary>
internal static class SettingsPanels
{
    /// <summary>
    /// Each call adds a complete new pair of dialogs to the canvas. The open button belongs to the
    /// caller and is only handed on to UISettings.
    /// </summary>
    public static void Build(Canvas canvas, Button open)
    {
        var dim = Look.Modal(canvas, "Settings", new Vector2(620, 470), out var panel);
        // The rows stack from the top and the panel grows to hold them, so the restart button, shown
        // only in chapter three, leaves no hole while it is hidden.
        panel.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 16;
            l.padding = new Padding(0, 0, 16, 22);
            l.childAlignment = TextAnchor.UpperCenter;
            l.fitContent = true;
        });
        var title = Look.Key(panel, "SettingsTitle", "UI_SETTINGS_TITLE", 34);
        title.rectTransform.sizeDelta = new Vector2(560, 54);
        // SecretTaps is added to this label at the end, so the label has to take part in hit
        // testing for taps to reach it.
        title.raycastTarget = true;

        var fixedDay = Widgets.Toggle(panel, "FixedTime", "UI_SETTINGS_FIXED_DAY", false, 26);
        fixedDay.GetComponent<RectTransform>()!.sizeDelta = new Vector2(420, 48);
        // Label and Background must match the child names Widgets.Toggle uses. The ! only quiets
        // the compiler, so a renamed child would surface as a null reference while the panel is
        // built.
        fixedDay.transform.Find("Label")!.gameObject.AddComponent<Tarnwick.Island.Language.URText>();
        fixedDay.transform.Find("Background")!.gameObject.GetComponent<Image>()!.color = new Color(0.8f, 0.79f, 0.75f);

        var lookSpeedLabel = Look.Key(panel, "LookSpeedValue", "", 24);
        lookSpeedLabel.rectTransform.sizeDelta = new Vector2(420, 34);
        var lookSpeed = Widgets.Slider(panel, "LookSpeed", LookSettings.MinPercent, LookSettings.MaxPercent, 100, wholeNumbers: true);
        lookSpeed.GetComponent<RectTransform>()!.sizeDelta = new Vector2(420, 34);
        lookSpeed.gameObject.AddComponent<SliderValueLabel>(l =>
        {
            l.Label = lookSpeedLabel;
            l.Key = "UI_SETTINGS_LOOK_SPEED";
        });
        var invertLook = Widgets.Toggle(panel, "InvertLook", "UI_SETTINGS_LOOK_INVERT", false, 26);
        invertLook.GetComponent<RectTransform>()!.sizeDelta = new Vector2(420, 48);
        invertLook.transform.Find("Label")!.gameObject.AddComponent<Tarnwick.Island.Language.URText>();
        invertLook.transform.Find("Background")!.gameObject.GetComponent<Image>()!.color = new Color(0.8f, 0.79f, 0.75f);

        Look.Key(panel, "FpsTitle", "UI_FPS_TITLE", 24).rectTransform.sizeDelta = new Vector2(420, 34);
        var row = Widgets.Element(panel, "FpsRow", new Vector2(540, 56));
        row.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 14;
            l.childAlignment = TextAnchor.MiddleCenter;
        });
        // Three buttons of 160 and two gaps of 14 take 508 of the row's 540, so a fourth would not
        // fit at this size.
        var fps40 = Look.KeyButton(row, "Normal40Hz", "UI_FPS_40", Look.Plain, Look.Ink, new Vector2(160, 52));
        var fps60 = Look.KeyButton(row, "Good60Hz", "UI_FPS_60", Look.Plain, Look.Ink, new Vector2(160, 52));
        var fps120 = Look.KeyButton(row, "Promotion120Hz", "UI_FPS_120", Look.Plain, Look.Ink, new Vector2(160, 52));
        row.gameObject.AddComponent<FPSSettings>(f =>
        {
            f.Normal40Hz = fps40;
            f.Good60Hz = fps60;
            f.Promotion120Hz = fps120;
        });
        // The marker and FPSSettings hold the same three buttons, so a rate added or changed in
        // one has to follow in the other.
        row.gameObject.AddComponent<CurrentFpsMarker>(m => m.Buttons = [(40, fps40), (60, fps60), (120, fps120)]);

        var resetAll = Look.KeyButton(panel, "ResetAll", "UI_SETTINGS_RESET_STORY", Look.Danger, Color.White, new Vector2(300, 52));
        var close = Look.KeyButton(panel, "Close", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(180, 52));

        dim.gameObject.AddComponent<UISettings>(s =>
        {
            s.OpenSettings = open;
            s.CloseButton = close;
            s.ResetAll = resetAll;
            s.FixedTime = fixedDay;
            s.LookSpeed = lookSpeed;
            s.InvertLook = invertLook;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();

        var dev = Developer(canvas);
        title.gameObject.AddComponent<SecretTaps>(t => t.Target = dev);
    }

    /// <summary>
    /// Children are placed by fixed offsets here, not stacked as in the settings panel, so a change
    /// of height means moving what lies below by hand.
    /// </summary>
    private static GameObject Developer(Canvas canvas)
    {
        var dim = Look.DeveloperModal(canvas, "Developer", new Vector2(560, 440), out var panel);
        var state = Widgets.Label(panel, "State", "", 22);
        state.rectTransform.Top(new Vector2(500, 30), -66);
        state.color = new Color(0.8f, 0.85f, 0.9f);
        state.gameObject.AddComponent<ChapterStateLabel>();
        var column = Widgets.Element(panel, "Buttons");
        column.Top(new Vector2(400, 260), -106);
        column.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 10;
            l.controlCrossSize = true;
        });
        // Four buttons of 52 with three gaps of 10 take 238 of the column's 260. A fifth would
        // need 300 and run past the column, towards the note placed at -348.
        var one = Look.KeyButton(column, "GotoOne", "UI_DEV_CHAPTER_1", Look.Plain, Look.Ink, new Vector2(400, 52));
        var two = Look.KeyButton(column, "GotoTwo", "UI_DEV_CHAPTER_2", Look.Plain, Look.Ink, new Vector2(400, 52));
        var three = Look.KeyButton(column, "GotoThree", "UI_DEV_CHAPTER_3", Look.Plain, Look.Ink, new Vector2(400, 52));
        var reset = Look.KeyButton(column, "Reset", "UI_DEV_RESET", Look.Danger, Color.White, new Vector2(400, 52));
        // The reset clears the preferences only; the note says so beside it.
        var note = Look.Key(panel, "ResetNote", "UI_DEV_RESET_NOTE", 17, colour: new Color(0.75f, 0.8f, 0.86f));
        note.rectTransform.Top(new Vector2(500, 24), -348);
        dim.gameObject.AddComponent<DebugTools>(d =>
        {
            d.GotoOne = one;
            d.GotoTwo = two;
            d.GotoThree = three;
            d.Reset = reset;
        });
        // Hidden once everything is wired. DebugTools sits on this same object, which is also the
        // one returned, so activating it brings the whole dialog back.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
