using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The supermarket's shelves: where indoor objects may stand, buying, moving, selling and boxing shelves, the
/// goods customers carry between shelf and till, and the stored record of shelves, checkstands and offline
/// sales. The checkstands are kept by <see cref="Checkstands"/>, the offline sales by <see cref="OfflineSales"/>.
/// </summary>
public sealed class ShelfMgr : Singleton<ShelfMgr>, ISaveable
{
    public const string BoxRedPoint = "page_marketbox_shelf";

    public readonly List<Shelf> shelfs = new();
    public readonly Dictionary<int, int> shelfNums = new();
    public readonly List<PathPoint> shelfPathPoints = new();
    /// <summary>Product id to units customers have taken and not yet paid for.</summary>
    public readonly Dictionary<int, int> productsOnHands = new();

    /// <summary>The floor on which indoor objects may stand; set when the room is built.</summary>
    public RectF region = new(0, 0, 50, 50);

    // ---- Checkstands ----
    // Placed, bought, sold, boxed and stored by their own manager (Checkstands); they share the placement test.

    /// <summary>What the shelves sold while the player was away, waiting for the hand-over.</summary>
    public readonly OfflineSales offlineSales;

    public ShelfMgr() => offlineSales = new OfflineSales(this);

    private void OnCreateInstance() => TimerMgr.Instance.DelayOneFrame(() =>
    {
        if (InputMgr.HasInstance()) InputMgr.Instance.onTap += OnUnselect;
    });

    private static Configs.ShelfData? Row(int id) => ConfigMgr.Instance.shelfs.mDataMap.ById(id);

    // ---- Placement test ----

    public bool CanDropHere(Shelf? shelf, GameObject? checkstand, Vector2 pos, Vector2 size)
    {
        var b = new RectF(pos.X, pos.Y, size.X, size.Y);
        if (!MarketEditing.Inside(region, b)) return false;
        foreach (var s in shelfs)
            if (!ReferenceEquals(s, shelf) && s.Alive() && b.Overlaps(s.GetIsoRegion())) return false;
        foreach (var (obj, r) in Checkstands.Regions())
            if (!ReferenceEquals(obj, checkstand) && b.Overlaps(r)) return false;
        if (DecorationMgr.HasInstance())
            foreach (var d in DecorationMgr.Instance.decorations)
                if (d.Alive() && b.Overlaps(d.GetIsoRegion())) return false;
        return true;
    }

    public bool CanDropHere(Shelf s) => CanDropHere(s, null, s.GetIsoPosition(), s.GetIsoSize());

    /// <summary>A checkstand at its own cells, the checkstand itself not counted.</summary>
    public bool CanDropHereCheckstand(GameObject c)
    {
        var iso = c.GetComponent<IsometricObject>();
        return iso != null && CanDropHere(null, c, iso.positionXY, iso.sizeXY);
    }

    public bool CanDropHere(Decoration decoration) =>
        DecorationMgr.Instance.CanDropHere(decoration, decoration.GetIsoPosition(), decoration.GetIsoSize());

    /// <summary>The test the lift asks while an indoor object is carried and at OK: free cells, and the ways kept open.</summary>
    public bool CanDropHere(IsometricObject isoObj) => CanStand(isoObj) && WayRefusalOf(isoObj) == WayRefusal.None;

    private bool CanStand(IsometricObject isoObj)
    {
        if (isoObj == null) return false;
        var shelf = isoObj.GetComponent<Shelf>();
        if (shelf != null) return CanDropHere(shelf);
        var deco = isoObj.GetComponent<Decoration>();
        if (deco != null) return CanDropHere(deco);
        if (IsCheckstand(isoObj.GameObject)) return CanDropHereCheckstand(isoObj.GameObject);
        return false;
    }

    /// <summary>What a carried indoor object where it is now would close or shut off; <paramref name="claimed"/> hears the cells others need.</summary>
    public WayRefusal WayRefusalOf(IsometricObject? isoObj, Action<Vector2>? claimed = null)
    {
        var piece = isoObj?.GetComponent<Placeable>();
        return piece == null ? WayRefusal.None : MarketWays.Test(piece, claimed);
    }

