/*
 * Feeds ConfigMgr small tables that parse but contradict themselves or each other, and searches
 * the scope's log for the line naming the table and row. Such faults leave the table in use;
 * failedTables is for tables that could not be loaded. The last test covers reloading through
 * GameEntry after a table file was replaced on disk.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;

namespace Zorvat.Tests.Config;

/// <summary>Authoring faults that the tables let through are reported at load with their table, key and row.</summary>
public sealed class ContentFaultTests
{
    /// <summary>
    /// An entry is the table, its JSON and the text its error must contain. List rows are counted
    /// from 0 but their numbers from 1, so row 1 needs level 2. No entry writes CfgProduct, which
    /// makes the products in the last two unknown.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":5101},\"5101\":{\"id\":5101,\"category\":2}}}", "CfgShelf: key \"5101\" appears more than once" },
        { "CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":5102}}}", "CfgShelf: row under key \"5101\" has the id 5102" },
        { "CfgLevel", "{\"mDataList\":[{\"level\":1},{\"level\":3}]}", "CfgLevel: row 1 has level 3 where 2 belongs" },
        { "CfgUnlockBlock", "{\"mDataList\":[{\"sn\":2}]}", "CfgUnlockBlock: row 0 has sn 2 where 1 belongs" },
        { "CfgFarmland", "{\"mDataMap\":{\"1001\":{\"id\":1001,\"rewards\":[1,100999]}}}", "CfgFarmland: row \"1001\" grows product 100999, which CfgProduct lacks" },
        { "CfgProduction", "{\"mDataMap\":{\"100001\":{\"id\":100001,\"consumptions\":[100002]}}}", "CfgProduction: row \"100001\" is the recipe of a product CfgProduct lacks" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_logged_with_its_table_and_row_and_loading_goes_on(string table, string json, string error)
    {
        using var scope = new ConfigScope().Table(table, json);

        ConfigMgr.Instance.Load();

        Assert.True(ConfigMgr.Instance.hasLoaded);
        Assert.Contains(scope.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // A fault of authoring is reported; it does not count as a table that failed to load.
        Assert.DoesNotContain(table, ConfigMgr.Instance.failedTables);
    }

    [Fact]
    public void Tutorial_rows_may_repeat_their_level_while_other_list_tables_may_not()
    {
        // The tutorial levels 1, 1, 3 both repeat and skip a number without an error, whereas the
        // second warehouse row must be level 2.
        using var scope = new ConfigScope()
            .Table("CfgTutorial", "{\"mDataList\":[{\"level\":1,\"step\":1},{\"level\":1,\"step\":2},{\"level\":3}]}")
            .Table("CfgWarehouseLevel", "{\"mDataList\":[{\"level\":1},{\"level\":1}]}");

        ConfigMgr.Instance.Load();

        Assert.Equal(3, ConfigMgr.Instance.tutorials.mDataList.Count);
        Assert.DoesNotContain(scope.Errors, e => e.Contains("CfgTutorial", StringComparison.Ordinal));
        Assert.Contains(scope.Errors, e => e.Contains("CfgWarehouseLevel: row 1 has level 1 where 2 belongs", StringComparison.Ordinal));
    }

    [Fact]
    public void Tables_an_update_replaced_apply_in_the_same_start()
    {
        using var scope = new ConfigScope().Table("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":5101,\"category\":1}}}");
        // Loads the old table before its file is replaced, so there is something to update.
        Assert.Equal(1, ConfigMgr.Instance.shelfs.mDataMap["5101"].category);

        scope.Table("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":5101,\"category\":2}}}");
        Content.ClearCache();
        GameEntry.ApplyUpdatedTables(new[] { "Assets/Game/Images/x.png" });
        // The file already says 2, but an image path names no table, so the loaded 1 stays.
        Assert.Equal(1, ConfigMgr.Instance.shelfs.mDataMap["5101"].category);
        GameEntry.ApplyUpdatedTables(new[] { "Assets/Game/Configs/CfgShelf.json" });
        Assert.Equal(2, ConfigMgr.Instance.shelfs.mDataMap["5101"].category);
        // The category index must follow the reload too, not only the rows.
        Assert.Equal(new[] { 5101 }, ConfigMgr.Instance.GetShelfsByShelfCategory(2));
    }
}
