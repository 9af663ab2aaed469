using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;

namespace Zorvat.Hud;

public sealed partial class MainUI
{
    private bool _taskClaimable;
    private bool _freeGiftChecked;
    private DateTime _videoKeyDay = DateTime.MinValue;
    private string _videoKey = "";
    private string? _videoText;
    private DateTime _videoTime;
    private bool _videoTimeValid;

    protected override void Update()
    {
        // The free gift's dot is decided once the saved purchases are in.
        if (!_freeGiftChecked && GameMgr.HasInstance() && GameMgr.Instance.Ready)
        {
            _freeGiftChecked = true;
            CheckStoreFreeGift();
        }
        if (time > 1f)
        {
            time = 0;
            RunChecks();
        }
        else time += Time.DeltaTime;
        if (CheckFinger) FingerCheck();
    }

    /// <summary>The once-a-second checks: store and task dots, the tutorial's finger, gift boxes, the limited gift.</summary>
    public void RunChecks()
    {
        CheckStoreRedPoint();
        _taskClaimable = CheckTaskRedPoint();
        CheckTutorial();
        CheckGiftBoxRedpoint();
        if (!showLimitGift) return;
        checkGiftBagTime--;
        if (checkGiftBagTime < 0)
        {
            checkGiftBagTime = 10;
            try { StoreMgr.Instance.NextLimitGiftIndex(); }
            catch (Exception e) { Log.Exception(e, "Next limited gift"); }
            CheckLimitGiftBtn();
        }
        if (ShowCountDown() <= TimeSpan.Zero) CheckLimitGiftBtn();
    }

    private static DateTime DeviceNow => EngineHost.Require().Clock.LocalNow;

    // ---- Store free-gift dot ----

    /// <summary>Marks the daily free gift when it has not been taken today, clears it when it has.</summary>
    public void CheckStoreFreeGift()
    {
        var dots = UIRedPointMgr.Instance;
        if (!BoughtFreeGiftToday()) dots.Mark(FreeGiftRedPoint);
        else if (dots.CheckMark(FreeGiftRedPoint)) dots.RemoveMark(FreeGiftRedPoint);
    }

    private static bool BoughtFreeGiftToday()
    {
        DateTime last;
        try { last = StoreMgr.Instance.LastBoughtTime(StoreMgr.FreeGiftBagId); }
        catch (Exception e) { Log.Exception(e, "Free gift purchase date"); return false; }
        return last.Date == TimerMgr.Instance.Today();
    }

    /// <summary>Taken today: the gift comes back two minutes after its last video, and the dot with it. Never clears.</summary>
    public void CheckStoreRedPoint()
    {
        if (!BoughtFreeGiftToday()) return;
        var now = DeviceNow;
        if (now.Date != _videoKeyDay)
        {
            _videoKeyDay = now.Date;
            _videoKey = FreeGiftVideoKey(now.Date);
        }
        var text = KeyValueStore.GetString(_videoKey, "");
        if (text.Length == 0) return;
        if (!ReferenceEquals(text, _videoText))
        {
            _videoText = text;
            _videoTimeValid = StoredTime.TryParse(text, out _videoTime);
        }
        if (!_videoTimeValid) return;
        if (StoredTime.SecondsBetween(_videoTime, now) >= StoreMgr.FreeGiftVideoWait) UIRedPointMgr.Instance.Mark(FreeGiftRedPoint);
    }

    /// <summary>The stored setting of the day's last free-gift video: the day as text, then a fixed suffix.</summary>
    public static string FreeGiftVideoKey(DateTime day) => day.Date.ToString(CultureInfo.InvariantCulture) + FreeGiftVideoKeySuffix;

    // ---- Tutorial, gift boxes ----

    private void CheckTutorial()
    {
        if (!TutorialMgr.HasInstance() || !TutorialMgr.Instance.working) return;
        fingerTips?.SetActive(false);
        CheckFinger = true;
    }

