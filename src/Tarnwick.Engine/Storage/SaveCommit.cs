using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>Where a save has got to; a test stops it at each one to see what a crash there would leave.</summary>
public enum CommitStep
{
    /// <summary>One file's new content is on the disk beside the old file.</summary>
    Staged,

    /// <summary>The commit record is on the disk: from here on the save is decided.</summary>
    Recorded,

    /// <summary>One file has been moved into place.</summary>
    Moved,

    /// <summary>Every file is in place and the commit record is gone.</summary>
    Done,
}

/// <summary>
/// Several files replaced as one: after a crash at any instant the next start finds all of the old
/// files or all of the new ones. Each new file is written as "NAME.saving" and forced to the disk; then
/// a small commit record listing every file with its size and hash is made durable in the data
/// directory; only then are the files moved into place, and the record removed. At start,
/// <see cref="Recover"/> finishes a recorded commit or throws away one that never was recorded.
/// </summary>
public sealed class SaveCommit
{
    /// <summary>The commit record's name in the data directory.</summary>
    public const string RecordName = "save.commit";

    /// <summary>What new content is written as before it is moved over its file.</summary>
    public const string StagedSuffix = ".saving";

    private const string Header = "tarnwick save commit 1";

    /// <summary>The size a record line gives a file the commit removes.</summary>
    private const int RemovedSize = -1;

    private readonly string _root;
    private readonly List<(string Relative, byte[] Bytes)> _files = [];
    private readonly List<string> _removed = [];

    /// <param name="root">The data directory: the record lives there and names files relative to it.</param>
    public SaveCommit(string root) => _root = Path.GetFullPath(root);

    /// <summary>Told at each step as it is done, with the file it concerns (or null).</summary>
    public Action<CommitStep, string?>? Reached { get; set; }

    public int Count => _files.Count + _removed.Count;

    /// <summary>Adds a file's new content; a second add of the same file replaces the first.</summary>
    public void Add(string path, byte[] bytes)
    {
        string relative = Relative(path);
        _files.RemoveAll(f => f.Relative == relative);
        _removed.Remove(relative);
        _files.Add((relative, bytes));
    }

    /// <summary>
    /// The file goes with the commit: going back to an older set of files must not leave a newer one
    /// beside them that the old set never had.
    /// </summary>
    public void Remove(string path)
    {
        string relative = Relative(path);
        _files.RemoveAll(f => f.Relative == relative);
        if (!_removed.Contains(relative))
            _removed.Add(relative);
    }

    private string Relative(string path)
    {
        string relative = Path.GetRelativePath(_root, Path.GetFullPath(path)).Replace('\\', '/');
        if (relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException($"{path} is outside {_root}");
        return relative;
    }

    /// <summary>
    /// Makes every added file durable together. A failure before the commit record is on the disk leaves
    /// the old files and no staged ones; a failure after it leaves the record, so the next commit or the
    /// next start finishes the move. Either way the exception passes on.
    /// </summary>
    public void Commit()
    {
        // A commit cut short before this one (a failed move) is finished first, so records never go back.
        Recover(_root);
        if (Count == 0)
            return;
        // A folder where a file belongs would stop the moves half-way: it is found before anything is written.
        foreach (var (relative, _) in _files)
        {
            string target = Full(relative);
            if (Directory.Exists(target) || Directory.Exists(target + StagedSuffix))
                throw new FolderInTheWayException(target);
        }
        var written = new List<string>();
        string record = Path.Combine(_root, RecordName);
        try
        {
            foreach (var (relative, bytes) in _files)
            {
                string staged = Full(relative) + StagedSuffix;
                written.Add(staged);
                using (var file = new FileStream(staged, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }
                Reached?.Invoke(CommitStep.Staged, relative);
            }
            // The staged files' names are in their folders; those must be durable before the record says they exist.
            foreach (string dir in Folders())
                DurableFile.SyncDirectory(dir);
            DurableFile.Replace(record, record + ".tmp", stream => stream.Write(Encoding.UTF8.GetBytes(Describe())));
        }
        catch
        {
            foreach (string staged in written)
                TryDelete(staged);
            throw;
        }
        // From here the save is decided: whatever stops the moves, the start (or the next commit) finishes
        // them. A failure that went away (a disk that answered late) is tried once more at once.
        bool recordGone = false;
        try
        {
            Reached?.Invoke(CommitStep.Recorded, null);
            foreach (var (relative, _) in _files)
            {
                File.Move(Full(relative) + StagedSuffix, Full(relative), overwrite: true);
                Reached?.Invoke(CommitStep.Moved, relative);
            }
            foreach (string relative in _removed)
            {
                File.Delete(Full(relative));
                Reached?.Invoke(CommitStep.Moved, relative);
            }
            foreach (string dir in Folders())
                DurableFile.SyncDirectory(dir);
            File.Delete(record);
            recordGone = true;
            DurableFile.SyncDirectory(_root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (recordGone)
                Log.Warning($"saves: the save is in place but its folder could not be forced to the disk ({e.Message})");
            else if (!Recover(_root))
                throw;
        }
        Reached?.Invoke(CommitStep.Done, null);
    }

    private string Full(string relative) => Path.Combine(_root, relative);

    private IEnumerable<string> Folders() =>
        _files.Select(f => f.Relative).Concat(_removed).Select(r => Path.GetDirectoryName(Full(r))!).Distinct();

    private string Describe()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var (relative, bytes) in _files)
            text.Append(CultureInfo.InvariantCulture, $"{bytes.Length} {Hash(bytes)} {relative}\n");
        foreach (string relative in _removed)
            text.Append(CultureInfo.InvariantCulture, $"{RemovedSize} - {relative}\n");
        // The record is replaced whole, but a disk can still hand back something else: it vouches for itself.
        string seal = Hash(Encoding.UTF8.GetBytes(text.ToString()));
        text.Append("end ").Append(seal).Append('\n');
        return text.ToString();
    }

    private static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string Hash(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));

