using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Supermarket;

namespace Zorvat.Tests.Frame;

/// <summary>Pool warming shared by the steady-frame test and the main-frame benchmark.</summary>
public static class CrowdPools
{
    /// <summary>
    /// Each pool holds a copy for everyone who can be out at once, as a session's first minutes leave them: a
    /// pool that grows makes its new copy in the frame that asks for it, which is no steady frame.
    /// </summary>
    public static void Warm(ConsumerSpawner spawner, int customers)
    {
        var copies = new List<GameObject>();
        foreach (var t in spawner.consumerPrefabs)
            for (var k = 0; k < customers; k++) copies.Add(PoolMgr.SpawnObject(t));
        foreach (var w in GameObject.FindObjectsOfType<WalkerSpawner>())
            foreach (var t in w.walkerPrefabs)
                for (var k = 0; k < w.walkerCount; k++) copies.Add(PoolMgr.SpawnObject(t));
        foreach (var c in copies) PoolMgr.ReleaseObject(c);
    }
}
