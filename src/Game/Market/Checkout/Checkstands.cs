using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The placed checkstands' one owner: their list in placement order with the number placed per id, the
/// rotating choice by which customers look for a queue, making, placing, buying, restoring, selling and boxing
/// them, and their entries in the shelves' stored record. The way check and the edit modes only walk the list.
/// </summary>
public sealed class Checkstands : Singleton<Checkstands>
{
    /// <summary>The placed checkstands in placement order.</summary>
    public readonly List<IMarketCheckstand> placed = new();

    /// <summary>Checkstand config id to the number placed.</summary>
    public readonly Dictionary<int, int> nums = new();

    /// <summary>The last checkstand handed out by <see cref="NextCheckstand"/>.</summary>
    public int checkstandIdx = -1;

    // Stored checkstands that could not be placed (their row is missing): kept for the save.
    private readonly List<Saveables.Checkstand> _notPlaced = new();

    private static Configs.ShelfData? Row(int id) => ConfigMgr.Instance.shelfs.mDataMap.ById(id);

    private static Transform? SceneParent => SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null;

    // ---- Choice ----

    /// <summary>The next checkstand in turn; null when there is none.</summary>
    public IMarketCheckstand? NextCheckstand()
    {
        checkstandIdx++;
        if (checkstandIdx >= placed.Count) checkstandIdx = 0;
        return placed.Count == 0 ? null : placed[checkstandIdx];
    }

    public int CheckstandCount() => placed.Count;

    /// <summary>The placed checkstands, in placement order.</summary>
    public static IEnumerable<Checkstand> Placed() =>
        HasInstance() ? Instance.placed.OfType<Checkstand>().Where(c => c.Alive()).ToList() : Enumerable.Empty<Checkstand>();

    /// <summary>The placed checkstands' footprints, for the placement tests of the other indoor objects.</summary>
    internal static IEnumerable<(GameObject? obj, RectF region)> Regions() =>
        Placed().Select(c => ((GameObject?)c.GameObject, c.GetIsoRegion()));

    // ---- Placing ----

    /// <summary>Registers a checkstand copy at a cell (the list and per-id count); false when it is none.</summary>
    public bool Register(GameObject go, Vector2 cell)
    {
        var c = go.GetComponent<Checkstand>();
        if (c == null)
        {
            Log.Error($"{go.Name} has no checkstand.");
            return false;
        }
        AddToMarket(c, cell);
        return true;
    }

    public void AddToMarket(Checkstand c, Vector2 cell)
    {
        c.SetIsoPosition(cell);
        if (!placed.Contains(c)) placed.Add(c);
        nums[c.id] = nums.GetValueOrDefault(c.id) + 1;
    }

    /// <summary>Takes the checkstand off the floor: out of the list, its queue emptied, its cashier and hints gone.</summary>
    public void RemoveFromMarket(Checkstand c)
    {
        if (placed.Remove(c))
        {
            var n = nums.GetValueOrDefault(c.id);
            if (n <= 1) nums.Remove(c.id);
            else nums[c.id] = n - 1;
        }
        foreach (var p in c.waitingPoints)
            if (p.consumer.Alive() && ReferenceEquals(p.consumer!.wait, c)) p.consumer.wait = null;
        c.waitingPoints.Clear();
        if (c.portable is { IsLifted: true } lifted) lifted.PutToOriginPos();
        c.ReleaseHuds();
        GameObject.Destroy(c.GameObject);
    }

    /// <summary>A new checkstand of row <paramref name="id"/> on cell <paramref name="cell"/>, listed with the placed ones.</summary>
    public Checkstand? Create(int id, Vector2 cell)
    {
        var row = Row(id);
        if (row == null || id >= ShelfTemplates.FirstShelfId)
        {
            Log.Error($"Checkstand {id} has no checkstand row in CfgShelf.");
            return null;
        }
        CheckstandTemplates.Register();
        var go = Templates.Find(ShelfMgr.TemplatePath(row))?.Instantiate(SceneParent);
        var c = go?.GetComponent<Checkstand>();
        if (c == null)
        {
            if (go != null) GameObject.DestroyImmediate(go);
            return null;
        }
        AddToMarket(c, cell);
        return c;
    }

