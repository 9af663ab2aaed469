using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Frame;

/// <summary>
/// A frame of the main scene in its steady state allocates nothing on the managed heap: the shoppers walking,
/// choosing, queueing, paying and leaving, the passers-by and the car in the street, the HUDs and their
/// once-a-second checks, the map's sort and the draw pass, counted over 600 frames after a warm-up.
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
    public void The_main_scene_allocates_nothing_per_frame(int customers, bool tutorial)
    {
        _s = new FlowScope(tutorial: tutorial);
        ConfigMgr.Instance.marketLevels.mDataList[Market.Instance.level - 1].clientNum = customers;
        var spawner = ConsumerSpawner.Instance;
        spawner.random = new Random(3);
        Role.random = new Random(4);
        var seed = 10;
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>()) w.random = new Random(seed++);
        foreach (var c in GameObject.FindObjectsOfType<SedanCar>()) c.random = new Random(seed++);
        CrowdPools.Warm(spawner, customers);

        // The market fills up, one more shopper every few frames while short, and runs a minute at its count.
        for (var i = 0; i < 3600; i++)
        {
            if (i % 20 == 0 && spawner.consumers.Count < customers) spawner.Spawn();
            _s.Host.Step();
        }

        var most = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            _s.Host.Step();
            most = Math.Max(most, spawner.consumers.Count);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // A busy floor was counted: the market's full count, or (with 30 let in) at least half of it.
        Assert.True(most >= Math.Min(customers, 15), $"at most {most} shoppers on the floor");
        Assert.Empty(_s.Errors);
    }
}
