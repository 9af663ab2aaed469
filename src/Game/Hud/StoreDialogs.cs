using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.Hud;

/// <summary>What the store's dialogs share: the row's localised name, the flight from the screen centre, the grant.</summary>
internal static class StoreGrant
{
    public static string L(string? key) => LanguageMgr.Instance.GetLocalText(key);

    /// <summary>Puts the pending rewards in and flies <paramref name="shown"/> from the screen centre.</summary>
    public static void SendAndShow(Dictionary<int, int> shown, StorePanel? panel)
    {
        StoreMgr.Instance.SendRewardToWarehouse();
        var used = Warehouse.Instance.currentUsedSpace;
        if (shown.Count > 0) RewardEffector.Instance.Spawn(shown, Utils.ScreenCentre(), used, used);
        panel?.UpdateUI();
    }

    public static bool HasRewardLists(Configs.StoreData row) =>
        row.rewards != null && row.rewardNums != null && row.rewards.Count == row.rewardNums.Count;
}

/// <summary>The contents of a gift bag with its claim or buy button; a free bag's contents may come multiplied.</summary>
public sealed class StoreGiftBagDialog : Component
{
    public const int LeftRewardNum = 3;

    public Template giftBagItemTemplate = null!;
    public Text? itemName;
    public int leftRewardNum = LeftRewardNum;
    public GridLayoutGroup? group;
    public RectTransform? bagItems;
    public Configs.StoreData storeItemData = null!;
    public RectTransform? bagItemRT;
    public Text? buttonText;
    public Button? buyButton;
    public StorePanel? panel;
    public GameObject? closeButton;
    public int rewardsMultiple = 1;
    /// <summary>The daily free bag is claimed as its dialog opens; the button then only puts the rewards in.</summary>
    public bool claimed;
    // The button answers once: a second press before the dialog is gone takes nothing more.
    private bool _taken;

    protected override void Awake()
    {
        group ??= bagItems?.GameObject.GetComponent<GridLayoutGroup>();
        buyButton?.OnClick.AddListener(Buy);
        closeButton?.GetComponent<Button>()?.OnClick.AddListener(Close);
    }

    public void Init(Configs.StoreData row, RectTransform card, StorePanel p, bool showCloseButton)
    {
        storeItemData = row;
        bagItemRT = card;
        panel = p;
        rewardsMultiple = 1;
        closeButton?.SetActive(showCloseButton);
        if (itemName != null) itemName.Value = StoreGrant.L(row.name);
        var count = row.rewards?.Count ?? 0;
        if (bagItems != null) DialogLayout.Arrange(bagItems, group, Math.Max(1, count), leftRewardNum);
        if (StoreGrant.HasRewardLists(row) && bagItems != null)
        {
            rewardsMultiple = GetRandomExplodeMultiple();
            for (var i = 0; i < count; i++)
            {
                GUIMgr.Instance.Instantiate(giftBagItemTemplate, bagItems, out var ui);
                ui.GameObject.GetComponent<StoreGiftBagItem>()?.Init(row.rewards![i], rewardsMultiple * row.rewardNums![i]);
            }
        }
        if (buttonText != null) buttonText.Value = StoreGrant.L(row.priceNum != 0 ? "购买" : "领取");
        claimed = false;
        _taken = false;
        if (StoreMgr.IsFreeGiftBag(row)) Claim();
    }

    /// <summary>
    /// Records the buy, its rewards waiting in the store's record and, for the free bag, the day's claim, saved
    /// together in one write: a quit from here on loses neither the claim nor (a video watched for it) its
    /// rewards, which then arrive at the next start, and a save held back holds back the claim too.
    /// </summary>
    private void Claim()
    {
        var row = storeItemData;
        var store = StoreMgr.Instance;
        store.Buy(row, rewardsMultiple);
        claimed = true;
        if (StoreMgr.IsFreeGiftBag(row)) store.CountFreeGiftClaim(row.id);
        SaveMgr.Instance.ForceSave();
    }

