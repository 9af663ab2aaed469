/*
 * Builds the order center's panel and its order cards in code, wiring the created objects into the
 * fields of the components that drive them. BuildPanel makes the frame, the card grid and the
 * delivery strip, and hands the panel RowTemplate, which wraps BuildRow, the builder of a single
 * card. A card has two faces over one background: the order itself, and the wait for the next
 * order. No live order data is read here, so changeable texts start empty or at "0" and wait for
 * those components to fill them.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>Builders of the order center panel and its order cards.</summary>
public static class StationOrderUi
{
    /// <summary>
    /// Given both to the button as its first text and to its TextLocalizer, so one edit here
    /// changes the two together.
    /// </summary>
    public const string DeliverText = "配送";
    public const string NextOrderText = "新订单";
    public static readonly Vector2 CardSize = new(340, 230);

    /// <summary>
    /// Static initialisers run top to bottom, so CardSize already has its value if Template calls
    /// BuildRow at once. Declared above CardSize, this field could produce cards of size zero.
    /// </summary>
    public static readonly Template RowTemplate = new("StationOrderItem", BuildRow);

    /// <summary>
    /// Turns aspect keeping off, so the art stretches to exactly the given size; item icons go
    /// through Icon instead, which keeps their proportions.
    /// </summary>
    private static Image Picture(string name, Transform parent, string sprite, Color fallback, Vector2 anchor, Vector2 pos, Vector2 size) =>
        RailwayUi.Picture(name, parent, sprite, fallback, anchor, pos, size, keepAspect: false);

    private static Image Icon(string name, Transform parent, int item, Vector2 anchor, Vector2 pos, float side)
    {
        var icon = UI.Create<Image>(name, parent);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // An item whose sprite fails to load as null gets the plain white sprite, so the icon
        // still has something to draw.
        icon.Sprite = Content.LoadSprite(CarriageItem.IconPath(item)) ?? UI.WhiteSprite;
        UISkin.Place(icon.RectTransform!, anchor, pos, new Vector2(side, side));
        return icon;
    }

    public static GameObject BuildPanel()
    {
        var root = UI.Create("StationOrderPanel");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        // Attached before the children exist, so the panel's fields are still unset while
        // AddComponent runs; they are filled one by one further down.
        var panel = root.AddComponent<StationOrderPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(1160, 640), StationOrderPanel.Title, out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = StationOrderPanel.Title;
        panel.closeButton = UISkin.CloseButton(frame.Transform);
        panel.rowTemplate = RowTemplate;

        var content = UI.Create("Content", frame.Transform).RectTransform();
        // Sized for exactly three columns and two rows with their gaps: 3 * 340 + 2 * 24 = 1068
        // wide and 2 * 230 + 20 = 480 high. The 24 and 20 must match the grid's Spacing, and the 3
        // its ConstraintCount, or the cards no longer fit the area.
        UISkin.Place(content, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(3 * CardSize.X + 2 * 24, 2 * CardSize.Y + 20));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(24, 20);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        panel.content = content;

        var delivery = UI.Create("Delivery", frame.Transform);
        // Caption, bar and remaining time share this strip's left anchor at offsets 0, 180 and
        // 616, so widening one means moving those after it.
        UISkin.Place(delivery.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(720, 48));
        var caption = UISkin.LocalLabel("Caption", delivery.Transform, "正在配送", UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(caption.RectTransform!, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 40));
        var track = UISkin.Sliced("Bar", delivery.Transform, "progress_bg", UISkin.MutedBrown);
        UISkin.Place(track.RectTransform!, new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(420, 30));
        var fill = UISkin.BarFill("Fill", track.Transform, UISkin.Hex("#5DC24A"), 3);
        fill.FillAmount = 0;
        panel.deliveryProcess = fill;
        panel.deliveryLastTime = UISkin.Label("Left", delivery.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(panel.deliveryLastTime.RectTransform!, new Vector2(0, 0.5f), new Vector2(616, 0), new Vector2(100, 40));
        // Hidden last, once its children are built; the panel gets the reference and can show the
        // strip when a delivery runs.
        delivery.SetActive(false);
        panel.deliveryObj = delivery;
        return root;
    }

    /// <summary>
    /// The card comes back without a parent, showing its order face, and whoever asks for it has to
    /// place it in the hierarchy.
    /// </summary>
    public static GameObject BuildRow()
    {
        var bg = UISkin.Sliced("StationOrderItem", null, "order_card_1", UISkin.Cream);
        // Same size as the panel grid's cells, so the fixed offsets below hold inside the grid
        // too.
        bg.RectTransform!.SizeDelta = CardSize;
        var item = bg.GameObject.AddComponent<StationOrderItem>();
        var decorate = bg.GameObject.AddComponent<StationOrderDecorate>();
        decorate.orderBg = bg;
        // Three looks per card: index r takes the art numbered r + 1, so index 2 is "order_card_3"
        // with "order_title_3". Both sprite collections must already have room for three entries,
        // because they are assigned by index.
        for (var r = 0; r < 3; r++)
        {
            decorate.bgSprites[r] = UISkin.Sprite("order_card_" + (r + 1));
            decorate.titleSprites[r] = UISkin.Sprite("order_title_" + (r + 1));
        }
        item.decorate = decorate;

        var order = UI.Create("Order", bg.Transform);
        order.RectTransform().Stretch();
        item.orderObj = order;
        var ribbon = Picture("Title", order.Transform, "order_title_1", UISkin.Hex("#5DC24A"), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(200, 44));
        decorate.orderTitle = ribbon;
        item.orderName = UISkin.Label("Name", ribbon.Transform, "", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        item.orderName.RectTransform!.Stretch();

        // Four goods slots in a row, each 76 wide and stepped by 79, which leaves a gap of 3:
        // their offsets are 14, 93, 172 and 251 on a card 340 wide. A fifth would start at 330 and
        // run off the card. The item's orderGoods must already hold four places.
        for (var i = 0; i < 4; i++)
        {
            var slot = UI.Create("Good_" + i, order.Transform);
            UISkin.Place(slot.RectTransform(), new Vector2(0, 1), new Vector2(14 + i * 79, -58), new Vector2(76, 96));
            var good = slot.AddComponent<StationOrderGood>();
            var back = Picture("Back", slot.Transform, "panel_inset", UISkin.Hex("#F3E4C6"), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(72, 64));
            _ = back;
            good.goodIcon = UI.Create<Image>("Icon", slot.Transform);
            good.goodIcon.RaycastTarget = false;
            good.goodIcon.PreserveAspect = true;
            UISkin.Place(good.goodIcon.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(56, 56));
            good.goodQuest = UISkin.Label("Count", slot.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
            UISkin.Place(good.goodQuest.RectTransform!, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(76, 28));
            item.orderGoods[i] = good;
        }

        Icon("CoinIcon", order.Transform, ItemId.Coin, new Vector2(0, 0), new Vector2(16, 14), 34);
        item.coinText = UISkin.Label("Coin", order.Transform, "0", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(item.coinText.RectTransform!, new Vector2(0, 0), new Vector2(54, 14), new Vector2(70, 34));
        Icon("ExpIcon", order.Transform, ItemId.Exp, new Vector2(0, 0), new Vector2(118, 14), 34);
        item.expText = UISkin.Label("Exp", order.Transform, "0", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(item.expText.RectTransform!, new Vector2(0, 0), new Vector2(156, 14), new Vector2(56, 34));

        // The label comes back through the out parameter so that its font size can be set and a
        // TextLocalizer attached to it.
        var deliver = UISkin.Button("DeliveryButton", order.Transform, ButtonStyle.Green, DeliverText, new Vector2(116, 52), out var deliverLabel);
        deliverLabel.FontSize = UISkin.BodySize;
        deliverLabel.GameObject.AddComponent<TextLocalizer>().text = DeliverText;
        UISkin.Place(deliver.RectTransform(), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(116, 52));
        item.deliveryButton = deliver;
        var delete = UISkin.CloseButton(order.Transform, 40);
        // Built by the shared close button helper, then renamed, so the hierarchy tells it from a
        // button that closes the panel.
        delete.GameObject.Name = "DeleteButton";
        item.deleteButton = delete;

        // The second face covers the same area as the order face; the item holds both roots,
        // orderObj and noneObj, so that it can switch between them.
        var empty = UI.Create("None", bg.Transform);
        empty.RectTransform().Stretch();
        item.noneObj = empty;
        var next = UISkin.LocalLabel("Next", empty.Transform, NextOrderText, UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(next.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 40));
        item.timeDoneText = UISkin.Label("Time", empty.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(item.timeDoneText.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(300, 48));
        // Created with empty text and its own label switched off, because the bill icon and the
        // price take the label's place, 30 left and 30 right of the button's middle.
        var refresh = UISkin.Button("RefreshButton", empty.Transform, ButtonStyle.Blue, "", new Vector2(180, 60), out var refreshLabel);
        UISkin.Place(refresh.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(180, 60));
        refreshLabel.GameObject.SetActive(false);
        var bill = UI.Create<Image>("BillIcon", refresh.Transform);
        // The icon lies on top of the refresh button, so it must not catch the clicks meant for
        // the button.
        bill.RaycastTarget = false;
        bill.PreserveAspect = true;
        bill.Sprite = DialogArt.BillIcon();
        UISkin.Place(bill.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-30, 3), new Vector2(38, 38));
        item.needPrice = UISkin.Label("Price", refresh.Transform, "0", UISkin.BodySize, Color.White, TextAnchor.MiddleLeft, true);
        UISkin.Place(item.needPrice.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(30, 3), new Vector2(80, 40));
        item.refreshButton = refresh;
        // Leaves one face visible on a new card; with both active, their texts and buttons would
        // overlap.
        empty.SetActive(false);
        return bg.GameObject;
    }
}
