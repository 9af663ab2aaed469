using System.Collections;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// Gate of the path-graph rescan: one scan at a time, spread over frames by the path finder. Walkers and
/// spawners must not ask for paths while <see cref="IsReady"/> is false.
/// </summary>
public sealed class PathMgr : Singleton<PathMgr>
{
    /// <summary>The last scan has finished; false until the first one ends and during every scan.</summary>
    public bool ready { get; private set; }

    /// <summary>A scan is running.</summary>
    public bool doing { get; private set; }

    private void OnCreateInstance() { }

    public bool IsReady() => ready;

    /// <summary>Queues a rescan; <paramref name="complate"/> runs once that rescan has finished.</summary>
    public void BuildPath(Action? complate) => StartCoroutine(Rebuild(complate));

    private IEnumerator Rebuild(Action? complate)
    {
        // Calls made during a scan wait for it, then run a scan of their own.
        while (doing) yield return WaitForEndOfFrame.Instance;
        ready = false;
        doing = true;
        PathFinder? finder;
        while ((finder = PathFinder.Active ?? MapPathGraph.EnsureForMap()) == null) yield return WaitForEndOfFrame.Instance;
        foreach (var _ in finder.ScanAsync()) yield return null;
        ready = true;
        doing = false;
        try
        {
            complate?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "path rebuild action");
        }
    }
}
