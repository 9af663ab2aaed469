using System.Numerics;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>What a farm building asks of its kind's manager when it is given up, sold or packed.</summary>
public interface IFarmBuildings
{
    void Remove(FarmBuilding building);
    void Sell(FarmBuilding building);
    void Pack(FarmBuilding building);
}

/// <summary>A building on the farm (plot, workshop, streetscape): a placed building that claims its cells in the occupancy index.</summary>
public abstract class FarmBuilding : Placeable
{
    public Zone? zone;

    /// <summary>A template's own copy has no id yet and finds no row.</summary>
    protected override bool HasRow => id > 0;

    /// <summary>Its kind's manager, which lists it and trades it.</summary>
    protected abstract IFarmBuildings Manager { get; }

    protected sealed override void Drop() => Manager.Remove(this);
    protected sealed override void Sell() => Manager.Sell(this);
    protected sealed override void Pack() => Manager.Pack(this);

    public override void SetIsoPosition(Vector2 position)
    {
        base.SetIsoPosition(position);
        UpdateZone();
    }

    /// <summary>Iso position plus half the size: where cameras are moved to.</summary>
    public Vector3 GetIsoCenter() => Iso == null ? Vector3.Zero : new Vector3(GetIsoPosition() + GetIsoSize() / 2, 0);

    public void UpdateZone() => UpdateZone(SceneMgr.Cells(GetIsoPosition(), GetIsoSize()));

    public void UpdateZone(RectInt rect) => FarmEditing.ClaimZone(ref zone, rect, GameObject);

    public void RemoveZone() => FarmEditing.ReleaseZone(ref zone);

    public void DestroySelf()
    {
        RemoveZone();
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        ReleaseHuds();
        if (SceneMgr.HasInstance()) SceneMgr.Instance.RemoveZone(zone);
    }

    /// <summary>Returns the building's HUDs to their pools.</summary>
    public abstract void ReleaseHuds();
}
