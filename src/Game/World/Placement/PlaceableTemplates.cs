using System.Numerics;
using System.Text.Json;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The parts every placeable kind's template is built from in code: the iso root, the lifted body with its
/// tap collider, the building component wired to its taps, HUD anchors, and the picture's sidecar.
/// </summary>
public static class PlaceableTemplates
{
    /// <summary>
    /// Registers a template for every row with a picture and no template yet; <paramref name="noted"/> hears of
    /// each one first (to keep its footprint). Rows added later are picked up on the next call.
    /// </summary>
    public static void Register<TRow>(IEnumerable<TRow?> rows, Func<TRow, string?> prefab, Func<TRow, string> path,
        Func<TRow, GameObject> build, Action<TRow, string>? noted = null) where TRow : class
    {
        foreach (var row in rows)
        {
            if (row == null || string.IsNullOrEmpty(prefab(row))) continue;
            var at = path(row);
            if (Templates.Exists(at)) continue;
            noted?.Invoke(row, at);
            Templates.Register(at, () => build(row));
        }
    }

    /// <summary>A picture's sidecar: the cells its building covers and, for shelves, where goods stand.</summary>
    public sealed record Sidecar(Vector2 Cells, float GoodsSize, List<Vector2> GoodsPlaces);

    /// <summary>Reads "<paramref name="spritePath"/>.sprite"; a missing one gives <paramref name="cells"/>, a broken one is logged.</summary>
    public static Sidecar ReadSidecar(string spritePath, Vector2 cells)
    {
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
    public static Vector2 MidOf(Vector2 cells)
    {
        if (!IsometricWorld.HasInstance()) return new Vector2(0.6667f * (cells.X - cells.Y) / 2, 0.3333f * (cells.X + cells.Y) / 2);
        var w = IsometricWorld.Instance;
        return w.IsoToScreen(new Vector3(cells.X / 2, cells.Y / 2, 0)) - w.IsoToScreen(Vector3.Zero);
    }

    /// <summary>The root a building stands on: tappable, with an iso box of <paramref name="cells"/> by <paramref name="height"/>.</summary>
    public static GameObject Root(string name, Vector2 cells, float height)
    {
        var go = new GameObject(name) { Layer = Layers.Trigger };
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(cells, height);
        return go;
    }

    /// <summary>The picture holder that lifts and mirrors, with the tap collider sized to <paramref name="sizing"/>.</summary>
    public static GameObject Body(GameObject go, Vector2 mid, Sprite? sizing, bool indoor, out UIObjectClick click)
    {
        var body = new GameObject("Body") { Layer = Layers.Trigger };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalPosition = new Vector3(mid, 0);
        var col = body.AddComponent<BoxCollider2D>();
        // Over what the picture draws: its transparent headroom is empty ground to the player.
        var drawn = sizing?.DrawnBounds ?? new RectF(-0.5f, 0, 1, 1);
        col.Size = drawn.Size;
        col.Offset = drawn.Center;
        click = body.AddComponent<UIObjectClick>();
        var portable = go.AddComponent<Portable>();
        portable.indoor = indoor;
        portable.body = body.Transform;
        return body;
    }

    /// <summary>A market building's root with its picture body: the footprint's middle, and <see cref="Top"/> high on its picture.</summary>
    public readonly record struct Frame(GameObject Root, GameObject Body, UIObjectClick Click, Vector2 Mid, Vector2 Top);

    /// <summary>
    /// The start of every market building's template: the root over <paramref name="cells"/>, the body that is
    /// the picture at <paramref name="art"/>; without a picture the top is reckoned <paramref name="bare"/> high.
    /// </summary>
    public static Frame IndoorFrame(string name, string art, Vector2 cells, float height, float bare)
    {
        var go = Root(name, cells, height);
        var mid = MidOf(cells);
        var body = PictureBody(go, art, mid, out var click, out var picture);
        return new Frame(go, body, click, mid, mid + new Vector2(0, (picture?.Size.Y ?? bare) * 0.8f));
    }

    /// <summary>An indoor body that is itself the picture at <paramref name="spritePath"/>, its collider sized to it.</summary>
    public static GameObject PictureBody(GameObject go, string spritePath, Vector2 mid, out UIObjectClick click, out Sprite? picture)
    {
        picture = Content.LoadSprite(spritePath);
        var body = Body(go, mid, picture, true, out click);
        body.AddComponent<SpriteRenderer>().Sprite = picture;
        return body;
    }

    /// <summary>The building of row <paramref name="id"/>, marked for the tutorial's arrows and listening to its taps.</summary>
    public static T Attach<T>(GameObject go, int id, UIObjectClick click) where T : Placeable, new()
    {
        var b = go.AddComponent<T>();
        b.id = id;
        MapAnchors.Mark(go, MapAnchors.Building(id));
        b.click = click;
        click.onClick.AddListener(b.OnClick);
        click.onLongClick.AddListener(b.OnLongClick);
        return b;
    }

    public static UIFollow Anchor(Transform parent, string name, Vector2 at)
    {
        var a = new GameObject(name);
        a.Transform.SetParent(parent, false);
        a.Transform.LocalPosition = new Vector3(at, 0);
        return a.AddComponent<UIFollow>();
    }
}
