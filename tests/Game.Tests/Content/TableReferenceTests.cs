/*
 * Cross-checks the shipped tables against each other, reading them through Shipped rather than the
 * game's loader. The theories run one check over a list of table and field names, so covering a
 * new field usually means adding an entry to that list. The facts hold rules that concern
 * particular tables, such as recipes, checkstand ids and level experience. Most tests collect the
 * offending rows first and assert at the end, so one failure can show several bad rows. Some
 * expectations are fixed ids, names or counts, and these must change together with the content.
 */
using System.Text.Json;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>Every id a table names exists, paired lists line up and tables are keyed as they are read.</summary>
public class TableReferenceTests
{
    /// <summary>
    /// Lists read side by side, where entry i of one belongs to entry i of the other. Groups of
    /// three are covered by two pairs: stepExtendLevels is matched with both stepExtendTypes and
    /// stepExtendNums, which makes all three equal. A new paired field needs its own entry here,
    /// and one holding item ids needs an entry in ItemLists as well.
    /// </summary>
    public static TheoryData<string, string, string> PairedLists => new()
    {
        { "CfgConsumption", "rewards", "rewardNums" }, { "CfgConsumption", "exchanges", "exchangeNums" },
        { "CfgProduct", "rewardsInWarehouse", "rewardNumsInWarehouse" }, { "CfgProduct", "exchanges", "exchangeNums" },
        { "CfgProduct", "rewardsInMartket", "rewardNumsInMartket" }, { "CfgProduct", "rewardsInOrder", "rewardNumsInOrder" },
        { "CfgProduct", "orderNumLevels", "numInOrderByLevel" }, { "CfgProduct", "railwayNumLevels", "numInRailwayByLevel" },
        { "CfgProduct", "railwayFillRewards", "railwayFillRewardNums" },
        { "CfgProduction", "consumptions", "consumptionNums" }, { "CfgProduction", "rewards", "rewardNums" },
        { "CfgFarmland", "limitLevels", "limitNums" }, { "CfgFarmland", "consumptions", "consumptionNums" },
        { "CfgFarmland", "rewards", "rewardNums" }, { "CfgFarmland", "recycleRewards", "recycleRewardNums" },
        { "CfgWorkshop", "limitLevels", "limitNums" }, { "CfgWorkshop", "consumptions", "consumptionNums" },
        { "CfgWorkshop", "stepExtendLevels", "stepExtendTypes" }, { "CfgWorkshop", "stepExtendLevels", "stepExtendNums" },
        { "CfgWorkshop", "recycleRewards", "recycleRewardNums" },
        { "CfgStreetscape", "limitLevels", "limitNums" }, { "CfgStreetscape", "consumptions", "consumptionNums" },
        { "CfgStreetscape", "recycleRewards", "recycleRewardNums" },
        { "CfgShelf", "consumptions", "consumptionNums" }, { "CfgShelf", "recycleRewards", "recycleRewardNums" },
        { "CfgDecoration", "consumptions", "consumptionNums" }, { "CfgDecoration", "recycleRewards", "recycleRewardNums" },
        { "CfgFloor", "consumptions", "consumptionNums" }, { "CfgFloor", "recycleRewards", "recycleRewardNums" },
        { "CfgWallpaper", "consumptions", "consumptionNums" }, { "CfgWallpaper", "recycleRewards", "recycleRewardNums" },
        { "CfgHanging", "consumptions", "consumptionNums" }, { "CfgHanging", "recycleRewards", "recycleRewardNums" },
        { "CfgGiftBox", "staticReward", "staticNum" }, { "CfgGiftBox", "randomReward", "randomNum" },
        { "CfgGiftBox", "randomReward", "randomWeight" },
        { "CfgStore", "rewards", "rewardNums" }, { "CfgStore", "randomRewardsMultiples", "randomExplodeRates" },
        { "CfgTask", "rewards", "rewardNums" }, { "CfgTaskActive", "rewards", "rewardNums" },
        { "CfgLevel", "rewards", "rewardNums" }, { "CfgLevel", "railwayMainlineIDs", "railwayMainlineWeights" },
        { "CfgUnlockBlock", "materials", "materialNums" }, { "CfgWarehouseLevel", "materials", "materialNums" },
        { "CfgMarketLevel", "shelfs", "shelfLimits" }, { "CfgMarketLevel", "materials", "materialNums" },
    };

