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

    // The walk runs in the late frame, where a routine would resume, without a routine to make for each walker.
    private enum Step { Idle, Starting, Walking }
    private Step _step;
    private int _startFrame;
    private IsometricAStarAI? _ai;
    private bool _arrived;
    // Made once: a walker asks for a way at every point of its path.
    private Action? _onArrived;

    // Made with the walker rather than on its first walk.
    protected override void Awake() => _onArrived = () => _arrived = true;

    public void Init(WalkerSpawner sp, Vector2 spawnPos)
    {
        spawner = sp;
        pathIndex = sp.pathIndex;
        if (!sp.walkers.Contains(this)) sp.walkers.Add(this);
        var iso = GetComponent<IsometricObject>();
        if (iso != null) iso.position = new Vector3(spawnPos, 0);
        // One frame first, so that the pooled copy has woken and its walking parts are ready.
        _step = Step.Starting;
        _startFrame = Time.FrameCount;
    }

    /// <summary>The general path: the walker's own index, or a random one when negative; null when there is none.</summary>
    public PathPointMgr.Path? RoleGetGenernalPath()
    {
        var paths = PathPointMgr.Instance.genernalPaths;
        pointIndex = 0;
        if (paths.Count == 0) { path = null; return null; }
        if (pathIndex >= paths.Count) { Log.Warning($"{GameObject.Name}: there is no general path {pathIndex}."); path = null; return null; }
        var r = spawner?.Rng ?? GameRandom.Current;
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

    protected override void LateUpdate()
    {
        switch (_step)
        {
            case Step.Starting when Time.FrameCount != _startFrame:
                _ai = GetComponent<IsometricAStarAI>();
                RoleGetGenernalPath();
                _step = Step.Walking;
                WalkOn();
                break;
            case Step.Walking when _arrived:
                WalkOn();
                break;
        }
    }

    /// <summary>Heads for the next point (and the next, while already there); after the last one the walker hides.</summary>
    private void WalkOn()
    {
        while (true)
        {
            if (_ai == null || RoleGetGenernalPathPoint() is not { } cell)
            {
                _step = Step.Idle;
                HideSelf();
                return;
            }
            _arrived = false;
            _ai.GoTo(cell, _onArrived ??= () => _arrived = true);
            if (!_arrived) return;
        }
    }

    public void HideSelf()
    {
        if (spawner.Alive()) spawner!.Unspawn(this);
        else if (PoolMgr.IsSpawned(GameObject)) PoolMgr.ReleaseObject(GameObject);
    }

    protected override void OnDisable() => _step = Step.Idle;
}
