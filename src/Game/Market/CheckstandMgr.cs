/*
 * Adds up sold units per product id: Put raises the counts, GetCount reads them, and Save and Load
 * carry them through a saved record. Of these methods only Load can lower a count, since it
 * replaces the whole pool.
 */
using Zorvat.Engine;

namespace Zorvat;

/// <summary>The checkstands' uncollected takings: product id to units sold and not yet turned into coins.</summary>
public sealed class CheckstandMgr : Singleton<CheckstandMgr>, ISaveable
{
    public readonly Dictionary<int, int> goods = new();

    private void OnCreateInstance() { }

    public void Put(Dictionary<int, int> sold)
    {
        foreach (var (id, n) in sold)
        {
            if (n <= 0) continue;
            goods[id] = goods.GetValueOrDefault(id) + n;
        }
    }

    public int GetCount(int id) => goods.GetValueOrDefault(id);

    public object? Save()
    {
        var r = new Saveables.CheckOutInfos();
        foreach (var (id, n) in goods) r.infos.Add(new Saveables.CheckOutInfo { id = id, count = n });
        return r;
    }

    public void Load(object? o)
    {
        // Cleared before the record is checked, so a null or foreign record leaves the pool empty;
        // for a repeated id the last entry wins.
        goods.Clear();
        if (o is not Saveables.CheckOutInfos r || r.infos == null) return;
        foreach (var info in r.infos)
        {
            if (info == null) { Log.Warning("CheckOutInfos: skipped an empty entry."); continue; }
            goods[info.id] = info.count;
        }
    }
}
