using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>Why a file could not be taken in as an island; each has words of its own for the player.</summary>
public enum ImportRefusal
{
    NotFound,
    TooLarge,
    NotAZip,

    /// <summary>An entry's name is a path: it could land outside the island's folder.</summary>
    PathOutside,

    /// <summary>No manifest, or one that does not read, or one that lists no island.</summary>
    NotAnIsland,
    UnknownFormat,

    /// <summary>A file is not what the manifest says (its hash), is missing, or is not listed.</summary>
    Damaged,
    RecordUnreadable,

    /// <summary>The islands folder could not take it (a full disk, no permission).</summary>
    CannotWrite,
}

/// <summary>A file that was not taken in; nothing of it was written.</summary>
public sealed class IslandImportException(ImportRefusal reason, string detail) : Exception(detail)
{
    public ImportRefusal Reason { get; } = reason;

    public string ReasonKey => "IMPORT_" + Reason switch
    {
        ImportRefusal.NotFound => "NOT_FOUND",
        ImportRefusal.TooLarge => "TOO_LARGE",
        ImportRefusal.NotAZip => "NOT_A_ZIP",
        ImportRefusal.PathOutside => "PATH_OUTSIDE",
        ImportRefusal.NotAnIsland => "NOT_AN_ISLAND",
        ImportRefusal.UnknownFormat => "UNKNOWN_FORMAT",
        ImportRefusal.Damaged => "DAMAGED",
        ImportRefusal.RecordUnreadable => "RECORD_UNREADABLE",
        _ => "CANNOT_WRITE",
    };
}

/// <summary>
/// An island as one file to take along: "NAME.tarnwick-island", a zip of the island's save files (not
/// its earlier saves or damaged copies) with "manifest.json" naming the format, the game's version and
/// each file's SHA-256. Taking one in checks all of it before anything is written, builds the island in
/// a folder the list skips and moves it into place with one rename, so an import cut short by a crash
/// never shows as an island.
/// </summary>
public static class IslandArchive
{
    public const string Extension = ".tarnwick-island";
    public const string ManifestName = "manifest.json";
    public const int FormatVersion = 1;

    /// <summary>A whole island is some 40 MB of terrain at most: a larger file is no island of ours.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>The game's version, as its build names it.</summary>
    public static string GameVersion =>
        typeof(IslandArchive).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(IslandArchive).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The records an island may hold, each read as its kind before an import is taken in.</summary>
    private static readonly Dictionary<string, Func<Stream, object>> Records = new(StringComparer.Ordinal)
    {
        ["player"] = s => RecordFile.Read<PlayerInfo>(s),
        ["chunks"] = s => RecordFile.Read<Chunk[,]>(s),
        [ZombieManager.FileName] = s => RecordFile.Read<ZombieManager>(s),
        [PL_First_HappyState.GroverFile] = s => RecordFile.Read<StorGrover>(s),
        [PL_Second_GodWorld.RecordFile] = s => RecordFile.Read<StorRealWorld>(s),
        [PL_Third_RealEnd.RecordFile] = s => RecordFile.Read<StorRealEnd>(s),
    };

