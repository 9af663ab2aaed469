/*
 * Draws two signs over a supermarket shelf: a bubble with the stock and a take-down button, and a
 * small sign for an empty or closed shelf. Each is assembled by its own Build, tied to a Shelf by
 * Init, and then reads that shelf again on Update, so stock changes need no notification. The
 * shelf holds the bubble in infoUI and goodsInfo while the bubble points back through its shelf
 * field, so closing has to clear both sides.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The bubble over a stocked shelf: its product, how full it is, and a button that takes the goods back.</summary>
public sealed class GoodsInfo : Component, IHUD
{
    /// <summary>
    /// Null before Init and again after Close; Refresh and Unshelve then do nothing.
    /// </summary>
    public Shelf? shelf;
    public Text? shelfName;
    public Image? shelfIcon;
    public Image? numPercent;
    public Text? numText;
    public Button? unshelveButton;

    protected override void Awake() => unshelveButton?.OnClick.AddListener(Unshelve);

    public void Init(Shelf s)
    {
        shelf = s;
        // Name and picture are read only here. That is enough because Shelve refuses a stocked
        // shelf and running out of goods hides the bubble.
        var row = ConfigMgr.Instance.products.mDataMap.ById(s.productId);
        if (shelfName != null) shelfName.Value = LanguageMgr.Instance.GetLocalText(row?.name);
        if (shelfIcon != null)
        {
            // Kept in its own square: the picture's own size ran over the name.
            shelfIcon.Sprite = row?.icon == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + row.icon);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (shelf == null) return;
        // With 15 of 20 units the bar fills to 0.75 and the text reads 15/20; a capacity of 0
        // gives an empty bar.
        if (numPercent != null) numPercent.FillAmount = shelf.GetCountPercent();
        if (numText != null) numText.Value = shelf.GetCountText();
    }

    protected override void Update()
    {
        if (shelf.Alive() && shelf!.HasGoods()) Refresh();
    }

    /// <summary>
    /// Emptying the shelf also closes this bubble, through UpdateProductInfo and HideGoodsInfo.
    /// </summary>
    public void Unshelve() => shelf?.Unshelve();

    public void Close()
    {
        var s = shelf;
        shelf = null;
        // The shelf's links are cleared only while they still point at this bubble, so one opened
        // since then stays attached.
        if (s.Alive() && s!.infoUI != null && ReferenceEquals(s.infoUI.UI?.GameObject, GameObject))
        {
            s.infoUI.UI = null;
            s.goodsInfo = null;
        }
        if (GUIMgr.HasInstance()) GUIMgr.Instance.Destroy(GameObject);
    }

    public static GameObject Build()
    {
        // Three columns that never meet: the icon, the name over the stock bar, the take-down button.
        var bg = UISkin.Sliced("GoodsInfo", null, "panel_inset", UISkin.Cream);
        var rt = bg.RectTransform!;
        // Across the 300 width, measured from each anchored edge, the icon takes 12 to 76, name
        // and bar 88 to 232, and the button 236 to 292.
        rt.SizeDelta = new Vector2(300, 96);
        rt.Pivot = new Vector2(0.5f, 0);
        var info = bg.GameObject.AddComponent<GoodsInfo>();
        info.shelfIcon = UI.Create<Image>("Icon", bg.Transform);
        info.shelfIcon.RaycastTarget = false;
        info.shelfIcon.PreserveAspect = true;
        UISkin.Place(info.shelfIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(IconSize, IconSize));
        info.shelfName = UISkin.Label("Name", bg.Transform, "", 24, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(info.shelfName.RectTransform!, new Vector2(0, 1), new Vector2(88, -14), new Vector2(144, 32));
        info.shelfName.ShrinkToFit = true;
        var track = UISkin.Plain("Track", bg.Transform, UISkin.Hex("#E2C9A0"));
        track.RaycastTarget = false;
        UISkin.Place(track.RectTransform!, new Vector2(0, 0), new Vector2(88, 22), new Vector2(144, 18));
        info.numPercent = UISkin.Plain("Fill", track.Transform, UISkin.Hex("#6DBA4A"));
        info.numPercent.RaycastTarget = false;
        info.numPercent.RectTransform!.Stretch();
        // FillAmount, set in Refresh, only cuts the bar when the image type is Filled.
        info.numPercent.Type = ImageType.Filled;
        info.numPercent.FillMethod = FillMethod.Horizontal;
        info.numText = UISkin.Label("Num", bg.Transform, "", 20, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        // Centred on the bar: the track spans heights 22 to 40 and the text 19 to 43, both with
        // their middle at 31.
        UISkin.Place(info.numText.RectTransform!, new Vector2(0, 0), new Vector2(88, 19), new Vector2(144, 24));
        var b = UISkin.Button("Unshelve", bg.Transform, ButtonStyle.Orange, "⇩", new Vector2(56, 56), out _);
        UISkin.Place(b.RectTransform(), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(56, 56));
        info.unshelveButton = b;
        return bg.GameObject;
    }

    private const float IconSize = 64;
}

/// <summary>The sign over a shelf that is empty, or closed because customers cannot reach it; a tap on it opens the goods panel.</summary>
public sealed class EmptyHint : Component
{
    public Image? bg;
    public Image? emptyShelf;
    public Image? closedSign;
    public Shelf? shelf;

    protected override void Awake()
    {
        bg ??= GetComponent<Image>();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void Init(Shelf s) => shelf = s;

    protected override void Update()
    {
        // Worked out first and set once: switching the images off and on again each frame re-enabled them every frame.
        bool closed = false, empty = false;
        // During the way check, and while the closed shelf's own hint shows, the sign stays away.
        if (shelf.Alive() && !(Market.HasInstance() && Market.Instance.IsWaysChecking)
            && !(shelf!.closedHint != null && shelf.closedHint.ActiveSelf)
            && !(GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode))
        {
            // Closed wins over empty, so at most one sign shows; an open, stocked shelf shows
            // neither, and the background goes too.
            closed = shelf.IsClosed;
            empty = !closed && !shelf.HasGoods();
        }
        Set(bg, closed || empty);
        Set(closedSign, closed);
        Set(emptyShelf, empty);
    }

    private void Set(Image? i, bool on)
    {
        if (i == null) return;
        // The background sits on this component's own object, so only its image is switched;
        // deactivating the object would stop Update and the sign could not return.
        if (ReferenceEquals(i, bg)) i.Enabled = on;
        else if (i.GameObject.ActiveSelf != on) i.GameObject.SetActive(on);
    }

    public void OnClick()
    {
        if (!shelf.Alive() || !InputMgr.Instance.CheckClick() || InputMgr.Instance.IsDragging) return;
        // The button remains while its image is off, so the state is checked again here; a tap on
        // the closed sign does nothing.
        if (GameMgr.Instance.IsInDecorationMode || shelf!.HasGoods() || shelf.IsClosed) return;
        shelf.DoClick();
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("EmptyHint", null, "panel_inset", UISkin.Cream);
        var rt = bg.RectTransform!;
        rt.SizeDelta = new Vector2(64, 64);
        rt.Pivot = new Vector2(0.5f, 0);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var hint = bg.GameObject.AddComponent<EmptyHint>();
        hint.bg = bg;
        hint.emptyShelf = Glyph(bg.Transform, "Empty", "+", UISkin.Hex("#6DBA4A"));
        hint.closedSign = UISkin.Hint("Closed", bg.Transform, "closed");
        UISkin.Place(hint.closedSign.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        return bg.GameObject;
    }

    /// <summary>
    /// The holder is a fully transparent image, giving Set an Image to switch; the visible
    /// character is its child label and goes on and off with it.
    /// </summary>
    private static Image Glyph(Transform parent, string name, string glyph, Color color)
    {
        var holder = UI.Create<Image>(name, parent);
        holder.Sprite = UI.WhiteSprite;
        holder.Color = new Color(0, 0, 0, 0);
        holder.RaycastTarget = false;
        holder.RectTransform!.Stretch();
        var label = UISkin.Label("Glyph", holder.Transform, glyph, 40, color, TextAnchor.MiddleCenter, true);
        label.RectTransform!.Stretch();
        return holder;
    }
}
