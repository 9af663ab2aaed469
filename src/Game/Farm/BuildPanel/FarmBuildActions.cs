using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// The farm catalogue's steps into the managers: starting a placement, counting placed buildings, selling a stored
/// unit. Every kind goes through its manager and the one placed-building flow.
/// </summary>
public static class FarmBuildActions
{
    /// <summary>
    /// Puts a new (<paramref name="isNew"/>) or unboxed plot, workshop or streetscape near the camera's target,
    /// lifted for placing with its edit buttons, and answers its iso cell; null when nothing could be placed.
    /// </summary>
    public static Vector2? Place(int id, bool isNew)
    {
        var b = Made(id, isNew);
        if (b == null) return null;
        b.LiftToPlace();
        return b.GetIsoPosition();
    }

    private static Placeable? Made(int id, bool isNew)
    {
        if (IdCategory.IsFarmland(id)) return isNew ? FarmlandMgr.Instance.AddNewFarmland(id) : FarmlandMgr.Instance.AddRenewFarmland(id);
        if (IdCategory.IsWorkshop(id)) return isNew ? WorkshopMgr.Instance.AddNewWorkshop(id) : WorkshopMgr.Instance.AddRenewWorkshop(id);
        if (IdCategory.IsStreetscape(id)) return isNew ? StreetscapeMgr.Instance.AddNewStreetscape(id) : StreetscapeMgr.Instance.AddRenewStreetscape(id);
        Log.Warning($"The farm catalogue has no placed building of id {id}.");
        return null;
    }

    /// <summary>Settled buildings of an id (the storage box and one still being placed not counted).</summary>
    public static int CountInScene(int id) =>
        IdCategory.IsFarmland(id) ? FarmlandMgr.Instance.GetCountInScene(id)
        : IdCategory.IsWorkshop(id) ? WorkshopMgr.Instance.GetCountInScene(id)
        : IdCategory.IsStreetscape(id) ? StreetscapeMgr.Instance.GetCountInScene(id)
        : 0;

    /// <summary>Sells one stored unit of a farm id for its recycle rewards; nothing when none is stored.</summary>
    public static void SellStored(int id)
    {
        if (IdCategory.IsFarmland(id)) FarmlandMgr.Instance.SellFarmland(id);
        else if (IdCategory.IsWorkshop(id)) WorkshopMgr.Instance.SellWorkshop(id);
        else if (IdCategory.IsStreetscape(id)) StreetscapeMgr.Instance.SellStreetscape(id);
        else Log.Warning($"Storage box: no farm row to sell item {id} by.");
    }
}
