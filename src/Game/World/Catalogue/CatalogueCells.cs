using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// What every cell of a build catalogue shows of its row: the picture and the name, a shelf's name under its
/// prefix where the cell has a place for one.
/// </summary>
public abstract class CatalogueCell : Component
{
    public Image? productIcon;
    public Text? productName;
    public Text? prefixText, prefixName;
    public GameObject? prefixObj;
    public Configs.CatalogueRow? row;

    // The row as its own kind.
    public Configs.FarmlandData? farmlandData => row as Configs.FarmlandData;
    public Configs.WorkshopData? workshopData => row as Configs.WorkshopData;
    public Configs.StreetscapeData? streetscapeData => row as Configs.StreetscapeData;
    public Configs.ShelfData? shelfData => row as Configs.ShelfData;
    public Configs.DecorationData? decorationData => row as Configs.DecorationData;
    public Configs.FloorData? floorData => row as Configs.FloorData;
    public Configs.WallpaperData? wallpaperData => row as Configs.WallpaperData;
    public Configs.HangingData? hangingData => row as Configs.HangingData;

    protected void ShowRow(Configs.CatalogueRow r, string iconsDir, float iconBox)
    {
        row = r;
        if (r is Configs.ShelfData shelf && prefixObj != null)
        {
            if (prefixText != null) prefixText.Value = BuildCatalog.L(shelf.prefix ?? "");
            if (prefixName != null) prefixName.Value = BuildCatalog.L(shelf.name ?? "");
            prefixObj.SetActive(true);
            productName?.GameObject.SetActive(false);
        }
        else
        {
            if (productName != null)
            {
                productName.Value = BuildCatalog.L(r.name ?? "");
                productName.GameObject.SetActive(true);
            }
            prefixObj?.SetActive(false);
        }
        BuildCatalog.SetIcon(productIcon, iconsDir, r.icon, iconBox);
    }
}

/// <summary>A catalogue cell of a row the player may build: its price, placed count, red dot; a tap starts building one.</summary>
public abstract class CatalogueBuildCell : CatalogueCell
{
    public Text? numInfo;
    public GameObject? numObj;
    public Image? coinIcon, billIcon;
    public Text? price;
    public Button? button;
    public GameObject? redPoint;
    public int id = -1;
    public int maxNum;

    protected override void Awake() => button?.OnClick.AddListener(Build);

    public abstract void Build();

    /// <summary>Shows the row with its price, its tutorial anchor (<paramref name="flag"/>, or none) and its red dot.</summary>
    protected void ShowBuildable(Configs.CatalogueRow r, string iconsDir, string? flag)
    {
        id = r.id;
        ShowRow(r, iconsDir, BuildPanelSkin.IconBox);
        GetPrice(r.consumptions, r.consumptionNums);
        // A pooled cell keeps no anchor of the row it showed before.
        BuildCatalog.ClearFlags(button);
        if (flag != null) BuildCatalog.Flag(button, flag);
        redPoint?.SetActive(UIRedPointMgr.Instance.CheckMark(GetID()));
    }

    /// <summary>The placed count against the limit, or no count at all.</summary>
    protected void ShowCount(int? standing)
    {
        numObj?.SetActive(standing != null);
        if (standing != null && numInfo != null)
            numInfo.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", standing.Value, maxNum);
    }

    public void GetPrice(List<int>? consumptions, List<int>? consumptionNums) =>
        BuildCatalog.ShowPrice(consumptions, consumptionNums, price, coinIcon, billIcon);

    public void MarkRedPoint() => redPoint?.SetActive(true);
    public void RemoveRedPoint() => redPoint?.SetActive(false);
    public void BtnOfRemoveRedPoint() => UIRedPointMgr.Instance.RemoveMark(GetID());
    public string GetID() => BuildCatalog.Num(id);

    /// <summary>
    /// Whether the purse holds the row's price; a shortage of coins or bills offers the store. Missing or unequal
    /// price lists answer <paramref name="freeWithoutPrice"/>.
    /// </summary>
    protected static bool CanPay(Configs.CatalogueRow r, bool freeWithoutPrice)
    {
        var cost = Utils.PairCounts(r.consumptions, r.consumptionNums);
        if (cost == null) return freeWithoutPrice;
        if (Warehouse.Instance.Has(cost)) return true;
        BuildCatalog.ShowShortage(Warehouse.Instance.FirstShort(r.consumptions!.Zip(r.consumptionNums!)));
        return false;
    }
}

/// <summary>A catalogue cell of a row the player's level has not opened: its picture, name and opening level.</summary>
public abstract class CatalogueLockedCell : CatalogueCell
{
    public Text? openLevle;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(OnHintClick);

    protected void ShowLocked(Configs.CatalogueRow r, string iconsDir)
    {
        ShowRow(r, iconsDir, BuildPanelSkin.IconBox);
        if (openLevle == null) return;
        openLevle.Enabled = true;
        openLevle.Value = BuildCatalog.Fmt("LV{0}解锁", r.openLevel);
    }

    public int OpenLevel => row?.openLevel ?? 0;

    public abstract void OnHintClick();
}

/// <summary>A storage-box cell: one boxed id with its stored count, placed again with unbox or sold for its recycle rewards.</summary>
public abstract class CatalogueBoxCell : CatalogueCell
{
    public Text? numInfo;
    public Button? unboxButton, sellButton;

    protected override void Awake()
    {
        unboxButton?.OnClick.AddListener(Unbox);
        sellButton?.OnClick.AddListener(Sell);
    }

    protected void ShowBoxed(Configs.CatalogueRow r, int stored, string iconsDir)
    {
        ShowRow(r, iconsDir, BuildPanelSkin.IconBox);
        if (numInfo != null) numInfo.Value = BuildCatalog.Num(stored);
    }

    public int Id => row?.id ?? 0;

    /// <summary>Starts placing one stored unit; the unit is taken only when the placement is confirmed.</summary>
    public abstract void Unbox();

    public abstract void Sell();

    /// <summary>Offers the stored units for their coins; <paramref name="sellOne"/> sells each, then <paramref name="after"/> runs.</summary>
    protected void OfferSale(Action<int> sellOne, Action after)
    {
        if (row == null) return;
        BuildCatalog.OpenSellDialog(row.id, row.name ?? "", BuildCatalog.CoinPrice(row.recycleRewards, row.recycleRewardNums), sellOne, after);
    }
}
