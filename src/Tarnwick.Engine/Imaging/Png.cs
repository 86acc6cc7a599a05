/*
 * Converts between encoded image bytes and bottom-row-first pictures through the Stb libraries.
 * Both directions pass through the same row flip, which undoes itself when applied twice.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Tarnwick.Engine.Imaging;

/// <summary>PNG decoding and encoding without a window.</summary>
public static class Png
{
    /// <summary>Decodes PNG (or any format the decoder knows) bytes; null when they do not decode.</summary>
    public static Picture? TryDecode(byte[] bytes)
    {
        try
        {
            // Forces four channels even for grey or RGB sources, since the row flip and the
            // Picture constructor both count on 4 bytes per pixel.
            var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0)
                return null;
            return new Picture(img.Width, img.Height, FlipRows(img.Data, img.Width, img.Height));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing file gives null, but a failing read throws, as it happens outside the try in
    /// TryDecode.
    /// </summary>
    public static Picture? TryLoad(string path) =>
        File.Exists(path) ? TryDecode(File.ReadAllBytes(path)) : null;

    public static byte[] Encode(Picture picture)
    {
        var top = FlipRows(picture.Pixels, picture.Width, picture.Height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(top, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Fills a new array, so Encode leaves the picture's own pixels untouched. With height 3, row 0
    /// lands in row 2 and row 1 stays.
    /// </summary>
    private static byte[] FlipRows(byte[] src, int width, int height)
    {
        var dst = new byte[src.Length];
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(src, y * stride, dst, (height - 1 - y) * stride, stride);
        return dst;
    }
}
