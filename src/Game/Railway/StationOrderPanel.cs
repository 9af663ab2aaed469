/*
 * Shows the truck orders held by StationCenter and turns button presses into deliveries, deletions
 * and paid refills. The panel keeps a pool of cards matched to the order list by index, and gives
 * each one its order through Init; a card in turn fills its goods slots and its rank look. Orders
 * and clocks live in StationCenter and StationOrderInfo, while a card keeps only a reference and a
 * copied flag for the empty state, which has to be set again after the order changes. Questions to
 * the player go through message dialogs whose answers arrive later, so the handlers check the
 * state again before they act.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Railways;

/// <summary>
/// The order center panel: one card per truck order with its goods, pay and buttons, empty slots counting
/// down to their refill, and the progress of the delivery under way. It closes itself when a delivery starts.
/// </summary>
public sealed class StationOrderPanel : Component, IPanel
{
    public const string Title = "订单中心";

    /// <summary>
    /// Template for one card; the object made from it must carry a StationOrderItem. Without the
    /// template or content no new cards are made, and only those already in the pool are shown.
    /// </summary>
    public Template? rowTemplate;
    public GameObject? deliveryObj;
    public Image? deliveryProcess;
    public Text? deliveryLastTime;
    public RectTransform? content;
    public Button? closeButton;
    /// <summary>
    /// The zero-based list index is appended, so the first card's delivery button is flagged
    /// "order_delivery_0".
    /// </summary>
    public const string DeliveryFlagPrefix = "order_delivery_";
    /// <summary>
    /// Pool of cards, where index i shows order i. Cards beyond the order count are hidden and kept
    /// for reuse, so this list can be longer than the order list.
    /// </summary>
    public readonly List<StationOrderItem> orderItems = new();

    protected override void Awake() => closeButton?.OnClick.AddListener(BtnOfClose);

    /// <summary>
    /// The message goes out after the refresh, so whatever answers it finds the cards and their
    /// button flags in place.
    /// </summary>
    public void Init()
    {
        RefreshUI();
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj) => Init();

    /// <summary>
    /// Brings the cards in line with the order list: hides the surplus, creates the missing ones,
    /// and hands every shown card its order again. It also turns on the modal state, which Close
    /// turns off.
    /// </summary>
    public void RefreshUI()
    {
        GUIMgr.Instance.SetModal(true);
        var orders = StationCenter.Instance.orderInfos;
        // With 3 orders and 5 pooled cards, this hides cards 3 and 4; with fewer cards than orders
        // it does nothing.
        for (var i = orders.Count; i < orderItems.Count; i++) orderItems[i].GameObject.SetActive(false);
        for (var i = 0; i < orders.Count; i++)
        {
            if (i >= orderItems.Count)
            {
                if (rowTemplate == null || content == null) break;
                GUIMgr.Instance.Instantiate(rowTemplate, content, out var ui);
                var item = ui.GameObject.GetComponent<StationOrderItem>();
                if (item == null) continue;
                orderItems.Add(item);
            }
            orderItems[i].GameObject.SetActive(true);
            // Runs on reused cards too, since a card may have shown a different order at the last
            // refresh.
            orderItems[i].Init(orders[i], this);
            // The tutorial points at an order's delivery button by its place on the list.
            if (orderItems[i].deliveryButton is { } deliver)
                (deliver.GameObject.GetComponent<UIFlag>() ?? deliver.GameObject.AddComponent<UIFlag>()).flag =
                    DeliveryFlagPrefix + i.ToString(CultureInfo.InvariantCulture);
        }
        if (StationCenter.Instance.IsDelivering) ShowSlider();
        else HideSlider();
    }

    public void ShowSlider() => deliveryObj?.SetActive(true);
    public void HideSlider() => deliveryObj?.SetActive(false);

    public void BtnOfClose()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        GUIMgr.Instance.ClosePanel(this);
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>
    /// Follows the delivery under way by polling StationCenter each frame, so the slider appears
    /// and disappears without anyone notifying the panel.
    /// </summary>
    protected override void Update()
    {
        var center = StationCenter.Instance;
        if (!center.IsDelivering)
        {
            HideSlider();
            return;
        }
        ShowSlider();
        var e = (TimerMgr.Instance.Now() - center.orderStartTime).TotalSeconds;
        var d = center.deliveryTime;
        // Once the full time has passed, the last text and bar are left standing until
        // IsDelivering turns false and the slider is hidden.
        if (e >= d) return;
        // Elapsed time is rounded down, so the countdown moves in whole seconds: with 60 seconds
        // in all and 12.4 gone it shows "48s", while the bar stands at 12.4 / 60, about 0.21.
        if (deliveryLastTime != null)
            deliveryLastTime.Value = (d - Math.Floor(e)).ToString("0.##", CultureInfo.InvariantCulture) + "s";
        if (deliveryProcess != null) deliveryProcess.FillAmount = (float)Math.Clamp(e / d, 0, 1);
    }


    public static void Register() => GuiTemplates.SetBuilder("stationOrderPanelTemplate", StationOrderUi.BuildPanel);
}

/// <summary>One order card: an offered order, or an empty slot waiting for its refill.</summary>
public sealed class StationOrderItem : Component
{
    public const string OrderName = "订单";

    public Text? orderName, coinText, expText, timeDoneText, needPrice;
    public GameObject? orderObj, noneObj;
    /// <summary>
    /// A card has four places for goods. Entries left null are skipped, and goods past the fourth
    /// are not drawn, though delivery still asks for them.
    /// </summary>
    public StationOrderGood?[] orderGoods = new StationOrderGood?[4];
    public Button? deliveryButton, deleteButton, refreshButton;
    /// <summary>
    /// The card's copy of the order's deleted flag. It selects the empty side, lets the countdown
    /// run, and blocks delivery and deletion; code that changes the order has to bring it up to
    /// date.
    /// </summary>
    public bool none;
    public StationOrderDecorate? decorate;
    public StationOrderInfo? orderInfo;
    public StationOrderPanel? panel;

    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    /// <summary>
    /// Listeners are attached here only, not in Init, because Init runs at every panel refresh and
    /// would stack up repeated handlers on a reused card.
    /// </summary>
    protected override void Awake()
    {
        decorate ??= GetComponent<StationOrderDecorate>();
        deliveryButton?.OnClick.AddListener(BtnOfDelivery);
        deleteButton?.OnClick.AddListener(BtnOfDeleteOrder);
        refreshButton?.OnClick.AddListener(BtnOfRefreshOrder);
    }

    public void Init(StationOrderInfo info, StationOrderPanel owner)
    {
        orderInfo = info;
        panel = owner;
        none = info.deleted;
        RefreshUI();
    }

    /// <summary>
    /// Shows one of two sides. The empty side covers a deleted order and also one of rank None,
    /// which has nothing to ask for; of these, only the deleted one gets the countdown in Update.
    /// </summary>
    public void RefreshUI()
    {
        if (none || orderInfo == null || orderInfo.rank == StationOrderRank.None)
        {
            noneObj?.SetActive(true);
            orderObj?.SetActive(false);
            if (orderName != null) orderName.Value = "";
            return;
        }
        UpdateOrder();
        orderObj?.SetActive(true);
        noneObj?.SetActive(false);
    }

    private void UpdateOrder()
    {
        var info = orderInfo!;
        var products = ConfigMgr.Instance.products.mDataMap;
        for (var i = 0; i < orderGoods.Length; i++)
        {
            var slot = orderGoods[i];
            if (slot == null) continue;
            // A slot is hidden both when the order has fewer goods than slots and when the product
            // id has no row in the table.
            if (i < info.goods.Count && products.ById(info.goods[i].id) is { } row)
            {
                slot.Init(row, info.goods[i].num);
                slot.GameObject.SetActive(true);
            }
            else slot.GameObject.SetActive(false);
        }
        if (coinText != null) coinText.Value = info.coin.ToString(CultureInfo.InvariantCulture);
        if (expText != null) expText.Value = info.exp.ToString(CultureInfo.InvariantCulture);
        if (decorate != null)
        {
            decorate.DecorateItem(info.rank);
            // Reads back the rank that DecorateItem has just stored, so the name goes with the
            // look on display. The three real ranks share one text, and what sets them apart is
            // the sprites.
            if (orderName != null) orderName.Value = SetOrderKindName(decorate.orderRank);
        }
        else if (orderName != null) orderName.Value = "";
    }

    public static string SetOrderKindName(StationOrderRank rank) =>
        rank is StationOrderRank.General or StationOrderRank.Tall or StationOrderRank.Grande ? LanguageMgr.Instance.GetLocalText(OrderName) : "";

    /// <summary>
    /// Drives the empty card only. While the refill is pending it shows the time left and the price
    /// of skipping it.
    /// </summary>
    protected override void Update()
    {
        if (!none || orderInfo == null) return;
        if (!orderInfo.CanRefresh())
        {
            // Time left counts from the deletion: with a refresh time of 300 seconds and 120 gone,
            // 180 remain. The floor of 0 keeps a negative time out of the text and the price.
            var r = Math.Max(0, StationCenter.Instance.refreshTime - (TimerMgr.Instance.Now() - orderInfo.deleteTime).TotalSeconds);
            if (timeDoneText != null) timeDoneText.Value = Utils.SecToStr((float)r);
            if (needPrice != null) needPrice.Value = GameMgr.Instance.GetSpeedUpBillPrice((float)r).ToString(CultureInfo.InvariantCulture);
            return;
        }
        // The card does not refill the order itself. It reads the flag again each frame once the
        // time is up, and switches to the order side after the order's Refresh has cleared it.
        none = orderInfo.deleted;
        RefreshUI();
    }

    /// <summary>
    /// Starts the delivery at once when all goods are held; otherwise offers to buy what is missing
    /// with bills. Only one delivery runs at a time, so a press during another one just gets a
    /// message.
    /// </summary>
    public void BtnOfDelivery()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        if (none || orderInfo == null || panel == null) return;
        var center = StationCenter.Instance;
        if (center.IsDelivering)
        {
            OpenMessageDialog(L("正在配送"), L("订单配送中，请稍候。"), null, null);
            return;
        }
        if (orderInfo.AreGoodsEnough())
        {
            center.StartOrder(orderInfo);
            GUIMgr.Instance.ClosePanel(panel);
            return;
        }
        var bills = 0;
        var missing = new Dictionary<int, int>();
        var unpriced = false;
        var wh = Warehouse.Instance;
        foreach (var (id, num) in orderInfo.goods)
        {
            // Only the shortfall is priced: with 5 needed and 2 held, 3 units are charged and
            // recorded in missing.
            var held = wh.GetCount(id);
            if (held >= num) continue;
            var price = exchange(id, num - held);
            // Goods with no bill price cannot be bought: the delivery needs them held.
            if (price <= 0) unpriced = true;
            bills += price;
            missing[id] = missing.GetValueOrDefault(id) + num - held;
        }
        // One good without a price rules out the whole purchase, as the others alone would not
        // complete the order. An order with no goods also ends here, because it adds up to 0
        // bills.
        if (unpriced || bills <= 0)
        {
            OpenMessageDialog(L("材料不足"), L("订单所需材料不足。"), null, null);
            return;
        }
        // The button carries the price in place of a word, and the close button is the way to
        // decline. No handler is passed in; onYes is set below, once it is known whether the
        // player can pay.
        var dialog = OpenMessageDialog(L("材料不足"), L("订单所需材料不足，是否补足材料？"), null, null,
            bills.ToString(CultureInfo.InvariantCulture), "", false, true, DialogArt.BillIcon());
        var order = orderInfo;
        var owner = panel;
        // Too few bills makes the same button lead to the store question. The choice is made when
        // the dialog opens, so bills gained while it is open do not change it.
        if (wh.GetCount(ItemId.Bill) < bills)
        {
            dialog.onYes = GoToStore;
            return;
        }
        dialog.onYes = () =>
        {
            var w = Warehouse.Instance;
            // The order may have changed while the question was open.
            if (w.GetCount(ItemId.Bill) < bills || !ReferenceEquals(order, orderInfo) || StationCenter.Instance.IsDelivering) return;
            // Bills are taken first, then the missing goods are put in stock, so the order starts
            // with its goods held. The amounts are those worked out when the dialog opened.
            w.Out(new Dictionary<int, int> { [ItemId.Bill] = bills });
            w.Put(missing, Warehouse.ItemSource.Default);
            StationCenter.Instance.StartOrder(order);
            GUIMgr.Instance.ClosePanel(owner);
        };
    }

    /// <summary>
    /// Asks a second question before the store opens, so one press on a price button does not leave
    /// the panel's business unasked.
    /// </summary>
    private void GoToStore()
    {
        var d = OpenMessageDialog(L("绿钞不足"), L("是否前往商城购买？"), null, null, L("确定"), L("取消"), true, false, null);
        d.onYes = () => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, 2, true);
    }

    /// <summary>Bills for n missing units of an item: its bill rate times n, raised; 0 (and an error) without a rate.</summary>
    public static int exchange(int id, int n)
    {
        // The price comes from CarriageItem.exchange; this adds only the log entry. A result of 0
        // for n above 0 is what BtnOfDelivery treats as not for sale.
        var p = CarriageItem.exchange(id, n);
        if (p == 0 && n > 0) Log.Error("无法进行有效的兑换");
        return p;
    }

    public void BtnOfDeleteOrder()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        if (none || orderInfo == null) return;
        var order = orderInfo;
        var d = OpenMessageDialog(L("删除订单"), L("是否删除订单？"), null, null, L("确定"), L("取消"), true, false, null);
        d.onYes = () =>
        {
            // The answer may come after the card was given another order or this one was already
            // deleted; in both cases nothing happens.
            if (!ReferenceEquals(order, orderInfo) || order.deleted) return;
            StationCenter.Instance.DeleteOrder(order);
            // The copied flag is set by hand so the empty side appears now, without waiting for
            // the panel to call Init again.
            none = true;
            RefreshUI();
        };
    }

    /// <summary>
    /// Sells an immediate refill of a deleted order. The price on the button is worked out on
    /// opening, and again when the player agrees.
    /// </summary>
    public void BtnOfRefreshOrder()
    {
        if (!none || orderInfo == null) return;
        var order = orderInfo;
        var price = RefillPrice(order);
        var d = OpenMessageDialog(L("刷新订单"), L("是否立刻刷新订单？"), null, null,
            price.ToString(CultureInfo.InvariantCulture), "", false, true, DialogArt.BillIcon());
        d.onYes = () =>
        {
            // The timer may have refilled the order while the question was open. Then the player
            // is told so and pays nothing.
            if (!order.deleted)
            {
                OpenMessageDialog(L("刷新订单"), L("订单已自动刷新"), null, null);
                return;
            }
            // The remaining time has shrunk since the dialog opened, so the charge is based on
            // what is left now and can differ from the price shown.
            var now = RefillPrice(order);
            if (Warehouse.Instance.GetCount(ItemId.Bill) < now)
            {
                GoToStore();
                return;
            }
            // A price of 0 skips the withdrawal and the refill still goes ahead.
            if (now > 0) Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = now });
            StationCenter.Instance.RefreshOrder(order);
            none = order.deleted;
            RefreshUI();
            SaveMgr.Instance.AutoSave(false);
        };
    }

    /// <summary>
    /// Prices the time left until the free refill: with a refresh time of 600 seconds and 450 gone,
    /// 150 seconds are priced. After the full time the speed-up price is asked for 0 seconds.
    /// </summary>
    private static int RefillPrice(StationOrderInfo order)
    {
        var passed = (TimerMgr.Instance.Now() - order.deleteTime).TotalSeconds;
        var left = Math.Max(0, StationCenter.Instance.refreshTime - passed);
        return GameMgr.Instance.GetSpeedUpBillPrice((float)left);
    }

    public MessageDialog OpenMessageDialog(string title, string msg, Action? sure, Action? cancel) =>
        OpenMessageDialog(title, msg, sure, cancel, L("确定"), "", false, false, null);

    /// <summary>
    /// Opens a dialog and returns it, so callers can set onYes afterwards with values they capture.
    /// Null handlers leave the dialog's own callbacks as they are. The template must carry a
    /// MessageDialog, as the result is used unchecked.
    /// </summary>
    public MessageDialog OpenMessageDialog(string title, string msg, Action? sure, Action? cancel, string okBtnText, string cancelBtnText,
        bool isYesNo, bool showCloseBtn, Sprite? btnIcon)
    {
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.messageDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<MessageDialog>()!;
        dialog.Init(title, msg, okBtnText, cancelBtnText, isYesNo, showCloseBtn, btnIcon);
        RailwayUi.FitButtonIcon(dialog);
        if (sure != null) dialog.onYes = sure;
        if (cancel != null) dialog.onNo = cancel;
        return dialog;
    }
}

/// <summary>One good of an order card: its icon and held over needed.</summary>
public sealed class StationOrderGood : Component
{
    public Image? goodIcon;
    public Text? goodQuest;
    public int goodId;
    public int goodNum;
    public Configs.ProductData? goodData;

    /// <summary>
    /// Null data leaves the slot showing its former good; the card hides such slots instead of
    /// calling this.
    /// </summary>
    public void Init(Configs.ProductData? data, int needGoodNum)
    {
        if (data == null) return;
        goodId = data.id;
        goodNum = needGoodNum;
        goodData = data;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (goodIcon != null && goodData != null)
        {
            var s = Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + goodData.icon);
            // When no sprite is found the image keeps the one it had.
            if (s != null) goodIcon.Sprite = s;
        }
        if (goodQuest != null) goodQuest.Value = SetGoodNum(Warehouse.Instance.GetCount(goodId), goodNum);
    }

    /// <summary>
    /// The held count is red when short and green when it meets the need, equality included: 2 of 5
    /// gives a red 2 followed by "/5", and 5 of 5 a green 5.
    /// </summary>
    public static string SetGoodNum(int have, int need) =>
        (have < need ? "<color=#FF0000>" : "<color=#01B450>") + have.ToString(CultureInfo.InvariantCulture) + "</color>/" +
        need.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The rank look of an order card: title, background and the two award backs by rank.</summary>
public sealed class StationOrderDecorate : Component
{
    public Image? orderTitle, orderBg, awardBG_Left, awardBG_Right;
    public StationOrderRank orderRank = StationOrderRank.General;
    /// <summary>
    /// Indexed by rank minus one: General is 0, Tall 1 and Grande 2.
    /// </summary>
    public Sprite?[] titleSprites = new Sprite?[3], bgSprites = new Sprite?[3], leftSprites = new Sprite?[3], rightSprites = new Sprite?[3];

    public void DecorateItem(StationOrderRank rank)
    {
        // Rank None has no sprites, and its index would be -1, so the former look and orderRank
        // stay.
        if (rank is < StationOrderRank.General or > StationOrderRank.Grande) return;
        orderRank = rank;
        var i = (int)rank - 1;
        Apply(orderTitle, titleSprites, i);
        Apply(orderBg, bgSprites, i);
        Apply(awardBG_Left, leftSprites, i);
        Apply(awardBG_Right, rightSprites, i);
    }

    private static void Apply(Image? image, Sprite?[] sprites, int i)
    {
        // A missing image or sprite is passed over, so a partly filled set still decorates the
        // rest of the card.
        if (image != null && i < sprites.Length && sprites[i] != null) image.Sprite = sprites[i];
    }
}
