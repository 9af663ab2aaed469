/*
 * Checks how a ScrollRect moves a column taller than its view, under dragging, release, the wheel
 * and direct setting. The constructor puts 2000 pixels of content in a 400-pixel view, so the
 * offset Y runs from 0 at the top to 1600 at the bottom. Drag leaves the mouse button down, and a
 * test goes on with MoveTo or Release from there. Reported positions collect in _changes.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Controls;

public class ScrollRectTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = new();

    // A 400 x 400 view at (100, 100) over a 400 x 2000 column, scrolled to its top.
    public ScrollRectTests()
    {
        var view = _rig.Image("view", null, new RectF(100, 100, 400, 400));
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = _rig.Element("content", view.Transform, new RectF(0, 0, 400, 2000));
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Grows as the content moves up, that is, as the list scrolls down; negative values mean it is
    /// pulled below its top.
    /// </summary>
    private float Y => _content.AnchoredPosition.Y;

    /// <summary>Presses, moves past the drag threshold (which starts the drag there), then moves on by <paramref name="by"/>.</summary>
    private void Drag(Vector2 from, Vector2 by, int frames)
    {
        _rig.Press(from);
        // The direction must not be zero, as normalising a zero vector gives NaN. The ten pixels
        // moved here do not scroll the content: a drag by 300 ends at an offset of 300.
        var start = from + Vector2.Normalize(by) * 10;
        _rig.MoveTo(start);
        for (var i = 1; i <= frames; i++) _rig.MoveTo(start + by * i / frames);
    }

    [Fact]
    public void Clamped_content_stops_at_both_ends()
    {
        _scroll.MovementType = MovementType.Clamped;
        Drag(new Vector2(300, 460), new Vector2(0, -300), 3);
        Assert.Equal(300, Y, 2);
        // The drag is still held from above, started at y 450. Moving to -2500 asks for 2950
        // pixels and gets 1600, the end of the content.
        _rig.MoveTo(new Vector2(300, -2500));   // far past the bottom end
        Assert.Equal(1600, Y, 2);
        // The normalised position runs the other way from Y: 1 at the top, 0 at the bottom.
        Assert.Equal(0, _scroll.VerticalNormalizedPosition, 3);
        _rig.MoveTo(new Vector2(300, 900));     // past the top
        Assert.Equal(0, Y, 2);
        _rig.Release();
        _rig.Step();
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_stretches_past_its_end_and_springs_back_without_overshoot()
    {
        Drag(new Vector2(300, 190), new Vector2(0, 100), 2);
        Assert.InRange(Y, -60, -40);   // pulled 100 pixels, moved about half as far
        _rig.Release();
        var lowest = Y;
        var highest = Y;
        for (var i = 0; i < 60; i++)
        {
            _rig.Step();
            lowest = MathF.Min(lowest, Y);
            // The content starts below zero after the pull, so any positive value on the way back
            // would be an overshoot.
            highest = MathF.Max(highest, Y);
        }
        Assert.True(MathF.Abs(Y) < 0.5f, $"ended at {Y}");
        Assert.True(highest <= 0.001f, $"overshot to {highest}");
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flick_glides_on_slowing_down_only_with_inertia(bool inertia)
    {
        _scroll.Inertia = inertia;
        Drag(new Vector2(300, 460), new Vector2(0, -200), 10);   // 20 pixels a frame: 1200 per second
        _rig.Release();
        var atRelease = Y;
        _rig.Step();
        // Distance covered in one frame, compared with the 20 pixels a frame of the drag; speed2
        // is the same measure three frames later.
        var speed1 = Y - atRelease;
        _rig.Step(); _rig.Step();
        var before = Y;
        _rig.Step();
        var speed2 = Y - before;
        if (!inertia)
        {
            Assert.Equal(atRelease, Y, 3);
            return;
        }
        Assert.InRange(speed1, 10, 21);
        Assert.True(speed2 < speed1 && speed2 > 0, $"{speed1} then {speed2}");
        _rig.Host.RunFor(10);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        // The glide must add at least 100 pixels and still stop within the content.
        Assert.InRange(Y, atRelease + 100, 1600);
    }

    [Fact]
    public void The_wheel_scrolls_the_normalised_position_can_be_set_and_changes_are_reported()
    {
        _rig.Backend.MousePosition = new Vector2(300, 300);
        // Two notches move the list 60 pixels, 30 each. The delta is cleared before the second
        // step so that it is not applied twice.
        _rig.Backend.WheelDelta = -2;   // towards the user: further down the list
        _rig.Step();
        _rig.Backend.WheelDelta = 0;
        _rig.Step();
        Assert.Equal(60, Y, 2);
        Assert.NotEmpty(_changes);

        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1600, Y, 2);
        _scroll.VerticalNormalizedPosition = 0.25f;
        // (1 - 0.25) x 1600 = 1200. The setter moves the content and reports the change at once,
        // without a step.
        Assert.Equal(1200, Y, 2);
        Assert.Equal(0.25f, _changes[^1].Y, 3);
    }

    [Fact]
    public void The_view_clips_its_content()
    {
        _rig.Image("row", _content, new RectF(0, 0, 400, 50));
        _rig.Step();
        var rowDraw = _rig.Backend.Draws[^1];
        // The clip is the rectangle of the view, not that of the 50-pixel row.
        Assert.Equal(new RectF(100, 100, 400, 400), rowDraw.Clip);
    }
}