    /// <summary>A file name made of the island's name: what a file system refuses in a name becomes "_".</summary>
    public static string FileNameFor(string islandName)
    {
        var invalid = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).ToHashSet();
        string safe = new([.. islandName.Select(c => invalid.Contains(c) || char.IsControl(c) ? '_' : c)]);
        safe = safe.Trim().TrimStart('.');
        return (safe.Length == 0 ? "island" : safe) + Extension;
    }

    /// <summary>Writes the island in <paramref name="islandDir"/> to <paramref name="file"/>, whole or not at all.</summary>
    public static void Export(string islandDir, string file)
    {
        var files = ReadFolder(islandDir);
        if (!files.ContainsKey("player") || !files.ContainsKey("chunks"))
            throw new IOException($"{islandDir} holds no island to export");
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        DurableFile.Replace(file, file + ".tmp", stream => Write(stream, files));
        Log.Info($"store: {islandDir} exported to {file}");
    }

    private static void Write(Stream stream, Dictionary<string, byte[]> files)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        var hashes = new JsonObject();
        foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            hashes[name] = Hash(bytes);
            using var entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
            entry.Write(bytes);
        }
        var manifest = new JsonObject
        {
            ["format"] = FormatVersion,
            ["game"] = GameVersion,
            ["files"] = hashes,
        };
        using var m = zip.CreateEntry(ManifestName).Open();
        m.Write(JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Takes the island in <paramref name="file"/> into the store <paramref name="store"/>; a name already
    /// there gets " (2)" (or the next free number). Returns the new island's folder.
    /// </summary>
    /// <exception cref="IslandImportException">The file was refused, and nothing was written.</exception>
    public static string Import(string file, string store, Action<string>? written = null)
    {
        var files = Check(file);
        return Install(files, StorageManager.ReadNameBytes(files["name"]), store, written);
    }

    /// <summary>A copy of the island in <paramref name="islandDir"/> beside it, under its name and the next free number.</summary>
    public static string Duplicate(string islandDir, string store)
    {
        return Install(ReadFolder(islandDir), StorageManager.GetStoragedSceneName(islandDir), store, null);
    }

    private static Dictionary<string, byte[]> ReadFolder(string islandDir) =>
        EarlierSaves.SaveFiles(islandDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);

    /// <summary>Everything in the file, checked; nothing is written.</summary>
    internal static Dictionary<string, byte[]> Check(string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists)
            throw new IslandImportException(ImportRefusal.NotFound, $"{file} is not there");
        if (info.Length > MaxBytes)
            throw new IslandImportException(ImportRefusal.TooLarge, $"{file} is {info.Length >> 20} MB, more than an island ({MaxBytes >> 20} MB)");
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var stream = info.OpenRead();
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                string name = entry.FullName;
                if (!IsPlainName(name))
                    throw new IslandImportException(ImportRefusal.PathOutside, $"{file} holds '{name}', which is not a file of the island's own folder");
                total += entry.Length;
                if (total > MaxBytes)
                    throw new IslandImportException(ImportRefusal.TooLarge, $"{file} unpacks to more than {MaxBytes >> 20} MB");
                if (!files.TryAdd(name, ReadBounded(entry, MaxBytes - (total - entry.Length))))
                    throw new IslandImportException(ImportRefusal.Damaged, $"{file} holds '{name}' twice");
            }
        }
        catch (InvalidDataException e)
        {
            throw new IslandImportException(ImportRefusal.NotAZip, $"{file} is not a zip ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IslandImportException(ImportRefusal.NotFound, $"{file} cannot be read ({e.Message})");
        }
        CheckManifest(file, files);
        foreach (var (name, read) in Records)
        {
            if (!files.TryGetValue(name, out var bytes))
                continue;
            try
            {
                using var s = new MemoryStream(bytes, writable: false);
                read(s);
            }
            catch (Exception e)
            {
                throw new IslandImportException(ImportRefusal.RecordUnreadable, $"the record '{name}' in {file} does not read ({e.Message})");
            }
        }
        return files;
    }

    private static void CheckManifest(string file, Dictionary<string, byte[]> files)
    {
        if (!files.Remove(ManifestName, out var manifestBytes))
            throw new IslandImportException(ImportRefusal.NotAnIsland, $"{file} has no {ManifestName}");
        JsonObject? manifest;
        try
        {
            manifest = JsonNode.Parse(manifestBytes) as JsonObject;
        }
        catch (JsonException e)
        {
            throw new IslandImportException(ImportRefusal.NotAnIsland, $"the {ManifestName} of {file} does not read ({e.Message})");
        }
        if (manifest?["format"] is not JsonValue format || !format.TryGetValue(out int version))
            throw new IslandImportException(ImportRefusal.NotAnIsland, $"the {ManifestName} of {file} names no format");
        if (version != FormatVersion)
            throw new IslandImportException(ImportRefusal.UnknownFormat, $"{file} is of format {version}; this game reads format {FormatVersion}");
        if (manifest["files"] is not JsonObject listed)
            throw new IslandImportException(ImportRefusal.NotAnIsland, $"the {ManifestName} of {file} lists no files");
        foreach (var (name, hash) in listed)
        {
            if (!files.TryGetValue(name, out var bytes))
                throw new IslandImportException(ImportRefusal.Damaged, $"{file} lacks '{name}', which its manifest lists");
            if ((hash as JsonValue)?.TryGetValue(out string? h) != true || !string.Equals(h, Hash(bytes), StringComparison.OrdinalIgnoreCase))
                throw new IslandImportException(ImportRefusal.Damaged, $"'{name}' in {file} is not what its manifest says (its SHA-256 differs)");
        }
        if (files.Keys.FirstOrDefault(n => !listed.ContainsKey(n)) is { } stray)
            throw new IslandImportException(ImportRefusal.Damaged, $"{file} holds '{stray}', which its manifest does not list");
        foreach (string needed in new[] { "name", "player", "chunks" })
        {
            if (!files.ContainsKey(needed))
                throw new IslandImportException(ImportRefusal.NotAnIsland, $"{file} has no '{needed}'");
        }
    }

    /// <summary>A name that stays in the island's folder: no folders, no way up, nothing hidden, no drive.</summary>
    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 255 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != ".."
        && !name.StartsWith('.') && !Path.IsPathRooted(name);

    /// <summary>An entry's bytes, never more than <paramref name="limit"/>, whatever its header claims.</summary>
    private static byte[] ReadBounded(ZipArchiveEntry entry, long limit)
    {
        using var input = entry.Open();
        using var output = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = input.Read(buffer)) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > limit)
                throw new IslandImportException(ImportRefusal.TooLarge, $"'{entry.FullName}' unpacks to more than an island holds");
        }
        return output.ToArray();
    }

    /// <summary>Builds the island out of sight, every file on the disk, and moves it into the list with one rename.</summary>
    private static string Install(Dictionary<string, byte[]> files, string name, string store, Action<string>? written)
    {
        string free = FreeName(name, store);
        Directory.CreateDirectory(store);
        string guid = Guid.NewGuid().ToString("D");
        string staging = Path.Combine(store, StorageManager.StagingPrefix + guid);
        try
        {
            Directory.CreateDirectory(staging);
            foreach (var (file, bytes) in files)
            {
                byte[] content = file == "name" ? StorageManager.NameBytes(free) : bytes;
                using (var f = new FileStream(Path.Combine(staging, file), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
                {
                    f.Write(content);
                    f.Flush(flushToDisk: true);
                }
                written?.Invoke(file);
            }
            DurableFile.SyncDirectory(staging);
            string target = Path.Combine(store, guid);
            Directory.Move(staging, target);
            DurableFile.SyncDirectory(store);
            Log.Info($"store: the island '{free}' is in {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StoragedScene.TryDeleteDirectory(staging);
            throw new IslandImportException(ImportRefusal.CannotWrite, $"the islands folder {store} cannot take the island ({e.Message})");
        }
    }

    /// <summary>The name itself when no island has it, else the first of "NAME (2)", "NAME (3)"… that is free.</summary>
    public static string FreeName(string name, string store)
    {
        var taken = Directory.Exists(store)
            ? Directory.GetDirectories(store).Where(d => !Path.GetFileName(d).StartsWith('.')).Select(StorageManager.GetStoragedSceneName).ToHashSet(StringComparer.Ordinal)
            : [];
        if (!taken.Contains(name))
            return name;
        for (int n = 2; ; n++)
        {
            string candidate = $"{name} ({n})";
            if (!taken.Contains(candidate))
                return candidate;
        }
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
