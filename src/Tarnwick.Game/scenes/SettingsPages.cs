using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.Controls;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.Scenes;

/// <summary>A page of the settings: its tab's name and title, and its rows, which fill the left column and then the right.</summary>
internal sealed record SettingsPage(string Name, string Title, params SettingsRow[] Rows);

/// <summary>
/// The settings panel's pages and their rows. A new setting is one row here (and its declaration in
/// <see cref="Settings"/>); the panel lays the rows out, binds them and resets them.
/// </summary>
internal static class SettingsPages
{
    public static IReadOnlyList<SettingsPage> All { get; } =
    [
        new("Display", "UI_PAGE_DISPLAY",
            new ChoiceRow("WindowMode", "UI_WINDOW_MODE", Settings.WindowMode,
                [(DeviceSettings.Windowed, "UI_WINDOW_WINDOWED"), (DeviceSettings.FullScreen, "UI_WINDOW_FULLSCREEN"), (DeviceSettings.Borderless, "UI_WINDOW_BORDERLESS")]),
            new ResolutionRow(),
            new ToggleRow("Vsync", "UI_VSYNC", Settings.Vsync),
            new ChoiceRow("FrameRate", "UI_FPS_TITLE", Settings.FrameRate,
                [(40, "UI_FPS_40"), (60, "UI_FPS_60"), (120, "UI_FPS_120"), (DeviceSettings.Uncapped, "UI_FPS_UNLIMITED")],
                read: () => DeviceSettings.FrameRate, apply: _ => Time.targetFrameRate = DeviceSettings.FrameRate),
            new ChoiceRow("InterfaceSize", "UI_UI_SCALE", Settings.UiScale,
                [.. InterfaceSize.Steps.Select(p => (p, "UI_PERCENT_" + p))],
                read: () => InterfaceSize.InForce, offered: InterfaceSize.Fits),
            new ToggleRow("ShowFps", "UI_SHOW_FPS", Settings.ShowFps),
            new ChoiceRow("BackgroundFps", "UI_BACKGROUND_FPS", Settings.BackgroundFps,
                [(5, "UI_BACKGROUND_FPS_5"), (10, "UI_BACKGROUND_FPS_10"), (30, "UI_BACKGROUND_FPS_30"), (0, "UI_FPS_UNLIMITED")])),
        new("Graphics", "UI_PAGE_GRAPHICS",
            new ChoiceRow("Quality", "UI_QUALITY", Settings.Quality, [(0, "UI_QUALITY_LOW"), (1, "UI_QUALITY_MEDIUM"), (2, "UI_QUALITY_HIGH")]),
            new SliderRow("FieldOfView", "UI_FOV", Settings.Fov),
            new SliderRow("Brightness", "UI_BRIGHTNESS", Settings.Brightness)),
        new("Sound", "UI_PAGE_SOUND",
            new SliderRow("MasterVolume", "UI_VOLUME_MASTER", AudioSystem.MasterVolume),
            new SliderRow("AmbienceVolume", "UI_VOLUME_AMBIENCE", AudioSystem.AmbienceVolume),
            new SliderRow("EffectsVolume", "UI_VOLUME_EFFECTS", AudioSystem.EffectsVolume),
            new SliderRow("InterfaceVolume", "UI_VOLUME_INTERFACE", AudioSystem.InterfaceVolume),
            new SliderRow("LobbyVolume", "UI_VOLUME_LOBBY", AudioSystem.LobbyVolume),
            new SliderRow("BackgroundVolume", "UI_VOLUME_BACKGROUND", AudioSystem.BackgroundVolume)),
        new("Controls", "UI_PAGE_CONTROLS",
            new SliderRow("LookSpeed", "UI_SETTINGS_LOOK_SPEED", Settings.LookSpeed, _ => TouchControlsFollow()),
            new ToggleRow("InvertLook", "UI_SETTINGS_LOOK_INVERT", Settings.LookInvert, _ => TouchControlsFollow()),
            new ToggleRow("HoldMouse", "UI_SETTINGS_MOUSE_HOLD", Settings.MouseHold),
            new ToggleRow("TouchControls", "UI_TOUCH_CONTROLS", Settings.TouchControls),
            new BindingsRow()),
        new("Accessibility", "UI_PAGE_ACCESSIBILITY",
            new SliderRow("ComfortFlash", "UI_COMFORT_FLASH", Settings.ComfortFlash),
            new SliderRow("ComfortMotion", "UI_COMFORT_MOTION", Settings.ComfortMotion),
            new SliderRow("CrosshairSize", "UI_CROSSHAIR_SIZE", Settings.CrosshairSize),
            new ToggleRow("Captions", "UI_CAPTIONS", Settings.Captions),
            new ToggleRow("ColourBlind", "UI_COLOUR_BLIND", Settings.ColourBlind)),
        new("Game", "UI_PAGE_GAME",
            new ToggleRow("FixedTime", "UI_SETTINGS_FIXED_DAY", Settings.FixedDay),
            new ChoiceRow("Autosave", "UI_AUTOSAVE", Settings.AutosaveSeconds,
                [(0, "UI_AUTOSAVE_OFF"), (60, "UI_AUTOSAVE_1"), (Settings.AutosaveSeconds.Default, "UI_AUTOSAVE_3"), (600, "UI_AUTOSAVE_10")]),
            new ChoiceRow("Language", "UI_LANGUAGE", Settings.Language,
                [(0, "UI_LANGUAGE_SYSTEM"), (SystemLanguage.ChineseSimplified, "UI_LANGUAGE_ZH"), (SystemLanguage.English, "UI_LANGUAGE_EN")],
                read: LanguageChoice.Read, apply: LanguageChoice.Choose),
            // Where the islands, the earlier saves, the exports and the logs are, in the system's file manager.
            new ButtonRow("OpenDataFolder", "UI_SETTINGS_OPEN_DATA_FOLDER", () => DataFolderOpener.Open(DataDirectory.Path)),
            new ButtonRow("ResetAll", "UI_SETTINGS_RESET_STORY", RestartStory, Look.Danger) { LobbyOnly = true }),
    ];

    // Opened from the island's pause menu, the panel changes the view's feel for the rest of the visit;
    // the lobby has no touch controls, and the island's read the settings when they start.
    private static void TouchControlsFollow()
    {
        if (MobileControl.instance is { IsDestroyed: false } controls)
            controls.ReadLookSettings();
    }

    private static void RestartStory()
    {
        PlotAllControl.StoragedState = 0;
        SceneLoader.LoadScene("MainScene");
    }
}
