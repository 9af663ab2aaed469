/*
 * Checks that the starting positions in the shipped constants agree with the room sizes, the farm
 * ground and the camera bounds. Shelves and streetscapes are saved records held as JSON text
 * inside a constant, so Record parses them and AssertMembers checks their shape before any value
 * is used. The warehouse and camera values are plain numbers read directly. The fixed cells here
 * are the test's own copies of scene positions, so a change of the scene layout has to be repeated
 * in them.
 */
using System.Text.Json;
using Xunit;
using Zorvat.Farm;

namespace Zorvat.Tests.Bundle;

/// <summary>The two constants that hold saved records, and the fixed places they and the camera must fit.</summary>
public class StartingLayoutTests
{
    // The supermarket's corner cell; the room grows toward lower x and y from it.
    private const int CornerX = -37, CornerY = -57;
    /// <summary>
    /// Cell that has to lie inside even the smallest room, relative to the corner cell above.
    /// </summary>
    private static readonly (int x, int y) CheckStart = (-41, -62);

    /// <summary>
    /// The constant's strValue is itself JSON text, hence a second parse. The clone outlives the
    /// disposed document.
    /// </summary>
    private static JsonElement Record(string constant)
    {
        using var doc = JsonDocument.Parse(Shipped.Constant(constant).Str("strValue"));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Checks presence and kind of the named members; extra members are accepted.
    /// </summary>
    private static void AssertMembers(JsonElement obj, params (string name, JsonValueKind kind)[] members)
    {
        foreach (var (name, kind) in members)
        {
            Assert.True(obj.TryGetProperty(name, out var v), $"missing member {name} in {obj}");
            // JSON has separate kinds for true and false, so asking for True here means "a
            // boolean" and accepts either.
            Assert.True(v.ValueKind == kind || (kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False),
                $"member {name} is {v.ValueKind}, not {kind}");
        }
    }

    [Fact]
    public void Starting_shelves_are_a_shelf_record_placed_inside_the_first_room()
    {
        var record = Record("InitialShelfs");
        AssertMembers(record, ("shelfs", JsonValueKind.Array), ("checkstands", JsonValueKind.Array), ("hands", JsonValueKind.Array));
        var room = Shipped.List("CfgMarketLevel")[0];
        // The first row of the list is the level 1 room, the one a new game starts in.
        var (deep, wide) = (room.Int("sizeLong"), room.Int("sizeWide"));
        // The corner cell counts as part of the room. With sizeLong 10, posX may run from -46 to
        // -37, which is ten cells.
        bool InRoom(JsonElement e) =>
            e.Int("posX") <= CornerX && e.Int("posX") > CornerX - deep && e.Int("posY") <= CornerY && e.Int("posY") > CornerY - wide;

        var shelves = record.GetProperty("shelfs").EnumerateArray().ToList();
        var checkstands = record.GetProperty("checkstands").EnumerateArray().ToList();
        Assert.NotEmpty(shelves);
        Assert.NotEmpty(checkstands);
        foreach (var s in shelves)
        {
            AssertMembers(s, ("id", JsonValueKind.Number), ("posX", JsonValueKind.Number), ("posY", JsonValueKind.Number),
                ("flip", JsonValueKind.True), ("productId", JsonValueKind.Number), ("productNum", JsonValueKind.Number));
            // Ids from 5100 up are shelves and lower ones are checkstands. Both have their rows in
            // CfgShelf, so the id alone tells them apart.
            Assert.True(s.Int("id") >= 5100 && Shipped.Has("CfgShelf", s.Int("id")), $"shelf {s}");
            Assert.True(InRoom(s), $"shelf outside the first room: {s}");
            // A productId of 0 means no product is set, so there is no row to compare with.
            var stock = s.Int("productId");
            if (stock != 0)
            {
                var shelfRow = Shipped.Row("CfgShelf", s.Int("id"));
                // A product names the shelf category it belongs on, and that must be the category
                // of the shelf holding it.
                Assert.Equal(shelfRow.Int("category"), Shipped.Row("CfgProduct", stock).Int("shelf"));
                // A shelf may start set out for a product and still empty, as an emptied one stays.
                Assert.InRange(s.Int("productNum"), 0, shelfRow.Int("capacityNum"));
            }
        }
        foreach (var c in checkstands)
        {
            AssertMembers(c, ("id", JsonValueKind.Number), ("posX", JsonValueKind.Number), ("posY", JsonValueKind.Number),
                ("flip", JsonValueKind.True));
            Assert.True(c.Int("id") < 5100 && Shipped.Has("CfgShelf", c.Int("id")), $"checkstand {c}");
            Assert.True(InRoom(c), $"checkstand outside the first room: {c}");
        }
        // The starting objects fit the first level's limits.
        var limits = room.Ints("shelfLimits");
        // Shelves and checkstands are counted together by category. Categories start at 1 and the
        // limits array at 0, so category 2 is held against limits[1].
        var placed = shelves.Concat(checkstands).GroupBy(e => Shipped.Row("CfgShelf", e.Int("id")).Int("category"));
        Assert.All(placed, g => Assert.True(g.Count() <= limits[g.Key - 1], $"category {g.Key}"));
    }

    [Fact]
    public void Starting_streetscapes_are_a_streetscape_record_on_the_farm()
    {
        var record = Record("InitialStreetscapes");
        AssertMembers(record, ("streetscapes", JsonValueKind.Array));
        var pieces = record.GetProperty("streetscapes").EnumerateArray().ToList();
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            AssertMembers(p, ("id", JsonValueKind.Number), ("posX", JsonValueKind.Number), ("posY", JsonValueKind.Number),
                ("flip", JsonValueKind.True));
            Assert.True(Shipped.Has("CfgStreetscape", p.Int("id")), $"streetscape {p}");
            // Outside the supermarket block, on the farm ground.
            Assert.True(p.Int("posY") > -56 && p.Int("posX") >= -60 && p.Int("posY") < 0, $"streetscape off the farm: {p}");
            var (fx, fy) = FarmlandMgr.FirstFarmlandCell;
            // Keeps a block of four by four cells free, from two below the first farmland cell to
            // one above it on both axes. A piece is refused only when both coordinates fall within
            // the block.
            Assert.False(p.Int("posX") > fx - 3 && p.Int("posX") < fx + 2 && p.Int("posY") > fy - 3 && p.Int("posY") < fy + 2, $"streetscape on the first plot: {p}");
        }
    }

