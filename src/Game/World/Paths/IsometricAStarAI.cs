using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;

namespace Zorvat.World;

/// <summary>
/// Asks the path finder for a way to a cell and feeds it, way point by way point, to the character's
/// controller. Without an enabled simplifier it walks the grid nodes cell by cell; with one, the straightened points.
/// </summary>
public sealed class IsometricAStarAI : Component
{
    private const float SameSquared = 9.99999944e-11f;

    private static IsometricWorld? _isoWorld;

    private PathRequester? _seeker;
    private IsometricObject? _isoObj;
    private IsometricCharacterController? _controller;
    private RaycastSimplifier? _simplifier;
    private Routine? _request;
    // The arrival step handed to the controller at every way point, made once.
    private Func<bool>? _onStop;
    private Action<PathResult>? _onPath;

    // Room for the map's paths from the start (they run under twenty cells), so a first walk does not grow them.
    public List<GridNode> pathNodes = new(PathResult.StartCapacity);
    public List<Vector2> pathVectors = new(PathResult.StartCapacity);
    public Action? onArrived;
    /// <summary>Runs instead of <see cref="onArrived"/> when the path finder finds no way to the target.</summary>
    public Action? onFailed;

    /// <summary>A new run looks its own map up.</summary>
    public static void Forget() => _isoWorld = null;

    /// <summary>The one map, looked up once for every character.</summary>
    public static IsometricWorld? isoWorld
    {
        get
        {
            if (!_isoWorld.Alive()) _isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
            return _isoWorld;
        }
    }

    private static float TileSize => isoWorld?.tileSize ?? MapBuilder.TileSize;

    protected override void Awake()
    {
        _seeker = GameObject.GetComponent<PathRequester>() ?? GameObject.AddComponent<PathRequester>();
        _isoObj = GameObject.GetComponent<IsometricObject>();
        _controller = GameObject.GetComponent<IsometricCharacterController>();
        _simplifier = GameObject.GetComponent<RaycastSimplifier>();
        // Made here, with the character, rather than on its first walk.
        _onStop = OnStop;
        _onPath = OnPathComplete;
        if (_simplifier != null && _simplifier.Enabled)
        {
            _simplifier.Quality = SimplifyQuality.Lowest;
            _simplifier.Use2DPhysics = true;
            _simplifier.ThickRaycast = true;
            _simplifier.ThickRaycastRadius = TileSize * 0.5f;
        }
    }

    // ---- Conversions ----

    /// <summary>The path-graph point of an iso cell: the centre of its diamond.</summary>
    public static Vector3 IsoPosToAStarPostion(Vector2 position)
    {
        var w = isoWorld;
        var p = w?.IsoToScreen(new Vector3(position, 0)) ?? Vector2.Zero;
        return new Vector3(p.X, p.Y + TileSize * 0.5f, 0);
    }

    /// <summary>The iso cell of grid node (gridX, gridZ) of the active path graph.</summary>
    public static Vector3 AStarGridToIsoPosition(int gridX, int gridZ)
    {
        var grid = PathFinder.Active?.Grid;
        if (grid == null) return new Vector3(gridX, gridZ, 0);
        var (tileW, tileH) = TileExtent();
        var a = MathF.Round(grid.Center.X / tileW - 0.05f, MidpointRounding.ToEven);
        var b = MathF.Round(grid.Center.Y / tileH - 0.05f, MidpointRounding.ToEven);
        var ox = a + b;
        var oy = b - a;
        return new Vector3(gridX + ox - grid.Width / 2, gridZ + oy - grid.Depth / 2, 0);
    }

    // Width and height of one cell's diamond in the scene plane.
    private static (float W, float H) TileExtent()
    {
        var w = isoWorld;
        if (w == null) return (1.3333334f, 0.6666667f);
        var width = w.IsoToScreen(Vector3.UnitX).X - w.IsoToScreen(Vector3.UnitY).X;
        var height = w.IsoToScreen(new Vector3(1, 1, 0)).Y - w.IsoToScreen(Vector3.Zero).Y;
        return (width, height);
    }

    private static Vector3 PointToIso(Vector2 v)
    {
        var w = isoWorld;
        return w?.ScreenToIso(new Vector2(v.X, v.Y - TileSize * 0.5f)) ?? new Vector3(v, 0);
    }

    // ---- Walking ----

    /// <summary>Walks to the iso cell <paramref name="position"/>; <paramref name="arrived"/> runs when the walk is over.</summary>
    public void GoTo(Vector2 position, Action? arrived) => GoTo(position, arrived, null);

