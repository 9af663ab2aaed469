using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A storage-box cell of the market catalogue: one boxed market id with its stored count, placed again with
/// unbox or sold for its recycle rewards.
/// </summary>
public sealed class MarketBoxItem : CatalogueBoxCell
{
    public MarketBuildPanel? panel;

    public void Init(Configs.CatalogueRow r, int num, MarketBuildPanel p)
    {
        panel = p;
        ShowBoxed(r, num, p.IconsDir);
    }

    /// <summary>Starts placing one stored unit, within the shelf limit; the panel closes whatever the outcome.</summary>
    public override void Unbox()
    {
        var p = panel;
        switch (row)
        {
            case Configs.ShelfData shelf: ShelfUnbox(shelf); break;
            case Configs.DecorationData d: BuildCatalog.Placed(MarketBuildActions.PlaceDecoration(d.id, false)); break;
            case Configs.FloorData f: MarketBuildActions.PutFloor(f.id); break;
            case Configs.WallpaperData w: MarketBuildActions.PutWallpaper(w.id); break;
            case Configs.HangingData h: MarketBuildActions.PutHanging(h.id); break;
        }
        if (p != null) Zorvat.GameUI.GUIMgr.Instance.ClosePanel(p);
    }

    private static void ShelfUnbox(Configs.ShelfData shelf)
    {
        if (MarketBuildActions.CountInCategory(shelf.category) < MarketBuildActions.ShelfLimit(shelf.category))
        {
            BuildCatalog.Placed(MarketBuildActions.PlaceShelf(shelf.id, false));
            return;
        }
        GUIMgr.Instance.ShowMsgBox(BuildCatalog.Fmt("{0}数量已达上限，摆放失败。请先扩建超市。", MarketBuildItem.KindName(shelf)), BuildCatalog.L("摆放失败"));
    }

    public override void Sell()
    {
        var p = panel;
        OfferSale(MarketBuildActions.SellStored, () => p?.RefreshBox());
    }
}
