using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Sends passers-by along one of the map's general paths, one every few seconds up to a limit. They appear on
/// the spawner's own cell and vanish at the end of their path. Passers-by keep coming during edit modes.
/// </summary>
public sealed class WalkerSpawner : Component
{
    public Template[] walkerPrefabs = Array.Empty<Template>();
    /// <summary>The general path its passers-by walk; negative lets each one draw a path.</summary>
    public int pathIndex = -1;
    public int walkerCount = 10;
    public float waitTimeFrom = 8;
    public float waitTimeTo = 30;
    public readonly List<Walker> walkers = new();
    public IsometricObject? isoObj;
    public float waitTime;

    /// <summary>Draws of the spawn picks and waits; tests replace it to pin them.</summary>
    /// <summary>Pins the draws (a test or the balance simulator); null: the run's one source, read at each draw.</summary>
    public Random? random;

    public Random Rng => random ?? GameRandom.Current;

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        // Room for the whole crowd from the start, so the list does not grow as they come.
        walkers.Capacity = Math.Max(walkers.Capacity, walkerCount);
    }

    protected override void Update()
    {
        if (!PathMgr.HasInstance() || !PathMgr.Instance.IsReady()) return;
        waitTime -= Time.DeltaTime;
        if (waitTime > 0) return;
        if (walkers.Count >= walkerCount) return;
        Spawn();
        NextWaitTime();
    }

    public void NextWaitTime()
    {
        var from = Math.Min(waitTimeFrom, waitTimeTo);
        var to = Math.Max(waitTimeFrom, waitTimeTo);
        waitTime = from + (float)Rng.NextDouble() * (to - from);
    }

    public void Spawn()
    {
        if (walkerPrefabs.Length == 0) return;
        var template = walkerPrefabs[Rng.Next(walkerPrefabs.Length)];
        if (template == null) return;
        var go = PoolMgr.SpawnObject(template, Transform.Parent);
        var walker = go.GetComponent<Walker>() ?? go.AddComponent<Walker>();
        var cell = isoObj.Alive() ? isoObj!.positionXY : Vector2.Zero;
        walker.Init(this, cell);
    }

    public void Unspawn(Walker walker)
    {
        walkers.Remove(walker);
        if (walker.Alive() && PoolMgr.IsSpawned(walker.GameObject)) PoolMgr.ReleaseObject(walker.GameObject);
    }

    /// <summary>Every passer-by of this spawner goes back to the pool.</summary>
    public void UnspawnAll()
    {
        foreach (var w in walkers.ToList()) Unspawn(w);
    }

    protected override void OnDestroy() => UnspawnAll();
}
