/*
 * Finds a walker's route over one scanned grid with A* and writes the outcome into the caller's
 * result object. Run moves both ends to walkable nodes, rejects ends in different regions, lets
 * Search produce node indices, then turns these into nodes and has Smooth reduce them to turning
 * points. Working buffers belong to the thread and outlive a search, so repeated searches reuse
 * them without locks. Reserve can size them beforehand on the thread that calls it.
 */
using System.Diagnostics;
using System.Numerics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>A* over one scan's frozen grid. Safe on any thread: it reads only the immutable scan data.</summary>
internal static class PathSearch
{
    /// <summary>
    /// Costs are whole numbers at 1000 per node side, with 1414 approximating a diagonal's √2. A
    /// turn adds a thousandth of a straight step: two steps right and one up cost 1000 + 1000 +
    /// 1001 = 3001.
    /// </summary>
    private const int Straight = 1000;
    private const int Diagonal = 1414;
    private const int TurnPenalty = 1;

    [ThreadStatic] private static int[]? _g;
    [ThreadStatic] private static int[]? _parent;
    /// <summary>
    /// Entries of _g and _parent count only where _stamp equals the current generation, so a new
    /// search need not clear the arrays.
    /// </summary>
    [ThreadStatic] private static int[]? _stamp;
    [ThreadStatic] private static int _generation;
    [ThreadStatic] private static PriorityQueue<int, int>? _open;
    [ThreadStatic] private static List<int>? _walked;

