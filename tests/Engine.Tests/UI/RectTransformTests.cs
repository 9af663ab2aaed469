/*
 * Checks the arithmetic that turns anchors, pivot, offsets, scale and rotation into a rectangle on
 * screen. No test steps the host: each sets values and reads the result straight away, so a
 * transform must answer correctly without waiting for a frame. Anchored positions and offsets
 * count y upwards while screen rectangles count it downwards, which explains the changes of sign
 * in the expected numbers.
 */
using Xunit;
using System.Numerics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.UI;

public class RectTransformTests : UITestScene
{
    // A 200 x 100 parent centred on an 800 x 600 screen covers x 300..500, y 250..350 (y down).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 20f, 10f, 390f, 295f, 20f, 10f)]   // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 20f, 10f, 300f, 250f, 20f, 10f)]               // top-left anchor and pivot
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 20f, 10f, 475f, 335f, 20f, 10f)]              // bottom-right, offset in and up
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 310f, 255f, 180f, 90f)]        // stretched with a 10/5 inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 30f, 300f, 320f, 200f, 30f)]             // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10f, 10f, 20f, 10f, 410f, 280f, 20f, 10f)]     // pivot at its lower-left
    public void Anchors_pivot_and_offsets_place_the_rect_on_screen(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        var parent = Box("parent", Canvas.Transform, 200, 100);
        // In the bottom-right case the anchor is at (500, 350) on screen. The offset (-5, 5) moves
        // the pivot to (495, 345), and as the pivot is the child's own bottom-right corner, a 20 x
        // 10 child starts at (475, 335).
        var rt = Rect("child", parent, new(aMinX, aMinY), new(aMaxX, aMaxY), new(pX, pY), new(posX, posY), new(sdX, sdY));
        Near(new RectF(x, y, w, h), rt.ScreenRect);
        Assert.True(rt.ContainsScreenPoint(new Vector2(x + w / 2, y + h / 2)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(x - 1, y)));
    }

    [Fact]
    public void Stretched_children_follow_a_resized_parent_and_offsets_round_trip()
    {
        var parent = Box("parent", Canvas.Transform, 200, 100);
        var child = Rect("child", parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-10, -5);
        Near(new RectF(310, 255, 180, 90), child.ScreenRect);

        // The parent now covers x 200..600 and y 200..400. The insets of 10 and 5 stay fixed, so
        // the child takes up all the growth, and both offsets must read back as they were set.
        parent.SizeDelta = new Vector2(400, 200);
        Near(new RectF(210, 205, 380, 190), child.ScreenRect);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), child.OffsetMax);
    }

    [Fact]
    public void Nested_scale_and_rotation_reach_the_screen_corners()
    {
        var parent = Box("parent", Canvas.Transform, 100, 100);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = Rect("child", parent, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(10, 20));
        // The child hangs from the parent's top-right corner (400 + 100, 300 - 100), twice its size.
        Near(new RectF(480, 200, 20, 40), child.ScreenRect);

        parent.LocalRotation = 90; // counter-clockwise on screen: the top-right corner swings to the top-left
        Span<Vector2> c = stackalloc Vector2[4];
        // Corner 2 is the child's top-right, which is pinned to the same corner of the parent. A
        // quarter turn about the parent's centre (400, 300) takes it from (500, 200) to (300,
        // 200).
        child.GetWorldCorners(c);
        Assert.Equal(300, c[2].X, 3);
        Assert.Equal(200, c[2].Y, 3);
    }

    [Fact]
    public void Moving_an_element_directly_keeps_its_anchoring()
    {
        var parent = Box("parent", Canvas.Transform, 200, 100);
        var child = Rect("child", parent, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(10, 10));
        // The anchor is the parent's top-left corner at (300, 250), so moving the pivot to (350,
        // 260) must be stored as 50 right and 10 down, which is -10 with y up.
        child.Position = new Vector3(350, 260, 0);
        Assert.Equal(new Vector2(50, -10), child.AnchoredPosition);

        parent.SizeDelta = new Vector2(300, 100); // the top-left anchor moves 50 px left
        // The anchor is now at x 250, and the stored offset of 50 puts the child at 300.
        Near(new RectF(300, 260, 10, 10), child.ScreenRect);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        var parent = Box("parent", Canvas.Transform, 200, 100);
        var child = Rect("child", parent, new(0, 0), new(0.5f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The first argument is the axis, 0 for width and 1 for height. The anchors span half the
        // parent's width and all of its height, 100 x 100, and SizeDelta holds only the
        // difference: 150 - 100 = 50 and 40 - 100 = -60.
        child.SetSizeWithCurrentAnchors(0, 150);
        child.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(new Vector2(150, 40), child.Size);
        Assert.Equal(new Vector2(50, -60), child.SizeDelta);
    }

    [Fact]
    public void Clones_keep_their_placement_and_reparenting_keeps_the_anchored_values()
    {
        var a = Box("a", Canvas.Transform, 200, 100);
        var b = Box("b", Canvas.Transform, 400, 300);
        var child = Rect("child", a, new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(20, 10));
        var copy = GameObject.Instantiate(child.GameObject, b);
        var rt = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(-5, 5), rt.AnchoredPosition);
        // The copy keeps its offset but measures it from the new parent's bottom-right corner
        // (600, 450): pivot at (595, 445), rectangle from (575, 435). The source must stay where
        // it was under the first parent.
        Near(new RectF(575, 435, 20, 10), rt.ScreenRect);
        Near(new RectF(475, 335, 20, 10), child.ScreenRect);
    }
}
