namespace Tarnwick.Engine.Tests.Storage;

/// <summary>
/// Tests that count the whole process's allocations run alone, after the parallel tests, so no other
/// test's allocations land in their figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "process allocations";
}
