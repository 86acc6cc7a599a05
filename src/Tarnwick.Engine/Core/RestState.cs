namespace Tarnwick.Engine;

/// <summary>
/// Whether the game may rest: nobody is looking (the window lost the focus or is minimised, which the
/// window reports) or nothing moves (the island paused under its menu, which the game reports). The
/// window then draws a few frames a second and the sound falls to the player's background volume.
/// </summary>
public sealed class RestState
{
    /// <summary>The window is unfocused or minimised.</summary>
    public bool Away { get; set; }

    /// <summary>The game stands still under a menu.</summary>
    public bool Paused { get; set; }

    public bool Resting => Away || Paused;

    public static RestState? Current => GameEngine.HasCurrent ? GameEngine.Current.TryService<RestState>() : null;
}
