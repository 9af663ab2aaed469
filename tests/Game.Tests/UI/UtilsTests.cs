/*
 * Pins down the formatting, rounding and rectangle helpers of Utils with tables of inputs and
 * expected results, chosen around limits, halves and ties. The last test differs in needing a
 * GuiScope, because NameCenter is checked against the tables of ConfigMgr.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Gui;

public sealed class UtilsTests
{
    /// <summary>
    /// Trailing zero parts are dropped, but a zero between two others stays, as in 3605. Hours do
    /// not roll over into days, and halves round to even: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(3600f, "1时")]
    [InlineData(3605f, "1时0分5秒")]
    [InlineData(3660f, "1时1分")]
    [InlineData(60f, "1分")]
    [InlineData(65f, "1分5秒")]
    [InlineData(0f, "0秒")]
    [InlineData(93600f, "26时")]
    [InlineData(2.5f, "2秒")]
    [InlineData(3.5f, "4秒")]
    public void Durations_in_words(float seconds, string expected)
    {
        Assert.Equal(expected, Utils.SecToStr("时", "分", "秒", seconds));
        // Written into a label's buffer, as the timers do every frame, the same words.
        var buffer = new char[Utils.SecToCharsLength("h ", "min ", "s")];
        // The unit strings carry their own spaces, so "1时" becomes "1h " with the space kept.
        // SecToChars returns how many characters it wrote, and only those are read from the
        // buffer.
        var english = expected.Replace("时", "h ").Replace("分", "min ").Replace("秒", "s");
        Assert.Equal(english, new string(buffer, 0, Utils.SecToChars(buffer, "h ", "min ", "s", seconds)));
    }

    /// <summary>
    /// Seconds are rounded before they are split, so 59.5 carries into the minutes. Hours appear
    /// from 3600 on and are not padded.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "01:00")]
    [InlineData(307f, "05:07")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(93907f, "26:05:07")]
    [InlineData(0f, "00:00")]
    public void Durations_as_a_clock(float seconds, string expected) => Assert.Equal(expected, Utils.SecToStr(seconds));

    /// <summary>
    /// A limit has to be exceeded, not just reached: 10000 stays whole while 25000 becomes 2万, with
    /// the fraction cut off. If remainders are given, 25000 is divided by 1000 and not by its limit
    /// of 9999. A limit of zero must not lead to a division by zero.
    /// </summary>
    public static TheoryData<long, string[], int[], int[]?, string> Numbers => new()
    {
        { 25000, new[] { "万", "亿" }, new[] { 10000, 100000000 }, null, "2万" },
        { 10000, new[] { "万", "亿" }, new[] { 10000, 100000000 }, null, "10000" },
        { 300000000, new[] { "万", "亿" }, new[] { 10000, 100000000 }, null, "3亿" },
        { 1500, new[] { "K", "M", "B" }, new[] { 1000, 1000000, 1000000000 }, null, "1K" },
        { 999, new[] { "K", "M", "B" }, new[] { 1000, 1000000, 1000000000 }, null, "999" },
        { 2500000, new[] { "K" }, new[] { 1000, 1000000 }, null, "2500K" },
        { 25000, new[] { "k" }, new[] { 9999 }, new[] { 1000 }, "25k" },
        { 25000, new[] { "k" }, new[] { 9999 }, new[] { 1000, 10 }, "2k" },
        { -5, new[] { "k" }, new[] { 1000 }, null, "-5" },
        { 5, new[] { "k" }, new[] { 0 }, null, "5" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Abbreviated_numbers(long n, string[] strs, int[] limits, int[]? remainders, string expected) =>
        Assert.Equal(expected, Utils.NumToStr(n, strs, limits, remainders));

    /// <summary>
    /// The result has three values: -1 if the second rectangle lies within the first or equals it,
    /// 0 if they touch or overlap in part, and 1 if they are apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 10, 0, 5, 5, 0)]
    [InlineData(0, 0, 10, 10, 0, 0, 10, 10, -1)]
    [InlineData(0, 0, 10, 10, 11, 0, 5, 5, 1)]
    [InlineData(0, 0, 10, 10, 2, 2, 3, 3, -1)]
    [InlineData(0, 0, 10, 10, 8, 8, 5, 5, 0)]
    public void Rectangle_overlaps(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, int expected) =>
        Assert.Equal(expected, Utils.Overlaps(new RectF(ax, ay, aw, ah), new RectF(bx, by, bw, bh)));

    /// <summary>
    /// The point lands one unit beyond the edge. At (5, 5) all edges are equally near and the left
    /// one wins; a point already outside is left alone.
    /// </summary>
    [Theory]
    [InlineData(5, 5, -1, 5)]
    [InlineData(9, 5, 11, 5)]
    [InlineData(5, 1, 5, -1)]
    [InlineData(5, 9, 5, 11)]
    [InlineData(12, 5, 12, 5)]
    public void Unclamp_pushes_a_point_past_the_nearest_edge_of_a_ten_box(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), Utils.Unclamp(new Vector2(x, y), Vector2.Zero, new Vector2(10, 10)));

    [Fact]
    public void Rounding_to_cells_takes_halves_to_even()
    {
        Assert.Equal((2, 4), Utils.RoundToInt(new Vector2(2.5f, 3.5f)));
        Assert.Equal((0, 0), Utils.RoundToInt(new Vector2(-0.5f, 0.5f)));
        // Position and size are rounded separately, not the edges: x 2.5 and width 0.5 give 2 and
        // 0, although the right edge is at 3.
        Assert.Equal(new RectInt(2, 4, 0, 2), Utils.RoundToInt(new RectF(2.5f, 3.5f, 0.5f, 1.5f)));
    }

    [Fact]
    public void Random_names_join_a_surname_and_a_given_name_from_the_tables()
    {
        using var s = new GuiScope();
        var cfg = ConfigMgr.Instance;
        var name = NameCenter.GetRandomName(true);
        // One surname may begin with another, so every surname is tried until one joins with a
        // male name to give exactly this name.
        Assert.Contains(cfg.surnames.mDataList, r => name.StartsWith(r.surname!) && cfg.maleNames.mDataList.Any(m => name == r.surname + m.name));
    }
}
