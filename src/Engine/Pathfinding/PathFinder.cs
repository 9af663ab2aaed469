using System.Collections.Concurrent;
using System.Numerics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>
/// The scene's path finder: its grid graphs, the scan that marks obstacles, and the path searches. Only one is
/// active at a time (<see cref="Active"/>). A scan runs on the main thread in slices of at most
/// <see cref="ScanBudgetMilliseconds"/> per step, because it reads the colliders; searches run on worker
/// threads over the last finished scan. Every path is handed back on the main thread, in a later frame than
/// the one that asked for it.
/// </summary>
public sealed class PathFinder : Component
{
    private static PathFinder? _active;

    private readonly ConcurrentQueue<PathResult> _finished = new();
    private readonly List<PathResult> _waiting = new();
    // Paths handed back in the current frame; kept between frames so a delivery allocates nothing.
    private readonly List<PathResult> _ready = new();
    // A walker's delivered results, reused by later walkers' requests: the callback is their only reader.
    private readonly Stack<PathResult> _spare = new();
    private int _scanning;

    static PathFinder()
    {
        EngineHost.Initialized += _ => _active = null;
    }

    /// <summary>The enabled path finder, or null.</summary>
    public static PathFinder? Active => _active.Alive() && _active!.IsActiveAndEnabled ? _active : null;

    public List<GridGraph> Graphs { get; } = new();

    /// <summary>The first graph, created when there is none.</summary>
    public GridGraph Grid
    {
        get
        {
            if (Graphs.Count == 0) Graphs.Add(new GridGraph());
            return Graphs[0];
        }
    }

    // A host whose clock the caller drives gets its paths at frames it can count on, on any machine and
    // under any load: searches run on the main thread and a scan is not cut by wall time.
    private static bool DrivenClock => EngineHost.Current?.Clock.IsDriven == true;

    /// <summary>Searches on worker threads; off, each search runs inside the frame that delivers it.</summary>
    public bool Multithreaded { get; set; } = !DrivenClock;

    public double ScanBudgetMilliseconds { get; set; } = DrivenClock ? double.PositiveInfinity : 2;

    /// <summary>Whether a scan is in progress.</summary>
    public bool IsScanning => _scanning > 0;

    /// <summary>Searches asked for and not yet handed back.</summary>
    public int PendingPaths => _waiting.Count + _inFlight;

    private int _inFlight;

    protected internal override void OnEnable()
    {
        if (_active.Alive() && _active != this && _active!.IsActiveAndEnabled)
            Log.Warning("A second path finder was switched on; it replaces the first.");
        _active = this;
    }

    protected internal override void OnDisable()
    {
        if (_active == this) _active = null;
    }

    /// <summary>
    /// Scans every graph, a slice per step of the enumeration. Advance it once per frame; the new walkability
    /// takes effect for searches when a graph's last step is reached.
    /// </summary>
    public IEnumerable<float> ScanAsync()
    {
        _scanning++;
        try
        {
            var graphs = Graphs.ToArray();
            for (var i = 0; i < graphs.Length; i++)
                foreach (var p in graphs[i].ScanSteps(ScanBudgetMilliseconds / 1000.0))
                    yield return (i + p) / graphs.Length;
            if (graphs.Length == 0) yield return 1f;
        }
        finally
        {
            _scanning--;
        }
    }

    /// <summary>Scans every graph at once.</summary>
    public void Scan()
    {
        foreach (var _ in ScanAsync()) { }
    }

    /// <summary>
    /// Makes ready what <paramref name="paths"/> walkers asking at once need, each path up to
    /// <paramref name="nodes"/> nodes long: results, search jobs, the delivery lists and this thread's search
    /// buffers for the scanned grid. Without it the first requests make them in the frames they are asked in.
    /// </summary>
    public void Reserve(int paths, int nodes)
    {
        for (var i = _spare.Count; i < paths; i++) _spare.Push(new PathResult(nodes));
        foreach (var p in _spare) p.Reserve(nodes);
        for (var i = _jobs.Count; i < paths; i++) _jobs.Enqueue(new SearchJob(this));
        _waiting.Capacity = Math.Max(_waiting.Capacity, paths);
        _ready.Capacity = Math.Max(_ready.Capacity, paths);
        foreach (var graph in Graphs)
            if (graph.Data is { } data) PathSearch.Reserve(data, nodes);
    }

    /// <summary>Asks for a path on the first graph. <paramref name="callback"/> runs on the main thread in a later frame.</summary>
    public PathResult StartPath(Vector2 start, Vector2 end, Action<PathResult>? callback) => StartPath(start, end, callback, null);

    internal PathResult StartPath(Vector2 start, Vector2 end, Action<PathResult>? callback, PathRequester? requester)
    {
        var graph = Grid;
        PathResult path;
        if (requester != null && _spare.Count > 0)
        {
            path = _spare.Pop();
            path.Reuse();
        }
        else path = new PathResult();
        path.StartPoint = start;
        path.EndPoint = end;
        path.RequestFrame = Time.FrameCount;
        path.Callback = callback;
        path.Requester = requester;
        path.Graph = graph;
        var data = graph.Data;
        if (Multithreaded)
        {
            Interlocked.Increment(ref _inFlight);
            if (!_jobs.TryDequeue(out var job)) job = new SearchJob(this);
            job.Path = path;
            job.Data = data;
            ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        }
        else
        {
            PathSearch.Run(path, data);
            _waiting.Add(path);
        }
        return path;
    }

    // One search on a worker thread; the finder keeps the jobs, so asking for a path allocates nothing.
    private sealed class SearchJob(PathFinder finder) : IThreadPoolWorkItem
    {
        public PathResult? Path;
        public GridData? Data;

        public void Execute()
        {
            var path = Path!;
            PathSearch.Run(path, Data);
            Path = null;
            Data = null;
            finder._finished.Enqueue(path);
            Interlocked.Decrement(ref finder._inFlight);
            finder._jobs.Enqueue(this);
        }
    }

    private readonly ConcurrentQueue<SearchJob> _jobs = new();

    protected internal override void Update() => Deliver();

    private void Deliver()
    {
        while (_finished.TryDequeue(out var p)) _waiting.Add(p);
        if (_waiting.Count == 0) return;
        var frame = Time.FrameCount;
        var ready = _ready;
        ready.Clear();
        // Kept in order while the delivered ones are taken out, in one sweep.
        var kept = 0;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            if (w.RequestFrame >= frame) _waiting[kept++] = w;
            else ready.Add(w);
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
        for (var k = 0; k < ready.Count; k++)
        {
            var p = ready[k];
            if (p.Requester != null)
            {
                p.Requester.Deliver(p);
                // Its nodes stay readable until a later request takes it; whom it answered is let go now.
                p.Callback = null;
                p.Requester = null;
                p.Graph = null;
                _spare.Push(p);
                continue;
            }
            try { p.Callback?.Invoke(p); }
            catch (Exception e) { Log.Exception(e, "path callback"); }
        }
        ready.Clear();
    }
}
