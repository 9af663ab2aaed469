using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Farm;

/// <summary>
/// A storage-box cell of the farm catalogue: one boxed plot, workshop or streetscape with its stored count,
/// placed again with unbox (within the level's limit and the environment value) or sold for its recycle rewards.
/// </summary>
public sealed class FarmBoxItem : Component
{
    public Image? productIcon;
    public Text? productName;
    public Text? numInfo;
    public FarmBuildPanel? panel;
    public Configs.FarmlandData? farmlandData;
    public Configs.WorkshopData? workshopData;
    public Configs.StreetscapeData? streetscapeData;
    public Button? unboxButton, sellButton;

    protected override void Awake()
    {
        unboxButton?.OnClick.AddListener(Unbox);
        sellButton?.OnClick.AddListener(Sell);
    }

    public void Init(Configs.FarmlandData row, int num, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (row, null, null); Fill(row.id, row.name, row.icon, p); }
    public void Init(Configs.WorkshopData row, int num, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (null, row, null); Fill(row.id, row.name, row.icon, p); }
    public void Init(Configs.StreetscapeData row, int num, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (null, null, row); Fill(row.id, row.name, row.icon, p); }

    private void Fill(int id, string? name, string? icon, FarmBuildPanel p)
    {
        panel = p;
        if (productName != null) productName.Value = BuildCatalog.L(name ?? "");
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.BuildingIconsDir, icon, 100);
        if (numInfo != null) numInfo.Value = BuildCatalog.Num(Warehouse.Instance.GetCount(id));
    }

    public int Id => farmlandData?.id ?? workshopData?.id ?? streetscapeData?.id ?? 0;

    /// <summary>Starts placing one stored unit; the unit is taken only when the placement is confirmed.</summary>
    public void Unbox()
    {
        if (farmlandData != null) UnboxProducer(farmlandData.id, farmlandData.name, farmlandData.limitLevels, farmlandData.limitNums, farmlandData.env, FarmBuildActions.placeFarmland);
        else if (workshopData != null) UnboxProducer(workshopData.id, workshopData.name, workshopData.limitLevels, workshopData.limitNums, workshopData.env, FarmBuildActions.placeWorkshop);
        else if (streetscapeData != null) Place(streetscapeData.id, FarmBuildActions.placeStreetscape);
    }

    private void UnboxProducer(int id, string? name, List<int>? levels, List<int>? nums, int needEnv, Func<int, bool, System.Numerics.Vector2?> place)
    {
        var limit = BuildCatalog.LimitFor(levels, nums, GameMgr.Instance.level);
        if (FarmBuildActions.countInScene(id) >= limit)
        {
            BuildCatalog.ShowOk(BuildCatalog.Fmt("{0}的数量已达上限，摆放失败。请先升级农场。", BuildCatalog.L(name ?? "")), BuildCatalog.L("摆放失败"));
            return;
        }
        if (Warehouse.Instance.GetCount(ItemId.Env) < needEnv)
        {
            ShowEnvShortage(panel);
            return;
        }
        Place(id, place);
    }

    /// <summary>The environment message; yes turns the panel (opening it when none is given) to the plants of the streetscape page.</summary>
    internal static void ShowEnvShortage(FarmBuildPanel? panel)
    {
        var gui = GUIMgr.Instance;
        var box = gui.ShowMsgBox(BuildCatalog.L("建造农场装饰物可以增加环境值"), BuildCatalog.L("环境值不足"), false, false, false, false);
        box.onYes = () =>
        {
            if (panel.Alive()) panel!.SetPage(3, 1);
            else gui.InstantiateToPanels(gui.farmBuildPanelTemplate, (3, 1), false);
        };
    }

    private void Place(int id, Func<int, bool, System.Numerics.Vector2?> place)
    {
        var p = panel;
        MarketBuildItem.Placed(place(id, false));
        if (p != null) GUIMgr.Instance.ClosePanel(p);
    }

    public void Sell()
    {
        int id;
        string? name;
        List<int>? rewards, nums;
        if (farmlandData != null) (id, name, rewards, nums) = (farmlandData.id, farmlandData.name, farmlandData.recycleRewards, farmlandData.recycleRewardNums);
        else if (workshopData != null) (id, name, rewards, nums) = (workshopData.id, workshopData.name, workshopData.recycleRewards, workshopData.recycleRewardNums);
        else if (streetscapeData != null) (id, name, rewards, nums) = (streetscapeData.id, streetscapeData.name, streetscapeData.recycleRewards, streetscapeData.recycleRewardNums);
        else return;
        var p = panel;
        BuildCatalog.OpenSellDialog(id, name ?? "", BuildCatalog.CoinPrice(rewards, nums), FarmBuildActions.sellStored, () => p?.RefreshBox());
    }
}
