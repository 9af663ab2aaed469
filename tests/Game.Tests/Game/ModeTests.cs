/*
 * Checks how decorating and placing buildings keep customers and cashiers away, when a walkway
 * check brings them back, and how world HUDs and red dots are hidden or marked. The flag given to
 * SwitchToTempDecorationMode and ExitTempDecorationMode matters most: true on entry clears the
 * market, and true on exit starts a check. Since wayChecks only counts up, the tests note its
 * value first and compare with that. They wait until IsWaysChecking is false before they expect
 * customers, because the check runs over several frames.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Supermarket;

namespace Zorvat.Tests.Flow;

public sealed class ModeTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Counts its closings, which lets a test tell one close from none or two. Close does not take
    /// it out of WorldHuds, so an empty list there means that WorldHuds removed it itself.
    /// </summary>
    private sealed class Hud : IHUD
    {
        public int closed;
        public void Close() => closed++;
    }

    [Fact]
    public void Moving_a_shelf_takes_the_staff_off_the_floor_and_the_walkway_check_brings_them_back()
    {
        var hud = new Hud();
        WorldHuds.Instance.Add(hud);
        var market = Market.Instance;
        // The launch's own room build runs one check; count from there.
        var checks = market.wayChecks;

        _s.Game.SwitchToTempDecorationMode(true);
        Assert.True(ConsumerSpawner.Instance.paused);
        Assert.True(market.cashiersHidden);
        Assert.Equal(1, hud.closed);
        Assert.Empty(WorldHuds.Instance.huds);
        Assert.True(_s.Game.IsInDecorationMode);

        _s.Game.ExitTempDecorationMode(true);
        Assert.False(_s.Game.IsInDecorationMode);
        // The new check is counted as soon as the mode is left, but customers and cashiers are
        // expected only after it has ended.
        Assert.Equal(checks + 1, market.wayChecks);
        // The check walks a path to every shelf and checkstand, one request at a time.
        Assert.True(_s.Host.RunUntil(() => !market.IsWaysChecking, 5));
        _s.Settle(3);
        Assert.False(ConsumerSpawner.Instance.paused);
        Assert.False(market.cashiersHidden);
    }

    [Fact]
    public void Moving_a_farmland_leaves_the_customers_and_runs_no_walkway_check()
    {
        // The launch's own check lets the customers in when it ends; wait for that first.
        Assert.True(_s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 5));
        _s.Settle(2);
        Assert.False(ConsumerSpawner.Instance.paused);
        var checks = Market.Instance.wayChecks;
        // With false the market is not touched: the customers stay on entry, and the exit adds no
        // check.
        _s.Game.SwitchToTempDecorationMode(false);
        Assert.False(ConsumerSpawner.Instance.paused);
        _s.Game.ExitTempDecorationMode(false);
        Assert.Equal(checks, Market.Instance.wayChecks);
    }

    [Fact]
    public void Indoor_edits_inside_the_decoration_mode_keep_the_customers_away_and_leaving_it_checks_the_walkways_once()
    {
        var market = Market.Instance;
        Assert.True(_s.Host.RunUntil(() => !market.IsWaysChecking, 5));
        var checks = market.wayChecks;
        MainUI.Instance.buttons.SwitchDecorationMode();
        Assert.True(_s.Game.IsInDecorationModeButTemp);
        // Each inner edit enters with true and leaves with false, so it asks for no check of its
        // own. The count has to stand still through both rounds.
        for (var edit = 0; edit < 2; edit++)
        {
            _s.Game.SwitchToTempDecorationMode(true);
            _s.Game.ExitTempDecorationMode(false);
            _s.Settle(3);
            // This lower-case member is not the IsInDecorationMode property used elsewhere here.
            // The end of an inner edit must leave it set, or the customers would come back while
            // the player is still decorating.
            Assert.True(_s.Game.isInDecorationMode);
            Assert.True(ConsumerSpawner.Instance.paused);
            Assert.True(market.cashiersHidden);
            Assert.Equal(checks, market.wayChecks);
        }
        // The same button leaves the mode. Two edits inside it still give one check, not one for
        // each edit.
        MainUI.Instance.buttons.SwitchDecorationMode();
        Assert.False(_s.Game.IsInDecorationMode);
        Assert.Equal(checks + 1, market.wayChecks);
        Assert.True(_s.Host.RunUntil(() => !market.IsWaysChecking, 5));
        _s.Settle(3);
        Assert.False(ConsumerSpawner.Instance.paused);
        Assert.False(market.cashiersHidden);
    }

    [Fact]
    public void A_building_being_placed_counts_as_decoration_until_its_edit_ends()
    {
        // Adding the farmland is enough to count as decorating; the test calls no mode switch
        // first.
        FarmlandMgr.Instance.AddNewFarmland(1201);
        Assert.True(_s.Game.IsInDecorationMode);
        Assert.True(_s.Game.IsInDecorationModeButTemp);
        // Going back to the general mode does not end the placing. Build mode stays on until the
        // temporary edit is left.
        _s.Game.BackToGeneralMode();
        Assert.True(_s.Game.IsInBuildMode);
        _s.Game.ExitTempDecorationMode(false);
        Assert.False(_s.Game.IsInDecorationMode);
    }

    [Fact]
    public void World_huds_that_must_stay_survive_hide_all_and_stay_registered()
    {
        // A locked block's timer may not hide; any other world HUD closes.
        GUIMgr.Instance.InstantiateToHUDs(GUIMgr.Instance.progressHUDTemplate, out var ui);
        var keep = ui.GameObject.GetComponent<ProgressHUD>()!;
        keep.Init("扩建", "解锁完成", TimerMgr.Instance.Now(), 600, null, null, null, 0, -5, false, false);
        var other = new Hud();
        WorldHuds.Instance.Add(keep);
        WorldHuds.Instance.Add(other);
        WorldHuds.Instance.HideAll();
        Assert.True(keep.GameObject.ActiveSelf);
        Assert.Equal(1, other.closed);
        // The HUD that refused must stay in the list, because HideAll can reach only registered
        // ones when it is called again.
        Assert.Equal(new IHUD[] { keep }, WorldHuds.Instance.huds);

        // Once it may hide, the next call still reaches it.
        keep.canBeHide = true;
        WorldHuds.Instance.HideAll();
        Assert.False(keep.GameObject.ActiveSelf);
        Assert.Empty(WorldHuds.Instance.huds);
    }

    [Theory]
    [InlineData(";1201;5101", "1201,5101")]
    [InlineData(";gone;5101", "5101")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Saved_red_dots_are_marked_again_when_registered(string? saved, string expected)
    {
        var rp = UIRedPointMgr.Instance;
        // The launch has already lit some of these nodes, so they are cleared to leave only the
        // marks that the saved text brings back.
        foreach (var name in FlowScope.CatalogueNodes) rp.RemoveMarkDownward(name);
        // The saved text puts a semicolon before each name. A name without a node, such as "gone",
        // must not stop the 5101 after it, and empty or null text marks nothing.
        _s.Game.CheckRedPoints(saved);
        // The names come out in catalogue order, whatever their order in the saved text.
        Assert.Equal(expected, string.Join(",", FlowScope.CatalogueNodes.Where(rp.CheckMark)));
    }

    [Theory]
    [InlineData(1, "page_farm_crop")]
    [InlineData(3, "page_farm_animal")]
    [InlineData(4, null)]
    public void Farm_page_red_dots_by_kind(int kind, string? page)
    {
        var rp = UIRedPointMgr.Instance;
        // The catalogue's own rows may have lit a page already; start from none.
        foreach (var p in new[] { "page_farm_crop", "page_farm_tree", "page_farm_animal" })
        {
            rp.RegRedPoint(p);
            rp.RemoveMarkDownward(p);
        }
        Zorvat.Farm.FarmBuildPanel.SetFarmRedPoint(kind);
        // FirstOrDefault gives null when no page is lit, which is the answer expected for kind 4.
        Assert.Equal(page, new[] { "page_farm_crop", "page_farm_tree", "page_farm_animal" }.FirstOrDefault(rp.CheckMark));
    }
}
