using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Sky;

/// <summary>
/// The one small picture the sky is drawn with: red holds soft, tiling noise for clouds and the moon's
/// spots; green and blue hold the slopes of a finer tiling noise (0.5 is flat) for ripples on the sea.
/// Every octave repeats across the picture, so it tiles without a seam.
/// </summary>
public static class SkyNoise
{
    public static Picture Build(int size = 256, int seed = 17)
    {
        var clouds = Fbm(size, seed, firstPeriod: 4, octaves: 5);
        var ripples = Fbm(size, seed + 101, firstPeriod: 8, octaves: 3);
        Stretch(clouds);
        var picture = new Picture(size, size);
        var px = picture.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Slopes per picture width, from neighbours across the wrap.
                float sx = (ripples[y * size + (x + 1) % size] - ripples[y * size + (x + size - 1) % size]) * size / 2f;
                float sy = (ripples[(y + 1) % size * size + x] - ripples[(y + size - 1) % size * size + x]) * size / 2f;
                int i = (y * size + x) * 4;
                px[i] = ToByte(clouds[y * size + x]);
                px[i + 1] = ToByte(0.5f + sx * 0.02f);
                px[i + 2] = ToByte(0.5f + sy * 0.02f);
                px[i + 3] = 255;
            }
        }
        picture.Apply();
        return picture;
    }

    /// <summary>Octaves of value noise on lattices that divide the picture evenly.</summary>
    private static float[] Fbm(int size, int seed, int firstPeriod, int octaves)
    {
        var sum = new float[size * size];
        float amplitude = 1f;
        int period = firstPeriod;
        for (int o = 0; o < octaves && period <= size; o++)
        {
            var lattice = new float[period * period];
            var random = new GameRandom(seed + o * 7919);
            for (int i = 0; i < lattice.Length; i++)
                lattice[i] = random.Value01();
            float cell = size / (float)period;
            for (int y = 0; y < size; y++)
            {
                float fy = y / cell;
                int y0 = (int)fy;
                float ty = Smooth(fy - y0);
                int ya = y0 % period, yb = (y0 + 1) % period;
                for (int x = 0; x < size; x++)
                {
                    float fx = x / cell;
                    int x0 = (int)fx;
                    float tx = Smooth(fx - x0);
                    int xa = x0 % period, xb = (x0 + 1) % period;
                    float top = lattice[ya * period + xa] + (lattice[ya * period + xb] - lattice[ya * period + xa]) * tx;
                    float bottom = lattice[yb * period + xa] + (lattice[yb * period + xb] - lattice[yb * period + xa]) * tx;
                    sum[y * size + x] += amplitude * (top + (bottom - top) * ty);
                }
            }
            amplitude *= 0.5f;
            period *= 2;
        }
        return sum;
    }

    private static void Stretch(float[] values)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float v in values)
        {
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        float span = MathF.Max(hi - lo, 1e-6f);
        for (int i = 0; i < values.Length; i++)
            values[i] = (values[i] - lo) / span;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
