/*
 * Checks grid path finding from the collider scan to the delivered path. A test builds a
 * PathFinder and obstacle colliders, scans so that the grid learns which nodes are blocked, then
 * asks for a path and steps the host until the callback has run. Searches may run on worker
 * threads in real time, so waiting combines host frames with short sleeps. Scan has to come after
 * the obstacles are placed, and again after they move. Further tests cover PathRequester,
 * RaycastSimplifier, slanted grids and frame times.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Engine.Pathfinding;
using Zorvat.Engine.Physics;

namespace Zorvat.Engine.Tests.Pathfinding;

public class PathFinderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock());
    private readonly ITestOutputHelper _out;

    public PathFinderTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _host.Dispose();

    // A square grid whose node (x, z) is centred on (x + 0.5, z + 0.5).
    private static PathFinder MakeFinder(int width, int depth, bool threaded = true)
    {
        var finder = new GameObject("paths").AddComponent<PathFinder>();
        finder.Multithreaded = threaded;
        var g = finder.Grid;
        g.Width = width;
        g.Depth = depth;
        g.Center = new Vector2(width / 2f, depth / 2f);
        return finder;
    }

    /// <summary>
    /// The default size of 0.9 stays inside a 1 x 1 cell, so a block does not touch its neighbours.
    /// </summary>
    private static GameObject Block(float x, float y, float w = 0.9f, float h = 0.9f, int layer = Layers.Obstacle)
    {
        var go = new GameObject("block") { Layer = layer };
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        return go;
    }

    // Rows from top (largest z) to bottom; '#' blocks the cell, 'S' and 'E' mark start and end.
    private static (Vector2 Start, Vector2 End) Lay(string[] rows)
    {
        Vector2 s = default, e = default;
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < rows[r].Length; x++)
            {
                // Text runs downwards while z grows upwards, so the row index is flipped: with 3
                // rows, r = 0 becomes z = 2 and r = 2 becomes z = 0.
                var z = rows.Length - 1 - r;
                var c = new Vector2(x + 0.5f, z + 0.5f);
                switch (rows[r][x])
                {
                    case '#': Block(c.X, c.Y); break;
                    case 'S': s = c; break;
                    case 'E': e = c; break;
                }
            }
        return (s, e);
    }

    private PathResult Request(PathFinder finder, Vector2 from, Vector2 to)
    {
        PathResult? got = null;
        var calls = 0;
        finder.StartPath(from, to, p => { got = p; calls++; });
        WaitFor(() => got != null);
        // One more frame after the answer gives a wrongly repeated callback the chance to show up
        // in the count.
        _host.Step();
        Assert.Equal(1, calls);
        return got!;
    }

    // Worker threads run on real time; frames are stepped until the answer is in.
    private void WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // The limit turns a lost callback into a failure instead of an endless loop.
            Assert.True(watch.Elapsed.TotalSeconds < 10, "timed out");
            _host.Step();
            // Sleeping gives the workers real time; stepping alone would spin through frames
            // before a search could finish.
            if (!done()) Thread.Sleep(1);
        }
    }

    private static void AssertConnected(PathResult p, PathFinder finder)
    {
        for (var i = 0; i < p.Nodes.Count; i++)
        {
            Assert.True(finder.Grid.IsWalkable(p.Nodes[i].X, p.Nodes[i].Z));
            // A distance of exactly 1 over both axes rules out diagonal steps, jumps and repeated
            // nodes.
            if (i > 0) Assert.Equal(1, Math.Abs(p.Nodes[i].X - p.Nodes[i - 1].X) + Math.Abs(p.Nodes[i].Z - p.Nodes[i - 1].Z));
        }
    }

    /// <summary>
    /// Counts are nodes, not steps. In the second maze the path goes up the left side (3 nodes),
    /// along the top to the last column (5 more) and down to E (2 more), which makes 10.
    /// </summary>
    public static TheoryData<string[], int> Mazes => new()
    {
        // Expected node count of the shortest four-way path, start and end included; 0 for no path.
        { new[] { "S....E" }, 6 },
        { new[] { "......", ".####.", "S#..#E" }, 10 },
        { new[] { "S#....", ".#.##.", ".#.#E.", "...#.." }, 15 },
        { new[] { "S.#..", "..#..", "###..", "...#E" }, 0 },   // walled in
        { new[] { "S...", "###.", "E..." }, 9 },
        { new[] { "....", ".S#.", "..#E" }, 6 },               // around the end of a wall
    };

    [Theory]
    [MemberData(nameof(Mazes))]
    public void Finds_the_shortest_way_around_obstacles(string[] rows, int expectedNodes)
    {
        var finder = MakeFinder(rows[0].Length, rows.Length);
        var (s, e) = Lay(rows);
        // Must follow Lay, since the scan is what carries the colliders into the grid.
        finder.Scan();

        var p = Request(finder, s, e);

        Assert.Equal(expectedNodes == 0, p.Error);
        if (p.Error)
        {
            // A failed request still calls back, with Error set and no nodes, so callers need to
            // test Error before using the ends of the path.
            Assert.Empty(p.Nodes);
            return;
        }
        Assert.Equal(expectedNodes, p.Nodes.Count);
        AssertConnected(p, finder);
        Assert.Equal(s, p.Nodes[0].Position);
        Assert.Equal(e, p.Nodes[^1].Position);
        Assert.Equal(s, p.VectorPath[0]);
        Assert.Equal(e, p.VectorPath[^1]);
    }

    [Fact]
    public void Point_list_keeps_only_the_turns()
    {
        var finder = MakeFinder(6, 3);
        var (s, e) = Lay(new[] { ".....E", ".#####", "S#####" });
        finder.Scan();
        var p = Request(finder, s, e);
        Assert.Equal(8, p.Nodes.Count);
        Assert.Equal(3, p.VectorPath.Count);
        // The path climbs column 0 and then follows row 2, so of its 8 nodes only the start, the
        // corner at (0.5, 2.5) and the end remain as points.
        Assert.Equal(new Vector2(0.5f, 2.5f), p.VectorPath[1]);
    }

    [Theory]
    [InlineData(2.5f, 2.5f)]     // a free cell
    [InlineData(-3f, 9f)]        // off the grid: the nearest edge node
    public void Start_equal_to_end_gives_the_one_node(float x, float y)
    {
        var finder = MakeFinder(5, 5);
        finder.Scan();
        var p = Request(finder, new Vector2(x, y), new Vector2(x, y));
        Assert.False(p.Error);
        var n = Assert.Single(p.Nodes);
        // For the outside point (-3, 9) on the 5 x 5 grid the nearest node is the corner (0, 4).
        Assert.Equal(finder.Grid.NodeAt(new Vector2(x, y)), (n.X, n.Z));
        Assert.Single(p.VectorPath);
    }

    [Fact]
    public void A_blocked_end_is_replaced_by_the_nearest_free_node()
    {
        var finder = MakeFinder(5, 1);
        Block(4.5f, 0.5f);
        finder.Scan();
        var p = Request(finder, new Vector2(0.5f, 0.5f), new Vector2(4.5f, 0.5f));
        Assert.False(p.Error);
        // Column 4 is blocked, so the path stops at column 3 and still counts as a success.
        Assert.Equal(3, p.Nodes[^1].X);
    }

    [Fact]
    public void Only_obstacle_layer_colliders_block_and_an_unscanned_graph_fails()
    {
        var finder = MakeFinder(3, 1);
        Block(1.5f, 0.5f, layer: Layers.Trigger);
        // No scan has run yet, so the request must report an error. After the scan the same
        // request passes straight through the trigger in the middle cell, using all 3 nodes.
        Assert.True(Request(finder, new Vector2(0.5f, 0.5f), new Vector2(2.5f, 0.5f)).Error);

        finder.Scan();
        var p = Request(finder, new Vector2(0.5f, 0.5f), new Vector2(2.5f, 0.5f));
        Assert.False(p.Error);
        Assert.Equal(3, p.Nodes.Count);
    }

    [Fact]
    public void Rescan_after_an_obstacle_moves_changes_the_paths()
    {
        var finder = MakeFinder(5, 3);
        // A wall across the middle column with a gap at the top; it then slides down to leave the gap at the bottom.
        var wall = Block(2.5f, 0.5f, 0.9f, 1.9f);
        // Centred at y = 1 with height 1.9, the wall spans 0.05 to 1.95 and blocks rows 0 and 1 of
        // column 2, leaving row 2. Moved to y = 2 it spans 1.05 to 2.95 and frees row 0.
        wall.Transform.LocalPosition = new Vector3(2.5f, 1f, 0);
        finder.Scan();
        var before = Request(finder, new Vector2(0.5f, 0.5f), new Vector2(4.5f, 0.5f));
        Assert.Contains(before.Nodes, n => n.Z == 2);

        wall.Transform.LocalPosition = new Vector3(2.5f, 2f, 0);
        var steps = 0;
        // The scan advances as the sequence is enumerated, with a frame between steps; the loop
        // has to reach its end before new paths are requested.
        foreach (var _ in finder.ScanAsync()) { steps++; _host.Step(); }
        Assert.True(steps >= 1);

        var after = Request(finder, new Vector2(0.5f, 0.5f), new Vector2(4.5f, 0.5f));
        Assert.Equal(5, after.Nodes.Count);
        Assert.All(after.Nodes, n => Assert.Equal(0, n.Z));
        Assert.False(finder.Grid.IsWalkable(2, 2));
        Assert.True(finder.Grid.IsWalkable(2, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Callbacks_arrive_on_the_main_thread_in_a_later_frame(bool threaded)
    {
        var finder = MakeFinder(20, 20, threaded);
        finder.Scan();
        var main = Environment.CurrentManagedThreadId;
        var asked = Time.FrameCount;
        int? thread = null, frame = null;
        finder.StartPath(new Vector2(0.5f, 0.5f), new Vector2(19.5f, 19.5f), _ => { thread = Environment.CurrentManagedThreadId; frame = Time.FrameCount; });
        // The callback must not run inside StartPath, even without threads, so callers can rely on
        // the same order in both modes.
        Assert.Null(frame);
        WaitFor(() => frame != null);
        Assert.Equal(main, thread);
        Assert.True(frame > asked);
    }

    [Fact]
    public void A_newer_request_of_a_walker_drops_the_older_one()
    {
        var finder = MakeFinder(10, 10);
        finder.Scan();
        var walker = new GameObject("walker").AddComponent<PathRequester>();
        var got = new List<string>();
        walker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(9.5f, 9.5f), _ => got.Add("first"));
        walker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(5.5f, 0.5f), _ => got.Add("second"));
        // Waiting for PendingPaths to reach 0 as well, plus one more frame, gives the dropped
        // first request time to call back if it wrongly would.
        WaitFor(() => got.Count > 0 && finder.PendingPaths == 0);
        _host.Step();
        Assert.Equal(new[] { "second" }, got);
    }

    [Fact]
    public void Simplifier_cuts_across_open_ground_but_not_through_walls()
    {
        var finder = MakeFinder(6, 6);
        // Height 4.9 around y = 2.5 covers 0.05 to 4.95, thus rows 0 to 4 of column 3; only row 5
        // lets the path through.
        Block(3.5f, 2.5f, 0.9f, 4.9f); // a wall up column 3 leaving the top row open
        finder.Scan();
        var walker = new GameObject("walker");
        var seeker = walker.AddComponent<PathRequester>();
        var simplifier = walker.AddComponent<RaycastSimplifier>();
        simplifier.Quality = SimplifyQuality.Highest;
        PathResult? got = null;
        seeker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(5.5f, 0.5f), p => got = p);
        WaitFor(() => got != null);
        Assert.False(got!.Error);
        var pts = got.VectorPath;
        for (var i = 1; i < pts.Count; i++)
            Assert.False(Physics2D.Linecast(pts[i - 1], pts[i], 1 << Layers.Obstacle));
        Assert.True(pts.Count < got.Nodes.Count);
        // A direct line from start to end would cross the wall, so at least one bend must survive
        // between the two ends.
        Assert.True(pts.Count >= 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(99, 99)]
    public void A_slanted_grid_places_nodes_along_its_axes(int x, int z)
    {
        var finder = MakeFinder(100, 100);
        // One node step along x goes right and up, along z left and up, as map cells do.
        finder.Grid.Shape = new Matrix3x2(2f / 3, 1f / 3, -2f / 3, 1f / 3, 0, 0);
        finder.Grid.Center = new Vector2(4, -10);
        var p = finder.Grid.NodePosition(x, z);
        var q = finder.Grid.NodePosition(x + 1, z);
        // For (99, 99) both neighbours lie one past the last index, so NodePosition has to work
        // beyond the grid's edge too.
        var r = finder.Grid.NodePosition(x, z + 1);
        Assert.Equal(2f / 3, q.X - p.X, 4);
        Assert.Equal(-2f / 3, r.X - p.X, 4);
        // The offset (0.1, 0.05) equals 0.15 of a step along x and none along z, less than half a
        // step, so the lookup must return the same node.
        Assert.Equal((x, z), finder.Grid.NodeAt(p + new Vector2(0.1f, 0.05f)));
    }

    [Fact]
    public void A_large_scan_and_a_long_search_leave_every_frame_short()
    {
        var finder = MakeFinder(200, 200);
        // Walls with alternating gaps make a long serpentine way from the bottom to the top.
        for (var row = 5; row < 200; row += 10)
        {
            // Even walls cover x from 3 to 200 and leave columns 0 to 2 open; odd ones cover 0 to
            // 197 and leave the last three. The 20 walls force 19 crossings of at least 195
            // columns, well above the 2000 nodes asserted below.
            var gapLeft = (row / 10) % 2 == 0;
            Block(gapLeft ? 101.5f : 98.5f, row + 0.5f, 197f, 0.9f);
        }
        // These colliders add work for the scan without blocking, as they are not on the obstacle
        // layer. The fixed formula scatters them the same way on each run.
        for (var i = 0; i < 400; i++) Block(3 + (i * 37) % 194 + 0.5f, (i * 53) % 200 + 0.5f, 0.9f, 0.9f, Layers.Default);

        var scanSteps = new List<double>();
        // Not started until the first Restart, so the first recorded step is 0 and is skipped
        // later. Restarting after the host step keeps the frame's own work out of the scan times.
        var watch = new Stopwatch();
        var total = Stopwatch.StartNew();
        foreach (var _ in finder.ScanAsync())
        {
            scanSteps.Add(watch.Elapsed.TotalMilliseconds);
            _host.Step();
            watch.Restart();
        }
        total.Stop();

        PathResult? got = null;
        var frame = Stopwatch.StartNew();
        finder.StartPath(new Vector2(0.5f, 0.5f), new Vector2(199.5f, 199.5f), p => got = p);
        _host.Step();
        var askingFrame = frame.Elapsed.TotalMilliseconds;
        WaitFor(() => got != null);

        _out.WriteLine($"scan: {scanSteps.Count} steps, longest {scanSteps.Skip(1).DefaultIfEmpty(0).Max():F2} ms, total {total.Elapsed.TotalMilliseconds:F1} ms");
        _out.WriteLine($"search: {got!.SearchMilliseconds:F2} ms on a worker, {got.Nodes.Count} nodes; asking frame {askingFrame:F2} ms");
        Assert.False(got.Error);
        Assert.True(got.Nodes.Count > 2000);
        // DefaultIfEmpty keeps Max from throwing when the scan took a single step and nothing is
        // left after the skip.
        Assert.True(scanSteps.Skip(1).DefaultIfEmpty(0).Max() < 16, "a scan step stalls the frame");
        Assert.True(askingFrame < 16, "the search ran inside the frame");
    }
}
