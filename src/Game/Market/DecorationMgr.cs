using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The supermarket's decorations: placing, buying, selling and boxing them, the hearts they add, and their record.</summary>
public sealed class DecorationMgr : Singleton<DecorationMgr>, ISaveable
{
    public const string BoxRedPoint = "page_marketbox_ornament";

    public readonly List<Decoration> decorations = new();

    /// <summary>The market floor shared with the shelves.</summary>
    public RectF region => ShelfMgr.Instance.region;

    private void OnCreateInstance() { }

    public static string TemplatePath(Configs.DecorationData row) => ConfigMgr.Instance.GetResourcePath("DecorationPrefabs") + "/" + row.prefab;

    private static Transform? SceneParent => SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null;

    private static Template? FindTemplate(int id)
    {
        var row = ConfigMgr.Instance.decorations.mDataMap.ById(id);
        if (row == null)
        {
            Log.Error($"Decoration {id} has no row in CfgDecoration.");
            return null;
        }
        ShelfTemplates.Register();
        return Templates.Find(TemplatePath(row));
    }

    // ---- Placement ----

    public bool CanDropHere(Decoration? decoration, Vector2 pos, Vector2 size)
    {
        var b = new RectF(pos.X, pos.Y, size.X, size.Y);
        if (!MarketEditing.Inside(region, b)) return false;
        foreach (var d in decorations)
            if (!ReferenceEquals(d, decoration) && d.Alive() && b.Overlaps(d.GetIsoRegion())) return false;
        // Neither shelves nor checkstands are exempt: the decoration is neither.
        var shelves = ShelfMgr.Instance;
        foreach (var s in shelves.shelfs)
            if (s.Alive() && b.Overlaps(s.GetIsoRegion())) return false;
        foreach (var (_, c) in Checkstands.Regions())
            if (b.Overlaps(c)) return false;
        return true;
    }

    public Vector2 GetPosCanDrop(Vector2 size) => MarketEditing.FreeSpot(region, size, (p, s) => CanDropHere(null, p, s));
    public Vector2 GetPosCanDrop(Decoration d)
    {
        var size = d.GetIsoSize();
        return MarketEditing.FreeSpot(region, size, (p, s) => CanDropHere(null, p, s),
            p => MarketWays.Test(d, p, size, d.Flip) == WayRefusal.None);
    }
    public bool CanDropAnywhere(Vector2 size) => MarketEditing.Scan(region, p => CanDropHere(null, p, size), out _);

    // ---- Creating ----

    public Decoration? AddNewDecoration(int id) => Created(AddDecoration(id), d => d.isNew = true);
    public Decoration? AddRenewDecoration(int id) => Created(AddDecoration(id), d => d.isRenew = true);

    private static Decoration? Created(Decoration? d, Action<Decoration> mark)
    {
        var gm = GameMgr.Instance;
        if (d == null)
        {
            gm.IsInBuildMode = false;
            ShelfMgr.NoRoom();
            return null;
        }
        gm.IsInBuildMode = true;
        mark(d);
        return d;
    }

    public void AddCreatorHUD(Decoration d) => d.ShowEditorHUD(true, true);

    public Decoration? AddDecoration(int id)
    {
        var t = FindTemplate(id);
        if (t == null || !CanDropAnywhere(ShelfTemplates.Footprint(t))) return null;
        var d = t.Instantiate(SceneParent).GetComponent<Decoration>();
        if (d == null) return null;
        if (!AddDecoration(d))
        {
            GameObject.DestroyImmediate(d.GameObject);
            return null;
        }
        return d;
    }

    /// <summary>Restores a stored decoration at its cell, with no test.</summary>
    public Decoration? AddDecoration(int id, Vector2 pos)
    {
        var d = FindTemplate(id)?.Instantiate(SceneParent).GetComponent<Decoration>();
        if (d == null) return null;
        AddDecoration(d, pos);
        return d;
    }

    public bool AddDecoration(Decoration d)
    {
        var p = GetPosCanDrop(d);
        if (MarketEditing.IsNowhere(p)) return false;
        AddDecoration(d, p);
        return true;
    }

    public void AddDecoration(Decoration d, Vector2 pos)
    {
        d.SetIsoPosition(pos);
        decorations.Add(d);
    }

