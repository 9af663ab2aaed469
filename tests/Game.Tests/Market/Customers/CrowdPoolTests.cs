using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.MarketCustomers;

/// <summary>
/// The crowd's copies are made once the map is playable, not behind the title: no frame before the launch is done
/// made them, and the launch then fills every customer kind's pool for the market's count and the street's
/// passers-by for their spawners, each copy left free in its pool.
/// </summary>
public sealed class CrowdPoolTests : IDisposable
{
    private readonly FlowScope _s = new(launch: false);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_map_is_playable_before_the_crowd_is_made_and_the_launch_then_fills_every_pool()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        // The most copies any customer kind had in a frame before the launch was done.
        var before = 0;
        Assert.True(_s.Host.RunUntil(() =>
        {
            if (GameMgr.HasInstance() && GameMgr.Instance.launched) return true;
            if (ConsumerSpawner.HasInstance()) before = Math.Max(before, ConsumerSpawner.Instance.consumerPrefabs.Max(PoolMgr.CountOf));
            return false;
        }, 5));
        var spawner = ConsumerSpawner.Instance;
        var count = spawner.GetCurClientMax();
        Assert.True(count > 1);
        // The map was shown and playable with nobody's copies made for the crowd.
        Assert.True(before < count, $"{before} copies of a customer made before the launch was done, for {count}");
        _s.Settle(1);
        Assert.All(spawner.consumerPrefabs, t => Assert.True(PoolMgr.CountOf(t) >= count, $"{t.Name}: {PoolMgr.CountOf(t)} copies for {count}"));
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>())
            Assert.All(w.walkerPrefabs, t => Assert.True(PoolMgr.CountOf(t) >= w.walkerCount, t.Name));
        // Each copy is free in its pool, or walking: none was left out by the filling.
        Assert.All(spawner.consumerPrefabs, t => Assert.True(PoolMgr.InUse(t) <= spawner.consumers.Count, t.Name));
        Assert.Empty(_s.Errors);
    }
}
