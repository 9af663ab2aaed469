using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The market catalogue's steps into the managers: starting a placement, selling a stored unit, laying a floor or
/// wall covering, counting placed shelves. Every kind goes through its manager and the one placed-building flow.
/// </summary>
public static class MarketBuildActions
{
    /// <summary>Placed shelves allowed for a category at the current market level; 0 without an entry for it.</summary>
    public static int ShelfLimit(int category)
    {
        var limits = BuildCatalog.MarketLevelRow(Market.Instance.level)?.shelfLimits;
        return category >= 1 && limits != null && limits.Count >= category ? limits[category - 1] : 0;
    }

    /// <summary>
    /// Puts a new (<paramref name="isNew"/>) or unboxed shelf or checkstand on the map lifted for placing, with its
    /// edit buttons, and answers its iso cell; null when nothing could be placed (no row, no template, no room).
    /// </summary>
    public static Vector2? PlaceShelf(int id, bool isNew)
    {
        if (id < ShelfTemplates.FirstShelfId)
        {
            // A checkstand lifts itself once it is marked bought or unpacked.
            var stand = isNew ? Checkstands.Instance.AddNewCheckstand(id) : Checkstands.Instance.AddRenewCheckstand(id);
            var iso = stand?.GetComponent<IsometricObject>();
            return iso == null ? null : iso.positionXY;
        }
        return Lifted(isNew ? ShelfMgr.Instance.AddNewShelf(id) : ShelfMgr.Instance.AddRenewShelf(id));
    }

    /// <summary>The same for a decoration.</summary>
    public static Vector2? PlaceDecoration(int id, bool isNew) =>
        Lifted(isNew ? DecorationMgr.Instance.AddNewDecoration(id) : DecorationMgr.Instance.AddRenewDecoration(id));

    private static Vector2? Lifted(Placeable? b)
    {
        if (b == null) return null;
        b.LiftToPlace();
        return b.GetIsoPosition();
    }

    /// <summary>Opens the floor editor with the id previewed on the first free place.</summary>
    public static void PutFloor(int id)
    {
        EnterRoomEditing();
        var tiles = TileMgr.Instance;
        tiles.PutDragHandler(true, tiles.GetNearFloorTile(null), id, false, null);
    }

    /// <summary>The same for a wallpaper.</summary>
    public static void PutWallpaper(int id)
    {
        EnterRoomEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearPaperWall(null), id, false, null);
    }

    /// <summary>The same for a hanging.</summary>
    public static void PutHanging(int id)
    {
        EnterRoomEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearHangingWall(null), id, false, null);
    }

    /// <summary>The floor and wall editors open in the decoration mode, with the market's HUDs away.</summary>
    private static void EnterRoomEditing()
    {
        GameMgr.Instance.SwitchToDecorationMode(false);
        Market.Instance.HideAll();
    }

    /// <summary>Sells one stored unit of a market id for its recycle rewards; nothing when none is stored.</summary>
    public static void SellStored(int id)
    {
        if (IdCategory.IsShelf(id)) ShelfMgr.Instance.SellShelf(id);
        else if (IdCategory.IsDecoration(id)) DecorationMgr.Instance.SellDecoration(id);
        else if (IdCategory.IsFloor(id)) TileMgr.Instance.SellFloor(id, true);
        else if (IdCategory.IsWallpaper(id)) WallMgr.Instance.SellPaper(id, true);
        else if (IdCategory.IsHanging(id)) WallMgr.Instance.SellHanging(id, true);
        else Log.Warning($"Storage box: no market row to sell item {id} by.");
    }

    /// <summary>Placed shelves and checkstands over every id of a category.</summary>
    public static int CountInCategory(int category) => ShelfMgr.Instance.GetCountInSceneByCategory(category);
}