    public static void Run(PathResult path, GridData? data)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            if (data == null) { Fail(path, "The path graph has not been scanned."); return; }
            var start = data.NearestWalkable(path.StartPoint);
            var end = data.NearestWalkable(path.EndPoint);
            if (start < 0) { Fail(path, "No walkable node near the start point."); return; }
            if (end < 0) { Fail(path, "No walkable node near the end point."); return; }
            // Regions were flooded with the same steps and corner rule that Search uses, so equal
            // numbers mean a route exists.
            if (data.Area[start] != data.Area[end]) { Fail(path, "The end cannot be reached from the start."); return; }
            var indices = Search(data, start, end);
            if (indices == null) { Fail(path, "No path found."); return; }
            var layout = data.Layout;
            // Filled in place: a reused result keeps its lists' room.
            var nodes = path.Nodes;
            nodes.Clear();
            foreach (var i in indices)
            {
                int x = i % layout.Width, z = i / layout.Width;
                nodes.Add(new GridNode(x, z, layout.Position(x, z), true));
            }
            Smooth(nodes, path.VectorPath);
        }
        catch (Exception e)
        {
            // SearchJob.Execute catches nothing itself; an exception leaving here would skip
            // queueing the path and lowering the in-flight count.
            Fail(path, "PathResult search failed: " + e.Message);
        }
        finally
        {
            path.SearchMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private static void Fail(PathResult path, string why)
    {
        path.Error = true;
        path.ErrorLog = why;
    }

    /// <summary>Sizes this thread's buffers for searches over <paramref name="data"/> of paths up to <paramref name="nodes"/> long.</summary>
    public static void Reserve(GridData data, int nodes)
    {
        Buffers(data.Walkable.Length);
        var open = _open ??= new PriorityQueue<int, int>();
        open.EnsureCapacity(Math.Min(data.Walkable.Length, nodes * 32));
        var walked = _walked ??= new List<int>(PathResult.StartCapacity);
        if (walked.Capacity < nodes) walked.Capacity = nodes;
    }

    private static void Buffers(int n)
    {
        // Arrays only grow, and a smaller grid uses their front part. Fresh stamps are all 0, so
        // the generation restarts at 0 and the next search uses 1.
        if (_g == null || _g.Length < n)
        {
            _g = new int[n];
            _parent = new int[n];
            _stamp = new int[n];
            _generation = 0;
        }
    }

    private static List<int>? Search(GridData data, int start, int end)
    {
        var n = data.Walkable.Length;
        Buffers(n);
        var g = _g!;
        var parent = _parent!;
        var stamp = _stamp!;
        // Before the counter can overflow, stamps are wiped so that none left from an earlier
        // search matches the restarted numbering.
        if (++_generation == int.MaxValue) { Array.Clear(stamp); _generation = 1; }
        var gen = _generation;
        var open = _open ??= new PriorityQueue<int, int>();
        open.Clear();

        var w = data.Layout.Width;
        var d = data.Layout.Depth;
        var ex = end % w;
        var ez = end / w;
        var eight = data.Neighbours == GridNeighbours.Eight;
        var steps = GridData.Steps(data.Neighbours);

        g[start] = 0;
        parent[start] = -1;
        stamp[start] = gen;
        open.Enqueue(start, Heuristic(start % w, start / w, ex, ez, eight));
        // A closed node is marked by a negative cost.
        while (open.TryDequeue(out var cur, out _))
        {
            // A node is queued again whenever a cheaper way to it is found; the costlier leftovers
            // surface after it is closed and are skipped.
            if (g[cur] < 0) continue;
            // Tested on leaving the queue, not on discovery, since a cheaper way to the end may
            // appear while it waits.
            if (cur == end) break;
            var gc = g[cur];
            // The extra -1 makes even the start's cost of 0 negative; 2000 becomes -2001.
            g[cur] = -1 - gc;
            int x = cur % w, z = cur / w;
            foreach (var (dx, dz) in steps)
            {
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                var j = nz * w + nx;
                if (!data.Walkable[j] || !data.CanStep(x, z, dx, dz)) continue;
                var cost = gc + (dx != 0 && dz != 0 ? Diagonal : Straight);
                // A hair of cost per turn: of equally short ways, the straightest wins, so walkers do not zigzag.
                var p = parent[cur];
                if (p >= 0 && (cur - p) != (j - cur)) cost += TurnPenalty;
                if (stamp[j] == gen && (g[j] < 0 || g[j] <= cost)) continue;
                stamp[j] = gen;
                g[j] = cost;
                parent[j] = cur;
                open.Enqueue(j, cost + Heuristic(nx, nz, ex, ez, eight));
            }
        }
        // An unstamped end was never reached, whatever its old parent entry says.
        if (stamp[end] != gen) return null;
        var list = _walked ??= new List<int>(PathResult.StartCapacity);
        list.Clear();
        // Index 0 is a real node, so the walk back stops only at the start's parent, -1. The list
        // is this thread's shared buffer, valid until its next search.
        for (var i = end; i >= 0; i = parent[i]) list.Add(i);
        list.Reverse();
        return list;
    }

    /// <summary>
    /// Cost of the way on an empty grid without turns, so it never exceeds the real remainder. For
    /// offsets 3 and 1 it gives 1414 + 2 × 1000 = 3414 with eight neighbours, 4000 with four.
    /// </summary>
    private static int Heuristic(int x, int z, int ex, int ez, bool eight)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        if (!eight) return (dx + dz) * Straight;
        var lo = Math.Min(dx, dz);
        return lo * Diagonal + (Math.Max(dx, dz) - lo) * Straight;
    }

    /// <summary>Keeps the first and last node and every node where the walking direction turns.</summary>
    private static void Smooth(List<GridNode> nodes, List<Vector2> points)
    {
        points.Clear();
        for (var i = 0; i < nodes.Count; i++)
        {
            if (i > 0 && i < nodes.Count - 1)
            {
                var a = nodes[i - 1];
                var b = nodes[i];
                var c = nodes[i + 1];
                // Nodes (0,0), (1,0), (2,0), (2,1) leave the centres of (0,0), (2,0) and (2,1):
                // only (1,0) has equal steps before and after it.
                if (b.X - a.X == c.X - b.X && b.Z - a.Z == c.Z - b.Z) continue;
            }
            points.Add(nodes[i].Position);
        }
    }
}
