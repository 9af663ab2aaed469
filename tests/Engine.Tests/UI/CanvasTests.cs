/*
 * Checks how canvases scale to the screen, in which order they draw, and which graphics a pointer
 * position hits. The base class supplies the host, a root canvas, element helpers and a backend
 * whose screen size can be set and whose draw calls can be read back. Tests lay out elements, step
 * a frame, then compare the recorded tints, quads and clips. Screen rectangles here are in pixels
 * with y growing downwards, and elements without other settings sit at the centre, (400, 300) on
 * the default screen.
 */
using Xunit;
using System.Numerics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.UI;

public class CanvasTests : UITestScene
{
    /// <summary>
    /// Match 0 follows the width ratio and 1 the height ratio; values between blend the two on a
    /// log scale. For 640 x 720 the ratios are 0.5 and 1, so a match of 0.5 gives sqrt(0.5 * 1) =
    /// 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(2560, 720, 1f, 1f)]        // wide screen following the height
    [InlineData(2560, 720, 0f, 2f)]        // ... or the width
    [InlineData(1280, 1440, 0.5f, 1.4142f)] // half way on a log scale: sqrt(1 * 2)
    [InlineData(640, 720, 0.5f, 0.7071f)]
    public void Scaler_derives_the_factor_from_screen_and_match(int w, int h, float match, float expected)
    {
        var scaler = Canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        Backend.ScreenWidth = w;
        Backend.ScreenHeight = h;
        // Applies the new screen size and scaler settings at once, without running a frame.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, Canvas.ScaleFactor, 3);
        // The root covers the screen in UI units, and its corners are the screen's.
        var root = Canvas.RectTransform!;
        Assert.Equal(w / Canvas.ScaleFactor, root.Size.X, 2);
        Assert.Equal(h / Canvas.ScaleFactor, root.Size.Y, 2);
        Near(new RectF(0, 0, w, h), root.ScreenRect, 0.05f);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_window_resizes()
    {
        // Anchored and pivoted at the top-right corner, 10 units in from both edges. The left edge
        // is therefore 800 - 10 - 50 = 740 and the top is 10.
        var badge = Rect("badge", Canvas.Transform, new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 20));
        Host.Step();
        Near(new RectF(740, 10, 50, 20), badge.ScreenRect);

        Backend.ScreenWidth = 1600;
        Backend.ScreenHeight = 1200; // twice the reference (800 x 600): everything doubles
        Host.Step();
        // The margin scales along with the size: 20 pixels from each edge and 100 x 40 large.
        Near(new RectF(1600 - 20 - 100, 20, 100, 40), badge.ScreenRect);
    }

    [Fact]
    public void Siblings_draw_in_order_and_inactive_objects_are_skipped()
    {
        var a = Img("a", Canvas.Transform);
        var b = Img("b", Canvas.Transform);
        var c = Img("c", Canvas.Transform);
        a.Color = Color.Red; b.Color = Color.Green; c.Color = Color.Blue;
        Host.Step();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Backend.Draws.Select(d => d.Tint));

