namespace Tarnwick.Island.Plot;

/// <summary>How the story ended. 0 has no name: it is what "no massacre" stores in the same key.</summary>
public enum EndType
{
    EndWithZeroKill = 1,
    EndWithRepentance = 2,
}
