using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;
using Zorvat.Composition;

namespace Zorvat.Tests.BuildPanels;

/// <summary>The launched main scene with both build catalogues in place, read through the managers they place with.</summary>
public sealed class BuildPanelScope : IDisposable
{
    public readonly FlowScope Flow = new(launch: false);

    public BuildPanelScope()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!Flow.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 5))
            throw new InvalidOperationException("The main scene did not launch: " + string.Join(" | ", Flow.Errors.Take(3)));
        Flow.Settle();
    }

    /// <summary>The buildings the catalogues started placing (bought or unpacked, not yet put down), by id and whether bought.</summary>
    public List<(int id, bool isNew)> Placed =>
        GameObject.FindObjectsOfType<Placeable>().Where(p => p.GameObject.ActiveInHierarchy && (p.isNew || p.isRenew)).Select(p => (p.id, p.isNew)).ToList();

    /// <summary>The managers count <paramref name="count"/> settled buildings of the id, whatever stood before.</summary>
    public static void Stand(int id, int count)
    {
        if (IdCategory.IsShelf(id))
        {
            // Checkstands are counted by the market, shelves by their manager; both add up to the count.
            ShelfMgr.Instance.shelfNums[id] = count;
            Checkstands.Instance.nums.Remove(id);
        }
        else if (IdCategory.IsFarmland(id)) FarmlandMgr.Instance.farmlandNums[id] = count;
        else if (IdCategory.IsWorkshop(id)) WorkshopMgr.Instance.workshopNums[id] = count;
        else if (IdCategory.IsStreetscape(id)) StreetscapeMgr.Instance.streetscapeNums[id] = count;
        else throw new ArgumentException($"No manager counts {id}.");
    }

    /// <summary>No shelf or checkstand of the category stands.</summary>
    public static void StandNone(int shelfCategory)
    {
        foreach (var id in ConfigMgr.Instance.GetShelfsByShelfCategory(shelfCategory) ?? Array.Empty<int>()) Stand(id, 0);
    }

    public GUIMgr Gui => GUIMgr.Instance;
    public Warehouse Wh => Warehouse.Instance;

    public MarketBuildPanel OpenMarket(object? arg = null)
    {
        Gui.InstantiateToPanels(Gui.marketBuildPanelTemplate, out var ui, arg, false);
        Flow.Settle();
        return ui.GameObject.GetComponent<MarketBuildPanel>()!;
    }

    public FarmBuildPanel OpenFarm(object? arg = null)
    {
        Gui.InstantiateToPanels(Gui.farmBuildPanelTemplate, out var ui, arg, false);
        Flow.Settle();
        return ui.GameObject.GetComponent<FarmBuildPanel>()!;
    }

    public static IEnumerable<T> Cells<T>(UIScroll? scroll) where T : Component =>
        scroll!.ShowingItems().Select(c => c.GetItem()?.GameObject.GetComponent<T>()).Where(c => c != null && c.GameObject.ActiveInHierarchy)!;

    public List<MessageDialog> Messages => Flow.OpenMessages();

    public void Dispose()
    {
        Flow.Dispose();
    }
}
