using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>
/// Every setting the player can change, each declared once with its key, default and range. The
/// settings panel shows them, the code that applies them reads them here, and the tests name them
/// here; the sound's own volumes are the engine's, since the engine mixes them.
/// </summary>
public static class Settings
{
    // ---- display ----

    /// <summary>How the window is shown: <see cref="DeviceSettings.Windowed"/>, full screen or borderless.</summary>
    public static readonly IntSetting WindowMode = new("window_mode", DeviceSettings.Windowed, DeviceSettings.Windowed, DeviceSettings.Borderless);

    /// <summary>The window's size, or the full screen's, as "WIDTHxHEIGHT"; empty: the size it was started with.</summary>
    public static readonly TextSetting Resolution = new("resolution");

    /// <summary>On, the window waits for the screen's refresh before showing a frame.</summary>
    public static readonly BoolSetting Vsync = new("vsync", true);

    /// <summary>
    /// The frame-rate cap, 0 for none. When nothing is stored the window runs at its screen's refresh
    /// rate (<see cref="DeviceSettings.FrameRate"/>); 40 is the headless default.
    /// </summary>
    public static readonly IntSetting FrameRate = new("fps", 40, 0, 1000);

    /// <summary>The interface's size in percent of what the window's size alone gives.</summary>
    public static readonly IntSetting UiScale = new("ui_scale", 100, 75, 150);

    /// <summary>The frame rate and frame time in a corner.</summary>
    public static readonly BoolSetting ShowFps = new("show_fps", false);

    /// <summary>The cap while the window is unfocused or the island is paused under its menu; 0 for none.</summary>
    public static readonly IntSetting BackgroundFps = new("background_fps", 10, 0, 240);

    // ---- graphics ----

    /// <summary>Picture quality: 0 low, 1 medium, 2 high.</summary>
    public static readonly IntSetting Quality = new("quality", 2, 0, 2);

    /// <summary>The island camera's vertical field of view, in degrees.</summary>
    public static readonly IntSetting Fov = new("fov", 60, 50, 110);

    /// <summary>The 3D picture's brightness in percent; the interface keeps its own.</summary>
    public static readonly IntSetting Brightness = new("brightness", 100, 50, 150);

    // ---- controls ----

    /// <summary>Turning speed of the view in hundredths (100 is the plain speed).</summary>
    public static readonly IntSetting LookSpeed = new("LOOK_SENS", 100, 25, 300);

    /// <summary>On, up and down are swapped for looking.</summary>
    public static readonly BoolSetting LookInvert = new("LOOK_INVERT", false);

    /// <summary>On, a click holds the mouse for looking; off, the mouse drags the view as a finger does.</summary>
    public static readonly BoolSetting MouseHold = new("LOOK_MOUSE_HOLD", true);

    /// <summary>On, the touch joystick is drawn from the start; off, only once a touch has been seen in this run.</summary>
    public static readonly BoolSetting TouchControls = new("touch_controls", false);

    // ---- accessibility ----

    /// <summary>Strength of the hurt edge and the hit flash, in percent.</summary>
    public static readonly IntSetting ComfortFlash = new("comfort_flash", 100, 0, 100);

    /// <summary>Strength of knock-back and of any camera shake or bob, in percent.</summary>
    public static readonly IntSetting ComfortMotion = new("comfort_motion", 100, 0, 100);

    /// <summary>The crosshair's size in percent.</summary>
    public static readonly IntSetting CrosshairSize = new("crosshair_size", 100, 50, 200);

    /// <summary>On, the sounds that mean something are written at the bottom of the view (<see cref="Captions"/>).</summary>
    public static readonly BoolSetting Captions = new("captions", false);

    /// <summary>On, the interface's red–green pairs are shown in orange and blue (<see cref="Palette"/>).</summary>
    public static readonly BoolSetting ColourBlind = new("color_blind", false);

    // ---- game ----

    /// <summary>On, the island's day stands still at noon.</summary>
    public static readonly BoolSetting FixedDay = new("ForcedDay", false);

    /// <summary>Seconds between autosaves; 0 turns autosaving off.</summary>
    public static readonly IntSetting AutosaveSeconds = new("AutosaveSeconds", 180, 0, 24 * 3600);

    /// <summary>The player's language: 0 the system's, else a language number.</summary>
    public static readonly IntSetting Language = new("language", 0, 0, 42);
}
