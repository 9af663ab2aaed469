using System.Numerics;
using System.Text.Json;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// Map objects of the market floor built in code: one shelf template per shelf row, with its picture, goods
/// places from the picture's sidecar, the cells in front of it where customers stand, anchors for its hints
/// and edit buttons, and the lift that carries it.
/// </summary>
public static class ShelfTemplates
{
    public const string ArtDir = "Assets/Game/Art/Map/Shelfs";
    public const string DecorationArtDir = "Assets/Game/Art/Map/Decorations";

    private static readonly Dictionary<string, Vector2> Footprints = new(StringComparer.Ordinal);

    /// <summary>Shelf rows at and above this id are shelves; the lower ones are checkstands.</summary>
    public const int FirstShelfId = 5100;

    public static void Register()
    {
        GoodsItem.RegisterTemplates();
        var cfg = ConfigMgr.Instance;
        foreach (var row in cfg.shelfs.mDataMap.Values)
        {
            if (row.id < FirstShelfId || string.IsNullOrEmpty(row.prefab)) continue;
            var path = ShelfMgr.TemplatePath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Footprints[path] = ReadSidecar(ArtDir + "/" + row.prefab).Cells;
            Templates.Register(path, () => BuildShelf(r));
        }
        foreach (var row in cfg.decorations.mDataMap.Values)
        {
            if (string.IsNullOrEmpty(row.prefab)) continue;
            var path = DecorationMgr.TemplatePath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Footprints[path] = ReadSidecar(DecorationArtDir + "/" + row.prefab).Cells;
            Templates.Register(path, () => BuildDecoration(r));
        }
    }

    /// <summary>The footprint a template's copies take, from the picture's sidecar; else read off a copy.</summary>
    public static Vector2 Footprint(Template t)
    {
        if (Footprints.TryGetValue(t.Name, out var s) || Footprints.TryGetValue(t.Name.Replace('\\', '/'), out s)) return s;
        return MarketEditing.TemplateSize(t);
    }

    private sealed record Sidecar(Vector2 Cells, float GoodsSize, List<Vector2> GoodsPlaces);

