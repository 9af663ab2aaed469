/*
 * Shows the gift boxes and passes the player's taps to MarketBoxManager, which holds the boxes and
 * saves changes to them. MarketBoxPanel copies the slot list and gives each box to a
 * MarketBoxUnit; a tap on a cell puts the box and a follow-up into static fields of
 * MarketBoxWindow and then switches that window on. Cell and window both derive from BoxCountdown,
 * which rereads the time left about twice a second and lets them change over once it runs out.
 * After a box is started, paid for or opened, the panel's Refresh fetches the slots anew, because
 * the copied list does not follow them.
 */
using System.Collections;
using System.Numerics;
using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.Hud;

/// <summary>The gift-box panel: the four slots, each with its box, and the detail window of one box.</summary>
public sealed class MarketBoxPanel : Component, IPanel
{
    public const string Title = "礼盒";

    public RectTransform[] giftBoxRoot = Array.Empty<RectTransform>();
    public Template unitTemplate = null!;
    public Text boxCount = null!;
    public MarketBoxWindow boxWindow = null!;
    /// <summary>
    /// Cells by slot index; they are created on the first update and reused afterwards.
    /// </summary>
    public readonly List<MarketBoxUnit> unitList = new();
    /// <summary>
    /// A copy of the manager's slots: the boxes in it are the live objects, but a slot emptied or
    /// refilled later shows up only after InitalData.
    /// </summary>
    public List<MarketGiftBox?> data = new();

    public void Init() => Open();
    public void Init(object obj) => Open();

    private void Open()
    {
        // Close takes the modal state back; the two calls must stay paired.
        GUIMgr.Instance.SetModal(true);
        InitalData();
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>
    /// Besides rereading the slots this closes the detail window, so any refresh of the panel ends
    /// a detail view as well.
    /// </summary>
    public void InitalData()
    {
        data = MarketBoxManager.Instance.GetBoxList();
        UpdateList();
        boxWindow.GameObject.SetActive(false);
    }

    public void UpdateList()
    {
        for (var i = 0; i < giftBoxRoot.Length && i < data.Count; i++)
        {
            var box = data[i];
            // Cells are added in slot order, and an empty slot gets one too, switched off below.
            // Skipping it would shift the later cells and break the match between unitList[i] and
            // slot i.
            if (i >= unitList.Count)
            {
                GUIMgr.Instance.Instantiate(unitTemplate, giftBoxRoot[i], out var ui);
                unitList.Add(ui.GameObject.GetComponent<MarketBoxUnit>()!);
            }
            var unit = unitList[i];
            // The slot says it is free only while no box stands in it.
            giftBoxRoot[i].Find("Empty")?.GameObject.SetActive(box == null);
            if (box == null)
            {
                unit.GameObject.SetActive(false);
                continue;
            }
            // Must come before SetUp: StartCountdown does nothing on an inactive object, so a
            // counting box would be left without its running clock.
            unit.GameObject.SetActive(true);
            unit.SetUp(box, this);
        }
        boxCount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            MarketBoxManager.Instance.CheckBoxCount(), MarketBoxManager.BOX_MAX_COUNT);
    }

    public void Refresh()
    {
        InitalData();
        UpdateList();
    }

    public void OpenGiftBoxWindow(MarketGiftBox giftBox, Action? action)
    {
        // The box has to be stored before the window is switched on, since the window's OnEnable
        // reads it at that moment.
        MarketBoxWindow.CreateGiftBoxWindow(giftBox, action);
        boxWindow.GameObject.SetActive(true);
    }

    public void OnClose()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        GUIMgr.Instance.ClosePanel(this);
    }

    internal static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    /// <summary>A waiting box's countdown length in words ("1小时", "15分钟").</summary>
    internal static string Length(MarketGiftBox box) =>
        Utils.SecToStr(L("小时"), L("分钟"), L("秒钟"), box.GetBaseData().countDown * 60f);

    /// <summary>
    /// The caller passes the seconds left, so the price shown is as fresh as that reading.
    /// </summary>
    internal static int Price(long seconds) => GameMgr.Instance.GetSpeedUpBillPrice(seconds);

    internal static void SetBoxIcon(Image icon, MarketGiftBox box)
    {
        var row = box.GetBaseData();
        DialogArt.SetIcon(icon, GUIMgr.Instance.ProductIconsDir + "/" + row.icon, box.id);
    }

    /// <summary>The bill speed-up of a box for the seconds seen at the tap; short of bills, the store is offered.</summary>
    internal static bool PayForSpeedUp(MarketGiftBox box, long seconds)
    {
        // The price comes from the seconds passed in, not from a new reading; the caller decides
        // whether the player pays for the moment shown or the moment pressed. Success makes the
        // box ready but does not open it.
        if (MarketBoxManager.Instance.BuySpeedUp(box, Price(seconds))) return true;
        ExpendDialog.OfferStore("是否前往商店购买？");
        return false;
    }
}

