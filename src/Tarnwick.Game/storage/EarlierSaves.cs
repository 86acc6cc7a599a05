using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Island.Storage;

/// <summary>One save kept from before the current one: a folder holding the island's files as they were.</summary>
public sealed record EarlierSave(string Folder, DateTime SavedAt, int Day, float Hour)
{
    /// <summary>The folder's name, which orders the saves: the time it was kept.</summary>
    public string Name => Path.GetFileName(Folder);
}

/// <summary>
/// Each island keeps its last few saves in "backups/" inside its folder, one folder per save holding the
/// same files under the same names. Just before a save replaces the island's files, the files as they
/// stand (the save before it) are copied into a hidden folder, forced to the disk and renamed into the
/// list in one step; only reading the current files, this can never harm them, and a crash while it runs
/// leaves a hidden folder that the next start removes. Going back to one of them is a save like any
/// other: one commit of its files (and the device values it carried), after the current save has been
/// kept the same way.
/// </summary>
public static class EarlierSaves
{
    public const string FolderName = "backups";
    public const int Kept = 5;

    /// <summary>Folders whose names start so are being made or dropped: never listed, removed at start.</summary>
    private const string Hidden = ".";

    /// <summary>Files of an island that are not part of a save: staged or damaged copies, the story's deletion mark.</summary>
    private static bool BelongsToSave(string file)
    {
        string name = Path.GetFileName(file);
        return !name.StartsWith('.') && !name.EndsWith(SaveCommit.StagedSuffix, StringComparison.Ordinal)
            && !name.EndsWith(".tmp", StringComparison.Ordinal)
            && !name.Contains(BrokenRecords.Marker, StringComparison.Ordinal)
            && name != StorageManager.DeleteMarker;
    }

    /// <summary>The island's files that a save is made of, as full paths.</summary>
    public static IEnumerable<string> SaveFiles(string islandDir) =>
        Directory.EnumerateFiles(islandDir).Where(BelongsToSave).Order(StringComparer.Ordinal);

    public static string FolderOf(string islandDir) => Path.Combine(islandDir, FolderName);

    /// <summary>The island's earlier saves, newest first.</summary>
    public static IReadOnlyList<EarlierSave> List(string islandDir)
    {
        var saves = new List<EarlierSave>();
        foreach (string dir in Folders(islandDir))
        {
            var info = SaveInfo.Read(dir);
            DateTime when = info?.SavedAt.ToLocalTime() ?? WrittenAt(dir);
            saves.Add(new EarlierSave(dir, when, info?.Day ?? 0, info?.Hour ?? PlayerHour(dir)));
        }
        return saves;
    }

    /// <summary>
    /// The earlier saves' folders, newest first, by name alone: keeping and trimming need no more, and a
    /// save from before the day and hour were kept beside it would have its whole player record read
    /// (some 14 MB of objects for a wooded island) just to be put in order.
    /// </summary>
    private static IEnumerable<string> Folders(string islandDir)
    {
        string folder = FolderOf(islandDir);
        if (!Directory.Exists(folder))
            return [];
        return Directory.EnumerateDirectories(folder)
            .Where(d => !Path.GetFileName(d).StartsWith(Hidden, StringComparison.Ordinal))
            .OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            .ToList();
    }

    private static DateTime WrittenAt(string dir)
    {
        string player = Path.Combine(dir, "player");
        return File.Exists(player) ? File.GetLastWriteTime(player) : Directory.GetLastWriteTime(dir);
    }

