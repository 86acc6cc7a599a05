namespace Tarnwick.Engine;

/// <summary>
/// What the game knows of the device it is shown on: whether it is worked by touch or by a mouse, the
/// sizes its screen offers and how often the screen refreshes. The window fills it in; a headless
/// game keeps the defaults of a touch screen with no other size to offer.
/// </summary>
public sealed class DisplayInfo
{
    /// <summary>Fingers on the screen (a phone) rather than a mouse pointer (a desktop).</summary>
    public bool TouchScreen { get; set; } = true;

    /// <summary>The sizes the screen can show, smallest first; empty when there is no choice.</summary>
    public IReadOnlyList<Vector2Int> Resolutions { get; set; } = [];

    /// <summary>Frames a second the screen shows.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>The frame rate to run at when the player never chose one (a window lets v-sync pace it).</summary>
    public int? DefaultFrameRate { get; set; }

    /// <summary>The running engine's display, or null outside an engine.</summary>
    public static DisplayInfo? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<DisplayInfo>() : null;
}
