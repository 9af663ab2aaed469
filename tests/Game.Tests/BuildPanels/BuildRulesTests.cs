/*
 * Pins down the catalogue's pure rules with small number tables: how many buildings a level
 * allows, what a sale pays, and which currency a price shows. Only the price test needs an engine,
 * because it writes to real UI components.
 */
using Xunit;
using Zorvat.World;

namespace Zorvat.Tests.BuildPanels;

public sealed class BuildRulesTests
{
    /// <summary>
    /// With levels 1, 3, 5 and limits 1, 2, 3, player level 4 has reached 3, so the limit is 2. Of
    /// two equal levels the first entry counts, levels of zero or below are ignored, and lists of
    /// unequal length give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 5 }, new[] { 1, 2, 3 }, 4, 2)]
    [InlineData(new[] { 1, 3, 5 }, new[] { 1, 2, 3 }, 5, 3)]
    [InlineData(new[] { 3, 3 }, new[] { 1, 2 }, 3, 1)]
    [InlineData(new[] { 5 }, new[] { 9 }, 4, 0)]
    [InlineData(new[] { 1, 5, 10 }, new[] { 2, 4, 6 }, 7, 4)]
    [InlineData(new[] { 0, -2 }, new[] { 5, 6 }, 9, 0)]
    [InlineData(new[] { 1, 5 }, new[] { 2 }, 6, 0)]
    public void The_limit_is_the_entry_of_the_highest_level_reached(int[] levels, int[] nums, int playerLevel, int limit) =>
        Assert.Equal(limit, BuildCatalog.LimitFor(levels.ToList(), nums.ToList(), playerLevel));

    /// <summary>
    /// Id 11 is the coin, so 30 is picked out here; without a coin entry, or with unequal lists,
    /// the price is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 11, 1 }, new[] { 7, 30, 2 }, 30)]
    [InlineData(new[] { 5 }, new[] { 7 }, 0)]
    [InlineData(new[] { 11, 3 }, new[] { 30 }, 0)]
    public void The_sale_price_is_the_coin_part_of_equal_reward_lists(int[] rewards, int[] nums, int price) =>
        Assert.Equal(price, BuildCatalog.CoinPrice(rewards.ToList(), nums.ToList()));

    /// <summary>
    /// Id 12 is the bill: its 10 wins over 500 coins, although the coins come first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 12 }, new[] { 500, 10 }, "10", true)]
    [InlineData(new[] { 101, 11 }, new[] { 4, 80 }, "80", false)]
    public void Bills_are_shown_before_coins(int[] ids, int[] nums, string shown, bool bill)
    {
        using var host = Zorvat.Engine.EngineHost.CreateHeadless(new Zorvat.Engine.ManualClock());
        var price = Zorvat.Engine.UI.UI.Create<Zorvat.Engine.UI.Text>("Price");
        var coin = Zorvat.Engine.UI.UI.Create<Zorvat.Engine.UI.Image>("Coin");
        var billIcon = Zorvat.Engine.UI.UI.Create<Zorvat.Engine.UI.Image>("Bill");
        BuildCatalog.ShowPrice(ids.ToList(), nums.ToList(), price, coin, billIcon);
        Assert.Equal((shown, bill, !bill), (price.Value, billIcon.GameObject.ActiveSelf, coin.GameObject.ActiveSelf));
    }
}
