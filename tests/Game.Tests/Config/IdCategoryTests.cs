/*
 * Pins where each id range of IdCategory begins and ends. One table pairs a short name with each
 * predicate, and a single theory runs an id through the whole table and joins the names of the
 * predicates that accept it. Comparing the joined text checks both sides at once: a predicate that
 * wrongly accepts an id adds a name, and one that wrongly refuses it drops one.
 */
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Config;

public class IdCategoryTests
{
    /// <summary>
    /// The order counts: accepted names are joined in this order, so the expected texts must follow
    /// it, as in "consumption material" and "ornament floor".
    /// </summary>
    private static readonly (string Kind, Func<int, bool> Test)[] Kinds =
    {
        ("consumption", IdCategory.IsConsumption),
        ("material", IdCategory.IsMaterial),
        ("farmland", IdCategory.IsFarmland),
        ("workshop", IdCategory.IsWorkshop),
        ("shelf", IdCategory.IsShelf),
        ("streetscape", IdCategory.IsStreetscape),
        ("ornament", IdCategory.IsOrnament),
        ("decoration", IdCategory.IsDecoration),
        ("hanging", IdCategory.IsHanging),
        ("floor", IdCategory.IsFloor),
        ("wallpaper", IdCategory.IsWallpaper),
        ("giftbox", IdCategory.IsGiftBox),
        ("product", IdCategory.IsProduct),
    };

    /// <summary>
    /// The ids sit on both sides of a boundary, such as 999 and 1000. Several ranges stop one short
    /// of the round number: 19998 is a streetscape, while 19999 belongs to nothing.
    /// </summary>
    [Theory]
    [InlineData(-5, "consumption")]
    [InlineData(0, "consumption")]
    [InlineData(99, "consumption")]
    [InlineData(100, "consumption material")]
    [InlineData(999, "consumption material")]
    [InlineData(1000, "farmland")]
    [InlineData(1999, "farmland")]
    [InlineData(2000, "workshop")]
    [InlineData(2999, "workshop")]
    [InlineData(3000, "")]
    [InlineData(4999, "")]
    [InlineData(5000, "shelf")]
    [InlineData(5999, "shelf")]
    [InlineData(6000, "")]
    [InlineData(9999, "")]
    [InlineData(10000, "streetscape")]
    [InlineData(19998, "streetscape")]
    [InlineData(19999, "")]
    [InlineData(20000, "ornament decoration")]
    [InlineData(29998, "ornament decoration")]
    [InlineData(29999, "ornament")]
    [InlineData(30000, "ornament hanging")]
    [InlineData(39998, "ornament hanging")]
    [InlineData(39999, "ornament")]
    [InlineData(40000, "ornament floor")]
    [InlineData(49998, "ornament floor")]
    [InlineData(49999, "ornament")]
    [InlineData(50000, "ornament wallpaper")]
    [InlineData(59998, "ornament wallpaper")]
    [InlineData(59999, "ornament")]
    [InlineData(60000, "ornament giftbox")]
    [InlineData(69999, "ornament giftbox")]
    [InlineData(70000, "ornament")]
    [InlineData(99998, "ornament")]
    [InlineData(99999, "")]
    [InlineData(100000, "product")]
    [InlineData(int.MaxValue, "product")]
    public void Id_belongs_to_exactly_these_kinds(int id, string kinds)
    {
        // For 29999 only IsOrnament answers true, giving "ornament"; for 3000 none does, giving
        // the empty text that its row expects.
        var actual = string.Join(" ", Kinds.Where(k => k.Test(id)).Select(k => k.Kind));
        Assert.Equal(kinds, actual);
    }
}
