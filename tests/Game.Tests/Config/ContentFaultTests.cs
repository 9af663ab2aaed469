using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Config;

/// <summary>Authoring faults that the tables let through are reported at load with their table, key and row.</summary>
public sealed class ContentFaultTests
{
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
}
