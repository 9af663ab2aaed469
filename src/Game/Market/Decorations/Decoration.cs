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
public sealed class Decoration : Component
{
    public int id;
    public Configs.DecorationData? cfg;
    public IsometricObject? isoObj;
    public UIFollow? clickUpUI;
    public UIFollow? editorHUD;
    public UIObjectClick? click;
    public bool isNew;
    public bool isRenew;

    private Portable? _portable;
    private SpriteRenderer[]? _spriteRenderers;

    public Portable? portable => _portable.Alive() ? _portable : _portable = GetComponent<Portable>();
    public SpriteRenderer[] spriteRenderers => _spriteRenderers ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    public bool Flip
    {
        get => portable?.Flip ?? false;
        set
        {
            if (portable != null) portable.Flip = value;
        }
    }

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        if (clickUpUI != null && GUIMgr.HasInstance())
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.clickUpTemplate, out var ring);
            clickUpUI.UI = ring;
            var up = ring.GameObject.GetComponent<ClickUp>();
            if (up != null) up.clickObj = click;
        }
        cfg = ConfigMgr.Instance.decorations.mDataMap.ById(id);
        if (cfg == null) Log.Error($"Decoration {id} has no row in CfgDecoration.");
    }

    protected override void OnDestroy() => ReleaseHuds();

    public void ReleaseHuds()
    {
        if (clickUpUI?.UI == null) return;
        if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(clickUpUI.UI.GameObject);
        clickUpUI.UI = null;
    }

    private IsometricObject? Iso => isoObj.Alive() ? isoObj : isoObj = GetComponent<IsometricObject>();
    public Vector2 GetIsoPosition() => Iso?.positionXY ?? Vector2.Zero;

    public void SetIsoPosition(Vector2 position)
    {
        var iso = Iso;
        if (iso != null) iso.position = new Vector3(position, iso.positionZ);
    }

    public Vector2 GetIsoSize() => Iso?.sizeXY ?? Vector2.One;
    public RectF GetIsoRegion() => new(GetIsoPosition().X, GetIsoPosition().Y, GetIsoSize().X, GetIsoSize().Y);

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
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        if (!InputMgr.Instance.CheckClick()) return;
        var gm = GameMgr.Instance;
        if (gm.IsInBuildMode || !gm.IsInDecorationMode) return;
        MainUI.Instance.HideAllHUDs();
        ShowEditorHUD(gm.IsInTempDecorationMode, false);
    }

    public void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode) return;
        AudioManager.Instance.PlayOfficalSound("Take_Buildings", false);
        ShowEditorHUD(true, false);
    }

    public void ShowEditorHUD(bool temp, bool newDecoration)
    {
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(true);
        if (portable == null || editorHUD == null) return;
        portable.PickUp(editorHUD, GetIsoPosition(), id);
        MarketEditing.Wire(portable.hud, newDecoration, OnOkButtonClick, OnCancelButtonClick, OnSellButtonClick, OnPackButtonClick, OnRotateButtonClick);
    }

    public void OnOkButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        if (portable == null || !portable.CanDropHere()) return;
        var mgr = DecorationMgr.Instance;
        if (isNew && !mgr.BuyDecoration(this)) return;
        if (isRenew && !mgr.RenewDecoration(this)) return;
        isNew = isRenew = false;
        portable.PutDown(false);
        GameMgr.Instance.ExitTempDecorationMode(true);
    }

    public void OnCancelButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        portable?.PutToOriginPos();
        CheckCancel();
        GameMgr.Instance.ExitTempDecorationMode(true);
    }

    public void OnRotateButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        Flip = !Flip;
    }

    public void OnSellButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var lang = LanguageMgr.Instance;
        var list = MarketEditing.RewardList(cfg?.recycleRewards, cfg?.recycleRewardNums);
        var msg = string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("出售[{0}]可获得{1}，是否出售？"), lang.GetLocalText(cfg?.name), list);
        var box = GUIMgr.Instance.ShowMsgBox(msg, lang.GetLocalText("出售装饰"), false);
        box.onYes = () =>
        {
            portable?.PutToOriginPos();
            DecorationMgr.Instance.SellDecoration(this);
            GameMgr.Instance.ExitTempDecorationMode(true);
        };
    }

    public void OnPackButtonClick()
    {
        AudioManager.Instance.PlayOfficalSound("Click_UI", false);
        var lang = LanguageMgr.Instance;
        var msg = string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("是否将[{0}]移入保管箱？"), lang.GetLocalText(cfg?.name));
        var box = GUIMgr.Instance.ShowMsgBox(msg, lang.GetLocalText("移入到保管箱"), false);
        box.onYes = () =>
        {
            portable?.PutToOriginPos();
            DecorationMgr.Instance.PackDecoration(this);
            GameMgr.Instance.ExitTempDecorationMode(true);
        };
    }

    /// <summary>A decoration still being placed after a purchase or an unboxing leaves when its placement is interrupted.</summary>
    public void CheckCancel()
    {
        if (isNew || isRenew) DecorationMgr.Instance.RemoveFromMarket(this);
    }
}
