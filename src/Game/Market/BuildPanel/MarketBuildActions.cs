using System.Numerics;
using Zorvat.Engine;

namespace Zorvat;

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

    /// <summary>The level-up cell's template and its filling (current row, next row, panel); set by the market's level-up.</summary>
    public static Template? levelUpItemTemplate;
    public static Action<GameObject, Configs.MarketLevelData, Configs.MarketLevelData, MarketBuildPanel>? initLevelUpItem;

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
            if (isNew) mgr.AddNewShelf(id);
            else mgr.AddRenewShelf(id);
        }
        else
        {
            if (isNew) mgr.AddNewCheckstand(id);
            else mgr.AddRenewCheckstand(id);
        }
        return LiftedCell();
    }

    private static Vector2? DefaultPlaceDecoration(int id, bool isNew)
    {
        if (isNew) DecorationMgr.Instance.AddNewDecoration(id);
        else DecorationMgr.Instance.AddRenewDecoration(id);
        return LiftedCell();
    }

    /// <summary>The cell of the object now being placed, if any.</summary>
    private static Vector2? LiftedCell()
    {
        var lifted = Portable.lastPortable;
        var iso = lifted.Alive() && lifted!.IsLifted ? lifted.GetComponent<IsometricObject>() : null;
        return iso == null ? null : iso.positionXY;
    }

    private static void EnterFloorEditing()
    {
        GameMgr.Instance.SwitchToDecorationMode(false);
        Market.Instance.HideAll();
    }

    private static void DefaultPutFloor(int id) => EnterFloorEditing();
    private static void DefaultPutWallpaper(int id) => EnterFloorEditing();
    private static void DefaultPutHanging(int id) => EnterFloorEditing();

    private static void DefaultSellStored(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsShelf(id) && cfg.shelfs.mDataMap.ById(id) is { } s) BuildCatalog.SellStored(id, s.recycleRewards, s.recycleRewardNums);
        else if (IdCategory.IsDecoration(id) && cfg.decorations.mDataMap.ById(id) is { } d) BuildCatalog.SellStored(id, d.recycleRewards, d.recycleRewardNums);
        else if (IdCategory.IsFloor(id) && cfg.floors.mDataMap.ById(id) is { } f) BuildCatalog.SellStored(id, f.recycleRewards, f.recycleRewardNums);
        else if (IdCategory.IsWallpaper(id) && cfg.wallpapers.mDataMap.ById(id) is { } w) BuildCatalog.SellStored(id, w.recycleRewards, w.recycleRewardNums);
        else if (IdCategory.IsHanging(id) && cfg.hangings.mDataMap.ById(id) is { } h) BuildCatalog.SellStored(id, h.recycleRewards, h.recycleRewardNums);
        else Log.Warning($"Market storage box: no row to sell item {id} by.");
    }
}
