using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// What the market catalogue asks of the supermarket's managers: starting a placement, selling a stored unit,
/// laying a floor or wall covering, counting placed shelves. Each is a replaceable step, so the catalogue
/// works against whatever the managers offer and tests can watch the calls.
/// </summary>
public static class MarketBuildActions
{
    /// <summary>
    /// Puts a new (<c>isNew</c>) or unboxed shelf or checkstand on the map lifted for placing, with its edit
    /// buttons, and answers its iso cell; null when nothing could be placed.
    /// </summary>
    public static Func<int, bool, Vector2?> placeShelf = DefaultPlaceShelf;

    /// <summary>The same for a decoration.</summary>
    public static Func<int, bool, Vector2?> placeDecoration = DefaultPlaceDecoration;

    /// <summary>Opens the floor, wallpaper or hanging editor with the id previewed on the first free place.</summary>
    public static Action<int> putFloor = DefaultPutFloor, putWallpaper = DefaultPutWallpaper, putHanging = DefaultPutHanging;

    /// <summary>Sells one stored unit of a market id for its recycle rewards.</summary>
    public static Action<int> sellStored = DefaultSellStored;

    /// <summary>Placed shelves and checkstands over every id of a category.</summary>
    public static Func<int, int> countInCategory = c => ShelfMgr.Instance.GetCountInSceneByCategory(c);

    /// <summary>The level-up cell's template and its filling (current row, next row, panel).</summary>
    public static Template? levelUpItemTemplate = MarketLevelUpItem.Template;
    public static Action<GameObject, Configs.MarketLevelData, Configs.MarketLevelData, MarketBuildPanel>? initLevelUpItem =
        (go, cur, next, panel) => go.GetComponent<MarketLevelUpItem>()?.Init(cur, next, panel);

    public static void Reset()
    {
        placeShelf = DefaultPlaceShelf;
        placeDecoration = DefaultPlaceDecoration;
        putFloor = DefaultPutFloor;
        putWallpaper = DefaultPutWallpaper;
        putHanging = DefaultPutHanging;
        sellStored = DefaultSellStored;
        countInCategory = c => ShelfMgr.Instance.GetCountInSceneByCategory(c);
    }

    private static Vector2? DefaultPlaceShelf(int id, bool isNew)
    {
        var mgr = ShelfMgr.Instance;
        if (id >= MarketBuildItem.FirstShelfId)
        {
            var shelf = isNew ? mgr.AddNewShelf(id) : mgr.AddRenewShelf(id);
            if (shelf == null) return null;
            mgr.AddCreatorHUD(shelf);
            return shelf.GetIsoPosition();
        }
        var stand = isNew ? mgr.AddNewCheckstand(id) : mgr.AddRenewCheckstand(id);
        // The checkout code lifts its checkstand when it is marked new or unboxed.
        var iso = stand?.GetComponent<IsometricObject>();
        return iso == null ? null : iso.positionXY;
    }

    private static Vector2? DefaultPlaceDecoration(int id, bool isNew)
    {
        var mgr = DecorationMgr.Instance;
        var d = isNew ? mgr.AddNewDecoration(id) : mgr.AddRenewDecoration(id);
        if (d == null) return null;
        mgr.AddCreatorHUD(d);
        return d.GetIsoPosition();
    }

    private static void EnterFloorEditing()
    {
        GameMgr.Instance.SwitchToDecorationMode(false);
        Market.Instance.HideAll();
    }

    private static void DefaultPutFloor(int id)
    {
        EnterFloorEditing();
        var tiles = TileMgr.Instance;
        tiles.PutDragHandler(true, tiles.GetNearFloorTile(null), id, false, null);
    }

    private static void DefaultPutWallpaper(int id)
    {
        EnterFloorEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearPaperWall(null), id, false, null);
    }

    private static void DefaultPutHanging(int id)
    {
        EnterFloorEditing();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearHangingWall(null), id, false, null);
    }

    private static void DefaultSellStored(int id)
    {
        if (IdCategory.IsShelf(id))
        {
            if (id >= MarketBuildItem.FirstShelfId) ShelfMgr.Instance.SellShelf(id);
            else ShelfMgr.Instance.SellCheckstand(id);
        }
        else if (IdCategory.IsDecoration(id)) DecorationMgr.Instance.SellDecoration(id);
        else if (IdCategory.IsFloor(id)) TileMgr.Instance.SellFloor(id, true);
        else if (IdCategory.IsWallpaper(id)) WallMgr.Instance.SellPaper(id, true);
        else if (IdCategory.IsHanging(id)) WallMgr.Instance.SellHanging(id, true);
        else Log.Warning($"Market storage box: no row to sell item {id} by.");
    }
}
