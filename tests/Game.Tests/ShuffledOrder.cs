using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestCollectionOrderer("Zorvat.Tests.ShuffledOrder", "Zorvat.Game.Tests")]
[assembly: Xunit.TestCaseOrderer("Zorvat.Tests.ShuffledOrder", "Zorvat.Game.Tests")]

namespace Zorvat.Tests;

/// <summary>
/// Runs the test classes, and the tests within each, in an order shuffled by ZORVAT_TEST_SEED, so a run can
/// show that no test depends on what an earlier one left behind. Without the variable the order is the usual one.
/// </summary>
public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    private static readonly int? Seed =
        int.TryParse(Environment.GetEnvironmentVariable("ZORVAT_TEST_SEED"), out var s) ? s : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Shuffle(testCollections, c => c.DisplayName);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Shuffle(testCases, c => c.UniqueID);

    private static IEnumerable<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        // A stable order first, so one seed always gives the same run.
        var list = items.OrderBy(key, StringComparer.Ordinal).ToList();
        if (Seed is not { } seed) return list;
        var random = new Random(seed);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