        // Moving c to the front of the sibling list makes it draw first, beneath the others. With
        // b inactive, just blue and red are left.
        c.Transform.SetAsFirstSibling();
        b.GameObject.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Backend.Draws.Select(d => d.Tint));
    }

    [Fact]
    public void A_copy_of_a_drawn_image_draws_on_its_own()
    {
        var original = Img("icon", Canvas.Transform, 20, 20);
        // The frame before the copy matters: the original has already been drawn, so any drawing
        // state it holds must not end up shared with its clone.
        Host.Step();
        var copy = GameObject.Instantiate(original.GameObject, Canvas.Transform).GetComponent<Image>()!;
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(100, 0);
        copy.Color = Color.Red;
        Host.Step();
        Assert.Equal(2, Backend.Draws.Count);
        // The original has to stay centred and white; moving and tinting the copy must affect the
        // second draw alone, 100 pixels to the right.
        Near(new RectF(390, 290, 20, 20), ScreenBounds(Backend.Draws[0].Quad));
        Assert.Equal(Color.White, Backend.Draws[0].Tint);
        Near(new RectF(490, 290, 20, 20), ScreenBounds(Backend.Draws[1].Quad));
        Assert.Equal(Color.Red, Backend.Draws[1].Tint);
    }

    [Fact]
    public void Under_a_canvas_that_covers_the_screen_neither_the_world_nor_lower_canvases_are_drawn()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var sprite = new GameObject("world").AddComponent<SpriteRenderer>();
        sprite.Sprite = Zorvat.Engine.UI.UI.WhiteSprite;
        sprite.Color = Color.Black;
        Img("low", Canvas.Transform).Color = Color.Red;
        var title = Zorvat.Engine.UI.UI.CreateCanvas("title", new Vector2(800, 600), sortingOrder: 5);
        Img("picture", title.Transform, 800, 600).Color = Color.Green;
        var above = Zorvat.Engine.UI.UI.CreateCanvas("above", new Vector2(800, 600), sortingOrder: 9);
        Img("top", above.Transform).Color = Color.Blue;
        Host.Step();
        // The full-size picture by itself hides nothing. World sprites come first, then the
        // canvases by rising sorting order.
        Assert.Equal(new[] { Color.Black, Color.Red, Color.Green, Color.Blue }, Backend.Draws.Select(d => d.Tint));

        // The flag, not the size of the content, makes the engine skip what lies beneath. The
        // canvas with order 9 is above it and still draws.
        title.CoversScreen = true;
        Host.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue }, Backend.Draws.Select(d => d.Tint));
        Assert.Equal(0, Graphics.DrawnRenderers);

        // Switched off, it covers nothing: everything under it is drawn again.
        title.GameObject.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { Color.Black, Color.Red, Color.Blue }, Backend.Draws.Select(d => d.Tint));
    }

    [Fact]
    public void Nested_canvases_draw_inline_unless_they_override_the_sorting()
    {
        var popup = Zorvat.Engine.UI.UI.Create("popup", Canvas.Transform);
        var nested = popup.AddComponent<Canvas>();
        Img("inPopup", popup.Transform).Color = Color.Red;
        Img("after", Canvas.Transform).Color = Color.Green;
        var other = Zorvat.Engine.UI.UI.CreateCanvas("other", new Vector2(800, 600), sortingOrder: 5);
        Img("onOther", other.Transform).Color = Color.Blue;
        Host.Step();
        // Without an override the nested canvas draws at its place among its siblings: after its
        // parent's earlier content and before "after".
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Backend.Draws.Select(d => d.Tint));

        // The nested canvas now sorts among the root canvases by its own order. At 10 it comes
        // after the canvas with order 5, so red moves from first to last.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Host.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, Backend.Draws.Select(d => d.Tint));

        var hits = new List<Graphic>();
        Canvas.RaycastAll(new Vector2(400, 300), hits);
        // Hits are listed topmost first, the reverse of the draw order, and span several canvases.
        Assert.Equal(new[] { "inPopup", "onOther", "after" }, hits.Select(g => g.GameObject.Name));
    }

    /// <summary>
    /// Runs once with each mask component, and both must clip drawing and hit testing alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Masked_children_are_clipped_and_not_hit_outside_the_mask(bool rectMask)
    {
        var view = Img("view", Canvas.Transform, 100, 100);
        if (rectMask) view.GameObject.AddComponent<RectMask2D>();
        else view.GameObject.AddComponent<Mask>();
        // The row is 300 wide and spans x 250 to 550, while the view shows 350 to 450. "plain" has
        // the same size but is a sibling of the view, so it is a control without a mask.
        var row = Img("row", view.Transform, 300, 20);
        var plain = Img("plain", Canvas.Transform, 300, 20);
        Host.Step();
        var draws = Backend.Draws;
        // The mask's own graphic draws without a clip; its child gets the view's screen rectangle.
        Assert.Null(draws[0].Clip);
        Near(new RectF(350, 250, 100, 100), draws[1].Clip!.Value);
        Assert.Null(draws[2].Clip);

        var hits = new List<Graphic>();
        // x = 520 lies in the row but outside the view, so only the unmasked graphic is hit.
        Canvas.RaycastAll(new Vector2(520, 300), hits);
        Assert.Equal(new[] { plain }, hits);
        // The same list is passed again and must hold just the new hits, so the call replaces its
        // contents.
        Canvas.RaycastAll(new Vector2(420, 300), hits);
        Assert.Equal(new Graphic[] { plain, row, view }, hits);

        // Turning this off removes the row from hit testing, while the view behind it can still be
        // hit.
        row.RaycastTarget = false;
        Canvas.RaycastAll(new Vector2(420, 300), hits);
        Assert.Equal(new Graphic[] { plain, view }, hits);
    }

    [Fact]
    public void A_filter_on_an_element_or_its_parents_decides_what_is_hit()
    {
        var panel = Box("panel", Canvas.Transform, 200, 200);
        var filter = panel.GameObject.AddComponent<HalfFilter>();
        var button = Img("button", panel, 200, 200);
        var hits = new List<Graphic>();
        // The button covers x 300 to 500, so both test points lie on it. The filter on its parent
        // refuses the left one.
        Canvas.RaycastAll(new Vector2(350, 300), hits);
        Assert.Empty(hits);
        Canvas.RaycastAll(new Vector2(450, 300), hits);
        Assert.Equal(new[] { button }, hits);
        // A disabled filter must no longer be consulted, so the point refused before now hits the
        // button.
        filter.Enabled = false;
        Canvas.RaycastAll(new Vector2(350, 300), hits);
        Assert.Equal(new[] { button }, hits);
    }

    /// <summary>
    /// Accepts screen points from x = 400 rightwards, which splits the 200-wide panel down its
    /// middle.
    /// </summary>
    private sealed class HalfFilter : Component, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X >= 400;
    }
}
