using System.Numerics;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Noise;

namespace Tarnwick.Engine.Terrain;

/// <summary>
/// Bakes a terrain's paint into one colour picture for distant ground: per pixel the paint weights
/// (bilinear between weight samples) mix the layers' mean colours, a broad noise keeps wide areas of
/// one layer from looking flat, and the surface normal adds a little sun. Pixel (0, 0) lies at the
/// terrain's corner, x along x and rows along z, like <see cref="Rendering.TerrainRenderer.colorMap"/>.
/// </summary>
public static class TerrainColorMap
{
    /// <summary>The sun the light is baked for: from above, a little from the side (pointing from the sun to the ground).</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    /// <summary>How much the slope towards or away from the sun brightens or darkens, 0 for none.</summary>
    public const float LightStrength = 0.4f;

    /// <summary>The layers' mean colours, once for every chunk that shares them.</summary>
    public static Color[] LayerColors(IReadOnlyList<TerrainLayer> layers)
    {
        var colors = new Color[layers.Count];
        for (int k = 0; k < colors.Length; k++)
            colors[k] = layers[k].MeanColor();
        return colors;
    }

    /// <summary>Bakes with the terrain's own layers.</summary>
    public static Picture Bake(TerrainData data, int size = 1024) =>
        Bake(data, LayerColors(data.Layers), DefaultLightDirection, Vector2.Zero, size);

    /// <summary>
    /// Bakes a <paramref name="size"/>² picture; rows run on worker threads. <paramref name="noiseOrigin"/>
    /// is the terrain's corner in world x/z, so neighbouring terrains' broad variation joins up.
    /// </summary>
    public static Picture Bake(TerrainData data, IReadOnlyList<Color> layerColors, Vector3 lightDirection, Vector2 noiseOrigin, int size = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var weights = data.GetAlphamaps();
        int layers = Math.Min(weights.GetLength(2), layerColors.Count);
        var colors = new Vector3[layers];
        for (int k = 0; k < layers; k++)
            colors[k] = new Vector3(layerColors[k].R, layerColors[k].G, layerColors[k].B);
        var toSun = -Vector3.Normalize(lightDirection);
        float flat = toSun.Y;
        int a = weights.GetLength(0);
        var worldSize = data.Size;
        var picture = new Picture(size, size);
        var pixels = picture.Pixels;
        Parallel.For(0, size, py =>
        {
            Span<float> w = stackalloc float[layers];
            float nz = py / (float)(size - 1);
            float fz = nz * (a - 1);
            int z0 = Math.Min((int)fz, a - 2);
            float tz = fz - z0;
            float wz = noiseOrigin.Y + nz * worldSize.Z;
            int row = py * size * 4;
            for (int px = 0; px < size; px++)
            {
                float nx = px / (float)(size - 1);
                float fx = nx * (a - 1);
                int x0 = Math.Min((int)fx, a - 2);
                float tx = fx - x0;
                float sum = 0;
                for (int k = 0; k < layers; k++)
                {
                    float top = weights[z0, x0, k] + (weights[z0, x0 + 1, k] - weights[z0, x0, k]) * tx;
                    float bottom = weights[z0 + 1, x0, k] + (weights[z0 + 1, x0 + 1, k] - weights[z0 + 1, x0, k]) * tx;
                    w[k] = top + (bottom - top) * tz;
                    sum += w[k];
                }
                var c = Vector3.Zero;
                if (sum > 1e-6f)
                {
                    for (int k = 0; k < layers; k++)
                        c += colors[k] * w[k];
                    c /= sum;
                }

                float wx = noiseOrigin.X + nx * worldSize.X;
                float broad = (Perlin.Noise(wx * 0.011f, wz * 0.011f) - 0.5f) * 0.16f + (Perlin.Noise(wx * 0.047f + 17.3f, wz * 0.047f + 5.1f) - 0.5f) * 0.1f;
                var n = data.GetInterpolatedNormal(nx, nz);
                float light = 1f + broad + LightStrength * (Vector3.Dot(n, toSun) - flat);
                c *= Math.Max(light, 0f);

                int i = row + px * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = 255;
            }
        });
        return picture;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