    private static float PlayerHour(string dir)
    {
        try
        {
            return RecordFile.Load<Player.PlayerInfo>(Path.Combine(dir, "player")).Time;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>
    /// Copies the island's files as they stand into a new earlier save and drops the oldest beyond
    /// <see cref="Kept"/> (unless <paramref name="trim"/> is false). Returns the new save's folder;
    /// on failure the log says why, nothing of it is listed, and the island's own files are untouched.
    /// <paramref name="copied"/> is told after each file, so a test can stop it there.
    /// </summary>
    public static string? Keep(string islandDir, bool trim = true, Action<string>? copied = null)
    {
        string folder = FolderOf(islandDir);
        string making = Path.Combine(folder, Hidden + "making-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SaveFiles(islandDir).ToList();
            if (!files.Any(f => Path.GetFileName(f) == "player"))
                return null;
            string? newest = Folders(islandDir).FirstOrDefault();
            Directory.CreateDirectory(making);
            foreach (string file in files)
            {
                string name = Path.GetFileName(file);
                if (!ShareWithNewest(file, newest, Path.Combine(making, name)))
                    CopyDurably(file, Path.Combine(making, name));
                copied?.Invoke(name);
            }
            DurableFile.SyncDirectory(making);
            string target = Path.Combine(folder, UniqueName(folder));
            Directory.Move(making, target);
            DurableFile.SyncDirectory(folder);
            Log.Info($"saves: the save before this one is kept as {target}");
            if (trim)
                Trim(islandDir);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"saves: could not keep an earlier save of {islandDir} ({e.Message}); the current save is untouched");
            TryDelete(making);
            return null;
        }
    }

    /// <summary>Drops the oldest saves beyond <see cref="Kept"/>; each is hidden by one rename before it is deleted.</summary>
    public static void Trim(string islandDir)
    {
        foreach (string old in Folders(islandDir).Skip(Kept))
        {
            try
            {
                string dropping = Path.Combine(FolderOf(islandDir), Hidden + "dropping-" + Path.GetFileName(old));
                Directory.Move(old, dropping);
                Directory.Delete(dropping, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"saves: could not drop the old save {old} ({e.Message})");
            }
        }
    }

    /// <summary>What a crash left in the island's backups: saves half made or half dropped, and one too many (a going back cut short).</summary>
    public static void RemoveUnfinished(string islandDir)
    {
        string folder = FolderOf(islandDir);
        if (!Directory.Exists(folder))
            return;
        foreach (string dir in Directory.EnumerateDirectories(folder, Hidden + "*"))
        {
            TryDelete(dir);
            Log.Info($"saves: removed {dir}, an earlier save cut short");
        }
        Trim(islandDir);
    }

    /// <summary>
    /// Goes back to <paramref name="save"/>: the current save is kept as an earlier one first (a going
    /// back that could not keep it does not happen), then one commit puts the save's files in place,
    /// removes the island's files it did not have, and writes the device values it carried into
    /// <paramref name="prefs"/>. Afterwards the island is as it was at that save.
    /// </summary>
    /// <exception cref="IOException">Nothing was changed (or the commit is recorded and the next start finishes it).</exception>
    public static void Restore(string islandDir, EarlierSave save, PreferenceStore prefs, string dataDir, Action<CommitStep, string?>? reached = null)
    {
        var files = SaveFiles(save.Folder).ToList();
        if (!files.Any(f => Path.GetFileName(f) == "player") || !files.Any(f => Path.GetFileName(f) == "chunks"))
            throw new IOException($"the earlier save {save.Folder} lacks its records");
        if (Keep(islandDir, trim: false) is null && File.Exists(Path.Combine(islandDir, "player")))
            throw new IOException($"the current save of {islandDir} could not be kept, so it is not replaced");
        var commit = new SaveCommit(dataDir) { Reached = reached };
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            names.Add(Path.GetFileName(file));
            commit.Add(Path.Combine(islandDir, Path.GetFileName(file)), File.ReadAllBytes(file));
        }
        foreach (string current in SaveFiles(islandDir))
        {
            // The island's name is the player's label for it, not part of a moment of play.
            if (!names.Contains(Path.GetFileName(current)) && Path.GetFileName(current) != "name")
                commit.Remove(current);
        }
        byte[]? staged = null;
        if (SaveInfo.Read(save.Folder) is { } info && InFolder(prefs.FilePath, dataDir))
        {
            info.ApplyTo(prefs);
            staged = prefs.Stage();
            if (staged is not null)
                commit.Add(prefs.FilePath, staged);
        }
        commit.Commit();
        if (staged is not null)
            prefs.Committed();
        Log.Info($"saves: {islandDir} went back to the save of {save.SavedAt:yyyy-MM-dd HH:mm:ss} ({save.Name})");
        Trim(islandDir);
    }

    /// <summary>The newest earlier save whose player and terrain read; null when none does.</summary>
    public static EarlierSave? NewestThatReads(string islandDir) =>
        List(islandDir).FirstOrDefault(s => RecordFile.Reads<Player.PlayerInfo>(Path.Combine(s.Folder, "player"))
            && RecordFile.Reads<TarnwickServer.Terrain.Gen.Chunk[,]>(Path.Combine(s.Folder, "chunks")));

    private static bool InFolder(string file, string dir) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(file)), Path.GetFullPath(dir), StringComparison.Ordinal);

    /// <summary>A name for a new save that sorts after every one before it.</summary>
    private static string UniqueName(string folder)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = stamp;
        for (int n = 2; Directory.Exists(Path.Combine(folder, name)); n++)
            name = $"{stamp}-{n}";
        return name;
    }

    /// <summary>
    /// The terrain (some 38 MB) never changes after an island is made: when the newest earlier save holds
    /// it unchanged (same size, same time written, which the copy carries over), the new save links to
    /// that copy instead of copying it again. The saves share one copy of the terrain between them, never
    /// the island's own file; the small records are copied each time, so damage to one save's record
    /// stays in that save.
    /// </summary>
    private static bool ShareWithNewest(string file, string? newest, string target)
    {
        if (newest is null || Path.GetFileName(file) != "chunks")
            return false;
        var kept = new FileInfo(Path.Combine(newest, Path.GetFileName(file)));
        var live = new FileInfo(file);
        return kept.Exists && kept.Length == live.Length && kept.LastWriteTimeUtc == live.LastWriteTimeUtc
            && DurableFile.TryLink(kept.FullName, target);
    }

    internal static void CopyDurably(string from, string to)
    {
        using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
        using (var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
        {
            source.CopyTo(target);
            target.Flush(flushToDisk: true);
        }
        File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(from));
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"saves: could not remove {dir} ({e.Message})");
        }
    }
}
