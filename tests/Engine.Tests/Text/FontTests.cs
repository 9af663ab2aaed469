/*
 * Checks that fonts find, rasterise and pack the characters they are asked for. Tests take a glyph
 * set for a size, fetch glyphs by code point and measure their ink with CoverageOf, which reads
 * the atlas page. Where no face has a character, a visible placeholder must appear instead.
 * FontLibrary.Default is shared between tests, so what one test rasterises there stays for the
 * others.
 */
using Xunit;
using Zorvat.Engine.Text;

namespace Zorvat.Engine.Tests.Text;

public class FontTests
{
    [Theory]
    [InlineData("确定")]
    [InlineData("確定")]
    [InlineData("OK")]
    [InlineData("決定")]
    [InlineData("您是否确认退出游戏？")]
    [InlineData("此处未翻译: 取消")]
    [InlineData("レベルアップ！ 恭喜，您的超市扩建至 5")]
    public void Every_character_of_the_four_languages_is_in_the_atlas(string text)
    {
        var font = FontLibrary.Default;
        foreach (var size in new[] { 14f, 24f, 37.4f })
        {
            Assert.Empty(font.Prepare(text, size));
            var set = font.GetSet(size);
            foreach (var rune in text.EnumerateRunes())
            {
                // Contains is asked before Get, because Get adds a missing glyph and would hide
                // one that Prepare left out.
                Assert.True(set.Contains(rune.Value), $"U+{rune.Value:X4} at {size}");
                var g = set.Get(rune.Value);
                if (rune.Value != ' ') Assert.True(CoverageOf(g) > 0, $"U+{rune.Value:X4} has no ink");
            }
        }
    }

    [Fact]
    public void Latin_comes_from_the_primary_face_and_CJK_from_the_fallback()
    {
        var set = FontLibrary.Default.GetSet(24);
        Assert.Equal(FontLibrary.Default.Faces[0], set.Get('O').Face);
        Assert.Equal(FontLibrary.Default.Faces[1], set.Get('确').Face);
        // A size of 23.6 must share the set made for 24 rather than rasterise a nearly equal one.
        Assert.Same(set, FontLibrary.Default.GetSet(23.6f));
    }

    [Theory]
    [InlineData(0x10FFFD)]
    [InlineData(0xE0001)]
    public void Characters_no_font_has_draw_a_visible_box(int codePoint)
    {
        var font = FontLibrary.Default;
        Assert.False(font.HasCharacter(codePoint));
        var layout = new TextLayout { Text = "a" + char.ConvertFromUtf32(codePoint) + "b", FontSize = 20 };
        // Sorting by source position puts the box at index 1, between a and b. Both code points
        // take two chars in the string, yet must give one glyph.
        var glyphs = layout.Glyphs.ToArray().OrderBy(g => g.Source).ToArray();
        Assert.Equal(3, glyphs.Length);
        Assert.True(glyphs[1].Glyph.IsPlaceholder);
        Assert.True(glyphs[1].Width > 4 && glyphs[1].Height > 4);
        Assert.True(CoverageOf(glyphs[1].Glyph) > 0);
        Assert.True(glyphs[2].X > glyphs[1].X + glyphs[1].Width);
    }

    [Fact]
    public void A_font_without_any_face_draws_boxes_instead_of_failing()
    {
        var empty = new Font("none", []);
        var layout = new TextLayout(empty) { Text = "OK 确定", FontSize = 16 };
        // Five characters give four glyphs, since the space has none.
        Assert.Equal(4, layout.GlyphCount);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.Glyph.IsPlaceholder));
        Assert.True(layout.PreferredHeight > 0);
    }

    [Fact]
    public void Thousands_of_CJK_glyphs_all_land_without_overlapping()
    {
        // A private font so the shared one keeps its small pages.
        var font = new Font("many", FontLibrary.Default.Faces);
        var set = font.GetSet(40);
        var codePoints = Enumerable.Range(0x4E00, 6000).Where(font.HasCharacter).ToArray();
        // Guards the test itself: with few characters found, a second page might never be needed.
        Assert.True(codePoints.Length > 5000);
        foreach (var cp in codePoints) set.Get(cp);

        Assert.All(codePoints, cp => Assert.True(set.Contains(cp), $"U+{cp:X4}"));
        Assert.True(set.Atlas.Pages.Count > 1, "a full page opens another");
        // One flag per page pixel. The maps are made after all glyphs are placed, because a page
        // can grow and its width is part of the index.
        var used = set.Atlas.Pages.ToDictionary(p => p, p => new bool[p.Width * p.Height]);
        foreach (var cp in codePoints)
        {
            var g = set.Get(cp);
            var cells = used[g.Page!];
            for (var y = g.AtlasY; y < g.AtlasY + g.Height; y++)
            for (var x = g.AtlasX; x < g.AtlasX + g.Width; x++)
            {
                Assert.False(cells[y * g.Page!.Width + x], $"U+{cp:X4} overlaps another glyph");
                cells[y * g.Page.Width + x] = true;
            }
        }
        // Glyphs placed before a page grew keep their pixels.
        Assert.True(CoverageOf(set.Get(codePoints[0])) > 0);
    }

    /// <summary>
    /// Sums the alpha bytes inside the glyph's rectangle; zero means no ink or no page. Pixels take
    /// four bytes with alpha last, so on a page 256 wide the pixel x = 2, y = 1 is read at (256 +
    /// 2) * 4 + 3 = 1035.
    /// </summary>
    private static int CoverageOf(Glyph g)
    {
        if (g.Page == null) return 0;
        var sum = 0;
        for (var y = g.AtlasY; y < g.AtlasY + g.Height; y++)
        for (var x = g.AtlasX; x < g.AtlasX + g.Width; x++)
            sum += g.Page.Image.Pixels[(y * g.Page.Width + x) * 4 + 3];
        return sum;
    }
}
