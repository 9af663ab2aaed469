using System.Collections;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Platform;

namespace Zorvat.Supermarket;

/// <summary>
/// The offline sales: while the player was away, stocked shelves sell a fixed number of units per minute, and
/// the units sold go to the checkstands' takings once no tutorial step is working. One for each shelf manager,
/// whose shelves it sells from and on which its routines run; the units waiting for the hand-over are stored
/// with the shelves.
/// </summary>
public sealed class OfflineSales
{
    private readonly ShelfMgr _shelves;

    public DateTime lastComputeTime = DateTime.MinValue;
    public bool offlineComputeComplated;
    /// <summary>
    /// Units sold offline and not yet handed to the checkstands. A unit joins it in the step that takes it off
    /// its shelf and the map is stored with the shelves, so a save in between keeps the unit one place or the other.
    /// </summary>
    public Dictionary<int, int>? offlineRewards;
    public Routine? showOfflineRewardsCorotine;
    /// <summary>Computations taking units off the shelves right now; the hand-over waits for them.</summary>
    public int offlineSelling;

    public OfflineSales(ShelfMgr shelves) => _shelves = shelves;

    private static DateTime DeviceNow => EngineHost.Require().Clock.LocalNow;

    /// <summary>Sells stock for <paramref name="sec"/> seconds away: everything when the quota covers it, else one unit a frame, shelf by shelf in turn.</summary>
    public IEnumerator ComputeOfflineRewards(float sec)
    {
        var cfg = ConfigMgr.Instance;
        var start = cfg.GetConstantInt("OfflineStart", 300);
        var now = DeviceNow;
        // One that sells nothing completes at once, unless another is still selling: that one completes for both.
        if ((now - lastComputeTime).TotalSeconds < start)
        {
            if (offlineSelling == 0) offlineComputeComplated = true;
            yield break;
        }
        lastComputeTime = now;
        if (!(sec >= start))
        {
            if (offlineSelling == 0) offlineComputeComplated = true;
            yield break;
        }
        offlineSelling++;
        try
        {
            var sale = Sell(sec);
            while (sale.MoveNext()) yield return sale.Current;
        }
        finally { offlineSelling--; }
        // The units went into the waiting result as they left their shelves, with any result still waiting
        // from before (a tutorial step was working); an empty map tells the hand-over that this one sold nothing.
        offlineRewards ??= new Dictionary<int, int>();
        offlineComputeComplated = true;
        SaveMgr.Instance.AutoSave(false);
        GameCenter.SendOfflineLog();
    }

    private IEnumerator Sell(float sec)
    {
        var cfg = ConfigMgr.Instance;
        var counted = Math.Min(sec, cfg.GetConstantInt("OfflineEnd", 7200));
        var quota = (long)Math.Floor(counted / 60f) * Math.Max(0, cfg.GetConstantInt("OfflineSellCountPerMin", 0));
        var selling = _shelves.shelfs.Where(s => s.Alive() && s.HasGoods()).ToList();
        yield return WaitForEndOfFrame.Instance;
        long total = selling.Where(s => s.Alive() && s.productId > 0).Sum(s => (long)s.productNum);
        yield return WaitForEndOfFrame.Instance;
        if (total <= quota)
        {
            foreach (var s in selling)
                if (s.Alive()) AddOffline(s.OfflineSold(s.productNum));
            yield return WaitForEndOfFrame.Instance;
            yield return WaitForEndOfFrame.Instance;
        }
        else if (selling.Count > 0)
        {
            long i = 0, j = 0, e = 0;
            while (j < quota)
            {
                var s = selling[(int)(i % selling.Count)];
                var answer = s.Alive() ? s.OfflineSold(1) : null;
                if (answer != null)
                {
                    e = 0;
                    j++;
                    AddOffline(answer);
                }
                else e++;
                yield return null;
                if (e >= selling.Count) break;
                i++;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // Not a map kept across frames: the hand-over may take the waiting one between two steps.
    private void AddOffline(Dictionary<int, int>? sold) => Add(offlineRewards ??= new Dictionary<int, int>(), sold);

    private static void Add(Dictionary<int, int> into, Dictionary<int, int>? from)
    {
        if (from == null) return;
        foreach (var (id, n) in from) into[id] = into.GetValueOrDefault(id) + n;
    }

    /// <summary>Hands the offline sales to the checkstands once they are computed and no tutorial step is working.</summary>
    public void TryShowOfflineRewards()
    {
        showOfflineRewardsCorotine?.Stop();
        showOfflineRewardsCorotine = _shelves.StartCoroutine(_ShowOfflineRewards());
    }

    public IEnumerator _ShowOfflineRewards()
    {
        while (TutorialState.Working || !offlineComputeComplated || offlineSelling > 0) yield return null;
        offlineComputeComplated = false;
        if (offlineRewards != null)
        {
            TakingsPool.Instance.Put(offlineRewards);
            offlineRewards = null;
        }
        showOfflineRewardsCorotine = null;
    }

    /// <summary>The units waiting for the hand-over, as stored entries.</summary>
    public IEnumerable<KeyValuePair<int, int>> Save()
    {
        if (offlineRewards == null) yield break;
        foreach (var (id, n) in offlineRewards)
            if (id > 0 && n > 0) yield return new(id, n);
    }

    /// <summary>Sold offline before the last save and not handed over then: the hand-over of this run gives them.</summary>
    public void Load(IEnumerable<KeyValuePair<int, int>>? entries)
    {
        offlineRewards = null;
        foreach (var (id, n) in entries ?? Enumerable.Empty<KeyValuePair<int, int>>())
            if (id > 0 && n > 0) AddOffline(new Dictionary<int, int> { [id] = n });
    }
}