    private static void CheckGiftBoxRedpoint()
    {
        bool ready;
        try { ready = MarketBoxManager.Instance.CheckHaveCanGetBox(); }
        catch (Exception e) { Log.Exception(e, "Gift box check"); return; }
        var dots = UIRedPointMgr.Instance;
        if (ready && !dots.CheckMark(MarketBoxManager.RedPoint)) dots.Mark(MarketBoxManager.RedPoint);
    }

    // ---- Limited gift button ----

    /// <summary>Shows the limited-gift button with the gift to show, or hides it when none is on offer.</summary>
    public void CheckLimitGiftBtn()
    {
        int count;
        LimitGiftOffer? offer;
        try
        {
            var store = StoreMgr.Instance;
            count = store.GetShowBagsList().Count;
            offer = count > 0 ? store.CurrentLimitGift() : null;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Limited gifts on offer");
            count = 0;
            offer = null;
        }
        if (count <= 0 || offer == null)
        {
            limitGiftButton?.GameObject.SetActive(false);
            showLimitGift = false;
            return;
        }
        var gift = offer.Value;
        // The decoration mode shows only its own controls; the button comes back with the HUD.
        limitGiftButton?.GameObject.SetActive(!InDecorationMode);
        showLimitGift = true;
        if (limitGiftNotifyNum != null) limitGiftNotifyNum.Value = count.ToString(CultureInfo.InvariantCulture);
        if (limitGiftIcon != null && gift.Id != limitGiftId)
        {
            var sprite = string.IsNullOrEmpty(gift.HeadIcon) ? null : Content.LoadSprite(GUIMgr.Instance.StoreGiftBagImageDir + "/" + gift.HeadIcon);
            limitGiftIcon.Sprite = sprite ?? UI.WhiteSprite;
            limitGiftIcon.Color = sprite == null ? new Color(1, 1, 1, 0) : Color.White;
        }
        limitGiftId = gift.Id;
        endLimitGiftTime = gift.End;
        ShowCountDown();
    }

    /// <summary>Writes the time left of the shown gift and returns it.</summary>
    private TimeSpan ShowCountDown()
    {
        var left = endLimitGiftTime - DeviceNow;
        if (limitGiftCountDowm != null) limitGiftCountDowm.Value = CountDownText(left, LanguageMgr.Instance);
        return left;
    }

    /// <summary>Under a day "05:07:09"; from a day on the localised days and hours ("2天5时").</summary>
    public static string CountDownText(TimeSpan left, LanguageMgr lang)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (left.Days <= 0)
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
        return string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("{0}天"), left.Days) +
               string.Format(CultureInfo.InvariantCulture, lang.GetLocalText("{0}时"), left.Hours);
    }

    // ---- Idle finger ----

    private void FingerCheck()
    {
        var now = Time.TimeSinceStart;
        if (InputState.GetMouseButton(0)) lastTime = now;
        if (now - lastTime > maxTime) ShowFingerTips();
    }

    /// <summary>Points at the tasks while a reward waits, for players past the very start and up to level 5.</summary>
    public void ShowFingerTips()
    {
        var level = PlayerLevel;
        var expCount = Warehouse.HasInstance() ? Warehouse.Instance.GetCount(ItemId.Exp) : 0;
        var gm = GameMgr.HasInstance() ? GameMgr.Instance : null;
        var tutorial = TutorialMgr.HasInstance() && TutorialMgr.Instance.working;
        if ((level == 1 && expCount < 2) || level > 5 || gm?.IsInBuildMode == true || gm?.IsInDecorationMode == true || tutorial)
        {
            fingerTips?.SetActive(false);
            return;
        }
        if (fingerTips == null) return;
        // The last once-a-second task check answers; asking the tasks every frame would redo their work.
        if (_taskClaimable) fingerTips.SetActive(true);
        else
        {
            fingerTips.SetActive(false);
            lastTime = Time.TimeSinceStart;
        }
    }

    private static bool InDecorationMode => GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode;

    public void HideFingerTips()
    {
        if (fingerTips == null || !fingerTips.ActiveSelf) return;
        fingerTips.SetActive(false);
        lastTime = Time.TimeSinceStart;
        CheckFinger = true;
    }
}
