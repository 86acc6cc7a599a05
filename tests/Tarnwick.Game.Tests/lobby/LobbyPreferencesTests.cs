/*
 * Starts a game on a data directory whose prefs.json has been spoiled beforehand, then changes
 * stored values and reads the log. It builds its own host instead of using LobbyHost, because the
 * file must be in place before the game starts. The log is copied out before the host is disposed
 * and judged afterwards.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Game.Scenes;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

/// <summary>The lobby with a preference file it cannot use: it opens on the defaults and every save goes on.</summary>
public sealed class LobbyPreferencesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, so that one kind of damage does not meet the files of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Damages() => ["a key given twice", "a directory", "a 256 MB file", "a value of the wrong kind", "a read-only file"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_lobby_opens_on_defaults_and_saves_without_failing(string damage)
    {
        Directory.CreateDirectory(_dir);
        string prefs = Path.Combine(_dir, "prefs.json");
        switch (damage)
        {
            case "a key given twice":
                File.WriteAllText(prefs, "{\"StoragedState\": 1, \"StoragedState\": 2}");
                break;
            case "a directory":
                Directory.CreateDirectory(prefs);
                break;
            case "a 256 MB file":
                // Sets the length without writing any content: 256 shifted by 20 is 268,435,456
                // bytes.
                using (var huge = new FileStream(prefs, FileMode.Create))
                    huge.SetLength(256L << 20);
                break;
            case "a value of the wrong kind":
                File.WriteAllText(prefs, "{\"StoragedState\": \"two\"}");
                break;
            default:
                File.WriteAllText(prefs, "{\"fps\": 60}");
                File.SetAttributes(prefs, FileAttributes.ReadOnly);
                break;
        }
        IReadOnlyList<LogEntry> written;
        using (var host = new HeadlessHost(_dir, setup: GameSetup.Game))
        {
            host.Load(MainSceneBuilder.Name);
            host.RunFrames(3);
            // Zero is also right for the read-only file, which holds no StoragedState.
            Assert.Equal(0, PlotAllControl.StoragedState);
            // Changing two values after the start gives the game something to save over the
            // damaged file.
            PlotAllControl.StoragedState = 1;
            PlotAllControl.IsMassacreEnd = true;
            host.RunFrames(2);
            written = host.Log.Recent();
        }
        var entries = written.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.DoesNotContain(entries, e => e.Level == LogLevel.Error);
        // Exactly one such warning is allowed, so a failure repeated at every save would be
        // caught.
        Assert.Single(entries, e => e.Message.StartsWith("preferences:", StringComparison.Ordinal));
    }
}
