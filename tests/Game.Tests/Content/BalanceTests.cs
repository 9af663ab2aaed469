/*
 * Checks rules that tie rows of different tables together, so that an edit to one table cannot
 * quietly break another. Most tests work out the level at which a product or building opens and
 * then ask whether what depends on it is available by that level. Levels and Products are read
 * once and shared by the tests, which only read them. The rest check the form of amount texts, the
 * growth of the market and the pace of a new player's first level.
 */
using System.Text.Json;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>What the readers of the tables rely on, level by level, and the shape of the early game.</summary>
public class BalanceTests
{
    /// <summary>
    /// The list starts at level 1, so level n is found at index n - 1.
    /// </summary>
    private static readonly List<JsonElement> Levels = Shipped.List("CfgLevel");
    private static readonly List<JsonElement> Products = Shipped.Rows("CfgProduct").ToList();

    /// <summary>
    /// The highest level is the number of level rows, so adding a row extends the loops below.
    /// </summary>
    private static int Top => Levels.Count;

    [Fact]
    public void Every_product_is_made_by_something_and_sold_on_a_shelf_that_is_open_by_then()
    {
        foreach (var p in Products)
        {
            // The level comes from Shipped.ProductOpenLevel; a result below 1 or above the top
            // level fails as a product that cannot be reached.
            var open = Shipped.ProductOpenLevel(p.Int("id"));
            Assert.True(open >= 1 && open <= Top, $"product {p.Describe()} opens at {open}");
            var category = p.Int("shelf");
            Assert.InRange(category, 2, 7);
            // One shelf of the product's category is enough, provided it opens no later than the
            // product does.
            Assert.True(Shipped.Rows("CfgShelf").Any(s => s.Int("category") == category && s.Int("openLevel") <= open),
                $"product {p.Describe()} opens at {open} before any shelf of category {category}");
            Assert.True(p.Ints("rewardsInMartket").Contains(ItemId.Coin), $"product {p.Describe()} sells for nothing");
        }
    }

    [Fact]
    public void Recipes_use_only_products_that_are_open_by_the_recipe_level()
    {
        foreach (var w in Shipped.Rows("CfgWorkshop"))
            foreach (var pid in w.Ints("productions"))
            {
                var recipe = Shipped.Row("CfgProduction", pid);
                // A recipe can be used once both the workshop and the recipe are open, so the
                // later level counts: a workshop of level 4 with a recipe of level 6 gives 6, and
                // its inputs must be open by 6.
                var level = Math.Max(w.Int("openLevel"), recipe.Int("openLevel"));
                foreach (var input in recipe.Ints("consumptions"))
                {
                    // Inputs have to be products, since the open level checked next is looked up
                    // by product id.
                    Assert.True(IdCategory.IsProduct(input), $"recipe {pid} uses {input}");
                    var open = Shipped.ProductOpenLevel(input);
                    Assert.True(open >= 1 && open <= level, $"recipe {pid} at level {level} needs {input}, open at {open}");
                }
            }
    }

    [Fact]
    public void Everything_a_train_or_an_order_can_ask_for_has_a_bill_price()
    {
        // Products with a railway weight or an order rank from 1 to 3 can be asked for. Collecting
        // the offenders in a list makes the failure show them together.
        var bad = Products.Where(p => p.Int("railwayWeight") > 0 || p.Int("orderRank") is >= 1 and <= 3)
            .Where(p => !p.Ints("exchanges").Contains(ItemId.Bill)).Select(p => p.Describe()).ToList();
        Assert.Empty(bad);
        // Materials in the consumption table need a bill price too, whatever their weights.
        Assert.All(Shipped.Rows("CfgConsumption").Where(c => IdCategory.IsMaterial(c.Int("id"))),
            m => Assert.Contains(ItemId.Bill, m.Ints("exchanges")));
    }

