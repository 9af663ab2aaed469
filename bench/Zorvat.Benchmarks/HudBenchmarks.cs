using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;

namespace Zorvat.Benchmarks;

/// <summary>
/// The main HUD's once-a-second checks on the launched main scene of a new player: the store's free-gift dot
/// (bought today, its last video stored), the task dots cleared when none is set, the gift-box dot already
/// lit, and optionally a limited gift counting down on its button.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class HudBenchmarks
{
    private LaunchedGame _game = null!;
    private MainUI _hud = null!;

    [Params(false, true)]
    public bool LimitGift;

    [GlobalSetup]
    public void Setup()
    {
        _game = new LaunchedGame("hud");
        var clock = _game.Clock;
        _game.Host.RunFor(0.5);

        // The real checks over a ready gift box, a free bag taken today with its video 30 s ago, and one limited
        // gift on offer when asked for (the first one opens at level 2).
        var boxes = MarketBoxManager.Instance;
        boxes.CreateGiftBox(60000, true);
        boxes.OpenGiftBox(boxes.boxes[0]);
        boxes.SpeedUp(boxes.boxes[0]);
        StoreMgr.Instance.timeDict[StoreMgr.FreeGiftBagId] = TimerMgr.Instance.Now();
        var now = clock.LocalNow;
        KeyValueStore.SetString(FreeGiftDot.FreeGiftVideoKey(now), now.AddSeconds(-30).ToString(CultureInfo.InvariantCulture));
        if (LimitGift) GameMgr.Instance.level = Math.Max(GameMgr.Instance.level, 2);
        else foreach (var row in StoreMgr.Instance.limitGiftBagInfos.GetValueOrDefault(StoreMgr.LimitGiftPage) ?? new())
                StoreMgr.Instance.SetLimitGiftState(row.id, StoreMgr.GiftState.BOUGHT, 0);
        _hud = MainUI.Instance;
        _hud.limitGift.CheckLimitGiftBtn();
        for (var i = 0; i < 20; i++) _hud.RunChecks();
        KeyValueStore.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
    }

    [Benchmark(Description = "MainUI once-a-second checks")]
    public void Checks() => _hud.RunChecks();
}
