/*
 * Charges the player materials or bills before an action runs. A caller gets the dialog from Open,
 * assigns onYes and calls one of the two Init forms, which fill payItems and the rows; each
 * ExpendItem reports whether its material is covered, and exchange prices what is short. OK then
 * works from that stored state: it confirms and makes the purchase, takes payItems and runs onYes,
 * or turns the player towards the store, and finishes in Close. A row's hint button opens
 * ExpendHint, which names a source for the material. The static Build methods assemble the objects
 * and wire the buttons.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// The pay-these-materials step: one row per material with held/needed, shortfalls priced in bills and
/// bought in the same step, then the materials are taken and the caller's <see cref="onYes"/> runs. The
/// bill-price form asks for bills alone. Not a panel: it sits in the panel layer outside the stack.
/// </summary>
public sealed class ExpendDialog : Component
{
    public const string RisingTextKey = "再次点击确认消耗绿钞";

    public Template itemTemplate = null!;
    public Text title = null!;
    public RectTransform content = null!;
    public Text tips = null!;
    /// <summary>
    /// Row length at which the strip stops being centred: one or two materials sit in the middle,
    /// three or more start at the left edge.
    /// </summary>
    public int leftRewardNum = 3;
    public GridLayoutGroup? group;
    public UIButtonDisabler? button;
    public Image buttonIcon = null!;
    public Text buttonText = null!;
    /// <summary>
    /// Neither Init assigns this, so the caller sets it for each opening. OK empties it just before
    /// running it.
    /// </summary>
    public Action? onYes;
    public bool willBuyBills;
    public bool willGotoStore;
    /// <summary>
    /// Units to buy per material, holding only those that exchange found a bill price for. OK reads
    /// it only when willBuyBills is set.
    /// </summary>
    public readonly Dictionary<int, int> exchangeItems = new();
    public readonly Dictionary<int, int> payItems = new();
    public int bills;
    public Text risingText = null!;
    /// <summary>
    /// Becomes true on the first press of OK when bills would be spent; the purchase needs a second
    /// press. Both Init forms reset it.
    /// </summary>
    public bool secondSure;

    /// <summary>
    /// Pending hint timers, kept so that ClearRows can stop them before their rows go away.
    /// </summary>
    private readonly List<Routine> _pulses = new();
    private Tween? _rise;

    protected override void Awake()
    {
        group = content.GameObject.GetComponent<GridLayoutGroup>();
    }

    /// <summary>The materials form: <paramref name="items"/> maps each material to (needed, held).</summary>
    public void Init(string title, string tips, string buttonText, Dictionary<int, (int need, int have)> items, bool showHint)
    {
        exchangeItems.Clear();
        payItems.Clear();
        secondSure = willBuyBills = willGotoStore = false;
        ResetRise();
        this.title.Value = title;
        ClearRows();
        LayOut(items.Count);

        bills = 0;
        var shortRows = new List<ExpendItem>();
        foreach (var (id, (need, have)) in items)
        {
            // The full need is recorded, not the shortfall: OK first tops the warehouse up with
            // the bought units and then takes the whole amount.
            payItems[id] = need;
            var row = SpawnRow();
            if (row.Init(id, need, have)) continue;
            // Each shortfall is rounded up by itself. With 5 needed, 2 held and a price of 0.5
            // bills, 3 units cost 1.5 and so 2 bills; two such materials add up to 4 bills, not 3.
            bills += exchange(id, need - have);
            willBuyBills = true;
            shortRows.Add(row);
        }

        for (var k = 0; k < shortRows.Count; k++)
        {
            var row = shortRows[k];
            // Delays of 1, 2, 3 and so on make the short rows pulse in turn. The row is a local of
            // the loop body, so each callback keeps its own, and the active check skips a row
            // hidden in the meantime.
            _pulses.Add(TimerMgr.Instance.DelayDo(() => { if (row.GameObject.ActiveInHierarchy) row.Hint(); }, k + 1));
        }

        if (willBuyBills)
        {
            this.tips.Value = tips;
            buttonIcon.GameObject.SetActive(true);
            this.buttonText.Value = DialogArt.Num(bills);
            // Records whether the held bills fall short of the total at opening. OK counts them
            // again, because the number can drop before the player presses.
            willGotoStore = Warehouse.Instance.GetCount(ItemId.Bill) < bills;
        }
        else
        {
            this.tips.Value = "";
            buttonIcon.GameObject.SetActive(false);
            this.buttonText.Value = buttonText;
        }
    }

    /// <summary>The bill-price form.</summary>
    public void Init(string title, string buttonText, int bills)
    {
        payItems.Clear();
        secondSure = willBuyBills = willGotoStore = false;
        ResetRise();
        this.title.Value = title;
        tips.Value = "";
        this.buttonText.Value = buttonText;
        buttonIcon.GameObject.SetActive(false);
        ClearRows();
        LayOut(1);

        this.bills = bills;
        // The price goes through payItems like any material, so OK needs no separate path to
        // charge it. willBuyBills stays false, which also means no second press is asked for.
        payItems[ItemId.Bill] = bills;
        var row = SpawnRow();
        if (!row.Init(ItemId.Bill, bills, Warehouse.Instance.GetCount(ItemId.Bill)))
        {
            tips.Value = DialogArt.Text("绿钞不足，可跳转到商店购买绿钞");
            this.buttonText.Value = DialogArt.Text("跳转");
            willGotoStore = true;
        }
    }

    /// <summary>Bill price of <paramref name="n"/> units of <paramref name="id"/>, noting the purchase; 0 for what bills cannot buy.</summary>
    public int exchange(int id, int n)
    {
        var cfg = ConfigMgr.Instance;
        List<int>? ids;
        List<float>? nums;
        if (IdCategory.IsConsumption(id))
        {
            var row = cfg.consumptions.mDataMap.ById(id);
            ids = row?.exchanges;
            nums = row?.exchangeNums;
        }
        else if (IdCategory.IsProduct(id))
        {
            var row = cfg.products.mDataMap.ById(id);
            ids = row?.exchanges;
            nums = row?.exchangeNums;
        }
        else return 0;

        // A missing row or a missing list gives -1 here, so an item without a bill price costs 0
        // and isn't noted as a purchase.
        var at = ids?.IndexOf(ItemId.Bill) ?? -1;
        if (at < 0) return 0;
        // The two lists are parallel: the price in bills stands at the same index as the bill id.
        // A shorter price list is logged and treated as having no price.
        if (nums == null || at >= nums.Count)
        {
            Log.Warning($"ExpendDialog: item {id} lists bills without a price.");
            return 0;
        }
        // Noted only once a price is certain, so that Put never hands out units that nobody was
        // charged for.
        exchangeItems[id] = n;
        return (int)MathF.Ceiling(nums[at] * n);
    }

    public void OK()
    {
        if (willBuyBills && !secondSure)
        {
            secondSure = true;
            Rise();
            return;
        }
        ResetRise();

        if (willBuyBills)
        {
            // The bills held may have changed since the dialog opened: decide on what is held now.
            if (willGotoStore || Warehouse.Instance.GetCount(ItemId.Bill) < bills)
            {
                OfferStore("是否前往商店购买？");
                Close();
                return;
            }
            // The bills leave before the bought units arrive, and the list is emptied afterwards
            // so the same purchase can't be put in twice. Put receives a copy, which keeps that
            // clearing from touching the dictionary it was given.
            Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = bills });
            Warehouse.Instance.Put(new Dictionary<int, int>(exchangeItems), Warehouse.ItemSource.Default);
            exchangeItems.Clear();
        }
        else if (willGotoStore)
        {
            // Reached only in the bill-price form, where a shortage makes the button read as a
            // jump to the store.
            OpenStoreBills();
        }

        // The stock is checked after any purchase, so onYes runs only when the warehouse reports
        // everything in payItems as held. Otherwise the dialog closes without taking anything.
        if (Warehouse.Instance.Has(payItems))
        {
            Warehouse.Instance.Out(new Dictionary<int, int>(payItems));
            payItems.Clear();
            // The field is emptied before the call, so a callback that leads back into OK can't
            // run the action a second time. DialogArt.Run logs an exception, and Close below is
            // still reached.
            var action = onYes;
            onYes = null;
            DialogArt.Run(action, "ExpendDialog.onYes");
        }
        Close();
    }

    public void Close()
    {
        // An inactive dialog counts as closed already, so a repeated call neither destroys it
        // again nor plays another click.
        if (!GameObject.ActiveSelf) return;
        ResetRise();
        ClearRows();
        GUIMgr.Instance.Destroy(GameObject);
        DialogSound.Click();
    }

    /// <summary>The "not enough bills" message whose yes opens the bills page of the store.</summary>
    /// <summary>A spend dialog over the panels; null (logged) when its template has none.</summary>
    public static ExpendDialog? Open()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.expendDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<ExpendDialog>();
        if (dialog == null) Log.Error("The spend dialog template has no ExpendDialog.");
        return dialog;
    }

    /// <summary>
    /// Shows the shortage message with the given question, localised here, so callers pass the key.
    /// The answer is handled through the box's onYes, which is set once the box exists.
    /// </summary>
    public static void OfferStore(string questionKey)
    {
        var box = GUIMgr.Instance.ShowMsgBox(DialogArt.Text(questionKey), DialogArt.Text("绿钞不足"), false, false, false, false);
        box.onYes = OpenStoreBills;
    }

    public static void OpenStoreBills() => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, 2, true);

    private ExpendItem SpawnRow()
    {
        GUIMgr.Instance.Instantiate(itemTemplate, content, out var ui);
        return ui.GameObject.GetComponent<ExpendItem>()!;
    }

    private void ClearRows()
    {
        // Timers stop before the rows are destroyed, since a late callback would otherwise pulse a
        // row that no longer belongs to this dialog.
        foreach (var r in _pulses) TimerMgr.Instance.Stop(r);
        _pulses.Clear();
        // Counting down keeps the remaining indexes valid if destroying a row takes it out of the
        // content.
        for (var i = content.ChildCount - 1; i >= 0; i--)
            GUIMgr.Instance.Destroy(content.GetChild(i).GameObject);
    }

    private void LayOut(int columns) => DialogLayout.Arrange(content, group, columns, leftRewardNum);

    private void Rise()
    {
        // Ends an earlier rise first, so that two tweens never move the label at once. The label
        // then climbs 30 units in one second and hides itself.
        ResetRise();
        var rt = risingText.RectTransform!;
        rt.LocalPosition = new Vector3(0, -30, 0);
        risingText.GameObject.SetActive(true);
        _rise = rt.TweenLocalMoveY(0, 1f).SetEase(Ease.OutQuad).SetTarget(rt)
            .OnComplete(() => { risingText.GameObject.SetActive(false); _rise = null; });
    }

    private void ResetRise()
    {
        _rise?.Kill();
        _rise = null;
        risingText.GameObject.SetActive(false);
    }

    // ---- Template ----

    public static GameObject Build()
    {
        var root = UI.Create("ExpendDialog");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.3f));
        var d = root.AddComponent<ExpendDialog>();
        d.itemTemplate = ExpendItem.Template;

        var frame = UISkin.Frame(root.Transform, new Vector2(720, 520), "", out var titleText);
        root.AddComponent<OpenTween>();
        d.title = titleText!;

        var inset = UISkin.Sliced("Strip", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        UISkin.Place(inset.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(640, 190)).Pivot = new Vector2(0.5f, 1);
        d.content = DialogLayout.Strip("Content", inset.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 180), new Vector2(140, 170), 16);

        d.tips = UISkin.Label("Tips", frame.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown);
        UISkin.Place(d.tips.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(640, 40));

        var ok = UISkin.Button("OKButton", frame.Transform, ButtonStyle.Green, "", new Vector2(260, 80), out var okText);
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 80));
        ok.OnClick.AddListener(d.OK);
        d.buttonText = okText;
        var icon = UI.Create<Image>("BillIcon", ok.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(22, 3), new Vector2(44, 44)).Pivot = new Vector2(0, 0.5f);
        DialogArt.SetItemIcon(icon, ItemId.Bill);
        // SetItemIcon resizes the image to its artwork, up to 120, or to 72 when the sprite is
        // missing, so the button's 44 by 44 has to be restored afterwards.
        icon.RectTransform!.SizeDelta = new Vector2(44, 44);
        d.buttonIcon = icon;
        d.button = ok.GameObject.AddComponent<UIButtonDisabler>();

        var riseHolder = UI.Create("RiseHolder", frame.Transform);
        UISkin.Place((RectTransform)riseHolder.Transform, new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(10, 10));
        d.risingText = UISkin.LocalLabel("RisingText", riseHolder.Transform, RisingTextKey, UISkin.SmallSize + 2, UISkin.ErrorRed, TextAnchor.MiddleCenter, true);
        UISkin.Place(d.risingText.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 30));
        d.risingText.GameObject.SetActive(false);

        UISkin.CloseButton(frame.Transform).OnClick.AddListener(d.Close);
        return root;
    }
}

/// <summary>One material of the spend dialog: icon, held/needed, and a where-to-get-it button for building materials.</summary>
public sealed class ExpendItem : Component
{
    public static readonly Template Template = new("ExpendItem", Build);

    public Image icon = null!;
    public Text numInfo = null!;
    public GameObject hint = null!;
    public int id;

    private Tween? _pulse;

    /// <summary>
    /// Fills the row and returns whether the held count covers the need; equal counts are enough.
    /// The dialog prices and pulses the rows that return false.
    /// </summary>
    public bool Init(int id, int num, int count)
    {
        this.id = id;
        var path = DialogArt.ItemIconPath(id);
        // Ids without a product icon give a null path, and the image then keeps the sprite it
        // already has.
        if (path != null) DialogArt.SetIcon(icon, path, id);

        var limit = ConfigMgr.Instance.GetConstantInt("ExpendItemNumStrLimit");
        if (count < num)
        {
            numInfo.Value = "<color=#FF0000>" + NumToStr(count) + "</color>/" + num;
            // The button shows only for ids 101 to 103, 201 to 203 and 301 to 303, because "and"
            // binds tighter than "or" in the pattern. Other short materials just turn red.
            hint.SetActive(id is >= 101 and <= 103 or >= 201 and <= 203 or >= 301 and <= 303);
        }
        else
        {
            var s = NumToStr(count) + "/" + num;
            // When there is enough, a text longer than the limit drops the held count: "12/5" has
            // four characters, so a limit of 3 would leave "5". The short case above ignores the
            // limit, since there the held count matters.
            numInfo.Value = s.Length > limit ? DialogArt.Num(num) : s;
            hint.SetActive(false);
        }
        return count >= num;
    }

    /// <summary>Pulses the hint button.</summary>
    public void Hint()
    {
        _pulse?.Kill();
        var t = hint.Transform;
        // The scale is reset before the tween, or a pulse cut off halfway would leave the next one
        // starting from an enlarged button.
        t.LocalScale = Vector3.One;
        // Four yoyo loops of 0.25 seconds go up, down, up and down, so the pulse lasts one second
        // and ends at normal size.
        _pulse = t.TweenScale(1.35f, 0.25f).SetLoops(4, LoopType.Yoyo).SetTarget(t)
            .OnComplete(() => { t.LocalScale = Vector3.One; _pulse = null; });
    }

    public void OnShowHint()
    {
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.expendHintDialogTemplate, out var ui, null, false);
        ui.GameObject.GetComponent<ExpendHint>()?.Init(id);
    }

    /// <summary>The held count in short form: K, M, G, or 万 and 亿 in Simplified Chinese.</summary>
    public static string NumToStr(long num)
    {
        if (LanguageMgr.Instance.CurLanguage == LanguageMgr.Language.SimplifiedChinese)
            return Utils.NumToStr(num, new[] { DialogArt.Text("万"), DialogArt.Text("亿") }, new[] { 10000, 100000000 }, null);
        // Each suffix has its numbers at the same index, such as K with 10000 and 1000, so a new
        // suffix needs an entry in every array. The Chinese form above passes null for the last
        // one.
        return Utils.NumToStr(num, new[] { "K", "M", "G" }, new[] { 10000, 10000000, 1000000000 }, new[] { 1000, 1000000, 1000000000 });
    }

    protected override void OnDisable()
    {
        // A row switched off in mid-pulse would otherwise come back with an enlarged button.
        _pulse?.Kill();
        _pulse = null;
        hint.Transform.LocalScale = Vector3.One;
    }

    private static GameObject Build()
    {
        var root = UI.Create("ExpendItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(140, 170);
        var item = root.AddComponent<ExpendItem>();
        var bg = UISkin.Sliced("Bg", root.Transform, "panel_frame", UISkin.Cream);
        bg.RaycastTarget = false;
        UISkin.Fill(bg.RectTransform!, 4, 4, 4, 4);
        item.icon = DialogArt.Icon("Icon", root.Transform, new Vector2(0, 18), 84);
        item.numInfo = UISkin.Label("NumInfo", root.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        item.numInfo.RichText = true;
        UISkin.Place(item.numInfo.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(136, 32));

        var hint = UISkin.Button("Hint", root.Transform, ButtonStyle.Blue, "?", new Vector2(44, 44), out var q);
        q.FontSize = UISkin.SmallSize + 4;
        UISkin.Place(hint.RectTransform(), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(44, 44));
        hint.OnClick.AddListener(item.OnShowHint);
        item.hint = hint.GameObject;
        hint.GameObject.SetActive(false);
        return root;
    }
}

/// <summary>Tells where a missing building material comes from.</summary>
public sealed class ExpendHint : Component
{
    public Image icon = null!;
    public Text desc = null!;

    public void Init(int id)
    {
        var row = ConfigMgr.Instance.consumptions.mDataMap.ById(id);
        // An unknown id is only logged; the text below is still filled in, with a null name passed
        // to the lookup.
        if (row == null) Log.Warning($"ExpendHint: no row for item {id}.");
        if (!string.IsNullOrEmpty(row?.icon)) DialogArt.SetIcon(icon, GUIMgr.Instance.ProductIconsDir + "/" + row.icon, id);
        // Ids 101 to 198 name the farm, 201 to 298 the warehouse and everything else the
        // supermarket, so 202 gives the warehouse and 302 the supermarket. The chosen word is a
        // localisation key, translated before it enters the sentence.
        var place = id is >= 101 and <= 198 ? "农场" : id is >= 201 and <= 298 ? "仓库" : "超市";
        desc.Value = string.Format(DialogArt.Text("<color=#FF0000>{0}</color>：{1}扩建的材料，可以通过以下途径获得。"),
            DialogArt.Text(row?.name), DialogArt.Text(place));
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        GUIMgr.Instance.Destroy(GameObject);
        DialogSound.Click();
    }

    public static GameObject Build()
    {
        var root = UI.Create("ExpendHint");
        ((RectTransform)root.Transform).Stretch();
        var shade = UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.25f));
        var h = root.AddComponent<ExpendHint>();
        // The shade behind the frame is a button too, so a tap beside the frame closes the hint.
        shade.GameObject.AddComponent<Button>().OnClick.AddListener(h.Close);
        var frame = UISkin.Frame(root.Transform, new Vector2(560, 300), null, out _);
        root.AddComponent<OpenTween>();
        var well = UISkin.Sliced("IconWell", frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
        // The well's left edge at 40 and the text from 200: the text never reaches the icon.
        UISkin.Place(well.RectTransform!, new Vector2(0, 0.5f), new Vector2(40, 10), new Vector2(140, 140));
        h.icon = DialogArt.Icon("Icon", well.Transform, Vector2.Zero, 96);
        h.desc = UISkin.Label("Desc", frame.Transform, "", UISkin.BodySize - 2, UISkin.TextBrown, TextAnchor.MiddleLeft);
        h.desc.RichText = true;
        UISkin.Place(h.desc.RectTransform!, new Vector2(0, 0.5f), new Vector2(200, 10), new Vector2(320, 180));
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(h.Close);
        return root;
    }
}
