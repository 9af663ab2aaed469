using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Progress;

/// <summary>
/// The tutorial's click mask over the whole screen: the screen darkens but for a hole over what the player must
/// tap, a finger points into it, and only a tap inside the hole's rectangle reaches what lies below (a map
/// object moves the tutorial on at its release, a UI control at its click). Drags are swallowed while it shows.
/// </summary>
public sealed class UIRaycastTarget : Component, ICanvasRaycastFilter, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float CloseInSeconds = 0.5f;
    /// <summary>Half black: at lighter shades the hole hardly stands out on the bright map.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.5f);

    public GameObject? finger;
    public HoleOverlay? mask;
    public bool IsDisable { get; set; } = true;
    public bool IsSuperArmor { get; set; }
    /// <summary>The click rectangle, screen pixels about the screen centre, y up.</summary>
    public RectF rect;
    public bool maskEnabled;
    public bool IsDisableWhenDrag, IsSuperArmorWhenDrag;
    public bool IsDisableWithPointer, IsSuperArmorWithPointer;
    /// <summary>The hole's radius as it closes in, in the GUI root's units.</summary>
    public float slider;

    private Tween? _closing;
    private readonly List<RaycastResult> _hits = new();

    /// <summary>The GUI's one mask, built on first use.</summary>
    public static UIRaycastTarget? Current => TutorialUI.Mask();

    protected override void LateUpdate()
    {
        if (mask != null && mask.Enabled != maskEnabled) mask.Enabled = maskEnabled;
        if (mask != null) mask.Radius = slider;
    }

    // ---- States ----

    public void SetPos(Vector2 pos, float radius, Vector2 size, float scale, Action? cb)
    {
        IsSuperArmor = true;
        var c = scale != 0 ? pos / scale : pos;
        rect = new RectF(pos.X - size.X / 2, pos.Y - size.Y / 2, size.X, size.Y);
        var screenH = EngineHost.Current?.Render.ScreenHeight ?? 720;
        if (mask != null) mask.Centre = c;
        slider = screenH;
        var target = Math.Max(0, radius);
        if (finger != null)
        {
            finger.SetActive(true);
            PointFinger(pos, size, scale);
        }
        Enable();
        _closing?.Kill();
        _closing = Tween.To(() => slider, v => slider = v, target, CloseInSeconds).SetLink(GameObject).OnComplete(() =>
        {
            IsSuperArmor = false;
            cb?.Invoke();
        });
    }

    /// <summary>The hand's size on the GUI root, with the way it bobs.</summary>
    private const float HandReach = 84 + 14;

    /// <summary>The four ways the hand can lie from its fingertip, x right and y up: first to the lower right.</summary>
    private static readonly Vector2[] HandWays = { new(1, -1), new(-1, -1), new(1, 1), new(-1, 1) };

    /// <summary>
    /// Puts the fingertip on the hole's control, near the corner of the way the hand lies, and picks the way
    /// whose hand covers the least text (the control's name, a neighbour's) and stays on screen.
    /// </summary>
    private void PointFinger(Vector2 pos, Vector2 size, float scale)
    {
        if (finger?.Transform is not RectTransform frt) return;
        var screen = EngineHost.Current?.Render;
        var half = new Vector2(screen?.ScreenWidth ?? 1280, screen?.ScreenHeight ?? 720) / 2;
        var texts = GUIMgr.HasInstance()
            ? GUIMgr.Instance.root.GameObject.GetComponentsInChildren<Text>()
                .Where(t => t.IsActiveAndEnabled && !t.Transform.IsChildOf(Transform)).SelectMany(t => t.InkRects()).ToList()
            : new List<RectF>();
        var best = (tip: pos, way: HandWays[0], k: 1f, cost: float.MaxValue);
        // A smaller hand only where every way of the full one covers some text.
        foreach (var k in new[] { 1f, 0.65f })
        foreach (var way in HandWays)
        {
            var reach = HandReach * k * (scale > 0 ? scale : 1);
            var tip = pos + way * size * 0.3f;
            // The hand from the tip outward, in screen pixels from the top left.
            var a = new Vector2(half.X + tip.X, half.Y - tip.Y);
            var b = a + new Vector2(way.X, -way.Y) * reach;
            var hand = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var cost = 0f;
            foreach (var ink in texts)
                if (ink.Overlaps(hand)) { var o = ink.Intersect(hand); cost += o.Width * o.Height; }
            var on = hand.Intersect(new RectF(0, 0, half.X * 2, half.Y * 2));
            cost += 10 * (hand.Width * hand.Height - (hand.Overlaps(new RectF(0, 0, half.X * 2, half.Y * 2)) ? on.Width * on.Height : 0));
            if (cost < best.cost) best = (tip, way, k, cost);
            if (best.cost <= 0) break;
        }
        frt.AnchoredPosition = scale != 0 ? best.tip / scale : best.tip;
        // The picture lies to the lower right of its tip; mirrored, it lies the other ways.
        frt.LocalScale = new Vector3(best.way.X * best.k, -best.way.Y * best.k, 1);
    }

    public void Enable()
    {
        maskEnabled = true;
        if (mask != null) mask.Enabled = true;
        IsDisable = false;
    }

    public void Disable()
    {
        maskEnabled = false;
        if (mask != null) mask.Enabled = false;
        IsDisable = true;
        HideFinger();
    }

    public void Hide()
    {
        maskEnabled = false;
        if (mask != null) mask.Enabled = false;
    }

    public void HideFinger() => finger?.SetActive(false);

    public void TryNext()
    {
        Hide();
        HideFinger();
        TutorialMgr.Instance.TryDoTutorial(false);
    }

    /// <summary>Whether a screen point (pixels from the top left) lies in the click rectangle, edges included.</summary>
    public bool InRect(Vector2 point)
    {
        var r = EngineHost.Current?.Render;
        var w = r?.ScreenWidth ?? 1280;
        var h = r?.ScreenHeight ?? 720;
        var p = new Vector2(point.X - w / 2f, h / 2f - point.Y);
        return p.X >= rect.X && p.X <= rect.X + rect.Width && p.Y >= rect.Y && p.Y <= rect.Y + rect.Height;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => IsSuperArmor || !IsDisable;

    // ---- Handing events on ----

    /// <summary>A tap is being handed on to what lies below the mask; what it sets off happens meanwhile.</summary>
    public bool PassingTap { get; private set; }

    /// <summary>Offers the event to what lies under the pointer; true when something took it, with whether that was UI.</summary>
    private bool PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function, out bool isUI) where T : class, IEventSystemHandler
    {
        PassingTap = true;
        try
        {
            return Pass(data, function, out isUI);
        }
        finally
        {
            PassingTap = false;
        }
    }

    private bool Pass<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function, out bool isUI) where T : class, IEventSystemHandler
    {
        isUI = false;
        var es = EventSystem.Current;
        if (es == null) return false;
        es.RaycastAll(data.Position, _hits);
        foreach (var hit in _hits)
        {
            var go = hit.GameObject;
            if (go == null || IsMine(go)) continue;
            if (hit.Module != null && !hit.Module.IsUI)
            {
                // A map object's touch collider: its handler is on it or above it.
                ExecuteEvents.ExecuteHierarchy(go, data, function);
                return true;
            }
            // A control takes the event on the graphic hit or on a parent of it, as the event system gives it.
            if (ExecuteEvents.ExecuteHierarchy(go, data, function) != null)
            {
                isUI = true;
                return true;
            }
            // A panel lies over the map: what is behind it never gets the press. Only the map's own HUDs (bubbles,
            // timers) let it through to their building.
            if (!IsWorldHud(go))
            {
                isUI = true;
                return false;
            }
        }
        return false;
    }

    private static bool IsWorldHud(GameObject go)
    {
        if (!GUIMgr.HasInstance()) return false;
        var huds = GUIMgr.Instance.huds;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == huds) return true;
        return false;
    }

    private bool IsMine(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsDisableWithPointer = IsDisable;
        IsSuperArmorWithPointer = IsSuperArmor;
        if (IsSuperArmor) return;
        if (!IsDisable && !InRect(eventData.Position))
        {
            Log.Warning("InRect: False");
            return;
        }
        PassEvent(eventData, ExecuteEvents.PointerDownHandler, out _);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsSuperArmorWithPointer) return;
        if (IsDisableWithPointer)
        {
            PassEvent(eventData, ExecuteEvents.PointerUpHandler, out _);
            return;
        }
        if (!InRect(eventData.Position))
        {
            Log.Warning("InRect: False");
            return;
        }
        if (!InputMgr.Instance.IsClickCheckingOK()) return;
        if (PassEvent(eventData, ExecuteEvents.PointerUpHandler, out var isUI) && !isUI) TryNext();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsSuperArmor) return;
        if (IsDisable)
        {
            PassEvent(eventData, ExecuteEvents.PointerClickHandler, out _);
            return;
        }
        if (!InRect(eventData.Position))
        {
            Log.Warning("InRect: False " + EngineHost.Require().Clock.LocalNow.ToString("HH:mm:ss.fff"));
            return;
        }
        if (!InputMgr.Instance.IsClickCheckingOK()) return;
        if (PassEvent(eventData, ExecuteEvents.PointerClickHandler, out var isUI) && isUI) TryNext();
    }

    private bool DragPasses => !IsSuperArmorWhenDrag && IsDisableWhenDrag;

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDisableWhenDrag = IsDisable;
        IsSuperArmorWhenDrag = IsSuperArmor;
        if (DragPasses) PassEvent(eventData, ExecuteEvents.BeginDragHandler, out _);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (DragPasses) PassEvent(eventData, ExecuteEvents.DragHandler, out _);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (DragPasses) PassEvent(eventData, ExecuteEvents.EndDragHandler, out _);
    }
}