    /// <summary>1, or for the daily free bag a multiple drawn by its rates (0.6 gives 60 entries of 100).</summary>
    public int GetRandomExplodeMultiple()
    {
        var row = storeItemData;
        if (row.priceNum != 0 || !row.isDaily || row.randomRewardsMultiples is not { Count: > 0 } m ||
            row.randomExplodeRates is not { } r || r.Count != m.Count) return 1;
        var pool = new List<int>();
        for (var i = 0; i < m.Count; i++)
        {
            var times = (int)(r[i] * 100f);
            for (var k = 0; k < times; k++) pool.Add(m[i]);
        }
        return pool.Count == 0 ? 1 : pool[Math.Clamp(StoreMgr.Instance.Rng.Next(pool.Count), 0, pool.Count - 1)];
    }

    public void Buy()
    {
        if (_taken) return;
        _taken = true;
        var row = storeItemData;
        AudioManager.Instance.PlaySound("Get_Coin", false);
        var store = StoreMgr.Instance;
        if (!claimed) store.Buy(row, rewardsMultiple);
        claimed = false;
        if (row.maxCount > 0 && !row.isDaily && store.BoughtCount(row.id) >= row.maxCount && bagItemRT != null)
            GUIMgr.Instance.Destroy(bagItemRT.GameObject);
        panel?.Init();
        var shown = new Dictionary<int, int>();
        if (row.rewards != null && row.rewardNums != null)
            for (var i = 0; i < row.rewards.Count && i < row.rewardNums.Count; i++)
                shown[row.rewards[i]] = shown.GetValueOrDefault(row.rewards[i]) + rewardsMultiple * row.rewardNums[i];
        StoreGrant.SendAndShow(shown, panel);
        Close();
    }

    public void Close()
    {
        if (bagItems != null)
            for (var i = bagItems.ChildCount - 1; i >= 0; i--) GUIMgr.Instance.Destroy(bagItems.GetChild(i).GameObject);
        GUIMgr.Instance.Destroy(GameObject);
    }
}

/// <summary>One reward of a gift bag: its icon and "x" count.</summary>
public sealed class StoreGiftBagItem : Component
{
    public Image? icon;
    public Text? num;
    public int itemId;

    public void Init(int pId, int count)
    {
        itemId = pId;
        if (num != null) num.Value = "x" + DialogArt.Num(count);
        if (icon != null) DialogArt.SetIcon(icon, IconPath(pId), pId);
    }

    /// <summary>The picture of an item in its kind's folder; farm buildings and ids of no known range have none.</summary>
    public static string IconPath(int id) =>
        IdCategory.IsFarmland(id) || IdCategory.IsWorkshop(id) ? GUIMgr.Instance.ProductIconsDir + "/" : DialogArt.ItemIconInKindFolder(id);
}

/// <summary>What a bills or coins pack gave, with the button that puts it in.</summary>
public sealed class StoreRewardDialog : Component
{
    public Text? itemName, num;
    public Image? icon;
    public Button? button;
    public int rewardId, rewardNum;
    public StorePanel? panel;
    private bool _coinSound;

    protected override void Awake() => button?.OnClick.AddListener(GetReward);

    public void Init(Configs.StoreData row, StorePanel p, int ratio)
    {
        panel = p;
        if (itemName != null) itemName.Value = StoreGrant.L(row.name);
        if (icon != null) DialogArt.SetIcon(icon, GUIMgr.Instance.StoreGeneralIconsDir + "/" + row.icon);
        var any = StoreGrant.HasRewardLists(row) && row.rewards!.Count > 0;
        rewardId = any ? row.rewards![0] : 0;
        rewardNum = any ? ratio * row.rewardNums![0] : 0;
        if (num != null) num.Value = "x" + DialogArt.Num(rewardNum);
        _coinSound = row.page is StorePanel.BillPage or StorePanel.CoinPage;
    }

    public void GetReward()
    {
        if (_coinSound) AudioManager.Instance.PlaySound("Get_Coin", false);
        var shown = rewardNum > 0 ? new Dictionary<int, int> { [rewardId] = rewardNum } : new();
        StoreGrant.SendAndShow(shown, panel);
        Close();
    }

    public void Close() => GUIMgr.Instance.Destroy(GameObject);
}

