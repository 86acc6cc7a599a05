using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Controls;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// The settings panel, one for the lobby and the island's pause menu alike: on the left the game's
/// own settings (fixed daytime, how the mouse turns the view, how often the island saves itself, the
/// language, restarting the story), on
/// the right sound and screen (three volumes, window mode and size, v-sync, frame-rate cap, quality).
/// Every change is stored and takes effect at once.
/// </summary>
internal static class SettingsPanel
{
    private const float ColumnWidth = 540;
    private const float RowHeight = 44;
    private const float LabelWidth = 232;
    private const float ControlWidth = ColumnWidth - LabelWidth - 8;
    private static readonly Color Box = new(0.8f, 0.79f, 0.75f);

    /// <summary>Builds the panel hidden, opened by <paramref name="open"/>; its title is returned for the developer panel's secret taps.</summary>
    public static Text Build(Canvas canvas, Button open, bool storyReset)
    {
        var dim = Look.Modal(canvas, "Settings", new Vector2(1180, 650), out var panel);
        var title = Look.Key(panel, "SettingsTitle", "UI_SETTINGS_TITLE", 34);
        title.rectTransform.Top(new Vector2(560, 54), -14);
        title.raycastTarget = true;

        var game = Column(panel, "GameColumn", "UI_SETTINGS_GAME", -30);
        var fixedDay = Toggle(game, "FixedTime", "UI_SETTINGS_FIXED_DAY");
        var lookSpeedLabel = Look.Key(game, "LookSpeedValue", "", 22, TextAnchor.MiddleLeft);
        lookSpeedLabel.rectTransform.sizeDelta = new Vector2(ColumnWidth, 30);
        var lookSpeed = Widgets.Slider(game, "LookSpeed", Settings.LookSpeed.Min, Settings.LookSpeed.Max, Settings.LookSpeed.Default, wholeNumbers: true);
        lookSpeed.GetComponent<RectTransform>()!.sizeDelta = new Vector2(ColumnWidth, 34);
        lookSpeed.gameObject.AddComponent<SliderValueLabel>(l =>
        {
            l.Label = lookSpeedLabel;
            l.Key = "UI_SETTINGS_LOOK_SPEED";
        });
        var invertLook = Toggle(game, "InvertLook", "UI_SETTINGS_LOOK_INVERT");
        var holdMouse = Toggle(game, "HoldMouse", "UI_SETTINGS_MOUSE_HOLD");
        Choices(game, "Autosave", "UI_AUTOSAVE", () => Prefs.Get(Settings.AutosaveSeconds),
            v => Prefs.Set(Settings.AutosaveSeconds, v),
            (0, "UI_AUTOSAVE_OFF"), (60, "UI_AUTOSAVE_1"), (180, "UI_AUTOSAVE_3"), (600, "UI_AUTOSAVE_10"));
        Choices(game, "Language", "UI_LANGUAGE", LanguageChoice.Read, LanguageChoice.Choose,
            (0, "UI_LANGUAGE_SYSTEM"), (SystemLanguage.ChineseSimplified, "UI_LANGUAGE_ZH"), (SystemLanguage.English, "UI_LANGUAGE_EN"));
        // Where the islands, the earlier saves, the exports and the logs are, in the system's file manager.
        var dataFolder = Look.KeyButton(game, "OpenDataFolder", "UI_SETTINGS_OPEN_DATA_FOLDER", Look.Plain, Look.Ink, new Vector2(300, 44), 22);
        dataFolder.onClick.AddListener(() => DataFolderOpener.Open(DataDirectory.Path));
        Button? resetAll = null;
        if (storyReset)
            resetAll = Look.KeyButton(game, "ResetAll", "UI_SETTINGS_RESET_STORY", Look.Danger, Color.White, new Vector2(300, 50), 22);

        var screen = Column(panel, "ScreenColumn", "UI_SETTINGS_SCREEN", 30);
        Volume(screen, "MasterVolume", "UI_VOLUME_MASTER", AudioSystem.MasterVolume);
        Volume(screen, "AmbienceVolume", "UI_VOLUME_AMBIENCE", AudioSystem.AmbienceVolume);
        Volume(screen, "EffectsVolume", "UI_VOLUME_EFFECTS", AudioSystem.EffectsVolume);
        Choices(screen, "WindowMode", "UI_WINDOW_MODE", () => Prefs.Get(Settings.WindowMode),
            v => Prefs.Set(Settings.WindowMode, v),
            (DeviceSettings.Windowed, "UI_WINDOW_WINDOWED"), (DeviceSettings.FullScreen, "UI_WINDOW_FULLSCREEN"),
            (DeviceSettings.Borderless, "UI_WINDOW_BORDERLESS"));
        ResolutionRow(screen);
        var vsync = Toggle(screen, "Vsync", "UI_VSYNC");
        vsync.SetIsOnWithoutNotify(Prefs.Get(Settings.Vsync));
        vsync.onValueChanged.AddListener(on => Prefs.Set(Settings.Vsync, on));
        Choices(screen, "FrameRate", "UI_FPS_TITLE", () => DeviceSettings.FrameRate, DeviceSettings.SetFrameRate,
            (40, "UI_FPS_40"), (60, "UI_FPS_60"), (120, "UI_FPS_120"), (DeviceSettings.Uncapped, "UI_FPS_UNLIMITED"));
        Choices(screen, "Quality", "UI_QUALITY", () => Prefs.Get(Settings.Quality),
            v => Prefs.Set(Settings.Quality, v),
            (0, "UI_QUALITY_LOW"), (1, "UI_QUALITY_MEDIUM"), (2, "UI_QUALITY_HIGH"));

        var close = Look.KeyButton(panel, "Close", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(180, 50));
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(180, 50), new Vector2(0, 18));

