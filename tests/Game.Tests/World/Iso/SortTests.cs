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

    private void Settle() { _map.Host.Step(); _map.Host.Step(); }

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

    [Fact]
    public void Box_test_never_holds_both_ways()
    {
        var rnd = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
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
        var r = o.Internal.ScreenRect;
        Assert.Equal(new[] { -32f, 0, 64, 64 }, new[] { r.X, r.Y, r.Width, r.Height }.Select(v => MathF.Round(v, 3)));
        o.size = new Vector3(-1, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), o.size);
        o.position = new Vector3(0.4f, 1.6f, 0.5f);
        Assert.Equal(new Vector3(0, 2, 0), o.tilePosition);
        o.tilePositionX = 2.7f;
        Assert.Equal(new Vector3(2.7f, 2, 0), o.position);
    }

    [Fact]
    public void A_placed_object_takes_its_iso_position_from_the_scene_point()
    {
        var go = new GameObject("placed");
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
        var ones = Enumerable.Range(0, 4).Select(i => _map.Add("l1_" + i, new Vector3(i * 3, -i * 3, 0), Vector3.One)).ToList();
        // Far behind in the box test, yet layer 1 stays over layer 2.
        var two = _map.Add("l2", new Vector3(-5, -5, 3), Vector3.One, layer: 2);
        Settle();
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
        Assert.False(far.Internal.Dirty);
        Assert.Equal(farZ, _map.Z(far));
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
    public void Editor_only_objects_never_join_the_map()
    {
        var t = new Template("helper", () =>
        {
            var g = new GameObject("helper");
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
        var side = (int)MathF.Sqrt(count);
        for (var i = 0; i < side; i++)
            for (var j = 0; j < side; j++)
                objects.Add(_map.Add($"o{i}_{j}", new Vector3(i * 1.5f, j * 1.5f, 0), new Vector3(2, 2, 1)));
        _map.World.CallUpdate();
        _map.Host.Step();
        var watch = new Stopwatch();
        var times = new List<double>();
        for (var frame = 0; frame < 120; frame++)
        {
            for (var k = 0; k < movedPerFrame; k++) objects[(frame * movedPerFrame + k) % count].positionZ = frame % 2 * 0.01f;
            watch.Restart();
            _map.World.CallUpdate();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var median = times[times.Count / 2];
        _out.WriteLine($"{count} objects, {movedPerFrame} moved a frame: median pass {median:0.000} ms, 95th {times[(int)(times.Count * 0.95)]:0.000} ms");
        Assert.Equal(count, _map.World.Visibles.Count);
        Assert.True(median < 8, $"median pass {median} ms");
    }
}
