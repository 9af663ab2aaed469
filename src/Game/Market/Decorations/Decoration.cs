using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>An ornament on the market floor: it adds its row's hearts while it stands there and is edited like a shelf.</summary>
public sealed class Decoration : Placeable
{
    public Configs.DecorationData? cfg;

    public SpriteRenderer[] spriteRenderers => Sprites;

    protected override void Awake() => cfg = Wake(ConfigMgr.Instance.decorations.mDataMap, "CfgDecoration");

    protected override void OnDestroy() => ReleaseHuds();

    public void ReleaseHuds() => Release(clickUpUI);

    /// <summary>An ornament clicks even for a tap the input hub drops.</summary>
    public override void OnClick()
    {
        Sound("Click_UI");
        base.OnClick();
    }

    protected override bool Buy() => DecorationMgr.Instance.BuyDecoration(this);
    protected override bool Renew() => DecorationMgr.Instance.RenewDecoration(this);
    protected override void Drop() => DecorationMgr.Instance.RemoveFromMarket(this);
    protected override void Sell() => DecorationMgr.Instance.SellDecoration(this);
    protected override void Pack() => DecorationMgr.Instance.PackDecoration(this);
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售装饰";
}
