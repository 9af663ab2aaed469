using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;
using static Zorvat.World.PlaceableTemplates;

namespace Zorvat.Supermarket;

/// <summary>
/// Checkstands on the market floor: one template per checkstand row of the shelf table, built in code from
/// its picture and sidecar, and the glue by which the shelf manager places, restores, counts and saves them
/// through the market's list.
/// </summary>
public static class CheckstandTemplates
{
    /// <summary>Checkstands' pictures lie with the shelves'.</summary>
    public const string ArtDir = ShelfTemplates.ArtDir;

    /// <summary>Puts the checkout HUDs' builders in place (again, after a test cleared them), with the rest of the market floor's.</summary>
    public static void RegisterGui() => ShelfGui.Register();

    /// <summary>The templates; safe to call again.</summary>
    public static void Install() => Register();

    /// <summary>Registers a checkstand copy at a cell (the market's list and per-id count); false when it is none.</summary>
    public static bool Register(GameObject go, Vector2 cell)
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

    /// <summary>The placed checkstands as stored entries, in the market's order: one still being placed is not saved, one being moved is saved where it stood.</summary>
    public static List<Saveables.Checkstand> SaveAll() => Placed().Where(c => !c.isNew && !c.isRenew).Select(c =>
    {
        var (pos, flip) = Portable.Settled(c.portable, c.GetIsoPosition(), c.Flip);
        var (x, y) = Utils.RoundToInt(pos);
        return new Saveables.Checkstand { id = c.id, posX = x, posY = y, flip = flip };
    }).ToList();

    /// <summary>The placed checkstands, in the market's order.</summary>
    public static IEnumerable<Checkstand> Placed() =>
        Market.HasInstance() ? Market.Instance.checkstands.OfType<Checkstand>().Where(c => c.Alive()).ToList() : Enumerable.Empty<Checkstand>();

    /// <summary>Registers a template for every checkstand row that has none yet.</summary>
    public static void Register()
    {
        PlaceableTemplates.Register(ConfigMgr.Instance.shelfs.mDataMap.Values.Where(r => r.id < ShelfTemplates.FirstShelfId),
            r => r.prefab, ShelfMgr.TemplatePath, Build);
    }

    private static Transform? SceneParent => SceneMgr.HasInstance() ? SceneMgr.Instance.Transform : null;

    /// <summary>A new checkstand of row <paramref name="id"/> on cell <paramref name="cell"/>, listed in the market.</summary>
    public static Checkstand? Create(int id, Vector2 cell)
    {
        var row = ConfigMgr.Instance.shelfs.mDataMap.ById(id);
        if (row == null || id >= ShelfTemplates.FirstShelfId)
        {
            Log.Error($"Checkstand {id} has no checkstand row in CfgShelf.");
            return null;
        }
        Register();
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

    /// <summary>Creates and registers a stored checkstand at its cell with its mirroring.</summary>
    public static GameObject? Restore(Saveables.Checkstand record)
    {
        var c = Create(record.id, new Vector2(record.posX, record.posY));
        if (c == null) return null;
        c.Flip = record.flip;
        return c.GameObject;
    }

    public static void AddToMarket(Checkstand c, Vector2 cell)
    {
        c.SetIsoPosition(cell);
        var market = Market.Instance;
        if (!market.checkstands.Contains(c)) market.checkstands.Add(c);
        market.checkstandNums[c.id] = market.checkstandNums.GetValueOrDefault(c.id) + 1;
    }

    /// <summary>Takes the checkstand off the floor: out of the market's list, its queue emptied, its cashier and hints gone.</summary>
    public static void RemoveFromMarket(Checkstand c)
    {
        var market = Market.Instance;
        if (market.checkstands.Remove(c))
        {
            var n = market.checkstandNums.GetValueOrDefault(c.id);
            if (n <= 1) market.checkstandNums.Remove(c.id);
            else market.checkstandNums[c.id] = n - 1;
        }
        foreach (var p in c.waitingPoints)
            if (p.consumer.Alive() && ReferenceEquals(p.consumer!.wait, c)) p.consumer.wait = null;
        c.waitingPoints.Clear();
        if (c.portable is { IsLifted: true } lifted) lifted.PutToOriginPos();
        c.ReleaseHuds();
        GameObject.Destroy(c.GameObject);
    }

    /// <summary>A placed checkstand sold: it leaves the floor and its refund is paid.</summary>
    public static void SellCheckstand(Checkstand c) =>
        PlaceTrade.TakeOff(c, Market.Instance.checkstands.Contains(c), () => RemoveFromMarket(c), ShelfMgr.Instance._SellShelf);

    /// <summary>A placed checkstand boxed: it leaves the floor for the storage box.</summary>
    public static void PackCheckstand(Checkstand c) =>
        PlaceTrade.TakeOff(c, Market.Instance.checkstands.Contains(c), () => RemoveFromMarket(c), ShelfMgr.StoreOne);

    // ---- The template ----

    public static GameObject Build(Configs.ShelfData row)
    {
        var art = ArtDir + "/" + row.prefab;
        var (go, _, click, mid, top) = IndoorFrame("Checkstand" + row.id, art, ReadSidecar(art, new Vector2(2, 1)).Cells, 1.5f, 1);
        var c = Attach<Checkstand>(go, row.id, click);
        c.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        c.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }
}
