using Tarnwick.Engine;

namespace Tarnwick.Game.Controls;

/// <summary>
/// The player's choice of how fast dragging turns the view, whether up and down are swapped and whether
/// the mouse is held for looking, kept in the preferences. A missing entry is the plain feel: speed 1,
/// not inverted, a click holds the mouse.
/// </summary>
public static class LookSettings
{
    /// <summary>Turning speed in hundredths (100 is the plain speed).</summary>
    public const string SensitivityKey = "LOOK_SENS";

    /// <summary>1 swaps up and down; missing or 0 leaves them.</summary>
    public const string InvertKey = "LOOK_INVERT";

    /// <summary>0 makes the mouse drag the view as a finger does; missing or 1 lets a click hold the pointer for looking.</summary>
    public const string MouseCaptureKey = "LOOK_MOUSE_HOLD";

    public const int MinPercent = 25;
    public const int MaxPercent = 300;

    public static int SensitivityPercent => Math.Clamp(Prefs.GetInt(SensitivityKey, 100), MinPercent, MaxPercent);

    public static float Sensitivity => SensitivityPercent / 100f;

    public static bool Inverted => Prefs.GetInt(InvertKey, 0) == 1;

    public static bool MouseCapture => Prefs.GetInt(MouseCaptureKey, 1) != 0;

    public static void SetMouseCapture(bool capture)
    {
        Prefs.SetInt(MouseCaptureKey, capture ? 1 : 0);
        Prefs.Save();
    }

    public static void SetSensitivityPercent(int percent)
    {
        Prefs.SetInt(SensitivityKey, Math.Clamp(percent, MinPercent, MaxPercent));
        Prefs.Save();
    }

    public static void SetInverted(bool inverted)
    {
        Prefs.SetInt(InvertKey, inverted ? 1 : 0);
        Prefs.Save();
    }
}
