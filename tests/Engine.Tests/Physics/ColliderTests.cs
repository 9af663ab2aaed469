/*
 * Checks 2D collider shapes and the Physics2D queries that find them. Make places an object with a
 * collider in a headless host; tests then ask the collider directly about a point, or let
 * Physics2D search by point, box, area, circle or line. Many cases sit just inside and just
 * outside a computed edge, so the numbers depend on the default shapes: the expected results fit a
 * 1 x 1 box and a circle of radius 0.5.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.Physics;

namespace Zorvat.Engine.Tests.Physics;

public class ColliderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The layer defaults to Trigger, which matters to tests that query with a mask. Scale is
    /// nullable because Vector2.One is not a compile-time constant and cannot be a default
    /// argument.
    /// </summary>
    private static T Make<T>(string name, Vector3 pos, float rotation = 0, Vector2? scale = null, int layer = Layers.Trigger) where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = pos;
        go.Transform.LocalRotation = rotation;
        var s = scale ?? Vector2.One;
        go.Transform.LocalScale = new Vector3(s.X, s.Y, 1);
        return go.AddComponent<T>();
    }

    // A 2 x 1 box with offset (1, 0) under various transforms; the point is in world space.
    [Theory]
    [InlineData(0, 1, 1, 1.9f, 0.4f, true)]
    [InlineData(0, 1, 1, 2.1f, 0f, false)]
    [InlineData(0, 1, 1, 0f, 0.5f, true)]      // on the edge
    [InlineData(0, -1, 1, -1.5f, 0f, true)]    // mirrored in x: the box lies left of the origin
    [InlineData(0, -1, 1, 1.5f, 0f, false)]
    [InlineData(90, 1, 1, 0f, 1.5f, true)]     // turned a quarter: the box stands above the origin
    [InlineData(90, 1, 1, 1.5f, 0f, false)]
    [InlineData(0, 2, 2, 3.9f, 0.9f, true)]    // doubled
    [InlineData(0, 0, 1, 0f, 0f, false)]       // flattened to nothing
    public void Box_point_test_follows_the_transform(float rotation, float sx, float sy, float px, float py, bool inside)
    {
        var box = Make<BoxCollider2D>("box", Vector3.Zero, rotation, new Vector2(sx, sy));
        // Before the transform the box covers x from 0 to 2 and y from -0.5 to 0.5. A quarter turn
        // maps that to x from -0.5 to 0.5 and y from 0 to 2, so (0, 1.5) is inside and (1.5, 0) is
        // not.
        box.Size = new Vector2(2, 1);
        box.Offset = new Vector2(1, 0);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(1, 1, 10.4f, 0f, true)]
    [InlineData(1, 1, 10.6f, 0f, false)]
    [InlineData(1, 3, 10f, 1.4f, true)]   // the larger scale sets the radius
    [InlineData(-2, 1, 10.9f, 0f, true)]
    public void Circle_point_test_uses_the_larger_scale(float sx, float sy, float px, float py, bool inside)
    {
        // The radius grows with the larger absolute scale: scale (1, 3) gives 0.5 * 3 = 1.5, which
        // contains a point 1.4 away, and -2 gives 1.0, which contains one 0.9 away.
        var c = Make<CircleCollider2D>("c", new Vector3(10, 0, 0), scale: new Vector2(sx, sy));
        Assert.Equal(inside, c.OverlapPoint(new Vector2(px, py)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1, true)]
    [InlineData(1.5f, 1.5f, 1, false)]   // the notch of the L
    [InlineData(-0.5f, 0.5f, -1, true)]  // mirrored
    [InlineData(0.5f, 0.5f, -1, false)]
    public void Concave_polygon_honours_its_outline_and_a_mirror(float px, float py, float sx, bool inside)
    {
        var poly = Make<PolygonCollider2D>("L", Vector3.Zero, scale: new Vector2(sx, 1));
        // The notch is the missing square from (1, 1) to (2, 2); a test against the bounding box
        // alone would wrongly accept (1.5, 1.5).
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void Point_hits_come_nearest_z_first_then_latest_registered_and_respect_layer_masks()
    {
        var far = Make<BoxCollider2D>("far", new Vector3(0, 0, 5));
        var nearA = Make<BoxCollider2D>("nearA", new Vector3(0, 0, 1));
        var nearB = Make<BoxCollider2D>("nearB", new Vector3(0, 0, 1));
        var obstacle = Make<BoxCollider2D>("obstacle", new Vector3(0, 0, -3), layer: Layers.Obstacle);

        var trigger = 1 << Layers.Trigger;
        Assert.Equal(new[] { "nearB", "nearA", "far" }, Physics2D.OverlapPointAll(Vector2.Zero, trigger).Select(c => c.GameObject.Name));
        // Without a mask the obstacle wins, as z = -3 is the smallest; the trigger mask above
        // leaves it out.
        Assert.Same(obstacle, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(obstacle, Physics2D.OverlapPoint(Vector2.Zero, Layers.Mask("Obstacle")));

        // Disabling the component and deactivating its object must both hide a collider from
        // queries; changing the layer afterwards must also count at the next query.
        nearB.Enabled = false;
        nearA.GameObject.SetActive(false);
        Assert.Same(far, Physics2D.OverlapPoint(Vector2.Zero, trigger));
        far.GameObject.Layer = Layers.Default;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, trigger));
    }

    [Theory]
    [InlineData(1.8f, 0f, 1f, 1f, 0f, true)]     // the box's edge reaches the diamond's corner
    [InlineData(2.0f, 0f, 1f, 1f, 0f, false)]
    [InlineData(2.0f, 0f, 1f, 1f, 45f, true)]    // turned, its own corner reaches further
    [InlineData(0f, 0f, 0.1f, 0.1f, 0f, true)]   // fully inside
    [InlineData(0f, 0f, 10f, 10f, 0f, true)]     // fully containing
    public void Box_query_overlaps_a_rotated_box(float cx, float cy, float w, float h, float angle, bool hit)
    {
        var diamond = Make<BoxCollider2D>("d", Vector3.Zero, rotation: 45);
        // The corner reaches x = 1.414. A 1 x 1 box centred at 1.8 begins at 1.3 and touches it,
        // one at 2.0 begins at 1.5 and misses, and the same box turned by 45 degrees reaches to
        // 2.0 - 0.707 = 1.293 and hits.
        diamond.Size = new Vector2(2, 2);   // corners at distance sqrt(2) from its centre
        var found = Physics2D.OverlapBox(new Vector2(cx, cy), new Vector2(w, h), angle, Layers.Mask("Trigger"));
        Assert.Equal(hit, found == diamond);
    }

    [Fact]
    public void Area_and_circle_queries_and_bounds()
    {
        var circle = Make<CircleCollider2D>("c", new Vector3(5, 5, 0));
        var box = Make<BoxCollider2D>("b", new Vector3(-5, 0, 0), scale: new Vector2(4, 2));
        Assert.Equal(new RectF(-7, -1, 4, 2), box.Bounds);

        // The area's nearest corner is 0.3 off on both axes, a distance of 0.42 and within the
        // radius of 0.5. At 0.4 off it is 0.57 away and misses, although the bounding boxes still
        // overlap.
        Assert.Same(circle, Physics2D.OverlapArea(new Vector2(5.3f, 5.3f), new Vector2(8, 8)));
        Assert.Null(Physics2D.OverlapArea(new Vector2(5.4f, 5.4f), new Vector2(8, 8)));   // the circle's corner gap
        Assert.Same(box, Physics2D.OverlapArea(new RectF(-3.1f, 0, 1, 1)));
        Assert.Equal(2, Physics2D.OverlapAreaAll(new RectF(-10, -10, 20, 20)).Length);
        // Two circles meet when the distance is at most the sum of the radii, 0.5 + 1 = 1.5: 1.4
        // hits and 1.6 misses.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(6.4f, 5), 1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(6.6f, 5), 1f));
    }

    [Fact]
    public void A_copied_object_s_collider_follows_its_own_transform()
    {
        var box = Make<BoxCollider2D>("box", Vector3.Zero);
        Assert.True(box.OverlapPoint(Vector2.Zero));
        var copy = GameObject.Instantiate(box.GameObject);
        // Moving the copy must leave the source's shape where it was, and the area query below
        // shows that both are registered.
        copy.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.True(copy.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(10, 0)));
        Assert.False(copy.GetComponent<BoxCollider2D>()!.OverlapPoint(Vector2.Zero));
        Assert.True(box.OverlapPoint(Vector2.Zero));
        Assert.Equal(2, Physics2D.OverlapAreaAll(new RectF(-20, -20, 40, 40), Layers.Mask("Trigger")).Length);
    }

    [Fact]
    public void Linecast_finds_the_first_shape_along_the_segment()
    {
        var near = Make<BoxCollider2D>("near", new Vector3(3, 0, 0));
        Make<CircleCollider2D>("far", new Vector3(6, 0, 0));
        var hit = Physics2D.Linecast(Vector2.Zero, new Vector2(10, 0));
        Assert.True(hit);
        Assert.Same(near, hit.Collider);
        // The unit box centred at x = 3 has its left edge at 2.5, where the segment enters.
        Assert.Equal(2.5f, hit.Point.X, 3);
        // At y = 2 the segment passes above both shapes, whose tops are at 0.5.
        Assert.False(Physics2D.Linecast(new Vector2(0, 2), new Vector2(10, 2)));
    }
}
