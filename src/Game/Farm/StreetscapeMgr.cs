using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed streetscapes, which give the farm its environment value: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class StreetscapeMgr : Singleton<StreetscapeMgr>, ISaveable
{
    public const string BoxRedPoint = "page_farmbox_streetscape";

    public readonly List<Streetscape> streetscapes = new();
    public readonly Dictionary<int, int> streetscapeNums = new();

    private void OnCreateInstance() { }

    private static Configs.StreetscapeData? Row(int id) => ConfigMgr.Instance.streetscapes.mDataMap.ById(id);

    /// <summary>The summed environment value of the listed pieces, one being placed included.</summary>
    public int GetEnvInScene()
    {
        var sum = 0;
        foreach (var s in streetscapes)
            if (s.Alive()) sum += s.Env;
        return sum;
    }

    // ---- Creating ----

    public Streetscape? AddNewStreetscape(int id) => Mark(AddStreetscape(id), s => s.isNew = true);

    public Streetscape? AddRenewStreetscape(int id) => Mark(AddStreetscape(id), s => s.isRenew = true);

    private static Streetscape? Mark(Streetscape? s, Action<Streetscape> set)
    {
        GameMgr.Instance.IsInBuildMode = true;
        if (s != null) set(s);
        return s;
    }

    public Streetscape? AddStreetscape(int id) => Create(id, null);

    public Streetscape? AddStreetscape(int id, Vector2 pos) => Create(id, pos);

    private Streetscape? Create(int id, Vector2? pos)
    {
        var row = Row(id);
        if (row == null)
        {
            Log.Error($"Streetscape {id} has no row in CfgStreetscape.");
            return null;
        }
        var path = FarmTemplates.StreetscapePath(row);
        var t = FarmTemplates.Find(path);
        if (t == null) return null;
        var at = pos ?? FarmEditing.SpotNearScreenCentre(FarmTemplates.Footprint(path));
        var s = t.Instantiate(FarmEditing.SceneParent).GetComponent<Streetscape>();
        if (s == null)
        {
            Log.Error($"The template {path} has no Streetscape.");
            return null;
        }
        s.SetIsoPosition(at);
        AddStreetscape(s);
        return s;
    }

    public void AddStreetscape(Streetscape streetscape)
    {
        streetscapes.Add(streetscape);
        streetscapeNums[streetscape.id] = streetscapeNums.GetValueOrDefault(streetscape.id) + 1;
    }

    public void AddCreatorHUD(Streetscape streetscape) => streetscape.ShowEditorHUD(true, true);

    // ---- Trading ----

    /// <summary>Takes the price, then adds the environment value; false, nothing taken or added and the shortage offer, when the price is not held.</summary>
    public bool BuyStreetscape(Streetscape streetscape)
    {
        var row = streetscape.cfg;
        if (row == null || !PlaceTrade.TryPay(PlaceTrade.Price(row.consumptions, row.consumptionNums))) return false;
        PlaceTrade.Credit(ItemId.Env, row.env, Warehouse.ItemSource.Buy);
        return true;
    }

    /// <summary>Takes the stored unit, then adds the environment value; false when it is no longer stored.</summary>
    public bool RenewStreetscape(Streetscape streetscape)
    {
        if (!PlaceTrade.TakeStored(streetscape.id)) return false;
        PlaceTrade.Credit(ItemId.Env, streetscape.Env, Warehouse.ItemSource.Default);
        return true;
    }

    public void CancelBuyStreetscape(Streetscape streetscape) => RemoveFromFarm(streetscape);

    public void CancelRenewStreetscape(Streetscape streetscape) => RemoveFromFarm(streetscape);

    public void RemoveFromFarm(Streetscape streetscape)
    {
        if (!streetscapes.Remove(streetscape)) return;
        var n = streetscapeNums.GetValueOrDefault(streetscape.id);
        if (n <= 1) streetscapeNums.Remove(streetscape.id);
        else streetscapeNums[streetscape.id] = n - 1;
        if (!streetscape.isNew && !streetscape.isRenew) PlaceTrade.Debit(ItemId.Env, streetscape.Env);
        if (streetscape.portable is { IsLifted: true } p) p.PutToOriginPos();
        streetscape.ReleaseHuds();
        streetscape.DestroySelf();
    }

    public void SellStreetscape(Streetscape streetscape) => PlaceTrade.TakeOff(streetscape, streetscapes.Contains(streetscape), () => RemoveFromFarm(streetscape), _SellStreetscape);

    /// <summary>Sells one boxed piece of the id, when one is held.</summary>
    public void SellStreetscape(int id)
    {
        if (PlaceTrade.TakeStored(id)) _SellStreetscape(id);
    }

    public void _SellStreetscape(int id)
    {
        var row = Row(id);
        if (row != null) PlaceTrade.Refund(row.recycleRewards, row.recycleRewardNums);
    }

    public void PackStreetscape(Streetscape streetscape) =>
        PlaceTrade.TakeOff(streetscape, streetscapes.Contains(streetscape), () => RemoveFromFarm(streetscape), id => FarmEditing.PutBoxed(id, BoxRedPoint));

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    // ---- Queries ----

    public int GetCountInScene(int id) => streetscapeNums.GetValueOrDefault(id);

    public int GetCountInWarehouse(int id) => Warehouse.Instance.GetCount(id);

    // ---- Record ----

    public object? Save()
    {
        var r = new Saveables.Streetscapes();
        foreach (var s in streetscapes)
        {
            // A piece still being placed is not saved; one being moved is saved where it stood.
            if (!s.Alive() || s.isNew || s.isRenew) continue;
            var (p, flip) = Portable.Settled(s.portable, s.GetIsoPosition(), s.Flip);
            r.streetscapes.Add(new Saveables.Streetscape { id = s.id, posX = Utils.RoundToInt(p.X), posY = Utils.RoundToInt(p.Y), flip = flip });
        }
        return r;
    }

    public void Load(object? o)
    {
        Clear();
        var record = o as Saveables.Streetscapes ?? Initial();
        if (record?.streetscapes == null) return;
        foreach (var e in record.streetscapes)
        {
            if (e == null) continue;
            var s = AddStreetscape(e.id, new Vector2(e.posX, e.posY));
            if (s != null) s.Flip = e.flip;
        }
    }

    /// <summary>The pieces a new game starts with, from the constant "InitialStreetscapes"; none when it can't be read.</summary>
    public static Saveables.Streetscapes? Initial()
    {
        var json = ConfigMgr.Instance.GetConstantString("InitialStreetscapes");
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return SaveJson.Read(json, typeof(Saveables.Streetscapes)) as Saveables.Streetscapes;
        }
        catch (Exception e)
        {
            Log.Error("InitialStreetscapes: " + e.Message);
            return null;
        }
    }

    private void Clear()
    {
        foreach (var s in streetscapes.ToArray())
            if (s.Alive()) s.DestroySelf();
        streetscapes.Clear();
        streetscapeNums.Clear();
    }
}
