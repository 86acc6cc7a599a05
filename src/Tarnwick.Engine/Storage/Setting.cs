namespace Tarnwick.Engine;

/// <summary>
/// One preference: its key in the store, its default and what it may hold. Each is declared once, and
/// whatever reads, writes, shows or tests it goes through the declaration, so a key is never spelt
/// twice and a default never disagrees with itself.
/// </summary>
public abstract class Setting(string key)
{
    public string Key { get; } = key;

    /// <summary>Puts the default back (by forgetting the stored value, so a later default is followed too).</summary>
    public void Reset(PreferenceStore prefs) => prefs.DeleteKey(Key);

    public bool IsStored(PreferenceStore prefs) => prefs.HasKey(Key);

    public override string ToString() => Key;
}

/// <summary>A whole number between <see cref="Min"/> and <see cref="Max"/>; a stored value outside them is taken as the nearer end.</summary>
public sealed class IntSetting : Setting
{
    public IntSetting(string key, int @default, int min = int.MinValue, int max = int.MaxValue)
        : base(key)
    {
        if (min > max || @default < min || @default > max)
            throw new ArgumentException($"setting '{key}': the default {@default} lies outside {min}..{max}");
        Default = @default;
        Min = min;
        Max = max;
    }

    public int Default { get; }
    public int Min { get; }
    public int Max { get; }

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    public int Read(PreferenceStore prefs) => Clamp(prefs.GetInt(Key, Default));

    /// <summary>The stored value, or <paramref name="fallback"/> when none is stored (a default that depends on the device).</summary>
    public int Read(PreferenceStore prefs, int fallback) => prefs.HasKey(Key) ? Read(prefs) : Clamp(fallback);

    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Key, Clamp(value));
}

/// <summary>On or off, stored as 1 or 0 (any other number counts as on).</summary>
public sealed class BoolSetting(string key, bool @default) : Setting(key)
{
    public bool Default { get; } = @default;

    public bool Read(PreferenceStore prefs) => prefs.GetInt(Key, Default ? 1 : 0) != 0;

    public void Write(PreferenceStore prefs, bool value) => prefs.SetInt(Key, value ? 1 : 0);
}

/// <summary>A text.</summary>
public sealed class TextSetting(string key, string @default = "") : Setting(key)
{
    public string Default { get; } = @default;

    public string Read(PreferenceStore prefs) => prefs.GetString(Key, Default);

    public void Write(PreferenceStore prefs, string value) => prefs.SetString(Key, value);
}
