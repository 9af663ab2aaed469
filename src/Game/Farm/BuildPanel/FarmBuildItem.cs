using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Farm;

/// <summary>
/// A farm catalogue cell of a row the player may build: picture, name, placed count against the level's
/// limit, the environment value it costs or gives, the price, the tutorial's hand and the red dot.
/// </summary>
public sealed class FarmBuildItem : Component
{
    public Image? productIcon;
    public Text? productName;
    public Text? numInfo;
    public GameObject? numObj;
    public Text? env;
    public Image? coinIcon, billIcon;
    public Text? price;
    public Button? button;
    public GameObject? finger;
    public GameObject? redPoint;
    public FarmBuildPanel? panel;
    public Configs.FarmlandData? farmlandData;
    public Configs.WorkshopData? workshopData;
    public Configs.StreetscapeData? streetscapeData;
    public int id = -1;
    public int maxNum;

    protected override void Awake() => button?.OnClick.AddListener(Build);

    public void Init(Configs.FarmlandData cfgData, FarmBuildPanel p)
    {
        Fill(cfgData.id, cfgData.name, cfgData.icon, cfgData.limitLevels, cfgData.limitNums, cfgData.env, false, cfgData.consumptions, cfgData.consumptionNums);
        (farmlandData, workshopData, streetscapeData, panel) = (cfgData, null, null, p);
        Finish("farm_build_1001", 1001);
    }

    public void Init(Configs.WorkshopData cfgData, FarmBuildPanel p)
    {
        Fill(cfgData.id, cfgData.name, cfgData.icon, cfgData.limitLevels, cfgData.limitNums, cfgData.env, false, cfgData.consumptions, cfgData.consumptionNums);
        (farmlandData, workshopData, streetscapeData, panel) = (null, cfgData, null, p);
        Finish("farm_build_2001", 2001);
    }

    public void Init(Configs.StreetscapeData cfgData, FarmBuildPanel p)
    {
        Fill(cfgData.id, cfgData.name, cfgData.icon, cfgData.limitLevels, cfgData.limitNums, cfgData.env, true, cfgData.consumptions, cfgData.consumptionNums);
        (farmlandData, workshopData, streetscapeData, panel) = (null, null, cfgData, p);
        Finish(null, 0);
    }

