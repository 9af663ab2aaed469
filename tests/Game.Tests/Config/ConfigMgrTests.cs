/*
 * Checks how ConfigMgr reads its JSON tables and what it derives from them: product open levels,
 * producer lists, shelf category lists, and constant and path getters. A test creates a
 * ConfigScope, writes the few tables it needs and only then touches ConfigMgr.Instance, which
 * comes back already loaded, so files written later are not seen. Tables without a file log an
 * error and stay empty, which is why the tests filter or count scope.Errors rather than expect
 * none.
 */
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Config;

public class ConfigMgrTests
{
    /// <summary>
    /// Expected order of the load errors when no file exists. The whole sequence is compared, so a
    /// table added to, removed from or moved within the manager's load order needs the same change
    /// here.
    /// </summary>
    private static readonly string[] TablesInLoadOrder =
    {
        "CfgAppID", "CfgResourcePath", "CfgConstant", "CfgLevel", "CfgUnlockBlock", "CfgConsumption",
        "CfgProduct", "CfgProduction", "CfgWarehouseLevel", "CfgFarmland", "CfgWorkshop", "CfgStreetscape",
        "CfgMarketLevel", "CfgShelf", "CfgDecoration", "CfgWallpaper", "CfgFloor", "CfgHanging", "CfgStore",
        "CfgNPC", "CfgRailwayOrder", "CfgRailwayMainLine", "CfgTutorial", "CfgLanguage", "CfgDisallow",
        "CfgSurname", "CfgMaleName", "CfgFemaleName", "CfgPlayerPortrait", "CfgGameAudio", "CfgTask",
        "CfgTaskActive", "CfgGiftBox",
    };

    [Fact]
    public void Rows_are_read_by_their_key_with_absent_lists_left_null()
    {
        using var scope = new ConfigScope()
            .Table("CfgProduct", """
                {"mDataMap": {
                  "100001": {"id": 100001, "name": "苹果", "shelf": 2, "exchanges": [11], "exchangeNums": [3, 1.5],
                             "futureMember": {"x": [1, 2]}},
                  "7": {"id": 100002, "name": "梨"}
                }}
                """)
            .Table("CfgStore", """{"mDataMap": {"1": {"id": 1, "isDaily": true, "ShowTime": 60, "randomExplodeRates": [2]}}}""")
            .Table("CfgLevel", """{"mDataList": [{"level": 1, "stationTallOrderProb": 0.25}, {"level": 2, "levelUpExp": 40}]}""");

        var cfg = ConfigMgr.Instance;

        var apple = cfg.products.mDataMap["100001"];
        Assert.Equal("苹果", apple.name);
        Assert.Equal(new[] { 3f, 1.5f }, apple.exchangeNums);
        Assert.Null(apple.rewardsInOrder);
        Assert.Null(apple.numInRailwayByLevel);
        Assert.Same(apple, cfg.products.mDataMap.ById(100001));

        // The key decides, not the row's id.
        Assert.Equal("梨", cfg.products.mDataMap.ById(7)?.name);
        Assert.Null(cfg.products.mDataMap.ById(100002));

        var gift = cfg.storeItems.mDataMap["1"];
        Assert.True(gift.isDaily);
        Assert.Equal(60, gift.ShowTime);
        Assert.Equal(new[] { 2f }, gift.randomExplodeRates);

        Assert.Equal(new[] { 1, 2 }, cfg.levels.mDataList.Select(l => l.level));
        Assert.Equal(0.25f, cfg.levels.mDataList[0].stationTallOrderProb);
        Assert.Equal(40, cfg.levels.mDataList[1].levelUpExp);
        Assert.True(cfg.hasLoaded);

        // Tables are loaded once per run.
        scope.Table("CfgProduct", """{"mDataMap": {}}""");
        // The file now holds an empty map, so two products after this call show that Load did not
        // read it again.
        cfg.Load();
        Assert.Equal(2, cfg.products.mDataMap.Count);
    }

