namespace Tarnwick.Tools.TerrainLayers;

/// <summary>
/// Gradient noise whose lattice wraps: with a period of p cells along an axis the noise repeats every
/// p units there. Sampled at (u × p, v × q) for u, v in 0..1 it tiles a picture. Values about 0..1.
/// </summary>
internal static class TileNoise
{
    private static readonly int[] Perm = Permutation(0x51A7C0DEu);

    public static double Noise(double x, double y, int periodX, int periodY)
    {
        int xi = (int)Math.Floor(x), yi = (int)Math.Floor(y);
        double fx = x - xi, fy = y - yi;
        int x0 = Wrap(xi, periodX), x1 = Wrap(xi + 1, periodX);
        int y0 = Wrap(yi, periodY), y1 = Wrap(yi + 1, periodY);
        double n00 = Dot(Hash(x0, y0), fx, fy);
        double n10 = Dot(Hash(x1, y0), fx - 1, fy);
        double n01 = Dot(Hash(x0, y1), fx, fy - 1);
        double n11 = Dot(Hash(x1, y1), fx - 1, fy - 1);
        double u = Fade(fx), v = Fade(fy);
        double a = n00 + u * (n10 - n00), b = n01 + u * (n11 - n01);
        return (a + v * (b - a)) * 0.7 + 0.5;
    }

    /// <summary>Octaves from <paramref name="cells"/> per picture upwards, each twice as fine and half as strong.</summary>
    public static double Fbm(double u, double v, int cells, int octaves, int seed = 0, double gain = 0.5)
    {
        double sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int c = cells << o;
            // The seed shifts each octave by whole cells, so it still tiles.
            int shift = seed * 37 + o * 101;
            sum += amp * Noise(u * c + shift, v * c + shift * 3, c, c);
            norm += amp;
            amp *= gain;
        }
        return sum / norm;
    }

    /// <summary>Sharp crests where the noise crosses its middle: cracks and creases.</summary>
    public static double Ridged(double u, double v, int cells, int octaves, int seed = 0)
    {
        double sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int c = cells << o;
            int shift = seed * 53 + o * 71;
            double n = 1 - Math.Abs(2 * Noise(u * c + shift, v * c - shift, c, c) - 1);
            sum += amp * n * n;
            norm += amp;
            amp *= 0.5;
        }
        return sum / norm;
    }

    /// <summary>A value per lattice cell, 0..1, for speckles and pebbles.</summary>
    public static double CellValue(int x, int y, int period) => (Perm[(Perm[Wrap(x, period) & 255] + Wrap(y, period)) & 255] + 0.5) / 256.0;

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static (double X, double Y) Hash(int x, int y)
    {
        int h = Perm[(Perm[x & 255] + y) & 255];
        double angle = h / 256.0 * Math.Tau;
        return (Math.Cos(angle), Math.Sin(angle));
    }

    private static double Dot((double X, double Y) g, double x, double y) => g.X * x + g.Y * y;

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static int[] Permutation(uint seed)
    {
        var p = new int[256];
        for (int i = 0; i < 256; i++)
            p[i] = i;
        uint s = seed;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
