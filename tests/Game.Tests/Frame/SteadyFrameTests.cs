using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.Frame;

/// <summary>
/// A frame of the main scene as launched, in its steady state, allocates nothing on the managed heap: the shoppers
/// of every kind walking, choosing, queueing, paying and leaving, the passers-by and the car in the street, the
/// HUDs and their once-a-second checks, the map's sort and the draw pass, counted over 600 frames after a minute
/// of play. Nothing is made ready for the test: the game fills its crowd's pools itself, behind the title.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private FlowScope _s = null!;

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(3, false)]
    [InlineData(30, false)]
    // A new player's first screen: the tutorial's talk shows over the map, with everything waiting behind it.
    [InlineData(3, true)]
    public void The_launched_main_scene_allocates_nothing_per_frame(int customers, bool tutorial)
    {
        _s = new FlowScope(launch: false, tutorial: tutorial);
        // A new player's market level lets in this many at once, known before the launch fills the pools.
        ConfigMgr.Instance.marketLevels.mDataList[0].clientNum = customers;
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        Assert.True(_s.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched, 5));
        var spawner = ConsumerSpawner.Instance;
        spawner.random = new Random(3);
        GameRandom.Seed(4);
        var seed = 10;
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>()) w.random = new Random(seed++);
        foreach (var c in GameObject.FindObjectsOfType<SedanCar>()) c.random = new Random(seed++);

        // The market fills up, one more shopper every few frames while short, and runs a minute at its count;
        // then 600 frames are counted. Nothing was filled for the test: what the game made behind the title is all.
        var most = 0;
        var allocating = new List<string>();
        for (var i = 0; i < 4200; i++)
        {
            if (i % 20 == 0 && spawner.consumers.Count < customers) spawner.Spawn();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _s.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 3600 && bytes > 0 && allocating.Count < 20) allocating.Add($"frame {i}: {bytes} B");
            if (i >= 3600) most = Math.Max(most, spawner.consumers.Count);
        }

        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
        // A busy floor was counted: the market's full count, or (with 30 let in) at least half of it.
        Assert.True(most >= Math.Min(customers, 15), $"at most {most} shoppers on the floor");
        Assert.Empty(_s.Errors);
    }
}