    /// <summary>
    /// The reason to tell at OK when the carried object may not stand where it is only because of the ways, or
    /// null (free to stand, or covering another, which the grid shows).
    /// </summary>
    public string? RefusalText(IsometricObject? isoObj) =>
        isoObj != null && CanStand(isoObj) ? MarketWays.Text(WayRefusalOf(isoObj)) : null;

    /// <summary>Whether a cell under a carried indoor object is free of other furniture and on the floor.</summary>
    public bool CellFree(Vector2 cell, IsometricObject isoObj) =>
        MarketWays.OnFloor(cell) && MarketWays.FurnitureAt(cell, isoObj.GetComponent<Placeable>()) == null;

    private static bool IsCheckstand(GameObject go) =>
        Checkstands.Placed().Any(c => ReferenceEquals(c.GameObject, go))
        || go.GetComponent<Portable>() is { indoor: true } && go.GetComponent<IsometricObject>() != null;

    public Vector2 GetPosCanDrop(Vector2 size) => MarketEditing.FreeSpot(region, size, (p, s) => CanDropHere(null, null, p, s));

    /// <summary>A free spot for a piece not yet placed, where it closes no checkstand and shuts off no shelf.</summary>
    public Vector2 GetPosCanDrop(Placeable piece)
    {
        var size = piece.GetIsoSize();
        return MarketEditing.FreeSpot(region, size, (p, s) => CanDropHere(null, null, p, s),
            p => MarketWays.Test(piece, p, size, piece.Flip) == WayRefusal.None);
    }
    public bool CanDropAnywhere(Vector2 size) => MarketEditing.Scan(region, p => CanDropHere(null, null, p, size), out _);

    // ---- Registry ----

    public static string TemplatePath(Configs.ShelfData row) => ConfigMgr.Instance.GetResourcePath("ShelfPrefabs") + "/" + row.prefab;

    internal static Template? FindTemplate(int id)
    {
        var row = Row(id);
        if (row == null)
        {
            Log.Error($"Shelf {id} has no row in CfgShelf.");
            return null;
        }
        ShelfTemplates.Register();
        return Templates.Find(TemplatePath(row));
    }

    private static Transform? SceneParent => SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null;

    public void AddShelf(Shelf shelf, Vector2 pos)
    {
        shelf.SetIsoPosition(pos);
        shelfs.Add(shelf);
        shelfPathPoints.AddRange(shelf.pathPoints);
        shelfNums[shelf.id] = shelfNums.GetValueOrDefault(shelf.id) + 1;
        if (shelf.pathPoints.Length > 0) PathPointMgr.Instance.shelfPathPoints.Add((shelf, shelf.pathPoints));
    }

    /// <summary>Restores a stored shelf at its cell, with no test.</summary>
    public Shelf? AddShelf(int id, Vector2 pos)
    {
        var t = FindTemplate(id);
        var shelf = t?.Instantiate(SceneParent).GetComponent<Shelf>();
        if (shelf == null) return null;
        AddShelf(shelf, pos);
        return shelf;
    }

    /// <summary>A copy on a free spot; none when the template is missing or no spot is free.</summary>
    public Shelf? AddShelf(int id)
    {
        var t = FindTemplate(id);
        if (t == null || !CanDropAnywhere(ShelfTemplates.Footprint(t))) return null;
        var shelf = t.Instantiate(SceneParent).GetComponent<Shelf>();
        if (shelf == null) return null;
        if (!AddShelf(shelf))
        {
            GameObject.DestroyImmediate(shelf.GameObject);
            return null;
        }
        return shelf;
    }

    public bool AddShelf(Shelf shelf)
    {
        var p = GetPosCanDrop(shelf);
        if (MarketEditing.IsNowhere(p)) return false;
        AddShelf(shelf, p);
        return true;
    }

    public void RemoveFromMarket(Shelf shelf)
    {
        var points = shelf.pathPoints;
        shelfPathPoints.RemoveAll(p => points.Contains(p));
        shelfs.Remove(shelf);
        var n = shelfNums.GetValueOrDefault(shelf.id);
        if (n <= 1) shelfNums.Remove(shelf.id);
        else shelfNums[shelf.id] = n - 1;
        shelf.HideGoodsInfo();
        if (PathPointMgr.HasInstance()) PathPointMgr.Instance.RemoveShelf(shelf);
        if (shelf.portable is { IsLifted: true } p) p.PutToOriginPos();
        // The hints go now, not at the end of the frame, so no HUD is left over a shelf that has gone.
        shelf.ReleaseHuds();
        GameObject.Destroy(shelf.GameObject);
    }

