using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Supermarket;

/// <summary>
/// The supermarket's uncollected takings, one pool for every checkstand: product id to units paid for and not
/// yet turned into coins. Customers' payments, offline sales and the goods held in hands at the last save add
/// to it; only collecting in the checkstand panel takes from it.
/// </summary>
public sealed class TakingsPool : Singleton<TakingsPool>, ISaveable
{
    public const int CoinId = 11;

    public readonly Dictionary<int, int> goods = new();

    public void Put(Dictionary<int, int> goodSet)
    {
        foreach (var (id, n) in goodSet) Put(id, n);
    }

    /// <summary>Adds units of a product; a count of 0 or less adds nothing, so no empty entry keeps the bubbles up.</summary>
    public void Put(int id, int count)
    {
        if (count <= 0) return;
        goods[id] = goods.TryGetValue(id, out var v) ? (int)Math.Min(int.MaxValue, (long)v + count) : count;
    }

    public int GetCount(int id) => goods.GetValueOrDefault(id);

    /// <summary>The coins the goods are worth: units times each product's coin entries in its market rewards.</summary>
    public int CheckOut(Dictionary<int, int>? goodSet)
    {
        if (goodSet == null) return 0;
        long sum = 0;
        foreach (var (id, n) in goodSet) sum += (long)n * CoinValue(id);
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>Coins one unit of a product brings; 0 for a row whose two reward lists differ in length.</summary>
    public static int CoinValue(int productId)
    {
        var row = ConfigMgr.Instance.products.mDataMap.ById(productId);
        if (row?.rewardsInMartket == null || row.rewardNumsInMartket == null) return 0;
        if (row.rewardsInMartket.Count != row.rewardNumsInMartket.Count) return 0;
        var c = 0;
        for (var i = 0; i < row.rewardsInMartket.Count; i++)
            if (row.rewardsInMartket[i] == CoinId) c += row.rewardNumsInMartket[i];
        return c;
    }

    /// <summary>Takes collected units out; ids not in the pool are ignored, an id left at 0 or less goes.</summary>
    public void Out(Dictionary<int, int>? goodSet)
    {
        if (goodSet == null) return;
        foreach (var (id, n) in goodSet)
        {
            if (!goods.TryGetValue(id, out var v) || v <= 0) continue;
            var left = v - n;
            if (left <= 0) goods.Remove(id);
            else goods[id] = left;
        }
    }

    public bool HasIncomes() => goods.Count > 0;

    public object? Save()
    {
        var r = new Saveables.CheckOutInfos();
        foreach (var (id, n) in goods) r.infos.Add(new Saveables.CheckOutInfo { id = id, count = n });
        return r;
    }

    /// <summary>Restores the saved counts over what is held (an entry replaces the same id); a foreign record changes nothing.</summary>
    public void Load(object? o)
    {
        if (o is not Saveables.CheckOutInfos r || r.infos == null) return;
        foreach (var info in r.infos)
        {
            if (info == null || info.count <= 0)
            {
                Log.Warning("CheckOutInfos: skipped an empty entry.");
                continue;
            }
            goods[info.id] = info.count;
        }
    }
}
