using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.BuildPanels;

/// <summary>The launched main scene with both build catalogues in place and the managers' placement steps recorded.</summary>
public sealed class BuildPanelScope : IDisposable
{
    public readonly FlowScope Flow = new(launch: false);
    public readonly List<(int id, bool isNew)> Placed = new();
    public readonly List<int> Sold = new();
    public readonly Dictionary<int, int> Standing = new();

    public BuildPanelScope()
    {
        BuildPanelSkin.Register();
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        if (!Flow.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 5))
            throw new InvalidOperationException("The main scene did not launch: " + string.Join(" | ", Flow.Errors.Take(3)));
        // Over the composition the main scene set: placements are recorded, sales still go through.
        MarketBuildActions.placeShelf = MarketBuildActions.placeDecoration = Record;
        MarketBuildActions.countInCategory = c => (ConfigMgr.Instance.GetShelfsByShelfCategory(c) ?? Array.Empty<int>()).Sum(id => Standing.GetValueOrDefault(id));
        FarmBuildActions.placeFarmland = FarmBuildActions.placeWorkshop = FarmBuildActions.placeStreetscape = Record;
        FarmBuildActions.countInScene = id => Standing.GetValueOrDefault(id);
        var sell = FarmBuildActions.sellStored;
        FarmBuildActions.sellStored = id => { Sold.Add(id); sell(id); };
        Flow.Settle();
    }

    private System.Numerics.Vector2? Record(int id, bool isNew)
    {
        Placed.Add((id, isNew));
        return new System.Numerics.Vector2(3, 4);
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
        MarketBuildActions.Reset();
        FarmBuildActions.Reset();
        Flow.Dispose();
    }
}
