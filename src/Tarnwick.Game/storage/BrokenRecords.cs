using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Island.Storage;

/// <summary>
/// A record file that cannot be read is never written over: it is renamed aside (for example
/// "real_end.broken-20270101-120000") before the island's next save writes a fresh one, so what it held
/// can still be looked at or mended by hand. An island keeps the newest few such copies.
/// </summary>
public static class BrokenRecords
{
    public const int KeptPerIsland = 3;

    public const string Marker = ".broken-";

    /// <summary>Moves the unreadable <paramref name="name"/> of <paramref name="island"/> aside and tells the player; null when it could not be moved.</summary>
    public static string? KeepAside(StoragedScene island, string name)
    {
        string file = island.DirToSave + "/" + name;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = file + Marker + stamp;
        // Within one second the copies are numbered on from the last one kept, never reusing a name.
        var same = Directory.GetFileSystemEntries(island.DirToSave, name + Marker + stamp + "*");
        if (same.Length > 0)
        {
            int last = same.Max(f => int.TryParse(Path.GetFileName(f)[(name + Marker + stamp).Length..].TrimStart('-'), out int k) ? k : 1);
            aside = $"{aside}-{last + 1}";
        }
        try
        {
            File.Move(file, aside);
            DurableFile.SyncDirectory(island.DirToSave);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written is not saved to either: the damaged file stays where it is.
            Log.Warning($"store: cannot keep the damaged {file} aside ({e.Message})");
            return null;
        }
        Log.Warning($"store: the damaged {file} is kept as {Path.GetFileName(aside)}");
        IslandSave.Tell("SAVE_FILE_KEPT", name, Path.GetFileName(aside));
        Trim(island.DirToSave);
        return aside;
    }

    /// <summary>The copies kept in an island directory, newest first (by the time in their names, when they were kept).</summary>
    public static string[] Copies(string dir) =>
        [.. Directory.GetFiles(dir, "*" + Marker + "*").OrderByDescending(Stamp, StringComparer.Ordinal)];

    private static string Stamp(string file)
    {
        string name = Path.GetFileName(file);
        string stamp = name[(name.LastIndexOf(Marker, StringComparison.Ordinal) + Marker.Length)..];
        // "…-2" was kept after the copy of the same second without a number.
        return stamp.Length == 15 ? stamp + "-1" : stamp;
    }

    private static void Trim(string dir)
    {
        foreach (string old in Copies(dir).Skip(KeptPerIsland))
        {
            try
            {
                File.Delete(old);
                Log.Info($"store: removed {old}, the oldest damaged copy beyond {KeptPerIsland}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"store: cannot remove {old} ({e.Message})");
            }
        }
    }
}
