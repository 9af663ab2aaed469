using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A market catalogue cell of a row the player may build: picture, title, price, hearts or capacity, the
/// placed count against the category's limit, and the red dot. A tap starts building one and closes the panel.
/// </summary>
public sealed class MarketBuildItem : CatalogueBuildCell
{
    /// <summary>Shelf rows from this id up are shelves, below it checkstands.</summary>
    public const int FirstShelfId = 5100;
    public const string FlagPrefix = "market_build_";
    private static readonly int[] FlaggedRows = { 5101, 20001, 20002 };

    public GameObject? popular;
    public Text? pop;
    public Text? capacity;
    public MarketBuildPanel? panel;

    public void Init(Configs.CatalogueRow r, MarketBuildPanel p)
    {
        panel = p;
        if (r is Configs.ShelfData shelf)
        {
            maxNum = MarketBuildActions.ShelfLimit(shelf.category);
            ShowCount(MarketBuildActions.CountInCategory(shelf.category));
            popular?.SetActive(false);
            if (capacity != null)
            {
                capacity.GameObject.SetActive(true);
                capacity.Value = shelf.category == 1
                    ? string.Format(CultureInfo.InvariantCulture, BuildCatalog.L("收银时间：{0}秒"), (shelf.capacityNum / 1000f).ToString("G2", CultureInfo.InvariantCulture))
                    : string.Format(CultureInfo.InvariantCulture, BuildCatalog.L("容量：{0}"), BuildCatalog.Num(shelf.capacityNum));
            }
        }
        else
        {
            maxNum = 0;
            ShowCount(null);
            capacity?.GameObject.SetActive(false);
            popular?.SetActive(true);
            if (pop != null) pop.Value = string.Format(CultureInfo.InvariantCulture, "<color=#44cc7a>{0}</color>", (r as Configs.OrnamentRow)?.hearts ?? 0);
        }
        var flagged = Array.IndexOf(FlaggedRows, r.id) >= 0 && r is Configs.ShelfData or Configs.DecorationData;
        ShowBuildable(r, p.IconsDir, flagged ? FlagPrefix + BuildCatalog.Num(r.id) : null);
    }

    /// <summary>Starts building the row shown; the panel closes whatever the outcome.</summary>
    public override void Build()
    {
        switch (row)
        {
            case Configs.ShelfData shelf: BuildShelf(shelf); break;
            case Configs.DecorationData d:
                UIRedPointMgr.Instance.RemoveMark(GetID());
                if (CanPay(d, true)) BuildCatalog.Placed(MarketBuildActions.PlaceDecoration(d.id, true));
                break;
            case Configs.FloorData f: MarketBuildActions.PutFloor(f.id); break;
            case Configs.WallpaperData w: MarketBuildActions.PutWallpaper(w.id); break;
            case Configs.HangingData h: MarketBuildActions.PutHanging(h.id); break;
        }
        if (panel != null) GUIMgr.Instance.ClosePanel(panel);
    }

    private void BuildShelf(Configs.ShelfData shelf)
    {
        UIRedPointMgr.Instance.RemoveMark(GetID());
        if (MarketBuildActions.CountInCategory(shelf.category) >= maxNum)
        {
            GUIMgr.Instance.ShowMsgBox(BuildCatalog.Fmt("{0}的数量已达上限，摆放失败。请先扩建超市。", KindName(shelf)), BuildCatalog.L("摆放失败"));
            return;
        }
        // A row without a price list costs nothing.
        if (CanPay(shelf, true)) BuildCatalog.Placed(MarketBuildActions.PlaceShelf(shelf.id, true));
    }

    internal static string KindName(Configs.ShelfData shelf) => BuildCatalog.L(shelf.id < FirstShelfId ? "收银台" : "货架");
}

/// <summary>A market catalogue cell of a row the player's level has not opened: its picture, title and opening level.</summary>
public sealed class MarketLockedItem : CatalogueLockedCell
{
    public MarketBuildPanel? panel;

    public void Init(Configs.CatalogueRow r, MarketBuildPanel p)
    {
        panel = p;
        ShowLocked(r, p.IconsDir);
    }

    public override void OnHintClick() => panel?.ShowRise(BuildCatalog.Fmt("超市{0}级解锁", BuildCatalog.Num(OpenLevel)));
}
