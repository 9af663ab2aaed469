using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;
using Zorvat.Farm;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Progress;

/// <summary>
/// A bouncing arrow over a plot, workshop or shelf showing where to tap. It follows its building, bobs until
/// the player touches anything, and then hides. Each building keeps its own arrow.
/// </summary>
public sealed class ArrowHint : Component
{
    public const float Top = 120f;
    public const float Drop = 40f;
    /// <summary>
    /// A shelf stands low, under the market's wall and its cashier: its arrow's tip bobs just over the shelf's
    /// edit point, which is as high as its empty-shelf sign, else it seems to point at the cashier behind.
    /// </summary>
    public const float ShelfTop = Drop;

    /// <summary>How high over its point the tip starts its bob.</summary>
    public float top = Top;

    public UIFollow? follow;
    public UIFollow? myFollow;
    public float duration = 1f;
    public Ease easeKind = Ease.InOutExpo;
    public RectTransform? arrow;
    public Tween? tween;

    /// <summary>Takes the building's edit-HUD follow point (a plot, workshop or shelf).</summary>
    public void Init(object building)
    {
        follow = building switch
        {
            Farmland f => f.editorHUD,
            Workshop w => w.editorHUD,
            Shelf s => s.editorHUD,
            _ => follow,
        };
        top = building is Shelf ? ShelfTop : Top;
    }

    public void ShowHint(UIFollow? at)
    {
        if (myFollow == null && at != null)
        {
            var point = new GameObject("ArrowPoint");
            point.Transform.SetParent(at.Transform.Parent, false);
            point.Transform.LocalPosition = at.Transform.LocalPosition - new Vector3(0, 0, 0.1f);
            myFollow = point.AddComponent<UIFollow>();
            myFollow.UI = (RectTransform)Transform;
            myFollow.canZoom = true;
        }
        GameObject.SetActive(true);
        StartBob();
    }

    public void HideHint()
    {
        GameObject.SetActive(false);
        tween?.Kill();
        tween = null;
    }

    protected override void OnEnable()
    {
        // A building that shows the arrow by activating it (without a follow point of the arrow's own) still sees it bob.
        if (tween == null) StartBob();
    }

    protected override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }

    private void StartBob()
    {
        if (arrow == null) return;
        tween?.Kill();
        arrow.AnchoredPosition = new Vector2(0, top);
        SetLoop(top, top - Drop);
    }

    private void SetLoop(float start, float end)
    {
        if (arrow == null) return;
        tween = Tween.To(() => arrow.AnchoredPosition.Y, y => arrow.AnchoredPosition = new Vector2(0, y), end, duration)
            .SetEase(easeKind).SetLink(GameObject).OnComplete(() => SetLoop(end, start));
    }

    protected override void Update()
    {
        if (InputState.AnyKey || InputState.GetMouseButton(0) || InputState.GetMouseButton(1) || InputState.GetMouseButton(2)) HideHint();
    }

    public static GameObject Build()
    {
        var root = UI.Create("ArrowHint");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(80, 80);
        var hint = root.AddComponent<ArrowHint>();
        var image = UI.Create<Image>("Arrow", root.Transform);
        image.RaycastTarget = false;
        image.Sprite = Content.LoadSprite(TaskMgr.FixedIconFolder + "Arrow.png");
        image.PreserveAspect = true;
        var art = image.RectTransform!;
        art.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(0, Top), new Vector2(72, 72));
        hint.arrow = art;
        return root;
    }
}
