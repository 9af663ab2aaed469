/*
 * Runs the balance simulator on the shipped tables and checks the pace of the first level and the
 * bookkeeping of its rewards. Both tests simulate up to four minutes with the attentive policy,
 * then read the progress rows or the ledger, whose totals are kept by the name of their source.
 */
using Xunit;
using Zorvat.BalanceSim;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>The first minutes of the shipped content, played by the balance simulator's attentive player.</summary>
public class BalanceSimTests
{
    [Fact]
    public void An_attentive_player_levels_up_first_within_one_to_three_minutes_having_built_and_sold()
    {
        var p = Program.Simulate(Shipped.ContentRoot, Policy.Attentive, TimeSpan.FromMinutes(4), stopLevel: 3);

        // Single fails on no row as well as on two, so level 2 must be reached and recorded once.
        var second = Assert.Single(p.Rows, r => r.Level == 2);
        Assert.InRange(second.At, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(3));
        // Level 1 was played, not waited out: something was bought and customers paid.
        Assert.NotEqual("", second.Bought);
        // A source that was never booked reads as 0, so it fails with this message instead of a
        // missing key error.
        Assert.True(p.Ledger.All.Coins.GetValueOrDefault("market") > 0, "no takings were collected");
        Assert.True(p.Ledger.All.Exp.GetValueOrDefault("harvests") > 0, "nothing was harvested");
    }

    [Fact]
    public void The_ledger_books_level_rewards_apart_from_the_harvest_that_raised_the_level()
    {
        var p = Program.Simulate(Shipped.ContentRoot, Policy.Attentive, TimeSpan.FromMinutes(4), stopLevel: 2);

        var level1 = Shipped.List("CfgLevel")[0];
        // Rewards and amounts are parallel lists paired by position; the sum covers an item listed
        // twice and gives 0 when there is none.
        var coins = level1.Ints("rewards").Zip(level1.Ints("rewardNums")).Where(x => x.First == ItemId.Coin).Sum(x => x.Second);
        Assert.Equal(coins, p.Ledger.All.Coins.GetValueOrDefault("level rewards"));
        var materials = level1.Ints("rewards").Zip(level1.Ints("rewardNums")).Where(x => IdCategory.IsMaterial(x.First)).Sum(x => x.Second);
        Assert.Equal(materials, p.Ledger.All.Mats.GetValueOrDefault("level rewards"));
    }
}