    [Fact]
    public void Without_any_file_every_table_logs_its_error_in_load_order_and_stays_empty()
    {
        using var scope = new ConfigScope();

        var cfg = ConfigMgr.Instance;

        // Takes the table name from between the prefix and the first line break, so an error that
        // starts "Load json error: CfgShelf" yields CfgShelf. The detail after the break is
        // ignored.
        var failed = scope.Errors.Where(e => e.StartsWith("Load json error: ", StringComparison.Ordinal))
            .Select(e => e["Load json error: ".Length..e.IndexOf('\n')]);
        Assert.Equal(TablesInLoadOrder, failed);
        Assert.Contains(scope.Errors, e => e.Contains("Assets/Game/Configs/CfgGiftBox.json", StringComparison.Ordinal));
        Assert.True(cfg.hasLoaded);
        Assert.Empty(cfg.constants.mDataMap);
        Assert.Empty(cfg.tutorials.mDataList);
        // With no tables there is no producer and no category: the level falls back to -1 and the
        // category list is null rather than empty.
        Assert.Equal(-1, cfg.GetProductOpenLevel(100001));
        Assert.Null(cfg.GetShelfsByShelfCategory(1));
    }

    /// <summary>
    /// The flag tells whether the table counts as unreadable. A missing file (null), cut-off JSON,
    /// a value or container of the wrong kind and a bare null log one error; an object whose map is
    /// null, absent or holds only a null row is accepted and ends up empty.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{ \"mDataMap\": { \"5001\": ", true)]
    [InlineData("""{"mDataMap": {"5001": {"id": "five thousand"}}}""", true)]
    [InlineData("""{"mDataMap": [1, 2]}""", true)]
    [InlineData("null", true)]
    [InlineData("""{"mDataMap": null}""", false)]
    [InlineData("""{"mDataMap": {"5001": null}}""", false)]
    [InlineData("{}", false)]
    public void A_broken_shelf_table_is_logged_and_left_empty_while_the_rest_loads(string? shelfJson, bool logsLoadError)
    {
        // The product puts category 3 in the index, so the shelf lookup for 3 can return an empty
        // list although no shelf was read.
        using var scope = new ConfigScope()
            .Table("CfgProduct", """{"mDataMap": {"100001": {"id": 100001, "shelf": 3}}}""");
        if (shelfJson != null) scope.Table("CfgShelf", shelfJson);

        var cfg = ConfigMgr.Instance;

        var shelfErrors = scope.Errors.Where(e => e.StartsWith("Load json error: CfgShelf\n", StringComparison.Ordinal)).ToList();
        Assert.Equal(logsLoadError ? 1 : 0, shelfErrors.Count);
        Assert.All(shelfErrors, e => Assert.True(e.Length > "Load json error: CfgShelf\n".Length));
        Assert.Empty(cfg.shelfs.mDataMap);
        Assert.Equal(new[] { 100001 }, cfg.GetProductsByShelfCategory(3));
        Assert.Equal(Array.Empty<int>(), cfg.GetShelfsByShelfCategory(3));
        Assert.True(cfg.hasLoaded);
    }

    /// <summary>
    /// The result is min(plot level, max(workshop level, recipe level)), since a workshop product
    /// needs both the workshop and the recipe open. For 5, 3, 7 that is min(5, 7) = 5; for 9, 8, 2
    /// it is min(9, 8) = 8.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 7, 5)]
    [InlineData(9, 3, 7, 7)]
    [InlineData(9, 8, 2, 8)]
    [InlineData(1, 3, 7, 1)]
    public void Open_level_is_the_lowest_over_plots_and_workshop_recipes(int plotLevel, int shopLevel, int recipeLevel, int expected)
    {
        using var scope = new ConfigScope()
            .Table("CfgProduct", """{"mDataMap": {"100001": {"id": 100001}}}""")
            .Table("CfgFarmland", "{\"mDataMap\": {\"1001\": {\"id\": 1001, \"openLevel\": " + plotLevel + ", \"rewards\": [100001]}}}")
            .Table("CfgWorkshop", "{\"mDataMap\": {\"2001\": {\"id\": 2001, \"openLevel\": " + shopLevel + ", \"productions\": [100001]}}}")
            .Table("CfgProduction", "{\"mDataMap\": {\"100001\": {\"id\": 100001, \"openLevel\": " + recipeLevel + "}}}");

        Assert.Equal(expected, ConfigMgr.Instance.GetProductOpenLevel(100001));
    }

