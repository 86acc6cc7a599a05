/*
 * Exercises the log file and the crash report in a temporary data folder that each test gets for
 * itself and deletes afterwards. LogFile.Open starts a fresh latest file and moves the previous
 * one aside under a name taken from its last write time. CrashReport.Write puts its report in the
 * same log folder, and CrashReport.TakeNotice then gives the report's path to one later caller.
 * Open and TakeNotice return null when the folder cannot be used.
 */
namespace Tarnwick.Engine.Tests.Core;

/// <summary>The run's log on the disk and the report a crash leaves: what a player can send after something went wrong.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("logs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Logs => LogFile.FolderOf(_data);

    private static LogEntry Entry(string message, LogLevel level = LogLevel.Info) => new(level, message, DateTime.Now);

    [Fact]
    public void Each_start_rolls_the_last_run_aside_keeps_five_and_writes_lines_as_they_come()
    {
        for (int run = 1; run <= 8; run++)
        {
            using var file = LogFile.Open(_data)!;
            file.Write(Entry("run " + run));
            file.Write(Entry("quiet", LogLevel.Debug));
            // Flushed as written: another reader sees the line while the run goes on.
            Assert.Contains("[Info] run " + run, File.ReadAllText(file.Path));
            // The minute is the run's number, which gives each file a distinct, known name when it
            // is rolled: run 7 becomes 20270101-100700.log.
            File.SetLastWriteTime(file.Path, new DateTime(2027, 1, 1, 10, run, 0));
        }

        // Newest first and without the latest file: run 8 still has the latest name, so run 7
        // leads the list.
        var earlier = LogFile.EarlierRuns(Logs);
        Assert.Equal(LogFile.KeptRuns, earlier.Length);
        Assert.EndsWith("20270101-100700.log", earlier[0]);
        Assert.Contains("run 7", File.ReadAllText(earlier[0]));
        Assert.DoesNotContain("quiet", File.ReadAllText(earlier[0]));
        Assert.Contains("run 8", File.ReadAllText(Path.Combine(Logs, LogFile.LatestName)));
    }

    [Fact]
    public void A_file_stops_at_its_cap_and_says_so()
    {
        using var file = LogFile.Open(_data)!;
        string line = new('x', 1000);
        // Goes about 100 lines past the cap, so the writes after it must be dropped.
        for (int i = 0; i < LogFile.MaxBytes / 1000 + 100; i++)
            file.Line(line);

        // The margin below leaves room for a line that no longer fits, the one above for the
        // closing notice.
        Assert.InRange(new FileInfo(file.Path).Length, LogFile.MaxBytes - 2000, LogFile.MaxBytes + 200);
        Assert.Contains("reached 8 MB", File.ReadLines(file.Path).Last());
    }

    /// <summary>A file where the folder belongs stops the administrator too, as permissions would not.</summary>
    [Fact]
    public void A_data_folder_that_cannot_hold_the_logs_leaves_the_log_on_the_console()
    {
        File.WriteAllText(Logs, "");
        Assert.Null(LogFile.Open(_data));
        Assert.Null(CrashReport.TakeNotice(_data));
    }

    [Fact]
    public void A_crash_report_holds_the_fault_the_last_lines_and_the_settings_and_the_next_start_hears_of_it_once()
    {
        var prefs = new PreferenceStore(Path.Combine(_data, "prefs.json"));
        prefs.SetInt("fps", 30);
        var recent = Enumerable.Range(1, 250).Select(i => Entry("line " + i)).ToList();
        string report = CrashReport.Write(_data, new InvalidOperationException("the sky fell"), "1.2.3", "GameScene", prefs, recent)!;

        Assert.StartsWith(Path.Combine(Logs, "crash-"), report);
        string text = File.ReadAllText(report);
        foreach (string part in new[] { "the sky fell", "version: 1.2.3", "scene: GameScene", "fps = 30", "line 51\n", "line 250\n", "system: " })
            Assert.Contains(part, text);
        Assert.DoesNotContain("line 50\n", text);
        Assert.Equal(report, CrashReport.TakeNotice(_data));
        Assert.Null(CrashReport.TakeNotice(_data));
    }
}