    private void Fill(int rowId, string? name, string? icon, List<int>? limitLevels, List<int>? limitNums, int envValue, bool gives, List<int>? ids, List<int>? nums)
    {
        id = rowId;
        if (productName != null) productName.Value = BuildCatalog.L(name ?? "");
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.BuildingIconsDir, icon, 110);
        maxNum = BuildCatalog.LimitFor(limitLevels, limitNums, GameMgr.Instance.level);
        numObj?.SetActive(!gives);
        if (!gives && numInfo != null)
            numInfo.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", FarmBuildActions.countInScene(rowId), maxNum);
        if (env != null)
            env.Value = gives ? "<color=#44cc7a>+" + BuildCatalog.Num(envValue) + "</color>" : "<color=#f87433>-" + BuildCatalog.Num(envValue) + "</color>";
        GetPrice(ids, nums);
    }

    private void Finish(string? flag, int flaggedId)
    {
        // A pooled cell keeps no anchor of the row it showed before.
        BuildCatalog.ClearFlags(button);
        if (flag != null && id == flaggedId) BuildCatalog.Flag(button, flag);
        redPoint?.SetActive(false);
        if (UIRedPointMgr.Instance.CheckMark(GetID())) redPoint?.SetActive(true);
        finger?.SetActive(false);
    }

    public void GetPrice(List<int>? consumptions, List<int>? consumptionNums) =>
        BuildCatalog.ShowPrice(consumptions, consumptionNums, price, coinIcon, billIcon);

    public void SetFinger(int target)
    {
        if (target == id && finger != null)
        {
            finger.SetActive(true);
            if (panel != null) panel.isSelect = true;
        }
        else finger?.SetActive(false);
    }

    public void HideFinger(int unused)
    {
        if (panel == null) return;
        panel.ResetFinger();
        finger?.SetActive(false);
    }

    public void MarkRedPoint() => redPoint?.SetActive(true);
    public void RemoveRedPoint() => redPoint?.SetActive(false);
    public void BtnOfRemoveRedPoint() => UIRedPointMgr.Instance.RemoveMark(GetID());
    public string GetID() => BuildCatalog.Num(id);

    /// <summary>Checks the limit, the environment value and the price, then starts placing one; nothing is paid here.</summary>
    public void Build()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        HideFinger(id);
        if (farmlandData != null) BuildProducer(farmlandData.name, farmlandData.env, farmlandData.consumptions, farmlandData.consumptionNums, FarmBuildActions.placeFarmland);
        else if (workshopData != null) BuildProducer(workshopData.name, workshopData.env, workshopData.consumptions, workshopData.consumptionNums, FarmBuildActions.placeWorkshop);
        else if (streetscapeData != null)
        {
            UIRedPointMgr.Instance.RemoveMark(GetID());
            if (CanPay(streetscapeData.consumptions, streetscapeData.consumptionNums)) Place(FarmBuildActions.placeStreetscape);
        }
        else if (panel != null) GUIMgr.Instance.ClosePanel(panel);
    }

    private void BuildProducer(string? name, int needEnv, List<int>? ids, List<int>? nums, Func<int, bool, System.Numerics.Vector2?> place)
    {
        UIRedPointMgr.Instance.RemoveMark(GetID());
        if (FarmBuildActions.countInScene(id) >= maxNum)
        {
            BuildCatalog.ShowOk(BuildCatalog.Fmt("{0}的数量已达上限，无法购买。请先升级农场。", BuildCatalog.L(name ?? "")), BuildCatalog.L("无法购买"));
            return;
        }
        if (Warehouse.Instance.GetCount(ItemId.Env) < needEnv)
        {
            FarmBoxItem.ShowEnvShortage(panel);
            return;
        }
        if (CanPay(ids, nums)) Place(place);
    }

    /// <summary>Missing or unequal price lists stop the build silently; a short currency offers the store.</summary>
    private static bool CanPay(List<int>? ids, List<int>? nums)
    {
        var price = BuildCatalog.Pairs(ids, nums);
        if (price == null) return false;
        if (Warehouse.Instance.Has(price)) return true;
        BuildCatalog.ShowShortage(BuildCatalog.FirstShortItem(ids, nums));
        return false;
    }

    private void Place(Func<int, bool, System.Numerics.Vector2?> place)
    {
        MarketBuildItem.Placed(place(id, true));
        if (panel != null) GUIMgr.Instance.ClosePanel(panel);
    }
}

/// <summary>A farm catalogue cell of a row above the player's level: picture, name and opening level.</summary>
public sealed class FarmLockedItem : Component
{
    public Image? productIcon;
    public Text? productName;
    public Text? openLevle;
    public FarmBuildPanel? panel;
    public Configs.FarmlandData? farmlandData;
    public Configs.WorkshopData? workshopData;
    public Configs.StreetscapeData? streetscapeData;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(OnHintClick);

    public void Init(Configs.FarmlandData cfgData, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (cfgData, null, null); Fill(cfgData.name, cfgData.icon, cfgData.openLevel, p); }
    public void Init(Configs.WorkshopData cfgData, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (null, cfgData, null); Fill(cfgData.name, cfgData.icon, cfgData.openLevel, p); }
    public void Init(Configs.StreetscapeData cfgData, FarmBuildPanel p) { (farmlandData, workshopData, streetscapeData) = (null, null, cfgData); Fill(cfgData.name, cfgData.icon, cfgData.openLevel, p); }

    private void Fill(string? name, string? icon, int openLevel, FarmBuildPanel p)
    {
        panel = p;
        if (productName != null) productName.Value = BuildCatalog.L(name ?? "");
        BuildCatalog.SetIcon(productIcon, GUIMgr.Instance.BuildingIconsDir, icon, 110);
        if (openLevle != null)
        {
            openLevle.Enabled = true;
            openLevle.Value = BuildCatalog.Fmt("LV{0}解锁", openLevel);
        }
    }

    public int OpenLevel => farmlandData?.openLevel ?? workshopData?.openLevel ?? streetscapeData?.openLevel ?? 0;

    public void OnHintClick() => panel?.ShowRise(BuildCatalog.Fmt("农场{0}级解锁", OpenLevel));
}
