using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.World;

/// <summary>
/// What a placed building costs and gives, told once for shelves, checkstands, decorations, plots, workshops
/// and streetscapes: the price is checked and taken in one step, what the building brings (hearts,
/// environment value) is credited only after that, and a sale pays only for a unit that is there.
/// </summary>
public static class PlaceTrade
{
    /// <summary>
    /// The price in the row's order, entries of 0 or less left out; <paramref name="env"/> (the environment
    /// value a farm building holds) comes first. Broken price lists cost nothing beyond <paramref name="env"/>.
    /// </summary>
    public static List<(int id, int num)> Price(IList<int>? ids, IList<int>? nums, int env = 0)
    {
        var price = new List<(int id, int num)>();
        if (env > 0) price.Add((ItemId.Env, env));
        if (ids == null || nums == null || ids.Count != nums.Count) return price;
        for (var i = 0; i < ids.Count; i++)
            if (nums[i] > 0) price.Add((ids[i], nums[i]));
        return price;
    }

    /// <summary>
    /// Takes the whole price when the warehouse holds it and answers true; otherwise takes nothing, offers what
    /// is short (the store for coins or bills, the streetscapes for environment value) and answers false.
    /// </summary>
    public static bool TryPay(List<(int id, int num)> price)
    {
        var map = Utils.SumById(price);
        var wh = Warehouse.Instance;
        if (wh.Has(map))
        {
            if (map.Count > 0) wh.Out(map);
            return true;
        }
        OfferShortage(wh.FirstShort(price));
        return false;
    }

    /// <summary>Takes one stored unit of <paramref name="id"/> and answers true; false and nothing taken when none is stored.</summary>
    public static bool TakeStored(int id)
    {
        var wh = Warehouse.Instance;
        if (!wh.Has(id, 1)) return false;
        wh.Out(new Dictionary<int, int> { [id] = 1 });
        return true;
    }

    /// <summary>The store for short coins or bills; for short environment value the note that streetscapes raise it.</summary>
    public static void OfferShortage(int item)
    {
        if (item == ItemId.Coin || item == ItemId.Bill) BuildCatalog.ShowShortage(item);
        else if (item == ItemId.Env) BuildCatalog.ShowEnvShortage(null, null);
    }

    /// <summary>
    /// Takes a placed building off the map, then does <paramref name="deed"/> (refund, storage box) with its id
    /// only when it was settled: one not (or no longer) placed, or not yet paid for, gives nothing back.
    /// </summary>
    public static void TakeOff(Placeable building, bool listed, Action remove, Action<int> deed)
    {
        if (!listed) return;
        var settled = !building.isNew && !building.isRenew;
        remove();
        if (settled) deed(building.id);
    }

    /// <summary>A row's recycle rewards into the warehouse; nothing with missing or unequal lists.</summary>
    public static void Refund(IList<int>? ids, IList<int>? nums)
    {
        if (ids == null || nums == null || ids.Count != nums.Count) return;
        var map = new Dictionary<int, int>();
        for (var i = 0; i < ids.Count; i++) map[ids[i]] = map.GetValueOrDefault(ids[i]) + nums[i];
        if (map.Count > 0) Warehouse.Instance.Put(map, Warehouse.ItemSource.Default);
    }

    /// <summary>What a building brings while it stands (hearts, environment value), put after its price is taken.</summary>
    public static void Credit(int item, int n, Warehouse.ItemSource source)
    {
        if (n > 0) Warehouse.Instance.Put(new Dictionary<int, int> { [item] = n }, source);
    }

    /// <summary>Takes back what a building brought, never below zero.</summary>
    public static void Debit(int item, int n)
    {
        var wh = Warehouse.Instance;
        var take = Math.Min(n, wh.GetCount(item));
        if (take > 0) wh.Out(new Dictionary<int, int> { [item] = take });
    }
}