/// <summary>
/// The half-second refresh of a box's countdown shared by the slot cell and the detail window: one routine at
/// a time, dropped when the element is switched off.
/// </summary>
public abstract class BoxCountdown : Component
{
    public const float RefreshSeconds = 0.5f;

    /// <summary>
    /// Doubles as the running flag: null means no routine, so it has to be cleared whenever the
    /// routine is stopped.
    /// </summary>
    private Routine? _countdown;
    public float timer;

    public abstract void UpdateTime();

    /// <summary>
    /// Can be called on every refresh, as a routine already running is kept. On an inactive object
    /// nothing starts; the subclasses' OnEnable refreshes again and starts it then.
    /// </summary>
    protected void StartCountdown()
    {
        if (_countdown != null || !GameObject.ActiveInHierarchy) return;
        _countdown = StartCoroutine(Count());
    }

    protected void StopCountdown()
    {
        StopCoroutine(_countdown);
        _countdown = null;
    }

    public bool Counting => _countdown != null;

    /// <summary>
    /// Updates once at the start, then whenever more than half a second has added up. With frames
    /// of 0.2 s the sums are 0.2, 0.4 and 0.6, so the third frame updates and the sum restarts at
    /// 0, dropping the surplus. The loop has no end of its own: UpdateTime leads to StopCountdown
    /// when the time is up, and OnDisable stops it too.
    /// </summary>
    private IEnumerator Count()
    {
        timer = 0;
        UpdateTime();
        while (true)
        {
            yield return null;
            timer += Time.DeltaTime;
            if (timer <= RefreshSeconds) continue;
            timer = 0;
            UpdateTime();
        }
    }

    /// <summary>
    /// Clearing the routine here lets the next OnEnable start a new one.
    /// </summary>
    protected override void OnDisable() => StopCountdown();
}

/// <summary>One slot of the gift-box panel.</summary>
public sealed class MarketBoxUnit : BoxCountdown
{
    public Text boxName = null!;
    public Text count = null!;
    public GameObject cdObj = null!;
    public GameObject cashObj = null!;
    public Text countDownText = null!;
    public GameObject btnUnlock = null!;
    public GameObject btnOpen = null!;
    public Text needCashText = null!;
    public Text openText = null!;
    public Image icon = null!;

    public MarketGiftBox? boxData;
    public MarketBoxPanel? panel;

    /// <summary>
    /// Also runs before SetUp has given the cell a box; RefreshUI then returns at once.
    /// </summary>
    protected override void OnEnable() => RefreshUI();

    public void SetUp(MarketGiftBox box, MarketBoxPanel owner)
    {
        boxData = box;
        panel = owner;
        RefreshUI();
    }

    /// <summary>
    /// Puts the cell into one of three states: waiting (length and unlock button), counting (clock
    /// and priced button) or ready (button with a caption). Each branch sets the parts the other
    /// states may have changed, because a cell is reused for different boxes.
    /// </summary>
    public void RefreshUI()
    {
        var box = boxData;
        if (box == null) return;
        MarketBoxPanel.SetBoxIcon(icon, box);
        boxName.Value = MarketBoxPanel.L(box.GetBaseData().name ?? "");
        if (box.isStart)
        {
            var left = box.RemainingSeconds();
            if (left <= 0)
            {
                // Reached from UpdateTime too, where this ends the very routine that is calling.
                StopCountdown();
                countDownText.Value = "";
                openText.Value = MarketBoxPanel.L("立即开启");
                cdObj.SetActive(false);
                cashObj.SetActive(false);
            }
            else
            {
                cdObj.SetActive(true);
                cashObj.SetActive(true);
                countDownText.Value = Utils.SecToStr(left);
                needCashText.Value = DialogArt.Num(MarketBoxPanel.Price(left));
                // The price takes the place of the caption on the same button.
                openText.Value = "";
                StartCountdown();
            }
            btnUnlock.SetActive(false);
            btnOpen.SetActive(true);
            count.Value = "";
        }
        else
        {
            StopCountdown();
            // A waiting box has no due time yet, so the full length from its table row is shown.
            count.Value = MarketBoxPanel.Length(box);
            cdObj.SetActive(false);
            btnUnlock.SetActive(true);
            btnOpen.SetActive(false);
        }
    }

    public void Refresh() => panel?.Refresh();

    /// <summary>
    /// While time is left only the two texts change; at zero the full RefreshUI swaps the buttons
    /// and stops the routine.
    /// </summary>
    public override void UpdateTime()
    {
        var box = boxData;
        if (box == null) return;
        var left = box.RemainingSeconds();
        if (left <= 0)
        {
            RefreshUI();
            return;
        }
        countDownText.Value = Utils.SecToStr(left);
        needCashText.Value = DialogArt.Num(MarketBoxPanel.Price(left));
    }

