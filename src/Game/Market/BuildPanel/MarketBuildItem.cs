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
public sealed class MarketBuildItem : Component
{
    /// <summary>Shelf rows from this id up are shelves, below it checkstands.</summary>
    public const int FirstShelfId = 5100;
    public const string FlagPrefix = "market_build_";
    private static readonly int[] FlaggedRows = { 5101, 20001, 20002 };

    public Image? productIcon;
    public Text? productName;
    public Text? prefixText, prefixName;
    public GameObject? prefixObj;
    public Text? numInfo;
    public GameObject? numObj;
    public Image? coinIcon, billIcon;
    public Text? price;
    public GameObject? popular;
    public Text? pop;
    public Text? capacity;
    public Button? button;
    public GameObject? redPoint;
    public MarketBuildPanel? panel;
    public Configs.ShelfData? shelfData;
    public Configs.DecorationData? decorationData;
    public Configs.FloorData? floorData;
    public Configs.WallpaperData? wallpaperData;
    public Configs.HangingData? hangingData;
    public int maxNum;
    public int id;

    protected override void Awake() => button?.OnClick.AddListener(Build);

    public void Init(Configs.ShelfData row, MarketBuildPanel p)
    {
        Set(p, row, null, null, null, null);
        id = row.id;
        ShowTitle(row.prefix, row.name);
        maxNum = BuildCatalog.ShelfLimit(row.category);
        numObj?.SetActive(true);
        if (numInfo != null) numInfo.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MarketBuildActions.countInCategory(row.category), maxNum);
        popular?.SetActive(false);
        if (capacity != null)
        {
            capacity.GameObject.SetActive(true);
            capacity.Value = row.category == 1
                ? string.Format(CultureInfo.InvariantCulture, BuildCatalog.L("收银时间：{0}秒"), (row.capacityNum / 1000f).ToString("G2", CultureInfo.InvariantCulture))
                : string.Format(CultureInfo.InvariantCulture, BuildCatalog.L("容量：{0}"), BuildCatalog.Num(row.capacityNum));
        }
        Common(row.icon, row.consumptions, row.consumptionNums);
    }

    public void Init(Configs.DecorationData row, MarketBuildPanel p)
    {
        Set(p, null, row, null, null, null);
        Ornament(row.id, row.name, row.icon, row.hearts, row.consumptions, row.consumptionNums);
    }

    public void Init(Configs.FloorData row, MarketBuildPanel p)
    {
        Set(p, null, null, row, null, null);
        Ornament(row.id, row.name, row.icon, row.hearts, row.consumptions, row.consumptionNums);
    }

    public void Init(Configs.WallpaperData row, MarketBuildPanel p)
    {
        Set(p, null, null, null, row, null);
        Ornament(row.id, row.name, row.icon, row.hearts, row.consumptions, row.consumptionNums);
    }

    public void Init(Configs.HangingData row, MarketBuildPanel p)
    {
        Set(p, null, null, null, null, row);
        Ornament(row.id, row.name, row.icon, row.hearts, row.consumptions, row.consumptionNums);
    }

    private void Set(MarketBuildPanel p, Configs.ShelfData? s, Configs.DecorationData? d, Configs.FloorData? f, Configs.WallpaperData? w, Configs.HangingData? h)
    {
        panel = p;
        (shelfData, decorationData, floorData, wallpaperData, hangingData) = (s, d, f, w, h);
    }

    private void ShowTitle(string? prefix, string? name)
    {
        if (prefixText != null) prefixText.Value = BuildCatalog.L(prefix ?? "");
        if (prefixName != null) prefixName.Value = BuildCatalog.L(name ?? "");
        prefixObj?.SetActive(true);
        productName?.GameObject.SetActive(false);
    }

    private void Ornament(int rowId, string? name, string? icon, int hearts, List<int>? ids, List<int>? nums)
    {
        id = rowId;
        maxNum = 0;
        if (productName != null)
        {
            productName.Value = BuildCatalog.L(name ?? "");
            productName.GameObject.SetActive(true);
        }
        prefixObj?.SetActive(false);
        numObj?.SetActive(false);
        capacity?.GameObject.SetActive(false);
        popular?.SetActive(true);
        if (pop != null) pop.Value = string.Format(CultureInfo.InvariantCulture, "<color=#44cc7a>{0}</color>", hearts);
        Common(icon, ids, nums);
    }

    private void Common(string? icon, List<int>? ids, List<int>? nums)
    {
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.MarketIconsDir, icon, 110);
        GetPrice(ids, nums);
        // A pooled cell keeps no anchor of the row it showed before.
        BuildCatalog.ClearFlags(button);
        if (Array.IndexOf(FlaggedRows, id) >= 0 && (shelfData != null || decorationData != null)) BuildCatalog.Flag(button, FlagPrefix + GetID());
        redPoint?.SetActive(UIRedPointMgr.Instance.CheckMark(GetID()));
    }

    public void GetPrice(List<int>? consumptions, List<int>? consumptionNums) =>
        BuildCatalog.ShowPrice(consumptions, consumptionNums, price, coinIcon, billIcon);

    public void MarkRedPoint() => redPoint?.SetActive(true);
    public void RemoveRedPoint() => redPoint?.SetActive(false);
    public void BtnOfRemoveRedPoint() => UIRedPointMgr.Instance.RemoveMark(GetID());
    public string GetID() => BuildCatalog.Num(id);

    /// <summary>Starts building the row shown; the panel closes whatever the outcome.</summary>
    public void Build()
    {
        if (shelfData != null) BuildShelf();
        else if (decorationData != null) BuildDecoration();
        else if (floorData != null) PutFloor();
        else if (wallpaperData != null) PutWallpaper();
        else if (hangingData != null) PutHanging();
        if (panel != null) GUIMgr.Instance.ClosePanel(panel);
    }

    private void BuildShelf()
    {
        var row = shelfData!;
        UIRedPointMgr.Instance.RemoveMark(GetID());
        if (MarketBuildActions.countInCategory(row.category) >= maxNum)
        {
            BuildCatalog.ShowOk(BuildCatalog.Fmt("{0}的数量已达上限，摆放失败。请先扩建超市。", BuildCatalog.L(row.id < FirstShelfId ? "收银台" : "货架")), BuildCatalog.L("摆放失败"));
            return;
        }
        if (!CanPay(row.consumptions, row.consumptionNums)) return;
        Placed(MarketBuildActions.placeShelf(row.id, true));
    }

    private void BuildDecoration()
    {
        var row = decorationData!;
        UIRedPointMgr.Instance.RemoveMark(GetID());
        if (!CanPay(row.consumptions, row.consumptionNums)) return;
        Placed(MarketBuildActions.placeDecoration(row.id, true));
    }

    /// <summary>Missing or unequal price lists are no price; a shortage of coins or bills offers the store.</summary>
    private static bool CanPay(List<int>? ids, List<int>? nums)
    {
        var price = BuildCatalog.Pairs(ids, nums);
        if (price == null || Warehouse.Instance.Has(price)) return true;
        BuildCatalog.ShowShortage(BuildCatalog.FirstShortItem(ids, nums));
        return false;
    }

    /// <summary>Nothing placed (no free spot) must not leave the game in build mode.</summary>
    internal static void Placed(System.Numerics.Vector2? cell)
    {
        if (cell is { } c) BuildCatalog.MoveCamera(c);
        else if (GameMgr.HasInstance() && Portable.lastPortable == null) GameMgr.Instance.IsInBuildMode = false;
    }

    private void PutFloor() => MarketBuildActions.putFloor(floorData!.id);
    private void PutWallpaper() => MarketBuildActions.putWallpaper(wallpaperData!.id);
    private void PutHanging() => MarketBuildActions.putHanging(hangingData!.id);
}

