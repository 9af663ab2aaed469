using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.Hud;

/// <summary>Purchase records and stored rewards of the store, and the limited-gift popup's gate.</summary>
public sealed partial class StoreMgr : Singleton<StoreMgr>, ISaveable
{
    public readonly List<Saveables.StoreRecord> records = new();
    public readonly List<Saveables.StoreReward> rewards = new();

    /// <summary>The limited-gift popup waits while this is false.</summary>
    public bool canShowLimitGift = true;
    public int limitGiftTries;
    public DateTime lastLimitGiftCheck = DateTime.MinValue;

    /// <summary>The wall clock every store timer reads: the host's clock, so tests can set it.</summary>
    public static DateTime Now => EngineHost.Require().Clock.LocalNow;

    private void OnCreateInstance() { }

    /// <summary>After a level-up (1) the popup is offered again; at launch (0) only on a new day.</summary>
    public void TryShowLimitGift(int openType)
    {
        var today = Now.Date;
        if (openType == 0 && lastLimitGiftCheck.Date == today) return;
        lastLimitGiftCheck = today;
        limitGiftTries++;
    }

    public object? Save()
    {
        var r = new Saveables.Store();
        r.records.AddRange(records);
        r.rewards.AddRange(rewards);
        return r;
    }

    public void Load(object? o)
    {
        records.Clear();
        rewards.Clear();
        if (o is not Saveables.Store s) return;
        if (s.records != null) records.AddRange(s.records.Where(x => x != null));
        if (s.rewards == null) return;
        // Rewards bought but not yet shown go into the inventory quietly.
        var pending = new Dictionary<int, int>();
        foreach (var r in s.rewards)
            if (r != null && r.count > 0) pending[r.id] = pending.GetValueOrDefault(r.id) + r.count;
        if (pending.Count > 0) Warehouse.Instance.PutSilently(pending, Warehouse.ItemSource.Buy);
    }
}
