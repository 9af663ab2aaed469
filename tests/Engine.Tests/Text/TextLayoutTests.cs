using System.Numerics;
using Xunit;
using Zorvat.Engine.Text;

namespace Zorvat.Engine.Tests.Text;

public class TextLayoutTests
{
    private const float Size = 20;

    private static TextLayout Layout(string text, float width = 0, float height = 0, TextAnchor anchor = TextAnchor.UpperLeft) =>
        new() { Text = text, FontSize = Size, Size = new Vector2(width, height), Alignment = anchor };

    private static float Width(string text) => Layout(text).PreferredWidth;

    /// <summary>The text of each line as the layout broke it, trailing spaces dropped.</summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.ToArray().Select(l => layout.Text[l.FirstSource..l.EndSource].TrimEnd()).ToArray();

    [Theory]
    // Latin breaks between words; a word longer than the line is split where it must.
    [InlineData("hello world foo", "hello world", "hello world|foo")]
    [InlineData("aa bb cc", "aa b", "aa|bb|cc")]
    [InlineData("abcdefghij xy", "abcde", "abcde|fghij|xy")]
    // CJK breaks between any two characters, but closing punctuation never starts a line.
    [InlineData("您是否确认退出游戏？", "您是否确认", "您是否确认|退出游戏？")]
    [InlineData("确定。", "确定", "确|定。")]
    [InlineData("点击OK确定", "点击OK", "点击OK|确定")]
    // Explicit newlines always break; a closing one leaves an empty last line.
    [InlineData("a\nb", "", "a|b")]
    [InlineData("a\n", "", "a|")]
    public void Wraps_at_the_right_places(string text, string fits, string expected)
    {
        var width = fits.Length == 0 ? 0 : Width(fits) + 0.5f;
        Assert.Equal(expected.Split('|'), LineTexts(Layout(text, width)));
    }

    [Theory]
    // Fits at full size: nothing changes.
    [InlineData("Stock", "Stock", 1, true, false)]
    // A word wider than the box is drawn smaller instead of split.
    [InlineData("Warehouse", "Wareho", 1, false, false)]
    // Two words that would wrap onto a second line the box has no room for.
    [InlineData("Unlocks at Lv.2", "Unlocks at L", 1, false, false)]
    // Far too long even at the smallest size: it still reports the overflow.
    [InlineData("Warehouse Warehouse Warehouse", "W", 1, false, true)]
    // Chinese wraps inside a two-line box and keeps its size.
    [InlineData("您是否确认退出游戏", "您是否确认", 2, true, false)]
    public void Shrinks_a_text_that_does_not_fit_until_it_does(string text, string boxText, int lines, bool fullSize, bool overflows)
    {
        var lineHeight = Layout("Ag").PreferredHeight;
        var box = new Vector2(Width(boxText) + 0.5f, lineHeight * lines + 0.5f);
        var layout = new TextLayout { Text = text, FontSize = Size, Size = box, ShrinkToFit = true, VerticalOverflow = VerticalOverflow.Truncate };

        Assert.Equal(fullSize, layout.FitScale == 1);
        Assert.Equal(overflows, layout.Overflows);
        if (overflows) return;
        Assert.InRange(layout.FitScale, layout.MinShrink, 1);
        // Every character is laid out, and inside the box.
        Assert.Equal(text.Count(c => c != ' '), layout.GlyphCount);
        foreach (var g in layout.Glyphs.ToArray())
            Assert.True(g.X >= -0.5f && g.X + g.Width <= box.X + 1 && g.Y >= -0.5f && g.Y + g.Height <= box.Y + 1, $"glyph at {g.X},{g.Y} outside {box}");
    }

    [Fact]
    public void Without_shrinking_a_long_word_is_split_and_reported_as_overflowing()
    {
        var layout = new TextLayout { Text = "Warehouse", FontSize = Size, Size = new Vector2(Width("Wareh") + 0.5f, 100) };
        Assert.Equal(1, layout.FitScale);
        Assert.True(layout.Overflows);
        Assert.Equal(new[] { "Wareh", "ouse" }, LineTexts(layout));
    }