    [Fact]
    public void Order_pools_hold_enough_products_with_an_amount_band_at_every_level()
    {
        for (var level = 1; level <= Top; level++)
        {
            var row = Levels[level - 1];
            // The pool grows with the level, so it is built anew for each one.
            var pool = Products.Where(p => Shipped.ProductOpenLevel(p.Int("id")) <= level).ToList();
            var kinds = row.Strs("stationOrderKindNums");
            Assert.True(kinds.Length >= 3, $"level {level} lacks kind counts");
            // Rank 1 orders are required at every level; ranks 2 and 3 join only when both their
            // number and their probability are above zero, as otherwise they are not drawn.
            var ranks = new List<int> { 1 };
            if (row.Int("stationTallOrderNum") > 0 && row.Float("stationTallOrderProb") > 0) ranks.Add(2);
            if (row.Int("stationGrandeOrderNum") > 0 && row.Float("stationGrandeOrderProb") > 0) ranks.Add(3);
            foreach (var rank in ranks)
            {
                var ranked = pool.Where(p => p.Int("orderRank") == rank && p.Int("orderWeight") > 0).ToList();
                // The kind counts are stored by rank, with rank 1 at index 0. If the text is
                // "2~3", the upper end counts and the pool needs at least 3 products.
                var (_, most) = Shipped.Range(kinds[rank - 1]);
                Assert.True(ranked.Count >= most, $"level {level}: rank {rank} pool of {ranked.Count} for up to {most} kinds");
                // A product needs at least one positive band level at or below the current level;
                // with bands starting at 5 and 8 it would fail at level 4.
                foreach (var p in ranked)
                    Assert.True(p.Ints("orderNumLevels").Any(b => b > 0 && b <= level), $"level {level}: {p.Describe()} has no band");
            }
            Assert.True(row.Int("stationOrderNum") >= 4, $"level {level}: fewer orders than a new game starts with");
        }
    }

    [Fact]
    public void Trains_have_goods_and_trips_to_draw_from_the_first_line_on()
    {
        // The unlock levels are one comma-separated text whose first number opens the first line;
        // levels before it are not checked for trains.
        var first = Shipped.Constant("RailwayUnlockLevels").Str("strValue").Split(',').Select(int.Parse).First();
        for (var level = first; level <= Top; level++)
        {
            var row = Levels[level - 1];
            // A sum of zero would leave no trip to draw by weight.
            Assert.True(row.Ints("railwayMainlineWeights").Sum() > 0, $"level {level} has no trip");
            Assert.Contains(Products, p => p.Int("railwayWeight") > 0 && Shipped.ProductOpenLevel(p.Int("id")) <= level);
            Assert.Equal(2, row.Strs("railwayRewardCounts").Length);
        }
        // A new player's trips are short: the first lines' trains come back within ten minutes.
        for (var level = first; level < 10; level++)
            foreach (var id in Levels[level - 1].Ints("railwayMainlineIDs"))
                Assert.InRange(Shipped.Row("CfgRailwayMainLine", id).Int("elapsedTime"), 1, 10);
        // The first train asks for these three, so they are open when it arrives.
        Assert.All(new[] { 100101, 120101, 100201 }, pid => Assert.InRange(Shipped.ProductOpenLevel(pid), 1, first));
    }

    /// <summary>
    /// Pairs each field with its own separator: level and product ranges use "~", gift box amounts
    /// use "|".
    /// </summary>
    public static TheoryData<string, string, char> RangeTexts => new()
    {
        { "CfgProduct", "numInOrderByLevel", '~' }, { "CfgProduct", "numInRailwayByLevel", '~' },
        { "CfgLevel", "stationOrderKindNums", '~' }, { "CfgLevel", "railwayRewardCounts", '~' },
        { "CfgGiftBox", "staticNum", '|' }, { "CfgGiftBox", "randomNum", '|' },
    };

    [Theory]
    [MemberData(nameof(RangeTexts))]
    public void Amount_ranges_read_as_ascending_whole_numbers(string table, string field, char separator)
    {
        foreach (var row in Shipped.Rows(table))
            foreach (var text in row.Strs(field))
            {
                // "2~5" reads as 2 and 5 and passes, and "3~3" passes as well; a lower end of 0 or
                // a reversed "5~2" fails.
                var (lo, hi) = Shipped.Range(text, separator);
                Assert.True(lo >= 1 && lo <= hi, $"{table} {row.Describe()} {field} \"{text}\"");
            }
    }

    [Theory]
    [InlineData("CfgFarmland")]
    [InlineData("CfgWorkshop")]
    [InlineData("CfgStreetscape")]
    public void Farm_buildings_may_stand_from_the_level_they_open(string table)
    {
        foreach (var row in Shipped.Rows(table))
        {
            // The limit is the count of the highest band at or below the player level.
            var open = row.Int("openLevel");
            // Pairs band levels with counts and keeps those reached at the opening level. For a
            // building opening at 5 with bands 1, 4 and 8 and counts 2, 3 and 5, the first two
            // stay, band 4 is the highest and the limit is 3.
            var bands = row.Ints("limitLevels").Zip(row.Ints("limitNums")).Where(b => b.First > 0 && b.First <= open).ToList();
            // The count is tested first because MaxBy throws on an empty list of value tuples.
            Assert.True(bands.Count > 0 && bands.MaxBy(b => b.First).Second > 0, $"{table} {row.Describe()}");
        }
    }

