using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine;

namespace Tarnwick.Island.Storage;

/// <summary>
/// What a save says about itself, kept beside the records as "saveinfo.json" and written by the same
/// commit: when it was made, the island's day and hour, and the device values (experience total,
/// achievements' progress, the chapter) as they stood in that commit, so going back to the save can
/// put them back too. Islands saved before it existed have none; an earlier save without it shows the
/// time its player record was written and changes no device value.
/// </summary>
public sealed record SaveInfo(DateTime SavedAt, int Day, float Hour, IReadOnlyDictionary<string, JsonValue> Progress)
{
    public const string FileName = "saveinfo.json";

    /// <summary>Far beyond a real one (a few hundred bytes): a larger file is not ours.</summary>
    private const int MaxBytes = 64 << 10;

    /// <summary>The values of <paramref name="prefs"/> that belong to a save, as they are now.</summary>
    public static SaveInfo Now(int day, float hour, PreferenceStore prefs)
    {
        var progress = new SortedDictionary<string, JsonValue>(StringComparer.Ordinal);
        foreach (string key in prefs.Keys.Where(IslandSave.IsProgressKey))
            progress[key] = prefs.Raw(key)!;
        return new SaveInfo(DateTime.UtcNow, day, hour, progress);
    }

    public byte[] ToBytes()
    {
        var progress = new JsonObject();
        foreach (var (key, value) in Progress)
            progress[key] = value.DeepClone();
        var root = new JsonObject
        {
            ["saved"] = SavedAt.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
            ["day"] = Day,
            ["hour"] = Hour,
            ["progress"] = progress,
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The info of the save in <paramref name="folder"/>; null when there is none or it does not read.</summary>
    public static SaveInfo? Read(string folder)
    {
        string file = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxBytes)
                return null;
            return Parse(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static SaveInfo? Parse(byte[] bytes)
    {
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject root)
                return null;
            var saved = DateTime.Parse((string?)root["saved"] ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            int day = (int?)root["day"] ?? 0;
            float hour = (float?)root["hour"] ?? 0;
            var progress = new SortedDictionary<string, JsonValue>(StringComparer.Ordinal);
            if (root["progress"] is JsonObject values)
            {
                // Only the device values a save may carry, each a whole number or text, go back with it.
                foreach (var (key, value) in values)
                {
                    if (IslandSave.IsProgressKey(key) && value is JsonValue v
                        && (v.TryGetValue(out int _) || v.TryGetValue(out string? _)))
                        progress[key] = (JsonValue)v.DeepClone();
                }
            }
            // The hour is only shown, but a file can hold any number: one outside the day reads as midnight.
            return new SaveInfo(saved, Math.Max(0, day), float.IsFinite(hour) && hour >= 0f && hour < 24f ? hour : 0f, progress);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Puts the save's device values into <paramref name="prefs"/>: those it had, as it had them; progress it did not have yet, gone.</summary>
    public void ApplyTo(PreferenceStore prefs)
    {
        foreach (string key in prefs.Keys.Where(IslandSave.IsProgressKey).ToList())
        {
            if (!Progress.ContainsKey(key))
                prefs.DeleteKey(key);
        }
        foreach (var (key, value) in Progress)
        {
            if (value.TryGetValue(out int i))
                prefs.SetInt(key, i);
            else if (value.TryGetValue(out string? s))
                prefs.SetString(key, s);
        }
    }
}
