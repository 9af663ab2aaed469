using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Keeps the supermarket populated: while paths are ready and spawning is not paused, a customer comes in
/// every 1 to 3 seconds up to the market level's limit, from one of the two cells outside the entrance.
/// </summary>
public sealed class ConsumerSpawner : Singleton<ConsumerSpawner>
{
    public Template[] consumerPrefabs = Array.Empty<Template>();
    public readonly List<Consumer> consumers = new();
    public Vector2[] spawnPositions = Array.Empty<Vector2>();
    public bool pause;
    public float waitTime;

    /// <summary>Draws of templates, spawn cells and waits; tests replace it to pin them.</summary>
    /// <summary>Pins the draws (a test or the balance simulator); null: the run's one source, read at each draw.</summary>
    public Random? random;

    public Random Rng => random ?? GameRandom.Current;

    /// <summary>The count of customers at once the pools hold copies for (<see cref="CrowdPools"/>).</summary>
    public int poolsFilledFor;

    /// <summary>How many times spawning was stopped (rebuilds, edit modes, focus loss).</summary>
    public int stops;

    /// <summary>Kept for callers that read the older name.</summary>
    public bool paused => pause;

    private void OnCreateInstance()
    {
        if (consumerPrefabs.Length == 0) consumerPrefabs = CustomerTemplates.All();
        Market.SpawnPointsChanged += OnSpawnPointsChanged;
        if (Market.HasInstance() && Market.Instance.spawnPoints.Length > 0) spawnPositions = Market.Instance.spawnPoints;
    }

    protected override void OnDestroy() => Market.SpawnPointsChanged -= OnSpawnPointsChanged;

    private void OnSpawnPointsChanged(Vector2[] points) => spawnPositions = points;

    protected override void Update()
    {
        if (pause || !PathMgr.HasInstance() || !PathMgr.Instance.IsReady()) return;
        waitTime -= Time.DeltaTime;
        if (waitTime > 0) return;
        consumers.RemoveAll(c => !c.Alive());
        var max = GetCurClientMax();
        if (consumers.Count >= max) return;
        // A market that lets in more at once (a level up) makes their copies now, not one by one as they come.
        if (max > poolsFilledFor) CrowdPools.FillCustomers(this);
        Spawn();
        NextWaitTime();
    }

    /// <summary>Most customers at once at the current market level; 0 without a row.</summary>
    public int GetCurClientMax()
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        var level = Market.HasInstance() ? Market.Instance.level : 1;
        return level >= 1 && level <= rows.Count && rows[level - 1] != null ? rows[level - 1].clientNum : 0;
    }

    public void NextWaitTime() => waitTime = 1f + (float)Rng.NextDouble() * 2f;

    /// <summary>Where customers are sent out under.</summary>
    public Transform? SpawnParent => Transform.Parent ?? (SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null);

    public void Spawn()
    {
        if (consumerPrefabs.Length == 0) return;
        var template = consumerPrefabs[Rng.Next(consumerPrefabs.Length)];
        if (template == null) return;
        var cell = spawnPositions.Length == 0 ? Vector2.Zero : spawnPositions[Rng.Next(spawnPositions.Length)];
        var go = PoolMgr.SpawnObject(template, SpawnParent);
        var consumer = go.GetComponent<Consumer>();
        if (consumer == null)
        {
            Log.Error($"{template.Name} has no customer; released.");
            PoolMgr.ReleaseObject(go);
            return;
        }
        consumer.Init(this, cell);
    }

    public void Unspawn(Consumer consumer)
    {
        consumers.Remove(consumer);
        if (consumer.wait.Alive()) consumer.wait!.Release(consumer);
        consumer.wait = null;
        if (consumer.Alive() && PoolMgr.IsSpawned(consumer.GameObject)) PoolMgr.ReleaseObject(consumer.GameObject);
    }

    /// <summary>Every customer goes back to the pool and spawning pauses; the paths are rescanned and the queues laid anew.</summary>
    public void Stop()
    {
        stops++;
        foreach (var c in consumers.ToArray())
        {
            if (!c.Alive()) continue;
            c.HidePayHUD();
            c.wait = null;
            if (PoolMgr.IsSpawned(c.GameObject)) PoolMgr.ReleaseObject(c.GameObject);
        }
        if (Market.HasInstance() || SceneMgr.HasInstance()) Market.Instance.PathPointsRebuild(null);
        consumers.Clear();
        pause = true;
    }

    public void Play() => pause = false;

    public void Restart()
    {
        Stop();
        pause = false;
    }
}