    [Fact]
    public void Market_levels_grow_and_never_take_a_shelf_away()
    {
        var rows = Shipped.List("CfgMarketLevel");
        for (var i = 0; i < rows.Count; i++)
        {
            // The shelf categories must be listed in this exact order, which lets the limits be
            // compared by position below.
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, rows[i].Ints("shelfs"));
            // The first row has nothing before it to be compared with.
            if (i == 0) continue;
            Assert.True(rows[i].Int("sizeLong") >= rows[i - 1].Int("sizeLong") && rows[i].Int("sizeWide") >= rows[i - 1].Int("sizeWide"));
            Assert.True(rows[i].Int("clientNum") >= rows[i - 1].Int("clientNum"));
            var (now, before) = (rows[i].Ints("shelfLimits"), rows[i - 1].Ints("shelfLimits"));
            // Each limit lies between the previous level's limit and 99, so staying equal is
            // allowed and shrinking is not.
            Assert.All(now.Zip(before), p => Assert.InRange(p.First, p.Second, 99));
            // Row i - 1 is market level i, and it must ask hearts for the step to the next; the
            // last row has no next step and is not checked.
            Assert.True(rows[i - 1].Int("hearts") > 0, $"market level {i} asks no hearts");
        }
    }

    [Fact]
    public void Each_level_opens_something_new()
    {
        // Gathers the opening levels of the tables into a set; one entry in any of them is enough
        // to make a level count.
        var opens = new[] { "CfgFarmland", "CfgWorkshop", "CfgProduction", "CfgStreetscape", "CfgShelf", "CfgDecoration",
                "CfgFloor", "CfgWallpaper", "CfgHanging" }
            .SelectMany(t => Shipped.Rows(t).Select(r => r.Int("openLevel"))).ToHashSet();
        // Lists the levels at which nothing opens, so a failure shows which ones are empty.
        var quiet = Enumerable.Range(1, Top).Where(l => !opens.Contains(l)).ToList();
        Assert.Empty(quiet);
    }

    [Fact]
    public void A_new_player_sells_within_a_minute_and_can_build_more_within_a_few()
    {
        int Value(string key) => Shipped.Constant(key).Int("intValue");
        var plot = Shipped.Row("CfgFarmland", 1201);
        Assert.Equal(1, plot.Int("openLevel"));
        // One growth cycle of the plot may last at most 60 seconds.
        Assert.True(plot.Float("productionTime") <= 60);
        // The harvest report reads the product from the second reward entry.
        var rewards = plot.Ints("rewards");
        // The order of rewards is fixed here: experience first, then the product. The experience
        // amount read further down relies on it.
        Assert.Equal(ItemId.Exp, rewards[0]);
        Assert.Equal(2, Shipped.Row("CfgProduct", rewards[1]).Int("shelf"));

        // The starting coins buy a second shelf or plot of level 1 right away.
        int CoinPrice(JsonElement r) => r.Ints("consumptions").Zip(r.Ints("consumptionNums")).Where(p => p.First == ItemId.Coin).Sum(p => p.Second);
        // Each price is compared with the full starting purse on its own, so the test asks for one
        // or the other, not both together. Costs other than coins are left out of the price.
        Assert.True(CoinPrice(Shipped.Row("CfgShelf", 5101)) <= Value("InitialCoins"));
        Assert.True(CoinPrice(Shipped.Row("CfgFarmland", 1001)) <= Value("InitialCoins"));
        Assert.True(Shipped.Row("CfgFarmland", 1001).Int("env") <= Value("InitialEnv"));
        // The first level takes a few minutes of harvests, not hours.
        var harvestExp = plot.Ints("rewardNums")[0];
        // Estimates the seconds needed with one plot. The division is between whole numbers and
        // rounds down: with 50 experience to gain, 4 per harvest and 30 seconds each, it counts 12
        // harvests and 360 seconds.
        Assert.InRange(Levels[0].Int("levelUpExp") / harvestExp * plot.Float("productionTime"), 60, 600);
    }
}
