/*
 * Walks characters over a scanned path grid and checks their route, facing, animation frames and
 * arrival reports. The usual order is BlockCell, then ScanGrid, then Walker, then GoTo on the AI,
 * after which the host runs until a callback counts up. GoTo on the AI searches for a path and
 * hands its cells one by one to the IsometricCharacterController, whose target the detour test
 * records. Other tests drive the controller or the IsometricFrameAnimation directly, without a
 * grid. Errors logged during a test are collected, and the walking tests that matter most for them
 * require the list to be empty.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Tests.Bundle;
using Zorvat.Tests.World.Iso;
using Dir = Zorvat.World.IsometricFrameAnimation.Direction;
using Zorvat.World;

namespace Zorvat.Tests.World.Paths;

/// <summary>A 16 × 16 path grid from cell (-8, -8) on the content's projection, with a character from the shipped art.</summary>
public sealed class WalkingTests : IDisposable
{
    private readonly MapScope _map = new(cameraSize: 8, contentProjection: true);
    private readonly List<string> _errors = new();

    public WalkingTests()
    {
        // Subscribed before the content loads, so errors logged while loading are collected too.
        Log.Written += OnLog;
        Content.Initialize(Shipped.ContentRoot);
    }

    public void Dispose()
    {
        // The log event outlives the test object; without this the handler would stay attached and
        // go on collecting from later tests.
        Log.Written -= OnLog;
        _map.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    private EngineHost Host => _map.Host;

    /// <summary>
    /// Builds the grid and waits until it can be used. Obstacles have to be in place before this
    /// call, because the scan is what turns them into blocked cells.
    /// </summary>
    private void ScanGrid()
    {
        var finder = MapPathGraph.Create(_map.World, -8, -8, 16, 16);
        finder.Multithreaded = false;
        PathMgr.Instance.BuildPath(null);
        Assert.True(Host.RunUntil(() => PathMgr.Instance.IsReady(), 2));
    }

    private IsometricAStarAI Walker(Vector2 cell)
    {
        var go = WalkingCharacters.CreateTemplate("customer_1", "customer_1").Instantiate();
        go.GetComponent<IsometricObject>()!.position = new Vector3(cell, 0);
        // Gives the new character one frame at its start cell before the test reads it or sends it
        // off.
        Host.Step();
        return go.GetComponent<IsometricAStarAI>()!;
    }

    private void BlockCell(int x, int y)
    {
        var go = new GameObject("shelf") { Layer = Layers.Obstacle };
        // A cell's position is its corner, so half a cell is added to reach its middle. The
        // collider is kept small so that only this cell is blocked; the length of the detour
        // test's route depends on that.
        var centre = _map.World.IsoToScreen(new Vector3(x + 0.5f, y + 0.5f, 0));
        go.Transform.Position = new Vector3(centre.X, centre.Y, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.2f);
    }

    private static Vector3 Pos(Component c) => c.GameObject.GetComponent<IsometricObject>()!.position;

    [Theory]
    [InlineData(3, 0, Dir.NE, true)]
    [InlineData(-3, 0, Dir.SW, false)]
    [InlineData(0, 3, Dir.NW, false)]
    [InlineData(0, -3, Dir.SE, true)]
    public void A_character_walks_cell_by_cell_facing_its_way(int dx, int dy, Dir facing, bool mirrored)
    {
        ScanGrid();
        var ai = Walker(new Vector2(0, 0));
        var anim = ai.GameObject.GetComponent<IsometricFrameAnimation>()!;
        var body = ai.GameObject.GetComponentInChildren<SpriteRenderer>()!;
        var arrived = 0;
        ai.GoTo(new Vector2(dx, dy), () => arrived++);

        var seen = new List<Vector3>();
        // The condition runs again and again during the walk, so it doubles as a recorder and
        // checks the facing on the way, not just at the end. Facing is checked only while the walk
        // clip plays, as the character may look elsewhere before it sets off.
        Assert.True(Host.RunUntil(() =>
        {
            seen.Add(Pos(ai));
            if (anim.currentClipName == "Walk")
            {
                Assert.Equal(facing, anim.currentDir);
                Assert.Equal(mirrored, anim.isCurrentMirror);
            }
            return arrived > 0;
        }, 10));
        // The idle frames take over at the clip's next frame step.
        Host.RunFor(1);

        // Every position lies on the straight line between the two cells.
        Assert.All(seen, p => Assert.True(MathF.Abs(p.X * dy - p.Y * dx) < 1e-4f));
        Assert.Equal(new Vector3(dx, dy, 0), Pos(ai));
        Assert.Equal(1, arrived);
        Assert.Equal("Idle", anim.currentClipName);
        Assert.Equal(facing, anim.currentDir);
        var clip = anim.clipInfos["Idle"].clip!;
        // There are two sets of drawings for four facings: NE shares the NW frames and SE the SW
        // frames, told apart by the mirroring checked next.
        Assert.Contains(body.Sprite, facing is Dir.NE or Dir.NW ? clip.NWSprites : clip.SWSprites);
        Assert.Equal(mirrored, body.FlipX);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_walk_goes_round_a_blocked_cell_and_visits_whole_cells_only()
    {
        BlockCell(2, 0);
        ScanGrid();
        var ai = Walker(new Vector2(0, 0));
        var arrived = 0;
        // Holds the cells the controller is sent to, without the start cell. A route that fits is
        // (1, 0), (1, 1), (2, 1), (3, 1), (3, 0), (4, 0), which makes six.
        var cells = new List<Vector3>();
        var controller = ai.GameObject.GetComponent<IsometricCharacterController>()!;
        ai.GoTo(new Vector2(4, 0), () => arrived++);
        Assert.True(Host.RunUntil(() =>
        {
            // The controller keeps one target over many frames, so a cell is added only when it
            // differs from the last one.
            if (controller.hasTarget && (cells.Count == 0 || cells[^1] != controller.target)) cells.Add(controller.target);
            return arrived > 0;
        }, 10));

        Assert.DoesNotContain(new Vector3(2, 0, 0), cells);
        // A distance of 1 summed over both axes rules out diagonal steps and skipped cells.
        for (var i = 1; i < cells.Count; i++) Assert.Equal(1, Math.Abs(cells[i].X - cells[i - 1].X) + Math.Abs(cells[i].Y - cells[i - 1].Y));
        Assert.Equal(new Vector3(4, 0, 0), cells[^1]);
        Assert.Equal(6, cells.Count); // one step aside, three along, one back: the detour costs two steps
    }

    [Fact]
    public void Going_to_the_own_cell_reports_arrival_once_and_stays_idle()
    {
        ScanGrid();
        var ai = Walker(new Vector2(2, 3));
        var arrived = 0;
        ai.GoTo(new Vector2(2, 3), () => arrived++);
        // Runs on well past the arrival, so that a second report would be counted.
        Host.RunFor(0.5);
        Assert.Equal(1, arrived);
        Assert.Equal(new Vector3(2, 3, 0), Pos(ai));
        Assert.True(ai.GameObject.GetComponent<IsometricCharacterController>()!.IsStop());
        Assert.Equal("Idle", ai.GameObject.GetComponent<IsometricFrameAnimation>()!.currentClipName);
    }

    [Fact]
    public void A_walled_off_target_leaves_the_character_standing_and_reports_the_failed_walk_once()
    {
        // Blocks the four side neighbours of (6, 6) and leaves the target itself free, so the walk
        // fails for want of a route. The corner cells stay open, which is no help as long as steps
        // are never diagonal.
        foreach (var (x, y) in new[] { (5, 6), (7, 6), (6, 5), (6, 7) }) BlockCell(x, y);
        ScanGrid();
        var ai = Walker(new Vector2(0, 0));
        var arrived = 0;
        var failed = 0;
        ai.GoTo(new Vector2(6, 6), () => arrived++, () => failed++);
        // Long enough for a repeated attempt to show up as a second failure.
        Host.RunFor(3);
        Assert.Equal((0, 1), (arrived, failed));
        Assert.Equal(Vector3.Zero, Pos(ai));
    }

    [Fact]
    public void A_walk_waits_for_a_rescan_to_finish()
    {
        ScanGrid();
        var ai = Walker(new Vector2(0, 0));
        // A second rebuild closes the gate at once. GoTo is called while it is closed, so the
        // order must be kept and carried out afterwards, not dropped.
        PathMgr.Instance.BuildPath(null);
        Assert.False(PathMgr.Instance.IsReady());
        var arrived = 0;
        ai.GoTo(new Vector2(1, 0), () => arrived++);
        Assert.True(Host.RunUntil(() => arrived > 0, 5));
        Assert.Equal(new Vector3(1, 0, 0), Pos(ai));
    }

    [Fact]
    public void A_long_frame_lands_on_the_way_point_instead_of_overshooting()
    {
        var go = WalkingCharacters.CreateTemplate("walker_1", "walker_1").Instantiate();
        Host.Step();
        var c = go.GetComponent<IsometricCharacterController>()!;
        c.speed = 1;
        var done = 0;
        c.GoTo(new Vector3(1, 0, 0), () => { done++; return true; });
        var xs = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // At speed 1 the steps of 0.3 s lead to 0.3, 0.6 and 0.9, and an unclamped fourth
            // would reach 1.2. It has to stop at 1, and the fifth must change nothing.
            Host.Step(0.3);
            xs.Add(Pos(c).X);
        }
        Assert.All(xs, x => Assert.True(x <= 1));
        Assert.Equal(1f, xs[^1]);
        Assert.Equal(1, done);
        Assert.True(c.IsStop());
    }

    /// <summary>
    /// The sign of the larger component picks the facing: positive x is NE, negative x SW, positive
    /// y NW, negative y SE. So (2, -1) gives NE, since 2 outweighs 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, Dir.NE)]
    [InlineData(-1, 0, Dir.SW)]
    [InlineData(0, 1, Dir.NW)]
    [InlineData(0, -1, Dir.SE)]
    [InlineData(1, 1, Dir.NW)]     // exact diagonals follow the y rule
    [InlineData(-1, -1, Dir.SE)]
    [InlineData(2, -1, Dir.NE)]
    [InlineData(-1, 2, Dir.NW)]
    public void Facing_follows_the_larger_component(float x, float y, Dir expected) =>
        Assert.Equal(expected, IsometricCharacterController.DirectionOf(new Vector3(x, y, 0)));

    [Theory]
    [InlineData(Dir.NW, false, false)]
    [InlineData(Dir.SW, true, false)]
    [InlineData(Dir.SE, true, true)]
    [InlineData(Dir.NE, false, true)]
    public void Right_facings_draw_the_left_frames_mirrored(Dir dir, bool swFrames, bool mirrored)
    {
        var go = WalkingCharacters.CreateTemplate("cashier", "cashier").Instantiate();
        Host.Step();
        var anim = go.GetComponent<IsometricFrameAnimation>()!;
        var body = go.GetComponentInChildren<SpriteRenderer>()!;
        anim.Play("Walk", dir, true);
        var clip = anim.clipInfos["Walk"].clip!;
        var frames = swFrames ? clip.SWSprites : clip.NWSprites;
        // No frame is run after Play, so the first sprite has to be set by Play itself.
        Assert.Same(frames[0], body.Sprite);
        Assert.Equal(mirrored, body.FlipX);
        Assert.All(frames, Assert.NotNull);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame_and_one_that_loops_wraps()
    {
        var go = WalkingCharacters.CreateTemplate("walker_2", "walker_2").Instantiate();
        Host.Step();
        var anim = go.GetComponent<IsometricFrameAnimation>()!;
        anim.clipInfos["Walk"].loop = false;
        anim.Play("Walk", Dir.SW, true);
        // Two seconds run past the end of the clip; the index must rest on 3, the last of four
        // frames.
        Host.RunFor(2);
        Assert.Equal(3, anim.currentClipIndex);

        anim.clipInfos["Walk"].loop = true;
        // Changes to another clip first, so that the next Play starts the walk anew and does not
        // continue the one that has stopped.
        anim.Play("Idle", Dir.SW, true);
        anim.Play("Walk", Dir.SW, true);
        var indices = new HashSet<int>();
        for (var i = 0; i < 60; i++) { Host.Step(); indices.Add(anim.currentClipIndex); }
        Assert.Equal(new[] { 0, 1, 2, 3 }, indices.OrderBy(i => i));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(31, 40)]
    [InlineData(63, 63)]
    public void Grid_nodes_and_map_cells_convert_both_ways(int gx, int gz)
    {
        // Uses the default grid of the map, whose origin is given by OriginX and OriginY, not the
        // small grid of the other tests.
        var finder = MapPathGraph.Create(_map.World);
        var cell = IsometricAStarAI.AStarGridToIsoPosition(gx, gz);
        Assert.Equal(new Vector3(MapPathGraph.OriginX + gx, MapPathGraph.OriginY + gz, 0), cell);
        // The way back yields the node's scene position, not its indices, so it is compared with
        // NodePosition, with a tolerance for the projection.
        var point = IsometricAStarAI.IsoPosToAStarPostion(new Vector2(cell.X, cell.Y));
        var node = finder.Grid.NodePosition(gx, gz);
        Assert.Equal(node.X, point.X, 3);
        Assert.Equal(node.Y, point.Y, 3);
    }

    [Fact]
    public void Delivering_paths_and_walking_them_allocates_nothing()
    {
        var finder = MapPathGraph.Create(_map.World, -8, -8, 16, 16);
        PathMgr.Instance.BuildPath(null);
        Assert.True(Host.RunUntil(() => PathMgr.Instance.IsReady(), 2));
        // The walkers start two cells apart, at x = -6, -4 and so on up to 4, and each walks along
        // its own column.
        var walkers = Enumerable.Range(0, 6).Select(i => Walker(new Vector2(-6 + 2 * i, -6))).ToList();
        var arrived = 0;

        // Two rounds warm the lists; the third is measured from the frame its paths come back.
        for (var round = 0; round < 3; round++)
        {
            // Rounds 0 and 2 go up to row 5 and round 1 goes back to -6, so every round is a full
            // walk and the last one ends on row 5.
            var y = round % 2 == 0 ? 5 : -6;
            for (var i = 0; i < walkers.Count; i++) walkers[i].GoTo(new Vector2(-6 + 2 * i, y), () => arrived++);
            // The requests go out once the graph is ready, then the searches run on worker threads.
            Host.Step();
            // Waits without stepping the host: the searches are finished, but their results have
            // not been delivered, so the delivery falls into the measured part.
            Assert.True(SpinWait.SpinUntil(() => finder.PendingPaths == 0, 2000));
            var target = arrived + walkers.Count;
            // Created before the first reading, because the delegate and what it captures are
            // allocations themselves.
            Func<bool> allThere = () => arrived == target;
            // Counts this thread only; what the search threads allocate does not show here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(Host.RunUntil(allThere, 20));
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.All(walkers, (w, i) => Assert.Equal(new Vector3(-6 + 2 * i, 5, 0), Pos(w)));
        Assert.Empty(_errors);
    }
}