    [Fact]
    public void Indexes_list_producers_and_shelf_categories_in_table_order_without_duplicates()
    {
        // The odd rows matter: plot 1001 rewards 999999, which is no product, plot 1003 has no
        // rewards, workshop 2001 lists 100002 twice, 100004 and 100006 lack a recipe, and 100005
        // has no producer. Category 9 has a product but no shelf, category 1 a shelf but no
        // product.
        using var scope = new ConfigScope()
            .Table("CfgProduct", """
                {"mDataMap": {
                  "100001": {"id": 100001, "shelf": 2}, "100002": {"id": 100002, "shelf": 2},
                  "100003": {"id": 100003, "shelf": 9}, "100004": {"id": 100004, "shelf": 2},
                  "100005": {"id": 100005, "shelf": 2}, "100006": {"id": 100006, "shelf": 2}
                }}
                """)
            .Table("CfgFarmland", """
                {"mDataMap": {
                  "1001": {"id": 1001, "openLevel": 2, "rewards": [100001, 100003, 999999]},
                  "1002": {"id": 1002, "openLevel": 4, "rewards": [100001, 100006]},
                  "1003": {"id": 1003, "openLevel": 1}
                }}
                """)
            .Table("CfgWorkshop", """
                {"mDataMap": {
                  "2001": {"id": 2001, "openLevel": 3, "productions": [100002, 100002, 100001]},
                  "2002": {"id": 2002, "openLevel": 1, "productions": [100002, 100004, 100006]}
                }}
                """)
            .Table("CfgProduction", """
                {"mDataMap": {"100001": {"id": 100001, "openLevel": 1}, "100002": {"id": 100002, "openLevel": 5}}}
                """)
            .Table("CfgShelf", """
                {"mDataMap": {
                  "5001": {"id": 5001, "category": 2}, "5002": {"id": 5002, "category": 1}, "5003": {"id": 5003, "category": 2}
                }}
                """);

        var cfg = ConfigMgr.Instance;

        // Plots 1001 and 1002 open at 2 and 4, and workshop 2001 gives max(3, 1) = 3, so the
        // lowest is 2.
        Assert.Equal(2, cfg.GetProductRelationship(100001, out var plots, out var shops, false));
        Assert.Equal(new[] { 1001, 1002 }, plots);
        Assert.Equal(new[] { 2001 }, shops);

        // Recipe level 5 outweighs both workshops: max(3, 5) and max(1, 5) are 5. Without plots
        // the plot list is null, not empty.
        Assert.Equal(5, cfg.GetProductRelationship(100002, out plots, out shops, false));
        Assert.Null(plots);
        Assert.Equal(new[] { 2001, 2002 }, shops);

        Assert.Equal(2, cfg.GetProductRelationship(100001, out plots, out shops, ignoreSources: true));
        Assert.Null(plots);
        Assert.Null(shops);

        Assert.Equal(-1, cfg.GetProductRelationship(100005, out plots, out shops, false));
        Assert.Null(plots);
        Assert.Null(shops);
        Assert.False(cfg.inverseRelationships.ContainsKey(999999));

        Assert.Equal(new[] { 5001, 5003 }, cfg.GetShelfsByShelfCategory(2));
        Assert.Equal(new[] { 100001, 100002, 100004, 100005, 100006 }, cfg.GetProductsByShelfCategory(2));
        // A category known from either table yields an empty list on the side that has nothing;
        // one found in neither, such as 42, yields null.
        Assert.Equal(Array.Empty<int>(), cfg.GetShelfsByShelfCategory(9));
        Assert.Equal(Array.Empty<int>(), cfg.GetProductsByShelfCategory(1));
        Assert.Null(cfg.GetShelfsByShelfCategory(42));
        Assert.Null(cfg.GetProductsByShelfCategory(42));

        // Callers get copies.
        cfg.GetShelfsByShelfCategory(2)![0] = 0;
        Assert.Equal(new[] { 5001, 5003 }, cfg.GetShelfsByShelfCategory(2));
    }

