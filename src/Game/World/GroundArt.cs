using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// The art drawn into the ground for something to look at: paving in the supermarket's plaza with planters
/// beside the room, wild flowers and stones on the farm land, fences along the railway and trees where nothing
/// can be built. It claims no cell, counts for nothing and is never saved: the same cell always shows the same
/// piece, and a building set on it simply covers it.
/// </summary>
public static class GroundArt
{
    public enum Piece { None, Flowers, Flowers2, Tufts, Stones, Path, FenceX, Planter, Tree, Tree2, Bush }

    /// <summary>Sprite names under the ground folder, by <see cref="Piece"/>.</summary>
    public static readonly string[] SpriteNames = { "", "flowers", "flowers_2", "tufts", "stones", "path", "fence_x", "planter", "tree", "tree_2", "bush" };

    /// <summary>Scene units the tallest piece rises above its cell, so the draw pass keeps it while its foot is off screen.</summary>
    public const float TallestPiece = 2f;

    /// <summary>A worn track across the farm from the main road's pavement, along iso x.</summary>
    public const int PathY = -48, PathEndX = -54;

    /// <summary>Lines of darker paving across the plaza, every sixth cell both ways.</summary>
    public static bool PlazaPattern(int x, int y) =>
        Mod(x - MapBuilder.Layout.MarketCornerX, 6) == 3 || Mod(y - MapBuilder.Layout.MarketCornerY, 6) == 3;

    /// <summary>Hook: the supermarket room's size at the market's level, null before the market exists.</summary>
    public static Func<System.Numerics.Vector2?> MarketRoomSize { get; set; } = NoMarket;

    public static System.Numerics.Vector2? NoMarket() => null;

    /// <summary>The supermarket room's cells at its current size; the largest room before the market exists.</summary>
    public static RectInt CurrentRoom()
    {
        var size = MapBuilder.Layout.MarketMaxSize;
        var (cx, cy) = (MapBuilder.Layout.MarketCornerX, MapBuilder.Layout.MarketCornerY);
        if (MarketRoomSize() is { } s) size = (int)MathF.Round(MathF.Max(s.X, s.Y));
        if (SceneMgr.HasInstance())
        {
            var c = SceneMgr.Instance.MarketCorner;
            (cx, cy) = ((int)MathF.Round(c.X), (int)MathF.Round(c.Y));
        }
        return new RectInt(cx - size + 1, cy - size + 1, size, size);
    }

    /// <summary>The piece drawn over cell (x, y) while the supermarket room covers <paramref name="room"/>.</summary>
    public static Piece At(int x, int y, RectInt room)
    {
        var ground = MapBuilder.GroundAt(x, y);
        var h = MapBuilder.Hash(x * 31 + 7, y * 17 - 3);
        switch (ground)
        {
            case MapBuilder.Ground.Dirt:
                // Both sides of the rails, leaving the way to the station open.
                var station = y == MapBuilder.Layout.RailY + MapBuilder.Layout.RailRows && x >= -47 && x <= -38;
                return station ? Piece.None : Piece.FenceX;
            case MapBuilder.Ground.Sidewalk or MapBuilder.Ground.Plaza:
                return InLot(x, y) && Planter(x, y, room) ? Piece.Planter : Piece.None;
            case MapBuilder.Ground.Grass1 or MapBuilder.Ground.Grass2 or MapBuilder.Ground.Grass3:
                break;
            default:
                return Piece.None;
        }
        var roll = (int)(h % 100);
        // Nothing tall by the corner of the two roads, where the customers turn in.
        if (!Buildable(x, y) && !(x > MapBuilder.Layout.MarketCornerX - 2 && y > MapBuilder.Layout.FrontRoadY - 3))
            return roll switch { < 14 => Piece.Tree, < 22 => Piece.Tree2, < 30 => Piece.Bush, < 34 => Piece.Flowers2, _ => Piece.None };
        // Land a player builds on only gets flat pieces, which a building covers whole.
        if (y == PathY && x < MapBuilder.Layout.RoadX - 1 && x >= PathEndX) return Piece.Path;
        return roll switch { < 3 => Piece.Flowers, < 5 => Piece.Flowers2, < 8 => Piece.Tufts, < 9 => Piece.Stones, _ => Piece.None };
    }

    private static bool InLot(int x, int y)
    {
        var min = -MapBuilder.Layout.MarketMaxSize;
        return x >= MapBuilder.Layout.MarketCornerX + min && x <= MapBuilder.Layout.MarketCornerX + 1
            && y >= MapBuilder.Layout.MarketCornerY + min && y <= MapBuilder.Layout.MarketCornerY + 1;
    }

    // Planters stand where two paving lines cross, clear of the room's walls and of the customers' way in
    // along the main road.
    private static bool Planter(int x, int y, RectInt room)
    {
        if (Mod(x - MapBuilder.Layout.MarketCornerX, 6) != 3 || Mod(y - MapBuilder.Layout.MarketCornerY, 6) != 3) return false;
        if (x > MapBuilder.Layout.MarketCornerX - 2) return false;
        return !(x >= room.X - 2 && x < room.XMax + 2 && y >= room.Y - 2 && y < room.YMax + 2);
    }

    // The farm's own ground outside the supermarket's block, where outdoor buildings go.
    private static bool Buildable(int x, int y)
    {
        if (x < -60 || x >= 100 || y < -84 || y >= 0) return false;
        return !(x <= -36 && y <= -56);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
