using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// Lays the supermarket room's floor cells and wall segments at their iso positions, from pooled copies of
/// the room's templates, and hands each to the floor and wall managers. The back wall runs along iso x at
/// y + 1, the entrance wall along iso y at x + 1 with the two gate pieces in it.
/// </summary>
public static class MarketRoom
{
    /// <summary>
    /// Hook: the supermarket's checkstands, shelves and decorations shown (true) or hidden while a floor or a wall
    /// is edited; the composition root fills it each run.
    /// </summary>
    public static Action<bool> ShowFurniture { get; set; } = NoFurniture;

    public static void NoFurniture(bool shown) { }

    /// <summary>Floors lie under every other map object; walls sort with the shelves.</summary>
    public const int FloorLayer = 2;
    public const float WallHeight = 2.5f;
    private const float WallThickness = 0.25f;

    public static readonly Template tileTemplate = new("Market/Tile", BuildTile);
    public static readonly Template northWallTemplate = new("Market/WallNorth", () => BuildWall(true, "wall", true));
    public static readonly Template sideWallTemplate = new("Market/WallSide", () => BuildWall(false, "wall", true));
    public static readonly Template northCornerTemplate = new("Market/CornerNorth", () => BuildWall(true, "wall_corner", true));
    public static readonly Template sideCornerTemplate = new("Market/CornerSide", () => BuildWall(false, "wall_corner", true));
    public static readonly Template gateLeftTemplate = new("Market/GateLeft", () => BuildWall(false, "gate_left", false));
    public static readonly Template gateRightTemplate = new("Market/GateRight", () =>
    {
        // The tutorial's way into the supermarket: the first of the two gate cells.
        var go = BuildWall(false, "gate_right", false);
        MapAnchors.Mark(go, MapAnchors.MarketGate);
        return go;
    });

    /// <summary>Every piece of the current room: cells, segments and gates.</summary>
    public static readonly List<GameObject> pieces = new();

    /// <summary>The iso cells of the two gate pieces on the entrance wall of a room at (x, y) that is <paramref name="width"/> wide.</summary>
    public static (int y1, int y2) GateCells(int y, int width) => width >= 4 ? (y - width + 2, y - width + 3) : (int.MinValue, int.MinValue);

    /// <summary>
    /// Clears the managers' lists and lays the room whose far corner cell is (x, y): cells from
    /// (x − deep + 1, y − width + 1) to (x, y), row by row; the entrance wall, the back wall, then the two corners.
    /// </summary>
    public static void Build(int x, int y, int deep, int width)
    {
        _ = IsometricWorld.Instance;
        var tm = TileMgr.Instance;
        var wm = WallMgr.Instance;
        tm.tiles.Clear();
        wm.walls.Clear();
        for (var cy = y - width + 1; cy <= y; cy++)
            for (var cx = x - deep + 1; cx <= x; cx++)
                tm.AddTile(Place(tileTemplate, new Vector3(cx, cy, 0)).GetComponent<Tile>());
        var (g1, g2) = GateCells(y, width);
        for (var cy = y - width + 1; cy <= y - 1; cy++)
        {
            if (cy == g1 || cy == g2)
            {
                Place(cy == g1 ? gateRightTemplate : gateLeftTemplate, new Vector3(x + 1, cy, 0));
                continue;
            }
            wm.AddWall(Place(sideWallTemplate, new Vector3(x + 1, cy, 0)).GetComponent<Wall>());
        }
        for (var cx = x - deep + 1; cx <= x - 1; cx++)
            wm.AddWall(Place(northWallTemplate, new Vector3(cx, y + 1, 0)).GetComponent<Wall>());
        wm.AddWall(Place(sideCornerTemplate, new Vector3(x + 1, y, 0)).GetComponent<Wall>());
        wm.AddWall(Place(northCornerTemplate, new Vector3(x, y + 1, 0)).GetComponent<Wall>());
    }

    /// <summary>Returns every piece of the room to the pool.</summary>
    public static void Clear()
    {
        foreach (var p in pieces)
            if (p.Alive()) PoolMgr.ReleaseObject(p);
        pieces.Clear();
        if (TileMgr.HasInstance()) TileMgr.Instance.tiles.Clear();
        if (WallMgr.HasInstance()) WallMgr.Instance.walls.Clear();
    }

    private static GameObject Place(Template template, Vector3 iso)
    {
        var go = PoolMgr.SpawnObject(template);
        var iobj = go.GetComponent<IsometricObject>()!;
        iobj.position = iso;
        pieces.Add(go);
        return go;
    }

    // ---- Templates ----

    private static GameObject BuildTile()
    {
        var go = new GameObject("Tile");
        var iso = go.AddComponent<IsometricObject>();
        iso.layer = FloorLayer;
        iso.size = new Vector3(1, 1, 0);
        var centre = new Vector2(0.5f, 0.5f);
        Sprite("Base", go.Transform, RoomArt.Market("floor"), centre, 0, Color.White);
        var tile = go.AddComponent<Tile>();
        tile.floor = Sprite("Floor", go.Transform, null, centre, -0.001f, Color.White);
        tile.floor.Enabled = false;
        tile.green = Sprite("Green", go.Transform, RoomArt.Market("floor"), centre, -0.002f, new Color(0.3f, 1f, 0.3f, 0.55f)).GameObject;
        tile.red = Sprite("Red", go.Transform, RoomArt.Market("floor"), centre, -0.002f, new Color(1f, 0.25f, 0.2f, 0.55f)).GameObject;
        tile.green.SetActive(false);
        tile.red.SetActive(false);
        var trigger = Child("Trigger", go.Transform, Vector2.Zero, 0);
        trigger.Layer = Layers.Trigger;
        trigger.AddComponent<IsoDiamond>();
        var click = trigger.AddComponent<UIObjectClick>();
        click.onClick.AddListener(tile.OnClick);
        click.onLongClick.AddListener(tile.OnLongClick);
        tile.uiHandlerPoint = Child("HUDPoint", go.Transform, centre, 0).AddComponent<UIFollow>();
        return go;
    }

