using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// A farm catalogue cell of a row the player may build: picture, name, placed count against the level's
/// limit, the environment value it costs or gives, the price, the tutorial's hand and the red dot.
/// </summary>
public sealed class FarmBuildItem : CatalogueBuildCell
{
    public Text? env;
    public GameObject? finger;
    public FarmBuildPanel? panel;

    public void Init(Configs.CatalogueRow cfgData, FarmBuildPanel p)
    {
        panel = p;
        if (cfgData is not Configs.FarmCatalogueRow r) return;
        // Streetscapes give environment value and are not counted; plots and workshops hold it and are.
        var gives = r is Configs.StreetscapeData;
        maxNum = BuildCatalog.LimitFor(r.limitLevels, r.limitNums, GameMgr.Instance.level);
        ShowCount(gives ? null : FarmBuildActions.CountInScene(r.id));
        if (env != null)
            env.Value = gives ? "<color=#44cc7a>+" + BuildCatalog.Num(r.env) + "</color>" : "<color=#f87433>-" + BuildCatalog.Num(r.env) + "</color>";
        ShowBuildable(r, p.IconsDir, FarmBuildPanel.Anchor(r));
        finger?.SetActive(false);
    }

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

    /// <summary>Checks the limit, the environment value and the price, then starts placing one; nothing is paid here.</summary>
    public override void Build()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        HideFinger(id);
        if (row is not Configs.FarmCatalogueRow r)
        {
            if (panel != null) GUIMgr.Instance.ClosePanel(panel);
            return;
        }
        UIRedPointMgr.Instance.RemoveMark(GetID());
        if (r is not Configs.StreetscapeData && !FarmBoxItem.MayStand(r, "{0}的数量已达上限，无法购买。请先升级农场。", "无法购买", panel)) return;
        // A row without a price list is not for sale.
        if (!CanPay(r, false)) return;
        BuildCatalog.Placed(FarmBuildActions.Place(id, true));
        if (panel != null) GUIMgr.Instance.ClosePanel(panel);
    }
}

/// <summary>A farm catalogue cell of a row above the player's level: picture, name and opening level.</summary>
public sealed class FarmLockedItem : CatalogueLockedCell
{
    public FarmBuildPanel? panel;

    public void Init(Configs.CatalogueRow cfgData, FarmBuildPanel p)
    {
        panel = p;
        ShowLocked(cfgData, p.IconsDir);
    }

    public override void OnHintClick() => panel?.ShowRise(BuildCatalog.Fmt("农场{0}级解锁", OpenLevel));
}
