using System.Collections;
using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Progress;

namespace Zorvat.Hud;

/// <summary>What the main HUD shows of one limited-time gift bag on offer.</summary>
public readonly record struct LimitGiftOffer(int Id, string HeadIcon, DateTime End);

/// <summary>
/// The limited-time gift bags: the store's page-5 rows, each offered for a while, then resting, then offered
/// again until bought. Their states live in the key-value store beside the saved records and change only when
/// a gift is asked for, bought, or a new day begins; nothing runs on a timer.
/// </summary>
public sealed partial class StoreMgr
{
    public const int LimitGiftPage = 5;
    public const string LimitGiftStateKey = "LimitGiftState";
    public const string LimitGiftTimeKey = "LimitGiftTime";
    /// <summary>Seconds the popup waits before it looks at the screen, and once the screen is clear.</summary>
    public const float PopupDelay = 1f, PopupSettle = 0.5f;
    /// <summary>Gift boxes of these ids in a limited gift are opened on the spot; 60000 waits in a slot like any box.</summary>
    public const int OpenAtOnceLow = 60001, OpenAtOnceHigh = 69998;

    /// <summary>The stored values of a gift's state.</summary>
    public static class GiftState
    {
        public const int BOUGHT = 0, SHOW = 1, BUYCD = 2, SHOWCD = 3;
    }

    /// <summary>Page number → its rows; only page 5 is filled.</summary>
    public readonly Dictionary<int, List<Configs.StoreData>> limitGiftBagInfos = new();
    /// <summary>The gifts on offer as last computed; one list, refilled each time.</summary>
    public readonly List<Configs.StoreData> showBagsList = new();
    /// <summary>The limited-gift popup waits while this is false (the offline-rewards dialog holds it).</summary>
    public bool canShowLimitGift = true;
    /// <summary>The gift the main HUD shows; the panel opens at this card.</summary>
    public int curShowLimitGiftIndex;

    private Routine? _popup;
    // The day whose restart has run: the new-day answer stays true all that day, the restart happens once.
    private DateTime? _restartedDay;
    private static readonly HashSet<string> BadDates = new(StringComparer.Ordinal);

    // Each run logs a bad date once again.
    static StoreMgr() => EngineHost.Initialized += _ => BadDates.Clear();

    private static string Key(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    private List<Configs.StoreData> LimitGiftRows => limitGiftBagInfos.GetValueOrDefault(LimitGiftPage) ?? new();

    /// <summary>Every page-5 row of the store table in table order, then the offer list once over all of them.</summary>
    public void LoadLimitGiftInfo()
    {
        limitGiftBagInfos.Clear();
        limitGiftBagInfos[LimitGiftPage] = new List<Configs.StoreData>();
        foreach (var row in ConfigMgr.Instance.storeItems.mDataMap.Values)
            if (row is { page: LimitGiftPage }) limitGiftBagInfos[LimitGiftPage].Add(row);
        // All rows are in before the day's restart runs, so it reaches every one of them.
        GetShowBagsList();
    }

    /// <summary>The gifts on offer now, in table order.</summary>
    public List<Configs.StoreData> GetShowBagsList()
    {
        showBagsList.Clear();
        if (!limitGiftBagInfos.ContainsKey(LimitGiftPage)) return showBagsList;
        var rows = LimitGiftRows;
        if (GameCenter.CheckNewDay() && _restartedDay != Now.Date)
        {
            _restartedDay = Now.Date;
            NewDayRefreshCD(rows);
        }
        foreach (var row in rows)
            if (CheckGiftCanShow(row)) showBagsList.Add(row);
        return showBagsList;
    }

    /// <summary>The row is on offer now: its level is reached, its dates (type 3) hold now, and its state is SHOW.</summary>
    public bool CheckGiftCanShow(Configs.StoreData row)
    {
        if (PlayerLevel < row.levelLimit) return false;
        if (row.giftType == 3)
        {
            var now = Now;
            if (TableDate(row, row.activityStartTime, "start") is { } start && now < start) return false;
            if (TableDate(row, row.activityEndTime, "end") is { } end && now > end) return false;
        }
        return GetLimitGiftState(row) == GiftState.SHOW;
    }

    // A table date that does not read is logged once and counts as absent: that end of the window stays open.
    private static DateTime? TableDate(Configs.StoreData row, string? text, string which)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (StoredTime.TryParse(text, out var t)) return t;
        if (BadDates.Add(row.id.ToString(CultureInfo.InvariantCulture) + which))
            Log.Warning($"Limited gift {row.id}: its {which} date '{text}' is not a date; it is left out.");
        return null;
    }