    /// <summary>The same, with <paramref name="failed"/> run when no way to the cell is found, so the walk never waits for ever.</summary>
    public void GoTo(Vector2 position, Action? arrived, Action? failed)
    {
        var target = isoWorld?.IsoToScreen(new Vector3(position, 0)) ?? position;
        Request(target, arrived, failed);
    }

    /// <summary>The same towards an object's scene-plane position.</summary>
    public void GoToTarget(Transform target, Action? arrived)
    {
        var p = target.Position;
        Request(new Vector2(p.X, p.Y), arrived, null);
    }

    private void Request(Vector2 targetPoint, Action? arrived, Action? failed)
    {
        // A newer walk order replaces one still waiting for the graph, and the older walk is no longer reported.
        if (_request != null) StopCoroutine(_request);
        _request = null;
        onArrived = null;
        onFailed = null;
        // With the graph ready the way is asked for at once, without a routine to wait in.
        if (PathMgr.Instance.IsReady() && (IsActiveAndEnabled || (Enabled && GameObject.ActiveInHierarchy && !IsDestroyed)))
        {
            // As the routine's first step would: a failure is logged and the caller goes on.
            try { StartRequest(targetPoint, arrived, failed); }
            catch (Exception e) { Log.Exception(e, $"Routine on {GameObject.Name}"); }
        }
        else _request = StartCoroutine(RequestWhenReady(targetPoint, arrived, failed));
    }

    private IEnumerator RequestWhenReady(Vector2 targetPoint, Action? arrived, Action? failed)
    {
        while (!PathMgr.Instance.IsReady()) yield return WaitForEndOfFrame.Instance;
        _request = null;
        StartRequest(targetPoint, arrived, failed);
    }

    private void StartRequest(Vector2 targetPoint, Action? arrived, Action? failed)
    {
        onArrived = arrived;
        onFailed = failed;
        var lift = new Vector2(0, TileSize * 0.5f);
        var here = Transform.Position;
        _seeker?.StartPath(new Vector2(here.X, here.Y) + lift, targetPoint + lift, _onPath ??= OnPathComplete);
    }

    /// <summary>Room in the character's path lists for a walk of <paramref name="nodes"/> nodes, so a first long walk does not grow them.</summary>
    public void Reserve(int nodes)
    {
        if (pathNodes.Capacity < nodes) pathNodes.Capacity = nodes;
        if (pathVectors.Capacity < nodes) pathVectors.Capacity = nodes;
    }

    private void OnPathComplete(PathResult p)
    {
        if (p.Error)
        {
            onArrived = null;
            var failed = onFailed;
            onFailed = null;
            failed?.Invoke();
            return;
        }
        onFailed = null;
        // Copied into the character's own lists, which keep their room from walk to walk.
        pathNodes.Clear();
        pathNodes.AddRange(p.Nodes);
        pathVectors.Clear();
        pathVectors.AddRange(p.VectorPath);
        ProcessNextPoint();
    }

    private bool UsesSmoothedPoints => _simplifier != null && _simplifier.Enabled;

    private Vector3 Here => _isoObj.Alive() ? _isoObj!.position : Vector3.Zero;

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SameSquared;

    /// <summary>Starts the walk to the next way point that is not the character's own position; false when none was started.</summary>
    private bool ProcessNextPoint()
    {
        if (_controller == null) return false;
        var here = Here;
        if (UsesSmoothedPoints)
        {
            if (pathVectors.Count == 0) return false;
            Vector3 iso;
            bool differs;
            do
            {
                iso = PointToIso(pathVectors[0]);
                pathVectors.RemoveAt(0);
                differs = !Same(iso, here);
            } while (!differs && pathVectors.Count > 0);
            if (!differs) return false;
            _controller.GoTo(iso, _onStop ??= OnStop);
            return true;
        }

        if (pathNodes.Count == 0) return false;
        Vector3 cell;
        bool moved;
        do
        {
            var n = pathNodes[0];
            cell = AStarGridToIsoPosition(n.X, n.Z);
            pathNodes.RemoveAt(0);
            moved = !Same(cell, here);
        } while (!moved && pathNodes.Count > 0);
        if (moved)
        {
            _controller.GoTo(cell, _onStop ??= OnStop);
            return true;
        }
        // Already standing on the last node: the walk is over now.
        if (OnStop()) _controller.Stop();
        return false;
    }

    /// <summary>Arrival at a way point: go on to the next one, or end the walk; true when the walk is over.</summary>
    private bool OnStop()
    {
        if (ProcessNextPoint()) return false;
        // Taken before it runs, so one walk reports its arrival once even when the steps above nest.
        var arrived = onArrived;
        onArrived = null;
        arrived?.Invoke();
        return true;
    }
}
