/*
 * Turns the rows of the farmland, workshop and streetscape tables into building templates that the
 * farm managers look up by path. Find registers the tables first, then returns the template or
 * logs the miss. Registering also fills a shared table of footprints, so Footprint gives real
 * sizes only after Find or Register has run; FarmBuildingMgr.Create calls them in that order. The
 * three Build methods follow one pattern: root, body with click part, looks, building component,
 * then the anchor points its HUDs hang on.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;
using static Zorvat.World.PlaceableTemplates;

namespace Zorvat.Farm;

/// <summary>
/// The farm's map objects built in code, one template per row of the farmland, workshop and streetscape
/// tables, from the pictures under Art/Map and the footprints their sidecars give.
/// </summary>
public static class FarmTemplates
{
    /// <summary>
    /// Folder plus the row's prefab name gives a picture's path; plots add _0 to _2 for their
    /// growth stages, workshops add _building and _done.
    /// </summary>
    public const string FarmlandArtDir = "Assets/Game/Art/Map/Farmlands";
    public const string WorkshopArtDir = "Assets/Game/Art/Map/Workshops";
    public const string StreetscapeArtDir = "Assets/Game/Art/Map/Streetscapes";

    /// <summary>
    /// Keyed by template path with exact, case-sensitive matching, and written only by the
    /// callbacks in Register.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Footprints = new(StringComparer.Ordinal);

    /// <summary>
    /// Registration and the manager's lookup both take the path from here; if they built it
    /// differently, Find would miss the template.
    /// </summary>
    public static string FarmlandPath(Configs.FarmlandData row) => ConfigMgr.Instance.GetResourcePath("FarmlandPrefabs") + "/" + row.prefab;
    public static string WorkshopPath(Configs.WorkshopData row) => ConfigMgr.Instance.GetResourcePath("WorkshopPrefabs") + "/" + row.prefab;
    public static string StreetscapePath(Configs.StreetscapeData row) => ConfigMgr.Instance.GetResourcePath("StreetscapePrefabs") + "/" + row.prefab;

    /// <summary>Registers a template for every row that has none yet; rows added later are picked up on the next call.</summary>
    public static void Register()
    {
        var cfg = ConfigMgr.Instance;
        // The 2 by 2 fallback must equal the one in BuildFarmland, or the free-spot search would
        // test other cells than the plot is built with. The same holds for 3 by 3 workshops and
        // single-cell streetscapes.
        PlaceableTemplates.Register(cfg.farmlands.mDataMap.Values, r => r.prefab, FarmlandPath, BuildFarmland,
            (r, at) => Footprints[at] = ReadCells(FarmlandArtDir + "/" + r.prefab + "_0", new Vector2(2, 2)));
        PlaceableTemplates.Register(cfg.workshops.mDataMap.Values, r => r.prefab, WorkshopPath, BuildWorkshop,
            (r, at) => Footprints[at] = ReadCells(WorkshopArtDir + "/" + r.prefab, new Vector2(3, 3)));
        PlaceableTemplates.Register(cfg.streetscapes.mDataMap.Values, r => r.prefab, StreetscapePath, BuildStreetscape,
            (r, at) => Footprints[at] = ReadCells(StreetscapeArtDir + "/" + r.prefab, Vector2.One));
    }

    /// <summary>The template of a path, registering the farm's templates first; null (logged) when missing.</summary>
    public static Template? Find(string path)
    {
        Register();
        return Templates.Exists(path) ? Templates.Find(path) : Missing(path);
    }

    private static Template? Missing(string path)
    {
        // The caller gets null after this log entry, and FarmBuildingMgr.Create then gives up
        // without placing anything.
        Log.Error($"No farm template at {path}.");
        return null;
    }

    /// <summary>
    /// An unregistered path counts as one cell, so asking too early would search room for 1 by 1
    /// even for a large workshop.
    /// </summary>
    public static Vector2 Footprint(string path) => Footprints.TryGetValue(path, out var s) ? s : Vector2.One;

    private static Vector2 ReadCells(string spritePath, Vector2 fallback) => PlaceableTemplates.ReadSidecar(spritePath, fallback).Cells;

    /// <summary>
    /// The object is made even when the sprite is null, so a missing picture still leaves a look
    /// that can be switched on and off.
    /// </summary>
    private static GameObject Look(Transform body, string name, Sprite? sprite, float z = 0)
    {
        var go = new GameObject(name) { Layer = Layers.Trigger };
        go.Transform.SetParent(body, false);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
        return go;
    }

    /// <summary>
    /// Measures the part of the picture above its pivot: a height of 3 with the pivot at 0.25 gives
    /// 3 * 0.75 = 2.25. A missing or zero-height sprite gives the fallback.
    /// </summary>
    private static float Height(Sprite? s, float fallback) => s?.Size.Y is float h && h > 0 ? h * (1 - s.Pivot.Y) : fallback;

    public static GameObject BuildFarmland(Configs.FarmlandData row)
    {
        var art = FarmlandArtDir + "/" + row.prefab;
        var cells = ReadCells(art + "_0", new Vector2(2, 2));
        var go = Root("Farmland" + row.id, cells, 1);
        var sprites = new[] { Content.LoadSprite(art + "_0"), Content.LoadSprite(art + "_1"), Content.LoadSprite(art + "_2") };
        var mid = MidOf(cells);
        // The body takes the ripe picture, or the first one when the ripe one is missing.
        var body = Body(go, mid, sprites[2] ?? sprites[0], false, out var click);
        var f = Attach<Farmland>(go, row.id, click);
        f.phases = new GameObject[3];
        // The order matters: Farmland shows index 0 until half the production time, 1 until all of
        // it and 2 when ripe. With 60 seconds that means changes at 30 and 60.
        for (var i = 0; i < 3; i++) f.phases[i] = Look(body.Transform, "Phase" + i, sprites[i]);
        // The ripe picture's drawn top, not its canvas's: the bubble stands on the crop it names.
        var top = mid + new Vector2(0, sprites[2]?.DrawnBounds.YMax ?? Height(sprites[2], 1.2f));
        // Without a ripe picture the top lies 1.2 above the middle, which puts the hint at 1.4,
        // the timer at 1.5 and the editor at 1.7.
        f.hintUI = Anchor(go.Transform, "HintPoint", top + new Vector2(0, 0.2f));
        f.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        f.timeHUD = Anchor(go.Transform, "TimePoint", top + new Vector2(0, 0.3f));
        f.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.6f));
        return go;
    }

    public static GameObject BuildWorkshop(Configs.WorkshopData row)
    {
        var art = WorkshopArtDir + "/" + row.prefab;
        var cells = ReadCells(art, new Vector2(3, 3));
        var go = Root("Workshop" + row.id, cells, 2);
        var built = Content.LoadSprite(art);
        var mid = MidOf(cells);
        var body = Body(go, mid, built, false, out var click);
        var w = Attach<Workshop>(go, row.id, click);
        // All three looks share one body, and the finished building's picture alone sets the
        // height used below.
        w.construction = Look(body.Transform, "Construction", built);
        w.underConstruction = Look(body.Transform, "UnderConstruction", Content.LoadSprite(art + "_building"));
        w.completeConstruction = Look(body.Transform, "CompleteConstruction", Content.LoadSprite(art + "_done"));
        var top = mid + new Vector2(0, Height(built, 2f));
        // The roof is tall: HUDs sit over its lower part so they stay near the building on screen.
        w.hintUI = Anchor(go.Transform, "HintPoint", mid + new Vector2(0, 1.4f));
        // Only the editor follows the picture's height: a roof 3 high puts it at 3.2, while the
        // hint stays at 1.4.
        w.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.2f));
        w.timeHUD = Anchor(go.Transform, "TimePoint", mid + new Vector2(0, 0.8f));
        w.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.8f));
        return go;
    }

    public static GameObject BuildStreetscape(Configs.StreetscapeData row)
    {
        var art = StreetscapeArtDir + "/" + row.prefab;
        var cells = ReadCells(art, Vector2.One);
        var go = Root("Streetscape" + row.id, cells, 1);
        var picture = Content.LoadSprite(art);
        var mid = MidOf(cells);
        var body = Body(go, mid, picture, false, out var click);
        Look(body.Transform, "Picture", picture);
        var s = Attach<Streetscape>(go, row.id, click);
        var top = mid + new Vector2(0, Height(picture, 1f));
        // A streetscape gets no hint or timer anchor, just these two; without a picture the editor
        // stands 1.5 above the middle.
        s.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        s.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.5f));
        return go;
    }
}
