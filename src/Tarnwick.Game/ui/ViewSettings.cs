using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>
/// Applies the view's settings every frame, so a change in the panel shows at once: the interface's
/// size on every canvas, the 3D picture's brightness and, on the island, the camera's field of view.
/// </summary>
public sealed class ViewSettings : Component
{
    /// <summary>On the island the main camera takes the field of view; the lobby's camera keeps its own.</summary>
    public bool FieldOfView;

    protected override void OnFrame()
    {
        var engine = gameObject.Engine;
        if (engine.TryService<InterfaceSystem>() is { } ui)
            ui.InterfaceScale = Prefs.Get(Settings.UiScale) / 100f;
        engine.Render.Brightness = Prefs.Get(Settings.Brightness) / 100f;
        if (FieldOfView && engine.Render.MainCamera is { } camera)
            camera.fieldOfView = Prefs.Get(Settings.Fov);
    }
}

/// <summary>The interface sizes the panel offers, and which of them the window holds.</summary>
public static class InterfaceSize
{
    public static readonly int[] Steps = [75, 100, 125, 150];

    /// <summary>The largest size, in pixels a unit, at which the screens laid out for 1280 × 720 still fit the window.</summary>
    public static float Largest(Vector2 screen) => MathF.Min(screen.X / 1280f, screen.Y / 720f);

    /// <summary>
    /// Whether a size fits the window now. 100 % is always offered: where the window is smaller than
    /// 1280 × 720 it is as large as the window holds, as before there was a choice.
    /// </summary>
    public static bool Fits(int percent) =>
        percent == Settings.UiScale.Default || percent / 100f <= Largest(InterfaceSystem.Current?.ScreenSize ?? new Vector2(1280, 720)) + 1e-3f;

    public static int InForce => Prefs.Get(Settings.UiScale);
}
