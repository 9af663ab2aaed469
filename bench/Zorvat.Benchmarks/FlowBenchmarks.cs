using BenchmarkDotNet.Attributes;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Supermarket;

namespace Zorvat.Benchmarks;

/// <summary>
/// The inventory's put with every side effect and its autosave, and the offline income after an absence of
/// one or thirty days (both capped by "OfflineEnd"), on the launched main scene of a new player.
/// </summary>
[MemoryDiagnoser]
public class FlowBenchmarks
{
    private EngineHost _host = null!;
    private ManualClock _clock = null!;
    private string _dir = null!;
    private readonly Dictionary<int, int> _oneCoin = new() { [ItemId.Coin] = 1 };
    private readonly Dictionary<int, int> _oneProduct = new() { [120101] = 1 };

    [Params(1, 30)]
    public int DaysAway;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("zorvat-flow-bench-").FullName;
        _clock = new ManualClock();
        _host = EngineHost.CreateHeadless(_clock);
        Content.Initialize(Content.Locate() ?? throw new InvalidOperationException("Set ZORVAT_CONTENT to the content folder."));
        KeyValueStore.Open(Path.Combine(_dir, DataPaths.SettingsFileName));
        GameScenes.Register();
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!_host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 10))
            throw new InvalidOperationException("The main scene did not launch.");
        // A warehouse of mid-game size: 120 ids.
        var products = ConfigMgr.Instance.products.mDataMap.Values.Take(100).ToDictionary(p => p.id, _ => 1);
        Warehouse.Instance.PutSilently(products, Warehouse.ItemSource.Default);
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        KeyValueStore.Close();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "Warehouse.Put one coin, all side effects and the autosave")]
    public void PutCoin() => Warehouse.Instance.Put(_oneCoin, Warehouse.ItemSource.Default);

    [Benchmark(Description = "Warehouse.Put one product, all side effects and the autosave")]
    public void PutProduct() => Warehouse.Instance.Put(_oneProduct, Warehouse.ItemSource.Default);

    [Benchmark(Description = "offline income, computed to its end (frames included)")]
    public int OfflineIncome()
    {
        var shelfs = ShelfMgr.Instance;
        foreach (var s in shelfs.shelfs)
        {
            s.productId = 120101;
            s.productNum = 1000;
        }
        shelfs.lastComputeTime = DateTime.MinValue;
        var gm = GameMgr.Instance;
        gm.lastActiveTime = _clock.LocalNow - TimeSpan.FromDays(DaysAway);
        var done = gm.offlineComputations;
        gm.ComputeOfflineRewards();
        var frames = 0;
        while (gm.offlineComputations == done)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }
}
