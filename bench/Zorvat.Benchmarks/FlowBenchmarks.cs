using BenchmarkDotNet.Attributes;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Supermarket;

namespace Zorvat.Benchmarks;

/// <summary>
/// The inventory's put with every side effect and its save request (alone, and with the save the frame's end
/// then writes), and the offline income after an absence of
/// one or thirty days (both capped by "OfflineEnd"), on the launched main scene of a new player.
/// </summary>
[MemoryDiagnoser]
public class FlowBenchmarks
{
    private LaunchedGame _game = null!;
    private readonly Dictionary<int, int> _oneCoin = new() { [ItemId.Coin] = 1 };
    private readonly Dictionary<int, int> _oneProduct = new() { [120101] = 1 };

    [Params(1, 30)]
    public int DaysAway;

    [GlobalSetup]
    public void Setup()
    {
        _game = new LaunchedGame("flow");
        // A warehouse of mid-game size: 120 ids.
        var products = ConfigMgr.Instance.products.mDataMap.Values.Take(100).ToDictionary(p => p.id, _ => 1);
        Warehouse.Instance.PutSilently(products, Warehouse.ItemSource.Default);
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }

    [Benchmark(Description = "Warehouse.Put one coin, all side effects and its save request")]
    public void PutCoin() => Warehouse.Instance.Put(_oneCoin, Warehouse.ItemSource.Default);

    [Benchmark(Description = "Warehouse.Put one product, all side effects and its save request")]
    public void PutProduct() => Warehouse.Instance.Put(_oneProduct, Warehouse.ItemSource.Default);

    [Benchmark(Description = "Warehouse.Put one coin and the frame's save written")]
    public void PutCoinAndWrite()
    {
        Warehouse.Instance.Put(_oneCoin, Warehouse.ItemSource.Default);
        SaveMgr.Instance.WritePending();
    }

    [Benchmark(Description = "offline income, computed to its end (frames included)")]
    public int OfflineIncome()
    {
        var shelfs = ShelfMgr.Instance;
        foreach (var s in shelfs.shelfs)
        {
            s.productId = 120101;
            s.productNum = 1000;
        }
        shelfs.offlineSales.lastComputeTime = DateTime.MinValue;
        var gm = GameMgr.Instance;
        gm.lastActiveTime = _game.Clock.LocalNow - TimeSpan.FromDays(DaysAway);
        var done = gm.offlineComputations;
        gm.ComputeOfflineRewards();
        var frames = 0;
        while (gm.offlineComputations == done)
        {
            _game.Host.Step();
            frames++;
        }
        return frames;
    }
}
