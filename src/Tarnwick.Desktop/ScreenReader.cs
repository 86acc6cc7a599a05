using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>Reads the frame being drawn.</summary>
internal static class ScreenReader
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
}
