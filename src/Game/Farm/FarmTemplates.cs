using System.Numerics;
using System.Text.Json;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// The farm's map objects built in code, one template per row of the farmland, workshop and streetscape
/// tables, from the pictures under Art/Map and the footprints their sidecars give.
/// </summary>
public static class FarmTemplates
{
    public const string FarmlandArtDir = "Assets/Game/Art/Map/Farmlands";
    public const string WorkshopArtDir = "Assets/Game/Art/Map/Workshops";
    public const string StreetscapeArtDir = "Assets/Game/Art/Map/Streetscapes";

    private static readonly Dictionary<string, Vector2> Footprints = new(StringComparer.Ordinal);

    public static string FarmlandPath(Configs.FarmlandData row) => ConfigMgr.Instance.GetResourcePath("FarmlandPrefabs") + "/" + row.prefab;
    public static string WorkshopPath(Configs.WorkshopData row) => ConfigMgr.Instance.GetResourcePath("WorkshopPrefabs") + "/" + row.prefab;
    public static string StreetscapePath(Configs.StreetscapeData row) => ConfigMgr.Instance.GetResourcePath("StreetscapePrefabs") + "/" + row.prefab;

    /// <summary>Registers a template for every row that has none yet; rows added later are picked up on the next call.</summary>
    public static void Register()
    {
        var cfg = ConfigMgr.Instance;
        foreach (var row in cfg.farmlands.mDataMap.Values)
        {
            if (row == null || string.IsNullOrEmpty(row.prefab)) continue;
            var path = FarmlandPath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Footprints[path] = ReadCells(FarmlandArtDir + "/" + row.prefab + "_0", new Vector2(2, 2));
            Templates.Register(path, () => BuildFarmland(r));
        }
        foreach (var row in cfg.workshops.mDataMap.Values)
        {
            if (row == null || string.IsNullOrEmpty(row.prefab)) continue;
            var path = WorkshopPath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Footprints[path] = ReadCells(WorkshopArtDir + "/" + row.prefab, new Vector2(3, 3));
            Templates.Register(path, () => BuildWorkshop(r));
        }
        foreach (var row in cfg.streetscapes.mDataMap.Values)
        {
            if (row == null || string.IsNullOrEmpty(row.prefab)) continue;
            var path = StreetscapePath(row);
            if (Templates.Exists(path)) continue;
            var r = row;
            Footprints[path] = ReadCells(StreetscapeArtDir + "/" + row.prefab, Vector2.One);
            Templates.Register(path, () => BuildStreetscape(r));
        }
    }

    /// <summary>The template of a path, registering the farm's templates first; null (logged) when missing.</summary>
    public static Template? Find(string path)
    {
        Register();
        return Templates.Exists(path) ? Templates.Find(path) : Missing(path);
    }

    private static Template? Missing(string path)
    {
        Log.Error($"No farm template at {path}.");
        return null;
    }

    public static Vector2 Footprint(string path) => Footprints.TryGetValue(path, out var s) ? s : Vector2.One;

    private static Vector2 ReadCells(string spritePath, Vector2 fallback)
    {
        var text = Content.LoadText(spritePath + ".sprite");
        if (text == null) return fallback;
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
        return fallback;
    }

    /// <summary>The scene-plane point of the footprint's middle, from the iso corner.</summary>
    private static Vector2 MidOf(Vector2 cells)
    {
        if (!IsometricWorld.HasInstance()) return new Vector2(0.6667f * (cells.X - cells.Y) / 2, 0.3333f * (cells.X + cells.Y) / 2);
        var w = IsometricWorld.Instance;
        return w.IsoToScreen(new Vector3(cells.X / 2, cells.Y / 2, 0)) - w.IsoToScreen(Vector3.Zero);
    }

    private static GameObject Root(string name, Vector2 cells, float height)
    {
        var go = new GameObject(name) { Layer = Layers.Trigger };
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(cells, height);
        return go;
    }

