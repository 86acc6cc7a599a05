using Tarnwick.Engine.Imaging;

namespace Tarnwick.Tools.PackageFiles;

/// <summary>The icon picture at the smaller sizes each system's icon files want.</summary>
internal static class IconSizes
{
    /// <summary>
    /// Shrinks a square picture to <paramref name="size"/> pixels a side. Every source pixel counts by
    /// how much of it a target pixel covers, and colours are weighed by their alpha, so the transparent
    /// corners do not darken the tile's rim.
    /// </summary>
    public static Picture Shrink(Picture source, int size)
    {
        if (source.Width != source.Height)
            throw new ArgumentException($"the icon must be square, not {source.Width} × {source.Height}");
        if (size <= 0 || size > source.Width)
            throw new ArgumentOutOfRangeException(nameof(size), $"{size} is not between 1 and {source.Width}");
        int n = source.Width;
        var premultiplied = new float[n * n * 4];
        for (int i = 0; i < n * n; i++)
        {
            float a = source.Pixels[i * 4 + 3] / 255f;
            for (int c = 0; c < 3; c++)
                premultiplied[i * 4 + c] = source.Pixels[i * 4 + c] / 255f * a;
            premultiplied[i * 4 + 3] = a;
        }
        var rows = Shrink(premultiplied, n, n, size, horizontal: true);
        var both = Shrink(rows, size, n, size, horizontal: false);
        var result = new Picture(size, size);
        for (int i = 0; i < size * size; i++)
        {
            float a = both[i * 4 + 3];
            for (int c = 0; c < 3; c++)
                result.Pixels[i * 4 + c] = ToByte(a > 0 ? both[i * 4 + c] / a : 0);
            result.Pixels[i * 4 + 3] = ToByte(a);
        }
        return result;
    }

    /// <summary>Area-weighted shrink along one axis of a w × h float RGBA buffer to <paramref name="to"/> samples.</summary>
    private static float[] Shrink(float[] src, int w, int h, int to, bool horizontal)
    {
        int from = horizontal ? w : h;
        int outW = horizontal ? to : w, outH = horizontal ? h : to;
        var dst = new float[outW * outH * 4];
        double scale = (double)from / to;
        for (int o = 0; o < to; o++)
        {
            double start = o * scale, end = start + scale;
            for (int s = (int)start; s < Math.Min(from, (int)Math.Ceiling(end)); s++)
            {
                float weight = (float)((Math.Min(end, s + 1) - Math.Max(start, s)) / scale);
                int lines = horizontal ? h : w;
                for (int l = 0; l < lines; l++)
                {
                    int si = horizontal ? (l * w + s) * 4 : (s * w + l) * 4;
                    int di = horizontal ? (l * outW + o) * 4 : (o * outW + l) * 4;
                    for (int c = 0; c < 4; c++)
                        dst[di + c] += src[si + c] * weight;
                }
            }
        }
        return dst;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
