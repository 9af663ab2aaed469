using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.Progress;

namespace Zorvat.Hud;

/// <summary>
/// The store's state: how often and when each row was bought, the rewards of a buy not yet in the warehouse,
/// and the daily free gift bag's claims of today. The limited gifts' half lives beside it.
/// </summary>
public sealed partial class StoreMgr : Singleton<StoreMgr>, ISaveable
{
    public const int FreeGiftBagId = 10001;
    public const int FirstBonusLow = 50000, FirstBonusHigh = 59999;
    /// <summary>Seconds a free-bag video waits after the last claim or video request.</summary>
    public const int FreeGiftVideoWait = 120;
    public const string FreeGiftCountSuffix = "FreeGiftBagBoughtCount";
    /// <summary>The days whose free-bag entries are stored, so they can be dropped once they are a week old.</summary>
    public const string FreeGiftDaysKey = "FreeGiftBagKeyDays";
    public const int FreeGiftKeyDays = 7;

    /// <summary>Row id → units bought so far.</summary>
    public readonly Dictionary<int, int> countDict = new();
    /// <summary>Row id → game-clock time of its last buy.</summary>
    public readonly Dictionary<int, DateTime> timeDict = new();
    /// <summary>Item id → count bought and not yet put into the warehouse.</summary>
    public readonly Dictionary<int, int> rewards = new();

    /// <summary>Draws the free bag's multiple.</summary>
    public Random random = new();

    /// <summary>The wall clock every store timer reads: the host's clock, so tests can set it.</summary>
    public static DateTime Now => EngineHost.Require().Clock.LocalNow;

    private static DateTime GameNow => TimerMgr.Instance.Now();

    private void OnCreateInstance() { }

    // ---- Buying ----

    /// <summary>Records a buy of <paramref name="c"/> units and queues its rewards; the first bills pack ever is doubled.</summary>
    public int Buy(Configs.StoreData row, int c)
    {
        var id = row.id;
        if (!countDict.ContainsKey(id))
        {
            countDict[id] = 0;
            timeDict[id] = GameNow;
        }
        var bonus = id is >= FirstBonusLow and <= FirstBonusHigh && !IsOldClient() ? 2 : 1;
        countDict[id] += c * bonus;
        timeDict[id] = GameNow;
        if (row.rewards != null && row.rewardNums != null && row.rewards.Count == row.rewardNums.Count)
            for (var i = 0; i < row.rewards.Count; i++)
                rewards[row.rewards[i]] = rewards.GetValueOrDefault(row.rewards[i]) + row.rewardNums[i] * c * bonus;
        return bonus;
    }

    public int BoughtCount(int id) => countDict.GetValueOrDefault(id);

    /// <summary>The date of the row's last buy; the earliest date for a row never bought.</summary>
    public DateTime LastBoughtTime(int id) => timeDict.TryGetValue(id, out var t) ? t.Date : DateTime.MinValue.Date;

    /// <summary>A bills pack has been bought before: the first-buy bonus is spent.</summary>
    public bool IsOldClient()
    {
        foreach (var (id, n) in countDict)
            if (id is >= FirstBonusLow and <= FirstBonusHigh && n > 0) return true;
        return false;
    }

    /// <summary>Puts every pending reward into the warehouse as bought items.</summary>
    public void SendRewardToWarehouse()
    {
        if (rewards.Count == 0) return;
        var items = new Dictionary<int, int>(rewards);
        rewards.Clear();
        Warehouse.Instance.Put(items, Warehouse.ItemSource.Buy);
    }

    /// <summary>Whether the row counts as bought on the game clock's today (daily rows only).</summary>
    public bool BoughtToday(Configs.StoreData row) => row.isDaily && LastBoughtTime(row.id) == TimerMgr.Instance.Today();

    public static bool IsFreeGiftBag(Configs.StoreData row) => row.page == 1 && row.isDaily && row.priceNum == 0;

    // ---- The daily free gift bag's entries, keyed by the device's date ----

    private static string DayText(DateTime day) => day.Date.ToString(CultureInfo.InvariantCulture);

    public static string FreeGiftCountKey(DateTime day, int id) => DayText(day) + id.ToString(CultureInfo.InvariantCulture) + FreeGiftCountSuffix;

    /// <summary>Claims of the free bag today: 0, 1 after the free one, then one more per watched video.</summary>
    public int FreeGiftCount(int id)
    {
        // Asked every frame while the store is open: the day's key is made once.
        var day = Now.Date;
        if (!_countKeys.TryGetValue(id, out var k) || k.Day != day) _countKeys[id] = k = (day, FreeGiftCountKey(day, id));
        return KeyValueStore.GetInt(k.Key, 0);
    }

    private readonly Dictionary<int, (DateTime Day, string Key)> _countKeys = new();
    private (DateTime Day, string Key) _videoKey;

    public void SetFreeGiftCount(int id, int n)
    {
        KeyValueStore.SetInt(FreeGiftCountKey(Now, id), n);
        NoteFreeGiftDay(Now.Date);
        KeyValueStore.Save();
    }

