using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine;

/// <summary>
/// Device-wide integer and string preferences, kept as a small JSON file. Saving writes a temporary
/// file and renames it over the old one, so a crash never leaves a torn file; a file that cannot be
/// read is logged and treated as empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);

    // Saving is asked for after every write; a save with nothing new would only wear the disk.
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old.TryGetValue(out int was) && was == value)
            return;
        _values[key] = JsonValue.Create(value);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old.TryGetValue(out string? was) && was == value)
            return;
        _values[key] = JsonValue.Create(value);
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public IEnumerable<string> Keys => _values.Keys;

    public void Save()
    {
        if (!_dirty && File.Exists(FilePath))
            return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v.DeepClone();
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, obj, new JsonSerializerOptions { WriteIndented = true });
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is JsonValue value && (value.TryGetValue(out int _) || value.TryGetValue(out string? _)))
                    _values[k] = (JsonValue)value.DeepClone();
                else
                    Log.Warning($"preferences: ignoring entry '{k}' of an unknown kind");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            // The next save replaces the unreadable file even if nothing is written before it.
            _dirty = true;
            Log.Error($"preferences: could not read {FilePath}, starting empty ({e.Message})");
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
}
