using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// The fill ring over a pressed map object: it shows the long press growing towards its click. A ring is put up
/// from the HUD pool when a press starts to show and goes back when it ends, so idle buildings keep none.
/// </summary>
public sealed class ClickUp : Component
{
    public UIObjectClick? clickObj;
    public Image? image;
    public Image? bg;
    /// <summary>Where it was put up; cleared when it goes back to the pool.</summary>
    public UIFollow? anchor;
    private bool _isShowing = true;

    public bool IsShowing
    {
        get => _isShowing;
        set
        {
            _isShowing = value;
            if (image != null) image.Enabled = value;
            if (bg != null) bg.Enabled = value;
        }
    }

    protected override void Awake()
    {
        bg = GetComponent<Image>();
        foreach (var i in GameObject.GetComponentsInChildren<Image>(true))
            if (i.GameObject != GameObject) { image = i; break; }
        IsShowing = false;
    }

    protected override void Update() => Refresh();

    /// <summary>Fills with the press; once the press no longer shows, the ring goes back to the pool.</summary>
    public void Refresh()
    {
        if (clickObj != null && Shows(clickObj, out var t))
        {
            if (image != null) image.FillAmount = Math.Clamp(t, 0, 1);
            if (!_isShowing) IsShowing = true;
            return;
        }
        if (_isShowing) IsShowing = false;
        if (anchor == null) return;
        if (ReferenceEquals(anchor.UI, Transform)) anchor.UI = null;
        anchor = null;
        if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(GameObject);
    }

    /// <summary>A press fills a ring while it lasts past a plain click, outside decoration mode, with long presses allowed.</summary>
    private static bool Shows(UIObjectClick click, out float t)
    {
        t = 0;
        if (GuiHooks.IsInDecorationMode() || !GuiHooks.CanLongClick()) return false;
        t = click.PointerDownTime();
        return t > 0;
    }

    /// <summary>Puts a ring up at <paramref name="at"/> for the press on <paramref name="click"/> once it shows, placed and filled in the same frame.</summary>
    public static void PutUp(UIObjectClick click, UIFollow at)
    {
        if (at.UI != null || !GUIMgr.HasInstance() || !Shows(click, out _)) return;
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.clickUpTemplate, out var ui);
        at.UI = ui;
        var ring = ui.GameObject.GetComponent<ClickUp>();
        if (ring == null) return;
        ring.clickObj = click;
        ring.anchor = at;
        ring.Enabled = true;
        at.Follow();
        ring.Refresh();
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("ClickUp", null, "ring", new Color(0, 0, 0, 0.4f));
        bg.Color = new Color(0.1f, 0.07f, 0.03f, 0.45f);
        bg.RaycastTarget = false;
        bg.RectTransform!.SizeDelta = new Vector2(72, 72);
        var fill = UISkin.Sliced("Fill", bg.Transform, "ring", UISkin.Hex("#6DD05A"));
        fill.Color = UISkin.Hex("#6DD05A");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigins.RadialTop;
        fill.RaycastTarget = false;
        fill.RectTransform!.Stretch();
        bg.GameObject.AddComponent<ClickUp>();
        return bg.GameObject;
    }
}
