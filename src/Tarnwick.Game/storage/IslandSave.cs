using System.Diagnostics;
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Island.Storage;

/// <summary>Why an island's save did not reach the disk.</summary>
public enum SaveFailure
{
    DiskFull,
    NoPermission,

    /// <summary>A folder stands where one of the island's files belongs.</summary>
    FolderInTheWay,
    Other,
}

/// <summary>
/// An island's save that did not happen: nothing of it is on the disk (the old save stands whole), and
/// everything it would have written is still in memory, so the same save can be tried again.
/// </summary>
public sealed class IslandSaveException : Exception
{
    public IslandSaveException(SaveFailure reason, string message, Exception? inner = null)
        : base(message, inner) => Reason = reason;

    public SaveFailure Reason { get; }

    /// <summary>The language key of the words that tell the player why.</summary>
    public string ReasonKey => Reason switch
    {
        SaveFailure.DiskFull => "SAVE_FAIL_DISK_FULL",
        SaveFailure.NoPermission => "SAVE_FAIL_PERMISSION",
        SaveFailure.FolderInTheWay => "SAVE_FAIL_FOLDER",
        _ => "SAVE_FAIL_OTHER",
    };
}

/// <summary>
/// Saving an island as one moment: its records, its thumbnail and the device values that changed with
/// them (experience, achievements, the chapter) are written by one commit, so after a crash at any
/// instant the next start finds the whole old save or the whole new one.
/// </summary>
public static class IslandSave
{
    /// <summary>The device values that play on an island changes: they are written only with the island's save.</summary>
    public static bool IsProgressKey(string key) =>
        key is "ALLEXPSTR" or "StoragedState" or "GoodEndType"
        || (key.StartsWith("achv.", StringComparison.Ordinal) && key.EndsWith(".progress", StringComparison.Ordinal));

    /// <summary>From now until <see cref="Closed"/>, progress values wait for the island's save.</summary>
    public static void Opened()
    {
        var saves = Saves.Of(GameEngine.Current);
        saves.LastSaveFailed = false;
        GameEngine.Current.Preferences.Hold(IsProgressKey);
        if (saves.SavingOff)
            Tell("UI_SAVING_OFF");
    }

    /// <summary>
    /// The island scene ends. Progress values changed after its last save (a chapter stored right after
    /// the save that leaves) are written now; when that save failed and the player left anyway, they go
    /// back with the island's unsaved progress, so the device never counts what the island lost.
    /// </summary>
    public static void Closed()
    {
        var engine = GameEngine.Current;
        var saves = Saves.Of(engine);
        engine.Preferences.Release(keep: !saves.LastSaveFailed || saves.SavingOff);
    }

