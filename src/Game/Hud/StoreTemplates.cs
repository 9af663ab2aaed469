/*
 * Builds in code the object trees of the store panel, its two kinds of card, the gift bag cell and
 * three dialogs, and hands the created labels, buttons and pictures to the components that drive
 * them. Register ties the panel's builder to its template name; the other trees are reached
 * through the static Template fields. Those are passed down: the panel receives the card
 * templates, each card the dialog templates, and the gift bag dialog its cell template. BuildPanel
 * also links each tab to StorePanel.ShowPage, which fills the pages that are built empty here.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>The store panel, its cards and its three dialogs, built with the game's skin.</summary>
public static class StoreTemplates
{
    /// <summary>
    /// Used both for a card's own root and for the grid cell of its page, so the two stay equal.
    /// </summary>
    public static readonly Vector2 GiftCardSize = new(300, 440);
    public static readonly Vector2 CardSize = new(200, 250);

    /// <summary>
    /// Static fields fill from top to bottom. The builders read fields declared further down, such
    /// as the dialog templates and Shade, so one run before the initializers finish would see null
    /// templates and a default colour.
    /// </summary>
    public static readonly Template GiftBagCard = new("StoreGiftBagItem", BuildGiftBagCard);
    public static readonly Template GeneralCard = new("StoreGeneralItem", BuildGeneralCard);
    public static readonly Template GiftBagDialog = new("StoreGiftBagDialog", BuildGiftBagDialog);
    public static readonly Template GiftBagCell = new("StoreGiftBagCell", BuildGiftBagCell);
    public static readonly Template RewardDialog = new("StoreRewardDialog", BuildRewardDialog);
    public static readonly Template PayDialog = new("StorePayDialog", BuildPayDialog);

    public static void Register()
    {
        GuiTemplates.SetBuilder("storePanelTemplate", BuildPanel);
        LimitGiftTemplates.Register();
    }

    /// <summary>
    /// Darkens what lies behind a dialog; the panel itself uses a blocker with alpha 0 instead.
    /// </summary>
    private static readonly Color Shade = new(0.08f, 0.05f, 0.02f, 0.55f);

    // ---- Panel ----

    public static GameObject BuildPanel()
    {
        var root = UI.Create("StorePanel");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        root.AddComponent<OpenTween>();
        var p = root.AddComponent<StorePanel>();
        p.giftBagTemplate = GiftBagCard;
        p.generalItemTemplate = GeneralCard;

        var frame = UISkin.Frame(root.Transform, new Vector2(1180, 660), null, out _);
        frame.GameObject.AddComponent<FitInParent>();
        p.closeButton = UISkin.CloseButton(frame.Transform);

        var tabs = UI.Create("Tabs", frame.Transform);
        UISkin.Place((RectTransform)tabs.Transform, new Vector2(0, 1), new Vector2(40, -26), new Vector2(640, 64));
        // ids, buttons, pages and evenets run in parallel: each turn of the loop adds one entry to
        // each, so an index means the same tab in all four.
        var strip = tabs.AddComponent<UITabs>();
        strip.selected = UISkin.Sprite("tab_selected");
        strip.unselected = UISkin.Sprite("tab");
        // The order carries meaning: index 0 becomes page 1, so it has to follow StorePanel's page
        // constants and the rows' page numbers.
        string[] names = { "礼包", "绿钞", "金币", "材料" };
        for (var i = 0; i < names.Length; i++)
        {
            var tab = UISkin.Sliced("Tab" + (i + 1), tabs.Transform, "tab", UISkin.Cream);
            var trt = tab.RectTransform!;
            // A step of 142 with a width of 136 leaves 6 between tabs; the fourth runs from 426 to
            // 562, inside the strip's 640.
            trt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 142, 0), new Vector2(136, 60));
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            var label = UISkin.LocalLabel("Text", tab.Transform, names[i], UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
            label.RectTransform!.Stretch();
            // A fresh local per turn, which the listener below captures. Capturing i would share
            // one variable, and after the loop each tab would ask for page 5.
            var pageId = i + 1;
            strip.ids.Add(pageId);
            strip.buttons.Add(button);
            if (pageId == StorePanel.GiftBagPage) p.freeGiftRedPoint = RedDot(tab.Transform);

            var page = UI.Create("Page" + pageId, frame.Transform);
            var prt = (RectTransform)page.Transform;
            UISkin.Fill(prt, 30, 24, 30, 100);
            var grid = page.AddComponent<GridLayoutGroup>();
            grid.ChildAlignment = TextAnchor.MiddleCenter;
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            if (pageId == StorePanel.GiftBagPage)
            {
                // Three columns take 3 × 300 + 2 × 48 = 996 of the frame's 1180.
                grid.CellSize = GiftCardSize;
                grid.Spacing = new Vector2(48, 24);
                grid.ConstraintCount = 3;
            }
            else
            {
                // Five columns take 5 × 200 + 4 × 18 = 1072, which still fits the 1180 frame; a
                // sixth would need 1290.
                grid.CellSize = CardSize;
                grid.Spacing = new Vector2(18, 18);
                grid.ConstraintCount = 5;
            }
            strip.pages.Add(prt);
            var ev = new UIEvent();
            // The page holds no cards yet; they come from this call, so without it a tab would
            // show a bare container.
            ev.AddListener(() => p.ShowPage(pageId));
            strip.evenets.Add(ev);
            switch (pageId)
            {
                case 1: p.giftBags = prt; break;
                case 2: p.bills = prt; break;
                case 3: p.coins = prt; break;
                // Takes page 4 and anything above, so a fifth tab needs its own case or it would
                // replace the materials container.
                default: p.materials = prt; break;
            }
        }
        p.tabs = strip;

        // The header: environment value, coins and bills held.
        p.envValue = Counter(frame.Transform, "Env", ItemId.Env, -536);
        // The counters step by 150 with pills 140 wide, leaving 10 between them. Counter moves the
        // pivot to the left edge, so the last pill ends 96 short of the frame's right edge.
        p.coinsValue = Counter(frame.Transform, "Coins", ItemId.Coin, -386);
        p.billsValue = Counter(frame.Transform, "Bills", ItemId.Bill, -236);
        return root;
    }

    private static Text Counter(Transform parent, string name, int item, float x)
    {
        var pill = UISkin.Sliced(name, parent, "counter_bg", new Color(0, 0, 0, 0.4f));
        pill.RaycastTarget = false;
        UISkin.Place(pill.RectTransform!, new Vector2(1, 1), new Vector2(x, -34), new Vector2(140, 46));
        pill.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var icon = DialogArt.Icon("Icon", pill.Transform, new Vector2(-52, 0), 44);
        DialogArt.SetItemIcon(icon, item);
        var value = UISkin.Label("Value", pill.Transform, "0", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(value.RectTransform!, 44, 0, 8, 0);
        return value;
    }

    /// <summary>
    /// Made inactive, so a dot shows only after something lights it; the offset of 6 pushes it past
    /// the parent's top right corner.
    /// </summary>
    private static GameObject RedDot(Transform parent)
    {
        var dot = UISkin.Sliced("RedPoint", parent, "red_dot", UISkin.ErrorRed);
        dot.RaycastTarget = false;
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(6, 6), new Vector2(30, 30));
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    // ---- Cards ----

    /// <summary>A picture kept to its shape that takes no taps.</summary>
    private static Image Picture(string name, Transform parent, Sprite? sprite = null)
    {
        var image = UI.Create<Image>(name, parent);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>What every card has: its inset, the name along the top, the picture under it and the buy button.</summary>
    private static StoreItem Card(string name, Vector2 size, float nameSize, float iconSide, Vector2 buySize, float buyY, out GameObject root)
    {
        // The parts that differ are left to the caller: videoImage and receivedHint are set on
        // gift bag cards only, priceIcon and doubleFlag on general ones, so code shared by both
        // must allow for null.
        root = UI.Create(name);
        ((RectTransform)root.Transform).SizeDelta = size;
        var item = root.AddComponent<StoreItem>();
        item.giftBagDialogTemplate = GiftBagDialog;
        item.rewardDialogTemplate = RewardDialog;
        item.payDialogTemplate = PayDialog;
        var bg = UISkin.Sliced("Background", root.Transform, "panel_inset", UISkin.Cream);
        bg.RectTransform!.Stretch();
        item.itemName = UISkin.Label("Name", root.Transform, "", nameSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(item.itemName.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(size.X - 16, nameSize + 12));
        item.icon = Picture("Icon", root.Transform);
        // The name box takes 10 + nameSize + 12 from the top, so starting the picture at nameSize
        // + 24 leaves 2 between them at any font size.
        UISkin.Place(item.icon.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -nameSize - 24), new Vector2(iconSide, iconSide));
        item.buyButton = UISkin.Button("BuyButton", root.Transform, ButtonStyle.Green, "", buySize, out var label);
        UISkin.Place(item.buyButton.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, buyY), buySize);
        item.price = label;
        item.redPoint = RedDot(root.Transform);
        return item;
    }

    private static GameObject BuildGiftBagCard()
    {
        // The button ends at 16 + 70 = 86 above the bottom edge and the hint row starts at 88, so
        // changing the button's height or offset means moving the row and description too.
        var item = Card("StoreGiftBagItem", GiftCardSize, UISkin.BodySize + 2, 200, new Vector2(220, 70), 16, out var root);
        item.desc = UISkin.Label("Desc", root.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown);
        UISkin.Place(item.desc.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(276, 56));

        var hintRow = UI.Create("HintRow", root.Transform);
        UISkin.Place((RectTransform)hintRow.Transform, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(276, 52));
        item.videoImage = Picture("VideoImage", hintRow.Transform, Content.LoadSprite(UISkin.HintsFolder + "video"));
        UISkin.Place(item.videoImage.RectTransform!, new Vector2(0, 0), new Vector2(8, 6), new Vector2(48, 40));
        item.videoImage.GameObject.SetActive(false);
        var hint = UISkin.Label("ReceivedHint", hintRow.Transform, "", UISkin.SmallSize + 2, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
        // Anchored from 0 to 1 across, a width of 0 means exactly the row's width; the text is 36
        // high and sits 8 above the row's bottom.
        hint.RectTransform!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 8), new Vector2(0, 36));
        item.receivedHint = hint;
        // Card made the dot before the description and hint row, and later siblings draw on top;
        // moving it last keeps it uncovered.
        item.redPoint!.Transform.SetAsLastSibling();
        return root;
    }

    private static GameObject BuildGeneralCard()
    {
        var item = Card("StoreGeneralItem", CardSize, UISkin.SmallSize + 2, 96, new Vector2(170, 58), 12, out var root);
        item.desc = UISkin.Label("Desc", root.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(item.desc.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(184, 32));
        item.priceIcon = Picture("PriceIcon", item.buyButton!.Transform, DialogArt.BillIcon());
        UISkin.Place(item.priceIcon.RectTransform!, new Vector2(0, 0.5f), new Vector2(12, 3), new Vector2(40, 40));
        // Moves the label's left side in by 44 to leave room for the bill icon laid on the button.
        UISkin.Fill(item.price!.RectTransform!, 44, 6, 10, 0);

        // The first bills pack of all counts double.
        var badge = UISkin.Sliced("DoubleFlag", root.Transform, "red_dot", UISkin.ErrorRed);
        badge.RaycastTarget = false;
        UISkin.Place(badge.RectTransform!, new Vector2(0, 1), new Vector2(8, -44), new Vector2(50, 50));
        var x2 = UISkin.Label("Text", badge.Transform, "×2", UISkin.SmallSize + 2, Color.White, TextAnchor.MiddleCenter, true);
        x2.RectTransform!.Stretch();
        // The badge is display only: StoreMgr.Buy does the doubling, for ids 50000 to 59999 while
        // IsOldClient is false. A first buy of 3 units then counts as 6 and queues twice the
        // rewards.
        badge.GameObject.SetActive(false);
        item.doubleFlag = badge.GameObject;
        item.redPoint!.Transform.SetAsLastSibling();
        return root;
    }

    // ---- Dialogs ----

    private static Image DialogFrame(string name, Vector2 size, out GameObject root, out Text title)
    {
        root = UI.Create(name);
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, Shade);
        // An empty title is passed so that a label comes back for the dialog to fill, and the line
        // below relies on getting one; BuildPanel passes null and drops the result.
        var frame = UISkin.Frame(root.Transform, size, "", out var t);
        title = t!;
        return frame;
    }

    private static GameObject BuildGiftBagDialog()
    {
        var frame = DialogFrame("StoreGiftBagDialog", new Vector2(760, 440), out var root, out var title);
        var d = root.AddComponent<StoreGiftBagDialog>();
        d.giftBagItemTemplate = GiftBagCell;
        d.itemName = title;
        // The 130 × 160 repeats the root size set in BuildGiftBagCell; change both together.
        d.bagItems = DialogLayout.Strip("BagItems", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(660, 170), new Vector2(130, 160), 16);
        // The group is looked up on the strip's own object, so it is null unless
        // DialogLayout.Strip puts a GridLayoutGroup there.
        d.group = d.bagItems.GameObject.GetComponent<GridLayoutGroup>();
        var buy = UISkin.Button("BuyButton", frame.Transform, ButtonStyle.Green, "领取", new Vector2(260, 76), out var label);
        UISkin.Place(buy.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(260, 76));
        d.buyButton = buy;
        d.buttonText = label;
        d.closeButton = UISkin.CloseButton(frame.Transform).GameObject;
        return root;
    }

    private static GameObject BuildGiftBagCell()
    {
        var root = UI.Create("StoreGiftBagCell");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(130, 160);
        var cell = root.AddComponent<StoreGiftBagItem>();
        var bg = UISkin.Sliced("Background", root.Transform, "panel_inset", UISkin.Cream);
        bg.RaycastTarget = false;
        bg.RectTransform!.Stretch();
        cell.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 18), 96);
        cell.num = UISkin.Label("Num", root.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(cell.num.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(124, 36));
        return root;
    }

    private static GameObject BuildRewardDialog()
    {
        var frame = DialogFrame("StoreRewardDialog", new Vector2(540, 420), out var root, out var title);
        var d = root.AddComponent<StoreRewardDialog>();
        d.itemName = title;
        d.icon = DialogArt.Icon("Icon", frame.Transform, new Vector2(0, 50), 150);
        d.num = UISkin.Label("Num", frame.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(d.num.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(400, 44));
        var get = UISkin.Button("GetButton", frame.Transform, ButtonStyle.Green, "领取", new Vector2(240, 76), out var label);
        // The localizer carries the same text as the label; change both together.
        label.GameObject.AddComponent<TextLocalizer>().text = "领取";
        UISkin.Place(get.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(240, 76));
        d.button = get;
        return root;
    }

    private static GameObject BuildPayDialog()
    {
        var frame = DialogFrame("StorePayDialog", new Vector2(620, 460), out var root, out var title);
        var d = root.AddComponent<StorePayDialog>();
        d.itemName = title;
        d.icon = DialogArt.Icon("Icon", frame.Transform, new Vector2(0, 100), 104);

        var minus = UISkin.Button("DecButton", frame.Transform, ButtonStyle.Blue, "−", new Vector2(76, 70), out _);
        // The two buttons sit 150 either side of the centre and are 76 wide, so they start 112
        // out, 22 clear of the 180-wide number box.
        UISkin.Place(minus.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(-150, -6), new Vector2(76, 70));
        var plus = UISkin.Button("IncButton", frame.Transform, ButtonStyle.Blue, "+", new Vector2(76, 70), out _);
        UISkin.Place(plus.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(150, -6), new Vector2(76, 70));
        var numBg = UISkin.Sliced("NumBg", frame.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(numBg.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(180, 64));
        d.num = UISkin.Label("Num", numBg.Transform, "0", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        d.num.RectTransform!.Stretch();
        d.decButton = minus;
        d.incButton = plus;

        var priceIcon = Picture("BillIcon", frame.Transform, DialogArt.BillIcon());
        UISkin.Place(priceIcon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-40, -78), new Vector2(44, 44));
        d.bill = UISkin.Label("Bill", frame.Transform, "0", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        // Centred at 52 and 120 wide, the label runs from -8 to 112; the icon ends at -18, 10 to
        // its left.
        UISkin.Place(d.bill.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(52, -78), new Vector2(120, 40));

        var cancel = UISkin.Button("CancelButton", frame.Transform, ButtonStyle.Grey, "取消", new Vector2(220, 76), out var cl);
        cl.GameObject.AddComponent<TextLocalizer>().text = "取消";
        // At 125 either side with a width of 220, the two buttons leave 30 between them and reach
        // 235 out, inside the frame's half width of 310.
        UISkin.Place(cancel.RectTransform(), new Vector2(0.5f, 0), new Vector2(-125, 36), new Vector2(220, 76));
        var ok = UISkin.Button("PayButton", frame.Transform, ButtonStyle.Green, "购买", new Vector2(220, 76), out var ol);
        ol.GameObject.AddComponent<TextLocalizer>().text = "购买";
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(125, 36), new Vector2(220, 76));
        d.cancelButton = cancel;
        d.payButton = ok;
        return root;
    }
}