    [Fact]
    public void Preferred_sizes_are_the_unwrapped_width_and_the_wrapped_height()
    {
        var oneLine = Layout("OK");
        var lineHeight = oneLine.PreferredHeight;
        Assert.True(lineHeight >= Size);

        var wrapped = Layout("hello world foo", Width("world") + 0.5f);
        Assert.Equal(Width("hello world foo"), wrapped.PreferredWidth, 3);
        Assert.Equal(3 * lineHeight, wrapped.PreferredHeight, 3);

        var spaced = Layout("a\nb\nc");
        spaced.LineSpacing = 1.5f;
        Assert.Equal(lineHeight * 1.5f * 2 + lineHeight, spaced.PreferredHeight, 3);
        Assert.Equal((0f, 0f), (Layout("").PreferredWidth, Layout("").PreferredHeight));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 0.5, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5)]
    [InlineData(TextAnchor.MiddleCenter, 0.5, 0.5)]
    [InlineData(TextAnchor.MiddleRight, 1, 0.5)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerCenter, 0.5, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Aligns_the_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var layout = Layout("确定 OK", 300, 100, anchor);
        var line = layout.Lines[0];
        Assert.Equal(fx * (300 - line.Width), line.Left, 0.51f);
        Assert.Equal(fy * (100 - line.Height), line.Top, 0.51f);
        // Glyphs sit inside their line.
        foreach (var g in layout.Glyphs)
        {
            Assert.InRange(g.X, line.Left - 2, line.Left + line.Width + 2);
            Assert.InRange(g.Y, line.Top - 2, line.Top + line.Height + 2);
        }
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own()
    {
        var layout = Layout("a\nwide line", 200, 0, TextAnchor.UpperRight);
        var lines = layout.Lines.ToArray();
        Assert.All(lines, l => Assert.Equal(200, l.Left + l.Width, 0.51f));
        Assert.True(lines[1].Top > lines[0].Top);
    }

    [Theory]
    [InlineData("<color=#FF0000>A</color>B", "AB", "FF0000FF,FFFFFFFF")]
    [InlineData("<color=#00FF0080>A</color>", "A", "00FF0080")]
    [InlineData("库存：<color=#d13634>0</color>", "库存：0", "FFFFFFFF,FFFFFFFF,FFFFFFFF,D13634FF")]
    [InlineData("<color=red>A<color=blue>B</color>C</color>", "ABC", "FF0000FF,0000FFFF,FF0000FF")]
    [InlineData("<color=\"orange\">A</color>", "A", "FFA500FF")]
    // Not closed, not opened or not understood: shown as typed.
    [InlineData("<color=#FF0000>A", "<color=#FF0000>A", null)]
    [InlineData("A</color>", "A</color>", null)]
    [InlineData("<color=nocolour>A</color>", "<color=nocolour>A</color>", null)]
    [InlineData("<i>A</i>", "<i>A</i>", null)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", null)]
    [InlineData("<b>A</b><size=30>B</size>", "AB", "FFFFFFFF,FFFFFFFF")]
    public void Rich_text_colours_and_literal_tags(string text, string shown, string? colours)
    {
        Assert.Equal(shown, RichText.Strip(text));
        var layout = Layout(text);
        var byOrder = layout.Glyphs.ToArray().OrderBy(g => g.Source).ToArray();
        Assert.Equal(shown.Count(c => c != ' '), byOrder.Length);
        if (colours == null)
            Assert.All(byOrder, g => Assert.Equal(Color.White, g.Color));
        else
            Assert.Equal(colours.Split(','), byOrder.Select(g => $"{g.Color.R8:X2}{g.Color.G8:X2}{g.Color.B8:X2}{g.Color.A8:X2}"));
    }

    [Fact]
    public void Bold_and_size_tags_change_the_glyphs()
    {
        var plain = Layout("AB").Glyphs.ToArray();
        var styled = Layout("<b>A</b><size=40>B</size>").Glyphs.ToArray().OrderBy(g => g.Source).ToArray();
        Assert.True(styled[0].Width > plain[0].Width);
        Assert.True(styled[1].Height > plain[1].Height * 1.8f);
        // With markup off (input fields) the tags are plain characters.
        Assert.Equal(8, new TextLayout { Text = "<b>A</b>", FontSize = Size, RichText = false }.GlyphCount);
    }

    [Fact]
    public void Truncation_drops_what_does_not_fit()
    {
        var line = Width("hello");
        var cut = Layout("hello world", line + 0.5f);
        cut.HorizontalOverflow = HorizontalOverflow.Truncate;
        Assert.Equal(new[] { "hello" }, LineTexts(cut));
        Assert.Equal(5, cut.GlyphCount);

        var lineHeight = Layout("a").PreferredHeight;
        var tall = Layout("a\nb\nc", 0, lineHeight * 2 + 1);
        tall.VerticalOverflow = VerticalOverflow.Truncate;
        Assert.Equal(2, tall.LineCount);
        Assert.Equal(3 * lineHeight, tall.PreferredHeight, 3);
        tall.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.Equal(3, tall.LineCount);
    }

    [Fact]
    public void Layout_is_kept_until_an_input_changes()
    {
        var layout = Layout("确定", 100, 50);
        var version = layout.Version;
        _ = layout.GlyphCount;
        Assert.Equal(version + 1, layout.Version);
        layout.Text = "确定";
        layout.Size = new Vector2(100, 50);
        layout.FontSize = Size;
        layout.Color = Color.White;
        Assert.False(layout.Update());
        layout.Alignment = TextAnchor.MiddleCenter;
        Assert.True(layout.Update());
        layout.ScaleFactor = 2;
        Assert.True(layout.Update());
    }

    [Fact]
    public void Scale_factor_rasterises_at_screen_size_but_keeps_layout_units()
    {
        var one = Layout("OK");
        var two = Layout("OK");
        two.ScaleFactor = 2;
        Assert.Equal(one.PreferredWidth, two.PreferredWidth, 0.51f);
        var g1 = one.Glyphs[0];
        var g2 = two.Glyphs[0];
        Assert.InRange(g2.Glyph.Height, g1.Glyph.Height * 2 - 2, g1.Glyph.Height * 2 + 2);
        Assert.Equal(g2.Glyph.Height / 2f, g2.Height, 3);
    }

    [Fact]
    public void Caret_follows_characters_and_lines()
    {
        var layout = Layout("ab\ncd");
        layout.RichText = false;
        var start = layout.GetCaret(0, out var h);
        var afterB = layout.GetCaret(2, out _);
        var secondLine = layout.GetCaret(3, out _);
        var end = layout.GetCaret(5, out _);
        Assert.Equal(new Vector2(0, 0), start);
        Assert.Equal(Width("ab"), afterB.X, 0.51f);
        Assert.Equal(new Vector2(0, h), secondLine);
        Assert.Equal(new Vector2(Width("cd"), h), end, new Vector2Tolerance(0.51f));
        Assert.Equal(Vector2.Zero, Layout("").GetCaret(0, out var emptyHeight));
        Assert.True(emptyHeight >= Size);
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}

public class MovingScaleTests
{
    [Fact]
    public void A_label_growing_in_borrows_a_size_already_made_and_takes_its_own_once_still()
    {
        // A font of its own, so no other test has made its sizes.
        var font = new Font("moving", FontLibrary.Default.Faces);
        var layout = new TextLayout(font) { Text = "Coins 1234", FontSize = 20, ScaleFactor = 1 };
        Time.Reset();
        layout.Update();
        Assert.False(layout.Provisional);
        var pages = font.Atlas.Pages.Count;
        var width = layout.PreferredWidth;

        // A panel growing from 1 to 1.6 over twelve frames: the first step alone (a change on its own, as a
        // resize is) lays out at its size; from the second on the scale is moving and nothing new is rasterised.
        var borrowed = 0;
        for (var f = 1; f <= 12; f++)
        {
            Time.BeginFrame(1 / 60.0);
            layout.ScaleFactor = 1 + 0.05f * f;
            layout.Update();
            if (f == 1) { borrowed = font.NearestSetSize(32); continue; }
            Assert.True(layout.Provisional, $"frame {f}");
            Assert.Equal(borrowed, font.NearestSetSize(32));
            // Laid out at the borrowed size and drawn scaled: about the width it has in layout units at its own.
            Assert.InRange(layout.PreferredWidth, width * 0.9f, width * 1.1f);
        }
        Assert.Equal(21, borrowed);

        // Still for longer than the settle time: its own size, 32 px, sharing the font's page.
        for (var f = 0; f <= TextLayout.SettleFrames; f++)
        {
            Time.BeginFrame(1 / 60.0);
            layout.Update();
        }
        Assert.False(layout.Provisional);
        Assert.Equal(32, font.NearestSetSize(32));
        Assert.Equal(pages, font.Atlas.Pages.Count);
    }
}