        dim.gameObject.AddComponent<UISettings>(s =>
        {
            s.OpenSettings = open;
            s.CloseButton = close;
            s.ResetAll = resetAll;
            s.FixedTime = fixedDay;
            s.LookSpeed = lookSpeed;
            s.InvertLook = invertLook;
            s.HoldMouse = holdMouse;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();
        return title;
    }

    /// <summary>A column of rows under a heading, on the left (negative offset) or right half of the panel.</summary>
    private static RectTransform Column(Component panel, string name, string heading, float side)
    {
        var column = Widgets.Element(panel, name);
        float x = side < 0 ? -ColumnWidth / 2 - 20 : ColumnWidth / 2 + 20;
        column.Place(RectTransform.Anchor.Top, new Vector2(ColumnWidth, 500), new Vector2(x, -76));
        column.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 10;
            l.childAlignment = TextAnchor.UpperCenter;
        });
        var head = Look.Key(column, "Heading", heading, 24, TextAnchor.MiddleLeft, Look.Accent);
        head.rectTransform.sizeDelta = new Vector2(ColumnWidth, 32);
        return column;
    }

    private static Toggle Toggle(RectTransform column, string name, string key)
    {
        var toggle = Widgets.Toggle(column, name, key, out var box, out var label, false, 22);
        toggle.GetComponent<RectTransform>()!.sizeDelta = new Vector2(ColumnWidth, RowHeight);
        label.gameObject.AddComponent<URText>();
        box.color = Box;
        return toggle;
    }

    /// <summary>A row: its label on the left, the control's room on the right.</summary>
    private static RectTransform Row(RectTransform column, string name, Text? label)
    {
        var row = Widgets.Element(column, name, new Vector2(ColumnWidth, RowHeight));
        if (label != null)
        {
            label.transform.SetParent(row.transform);
            label.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(LabelWidth, 0), Vector2.Zero);
        }
        var control = Widgets.Element(row, "Control");
        control.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(ControlWidth, 0), Vector2.Zero);
        return control;
    }

    private static void Volume(RectTransform column, string name, string key, IntSetting preference)
    {
        var label = Look.Key(column, "Label", "", 22, TextAnchor.MiddleLeft);
        var control = Row(column, name, label);
        var slider = Widgets.Slider(control, name + "Slider", preference.Min, preference.Max, preference.Default, wholeNumbers: true);
        slider.GetComponent<RectTransform>()!.Stretch(0, 0, 5, 5);
        slider.gameObject.AddComponent<SettingSlider>(v => v.Setting = preference);
        slider.gameObject.AddComponent<SliderValueLabel>(l =>
        {
            l.Label = label;
            l.Key = key;
        });
    }

    private static void Choices(RectTransform column, string name, string key, Func<int> read, Action<int> choose, params (int Value, string Key)[] options)
    {
        var control = Row(column, name, Look.Key(column, "Label", key, 22, TextAnchor.MiddleLeft));
        control.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 6;
            l.childAlignment = TextAnchor.MiddleRight;
        });
        float width = (ControlWidth - 6 * (options.Length - 1)) / options.Length;
        var buttons = options.Select(o => (o.Value, Look.KeyButton(control, name + o.Value, o.Key, Look.Plain, Look.Ink, new Vector2(width, RowHeight - 4), 18))).ToArray();
        control.gameObject.AddComponent<SettingChoice>(c =>
        {
            c.Options = buttons;
            c.Read = read;
            c.Choose = choose;
        });
    }

    private static void ResolutionRow(RectTransform column)
    {
        var control = Row(column, "Resolution", Look.Key(column, "Label", "UI_RESOLUTION", 22, TextAnchor.MiddleLeft));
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

    private static Button Arrow(RectTransform control, string name, string glyph, Vector2 side)
    {
        var b = Widgets.Button(control, name, glyph, out var label, 20);
        b.GetComponent<Image>()!.color = Look.Plain;
        label.color = Look.Ink;
        b.GetComponent<RectTransform>()!.Place(side, new Vector2(44, RowHeight - 4), Vector2.Zero);
        return b;
    }
}
