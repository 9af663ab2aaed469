using System.Text.Json.Nodes;
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.Supermarket;
using Zorvat.Tests.Bundle;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Save;

/// <summary>Content that fails to load must never cost the player what the save holds.</summary>
public sealed class BadContentTests : IDisposable
{
    private readonly string _overlay = Directory.CreateTempSubdirectory("zorvat-overlay-").FullName;

    public void Dispose() => Directory.Delete(_overlay, recursive: true);

    private void BreakTable(string table, string text)
    {
        var dir = Path.Combine(_overlay, "Assets", "Game", "Configs");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, table + ".json"), text);
    }

    /// <summary>The shipped table without one row, laid over the content.</summary>
    private void DropRow(string table, int id)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped.ContentRoot, "Assets", "Game", "Configs", table + ".json")))!.AsObject();
        Assert.True(root["mDataMap"]!.AsObject().Remove(id.ToString()), $"{table} has a row {id}");
        BreakTable(table, root.ToJsonString());
    }

    private static bool Told(FlowScope scope, string message) =>
        scope.OpenMessages().Any(d => d.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>()
            .Any(t => t.Value == LanguageMgr.Instance.GetLocalText(message)));

    private static List<int> Buildings(string table) => (table == "CfgShelf"
        ? ShelfMgr.Instance.shelfs.Select(s => s.id)
        : FarmlandMgr.Instance.farmlands.Select(f => f.id)).Order().ToList();

    [Theory]
    [InlineData("CfgShelf")]
    [InlineData("CfgFarmland")]
    public void Buildings_whose_row_is_missing_are_kept_by_every_save_and_the_player_is_told(string table)
    {
        using var scope = new FlowScope();
        var before = Buildings(table);
        Assert.NotEmpty(before);
        var gone = before[0];
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        DropRow(table, gone);
        scope.ContentOverlay = _overlay;
        scope.Restart();
        Assert.Equal(before.Where(id => id != gone), Buildings(table));
        Assert.True(Told(scope, SaveMgr.NotPlacedMessage));
        // The launch saves as usual, twice over, and what it could not place stays in the save.
        SaveMgr.Instance.ForceSave();
        scope.Restart();
        SaveMgr.Instance.ForceSave();

        scope.ContentOverlay = null;
        scope.Restart();
        Assert.Equal(before, Buildings(table));
        Assert.False(Told(scope, SaveMgr.NotPlacedMessage));
    }

    [Fact]
    public void A_broken_table_is_told_as_the_game_launches_not_at_the_first_save()
    {
        using var scope = new FlowScope();
        BreakTable("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":\"not a number\"}}}");
        scope.ContentOverlay = _overlay;
        scope.Restart();
        Assert.True(Told(scope, SaveMgr.ContentBrokenMessage));
        Assert.Single(scope.Errors, e => e.StartsWith("Progress is not saved this launch", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_shelf_table_leaves_the_saved_market_intact_for_when_the_content_is_good_again()
    {
        using var scope = new FlowScope();
        var shelves = ShelfMgr.Instance.shelfs.Count;
        Assert.True(shelves > 0, "the starting market has shelves");
        SaveMgr.Instance.ForceSave();
        KeyValueStore.WaitForWrites();

        // One field of the wrong type makes the whole table unreadable.
        BreakTable("CfgShelf", "{\"mDataMap\":{\"5101\":{\"id\":\"not a number\"}}}");
        scope.ContentOverlay = _overlay;
        scope.Restart();
        Assert.Contains(scope.Errors, e => e.StartsWith("Load json error: CfgShelf", StringComparison.Ordinal));
        Assert.Empty(ShelfMgr.Instance.shelfs);
        SaveMgr.Instance.ForceSave();
        SaveMgr.Instance.AutoSave(true);
        scope.Settle();
        Assert.Contains(scope.OpenMessages(), d => d.GameObject.GetComponentsInChildren<Zorvat.Engine.UI.Text>()
            .Any(t => t.Value == LanguageMgr.Instance.GetLocalText(SaveMgr.ContentBrokenMessage)));

        scope.ContentOverlay = null;
        scope.Restart();
        Assert.Equal(shelves, ShelfMgr.Instance.shelfs.Count);
    }
}