    private static GameObject BuildWall(bool north, string piece, bool decorable)
    {
        var go = new GameObject(north ? "WallNorth" : "WallSide");
        var iso = go.AddComponent<IsometricObject>();
        iso.size = north ? new Vector3(1, WallThickness, WallHeight) : new Vector3(WallThickness, 1, WallHeight);
        // Pivot of wall-like pieces: the middle of the room-side bottom edge.
        var foot = north ? new Vector2(0.5f, 0) : new Vector2(0, 0.5f);
        var baseSprite = Sprite("Base", go.Transform, RoomArt.Market(piece), foot, 0, Color.White);
        baseSprite.FlipX = !north;
        if (!decorable) return go;
        var wall = go.AddComponent<Wall>();
        wall.isNorth = north;
        wall.wallpaper = Sprite("Wallpaper", go.Transform, null, foot, -0.001f, Color.White);
        wall.wallpaper.Enabled = false;
        wall.hanging = Sprite("Hanging", go.Transform, null, foot, -0.002f, Color.White);
        wall.hanging.Enabled = false;
        Lift(wall.hanging.GameObject, new Vector2(0, 1.0f));
        var mark = RoomArt.Market("wall");
        var green = Sprite("Green", go.Transform, mark, foot, -0.003f, new Color(0.3f, 1f, 0.3f, 0.5f));
        var red = Sprite("Red", go.Transform, mark, foot, -0.003f, new Color(1f, 0.25f, 0.2f, 0.5f));
        green.FlipX = red.FlipX = !north;
        wall.green = green.GameObject;
        wall.red = red.GameObject;
        wall.green.SetActive(false);
        wall.red.SetActive(false);
        var trigger = Child("Trigger", go.Transform, foot, 0);
        trigger.Layer = Layers.Trigger;
        trigger.AddComponent<IsoWallFace>().north = north;
        var click = trigger.AddComponent<UIObjectClick>();
        click.onClick.AddListener(wall.OnClick);
        click.onLongClick.AddListener(wall.OnLongClick);
        var point = Child("HUDPoint", go.Transform, foot, 0);
        Lift(point, new Vector2(0, 1.9f));
        wall.uiHandlerPoint = point.AddComponent<UIFollow>();
        return go;
    }

    private static void Lift(GameObject go, Vector2 lift)
    {
        var a = go.GetComponent<IsoAnchor>()!;
        a.lift = lift;
        a.Fix();
    }

    private static SpriteRenderer Sprite(string name, Transform parent, Sprite? sprite, Vector2 isoOffset, float z, Color color)
    {
        var go = Child(name, parent, isoOffset, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        return r;
    }

    private static GameObject Child(string name, Transform parent, Vector2 isoOffset, float z)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var a = go.AddComponent<IsoAnchor>();
        a.iso = isoOffset;
        a.z = z;
        a.Fix();
        return go;
    }
}

/// <summary>Puts a child at an iso offset from its map object's lowest corner, plus a lift in scene units, at the projection's scale.</summary>
public sealed class IsoAnchor : Component
{
    public Vector2 iso;
    public Vector2 lift;
    public float z;

    public void Fix()
    {
        var w = IsometricWorld.HasInstance() ? IsometricWorld.Instance : null;
        var p = w == null ? Vector2.Zero : w.IsoToScreen(new Vector3(iso, 0)) - w.IsoToScreen(Vector3.Zero);
        Transform.LocalPosition = new Vector3(p + lift, z);
    }
}

/// <summary>The click shape of one floor cell: its ground diamond.</summary>
public sealed class IsoDiamond : Component
{
    protected override void Awake()
    {
        var w = IsometricWorld.Instance;
        Vector2 P(float x, float y) => w.IsoToScreen(new Vector3(x, y, 0)) - w.IsoToScreen(Vector3.Zero);
        var c = GameObject.GetComponent<PolygonCollider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
        c.Points = new[] { P(0, 0), P(1, 0), P(1, 1), P(0, 1) };
    }
}

/// <summary>The click shape of one wall segment: its upright face.</summary>
public sealed class IsoWallFace : Component
{
    public bool north;

    protected override void Awake()
    {
        var w = IsometricWorld.Instance;
        var half = (north ? w.IsoToScreen(new Vector3(0.5f, 0, 0)) : w.IsoToScreen(new Vector3(0, 0.5f, 0))) - w.IsoToScreen(Vector3.Zero);
        var up = new Vector2(0, 2.0f);
        var c = GameObject.GetComponent<PolygonCollider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
        c.Points = new[] { -half, half, half + up, -half + up };
    }
}