/// <summary>How many packs of a material to buy: steps of one pack, up to the row's most packs, paid per pack.</summary>
public sealed class StorePayDialog : Component
{
    public Text? itemName, num, bill;
    public Button? payButton, incButton, decButton, cancelButton;
    public Image? icon;
    public StorePanel? panel;
    public int pid, count, curNum, priceId, priceNum, maxNum;
    public Configs.StoreData? storeItemData;

    protected override void Awake()
    {
        payButton?.OnClick.AddListener(OnOK);
        incButton?.OnClick.AddListener(Inc);
        decButton?.OnClick.AddListener(Dec);
        cancelButton?.OnClick.AddListener(OnCancel);
    }

    public void Init(Configs.StoreData row, StorePanel p)
    {
        storeItemData = row;
        panel = p;
        count = curNum = 0;
        if (itemName != null) itemName.Value = StoreGrant.L(row.name);
        if (icon != null) DialogArt.SetIcon(icon, GUIMgr.Instance.StoreGeneralIconsDir + "/" + row.icon);
        if (!StoreGrant.HasRewardLists(row) || row.rewards!.Count == 0 || row.rewardNums![0] <= 0)
        {
            // A pack of no units cannot be counted in packs: nothing can be bought.
            Log.Warning($"Store row {row.id} has no pack size; its pay dialog sells nothing.");
            if (num != null) num.Value = "0";
            if (bill != null) bill.Value = "0";
            foreach (var b in new[] { payButton, incButton, decButton }) if (b != null) b.Interactable = false;
            return;
        }
        pid = row.rewards[0];
        count = curNum = row.rewardNums[0];
        priceId = row.priceId;
        priceNum = row.priceNum;
        maxNum = row.maxNum;
        UpdateUI();
    }

    private int Packs(int units) => count <= 0 ? 0 : units / count;

    public bool CanPay(int c) => c > 0 && count > 0 && Warehouse.Instance.GetCount(priceId) >= priceNum * Packs(c);

    public int GetNextNum()
    {
        var next = curNum + count;
        return maxNum > 0 && Packs(next) > maxNum ? count : next;
    }

    public int GetPrevNum()
    {
        var prev = curNum - count;
        return maxNum > 0 && Packs(prev) <= 0 ? count * maxNum : prev;
    }

    public void UpdateUI()
    {
        if (num != null) num.Value = DialogArt.Num(curNum);
        if (bill != null) bill.Value = DialogArt.Num((long)priceNum * Packs(curNum));
        if (payButton != null) payButton.Interactable = CanPay(curNum);
        if (incButton != null) incButton.Interactable = CanPay(GetNextNum());
        if (decButton != null) decButton.Interactable = CanPay(GetPrevNum());
    }

    public void Inc() => Step(GetNextNum());
    public void Dec() => Step(GetPrevNum());

    private void Step(int to)
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        if (!CanPay(to)) return;
        curNum = to;
        UpdateUI();
    }

    /// <summary>Takes the price and grants the packs; a price no longer held is refused with the shortage offer.</summary>
    public void OnOK()
    {
        var row = storeItemData;
        if (row == null || count <= 0) return;
        if (!CanPay(curNum))
        {
            UpdateUI();
            if (priceId is ItemId.Coin or ItemId.Bill) BuildCatalog.ShowShortage(priceId);
            else GUIMgr.Instance.ShowMsgBox(StoreGrant.L("无法购买"), StoreGrant.L("提示"));
            return;
        }
        var packs = Packs(curNum);
        var cost = priceNum * packs;
        if (cost > 0) Warehouse.Instance.Out(new Dictionary<int, int> { [priceId] = cost });
        StoreMgr.Instance.Buy(row, packs);
        StoreGrant.SendAndShow(new Dictionary<int, int> { [pid] = curNum }, panel);
        Close();
        if (row.page == StorePanel.MaterialPage) AudioManager.Instance.PlaySound("Get_Goods", false);
    }

    public void OnCancel()
    {
        Close();
        AudioManager.Instance.PlaySound("Click_UI", false);
    }

    public void Close() => GUIMgr.Instance.Destroy(GameObject);
}
