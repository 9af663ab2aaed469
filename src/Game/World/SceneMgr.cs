using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;

namespace Zorvat.World;

/// <summary>
/// The outdoor map's cell occupancy: every outdoor building, locked block and fixed area claims a rectangle
/// of cells here, and the manager answers whether an object may stand where it is, whether one cell is free
/// for it, and where the nearest free spot for a new building is. It also rebuilds the supermarket room.
/// It lives on the map's root object, whose iso position is the supermarket's corner.
/// </summary>
public sealed class SceneMgr : Singleton<SceneMgr>
{
    /// <summary>The ground an outdoor building may be dragged over.</summary>
    public RectF farmZone = new(-60, -84, 160, 84);

    /// <summary>The far corner of the supermarket block: a dragged outdoor building's corner stays beyond it.</summary>
    public Vector2 marketZonePos = new(-36, -56);

    /// <summary>The supermarket's corner cell when the map root carries no iso position.</summary>
    public Vector2 marketAnchor = new(-37, -57);

    public readonly ZoneIndex zones = new();
    public readonly Dictionary<GameObject, Zone> isoObjZoneDict = new(ReferenceEqualityComparer.Instance);

    public bool marketBuilt;

    private IsometricObject? _root;
    private bool _rootLooked;
    private readonly List<Zone> _hits = new();

    private void OnCreateInstance()
    {
        PlacementArt.EnsureTemplates();
        PlaceFixedBuildings();
    }

    /// <summary>The buildings every farm map has from the start (the warehouse), once the map exists.</summary>
    public void PlaceFixedBuildings()
    {
        if (!IsometricWorld.HasInstance() || SceneManager.ActiveScene?.Name != BootSettings.MainSceneName) return;
        ClaimRoads();
        WarehouseBuilding.EnsurePlaced(null);
    }

    /// <summary>The main road and the front road with their sidewalks, where cars and passers-by go: nothing is built there.</summary>
    public static readonly RectInt MainRoad = new(MapBuilder.Layout.RoadX - 1, -84, 3, MapBuilder.Layout.RailY + 84);
    public static readonly RectInt FrontRoad = new(-60, MapBuilder.Layout.FrontRoadY - 1, MapBuilder.Layout.RoadX + 12 + 60, 3);

    private GameObject? _mainRoad, _frontRoad;

    private void ClaimRoads()
    {
        _mainRoad ??= Claimer("MainRoad", MainRoad);
        _frontRoad ??= Claimer("FrontRoad", FrontRoad);
    }

