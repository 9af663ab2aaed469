using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Copies of every customer, passer-by and cashier for everyone who can be out at once, made a copy at a time in the
/// first frames of play: a pool that grows makes its copy (and the first decodes the character's pictures) in the
/// frame that asks for it, which the player sees as a hitch when someone of a new kind first walks in.
/// </summary>
public static class CrowdPools
{
    /// <summary>Nodes of the longest walk the street and the market make (a sidewalk end to end).</summary>
    public const int LongestWalk = 256;

    /// <summary>
    /// Fills the customers' pools for the market level's count, the passers-by's for their spawners' counts and a
    /// cashier's for each checkstand, one copy at a time: the caller may end its frame at each step. Each copy is
    /// left free in its pool, so none is out between frames; copies someone took meanwhile count towards the pool.
    /// </summary>
    public static IEnumerable<Template> Fill()
    {
        var all = 0;
        // Topped up at every launch, whatever an earlier run of the process left in the pools.
        if (ConsumerSpawner.HasInstance())
        {
            var spawner = ConsumerSpawner.Instance;
            var count = spawner.GetCurClientMax();
            spawner.poolsFilledFor = count;
            if (spawner.consumers.Capacity < count) spawner.consumers.Capacity = count;
            all += count;
            foreach (var t in spawner.consumerPrefabs)
                if (t != null)
                    while (PoolMgr.CountOf(t) < count)
                    {
                        Make(t, spawner.SpawnParent);
                        yield return t;
                    }
        }
        // Spawners share their templates: each template's pool must hold all of their passers-by at once. Each
        // copy goes under the parent the game sends it out under, whose child list then has room for it too.
        var walkers = new Dictionary<Template, (int Count, Transform? Parent)>();
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>())
        {
            all += w.walkerCount;
            foreach (var t in w.walkerPrefabs)
                if (t != null) walkers[t] = (walkers.GetValueOrDefault(t).Count + w.walkerCount, w.Transform.Parent);
        }
        foreach (var (t, (count, parent)) in walkers)
            while (PoolMgr.CountOf(t) < count)
            {
                // The walk a spawner gives them, which they would otherwise get on their first way out.
                Make(t, parent, c => { if (c.GetComponent<Walker>() == null) c.AddComponent<Walker>(); });
                yield return t;
            }
        // A cashier steps up when a checkstand first opens its till.
        var cashiers = new Dictionary<Template, (int Count, Transform? Parent)>();
        foreach (var c in GameObject.FindObjectsOfType<Checkstand>())
            if (!c.cashier.Alive() && c.CashierTemplate() is { } t) cashiers[t] = (cashiers.GetValueOrDefault(t).Count + 1, c.Transform.Parent);
        foreach (var (t, (count, parent)) in cashiers)
        {
            all += count;
            while (PoolMgr.CountOf(t) < count)
            {
                Make(t, parent, c => Checkstand.AsCashier(c));
                yield return t;
            }
        }
        // All of them out at once: the pools' register of copies handed out, their first walks' path results, jobs
        // and search buffers, and the map's sort lists have room for everyone.
        PoolMgr.Reserve(all);
        PathFinder.Active?.Reserve(all, LongestWalk);
        if (IsometricWorld.HasInstance()) IsometricWorld.Instance.Reserve(all);
    }

    /// <summary>Grows the customers' pools when the market lets in more at once than they were filled for.</summary>
    internal static void FillCustomers(ConsumerSpawner spawner)
    {
        var count = spawner.GetCurClientMax();
        if (count <= spawner.poolsFilledFor) return;
        spawner.poolsFilledFor = count;
        if (spawner.consumers.Capacity < count) spawner.consumers.Capacity = count;
        foreach (var t in spawner.consumerPrefabs)
            if (t != null)
                while (PoolMgr.CountOf(t) < count) Make(t, spawner.SpawnParent);
        PoolMgr.Reserve(count);
        PathFinder.Active?.Reserve(count, LongestWalk);
        if (IsometricWorld.HasInstance()) IsometricWorld.Instance.Reserve(count);
    }

    private static void Make(Template t, Transform? parent, Action<GameObject>? prepare = null) =>
        PoolMgr.AddCopy(t, parent, c =>
        {
            prepare?.Invoke(c);
            c.GetComponent<IsometricAStarAI>()?.Reserve(LongestWalk);
        });
}
