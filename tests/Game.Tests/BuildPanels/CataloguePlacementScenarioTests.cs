/*
 * Plays a purchase through real taps on the launched game, once for a farm plot and once for a
 * market shelf. TapFlag finds each target by its UIFlag name, and the test compares warehouse and
 * building counts before and after. Payment is due at OK, not when the building is chosen.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;

namespace Zorvat.Tests.BuildPanels;

/// <summary>The catalogues on the booted game, tap by tap: open one from the main HUD, buy a building, put it down with OK.</summary>
public sealed class CataloguePlacementScenarioTests : IDisposable
{
    /// <summary>
    /// Launch is held back so that the constructor can register the tutorial panels first; the
    /// tutorial is then switched off.
    /// </summary>
    private readonly FlowScope _s = new(launch: false);

    public CataloguePlacementScenarioTests()
    {
        Zorvat.Tests.Progress.TutorialScope.RegisterPanels();
        _s.Launch();
        TutorialMgr.Instance.working = false;
    }

    public void Dispose() => _s.Dispose();

    private void TapFlag(string name)
    {
        Assert.True(_s.Host.RunUntil(() => UIFlag.Find(name) != null, 3), "no " + name + " on screen");
        _s.Host.RunFor(0.5); // a panel grows open and a lifted building's buttons follow it
        // The rectangle is read only after the wait, because a position taken during the movement
        // would make the tap miss.
        var r = ((RectTransform)UIFlag.Find(name)!.Transform).ScreenRect;
        _s.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        _s.Settle();
    }

    public static TheoryData<string, string, int, Type> Buildings() => new()
    {
        { "FarmBuildButton", "farm_build_1001", 1001, typeof(FarmBuildPanel) },
        { "MarketBuildButton", "market_build_5101", 5101, typeof(MarketBuildPanel) },
    };

    private static int Standing(int id) =>
        IdCategory.IsFarmland(id) ? FarmlandMgr.Instance.GetCountInScene(id) : ShelfMgr.Instance.GetCountInScene(id);

    [Theory]
    [MemberData(nameof(Buildings))]
    public void A_building_bought_from_the_main_hud_stands_and_is_paid_at_its_ok(string hudButton, string cell, int id, Type panel)
    {
        // Purchases start only once the market has finished checking its ways.
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 20));
        var wh = _s.Warehouse;
        // Funds are added before the balances are read, so the later checks compare differences
        // and do not depend on what the save held.
        wh.PutSilently(new() { [ItemId.Coin] = 5000, [ItemId.Env] = 100 }, Warehouse.ItemSource.Default);
        var coins = wh.GetCount(ItemId.Coin);
        var env = wh.GetCount(ItemId.Env);
        var standing = Standing(id);

        TapFlag(hudButton);
        Assert.IsType(panel, _s.OpenPanels.Last());
        TapFlag(cell);
        Assert.True(_s.Game.IsInBuildMode);
        Assert.DoesNotContain(_s.OpenPanels, p => p.GetType() == panel);
        // The building is lifted but not yet paid for.
        Assert.Equal(coins, wh.GetCount(ItemId.Coin));

        TapFlag(id + "_editor_ok");

        Assert.False(_s.Game.IsInBuildMode);
        Assert.Equal(standing + 1, Standing(id));
        // A plot also takes up environment value, while a shelf takes none, hence the 0. The first
        // consumption number is taken as the coin price.
        var (price, holds) = IdCategory.IsFarmland(id)
            ? (ConfigMgr.Instance.farmlands.mDataMap.ById(id)!.consumptionNums![0], ConfigMgr.Instance.farmlands.mDataMap.ById(id)!.env)
            : (ConfigMgr.Instance.shelfs.mDataMap.ById(id)!.consumptionNums![0], 0);
        Assert.Equal(coins - price, wh.GetCount(ItemId.Coin));
        Assert.Equal(env - holds, wh.GetCount(ItemId.Env));
        Assert.Empty(_s.Errors);
    }
}