    /// <summary>
    /// Finishes or discards a commit interrupted in <paramref name="root"/>, and removes a staged
    /// preference file that no commit names. Run at start, before anything reads the files. A commit
    /// whose record is complete and whose files are each either staged or already in place with the
    /// recorded content is moved forward; any other is dropped with its staged files, leaving the old
    /// ones. Returns true when a commit was moved forward.
    /// </summary>
    public static bool Recover(string root)
    {
        root = Path.GetFullPath(root);
        string record = Path.Combine(root, RecordName);
        TryDelete(record + ".tmp");
        if (!File.Exists(record))
        {
            RemoveStrays(root);
            return false;
        }
        var entries = Parse(record);
        // A file to remove is never missing: it is there yet or already gone.
        var missing = entries?.Where(e => !e.Removes && !Matches(Path.Combine(root, e.Relative) + StagedSuffix, e)
            && !Matches(Path.Combine(root, e.Relative), e)).Select(e => e.Relative).ToList();
        bool forward = missing is { Count: 0 };
        if (forward)
        {
            foreach (var e in entries!)
            {
                string target = Path.Combine(root, e.Relative);
                if (e.Removes)
                    File.Delete(target);
                else if (Matches(target + StagedSuffix, e))
                    File.Move(target + StagedSuffix, target, overwrite: true);
            }
            foreach (string dir in entries.Select(e => Path.GetDirectoryName(Path.Combine(root, e.Relative))!).Distinct())
                DurableFile.SyncDirectory(dir);
            Log.Info($"saves: finished a save that was cut short ({entries.Count} files)");
        }
        else
        {
            foreach (var e in entries ?? [])
                TryDelete(Path.Combine(root, e.Relative) + StagedSuffix);
            Log.Warning($"saves: dropped a save that was cut short before it was complete ({(missing is null ? "its record is damaged" : "not on the disk: " + string.Join(", ", missing))}); the one before it stays");
        }
        File.Delete(record);
        DurableFile.SyncDirectory(root);
        RemoveStrays(root);
        return forward;
    }

    /// <summary>Staged files that no commit record names are saves that never got that far.</summary>
    public static void RemoveStrays(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (string staged in Directory.EnumerateFiles(folder, "*" + StagedSuffix))
        {
            TryDelete(staged);
            Log.Info($"saves: removed {staged}, left by a save that was cut short");
        }
    }

    private readonly record struct Entry(long Size, string Hash, string Relative)
    {
        public bool Removes => Size == RemovedSize;
    }

    private static List<Entry>? Parse(string record)
    {
        try
        {
            string text = File.ReadAllText(record, Encoding.UTF8);
            int end = text.LastIndexOf("end ", StringComparison.Ordinal);
            if (!text.StartsWith(Header + "\n", StringComparison.Ordinal) || end < 0
                || text[(end + 4)..].TrimEnd('\n') != Hash(Encoding.UTF8.GetBytes(text[..end])))
                return null;
            var entries = new List<Entry>();
            foreach (string line in text[(Header.Length + 1)..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split(' ', 3, StringSplitOptions.None);
                if (parts.Length != 3 || !long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long size)
                    || size < RemovedSize
                    || parts[2].StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(parts[2]))
                    return null;
                entries.Add(new Entry(size, parts[1], parts[2]));
            }
            return entries;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Matches(string path, Entry e)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != e.Size)
                return false;
            using var file = info.OpenRead();
            return Hash(file) == e.Hash;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A folder stands where a save's file belongs.</summary>
public sealed class FolderInTheWayException(string path) : IOException($"a folder is in the way of {path}")
{
    public string Path { get; } = path;
}
