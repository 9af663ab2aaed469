using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>A piece of scenery on the farm: it adds its row's environment value while it stands and reacts to taps only in decoration mode.</summary>
public sealed class Streetscape : FarmBuilding
{
    public const string LowEnvMessage = "环境值过低，无法操作";

    public Configs.StreetscapeData? cfg;

    protected override void Awake()
    {
        cfg = Wake(ConfigMgr.Instance.streetscapes.mDataMap, "CfgStreetscape");
        UpdateZone();
    }

    public override void ReleaseHuds() => Release(clickUpUI);

    public int Env => cfg?.env ?? 0;

    protected override bool Buy() => StreetscapeMgr.Instance.BuyStreetscape(this);
    protected override bool Renew() => StreetscapeMgr.Instance.RenewStreetscape(this);

    protected override IFarmBuildings Manager => StreetscapeMgr.Instance;
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售景观";

    /// <summary>Taking a piece away takes its environment value back, which the warehouse must still hold.</summary>
    protected override void BeforeSellOrPack(bool sell, Action next)
    {
        if (Warehouse.Instance.Has(ItemId.Env, Env)) next();
        else GUIMgr.Instance.ShowMsgBox(Text(LowEnvMessage), Text(sell ? "无法出售" : "无法移入"));
    }
}
