using Tarnwick.Island.Language;

/// <summary>
/// A text written in both languages right where it is used (the dialogue scripts), rather than by key.
/// </summary>
public sealed class LocalizedString
{
    public string? Chinese;
    public string? English;

    public LocalizedString()
    {
    }

    public LocalizedString(string? chinese, string? english)
    {
        Chinese = chinese;
        English = english;
    }

    /// <summary>A pair missing either language counts as no text at all.</summary>
    public bool IsNull => string.IsNullOrEmpty(Chinese) || string.IsNullOrEmpty(English);

    // Follows the device's language itself, not the table in use: both agree for the languages we ship.
    public override string ToString() =>
        ((Language.SystemIsChinese ? Chinese : English) ?? "").Replace("\\n", "\n", StringComparison.Ordinal);
}
