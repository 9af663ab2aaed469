using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The supermarket room: built for the current market level out of pooled floor, wall, gate and invisible-wall
/// pieces and re-fitted when it grows. It holds the market level, runs the way check that closes unreachable
/// shelves and checkstands (kept by <see cref="Checkstands"/>), shows and hides the market's people and objects
/// for the edit modes, and decides whether the market may level up.
/// </summary>
public sealed class Market : Singleton<Market>
{
    public const string ExtendRedPoint = "page_extend_extend";

    /// <summary>Closest a way-check path must end to its target, in scene units: far less than a cell.</summary>
    public const float ReachTolerance = 0.4f;

    /// <summary>Areas beside the supermarket where no outdoor building may stand (x, y, width, height).</summary>
    public static readonly RectInt[] FixedAreas = { new(-60, -84, 25, 29), new(-60, -170, 120, 86), new(-160, -130, 100, 240) };

    /// <summary>The supermarket's level, 1-based.</summary>
    public int level = 1;

    public IsometricObject? isoObj;

    public Template tile = MarketRoom.tileTemplate;
    public Template wallH = MarketRoom.sideWallTemplate;
    public Template wallV = MarketRoom.northWallTemplate;
    public Template wallHC = MarketRoom.sideCornerTemplate;
    public Template wallVC = MarketRoom.northCornerTemplate;
    public Template airWall = RoomPieces.airWallTemplate;
    public Template gateLeft = MarketRoom.gateLeftTemplate;
    public Template gateRight = MarketRoom.gateRightTemplate;

    /// <summary>Every piece of the current room, in creation order.</summary>
    public readonly List<IsometricObject> marketIsoObjs = new();

    public ConsumerSpawner? consumerSpawner;

    // The placed checkstands in placement order, as their manager keeps them.
    private static List<IMarketCheckstand> checkstands => Checkstands.Instance.placed;

    public PathRequester? seeker;

    public float x, y, w, d;
    public int checkWayShelfIdx, checkWayCheckstandIdx;
    public Action? checkCB;
    private Action? _requestedCB;
    public Vector2 checkStartPoint = new(-41, -62);

    /// <summary>From the start of a way check until its end; pay, checkout and empty-shelf HUDs hide meanwhile.</summary>
    public bool IsWaysChecking { get; private set; }

    public bool cashiersHidden;
    public bool itemsHidden;
    public (int x, int y, int deep, int width)? builtRoom;
    public int wayChecks;

    /// <summary>The spawn points last handed to the customers, for the spawner to read when it starts.</summary>
    public Vector2[] spawnPoints = Array.Empty<Vector2>();

    private readonly List<GameObject> _fixedAreaOwners = new();
    private bool _missingRowLogged;
    private readonly List<(PathPoint point, Vector3 target)> _shelfTargets = new();
    private Vector3 _currentTarget;
    private int _checkGeneration;

    private void OnCreateInstance()
    {
        isoObj = GetComponent<IsometricObject>();
        seeker = GetComponent<PathRequester>() ?? GameObject.AddComponent<PathRequester>();
        RegisterFixedAreas();
        StreetLife.EnsureLaid(this);
    }

    private void RegisterFixedAreas()
    {
        if (!SceneMgr.HasInstance() && !IsometricWorld.HasInstance()) return;
        var scene = SceneMgr.Instance;
        foreach (var rect in FixedAreas)
        {
            var owner = new GameObject("FixedArea");
            owner.Transform.SetParent(Transform, false);
            _fixedAreaOwners.Add(owner);
            scene.UpdateZone(new Zone(rect, owner));
        }
    }

    // ---- Level rows ----

