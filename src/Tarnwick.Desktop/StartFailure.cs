using System.Runtime.InteropServices;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// Tells a player on Windows why the game did not start. The Windows program has no console, so what
/// it writes on standard error is seen nowhere: a message box says it and where the log is.
/// </summary>
internal static partial class StartFailure
{
    /// <summary>The log the game keeps in its data folder.</summary>
    public static string LogPath => Path.Combine(DataDirectory.ProcessPath, "logs", "latest.log");

    /// <summary>Shows the box on Windows; elsewhere the terminal or the log has the message. Always false, for use in an exception filter.</summary>
    public static bool Show(string why)
    {
        if (!OperatingSystem.IsWindows())
            return false;
        try
        {
            const uint iconError = 0x10, setForeground = 0x10000;
            MessageBoxW(0, $"{why}\n\nMore is in the log:\n{LogPath}", "Tarnwick Island", iconError | setForeground);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No window station to show it on.
        }
        return false;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
