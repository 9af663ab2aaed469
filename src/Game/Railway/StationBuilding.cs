/*
 * Switches the order center's building between its locked and open looks, reports the cells it
 * covers, and bounces a hint arrow. StationCenter drives the looks and the arrow, and a tap on the
 * building is passed straight back to it.
 */
using Zorvat.Engine;
using Zorvat.Engine.Spatial;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Railways;

/// <summary>The order center's building on the map: its locked and open looks, its cells, its tap and its arrow.</summary>
public sealed class StationBuilding : Component
{
    public GameObject? building;
    public GameObject? lockBuilding;
    public GameObject? arrowHint;
    public IsometricObject? isoObj;
    public Zone? zone;
    private float _arrowY;
    private Tween? _arrowTween;

    protected override void Awake()
    {
        isoObj ??= GetComponent<IsometricObject>();
        // The resting height is read once, so arrowHint must already be set when Awake runs.
        if (arrowHint != null) _arrowY = arrowHint.Transform.LocalPosition.Y;
    }

    public void Decorate(bool unlock)
    {
        building?.SetActive(unlock);
        lockBuilding?.SetActive(!unlock);
    }

    public void UpdateZone()
    {
        if (isoObj == null) return;
        var (x, y) = Utils.RoundToInt(isoObj.positionXY);
        var (w, h) = Utils.RoundToInt(isoObj.sizeXY);
        var rect = new RectInt(x, y, w, h);
        // The zone is made once and then only given a new rectangle, so SceneMgr keeps receiving
        // the same object.
        if (zone == null) zone = new Zone(rect, GameObject);
        else zone.Rect = rect;
        SceneMgr.Instance.UpdateZone(zone);
    }

    public void OnClick() => StationCenter.Instance.OnClick();

    public void ShowArrow()
    {
        if (arrowHint == null || arrowHint.ActiveSelf) return;
        arrowHint.SetActive(true);
        _arrowTween?.Kill();
        var t = arrowHint.Transform;
        // A killed tween can leave the arrow in mid-bounce, so it restarts from the resting
        // height.
        t.LocalPosition = t.LocalPosition with { Y = _arrowY };
        _arrowTween = t.TweenLocalMoveY(_arrowY - 1, 0.5f).SetEase(Ease.Flash).SetLoops(10_000_000, LoopType.Yoyo).SetLink(arrowHint);
    }

    public void HideArrow()
    {
        if (arrowHint == null || !arrowHint.ActiveSelf) return;
        _arrowTween?.Kill();
        _arrowTween = null;
        arrowHint.SetActive(false);
    }
}
