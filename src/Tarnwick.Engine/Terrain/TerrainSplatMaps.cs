using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Terrain;

/// <summary>
/// The paint weights packed for a five-layer ground shader on near ground, one pixel per weight
/// sample: <see cref="Weights"/> holds layers 0–3 in red, green, blue and alpha; <see cref="Extra"/>
/// holds layer 4 in red and the surface normal's x and z (mapped from −1..1 to 0..1) in green and
/// blue. Pixel (x, z) is the weight sample at normalised (x, z) ÷ (resolution − 1), so a shader
/// reading with terrain uv u samples at u × (r − 1) ÷ r + 0.5 ÷ r to hit the samples' centres.
/// </summary>
public sealed record TerrainSplatMaps(Picture Weights, Picture Extra)
{
    /// <summary>Packs the terrain's weights (layers beyond five are left out); rows run on worker threads.</summary>
    public static TerrainSplatMaps Build(TerrainData data)
    {
        var weights = data.GetAlphamaps();
        int a = weights.GetLength(0), layers = Math.Min(weights.GetLength(2), 5);
        var first = new Picture(a, a);
        var second = new Picture(a, a);
        byte[] p0 = first.Pixels, p1 = second.Pixels;
        Parallel.For(0, a, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (z) =>
        {
            float nz = z / (float)(a - 1);
            for (int x = 0; x < a; x++)
            {
                int i = (z * a + x) * 4;
                for (int k = 0; k < layers && k < 4; k++)
                    p0[i + k] = TerrainColorMap.ToByte(weights[z, x, k]);
                p1[i] = layers == 5 ? TerrainColorMap.ToByte(weights[z, x, 4]) : (byte)0;
                Vector3 n = data.GetInterpolatedNormal(x / (float)(a - 1), nz);
                p1[i + 1] = TerrainColorMap.ToByte(n.X * 0.5f + 0.5f);
                p1[i + 2] = TerrainColorMap.ToByte(n.Z * 0.5f + 0.5f);
                p1[i + 3] = 255;
            }
        });
        return new TerrainSplatMaps(first, second);
    }
}
