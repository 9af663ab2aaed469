using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;
using static Zorvat.World.PlaceableTemplates;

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
        PlaceableTemplates.Register(cfg.shelfs.mDataMap.Values.Where(r => r.id >= FirstShelfId), r => r.prefab, ShelfMgr.TemplatePath, BuildShelf,
            (r, at) => Footprints[at] = ReadSidecar(ArtDir + "/" + r.prefab).Cells);
        PlaceableTemplates.Register(cfg.decorations.mDataMap.Values, r => r.prefab, DecorationMgr.TemplatePath, BuildDecoration,
            (r, at) => Footprints[at] = ReadSidecar(DecorationArtDir + "/" + r.prefab).Cells);
    }

    /// <summary>The footprint a template's copies take, from the picture's sidecar; else read off a copy.</summary>
    public static Vector2 Footprint(Template t)
    {
        if (Footprints.TryGetValue(t.Name, out var s) || Footprints.TryGetValue(t.Name.Replace('\\', '/'), out s)) return s;
        return MarketEditing.TemplateSize(t);
    }

    private static Sidecar ReadSidecar(string spritePath) => PlaceableTemplates.ReadSidecar(spritePath, Vector2.One);

    public static GameObject BuildShelf(Configs.ShelfData row)
    {
        var art = ArtDir + "/" + row.prefab;
        var side = ReadSidecar(art);
        Footprints[ShelfMgr.TemplatePath(row)] = side.Cells;
        var (go, body, click, mid, top) = IndoorFrame("Shelf" + row.id, art, side.Cells, 1.5f, 1.5f);

        // Customers stand on the cells in front of the open side (toward −y).
        for (var i = 0; i < (int)MathF.Max(1, side.Cells.X); i++)
        {
            var pp = go.AddComponent<PathPoint>();
            pp.type = PathPoint.PathPointType.Shelf;
            pp.offset = new Vector3(i, -1, 0);
        }

        var shelf = Attach<Shelf>(go, row.id, click);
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
        shelf.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        shelf.infoUI = Anchor(go.Transform, "InfoPoint", top + new Vector2(0, 0.2f));
        shelf.emptyHintUI = Anchor(go.Transform, "EmptyHintPoint", top);
        shelf.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }

    public static GameObject BuildDecoration(Configs.DecorationData row)
    {
        var art = DecorationArtDir + "/" + row.prefab;
        var side = ReadSidecar(art);
        Footprints[DecorationMgr.TemplatePath(row)] = side.Cells;
        var (go, _, click, mid, top) = IndoorFrame("Decoration" + row.id, art, side.Cells, 1, 1);
        var d = Attach<Decoration>(go, row.id, click);
        d.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        d.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }
}

/// <summary>The market floor's HUD elements, the checkout's among them, in place before the GUI warms its pools.</summary>
public static class ShelfGui
{
    public static void Register()
    {
        GuiTemplates.SetBuilder("emptyHintTemplate", EmptyHint.Build);
        GuiTemplates.SetBuilder("goodsInfoTemplate", GoodsInfo.Build);
        GuiTemplates.SetBuilder("goodsExhibitPanelTemplate", GoodsExhibitPanel.Build);
        GuiTemplates.SetBuilder("closedHintTemplate", ClosedHint.Build);
        GuiTemplates.SetBuilder("checkOutHUDTemplate", CheckOutHUD.Build);
        GuiTemplates.SetBuilder("checkstandPanelTemplate", CheckstandPanel.Build);
        GuiTemplates.SetBuilder("payHUDTemplate", PayHUD.Build);
    }
}