    private Configs.MarketLevelData? RowAt(int lv)
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        if (lv >= 1 && lv <= rows.Count && rows[lv - 1] != null) return rows[lv - 1];
        if (!_missingRowLogged) Log.Error($"Market level {lv} has no row in CfgMarketLevel.");
        _missingRowLogged = true;
        return null;
    }

    /// <summary>(long side, wide side) of the room at level <paramref name="lv"/>; 1 × 1 when the table has no such row.</summary>
    public Vector2 GetSize(int lv)
    {
        var row = RowAt(lv);
        return row == null ? Vector2.One : new Vector2(row.sizeLong, row.sizeWide);
    }

    public Vector2 GetCurrentSize() => GetSize(level);

    public int GetHearts() => Warehouse.Instance.GetCount(ItemId.Heart);

    /// <summary>Marks the expansion red dot when hearts and materials for the next level are held; clears it otherwise.</summary>
    public bool CheckCanLevelUp()
    {
        var row = RowAt(level);
        // At the top level there is no card to level up with, so no dot either.
        var can = row != null && RowAt(level + 1) != null && GetHearts() >= row.hearts && Warehouse.Instance.Has(MaterialNeeds(row));
        var dots = UIRedPointMgr.Instance;
        if (can) dots.Mark(ExtendRedPoint);
        else if (dots.CheckMark(ExtendRedPoint)) dots.RemoveMark(ExtendRedPoint);
        return can;
    }

    /// <summary>The row's materials by id; none when either list is missing or they differ in length.</summary>
    public static Dictionary<int, int> MaterialNeeds(Configs.MarketLevelData row) =>
        Utils.PairCounts(row.materials, row.materialNums) ?? new();

    /// <summary>The indoor placement region in whole cells (truncated toward zero).</summary>
    public RectInt ZoneRect
    {
        get
        {
            var r = ShelfMgr.Instance.region;
            return new RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
    }

    // ---- Building the room ----

    /// <summary>Rebuilds the supermarket room for the current market level and sets the indoor placement region.</summary>
    public void BuildRoom(bool isExpand)
    {
        var scene = SceneMgr.Instance;
        if (!isExpand) scene.PlaceFixedBuildings();
        ConsumerSpawner.Instance.Stop();
        if (isExpand) AdjustMarketOrnaments();
        ClearIsoObjs();
        var size = GetCurrentSize();
        var inner = size - Vector2.One;
        var corner = scene.MarketCorner;
        var origin = corner - inner;
        ShelfMgr.Instance.region = new RectF(origin.X, origin.Y, inner.X, inner.Y);
        Build(Utils.RoundToInt(corner.X), Utils.RoundToInt(corner.Y), Utils.RoundToInt(size.X), Utils.RoundToInt(size.Y));
        if (isExpand)
        {
            AdjustMarketItems();
            BoxUnusedPaperOrHanging();
        }
        // The walkway check; cashiers and customers come back once it has finished.
        CheckWays(ShowAllNPC);
        scene.marketBuilt = true;
    }

    /// <summary>
    /// Lays the room whose fixed corner is cell (x, y), <paramref name="deep"/> cells along iso x and
    /// <paramref name="width"/> along iso y: the floor, the entrance wall at x + 1 with its two-cell gate in the
    /// middle, the back wall at y + 1, and invisible walls closing the two open sides.
    /// </summary>
    public void Build(int x, int y, int deep, int width)
    {
        builtRoom = (x, y, deep, width);
        var tiles = TileMgr.Instance;
        var walls = WallMgr.Instance;
        tiles.tiles.Clear();
        walls.walls.Clear();
        this.x = x;
        this.y = y;
        w = width;
        d = deep;
        var h = width / 2;

        var root = Container("SpuerMarket", Transform);
        var tileRoot = Container("Tiles", root);
        for (var i = width - 1; i >= 0; i--)
            for (var cx = x - deep + 1; cx <= x; cx++)
            {
                var t = Place(tile, tileRoot, cx, y - i, null);
                var floor = t?.GetComponent<Tile>();
                if (floor != null) tiles.AddTile(floor);
            }

        var wallRoot = Container("Walls", root);
        for (var i = width - 1; i >= 1; i--)
        {
            if (i == h - 1) Place(gateLeft, wallRoot, x + 1, y - i + 0.7f, null);
            else if (i == h) Place(gateRight, wallRoot, x + 1, y - h, null);
            else AddWall(walls, Place(wallH, wallRoot, x + 1, y - i, null, true));
        }
        AddWall(walls, Place(wallHC, wallRoot, x + 1, y, null, true));
        AddWall(walls, Place(wallVC, wallRoot, x, y + 1, null, true));
        for (var cx = x - 1; cx >= x - deep + 1; cx--) AddWall(walls, Place(wallV, wallRoot, cx, y + 1, null, true));

        var airRoot = Container("AirWalls", root);
        Place(airWall, airRoot, x + 1, y + 1, 0, true);
        for (var cy = y + 1; cy >= y - width; cy--) Place(airWall, airRoot, x - deep, cy, 0, true);
        for (var cx = x + 1; cx >= x - deep + 1; cx--) Place(airWall, airRoot, cx, y - width, 0, true);

        UpdatePosOfSpawners(new Vector2(x + 2, y), new Vector2(x + 2, y - width + 3));
    }

    private static void AddWall(WallMgr walls, IsometricObject? piece)
    {
        var wall = piece?.GetComponent<Wall>();
        if (wall != null) walls.AddWall(wall);
    }

    private Transform Container(string name, Transform parent)
    {
        var found = parent.Find(name);
        if (found != null) return found;
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>A pooled copy of a piece at (px, py); its height is the given one or the copy's own.</summary>
    private IsometricObject? Place(Template template, Transform parent, float px, float py, float? height, bool blocks = false)
    {
        var go = PoolMgr.SpawnObject(template, parent);
        var piece = go.GetComponent<IsometricObject>();
        if (piece == null)
        {
            Log.Error($"Market: room piece '{template.Name}' has no map object; released.");
            PoolMgr.ReleaseObject(go);
            return null;
        }
        piece.position = new Vector3(px, py, height ?? piece.position.Z);
        if (blocks) RoomPieces.EnsureObstacle(go);
        marketIsoObjs.Add(piece);
        return piece;
    }

    /// <summary>Gives the customers a new pair of spawn points.</summary>
    public void UpdatePosOfSpawners(Vector2 pos1, Vector2 pos2)
    {
        spawnPoints = new[] { pos1, pos2 };
        consumerSpawner = ConsumerSpawner.Instance;
        SpawnPointsChanged?.Invoke(spawnPoints);
    }

    /// <summary>Raised with the new spawn points after every room build; the customer spawner listens.</summary>
    public static event Action<Vector2[]>? SpawnPointsChanged;

    /// <summary>Drops the listeners of an earlier host: a spawner left subscribed would keep its whole scene alive.</summary>
    internal static void ForgetListeners() => SpawnPointsChanged = null;

    /// <summary>Returns every piece of the room to the pool.</summary>
    public void ClearIsoObjs()
    {
        foreach (var piece in marketIsoObjs)
            if (piece.Alive() && PoolMgr.IsSpawned(piece.GameObject)) PoolMgr.ReleaseObject(piece.GameObject);
        marketIsoObjs.Clear();
    }

    /// <summary>Notes the room's floors, wallpapers and hangings by cell before a rebuild for a larger level.</summary>
    public void AdjustMarketOrnaments()
    {
        TileMgr.Instance.TouchTempFloorList();
        WallMgr.Instance.TouchTempPaperList();
        WallMgr.Instance.TouchTempHangingList();
    }

    /// <summary>Boxes the floors, wallpapers and hangings that found no cell in the new room.</summary>
    public void BoxUnusedPaperOrHanging()
    {
        TileMgr.Instance.BoxUnusedTempFloors();
        WallMgr.Instance.BoxUnusedTempPapers();
        WallMgr.Instance.BoxUnusedTempHangings();
    }

    /// <summary>Moves the objects that stood against a far side or beside the entrance after the room grew.</summary>
    public void AdjustMarketItems()
    {
        var oldSize = GetSize(level - 1);
        var newSize = GetSize(level);
        var corner = new Vector2(x, y);
        foreach (var s in ShelfMgr.Instance.shelfs.ToList())
            if (s.Alive() && s.isoObj is { } o) DealWithWallSidePosition(o, corner, oldSize, newSize);
        foreach (var c in checkstands.ToList())
            if (c.IsoObj is { } o) DealWithWallSidePosition(o, corner, oldSize, newSize);
        foreach (var dec in DecorationMgr.Instance.decorations.ToList())
            if (dec.Alive() && dec.isoObj is { } o) DealWithWallSidePosition(o, corner, oldSize, newSize);
    }

    /// <summary>Re-fits one object: it follows the entrance when it stands beside it, and a far side it touches.</summary>
    public void DealWithWallSidePosition(IsometricObject target, Vector2 marketPosition, Vector2 oldSize, Vector2 newSize)
    {
        if (!target.Alive()) return;
        var p = target.positionXY;
        var s = target.size;
        var X = marketPosition.X;
        var Y = marketPosition.Y;
        var halfX = MathF.Round(s.X * 0.5f, MidpointRounding.ToEven);
        var halfY = MathF.Round(s.Y * 0.5f, MidpointRounding.ToEven);
        var pos = target.position;
        if (p.X == X && p.Y != Y)
            pos.Y += MathF.Floor(oldSize.Y * 0.5f) - MathF.Floor(newSize.Y * 0.5f);
        if (p.X - halfX == X - oldSize.X + 1)
            pos.X = X - newSize.X + 1 + halfX;
        if (p.Y - halfY == Y - oldSize.Y + 1)
            pos.Y = Y - newSize.Y + 1 + halfY;
        target.position = pos;
    }

    // ---- People and objects ----

    public void HideAll()
    {
        itemsHidden = true;
        foreach (var c in checkstands) c.Hide();
        ShelfMgr.Instance.HideAll();
        DecorationMgr.Instance.HideAll();
    }

    public void ShowAll()
    {
        itemsHidden = false;
        foreach (var c in checkstands) c.Show();
        ShelfMgr.Instance.ShowAll();
        DecorationMgr.Instance.ShowAll();
    }

    public void HideAllNPC()
    {
        ConsumerSpawner.Instance.Stop();
        cashiersHidden = true;
        foreach (var c in checkstands) c.HideCashier();
    }

    public void ShowAllNPC()
    {
        ConsumerSpawner.Instance.Play();
        cashiersHidden = false;
        foreach (var c in checkstands) c.ShowCashier();
    }

    // ---- Geometry queries ----

    /// <summary>Whether the cell at <paramref name="pos"/> overlaps a shelf's or a decoration's footprint.</summary>
    public bool HasShelfHere(Vector2 pos) => FurnitureOn(pos) != null;

    /// <summary>The shelf or decoration whose footprint overlaps the cell at <paramref name="pos"/>, if any.</summary>
    public Placeable? FurnitureOn(Vector2 pos)
    {
        foreach (var s in ShelfMgr.Instance.shelfs)
            if (s.Alive() && s.isoObj is { } o && o.Alive() && Overlaps(pos, o)) return s;
        foreach (var dec in DecorationMgr.Instance.decorations)
            if (dec.Alive() && dec.isoObj is { } o && o.Alive() && Overlaps(pos, o)) return dec;
        return null;
    }

    private static bool Overlaps(Vector2 cell, IsometricObject o)
    {
        var p = o.positionXY;
        var s = o.size;
        return cell.X < p.X + s.X && cell.X + 1 > p.X && cell.Y < p.Y + s.Y && cell.Y + 1 > p.Y;
    }

    /// <summary>Free distance between a footprint and the room's sides, as of the last build.</summary>
    public void GetMargin(RectF rect, out float east, out float west, out float south, out float north)
    {
        east = rect.Y - (y - w + 1);
        west = y - rect.YMax + 1;
        south = rect.X - (x - d + 1);
        north = x - rect.XMax + 1;
    }

    // ---- Way check ----

    /// <summary>Rescans the path graph, lays every checkstand's queue, then calls <paramref name="action"/>.</summary>
    public void PathPointsRebuild(Action? action)
    {
        PathMgr.Instance.BuildPath(() =>
        {
            foreach (var c in checkstands.ToList())
            {
                try { c.BuildWaitingPoints(); }
                catch (Exception e) { Log.Exception(e, "checkstand queue"); }
            }
            action?.Invoke();
        });
    }

    /// <summary>
    /// Tries a path from the start cell to every shelf way point and to every checkstand's queue head and
    /// cashier cell, one request at a time; unreachable ones are blocked or closed, then <paramref name="cb"/> runs.
    /// </summary>
    public void CheckWays(Action? cb)
    {
        wayChecks++;
        var generation = ++_checkGeneration;
        // A check started while another runs carries on alone, with the earlier one's end action as well.
        _requestedCB = IsWaysChecking ? _requestedCB + cb : cb;
        IsWaysChecking = true;
        foreach (var s in ShelfMgr.Instance.shelfs.ToList())
            if (s.Alive()) s.IsClosed = false;
        foreach (var c in checkstands)
        {
            c.Blocker = null;
            c.IsClosed = false;
        }
        PathPointsRebuild(() =>
        {
            // A newer check started meanwhile; it carries on alone.
            if (generation != _checkGeneration) return;
            checkWayShelfIdx = 0;
            checkWayCheckstandIdx = 0;
            checkCB = _requestedCB;
            _shelfTargets.Clear();
            foreach (var (_, points) in PathPointMgr.Instance.shelfPathPoints)
                foreach (var p in points)
                    if (p.Alive()) _shelfTargets.Add((p, default));
            NextTest();
        });
    }

    private void NextTest()
    {
        while (true)
        {
            Vector2 cell;
            if (checkWayShelfIdx < _shelfTargets.Count)
            {
                var p = _shelfTargets[checkWayShelfIdx].point;
                if (!p.Alive()) { checkWayShelfIdx++; continue; }
                var iso = p.isoPosition;
                cell = new Vector2(iso.X, iso.Y);
            }
            else if (checkWayCheckstandIdx < 2 * checkstands.Count)
            {
                var c = checkstands[checkWayCheckstandIdx / 2];
                // Furniture does not block the path graph, so a path "reaches" a head cell that a shelf or a
                // decoration stands on; no customer can queue there, so the checkstand is closed for it.
                if (checkWayCheckstandIdx % 2 == 0 && FurnitureOn(c.GetWaitPosition(1)) is { } blocker)
                {
                    // Only an older save has one there: placing refuses a queue's cells.
                    c.Blocker = blocker;
                    c.IsClosed = true;
                    Advance();
                    continue;
                }
                cell = checkWayCheckstandIdx % 2 == 0 ? c.GetWaitPosition(1) : c.GetCashierPosition();
            }
            else
            {
                FinishCheck();
                return;
            }
            _currentTarget = IsometricAStarAI.IsoPosToAStarPostion(cell);
            var start = IsometricAStarAI.IsoPosToAStarPostion(checkStartPoint);
            var generation = _checkGeneration;
            if (seeker != null && seeker.StartPath(new Vector2(start.X, start.Y), new Vector2(_currentTarget.X, _currentTarget.Y), r => OnPathAnswer(r, generation)))
                return;
            // No path finder: nothing can be told about this target; leave it as it is.
            Advance();
        }
    }

    private void OnPathAnswer(PathResult result, int generation)
    {
        if (generation != _checkGeneration) return;
        var reachable = Reachable(result, _currentTarget);
        if (reachable != null)
        {
            if (checkWayShelfIdx < _shelfTargets.Count)
            {
                var p = _shelfTargets[checkWayShelfIdx].point;
                if (p.Alive()) p.block = !reachable.Value;
            }
            else if (checkWayCheckstandIdx < 2 * checkstands.Count && reachable == false)
                checkstands[checkWayCheckstandIdx / 2].IsClosed = true;
        }
        Advance();
        NextTest();
    }

    /// <summary>
    /// True when the path ends on the target point, false when the finder could not get there, null when the
    /// answer tells nothing (no graph yet, or no walkable cell at the start).
    /// </summary>
    public static bool? Reachable(PathResult result, Vector3 target)
    {
        if (result.Error)
        {
            // The finder answers a target it cannot reach with an error rather than a path to the nearest cell.
            var log = result.ErrorLog;
            if (log.Contains("cannot be reached", StringComparison.Ordinal) || log.Contains("No path found", StringComparison.Ordinal)
                || log.Contains("near the end point", StringComparison.Ordinal))
                return false;
            return null;
        }
        var path = result.VectorPath.Count > 0 ? result.VectorPath : result.Nodes.Select(n => n.Position).ToList();
        if (path.Count == 0) return null;
        var last = path[^1];
        return MathF.Abs(last.X - target.X) <= ReachTolerance && MathF.Abs(last.Y - target.Y) <= ReachTolerance;
    }

    private void Advance()
    {
        if (checkWayShelfIdx < _shelfTargets.Count) checkWayShelfIdx++;
        else if (checkWayCheckstandIdx < 2 * checkstands.Count) checkWayCheckstandIdx++;
    }

    private void FinishCheck()
    {
        var blocked = new Dictionary<object, bool>(ReferenceEqualityComparer.Instance);
        foreach (var (shelf, points) in PathPointMgr.Instance.shelfPathPoints)
            blocked[shelf] = points.All(p => !p.Alive() || p.block);
        foreach (var s in ShelfMgr.Instance.shelfs.ToList())
            if (s.Alive()) s.IsClosed = !blocked.TryGetValue(s, out var all) || all;
        foreach (var c in checkstands.ToList()) c.ShowCashier();
        cashiersHidden = false;
        var cb = checkCB;
        checkCB = null;
        _requestedCB = null;
        _shelfTargets.Clear();
        try { cb?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "way check callback"); }
        IsWaysChecking = false;
    }
}
