using Raylib_cs;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop;

/// <summary>Reads the frame being drawn.</summary>
internal sealed unsafe class ScreenReader : IScreenReader
{
    /// <summary>Saves the current frame as PNG; raylib's own screenshot call ignores directories.</summary>
    public static void SaveScreen(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full))
            Console.Error.WriteLine($"tarnwick: could not write {full}");
        Raylib.UnloadImage(image);
    }

    public void ReadPixels(int x, int y, int width, int height, Picture target, int destX, int destY)
    {
        // The screen read does not flush shapes still waiting in raylib's batch.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)image.Data;
            int sw = image.Width, sh = image.Height;
            var dst = target.Pixels;
            for (int j = 0; j < height; j++)
            {
                int sy = y + j, ty = destY + j;
                if ((uint)sy >= (uint)sh || (uint)ty >= (uint)target.Height)
                    continue;
                // The image's first row is the top of the screen; pictures keep the bottom row first.
                int srcRow = (sh - 1 - sy) * sw;
                for (int i = 0; i < width; i++)
                {
                    int sx = x + i, tx = destX + i;
                    if ((uint)sx >= (uint)sw || (uint)tx >= (uint)target.Width)
                        continue;
                    int s = (srcRow + sx) * 4, d = (ty * target.Width + tx) * 4;
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    dst[d + 3] = 255;
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
