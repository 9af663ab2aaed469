/*
 * Exercises CameraMgr's pans, zooms and timed moves on a bare map. A test makes a request, steps
 * the host so that the camera takes it up, then reads the centre, size or visible rectangle.
 * Expected values follow from a 1280 × 720 screen, where the half height of the view is the camera
 * size and the half width is 16/9 of it. The world rectangle runs from -45 to 125 across and from
 * -50 to 38 up, and the view may not leave it.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>The camera over the content's projection and world rectangle (1280 × 720 pixels).</summary>
public class CameraTests : IDisposable
{
    private readonly MapScope _map = new(cameraSize: 8, contentProjection: true);
    private readonly CameraMgr _cam;

    public CameraTests()
    {
        _cam = new GameObject("CameraMgr").AddComponent<CameraMgr>();
        // Sizes are limited to 4 to 16 and start at 8, the size the tests' arithmetic is based on.
        _cam.Init(16, 4, new RectF(-45, -50, 170, 88), 8, new Vector2(5.33f, -30.67f));
        _map.Host.Step();
    }

    public void Dispose() => _map.Dispose();

    private void Frame() => _map.Host.Step(1 / 60.0);

    [Theory]
    [InlineData(0.5f, 0.9f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, -1f, true)]
    public void Drags_under_a_pixel_do_not_pan(float mx, float my, bool moves)
    {
        var before = _cam.GetPos();
        _cam.CameraMove(new Vector2(mx, my));
        Frame();
        // The limit applies to each axis, not to the length: (0.5, 0.9) is about 1.03 pixels long
        // and still does not pan.
        Assert.Equal(moves, _cam.GetPos() != before);
        // At size 8 the 720 pixels of height show 16 units, so one pixel moves the view by 16 /
        // 720, about 0.022.
        if (moves) Assert.Equal(before + new Vector2(mx, my) * (16f / 720), _cam.GetPos());
    }

    [Theory]
    [InlineData(100f, 4f)]
    [InlineData(0.01f, 16f)]
    [InlineData(2f, 4f)]
    [InlineData(0.8f, 10f)]
    public void Zoom_stops_at_its_bounds(float factor, float size)
    {
        // The factor divides the size: 8 / 0.8 gives 10, while 8 / 100 is held at 4 and 8 / 0.01
        // at 16.
        _cam.CameraZoom(factor);
        Frame();
        Assert.Equal(size, _cam.GetSize(), 4);
    }

    [Fact]
    public void The_view_stays_inside_the_world_rectangle()
    {
        _cam.CameraMove(new Vector2(-1e6f, 1e6f));
        Frame();
        var aspect = 1280f / 720;
        // The half width at size 8 is 14.22, so the centre stops at about (-30.78, 30).
        Assert.Equal(new Vector2(-45 + aspect * 8, 38 - 8), _cam.GetPos());
        // Zooming out in the corner pushes the centre back in within the same frame.
        _cam.CameraZoom(0.01f);
        Frame();
        Assert.Equal(new Vector2(-45 + aspect * 16, 38 - 16), _cam.GetPos());
        Assert.True(_map.Camera.ViewRect.XMin >= -45 - 1e-4f && _map.Camera.ViewRect.YMax <= 38 + 1e-4f);
    }

    [Fact]
    public void MoveToIsoPos_takes_three_tenths_of_a_second_and_ends_on_the_point()
    {
        var target = new Vector3(-30, -48, 1);
        var goal = _map.World.IsoToScreen(target);
        _cam.MoveToIsoPos(target);
        // The move is still under way at 0.25 seconds; the 0.06 added below passes the 0.3 mark.
        _map.Host.RunFor(0.25);
        Assert.NotEqual(goal, _cam.GetPos());
        Assert.True(_cam.IsMoving);
        _map.Host.RunFor(0.06);
        Assert.False(_cam.IsMoving);
        Assert.True(Vector2.Distance(goal, _cam.GetPos()) < 1e-3f, $"{_cam.GetPos()} vs {goal}");
    }

    [Fact]
    public void A_long_frame_ends_the_move_exactly_on_the_point()
    {
        var goal = _map.World.IsoToScreen(new Vector3(-40, -60, 0));
        _cam.MoveToIsoPos(new Vector3(-40, -60, 0));
        // Replaces the move just begun with one to the same point that also changes the size.
        _cam.MoveTo(goal, 6, 0.3f);
        Frame();
        // With the frame before it this overshoots the 0.3 seconds, so the move must stop at its
        // goal and not run past it.
        _map.Host.Step(0.3);
        Assert.False(_cam.IsMoving);
        Assert.Equal(6f, _cam.GetSize(), 4);
        Assert.True(Vector2.Distance(goal, _cam.GetPos()) < 1e-3f);
    }

    [Fact]
    public void A_pan_cancels_a_timed_move_at_once()
    {
        _cam.MoveToIsoPos(new Vector3(-30, -48, 0));
        Frame();
        _cam.CameraMove(new Vector2(10, 0));
        Frame();
        Assert.False(_cam.IsMoving);
    }

    [Fact]
    public void MoveTo_without_a_time_lasts_three_tenths_and_changes_the_size()
    {
        // A time of 0 is replaced by the default, and 0.31 seconds is enough for the move to
        // finish.
        _cam.MoveTo(new Vector2(10, -30), 6, 0);
        _map.Host.RunFor(0.31);
        Assert.Equal(6f, _cam.GetSize(), 3);
        Assert.True(Vector2.Distance(new Vector2(10, -30), _cam.GetPos()) < 1e-3f);
    }

    [Fact]
    public void A_move_into_a_corner_ends_where_the_clamp_allows()
    {
        _cam.MoveTo(new Vector2(-1000, 1000), 8, 0.3f);
        _map.Host.RunFor(0.5);
        // The goal lies far outside the world, so the move ends in the same corner a huge drag
        // reaches.
        Assert.Equal(new Vector2(-45 + 1280f / 720 * 8, 30), _cam.GetPos());
    }

    [Fact]
    public void Pixels_turn_into_iso_cells_under_them()
    {
        var centre = _cam.GetTargetPos();
        Assert.True(Vector2.Distance(new Vector2(-42, -50), centre) < 0.02f, centre.ToString());
        var r = _cam.GetVisibleSceneRect();
        // Bottom-centre to top-centre of a view 16 units high: 24 cells along both iso axes.
        Assert.Equal(new RectF(-54, -62, 24, 24), r);
    }

    [Theory]
    // The iso cell under the bottom-centre pixel, and the iso extent up to the top-centre one: three cells of
    // each iso axis per unit of orthographic size at the content's projection.
    [InlineData(4f, -48, -56, 12)]
    [InlineData(6f, -51, -59, 18)]
    [InlineData(8f, -54, -62, 24)]
    [InlineData(16f, -66, -74, 48)]
    public void The_visible_iso_rectangle_follows_the_zoom(float size, float x, float y, float side)
    {
        // From the starting size of 8, a factor of 8 / size gives the wanted one. Even at 16 the
        // view's bottom edge, about -46.7, stays above -50, so the clamp leaves the centre alone.
        _cam.CameraZoom(8 / size);
        Frame();
        Assert.Equal(size, _cam.GetSize(), 4);
        Assert.Equal(new RectF(x, y, side, side), _cam.GetVisibleSceneRect());
    }
}
