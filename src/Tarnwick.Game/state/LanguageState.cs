using Tarnwick.Island.Language;

namespace Tarnwick.Game;

/// <summary>The language tables one game reads from; the shipped tables are parsed once per process and shared.</summary>
public sealed class LanguageState
{
    /// <summary>The parsed tables in use.</summary>
    public LangBase[]? Tables;

    /// <summary>The table lookups answer from.</summary>
    public LangBase? Current;
}
