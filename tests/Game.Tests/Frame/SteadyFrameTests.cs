using Xunit;
using Zorvat.Core;
using Zorvat.Supermarket;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Frame;

/// <summary>
/// A frame of the main scene in its steady state allocates nothing on the managed heap: the shoppers walking,
/// queueing and paying, the HUDs, the map's sort and the draw pass, counted over 600 frames after a warm-up.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    public void The_main_scene_allocates_nothing_per_frame(int customers)
    {
        ConfigMgr.Instance.marketLevels.mDataList[Market.Instance.level - 1].clientNum = customers;
        var spawner = ConsumerSpawner.Instance;
        spawner.random = new Random(3);
        Role.random = new Random(4);
        // The market fills up, one shopper every few frames, and runs a while at its full count.
        for (var i = 0; i < 1800; i++)
        {
            if (i % 20 == 0 && spawner.consumers.Count < customers) spawner.Spawn();
            _s.Host.Step();
        }
        Assert.Equal(customers, spawner.consumers.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) _s.Host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
