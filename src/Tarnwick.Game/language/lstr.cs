using Tarnwick.Island.Language;

/// <summary>
/// A language key as saved in records; the text is looked up when shown. <see cref="Translate"/> is how
/// game code turns a key into display text.
/// </summary>
public sealed class lstr
{
    // The record codec writes this field by name: keep its name and type.
    private string? _key;

    public lstr()
    {
    }

    public lstr(string? key) => _key = key;

    public string? NameString
    {
        get => _key;
        set => _key = value;
    }

    public bool IsEmpty => string.IsNullOrEmpty(_key);

    /// <summary>The plain text of the key (no placeholders or "\n" filled in); "" for an empty key.</summary>
    public string LocalizedString => IsEmpty ? "" : Language.Get(_key!);

    public string FormatLocalizedString(params string[] replacements) => Language.GetFormat(_key!, replacements);

    public override string ToString() => LocalizedString;

    /// <summary>The text of a key with "{0}", "{1}", … filled in and "\n" escapes made line breaks.</summary>
    public static string Translate(string nstr, params string[] reps) => Language.GetFormat(nstr, reps);
}
