using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The red dot of the store's daily free gift on the main HUD's store button: lit while the gift has not been
/// taken today, and again two minutes after its last video.
/// </summary>
public sealed class FreeGiftDot : Component
{
    public const string FreeGiftRedPoint = "store_10001";
    public const string FreeGiftVideoKeySuffix = "lastWatchVideoGetFreeGiftBagDateTime";

    private bool _checked;
    private DateTime _videoKeyDay = DateTime.MinValue;
    private string _videoKey = "";
    private string? _videoText;
    private DateTime _videoTime;
    private bool _videoTimeValid;

    /// <summary>
    /// The store's own panel adds its pages under "store"; the daily free gift's chain is registered here so the
    /// HUD can light it before that panel has ever been opened.
    /// </summary>
    public static void RegisterRedPoints()
    {
        var dots = UIRedPointMgr.Instance;
        if (!dots.HasNode("title_free")) dots.RegRedPoint("title_free", "store");
        if (!dots.HasNode(FreeGiftRedPoint)) dots.RegRedPoint(FreeGiftRedPoint, "title_free");
    }

    /// <summary>The free gift's dot is decided once the saved purchases are in.</summary>
    public void CheckOnceReady()
    {
        if (_checked || !GameMgr.HasInstance() || !GameMgr.Instance.Ready) return;
        _checked = true;
        CheckStoreFreeGift();
    }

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
        var now = MainUI.DeviceNow;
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
}
