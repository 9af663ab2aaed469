using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed fields, trees and animal houses: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class FarmlandMgr : Singleton<FarmlandMgr>, ISaveable
{
    public const int FirstFarmlandId = 1201;

    /// <summary>Where a new game's hen house stands: beside the supermarket, in the opening view.</summary>
    public static readonly (int X, int Y) FirstFarmlandCell = (-42, -45);
    public const string BoxRedPoint = "page_farmbox_farmland";

    public readonly List<Farmland> farmlands = new();
    public readonly Dictionary<int, int> farmlandNums = new();

    private bool _listening;

    private void OnCreateInstance()
    {
        // The input hub may not exist yet in this frame.
        TimerMgr.Instance.DelayOneFrame(Listen);
    }

    private void Listen()
    {
        if (_listening || !InputMgr.HasInstance()) return;
        _listening = true;
        InputMgr.Instance.onTap += OnUnselect;
    }

    protected override void OnDestroy()
    {
        if (_listening && InputMgr.HasInstance()) InputMgr.Instance.onTap -= OnUnselect;
    }

    protected override void Update()
    {
        for (var i = farmlands.Count - 1; i >= 0; i--)
        {
            var f = farmlands[i];
            if (!f.Alive())
            {
                // Gone with its scene: it no longer counts.
                farmlands.RemoveAt(i);
                Uncount(f.id);
            }
            else if (f.state == Farmland.State.Default) f.StartProduce();
        }
    }

    private static Configs.FarmlandData? Row(int id) => ConfigMgr.Instance.farmlands.mDataMap.ById(id);

    // ---- Creating ----

    public Farmland? AddNewFarmland(int id) => Mark(AddFarmland(id), f => f.isNew = true);

    public Farmland? AddRenewFarmland(int id) => Mark(AddFarmland(id), f => f.isRenew = true);

    private static Farmland? Mark(Farmland? f, Action<Farmland> set)
    {
        GameMgr.Instance.IsInBuildMode = true;
        if (f != null) set(f);
        return f;
    }

    /// <summary>A plot on the free spot nearest the screen centre.</summary>
    public Farmland? AddFarmland(int id) => Create(id, null);

    /// <summary>A plot at a given cell, with no search (loading).</summary>
    public Farmland? AddFarmland(int id, Vector2 pos) => Create(id, pos);

    private Farmland? Create(int id, Vector2? pos)
    {
        var row = Row(id);
        if (row == null)
        {
            Log.Error($"Farmland {id} has no row in CfgFarmland.");
            return null;
        }
        var path = FarmTemplates.FarmlandPath(row);
        var t = FarmTemplates.Find(path);
        if (t == null) return null;
        var at = pos ?? FarmEditing.SpotNearScreenCentre(FarmTemplates.Footprint(path));
        var f = t.Instantiate(FarmEditing.SceneParent).GetComponent<Farmland>();
        if (f == null)
        {
            Log.Error($"The template {path} has no Farmland.");
            return null;
        }
        f.SetIsoPosition(at);
        AddFarmland(f);
        return f;
    }

    public void AddFarmland(Farmland farmland)
    {
        farmlands.Add(farmland);
        farmlandNums[farmland.id] = farmlandNums.GetValueOrDefault(farmland.id) + 1;
    }

    private void Uncount(int id)
    {
        var n = farmlandNums.GetValueOrDefault(id);
        if (n <= 1) farmlandNums.Remove(id);
        else farmlandNums[id] = n - 1;
    }

    public void AddCreatorHUD(Farmland farmland) => farmland.ShowEditorHUD(true, true);

    // ---- Trading ----

    /// <summary>Takes the environment value the plot holds and its price in one step; false, with the shortage offer, when either is short.</summary>
    public bool BuyFarmland(Farmland farmland)
    {
        var row = farmland.cfg;
        if (row == null || !PlaceTrade.TryPay(PlaceTrade.Price(row.consumptions, row.consumptionNums, row.env))) return false;
        TaskMgr.Instance.UpdateTaskProcess(TaskOpera.Build, row.id, 0);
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

    public void CancelBuyFarmland(Farmland farmland) => RemoveFromFarm(farmland);

    public void CancelRenewFarmland(Farmland farmland) => RemoveFromFarm(farmland);

    public void RemoveFromFarm(Farmland farmland)
    {
        if (!farmlands.Remove(farmland)) return;
        Uncount(farmland.id);
        var env = farmland.cfg?.env ?? 0;
        if (!farmland.isNew && !farmland.isRenew && env > 0)
            Warehouse.Instance.Put(new Dictionary<int, int> { [ItemId.Env] = env }, Warehouse.ItemSource.Default);
        if (farmland.portable is { IsLifted: true } p) p.PutToOriginPos();
        farmland.ReleaseHuds();
        farmland.DestroySelf();
    }

    public void SellFarmland(Farmland farmland) => PlaceTrade.TakeOff(farmland, farmlands.Contains(farmland), () => RemoveFromFarm(farmland), _SellFarmland);

    /// <summary>Sells one boxed plot of the id, when one is held.</summary>
    public void SellFarmland(int id)
    {
        if (PlaceTrade.TakeStored(id)) _SellFarmland(id);
    }

    public void _SellFarmland(int id)
    {
        var row = Row(id);
        if (row != null) PlaceTrade.Refund(row.recycleRewards, row.recycleRewardNums);
    }

    public void PackFarmland(Farmland farmland) =>
        PlaceTrade.TakeOff(farmland, farmlands.Contains(farmland), () => RemoveFromFarm(farmland), id => FarmEditing.PutBoxed(id, BoxRedPoint));

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    // ---- Queries ----

    public int GetCountInScene(int id) => farmlandNums.GetValueOrDefault(id);

    public Farmland? GetFarmlandInScene(int id) => farmlands.FirstOrDefault(f => f.Alive() && f.id == id);

    public int GetCountInWarehouse(int id) => Warehouse.Instance.GetCount(id);

    public void OnUnselect()
    {
        foreach (var f in farmlands.ToArray())
            if (f.Alive()) f.HideProgress();
    }

    // ---- Record ----

    public object? Save()
    {
        var r = new Saveables.Farmlands();
        foreach (var f in farmlands)
        {
            // A plot still being placed is not saved; one being moved is saved where it stood.
            if (!f.Alive() || f.isNew || f.isRenew) continue;
            var (p, flip) = Portable.Settled(f.portable, f.GetIsoPosition(), f.Flip);
            r.farmlands.Add(new Saveables.Farmland
            {
                id = f.id,
                posX = Utils.RoundToInt(p.X),
                posY = Utils.RoundToInt(p.Y),
                flip = flip,
                time = f.produceTime,
            });
        }
        return r;
    }

    public void Load(object? o)
    {
        Clear();
        if (o is not Saveables.Farmlands record || record.farmlands == null)
        {
            // A new game starts with one ripe hen house.
            record = new Saveables.Farmlands();
            record.farmlands.Add(new Saveables.Farmland { id = FirstFarmlandId, posX = FirstFarmlandCell.X, posY = FirstFarmlandCell.Y, flip = false, time = DateTime.MinValue });
        }
        foreach (var e in record.farmlands)
        {
            if (e == null) continue;
            var f = AddFarmland(e.id, new Vector2(e.posX, e.posY));
            if (f == null) continue;
            f.Flip = e.flip;
            f.RestartProduct(e.time);
        }
    }

    /// <summary>Removes every plot without any trade; a second load starts from an empty farm.</summary>
    private void Clear()
    {
        foreach (var f in farmlands.ToArray())
            if (f.Alive()) f.DestroySelf();
        farmlands.Clear();
        farmlandNums.Clear();
    }
}