    public Shelf? AddNewShelf(int id) => Created(AddShelf(id), s => s.isNew = true);
    public Shelf? AddRenewShelf(int id) => Created(AddShelf(id), s => s.isRenew = true);

    /// <summary>Build mode goes on with the new object; with none the player is told there is no room and the mode stays off.</summary>
    internal static T? Created<T>(T? obj, Action<T> mark) where T : class
    {
        var gm = GameMgr.Instance;
        if (obj == null)
        {
            gm.IsInBuildMode = false;
            NoRoom();
            return null;
        }
        gm.IsInBuildMode = true;
        mark(obj);
        return obj;
    }

    internal static void NoRoom()
    {
        if (!GUIMgr.HasInstance()) return;
        var lang = LanguageMgr.Instance;
        GUIMgr.Instance.ShowMsgBox(lang.GetLocalText("超市里没有空位了"), lang.GetLocalText("无法放置"));
    }

    public void AddCreatorHUD(Shelf shelf) => shelf.ShowEditorHUD(true, true);

    // ---- Trades ----

    /// <summary>Takes the price of a bought shelf; false, with the shortage offer, when it is not held.</summary>
    public bool BuyShelf(Shelf shelf)
    {
        if (!PlaceTrade.TryPay(PlaceTrade.Price(shelf.cfg?.consumptions, shelf.cfg?.consumptionNums))) return false;
        TaskReports.Report(TaskOpera.Build, shelf.id, 0);
        return true;
    }

    /// <summary>Takes the stored unit an unpacked shelf stands for; false when it is no longer stored.</summary>
    public bool RenewShelf(Shelf shelf) => PlaceTrade.TakeStored(shelf.id);

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    public void CancelBuyShelf(Shelf shelf) => RemoveFromMarket(shelf);
    public void CancelRenewShelf(Shelf shelf) => RemoveFromMarket(shelf);

    /// <summary>A placed shelf sold: it leaves and its refund is paid; one not (or no longer) placed, or not yet paid for, pays nothing.</summary>
    public void SellShelf(Shelf shelf) => PlaceTrade.TakeOff(shelf, shelfs.Contains(shelf), () => RemoveFromMarket(shelf), _SellShelf);

    /// <summary>Sells one stored unit from the storage box; nothing when none is stored.</summary>
    public void SellShelf(int id)
    {
        if (PlaceTrade.TakeStored(id)) _SellShelf(id);
    }

    public void _SellShelf(int id)
    {
        var row = Row(id);
        PlaceTrade.Refund(row?.recycleRewards, row?.recycleRewardNums);
    }

    public void PackShelf(Shelf shelf) => PlaceTrade.TakeOff(shelf, shelfs.Contains(shelf), () => RemoveFromMarket(shelf), StoreOne);

    /// <summary>One unit into the storage box, with its red dot.</summary>
    public static void StoreOne(int id)
    {
        Warehouse.Instance.Put(new Dictionary<int, int> { [id] = 1 }, Warehouse.ItemSource.Default);
        UIRedPointMgr.Instance.Mark(BoxRedPoint);
    }

    // ---- Counts ----

    public int GetCountInScene(int id)
    {
        var stands = Checkstands.Instance.nums.GetValueOrDefault(id);
        return shelfNums.GetValueOrDefault(id) + stands;
    }

    public int GetCountInSceneByCategory(int category)
    {
        var ids = ConfigMgr.Instance.GetShelfsByShelfCategory(category);
        return ids == null ? 0 : ids.Sum(GetCountInScene);
    }

    public int GetCountInWarehouse(int id) => Warehouse.Instance.GetCount(id);

    public Shelf? GetShelfWithCategoryInScene(int CategoryId) => shelfs.FirstOrDefault(s => s.GetCategory() == CategoryId);

    // ---- Visibility and taps ----

