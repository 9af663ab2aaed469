/*
 * Checks what an Image sends to the backend for filled, radial, sliced, aspect-preserving and grey
 * looks, and for a missing sprite. Each test sets up an image on the base scene's 800 x 600
 * canvas, runs a frame and inspects the recorded quads, texture coordinates, textures and tints.
 * Linear fills and slices show in the quads themselves, whereas radial fills and the grey look
 * show in a generated texture that the image exposes as DrawnTexture.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.UI;

public class ImageTests : UITestScene
{
    // A 100 x 50 image centred on the 800 x 600 screen spans x 350..450, y 275..325.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Left, 0.25f, 350f, 275f, 25f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Right, 0.25f, 425f, 275f, 25f, 50f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigins.Bottom, 0.4f, 350f, 305f, 100f, 20f, 0f, 0.6f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigins.Top, 0.4f, 350f, 275f, 100f, 20f, 0f, 0f, 1f, 0.4f)]
    public void Linear_fills_cut_both_the_quad_and_its_texture_rectangle(
        FillMethod method, int origin, float amount, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        var img = Img("bar", Canvas.Transform, 100, 50, Sprite.FromTexture(Checker(4, 4, Color.White)));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Host.Step();
        // Position and texture must be cut by the same share, or the picture would be squeezed.
        // Bottom fill of 0.4 keeps 20 of 50 units, so y starts at 325 - 20 = 305 and v runs from
        // 0.6 to 1, since v grows downwards.
        var d = Assert.Single(Backend.Draws);
        Near(new RectF(x, y, w, h), ScreenBounds(d.Quad));
        Assert.Equal(new[] { u0, v0, u1, v1 }, new[] { d.Quad.U0, d.Quad.V0, d.Quad.U1, d.Quad.V1 }, new Tol());

        // An empty fill must produce no draw call at all, not one of zero size.
        img.FillAmount = 0;
        Host.Step();
        Assert.Empty(Backend.Draws);
    }

    // An 8 x 8 sprite: which quarter-pixels survive a radial cut. Corners: TL (1,1), TR (6,1), BR (6,6), BL (1,6).
    [Theory]
    [InlineData(FillOrigins.RadialTop, true, 0.25f, "TR")]
    [InlineData(FillOrigins.RadialTop, false, 0.25f, "TL")]
    [InlineData(FillOrigins.RadialBottom, true, 0.5f, "TL BL")]
    [InlineData(FillOrigins.RadialRight, true, 0.75f, "TL BR BL")]
    [InlineData(FillOrigins.RadialLeft, false, 0.5f, "BR BL")]
    public void Radial_fill_keeps_the_pixels_swept_from_the_origin(int origin, bool clockwise, float amount, string visible)
    {
        // Each quarter of the circle holds one corner. Starting at the right and going clockwise,
        // 0.75 sweeps bottom right, bottom left and top left, which leaves out TR.
        var img = Img("ring", Canvas.Transform, 80, 80, Sprite.FromTexture(Checker(8, 8, Color.White)));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        Host.Step();
        var d = Assert.Single(Backend.Draws);
        // The quad keeps its full size, because the cut is made in the pixels of the drawn
        // texture. That is why the test reads alpha from it.
        Near(new RectF(360, 260, 80, 80), ScreenBounds(d.Quad));
        var tex = img.DrawnTexture!;
        Assert.Equal(tex.Handle, d.Texture);
        var corners = new (string name, int x, int y)[] { ("TL", 1, 1), ("TR", 6, 1), ("BR", 6, 6), ("BL", 1, 6) };
        // Where keeps the order of the corners array, so the expected text lists them as TL, TR,
        // BR, BL and not in sweep order.
        var shown = corners.Where(c => tex.Image.GetPixel(c.x, c.y).A > 0.5f).Select(c => c.name);
        Assert.Equal(visible, string.Join(" ", shown));
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_can_leave_the_centre_out()
    {
        var tex = Checker(30, 30, Color.White);
        // Borders of 10 on a 30 x 30 texture split it into nine cells of a third each. In the 100
        // x 60 image the corners keep 10 x 10, and the centre takes the remaining 80 x 40.
        var sprite = new Sprite(tex, new RectF(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 1, new Vector4(10, 10, 10, 10));
        var img = Img("frame", Canvas.Transform, 100, 60, sprite);
        img.Type = ImageType.Sliced;
        Host.Step();
        Assert.Equal(9, Backend.Draws.Count);
        var first = Backend.Draws[0]; // bottom-left corner cell
        Near(new RectF(350, 320, 10, 10), ScreenBounds(first.Quad));
        // The bottom-left cell samples the last third of v, because v = 1 is the bottom edge of
        // the texture.
        Assert.Equal(new[] { 0f, 2 / 3f, 1 / 3f, 1f }, new[] { first.Quad.U0, first.Quad.V0, first.Quad.U1, first.Quad.V1 }, new Tol());
        // Cells are drawn row by row from the bottom, three to a row, so index 4 is the centre.
        var centre = Backend.Draws[4];
        Near(new RectF(360, 280, 80, 40), ScreenBounds(centre.Quad));

        img.FillCenter = false;
        Host.Step();
        Assert.Equal(8, Backend.Draws.Count);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(12, 60); // narrower than both borders
        Host.Step();
        Assert.Equal(6, Backend.Draws.Count); // the middle column has no width left
        // The two 10-wide borders shrink to share the 12 units, 6 each, while the height of 10
        // stays. Two columns of three rows give the 6 draws, and the left edge is at 400 - 6 =
        // 394.
        Near(new RectF(394, 320, 6, 10), ScreenBounds(Backend.Draws[0].Quad));
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        var sprite = Sprite.FromTexture(Checker(20, 10, Color.White));
        var img = Img("icon", Canvas.Transform, 100, 100, sprite);
        img.PreserveAspect = true;
        Host.Step();
        // A 2:1 sprite in a square of 100 fits the width, so the height becomes 50 and the picture
        // is centred, from y 275.
        Near(new RectF(350, 275, 100, 50), ScreenBounds(Backend.Draws[0].Quad));

        img.SetNativeSize();
        // Native size changes the element's own rectangle, whereas preserving the aspect only
        // changed what was drawn in it.
        Assert.Equal(new Vector2(20, 10), ((RectTransform)img.Transform).Size);
    }

    [Fact]
    public void Grey_look_draws_a_desaturated_copy_and_back()
    {
        var red = Checker(2, 2, Color.Red);
        var img = Img("btn", Canvas.Transform, 20, 20, Sprite.FromTexture(red));
        img.Color = new Color(0, 1, 0, 0.5f);
        img.Grayscale = true;
        Host.Step();
        var d = Backend.Draws[0];
        // The grey version lives in a separate texture, so the shared source keeps its colours.
        Assert.NotEqual(red.Handle, d.Texture);
        var px = img.DrawnTexture!.Image.GetPixel(0, 0);
        Assert.Equal(px.R, px.G);
        Assert.Equal(px.G, px.B);
        // Pure red becomes its luma weight, 0.299. The tint must lose its colour as well, or the
        // green would show on the grey texture, while its alpha of 0.5 is kept.
        Assert.Equal(0.299f, px.R, 2);
        Assert.Equal(d.Tint.R, d.Tint.G);
        Assert.Equal(0.5f, d.Tint.A);

        img.Grayscale = false;
        Host.Step();
        // Switching back must restore the source texture and the exact tint, so the image's own
        // colour was never overwritten.
        Assert.Equal(red.Handle, Backend.Draws[0].Texture);
        Assert.Equal(new Color(0, 1, 0, 0.5f), Backend.Draws[0].Tint);
    }

    [Fact]
    public void A_missing_sprite_draws_nothing_and_is_reported_once()
    {
        var lines = new List<string>();
        // Collects just the lines about missing sprites, so unrelated log output does not disturb
        // the count.
        void Hook(LogLevel l, string m) { if (m.Contains("no sprite")) lines.Add(m); }
        Log.Written += Hook;
        try
        {
            var img = Img("hud", Canvas.Transform);
            img.Sprite = null;
            // The clone lacks a sprite as well, yet it must not add a second report.
            var copy = GameObject.Instantiate(img.GameObject, Canvas.Transform).GetComponent<Image>()!;
            var hitArea = Img("hitArea", Canvas.Transform); // invisible hit areas need no sprite
            hitArea.Sprite = null;
            hitArea.Color = Color.Clear;
            Host.RunFor(0.1);
            // Changes the image between two runs, so a redraw of the same element also gets the
            // chance to report again; the count must stay at one.
            img.Color = Color.Yellow;
            Host.RunFor(0.1);
            Assert.Empty(Backend.Draws);
            Assert.Single(lines);
            Assert.Contains("hud", lines[0]);
            Assert.Null(copy.Sprite);
        }
        finally { Log.Written -= Hook; }
    }

    private sealed class Tol : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        /// <summary>
        /// A constant hash agrees with the tolerant Equals, under which two different floats may
        /// count as equal.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
