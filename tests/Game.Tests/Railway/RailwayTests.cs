/*
 * Plays the railway in a launched game and checks the trains, the panel's rows, the warehouse and
 * the open messages against each other. xUnit builds and disposes a fresh instance for each test
 * case, so every case starts from its own FlowScope. Most tests raise the level to open lines,
 * load and send a train, then read its two states beside the row's own. Time moves in two ways:
 * Frames runs the host so that movements play out, while advancing the ManualClock jumps over a
 * trip's minutes and needs a Settle before the game shows the result.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;

namespace Zorvat.Tests.Railway;

/// <summary>The railway in the main scene on a clock the test drives: lines, trains, the panel and saves.</summary>
public sealed class RailwayTests : IDisposable
{
    private readonly FlowScope _s = new();

    public RailwayTests()
    {
        // A recall is free while this flag is up, so it goes down before any test looks at prices.
        TutorialMgr.Instance.working = false;
        // The fixed seed makes the drawn goods and rewards repeat from run to run.
        Mgr.random = new Random(11);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Read from Instance at each use rather than kept in a field, so the tests that restart the
    /// game ask for the manager again.
    /// </summary>
    private static RailwayMgr Mgr => RailwayMgr.Instance;
    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Sets the level directly, without experience, which is why TryUnlock is called by hand. In
    /// these tests level 5 gives one line, 12 gives two and 21 gives three.
    /// </summary>
    private void SetLevel(int level)
    {
        _s.Game.level = level;
        Mgr.TryUnlock();
        _s.Settle();
    }

    /// <summary>
    /// Brings the stock to exactly n, whatever was held: with 12 held and 10 wanted it takes out 2,
    /// and with equal counts it does nothing. It sets and does not add, so two calls for one id
    /// leave only the second amount.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    /// <summary>
    /// Opens the panel through the station's click, as a player does. Single throws unless exactly
    /// one panel is active, so a level with no open line, where the click brings a message, fails
    /// here.
    /// </summary>
    private RailWayPanel OpenPanel()
    {
        Mgr.OnClick();
        _s.Settle();
        return GameObject.FindObjectsOfType<RailWayPanel>().Single(p => p.GameObject.ActiveInHierarchy);
    }

    private void Frames(double seconds) => _s.Host.RunFor(seconds);

    /// <summary>Train <paramref name="i"/> loaded in full and sent on its trip, its leaving over.</summary>
    private Train SendAway(int i)
    {
        // The carriages are marked full directly, so no goods leave the warehouse and no coins
        // come in. The 11 seconds matter because state1 turns FAR only when the leaving is over,
        // while state2 turns as soon as the train is sent.
        var train = Mgr.trains[i];
        foreach (var c in train.carriageData) c.full = true;
        Mgr.GetTrainDest(i);
        train.GoAway();
        Frames(11);
        return train;
    }

    [Fact]
    public void A_new_game_below_the_first_level_has_every_train_hidden_and_the_station_tells_the_level()
    {
        // The trains exist before any line is open, so the length of this list says nothing about
        // progress; GetLineCount does.
        Assert.Equal(3, Mgr.trains.Count);
        Assert.Equal(0, Mgr.GetLineCount());
        Assert.All(Mgr.trains, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(Mgr.station!.IsOpen);
        Mgr.OnClick();
        _s.Settle();
        var msg = Assert.Single(_s.OpenMessages());
        Assert.Equal("等级达到5级解锁火车站", msg.message.Value);
        Assert.Empty(_s.OpenPanels);
    }

    [Fact]
    public void A_level_up_past_two_unlock_levels_opens_both_lines_in_order_with_the_first_line_fixed_goods()
    {
        SetLevel(5);
        Assert.Equal(1, Mgr.GetLineCount());
        Assert.True(Mgr.station!.IsOpen);
        Assert.Equal(RailwayMgr.DefaultGoods, Mgr.trains[0].carriageData.Select(c => c.id));
        Assert.All(Mgr.trains[0].carriageData, c => Assert.Equal(10, c.count));

        // From 11 to 21 in one level-up: lines 1 and 2 open, each once.
        _s.Game.level = 11;
        // Row lv - 1 holds the experience needed to leave level lv, so the loop adds rows 10 to
        // 19, the ten steps from 11 to 21. Setting the level to 11 above unlocked nothing, so the
        // level-up itself has to open both remaining lines.
        var need = 0;
        var rows = ConfigMgr.Instance.levels.mDataList;
        for (var lv = 11; lv < 21; lv++) need += rows[lv - 1].levelUpExp;
        Wh.Put(new() { [ItemId.Exp] = need }, Warehouse.ItemSource.Default);
        _s.Settle();
        Assert.Equal(21, _s.Game.level);
        Assert.Equal(3, Mgr.GetLineCount());
        Assert.All(Mgr.trains.Skip(1), t => Assert.InRange(t.carriageData.Count, 3, 5));
    }

    /// <summary>
    /// Each number in the list is the lowest level of its band, and the result is the index of the
    /// last one not above the level: 19 lies between 10 and 20 and gives 1. Levels past the last
    /// number stay in the last band.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]   // below the first band: the first band
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(30, 2)]
    public void A_level_picks_its_amount_band(int level, int band) =>
        Assert.Equal(band, RailwayMgr.Band(new List<int> { 1, 10, 20 }, level));

    [Fact]
    public void Goods_amounts_never_reach_their_upper_bound_and_reward_amounts_do()
    {
        var goods = new HashSet<int>();
        // Wheat asks 5 to 10 at level 5 ("5~11", the 11 excluded).
        _s.Game.level = 5;
        for (var i = 0; i < 400; i++) goods.Add(Mgr.GetGoodsCount(100101));
        // The second argument of Range is a count, so this is 5, 6, 7, 8, 9, 10. With 400 draws
        // over six values, a missing one points to wrong bounds, not bad luck.
        Assert.Equal(Enumerable.Range(5, 6), goods.OrderBy(x => x));
        var rewards = new HashSet<int>();
        for (var i = 0; i < 200; i++) rewards.Add(Mgr.GetRewardNum(ItemId.Saw));
        // Saws come back 2 to 3 a carriage at level 5 ("2~3", both ends reached).
        Assert.Equal(new[] { 2, 3 }, rewards.OrderBy(x => x));
        // One draw must not repeat an id. The loading test relies on this too, since its
        // ToDictionary by id throws on a duplicate.
        Assert.Equal(5, Mgr.GetRewardIDs(5).Distinct().Count());
    }

    [Fact]
    public void The_panel_and_its_carriage_cells_ask_for_no_picture_by_an_empty_name()
    {
        SetLevel(5);
        Frames(4);
        var panel = OpenPanel();
        // Makes sure cells were really built; with none, the log check below would pass without
        // testing anything.
        Assert.NotEmpty(panel.railLineItems[0].carriages);
        Assert.DoesNotContain(_s.Logs, l => l.Level >= LogLevel.Warning && l.Message.StartsWith("Missing asset", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_every_carriage_sends_the_train_and_its_trip_ends_on_the_game_clock_with_materials_to_unload()
    {
        SetLevel(5);
        Frames(4);
        var train = Mgr.trains[0];
        Assert.Equal(TrainState.WAIT, train.state1);
        var panel = OpenPanel();
        var row = panel.railLineItems[0];
        Assert.Equal(RailLineItem.TrainState.Prepare, row.trainState);
        Assert.Equal(3, row.carriages.Count);
        Assert.Equal(new[] { "carriage_0", "carriage_1", "carriage_2" }, row.carriages.Select(c => c.GetComponent<UIFlag>()!.flag));

        // Wheat and eggs held; the corn is 4 short and bought with bills.
        SetCount(100101, 10);
        SetCount(120101, 12);
        SetCount(100201, 6);
        SetCount(ItemId.Bill, 50);
        var coins = Wh.GetCount(ItemId.Coin);
        // The first carriage goes through the pop-up and its button; the other two call
        // freightConfirm directly.
        row.carriages[0].OnClick();
        _s.Settle();
        Assert.True(panel.freightPop!.IsShowing);
        Assert.Equal("10/10", panel.freightPop.cargoNum!.Value);
        panel.freightPop.freightButton!.OnClick.Invoke();
        Assert.True(train.carriageData[0].full);
        Assert.Equal(0, Wh.GetCount(100101));
        Assert.False(panel.freightPop.IsShowing);
        Assert.True(Wh.GetCount(ItemId.Coin) > coins);
        row.carriages[1].freightConfirm();
        Assert.Equal(2, Wh.GetCount(120101));

        var corn = row.carriages[2];
        // The price covers only the missing part: each carriage asks for 10 and 6 are held, so 4
        // are bought. The 6 are used up as well, which is why the corn ends at 0.
        var price = CarriageItem.exchange(100201, 4);
        Assert.True(price > 0);
        corn.freightConfirm();
        var dialog = Assert.Single(_s.OpenMessages());
        Assert.Equal(price.ToString(), dialog.buttonText.Value);
        corn.freightConfirm(); // a second tap while the dialog is open does nothing
        Assert.Single(_s.OpenMessages());
        dialog.OK();
        Assert.Equal(50 - price, Wh.GetCount(ItemId.Bill));
        Assert.Equal(0, Wh.GetCount(100201));
        Assert.True(Mgr.IsTrainFull(0));
        Assert.Equal(TrainState.FAR, train.state2);
        corn.freightConfirm(); // a filled carriage is not paid for again
        Assert.Equal(50 - price, Wh.GetCount(ItemId.Bill));

        // At 3.5 seconds the row already shows the trip, though the train is still leaving. Seven
        // more seconds pass the end of the leaving, and at most one second of the trip is then
        // used up.
        Frames(3.5);
        Assert.Equal(RailLineItem.TrainState.OnTheWay, row.trainState);
        Frames(7);
        Assert.Equal(TrainState.FAR, train.state1);
        var left = train.TripSecondsLeft();
        Assert.InRange(left, train.minues * 60 - 1, train.minues * 60);
        Assert.Equal(GameMgr.Instance.GetSpeedUpBillPrice((float)left), row.RecallPrice());
        Assert.False(Mgr.CanFillCarriage());

        ((ManualClock)_s.Host.Clock).Advance(left - 5);
        // The clock stands five seconds before the end, so the train must still be away. The next
        // six seconds bring it one second past the end.
        _s.Settle();
        Assert.Equal(TrainState.FAR, train.state2);
        ((ManualClock)_s.Host.Clock).Advance(6);
        _s.Settle(3);
        Assert.Equal(TrainState.REWARD, train.state2);
        Assert.Equal(RailLineItem.TrainState.Back, row.trainState);
        Assert.Equal(3, row.carriages.Count);
        Assert.All(train.carriageData, c => Assert.Contains(c.id, RailwayMgr.RewardMaterials));

        // Emptied first so that the counts after unloading are the rewards alone.
        foreach (var c in train.carriageData.ToArray()) SetCount(c.id, 0);
        var expected = train.carriageData.ToDictionary(c => c.id, c => c.count);
        // Looping over a copy keeps the loop valid if a click changes the row's own list.
        foreach (var cell in row.carriages.ToArray()) cell.OnClick();
        foreach (var (id, n) in expected) Assert.Equal(n, Wh.GetCount(id));
        Assert.Equal(TrainState.WAIT, train.state2);
        Frames(10);
        Assert.Equal(RailLineItem.TrainState.Prepare, row.trainState);
        Assert.InRange(row.carriages.Count, 3, 5);
        Assert.All(row.carriages, c => Assert.False(c.isFill));
    }

    [Fact]
    public void A_train_loaded_while_its_new_carriages_slide_in_leaves_and_comes_back()
    {
        SetLevel(5);
        var train = SendAway(0);
        // Brings the train back at once, with no clock advance and no recall price.
        train.ComeBack();
        var row = OpenPanel().railLineItems[0];
        foreach (var c in train.carriageData) SetCount(c.id, 0);
        foreach (var cell in row.carriages.ToArray()) cell.OnClick();

        // The strip has gone to the depot and its new cells are sliding back in: load them all now.
        Frames(RailLineItem.DepotSeconds + 0.5);
        Assert.Equal(RailLineItem.TrainState.Prepare, row.trainState);
        // Proves that the slide is still running; without it the test would miss the overlap it is
        // about.
        Assert.Contains(row.sequence, t => t.IsActive);
        // Two carriages may ask for the same goods, and SetCount overwrites, so the amounts are
        // summed per id: carriages of 7 and 8 need 15 held, not 8.
        foreach (var g in train.carriageData.GroupBy(c => c.id)) SetCount(g.Key, g.Sum(c => c.count));
        foreach (var cell in row.carriages.ToArray()) cell.freightConfirm();
        Assert.Equal(TrainState.FAR, train.state2);

        // The slide's end does not call the sent train back to the station.
        Frames(RailLineItem.DepotSeconds + Train.LeaveSeconds);
        Assert.Equal(TrainState.FAR, train.state1);
        Assert.Equal(TrainState.FAR, train.state2);
        Assert.Equal(RailLineItem.TrainState.OnTheWay, row.trainState);
        Assert.True(train.TripSecondsLeft() > 0);

        ((ManualClock)_s.Host.Clock).Advance(train.TripSecondsLeft() + 1);
        _s.Settle(3);
        Assert.Equal(TrainState.REWARD, train.state2);
        Assert.Equal(RailLineItem.TrainState.Back, row.trainState);
    }

    [Fact]
    public void A_reward_that_does_not_fit_stays_in_its_carriage_with_the_warehouse_message()
    {
        SetLevel(5);
        var train = SendAway(0);
        train.ComeBack();
        var row = OpenPanel().railLineItems[0];
        // Marks the warehouse as full without adding items, so even the smallest reward cannot
        // fit.
        Wh.currentUsedSpace = Wh.totalSpace;
        row.carriages[0].OnClick();
        Assert.Contains(_s.OpenMessages(), m => m.message.Value == CarriageItem.WarehouseFullMessage);
        // On a train that is back, full means the reward is still inside; on a waiting train it
        // means the goods are loaded.
        Assert.True(train.carriageData[0].full);
        Assert.Equal(RailLineItem.TrainState.Back, row.trainState);
    }

    [Theory]
    [InlineData(false, 40, 40)]   // confirmed and paid
    [InlineData(true, 40, 0)]     // free during a tutorial step
    public void A_recall_pays_the_price_of_the_time_left_and_brings_the_rewards(bool tutorial, int bills, int spentWhenFree)
    {
        SetLevel(5);
        var train = SendAway(0);
        var row = OpenPanel().railLineItems[0];
        Assert.Equal(RailLineItem.TrainState.OnTheWay, row.trainState);
        SetCount(ItemId.Bill, bills);
        // Read before the click, because the price follows from the seconds left and is gone once
        // the train is back.
        var price = row.RecallPrice();
        Assert.True(price > 0);
        TutorialMgr.Instance.working = tutorial;
        row.OnRecallButtonClick();
        if (!tutorial)
        {
            var ask = Assert.Single(_s.OpenMessages());
            ask.OK();
        }
        TutorialMgr.Instance.working = false;
        // In the tutorial case the train comes back without any confirmation and all 40 bills
        // remain.
        Assert.Equal(bills - (tutorial ? spentWhenFree : Math.Min(price, bills)), Wh.GetCount(ItemId.Bill));
        Assert.Equal(TrainState.REWARD, train.state2);
        Assert.Equal(RailLineItem.TrainState.Back, row.trainState);
    }

    [Fact]
    public void Too_few_bills_for_a_recall_leave_the_train_away()
    {
        SetLevel(5);
        var train = SendAway(0);
        var row = OpenPanel().railLineItems[0];
        SetCount(ItemId.Bill, 0);
        row.OnRecallButtonClick();
        Assert.Equal("绿钞不足！", Assert.Single(_s.OpenMessages()).message.Value);
        Assert.Equal(TrainState.FAR, train.state2);
    }

    [Fact]
    public void A_game_saved_mid_trip_restores_the_train_away_and_its_trip_ends_after_the_restart()
    {
        // Level 12 opens two lines, so the save holds one train away and one still waiting.
        SetLevel(12);
        var train = Mgr.trains[1];
        foreach (var c in train.carriageData) c.full = true;
        Mgr.GetTrainDest(1);
        train.GoAway();
        Frames(12);
        var minutes = train.minues;
        // The end is kept as a point in time because, unlike the seconds left, it should be the
        // same after the restart.
        var end = train.TripEndTime();
        // ToList takes the goods as they are now; a lazy query would run only at the comparison.
        var waiting = Mgr.trains[0].carriageData.Select(c => (c.id, c.count)).ToList();
        SaveMgr.Instance.ForceSave();

        _s.Restart();
        Mgr.random = new Random(2);
        // Looked up again, since the variable from before the restart belongs to the earlier game.
        var back = Mgr.trains[1];
        Assert.Equal(2, Mgr.GetLineCount());
        Assert.Equal(TrainState.FAR, back.state1);
        Assert.Equal(minutes, back.minues);
        Assert.InRange((back.TripEndTime() - end).TotalSeconds, -1, 1);
        Assert.Equal(waiting, Mgr.trains[0].carriageData.Select(c => (c.id, c.count)));
        Assert.Equal(Mgr.trains[0].readyPos.X, Mgr.trains[0].Position.X);

        ((ManualClock)_s.Host.Clock).Advance(back.TripSecondsLeft() + 1);
        _s.Settle(2);
        Assert.Equal(TrainState.REWARD, back.state2);
        Assert.All(back.carriageData, c => Assert.True(c.full));
    }

    /// <summary>
    /// Whatever the saved state, a record with empty or null carriages must load as a waiting train
    /// with new goods.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Placeholder_trains_of_older_saves_load_as_fresh_waiting_trains(int state)
    {
        _s.Game.level = 12;
        var record = new Saveables.Railway
        {
            trains = new()
            {
                new Saveables.Train { line = 0, state = state, carriages = new() },
                new Saveables.Train { line = 1, state = state, carriages = null },
            },
        };
        Mgr.Load(record);
        _s.Settle();
        Assert.Equal(2, Mgr.GetLineCount());
        foreach (var t in Mgr.trains.Take(2))
        {
            Assert.Equal(TrainState.WAIT, t.state2);
            Assert.InRange(t.carriageData.Count, 3, 5);
            Assert.All(t.carriageData, c => Assert.False(c.full));
        }
        Assert.Equal(RailwayMgr.DefaultGoods, Mgr.trains[0].carriageData.Select(c => c.id));
        Assert.Equal(0, Mgr.trains[1].line);
        // Runs well past the length of a leaving, so a departure still pending from the load would
        // show.
        Frames(30);
        Assert.Equal(TrainState.WAIT, Mgr.trains[1].state2);
    }

    [Fact]
    public void A_closed_panel_kills_its_animations_so_no_cells_appear_in_it_later()
    {
        SetLevel(5);
        var train = SendAway(0);
        train.ComeBack();
        var panel = OpenPanel();
        var row = panel.railLineItems[0];
        foreach (var c in train.carriageData) SetCount(c.id, 0);
        foreach (var cell in row.carriages.ToArray()) cell.OnClick();
        // Confirms that animations are pending when the panel closes; otherwise there would be
        // nothing to kill.
        Assert.NotEmpty(row.sequence);
        GUIMgr.Instance.ClosePanel(panel);
        Frames(12);
        Assert.Empty(row.carriages);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<CarriageItem>(), c => c.GameObject.ActiveInHierarchy);
        // The train still turns round on its own and waits with new goods.
        Assert.Equal(TrainState.WAIT, train.state1);
        var again = OpenPanel().railLineItems[0];
        Assert.Equal(train.carriageData.Count, again.carriages.Count);
    }

    [Fact]
    public void The_railway_tip_shows_while_a_waiting_carriage_can_be_filled()
    {
        SetLevel(5);
        foreach (var id in RailwayMgr.DefaultGoods) SetCount(id, 0);
        Assert.False(Mgr.CanFillCarriage());
        // Ten eggs fill one carriage, and that is enough for the tip although the other two goods
        // are at 0.
        SetCount(120101, 10);
        Assert.True(Mgr.CanFillCarriage());
        // GoAway does not ask whether the carriages are loaded, so this train leaves empty.
        Mgr.trains[0].GoAway();
        Assert.True(Mgr.CanFillCarriage()); // still waiting until its leaving ends
        Frames(11);
        Assert.False(Mgr.CanFillCarriage());
    }

    [Fact]
    public void A_take_of_a_negative_count_adds_no_bills()
    {
        SetCount(ItemId.Bill, 10);
        Wh.Out(new Dictionary<int, int> { [ItemId.Bill] = -5 });
        // Plain subtraction would give 10 - (-5) = 15; a negative take must change nothing.
        Assert.Equal(10, Wh.GetCount(ItemId.Bill));
    }
}
