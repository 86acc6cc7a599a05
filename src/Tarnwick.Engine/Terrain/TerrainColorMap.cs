using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        int stride = weights.GetLength(2);
        var colors = new Vector3[layers];
        for (int k = 0; k < layers; k++)
            colors[k] = new Vector3(layerColors[k].R, layerColors[k].G, layerColors[k].B);
        var toSun = -Vector3.Normalize(lightDirection);
        float flat = toSun.Y;
        int a = weights.GetLength(0);
        var heights = data.Heights;
        int n = heights.GetLength(0);
        if (n < 3)
            throw new ArgumentException("a colour map needs at least 3 x 3 height samples", nameof(data));
        var worldSize = data.Size;
        // Slope per sample step to slope per world unit, for central differences (two steps wide).
        float gx = worldSize.Y * (n - 1) / worldSize.X * 0.5f, gz = worldSize.Y * (n - 1) / worldSize.Z * 0.5f;
        // The broad variation changes over tens of units: work it out on every other pixel and blend.
        int g = size / 2 + 1;
        var broad = new float[g * g];
        Parallel.For(0, g, gz => BroadRow(gz));
        var picture = new Picture(size, size);
        var pixels = picture.Pixels;
        Parallel.For(0, size, py => BakeRow(py));
        return picture;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void BroadRow(int gz)
        {
            float wz = noiseOrigin.Y + Math.Min(1f, 2f * gz / (size - 1)) * worldSize.Z;
            for (int gx = 0; gx < g; gx++)
            {
                float wx = noiseOrigin.X + Math.Min(1f, 2f * gx / (size - 1)) * worldSize.X;
                broad[gz * g + gx] = (Perlin.Noise(wx * 0.011f, wz * 0.011f) - 0.5f) * 0.16f
                    + (Perlin.Noise(wx * 0.047f + 17.3f, wz * 0.047f + 5.1f) - 0.5f) * 0.1f;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void BakeRow(int py)
        {
            ref float w0 = ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(weights));
            ref float h0 = ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(heights));
            float nz = py / (float)(size - 1);
            float fz = nz * (a - 1);
            int z0 = Math.Min((int)fz, a - 2);
            float tz = fz - z0;
            int bz = Math.Min(py >> 1, g - 2);
            float bt = (py - 2 * bz) * 0.5f;
            // The normal comes from the nearest height sample: at about one sample per pixel a blend would not show.
            int hz = Math.Clamp((int)(nz * (n - 1) + 0.5f), 1, n - 2);
            int row = py * size * 4;
            for (int px = 0; px < size; px++)
            {
                float nx = px / (float)(size - 1);
                float fx = nx * (a - 1);
                int x0 = Math.Min((int)fx, a - 2);
                float tx = fx - x0;
                int i00 = (z0 * a + x0) * stride, i10 = i00 + stride, i01 = i00 + a * stride, i11 = i01 + stride;
                float sum = 0;
                var c = Vector3.Zero;
                for (int k = 0; k < layers; k++)
                {
                    float top = Unsafe.Add(ref w0, i00 + k) + (Unsafe.Add(ref w0, i10 + k) - Unsafe.Add(ref w0, i00 + k)) * tx;
                    float bottom = Unsafe.Add(ref w0, i01 + k) + (Unsafe.Add(ref w0, i11 + k) - Unsafe.Add(ref w0, i01 + k)) * tx;
                    float w = top + (bottom - top) * tz;
                    c += colors[k] * w;
                    sum += w;
                }
                c = sum > 1e-6f ? c / sum : Vector3.Zero;

                int bx = Math.Min(px >> 1, g - 2), b = bz * g + bx;
                float bs = (px - 2 * bx) * 0.5f;
                float bTop = broad[b] + (broad[b + 1] - broad[b]) * bs;
                float bBottom = broad[b + g] + (broad[b + g + 1] - broad[b + g]) * bs;
                float variation = bTop + (bBottom - bTop) * bt;
                int hx = Math.Clamp((int)(nx * (n - 1) + 0.5f), 1, n - 2);
                ref float hs = ref Unsafe.Add(ref h0, hz * n + hx);
                var normal = Vector3.Normalize(new Vector3(
                    (Unsafe.Add(ref hs, -1) - Unsafe.Add(ref hs, 1)) * gx, 1f, (Unsafe.Add(ref hs, -n) - Unsafe.Add(ref hs, n)) * gz));
                float light = 1f + variation + LightStrength * (Vector3.Dot(normal, toSun) - flat);
                c *= Math.Max(light, 0f);

                int i = row + px * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = 255;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
