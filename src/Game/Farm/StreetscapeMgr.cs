using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed streetscapes, which give the farm its environment value: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class StreetscapeMgr : FarmBuildingMgr<StreetscapeMgr, Streetscape>
{
    public const string BoxRedPoint = "page_farmbox_streetscape";

    public List<Streetscape> streetscapes => placed;
    public Dictionary<int, int> streetscapeNums => nums;

    private void OnCreateInstance() { }

    private static Configs.StreetscapeData? Row(int id) => ConfigMgr.Instance.streetscapes.mDataMap.ById(id);

    protected override string BoxDot => BoxRedPoint;
    protected override string? TemplatePath(int id) => Row(id) is { } row ? FarmTemplates.StreetscapePath(row) : null;
    protected override Configs.CatalogueRow? RowOf(int id) => Row(id);

    /// <summary>The summed environment value of the listed pieces, one being placed included.</summary>
    public int GetEnvInScene()
    {
        var sum = 0;
        foreach (var s in streetscapes)
            if (s.Alive()) sum += s.Env;
        return sum;
    }

    // ---- Creating ----

    public Streetscape? AddNewStreetscape(int id) => AddPlacing(id, true);

    public Streetscape? AddRenewStreetscape(int id) => AddPlacing(id, false);

    public Streetscape? AddStreetscape(int id) => Create(id, null);

    public Streetscape? AddStreetscape(int id, Vector2 pos) => Create(id, pos);

    public void AddStreetscape(Streetscape streetscape) => List(streetscape);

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

    public void CancelBuyStreetscape(Streetscape streetscape) => Remove(streetscape);

    public void CancelRenewStreetscape(Streetscape streetscape) => Remove(streetscape);

    public void RemoveFromFarm(Streetscape streetscape) => Remove(streetscape);

    /// <summary>A settled piece takes its environment value with it.</summary>
    protected override void TakenOff(Streetscape streetscape) => PlaceTrade.Debit(ItemId.Env, streetscape.Env);

    public void SellStreetscape(Streetscape streetscape) => SellPlaced(streetscape);

    /// <summary>Sells one boxed piece of the id, when one is held.</summary>
    public void SellStreetscape(int id) => SellStored(id);

    public void _SellStreetscape(int id) => Refund(id);

    public void PackStreetscape(Streetscape streetscape) => PackPlaced(streetscape);

    // ---- Record ----

    // Stored pieces that could not be placed (their row is missing): kept for the save.
    private readonly List<Saveables.Streetscape> _notPlaced = new();

    public override object? Save()
    {
        var r = new Saveables.Streetscapes();
        r.streetscapes.AddRange(_notPlaced);
        foreach (var s in streetscapes)
        {
            // A piece still being placed is not saved; one being moved is saved where it stood.
            if (!SavedPlace(s, out var x, out var y, out var flip)) continue;
            r.streetscapes.Add(new Saveables.Streetscape { id = s.id, posX = x, posY = y, flip = flip });
        }
        return r;
    }

    public override void Load(object? o)
    {
        Clear();
        _notPlaced.Clear();
        var record = o as Saveables.Streetscapes ?? Initial();
        if (record?.streetscapes == null) return;
        foreach (var e in record.streetscapes)
        {
            if (e == null) continue;
            if (Restore(e.id, e.posX, e.posY, e.flip) is { } s)
            {
                if (e.kept) KeptPieces.ComeBack(s, () => Taken(s), () => PackPlaced(s));
                continue;
            }
            e.kept = true;
            _notPlaced.Add(e);
            SaveMgr.NotPlaced($"Streetscape {e.id} at ({e.posX}, {e.posY})");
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
}