    /// <summary>
    /// Saves the island: <paramref name="writeRecords"/> writes its records as usual (the player, the
    /// zombies, the chapter's own file), but they are gathered and made durable in one commit together
    /// with the changed preferences and a thumbnail waiting to be written. Returns false, writing
    /// nothing, when saving is off (a data folder that cannot be written to).
    /// </summary>
    /// <exception cref="IslandSaveException">Nothing was saved; memory is as it was, and the save may be tried again.</exception>
    /// <param name="kept">Told after each file copied into the earlier save this save keeps, so a test can stop it there.</param>
    public static bool Save(StoragedScene island, Action writeRecords, Action<CommitStep, string?>? reached = null, Action<string>? kept = null)
    {
        var service = Saves.Of(GameEngine.Current);
        if (service.SavingOff)
        {
            Log.Info($"saves: saving is off; {island.DirToSave} is not written");
            return false;
        }
        var watch = Stopwatch.StartNew();
        var commit = new SaveCommit(DataDirectory.Path) { Reached = reached };
        island.Saving = commit;
        try
        {
            writeRecords();
        }
        finally
        {
            island.Saving = null;
        }
        if (island.PendingImage is { } png)
            commit.Add(island.ImageFile, png);
        var prefs = GameEngine.Current.Preferences;
        commit.Add(Path.Combine(island.DirToSave, SaveInfo.FileName), SaveInfo.Now(island.Day, island.Player.Time, prefs).ToBytes());
        byte[]? staged = null;
        if (InDataDirectory(prefs.FilePath))
        {
            staged = prefs.Stage();
            if (staged is not null)
                commit.Add(prefs.FilePath, staged);
        }
        // The save this one replaces stays as an earlier one; failing to keep it costs only that copy.
        if (Directory.Exists(island.DirToSave))
            EarlierSaves.Keep(island.DirToSave, copied: kept);
        Run(commit, island.DirToSave);
        island.PendingImage = null;
        if (staged is not null)
            prefs.Committed();
        else
            prefs.Save();
        service.LastSaveFailed = false;
        Log.Info("Total saving time: " + watch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture) + "s");
        return true;
    }

    /// <summary>
    /// Writes the island's thumbnail on its own, through the same kind of commit: taken after the frame
    /// is drawn, it comes after the save of that frame. A failure keeps it for the next save.
    /// </summary>
    public static void SaveImage(StoragedScene island, byte[] png)
    {
        island.PendingImage = png;
        if (Saves.Of(GameEngine.Current).SavingOff)
            return;
        var commit = new SaveCommit(DataDirectory.Path);
        commit.Add(island.ImageFile, png);
        try
        {
            Run(commit, island.DirToSave);
            island.PendingImage = null;
        }
        catch (IslandSaveException e)
        {
            Log.Warning($"saves: the picture of {island.DirToSave} is kept for the next save ({e.Message})");
        }
    }

    /// <summary>Something the player should hear about their saves, shown in the island's message log.</summary>
    public static void Tell(string key, params string[] args)
    {
        if (GameEngine.HasCurrent)
            Saves.Of(GameEngine.Current).Notices.Add((key, args));
    }

    /// <summary>Prints the waiting notices to the message log, each once; they wait while there is none.</summary>
    public static void ShowNotices(GameMessage? log)
    {
        if (log is null || !GameEngine.HasCurrent)
            return;
        var notices = Saves.Of(GameEngine.Current).Notices;
        foreach (var (key, args) in notices)
            log.println(lstr.Translate(key, args));
        notices.Clear();
    }

    private static bool InDataDirectory(string path) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(DataDirectory.Path), StringComparison.Ordinal);

    private static void Run(SaveCommit commit, string dir)
    {
        try
        {
            if (!Directory.Exists(dir))
                throw new DirectoryNotFoundException($"the island folder {dir} is gone");
            commit.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saves.Of(GameEngine.Current).LastSaveFailed = true;
            var reason = Classify(e);
            Log.Warning($"saves: {dir} was not saved ({reason}: {e.Message}); the last save stands");
            throw new IslandSaveException(reason, $"{dir} was not saved: {e.Message}", e);
        }
    }

    // errno values as .NET hands them on in IOException.HResult on Unix, and the Windows codes beside them.
    private const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30, AccessDenied = 13, IsADirectory = 21;

    internal static SaveFailure Classify(Exception e) => e switch
    {
        FolderInTheWayException => SaveFailure.FolderInTheWay,
        UnauthorizedAccessException when e.InnerException is IOException { HResult: IsADirectory } => SaveFailure.FolderInTheWay,
        UnauthorizedAccessException => SaveFailure.NoPermission,
        IOException { HResult: NoSpace or QuotaExceeded or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => SaveFailure.DiskFull,
        IOException { HResult: ReadOnlyFileSystem or AccessDenied } => SaveFailure.NoPermission,
        IOException { HResult: IsADirectory } => SaveFailure.FolderInTheWay,
        _ => SaveFailure.Other,
    };
}

/// <summary>What the game knows about saving while one engine runs.</summary>
public sealed class Saves
{
    /// <summary>The data folder cannot be written: islands are played, never saved, and the lobby says so.</summary>
    public bool SavingOff { get; set; }

    /// <summary>Lines waiting for the message log: language keys and their replacements.</summary>
    public List<(string Key, string[] Args)> Notices { get; } = [];

    /// <summary>The last attempt to save failed: leaving the island now leaves its progress unsaved.</summary>
    public bool LastSaveFailed { get; set; }

    public static Saves Of(GameEngine engine) => Tarnwick.Game.GameService<Saves>.Of(engine);
}
