using Tarnwick.Island.Plot;

namespace Tarnwick.Game;

/// <summary>The story of one game: its chapter table, built by the game's first lobby.</summary>
public sealed class StoryState
{
    public PlotState[]? Chapters;

    /// <summary>The stored chapter number outside the table last reported, so the per-frame hook does not repeat it.</summary>
    public int? ReportedBadChapter;
}