    [Theory]
    [MemberData(nameof(PairedLists))]
    public void Paired_lists_have_equal_lengths(string table, string first, string second)
    {
        // A missing list has length -1, so a row with three rewards and no rewardNums fails (3
        // against -1), and so does an empty list beside a missing one (0 against -1). A row
        // lacking both passes.
        var bad = Shipped.Rows(table)
            .Where(r => r.Length(first) != r.Length(second))
            .Select(r => r.Describe()).ToList();
        Assert.True(bad.Count == 0, $"{table} rows whose {first} and {second} differ in length: {string.Join(", ", bad)}");
    }

    /// <summary>
    /// Fields whose numbers are item ids. Paired fields that hold levels, weights or amounts are
    /// left out, as are main line ids, which have a table of their own and a separate test.
    /// </summary>
    public static TheoryData<string, string> ItemLists => new()
    {
        { "CfgConsumption", "rewards" }, { "CfgConsumption", "exchanges" },
        { "CfgProduct", "rewardsInWarehouse" }, { "CfgProduct", "exchanges" }, { "CfgProduct", "rewardsInMartket" },
        { "CfgProduct", "rewardsInOrder" }, { "CfgProduct", "railwayFillRewards" },
        { "CfgProduction", "consumptions" }, { "CfgProduction", "rewards" },
        { "CfgFarmland", "consumptions" }, { "CfgFarmland", "rewards" }, { "CfgFarmland", "recycleRewards" },
        { "CfgWorkshop", "consumptions" }, { "CfgWorkshop", "stepExtendTypes" }, { "CfgWorkshop", "productions" },
        { "CfgWorkshop", "recycleRewards" },
        { "CfgStreetscape", "consumptions" }, { "CfgStreetscape", "recycleRewards" },
        { "CfgShelf", "consumptions" }, { "CfgShelf", "recycleRewards" },
        { "CfgDecoration", "consumptions" }, { "CfgDecoration", "recycleRewards" },
        { "CfgFloor", "consumptions" }, { "CfgFloor", "recycleRewards" },
        { "CfgWallpaper", "consumptions" }, { "CfgWallpaper", "recycleRewards" },
        { "CfgHanging", "consumptions" }, { "CfgHanging", "recycleRewards" },
        { "CfgGiftBox", "staticReward" }, { "CfgGiftBox", "randomReward" },
        { "CfgStore", "rewards" }, { "CfgTask", "rewards" }, { "CfgTaskActive", "rewards" },
        { "CfgLevel", "rewards" }, { "CfgUnlockBlock", "materials" }, { "CfgWarehouseLevel", "materials" },
        { "CfgMarketLevel", "materials" },
    };

    [Theory]
    [MemberData(nameof(ItemLists))]
    public void Item_lists_name_items_that_have_rows(string table, string field)
    {
        // A row without the field yields no ids and adds nothing. For the rest, the id's range
        // picks the table and the row must exist there, so an id outside the known ranges is
        // reported too.
        var bad = Shipped.Rows(table)
            .SelectMany(r => r.Ints(field).Where(id => !Shipped.ItemExists(id)).Select(id => $"{r.Describe()}: {id}"))
            .ToList();
        Assert.True(bad.Count == 0, $"{table}.{field} names unknown items: {string.Join(", ", bad)}");
    }

    /// <summary>
    /// Stricter than the item list test, which would also accept a farmland or a decoration with an
    /// existing row in these two fields.
    /// </summary>
    [Fact]
    public void Rewards_of_gifts_and_boxes_are_currencies_materials_or_products()
    {
        // Reward cells take their name and icon from the currency or product row only.
        var bad = Shipped.Rows("CfgGiftBox").SelectMany(r => r.Ints("staticReward").Concat(r.Ints("randomReward")))
            .Where(id => !IdCategory.IsConsumption(id) && !IdCategory.IsProduct(id)).ToList();
        Assert.Empty(bad);
    }

    /// <summary>
    /// A recipe shares its id with the product it makes, so one number is looked up in both
    /// CfgProduct and CfgProduction.
    /// </summary>
    [Fact]
    public void Every_product_a_workshop_lists_has_a_recipe_that_makes_it()
    {
        foreach (var w in Shipped.Rows("CfgWorkshop"))
            foreach (var pid in w.Ints("productions"))
            {
                Assert.True(Shipped.Has("CfgProduct", pid), $"workshop {w.Describe()} lists unknown product {pid}");
                // Checked before the recipe is fetched, since Row would throw a bare key error
                // without naming the workshop.
                Assert.True(Shipped.Has("CfgProduction", pid), $"workshop {w.Describe()} has no recipe for {pid}");
                var recipe = Shipped.Row("CfgProduction", pid);
                Assert.Equal(pid, recipe.Int("id"));
                // The recipe must also hand out the product itself, as matching ids alone would
                // not prove that it makes it.
                Assert.Contains(pid, recipe.Ints("rewards"));
            }
    }

