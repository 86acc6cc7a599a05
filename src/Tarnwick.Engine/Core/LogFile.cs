using System.Globalization;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>
/// The run's log on the disk: "logs/latest.log" in the data folder, the same lines the console gets,
/// each flushed as it is written, so a crash or a kill loses none. Each start moves the last run's file
/// aside as "logs/YYYYMMDD-HHMMSS.log" (the time it was last written) and keeps the newest five of
/// those. A file stops growing at <see cref="MaxBytes"/>, saying so on its last line: a game left
/// running for weeks or a fault that logs every frame cannot fill the disk. Where the folder cannot be
/// written, <see cref="Open"/> gives null and the log stays on the console.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FolderName = "logs";
    public const string LatestName = "latest.log";
    public const int KeptRuns = 5;
    public const long MaxBytes = 8L << 20;

    private readonly object _gate = new();
    private readonly FileStream _stream;
    private long _written;
    private bool _full;

    private LogFile(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Lowest level written, as on the console.</summary>
    public LogLevel Level { get; set; } = LogLevel.Info;

    public static string FolderOf(string dataDir) => System.IO.Path.Combine(dataDir, FolderName);

    /// <summary>Rolls the last run's file aside and opens a new one; null (and a line on the console) when the folder cannot be written.</summary>
    public static LogFile? Open(string dataDir)
    {
        string folder = FolderOf(dataDir);
        string latest = System.IO.Path.Combine(folder, LatestName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(latest))
                File.Move(latest, System.IO.Path.Combine(folder, RunName(folder, File.GetLastWriteTime(latest))));
            Trim(folder);
            var stream = new FileStream(latest, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            return new LogFile(latest, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] log: {folder} cannot be written ({e.Message}); the log goes to the console only");
            return null;
        }
    }

    private static string RunName(string folder, DateTime when)
    {
        string stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stamp + ".log";
        for (int n = 2; File.Exists(System.IO.Path.Combine(folder, name)); n++)
            name = $"{stamp}-{n}.log";
        return name;
    }

    /// <summary>The earlier runs' files, newest first.</summary>
    public static string[] EarlierRuns(string folder) =>
        [.. Directory.EnumerateFiles(folder, "????????-??????*.log").OrderByDescending(f => f, StringComparer.Ordinal)];

    private static void Trim(string folder)
    {
        foreach (string old in EarlierRuns(folder).Skip(KeptRuns))
            File.Delete(old);
    }

    /// <summary>Writes the entry as the console shows it, with the time in front.</summary>
    public void Write(in LogEntry entry)
    {
        if (entry.Level >= Level)
            Line($"{entry.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{entry.Level}] {entry.Message}");
    }

    /// <summary>A line written as it is: what the program says on the console outside the log (a refused option, a crash).</summary>
    public void Line(string text)
    {
        lock (_gate)
        {
            if (_full)
                return;
            byte[] bytes = Encoding.UTF8.GetBytes(text + "\n");
            if (_written + bytes.Length > MaxBytes)
            {
                _full = true;
                bytes = Encoding.UTF8.GetBytes($"[Warning] log: this file reached {MaxBytes >> 20} MB; the rest of the run is on the console only\n");
            }
            try
            {
                _stream.Write(bytes);
                _stream.Flush();
                _written += bytes.Length;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A disk that filled up meanwhile: the console still has every line.
                _full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            _stream.Dispose();
        }
    }
}
