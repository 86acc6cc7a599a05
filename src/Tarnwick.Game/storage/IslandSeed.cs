namespace Tarnwick.Island.Storage;

/// <summary>
/// New islands from a fixed seed: the first made in a run from the seed itself, each next one from the
/// one after, so a test or a bug report can make the same islands again. Without it islands are drawn
/// from the clock.
/// </summary>
public sealed class IslandSeed(int seed)
{
    private int _next = seed;

    public int Next() => _next++;
}