    private static Sidecar ReadSidecar(string spritePath)
    {
        var cells = Vector2.One;
        var size = 0.3f;
        var places = new List<Vector2>();
        var text = Content.LoadText(spritePath + ".sprite");
        if (text == null) return new Sidecar(cells, size, places);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.TryGetProperty("cells", out var c) && c.GetArrayLength() >= 2)
                cells = new Vector2(c[0].GetSingle(), c[1].GetSingle());
            if (root.TryGetProperty("goodsSize", out var g)) size = g.GetSingle();
            if (root.TryGetProperty("goodsPlaces", out var p))
                foreach (var e in p.EnumerateArray())
                    if (e.GetArrayLength() >= 2) places.Add(new Vector2(e[0].GetSingle(), e[1].GetSingle()));
        }
        catch (Exception e)
        {
            Log.Error($"{spritePath}.sprite.json: {e.Message}");
        }
        return new Sidecar(cells, size, places);
    }

    /// <summary>The scene-plane point of the footprint's middle, from the iso corner.</summary>
    private static Vector2 MidOf(Vector2 cells)
    {
        if (!IsometricWorld.HasInstance()) return new Vector2(0.6667f * (cells.X - cells.Y) / 2, 0.3333f * (cells.X + cells.Y) / 2);
        var w = IsometricWorld.Instance;
        return w.IsoToScreen(new Vector3(cells.X / 2, cells.Y / 2, 0)) - w.IsoToScreen(Vector3.Zero);
    }

    private static GameObject Body(GameObject go, string spritePath, Vector2 mid, out SpriteRenderer sr)
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = Content.LoadSprite(spritePath);
        body.Layer = Layers.Trigger;
        go.Layer = Layers.Trigger;
        var col = body.AddComponent<BoxCollider2D>();
        var size = sr.Sprite?.Size ?? Vector2.One;
        var pivot = sr.Sprite?.Pivot ?? new Vector2(0.5f, 0);
        col.Size = size * 0.9f;
        col.Offset = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        return body;
    }

    private static UIFollow Anchor(Transform parent, string name, Vector2 at)
    {
        var a = new GameObject(name);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(at, 0);
        return a.AddComponent<UIFollow>();
    }

    public static GameObject BuildShelf(Configs.ShelfData row)
    {
        var go = new GameObject("Shelf" + row.id);
        var art = ArtDir + "/" + row.prefab;
        var side = ReadSidecar(art);
        Footprints[ShelfMgr.TemplatePath(row)] = side.Cells;
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(side.Cells, 1.5f);
        var mid = MidOf(side.Cells);
        var body = Body(go, art, mid, out var picture);
        var top = mid + new Vector2(0, (picture.Sprite?.Size.Y ?? 1.5f) * 0.8f);

        var click = body.AddComponent<UIObjectClick>();
        var portable = go.AddComponent<Portable>();
        portable.indoor = true;
        portable.body = body.Transform;

        // Customers stand on the cells in front of the open side (toward −y).
        for (var i = 0; i < (int)MathF.Max(1, side.Cells.X); i++)
        {
            var pp = go.AddComponent<PathPoint>();
            pp.type = PathPoint.PathPointType.Shelf;
            pp.offset = new Vector3(i, -1, 0);
        }

        var shelf = go.AddComponent<Shelf>();
        shelf.id = row.id;
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        shelf.click = click;
        shelf.containers = new List<SpriteRenderer>();
        var slot = Content.LoadSprite(ArtDir + "/goods_slot");
        for (var i = 0; i < side.GoodsPlaces.Count; i++)
        {
            var at = side.GoodsPlaces[i];
            var empty = new GameObject("Container" + i);
            empty.Transform.SetParent(body.Transform, false);
            empty.Transform.LocalPosition = new Vector3(at, -0.001f * (i + 1));
            var er = empty.AddComponent<SpriteRenderer>();
            er.Sprite = slot;
            shelf.containers.Add(er);

            var goods = new GameObject("Goods" + i);
            goods.Transform.SetParent(body.Transform, false);
            goods.Transform.LocalPosition = new Vector3(at, -0.001f * (i + 1) - 0.0005f);
            var gr = goods.AddComponent<SpriteRenderer>();
            shelf.goodsPlaces.Add(gr);
            goods.SetActive(false);
        }
        shelf.goodsSize = side.GoodsSize;
        click.onClick.AddListener(shelf.OnClick);
        click.onLongClick.AddListener(shelf.OnLongClick);
        shelf.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        shelf.infoUI = Anchor(go.Transform, "InfoPoint", top + new Vector2(0, 0.2f));
        shelf.emptyHintUI = Anchor(go.Transform, "EmptyHintPoint", top);
        shelf.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }

    public static GameObject BuildDecoration(Configs.DecorationData row)
    {
        var go = new GameObject("Decoration" + row.id);
        var art = DecorationArtDir + "/" + row.prefab;
        var side = ReadSidecar(art);
        Footprints[DecorationMgr.TemplatePath(row)] = side.Cells;
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(side.Cells, 1);
        var mid = MidOf(side.Cells);
        var body = Body(go, art, mid, out var picture);
        var top = mid + new Vector2(0, (picture.Sprite?.Size.Y ?? 1f) * 0.8f);
        var click = body.AddComponent<UIObjectClick>();
        var portable = go.AddComponent<Portable>();
        portable.indoor = true;
        portable.body = body.Transform;
        var d = go.AddComponent<Decoration>();
        d.id = row.id;
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        d.click = click;
        click.onClick.AddListener(d.OnClick);
        click.onLongClick.AddListener(d.OnLongClick);
        d.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        d.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }
}

/// <summary>The market floor's HUD elements, in place before the GUI warms its pools.</summary>
public static class ShelfGui
{
#pragma warning disable CA2255 // The GUI manager warms its pools at creation; the builders must be in place before.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => Register();

    public static void Register()
    {
        GuiTemplates.SetBuilder("emptyHintTemplate", EmptyHint.Build);
        GuiTemplates.SetBuilder("goodsInfoTemplate", GoodsInfo.Build);
        GuiTemplates.SetBuilder("goodsExhibitPanelTemplate", GoodsExhibitPanel.Build);
    }
}
