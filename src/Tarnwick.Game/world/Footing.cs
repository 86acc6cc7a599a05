namespace Tarnwick.Game.World;

/// <summary>What the feet are on, as far as the sound of a step goes.</summary>
public enum Ground
{
    Grass,
    Sand,
    Rock,
    Shallows,
}

/// <summary>
/// Which ground a step is heard on: the shallows wherever the feet stand in the sea, else whichever of
/// the island's paint wins under them (the painting's own weights, so a step sounds like what is seen):
/// the lowland and middle grass, the sandy shore, or the steep and the high ground as rock.
/// </summary>
public static class Footing
{
    /// <summary>Feet this far under the sea's surface are in the water.</summary>
    public const float WetDepth = 0.05f;

    /// <param name="feetHeight">World height of the feet (the ground under them when standing).</param>
    /// <param name="slopeDegrees">The ground's slope under the feet.</param>
    /// <param name="seaLevel">World height of the sea's surface.</param>
    public static Ground Of(float feetHeight, float slopeDegrees, float seaLevel)
    {
        if (seaLevel - feetHeight > WetDepth)
            return Ground.Shallows;
        Span<float> w = stackalloc float[TerrainPainter.Layers];
        TerrainPainter.SampleWeights(feetHeight, Math.Clamp(slopeDegrees * 0.03f, 0f, 1f), w);
        float grass = w[0] + w[3], rock = w[1] + w[4], sand = w[2];
        if (sand >= grass && sand >= rock)
            return Ground.Sand;
        return rock > grass ? Ground.Rock : Ground.Grass;
    }

    /// <summary>The angle in degrees between a ground normal and straight up.</summary>
    public static float SlopeDegrees(System.Numerics.Vector3 normal)
    {
        float length = normal.Length();
        return length < 1e-6f ? 0f : MathF.Acos(Math.Clamp(normal.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }
}