    [Fact]
    public void Level_rows_draw_trips_from_existing_main_lines()
    {
        // Main line ids are not item ids, so they are looked up straight in their own table.
        // Several levels may share a line; Distinct reports a missing one once.
        var missing = Shipped.Rows("CfgLevel").SelectMany(l => l.Ints("railwayMainlineIDs"))
            .Where(id => !Shipped.Has("CfgRailwayMainLine", id)).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Talk_rows_name_existing_speakers()
    {
        // An npc of 0 or less names no speaker and is skipped. The field itself must be present in
        // each row, because Int throws without it.
        var missing = Shipped.List("CfgTutorial").Where(t => t.Int("npc") > 0 && !Shipped.Has("CfgNPC", t.Int("npc")))
            .Select(t => t.Int("npc")).ToList();
        Assert.Empty(missing);
    }

    /// <summary>
    /// Single rows looked up by fixed id. All of these tables must be maps, since Has cannot search
    /// a list. Some of the ids are relied on by other tests too: shelf 5101 also appears in the
    /// expected result of the config loading test.
    /// </summary>
    [Theory]
    [InlineData("CfgFarmland", 1001)]
    [InlineData("CfgFarmland", 1201)]
    [InlineData("CfgWorkshop", 2001)]
    [InlineData("CfgProduction", 200101)]
    [InlineData("CfgShelf", 5101)]
    [InlineData("CfgDecoration", 20001)]
    [InlineData("CfgDecoration", 20002)]
    [InlineData("CfgProduct", 100101)]
    [InlineData("CfgProduct", 120101)]
    [InlineData("CfgProduct", 100201)]
    [InlineData("CfgGiftBox", 60000)]
    [InlineData("CfgGiftBox", 60001)]
    [InlineData("CfgGiftBox", 60002)]
    [InlineData("CfgStore", 10001)]
    [InlineData("CfgPlayerPortrait", 1)]
    public void Rows_the_game_names_exist(string table, int id) => Assert.True(Shipped.Has(table, id), $"{table} lacks {id}");

    /// <summary>
    /// Existence is not enough for these rows, so this looks at the values that make them usable
    /// from the start.
    /// </summary>
    [Fact]
    public void The_named_rows_fit_their_use()
    {
        // Ties two of the fixed ids together: workshop 2001 must list product 200101, whose recipe
        // row is checked above.
        Assert.Contains(200101, Shipped.Row("CfgWorkshop", 2001).Ints("productions"));
        var shelf = Shipped.Row("CfgShelf", 5101);
        Assert.Equal((2, 1), (shelf.Int("category"), shelf.Int("openLevel")));
        // Any checkstand open at level 1 will do, so no particular id is required.
        Assert.Contains(Shipped.Rows("CfgShelf"), s => s.Int("id") < 5100 && s.Int("category") == 1 && s.Int("openLevel") == 1);
        var daily = Shipped.Row("CfgStore", 10001);
        // The entry must be daily, on page 1 and cost nothing, all three together.
        Assert.True(daily.GetProperty("isDaily").GetBoolean() && daily.Int("page") == 1 && daily.Int("priceNum") == 0);
        Assert.Equal(1, Shipped.Row("CfgPlayerPortrait", 1).Int("unlockedLevel"));
    }

    /// <summary>
    /// Holds in both directions. A row 5099 with category 2 fails, and so does a row 5101 with
    /// category 1. The starting layout test relies on this split when it tells shelves from
    /// checkstands by id.
    /// </summary>
    [Fact]
    public void Shelf_rows_below_5100_are_exactly_the_checkstands()
    {
        Assert.All(Shipped.Rows("CfgShelf"), s => Assert.Equal(s.Int("id") < 5100, s.Int("category") == 1));
    }

    [Fact]
    public void Map_tables_are_keyed_by_the_row_id()
    {
        // Finds the tables on disk rather than from a list of names, so a new Cfg table is covered
        // without a change here.
        var tables = Directory.GetFiles(Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Configs"), "Cfg*.json")
            .Select(Path.GetFileNameWithoutExtension).Where(n => !Shipped.IsList(n!)).ToList();
        // Guards against the search quietly finding too few tables. Adding or removing a map table
        // means changing this number.
        Assert.Equal(25, tables.Count);
        foreach (var table in tables)
            foreach (var (key, row) in Shipped.Map(table!))
            {
                var id = row.GetProperty("id");
                // Ids may be numbers or text, while keys are text. Numbers are turned into text
                // first, so key "5101" matches id 5101.
                Assert.Equal(key, id.ValueKind == JsonValueKind.Number ? id.GetInt32().ToString() : id.GetString());
            }
    }

    /// <summary>
    /// Tables looked up by position, each with the field that holds its one-based number.
    /// </summary>
    public static TheoryData<string, string> ListTables => new()
    {
        { "CfgLevel", "level" }, { "CfgWarehouseLevel", "level" }, { "CfgMarketLevel", "level" }, { "CfgUnlockBlock", "sn" },
    };

    [Theory]
    [MemberData(nameof(ListTables))]
    public void List_tables_hold_row_n_at_position_n_minus_one(string table, string field)
    {
        var rows = Shipped.List(table);
        Assert.NotEmpty(rows);
        // Index 0 must hold 1, index 1 must hold 2 and so on, so a gap, a duplicate or a swapped
        // pair fails at the first row out of place.
        for (var i = 0; i < rows.Count; i++) Assert.Equal(i + 1, rows[i].Int(field));
    }

    [Fact]
    public void Only_the_top_level_row_needs_no_experience()
    {
        var levels = Shipped.List("CfgLevel");
        // SkipLast leaves out the top level, whose 0 marks the end of levelling. A 0 anywhere
        // earlier would look like the top.
        Assert.All(levels.SkipLast(1), l => Assert.True(l.Int("levelUpExp") > 0, $"level {l.Int("level")}"));
        Assert.Equal(0, levels[^1].Int("levelUpExp"));
        // A level reward of experience would start a level-up from inside its own reward.
        Assert.DoesNotContain(levels, l => l.Ints("rewards").Contains(ItemId.Exp));
    }

    [Fact]
    public void Every_constant_and_folder_the_game_reads_is_present()
    {
        // Names are matched exactly, including case.
        string[] constants =
        [
            "CameraLeft", "CameraRight", "CameraBottom", "CameraTop", "CameraDefaultPosX", "CameraDefaultPosY",
            "CameraScaleMax", "CameraScaleMin", "CameraDefaultSize", "CameraSizeOnStation", "InitialEnv", "InitialHearts",
            "InitialCoins", "InitialBills", "InitialShelfs", "InitialStreetscapes", "SpeedUpBillPrice", "OfflineStart",
            "OfflineEnd", "OfflineSellCountPerMin", "RailwayUnlockLevels", "StationOpenLevel", "StationTruckSpeed",
            "StationRefresh", "DeliveryTime", "StationOrderExpFactor", "UnlockTime", "WarehouseInitialPosX",
            "WarehouseInitialPosY", "ExpendItemNumStrLimit", "iPhoneXUIMoveDistance", "DefaultCashierPrefab",
        ];
        string[] folders =
        [
            "Audios", "Videos", "ProductIcons", "BuildingIcons", "ShelfIcons", "DecorationsIcons", "MarketIcons",
            "PlayerPortraitIcons", "StoreGeneralIcons", "StoreGiftBagImages", "Task", "Floors", "Wallpapers", "Hangings",
            "Portrait", "NPCs", "ShelfPrefabs", "DecorationPrefabs", "FarmlandPrefabs", "WorkshopPrefabs", "StreetscapePrefabs",
        ];
        // Except works one way: names missing from the table fail, while additional constants in
        // the table are accepted. The folder check below behaves the same.
        Assert.Empty(constants.Except(Shipped.Map("CfgConstant").Keys));
        var paths = Shipped.Map("CfgResourcePath");
        Assert.Empty(folders.Except(paths.Keys));
        // Applies to every path in the table, not just those of the folders listed above.
        Assert.All(paths.Values, p => Assert.StartsWith("Assets/", p.Str("path")));
    }

    [Fact]
    public void The_sound_table_holds_each_clip_the_game_plays_once()
    {
        var names = Shipped.Rows("CfgGameAudio").Select(r => r.Str("audioName")).ToList();
        // A repeated clip name would make a lookup by name ambiguous.
        Assert.Equal(names.Count, names.Distinct().Count());
        string[] played =
        [
            "DefaultAudio", "BG_Music1", "Click_UI", "Take_Buildings", "Get_Coin", "Get_Goods", "LevelUp",
            "Click_Shelf", "Click_Farmland",
        ];
        Assert.Empty(played.Except(names));
    }
}
