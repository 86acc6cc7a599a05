using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine;

/// <summary>
/// Device-wide integer and string preferences, kept as a small JSON file. Whatever the file holds, the
/// store opens: what cannot be read starts from its default, the trouble is logged once, and a file that
/// was not read whole is moved aside (to "prefs.json.broken") before the next save replaces it. Saving
/// writes a temporary file and renames it over the old one, so a crash never leaves a torn file; a save
/// that cannot write is logged once and the game goes on with its values in memory.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Far beyond any real file (a few hundred bytes); a larger one is not ours to parse.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);

    /// <summary>Keys whose value was asked for as the other kind; each is reported once.</summary>
    private readonly HashSet<string> _kindReported = new(StringComparer.Ordinal);

    // Saving is asked for after every write; a save with nothing new would only wear the disk.
    private bool _dirty;

    /// <summary>The file on disk was not read whole: keep it aside before writing over it.</summary>
    private bool _keepAside;

    /// <summary>The last save failed and said so; the next failures stay quiet until one succeeds.</summary>
    private bool _saveFailing;

    /// <summary>Which keys are held back from saves of their own, while <see cref="Hold"/> is in force.</summary>
    private Func<string, bool>? _held;

    /// <summary>Held keys changed since they were last made durable, with the value on the disk (null: absent).</summary>
    private readonly Dictionary<string, JsonValue?> _durable = new(StringComparer.Ordinal);

    // What the store reports goes to the log of the game that opened it, also when it saves later from
    // elsewhere (the window closing).
    private readonly EngineLog _log;

    public PreferenceStore(string filePath, EngineLog? log = null)
    {
        FilePath = filePath;
        _log = log ?? Log.Current;
        FinishInterruptedSave();
        Load();
    }

    /// <summary>A save cut short may carry this file's new content: it is finished (or dropped) before the file is read.</summary>
    private void FinishInterruptedSave()
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is null || !Directory.Exists(dir))
            return;
        try
        {
            SaveCommit.Recover(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"saves: could not finish a save that was cut short in {dir} ({e.Message})");
        }
    }

    /// <summary>
    /// From now on, keys for which <paramref name="isHeld"/> holds are written only by a commit that
    /// stages them (<see cref="Stage"/>): a plain <see cref="Save"/> keeps their last durable values, so
    /// progress made on an island reaches the disk together with the island's own save, never before it.
    /// </summary>
    public void Hold(Func<string, bool> isHeld) => _held = isHeld;

    /// <summary>
    /// Ends <see cref="Hold"/>. Held changes not yet committed are saved when <paramref name="keep"/>,
    /// else they go back to their durable values (their island was left without its save).
    /// </summary>
    public void Release(bool keep)
    {
        _held = null;
        if (_durable.Count == 0)
            return;
        if (!keep)
        {
            foreach (var (key, value) in _durable)
            {
                if (value is null)
                    _values.Remove(key);
                else
                    _values[key] = value;
            }
            _durable.Clear();
            return;
        }
        _durable.Clear();
        _dirty = true;
        Save();
    }

    /// <summary>Whether some held key has changed since it was last made durable.</summary>
    public bool HasHeldChanges => _durable.Count > 0;

    /// <summary>Notes a held key's durable value before its first change; true when the key is held.</summary>
    private bool Remember(string key)
    {
        if (_held is not { } held || !held(key))
            return false;
        if (!_durable.ContainsKey(key))
            _durable[key] = _values.TryGetValue(key, out var v) ? v : null;
        return true;
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.TryGetValue(out int i))
            return i;
        ReportKind(key, "text", "a number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v))
            return defaultValue;
        if (v.TryGetValue(out string? s))
            return s;
        ReportKind(key, "a number", "text");
        return defaultValue;
    }

    private void ReportKind(string key, string holds, string wanted)
    {
        if (_kindReported.Add(key))
            _log.Write(LogLevel.Warning, $"preferences: '{key}' in {FilePath} holds {holds} where {wanted} is read; using the default");
    }

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old.TryGetValue(out int was) && was == value)
            return;
        // A held change alone gives a plain save nothing to write: the file would come out the same.
        _dirty |= !Remember(key);
        _values[key] = JsonValue.Create(value);
    }

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old.TryGetValue(out string? was) && was == value)
            return;
        // A held change alone gives a plain save nothing to write: the file would come out the same.
        _dirty |= !Remember(key);
        _values[key] = JsonValue.Create(value);
    }

    public void DeleteKey(string key)
    {
        if (_values.ContainsKey(key))
            Remember(key);
        _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        foreach (string key in _values.Keys)
            Remember(key);
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>A value as it is held, a whole number or text; null when the key is absent.</summary>
    public JsonValue? Raw(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>Writes the values to the file; never throws for want of a writable file.</summary>
    public void Save()
    {
        if (!_dirty && !_keepAside && File.Exists(FilePath))
            return;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (_keepAside)
            {
                MoveAside();
                _keepAside = false;
            }
            else if (File.Exists(FilePath) && File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly))
            {
                // Someone locked the file on purpose: leave it as it is.
                throw new UnauthorizedAccessException($"{FilePath} is read-only");
            }
            byte[] bytes = Serialize(withHeld: false);
            DurableFile.Replace(FilePath, FilePath + ".tmp", stream => stream.Write(bytes));
            _dirty = false;
            if (_saveFailing)
                _log.Write(LogLevel.Info, $"preferences: {FilePath} is written again");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
                _log.Write(LogLevel.Warning, $"preferences: cannot write {FilePath} ({e.Message}); changes last until the game closes");
            _saveFailing = true;
        }
    }

    /// <summary>
    /// The file's new content with every value as it is now, held ones included, for a commit that
    /// writes it together with an island's save; null when the file needs no writing (or is read-only,
    /// which its owner chose). Call <see cref="Committed"/> once that commit is durable.
    /// </summary>
    public byte[]? Stage()
    {
        if (!_dirty && _durable.Count == 0 && !_keepAside && File.Exists(FilePath))
            return null;
        try
        {
            if (_keepAside)
            {
                MoveAside();
                _keepAside = false;
            }
            else if (File.Exists(FilePath) && File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly))
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"preferences: cannot keep the unreadable {FilePath} aside ({e.Message})");
            return null;
        }
        return Serialize(withHeld: true);
    }

    /// <summary>The staged content is on the disk: nothing held is pending any more.</summary>
    public void Committed()
    {
        _durable.Clear();
        _dirty = false;
        if (_saveFailing)
            _log.Write(LogLevel.Info, $"preferences: {FilePath} is written again");
        _saveFailing = false;
    }

    private byte[] Serialize(bool withHeld)
    {
        var view = new SortedDictionary<string, JsonValue>(_values, StringComparer.Ordinal);
        if (!withHeld)
        {
            foreach (var (k, v) in _durable)
            {
                if (v is null)
                    view.Remove(k);
                else
                    view[k] = v;
            }
        }
        var obj = new JsonObject();
        foreach (var (k, v) in view)
            obj[k] = v.DeepClone();
        return JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The name an unreadable file is kept under: "prefs.json.broken", or numbered when that is taken.</summary>
    public string AsidePath
    {
        get
        {
            string aside = FilePath + ".broken";
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = $"{FilePath}.broken-{n}";
            return aside;
        }
    }

    private void MoveAside()
    {
        string aside = AsidePath;
        if (Directory.Exists(FilePath))
            Directory.Move(FilePath, aside);
        else if (File.Exists(FilePath))
            File.Move(FilePath, aside);
        else
            return;
        _log.Write(LogLevel.Info, $"preferences: the unreadable file is kept as {aside}");
    }

    private void Load()
    {
        var problems = new List<string>();
        try
        {
            if (Directory.Exists(FilePath))
            {
                problems.Add("it is a directory");
            }
            else if (File.Exists(FilePath))
            {
                using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (file.Length > MaxFileBytes)
                {
                    problems.Add($"it is {file.Length} bytes long, more than a preference file holds");
                }
                else
                {
                    var bytes = new byte[file.Length];
                    file.ReadExactly(bytes);
                    Parse(bytes, problems);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(e.Message);
        }
        if (problems.Count == 0)
            return;
        // Whatever was not read would be lost by the next save: that one keeps the file aside first,
        // and is made even if nothing changes before it.
        _keepAside = true;
        _dirty = true;
        _log.Write(LogLevel.Warning, $"preferences: {FilePath} is not read whole ({string.Join("; ", problems)}); what it lacks starts from the defaults");
    }

    /// <summary>
    /// Reads the top-level entries in order, keeping each whole number and text; a key given twice is
    /// dropped (neither value is more right than the other), and at a syntax error the entries before it stay.
    /// </summary>
    private void Parse(byte[] bytes, List<string> problems)
    {
        var twice = new HashSet<string>(StringComparer.Ordinal);
        int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the top level is not an object");
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                JsonValue? value = reader.TokenType switch
                {
                    JsonTokenType.Number when reader.TryGetInt32(out int i) => JsonValue.Create(i),
                    JsonTokenType.String => JsonValue.Create(reader.GetString()!),
                    _ => null,
                };
                if (value is null)
                {
                    problems.Add($"'{key}' is neither a whole number nor text");
                    reader.Skip();
                }
                else if (!_values.TryAdd(key, value))
                {
                    twice.Add(key);
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                problems.Add("the object does not end");
            else if (reader.Read())
                problems.Add("something follows the object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problems.Add(e.Message);
        }
        foreach (var key in twice)
        {
            _values.Remove(key);
            problems.Add($"'{key}' is given twice");
        }
    }
}

/// <summary>The running engine's preference store, for components.</summary>
public static class Prefs
{
    private static PreferenceStore Store => GameEngine.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    public static int Get(IntSetting setting) => setting.Read(Store);
    public static int Get(IntSetting setting, int fallback) => setting.Read(Store, fallback);
    public static bool Get(BoolSetting setting) => setting.Read(Store);
    public static string Get(TextSetting setting) => setting.Read(Store);

    /// <summary>Stores a setting and saves the file, as the settings panel does for each change.</summary>
    public static void Set(IntSetting setting, int value)
    {
        setting.Write(Store, value);
        Store.Save();
    }

    public static void Set(BoolSetting setting, bool value)
    {
        setting.Write(Store, value);
        Store.Save();
    }

    public static void Set(TextSetting setting, string value)
    {
        setting.Write(Store, value);
        Store.Save();
    }
}
