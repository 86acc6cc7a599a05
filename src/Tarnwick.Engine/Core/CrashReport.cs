using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>The game closed unexpectedly on its last run: the report it left, told once at this start.</summary>
public sealed class LastCrash(string reportPath)
{
    public string ReportPath { get; } = reportPath;

    /// <summary>Whether the player has been shown it; the lobby shows it once.</summary>
    public bool Told { get; set; }
}

/// <summary>
/// What the game leaves when a fault nobody caught ends it: "logs/crash-YYYYMMDD-HHMMSS.txt" in the data
/// folder with the fault, the last lines of the log, the game's version, the system, the scene and the
/// settings, and a small mark that the next start reads (and removes) to say once that the last run
/// ended so. Written with nothing but the file system: the rest of the game may be what broke.
/// </summary>
public static class CrashReport
{
    public const string MarkName = "last-crash";
    public const int LogLines = 200;

    /// <summary>Writes the report and the mark; returns the report's path, or null when neither the data folder nor the temporary folder took it.</summary>
    public static string? Write(string dataDir, Exception fault, string version, string? scene, PreferenceStore? prefs, IReadOnlyList<LogEntry> recent)
    {
        string text = Describe(fault, version, scene, prefs, recent);
        string name = "crash-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
        foreach (string folder in new[] { LogFile.FolderOf(dataDir), Path.Combine(Path.GetTempPath(), "tarnwick-island") })
        {
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, name);
                DurableFile.Replace(path, path + ".tmp", s => s.Write(Encoding.UTF8.GetBytes(text)));
                try
                {
                    string mark = Path.Combine(LogFile.FolderOf(dataDir), MarkName);
                    DurableFile.Replace(mark, mark + ".tmp", s => s.Write(Encoding.UTF8.GetBytes(path)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The report is there; only the next start's word about it is lost.
                }
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Warning] crash: cannot write a report in {folder} ({e.Message})");
            }
        }
        return null;
    }

    private static string Describe(Exception fault, string version, string? scene, PreferenceStore? prefs, IReadOnlyList<LogEntry> recent)
    {
        var text = new StringBuilder();
        text.Append("Tarnwick Island closed after a fault nobody caught.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"time: {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}\n");
        text.Append(CultureInfo.InvariantCulture, $"version: {version}\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} processors\n");
        text.Append(CultureInfo.InvariantCulture, $"scene: {scene ?? "none"}\n");
        text.Append(CultureInfo.InvariantCulture, $"thread: {Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}\n\n");
        text.Append("fault:\n").Append(fault).Append("\n\n");
        text.Append("settings:\n");
        try
        {
            foreach (string key in prefs?.Keys.Order(StringComparer.Ordinal).ToList() ?? [])
                text.Append(CultureInfo.InvariantCulture, $"  {key} = {prefs!.Raw(key)?.ToJsonString()}\n");
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            // Changed while read, on another thread: what was read stands.
            text.Append("  (changing while read)\n");
        }
        var lines = recent.Skip(Math.Max(0, recent.Count - LogLines)).ToList();
        text.Append(CultureInfo.InvariantCulture, $"\nthe last {lines.Count} lines of the log:\n");
        foreach (var e in lines)
            text.Append(CultureInfo.InvariantCulture, $"{e.Time:HH:mm:ss.fff} [{e.Level}] {e.Message}\n");
        return text.ToString();
    }

    /// <summary>The report the last run left, read once: the mark is removed, so the next start says nothing.</summary>
    public static string? TakeNotice(string dataDir)
    {
        string mark = Path.Combine(LogFile.FolderOf(dataDir), MarkName);
        try
        {
            if (!File.Exists(mark))
                return null;
            string path = File.ReadAllText(mark, Encoding.UTF8).Trim();
            File.Delete(mark);
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
