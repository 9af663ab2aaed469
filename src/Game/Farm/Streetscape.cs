using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>A piece of scenery on the farm: it adds its row's environment value while it stands and reacts to taps only in decoration mode.</summary>
public sealed class Streetscape : Component
{
    public const string LowEnvMessage = "环境值过低，无法操作";

    public int id;
    public Configs.StreetscapeData? cfg;
    public IsometricObject? isoObj;
    public Zone? zone;
    public UIFollow? clickUpUI, editorHUD;
    public UIObjectClick? click;
    public bool isNew;
    public bool isRenew;

    private Portable? _portable;

    public Portable? portable => _portable.Alive() ? _portable : _portable = GetComponent<Portable>();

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
        FarmEditing.SpawnClickUp(clickUpUI, click);
        if (id > 0)
        {
            cfg = ConfigMgr.Instance.streetscapes.mDataMap.ById(id);
            if (cfg == null) Log.Error($"Streetscape {id} has no row in CfgStreetscape.");
        }
        UpdateZone();
    }

    protected override void OnDestroy()
    {
        ReleaseHuds();
        if (SceneMgr.HasInstance()) SceneMgr.Instance.RemoveZone(zone);
    }

    public void ReleaseHuds() => FarmEditing.Release(clickUpUI);

    public int Env => cfg?.env ?? 0;

    // ---- Taps ----

    public void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        var gm = GameMgr.Instance;
        if (gm.IsInBuildMode || !gm.IsInDecorationMode) return;
        MainUI.Instance.HideAllHUDs();
        ShowEditorHUD(gm.IsInTempDecorationMode, false);
    }

    public void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode) return;
        ShowEditorHUD(true, false);
        FarmEditing.Sound("Take_Buildings");
    }

    // ---- Editing ----

    public void ShowEditorHUD(bool temp, bool newStreetscape)
    {
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(false);
        if (portable == null || editorHUD == null) return;
        portable.PickUp(editorHUD, GetIsoPosition(), id);
        FarmEditing.Wire(portable.hud, newStreetscape, OnOkButtonClick, OnCancelButtonClick, OnSellButtonClick, OnPackButtonClick, OnRotateButtonClick);
    }

    public void OnOkButtonClick()
    {
        FarmEditing.Sound("Click_UI");
        if (portable == null || !portable.CanDropHere()) return;
        var mgr = StreetscapeMgr.Instance;
        if (isNew && !mgr.BuyStreetscape(this)) return;
        if (isRenew && !mgr.RenewStreetscape(this)) return;
        isNew = isRenew = false;
        portable.PutDown(false);
        GameMgr.Instance.ExitTempDecorationMode(false);
    }

    public void OnCancelButtonClick()
    {
        FarmEditing.Sound("Click_UI");
        portable?.PutToOriginPos();
        CheckCancel();
        GameMgr.Instance.ExitTempDecorationMode(false);
    }

    public void CheckCancel()
    {
        if (isNew || isRenew) StreetscapeMgr.Instance.RemoveFromFarm(this);
    }

    public void OnRotateButtonClick()
    {
        FarmEditing.Sound("Click_UI");
        Flip = !Flip;
    }

    /// <summary>Taking a piece away takes its environment value back, which the warehouse must still hold.</summary>
    private bool EnvHeld(string refusedTitle)
    {
        if (Warehouse.Instance.Has(ItemId.Env, Env)) return true;
        FarmEditing.Tell(FarmEditing.Text(LowEnvMessage), FarmEditing.Text(refusedTitle));
        return false;
    }

    public void OnSellButtonClick()
    {
        FarmEditing.Sound("Click_UI");
        if (!EnvHeld("无法出售")) return;
        var name = FarmEditing.Text(cfg?.name);
        var proceeds = FarmEditing.ProceedsText(cfg?.recycleRewards, cfg?.recycleRewardNums);
        FarmEditing.Ask(string.Format(FarmEditing.Text(FarmEditing.SellMessage), name, proceeds), FarmEditing.Text("出售景观"), () =>
        {
            portable?.PutToOriginPos();
            StreetscapeMgr.Instance.SellStreetscape(this);
            GameMgr.Instance.ExitTempDecorationMode(false);
        });
    }

    public void OnPackButtonClick()
    {
        FarmEditing.Sound("Click_UI");
        if (!EnvHeld("无法移入")) return;
        var name = FarmEditing.Text(cfg?.name);
        FarmEditing.Ask(string.Format(FarmEditing.Text(FarmEditing.PackMessage), name), FarmEditing.Text(FarmEditing.PackTitle), () =>
        {
            portable?.PutToOriginPos();
            StreetscapeMgr.Instance.PackStreetscape(this);
            GameMgr.Instance.ExitTempDecorationMode(false);
        });
    }

    // ---- Map ----

    private IsometricObject? Iso => isoObj.Alive() ? isoObj : isoObj = GetComponent<IsometricObject>();

    public Vector2 GetIsoPosition() => Iso?.positionXY ?? Vector2.Zero;

    public Vector2 GetIsoSize() => Iso?.sizeXY ?? Vector2.One;

    public void SetIsoPosition(Vector2 position)
    {
        var iso = Iso;
        if (iso == null) return;
        iso.positionX = position.X;
        iso.positionY = position.Y;
        iso.FixTransform();
        UpdateZone();
    }

    public void UpdateZone() => UpdateZone(SceneMgr.Cells(GetIsoPosition(), GetIsoSize()));

    public void UpdateZone(RectInt rect) => FarmEditing.ClaimZone(ref zone, rect, GameObject);

    public void RemoveZone() => FarmEditing.ReleaseZone(ref zone);

    public void DestroySelf()
    {
        RemoveZone();
        GameObject.Destroy(GameObject);
    }
}
