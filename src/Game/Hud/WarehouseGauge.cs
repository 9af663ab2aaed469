using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The warehouse gauge that slides down from under the main HUD's top bar while goods arrive, showing the used
/// space rise; goods fly to it.
/// </summary>
public sealed class WarehouseGauge : Component
{
    public RectTransform? warehouseUI;
    public Image? warehouseNum;
    public Text? warehouseText;
    public Vector2 shownPos, hiddenPos;

    private Sequence? _slide;
    private Tween? _fill;

    public Vector2 WarehouseUIPos => HudCounters.PosOf(warehouseNum);

    /// <summary>The gauge passes over the flying goods that go into it, not under them.</summary>
    public void MoveOverNotices()
    {
        if (warehouseUI != null && GUIMgr.HasInstance() && GUIMgr.Instance.notices != null)
            warehouseUI.SetParent(GUIMgr.Instance.notices, false);
    }

    /// <summary>The gauge moved out from under the HUD goes with it.</summary>
    public void DestroyMoved(Transform hud)
    {
        if (warehouseUI != null && warehouseUI.GameObject.Alive() && !warehouseUI.IsChildOf(hud)) GameObject.Destroy(warehouseUI.GameObject);
    }

    /// <summary>Shows the gauge at <paramref name="used"/>, then after a second lets it rise to <paramref name="newUsed"/>; the panel slides in and out.</summary>
    public void Show(int used, int newUsed)
    {
        if (warehouseUI == null || warehouseNum == null) return;
        var total = Warehouse.HasInstance() ? Math.Max(1, Warehouse.Instance.totalSpace) : 1;
        _slide?.Kill();
        _fill?.Kill();
        SetGauge(used, total);
        warehouseUI.GameObject.SetActive(true);
        var shown = (float)used;
        _fill = Tween.To(() => shown, v => { shown = v; SetGauge((int)v, total); }, newUsed, 0.5f)
            .SetDelay(1f).SetLink(warehouseUI.GameObject);
        // From wherever the last slide left it: a panel already half in comes the rest of the way in less time.
        var x = warehouseUI.AnchoredPosition.Y - shownPos.Y;
        var span = hiddenPos.Y - shownPos.Y;
        var inTime = span == 0 ? 0.5f : Math.Clamp(x / span, 0f, 1f) * 0.5f;
        _slide = Tween.Sequence()
            .Append(warehouseUI.TweenAnchorPos(shownPos, inTime))
            .AppendInterval(2f)
            .Append(warehouseUI.TweenAnchorPos(hiddenPos, 0.5f));
        _slide.SetLink(warehouseUI.GameObject);
    }

    private void SetGauge(int used, int total)
    {
        if (warehouseNum != null) warehouseNum.FillAmount = Math.Clamp((float)used / total, 0, 1);
        if (warehouseText != null) warehouseText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", used, total);
    }
}
