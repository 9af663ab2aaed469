/*
 * Draws text layouts on a headless backend and inspects the quads it recorded: their count,
 * texture, tint and corners. DrawFrame brackets a drawing action with BeginFrame and EndFrame and
 * hands back the recorded draws. The tests cover batching by atlas page, pixel alignment,
 * transforms, glyphs added between frames and redrawing without allocation.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.Text;

namespace Zorvat.Engine.Tests.Text;

public class TextDrawerTests
{
    private static IReadOnlyList<HeadlessBackend.DrawCall> DrawFrame(HeadlessBackend backend, Action draw)
    {
        backend.BeginFrame(Color.Black);
        draw();
        backend.EndFrame();
        return backend.Draws;
    }

    [Fact]
    public void One_quad_per_visible_glyph_grouped_by_atlas_page_and_tinted()
    {
        var backend = new HeadlessBackend();
        // Two sizes of one font share its atlas pages, so the label is one run of one page.
        var layout = new TextLayout { Text = "O<size=40>确</size>K <color=#FF0000>定</color>", FontSize = 20 };
        var tint = new Color(1, 1, 1, 0.5f);
        var draws = DrawFrame(backend, () => TextDrawer.Draw(backend, layout, new Vector2(10, 20), tint));

        Assert.Equal(4, draws.Count);
        var runs = draws.Select(d => d.Texture).Distinct().Count();
        // Counts neighbouring draws with different textures. Grouped draws change texture once
        // less than there are textures; an order such as P, Q, P would have two textures but two
        // changes.
        var changes = draws.Zip(draws.Skip(1)).Count(p => p.First.Texture != p.Second.Texture);
        Assert.Equal(1, runs);
        Assert.Equal(runs - 1, changes);
        Assert.All(draws, d => Assert.NotEqual(0, d.Texture));
        // The tag's red is multiplied by the tint, so the half alpha of the tint carries over to
        // the coloured glyph.
        Assert.Contains(draws, d => d.Tint == new Color(1, 0, 0, 0.5f));
        Assert.All(draws, d => Assert.Equal(0.5f, d.Tint.A));
    }

    [Fact]
    public void At_the_canvas_scale_glyphs_map_one_to_one_onto_whole_pixels()
    {
        var backend = new HeadlessBackend();
        var layout = new TextLayout { Text = "确定 OK 決定", FontSize = 18, ScaleFactor = 1.5f };
        // The position is fractional on purpose, so whole-pixel corners can only come from
        // rounding in the drawer.
        var draws = DrawFrame(backend, () => TextDrawer.Draw(backend, layout, new Vector2(100.3f, 50.6f), Color.White));
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(glyphs.Length, draws.Count);
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Pairing by index relies on the drawer emitting quads in the layout's glyph order.
            var q = draws[i].Quad;
            var g = glyphs[i].Glyph;
            Assert.Equal(MathF.Round(q.TopLeft.X), q.TopLeft.X);
            Assert.Equal(MathF.Round(q.TopLeft.Y), q.TopLeft.Y);
            Assert.Equal(g.Width, q.BottomRight.X - q.TopLeft.X, 0.01f);
            Assert.Equal(g.Height, q.BottomRight.Y - q.TopLeft.Y, 0.01f);
            // The texture span in texels equals the glyph's width, as the quad's width does, so
            // one texel covers one pixel.
            Assert.Equal(g.Width, (q.U1 - q.U0) * g.Page!.Width, 0.01f);
        }
    }

    [Fact]
    public void A_rotated_transform_turns_the_quads()
    {
        var backend = new HeadlessBackend();
        var layout = new TextLayout { Text = "I", FontSize = 20 };
        // The left matrix applies first: the text turns about its origin and then moves. The other
        // order would turn the offset too, taking (100, 100) to (-100, 100).
        var turn = Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(100, 100);
        var q = DrawFrame(backend, () => TextDrawer.Draw(backend, layout, turn, Color.White))[0].Quad;
        // A quarter turn maps layout x onto screen y.
        Assert.Equal(q.TopLeft.X, q.TopRight.X, 0.01f);
        Assert.True(q.TopRight.Y > q.TopLeft.Y);
    }

    [Fact]
    public void Glyphs_added_after_the_first_draw_reach_the_texture()
    {
        var backend = new HeadlessBackend();
        var field = new TextLayout { FontSize = 22, RichText = false, Text = "确" };
        DrawFrame(backend, () => TextDrawer.Draw(backend, field, Vector2.Zero, Color.White));
        var textures = backend.TextureCount;
        // Typing a character nobody drew yet at this size.
        field.Text = "确鬱";
        var draws = DrawFrame(backend, () => TextDrawer.Draw(backend, field, Vector2.Zero, Color.White));
        Assert.Equal(2, draws.Count);
        // The new glyph must go into the existing page texture; an unchanged count shows that no
        // second one was created.
        Assert.Equal(textures, backend.TextureCount);
        Assert.True(field.Glyphs.ToArray().All(g => g.Glyph.Page!.Handle == draws[0].Texture));
    }

    [Fact]
    public void Drawing_a_kept_layout_allocates_nothing()
    {
        var backend = new HeadlessBackend();
        var layouts = Labels(20);
        void DrawAll()
        {
            foreach (var l in layouts) TextDrawer.Draw(backend, l, new Vector2(5, 5), Color.White);
        }
        // Two warm-up frames let layouts, glyphs, textures and buffers reach their final size
        // before measuring.
        DrawFrame(backend, DrawAll);
        DrawFrame(backend, DrawAll);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            // Calls DrawAll directly, because passing it to DrawFrame would create a delegate each
            // frame and spoil the count. The counter covers this thread only, so tests running
            // elsewhere do not add to it.
            backend.BeginFrame(Color.Black);
            DrawAll();
            backend.EndFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static TextLayout[] Labels(int count)
    {
        string[] texts = ["确定", "確定", "OK", "決定", "您是否确认退出游戏？", "库存：<color=#d13634>0</color>", "Level 12  <b>+250</b>"];
        // The number appended makes each text different even when the list repeats, as at i = 7.
        // ToArray fixes the layouts; a lazy query would build new ones on every pass and allocate.
        return Enumerable.Range(0, count).Select(i => new TextLayout
        {
            Text = texts[i % texts.Length] + " " + i,
            FontSize = 20,
            Size = new Vector2(110, 50),
            Alignment = TextAnchor.MiddleCenter,
            ScaleFactor = 1.25f,
        }).ToArray();
    }
}
