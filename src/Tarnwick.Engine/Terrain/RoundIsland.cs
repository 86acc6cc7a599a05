using Tarnwick.Engine.Noise;

namespace Tarnwick.Engine.Terrain;

/// <summary>
/// A small round island for scenery (the lobby's backdrop, the sky preview): rolling noise of two
/// sizes under a falloff that takes the ground down to the shore. Heights in 0..1, [z, x].
/// </summary>
/// <param name="Reach">The falloff at the centre; with <paramref name="Drop"/> it sets where the shore runs.</param>
/// <param name="Drop">How fast the ground falls with the distance from the centre (1 = the square's edge).</param>
/// <param name="Base">The height the hills stand on.</param>
/// <param name="Broad">Frequency of the broad hills per sample.</param>
/// <param name="BroadWeight">Their share of the height.</param>
/// <param name="OffsetX">Where in the noise the broad hills are read (so islands differ).</param>
/// <param name="OffsetZ">Likewise along z.</param>
/// <param name="Fine">Frequency of the small bumps per sample.</param>
/// <param name="FineWeight">Their share of the height.</param>
public readonly record struct RoundIsland(float Reach, float Drop, float Base, float Broad, float BroadWeight,
    float OffsetX, float OffsetZ, float Fine, float FineWeight)
{
    public float[,] Heights(int samples)
    {
        var h = new float[samples, samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                float u = x / (float)(samples - 1) * 2 - 1, v = z / (float)(samples - 1) * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float falloff = Math.Clamp(Reach - r * Drop, 0f, 1f);
                float hills = Perlin.Noise(x * Broad + OffsetX, z * Broad + OffsetZ) * BroadWeight + Perlin.Noise(x * Fine, z * Fine) * FineWeight;
                h[z, x] = falloff * falloff * (Base + hills);
            }
        }
        return h;
    }
}
