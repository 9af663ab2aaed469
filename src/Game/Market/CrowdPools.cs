using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.World;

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
        // Topped up at every launch, whatever an earlier run of the process left in the pools.
        if (ConsumerSpawner.HasInstance()) FillCustomers(ConsumerSpawner.Instance, copies, always: true);
        // Spawners share their templates: each template's pool must hold all of their passers-by at once.
        // Each copy goes under the parent the game sends it out under, whose child list then has room for it too.
        var walkers = new Dictionary<Template, (int Count, Transform? Parent)>();
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>())
            foreach (var t in w.walkerPrefabs)
                if (t != null) walkers[t] = (walkers.GetValueOrDefault(t).Count + w.walkerCount, w.Transform.Parent);
        foreach (var (t, (count, parent)) in walkers) Take(t, count, parent, copies);
        // A cashier steps up when a checkstand first opens its till.
        var cashiers = new Dictionary<Template, (int Count, Transform? Parent)>();
        foreach (var c in GameObject.FindObjectsOfType<Checkstand>())
            if (!c.cashier.Alive() && c.CashierTemplate() is { } t) cashiers[t] = (cashiers.GetValueOrDefault(t).Count + 1, c.Transform.Parent);
        foreach (var (t, (count, parent)) in cashiers)
        {
            var from = copies.Count;
            Take(t, count, parent, copies);
            for (var i = from; i < copies.Count; i++) Checkstand.AsCashier(copies[i]);
        }
        Give(copies);
        // Their first walks ask for paths all at once: results, jobs and search buffers for all of them; the map's
        // sort files them all.
        PathFinder.Active?.Reserve(copies.Count, LongestWalk);
        if (IsometricWorld.HasInstance()) IsometricWorld.Instance.Reserve(copies.Count);
    }

    /// <summary>Nodes of the longest walk the street and the market make (a sidewalk end to end).</summary>
    public const int LongestWalk = 256;

    /// <summary>Grows the customers' pools when the market lets in more at once than they were filled for.</summary>
    internal static void FillCustomers(ConsumerSpawner spawner, List<GameObject>? copies = null, bool always = false)
    {
        var count = spawner.GetCurClientMax();
        if (count <= spawner.poolsFilledFor && !always) return;
        spawner.poolsFilledFor = count;
        if (spawner.consumers.Capacity < count) spawner.consumers.Capacity = count;
        var own = copies == null;
        copies ??= new List<GameObject>();
        foreach (var t in spawner.consumerPrefabs)
            if (t != null) Take(t, count, spawner.SpawnParent, copies);
        if (own) Give(copies);
    }

    // Out at once with those already handed out, so the pool then holds at least that many.
    private static void Take(Template t, int count, Transform? parent, List<GameObject> copies)
    {
        for (var k = PoolMgr.InUse(t); k < count; k++) copies.Add(PoolMgr.SpawnObject(t, parent));
    }

    private static void Give(List<GameObject> copies)
    {
        foreach (var c in copies)
        {
            c.GetComponent<IsometricAStarAI>()?.Reserve(LongestWalk);
            PoolMgr.ReleaseObject(c);
        }
    }
}
