using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed fields, trees and animal houses: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class FarmlandMgr : FarmBuildingMgr<FarmlandMgr, Farmland>
{
    public const int FirstFarmlandId = 1201;

    /// <summary>Where a new game's hen house stands: beside the supermarket, in the opening view.</summary>
    public static readonly (int X, int Y) FirstFarmlandCell = (-42, -45);
    public const string BoxRedPoint = "page_farmbox_farmland";

    public List<Farmland> farmlands => placed;
    public Dictionary<int, int> farmlandNums => nums;

    private void OnCreateInstance() => ListenForTaps(OnUnselect);

    protected override void OnDestroy() => StopListening(OnUnselect);

    protected override void Update()
    {
        for (var i = farmlands.Count - 1; i >= 0; i--)
        {
            var f = farmlands[i];
            if (!f.Alive())
            {
                // Gone with its scene: it no longer counts.
                farmlands.RemoveAt(i);
                if (!f.isNew && !f.isRenew) Count(f.id, -1);
            }
            // A plot starts growing only once it stands where the player confirmed it.
            else if (f.state == Farmland.State.Default && !f.IsBeingPlaced) f.StartProduce();
        }
    }

    private static Configs.FarmlandData? Row(int id) => ConfigMgr.Instance.farmlands.mDataMap.ById(id);

    protected override string BoxDot => BoxRedPoint;
    protected override string? TemplatePath(int id) => Row(id) is { } row ? FarmTemplates.FarmlandPath(row) : null;
    protected override Configs.CatalogueRow? RowOf(int id) => Row(id);

    // ---- Creating ----

    public Farmland? AddNewFarmland(int id) => AddPlacing(id, true);

    public Farmland? AddRenewFarmland(int id) => AddPlacing(id, false);

    /// <summary>A plot on the free spot nearest the screen centre.</summary>
    public Farmland? AddFarmland(int id) => Create(id, null);

    /// <summary>A plot at a given cell, with no search (loading).</summary>
    public Farmland? AddFarmland(int id, Vector2 pos) => Create(id, pos);

    public void AddFarmland(Farmland farmland) => List(farmland);

    public void AddCreatorHUD(Farmland farmland) => farmland.ShowEditorHUD(true, true);

    // ---- Trading ----

    /// <summary>Takes the environment value the plot holds and its price in one step; false, with the shortage offer, when either is short.</summary>
    public bool BuyFarmland(Farmland farmland) => Buy(farmland.cfg?.id, farmland.cfg?.consumptions, farmland.cfg?.consumptionNums, farmland.cfg?.env ?? 0);

    /// <summary>A plot's or workshop's price with the environment value it holds, in one step, and the task's build count.</summary>
    internal static bool Buy(int? id, IList<int>? ids, IList<int>? n, int env)
    {
        if (id == null || !PlaceTrade.TryPay(PlaceTrade.Price(ids, n, env))) return false;
        TaskReports.Report(TaskOpera.Build, id.Value, 0);
        return true;
    }

    /// <summary>Takes the environment value and the stored unit together; false when either is missing.</summary>
    public bool RenewFarmland(Farmland farmland) => Renew(farmland.id, farmland.cfg?.env ?? 0);

    /// <summary>An unpacked plot or workshop: its environment value and its stored unit, both or neither.</summary>
    internal static bool Renew(int id, int env)
    {
        if (!Warehouse.Instance.Has(id, 1)) return false;
        var price = PlaceTrade.Price(null, null, env);
        price.Add((id, 1));
        return PlaceTrade.TryPay(price);
    }

    public void CancelBuyFarmland(Farmland farmland) => Remove(farmland);

    public void CancelRenewFarmland(Farmland farmland) => Remove(farmland);

    public void RemoveFromFarm(Farmland farmland) => Remove(farmland);

    /// <summary>The environment value a settled plot or workshop held goes back to the warehouse.</summary>
    protected override void TakenOff(Farmland farmland) => GiveEnvBack(farmland.cfg?.env ?? 0);

    internal static void GiveEnvBack(int env)
    {
        if (env > 0) Warehouse.Instance.Put(new Dictionary<int, int> { [ItemId.Env] = env }, Warehouse.ItemSource.Default);
    }

    public void SellFarmland(Farmland farmland) => SellPlaced(farmland);

    /// <summary>Sells one boxed plot of the id, when one is held.</summary>
    public void SellFarmland(int id) => SellStored(id);

    public void _SellFarmland(int id) => Refund(id);

    public void PackFarmland(Farmland farmland) => PackPlaced(farmland);

    // ---- Queries ----

    public Farmland? GetFarmlandInScene(int id) => InScene(id);

    public void OnUnselect()
    {
        foreach (var f in farmlands.ToArray())
            if (f.Alive()) f.HideProgress();
    }

    // ---- Record ----

    // Stored plots that could not be placed (their row is missing): kept for the save.
    private readonly List<Saveables.Farmland> _notPlaced = new();

    public override object? Save()
    {
        var r = new Saveables.Farmlands();
        r.farmlands.AddRange(_notPlaced);
        foreach (var f in farmlands)
        {
            // A plot still being placed is not saved; one being moved is saved where it stood.
            if (!SavedPlace(f, out var x, out var y, out var flip)) continue;
            r.farmlands.Add(new Saveables.Farmland { id = f.id, posX = x, posY = y, flip = flip, time = f.produceTime });
        }
        return r;
    }

    public override void Load(object? o)
    {
        Clear();
        if (o is not Saveables.Farmlands record || record.farmlands == null)
        {
            // A new game starts with one ripe hen house.
            record = new Saveables.Farmlands();
            record.farmlands.Add(new Saveables.Farmland { id = FirstFarmlandId, posX = FirstFarmlandCell.X, posY = FirstFarmlandCell.Y, flip = false, time = DateTime.MinValue });
        }
        _notPlaced.Clear();
        foreach (var e in record.farmlands)
        {
            if (e == null) continue;
            var f = Restore(e.id, e.posX, e.posY, e.flip);
            if (f != null) f.RestartProduct(e.time);
            else
            {
                _notPlaced.Add(e);
                SaveMgr.NotPlaced($"Farmland {e.id} at ({e.posX}, {e.posY})");
            }
        }
    }
}