    private GameObject Claimer(string name, RectInt cells)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        UpdateZone(new Zone(cells, go));
        return go;
    }

    /// <summary>The map root's own iso object; looked up once.</summary>
    public IsometricObject? root
    {
        get
        {
            if (!_rootLooked || (_root != null && !_root.Alive()))
            {
                _rootLooked = true;
                _root = GetComponent<IsometricObject>();
            }
            return _root;
        }
    }

    /// <summary>The supermarket's corner: the root's iso cell, or <see cref="marketAnchor"/>.</summary>
    public Vector2 MarketCorner => root is { } r ? r.positionXY : marketAnchor;

    // ---- Claims ----

    public void UpdateZone(Zone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (zones.Remove(zone))
        {
            zones.Add(zone);
            if (zone.go != null) isoObjZoneDict[zone.go] = zone;
            return;
        }
        if (zone.go != null && isoObjZoneDict.TryGetValue(zone.go, out var other) && !ReferenceEquals(other, zone))
        {
            // One owner keeps one claim; a second one would leave the first claiming cells nobody owns.
            Log.Error($"SceneMgr.UpdateZone: {zone.go.Name} already claims {other.Rect}; its new claim replaces it.");
            zones.Remove(other);
        }
        zones.Add(zone);
        if (zone.go != null) isoObjZoneDict[zone.go] = zone;
    }

    public void RemoveZone(Zone? zone)
    {
        if (zone == null || !zones.Remove(zone)) return;
        if (zone.go != null && isoObjZoneDict.TryGetValue(zone.go, out var z) && ReferenceEquals(z, zone))
            isoObjZoneDict.Remove(zone.go);
    }

    public Zone? GetZone(GameObject? go) => go != null && isoObjZoneDict.TryGetValue(go, out var z) ? z : null;

    // ---- Tests ----

    /// <summary>True when the cells of (pos, size), rounded, are free or claimed only by <paramref name="self"/>'s owner.</summary>
    public bool ZoneTest(Vector2 pos, Vector2 size, GameObject? self)
    {
        var rect = Cells(pos, size);
        _hits.Clear();
        zones.Query(rect, _hits);
        var free = _hits.Count == 0 || (_hits.Count == 1 && self != null && ReferenceEquals(_hits[0].go, self));
        _hits.Clear();
        return free;
    }

    public bool ZoneTest(Vector2 pos, Vector2 size, IsometricObject? isoObj) => ZoneTest(pos, size, isoObj?.GameObject);

    /// <summary>May the object stand where it is.</summary>
    public bool CanDropHere(IsometricObject isoObj) => ZoneTest(isoObj.positionXY, isoObj.sizeXY, isoObj.GameObject);

    /// <summary>Is the one cell at <paramref name="pos"/> free for the object.</summary>
    public bool BlockTest(Vector2 pos, IsometricObject? isoObj) => ZoneTest(pos, Vector2.One, isoObj?.GameObject);

    public static RectInt Cells(Vector2 pos, Vector2 size) =>
        new(Utils.RoundToInt(pos.X), Utils.RoundToInt(pos.Y), Utils.RoundToInt(size.X), Utils.RoundToInt(size.Y));

    // ---- Free-spot search ----

    public bool GetDropablePosition(RectF rect, out Vector2 dropPos) =>
        GetDropablePosition(new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), out dropPos);

    /// <summary>
    /// The nearest free spot for a building of <paramref name="size"/> along a square spiral from
    /// <paramref name="pos"/>, trying as many positions as three screens' worth of cells.
    /// </summary>
    public bool GetDropablePosition(Vector2 pos, Vector2 size, out Vector2 dropPos)
    {
        var visible = VisibleIsoRect();
        return SpiralSearch(pos, size, Utils.RoundToInt(visible.Width * 3) * (long)Utils.RoundToInt(visible.Height * 3), out dropPos);
    }

    /// <summary>
    /// The nearest free spot the player can see: on screen clear of the HUD's bars and not behind a taller
    /// picture drawn in front of it (a field offered behind the supermarket's wall is barely seen). Any free
    /// spot when none within reach is seen.
    /// </summary>
    public bool GetSeenDropablePosition(Vector2 pos, Vector2 size, out Vector2 dropPos)
    {
        var visible = VisibleIsoRect();
        var tries = Utils.RoundToInt(visible.Width * 3) * (long)Utils.RoundToInt(visible.Height * 3);
        var seen = SeenSpots.Make(this);
        if (seen != null && SpiralSearch(pos, size, tries, out dropPos, seen.Sees)) return true;
        return SpiralSearch(pos, size, tries, out dropPos);
    }

    /// <summary>The spiral search over at most <paramref name="tries"/> positions; claims block, nobody is exempt.</summary>
    public bool SpiralSearch(Vector2 pos, Vector2 size, long tries, out Vector2 dropPos, Func<RectInt, bool>? accept = null)
    {
        int x = Utils.RoundToInt(pos.X), y = Utils.RoundToInt(pos.Y);
        int w = Utils.RoundToInt(size.X), h = Utils.RoundToInt(size.Y);
        dropPos = new Vector2(x, y);
        if (tries <= 0) return false;
        // Direction order +y, −x, −y, +x with leg lengths 1, 1, 2, 2, 3, 3 …
        ReadOnlySpan<int> dx = [0, -1, 0, 1];
        ReadOnlySpan<int> dy = [1, 0, -1, 0];
        int dir = 0, leg = 1, stepsInLeg = 0, legsAtLength = 0;
        for (long n = 0; n < tries; n++)
        {
            if (!zones.Any(new RectInt(x, y, w, h)) && (accept == null || accept(new RectInt(x, y, w, h))))
            {
                dropPos = new Vector2(x, y);
                return true;
            }
            x += dx[dir];
            y += dy[dir];
            if (++stepsInLeg == leg)
            {
                stepsInLeg = 0;
                dir = (dir + 1) & 3;
                if (++legsAtLength == 2)
                {
                    legsAtLength = 0;
                    leg++;
                }
            }
        }
        return false;
    }

    private static RectF VisibleIsoRect()
    {
        if (!CameraMgr.HasInstance()) return default;
        return CameraMgr.Instance.GetVisibleSceneRect();
    }
}
