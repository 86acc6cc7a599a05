using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop;

/// <summary>Reads the frame being drawn.</summary>
internal sealed unsafe class ScreenReader : IScreenReader
{
    /// <summary>Saves the current frame as PNG; raylib's own screenshot call ignores directories.</summary>
    public static bool SaveScreen(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(file);
        bool saved;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            saved = Raylib.ExportImage(image, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        if (!saved)
            RunOutput.Error($"tarnwick: could not write {full}");
        Raylib.UnloadImage(image);
        return saved;
    }

    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    // The GL library's own screen read takes a rectangle; raylib's reads the whole screen and then
    // turns it upside down in a second copy: 16 MB at 1080p for a thumbnail of 0.7 MB, at the moment
    // the island saves on closing, when the process is at its largest.
    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> GlReadPixels = FindGlReadPixels();

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> FindGlReadPixels() =>
        GlExport("glReadPixels") is { } read ? (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read : null;

    /// <summary>A function of the system's GL library by name, or null where it cannot be found.</summary>
    internal static IntPtr? GlExport(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f) ? f : null;
    }

    public void ReadPixels(int x, int y, int width, int height, Picture target, int destX, int destY)
    {
        // The screen read does not flush shapes still waiting in raylib's batch.
        Rlgl.DrawRenderBatchActive();
        if (GlReadPixels != null)
        {
            ReadRectangle(x, y, width, height, target, destX, destY);
            return;
        }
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

    private static void ReadRectangle(int x, int y, int width, int height, Picture target, int destX, int destY)
    {
        int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        // Only what lies on the screen and in the target is read; the rest of the target is left alone.
        int x0 = Math.Max(Math.Max(x, 0), x - destX), y0 = Math.Max(Math.Max(y, 0), y - destY);
        int x1 = Math.Min(Math.Min(x + width, sw), x - destX + target.Width), y1 = Math.Min(Math.Min(y + height, sh), y - destY + target.Height);
        if (x1 <= x0 || y1 <= y0)
            return;
        int w = x1 - x0, h = y1 - y0;
        var rows = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
        try
        {
            // Rows come bottom first, as pictures keep them.
            GlReadPixels(x0, y0, w, h, GlRgba, GlUnsignedByte, rows);
            var dst = target.Pixels;
            for (int j = 0; j < h; j++)
            {
                int d = ((destY + y0 - y + j) * target.Width + destX + x0 - x) * 4;
                new ReadOnlySpan<byte>(rows + j * w * 4, w * 4).CopyTo(dst.AsSpan(d, w * 4));
                for (int i = 0; i < w; i++)
                    dst[d + i * 4 + 3] = 255;
            }
        }
        finally
        {
            NativeMemory.Free(rows);
        }
    }
}
