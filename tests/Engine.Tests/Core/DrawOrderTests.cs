using System.Numerics;
using Xunit;

namespace Zorvat.Engine.Tests.Core;

public class DrawOrderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(width: 200, height: 100);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Smaller_z_is_drawn_later_and_camera_maps_world_to_screen_with_y_up()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var tex = Texture.Create(new ImageData(2, 2));
        var back = Spawn(tex, new Vector3(0, 0, 5));
        var front = Spawn(tex, new Vector3(1, 1, -5));
        var mid = Spawn(tex, new Vector3(0, 0, 0));
        _host.Step();
        var draws = ((HeadlessBackend)_host.Render).Draws;
        Assert.Equal(3, draws.Count);
        Assert.Equal(new[] { 5f, 0f, -5f }, new[] { back, mid, front }.Select(s => s.Transform.Position.Z));
        var frontQuad = draws[2].Quad;
        var centre = (frontQuad.TopLeft + frontQuad.BottomRight) / 2;
        // 100 px for 10 units: one unit right and up is 10 px right and 10 px up of the centre.
        Assert.Equal(new Vector2(110, 40), centre);
        Assert.Equal(cam.WorldToScreen(new Vector2(1, 1)), centre);
        Assert.Equal(new Vector3(1, 1, 0), cam.ScreenToWorld(centre));
    }

    [Fact]
    public void Renderers_outside_the_view_are_not_submitted_and_those_inside_keep_their_order()
    {
        // The view is 20 x 10 units about the origin.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var tex = Texture.Create(new ImageData(2, 2));
        var shown = new List<SpriteRenderer>();
        var hidden = new List<SpriteRenderer>();
        // Ties in z go by sorting order, then by the order of enabling; the far ones are mixed in between.
        shown.Add(Spawn(tex, new Vector3(0, 0, 3)));
        hidden.Add(Spawn(tex, new Vector3(30, 0, 2)));
        shown.Add(Spawn(tex, new Vector3(-9, 4, 2)));
        shown.Add(Spawn(tex, new Vector3(2, 0, 2), order: -1));
        hidden.Add(Spawn(tex, new Vector3(0, -40, 2)));
        shown.Add(Spawn(tex, new Vector3(3, 1, 2)));
        // Its quad reaches into the view by half a unit across the left edge.
        shown.Add(Spawn(tex, new Vector3(-10.5f, 0, 1)));
        hidden.Add(Spawn(tex, new Vector3(-11.5f, 0, 1)));
        // Placed under a parent far away: the parent's move brings it into view.
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 100, 0);
        var child = Spawn(tex, new Vector3(0, 0, 0.5f));
        child.Transform.SetParent(parent.Transform, false);
        // Turned 45 degrees, its corner reaches over the top edge though its centre lies outside.
        var turned = Spawn(tex, new Vector3(0, 6.3f, 0));
        turned.Transform.LocalRotation = 45;
        shown.Add(Spawn(tex, new Vector3(0, 0, -2)));
        hidden.Add(Spawn(tex, new Vector3(0, 0, -3), visible: false));

        _host.Step();
        Assert.Equal(Expected(new[] { shown[0], shown[2], shown[1], shown[3], shown[4], turned, shown[5] }), Drawn());
        Assert.Equal(5, Graphics.CulledRenderers);

        parent.Transform.LocalPosition = new Vector3(4, -2, 0);
        _host.Step();
        Assert.Equal(Expected(new[] { shown[0], shown[2], shown[1], shown[3], shown[4], child, turned, shown[5] }), Drawn());

        // Moving the camera brings the far one in and sends the rest out.
        cam.Transform.Position = new Vector3(30, 0, 0);
        _host.Step();
        Assert.Equal(Expected(new[] { hidden[0] }), Drawn());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_frame_draws_the_full_order_while_renderers_move_come_and_go(int seed)
    {
        // The pass starts from the last frame's order; whatever changed, a frame must match a sort from scratch.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var tex = Texture.Create(new ImageData(2, 2));
        var rng = new Random(seed);
        var enabled = new List<SpriteRenderer>();
        var disabled = new List<SpriteRenderer>();
        var spawned = 0;
        SpriteRenderer Add()
        {
            // A cell of its own, so a quad's centre tells which renderer it is; few depths, so ties are common.
            var at = new Vector3(-9 + spawned % 19, -4 + spawned / 19 % 9, rng.Next(6));
            spawned++;
            var r = Spawn(tex, at, order: rng.Next(3) - 1);
            enabled.Add(r);
            return r;
        }
        for (var i = 0; i < 80; i++) Add();

        for (var frame = 0; frame < 60; frame++)
        {
            var moves = frame % 10 == 9 ? enabled.Count : rng.Next(4);
            for (var i = 0; i < moves; i++)
            {
                var r = enabled[rng.Next(enabled.Count)];
                var p = r.Transform.Position;
                r.Transform.Position = new Vector3(p.X, p.Y, rng.Next(6));
            }
            if (rng.Next(3) == 0 && enabled.Count > 1)
            {
                var r = enabled[rng.Next(enabled.Count)];
                r.Enabled = false;
                enabled.Remove(r);
                disabled.Add(r);
            }
            if (rng.Next(3) == 0 && disabled.Count > 0)
            {
                var r = disabled[rng.Next(disabled.Count)];
                r.Enabled = true;
                disabled.Remove(r);
                enabled.Add(r);
            }
            if (rng.Next(4) == 0) Add();
            // One goes out of the view this frame and comes back in the next.
            var away = enabled[rng.Next(enabled.Count)];
            var ap = away.Transform.Position;
            away.Transform.Position = new Vector3(ap.X + 100, ap.Y, ap.Z);
            _host.Step();
            away.Transform.Position = ap;
            _host.Step();

            var expected = enabled
                .Select((r, i) => (r, i))
                .OrderByDescending(e => e.r.Transform.Position.Z)
                .ThenBy(e => e.r.SortingOrder)
                .ThenBy(e => e.i)
                .Select(e => e.r);
            Assert.Equal(Expected(expected), Drawn());
        }
    }

    private Vector2[] Drawn() => ((HeadlessBackend)_host.Render).Draws.Select(d => (d.Quad.TopLeft + d.Quad.BottomRight) / 2).ToArray();

    private static Vector2[] Expected(IEnumerable<SpriteRenderer> order) =>
        order.Select(r => Camera.Main!.WorldToScreen(r.Transform.Position)).ToArray();

    private static SpriteRenderer Spawn(Texture tex, Vector3 at, int order = 0, bool visible = true)
    {
        var go = new GameObject("s");
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new RectF(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1);
        r.SortingOrder = order;
        if (!visible) r.Color = new Color(1, 1, 1, 0);
        return r;
    }
}
