using System.Collections;
using System.Globalization;
using Zorvat.Engine;

namespace Zorvat;

/// <summary>
/// The supermarket's shelves and checkstands as stored (id, cell, flip, stock), the indoor placement area and
/// the offline sales: while the player was away, stocked shelves sell a fixed number of units per minute, and
/// the units sold go to the checkstands' takings once no tutorial step is working.
/// </summary>
public sealed class ShelfMgr : Singleton<ShelfMgr>, ISaveable
{
    public readonly List<Saveables.Shelf> shelfs = new();
    public readonly List<Saveables.Checkstand> checkstands = new();
    public readonly Dictionary<int, int> hands = new();

    /// <summary>The floor on which indoor objects may stand; set when the room is built.</summary>
    public RectF region;

    /// <summary>The last offline computation's units sold, product id to units; null when it sold nothing.</summary>
    public Dictionary<int, int>? offlineRewards;
    public bool offlineComplete;
    public DateTime lastOfflineCompute = DateTime.MinValue;

    private Routine? _showOffline;

    private void OnCreateInstance() { }

    private static DateTime DeviceNow => EngineHost.Require().Clock.LocalNow;

    /// <summary>Sells stock for <paramref name="sec"/> seconds away, one unit per frame, shelf by shelf in turn.</summary>
    public IEnumerator ComputeOfflineRewards(float sec)
    {
        offlineRewards = null;
        var cfg = ConfigMgr.Instance;
        var start = cfg.GetConstantInt("OfflineStart", 300);
        var now = DeviceNow;
        if ((now - lastOfflineCompute).TotalSeconds < start)
        {
            offlineComplete = true;
            yield break;
        }
        lastOfflineCompute = now;
        if (!(sec >= start))
        {
            offlineComplete = true;
            yield break;
        }
        var capped = Math.Min(sec, cfg.GetConstantInt("OfflineEnd", 7200));
        var units = (long)Math.Floor(capped / 60f) * Math.Max(0, cfg.GetConstantInt("OfflineSellCountPerMin", 0));
        var sold = new Dictionary<int, int>();
        var i = 0;
        while (units > 0)
        {
            var stocked = shelfs.Where(s => s.productNum > 0 && s.productId > 0).ToList();
            if (stocked.Count == 0) break;
            var shelf = stocked[i % stocked.Count];
            shelf.productNum--;
            sold[shelf.productId] = sold.GetValueOrDefault(shelf.productId) + 1;
            if (shelf.productNum == 0) shelf.productId = 0;
            units--;
            i++;
            yield return null;
        }
        offlineRewards = sold.Count > 0 ? sold : null;
        offlineComplete = true;
        SaveMgr.Instance.AutoSave(false);
        GameCenter.SendPageLog("offline", "6", "", sold.Values.Sum().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Hands the offline sales to the checkstands once they are computed and no tutorial step is working.</summary>
    public void TryShowOfflineRewards()
    {
        _showOffline?.Stop();
        _showOffline = StartCoroutine(ShowOfflineWhenReady());
    }

    private IEnumerator ShowOfflineWhenReady()
    {
        while (TutorialMgr.Instance.working || !offlineComplete) yield return null;
        offlineComplete = false;
        if (offlineRewards != null)
        {
            CheckstandMgr.Instance.Put(offlineRewards);
            offlineRewards = null;
        }
        _showOffline = null;
    }

    /// <summary>Placed shelves plus placed checkstands whose ids are of the category.</summary>
    public int GetCountInSceneByCategory(int category)
    {
        var ids = ConfigMgr.Instance.GetShelfsByShelfCategory(category);
        if (ids == null) return 0;
        var set = new HashSet<int>(ids);
        return shelfs.Count(s => set.Contains(s.id)) + checkstands.Count(c => set.Contains(c.id));
    }

    public void HideAllMenus() { }

    /// <summary>May the indoor object stand where it is.</summary>
    public bool CanDropHere(IsometricObject isoObj) => true;

    public void AddNewShelf(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddRenewShelf(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddNewCheckstand(int id) => GameMgr.Instance.IsInBuildMode = true;
    public void AddRenewCheckstand(int id) => GameMgr.Instance.IsInBuildMode = true;

    public object? Save()
    {
        var r = new Saveables.Shelfs();
        r.shelfs.AddRange(shelfs);
        r.checkstands.AddRange(checkstands);
        foreach (var h in hands) r.hands.Add(h);
        return r;
    }

    public void Load(object? o)
    {
        shelfs.Clear();
        checkstands.Clear();
        hands.Clear();
        if (o is not Saveables.Shelfs r) r = InitialShelfs();
        if (r.shelfs != null) shelfs.AddRange(r.shelfs.Where(x => x != null));
        if (r.checkstands != null) checkstands.AddRange(r.checkstands.Where(x => x != null));
        if (r.hands != null)
            foreach (var (id, n) in r.hands) hands[id] = hands.GetValueOrDefault(id) + n;
    }

    private static Saveables.Shelfs InitialShelfs()
    {
        var json = ConfigMgr.Instance.GetConstantString("InitialShelfs");
        if (json.Length == 0) return new Saveables.Shelfs();
        try
        {
            return SaveJson.Read(json, typeof(Saveables.Shelfs)) as Saveables.Shelfs ?? new Saveables.Shelfs();
        }
        catch (Exception e)
        {
            Log.Error("InitialShelfs: " + e.Message);
            return new Saveables.Shelfs();
        }
    }
}