    /// <summary>The row's state after its stored end time has been looked at; a gift never seen starts its offer.</summary>
    public int GetLimitGiftState(Configs.StoreData row)
    {
        var id = row.id;
        if (!SaveMgr.HasMark(Key(LimitGiftStateKey, id)))
        {
            SetLimitGiftState(id, GiftState.SHOW, row.ShowTime);
            return GiftState.SHOW;
        }
        var state = SaveMgr.GetMark(Key(LimitGiftStateKey, id), GiftState.SHOW);
        if (state is not (GiftState.SHOW or GiftState.BUYCD or GiftState.SHOWCD)) return GiftState.BOUGHT;
        if (StoredEnd(id) is not { } end)
        {
            // No end that reads: the gift is taken as never looked at, so its offer starts now.
            SetLimitGiftState(id, GiftState.SHOW, row.ShowTime);
            return GiftState.SHOW;
        }
        if (end > Now) return state;
        if (state == GiftState.SHOW)
        {
            SetLimitGiftState(id, GiftState.SHOWCD, row.showCD);
            return GiftState.SHOWCD;
        }
        SetLimitGiftState(id, GiftState.SHOW, row.ShowTime);
        return GiftState.SHOW;
    }

    /// <summary>The stored end of a gift's state; null (logged) when it is missing or does not read.</summary>
    private static DateTime? StoredEnd(int id)
    {
        var text = SaveMgr.GetMark(Key(LimitGiftTimeKey, id), "");
        if (StoredTime.TryParse(text, out var t)) return t;
        if (text.Length > 0 && BadDates.Add("stored" + id.ToString(CultureInfo.InvariantCulture) + text))
            Log.Warning($"Limited gift {id}: its stored end time '{text}' is not a date; counted as none.");
        return null;
    }

    /// <summary>
    /// Stores a gift's state with its end, now plus <paramref name="addTime"/> seconds, without a write of its own:
    /// a buy's state goes out with the save of the buy's rewards, and is held back with it.
    /// </summary>
    public void SetLimitGiftState(int giftId, int state, int addTime)
    {
        SaveMgr.SetMark(Key(LimitGiftTimeKey, giftId), StoredTime.Text(Now.AddSeconds(addTime)));
        SaveMgr.SetMark(Key(LimitGiftStateKey, giftId), state);
    }

    /// <summary>A bought gift rests (type 2) or is gone for good.</summary>
    public void BuyLimitGiftChangeState(Configs.StoreData row)
    {
        if (row.giftType == 2) SetLimitGiftState(row.id, GiftState.BUYCD, row.BuyCD);
        else SetLimitGiftState(row.id, GiftState.BOUGHT, 0);
    }

    /// <summary>A new day: every gift on offer or resting after an offer starts a fresh offer now.</summary>
    public void NewDayRefreshCD(List<Configs.StoreData> rows)
    {
        foreach (var row in rows)
        {
            var key = Key(LimitGiftStateKey, row.id);
            if (!SaveMgr.HasMark(key)) continue;
            var state = SaveMgr.GetMark(key, GiftState.SHOW);
            if (state is GiftState.SHOW or GiftState.SHOWCD) SetLimitGiftState(row.id, GiftState.SHOW, row.ShowTime);
        }
    }

    /// <summary>When the gift's current state ends; now when nothing readable is stored.</summary>
    public DateTime GetGiftTime(int giftId) => StoredEnd(giftId) ?? Now;

    /// <summary>Some row of the list opens at exactly the player's level.</summary>
    public bool hasNewGift(List<Configs.StoreData> list) => list.Any(r => r.levelLimit == PlayerLevel);

    // The HUD asks before the player state is made: it must not be made by asking.
    private static int PlayerLevel => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    /// <summary>Moves the HUD's gift on, wrapping; unchanged while nothing is on offer.</summary>
    public int NextLimitGiftIndex()
    {
        if (showBagsList.Count == 0) return curShowLimitGiftIndex;
        curShowLimitGiftIndex++;
        if (curShowLimitGiftIndex >= showBagsList.Count) curShowLimitGiftIndex = 0;
        return curShowLimitGiftIndex;
    }

