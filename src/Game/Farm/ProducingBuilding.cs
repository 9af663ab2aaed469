using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Farm;

/// <summary>A plot or workshop: a timer HUD over it, a hint with what waits to be collected, and an arrow the tutorial points with.</summary>
public abstract class ProducingBuilding : FarmBuilding
{
    public UIFollow? hintUI, timeHUD;
    public ProgressHUD? progressHUD;
    public Action? onHarvestable;

    private GameObject? _arrowHint;
    // The HUD's long-press ring, found once (see FarmEditing.SetClickUp).
    private ClickUp? _clickUp;

    /// <summary>The progress HUD at the timer anchor is this building's own (a pooled copy that has moved on is not).</summary>
    protected bool OwnsProgress => timeHUD?.UI != null && progressHUD.Alive() && timeHUD.UI == progressHUD!.Transform;

    /// <summary>This building's own progress HUD is running a paid finish.</summary>
    public bool Accelerating => OwnsProgress && progressHUD!.isAccelerating;

    public override void ReleaseHuds()
    {
        if (OwnsProgress && progressHUD!.GameObject.ActiveSelf) progressHUD.Close();
        progressHUD = null;
        Release(timeHUD);
        Release(hintUI);
        Release(clickUpUI);
        HudHint.Release(ref _arrowHint);
    }

    /// <summary>The long-press ring shows except while a paid finish runs.</summary>
    protected void ShowClickUp()
    {
        var on = !Accelerating;
        if (click != null) click.ringAllowed = on;
        FarmEditing.SetClickUp(clickUpUI, ref _clickUp, on);
    }

    protected void RaiseHarvestable()
    {
        try { onHarvestable?.Invoke(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + ".onHarvestable"); }
    }

    /// <summary>A progress HUD at the timer anchor; null (logged, the anchor cleared) when the template has none.</summary>
    protected ProgressHUD? SpawnProgress()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.progressHUDTemplate, out var ui);
        timeHUD!.UI = ui;
        progressHUD = ui.GameObject.GetComponent<ProgressHUD>();
        if (progressHUD != null) return progressHUD;
        Log.Error("The progress HUD template has no ProgressHUD.");
        Release(timeHUD);
        return null;
    }

    /// <summary>Folds the timer away, unless a paid finish is running on it.</summary>
    public void HideProgress()
    {
        if (timeHUD?.UI == null) return;
        if (Accelerating) return;
        var hud = progressHUD;
        progressHUD = null;
        if (hud.Alive() && hud!.GameObject.ActiveSelf && timeHUD.UI == hud.Transform) hud.Close();
        if (hud != null && WorldHuds.HasInstance()) WorldHuds.Instance.Remove(hud);
        timeHUD.UI = null;
    }

    public void ShowArrowHint() => HudHint.ShowArrow(ref _arrowHint, this, editorHUD);

    public void HideArrowHint() => HudHint.Hide(_arrowHint);

    public Vector2 GetScreenPos() => FarmEditing.ScreenPos(hintUI);
}
