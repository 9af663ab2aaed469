/*
 * Checks where the ground's decoration goes by asking At for the piece on each cell of a stretch
 * of map, without running a game. The answer depends on the cell and on the supermarket's room, so
 * each test first builds a room rectangle. Pieces are then compared with the ground kind, the land
 * open to building and the paths customers use. The last test ties the list of pieces to the
 * picture files shipped with the game.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Bundle;
using Zorvat.World;
using static Zorvat.World.GroundArt;
using static Zorvat.World.MapBuilder;

namespace Zorvat.Tests.World;

/// <summary>The ground's art stays out of the way of what the player builds, walks and grows.</summary>
public class GroundArtTests
{
    private static readonly Piece[] Tall = { Piece.Tree, Piece.Tree2, Piece.Bush, Piece.Planter, Piece.FenceX };

    /// <summary>
    /// Covers 261 by 171 cells, 44631 in all, and walks them afresh each time it is enumerated.
    /// </summary>
    private static IEnumerable<(int x, int y)> Map()
    {
        for (var y = -130; y <= 40; y++)
            for (var x = -130; x <= 130; x++)
                yield return (x, y);
    }

    /// <summary>
    /// The market corner is the room's highest cell and stays put, so a larger size reaches towards
    /// lower x and y: size 8 starts at the corner minus 7.
    /// </summary>
    private static RectInt Room(int size) =>
        new(Layout.MarketCornerX - size + 1, Layout.MarketCornerY - size + 1, size, size);

    // Where an outdoor building may be dropped: the farm ground outside the supermarket's block.
    private static bool BuildLand(int x, int y) => x >= -60 && x < 100 && y >= -84 && y < 0 && !(x <= -36 && y <= -56);

    public static TheoryData<int> RoomSizes()
    {
        var data = new TheoryData<int>();
        // Levels that share a size give one case, not several.
        foreach (var size in Shipped.List("CfgMarketLevel").Select(m => m.Int("sizeLong")).Distinct()) data.Add(size);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomSizes))]
    public void Nothing_is_drawn_in_the_room_its_walls_or_its_doorway_at_any_size(int size)
    {
        var room = Room(size);
        // The walls stand one cell beyond the floor.
        for (var y = room.Y - 1; y <= room.YMax; y++)
            for (var x = room.X - 1; x <= room.XMax; x++)
                Assert.True(At(x, y, room) == Piece.None, $"({x}, {y}) shows {At(x, y, room)} beside a room of {size}");
    }

    [Fact]
    public void Upright_pieces_stand_only_where_nothing_can_be_built_and_on_no_road()
    {
        var room = Room(8);
        foreach (var (x, y) in Map())
        {
            var piece = At(x, y, room);
            if (!Tall.Contains(piece)) continue;
            var ground = GroundAt(x, y);
            // A fence is held to its own rule, dirt only, and skips the build-land and road checks
            // below.
            if (piece == Piece.FenceX)
            {
                Assert.True(ground == Ground.Dirt, $"fence at ({x}, {y}) on {ground}");
                continue;
            }
            Assert.False(BuildLand(x, y), $"{piece} at ({x}, {y}) is on land a player builds on");
            Assert.True(ground is not (Ground.RoadX or Ground.RoadY or Ground.RailX), $"{piece} at ({x}, {y}) on {ground}");
        }
    }

    [Fact]
    public void The_way_in_beside_the_room_and_the_station_forecourt_stay_clear()
    {
        var room = Room(8);
        // Customers walk in from the main road's pavement; the corner of the two roads is where they turn.
        for (var y = Layout.FrontRoadY - 2; y <= Layout.MarketCornerY + 1; y++)
            for (var x = Layout.MarketCornerX - 1; x <= Layout.RoadX + 1; x++)
                Assert.False(Tall.Contains(At(x, y, room)), $"({x}, {y}) shows {At(x, y, room)}");
        // On these ten cells of the forecourt even a flat piece is an error, not only an upright
        // one.
        for (var x = -47; x <= -38; x++)
            Assert.Equal(Piece.None, At(x, Layout.RailY + Layout.RailRows, room));
    }

    [Fact]
    public void The_plaza_has_planters_and_the_empty_land_has_flowers_and_trees()
    {
        var room = Room(8);
        // A piece that is never placed has no key here, so the lookup below has to fall back to 0.
        var counts = Map().Select(c => At(c.x, c.y, room)).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        foreach (var piece in Enum.GetValues<Piece>().Where(p => p != Piece.None))
            Assert.True(counts.GetValueOrDefault(piece) > 0, $"no {piece} anywhere");
        // Sparse enough that the land still reads as open grass.
        var farm = Map().Where(c => BuildLand(c.x, c.y) && GroundAt(c.x, c.y) is Ground.Grass1 or Ground.Grass2 or Ground.Grass3).ToList();
        var decorated = farm.Count(c => At(c.x, c.y, room) != Piece.None);
        // Of 10000 grass cells, between 300 and 2000 may carry a piece. The cast keeps the
        // division from rounding down to 0.
        Assert.InRange(decorated / (double)farm.Count, 0.03, 0.2);
    }

    [Fact]
    public void Every_piece_has_its_picture()
    {
        // The first name is skipped and needs no picture. The length check then makes a Piece
        // added without a name fail.
        foreach (var name in SpriteNames.Skip(1))
            Assert.True(File.Exists(Path.Combine(Shipped.ContentRoot, GroundFolder, name + ".png")), name);
        Assert.Equal(Enum.GetValues<Piece>().Length, SpriteNames.Length);
    }
}
