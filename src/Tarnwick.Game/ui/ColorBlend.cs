using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>
/// The blend the bars, level labels and slider fills share: RGB from start to end, alpha 1. Their ends
/// are red–green pairs, so the colour-blind preset's stand-ins are blended instead (<see cref="Palette"/>).
/// </summary>
public static class ColorBlend
{
    public static Color At(Color start, Color end, float t)
    {
        start = Palette.Pair(start);
        end = Palette.Pair(end);
        return new(start.R + (end.R - start.R) * t, start.G + (end.G - start.G) * t, start.B + (end.B - start.B) * t, 1f);
    }
}