/// <summary>A market catalogue cell of a row the player's level has not opened: its picture, title and opening level.</summary>
public sealed class MarketLockedItem : Component
{
    public Image? productIcon;
    public Text? productName;
    public GameObject? prefixObj;
    public Text? prefixText, prefixName;
    public Text? openLevle;
    public MarketBuildPanel? panel;
    public Configs.ShelfData? shelfData;
    public Configs.DecorationData? decorationData;
    public Configs.FloorData? floorData;
    public Configs.WallpaperData? wallpaperData;
    public Configs.HangingData? hangingData;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(OnHintClick);

    public void Init(Configs.ShelfData row, MarketBuildPanel p)
    {
        Set(p, row, null, null, null, null);
        if (prefixText != null) prefixText.Value = BuildCatalog.L(row.prefix ?? "");
        if (prefixName != null) prefixName.Value = BuildCatalog.L(row.name ?? "");
        prefixObj?.SetActive(true);
        productName?.GameObject.SetActive(false);
        Common(row.icon, row.openLevel);
    }

    public void Init(Configs.DecorationData row, MarketBuildPanel p) { Set(p, null, row, null, null, null); Named(row.name, row.icon, row.openLevel); }
    public void Init(Configs.FloorData row, MarketBuildPanel p) { Set(p, null, null, row, null, null); Named(row.name, row.icon, row.openLevel); }
    public void Init(Configs.WallpaperData row, MarketBuildPanel p) { Set(p, null, null, null, row, null); Named(row.name, row.icon, row.openLevel); }
    public void Init(Configs.HangingData row, MarketBuildPanel p) { Set(p, null, null, null, null, row); Named(row.name, row.icon, row.openLevel); }

    private void Set(MarketBuildPanel p, Configs.ShelfData? s, Configs.DecorationData? d, Configs.FloorData? f, Configs.WallpaperData? w, Configs.HangingData? h)
    {
        panel = p;
        (shelfData, decorationData, floorData, wallpaperData, hangingData) = (s, d, f, w, h);
    }

    private void Named(string? name, string? icon, int openLevel)
    {
        if (productName != null)
        {
            productName.Value = BuildCatalog.L(name ?? "");
            productName.GameObject.SetActive(true);
        }
        prefixObj?.SetActive(false);
        Common(icon, openLevel);
    }

    private void Common(string? icon, int openLevel)
    {
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.MarketIconsDir, icon, 110);
        if (openLevle != null)
        {
            openLevle.Enabled = true;
            openLevle.Value = BuildCatalog.Fmt("LV{0}解锁", openLevel);
        }
    }

    public int OpenLevel => shelfData?.openLevel ?? decorationData?.openLevel ?? floorData?.openLevel ?? wallpaperData?.openLevel ?? hangingData?.openLevel ?? 0;

    public void OnHintClick() => panel?.ShowRise(BuildCatalog.Fmt("超市{0}级解锁", BuildCatalog.Num(OpenLevel)));
}
