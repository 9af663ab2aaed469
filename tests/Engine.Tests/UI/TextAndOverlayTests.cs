/*
 * Checks what text labels and the hole overlay hand to the renderer. Each test changes a
 * component, steps the host once, and reads the headless backend, which holds the quads and the
 * overlay hole of the latest frame. Labels are judged by the bounds of their glyph quads, by size,
 * and by bytes allocated; the overlay also by which graphics a raycast returns.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;
using UIText = Zorvat.Engine.UI.Text;

namespace Zorvat.Engine.Tests.UI;

public class TextAndOverlayTests : UITestScene
{
    private UIText Label(string name, Transform parent, string value, float w = 200, float h = 40)
    {
        var t = Box(name, parent, w, h).GameObject.AddComponent<UIText>();
        t.Value = value;
        t.FontSize = 20;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void A_label_draws_its_glyphs_inside_its_rectangle_where_aligned(TextAnchor align)
    {
        var label = Label("coins", Canvas.Transform, "金币 1234", 300, 100);
        label.Alignment = align;
        label.Color = new Color(1, 0.8f, 0, 0.5f);
        Host.Step();
        var draws = Backend.Draws;
        // The text has six visible characters and a space, so six quads is the least that can show
        // it, whether or not the space is drawn.
        Assert.True(draws.Count >= 6);
        var box = ScreenBounds(draws[0].Quad);
        foreach (var d in draws)
        {
            var b = ScreenBounds(d.Quad);
            box = RectF.FromMinMax(Vector2.Min(box.Min, b.Min), Vector2.Max(box.Max, b.Max));
            Assert.Equal(0.5f, d.Tint.A, 3);
        }
        var rect = new RectF(250, 250, 300, 100);
        // One pixel of slack on each side allows for glyph quads that reach slightly past the
        // rectangle.
        Assert.True(box.X >= rect.X - 1 && box.XMax <= rect.XMax + 1 && box.Y >= rect.Y - 1 && box.YMax <= rect.YMax + 1, box.ToString());
        // The anchor's number is read as row * 3 + column, so 4 gives column 1 and row 1, the
        // middle.
        var col = (int)align % 3;
        var row = (int)align / 3;
        var centre = box.Center;
        // Dividing before rounding leaves a dead zone: a text centre within 20 px of the middle
        // across, or 10 px down, counts as centred. This tolerates uneven glyph shapes but still
        // tells the sides apart.
        Assert.Equal(col == 0 ? -1 : col == 1 ? 0 : 1, Math.Sign(MathF.Round((centre.X - 400) / 40)));
        Assert.Equal(row == 0 ? -1 : row == 1 ? 0 : 1, Math.Sign(MathF.Round((centre.Y - 300) / 20)));
    }

    [Fact]
    public void A_fitted_label_takes_its_preferred_size_and_follows_its_text()
    {
        var label = Label("name", Canvas.Transform, "Hi");
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.Step();
        var rt = (RectTransform)label.Transform;
        var shortWidth = rt.Size.X;
        Assert.True(shortWidth > 0);
        Assert.Equal(label.PreferredWidth, shortWidth, 2);
        Assert.True(rt.Size.Y > 10);

        // Eighteen characters against two leaves ample room for the factor of three, whatever the
        // widths of the letters.
        label.Value = "Hello, supermarket";
        Host.Step();
        Assert.True(rt.Size.X > shortWidth * 3);
    }

    [Fact]
    public void A_label_set_from_characters_draws_as_one_set_from_a_string_and_counts_down_without_allocating()
    {
        var chars = Label("chars", Canvas.Transform, "");
        var text = Label("text", Canvas.Transform, "");
        // Both labels must lie in the same place, or their quads could not compare equal.
        text.Transform.LocalPosition = chars.Transform.LocalPosition;
        chars.GameObject.SetActive(false);
        var buffer = new char[8];
        // Shows one label alone for a frame. The draws are copied out because a second step runs
        // before the two results are compared.
        List<HeadlessBackend.DrawCall> Drawn(UIText shown, UIText hidden)
        {
            shown.GameObject.SetActive(true);
            hidden.GameObject.SetActive(false);
            Host.Step();
            return Backend.Draws.ToList();
        }
        // The values 130, 117 and so on down to 0 cover three, two and one digits, so a shorter
        // text must leave nothing behind from a longer one. Together they use all ten digits,
        // which prepares the glyphs for the allocation check below.
        for (var n = 130; n >= 0; n -= 13)
        {
            Assert.True(n.TryFormat(buffer, out var written));
            chars.SetValue(buffer.AsSpan(0, written));
            text.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Arguments are evaluated from left to right, so the label set from characters is the
            // one left visible, and the countdown below needs it to be drawn.
            Assert.Equal(Drawn(text, chars), Drawn(chars, text));
            Assert.Equal(text.Value, chars.Value);
        }
        // A string set again after characters, and the same characters again, change nothing drawn.
        chars.Value = "12";
        chars.SetValue("12");
        Assert.Equal("12", chars.Value);

        // Counting down from characters: after the first pass over the digits, no frame makes anything.
        Host.Step();
        var bytes = new List<long>();
        for (var n = 99; n >= 0; n--)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            n.TryFormat(buffer, out var written);
            chars.SetValue(buffer.AsSpan(0, written));
            Host.Step();
            // The difference is worked out before Add runs, and the next reading comes after it,
            // so growth of this list is never counted.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Hole_overlay_shades_around_a_circle_and_lets_taps_through_the_hole()
    {
        Backend.ScreenWidth = 1600;
        Backend.ScreenHeight = 1200; // canvas scale 2
        var button = Img("button", Canvas.Transform, 400, 300);
        var maskRt = Rect("mask", Canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var hole = maskRt.GameObject.AddComponent<HoleOverlay>();
        hole.Color = new Color(0, 0, 0, 0.3f);
        hole.Centre = new Vector2(100, 50);
        hole.Radius = 600;
        Host.Step();
        var h = Backend.LastOverlayHole!.Value;
        Assert.Equal(new Color(0, 0, 0, 0.3f), h.shade);
        // The hole's centre is measured from the middle of the canvas with y up: 800 + 100 * 2 =
        // 1000 and 600 - 50 * 2 = 500 in screen pixels.
        Assert.Equal(new Vector2(1000, 500), h.centre);
        Assert.Equal(1200, h.radius, 3);

        hole.Radius = 30; // closing in on the target
        Host.Step();
        Assert.Equal(60, Backend.LastOverlayHole!.Value.radius, 3);

        var hits = new List<Graphic>();
        // This point is 30 px from the centre, inside the 60 px hole, so only the button is hit.
        // The next is 70 px away, so the overlay comes first and the button after it. Reusing the
        // list also checks that each raycast replaces the earlier hits.
        Canvas.RaycastAll(new Vector2(1000, 530), hits);
        Assert.Equal(new Graphic[] { button }, hits);
        Canvas.RaycastAll(new Vector2(1000, 570), hits);
        Assert.Equal(new Graphic[] { hole, button }, hits);

        hole.Shape = HoleShape.Rectangle;
        hole.HoleSize = new Vector2(40, 20);
        Host.Step();
        h = Backend.LastOverlayHole!.Value;
        // At scale 2 the rectangle is 80 x 40 px around (1000, 500), so it ends at x 1040 and y
        // 520. The two points below lie on either side of its right edge.
        Assert.Equal(new Vector2(80, 40), h.size);
        Assert.Equal(0, h.radius);
        Assert.True(hole.IsInHole(new Vector2(1039, 519)));
        Assert.False(hole.IsInHole(new Vector2(1041, 500)));

        maskRt.GameObject.SetActive(false);
        Host.Step();
        Assert.Null(Backend.LastOverlayHole);
    }
}
