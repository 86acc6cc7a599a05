using System.Diagnostics;
using Tarnwick.Engine;

namespace Tarnwick.Game.UI;

/// <summary>
/// Opens the data folder in the system's file manager. The folder is handed over as one argument of an
/// argument list, never inside a command line that a shell would read, so no name (spaces, quotes, ";")
/// can run anything.
/// </summary>
public static class DataFolderOpener
{
    /// <summary>The program that shows a folder here, and its arguments.</summary>
    public static ProcessStartInfo Command(string folder)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(Path.GetFullPath(folder));
        return start;
    }

    /// <summary>Opens <paramref name="folder"/> (made when missing); false, with a log line, when no file manager could be started.</summary>
    public static bool Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var process = Process.Start(Command(folder));
            Log.Info($"settings: opened {folder} in the file manager");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"settings: could not open {folder} ({e.Message})");
            return false;
        }
    }
}
