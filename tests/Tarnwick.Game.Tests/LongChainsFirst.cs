using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Tarnwick.Game.Tests.LongChainsFirst", "Tarnwick.Game.Tests")]

namespace Tarnwick.Game.Tests;

/// <summary>A test class whose cases, which run one after another, take long together.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// Starts the classes marked <see cref="RunsLongAttribute"/> first. Classes run side by side but each
/// class's cases run in turn, so a long class that happened to start last would keep the whole run
/// waiting on it alone; the others keep their order.
/// </summary>
public sealed class LongChainsFirst : ITestCollectionOrderer
{
    // A class without a collection of its own is a collection named after it.
    private const string ClassCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        return all.Where(RunsLong).Concat(all.Where(c => !RunsLong(c)));
    }

    private static bool RunsLong(ITestCollection collection) =>
        collection.DisplayName.StartsWith(ClassCollection, StringComparison.Ordinal)
        && typeof(LongChainsFirst).Assembly.GetType(collection.DisplayName[ClassCollection.Length..]) is { } type
        && type.IsDefined(typeof(RunsLongAttribute), inherit: false);
}