    public void HideAll()
    {
        foreach (var s in shelfs) s.Hide();
    }

    public void ShowAll()
    {
        foreach (var s in shelfs) s.Show();
    }

    public void OnUnselect()
    {
        foreach (var s in shelfs.ToArray())
            if (s.Alive()) s.HideGoodsInfo();
    }

    public void HideAllMenus() { }

    // ---- Goods in hand ----

    public void BuyGoods(int pId, int num) => productsOnHands[pId] = productsOnHands.GetValueOrDefault(pId) + num;

    /// <summary>A customer has paid for <paramref name="num"/> units: they leave the hands for the takings.</summary>
    public void RealSold(int pId, int num, object? checkstand = null)
    {
        if (!productsOnHands.TryGetValue(pId, out var held)) return;
        if (held >= num)
        {
            held -= num;
            _RealSold(pId, num, checkstand, false);
        }
        if (held <= 0) productsOnHands.Remove(pId);
        else productsOnHands[pId] = held;
    }

    public void _RealSold(int pId, int num, object? checkstand = null, bool force = false)
    {
        if (pId == 0 || num <= 0) return;
        TakingsPool.Instance.Put(new Dictionary<int, int> { [pId] = num });
    }

    // ---- Offline sales ----

    public IEnumerator ComputeOfflineRewards(float sec) => offlineSales.ComputeOfflineRewards(sec);

    public void TryShowOfflineRewards() => offlineSales.TryShowOfflineRewards();

    // ---- Saving ----

    // Stored shelves that could not be placed (their row is missing): kept for the save.
    private readonly List<Saveables.Shelf> _notPlacedShelfs = new();

    public object? Save()
    {
        var r = new Saveables.Shelfs();
        r.shelfs.AddRange(_notPlacedShelfs);
        // A shelf still being placed is not saved; one being moved is saved where it stood.
        foreach (var s in shelfs)
        {
            if (!s.Alive() || s.isNew || s.isRenew) continue;
            var (pos, flip) = Portable.Settled(s.portable, s.GetIsoPosition(), s.Flip);
            var (x, y) = Utils.RoundToInt(pos);
            r.shelfs.Add(new Saveables.Shelf { id = s.id, posX = x, posY = y, flip = flip, productId = s.productId, productNum = s.productNum });
        }
        r.checkstands.AddRange(Checkstands.Instance.Save());
        foreach (var h in productsOnHands) r.hands.Add(h);
        r.offline.AddRange(offlineSales.Save());
        return r;
    }

    public void Load(object? o)
    {
        foreach (var s in shelfs.ToArray()) RemoveFromMarket(s);
        shelfs.Clear();
        shelfNums.Clear();
        shelfPathPoints.Clear();
        productsOnHands.Clear();
        _notPlacedShelfs.Clear();
        if (o is not Saveables.Shelfs r) r = InitialShelfs();
        foreach (var e in r.shelfs ?? new())
        {
            if (e == null) { Log.Warning("Shelfs: skipped an empty shelf entry."); continue; }
            var shelf = AddShelf(e.id, new Vector2(e.posX, e.posY));
            if (shelf == null)
            {
                _notPlacedShelfs.Add(e);
                SaveMgr.NotPlaced($"Shelf {e.id} at ({e.posX}, {e.posY})");
                continue;
            }
            shelf.Flip = e.flip;
            shelf.productId = e.productId;
            shelf.productNum = Math.Max(0, e.productNum);
            shelf.UpdateProductInfo();
            shelf.UpdateProductImage();
        }
        Checkstands.Instance.Load(r.checkstands);
        foreach (var (id, n) in r.hands ?? new()) _RealSold(id, n);
        offlineSales.Load(r.offline);
    }

    private static Saveables.Shelfs InitialShelfs()
    {
        var json = ConfigMgr.Instance.GetConstantString("InitialShelfs");
        if (json.Length == 0) return new Saveables.Shelfs();
        try
        {
            return SaveJson.Read(json, typeof(Saveables.Shelfs)) as Saveables.Shelfs ?? new Saveables.Shelfs();
        }
        catch (Exception e)
        {
            Log.Error("InitialShelfs: " + e.Message);
            return new Saveables.Shelfs();
        }
    }
}
