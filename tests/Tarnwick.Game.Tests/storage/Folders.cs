/*
 * Copies a folder for the tests by calling itself for each subfolder; a file that already exists
 * in the target makes it throw.
 */
namespace Tarnwick.Game.Tests.Storage;

public static class Folders
{
    /// <summary>Copies a folder and everything under it.</summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
