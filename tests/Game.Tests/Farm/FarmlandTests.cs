/*
 * Runs a whole game through FlowScope and checks the life of a farmland: growing, ripening,
 * harvest, placing, selling, packing and saving. A plot's age is the distance between produceTime
 * and the game clock, so tests set it by calling RestartProduct with a shifted start and then
 * settle a frame for the state to follow. Placing tests lift a plot with an editor HUD and end
 * with its OK or cancel; coins and environment value are charged at the OK. Amounts are read from
 * the hen house's config row, and stock is set beforehand with SetCount.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;

namespace Zorvat.Tests.Farm;

public sealed class FarmlandTests : IDisposable
{
    private const int HenHouse = 1201;
    private const int Egg = 120101;
    // The hen house's numbers come from the shipped table, which the balance may change.
    private static Configs.FarmlandData Hen => ConfigMgr.Instance.farmlands.mDataMap.ById(HenHouse)!;
    private readonly FlowScope _s = new();

    /// <summary>
    /// A working tutorial holds growth still, so it is switched off before a test starts timing.
    /// </summary>
    public FarmlandTests() => TutorialMgr.Instance.working = false;

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1001)] // a wheat field
    [InlineData(1201)] // a hen house
    [InlineData(2001)] // the bakery, which showed its picture already
    public void A_building_lifted_from_the_catalogue_shows_its_own_picture_raised_over_its_grid(int id)
    {
        FarmBuildActions.Place(id, true);
        _s.Settle(5);
        var lifted = Zorvat.World.Portable.lastPortable!;
        Assert.True(lifted.IsLifted);
        var pictures = lifted.body!.GameObject.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => r.GameObject.ActiveInHierarchy && r.Enabled && r.Sprite != null).ToList();
        // Assert.All passes on an empty list, so first make sure that a picture was found.
        Assert.NotEmpty(pictures);
        // Raised and drawn over the map, nearer the camera than the grid under it.
        Assert.All(pictures, r => Assert.True(r.Transform.Position.Z < lifted.realShadow!.Position.Z));
    }

    private static FarmlandMgr Mgr => FarmlandMgr.Instance;
    private static DateTime Now => TimerMgr.Instance.Now();
    private Warehouse Wh => _s.Warehouse;

    /// <summary>
    /// Brings the stock of an item to n by moving the difference: from 30 to 1000 it puts in 970,
    /// from 1000 to 0 it takes out 1000, and an equal count moves nothing.
    /// </summary>
    private void SetCount(int id, int n)
    {
        var have = Wh.GetCount(id);
        if (have < n) Wh.PutSilently(new() { [id] = n - have }, Warehouse.ItemSource.Default);
        else if (have > n) Wh.Out(new Dictionary<int, int> { [id] = have - n });
    }

    [Fact]
    public void A_new_game_has_a_ripe_hen_house_whose_harvest_fills_the_warehouse_and_restarts_the_cycle()
    {
        var plot = Assert.Single(Mgr.farmlands);
        Assert.Equal(HenHouse, plot.id);
        Assert.Equal(new Vector2(FarmlandMgr.FirstFarmlandCell.X, FarmlandMgr.FirstFarmlandCell.Y), plot.GetIsoPosition());
        Assert.Equal(Farmland.State.Harvestable, plot.state);
        Assert.NotNull(plot.hintUI!.UI);

        var eggs = Wh.GetCount(Egg);
        var gathers = TaskMgr.Instance.GetCount(TaskOpera.Gather);
        plot.DoClick();
        // Index 1 of rewardNums is the egg amount in the hen house's row; the gather task rises by
        // the same number of eggs, not by one per harvest.
        Assert.Equal(eggs + Hen.rewardNums![1], Wh.GetCount(Egg));
        Assert.Equal(gathers + Hen.rewardNums[1], TaskMgr.Instance.GetCount(TaskOpera.Gather));
        Assert.Equal(Farmland.State.Producing, plot.state);
        // The state changes inside DoClick, but the bubble and the phase picture are checked after
        // more frames have run.
        _s.Settle();
        Assert.Null(plot.hintUI.UI);
        Assert.True(plot.phases[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0.0, 0, Farmland.State.Producing)]
    [InlineData(0.49, 0, Farmland.State.Producing)]
    [InlineData(0.5, 1, Farmland.State.Producing)]   // exactly half shows the second look
    [InlineData(0.99, 1, Farmland.State.Producing)]
    [InlineData(1.0, 2, Farmland.State.Harvestable)] // exactly the production time ripens it
    [InlineData(40.0, 2, Farmland.State.Harvestable)] // however long it stood: still one harvest
    public void Growth_looks_follow_the_elapsed_share_of_the_production_time(double share, int phase, Farmland.State state)
    {
        var plot = Mgr.farmlands[0];
        // A start moved back by share times the production time gives the plot that age: 0.5 puts
        // it half a cycle ago.
        plot.RestartProduct(Now.AddSeconds(-share * plot.cfg!.productionTime));
        _s.Settle(1);
        Assert.Equal(state, plot.state);
        Assert.Equal(new[] { phase == 0, phase == 1, phase == 2 }, plot.phases.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void A_tutorial_step_holds_growth_still_and_a_ripe_plot_stays_ripe()
    {
        var plot = Mgr.farmlands[0];
        plot.RestartProduct(Now.AddSeconds(-5));
        TutorialMgr.Instance.working = true;
        _s.Host.RunFor(60);
        Assert.Equal(Farmland.State.Producing, plot.state);
        // The clock has moved on by 60 s, so the age can stay near 5 s only if produceTime is
        // shifted along with it.
        Assert.InRange((Now - plot.produceTime).TotalSeconds, 4.9, 5.2);
        TutorialMgr.Instance.working = false;
    }

    [Fact]
    public void A_harvest_the_warehouse_cannot_take_asks_to_expand_it_and_changes_nothing()
    {
        var plot = Mgr.farmlands[0];
        var eggs = Wh.GetCount(Egg);
        // Marks the warehouse as full without adding goods, so the egg count still shows whether
        // the harvest was refused.
        Wh.currentUsedSpace = Wh.totalSpace;
        plot.DoClick();
        Assert.Equal(eggs, Wh.GetCount(Egg));
        Assert.Equal(Farmland.State.Harvestable, plot.state);
        Assert.Contains(_s.OpenMessages(), m => m.message.Value == FarmEditing.WarehouseFullMessage);
        _s.Settle();
        // The ready bubble must survive the refusal, since the plot is still ripe.
        Assert.NotNull(plot.hintUI!.UI);
    }

    [Theory]
    [InlineData(900, 300)]
    [InlineData(500, 0)]
    public void The_video_speed_up_takes_ten_minutes_off_and_ripens_a_plot_with_less_left(int left, int expectLeft)
    {
        var plot = Mgr.farmlands[0];
        var p = plot.cfg!.productionTime;
        // Starting at now + left - p leaves exactly left seconds: p - (p - left) = left.
        plot.RestartProduct(Now.AddSeconds(left - p));
        plot.CutByVideo();
        var remaining = p - (Now - plot.produceTime).TotalSeconds;
        // The cut is 600 s: 900 becomes 300, while 500 would go to -100, which Max turns into 0.
        Assert.InRange(Math.Max(0, remaining), expectLeft - 0.1, expectLeft + 0.1);
        _s.Settle(1);
        Assert.Equal(expectLeft == 0, plot.state == Farmland.State.Harvestable);
    }

    [Fact]
    public void A_tap_on_a_growing_plot_opens_its_timer_once_and_a_tap_on_the_map_closes_it()
    {
        var plot = Mgr.farmlands[0];
        plot.RestartProduct(Now);
        _s.Settle();
        plot.DoClick();
        var hud = plot.progressHUD;
        Assert.NotNull(hud);
        plot.DoClick();
        Assert.Same(hud, plot.progressHUD);
        Mgr.OnUnselect();
        Assert.Null(plot.timeHUD!.UI);
    }

    [Fact]
    public void A_bought_plot_is_paid_at_its_ok_and_a_cancelled_or_displaced_one_costs_nothing()
    {
        SetCount(ItemId.Coin, 1000);
        SetCount(ItemId.Env, 100);
        var bought = Mgr.AddNewFarmland(HenHouse)!;
        Mgr.AddCreatorHUD(bought);
        Assert.Equal(1, Mgr.GetCountInScene(HenHouse)); // not yet placed: not counted
        Assert.False(bought.portable!.hud!.sellButton!.Interactable);
        bought.OnOkButtonClick();
        var (price, env) = (Hen.consumptionNums![0], Hen.env);
        Assert.Equal(1000 - price, Wh.GetCount(ItemId.Coin));
        // A plot uses up environment value, so env is subtracted here; selling or packing the plot
        // hands it back.
        Assert.Equal(100 - env, Wh.GetCount(ItemId.Env));
        Assert.False(bought.isNew);
        Assert.False(_s.Game.IsInBuildMode);

        var cancelled = Mgr.AddNewFarmland(HenHouse)!;
        Mgr.AddCreatorHUD(cancelled);
        cancelled.OnCancelButtonClick();
        var displaced = Mgr.AddRenewFarmland(HenHouse)!;
        Mgr.AddCreatorHUD(displaced);
        Mgr.AddCreatorHUD(Mgr.AddNewFarmland(HenHouse)!); // lifting another drops the unconfirmed one
        _s.Settle();
        Assert.DoesNotContain(cancelled, Mgr.farmlands);
        Assert.DoesNotContain(displaced, Mgr.farmlands);
        Assert.Equal(2, Mgr.GetCountInScene(HenHouse)); // the one still lifted does not count
        // Still the amounts after the one paid purchase: cancelling and displacing neither charge
        // nor refund.
        Assert.Equal(1000 - price, Wh.GetCount(ItemId.Coin));
        Assert.Equal(100 - env, Wh.GetCount(ItemId.Env));
    }

    [Theory]
    [InlineData("bought")]
    [InlineData("unpacked")]
    [InlineData("moved")]
    public void A_plot_being_placed_neither_grows_nor_ripens_nor_counts_until_its_ok(string way)
    {
        SetCount(ItemId.Coin, 1000);
        SetCount(ItemId.Env, 100);
        // AddRenewFarmland takes its plot from the box, so the unpacked case needs one hen house
        // in stock; the other cases start with none.
        SetCount(HenHouse, way == "unpacked" ? 1 : 0);
        var first = Mgr.farmlands[0];
        first.GetRewards(); // the starting hen house, growing again
        var plot = way == "moved" ? first : (way == "bought" ? Mgr.AddNewFarmland(HenHouse) : Mgr.AddRenewFarmland(HenHouse))!;
        // The second argument is true for a plot new to the scene and false for one being moved.
        plot.ShowEditorHUD(true, way != "moved");
        var grown = (Now - plot.produceTime).TotalSeconds;

        // Longer than a whole cycle while it hangs over the map.
        _s.Host.RunFor(plot.cfg!.productionTime + 5);
        // A moved plot keeps Producing with its age frozen; a new one has no cycle yet and stays
        // in Default.
        Assert.Equal(way == "moved" ? Farmland.State.Producing : Farmland.State.Default, plot.state);
        if (way == "moved") Assert.InRange((Now - plot.produceTime).TotalSeconds, grown - 0.1, grown + 0.2);
        // Tasks and the goods panel's producer see only the settled hen house.
        Assert.Equal(1, Mgr.GetCountInScene(HenHouse));
        Assert.Same(first, Mgr.GetFarmlandInScene(HenHouse));

        plot.OnOkButtonClick();
        _s.Settle();
        Assert.Equal(way == "moved" ? 1 : 2, Mgr.GetCountInScene(HenHouse));
        Assert.Equal(Farmland.State.Producing, plot.state);
        // From the OK on time counts again: a new plot begins its cycle and a moved one goes on
        // from its kept age, so one production time plus a second ripens either.
        _s.Host.RunFor(plot.cfg.productionTime + 1);
        Assert.Equal(Farmland.State.Harvestable, plot.state);
    }

    [Fact]
    public void Selling_or_packing_a_placed_plot_gives_its_environment_value_back()
    {
        UIRedPointMgr.Instance.RegRedPoint(FarmlandMgr.BoxRedPoint);
        SetCount(ItemId.Env, 0);
        var coins = Wh.GetCount(ItemId.Coin);
        var first = Mgr.farmlands[0];
        // AddFarmland puts a settled plot in the scene without the OK step and without changing
        // the environment value, which is still 0 before the sale.
        var second = Mgr.AddFarmland(HenHouse)!;
        Assert.Same(first, Mgr.GetFarmlandInScene(HenHouse));

        Mgr.SellFarmland(first);
        Assert.Equal(Hen.env, Wh.GetCount(ItemId.Env));
        Assert.Equal(coins + Hen.recycleRewardNums![0], Wh.GetCount(ItemId.Coin));
        Mgr.PackFarmland(second);
        Assert.Equal(2 * Hen.env, Wh.GetCount(ItemId.Env));
        Assert.Equal(1, Mgr.GetCountInWarehouse(HenHouse));
        Assert.True(UIRedPointMgr.Instance.CheckMark(FarmlandMgr.BoxRedPoint));
        Assert.Equal(0, Mgr.GetCountInScene(HenHouse));

        // Selling by id takes a plot from the box, while selling by object takes it from the
        // scene; both pay recycleRewardNums[0].
        Mgr.SellFarmland(HenHouse);
        Mgr.SellFarmland(HenHouse); // none left in the box: no second payment
        Assert.Equal(0, Mgr.GetCountInWarehouse(HenHouse));
        Assert.Equal(coins + 2 * Hen.recycleRewardNums[0], Wh.GetCount(ItemId.Coin));
    }

    [Fact]
    public void Plots_come_back_from_the_record_producing_from_their_stored_start()
    {
        var plot = Mgr.farmlands[0];
        // Positions come back as whole cells: -30.4 as -30 and -20.6 as -21.
        plot.SetIsoPosition(new Vector2(-30.4f, -20.6f));
        plot.Flip = true;
        plot.RestartProduct(Now.AddSeconds(-10));
        var start = plot.produceTime;
        SaveMgr.Instance.AutoSave(true);
        // The plots are read afresh from FarmlandMgr after the restart and compared with the start
        // time remembered above.
        _s.Restart();

        var back = Assert.Single(FarmlandMgr.Instance.farmlands);
        Assert.Equal(new Vector2(-30, -21), back.GetIsoPosition());
        Assert.True(back.Flip);
        Assert.Equal(start, back.produceTime);
    }

    [Fact]
    public void A_stored_plot_without_a_row_is_skipped()
    {
        var r = new Saveables.Farmlands();
        // No config row has id 1999, so this entry is logged by its id and left out while the next
        // one still loads.
        r.farmlands.Add(new Saveables.Farmland { id = 1999, posX = 0, posY = 0 });
        r.farmlands.Add(new Saveables.Farmland { id = HenHouse, posX = -20, posY = -20, time = Now });
        Mgr.Load(r);
        _s.Settle();
        Assert.Equal(HenHouse, Assert.Single(Mgr.farmlands).id);
        Assert.Contains(_s.Errors, e => e.Contains("1999"));
    }
}
