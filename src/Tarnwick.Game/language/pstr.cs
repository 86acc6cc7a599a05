using Tarnwick.Engine;
using Tarnwick.Island.Language;

/// <summary>Long story texts, one asset per text and language, returned whole.</summary>
public static class pstr
{
    /// <summary>
    /// The text at resource path "Strings/CH/" + file or "Strings/EN/" + file by the device's language.
    /// A resource path names an asset without its ".txt"; a missing asset throws.
    /// </summary>
    public static string Get(string file)
    {
        string folder = Language.SystemIsChinese ? "Strings/CH/" : "Strings/EN/";
        return Assets.ReadText(folder + file + ".txt");
    }
}
