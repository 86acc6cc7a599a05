using Tarnwick.Island.Language;

/// <summary>
/// A text written in both languages right where it is used (the dialogue scripts), rather than by key.
/// </summary>
public sealed class LocalizedString
{
    public string? Chinese;
    public string? English;

    /// <summary>The texts on a device worked with a mouse, where they differ ("click" for "tap"); null where they do not.</summary>
    public string? PointerChinese;
    public string? PointerEnglish;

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
    public override string ToString()
    {
        bool chinese = Language.SystemIsChinese;
        string? pointer = Tarnwick.Engine.DisplayInfo.Current is { TouchScreen: false } ? chinese ? PointerChinese : PointerEnglish : null;
        return (string.IsNullOrEmpty(pointer) ? (chinese ? Chinese : English) ?? "" : pointer).Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
