using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A passer-by: takes its spawner's general path (or a random one), walks it point by point and is returned
/// to its spawner after the last point.
/// </summary>
public sealed class Walker : Component
{
    public const string NPCType = "WALKER";

    public WalkerSpawner? spawner;
    public int pathIndex;

    /// <summary>The path walked and the index of the next point on it.</summary>
    public PathPointMgr.Path? path;
    public int pointIndex;

    private Routine? _walk;
    private bool _arrived;
    // Made once: a walker asks for a way at every point of its path.
    private Action? _onArrived;
    private WaitUntil? _untilArrived;

    public void Init(WalkerSpawner sp, Vector2 spawnPos)
    {
        spawner = sp;
        pathIndex = sp.pathIndex;
        if (!sp.walkers.Contains(this)) sp.walkers.Add(this);
        var iso = GetComponent<IsometricObject>();
        if (iso != null) iso.position = new Vector3(spawnPos, 0);
        if (_walk != null) StopCoroutine(_walk);
        _walk = StartCoroutine(Walk());
    }

    /// <summary>The general path: the walker's own index, or a random one when negative; null when there is none.</summary>
    public PathPointMgr.Path? RoleGetGenernalPath()
    {
        var paths = PathPointMgr.Instance.genernalPaths;
        pointIndex = 0;
        if (paths.Count == 0) { path = null; return null; }
        if (pathIndex >= paths.Count) { Log.Warning($"{GameObject.Name}: there is no general path {pathIndex}."); path = null; return null; }
        var r = spawner?.random ?? Random.Shared;
        path = pathIndex < 0 ? paths[r.Next(paths.Count)] : paths[pathIndex];
        return path;
    }

    /// <summary>The next point's cell, or null after the last point (the walker then hides).</summary>
    public Vector2? RoleGetGenernalPathPoint()
    {
        while (path != null && pointIndex < path.points.Count)
        {
            var p = path.points[pointIndex++];
            if (!p.Alive()) continue;
            var iso = p.isoPosition;
            return new Vector2(iso.X, iso.Y);
        }
        return null;
    }

    private IEnumerator Walk()
    {
        // One frame, so that the pooled copy has woken and its walking parts are ready.
        yield return null;
        var ai = GetComponent<IsometricAStarAI>();
        RoleGetGenernalPath();
        while (ai != null && RoleGetGenernalPathPoint() is { } cell)
        {
            _arrived = false;
            ai.GoTo(cell, _onArrived ??= () => _arrived = true);
            yield return _untilArrived ??= new WaitUntil(() => _arrived);
        }
        _walk = null;
        HideSelf();
    }

    public void HideSelf()
    {
        if (spawner.Alive()) spawner!.Unspawn(this);
        else if (PoolMgr.IsSpawned(GameObject)) PoolMgr.ReleaseObject(GameObject);
    }

    protected override void OnDisable() => _walk = null;
}
