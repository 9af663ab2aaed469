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

        var dots = UIRedPointMgr.Instance;
        foreach (var name in new[] { "task_main", "task_daily", "task_achieve" }) dots.RegRedPoint(name, "task");
        // The tasks' own check: every group's dot cleared, none of them set.
        HudSeams.CheckTaskRedPoint = () =>
        {
            dots.RemoveMark("task_main");
            dots.RemoveMark("task_daily");
            dots.RemoveMark("task_achieve");
            return false;
        };
        HudSeams.HasOpenableGiftBox = () => true;
        var boughtAt = TimerMgr.Instance.Now();
        HudSeams.LastBoughtTime = _ => boughtAt;
        var now = clock.LocalNow;
        KeyValueStore.SetString(MainUI.FreeGiftVideoKey(now), now.AddSeconds(-30).ToString(CultureInfo.InvariantCulture));
        var end = now.AddHours(5);
        HudSeams.LimitGiftCount = () => LimitGift ? 1 : 0;
        HudSeams.CurrentLimitGift = () => new LimitGiftOffer(50001, "", end);
        HudSeams.NextLimitGift = () => { };
        _hud = MainUI.Instance;
        _hud.CheckLimitGiftBtn();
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
