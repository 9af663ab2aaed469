using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// The placed buildings of one farm kind: making them from their templates, the count per id of the settled
/// ones, taking one off the farm, its sale and packing. Plots, workshops and streetscapes each add their
/// price, what taking one away gives back and their record.
/// </summary>
public abstract class FarmBuildingMgr<TMgr, T> : Singleton<TMgr>, ISaveable, IFarmBuildings
    where TMgr : FarmBuildingMgr<TMgr, T>
    where T : FarmBuilding
{
    protected readonly List<T> placed = new();
    /// <summary>Settled buildings per id: one still being placed neither counts for tasks nor finds itself as a producer.</summary>
    protected readonly Dictionary<int, int> nums = new();

    private Action<Placeable>? _count;
    private bool _listening;

    protected abstract string BoxDot { get; }

    /// <summary>The template path of a row; null when the id has no row.</summary>
    protected abstract string? TemplatePath(int id);

    /// <summary>The row of an id; null when the table lacks it.</summary>
    protected abstract Configs.CatalogueRow? RowOf(int id);

    /// <summary>What taking a settled one off the farm gives back or takes (its environment value).</summary>
    protected virtual void TakenOff(T building) { }

    /// <summary>Just after any one, settled or not, has left the list.</summary>
    protected virtual void Removing(T building) { }

    public abstract object? Save();

    public abstract void Load(object? o);

    void IFarmBuildings.Remove(FarmBuilding building) => Remove((T)building);
    void IFarmBuildings.Sell(FarmBuilding building) => SellPlaced((T)building);
    void IFarmBuildings.Pack(FarmBuilding building) => PackPlaced((T)building);

    // ---- Creating ----

    /// <summary>A bought (<paramref name="isNew"/>) or unpacked one near the screen centre; build mode holds while it is placed.</summary>
    protected T? AddPlacing(int id, bool isNew)
    {
        var b = Create(id, null, isNew);
        GameMgr.Instance.IsInBuildMode = b != null;
        return b;
    }

    /// <summary>
    /// One at <paramref name="pos"/> (a restore, no search), or on the free spot nearest the screen centre;
    /// with <paramref name="placing"/> marked bought (true) or unpacked (false) and not counted yet.
    /// </summary>
    protected T? Create(int id, Vector2? pos, bool? placing = null)
    {
        // "Farmland" and "CfgFarmland": the building's kind names its table.
        var kind = typeof(T).Name;
        var path = TemplatePath(id);
        if (path == null)
        {
            Log.Error($"{kind} {id} has no row in Cfg{kind}.");
            return null;
        }
        var t = FarmTemplates.Find(path);
        if (t == null) return null;
        // A new piece of every kind is offered where the player sees it; see OfferedSpots.
        var at = pos ?? FarmEditing.SpotNearScreenCentre(FarmTemplates.Footprint(path));
        var b = t.Instantiate(FarmEditing.SceneParent).GetComponent<T>();
        if (b == null)
        {
            Log.Error($"The template {path} has no {kind}.");
            return null;
        }
        b.SetIsoPosition(at);
        if (placing is { } bought) (b.isNew, b.isRenew) = (bought, !bought);
        List(b);
        return b;
    }

    /// <summary>A stored building at its cell with its mirroring; null when it can't be made (the rest still load).</summary>
    protected T? Restore(int id, int x, int y, bool flip)
    {
        var b = Create(id, new Vector2(x, y));
        if (b != null) b.Flip = flip;
        return b;
    }

    /// <summary>Lists a building; it counts once it is settled.</summary>
    protected void List(T b)
    {
        placed.Add(b);
        b.onSettled = _count ??= p => Count(p.id, 1);
        if (!b.isNew && !b.isRenew) Count(b.id, 1);
    }

    protected void Count(int id, int by)
    {
        var n = nums.GetValueOrDefault(id) + by;
        if (n <= 0) nums.Remove(id);
        else nums[id] = n;
    }

    // ---- Taking off ----

    /// <summary>Takes it off the farm with its HUDs; a settled one gives back what it held (see <see cref="TakenOff"/>).</summary>
    protected void Remove(T b)
    {
        if (!placed.Remove(b)) return;
        Removing(b);
        if (!b.isNew && !b.isRenew)
        {
            Count(b.id, -1);
            TakenOff(b);
        }
        if (b.portable is { IsLifted: true } p) p.PutToOriginPos();
        b.ReleaseHuds();
        b.DestroySelf();
    }

    protected void SellPlaced(T b) => PlaceTrade.TakeOff(b, placed.Contains(b), () => Remove(b), Refund);

    /// <summary>Another claim overlaps the building's cells.</summary>
    protected static bool Taken(T b) => !SceneMgr.Instance.ZoneTest(b.GetIsoPosition(), b.GetIsoSize(), b.GameObject);

    protected void PackPlaced(T b) => PlaceTrade.TakeOff(b, placed.Contains(b), () => Remove(b), id => FarmEditing.PutBoxed(id, BoxDot));

    /// <summary>Sells one stored unit of the id, when one is held.</summary>
    protected void SellStored(int id)
    {
        if (PlaceTrade.TakeStored(id)) Refund(id);
    }

    protected void Refund(int id)
    {
        var row = RowOf(id);
        PlaceTrade.Refund(row?.recycleRewards, row?.recycleRewardNums);
    }

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    /// <summary>Removes every building without any trade; a second load starts from an empty farm.</summary>
    protected void Clear()
    {
        foreach (var b in placed.ToArray())
            if (b.Alive()) b.DestroySelf();
        placed.Clear();
        nums.Clear();
    }

    // ---- Queries ----

    public int GetCountInScene(int id) => nums.GetValueOrDefault(id);

    public int GetCountInWarehouse(int id) => Warehouse.Instance.GetCount(id);

    /// <summary>The first settled one of the id.</summary>
    protected T? InScene(int id)
    {
        foreach (var b in placed)
            if (b.Alive() && b.id == id && !b.isNew && !b.isRenew) return b;
        return null;
    }

    /// <summary>Where a settled one is saved (the cell it was lifted from while it is moved); false for one still being placed.</summary>
    protected static bool SavedPlace(T b, out int x, out int y, out bool flip)
    {
        x = y = 0;
        flip = false;
        if (!b.Alive() || b.isNew || b.isRenew) return false;
        var (p, f) = Portable.Settled(b.portable, b.GetIsoPosition(), b.Flip);
        (x, y, flip) = (Utils.RoundToInt(p.X), Utils.RoundToInt(p.Y), f);
        return true;
    }

    /// <summary>A tap on the map runs <paramref name="onTap"/>; the input hub may not exist yet in this frame.</summary>
    protected void ListenForTaps(Action onTap) => TimerMgr.Instance.DelayOneFrame(() =>
    {
        if (_listening || !InputMgr.HasInstance()) return;
        _listening = true;
        InputMgr.Instance.onTap += onTap;
    });

    protected void StopListening(Action onTap)
    {
        if (_listening && InputMgr.HasInstance()) InputMgr.Instance.onTap -= onTap;
    }
}