    /// <summary>The gift the main HUD shows, when the one at the HUD's index is on offer.</summary>
    public LimitGiftOffer? CurrentLimitGift()
    {
        var list = GetShowBagsList();
        if (list.Count == 0) return null;
        if (curShowLimitGiftIndex < 0 || curShowLimitGiftIndex >= list.Count) curShowLimitGiftIndex = 0;
        var row = list[curShowLimitGiftIndex];
        return new LimitGiftOffer(row.id, row.headIcon ?? "", GetGiftTime(row.id));
    }

    // ---- The popup ----

    /// <summary>
    /// The popup request: after a level-up (1) always, at launch (0) only on a new day. The panel opens once the
    /// screen is clear, when a gift of exactly the player's level is on offer.
    /// </summary>
    public void TryShowLimitGift(int openType)
    {
        StopCoroutine(_popup);
        _popup = null;
        var newDay = GameCenter.CheckNewDay();
        if (openType == 1 || (openType == 0 && newDay)) _popup = StartCoroutine(Popup());
    }

    /// <summary>A popup request is waiting for the screen to clear.</summary>
    public bool PopupWaiting => _popup is { IsDone: false };

    private bool ScreenBusy()
    {
        var gui = GUIMgr.Instance;
        return (TutorialMgr.HasInstance() && TutorialMgr.Instance.working)
            || !canShowLimitGift
            || gui.tutorialTalk is { ActiveInHierarchy: true }
            || gui.IsModal();
    }

    private IEnumerator Popup()
    {
        yield return new WaitForSeconds(PopupDelay);
        while (ScreenBusy()) yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(PopupSettle);
        _popup = null;
        var list = GetShowBagsList();
        if (list.Count > 0 && hasNewGift(list))
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.limitGiftPanelTemplate, null, false);
    }

    // ---- Buying ----

    /// <summary>What a limited-gift buy gave: the items flown from the centre, and the box opened on the spot.</summary>
    public sealed record LimitGiftGrant(Dictionary<int, int> Flown, int BoxId, int BoxQuality, List<(int id, int count)> BoxRewards);

    public static bool OpensAtOnce(int id) => id is >= OpenAtOnceLow and <= OpenAtOnceHigh;

    /// <summary>
    /// The buy of a card, granted at once (there is no payment service): recorded, its rewards put into the
    /// warehouse, its state moved on. A gift box among the rewards is opened on the spot, and only there: it
    /// does not also wait in a slot.
    /// </summary>
    public LimitGiftGrant BuyLimitGift(Configs.StoreData row, int multiple = 1)
    {
        Buy(row, multiple);
        var boxId = 0;
        if (row.rewards != null)
            foreach (var id in row.rewards)
                if (OpensAtOnce(id)) boxId = id;
        // The box is opened below, so it must not also go into a slot.
        if (boxId != 0) rewards.Remove(boxId);
        SendRewardToWarehouse();

        var flown = new Dictionary<int, int>();
        if (row.rewards != null && row.rewardNums != null)
            for (var i = 0; i < row.rewards.Count && i < row.rewardNums.Count; i++)
                if (row.rewards[i] != boxId)
                    flown[row.rewards[i]] = flown.GetValueOrDefault(row.rewards[i]) + multiple * row.rewardNums[i];
        var used = Warehouse.Instance.currentUsedSpace;
        if (flown.Count > 0) RewardEffector.Instance.Spawn(flown, Utils.ScreenCentre(), used, used);

        // The gift's new state is written by the save of its rewards, in the same write, or held back with it.
        BuyLimitGiftChangeState(row);
        if (boxId == 0)
        {
            SaveMgr.Instance.ForceSave();
            return new LimitGiftGrant(flown, 0, 0, new());
        }
        var boxRewards = MarketBoxManager.Instance.CreateGiftBoxWithoutCd(boxId);
        SaveMgr.Instance.ForceSave();
        return new LimitGiftGrant(flown, boxId, MarketBoxManager.GetGiftBoxData(boxId).quality, boxRewards);
    }
}
