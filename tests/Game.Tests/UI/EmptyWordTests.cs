/*
 * Checks the word shown in place of empty content, on the warehouse panel and on the farm building
 * catalogue. Both tests start a whole game through FlowScope, set the language, open the panel and
 * let 30 frames pass before Words collects the visible texts.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Gui;

/// <summary>An empty warehouse page or storage tab says so in a word instead of showing a blank panel.</summary>
public sealed class EmptyWordTests
{
    /// <summary>
    /// Keeps a word only if both its component and its text object are active, so words on hidden
    /// pages or tabs do not count.
    /// </summary>
    private static List<string> Words() => GUIMgr.Instance.root.GameObject.GetComponentsInChildren<EmptyWord>()
        .Where(w => w.IsActiveAndEnabled && w.word!.GameObject.ActiveInHierarchy).Select(w => w.word!.Value).ToList();

    [Fact]
    public void An_empty_warehouse_page_shows_the_word_and_a_filled_one_does_not()
    {
        using var s = new FlowScope();
        LanguageMgr.Instance.Init(LanguageMgr.Language.English);
        // ToList takes a copy first, because Out changes the stock while the loop runs. Items
        // whose page is null or not above 0 stay in the warehouse.
        foreach (var (id, n) in Warehouse.Instance.products.ToList())
            if (n > 0 && WarehousePanel.PageOf(id) is > 0) Warehouse.Instance.Out(new() { [id] = n });
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehousePanelTemplate, Warehouse.Instance, false);
        s.Settle(30);
        Assert.Equal(new[] { "Nothing here yet" }, Words());

        GUIMgr.Instance.panelStack.CloseAndRemoveAllPanel();
        s.Settle(5);
        // The panel is closed before the stock changes and then opened anew, so the second check
        // covers setup with goods present.
        Warehouse.Instance.Put(new() { [120101] = 2 }, Warehouse.ItemSource.Default);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.warehousePanelTemplate, Warehouse.Instance, false);
        s.Settle(30);
        Assert.Empty(Words());
    }

    [Fact]
    public void An_empty_storage_tab_of_the_catalogue_shows_the_word()
    {
        using var s = new FlowScope();
        LanguageMgr.Instance.Init(LanguageMgr.Language.SimplifiedChinese);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.farmBuildPanelTemplate, (4, 1), false);
        s.Settle(30);
        // In Simplified Chinese the expected text is the key itself.
        Assert.Equal(new[] { EmptyWord.Key }, Words());
    }
}
