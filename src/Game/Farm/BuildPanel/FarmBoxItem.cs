using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// A storage-box cell of the farm catalogue: one boxed plot, workshop or streetscape with its stored count,
/// placed again with unbox (within the level's limit and the environment value) or sold for its recycle rewards.
/// </summary>
public sealed class FarmBoxItem : CatalogueBoxCell
{
    public FarmBuildPanel? panel;

    public void Init(Configs.CatalogueRow cfgData, int num, FarmBuildPanel p)
    {
        panel = p;
        ShowBoxed(cfgData, num, p.IconsDir);
    }

    public override void Unbox()
    {
        if (row is not Configs.FarmCatalogueRow r) return;
        // Streetscapes give environment value and have no limit.
        if (r is not Configs.StreetscapeData && !MayStand(r, "{0}的数量已达上限，摆放失败。请先升级农场。", "摆放失败", panel)) return;
        var p = panel;
        BuildCatalog.Placed(FarmBuildActions.Place(r.id, false));
        if (p != null) GUIMgr.Instance.ClosePanel(p);
    }

    public override void Sell()
    {
        var p = panel;
        OfferSale(FarmBuildActions.SellStored, () => p?.RefreshBox());
    }

    /// <summary>Whether one more plot or workshop may stand: within the level's limit and the environment value it holds.</summary>
    internal static bool MayStand(Configs.FarmCatalogueRow r, string limitKey, string limitTitle, FarmBuildPanel? panel)
    {
        if (FarmBuildActions.CountInScene(r.id) >= BuildCatalog.LimitFor(r.limitLevels, r.limitNums, GameMgr.Instance.level))
        {
            GUIMgr.Instance.ShowMsgBox(BuildCatalog.Fmt(limitKey, BuildCatalog.L(r.name ?? "")), BuildCatalog.L(limitTitle));
            return false;
        }
        if (Warehouse.Instance.GetCount(ItemId.Env) >= r.env) return true;
        BuildCatalog.ShowEnvShortage(panel, (page, subPage) => panel!.SetPage(page, subPage));
        return false;
    }

    /// <summary>The environment message; yes turns the panel (opening it when none is given) to the plants of the streetscape page.</summary>
}
