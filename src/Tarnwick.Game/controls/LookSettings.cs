using Tarnwick.Engine;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Controls;

/// <summary>
/// The player's choice of how fast dragging turns the view, whether up and down are swapped and whether
/// the mouse is held for looking, kept in the preferences. A missing entry is the plain feel: speed 1,
/// not inverted, a click holds the mouse.
/// </summary>
public static class LookSettings
{
    public static int SensitivityPercent => Prefs.Get(Settings.LookSpeed);

    public static float Sensitivity => SensitivityPercent / 100f;

    public static bool Inverted => Prefs.Get(Settings.LookInvert);

    public static bool MouseCapture => Prefs.Get(Settings.MouseHold);
}
