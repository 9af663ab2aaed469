/*
 * Drives the farm catalogue on a launched main scene, calling the cells and dialogs directly
 * instead of tapping. Tests set level, stock and standing counts through BuildPanelScope, open the
 * panel on a (page, sub page) pair, act on a cell, settle, and then read placements, messages and
 * panel state. Pages 1 to 3 offer plots, workshops and streetscapes; page 4 holds stored
 * buildings.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Tests.BuildPanels;

public sealed class FarmBuildPanelTests : IDisposable
{
    private readonly BuildPanelScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Only cells the scroll currently shows can be found; First throws if the row is not among
    /// them.
    /// </summary>
    private FarmBuildItem Cell(FarmBuildPanel panel, int id) =>
        BuildPanelScope.Cells<FarmBuildItem>(panel.farmlandScroll).First(c => c.id == id);

    /// <summary>
    /// Two standing plots meet the limit, so the first row is refused despite enough environment
    /// value. A value of 9 falls one short, and exactly 10 suffices.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0, "无法购买")]
    [InlineData(0, 9, 0, "环境值不足")]
    [InlineData(0, 10, 1, null)]
    public void A_plot_is_refused_at_its_limit_before_the_environment_value_and_placed_when_it_is_enough(int standing, int env, int placed, string? title)
    {
        // Plot 1201 needs 10 environment value; two may stand at level 1.
        _s.Flow.Game.level = 1;
        BuildPanelScope.Stand(1201, standing);
        _s.Wh.products[ItemId.Env] = env;
        _s.Wh.products[ItemId.Coin] = 100000;
        var panel = _s.OpenFarm((1, 3));
        Cell(panel, 1201).Build();
        _s.Flow.Settle();

        Assert.Equal(placed, _s.Placed.Count);
        // SingleOrDefault also fails the test if a refusal opens more than one message.
        Assert.Equal(title == null ? null : BuildCatalog.L(title), _s.Messages.SingleOrDefault()?.title.Value);
        // A refusal leaves the catalogue open; a placement closes it.
        Assert.Equal(placed == 0, _s.Flow.OpenPanels.Contains(panel));
    }

    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 8, 8)]
    public void Every_sub_page_dot_the_game_marks_is_one_the_panel_registered(int page, int subPages, int marked)
    {
        // Opening the panel registers the dots, so it has to come before the marking.
        _s.OpenFarm((1, 1));
        var names = page switch { 1 => FarmBuildPanel.farmRedPointNames, 2 => FarmBuildPanel.workshopRedPointNames, _ => FarmBuildPanel.streetRedPointNames };
        Assert.Equal(subPages, names.Count);
        for (var kind = 1; kind <= subPages; kind++)
        {
            if (page == 1) FarmBuildPanel.SetFarmRedPoint(kind);
            else if (page == 2) FarmBuildPanel.SetWorkshopRedPoint(kind);
            else FarmBuildPanel.SetStreetScapeRedPoint(kind);
        }
        // A kind marked under a name that was never registered would leave this count short.
        Assert.Equal(marked, names.Count(UIRedPointMgr.Instance.CheckMark));
        // The page's title dot must light up along with its sub pages; the name list starts at 0,
        // pages at 1.
        Assert.True(UIRedPointMgr.Instance.CheckMark(FarmBuildPanel.farmTitleRedPointNames[page - 1]));
    }

    [Fact]
    public void Yes_on_the_environment_message_shows_the_plants()
    {
        // With no environment value the plot is refused, which raises the message answered below.
        _s.Wh.products[ItemId.Env] = 0;
        var panel = _s.OpenFarm((1, 3));
        Cell(panel, 1201).Build();
        _s.Messages.Single().OK();
        _s.Flow.Settle();
        // Page 3, sub page 1 is where the plants are; subPages is indexed by page number.
        Assert.Equal((3, 1), (panel.currentPage, panel.subPages[3]));
    }

    [Fact]
    public void The_count_shows_both_sides_of_the_limit_and_a_row_above_the_level_is_locked()
    {
        _s.Flow.Game.level = 1;
        BuildPanelScope.Stand(1001, 1);
        var panel = _s.OpenFarm((1, 1));
        // One plot stands and two are allowed at level 1, hence "1/2".
        Assert.Equal("1/2", Cell(panel, 1001).numInfo!.Value);
        Assert.Contains(BuildPanelScope.Cells<FarmLockedItem>(panel.farmlandScroll), c => c.farmlandData!.id == 1002);
    }

    [Fact]
    public void A_task_jump_points_the_hand_at_its_row_once_the_list_binds_it_and_another_sub_page_drops_it()
    {
        var panel = _s.OpenFarm((1, 1));
        // The target is set first and the hand appears when SetPage binds the row.
        panel.SetFingerTips(1, 1, 1001);
        panel.SetPage(1, 1);
        Assert.True(Cell(panel, 1001).finger!.ActiveSelf && panel.isSelect);
        panel.ShowFruitTrees();
        Assert.Equal((false, 0), (panel.isSelect, panel.selectId));
    }

    [Fact]
    public void Selling_both_stored_plots_grants_the_rewards_twice_and_empties_the_page()
    {
        var row = ConfigMgr.Instance.farmlands.mDataMap.ById(1201)!;
        // The expected refund comes from the config row, so the test survives a change of price.
        var refund = BuildCatalog.CoinPrice(row.recycleRewards, row.recycleRewardNums);
        _s.Wh.products[1201] = 2;
        var coins = _s.Wh.GetCount(ItemId.Coin);
        var panel = _s.OpenFarm((4, 1));
        BoxCells.Boxed<FarmBoxItem>(panel.boxItems!).Single().Sell();
        var dialog = Zorvat.Engine.GameObject.FindObjectsOfType<SellDialog>().Single(d => d.GameObject.ActiveInHierarchy);
        // The dialog starts at a quantity of one, so a single Inc selects both plots.
        dialog.Inc();
        dialog.OnOK();
        _s.Flow.Settle();
        Assert.Equal(0, _s.Wh.GetCount(1201));
        Assert.Equal(coins + 2 * refund, _s.Wh.GetCount(ItemId.Coin));
        Assert.Empty(BoxCells.Boxed<FarmBoxItem>(panel.boxItems!));
    }

    [Fact]
    public void A_streetscape_is_unboxed_whatever_the_level_and_environment_value()
    {
        // The streetscape with the highest opening level, taken at level 1, is the strictest case
        // for a level check.
        var id = ConfigMgr.Instance.streetscapes.mDataMap.Values.OrderByDescending(r => r.openLevel).First().id;
        _s.Flow.Game.level = 1;
        _s.Wh.products[ItemId.Env] = 0;
        _s.Wh.products[id] = 1;
        var panel = _s.OpenFarm((4, 3));
        BoxCells.Boxed<FarmBoxItem>(panel.boxItems!).Single().Unbox();
        _s.Flow.Settle();
        // False means unpacked from storage, not bought.
        Assert.Equal((id, false), _s.Placed.Single());
        // The stored piece is still counted while the building is only lifted.
        Assert.Equal(1, _s.Wh.GetCount(id));
        Assert.DoesNotContain(panel, _s.Flow.OpenPanels);
    }
}
