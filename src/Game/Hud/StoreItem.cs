/*
 * Draws one store card from its table row and carries a press on it through to a purchase or a
 * dialog. Init has to run before a purchase, because it stores the row, panel and id that the
 * other methods read; Buy then picks a path by the row's page. Bills and coin packs are recorded
 * in StoreMgr here and delivered by the reward dialog opened afterwards, while gift bags and
 * materials are recorded by their own dialogs. The free bag's claim count and last video time stay
 * in StoreMgr, and Update rereads them to keep the hint current.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Progress;

namespace Zorvat.Hud;

/// <summary>One card of the store: a gift bag on page 1, a bills, coins or materials pack on pages 2 to 4.</summary>
public sealed class StoreItem : Component
{
    public Template giftBagDialogTemplate = null!, rewardDialogTemplate = null!, payDialogTemplate = null!;
    public GameObject? doubleFlag;
    public Image? icon, priceIcon, videoImage;
    public Text? itemName, desc, price, receivedHint;
    public GameObject? redPoint;
    public Button? buyButton;
    public Configs.StoreData storeItemData = null!;
    public StorePanel panel = null!;
    public int id;

    private static StoreMgr Store => StoreMgr.Instance;
    private static string L(string? key) => LanguageMgr.Instance.GetLocalText(key);

    protected override void Awake() => buyButton?.OnClick.AddListener(Buy);

    /// <summary>
    /// The key of this card's red-point mark: id 12 gives "store_12". Init looks the mark up and
    /// ClearDotAndStamp removes it by this same string, so the format must stay the same for both.
    /// </summary>
    public string GetID() => "store_" + id.ToString(CultureInfo.InvariantCulture);

    private bool IsFreeBag => StoreMgr.IsFreeGiftBag(storeItemData);
    private int FreeCount => Store.FreeGiftCount(id);

    public void Init(Configs.StoreData row, StorePanel p)
    {
        storeItemData = row;
        panel = p;
        id = row.id;
        // Zero for every row but the free bag, so the video mark and the blanked description below
        // can only come from free-bag claims.
        var n = IsFreeBag ? FreeCount : 0;
        if (row.page == StorePanel.GiftBagPage)
        {
            // Each language may have its own bag picture; without a row of its own the name is the file.
            var file = ConfigMgr.Instance.languages.mDataMap.ContainsKey(row.icon ?? "") ? L(row.icon) : row.icon;
            SetPicture(GUIMgr.Instance.StoreGiftBagImageDir + "/" + file);
            videoImage?.GameObject.SetActive(n > 0 && row.priceNum == 0);
            if (itemName != null) itemName.Value = L(row.name);
            if (price != null) price.Value = L(row.priceNum == 0 ? "领取" : "购买");
            if (!Store.BoughtToday(row))
            {
                if (desc != null) desc.Value = n > 0 ? "" : DescText(row.desc, true);
                if (receivedHint != null) receivedHint.Value = "";
            }
            else
            {
                if (desc != null) desc.Value = "";
                // The card shows the second hint text; the first is the message ShowBoughtToday
                // puts in a box. With fewer than two entries the hint stays blank.
                if (receivedHint != null) receivedHint.Value = row.receivedHint is { Count: > 1 } h ? L(h[1]) : "";
            }
        }
        else
        {
            SetPicture(GUIMgr.Instance.StoreGeneralIconsDir + "/" + row.icon);
            // Only a label: the multiple really granted is what Store.Buy returns in
            // BuyBillsSuccessed.
            doubleFlag?.SetActive(row.page == StorePanel.BillPage && !Store.IsOldClient());
            if (itemName != null) itemName.Value = L(row.name);
            if (desc != null) desc.Value = DescText(row.desc, false);
            // A negative price id marks a money price, written with the currency sign and no icon.
            if (row.priceId < 0)
            {
                ShowPriceIcon(false);
                if (price != null) price.Value = L("¥") + DialogArt.Num(row.priceNum);
            }
            else if (row.priceId == ItemId.Bill)
            {
                ShowPriceIcon(true);
                if (price != null) price.Value = DialogArt.Num(row.priceNum);
            }
        }
        // Hidden first, so a card initialised again does not keep a dot whose mark is gone.
        RemoveRedPoint();
        if (UIRedPointMgr.Instance.CheckMark(GetID())) MarkRedPoint();
    }

    /// <summary>The price keeps clear of the bill icon only while the icon shows.</summary>
    private void ShowPriceIcon(bool on)
    {
        priceIcon?.GameObject.SetActive(on);
        if (price?.RectTransform is { } rt) rt.OffsetMin = new Vector2(on ? 44 : 8, rt.OffsetMin.Y);
    }

    /// <summary>A number is an amount (page 1 shows it as money); anything else is a text key.</summary>
    private static string DescText(string? text, bool money)
    {
        // On page 1 "6" goes through the money format, elsewhere it stays "6"; null or "bag_desc"
        // does not parse and is looked up as a key.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return L(text);
        return money ? string.Format(CultureInfo.InvariantCulture, L("{0}元"), text) : text!;
    }

    private void SetPicture(string path)
    {
        if (icon == null) return;
        var sprite = Content.LoadSprite(path);
        icon.Sprite = sprite;
        // A path without a sprite turns the image transparent; white brings it back when a later
        // call finds one.
        icon.Color = sprite == null ? Color.Clear : Color.White;
    }

    public void MarkRedPoint() => redPoint?.SetActive(true);
    public void RemoveRedPoint() => redPoint?.SetActive(false);

    protected override void Update()
    {
        // The row is tested first because IsFreeBag reads it, and it is null until Init.
        if (storeItemData == null || !IsFreeBag || receivedHint == null) return;
        var n = FreeCount;
        // The video mark sits left of the hint once the free claim is used.
        var rt = receivedHint.RectTransform!;
        var x = n > 0 ? 62 : 0;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        rt.SizeDelta = new Vector2(-x, rt.SizeDelta.Y);
        // At count 0 the text stays as Init set it. Count 1 has no countdown, matching
        // ClaimFreeBag, which tests the wait only from 2.
        if (n == 1) receivedHint.Value = L("免费领取");
        else if (n >= 2)
        {
            var s = Store.SecondsSinceFreeGiftVideo();
            // With a wait of 120 seconds and 45 gone, this shows 75. No recorded time counts as no
            // wait.
            if (s is { } secs && secs < StoreMgr.FreeGiftVideoWait) receivedHint.SetFormat(L("{0}秒"), StoreMgr.FreeGiftVideoWait - secs);
            else receivedHint.Value = L("免费领取");
        }
    }

    // ---- Buying ----

    public void Buy()
    {
        var row = storeItemData;
        if (row == null) return;
        // Stops paid daily rows only; the free bag passes, since it can be claimed again for a
        // video.
        if (row.isDaily && row.priceNum != 0 && Store.BoughtToday(row))
        {
            ShowBoughtToday();
            return;
        }
        switch (row.page)
        {
            // Must stand before the plain gift-bag case, which would match the free bag too.
            case StorePanel.GiftBagPage when row.priceNum == 0 && row.isDaily: ClaimFreeBag(); break;
            case StorePanel.GiftBagPage: OpenGiftBag(true); break;
            case StorePanel.BillPage: BuyBillsSuccessed(); break;
            case StorePanel.CoinPage: BuyWithBills(); break;
            case StorePanel.MaterialPage: OpenPayDialog(); break;
        }
    }

    private void ShowBoughtToday() =>
        GUIMgr.Instance.ShowMsgBox(storeItemData.receivedHint is { Count: > 0 } h ? L(h[0]) : "", "");

    /// <summary>Bills packs: no payment service here, so the buy is granted at once; the first one ever counts double.</summary>
    public void BuyBillsSuccessed()
    {
        var row = storeItemData;
        if (Store.BoughtToday(row))
        {
            ShowBoughtToday();
            return;
        }
        // The buy is recorded before the dialog opens, and its multiple goes along so the dialog
        // shows the same amount: 2 with a pack of 100 reads x200. The dialog's button then moves
        // the pending rewards to the warehouse.
        var bonus = Store.Buy(row, 1);
        // A maxCount of 0 means no limit; otherwise the card goes once the limit is reached.
        if (row.maxCount > 0 && !row.isDaily && Store.BoughtCount(row.id) >= row.maxCount) GUIMgr.Instance.Destroy(GameObject);
        var p = panel;
        OpenDialog<StoreRewardDialog>(rewardDialogTemplate)?.Init(row, p, bonus);
        p.Init();
    }

    private void BuyWithBills()
    {
        var row = storeItemData;
        var wh = Warehouse.Instance;
        // Checked before anything is taken, so a refused buy leaves both warehouse and store
        // record unchanged.
        if (!wh.Has(row.priceId, row.priceNum))
        {
            GUIMgr.Instance.ShowMsgBox(L("无法购买"), L(row.priceId == ItemId.Coin ? "金币不足" : "绿钞不足"));
            return;
        }
        wh.Out(new Dictionary<int, int> { [row.priceId] = row.priceNum });
        Store.Buy(row, 1);
        OpenDialog<StoreRewardDialog>(rewardDialogTemplate)?.Init(row, panel, 1);
        panel.UpdateUI();
    }

    private void OpenPayDialog() => OpenDialog<StorePayDialog>(payDialogTemplate)?.Init(storeItemData, panel);

    /// <summary>
    /// Passes the card along so the dialog can remove it when the bag sells out. The free bag gets
    /// no close button: its claim is recorded on opening, and the claim button is what delivers the
    /// rewards.
    /// </summary>
    private void OpenGiftBag(bool showCloseButton) =>
        OpenDialog<StoreGiftBagDialog>(giftBagDialogTemplate)?.Init(storeItemData, (RectTransform)Transform, panel, showCloseButton);

    /// <summary>
    /// Returns null, after logging, when the template lacks the component; callers use "?." and so
    /// skip Init.
    /// </summary>
    private static T? OpenDialog<T>(Template template) where T : Component
    {
        GUIMgr.Instance.InstantiateToPanels(template, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<T>();
        if (dialog == null) Log.Error($"StoreItem: the dialog template {template.Name} has no {typeof(T).Name}.");
        return dialog;
    }

    // ---- The daily free gift bag ----

    /// <summary>The first claim of the day is free; after it each claim is a video, two minutes after the last request.</summary>
    private void ClaimFreeBag()
    {
        // Read before the dialog opens, because opening it counts the claim.
        var n = FreeCount;
        if (n == 0)
        {
            // Gives the card by hand the look Init draws for a count above 0.
            if (desc != null) desc.Value = "";
            videoImage?.GameObject.SetActive(true);
            // The dialog counts the claim with its rewards.
            OpenGiftBag(false);
            ClearDotAndStamp();
            return;
        }
        // At count 1 the stamp left by the free claim is ignored, so the first video can follow at
        // once.
        if (n >= 2 && Store.SecondsSinceFreeGiftVideo() is { } secs && secs <= StoreMgr.FreeGiftVideoWait)
        {
            GUIMgr.Instance.ShowMsgBox(L("视频广告倒计时冷却中"), "");
            return;
        }
        var ask = GUIMgr.Instance.ShowMsgBox(L("是否观看视频获得奖励"), L("提示"), onlyOkButton: false, showCloseButton: true);
        ask.onYes = WatchForBag;
    }

    private void WatchForBag()
    {
        // Copied now because the callback runs later, when the panel may have been rebuilt; the
        // bag then still opens for the row the video was asked for.
        var row = storeItemData;
        var p = panel;
        var card = (RectTransform)Transform;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.StartGift,
            () => OpenDialog<StoreGiftBagDialog>(giftBagDialogTemplate)?.Init(row, card, p, false));
        // The wait starts with the request, not with the end of the video; the claim count rises
        // only when the dialog opens.
        ClearDotAndStamp();
    }

    private void ClearDotAndStamp()
    {
        var dots = UIRedPointMgr.Instance;
        if (dots.CheckMark(GetID())) dots.RemoveMark(GetID());
        Store.StampFreeGiftVideoTime();
    }
}
