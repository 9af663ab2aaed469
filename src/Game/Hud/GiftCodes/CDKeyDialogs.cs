/*
 * Redeems gift codes through two dialogs built in code. The entry dialog sends the code to the
 * platform; the answer first goes through GrantAnswer, which filters, sums, stores and saves the
 * rewards, and only then reaches OnAnswer, which decides what to show. The rewards dialog
 * therefore displays goods the player already owns, and its confirm button only plays a sound and
 * the flying effect before closing. Closing it also closes the entry dialog and the panel that
 * opened it. Init must run on a fresh dialog before use, as it supplies the opener and, for the
 * entry dialog, sets the open flag.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.Hud;

/// <summary>
/// The gift-code entry dialog, opened from the audio settings panel. It sends the trimmed code to the platform
/// and waits; a list of rewards opens the reward dialog, anything else (or no answer in time) shows the
/// failure tip and keeps the code for another try. A code the service accepted is used up, so its rewards are
/// granted and saved at the answer, whatever became of the dialog meanwhile.
/// </summary>
public sealed class CDKeyInputDialog : Component
{
    public const double AnswerTimeoutSeconds = 10;

    public InputField? mInput;
    public Button? confirmButton, closeButton;
    public Template? rewardsDialogTemplate;
    public GameObject? cdKeyFailedTip;
    public RectTransform? fromRectTrans;

    /// <summary>
    /// Number of the latest request, counted up at each send and not reset by Init. Callbacks keep
    /// their own copy, so an answer or timeout of an earlier send can be told from the current one.
    /// </summary>
    private int _request;
    /// <summary>
    /// True from Init until Close. Answers and timeouts check it before touching the dialog,
    /// because the platform's callback can outlive it.
    /// </summary>
    private bool _open;
    private Routine? _timeout;

    /// <summary>Whether a code was sent and its answer has not come yet.</summary>
    public bool Waiting { get; private set; }

    protected override void Awake()
    {
        confirmButton?.OnClick.AddListener(OnConfirm);
        closeButton?.OnClick.AddListener(Close);
    }

    public void Init(RectTransform opener)
    {
        fromRectTrans = opener;
        _open = true;
        Waiting = false;
        // A missing field is only logged; the rest of the class tests the fields for null and
        // carries on without them.
        if (confirmButton == null || closeButton == null || mInput == null || cdKeyFailedTip == null || rewardsDialogTemplate == null)
            Log.Error("未在外部赋值字段，请在外部赋值");
        cdKeyFailedTip?.SetActive(false);
        if (mInput != null && mInput.Text.Length > 0) mInput.Text = "";
    }

    public void OnConfirm()
    {
        var code = (mInput?.Text ?? "").Trim();
        // Tested before the waiting check, so an empty code gets its message even while an earlier
        // code is still out, and does not use up a request number.
        if (code.Length == 0)
        {
            var lm = LanguageMgr.Instance;
            GUIMgr.Instance.ShowMsgBox(lm.GetLocalText("兑换码为空,请输入正确的兑换码"), lm.GetLocalText("提示"), true);
            return;
        }
        // The code is out: a second press would only be told it is used.
        if (Waiting) return;
        var request = ++_request;
        Waiting = true;
        StopCoroutine(_timeout);
        // The number is passed by value: when this routine wakes after a newer send, it finds a
        // different _request and ends without touching the newer wait.
        _timeout = StartCoroutine(TimeOut(request));
        // GrantAnswer is an argument, so it has finished before OnAnswer starts. Keep that order:
        // OnAnswer can return early for a closed dialog or an old request, and the rewards must be
        // stored by then.
        TovanSDK.user.getCDKey(code, (raw, list) => OnAnswer(request, CDKeyRewardsDialog.GrantAnswer(list)));
    }

    private System.Collections.IEnumerator TimeOut(int request)
    {
        // Real time, so a time scale of zero does not hold the wait back.
        yield return new WaitForSecondsRealtime((float)AnswerTimeoutSeconds);
        if (!_open || request != _request || !Waiting) yield break;
        Log.Warning("Gift code: no answer in " + AnswerTimeoutSeconds + " seconds.");
        // Allows another press but leaves _request alone, so a late answer to this request still
        // counts as the current one until a new code is sent.
        Waiting = false;
        cdKeyFailedTip?.SetActive(true);
    }

    private void OnAnswer(int request, List<GRewardItem>? list)
    {
        // A late answer was granted all the same; a closed dialog only flies it to the HUD.
        if (!_open || !this.Alive())
        {
            if (list is { Count: > 0 }) CDKeyRewardsDialog.Fly(list);
            Log.Info("Gift code: an answer came after its dialog closed.");
            return;
        }
        // Only an old refusal is dropped. Say request 1 times out and request 2 is sent: a null
        // answer to 1 is ignored and 2 goes on waiting, but rewards for 1 have been granted, so
        // they go on to be shown.
        if (request != _request && list == null) return;
        Waiting = false;
        StopCoroutine(_timeout);
        _timeout = null;
        // Null means refused. An empty list is not null: it comes from an answer whose entries
        // were all skipped, and it takes the success path too.
        if (list != null)
        {
            if (cdKeyFailedTip != null && cdKeyFailedTip.ActiveSelf) cdKeyFailedTip.SetActive(false);
            CDKeySuccessCallback(list);
        }
        else
        {
            cdKeyFailedTip?.SetActive(true);
        }
    }

    public void CDKeySuccessCallback(List<GRewardItem> list)
    {
        // Without a template nothing is shown, but the rewards are already in the warehouse.
        if (rewardsDialogTemplate == null) return;
        GUIMgr.Instance.Instantiate(rewardsDialogTemplate, out var ui);
        ui.SetAsLastSibling();
        // Handing over this dialog and its opener lets the rewards dialog close the whole chain
        // from its own Close.
        ui.GameObject.GetComponent<CDKeyRewardsDialog>()?.Init(list, fromRectTrans, this);
    }

    public void Close()
    {
        // A second call does nothing, which the rewards dialog relies on: it calls Close here even
        // if the player has already shut this dialog.
        if (!_open) return;
        _open = false;
        Waiting = false;
        // Only the timeout is stopped. The request itself stays out, and its answer takes
        // OnAnswer's closed-dialog branch.
        StopCoroutine(_timeout);
        _timeout = null;
        GUIMgr.Instance.Destroy(GameObject);
    }

    public static GameObject Build()
    {
        var root = UI.Create("CDKeyInputDialog");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, UISkin.ModalShade, "Shade");
        var frame = UISkin.Frame(root.Transform, new Vector2(660, 440), "兑换码", out var title);
        title!.GameObject.AddComponent<TextLocalizer>().text = "兑换码";

        var box = UISkin.Sliced("Input", frame.Transform, "panel_inset", UISkin.Hex("#F6E7C8"));
        UISkin.Place(box.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(460, 72));
        var text = UISkin.Label("Text", box.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(text.RectTransform!, 18, 4, 18, 4);
        var hint = UISkin.LocalLabel("Placeholder", box.Transform, "请输入兑换码", UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleLeft);
        UISkin.Fill(hint.RectTransform!, 18, 4, 18, 4);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        // Counts the typed text, including outer spaces that OnConfirm trims off later.
        field.CharacterLimit = 32;

        var tip = UISkin.LocalLabel("FailedTip", frame.Transform, "兑换码无效或已被使用", UISkin.SmallSize, UISkin.ErrorRed);
        UISkin.Place(tip.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(520, 40));

        var confirm = UISkin.Button("ConfirmButton", frame.Transform, ButtonStyle.Green, "兑换", new Vector2(220, 76), out var confirmText);
        confirmText.GameObject.AddComponent<TextLocalizer>().text = "兑换";
        UISkin.Place(confirm.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(220, 76));
        var close = UISkin.CloseButton(frame.Transform);

        var d = root.AddComponent<CDKeyInputDialog>();
        d.mInput = field;
        // The tip is left as created here; Init hides it each time the dialog opens.
        d.cdKeyFailedTip = tip.GameObject;
        d.confirmButton = confirm;
        d.closeButton = close;
        d.rewardsDialogTemplate = GiftCodeTemplates.RewardsDialog;
        root.AddComponent<OpenTween>();
        return root;
    }
}

/// <summary>
/// The rewards of a redeemed code, granted already when the answer came; claiming flies them to the main HUD,
/// closing only closes.
/// </summary>
public sealed class CDKeyRewardsDialog : Component
{
    public Template? rewardItemTemplate;
    public GridLayoutGroup? group;
    public List<GRewardItem> gRewardItems = new();
    public Text? title;
    public Text? confirmText;
    public int leftRewardNum = 4;
    public Button? closeButton, confirmButton;
    /// <summary>
    /// The entry dialog, closed together with this one. The field below is the control the entry
    /// dialog was opened from; Close looks on its object for a panel to close.
    /// </summary>
    public CDKeyInputDialog? fromP;
    public RectTransform? _fromP;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        confirmButton?.OnClick.AddListener(OnConfirm);
    }

    public void Init(List<GRewardItem> list, RectTransform? opener, CDKeyInputDialog? entry)
    {
        _fromP = opener;
        fromP = entry;
        if (closeButton == null || confirmButton == null) Log.Error("初始字段未赋值,请在外部赋值");
        var lm = LanguageMgr.Instance;
        if (title != null) title.Value = lm.GetLocalText("获得奖励");
        if (confirmText != null) confirmText.Value = lm.GetLocalText("领取");
        // The list was already sorted and summed by GrantAnswer, so a second pass gives the same
        // entries in the same order. An empty list gives null, replaced here so that later loops
        // and the confirm button have a list to work on.
        gRewardItems = GetSortedRewards(list) ?? new List<GRewardItem>();
        // The count is raised to at least 1, so an empty reward list is laid out like a single
        // reward.
        if (group != null) DialogLayout.Arrange(group.RectTransform()!, group, Math.Max(1, gRewardItems.Count), leftRewardNum);
        if (group == null || rewardItemTemplate == null) return;
        foreach (var r in gRewardItems)
        {
            GUIMgr.Instance.Instantiate(rewardItemTemplate, group.RectTransform()!, out var cell);
            cell.GameObject.GetComponent<CDKeyRewardItem>()?.Init(r.itemId, r.count);
        }
    }

    /// <summary>
    /// The order here is the display order, and the same array serves as the membership test for
    /// currencies.
    /// </summary>
    private static readonly int[] Currencies = { ItemId.Bill, ItemId.Coin, ItemId.Env, ItemId.Heart, ItemId.Exp };

    /// <summary>
    /// The rewards to show and grant: only add-item entries, one per item id with the counts summed, in the
    /// order bills, coins, environment, hearts, experience, then materials, products and everything else
    /// (buildings, decorations, gift boxes) each by ascending id. Entries of ids nothing can hold are left out.
    /// </summary>
    public static List<GRewardItem>? GetSortedRewards(List<GRewardItem>? list)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error("数据异常,请检查");
            return null;
        }
        var sums = new Dictionary<int, int>();
        // Holds each kept id once, in order of first appearance. For a material ×2, coins ×5 and
        // the same material ×3, it holds material, coins; the sums are 5 and 5, and the result
        // lists coins first, then the material.
        var order = new List<int>();
        var skipped = 0;
        foreach (var r in list)
        {
            // Checked before summing, so a zero or negative count can't reduce what another entry
            // of the same id gives.
            if (r.type != GRewardType.添加物品 || r.count <= 0 || !Grantable(r.itemId))
            {
                Log.Warning($"Gift code entry {r.typeId}_{r.itemId}_{r.count} ({r.type}) is not an item to give; skipped.");
                skipped++;
                continue;
            }
            if (!sums.ContainsKey(r.itemId)) order.Add(r.itemId);
            sums[r.itemId] = Utils.AddCount(sums.GetValueOrDefault(r.itemId), r.count, "Gift code reward", r.itemId);
        }
        var sorted = new List<int>();
        foreach (var c in Currencies) if (sums.ContainsKey(c)) sorted.Add(c);
        sorted.AddRange(order.Where(IdCategory.IsMaterial).OrderBy(i => i));
        sorted.AddRange(order.Where(IdCategory.IsProduct).OrderBy(i => i));
        // Takes whatever the groups above left. The material and product filters don't exclude
        // currencies, so the code relies on a currency id belonging to neither; otherwise it would
        // be listed twice.
        sorted.AddRange(order.Where(i => !Currencies.Contains(i) && !IdCategory.IsMaterial(i) && !IdCategory.IsProduct(i)).OrderBy(i => i));
        // Merged duplicates count as well: three valid entries with two sharing an id give two
        // rows, and 2 < 3 logs the message.
        if (skipped > 0 || sorted.Count < list.Count) Log.Info("数据异常，请检查");
        return sorted.Select(id => new GRewardItem { itemId = id, count = sums[id], typeId = 1, type = GRewardType.添加物品 }).ToList();
    }

    // An item is given only when it has a row to show and use it by.
    private static bool Grantable(int id)
    {
        // Currencies pass without a table lookup. For other ids the first matching category
        // decides alone: a product id with no product row is refused without trying the tables
        // below.
        if (Currencies.Contains(id)) return true;
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsMaterial(id)) return cfg.consumptions.mDataMap.ById(id) != null;
        if (IdCategory.IsProduct(id)) return cfg.products.mDataMap.ById(id) != null;
        if (IdCategory.IsFarmland(id)) return cfg.farmlands.mDataMap.ById(id) != null;
        if (IdCategory.IsWorkshop(id)) return cfg.workshops.mDataMap.ById(id) != null;
        if (IdCategory.IsShelf(id)) return cfg.shelfs.mDataMap.ById(id) != null;
        if (IdCategory.IsStreetscape(id)) return cfg.streetscapes.mDataMap.ById(id) != null;
        if (IdCategory.IsDecoration(id)) return cfg.decorations.mDataMap.ById(id) != null;
        if (IdCategory.IsHanging(id)) return cfg.hangings.mDataMap.ById(id) != null;
        if (IdCategory.IsFloor(id)) return cfg.floors.mDataMap.ById(id) != null;
        if (IdCategory.IsWallpaper(id)) return cfg.wallpapers.mDataMap.ById(id) != null;
        if (IdCategory.IsGiftBox(id)) return cfg.giftBoxs.mDataMap.ById(id) != null;
        return false;
    }

    public void OnConfirm()
    {
        // Only coins and bills choose the coin sound; environment, hearts and experience get the
        // plain click.
        var coins = gRewardItems.Exists(r => r.itemId is ItemId.Coin or ItemId.Bill);
        AudioManager.Instance.PlayOfficalSound(coins ? "Get_Coin" : "Click_UI", false);
        Fly(gRewardItems);
        Close();
    }

    /// <summary>
    /// Grants an answer's rewards (those <see cref="GetSortedRewards"/> keeps) and saves at once, past the
    /// tutorial's gate, since the code is used up. Returns what was granted, or null.
    /// </summary>
    public static List<GRewardItem>? GrantAnswer(List<GRewardItem>? list)
    {
        // Leaves before GetSortedRewards, which would log a refused code as a data error.
        if (list is not { Count: > 0 }) return null;
        var granted = GetSortedRewards(list);
        // When no entry was kept, the empty list is returned as it is and nothing is stored or
        // saved.
        if (granted is not { Count: > 0 }) return granted;
        // Must come before the save, or the saved game would lack the rewards of a code that can't
        // be redeemed again.
        Warehouse.Instance.Put(Sum(granted), Warehouse.ItemSource.Default);
        SaveMgr.Instance.ForceSave();
        return granted;
    }

    private static Dictionary<int, int> Sum(List<GRewardItem> list) => Utils.SumById(list.Select(r => (r.itemId, r.count)));

    /// <summary>Flies granted rewards from the screen centre to the main HUD.</summary>
    public static void Fly(List<GRewardItem> granted)
    {
        if (granted.Count == 0) return;
        var wh = Warehouse.Instance;
        // Adds nothing to the warehouse itself; the goods were put there by GrantAnswer, so both
        // space arguments are the current figure.
        RewardEffector.Instance.Spawn(Sum(granted), Utils.ScreenCentre(), wh.currentUsedSpace, wh.currentUsedSpace);
    }

    public void Close()
    {
        if (group != null)
        {
            var rt = group.RectTransform()!;
            // Runs from the last child down, so removing one doesn't shift the indexes still to be
            // visited.
            for (var i = rt.ChildCount - 1; i >= 0; i--) GUIMgr.Instance.Destroy(rt.GetChild(i).GameObject);
        }
        GUIMgr.Instance.Destroy(GameObject);
        fromP?.Close();
        fromP = null;
        // Closes the opener's panel only if the opener's own object carries an IPanel; its parents
        // are not searched.
        if (_fromP != null && _fromP.GameObject.GetComponent<IPanel>() is { } panel) GUIMgr.Instance.ClosePanel(panel);
        _fromP = null;
    }

    public static GameObject Build()
    {
        var root = UI.Create("CDKeyRewardsDialog");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, UISkin.ModalShade, "Shade");
        var frame = UISkin.Frame(root.Transform, new Vector2(760, 400), "获得奖励", out var title);
        var inset = UISkin.Sliced("Rewards", frame.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(inset.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(680, 160));
        var content = DialogLayout.Strip("Content", inset.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 140), new Vector2(110, 130), 10);
        var grid = content.GameObject.GetComponent<GridLayoutGroup>()!;

        var confirm = UISkin.Button("ConfirmButton", frame.Transform, ButtonStyle.Green, "领取", new Vector2(220, 76), out var confirmText);
        UISkin.Place(confirm.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(220, 76));
        var close = UISkin.CloseButton(frame.Transform);

        var d = root.AddComponent<CDKeyRewardsDialog>();
        d.rewardItemTemplate = GiftCodeTemplates.RewardItem;
        d.group = grid;
        d.title = title;
        d.confirmText = confirmText;
        d.confirmButton = confirm;
        d.closeButton = close;
        root.AddComponent<OpenTween>();
        return root;
    }
}

/// <summary>One reward of a redeemed code: the item's icon and "x" with its count.</summary>
public sealed class CDKeyRewardItem : Component
{
    private const float IconBox = 78;
    public Image? icon;
    public Text? num;

    public void Init(int id, int count)
    {
        if (num != null) num.Value = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (icon == null) return;
        // Every kind is looked for among the product icons.
        var name = ItemIcons.Find(id).icon;
        icon.Sprite = name == null ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + name);
        // Without a sprite the image is switched off, leaving just the count on the cell.
        icon.Enabled = icon.Sprite != null;
        if (icon.Sprite == null) return;
        icon.SetNativeSize();
        var rt = icon.RectTransform!;
        var size = rt.SizeDelta;
        // Shrinks to fit the box, keeping proportions, and never enlarges: 156×100 is scaled by
        // 78/156 = 0.5 to 78×50, while 40×30 would need 1.95 and is held at 1. The inner floor of
        // 1 avoids dividing by zero for an empty size.
        rt.SizeDelta = size * MathF.Min(1f, IconBox / MathF.Max(1f, MathF.Max(size.X, size.Y)));
    }

    public static GameObject Build()
    {
        var go = UI.Create("CDKeyRewardItem");
        ((RectTransform)go.Transform).SizeDelta = new Vector2(110, 130);
        var shadow = UISkin.Sliced("Shadow", go.Transform, "counter_bg", new Color(1, 1, 1, 0.35f));
        shadow.RaycastTarget = false;
        UISkin.Place(shadow.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(90, 86));
        var icon = UI.Create<Image>("Icon", go.Transform);
        icon.RaycastTarget = false;
        // A starting size only: Init replaces it with the sprite's native size, shrunk to IconBox,
        // so keep the two at the same value.
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(78, 78));
        var num = UISkin.Label("Num", go.Transform, "", UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(num.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(110, 30));
        var item = go.AddComponent<CDKeyRewardItem>();
        item.icon = icon;
        item.num = num;
        return go;
    }
}

/// <summary>The gift-code dialogs' templates.</summary>
public static class GiftCodeTemplates
{
    /// <summary>
    /// The templates form a chain: the entry dialog's builder stores RewardsDialog in its
    /// component, and that dialog's builder stores RewardItem.
    /// </summary>
    public static readonly Template InputDialog = new("CDKeyInputDialog", CDKeyInputDialog.Build);
    public static readonly Template RewardsDialog = new("CDKeyRewardsDialog", CDKeyRewardsDialog.Build);
    public static readonly Template RewardItem = new("CDKeyRewardItem", CDKeyRewardItem.Build);
}