    /// <summary>
    /// Ready boxes open directly; counting ones get the speed-up dialog, with bills or a video as
    /// the ways to shorten the wait.
    /// </summary>
    public void OpenBox()
    {
        var box = boxData;
        if (box is not { isStart: true }) return;
        var left = box.RemainingSeconds();
        if (left <= 0)
        {
            MarketBoxManager.Instance.OpenGiftBox(box);
            // The slot is now empty or already holds the next box in line, so this cell's box is
            // out of date.
            Refresh();
            return;
        }
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.accelerateDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<AccelerateDialog>();
        if (dialog == null)
        {
            Log.Error("The speed-up dialog template has no AccelerateDialog.");
            return;
        }
        // The price and what a press pays follow the time left while the dialog is open.
        dialog.Init(() => MarketBoxPanel.Price(box.RemainingSeconds()));
        dialog.onAccelerate = () =>
        {
            AudioManager.Instance.PlaySound("Click_Accelerate", false);
            // Time is read at the press: a dialog opened at 600 s left and confirmed a minute
            // later pays for 540 s.
            DoAccelerate(box.RemainingSeconds());
        };
        dialog.onShowAD = () => TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.GiftSpeedUp, DoTimeAccelerate, "调用视频广告位-1");
    }

    public void DoAccelerate(long seconds)
    {
        // A failed payment leaves the cell as it is; PayForSpeedUp has already offered the store.
        if (boxData != null && MarketBoxPanel.PayForSpeedUp(boxData, seconds)) Refresh();
    }

    /// <summary>
    /// Takes 600 s off: 1500 s left become 900, while 400 become -200 and the box is ready. No
    /// refresh is needed here, as the running countdown picks up the new due time at its next
    /// update.
    /// </summary>
    public void DoTimeAccelerate() => MarketBoxManager.Instance.TimeAccelerate(boxData);

    public void OpenDetail()
    {
        // The panel's refresh goes along as the follow-up, so a change made in the window reaches
        // the cells.
        if (boxData != null && panel != null) panel.OpenGiftBoxWindow(boxData, Refresh);
    }
}

/// <summary>The detail window of one box: its fixed and possible rewards, its countdown and its one button.</summary>
public sealed class MarketBoxWindow : BoxCountdown
{
    /// <summary>The box the window shows next and what runs after it has changed that box.</summary>
    internal static MarketGiftBox? giftBox;
    /// <summary>
    /// Static like the box, so it keeps the last cell's follow-up after the window closes, until
    /// another box is chosen or Forget runs.
    /// </summary>
    internal static Action? callBack;

    /// <summary>A new run forgets the last run's box and follow-up.</summary>
    public static void Forget()
    {
        giftBox = null;
        callBack = null;
    }

    public Template rewardTemplate = null!;
    public RectTransform staticRewardContent = null!;
    public RectTransform randomRewardContent = null!;
    public Image topIcon = null!;
    public Text topName = null!;
    public Text cdText = null!;
    public GameObject cashObj = null!;
    public Text btnText = null!;
    public Text cashText = null!;

    /// <summary>
    /// Candidates with their amount ranges, not drawn rewards: their counts are still 0, and the
    /// draw happens when the box is opened.
    /// </summary>
    public List<ObjectItem> staticObjs = new();
    public List<ObjectItem> randomObjs = new();
    private UIScroll? _staticScroll, _randomScroll;

    /// <summary>
    /// Only records what to show; the window itself was built with the panel and is switched on by
    /// OpenGiftBoxWindow.
    /// </summary>
    public static void CreateGiftBoxWindow(MarketGiftBox box, Action? action)
    {
        giftBox = box;
        callBack = action;
    }

    protected override void OnEnable()
    {
        // Comes first because RefreshUI fills both strips from the lists read here.
        RefreshData();
        RefreshUI();
    }

    public void RefreshData()
    {
        staticObjs = giftBox?.GetStaticRewards() ?? new List<ObjectItem>();
        randomObjs = giftBox?.GetRandomRewards() ?? new List<ObjectItem>();
    }

