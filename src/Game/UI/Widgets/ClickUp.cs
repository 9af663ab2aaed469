using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>The fill ring over a pressed map object: it shows the long press growing towards its click.</summary>
public sealed class ClickUp : Component
{
    public UIObjectClick? clickObj;
    public Image? image;
    public Image? bg;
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

    protected override void Update()
    {
        // An idle ring with nothing pressed asks nothing else: every building has one.
        if (!_isShowing && (clickObj == null || clickObj.PointerDownTime() <= 0)) return;
        if (!GuiHooks.IsInDecorationMode() && GuiHooks.CanLongClick())
        {
            if (clickObj == null) return;
            var t = clickObj.PointerDownTime();
            if (t > 0)
            {
                if (image != null) image.FillAmount = Math.Clamp(t, 0, 1);
                if (!_isShowing) IsShowing = true;
                return;
            }
        }
        if (_isShowing) IsShowing = false;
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
