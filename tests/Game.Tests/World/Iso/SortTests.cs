/*
 * Checks how the isometric world decides which map objects cover which and turns that into depths,
 * a smaller scene z being nearer the viewer. A pass finds the objects on screen, keeps their
 * relations in SelfDepends (what is drawn over the owner) and TheirDepends (the same relation from
 * the other side), and writes depths in a separate band for each layer. Tests change a map, let
 * passes run, then read relations and depths. Passes run during host steps, or through CallUpdate
 * where callUpdateSelf is turned off. Later tests compare the kept relations with the pairwise
 * test after zooms, pans, moves and removals, and bound a pass's cost.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

public class SortTests : IDisposable
{
    private readonly MapScope _map = new();
    private readonly ITestOutputHelper _out;
    public SortTests(ITestOutputHelper output) => _out = output;
    public void Dispose() => _map.Dispose();

    /// <summary>
    /// Moving an object does not sort it; relations and depths are current only after a pass. The
    /// two frames also let a destroyed object leave the map before it is checked.
    /// </summary>
    private void Settle() { _map.Host.Step(); _map.Host.Step(); }

    /// <summary>
    /// Touching is enough to order two boxes: b filling x from 0 to 1 is in front of a starting at
    /// 1. Identical boxes are unrelated, and of two that intersect half a cell apart in x and y,
    /// the one with the lower coordinates is in front.
    /// </summary>
    [Theory]
    // b is drawn over a: nearer the viewer (lower x or y) or above it.
    [InlineData(1, 0, 0, 0, 0, 0, true)]
    [InlineData(0, 1, 0, 0, 0, 0, true)]
    [InlineData(0, 0, 0, 0, 0, 1, true)]
    [InlineData(0, 0, 1, 0, 0, 0, false)]
    [InlineData(0, 0, 0, 1, 0, 0, false)]
    [InlineData(0, 0, 0, 0, 0, 0, false)]
    [InlineData(0, 0, 0, 0.5f, 0.5f, 0, false)]
    [InlineData(0.5f, 0.5f, 0, 0, 0, 0, true)]
    public void Box_test(float ax, float ay, float az, float bx, float by, float bz, bool bInFront) =>
        Assert.Equal(bInFront, IsometricWorld.IsIsometricObjectDepends(new Vector3(ax, ay, az), Vector3.One, new Vector3(bx, by, bz), Vector3.One));

    /// <summary>
    /// Two boxes that each had to be drawn over the other would have no valid order, so the test
    /// must be one-sided for any pair.
    /// </summary>
    [Fact]
    public void Box_test_never_holds_both_ways()
    {
        var rnd = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            // Half-cell steps in a small range make touching, intersecting and identical boxes
            // frequent, and heights of 0 bring in flat ones. The fixed seed repeats the same pairs
            // on every run.
            Vector3 P() => new(rnd.Next(-3, 4) * 0.5f, rnd.Next(-3, 4) * 0.5f, rnd.Next(0, 3) * 0.5f);
            Vector3 S() => new(rnd.Next(1, 4), rnd.Next(1, 4), rnd.Next(0, 3));
            var (a, sa, b, sb) = (P(), S(), P(), S());
            Assert.False(IsometricWorld.IsIsometricObjectDepends(a, sa, b, sb) && IsometricWorld.IsIsometricObjectDepends(b, sb, a, sa));
        }
    }

    [Fact]
    public void An_object_gets_its_scene_point_and_screen_rect_from_its_box()
    {
        var o = _map.Add("box", Vector3.Zero, Vector3.One);
        Assert.Equal(Vector3.Zero, o.Transform.Position with { Z = 0 });
        // The box reaches from -32 (corner y = 1) to 32 (corner x = 1) across, and from 0 up to
        // 64, where its corner (1, 1, 1) lies at 32 + 32.
        var r = o.Internal.ScreenRect;
        Assert.Equal(new[] { -32f, 0, 64, 64 }, new[] { r.X, r.Y, r.Width, r.Height }.Select(v => MathF.Round(v, 3)));
        // A negative extent is stored as 0; the other components are kept.
        o.size = new Vector3(-1, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), o.size);
        // The tile position is the rounded position. Its z of 0.5 becomes 0, because halves go to
        // the even cell.
        o.position = new Vector3(0.4f, 1.6f, 0.5f);
        Assert.Equal(new Vector3(0, 2, 0), o.tilePosition);
        // The setter starts from the rounded tile position and replaces x as given, so x stays 2.7
        // while y and z of the position become the rounded 2 and 0.
        o.tilePositionX = 2.7f;
        Assert.Equal(new Vector3(2.7f, 2, 0), o.position);
    }

    [Fact]
    public void A_placed_object_takes_its_iso_position_from_the_scene_point()
    {
        var go = new GameObject("placed");
        // The scene point is set before the component is added, since the component reads it on
        // joining: 64 across and 0 up is x - y = 2 and x + y = 0 on the ground.
        go.Transform.Position = new Vector3(64, 0, 0);
        var o = go.AddComponent<IsometricObject>();
        Assert.Equal(new Vector3(1, -1, 0), o.position);
    }

    [Fact]
    public void Overlapping_boxes_draw_the_nearer_one_on_top()
    {
        var back = _map.Add("back", new Vector3(1, 0, 0), Vector3.One);
        var front = _map.Add("front", Vector3.Zero, Vector3.One);
        var low = _map.Add("low", new Vector3(5, 5, 0), Vector3.One);
        var high = _map.Add("high", new Vector3(5, 5, 1), Vector3.One);
        Settle();
        // SelfDepends of the back box names the box in front, so an object's set lists what must
        // get a smaller z than its own.
        Assert.Contains(front, back.Internal.SelfDepends);
        Assert.True(_map.Z(front) < _map.Z(back));
        Assert.True(_map.Z(high) < _map.Z(low));

        // Moving the back box in front turns the order round in the next pass.
        back.position = new Vector3(-1, 0, 0);
        Settle();
        Assert.True(_map.Z(back) < _map.Z(front));
    }

    [Fact]
    public void Each_layer_fills_the_first_half_of_its_own_band()
    {
        // The boxes stand 192 scene units apart and are 64 wide, so none overlap and only the
        // spacing of depths shows.
        var ones = Enumerable.Range(0, 4).Select(i => _map.Add("l1_" + i, new Vector3(i * 3, -i * 3, 0), Vector3.One)).ToList();
        // Far behind in the box test, yet layer 1 stays over layer 2.
        var two = _map.Add("l2", new Vector3(-5, -5, 3), Vector3.One, layer: 2);
        Settle();
        // Layer n starts at 100 * n and spreads its objects over 50: four objects make steps of 50
        // / 4 = 12.5.
        Assert.Equal(new[] { 100f, 112.5f, 125f, 137.5f }, ones.Select(_map.Z).OrderBy(z => z));
        Assert.Equal(200f, _map.Z(two));
        Assert.Empty(two.Internal.SelfDepends);
        Assert.Empty(two.Internal.TheirDepends);
    }

    [Fact]
    public void Only_objects_on_screen_are_sorted()
    {
        var near = _map.Add("near", Vector3.Zero, Vector3.One);
        // 4000 scene units to the right: beyond the view at size 400.
        var far = _map.Add("far", new Vector3(125, -125, 0), Vector3.One);
        Settle();
        Assert.Contains(near, _map.World.Visibles);
        Assert.DoesNotContain(far, _map.World.Visibles);
        var farZ = _map.Z(far);

        // Moving off screen marks nothing; the object is sorted when it comes into view.
        far.position = new Vector3(124, -125, 0);
        // The move leaves the object unmarked and its old depth in place, so a depth read off
        // screen may be out of date.
        Assert.False(far.Internal.Dirty);
        Assert.Equal(farZ, _map.Z(far));
        // Visibility comes from the last pass, so even a jump into view marks nothing. The next
        // pass finds the object newly visible and sorts it then.
        far.position = new Vector3(1, 0, 0);
        Assert.False(far.Internal.Dirty);
        Settle();
        Assert.Contains(far, _map.World.Visibles);
        Assert.True(_map.Z(near) < _map.Z(far));
    }

    [Fact]
    public void Switching_an_object_off_leaves_the_registry_and_every_relation()
    {
        var back = _map.Add("back", new Vector3(1, 0, 0), Vector3.One);
        var front = _map.Add("front", Vector3.Zero, Vector3.One);
        Settle();
        // The checks follow without a step: switching off takes the object out of the registry,
        // the visible list and its neighbours' sets at once. Coming back needs a pass to rebuild
        // the relations.
        front.disabled = true;
        Assert.DoesNotContain(front, _map.World.Objects);
        Assert.DoesNotContain(front, _map.World.Visibles);
        Assert.Empty(back.Internal.SelfDepends);
        front.disabled = false;
        Settle();
        Assert.Contains(front, back.Internal.SelfDepends);

        GameObject.Destroy(front.GameObject);
        Settle();
        Assert.Empty(back.Internal.SelfDepends);
        Assert.Single(_map.World.Objects);
    }

    [Fact]
    public void Removing_an_object_leaves_no_relation_behind_in_either_direction()
    {
        // middle is drawn over back and under front: it sits in both kinds of set.
        var back = _map.Add("back", new Vector3(1, 1, 0), Vector3.One);
        var middle = _map.Add("middle", new Vector3(1, 0, 0), Vector3.One);
        var front = _map.Add("front", Vector3.Zero, Vector3.One);
        Settle();
        Assert.Contains(middle, back.Internal.SelfDepends);
        Assert.Contains(middle, front.Internal.TheirDepends);

        // A move marks middle, so its removal happens while it waits to be re-sorted.
        middle.positionZ = 0.01f;
        GameObject.Destroy(middle.GameObject);
        Settle();
        // Each relation is stored at both ends, so both sets of each neighbour are checked; a
        // leftover in either would keep pointing at a destroyed object.
        foreach (var o in new[] { back, front })
        {
            Assert.DoesNotContain(middle, o.Internal.SelfDepends);
            Assert.DoesNotContain(middle, o.Internal.TheirDepends);
        }
        // The removed object's own sets are emptied as well, so it keeps no hold on the neighbours
        // it had.
        Assert.Empty(middle.Internal.SelfDepends);
        Assert.Empty(middle.Internal.TheirDepends);
        // The two left still see each other.
        Assert.Contains(front, back.Internal.SelfDepends);
        Assert.Contains(back, front.Internal.TheirDepends);
    }

    [Fact]
    public void A_cycle_of_three_is_cut_where_the_walk_enters_it()
    {
        // Each is to be drawn over the next: b over a, c over b, a over c.
        var a = _map.Add("a", new Vector3(2, 3, 0), new Vector3(1, 3, 1));
        var b = _map.Add("b", new Vector3(1, 3, 0), new Vector3(4, 1, 1));
        var c = _map.Add("c", new Vector3(3, 1, 0), new Vector3(2, 3, 1));
        // The walk goes from a to b to c and comes back to a, which it has already entered. That
        // last relation, a over c, is dropped, so c gets the smallest z, then b, then a.
        Settle();
        Assert.Equal(new[] { b }, a.Internal.SelfDepends);
        Assert.Equal(new[] { c }, b.Internal.SelfDepends);
        Assert.Equal(new[] { a }, c.Internal.SelfDepends);
        // a is reached first: it goes behind the other two, and the rest of the cycle keeps its order.
        Assert.True(_map.Z(c) < _map.Z(b) && _map.Z(b) < _map.Z(a), $"a {_map.Z(a)}, b {_map.Z(b)}, c {_map.Z(c)}");
    }

    /// <summary>
    /// Overlap on screen is strict: a shared edge does not count. The box at x = 2 spans 32 to 96
    /// across, the first one -32 to 32; the box at z = 2 starts 64 up, where the first one ends.
    /// </summary>
    [Theory]
    // Side by side: the rectangles share only the vertical edge x = 32.
    [InlineData(2, 0, 0)]
    // Stacked: the upper box's rectangle starts where the lower one's ends.
    [InlineData(0, 0, 2)]
    public void Boxes_whose_rectangles_only_touch_are_not_related(float x, float y, float z)
    {
        var first = _map.Add("first", Vector3.Zero, Vector3.One);
        var second = _map.Add("second", new Vector3(x, y, z), Vector3.One);
        // The boxes alone would order them; the rectangles decide that they do not overlap on screen.
        Assert.True(IsometricWorld.IsIsometricObjectDepends(second.position, second.size, first.position, first.size)
            || IsometricWorld.IsIsometricObjectDepends(first.position, first.size, second.position, second.size));
        Settle();
        Assert.Empty(first.Internal.SelfDepends);
        Assert.Empty(second.Internal.SelfDepends);
        // The overload taking objects also looks at their screen rectangles, so it can deny a pair
        // that the overload taking plain boxes accepts.
        Assert.False(IsometricWorld.IsIsometricObjectDepends(first, second) || IsometricWorld.IsIsometricObjectDepends(second, first));
    }

    [Fact]
    public void A_layer_changed_after_registration_sorts_in_its_new_band_and_gives_back_its_count()
    {
        var ones = Enumerable.Range(0, 3).Select(i => _map.Add("l1_" + i, new Vector3(i * 3, -i * 3, 0), Vector3.One)).ToList();
        var moved = ones[2];
        // The count that sets the step size is taken when an object joins the map and stays with
        // layer 1 here, while the depth band follows the new layer.
        moved.layer = 2;
        moved.positionZ = 0.5f;
        Settle();
        // Layer 2 holds no count: its lone object starts the band and would step by 0.1.
        Assert.Equal(200f, _map.Z(moved));
        // Layer 1 still counts three: steps of 100 / 3 / 2.
        Assert.Equal(new[] { 100f, 100 + 50f / 3 }, ones.Take(2).Select(_map.Z).OrderBy(v => v), new ToleranceComparer(1e-3f));

        // Leaving the map gives the count back to the layer it was taken in.
        GameObject.Destroy(moved.GameObject);
        Settle();
        // Depths are rewritten only after a change, so this small move is needed to make the new
        // step of 50 / 2 = 25 visible.
        ones[0].positionZ = 0.1f;
        Settle();
        Assert.Equal(new[] { 100f, 125f }, ones.Take(2).Select(_map.Z).OrderBy(v => v), new ToleranceComparer(1e-3f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must not hash differently, so all share
        /// one hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Depths_are_written_only_in_passes_in_which_something_changed()
    {
        // These two overlap, while the third box stands 512 scene units to the side and has no
        // relation with them.
        var back = _map.Add("back", new Vector3(1, 0, 0), Vector3.One);
        var front = _map.Add("front", Vector3.Zero, Vector3.One);
        var aside = _map.Add("aside", new Vector3(8, -8, 0), Vector3.One);
        Settle();
        var depth = _map.Z(back);

        // A depth put there by hand survives passes in which nothing changed.
        back.Transform.Position = back.Transform.Position with { Z = 999 };
        // Writing the scene depth directly does not count as a change to the map, so these passes
        // leave 999 alone.
        Settle();
        Assert.Equal(999, _map.Z(back));

        // Any change, even of an unrelated object, writes every depth again.
        aside.positionZ = 0.5f;
        Settle();
        // The count and the order are as before, so the rewrite arrives at the same depth.
        Assert.Equal(depth, _map.Z(back));
        Assert.True(_map.Z(front) < _map.Z(back));
    }

    [Fact]
    public void A_still_map_costs_nothing_and_a_moving_one_allocates_nothing()
    {
        // The test drives the passes itself, so that a measured frame holds one pass and no other
        // host work.
        _map.World.callUpdateSelf = false;
        var walkers = new List<IsometricObject>();
        for (var i = 0; i < 20; i++)
            for (var j = 0; j < 20; j++)
                _map.Add($"o{i}_{j}", new Vector3(i * 1.5f - 15, j * 1.5f - 15, 0), new Vector3(2, 2, 1));
        for (var k = 0; k < 10; k++) walkers.Add(_map.Add("w" + k, new Vector3(-15 + 3 * k, -15 + 3 * k, 0), new Vector3(1, 1, 2)));
        _map.Host.Step();
        // Sixty unmeasured frames let one-time allocations happen first; they would otherwise
        // count against the moving map.
        for (var f = 0; f < 60; f++) Walk(f);

        // Bytes by frame, so a failure names the frames that allocated.
        var frames = new long[240];
        // This counter covers only the current thread. The array for the results is created before
        // the first reading, so it is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var last = before;
        // The frame number starts again at 0, so the walkers go on from 3 cells to 6 from their
        // start, then back to 3, twice over in 240 frames.
        for (var f = 0; f < frames.Length; f++)
        {
            Walk(f);
            var now = GC.GetAllocatedBytesForCurrentThread();
            frames[f] = now - last;
            last = now;
        }
        var allocated = last - before;
        Assert.True(allocated == 0, $"{allocated} B allocated; by frame: " +
            string.Join(", ", frames.Select((b, f) => (b, f)).Where(x => x.b != 0).Select(x => $"{x.f}: {x.b} B")));

        // Nothing moves: the pass finds nothing to do and writes nothing.
        walkers[0].Transform.Position = walkers[0].Transform.Position with { Z = -5 };
        // A pass that wrote depths would overwrite the -5 put there by hand, so its survival shows
        // that all ten wrote nothing.
        for (var f = 0; f < 10; f++) _map.World.CallUpdate();
        Assert.Equal(-5, _map.Z(walkers[0]));

        void Walk(int frame)
        {
            // Back and forth over three cells, as walkers pace a shop.
            var dx = frame / 60 % 2 == 0 ? 0.05f : -0.05f;
            // Sixty frames of 0.05 make three cells before the direction turns; all walkers move
            // before the single pass of the frame.
            foreach (var w in walkers) w.positionX += dx;
            _map.World.CallUpdate();
        }
    }

    // A map that knows its bounds lays its sector grid over all of it at once; one that does not grows it with the view.
    private static readonly RectF WholeMap = new(-2000, -2000, 4000, 4000);

    /// <summary>
    /// Both ways of laying the sector grid must give the same result, so each runs through the same
    /// zooms and moves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zoom_out_and_back_in_sorts_what_comes_into_view_as_a_fresh_pass_would(bool bounded)
    {
        if (bounded) _map.World.MapBounds = WholeMap;
        var all = new List<IsometricObject>();
        for (var i = 0; i < 30; i++)
            for (var j = 0; j < 30; j++)
                all.Add(_map.Add($"o{i}_{j}", new Vector3(i * 1.5f - 22, j * 1.5f - 22, 0), new Vector3(2, 2, 1)));
        _map.Camera.OrthographicSize = 100;
        Settle();
        var few = _map.World.Visibles.Count;
        _map.Camera.OrthographicSize = 900;
        Settle();
        // Guards the test itself: unless the zoom brings in many more objects, the check after it
        // would prove little.
        Assert.True(_map.World.Visibles.Count > 4 * few, $"{few} then {_map.World.Visibles.Count}");
        AssertOrderHolds();
        _map.Camera.OrthographicSize = 150;
        Settle();
        AssertOrderHolds();

        // Objects that moved while out of view, and ones that moved next to them, come back sorted.
        foreach (var o in all.Where(o => !_map.World.IsVisibleNow(o)).Take(40)) o.positionX += 0.7f;
        // Moving objects still in view changes their relations with neighbours out of view, and
        // those must be neither lost nor stale after the next zoom out.
        foreach (var o in all.Where(o => _map.World.IsVisibleNow(o)).Take(10)) o.positionY -= 0.7f;
        Settle();
        _map.Camera.OrthographicSize = 900;
        Settle();
        AssertOrderHolds();

        void AssertOrderHolds()
        {
            // Every overlapping pair on screen is ordered as the box test says, and held as a relation.
            var visible = _map.World.Visibles;
            // Going through ordered pairs asks in both directions, as the relation is one-sided.
            for (var p = 0; p < visible.Count; p++)
                for (var q = 0; q < visible.Count; q++)
                {
                    var (a, b) = (visible[p], visible[q]);
                    if (a == b || !IsometricWorld.IsIsometricObjectDepends(a, b)) continue;
                    Assert.Contains(b, a.Internal.SelfDepends);
                    // Depth is checked only outside cycles: in a loop at least one relation has to
                    // be broken, though it is still held in the sets.
                    if (!IsometricWorld.IsIsometricObjectDepends(b, a) && !InCycle(a, b)) Assert.True(_map.Z(b) < _map.Z(a));
                }
            // No relation held, on screen or off it, is stale.
            foreach (var o in all)
                foreach (var s in o.Internal.SelfDepends)
                {
                    // Off screen a relation may be missing until the object comes into view, but
                    // one that is held must be true and stored at both ends.
                    Assert.True(IsometricWorld.IsIsometricObjectDepends(o, s), $"{o.GameObject.Name} -> {s.GameObject.Name}");
                    Assert.Contains(o, s.Internal.TheirDepends);
                }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Relations_stay_exact_through_random_pans_zooms_moves_arrivals_and_departures(bool bounded)
    {
        if (bounded) _map.World.MapBounds = WholeMap;
        // The fixed seed replays the same rounds, so a failing round number can be reproduced.
        var rnd = new Random(11);
        var all = new List<IsometricObject>();
        for (var i = 0; i < 15; i++)
            for (var j = 0; j < 15; j++)
                all.Add(_map.Add($"o{i}_{j}", new Vector3(i * 1.5f - 11, j * 1.5f - 11, 0), new Vector3(2, 2, rnd.Next(1, 3))));
        for (var round = 0; round < 60; round++)
        {
            _map.Camera.OrthographicSize = rnd.Next(60, 500);
            _map.Camera.Transform.Position = new Vector3(rnd.Next(-400, 400), rnd.Next(-200, 200), 0);
            // The number of moves, 0 to 11, is drawn once when the loop starts. The same object
            // can be picked and moved again.
            for (var k = rnd.Next(0, 12); k > 0; k--)
            {
                var o = all[rnd.Next(all.Count)];
                o.position += new Vector3(rnd.Next(-2, 3) * 0.5f, rnd.Next(-2, 3) * 0.5f, 0);
            }
            if (rnd.Next(4) == 0)
            {
                // The object leaves the test's list too, so the checks below go through living
                // objects only.
                var gone = all[rnd.Next(all.Count)];
                all.Remove(gone);
                GameObject.Destroy(gone.GameObject);
            }
            if (rnd.Next(4) == 0) all.Add(_map.Add("new" + round, new Vector3(rnd.Next(-11, 11), rnd.Next(-11, 11), 0), new Vector3(2, 2, 1)));
            Settle();

            var visible = _map.World.Visibles;
            // For pairs on screen the set must match the test in both directions: no relation
            // missing and none too many. Off screen, the loop below asks only that held relations
            // are true.
            foreach (var a in visible)
                foreach (var b in visible)
                    if (a != b) Assert.Equal(IsometricWorld.IsIsometricObjectDepends(a, b), a.Internal.SelfDepends.Contains(b));
            foreach (var o in all)
                foreach (var s in o.Internal.SelfDepends)
                {
                    // A destroyed object must not remain in any set, even of an owner that was out
                    // of view when it went.
                    Assert.True(s.GameObject.Alive());
                    Assert.True(IsometricWorld.IsIsometricObjectDepends(o, s), $"round {round}: {o.GameObject.Name} -> {s.GameObject.Name}");
                    Assert.Contains(o, s.Internal.TheirDepends);
                }
        }
    }

    [Fact]
    public void A_grid_laid_over_the_whole_map_is_not_laid_again_by_a_zoom_out()
    {
        _map.World.MapBounds = WholeMap;
        for (var i = 0; i < 30; i++)
            for (var j = 0; j < 30; j++)
                _map.Add($"o{i}_{j}", new Vector3(i * 1.5f - 22, j * 1.5f - 22, 0), new Vector3(2, 2, 1));
        _map.Camera.OrthographicSize = 100;
        Settle();
        // Offset and sector size are read after the first pass at a narrow view, when the grid
        // must already cover the whole map.
        var (offset, side) = (_map.World.sectorOffsetPos, _map.World.GetSectorSize());
        // A sector index is the floored point divided by the side, less the grid's offset. One
        // unit is taken off the upper corner because a point exactly on a sector edge belongs to
        // the next sector: with a side of 100, 2000 gives 20 but 1999 gives 19.
        var corner = IsometricUtils.Vec2DivFloor(WholeMap.Max - Vector2.One, side) - offset;
        Assert.NotNull(_map.World.FindSector(corner));
        Assert.NotNull(_map.World.FindSector(IsometricUtils.Vec2DivFloor(WholeMap.Min, side) - offset));

        for (var size = 150; size <= 900; size += 50)
        {
            _map.Camera.OrthographicSize = size;
            Settle();
            // An unchanged offset at each wider view shows that indexes found earlier still mean
            // the same sectors.
            Assert.Equal(offset, _map.World.sectorOffsetPos);
        }
    }

    // a reaches itself through b: the walk cuts such loops, so their order is not promised.
    private static bool InCycle(IsometricObject a, IsometricObject b)
    {
        // The caller has found b drawn over a, so a loop exists if a can be reached from b through
        // SelfDepends. In a cycle a, b, c the walk pops b, then c, then a.
        var seen = new HashSet<IsometricObject>();
        var stack = new Stack<IsometricObject>();
        stack.Push(b);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o == a) return true;
            // Skipping visited objects ends the search when it runs into a loop that does not
            // contain a.
            if (!seen.Add(o)) continue;
            foreach (var s in o.Internal.SelfDepends) stack.Push(s);
        }
        return false;
    }

    [Fact]
    public void Editor_only_objects_never_join_the_map()
    {
        var t = new Template("helper", () =>
        {
            var g = new GameObject("helper");
            // Only the flag is set, inside the template's factory; the switched-off state and
            // layer 777 checked below must follow from it.
            g.AddComponent<IsometricObject>().onlyUseInEditor = true;
            return g;
        });
        var o = t.Instantiate(null).GetComponent<IsometricObject>()!;
        Settle();
        Assert.True(o.disabled);
        Assert.Equal(777, o.layer);
        Assert.DoesNotContain(o, _map.World.Objects);
    }

    [Theory]
    [InlineData(400, 400)]
    [InlineData(400, 20)]
    public void Per_frame_sort_of_a_few_hundred_objects_stays_well_inside_the_frame(int count, int movedPerFrame)
    {
        _map.World.callUpdateSelf = false;
        _map.Camera.OrthographicSize = 1200;
        var objects = new List<IsometricObject>();
        // The count must be a square number: 400 gives a side of 20, while 410 would still build
        // 400 objects and the index below would run past them.
        var side = (int)MathF.Sqrt(count);
        for (var i = 0; i < side; i++)
            for (var j = 0; j < side; j++)
                objects.Add(_map.Add($"o{i}_{j}", new Vector3(i * 1.5f, j * 1.5f, 0), new Vector3(2, 2, 1)));
        // The first pass has all relations to build, so it runs outside the timing.
        _map.World.CallUpdate();
        _map.Host.Step();
        var watch = new Stopwatch();
        var times = new List<double>();
        for (var frame = 0; frame < 120; frame++)
        {
            // The moved objects form a window that advances by its own length each frame and wraps
            // at the count; with 400 moved it covers the whole map.
            for (var k = 0; k < movedPerFrame; k++) objects[(frame * movedPerFrame + k) % count].positionZ = frame % 2 * 0.01f;
            // The watch restarts after the moves, so the time is that of the pass alone.
            watch.Restart();
            _map.World.CallUpdate();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // The median of the 120 sorted times keeps a few passes slowed by the machine from failing
        // the test.
        var median = times[times.Count / 2];
        _out.WriteLine($"{count} objects, {movedPerFrame} moved a frame: median pass {median:0.000} ms, 95th {times[(int)(times.Count * 0.95)]:0.000} ms");
        // All objects must be in view, or the measured passes would have sorted fewer than the
        // count says.
        Assert.Equal(count, _map.World.Visibles.Count);
        Assert.True(median < 8, $"median pass {median} ms");
    }
}
