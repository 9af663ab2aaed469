/*
 * Builds and runs two modal offers, one to sell a stored item and one to speed up a timed job. For
 * each, a static Build assembles the object tree and binds the buttons, Init loads the data for
 * one showing, and a press that decides hands control to a callback set by the opener, then closes
 * the dialog. Neither class changes the inventory itself. An inactive object counts as closed, so
 * the handlers that end a dialog return at once on it. The sell dialog rewrites its labels on each
 * quantity step, while the speed-up dialog polls a price function every frame.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The sell step for stored things: name, a quantity picker within 1 and the count held, and the coin total.
/// OK hands the caller the items to take and the coins to give; the caller changes the inventory.
/// </summary>
public sealed class SellDialog : Component
{
    public Text name = null!;
    public Text num = null!;
    public Text coin = null!;
    public int pid;
    public int count;
    /// <summary>
    /// Stays within 1 and count as long as Init was given a count of at least 1.
    /// </summary>
    public int curNum;
    public int price;
    public Action<Dictionary<int, int>, Dictionary<int, int>>? onYes;
    public Action? onNo;

    /// <summary>
    /// Leaves onYes and onNo as they are, so the caller may set them before or after this call.
    /// </summary>
    public void Init(int pid, string name, int num, int price)
    {
        this.pid = pid;
        this.name.Value = DialogArt.Text(name);
        this.price = price;
        count = num;
        // Starts at half the stock, rounded up: 5 held gives 3, and 1 held gives 1 rather than 0.
        curNum = (int)MathF.Ceiling(num * 0.5f);
        UpdatePrice();
    }

    public void Inc()
    {
        if (curNum + 1 > count) return;
        curNum++;
        UpdatePrice();
    }

    public void Dec()
    {
        // At 1 the step is ignored, so the picker cannot reach 0.
        if (curNum - 1 <= 0) return;
        curNum--;
        UpdatePrice();
    }

    public void UpdatePrice()
    {
        num.Value = DialogArt.Num(curNum);
        // Widened to long before multiplying, so the label can show a total beyond the int range.
        coin.Value = DialogArt.Num((long)curNum * price);
    }

    public void OnOK()
    {
        if (!GameObject.ActiveSelf) return;
        // Both callbacks are dropped before the chosen one runs, so a second press, even from
        // inside the callback, finds nothing to run.
        var action = onYes;
        onYes = null;
        onNo = null;
        if (action != null)
        {
            // Each dictionary maps an item id to an amount: 3 picked at a price of 20 gives 3 of
            // pid and 60 coins.
            var sold = new Dictionary<int, int> { [pid] = curNum };
            var coins = new Dictionary<int, int> { [ItemId.Coin] = curNum * price };
            // A throwing callback is logged and swallowed here, so the dialog still closes.
            try { action(sold, coins); }
            catch (Exception e) { Log.Exception(e, "SellDialog.onYes"); }
        }
        Close();
    }

    public void OnCancel()
    {
        if (!GameObject.ActiveSelf) return;
        var action = onNo;
        onYes = null;
        onNo = null;
        DialogArt.Run(action, "SellDialog.onNo");
        Close();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        GUIMgr.Instance.Destroy(GameObject);
    }

    /// <summary>
    /// The labels stay empty until Init; the component is added before the buttons because their
    /// listeners bind to it.
    /// </summary>
    public static GameObject Build()
    {
        var root = UI.Create("SellDialog");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.3f));
        var d = root.AddComponent<SellDialog>();
        var frame = UISkin.Frame(root.Transform, new Vector2(600, 420), "出售", out var titleText);
        titleText!.GameObject.AddComponent<TextLocalizer>().text = "出售";
        root.AddComponent<OpenTween>();

        d.name = UISkin.Label("Name", frame.Transform, "", UISkin.BodySize + 2, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(d.name.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(520, 44));

        var picker = UISkin.Sliced("Picker", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Place(picker.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(200, 70));
        d.num = UISkin.Label("Num", picker.Transform, "", UISkin.TitleSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        d.num.RectTransform!.Stretch();
        var minus = UISkin.Button("Dec", frame.Transform, ButtonStyle.Orange, "-", new Vector2(76, 70), out _);
        // The picker spans -100 to 100 and this button -188 to -112, which leaves a gap of 12; the
        // plus button mirrors it.
        UISkin.Place(minus.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(-150, 30), new Vector2(76, 70));
        minus.OnClick.AddListener(d.Dec);
        var plus = UISkin.Button("Inc", frame.Transform, ButtonStyle.Orange, "+", new Vector2(76, 70), out _);
        UISkin.Place(plus.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(76, 70));
        plus.OnClick.AddListener(d.Inc);

        var coinRow = UI.Create("CoinRow", frame.Transform);
        // The price row keeps a clear gap above the buttons.
        UISkin.Place((RectTransform)coinRow.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(300, 50));
        var coinIcon = DialogArt.Icon("CoinIcon", coinRow.Transform, new Vector2(-60, 0), 44);
        DialogArt.SetItemIcon(coinIcon, ItemId.Coin);
        coinIcon.RectTransform!.SizeDelta = new Vector2(44, 44);
        d.coin = UISkin.Label("Coin", coinRow.Transform, "", UISkin.BodySize + 2, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        // The digits begin at 50 - 80 = -30, 8 past the icon's right edge at -60 + 22 = -38.
        UISkin.Place(d.coin.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(160, 50));

        var cancel = UISkin.Button("Cancel", frame.Transform, ButtonStyle.Grey, "取消", new Vector2(200, 76), out var cancelText);
        cancelText.GameObject.AddComponent<TextLocalizer>().text = "取消";
        UISkin.Place(cancel.RectTransform(), new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(200, 76));
        cancel.OnClick.AddListener(d.OnCancel);
        var ok = UISkin.Button("OK", frame.Transform, ButtonStyle.Green, "出售", new Vector2(200, 76), out var okText);
        okText.GameObject.AddComponent<TextLocalizer>().text = "出售";
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(120, 40), new Vector2(200, 76));
        ok.OnClick.AddListener(d.OnOK);
        return root;
    }
}

/// <summary>The speed-up offer: the bill price, and pay or watch a video. Either choice runs its action once and closes.</summary>
public sealed class AccelerateDialog : Component
{
    public Text price = null!;
    public Action? onAccelerate;
    public Action? onShowAD;

    /// <summary>
    /// Null before Init and after Close; ShowPrice does nothing then.
    /// </summary>
    private Func<int>? _price;
    /// <summary>
    /// The amount now on the label; -1 makes the first price be written even when it is 0.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Wraps a fixed price in a function, so both overloads share the same refresh path.
    /// </summary>
    public void Init(int price) => Init(() => price);

    /// <summary>The price follows the time left while the dialog is open, so the button says what a press takes.</summary>
    public void Init(Func<int> price)
    {
        // Clears what an earlier showing left, so the opener must assign its callbacks after Init,
        // not before.
        onAccelerate = null;
        onShowAD = null;
        _price = price;
        _shown = -1;
        ShowPrice();
    }

    protected override void Update() => ShowPrice();

    private void ShowPrice()
    {
        if (_price == null) return;
        var now = _price();
        // The price is asked for every frame, but the text is formatted only when the number
        // changes.
        if (now == _shown) return;
        _shown = now;
        price.Value = DialogArt.Num(now);
    }

    public void Accelerate() => Choose(ref onAccelerate, "AccelerateDialog.onAccelerate");

    public void ShowAD() => Choose(ref onShowAD, "AccelerateDialog.onShowAD");

    // One press ends the dialog: both actions are dropped so a second press in the same frame runs nothing.
    private void Choose(ref Action? chosen, string what)
    {
        if (!GameObject.ActiveSelf) return;
        // Copied first because chosen is a reference to one of the two fields cleared next; read
        // afterwards, it would be null.
        var action = chosen;
        onAccelerate = null;
        onShowAD = null;
        // Runs while the dialog is still open; the Close below returns early if the action has
        // already deactivated it.
        DialogArt.Run(action, what);
        Close();
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        // Dismissing the offer runs neither action; dropping the price function also stops the
        // polling.
        onAccelerate = null;
        onShowAD = null;
        _price = null;
        GUIMgr.Instance.Destroy(GameObject);
    }

    public static GameObject Build()
    {
        var root = UI.Create("AccelerateDialog");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.3f));
        var d = root.AddComponent<AccelerateDialog>();
        var frame = UISkin.Frame(root.Transform, new Vector2(600, 380), "加速", out var titleText);
        titleText!.GameObject.AddComponent<TextLocalizer>().text = "加速";
        root.AddComponent<OpenTween>();

        var ask = UISkin.LocalLabel("Ask", frame.Transform, "是否立即完成？", UISkin.BodySize, UISkin.TextBrown);
        UISkin.Place(ask.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(520, 44));

        var pay = UISkin.Button("Pay", frame.Transform, ButtonStyle.Green, "", new Vector2(220, 84), out var priceText);
        UISkin.Place(pay.RectTransform(), new Vector2(0.5f, 0), new Vector2(-125, 84), new Vector2(220, 84));
        pay.OnClick.AddListener(d.Accelerate);
        // The icon from 30 to 74 px of the button, the digits from 86: they never touch.
        var bill = DialogArt.Icon("BillIcon", pay.Transform, new Vector2(-58, 3), 44);
        DialogArt.SetItemIcon(bill, ItemId.Bill);
        // The button's centre is at 110, so the icon's is at 110 - 58 = 52, and half of 44 on each
        // side gives its 30 to 74; a new size or offset must move the digits' left edge too.
        bill.RectTransform!.SizeDelta = new Vector2(44, 44);
        priceText.RectTransform!.OffsetMin = new Vector2(86, 6);
        priceText.Alignment = TextAnchor.MiddleLeft;
        d.price = priceText;

        var ad = UISkin.Button("Video", frame.Transform, ButtonStyle.Blue, "看视频", new Vector2(220, 84), out var adText);
        adText.GameObject.AddComponent<TextLocalizer>().text = "看视频";
        UISkin.Place(ad.RectTransform(), new Vector2(0.5f, 0), new Vector2(125, 84), new Vector2(220, 84));
        ad.OnClick.AddListener(d.ShowAD);

        // Bound straight to Close, so this button declines without paying or starting a video.
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(d.Close);
        return root;
    }
}
