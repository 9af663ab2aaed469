using System.Text.Json;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>The economy's promises on the shipped tables: tiers worth buying, unlocks within reach, goods that sell, materials that come.</summary>
public class EconomyTests
{
    private static readonly List<JsonElement> Levels = Shipped.List("CfgLevel");

    private static int CoinPrice(JsonElement r) =>
        r.Ints("consumptions").Contains(ItemId.Bill) ? 0
        : r.Ints("consumptions").Zip(r.Ints("consumptionNums")).Where(p => p.First == ItemId.Coin).Sum(p => p.Second);

    private static int MarketPrice(int pid) => Shipped.Row("CfgProduct", pid).Ints("rewardNumsInMartket")[0];

    /// <summary>A tier: its open level, name, coins and experience a minute, and its price.</summary>
    private sealed record Tier(int Level, string Name, double Coins, double Exp, int Cost)
    {
        public double Payback => Cost / Coins;
    }

    private static Tier PlotTier(JsonElement f)
    {
        var minutes = f.Float("productionTime") / 60.0;
        var (ids, nums) = (f.Ints("rewards"), f.Ints("rewardNums"));
        return new Tier(f.Int("openLevel"), f.Str("name"), MarketPrice(ids[1]) * nums[1] / minutes, nums[0] / minutes, CoinPrice(f));
    }

    // A workshop pays what its opening recipe adds to the worth of its inputs.
    private static Tier WorkshopTier(JsonElement w)
    {
        var recipe = Shipped.Row("CfgProduction", w.Ints("productions")[0]);
        var minutes = recipe.Int("time") / 60.0;
        var inputs = recipe.Ints("consumptions").Zip(recipe.Ints("consumptionNums")).Sum(p => MarketPrice(p.First) * p.Second);
        var added = MarketPrice(recipe.Int("id")) - inputs;
        return new Tier(w.Int("openLevel"), w.Str("name"), added / minutes, recipe.Ints("rewardNums")[0] / minutes, CoinPrice(w));
    }

    public static TheoryData<string> Kinds => new() { "crops", "trees", "animals", "workshops" };

    private static List<Tier> TiersOf(string kind) => (kind switch
    {
        "crops" => Shipped.Rows("CfgFarmland").Where(f => f.Int("subPage") == 1).Select(PlotTier),
        "trees" => Shipped.Rows("CfgFarmland").Where(f => f.Int("subPage") == 2).Select(PlotTier),
        "animals" => Shipped.Rows("CfgFarmland").Where(f => f.Int("subPage") == 3).Select(PlotTier),
        _ => Shipped.Rows("CfgWorkshop").Select(WorkshopTier),
    }).OrderBy(t => t.Level).ToList();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_tier_pays_more_a_minute_than_the_one_below_and_pays_back_within_twice_its_time(string kind)
    {
        var tiers = TiersOf(kind);
        Assert.True(tiers.Count >= 5, $"{kind}: {tiers.Count} tiers");
        foreach (var (below, above) in tiers.Zip(tiers.Skip(1)))
        {
            var pair = $"{kind}: {above.Name} (level {above.Level}) over {below.Name} (level {below.Level})";
            Assert.True(above.Level > below.Level, $"{pair} opens no later");
            Assert.True(above.Coins > below.Coins, $"{pair}: {above.Coins:0.0} coins a minute, not more than {below.Coins:0.0}");
            Assert.True(above.Exp > below.Exp, $"{pair}: {above.Exp:0.00} experience a minute, not more than {below.Exp:0.00}");
            Assert.True(above.Cost > 0, $"{pair} has no coin price");
            Assert.True(above.Payback <= 2 * below.Payback,
                $"{pair}: pays back in {above.Payback:0.0} minutes, more than twice {below.Payback:0.0}");
        }
    }

    [Fact]
    public void Every_workshop_recipe_sells_for_more_than_its_inputs()
    {
        foreach (var r in Shipped.Rows("CfgProduction"))
        {
            var inputs = r.Ints("consumptions").Zip(r.Ints("consumptionNums")).Sum(p => MarketPrice(p.First) * p.Second);
            Assert.True(MarketPrice(r.Int("id")) > inputs, $"recipe {r.Describe()} sells for {MarketPrice(r.Int("id"))}, its inputs for {inputs}");
        }
    }

