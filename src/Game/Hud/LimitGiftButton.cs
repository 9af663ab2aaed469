using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD's limited-gift button: the head icon of the gift on offer, how many are on offer and the time
/// left; hidden while none is. Every ten seconds of showing it turns to the next gift.
/// </summary>
public sealed class LimitGiftButton : Component
{
    public Button? limitGiftButton;
    public Image? limitGiftIcon;
    public Text? limitGiftCountDowm;
    public Text? limitGiftNotifyNum;

    public bool showLimitGift;
    public int limitGiftId;
    public DateTime endLimitGiftTime;
    public int checkGiftBagTime = 10;

    public static void LoadGifts()
    {
        try { StoreMgr.Instance.LoadLimitGiftInfo(); }
        catch (Exception e) { Log.Exception(e, "Loading the limited gifts"); }
    }

    /// <summary>The once-a-second look: the next gift every ten, a new look once the shown one has run out.</summary>
    public void Tick()
    {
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

    public void OpenLimitGift()
    {
        if (StoreMgr.Instance.GetShowBagsList().Count > 0) GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.limitGiftPanelTemplate, null, false);
    }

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
        limitGiftButton?.GameObject.SetActive(!(GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode));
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
        var left = endLimitGiftTime - MainUI.DeviceNow;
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
}
