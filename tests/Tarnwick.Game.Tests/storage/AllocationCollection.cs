namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// Tests that count allocations: the whole process's (the record reader decodes terrain on pool threads,
/// so the calling thread's count would miss them) or a frame's. They run alone, after the parallel
/// tests, so no other test's allocations land in their figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "process allocations";
}