    [Fact]
    public void A_workshop_product_without_a_recipe_is_logged_and_left_out_of_that_workshop()
    {
        // 100001 and 100002 have no recipe, 100003 has one; only 100002 also grows on a plot.
        using var scope = new ConfigScope()
            .Table("CfgProduct", """{"mDataMap": {"100001": {"id": 100001}, "100002": {"id": 100002}, "100003": {"id": 100003}}}""")
            .Table("CfgFarmland", """{"mDataMap": {"1001": {"id": 1001, "openLevel": 6, "rewards": [100002]}}}""")
            .Table("CfgWorkshop", """{"mDataMap": {"2001": {"id": 2001, "openLevel": 1, "productions": [100001, 100002, 100003]}}}""")
            .Table("CfgProduction", """{"mDataMap": {"100003": {"id": 100003, "openLevel": 2}}}""");

        var cfg = ConfigMgr.Instance;

        Assert.True(cfg.hasLoaded);
        Assert.Equal(-1, cfg.GetProductRelationship(100001, out var plots, out var shops, false));
        Assert.Null(shops);
        // Level 6 comes from the plot alone; workshop 2001 opens at 1 but is left out for lack of
        // a recipe.
        Assert.Equal(6, cfg.GetProductRelationship(100002, out plots, out shops, false));
        Assert.Equal(new[] { 1001 }, plots);
        Assert.Null(shops);
        // The faulty entries do not cost the workshop its good one: 100003 opens at max(1, 2) = 2.
        Assert.Equal(2, cfg.GetProductOpenLevel(100003));
        var recipeErrors = scope.Errors.Where(e => e.Contains("2001", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, recipeErrors.Count);
        Assert.Contains("100001", recipeErrors[0], StringComparison.Ordinal);
        Assert.Contains("100002", recipeErrors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Tables_read_ahead_for_one_bundle_are_not_used_for_another()
    {
        // Reads ahead from the first scope's folder, then disposes that scope. The second scope
        // has a new root, so the rows must come from there: 5002 and not the prefetched 5001.
        using (new ConfigScope().Table("CfgShelf", """{"mDataMap": {"5001": {"id": 5001, "category": 1}}}"""))
            ConfigMgr.Prefetch();
        using var scope = new ConfigScope().Table("CfgShelf", """{"mDataMap": {"5002": {"id": 5002, "category": 2}}}""");

        var cfg = ConfigMgr.Instance;

        Assert.Equal(new[] { "5002" }, cfg.shelfs.mDataMap.Keys);
        Assert.Equal(new[] { 5002 }, cfg.GetShelfsByShelfCategory(2));
    }

    [Fact]
    public void Constant_and_folder_getters_fall_back_and_report_a_missing_key_once()
    {
        using var scope = new ConfigScope()
            .Table("CfgConstant", """
                {"mDataMap": {
                  "InitialCoins": {"id": "InitialCoins", "intValue": 500},
                  "CameraDefaultSize": {"id": "CameraDefaultSize", "floatValue": 6},
                  "RailwayUnlockLevels": {"id": "RailwayUnlockLevels", "strValue": "6,12"}
                }}
                """)
            .Table("CfgResourcePath", """{"mDataMap": {"Audios": {"id": "Audios", "path": "Assets/Game/Audios"}}}""");
        var cfg = ConfigMgr.Instance;
        // The tables without a file have already logged errors, so the checks below compare with
        // this count instead of zero.
        var before = scope.Errors.Count();

        Assert.Equal(500, cfg.GetConstantInt("InitialCoins"));
        Assert.Equal(6f, cfg.GetConstantFloat("CameraDefaultSize"));
        Assert.Equal("6,12", cfg.GetConstantString("RailwayUnlockLevels"));
        Assert.Equal("Assets/Game/Audios", cfg.GetResourcePath("Audios"));
        Assert.Equal(before, scope.Errors.Count());

        // InitialHearts is asked for twice, with and without a fallback, and Videos once: three
        // misses on two keys, hence exactly two new errors. Without a fallback the getters give 0
        // or an empty string.
        Assert.Equal(7, cfg.GetConstantInt("InitialHearts", 7));
        Assert.Equal(0, cfg.GetConstantInt("InitialHearts"));
        Assert.Equal("", cfg.GetResourcePath("Videos"));
        Assert.Equal(before + 2, scope.Errors.Count());
    }
}