    /// <summary>
    /// Coins the play of one level brings in at least: its level reward, and its experience earned on the best
    /// plot then open at that plot's coins for each point of experience.
    /// </summary>
    private static double CoinsWithinLevel(int level)
    {
        var row = Levels[level - 1];
        var reward = row.Ints("rewards").Zip(row.Ints("rewardNums")).Where(p => p.First == ItemId.Coin).Sum(p => p.Second);
        var best = Shipped.Rows("CfgFarmland").Where(f => f.Int("openLevel") <= level).Select(PlotTier).Max(t => t.Coins / t.Exp);
        return reward + row.Int("levelUpExp") * best;
    }

    [Fact]
    public void Every_level_opens_something_its_own_play_pays_for()
    {
        var tables = new[] { "CfgFarmland", "CfgWorkshop", "CfgStreetscape", "CfgShelf", "CfgDecoration", "CfgFloor", "CfgWallpaper", "CfgHanging" };
        for (var level = 2; level < Levels.Count; level++)
        {
            var opened = tables.SelectMany(t => Shipped.Rows(t)).Where(r => r.Int("openLevel") == level)
                .Select(CoinPrice).Where(p => p > 0).DefaultIfEmpty(int.MaxValue).Min();
            Assert.True(opened <= CoinsWithinLevel(level),
                $"level {level}: the cheapest thing it opens costs {opened}, its play brings about {CoinsWithinLevel(level):0}");
        }
    }

    [Fact]
    public void Every_product_sells_on_a_shelf_and_is_asked_for_by_orders_and_trains()
    {
        foreach (var p in Shipped.Rows("CfgProduct"))
        {
            var id = p.Describe();
            Assert.True(MarketPrice(p.Int("id")) > 0, $"{id} sells for nothing");
            var warehouse = p.Ints("rewardNumsInWarehouse").FirstOrDefault();
            // The warehouse sale is a release valve: it pays less than a customer does.
            Assert.True(warehouse >= 1 && warehouse < MarketPrice(p.Int("id")), $"{id}: warehouse sale {warehouse}");
            Assert.True(p.Int("orderWeight") > 0 && p.Int("orderRank") is >= 1 and <= 3, $"{id} is never ordered");
            Assert.True(p.Int("railwayWeight") > 0, $"{id} never rides a train");
            // Delivering pays more than selling: orders and trains are worth the goods they take.
            var order = p.Ints("rewardsInOrder").Zip(p.Ints("rewardNumsInOrder")).ToDictionary(x => x.First, x => x.Second);
            Assert.True(order.GetValueOrDefault(ItemId.Coin) > MarketPrice(p.Int("id")) && order.GetValueOrDefault(ItemId.Exp) > 0, $"{id}: order pay");
        }
    }

    private static readonly int[] Materials =
        [ItemId.Saw, ItemId.Shovel, ItemId.Axe, ItemId.Brick, ItemId.Glass, ItemId.Screw, ItemId.Nail, ItemId.Hammer, ItemId.Wood];

    /// <summary>What every market level, warehouse level and land block asks of one material, all told.</summary>
    private static int Needed(int material)
    {
        int Sum(string table) => Shipped.Rows(table)
            .Sum(r => r.Ints("materials").Zip(r.Ints("materialNums")).Where(p => p.First == material).Sum(p => p.Second));
        return Sum("CfgMarketLevel") + Sum("CfgWarehouseLevel") + Sum("CfgUnlockBlock");
    }

    private static int FromLevels(int material) =>
        Levels.Sum(r => r.Ints("rewards").Zip(r.Ints("rewardNums")).Where(p => p.First == material).Sum(p => p.Second));

    [Fact]
    public void Every_material_comes_from_level_rewards_trains_and_gift_boxes()
    {
        var boxes = Shipped.Rows("CfgGiftBox").SelectMany(b => b.Ints("randomReward").Concat(b.Ints("staticReward"))).ToHashSet();
        var trainCounts = Levels.Select(r => r.Strs("railwayRewardCounts")).ToList();
        foreach (var m in Materials)
        {
            Assert.True(FromLevels(m) > 0, $"material {m} is in no level reward");
            Assert.Contains(m, boxes);
            // Trains bring one material a carriage; every level gives each kind an amount.
            Assert.All(trainCounts, c => Assert.True(Shipped.Range(c[m < 200 ? 0 : 1]).lo >= 1));
        }
    }

