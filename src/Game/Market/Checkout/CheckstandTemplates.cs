using System.Numerics;
using System.Text.Json;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Checkstands on the market floor: one template per checkstand row of the shelf table, built in code from
/// its picture and sidecar, and the glue by which the shelf manager places, restores, counts and saves them
/// through the market's list.
/// </summary>
public static class CheckstandTemplates
{
    public const string ArtDir = "Assets/Game/Art/Map/Shelfs";

#pragma warning disable CA2255 // The GUI manager builds its templates at creation; the builders must be in place before.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallAtLoad() => RegisterGui();

    /// <summary>Puts the checkout HUDs' builders in place (again, after a test cleared them).</summary>
    public static void RegisterGui()
    {
        GuiTemplates.SetBuilder("closedHintTemplate", ClosedHint.Build);
        GuiTemplates.SetBuilder("checkOutHUDTemplate", CheckOutHUD.Build);
        GuiTemplates.SetBuilder("checkstandPanelTemplate", CheckstandPanel.Build);
        GuiTemplates.SetBuilder("payHUDTemplate", PayHUD.Build);
    }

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
        foreach (var row in ConfigMgr.Instance.shelfs.mDataMap.Values)
        {
            if (row.id >= ShelfTemplates.FirstShelfId || string.IsNullOrEmpty(row.prefab)) continue;
            var path = ShelfMgr.TemplatePath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Templates.Register(path, () => Build(r));
        }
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
        var go = new GameObject("Checkstand" + row.id);
        var art = ArtDir + "/" + row.prefab;
        var cells = ReadCells(art);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(cells, 1.5f);
        var mid = MidOf(cells);

        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = Content.LoadSprite(art);
        body.Layer = Layers.Trigger;
        go.Layer = Layers.Trigger;
        var col = body.AddComponent<BoxCollider2D>();
        var size = sr.Sprite?.Size ?? Vector2.One;
        var pivot = sr.Sprite?.Pivot ?? new Vector2(0.5f, 0);
        col.Size = size * 0.9f;
        col.Offset = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        var top = mid + new Vector2(0, size.Y * 0.8f);

        var click = body.AddComponent<UIObjectClick>();
        var portable = go.AddComponent<Portable>();
        portable.indoor = true;
        portable.body = body.Transform;

        var c = go.AddComponent<Checkstand>();
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        c.id = row.id;
        c.click = click;
        click.onClick.AddListener(c.OnClick);
        click.onLongClick.AddListener(c.OnLongClick);
        c.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        c.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }

    private static Vector2 ReadCells(string spritePath)
    {
        var text = Content.LoadText(spritePath + ".sprite");
        if (text == null) return new Vector2(2, 1);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("cells", out var c) && c.GetArrayLength() >= 2)
                return new Vector2(c[0].GetSingle(), c[1].GetSingle());
        }
        catch (Exception e)
        {
            Log.Error($"{spritePath}.sprite.json: {e.Message}");
        }
        return new Vector2(2, 1);
    }

    private static Vector2 MidOf(Vector2 cells)
    {
        if (!IsometricWorld.HasInstance()) return new Vector2(0.6667f * (cells.X - cells.Y) / 2, 0.3333f * (cells.X + cells.Y) / 2);
        var w = IsometricWorld.Instance;
        return w.IsoToScreen(new Vector3(cells.X / 2, cells.Y / 2, 0)) - w.IsoToScreen(Vector3.Zero);
    }

    private static UIFollow Anchor(Transform parent, string name, Vector2 at)
    {
        var a = new GameObject(name);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(at, 0);
        return a.AddComponent<UIFollow>();
    }
}