    // Checkstand copies are made here from the shelf table's template, on a free spot.

    public GameObject? AddCheckstand(int id)
    {
        var shelves = ShelfMgr.Instance;
        CheckstandTemplates.Register();
        var t = ShelfMgr.FindTemplate(id);
        if (t == null || !shelves.CanDropAnywhere(ShelfTemplates.Footprint(t))) return null;
        var go = t.Instantiate(SceneParent);
        var iso = go.GetComponent<IsometricObject>();
        var piece = go.GetComponent<Checkstand>();
        var p = piece != null ? shelves.GetPosCanDrop(piece) : shelves.GetPosCanDrop(iso?.sizeXY ?? Vector2.One);
        if (MarketEditing.IsNowhere(p) || !Register(go, p))
        {
            GameObject.DestroyImmediate(go);
            return null;
        }
        return go;
    }

    public GameObject? AddNewCheckstand(int id) => ShelfMgr.Created(AddCheckstand(id), go => go.SendMessage("MarkNew", true));
    public GameObject? AddRenewCheckstand(int id) => ShelfMgr.Created(AddCheckstand(id), go => go.SendMessage("MarkNew", false));

    // ---- Trades ----

    /// <summary>A checkstand's price, without task progress.</summary>
    public bool BuyCheckstand(int id)
    {
        var row = Row(id);
        return PlaceTrade.TryPay(PlaceTrade.Price(row?.consumptions, row?.consumptionNums));
    }

    /// <summary>Takes the stored unit an unpacked checkstand stands for; false when it is no longer stored.</summary>
    public bool RenewCheckstand(int id) => PlaceTrade.TakeStored(id);

    /// <summary>A placed checkstand sold: it leaves the floor and its refund is paid.</summary>
    public void SellCheckstand(Checkstand c) =>
        PlaceTrade.TakeOff(c, placed.Contains(c), () => RemoveFromMarket(c), ShelfMgr.Instance._SellShelf);

    /// <summary>A placed checkstand boxed: it leaves the floor for the storage box.</summary>
    public void PackCheckstand(Checkstand c) =>
        PlaceTrade.TakeOff(c, placed.Contains(c), () => RemoveFromMarket(c), ShelfMgr.StoreOne);

    // ---- Saving ----

    /// <summary>
    /// The checkstands' entries of the shelves' record: the placed ones in placement order (one still being
    /// placed is not saved, one being moved is saved where it stood), then the stored ones that could not be placed.
    /// </summary>
    public List<Saveables.Checkstand> Save()
    {
        var r = Placed().Where(c => !c.isNew && !c.isRenew).Select(c =>
        {
            var (pos, flip) = Portable.Settled(c.portable, c.GetIsoPosition(), c.Flip);
            var (x, y) = Utils.RoundToInt(pos);
            return new Saveables.Checkstand { id = c.id, posX = x, posY = y, flip = flip };
        }).ToList();
        r.AddRange(_notPlaced);
        return r;
    }

    /// <summary>Places the stored checkstands; an entry whose row is missing is kept for the next save.</summary>
    public void Load(List<Saveables.Checkstand>? entries)
    {
        _notPlaced.Clear();
        foreach (var c in entries ?? new())
        {
            if (c == null) { Log.Warning("Shelfs: skipped an empty checkstand entry."); continue; }
            if (Restore(c) != null) continue;
            _notPlaced.Add(c);
            SaveMgr.NotPlaced($"Checkstand {c.id} at ({c.posX}, {c.posY})");
        }
    }

    /// <summary>Creates and registers a stored checkstand at its cell with its mirroring.</summary>
    public GameObject? Restore(Saveables.Checkstand record)
    {
        var c = Create(record.id, new Vector2(record.posX, record.posY));
        if (c == null) return null;
        c.Flip = record.flip;
        return c.GameObject;
    }
}
