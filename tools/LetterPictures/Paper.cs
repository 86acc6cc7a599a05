using Tarnwick.Engine.Noise;

namespace Tarnwick.Tools.LetterPictures;

/// <summary>
/// An old sheet of paper, folded in three and carried a long time: warm mottled colour, faint
/// fibres, darkened and ragged edges, a couple of stains and the two creases. Colours are linear
/// 0..1 RGB with an alpha for the ragged outline; row 0 is the top.
/// </summary>
internal sealed class Paper
{
    public readonly int Width, Height;
    public readonly float[] R, G, B, A;

    /// <summary>Grain in 0..1 per pixel, which the ink reads so strokes catch on the paper.</summary>
    public readonly float[] Grain;

    public Paper(int width, int height, int seed)
    {
        Width = width;
        Height = height;
        int n = width * height;
        R = new float[n];
        G = new float[n];
        B = new float[n];
        A = new float[n];
        Grain = new float[n];
        var random = new Random(seed);
        float ox = random.Next(1000), oy = random.Next(1000);
        var stains = new (float X, float Y, float Radius, float Strength)[]
        {
            (width * (0.72f + 0.1f * random.NextSingle()), height * (0.8f + 0.05f * random.NextSingle()), 70 + 20 * random.NextSingle(), 0.55f),
            (width * (0.15f + 0.1f * random.NextSingle()), height * (0.12f + 0.05f * random.NextSingle()), 40 + 10 * random.NextSingle(), 0.35f),
        };
        float[] folds = [height / 3f, height * 2f / 3f];
        const float margin = 16f;

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                float u = x + ox, v = y + oy;

                // Ragged outline: the distance inside the sheet, pushed in and out by noise along the border.
                float inside = MathF.Min(MathF.Min(x, width - 1 - x), MathF.Min(y, height - 1 - y)) - margin;
                float ragged = inside - 7f * Fbm(u / 45f, v / 45f, 3) - 2.2f * S(u / 3.1f, v / 3.1f);
                A[i] = Math.Clamp(ragged * 0.8f + 0.5f, 0f, 1f);

                // Base colour with broad blotches, smaller mottling and fibres running across the sheet.
                float broad = Fbm(u / 190f, v / 190f, 4);
                float mottle = Fbm(u / 38f, v / 38f, 3);
                float fibre = S(u / 1.6f, v / 22f) * 0.5f + S(u / 0.9f, v / 9f) * 0.3f;
                float grain = 0.5f + 0.5f * S(u / 1.3f, v / 1.3f);
                Grain[i] = grain;
                float tone = 0.5f + 0.55f * broad + 0.22f * mottle;
                float r = Lerp(0.86f, 0.95f, tone), g = Lerp(0.76f, 0.885f, tone), b = Lerp(0.56f, 0.72f, tone);
                float shade = 1f + 0.025f * fibre - 0.03f * (1 - grain);

                // Age creeps in from the edges, unevenly.
                float edge = Math.Clamp(1f - (ragged + 6f * Fbm(u / 70f, v / 70f, 3)) / 55f, 0f, 1f);
                edge = edge * edge;
                r = Lerp(r, 0.64f, edge * 0.75f);
                g = Lerp(g, 0.46f, edge * 0.75f);
                b = Lerp(b, 0.25f, edge * 0.75f);
                float rim = Math.Clamp(1f - ragged / 2.5f, 0f, 1f);
                r = Lerp(r, 0.42f, rim * 0.8f);
                g = Lerp(g, 0.28f, rim * 0.8f);
                b = Lerp(b, 0.15f, rim * 0.8f);

                // Stains: a dried ring where a cup or a drop sat, darker at its rim, broken by the noise.
                foreach (var s in stains)
                {
                    float d = MathF.Sqrt((x - s.X) * (x - s.X) + (y - s.Y) * (y - s.Y));
                    float wobble = 4f * S(u / 17f, v / 17f);
                    float ring = MathF.Exp(-MathF.Pow((d + wobble - s.Radius) / 2.4f, 2));
                    float fill = d + wobble < s.Radius ? 0.25f : 0f;
                    float gap = Math.Clamp(0.6f + S(u / 30f, v / 30f) * 1.4f, 0f, 1f);
                    float stain = (ring + fill) * gap * s.Strength;
                    r *= 1f - 0.12f * stain;
                    g *= 1f - 0.17f * stain;
                    b *= 1f - 0.28f * stain;
                }

                // Creases: each third of the sheet leans a little to the light, with a dark fold line.
                foreach (float f in folds)
                {
                    float d = y - f + 1.5f * S(u / 60f, 0.5f);
                    float line = MathF.Exp(-d * d / 1.2f);
                    float lit = MathF.Exp(-MathF.Pow((d - 2.5f) / 1.5f, 2));
                    shade *= 1f - 0.16f * line + 0.05f * lit;
                }
                float panel = (y % (height / 3f)) / (height / 3f);
                shade *= 1.02f - 0.045f * panel;

                R[i] = r * shade;
                G[i] = g * shade;
                B[i] = b * shade;
            }
        }
    }

    /// <summary>Noise centred on zero, about −1..1.</summary>
    public static float S(float x, float y) => (Perlin.Noise(x, y) - 0.5f) * 2f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * S(x, y);
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum;
    }
}
