using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Supermarket;

/// <summary>
/// A storage-box cell of the market catalogue: one boxed market id with its stored count, placed again with
/// unbox or sold for its recycle rewards.
/// </summary>
public sealed class MarketBoxItem : Component
{
    public Image? productIcon;
    public Text? productName;
    public Text? prefixText, prefixName;
    public GameObject? prefixObj;
    public Text? numInfo;
    public MarketBuildPanel? panel;
    public Configs.ShelfData? shelfData;
    public Configs.DecorationData? decorationData;
    public Configs.FloorData? floorData;
    public Configs.WallpaperData? wallpaperData;
    public Configs.HangingData? hangingData;
    public Button? unboxButton, sellButton;

    protected override void Awake()
    {
        unboxButton?.OnClick.AddListener(Unbox);
        sellButton?.OnClick.AddListener(Sell);
    }

    public void Init(Configs.ShelfData row, int num, MarketBuildPanel p)
    {
        Set(p, row, null, null, null, null);
        if (prefixText != null) prefixText.Value = BuildCatalog.L(row.prefix ?? "");
        if (prefixName != null) prefixName.Value = BuildCatalog.L(row.name ?? "");
        productName?.GameObject.SetActive(false);
        prefixObj?.SetActive(true);
        Common(row.id, row.icon);
    }

    public void Init(Configs.DecorationData row, int num, MarketBuildPanel p) { Set(p, null, row, null, null, null); Named(row.id, row.name, row.icon); }
    public void Init(Configs.FloorData row, int num, MarketBuildPanel p) { Set(p, null, null, row, null, null); Named(row.id, row.name, row.icon); }
    public void Init(Configs.WallpaperData row, int num, MarketBuildPanel p) { Set(p, null, null, null, row, null); Named(row.id, row.name, row.icon); }
    public void Init(Configs.HangingData row, int num, MarketBuildPanel p) { Set(p, null, null, null, null, row); Named(row.id, row.name, row.icon); }

    private void Set(MarketBuildPanel p, Configs.ShelfData? s, Configs.DecorationData? d, Configs.FloorData? f, Configs.WallpaperData? w, Configs.HangingData? h)
    {
        panel = p;
        (shelfData, decorationData, floorData, wallpaperData, hangingData) = (s, d, f, w, h);
    }

    private void Named(int id, string? name, string? icon)
    {
        if (productName != null)
        {
            productName.Value = BuildCatalog.L(name ?? "");
            productName.GameObject.SetActive(true);
        }
        prefixObj?.SetActive(false);
        Common(id, icon);
    }

    private void Common(int id, string? icon)
    {
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.MarketIconsDir, icon, 100);
        if (numInfo != null) numInfo.Value = BuildCatalog.Num(Warehouse.Instance.GetCount(id));
    }

    public int Id => shelfData?.id ?? decorationData?.id ?? floorData?.id ?? wallpaperData?.id ?? hangingData?.id ?? 0;

    /// <summary>Starts placing one stored unit; the unit is taken only when the placement is confirmed.</summary>
    public void Unbox()
    {
        var p = panel;
        if (shelfData != null) ShelfUnbox();
        else if (decorationData != null) DecorationUnbox();
        else if (floorData != null) FloorUnbox();
        else if (wallpaperData != null) WallpaperUnbox();
        else if (hangingData != null) HangingUnbox();
        if (p != null) GUIMgr.Instance.ClosePanel(p);
    }

    public void ShelfUnbox()
    {
        var row = shelfData!;
        if (MarketBuildActions.countInCategory(row.category) < BuildCatalog.ShelfLimit(row.category))
        {
            MarketBuildItem.Placed(MarketBuildActions.placeShelf(row.id, false));
            return;
        }
        BuildCatalog.ShowOk(BuildCatalog.Fmt("{0}数量已达上限，摆放失败。请先扩建超市。", BuildCatalog.L(row.id < MarketBuildItem.FirstShelfId ? "收银台" : "货架")), BuildCatalog.L("摆放失败"));
    }

    public void DecorationUnbox() => MarketBuildItem.Placed(MarketBuildActions.placeDecoration(decorationData!.id, false));
    public void FloorUnbox() => MarketBuildActions.putFloor(floorData!.id);
    public void WallpaperUnbox() => MarketBuildActions.putWallpaper(wallpaperData!.id);
    public void HangingUnbox() => MarketBuildActions.putHanging(hangingData!.id);

    public void Sell()
    {
        string? name;
        int productId, price;
        if (shelfData != null) ShelfSell(out productId, out price, out name);
        else if (decorationData != null) DecorationSell(out productId, out price, out name);
        else if (floorData != null) FloorSell(out productId, out price, out name);
        else if (wallpaperData != null) WallpaperSell(out productId, out price, out name);
        else if (hangingData != null) HangingSell(out productId, out price, out name);
        else return;
        var p = panel;
        BuildCatalog.OpenSellDialog(productId, name, price, MarketBuildActions.sellStored, () => p?.RefreshBox());
    }

    public void ShelfSell(out int productId, out int price, out string pName) => Terms(shelfData!.id, shelfData.name, shelfData.recycleRewards, shelfData.recycleRewardNums, out productId, out price, out pName);
    public void DecorationSell(out int productId, out int price, out string pName) => Terms(decorationData!.id, decorationData.name, decorationData.recycleRewards, decorationData.recycleRewardNums, out productId, out price, out pName);
    public void FloorSell(out int productId, out int price, out string pName) => Terms(floorData!.id, floorData.name, floorData.recycleRewards, floorData.recycleRewardNums, out productId, out price, out pName);
    public void WallpaperSell(out int productId, out int price, out string pName) => Terms(wallpaperData!.id, wallpaperData.name, wallpaperData.recycleRewards, wallpaperData.recycleRewardNums, out productId, out price, out pName);
    public void HangingSell(out int productId, out int price, out string pName) => Terms(hangingData!.id, hangingData.name, hangingData.recycleRewards, hangingData.recycleRewardNums, out productId, out price, out pName);

    private static void Terms(int id, string? name, List<int>? rewards, List<int>? nums, out int productId, out int price, out string pName)
    {
        productId = id;
        pName = name ?? "";
        price = BuildCatalog.CoinPrice(rewards, nums);
    }
}