    /// <summary>
    /// Shows time and price while the box is counting; otherwise the button is captioned for
    /// unlocking or opening, depending on isStart. The strips are filled in either case, and
    /// without a box they are empty.
    /// </summary>
    public void RefreshUI()
    {
        var box = giftBox;
        if (box != null)
        {
            topName.Value = MarketBoxPanel.L(box.GetBaseData().name ?? "");
            MarketBoxPanel.SetBoxIcon(topIcon, box);
            var left = box.RemainingSeconds();
            if (box.isStart && left > 0)
            {
                cashObj.SetActive(true);
                cdText.Value = Utils.SecToStr(left);
                cashText.Value = DialogArt.Num(MarketBoxPanel.Price(left));
                btnText.Value = "";
                StartCountdown();
            }
            else
            {
                StopCountdown();
                cdText.Value = box.isStart ? "" : MarketBoxPanel.Length(box);
                btnText.Value = MarketBoxPanel.L(box.isStart ? "点击开启" : "点击解锁");
                cashObj.SetActive(false);
            }
        }
        _staticScroll ??= ScrollOf(staticRewardContent);
        _randomScroll ??= ScrollOf(randomRewardContent);
        UpdateMainList(staticObjs, _staticScroll, rewardTemplate, staticRewardContent);
        UpdateMainList(randomObjs, _randomScroll, rewardTemplate, randomRewardContent);
    }

    /// <summary>
    /// Climbs from the content over the viewport to the list, the nesting that RewardList returns
    /// from. If a level is missing the result is null and UpdateMainList leaves that strip alone.
    /// </summary>
    private static UIScroll? ScrollOf(RectTransform content) => content.Parent?.Parent?.GameObject.GetComponent<UIScroll>();

    public override void UpdateTime()
    {
        var box = giftBox;
        if (box == null) return;
        var left = box.RemainingSeconds();
        if (left <= 0)
        {
            RefreshUI();
            return;
        }
        cdText.Value = Utils.SecToStr(left);
        cashText.Value = DialogArt.Num(MarketBoxPanel.Price(left));
    }

    public static void UpdateMainList(List<ObjectItem> items, UIScroll? scroll, Template template, RectTransform parent)
    {
        if (scroll == null) return;
        // The callback fills the cell for a given index. It reuses the element the cell already
        // holds, creates one if there is none, and replaces one that is not a reward cell, so
        // repeated refreshes do not pile up elements.
        scroll.Init(items.Count, (cell, index) =>
        {
            var element = cell.GetItem();
            if (element == null) GUIMgr.Instance.Instantiate(template, parent, out element);
            else if (element.GameObject.GetComponent<GiftRewardCell>() == null)
            {
                GUIMgr.Instance.Destroy(element.GameObject);
                GUIMgr.Instance.Instantiate(template, parent, out element);
            }
            var reward = element.GameObject.GetComponent<GiftRewardCell>();
            if (reward != null)
            {
                reward.SetUp(items[index]);
                // A range is wider than a count: it goes along the top, clear of the icon.
                reward.countText.Alignment = TextAnchor.MiddleCenter;
                UISkin.Place(reward.countText.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(130, 24));
            }
            cell.SetItem(element);
            // The cell's pivot is its top-left corner: the element fills it again after the move.
            element.Stretch();
        });
    }

    /// <summary>
    /// Handles the window's one button: refuse, offer the speed-up, or pass the box to the manager,
    /// which starts a waiting box and opens a ready one.
    /// </summary>
    public void OpenBox()
    {
        var box = giftBox;
        if (box == null) return;
        var manager = MarketBoxManager.Instance;
        // OpenGiftBox would refuse this too, but without a word; checking first lets the player be
        // told why.
        if (!box.isStart && manager.CheckHaveIsOpening())
        {
            GUIMgr.Instance.ShowMsgBox(MarketBoxPanel.L("同一时间只能开启一个宝箱。"), MarketBoxPanel.L("提示"));
            OnExit();
            return;
        }
        // Read once and kept for the dialog, so the price shown is the price paid: confirming 30 s
        // later still pays for the seconds seen here.
        var left = box.RemainingSeconds();
        if (box.isStart && left > 0)
        {
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.messageDialogTemplate, out var ui, null, false);
            var dialog = ui.GameObject.GetComponent<MessageDialog>()!;
            dialog.Init(MarketBoxPanel.L("加速时间"), MarketBoxPanel.L("是否使用绿钞加速？"),
                DialogArt.Num(MarketBoxPanel.Price(left)), "", false, true, DialogArt.BillIcon());
            dialog.onYes = () =>
            {
                // If the payment fails, the window stays open and no follow-up runs.
                if (!MarketBoxPanel.PayForSpeedUp(box, left)) return;
                DialogArt.Run(callBack, "MarketBoxWindow.callBack");
                OnExit();
            };
            return;
        }
        manager.OpenGiftBox(box);
        // The follow-up normally refreshes the panel, so a started box shows its clock and an
        // opened one leaves its slot.
        DialogArt.Run(callBack, "MarketBoxWindow.callBack");
        OnExit();
    }

    /// <summary>
    /// Hides the window rather than destroying it, since the panel reuses the same one; being
    /// switched off also stops its countdown.
    /// </summary>
    public void OnExit() => GameObject.SetActive(false);
}