    /// <summary>
    /// One more claim of the free bag today, counted with its rewards so a quit never uses one up for nothing;
    /// the day's first counts for the tasks.
    /// </summary>
    public void CountFreeGiftClaim(int id)
    {
        var n = FreeGiftCount(id);
        if (n == 0) TaskMgr.Instance.UpdateTaskProcess(TaskOpera.GetFreeGift, (int)TaskOpera.GetFreeGift, 1);
        SetFreeGiftCount(id, n + 1);
    }

    /// <summary>The last claim or video request of today; null when there is none or it does not read as a time.</summary>
    public DateTime? LastFreeGiftVideoTime()
    {
        var day = Now.Date;
        if (_videoKey.Key == null || _videoKey.Day != day) _videoKey = (day, FreeGiftDot.FreeGiftVideoKey(day));
        var text = KeyValueStore.GetString(_videoKey.Key, "");
        if (text.Length == 0) return null;
        if (StoredTime.TryParse(text, out var t)) return t;
        Log.Warning("StoreMgr: the free gift's video time '" + text + "' is not a date-time; counted as none.");
        return null;
    }

    public void StampFreeGiftVideoTime()
    {
        var now = Now;
        KeyValueStore.SetString(FreeGiftDot.FreeGiftVideoKey(now), StoredTime.Text(now));
        NoteFreeGiftDay(now.Date);
    }

    /// <summary>Seconds since today's last free-bag claim or video request; null when there was none.</summary>
    public int? SecondsSinceFreeGiftVideo()
    {
        var last = LastFreeGiftVideoTime();
        return last == null ? null : (int)Math.Min(int.MaxValue, StoredTime.SecondsBetween(last.Value, Now));
    }

    private static List<DateTime> StoredDays()
    {
        var days = new List<DateTime>();
        foreach (var part in KeyValueStore.GetString(FreeGiftDaysKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (DateTime.TryParseExact(part, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) days.Add(d);
        return days;
    }

    private static void WriteDays(IEnumerable<DateTime> days) =>
        KeyValueStore.SetString(FreeGiftDaysKey, string.Join(",", days.Select(d => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))));

    private static void NoteFreeGiftDay(DateTime day)
    {
        var days = StoredDays();
        if (days.Contains(day)) return;
        days.Add(day);
        WriteDays(days);
    }

    /// <summary>Drops the free-bag entries of days more than a week before <paramref name="today"/>.</summary>
    public void RemoveOldFreeGiftKeys(DateTime today)
    {
        var days = StoredDays();
        var keep = new List<DateTime>();
        var ids = ConfigMgr.Instance.storeItems.mDataMap.Values.Where(IsFreeGiftBag).Select(r => r.id).Append(FreeGiftBagId).Distinct().ToList();
        foreach (var day in days)
        {
            if ((today.Date - day).TotalDays <= FreeGiftKeyDays) { keep.Add(day); continue; }
            foreach (var id in ids) KeyValueStore.DeleteKey(FreeGiftCountKey(day, id));
            KeyValueStore.DeleteKey(FreeGiftDot.FreeGiftVideoKey(day));
        }
        if (keep.Count != days.Count) WriteDays(keep);
    }

    // ---- Saving ----

    public object? Save()
    {
        var r = new Saveables.Store();
        foreach (var (id, count) in countDict)
            if (timeDict.TryGetValue(id, out var t)) r.records.Add(new Saveables.StoreRecord { id = id, count = count, time = t });
        foreach (var (id, count) in rewards) r.rewards.Add(new Saveables.StoreReward { id = id, count = count });
        return r;
    }

    public void Load(object? o)
    {
        if (GameCenter.CheckNewDay()) RemoveOldFreeGiftKeys(Now);
        if (o is not Saveables.Store s) return;
        foreach (var rec in s.records ?? new())
        {
            if (rec == null) continue;
            if (!countDict.ContainsKey(rec.id))
            {
                countDict[rec.id] = 0;
                timeDict[rec.id] = GameNow;
            }
            countDict[rec.id] += rec.count;
            if (rec.time < timeDict[rec.id]) timeDict[rec.id] = rec.time;
        }
        // Rewards bought but never shown (the game ended over the reward dialog) go into the warehouse quietly;
        // gift boxes come back as boxes once the boxes' own record is in.
        var pending = new Dictionary<int, int>();
        var boxes = new List<(int id, int n)>();
        foreach (var r in s.rewards ?? new())
        {
            if (r == null || r.count <= 0) continue;
            if (IdCategory.IsGiftBox(r.id)) boxes.Add((r.id, r.count));
            else pending[r.id] = pending.GetValueOrDefault(r.id) + r.count;
        }
        if (pending.Count > 0) Warehouse.Instance.PutSilently(pending, Warehouse.ItemSource.Default);
        if (boxes.Count > 0) TimerMgr.Instance.DelaySomeFrames(() => RestoreBoxes(boxes), 1);
    }

    private static void RestoreBoxes(List<(int id, int n)> boxes)
    {
        foreach (var (id, n) in boxes)
            for (var i = 0; i < n; i++) MarketBoxManager.Instance.CreateGiftBox(id, false);
    }
}
