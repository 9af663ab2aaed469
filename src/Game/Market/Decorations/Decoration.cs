using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>An ornament on the market floor: it adds its row's hearts while it stands there and is edited like a shelf.</summary>
public sealed class Decoration : Placeable
{
    public Configs.DecorationData? cfg;

    private SpriteRenderer[]? _spriteRenderers;

    public SpriteRenderer[] spriteRenderers => _spriteRenderers ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        SpawnClickUp();
        cfg = ConfigMgr.Instance.decorations.mDataMap.ById(id);
        if (cfg == null) Log.Error($"Decoration {id} has no row in CfgDecoration.");
    }

    protected override void OnDestroy() => ReleaseHuds();

    public void ReleaseHuds() => Release(clickUpUI);

    public void Hide()
    {
        foreach (var r in spriteRenderers) r.Enabled = false;
    }

    public void Show()
    {
        foreach (var r in spriteRenderers) r.Enabled = true;
    }

    public void OnClick()
    {
        Sound("Click_UI");
        if (!InputMgr.Instance.CheckClick()) return;
        EditTap();
    }

    public void OnLongClick() => EditHold();

    public void ShowEditorHUD(bool temp, bool newDecoration) => Lift(temp, !newDecoration);

    protected override bool Buy() => DecorationMgr.Instance.BuyDecoration(this);
    protected override bool Renew() => DecorationMgr.Instance.RenewDecoration(this);
    protected override void Drop() => DecorationMgr.Instance.RemoveFromMarket(this);
    protected override void Sell() => DecorationMgr.Instance.SellDecoration(this);
    protected override void Pack() => DecorationMgr.Instance.PackDecoration(this);
    protected override string? NameKey => cfg?.name;
    protected override string SellTitle => "出售装饰";
    protected override (IList<int>? ids, IList<int>? nums) RecycleRewards => (cfg?.recycleRewards, cfg?.recycleRewardNums);
}
