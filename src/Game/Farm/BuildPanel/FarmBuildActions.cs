using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Supermarket;

namespace Zorvat.Farm;

/// <summary>
/// What the farm catalogue asks of the farm's managers: starting a placement, counting placed buildings,
/// selling a stored unit. Each is a replaceable step, so the catalogue works against whatever the managers
/// offer and tests can watch the calls.
/// </summary>
public static class FarmBuildActions
{
    /// <summary>
    /// Puts a new (<c>isNew</c>) or unboxed plot, workshop or streetscape near the camera's target, lifted for
    /// placing with its edit buttons, and answers its iso cell; null when nothing could be placed.
    /// </summary>
    public static Func<int, bool, Vector2?> placeFarmland = DefaultPlace, placeWorkshop = DefaultPlace, placeStreetscape = DefaultPlace;

    /// <summary>Placed buildings of an id (the storage box not counted).</summary>
    public static Func<int, int> countInScene = DefaultCount;

    /// <summary>Sells one stored unit of a farm id for its recycle rewards.</summary>
    public static Action<int> sellStored = DefaultSellStored;

    public static void Reset()
    {
        placeFarmland = placeWorkshop = placeStreetscape = DefaultPlace;
        countInScene = DefaultCount;
        sellStored = DefaultSellStored;
    }

    private static Vector2? DefaultPlace(int id, bool isNew)
    {
        // The managers create the building; lifting it with its edit buttons is the catalogue's step.
        if (IdCategory.IsFarmland(id))
        {
            var mgr = FarmlandMgr.Instance;
            var f = isNew ? mgr.AddNewFarmland(id) : mgr.AddRenewFarmland(id);
            if (f == null) return null;
            mgr.AddCreatorHUD(f);
            return f.GetIsoPosition();
        }
        if (IdCategory.IsWorkshop(id))
        {
            var mgr = WorkshopMgr.Instance;
            var w = isNew ? mgr.AddNewWorkshop(id) : mgr.AddRenewWorkshop(id);
            if (w == null) return null;
            mgr.AddCreatorHUD(w);
            return w.GetIsoPosition();
        }
        if (IdCategory.IsStreetscape(id))
        {
            var mgr = StreetscapeMgr.Instance;
            var s = isNew ? mgr.AddNewStreetscape(id) : mgr.AddRenewStreetscape(id);
            if (s == null) return null;
            mgr.AddCreatorHUD(s);
            return s.GetIsoPosition();
        }
        return null;
    }

    private static int DefaultCount(int id) =>
        IdCategory.IsFarmland(id) ? FarmlandMgr.Instance.GetCountInScene(id)
        : IdCategory.IsWorkshop(id) ? WorkshopMgr.Instance.GetCountInScene(id)
        : 0;

    private static void DefaultSellStored(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsFarmland(id) && cfg.farmlands.mDataMap.ById(id) is { } f) BuildCatalog.SellStored(id, f.recycleRewards, f.recycleRewardNums);
        else if (IdCategory.IsWorkshop(id) && cfg.workshops.mDataMap.ById(id) is { } w) BuildCatalog.SellStored(id, w.recycleRewards, w.recycleRewardNums);
        else if (IdCategory.IsStreetscape(id) && cfg.streetscapes.mDataMap.ById(id) is { } s) BuildCatalog.SellStored(id, s.recycleRewards, s.recycleRewardNums);
        else Log.Warning($"Farm storage box: no row to sell item {id} by.");
    }
}
