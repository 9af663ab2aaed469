using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.GameFlow;

/// <summary>The catalogues' placement and sale steps: every kind goes through its manager and the one placed-building flow.</summary>
public static partial class GameComposition
{
    private static void ComposePlacement()
    {
        MarketBuildActions.placeShelf = MarketBuildActions.placeDecoration = Place;
        FarmBuildActions.placeFarmland = FarmBuildActions.placeWorkshop = FarmBuildActions.placeStreetscape = Place;
        MarketBuildActions.putFloor = PutFloor;
        MarketBuildActions.putWallpaper = PutWallpaper;
        MarketBuildActions.putHanging = PutHanging;
        MarketBuildActions.sellStored = FarmBuildActions.sellStored = SellStored;
        MarketBuildActions.countInCategory = static c => ShelfMgr.Instance.GetCountInSceneByCategory(c);
        FarmBuildActions.countInScene = CountInScene;
    }

    /// <summary>
    /// Puts a bought (<paramref name="isNew"/>) or unpacked building of any kind on the map, lifted with its edit
    /// buttons, and answers its cell; null when nothing could be made (no row, no template, no room).
    /// </summary>
    public static Vector2? Place(int id, bool isNew)
    {
        if (IdCategory.IsShelf(id) && id < ShelfTemplates.FirstShelfId)
        {
            // A checkstand lifts itself once it is marked bought or unpacked.
            var stand = isNew ? ShelfMgr.Instance.AddNewCheckstand(id) : ShelfMgr.Instance.AddRenewCheckstand(id);
            var iso = stand?.GetComponent<IsometricObject>();
            return iso == null ? null : iso.positionXY;
        }
        Placeable? b = Made(id, isNew);
        if (b == null) return null;
        b.LiftToPlace();
        return b.GetIsoPosition();
    }

    private static Placeable? Made(int id, bool isNew)
    {
        if (IdCategory.IsShelf(id)) return isNew ? ShelfMgr.Instance.AddNewShelf(id) : ShelfMgr.Instance.AddRenewShelf(id);
        if (IdCategory.IsDecoration(id)) return isNew ? DecorationMgr.Instance.AddNewDecoration(id) : DecorationMgr.Instance.AddRenewDecoration(id);
        if (IdCategory.IsFarmland(id)) return isNew ? FarmlandMgr.Instance.AddNewFarmland(id) : FarmlandMgr.Instance.AddRenewFarmland(id);
        if (IdCategory.IsWorkshop(id)) return isNew ? WorkshopMgr.Instance.AddNewWorkshop(id) : WorkshopMgr.Instance.AddRenewWorkshop(id);
        if (IdCategory.IsStreetscape(id)) return isNew ? StreetscapeMgr.Instance.AddNewStreetscape(id) : StreetscapeMgr.Instance.AddRenewStreetscape(id);
        Log.Warning($"The catalogue has no placed building of id {id}.");
        return null;
    }

    /// <summary>The floor and wall editors open in the decoration mode, with the market's HUDs away.</summary>
    private static void EnterRoomEditing()
    {
        GameMgr.Instance.SwitchToDecorationMode(false);
        Market.Instance.HideAll();
    }

    private static void PutFloor(int id)
    {
        EnterRoomEditing();
        var tiles = TileMgr.Instance;
        tiles.PutDragHandler(true, tiles.GetNearFloorTile(null), id, false, null);
    }

    private static void PutWallpaper(int id)
    {
        EnterRoomEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearPaperWall(null), id, false, null);
    }

    private static void PutHanging(int id)
    {
        EnterRoomEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearHangingWall(null), id, false, null);
    }

    /// <summary>Sells one stored unit of any kind for its recycle rewards; nothing when none is stored.</summary>
    public static void SellStored(int id)
    {
        if (IdCategory.IsShelf(id)) ShelfMgr.Instance.SellShelf(id);
        else if (IdCategory.IsDecoration(id)) DecorationMgr.Instance.SellDecoration(id);
        else if (IdCategory.IsFloor(id)) TileMgr.Instance.SellFloor(id, true);
        else if (IdCategory.IsWallpaper(id)) WallMgr.Instance.SellPaper(id, true);
        else if (IdCategory.IsHanging(id)) WallMgr.Instance.SellHanging(id, true);
        else if (IdCategory.IsFarmland(id)) FarmlandMgr.Instance.SellFarmland(id);
        else if (IdCategory.IsWorkshop(id)) WorkshopMgr.Instance.SellWorkshop(id);
        else if (IdCategory.IsStreetscape(id)) StreetscapeMgr.Instance.SellStreetscape(id);
        else Log.Warning($"Storage box: no row to sell item {id} by.");
    }

    /// <summary>Settled farm buildings of an id.</summary>
    private static int CountInScene(int id) =>
        IdCategory.IsFarmland(id) ? FarmlandMgr.Instance.GetCountInScene(id)
        : IdCategory.IsWorkshop(id) ? WorkshopMgr.Instance.GetCountInScene(id)
        : IdCategory.IsStreetscape(id) ? StreetscapeMgr.Instance.GetCountInScene(id)
        : 0;
}
