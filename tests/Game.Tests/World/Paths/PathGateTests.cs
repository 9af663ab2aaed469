/*
 * Checks when PathMgr lets walkers use the path grid, and which cell a PathPoint reports. Each
 * test gets its own headless engine with a manual clock, and time passes only through Step, RunFor
 * or RunUntil, so the tests can tell in which frame a rebuild ended. A rebuild is asked for with
 * BuildPath, stays pending until a world exists, and reports through its callback, while IsReady
 * stays false as long as a request is open.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.World;

namespace Zorvat.Tests.World.Paths;

public sealed class PathGateTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public PathGateTests() => _host = EngineHost.CreateHeadless(_clock);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_rebuilds_in_one_frame_scan_one_after_the_other()
    {
        var world = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
        MapPathGraph.Create(world, -8, -8, 16, 16);
        var mgr = PathMgr.Instance;
        var done = new List<(string Who, int Frame)>();
        mgr.BuildPath(() => done.Add(("first", Time.FrameCount)));
        mgr.BuildPath(() => done.Add(("second", Time.FrameCount)));

        var readyFrames = new List<int>();
        for (var i = 0; i < 20 && done.Count < 2; i++)
        {
            // Asked before each step until both callbacks have run, so finishing the first rebuild
            // must not open the gate while the second still waits.
            Assert.False(mgr.IsReady());
            _host.Step();
            if (mgr.IsReady()) readyFrames.Add(Time.FrameCount);
        }
        Assert.Equal(new[] { "first", "second" }, done.Select(d => d.Who));
        // Strictly later: both were requested in the same frame, but they may not finish in one.
        Assert.True(done[1].Frame > done[0].Frame);
        Assert.True(mgr.IsReady());
        // Running on shows that neither callback fires again.
        _host.RunFor(0.2);
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void A_rebuild_before_there_is_a_map_waits_for_it()
    {
        var finished = 0;
        PathMgr.Instance.BuildPath(() => finished++);
        _host.RunFor(0.5);
        Assert.Equal(0, finished);
        Assert.False(PathMgr.Instance.IsReady());

        var world = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
        // No second BuildPath call is made: the pending request has to start by itself once the
        // world exists.
        Assert.True(_host.RunUntil(() => finished == 1, 2));
        Assert.True(PathMgr.Instance.IsReady());
        Assert.NotNull(PathFinder.Active);
        Assert.Equal(MapPathGraph.Width, PathFinder.Active!.Grid.Width);
        _ = world;
    }

    [Fact]
    public void A_way_point_without_a_map_object_follows_its_scene_position()
    {
        var world = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
        var go = new GameObject("point");
        var p = go.AddComponent<PathPoint>();
        p.offset = new Vector3(0, 1, 0);
        var at = world.IsoToScreen(new Vector3(3, 4, 0));
        go.Transform.Position = new Vector3(at.X, at.Y, 0);
        // The scene position maps back to (3, 4) and the offset (0, 1) makes it (3, 5). Three
        // decimals allow for rounding in the projection.
        Assert.Equal(3, p.isoPosition.X, 3);
        Assert.Equal(5, p.isoPosition.Y, 3);

        var owner = new GameObject("shelf").AddComponent<IsometricObject>();
        owner.position = new Vector3(-2, 7, 0);
        var child = new GameObject("front");
        child.Transform.SetParent(owner.Transform, false);
        var q = child.AddComponent<PathPoint>();
        q.offset = new Vector3(1, -1, 0);
        // With a map object above it the point adds its offset to that object's cell, (-2, 7) +
        // (1, -1), without the projection, so exact equality holds.
        Assert.Equal(new Vector3(-1, 6, 0), q.isoPosition);

        var mgr = PathPointMgr.Instance;
        mgr.AddShelf(owner);
        Assert.Same(q, Assert.Single(Assert.Single(mgr.shelfPathPoints).points));
        mgr.RemoveShelf(owner);
        Assert.Empty(mgr.shelfPathPoints);
    }
}