    [Fact]
    public void Every_room_size_keeps_the_way_check_start_inside_and_stays_in_the_supermarket_block()
    {
        foreach (var m in Shipped.List("CfgMarketLevel"))
        {
            var (deep, wide) = (m.Int("sizeLong"), m.Int("sizeWide"));
            // With these cells, sizeLong must be at least 5 (-41 > -42) and sizeWide at least 6
            // (-62 > -63).
            Assert.True(CheckStart.x > CornerX - deep && CheckStart.y > CornerY - wide, $"level {m.Int("level")} room too small");
            // The invisible walls one cell beyond the room stay inside the claimed area (-60, -84, 25, 29).
            Assert.True(CornerX - deep >= -60 && CornerY - wide >= -84, $"level {m.Int("level")} room too large");
        }
    }

    [Fact]
    public void The_camera_starts_inside_its_bounds_and_its_widest_view_fits_them()
    {
        float F(string key) => Shipped.Constant(key).Float("floatValue");
        var (left, right, bottom, top) = (F("CameraLeft"), F("CameraRight"), F("CameraBottom"), F("CameraTop"));
        Assert.InRange(F("CameraDefaultPosX"), left, right);
        Assert.InRange(F("CameraDefaultPosY"), bottom, top);
        // The strict order leaves room to zoom both in and out from the default size.
        Assert.True(F("CameraScaleMin") < F("CameraDefaultSize") && F("CameraDefaultSize") < F("CameraScaleMax"));
        // Orthographic size is half the view height; allow screens up to 21:9.
        Assert.True(2 * F("CameraScaleMax") <= top - bottom);
        // A maximum scale of 6 makes the view 12 high and 12 * 21 / 9 = 28 wide, so the bounds
        // must be at least 28 apart.
        Assert.True(2 * F("CameraScaleMax") * 21 / 9 <= right - left);

        // The supermarket and the first plot lie within the bounds (ground cell: 4/3 by 2/3 scene units).
        static (float x, float y) Scene(float ix, float iy) => (2f / 3f * (ix - iy), 1f / 3f * (ix + iy));
        // The last four cells are the corners of the ground, and each gives one extreme of the
        // projected diamond: (-60, 0) is leftmost at x -40, (100, -84) rightmost at about 122.7,
        // (-60, -84) lowest at y -48 and (100, 0) highest at about 33.3. The projection is linear,
        // so when the corners fit, the ground between them fits too.
        foreach (var (ix, iy) in new[] { ((float)FarmlandMgr.FirstFarmlandCell.X, (float)FarmlandMgr.FirstFarmlandCell.Y), (CornerX, CornerY), (CheckStart.x, CheckStart.y), (-60f, -84f), (-60f, 0f), (100f, 0f), (100f, -84f) })
        {
            var (x, y) = Scene(ix, iy);
            Assert.True(x >= left && x <= right && y >= bottom && y <= top, $"cell ({ix}, {iy}) at ({x}, {y}) is out of bounds");
        }
    }

    [Fact]
    public void The_warehouse_starts_on_free_farm_ground()
    {
        var x = Shipped.Constant("WarehouseInitialPosX").Int("intValue");
        var y = Shipped.Constant("WarehouseInitialPosY").Int("intValue");
        Assert.True(x >= -60 && x < 100 && y > -56 && y < 0, $"({x}, {y})");
        // Keep clear of the first plot and the customers' way in along the entrance (x -35, y -57 and below).
        Assert.True(Math.Abs(x - FarmlandMgr.FirstFarmlandCell.X) >= 5 || Math.Abs(y - FarmlandMgr.FirstFarmlandCell.Y) >= 5);
        // Refuses the patch where x is -33 or less and y is -52 or less; being past either limit
        // is enough.
        Assert.True(x > -33 || y > -52);
    }
}
