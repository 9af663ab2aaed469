using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Supermarket;

/// <summary>
/// Copies of every customer, passer-by and cashier for everyone who can be out at once, made behind the title: a pool that
/// grows makes its copy (and the first decodes the character's pictures) in the frame that asks for it, which the
/// player sees as a hitch when someone of a new kind first walks in.
/// </summary>
public static class CrowdPools
{
    /// <summary>Fills the customers' pools for the market level's count and the passers-by's for their spawners' counts.</summary>
    public static void Fill()
    {
        var copies = new List<GameObject>();
        if (ConsumerSpawner.HasInstance()) FillCustomers(ConsumerSpawner.Instance, copies);
        // Spawners share their templates: each template's pool must hold all of their passers-by at once.
        var walkers = new Dictionary<Template, int>();
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>())
            foreach (var t in w.walkerPrefabs)
                if (t != null) walkers[t] = walkers.GetValueOrDefault(t) + w.walkerCount;
        foreach (var (t, count) in walkers) Take(t, count, copies);
        // A cashier steps up when a checkstand first opens its till.
        var cashiers = new Dictionary<Template, int>();
        foreach (var c in GameObject.FindObjectsOfType<Checkstand>())
            if (!c.cashier.Alive() && c.CashierTemplate() is { } t) cashiers[t] = cashiers.GetValueOrDefault(t) + 1;
        foreach (var (t, count) in cashiers)
        {
            var from = copies.Count;
            Take(t, count, copies);
            for (var i = from; i < copies.Count; i++) Checkstand.AsCashier(copies[i]);
        }
        Give(copies);
    }

    /// <summary>Grows the customers' pools when the market lets in more at once than they were filled for.</summary>
    internal static void FillCustomers(ConsumerSpawner spawner, List<GameObject>? copies = null)
    {
        var count = spawner.GetCurClientMax();
        if (count <= spawner.poolsFilledFor) return;
        spawner.poolsFilledFor = count;
        var own = copies == null;
        copies ??= new List<GameObject>();
        foreach (var t in spawner.consumerPrefabs)
            if (t != null) Take(t, count, copies);
        if (own) Give(copies);
    }

    // Out at once with those already handed out, so the pool then holds at least that many.
    private static void Take(Template t, int count, List<GameObject> copies)
    {
        for (var k = PoolMgr.InUse(t); k < count; k++) copies.Add(PoolMgr.SpawnObject(t));
    }

    private static void Give(List<GameObject> copies)
    {
        foreach (var c in copies) PoolMgr.ReleaseObject(c);
    }
}