    [Fact]
    public void Level_rewards_alone_cover_a_good_share_of_what_expansions_take_and_trains_can_bring_the_rest()
    {
        // Trains are the main source; the level rewards are a floor that keeps every kind of expansion going.
        foreach (var m in Materials)
        {
            var need = Needed(m);
            Assert.True(need > 0, $"material {m} is asked for by nothing");
            Assert.InRange(FromLevels(m), need / 5, need);
        }
    }

    private static int BillPrice(JsonElement r) =>
        r.Ints("consumptions").Zip(r.Ints("consumptionNums")).Where(p => p.First == ItemId.Bill).Sum(p => p.Second);

    /// <summary>What a row gives for its price: hearts, environment value, or customers a second at a checkstand.</summary>
    private static double Worth(JsonElement r, string what) =>
        what == "speed" ? 1000.0 / r.Int("capacityNum") : r.Int(what);

    public static TheoryData<string, string> PricedTiers => new()
    {
        { "CfgDecoration", "hearts" }, { "CfgFloor", "hearts" }, { "CfgWallpaper", "hearts" }, { "CfgHanging", "hearts" },
        { "CfgStreetscape", "env" }, { "CfgShelf", "speed" },
    };

    /// <summary>
    /// A higher tier gives more for each coin than the one below it, so buying up is never a loss. Rows priced in bills
    /// are compared among themselves for each bill, and each gives more a piece than every coin-priced row open by its
    /// level: what bills buy is the best piece, not a better rate than coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(PricedTiers))]
    public void Each_higher_tier_gives_more_for_its_price_than_the_one_below(string table, string what)
    {
        var rows = Shipped.Rows(table).Where(r => what != "speed" || r.Int("category") == 1).OrderBy(r => r.Int("openLevel")).ToList();
        var byCoin = rows.Where(r => CoinPrice(r) > 0).ToList();
        var byBill = rows.Where(r => BillPrice(r) > 0).ToList();
        Assert.True(byCoin.Count >= 2, $"{table}: {byCoin.Count} coin-priced tiers");
        foreach (var (tiers, price, unit) in new[] { (byCoin, (Func<JsonElement, int>)CoinPrice, "coin"), (byBill, BillPrice, "bill") })
            foreach (var (below, above) in tiers.Zip(tiers.Skip(1)))
            {
                var pair = $"{table}: {above.Describe()} (level {above.Int("openLevel")}) over {below.Describe()} (level {below.Int("openLevel")})";
                Assert.True(above.Int("openLevel") > below.Int("openLevel"), $"{pair} opens no later");
                Assert.True(Worth(above, what) / price(above) > Worth(below, what) / price(below),
                    $"{pair}: {Worth(above, what) / price(above):0.####} {what} a {unit}, not more than {Worth(below, what) / price(below):0.####}");
            }
        foreach (var b in byBill)
        {
            var best = byCoin.Where(c => c.Int("openLevel") <= b.Int("openLevel")).Select(c => Worth(c, what)).DefaultIfEmpty(0).Max();
            Assert.True(Worth(b, what) > best, $"{table}: {b.Describe()} for bills gives {Worth(b, what):0.##} {what}, no more than a coin-priced piece ({best:0.##})");
        }
    }

    /// <summary>
    /// Coins always have somewhere to go: at every level some coin-priced streetscape allows more pieces than it did
    /// four levels before (or has just opened), so a farm that has placed all it could still finds one under its limit.
    /// </summary>
    [Fact]
    public void At_every_level_a_coin_priced_streetscape_has_room_for_more()
    {
        int Limit(JsonElement r, int level) => r.Int("openLevel") > level ? 0
            : r.Ints("limitLevels").Zip(r.Ints("limitNums")).Where(p => p.First <= level).OrderBy(p => p.First).Select(p => p.Second).LastOrDefault();
        var coinPriced = Shipped.Rows("CfgStreetscape").Where(r => CoinPrice(r) > 0 && r.Int("env") > 0).ToList();
        for (var level = 1; level <= Levels.Count; level++)
            Assert.True(coinPriced.Any(r => Limit(r, level) > Limit(r, level - 4)),
                $"level {level}: no coin-priced streetscape allows more than it did at level {level - 4}");
    }

    [Fact]
    public void Every_level_reward_gives_at_least_one_of_each_thing_it_lists()
    {
        foreach (var row in Levels)
            foreach (var (id, n) in row.Ints("rewards").Zip(row.Ints("rewardNums")))
                Assert.True(n >= 1, $"level {row.Int("level")}: reward {id} gives {n}");
    }
}
