/*
 * Runs one carriage cell of a train and the popup that loads it. What a cell shows, and what a tap
 * does, follows from carriageState, worked out on demand from the row's train state and isFill. A
 * tap on a waiting carriage hands freightConfirm to ClickCallBack, and FreightPop.Init wires such
 * an action to its load button; freightConfirm then loads from stock or asks for bills, and
 * LoadStep books the goods and sends a full train off. A tap on a returned carriage goes through
 * Unload instead. Set index and the related row before Init, which reads both.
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
/// The railway panel's picture of one carriage: the goods it asks for while the train waits (a tap opens the
/// freight popup), or the material it brought back (a tap unloads it into the warehouse).
/// </summary>
public sealed class CarriageItem : Component
{
    /// <summary>
    /// None is not a result of carriageState, and SetCarriageState leaves the picture untouched for
    /// it.
    /// </summary>
    public enum CarriageState { None = -1, WaitForFill = 0, Fill = 1, WaitForReceive = 2, Empty = 3 }

    /// <summary>
    /// The Chinese text doubles as the lookup key that L hands to the language manager, so
    /// rewording it changes the key too.
    /// </summary>
    public const string WarehouseFullMessage = "仓库容量不足，无法收取。";
    public const string ShortTitle = "货物不足";
    public const string ShortMessage = "车厢所需货物不足，是否补足货物？";
    public const string NoBillsMessage = "绿钞不足！";
    public const string HintTitle = "提示";
    public const string OkText = "好的";
    /// <summary>
    /// Joined with index, so carriage 2 gets the anchor name "carriage_2", which UIFlag.Find
    /// matches exactly.
    /// </summary>
    public const string FlagPrefix = "carriage_";

    public int index;
    /// <summary>
    /// Its meaning turns with the train: loaded while the train prepares, reward still aboard once
    /// it is back.
    /// </summary>
    public bool isFill;
    /// <summary>
    /// Called with the cargo id, the amount, this cell and the action that performs the load.
    /// </summary>
    public Action<int, int, CarriageItem, Action>? ClickCallBack;
    public GameObject? blueBox;
    public Image? cargoIcon;
    public Text? cargoNumLabel;
    public Image? blueBoxCover;
    public Image? FilledSign;
    public GameObject? redBox;
    public Image? rewardIcon;
    public RailLineItem? relatedRailLine;
    public int cargoId;
    /// <summary>
    /// Units asked for while the train prepares, units to collect once it is back.
    /// </summary>
    public int cargoNum;
    public FreightPop? freightPop;

    /// <summary>The shortfall dialog now open for this cell; a second load tap meanwhile does nothing.</summary>
    public MessageDialog? pendingDialog;

    private Tween? _pulse;

    /// <summary>
    /// Not stored, so it changes as soon as isFill or the row's train state does, but the picture
    /// follows only when SetCarriageState is called. Without a row, or with the train in another
    /// state, the carriage counts as Empty.
    /// </summary>
    public CarriageState carriageState => relatedRailLine?.trainState switch
    {
        RailLineItem.TrainState.Prepare => isFill ? CarriageState.Fill : CarriageState.WaitForFill,
        RailLineItem.TrainState.Back => isFill ? CarriageState.WaitForReceive : CarriageState.Empty,
        _ => CarriageState.Empty,
    };

    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    public void SetRelatedRailLine(RailLineItem row) => relatedRailLine = row;
    public void SetFreightPop(FreightPop pop) => freightPop = pop;
    public void SetCarriageClickCallBack(Action<int, int, CarriageItem, Action>? action) => ClickCallBack = action;

    public void Init(bool fill, int id, int count)
    {
        // Must be set before carriageState is read below, since the state depends on it.
        isFill = fill;
        pendingDialog = null;
        SetCarriageState(carriageState);
        cargoId = id;
        cargoNum = count;
        var sprite = Content.LoadSprite(IconPath(id));
        // Only these two states show an item icon, so Fill and Empty need no sprite.
        switch (carriageState)
        {
            case CarriageState.WaitForFill when cargoIcon != null:
                cargoIcon.Sprite = sprite;
                cargoIcon.RectTransform!.LocalScale = Vector3.One;
                if (cargoNumLabel != null) cargoNumLabel.Value = "X" + count.ToString(CultureInfo.InvariantCulture);
                break;
            case CarriageState.WaitForReceive when rewardIcon != null:
                rewardIcon.Sprite = sprite;
                // The returning strip is mirrored; the icon mirrors back.
                rewardIcon.RectTransform!.LocalScale = new Vector3(-1, 1, 1);
                break;
        }
        // Reuses the anchor on a repeated Init, so a cell does not gather several flags.
        var flag = GetComponent<UIFlag>() ?? GameObject.AddComponent<UIFlag>();
        flag.flag = FlagPrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The icon of an item: materials from the currency table, products from the product table.</summary>
    public static string IconPath(int id) =>
        DialogArt.ItemIconPath(id) ?? GUIMgr.Instance.ProductIconsDir + "/" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The blue box serves the loading states and the red box the returned ones. Both blue cases
    /// set every blue part again, because Fill hides the icon and label that WaitForFill needs.
    /// </summary>
    public void SetCarriageState(CarriageState state)
    {
        switch (state)
        {
            case CarriageState.WaitForFill:
                Set(blueBox, true); Set(cargoIcon, true); Set(cargoNumLabel, true); Set(blueBoxCover, false); Set(FilledSign, false); Set(redBox, false);
                break;
            case CarriageState.Fill:
                Set(blueBox, true); Set(cargoIcon, false); Set(cargoNumLabel, false); Set(blueBoxCover, true); Set(FilledSign, true); Set(redBox, false);
                break;
            case CarriageState.WaitForReceive:
                Set(blueBox, false); Set(redBox, true); Set(rewardIcon, true);
                break;
            case CarriageState.Empty:
                Set(blueBox, false); Set(redBox, true); Set(rewardIcon, false);
                break;
        }
    }

    private static void Set(Component? c, bool on) => c?.GameObject.SetActive(on);
    private static void Set(GameObject? go, bool on) => go?.SetActive(on);

    public void OnClick()
    {
        switch (carriageState)
        {
            case CarriageState.WaitForFill:
                // The pulse is skipped when the popup is already bound to this carriage.
                if (freightPop == null || !ReferenceEquals(freightPop.relatedCarriage, this)) Pulse();
                ClickCallBack?.Invoke(cargoId, cargoNum, this, freightConfirm);
                break;
            case CarriageState.WaitForReceive:
                Unload();
                break;
        }
        SaveMgr.Instance.AutoSave(false);
    }

    /// <summary>
    /// Scales the box to 1.2 in 0.3 s and back to 1 in 0.2 s. The running tween is killed and the
    /// scale reset first, so quick taps neither fight over the scale nor start from an enlarged
    /// box.
    /// </summary>
    private void Pulse()
    {
        if (blueBox == null) return;
        _pulse?.Kill();
        var t = blueBox.Transform;
        t.LocalScale = Vector3.One;
        _pulse = Tween.Sequence()
            .Append(t.TweenScale(1.2f, 0.3f))
            .Append(t.TweenScale(1f, 0.2f))
            .SetLink(blueBox);
    }

    private void Unload()
    {
        var put = new Dictionary<int, int> { [cargoId] = cargoNum };
        var wh = Warehouse.Instance;
        // Checked before anything changes: when the warehouse lacks room the material stays aboard
        // and the tap can be repeated.
        if (!wh.CanPut(put))
        {
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.messageDialogTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<MessageDialog>()?.Init("", L(WarehouseFullMessage), L(OkText), "", false, true, null);
            return;
        }
        // Read before Put, because the reward effect takes the used space from both before and
        // after.
        var used = wh.currentUsedSpace;
        wh.Put(put, Warehouse.ItemSource.Default);
        if (relatedRailLine != null) RailwayMgr.Instance.UnloadCarriage(relatedRailLine.trainIndex, index);
        RewardEffector.Instance.Spawn(put, ScreenPos(), used, wh.currentUsedSpace);
        isFill = false;
        SetCarriageState(carriageState);
        // Asked last, after this carriage is booked as unloaded; the row goes back to preparing
        // only once all its rewards are in.
        if (relatedRailLine is { trainState: RailLineItem.TrainState.Back } row && row.IsReceiveAllRewards()) row.Prepare();
    }

    public Vector2 ScreenPos()
    {
        var r = ((RectTransform)Transform).ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>The popup's load button: fills the carriage, buying a shortfall with bills first.</summary>
    public void freightConfirm()
    {
        // The && binds tighter than the ||: a wrong state returns at once, while a pending dialog
        // blocks only as long as it is still active on screen.
        if (carriageState != CarriageState.WaitForFill || pendingDialog is { } open && open.GameObject.ActiveInHierarchy) return;
        var need = new Dictionary<int, int> { [cargoId] = cargoNum };
        var wh = Warehouse.Instance;
        if (wh.Has(need))
        {
            LoadStep(need);
            return;
        }
        var held = wh.GetCount(cargoId);
        // Only the missing units are priced: 10 needed with 4 held asks for the price of 6.
        var price = exchange(cargoId, cargoNum - held);
        if (price <= 0)
        {
            // No bill price for these goods: they must be held.
            GUIMgr.Instance.ShowMsgBox(L(ShortMessage), L(ShortTitle), true, false);
            return;
        }
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.messageDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<MessageDialog>();
        if (dialog == null) return;
        dialog.Init(L(ShortTitle), L(ShortMessage), price.ToString(CultureInfo.InvariantCulture), "", false, true, DialogArt.BillIcon());
        RailwayUi.FitButtonIcon(dialog);
        pendingDialog = dialog;
        dialog.onYes = () =>
        {
            pendingDialog = null;
            // Time passes while the dialog is open, so the state and the bill balance are read
            // again here; the price stays the one the button showed.
            if (carriageState != CarriageState.WaitForFill) return;
            if (Warehouse.Instance.GetCount(ItemId.Bill) < price)
            {
                GUIMgr.Instance.ShowMsgBox(L(NoBillsMessage), L(HintTitle), true, false);
                return;
            }
            LoadStep(need);
            Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
        };
        dialog.onNo = () => pendingDialog = null;
    }


    /// <summary>Bills for <paramref name="n"/> missing units: the item's bill rate times n, raised to a whole number; 0 without a rate.</summary>
    public static int exchange(int id, int n)
    {
        // The two lists run in parallel: the bill's position in ids picks its rate in nums. At a
        // rate of 0.5, 5 units come to 2.5 and cost 3 bills. An id of neither category, a missing
        // row or a missing rate ends in 0, which freightConfirm takes as not for sale.
        if (n <= 0) return 0;
        var cfg = ConfigMgr.Instance;
        List<int>? ids = null;
        List<float>? nums = null;
        if (IdCategory.IsConsumption(id)) { var r = cfg.consumptions.mDataMap.ById(id); ids = r?.exchanges; nums = r?.exchangeNums; }
        else if (IdCategory.IsProduct(id)) { var r = cfg.products.mDataMap.ById(id); ids = r?.exchanges; nums = r?.exchangeNums; }
        var i = ids?.IndexOf(ItemId.Bill) ?? -1;
        if (i < 0 || nums == null || i >= nums.Count) return 0;
        var price = MathF.Ceiling(nums[i] * n);
        return float.IsFinite(price) && price > 0 ? (int)Math.Min(price, int.MaxValue) : 0;
    }

    /// <summary>
    /// Takes the goods, pays the fill rewards, then marks the carriage full. Callers check for
    /// WaitForFill first; nothing here stops a second load.
    /// </summary>
    private void LoadStep(Dictionary<int, int> need)
    {
        var wh = Warehouse.Instance;
        wh.Out(need);
        var rewards = FillRewards(cargoId, cargoNum);
        if (rewards.Count > 0) wh.Put(rewards, Warehouse.ItemSource.Default);
        var used = wh.currentUsedSpace;
        RewardEffector.Instance.Spawn(rewards, ScreenPos(), used, used);
        isFill = true;
        SetCarriageState(carriageState);
        freightPop?.Hide();
        var row = relatedRailLine;
        if (row == null) return;
        var mgr = RailwayMgr.Instance;
        // Recorded before the fullness test, so that the last carriage counts towards its own
        // train.
        mgr.FillCarriage(row.trainIndex, index);
        if (!mgr.IsTrainFull(row.trainIndex) || row.trainIndex >= mgr.trains.Count) return;
        var train = mgr.trains[row.trainIndex];
        // The train leaves once: a train already heading out is not sent again.
        if (train.state2 == TrainState.FAR) return;
        // Its result is dropped; it runs before dest and minues are read for StartOff.
        mgr.GetTrainDest(row.trainIndex);
        row.StartOff(train.dest, train.minues);
        train.GoAway();
    }

    /// <summary>What filling a carriage of <paramref name="count"/> units pays: each fill reward's rate times the count, raised.</summary>
    public static Dictionary<int, int> FillRewards(int id, int count)
    {
        // Each entry is raised on its own before adding up: two entries for one id at rate 0.25
        // and 10 units give 3 + 3 = 6, not 5. Entries beyond the shorter list are ignored, and an
        // id without a product row pays nothing.
        var rewards = new Dictionary<int, int>();
        var row = ConfigMgr.Instance.products.mDataMap.ById(id);
        if (row?.railwayFillRewards == null || row.railwayFillRewardNums == null) return rewards;
        for (var i = 0; i < row.railwayFillRewards.Count && i < row.railwayFillRewardNums.Count; i++)
        {
            var n = (int)MathF.Ceiling(row.railwayFillRewardNums[i] * count);
            if (n <= 0) continue;
            rewards[row.railwayFillRewards[i]] = rewards.GetValueOrDefault(row.railwayFillRewards[i]) + n;
        }
        return rewards;
    }
}

/// <summary>The freight popup: the goods held against those needed, what filling pays, and the load button.</summary>
public sealed class FreightPop : Component
{
    public int productId;
    public Image? cargoIcon;
    public Text? cargoNum;
    public Button? freightButton;
    public Text? expNum;
    public Text? coinNum;
    /// <summary>
    /// Compared by CarriageItem.OnClick to tell whether the popup already belongs to the tapped
    /// carriage.
    /// </summary>
    public CarriageItem? relatedCarriage;

    public void Init(int id, int amount, Action confirm)
    {
        productId = id;
        if (IdCategory.IsProduct(id))
        {
            var rewards = ConfigMgr.Instance.products.mDataMap.ById(id)?.railwayFillRewardNums;
            // Picks the rates by position, the first for experience and the second for coins,
            // without looking at the reward ids.
            if (expNum != null) expNum.Value = Reward(rewards, 0, amount);
            if (coinNum != null) coinNum.Value = Reward(rewards, 1, amount);
        }
        if (cargoIcon != null)
        {
            cargoIcon.Sprite = Content.LoadSprite(CarriageItem.IconPath(id));
            cargoIcon.RectTransform!.LocalScale = Vector3.One;
        }
        var held = Warehouse.Instance.GetCount(id);
        var heldText = held.ToString(CultureInfo.InvariantCulture);
        // With 4 held of 10 the label reads 4/10, the 4 in red; an exact match stays plain.
        if (held < amount) heldText = "<color=red>" + heldText + "</color>";
        if (cargoNum != null) cargoNum.Value = heldText + "/" + amount.ToString(CultureInfo.InvariantCulture);
        if (freightButton == null) return;
        // The popup is reused between carriages, so the former confirm action must go, or one
        // press would load the earlier carriage as well.
        freightButton.OnClick.RemoveAllListeners();
        freightButton.OnClick.AddListener(() =>
        {
            confirm();
            Log.Info("点击确认装货按钮！");
        });
    }

    /// <summary>
    /// Rounds up as FillRewards does, so 0.25 for 10 units shows 3; a missing list or position
    /// shows 0.
    /// </summary>
    private static string Reward(List<float>? nums, int i, int amount) =>
        nums != null && i < nums.Count ? ((int)MathF.Ceiling(nums[i] * amount)).ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>
    /// Looks at the popup's own switch only, so an inactive parent does not make it false.
    /// </summary>
    public bool IsShowing => GameObject.ActiveSelf;

    public void Hide()
    {
        GameObject.SetActive(false);
        // Unbinds the carriage, so its next tap pulses again.
        relatedCarriage = null;
    }
}
