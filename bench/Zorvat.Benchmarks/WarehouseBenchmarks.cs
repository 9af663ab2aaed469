using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;

namespace Zorvat.Benchmarks;

/// <summary>
/// A harvest put into the warehouse of the launched main scene, with the save it asks for written as the
/// frame ends: one record changed, so only that record is serialised and enciphered again.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class WarehouseBenchmarks
{
    private LaunchedGame _game = null!;
    private readonly Dictionary<int, int> _harvest = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = new LaunchedGame("warehouse");
        _game.Host.RunFor(0.5);
        // Every put is saved, a new player's tutorial running or not.
        var product = ConfigMgr.Instance.products.mDataMap.Values.First().id;
        _harvest[product] = 1;
        for (var i = 0; i < 20; i++) PutAndSave();
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "Warehouse.Put of one product, its save left to the frame's end")]
    public void PutOnly() => Warehouse.Instance.Put(_harvest, Warehouse.ItemSource.Default);

    [Benchmark(Description = "Warehouse.Put of one product, with its save")]
    public void PutAndSave()
    {
        Warehouse.Instance.Put(_harvest, Warehouse.ItemSource.Default);
        SaveMgr.Instance.WritePending();
    }
}
