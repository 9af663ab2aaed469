using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Supermarket;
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