    // ---- Trades ----

    /// <summary>Takes the price, then adds the hearts; false, nothing taken or added and the shortage offer, when the price is not held.</summary>
    public bool BuyDecoration(Decoration d)
    {
        if (!PlaceTrade.TryPay(PlaceTrade.Price(d.cfg?.consumptions, d.cfg?.consumptionNums))) return false;
        PlaceTrade.Credit(ItemId.Heart, d.cfg?.hearts ?? 0, Warehouse.ItemSource.Buy);
        return true;
    }

    /// <summary>Takes the stored unit, then adds the hearts; false when it is no longer stored.</summary>
    public bool RenewDecoration(Decoration d)
    {
        if (!PlaceTrade.TakeStored(d.id)) return false;
        PlaceTrade.Credit(ItemId.Heart, d.cfg?.hearts ?? 0, Warehouse.ItemSource.Default);
        return true;
    }

    public void RemoveFromMarket(Decoration d)
    {
        decorations.Remove(d);
        if (!d.isNew && !d.isRenew) PlaceTrade.Debit(ItemId.Heart, d.cfg?.hearts ?? 0);
        if (d.portable is { IsLifted: true } p) p.PutToOriginPos();
        d.ReleaseHuds();
        GameObject.Destroy(d.GameObject);
    }

    public void SellDecoration(Decoration d) => PlaceTrade.TakeOff(d, decorations.Contains(d), () => RemoveFromMarket(d), _SellDecoration);

    /// <summary>Sells one stored decoration from the storage box; nothing when none is stored.</summary>
    public void SellDecoration(int id)
    {
        if (PlaceTrade.TakeStored(id)) _SellDecoration(id);
    }

    public void _SellDecoration(int id)
    {
        var row = ConfigMgr.Instance.decorations.mDataMap.ById(id);
        PlaceTrade.Refund(row?.recycleRewards, row?.recycleRewardNums);
    }

    public void PackDecoration(Decoration d) => PlaceTrade.TakeOff(d, decorations.Contains(d), () => RemoveFromMarket(d), id =>
    {
        Warehouse.Instance.Put(new Dictionary<int, int> { [id] = 1 }, Warehouse.ItemSource.Default);
        UIRedPointMgr.Instance.Mark(BoxRedPoint);
    });

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    public void HideAll()
    {
        foreach (var d in decorations) d.Hide();
    }

    public void ShowAll()
    {
        foreach (var d in decorations) d.Show();
    }

    // ---- Saving ----

    /// <summary>Settled decorations only: one still being placed was neither paid for nor taken from the box; one being moved is saved where it stood.</summary>
    // Stored decorations that could not be placed (their row is missing): kept for the save.
    private readonly List<Saveables.Decoration> _notPlaced = new();

    public object? Save()
    {
        var r = new Saveables.Decorations();
        r.decorations.AddRange(_notPlaced);
        foreach (var d in decorations)
        {
            if (!d.Alive() || d.isNew || d.isRenew) continue;
            var (pos, flip) = Portable.Settled(d.portable, d.GetIsoPosition(), d.Flip);
            var (x, y) = Utils.RoundToInt(pos);
            r.decorations.Add(new Saveables.Decoration { id = d.id, posX = x, posY = y, flip = flip });
        }
        return r;
    }

    /// <summary>No hearts are added: the warehouse's record already holds them. An entry that cannot be made is skipped, the rest still load.</summary>
    public void Load(object? o)
    {
        foreach (var d in decorations.ToArray())
        {
            d.ReleaseHuds();
            GameObject.Destroy(d.GameObject);
        }
        decorations.Clear();
        _notPlaced.Clear();
        if (o is not Saveables.Decorations r || r.decorations == null) return;
        foreach (var e in r.decorations)
        {
            if (e == null) { Log.Warning("Decorations: skipped an empty entry."); continue; }
            var d = AddDecoration(e.id, new Vector2(e.posX, e.posY));
            if (d == null)
            {
                _notPlaced.Add(e);
                SaveMgr.NotPlaced($"Decoration {e.id} at ({e.posX}, {e.posY})");
                continue;
            }
            d.Flip = e.flip;
        }
    }
}
