using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.GameFlow;

/// <summary>One screen a player can reach, and how to bring it up on a launched game.</summary>
public sealed record TourScreen(string Name, Action Open);

/// <summary>
/// Every panel and dialog of the game, each opened the way the game opens it. The window tour takes their
/// pictures and the headless tour checks their texts; a new screen is added here and both see it.
/// </summary>
public static class ScreenTour
{
    private static GUIMgr Gui => GUIMgr.Instance;
    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    public static readonly IReadOnlyList<TourScreen> Screens = new TourScreen[]
    {
        new("map", () => { }),
        new("goods", () =>
        {
            // One held product, so the panel shows all three kinds of row.
            Warehouse.Instance.PutSilently(new() { [120101] = 12 }, Warehouse.ItemSource.Default);
            Gui.InstantiateToPanels(Gui.goodsExhibitPanelTemplate, ShelfMgr.Instance.shelfs[0], false);
        }),
        new("warehouse", () => Gui.InstantiateToPanels(Gui.warehousePanelTemplate, null, false)),
        new("quit", () => GameMgr.Instance.OnGameQuit()),
        new("message", () => Gui.ShowMsgBox(L("仓库空间不足，是否前往升级仓库？"), L("提示"), onlyOkButton: false, showCloseButton: true)),
    };

    public static TourScreen? Find(string name) => Screens.FirstOrDefault(s => s.Name == name);
}
