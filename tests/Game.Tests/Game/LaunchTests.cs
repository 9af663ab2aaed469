/*
 * Launches a whole game through FlowScope and checks what a player meets from the first start to
 * the exit: starting values, time away, save and restart, the quit dialog and the speed-up price.
 * xUnit creates the class anew for each test case, so each one gets its own launched game, and
 * Dispose ends it. Game objects are reached through static Instance properties or the scope, and
 * the tests ask for them again after Restart to get those of the new run. Where a result needs
 * frames, the test steps the host itself with Step, Settle, RunFor or RunUntil.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Flow;

public sealed class LaunchTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_new_player_starts_with_the_starting_values_and_red_dots()
    {
        var cfg = ConfigMgr.Instance;
        var wh = _s.Warehouse;
        Assert.Equal(1, _s.Game.level);
        Assert.Equal(1, _s.Game.portraitID);
        Assert.Equal(1, Market.Instance.level);
        // The larger of two numbers is expected: the configured start value, or what the
        // streetscape already in the scene adds up to.
        Assert.Equal(Math.Max(cfg.GetConstantInt("InitialEnv"), StreetscapeMgr.Instance.GetEnvInScene()), wh.GetCount(ItemId.Env));
        Assert.Equal(cfg.GetConstantInt("InitialHearts"), wh.GetCount(ItemId.Heart));
        Assert.Equal(cfg.GetConstantInt("InitialCoins"), wh.GetCount(ItemId.Coin));
        Assert.Equal(cfg.GetConstantInt("InitialBills"), wh.GetCount(ItemId.Bill));

        var rp = UIRedPointMgr.Instance;
        // The node names are catalogue ids as text. A farmland is lit when its row opens at level
        // 1, while a shelf must also be of category 2. An id without a row gives false on both
        // branches, because null neither equals 1 nor matches the pattern.
        foreach (var name in FlowScope.CatalogueNodes)
        {
            var id = int.Parse(name);
            var opens = IdCategory.IsFarmland(id)
                ? cfg.farmlands.mDataMap.ById(id)?.openLevel == 1
                : cfg.shelfs.mDataMap.ById(id) is { openLevel: 1, category: 2 };
            Assert.Equal(opens, rp.CheckMark(name));
        }

        // The main HUD shows what the warehouse holds.
        var hud = MainUI.Instance;
        Assert.Equal(wh.GetCount(ItemId.Coin).ToString(), hud.counters.coinText!.Value);
        Assert.Equal(wh.GetCount(ItemId.Bill).ToString(), hud.counters.billText!.Value);
        Assert.Equal("0%", hud.counters.expText!.Value);
        Assert.Equal(1, TaskMgr.Instance.GetCount(TaskOpera.Login));
        Assert.True(SceneMgr.Instance.marketBuilt);
        // Art and sounds that the content does not ship yet are logged as missing; nothing else may fail.
        Assert.Equal("", string.Join("\n", _s.Errors.Where(e => !e.StartsWith("Missing asset") && !e.Contains("音频"))));
    }

    [Fact]
    public void A_new_player_has_been_away_for_no_time()
    {
        Assert.True(_s.Game.isNewbie);
        Assert.True(_s.Game.offlineComputed);
        // The time away counted now is the few seconds since the launch, not the years since the earliest date.
        Assert.InRange(_s.Game.ComputeOfflineRewards(), 0f, 60f);
    }

    [Fact]
    public void A_save_and_restart_restores_the_same_inventory_and_player()
    {
        // The bricks go in and out in equal number, which brings them to 0, so the restart is
        // tested with a spent item as well as with goods that are still held.
        _s.Warehouse.Put(new Dictionary<int, int> { [120101] = 4, [ItemId.Brick] = 2, [ItemId.Coin] = 7 }, Warehouse.ItemSource.Default);
        _s.Warehouse.Out(new Dictionary<int, int> { [ItemId.Brick] = 2 });
        _s.Game.playerName = "Mia";
        SaveMgr.Instance.AutoSave(true);
        // The list is a copy of the entries, so the comparison after the restart covers ids,
        // counts and their order.
        var before = _s.Warehouse.products.ToList();
        var marked = UIRedPointMgr.Instance.Save();

        _s.Restart();

        Assert.False(_s.Game.isNewbie);
        Assert.Equal(before, _s.Warehouse.products.ToList());
        Assert.Equal(0, _s.Warehouse.GetCount(ItemId.Brick));
        Assert.True(_s.Warehouse.Has(ItemId.Brick, 0));
        Assert.Equal("Mia", _s.Game.playerName);
        Assert.Equal(marked, UIRedPointMgr.Instance.Save());
        // The used space is kept as a number of its own, so after loading it must agree with a sum
        // worked out from the restored goods.
        Assert.Equal(_s.Warehouse.CalcSpace(_s.Warehouse.products), _s.Warehouse.currentUsedSpace);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ten_minutes_away_count_as_ten_minutes_whether_frames_ran_or_stood_and_sell_offline_once(bool runInBackground)
    {
        _s.Host.RunInBackground = runInBackground;
        // The launch's walkway check lets the customers in when it ends; let it end first.
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 5));
        _s.Settle(2);
        var shelf = ShelfMgr.Instance.shelfs[0];
        // Fifty units are more than the 20 that ten minutes can sell, so the stock does not limit
        // the sale.
        shelf.productId = 120101;
        shelf.productNum = 50;
        var taken = TakingsPool.Instance.GetCount(120101);
        var computations = _s.Game.offlineComputations;
        var workshop = WorkshopMgr.Instance.AddWorkshop(2001)!;
        // With 1000 seconds to build, 600 away leave about 400. Counting them twice would take
        // 1200 and finish the building, which the checks below would notice.
        workshop.buildTime = 1000;
        workshop.SetConstruction(1);
        _s.Settle();
        var buildLeft = workshop.buildTime;
        // The run has gone on for a while, so this loss of focus counts as going away.
        _s.Game.lastActiveTime = _s.Game.lastActiveTime.AddSeconds(-200);

        // The flag only changes the backend; the step after it lets the game react and pause.
        _s.Backend.IsFocused = false;
        _s.Host.Step();
        Assert.True(_s.Game.isPause);
        Assert.True(ConsumerSpawner.Instance.paused);
        var frames = Time.FrameCount;

        // Ten minutes in one-second frames: they run in the background, or the game stands still.
        _s.Host.RunFor(600, 1);
        // 600 seconds in one-second frames are 600 frames when the game runs in the background,
        // and none when it stands still.
        Assert.Equal(runInBackground ? frames + 600 : frames, Time.FrameCount);
        // buildLeft was read before the step that lost the focus. That one frame still ran, so the
        // construction is exactly one frame further.
        if (!runInBackground) Assert.Equal(buildLeft - Time.DeltaTime, workshop.buildTime, 2);

        _s.Backend.IsFocused = true;
        _s.Settle(3);
        Assert.False(ConsumerSpawner.Instance.paused);
        // The construction went on for the ten minutes, once: not for twenty, and not finished.
        Assert.InRange(buildLeft - workshop.buildTime, 599f, 601f);
        Assert.True(workshop.underConstruction!.ActiveSelf);
        // A delta near 600 here would hand the time away to the timers in one lump.
        Assert.True(TimerMgr.Instance.DeltaTime() < 1f);

        // Ten minutes at the shipped rate sell 2 units a minute, one per frame.
        Assert.True(_s.Host.RunUntil(() => _s.Game.offlineComputations > computations, 5));
        _s.Settle(3);
        Assert.Equal(computations + 1, _s.Game.offlineComputations);
        Assert.Equal(taken + 20, TakingsPool.Instance.GetCount(120101));
        Assert.Equal(30, shelf.productNum);

        // A regain with no loss before it does nothing.
        _s.Backend.IsFocused = false;
        _s.Host.Step();
        _s.Backend.IsFocused = true;
        _s.Host.Step();
        // The short loss above had its own regain and accounts for the second computation. This
        // extra call has no loss to answer, so the count must stop at two more than at the start.
        _s.Game.OnFocusRegained();
        _s.Settle(30);
        Assert.Equal(computations + 2, _s.Game.offlineComputations);
    }

    [Fact]
    public void Quitting_asks_once_and_yes_saves_and_exits()
    {
        // Two presses come before any check, because the second must not stack another dialog on
        // the first.
        _s.BackKey();
        _s.BackKey();
        var dialog = Assert.Single(_s.OpenMessages());
        Assert.Equal(LanguageMgr.Instance.GetLocalText(GameMgr.QuitMessage), dialog.message.Value);
        Assert.True(dialog.yesButton.GameObject.ActiveSelf);
        Assert.True(dialog.closeButton.ActiveSelf);

        // The close button counts as no: the next back key asks again.
        dialog.Close();
        _s.Settle();
        Assert.Empty(_s.OpenMessages());
        _s.BackKey();
        dialog = Assert.Single(_s.OpenMessages());

        // The count is written straight into the products instead of through Put, which would save
        // by itself. Finding 4321 after the restart therefore shows that the yes button saved.
        _s.Warehouse.products[ItemId.Coin] = 4321;
        dialog.OK();
        Assert.True(_s.Host.QuitRequested);
        _s.Restart();
        Assert.Equal(4321, _s.Warehouse.GetCount(ItemId.Coin));
    }

    [Fact]
    public void Quitting_while_a_tutorial_step_works_keeps_what_the_player_holds()
    {
        // This save puts the old coin count in the store. If quitting skipped its save while the
        // tutorial step works, the restart would bring back that count and not the 500 more.
        SaveMgr.Instance.AutoSave(true);
        _s.Settle(1);
        var coins = _s.Warehouse.GetCount(ItemId.Coin);
        TutorialMgr.Instance.working = true;
        _s.Warehouse.products[ItemId.Coin] = coins + 500;
        _s.BackKey();
        var dialog = Assert.Single(_s.OpenMessages());
        dialog.OK();
        Assert.True(_s.Host.QuitRequested);

        _s.Restart();
        Assert.False(_s.Game.isNewbie);
        Assert.Equal(coins + 500, _s.Warehouse.GetCount(ItemId.Coin));
    }

    [Fact]
    public void Closing_the_window_asks_like_the_back_key()
    {
        _s.Backend.CloseRequested = true;
        _s.Settle(3);
        Assert.Single(_s.OpenMessages());
        // The request to close only opens the dialog; the game goes on until the player answers.
        Assert.False(_s.Host.QuitRequested);
    }

    /// <summary>
    /// The expected prices stand for one bill a minute. Exactly 60 seconds cost 1, while 61 have
    /// started a second minute and cost 2. Zero or negative time costs nothing.
    /// </summary>
    [Theory]
    [InlineData(90f, 2)]
    [InlineData(0f, 0)]
    [InlineData(60f, 1)]
    [InlineData(61f, 2)]
    [InlineData(-30f, 0)]
    public void Speed_up_price_is_the_started_minutes_times_the_bill_rate(float seconds, int bills)
    {
        Assert.Equal(bills, _s.Game.GetSpeedUpBillPrice(seconds));
    }
}
