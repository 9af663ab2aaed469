/*
 * Lets the player turn the takings waiting at the checkout into coins. CheckOutHUD, the bubble
 * that Cashier switches on while takings wait, opens CheckstandPanel with a copy of the pool's
 * goods. The panel prices that copy through TakingsPool and fills its row with one
 * CheckOutGoodsItem per kind. Both the plain and the video button end in Collect, which stores the
 * coins, hands the same goods to TakingsPool.Out and closes the panel. The static Build methods
 * assemble the objects in code and set the fields the instance methods rely on.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The checkout bubble over a cashier: tapping it opens the takings panel. Its images hide while the way check or an edit mode runs.</summary>
public sealed class CheckOutHUD : Component
{
    public readonly List<Image> imgs = new();
    public Button? button;

    protected override void Awake()
    {
        // Gathered once, inactive children included; an image added to the bubble later would not
        // be hidden by Update.
        imgs.AddRange(GameObject.GetComponentsInChildren<Image>(true));
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(ShowCheckoutInfo);
    }

    protected override void Update()
    {
        var checking = Market.HasInstance() && Market.Instance.IsWaysChecking;
        var decorating = GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode;
        var on = !checking && !decorating;
        // Only the images are switched, not the object: its active state belongs to Cashier, and
        // this Update has to keep running to bring the images back.
        foreach (var i in imgs) if (i.Alive() && i.Enabled != on) i.Enabled = on;
    }

    public void ShowCheckoutInfo()
    {
        var gui = GUIMgr.Instance;
        // The panel gets its own copy, so goods that reach the pool while it is open change
        // neither the cells shown nor what is collected.
        gui.InstantiateToPanels(gui.checkstandPanelTemplate, new Dictionary<int, int>(TakingsPool.Instance.goods), false);
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("CheckOutHUD", null, "panel_frame", UISkin.Cream);
        // The tutorial points at the takings bubble.
        bg.GameObject.AddComponent<UIFlag>().flag = "checkout_takings";
        var rt = bg.RectTransform!;
        rt.SizeDelta = new Vector2(64, 64);
        // The pivot at the bottom centre makes the bubble stand on the point it follows instead of
        // covering it.
        rt.Pivot = new Vector2(0.5f, 0);
        var coin = UI.Create<Image>("Coin", bg.Transform);
        coin.Sprite = Content.LoadSprite(ConfigMgr.Instance.GetResourcePath("ProductIcons") + "/11") ?? UISkin.Sprite("counter_bg");
        // The coin lets taps through to the background, which is the button's target graphic.
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        UISkin.Fill(coin.RectTransform!, 8, 8, 8, 8);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var hud = bg.GameObject.AddComponent<CheckOutHUD>();
        hud.button = button;
        return bg.GameObject;
    }
}

/// <summary>The takings panel: the uncollected goods and their coin value, collected plainly or, after a video, with a bonus.</summary>
public sealed class CheckstandPanel : Component, IPanel
{
    /// <summary>Below this many kinds of goods the row of cells is centred.</summary>
    public int leftNum = 6;
    public const float VideoBonus = 1.3f;

    public Template? goodsItemPrefab;
    public RectTransform? goodsContent;
    public GridLayoutGroup? goodsGroup;
    public Text? coins;
    public Button? getButton, adButton, closeButton;
    /// <summary>
    /// The snapshot being shown, null once closed. ADShow also compares its reference to tell
    /// whether the panel still shows the same takings.
    /// </summary>
    public Dictionary<int, int>? goods;

    protected override void Awake()
    {
        // The buttons must be assigned before this runs, because an unset one is skipped and gets
        // no listener.
        getButton?.OnClick.AddListener(GetCoins);
        adButton?.OnClick.AddListener(ADShow);
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
    }

    public void Init()
    {
        // Paired with SetModal(false) in Close; a new way of ending the panel has to go through
        // Close or the modal state stays on.
        GUIMgr.Instance.SetModal(true);
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj)
    {
        // Anything but a goods dictionary gives null, which is then laid out as an empty row.
        goods = obj as Dictionary<int, int>;
        if (coins != null) coins.Value = TakingsPool.Instance.CheckOut(goods).ToString(CultureInfo.InvariantCulture);
        Init();
        // Cells left from an earlier showing go first, otherwise the new ones would be appended to
        // them.
        ClearCells();
        var count = goods?.Count ?? 0;
        if (goodsGroup != null)
        {
            goodsGroup.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            // As many columns as kinds keeps all cells on one line; an empty row still asks for
            // one column.
            goodsGroup.ConstraintCount = Math.Max(1, count);
        }
        if (goods != null && goodsContent != null && goodsItemPrefab != null)
            foreach (var (id, n) in goods)
            {
                GUIMgr.Instance.Instantiate(goodsItemPrefab, goodsContent, out var ui);
                ui.GameObject.GetComponent<CheckOutGoodsItem>()?.Init(id, n);
            }
        if (goodsContent != null) LayRow(count);
    }

    /// <summary>Room left between the goods row and the sides of its box.</summary>
    public const float RowPadding = 10;

    /// <summary>
    /// A short row sits in the middle of its box; a long one starts at the box's left side, and one longer than
    /// the box is shrunk until it fits, so no cell runs past the frame.
    /// </summary>
    private void LayRow(int count)
    {
        var rt = goodsContent!;
        var centred = count < leftNum;
        var anchor = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0, 0.5f);
        // Anchor and pivot share one value, so the anchored position below is measured from the
        // box's middle or left side, and shrinking pulls the row toward that same spot. With
        // leftNum at 6, five kinds are centred and six start at the left.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        var p = rt.LocalPosition;
        rt.LocalPosition = new Vector3(0, p.Y, p.Z);
        rt.AnchoredPosition = new Vector2(centred ? 0 : RowPadding, rt.AnchoredPosition.Y);
        var cell = goodsGroup?.CellSize.X ?? 100;
        var gap = goodsGroup?.Spacing.X ?? 0;
        // Gaps lie only between cells. With the built sizes, 6 kinds take 6 * 100 + 5 * 8 = 640
        // and fit the box of 680 - 20 = 660; 8 kinds take 856 and are scaled by 660 / 856, about
        // 0.77.
        var row = count * cell + Math.Max(0, count - 1) * gap;
        var box = rt.Parent is RectTransform parent ? parent.Rect.Width - 2 * RowPadding : row;
        // The row > 0 test avoids dividing by zero when the row is empty and the box is narrower
        // than its padding.
        var scale = row > box && row > 0 ? box / row : 1f;
        rt.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// The value is computed again from the snapshot, not read back from the label.
    /// </summary>
    public void GetCoins() => Collect(TakingsPool.Instance.CheckOut(goods));

    public void ADShow()
    {
        // The video ends later, when the panel may be closed, hidden or showing other takings.
        // Remembering the dictionary lets the callback pay only if that very one is still on
        // display.
        var shown = goods;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.CheckOut, () =>
        {
            if (!ReferenceEquals(shown, goods) || !GameObject.ActiveInHierarchy) return;
            Collect(WithVideoBonus(TakingsPool.Instance.CheckOut(goods)));
        }, "");
    }

    /// <summary>The coins after a video: 1.3 times, in single precision, truncated.</summary>
    public static int WithVideoBonus(int coinsValue) => (int)(coinsValue * VideoBonus);

    private void Collect(int value)
    {
        var reward = new Dictionary<int, int> { [TakingsPool.CoinId] = value };
        Warehouse.Instance.Put(reward, Warehouse.ItemSource.Default);
        TakingsPool.Instance.Out(goods);
        // The effect is only for show, since the coins are already in the warehouse. It is started
        // before the panel closes because FlyFrom needs the coin label's place on screen.
        if (RewardEffector.HasInstance() || PlayerHud.IsShown())
            RewardEffector.Instance.Spawn(reward, FlyFrom(), 0, 0);
        GUIMgr.Instance.ClosePanel(this);
    }

    /// <summary>
    /// The centre of the coin label on screen, where the flying reward starts; zero when there is
    /// no label.
    /// </summary>
    private Vector2 FlyFrom()
    {
        if (coins?.RectTransform is not { } rt) return Vector2.Zero;
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private void ClearCells()
    {
        if (goodsContent == null) return;
        // Walking from the last child keeps the remaining indexes valid if a release detaches the
        // child. Children that were not spawned from a pool are left in place.
        for (var i = goodsContent.ChildCount - 1; i >= 0; i--)
        {
            var child = goodsContent.GetChild(i).GameObject;
            if (PoolMgr.IsSpawned(child)) GUIMgr.Instance.Destroy(child);
        }
    }

    public void Close()
    {
        // The cells are released on their own before the panel, so none stay attached to it.
        // Dropping the goods also makes a video callback that arrives later fail its reference
        // test.
        ClearCells();
        goods = null;
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    /// <summary>
    /// Unlike Close, hiding keeps the goods, the cells and the modal state, so Show can bring the
    /// same takings back. A video that ends while the panel is hidden pays nothing.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    private static readonly Template CellTemplate = new("CheckOutGoodsItem", CheckOutGoodsItem.Build);

    public static GameObject Build()
    {
        var root = UI.Create("CheckstandPanel");
        var rrt = (RectTransform)root.Transform;
        rrt.Stretch();
        var frame = UISkin.Frame(root.Transform, new Vector2(760, 420), "收银台", out var title);
        if (title != null) title.GameObject.AddComponent<TextLocalizer>().text = "收银台";
        var inset = UISkin.Sliced("Goods", frame.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(inset.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(680, 150));
        // LayRow takes the box width from this object's parent, so the content must stay directly
        // inside the inset.
        var content = UI.Create("Content", inset.Transform);
        var crt = (RectTransform)content.Transform;
        crt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 130));
        var grid = content.AddComponent<GridLayoutGroup>();
        // The same size as CheckOutGoodsItem.Build gives a cell; LayRow computes the row's width
        // from this value and the spacing.
        grid.CellSize = new Vector2(100, 120);
        grid.Spacing = new Vector2(8, 0);
        var fitter = content.AddComponent<ContentSizeFitter>();
        // The content's width follows its cells, so the 660 set above is only a starting size.
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        var coinRow = UI.Create("Coins", frame.Transform);
        UISkin.Place((RectTransform)coinRow.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(300, 50));
        var coinIcon = UI.Create<Image>("Icon", coinRow.Transform);
        coinIcon.Sprite = Content.LoadSprite(ConfigMgr.Instance.GetResourcePath("ProductIcons") + "/11");
        coinIcon.PreserveAspect = true;
        UISkin.Place(coinIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(48, 48));
        var coins = UISkin.Label("Value", coinRow.Transform, "0", 34, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(coins.RectTransform!, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(150, 50));

        var get = UISkin.Button("GetButton", frame.Transform, ButtonStyle.Green, "领取", new Vector2(200, 72), out var getText);
        getText.GameObject.AddComponent<TextLocalizer>().text = "领取";
        UISkin.Place(get.RectTransform(), new Vector2(0.5f, 0), new Vector2(-130, 36), new Vector2(200, 72));
        var ad = UISkin.Button("ADButton", frame.Transform, ButtonStyle.Orange, "1.3倍领取", new Vector2(220, 72), out var adText);
        adText.GameObject.AddComponent<TextLocalizer>().text = "1.3倍领取";
        UISkin.Place(ad.RectTransform(), new Vector2(0.5f, 0), new Vector2(130, 36), new Vector2(220, 72));
        var close = UISkin.CloseButton(frame.Transform);

        var panel = root.AddComponent<CheckstandPanel>();
        panel.goodsItemPrefab = CellTemplate;
        panel.goodsContent = crt;
        panel.goodsGroup = grid;
        panel.coins = coins;
        panel.getButton = get;
        // The tutorial points at the collect button.
        BuildCatalog.Flag(get, "checkstand_get");
        panel.adButton = ad;
        panel.closeButton = close;
        root.AddComponent<OpenTween>();
        return root;
    }
}

/// <summary>One goods cell of the takings panel: the item's icon and its count.</summary>
public sealed class CheckOutGoodsItem : Component
{
    public Image? icon;
    public Text? itemNum;
    public Image? shadow;

    private const float IconBox = 76;

    public void Init(int id, int num)
    {
        var cfg = ConfigMgr.Instance;
        string? iconName = null;
        // The id's category decides which table holds the icon; gift boxes are tried last, by
        // lookup. An id found in none of them leaves the cell untouched, while a known category
        // without a row still shows its count.
        if (IdCategory.IsConsumption(id)) iconName = cfg.consumptions.mDataMap.ById(id)?.icon;
        else if (IdCategory.IsProduct(id)) iconName = cfg.products.mDataMap.ById(id)?.icon;
        else if (cfg.giftBoxs.mDataMap.ById(id) is { } box) iconName = box.icon;
        else return;
        if (itemNum != null) itemNum.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", num);
        if (iconName == null) return;
        if (shadow != null) shadow.Enabled = true;
        if (icon == null) return;
        icon.Sprite = Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + iconName);
        // Back to the picture's own size on each call, so a reused cell does not shrink further
        // from its last fit.
        icon.SetNativeSize();
        // Icons are drawn at twice their size; keep the cell's box.
        var rt = icon.RectTransform!;
        var size = rt.SizeDelta;
        // Scales the longer side down to 76 and never enlarges: 152 by 100 gives 0.5 and ends at
        // 76 by 50. The inner maximum of 1 prevents a division by zero for an empty size.
        var fit = MathF.Min(1f, IconBox / MathF.Max(1f, MathF.Max(size.X, size.Y)));
        rt.SizeDelta = size * fit;
    }

    public static GameObject Build()
    {
        var go = UI.Create("CheckOutGoodsItem");
        ((RectTransform)go.Transform).SizeDelta = new Vector2(100, 120);
        var shadow = UISkin.Sliced("Shadow", go.Transform, "counter_bg", new Color(0, 0, 0, 0.2f));
        shadow.Color = new Color(1, 1, 1, 0.35f);
        UISkin.Place(shadow.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(64, 14));
        // Off until Init finds an icon name, so a cell without a picture has no shadow.
        shadow.Enabled = false;
        var icon = UI.Create<Image>("Icon", go.Transform);
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(72, 72));
        var num = UISkin.Label("Num", go.Transform, "", 24, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(num.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(100, 30));
        var item = go.AddComponent<CheckOutGoodsItem>();
        item.icon = icon;
        item.itemNum = num;
        item.shadow = shadow;
        return go;
    }
}
