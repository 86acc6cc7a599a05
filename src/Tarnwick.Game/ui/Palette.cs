using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>
/// The colour-blind preset (<see cref="Settings.ColourBlind"/>): where the interface sets red against green (the
/// health bar running from green to red, level labels, slider fills, the ring on a zombie), the pair
/// moves to orange and blue, which stay apart for eyes that cannot tell red from green.
/// </summary>
public static class Palette
{
    /// <summary>What red becomes: an orange with a little red in it.</summary>
    public static readonly Color SafeRed = new(0.95f, 0.5f, 0.05f);

    /// <summary>What green becomes: a light blue.</summary>
    public static readonly Color SafeGreen = new(0.3f, 0.65f, 1f);

    public static bool ColourBlind => GameEngine.HasCurrent && Prefs.Get(Settings.ColourBlind);

    /// <summary>A colour of a red–green pair as shown: itself, or its safe stand-in under the preset.</summary>
    public static Color Pair(Color colour)
    {
        if (!ColourBlind)
            return colour;
        // Reddish (far more red than green) and greenish (the other way) move; everything else stays.
        if (colour.R > 0.6f && colour.G < 0.45f && colour.B < 0.45f)
            return new Color(SafeRed.R, SafeRed.G, SafeRed.B, colour.A);
        if (colour.G > 0.6f && colour.R < 0.45f && colour.B < 0.45f)
            return new Color(SafeGreen.R, SafeGreen.G, SafeGreen.B, colour.A);
        return colour;
    }
}
