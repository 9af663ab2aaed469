using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The bubble over a field, tree, animal house or workshop whose product is ready: the product's icon and the
/// amount waiting. A tap does what tapping the building does. It hides its images while the map is edited;
/// its object stays active and keeps following the owner.
/// </summary>
public sealed class RewardHint : Component
{
    /// <summary>The owning field, tree or animal house; it receives "DoClick".</summary>
    public Component? farmland;
    /// <summary>The owning workshop; it receives "DoClick".</summary>
    public Component? workshop;
    public Image productIcon = null!;
    public Text productNum = null!;
    public bool visable = true;

    public void Init(Component farmland)
    {
        this.farmland = farmland;
        workshop = null;
    }

    public void InitWorkshop(Component workshop)
    {
        this.workshop = workshop;
        farmland = null;
    }

    public void SetProduct(int pId, int num)
    {
        var row = ConfigMgr.Instance.products.mDataMap.ById(pId);
        if (!string.IsNullOrEmpty(row?.icon)) DialogArt.SetIcon(productIcon, GUIMgr.Instance.ProductIconsDir + "/" + row.icon, pId);
        productNum.Value = DialogArt.Num(num);
    }

    public void OnClick()
    {
        if (!FlowHooks.MapTapped()) return;
        var owner = farmland.Alive() ? farmland : workshop.Alive() ? workshop : null;
        owner?.GameObject.SendMessage("DoClick");
    }

    protected override void Update()
    {
        var show = !GuiHooks.IsInDecorationMode();
        if (show == visable) return;
        SetVisable(Transform, show);
        visable = show;
    }

    /// <summary>Switches every image of the subtree on or off, then shows or hides the amount.</summary>
    public void SetVisable(Transform t, bool visable)
    {
        foreach (var image in t.GameObject.GetComponents<Image>()) image.Enabled = visable;
        for (var i = 0; i < t.ChildCount; i++) SetVisable(t.GetChild(i), visable);
        productNum.GameObject.SetActive(visable);
    }

    public static GameObject Build()
    {
        var root = UI.Create("RewardHint");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(110, 110);
        rt.Pivot = new Vector2(0.5f, 0);
        var hint = root.AddComponent<RewardHint>();
        var bubble = UISkin.Sliced("Bubble", root.Transform, "panel_frame", UISkin.Cream);
        UISkin.Fill(bubble.RectTransform!);
        bubble.GameObject.AddComponent<Button>().OnClick.AddListener(hint.OnClick);
        hint.productIcon = DialogArt.Icon("ProductIcon", root.Transform, new Vector2(0, 6), 72);
        hint.productNum = UISkin.Label("ProductNum", root.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown, TextAnchor.MiddleRight, true);
        UISkin.Place(hint.productNum.RectTransform!, new Vector2(1, 0), new Vector2(-28, 20), new Vector2(60, 30));
        return root;
    }
}
