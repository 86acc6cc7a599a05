namespace Tarnwick.Game.World;

/// <summary>How loud each of the island's four background loops is, each 0..1 of its own full level.</summary>
public readonly record struct AmbienceLevels(float Waves, float Wind, float Birds, float Insects);

/// <summary>
/// The rules of the island's background: the sea is heard near the shore and fades as one climbs,
/// the wind grows with height, birds sing by day (most at dawn, least on the bare heights and out
/// at the water's edge) and insects take over at night in the grass of the lowlands.
/// </summary>
public static class AmbienceMix
{
    /// <summary>Farther inland than this (world units) the surf is no longer heard.</summary>
    public const float ShoreReach = 350f;

    /// <param name="hour">Time of day in hours, 0 to 24 (wrapped when outside).</param>
    /// <param name="heightAboveSea">The listener's height above the sea surface.</param>
    /// <param name="shoreDistance">Distance across the ground to the nearest sea, 0 at or over the water.</param>
    public static AmbienceLevels At(float hour, float heightAboveSea, float shoreDistance)
    {
        float h = (hour % 24f + 24f) % 24f;
        float a = MathF.Max(0f, heightAboveSea);
        float d = MathF.Max(0f, shoreDistance);

        float daylight = Smooth(5f, 7f, h) * (1f - Smooth(18.5f, 20.5f, h));
        float night = 1f - daylight;
        float dawnChorus = Bump(h, 6.5f, 1.2f);
        float dusk = Bump(h, 21f, 1.5f);
        float nearSea = 1f - Smooth(0f, ShoreReach, d);

        float waves = nearSea * (1f - 0.85f * Smooth(10f, 160f, a));
        float wind = MathF.Min(1f, 0.2f + 0.8f * Smooth(15f, 220f, a) + 0.15f * nearSea);
        float birds = MathF.Min(1f, daylight * (0.75f + 0.35f * dawnChorus))
                      * (0.3f + 0.7f * Smooth(20f, 160f, d))
                      * (1f - 0.85f * Smooth(100f, 220f, a));
        float insects = night * (0.8f + 0.2f * dusk)
                        * Smooth(8f, 60f, d)
                        * (1f - 0.9f * Smooth(90f, 180f, a));
        return new AmbienceLevels(waves, wind, birds, insects);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 at <paramref name="centre"/>, falling smoothly to 0 at <paramref name="width"/> either side.</summary>
    private static float Bump(float x, float centre, float width)
    {
        float t = Math.Clamp(1f - MathF.Abs(x - centre) / width, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
