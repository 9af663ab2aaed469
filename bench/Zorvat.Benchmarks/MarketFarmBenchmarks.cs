using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.Supermarket;

namespace Zorvat.Benchmarks;

/// <summary>
/// One frame of a busy game: the market with stocked shelves, a second checkstand, decorations and customers
/// walking, queueing and paying, and the farm with plots growing, workshops working through their queues and
/// streetscapes standing; and the same frame with a plot lifted for moving.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MarketFarmBenchmarks
{
    private const int Egg = 120101;
    private LaunchedGame _game = null!;
    private Farmland? _lifted;

    [Params(false, true)]
    public bool Lifted;

    [GlobalSetup]
    public void Setup()
    {
        _game = new LaunchedGame("market-farm");
        var host = _game.Host;
        host.RunUntil(() => !Market.Instance.IsWaysChecking, 20);
        var wh = Warehouse.Instance;
        wh.PutSilently(new Dictionary<int, int> { [ItemId.Coin] = 100000, [ItemId.Env] = 1000 }, Warehouse.ItemSource.Default);

        var shelves = ShelfMgr.Instance;
        foreach (var id in new[] { 5101, 5101, 5201 }) shelves.AddShelf(id);
        Checkstands.Instance.AddCheckstand(5001);
        foreach (var s in shelves.shelfs)
        {
            s.productId = Egg;
            s.productNum = 1000;
        }
        var decorations = DecorationMgr.Instance;
        foreach (var id in new[] { 20001, 20002, 20003 }) decorations.AddDecoration(id);

        var plots = FarmlandMgr.Instance;
        foreach (var id in new[] { 1001, 1002, 1101, 1202 }) plots.AddFarmland(id);
        var workshops = WorkshopMgr.Instance;
        foreach (var id in new[] { 2001, 2002 })
        {
            var w = workshops.AddWorkshop(id);
            if (w == null) continue;
            // Long jobs, so the queue keeps working through the measured frames.
            for (var i = 0; i < 2; i++) w.AddWorkStep(w.cfg?.productions?.FirstOrDefault() ?? 0, 1e6f).StartProduce(TimerMgr.Instance.Now());
        }
        var streetscapes = StreetscapeMgr.Instance;
        foreach (var id in new[] { 10001, 10002, 10003 }) streetscapes.AddStreetscape(id);
        Market.Instance.CheckWays(null);
        host.RunUntil(() => !Market.Instance.IsWaysChecking, 20);

        // Customers come in, queue and pay for a minute before the frames are measured.
        host.RunFor(60);
        if (Lifted)
        {
            _lifted = plots.farmlands.FirstOrDefault(f => f.id == 1001);
            _lifted?.ShowEditorHUD(false, false);
        }
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }

    [Benchmark(Description = "a frame of the busy market and farm")]
    public void Frame() => _game.Host.Step();
}
