/*
 * Paints a tuft into two arrays indexed [row, column], coverage and colour, then turns them into a
 * picture whose alpha is the coverage. Tuft draws the blades first, then the stalks with their
 * seed heads, taking its numbers from one seeded generator, so the order of the draws shapes the
 * result. Stroke fills both arrays for a blade or stalk, and the mean colour is taken once all are
 * painted.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.TerrainLayers;

/// <summary>
/// A tuft of grass blades on a clear background, feet on the bottom row (row 0), for camera-facing
/// quads. Clear pixels carry the tuft's mean colour, so filtering does not draw dark fringes.
/// </summary>
internal static class Blades
{
    private const int Size = 128;

    /// <summary>
    /// Needs at least one blade or stalk, since the mean colour divides by the number of solid
    /// pixels.
    /// </summary>
    public static Picture Tuft(int seed, int blades, int stalks)
    {
        var random = new GameRandom(seed);
        var cover = new float[Size, Size];
        var color = new Color[Size, Size];
        for (int b = 0; b < blades; b++)
        {
            float foot = random.FloatInclusive(0.22f, 0.78f) * Size;
            float height = random.FloatInclusive(0.55f, 0.97f) * Size;
            // Feet off the middle lean further outwards, so the tuft fans: a foot at 96 adds (96 -
            // 64) * 0.6 = 19.2 pixels.
            float lean = random.FloatInclusive(-0.3f, 0.3f) * Size + (foot - Size / 2f) * 0.6f;
            float width = random.FloatInclusive(5f, 9f);
            var baseColor = new Color(0.16f, random.FloatInclusive(0.28f, 0.36f), 0.09f);
            var tipColor = new Color(random.FloatInclusive(0.5f, 0.62f), random.FloatInclusive(0.7f, 0.8f), 0.3f);
            Stroke(cover, color, foot, height, lean, width, 0.75f, baseColor, tipColor);
        }
        for (int s = 0; s < stalks; s++)
        {
            float foot = random.FloatInclusive(0.35f, 0.65f) * Size;
            float height = random.FloatInclusive(0.85f, 0.98f) * Size;
            float lean = random.FloatInclusive(-0.15f, 0.15f) * Size;
            var straw = new Color(0.62f, 0.6f, 0.34f);
            // Stroke bends with t squared, so a stalk cut to 0.8 of its height needs 0.8 * 0.8 =
            // 0.64 of the lean to stay on the full-length curve.
            Stroke(cover, color, foot, height * 0.8f, lean * 0.64f, 3.4f, 0.1f, new Color(0.3f, 0.36f, 0.16f), straw);
            // A seed head: an upright oval at the top of the stalk.
            var head = (X: foot + lean * 0.64f, Y: height * 0.8f);
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // The centre is 9 above the stalk's tip and the half-height 11, so the oval
                    // overlaps the tip by 2 pixels.
                    float dx = (x + 0.5f - head.X) / 3.2f, dy = (y + 0.5f - head.Y - 9f) / 11f;
                    float c = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f);
                    // Strictly greater, so pixels already fully covered keep their colour.
                    if (c > cover[y, x])
                    {
                        cover[y, x] = c;
                        color[y, x] = Color.Lerp(new Color(0.55f, 0.5f, 0.28f), new Color(0.78f, 0.72f, 0.45f), (y - head.Y) / 20f);
                    }
                }
        }

        double r = 0, g = 0, bl = 0, n = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (cover[y, x] > 0.5f)
                {
                    r += color[y, x].R;
                    g += color[y, x].G;
                    bl += color[y, x].B;
                    n++;
                }
        var mean = new Color((float)(r / n), (float)(g / n), (float)(bl / n), 0f);
        var picture = new Picture(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                picture.SetPixel(x, y, cover[y, x] > 0 ? color[y, x] with { A = cover[y, x] } : mean);
        return picture;
    }

    // A blade from (foot, 0) bending over to (foot + lean, height), narrowing from `width` to a point
    // (a small taper keeps it wide until near the top); later blades cover earlier ones, and a
    // darker middle line runs along each.
    private static void Stroke(float[,] cover, Color[,] color, float foot, float height, float lean, float width, float taper, Color baseColor, Color tipColor)
    {
        int top = Math.Min(Size - 1, (int)MathF.Ceiling(height));
        for (int y = 0; y <= top; y++)
        {
            float t = (y + 0.5f) / height;
            // Past the tip 1 - t is negative and Pow would give NaN; a height of 70.4 stops at row
            // 70, where t = 70.5 / 70.4.
            if (t > 1f)
                break;
            float centre = foot + lean * t * t;
            float half = width * 0.5f * MathF.Pow(1f - t, taper);
            var shade = Color.Lerp(baseColor, tipColor, MathF.Pow(t, 0.8f));
            int x0 = Math.Max(0, (int)(centre - half - 2)), x1 = Math.Min(Size - 1, (int)(centre + half + 2));
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Abs(x + 0.5f - centre);
                float c = Math.Clamp(half - d + 0.5f, 0f, 1f);
                // Equal coverage repaints, which puts later blades in front, but a soft edge of
                // 0.5 over a solid 1 is skipped, not blended.
                if (c <= 0f || c < cover[y, x] * 0.99f)
                    continue;
                float rib = half > 1.2f ? Math.Clamp(1f - d / (half * 0.35f), 0f, 1f) : 0f;
                float side = centre > x + 0.5f ? 0.9f : 1.05f;
                var shaded = Color.Lerp(shade, shade with { R = shade.R * 0.8f, G = shade.G * 0.85f }, rib * 0.6f);
                color[y, x] = new Color(Math.Min(1f, shaded.R * side), Math.Min(1f, shaded.G * side), Math.Min(1f, shaded.B * side));
                // The 0.99 tolerance lets slightly lower coverage through, so the maximum keeps
                // alpha from dropping.
                cover[y, x] = Math.Max(cover[y, x], c);
            }
        }
    }
}