    /// <summary>The picture holder that lifts and mirrors, with the tap collider sized to <paramref name="size"/>.</summary>
    private static GameObject Body(GameObject go, Vector2 mid, Sprite? sizing, out UIObjectClick click, out Portable portable)
    {
        var body = new GameObject("Body") { Layer = Layers.Trigger };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var col = body.AddComponent<BoxCollider2D>();
        var size = sizing?.Size ?? Vector2.One;
        var pivot = sizing?.Pivot ?? new Vector2(0.5f, 0);
        col.Size = size * 0.9f;
        col.Offset = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        click = body.AddComponent<UIObjectClick>();
        portable = go.AddComponent<Portable>();
        portable.body = body.Transform;
        return body;
    }

    private static GameObject Look(Transform body, string name, Sprite? sprite, float z = 0)
    {
        var go = new GameObject(name) { Layer = Layers.Trigger };
        go.Transform.SetParent(body, false);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
        return go;
    }

    private static UIFollow Anchor(Transform parent, string name, Vector2 at)
    {
        var a = new GameObject(name);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(at, 0);
        return a.AddComponent<UIFollow>();
    }

    private static float Height(Sprite? s, float fallback) => s?.Size.Y is float h && h > 0 ? h * (1 - s.Pivot.Y) : fallback;

    public static GameObject BuildFarmland(Configs.FarmlandData row)
    {
        var art = FarmlandArtDir + "/" + row.prefab;
        var cells = ReadCells(art + "_0", new Vector2(2, 2));
        var go = Root("Farmland" + row.id, cells, 1);
        var sprites = new[] { Content.LoadSprite(art + "_0"), Content.LoadSprite(art + "_1"), Content.LoadSprite(art + "_2") };
        var mid = MidOf(cells);
        var body = Body(go, mid, sprites[2] ?? sprites[0], out var click, out _);
        var f = go.AddComponent<Farmland>();
        f.id = row.id;
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        f.click = click;
        f.phases = new GameObject[3];
        for (var i = 0; i < 3; i++) f.phases[i] = Look(body.Transform, "Phase" + i, sprites[i]);
        click.onClick.AddListener(f.OnClick);
        click.onLongClick.AddListener(f.OnLongClick);
        var top = mid + new Vector2(0, Height(sprites[2], 1.2f));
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
        var body = Body(go, mid, built, out var click, out _);
        var w = go.AddComponent<Workshop>();
        w.id = row.id;
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        w.click = click;
        w.construction = Look(body.Transform, "Construction", built);
        w.underConstruction = Look(body.Transform, "UnderConstruction", Content.LoadSprite(art + "_building"));
        w.completeConstruction = Look(body.Transform, "CompleteConstruction", Content.LoadSprite(art + "_done"));
        click.onClick.AddListener(w.OnClick);
        click.onLongClick.AddListener(w.OnLongClick);
        var top = mid + new Vector2(0, Height(built, 2f));
        // The roof is tall: HUDs sit over its lower part so they stay near the building on screen.
        w.hintUI = Anchor(go.Transform, "HintPoint", mid + new Vector2(0, 1.4f));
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
        var body = Body(go, mid, picture, out var click, out _);
        Look(body.Transform, "Picture", picture);
        var s = go.AddComponent<Streetscape>();
        s.id = row.id;
        MapAnchors.Mark(go, MapAnchors.Building(row.id));
        s.click = click;
        click.onClick.AddListener(s.OnClick);
        click.onLongClick.AddListener(s.OnLongClick);
        var top = mid + new Vector2(0, Height(picture, 1f));
        s.editorHUD = Anchor(go.Transform, "EditorPoint", top + new Vector2(0, 0.5f));
        s.clickUpUI = Anchor(go.Transform, "ClickUpPoint", mid + new Vector2(0, 0.5f));
        return go;
    }
}
