/*
 * Checks the market room: Build lays floor, walls, gates and invisible walls from a corner toward
 * lower x and y, ClearIsoObjs returns them to the pool, DealWithWallSidePosition shifts furniture
 * as the room grows, and CheckWays closes checkstands and shelves that can't be reached. The
 * starting layout is already in place when a test begins, so tests that build a room clear its
 * pieces first. A way check runs on after CheckWays returns, so tests pass an end action or poll
 * IsWaysChecking while the host runs.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Supermarket;

/// <summary>A checkstand stand-in: where its queue head and cashier stand, and what the room did to it.</summary>
internal sealed class FakeCheckstand : IMarketCheckstand
{
    /// <summary>
    /// Set by the test. The wait cell is the same for every queue index, so reaching the checkstand
    /// depends on just these two cells.
    /// </summary>
    public Vector2 wait, cashier;
    public IsometricObject? IsoObj { get; set; }
    public bool IsClosed { get; set; }
    public Placeable? Blocker { get; set; }
    public int queuesBuilt, cashierShown;
    public void BuildWaitingPoints() => queuesBuilt++;
    public Vector2 GetWaitPosition(int index) => wait;
    public Vector2 GetCashierPosition() => cashier;
    public void ShowCashier() => cashierShown++;
    public void HideCashier() { }
    public void Show() { }
    public void Hide() { }
}

public sealed class MarketRoomTests : IDisposable
{
    private readonly FlowScope _s = new();
    /// <summary>
    /// The corner the room is built from. Cells count down from here, so the far sides of a 10 × 10
    /// room are at X - 10 and Y - 10.
    /// </summary>
    private const int X = -37, Y = -57;

    public MarketRoomTests()
    {
        _s.Settle();
        if (!UIRedPointMgr.Instance.HasNode(Market.ExtendRedPoint)) UIRedPointMgr.Instance.RegRedPoint(Market.ExtendRedPoint);
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    private static Market M => Market.Instance;

    /// <summary>
    /// Keeps the order of marketIsoObjs, which the invisible wall checks rely on when they slice by
    /// index.
    /// </summary>
    private static IEnumerable<Vector3> Pieces(string name) =>
        M.marketIsoObjs.Where(o => o.GameObject.Name == name).Select(o => o.position);

    [Fact]
    public void A_ten_by_ten_room_has_its_floor_gate_walls_invisible_walls_and_spawn_points_in_place()
    {
        M.ClearIsoObjs();
        M.Build(X, Y, 10, 10);

        Assert.Equal(100, TileMgr.Instance.tiles.Count);
        // A gate piece is known by its name or by having height without a Wall component; && binds
        // tighter than ||.
        var gates = M.marketIsoObjs.Where(o => o.GameObject.Name.StartsWith("Gate", StringComparison.Ordinal) || o.GetComponent<Wall>() == null && o.size.Z > 0)
            .Select(o => (o.positionX, MathF.Round(o.positionY, 2))).ToList();
        Assert.Equal(new[] { ((float)X + 1, (float)Y - 5), ((float)X + 1, -60.3f) }, gates);
        // Distances of the entrance walls from the corner. 5 and 4 are missing, which is the
        // opening for the gate; the wall at distance 0 is left out here and checked on its own
        // below.
        var entrance = WallMgr.Instance.walls.Select(w => w.GetIsoPosition()).Where(p => p.X == X + 1 && p.Y != Y).Select(p => (int)(Y - p.Y)).ToList();
        Assert.Equal(new[] { 9, 8, 7, 6, 3, 2, 1 }, entrance);
        Assert.Equal(9, WallMgr.Instance.walls.Count(w => w.GetIsoPosition().Y == Y + 1 && w.GetIsoPosition().X < X));
        Assert.Contains(WallMgr.Instance.walls, w => w.GetIsoPosition() == new Vector2(X + 1, Y));
        Assert.Contains(WallMgr.Instance.walls, w => w.GetIsoPosition() == new Vector2(X, Y + 1));
        var air = Pieces("AirWall").ToList();
        // One corner piece, then 12 along the far x side, then 11 along the far y side. The slices
        // below depend on that order.
        Assert.Equal(1 + 12 + 11, air.Count);
        Assert.Equal(new Vector3(X + 1, Y + 1, 0), air[0]);
        Assert.All(air.Skip(1).Take(12), p => Assert.Equal(X - 10, p.X));
        Assert.All(air.Skip(13), p => Assert.Equal(Y - 10, p.Y));
        // Both points have x = X + 2, one cell beyond the entrance wall at X + 1.
        Assert.Equal(new[] { new Vector2(X + 2, Y), new Vector2(X + 2, Y - 7) }, M.spawnPoints);
    }

    [Fact]
    public void A_room_narrower_than_four_cells_has_no_left_gate()
    {
        M.ClearIsoObjs();
        M.Build(X, Y, 3, 3);
        // The same filter finds two pieces in the ten-cell room, so a single match means that the
        // left gate is missing.
        Assert.Single(M.marketIsoObjs, o => o.GameObject.Name.StartsWith("Gate", StringComparison.Ordinal) || o.GetComponent<Wall>() == null && o.size.Z > 0);
    }

    [Fact]
    public void After_two_rebuilds_only_the_current_pieces_are_listed_and_each_goes_back_to_the_pool_once()
    {
        M.ClearIsoObjs();
        M.Build(X, Y, 8, 8);
        M.ClearIsoObjs();
        M.Build(X, Y, 9, 9);
        // Captured before the next clear empties the list, so that each piece can be checked
        // afterwards. A piece listed twice would go back to the pool twice.
        var pieces = M.marketIsoObjs.Select(o => o.GameObject).ToList();
        Assert.Equal(pieces.Count, pieces.Distinct().Count());
        // 9 × 9 only; tiles left over from the 8 × 8 room would add 64.
        Assert.Equal(81, TileMgr.Instance.tiles.Count);

        M.ClearIsoObjs();
        Assert.Empty(M.marketIsoObjs);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));
        Assert.DoesNotContain(_s.Errors, e => e.Contains("pool", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Columns are position, size, old room, new room and expected position. The room grows by 2,
    /// so a piece at the far x side goes from -46 to -48, while one beside the entrance goes only
    /// from -60 to -61, because the gate sits halfway along the wall and moves by half the growth.
    /// </summary>
    [Theory]
    // a 1 × 1 decoration against the far x side follows it
    [InlineData(X - 10 + 1, -60, 1, 1, 10, 10, 12, 12, X - 12 + 1, -60)]
    // a 2 × 2 shelf whose x − 1 touches the far x side
    [InlineData(X - 10 + 2, -60, 2, 2, 10, 10, 12, 12, X - 12 + 2, -60)]
    // beside the entrance: moves with the gate
    [InlineData(X, -60, 1, 1, 10, 10, 12, 12, X, -61)]
    // beside the entrance and against the far y side: the far side wins
    [InlineData(X, Y - 10 + 1, 1, 1, 10, 10, 12, 12, X, Y - 12 + 1)]
    // in the middle: stays
    [InlineData(-40, -60, 1, 1, 10, 10, 12, 12, -40, -60)]
    public void Objects_against_a_far_side_or_beside_the_entrance_follow_the_growing_room(
        float px, float py, float sx, float sy, float ox, float oy, float nx, float ny, float ex, float ey)
    {
        var go = new GameObject("Thing");
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(sx, sy, 1);
        iso.position = new Vector3(px, py, 0);
        // Changes the object's position in place; the room itself isn't rebuilt.
        M.DealWithWallSidePosition(iso, new Vector2(X, Y), new Vector2(ox, oy), new Vector2(nx, ny));
        Assert.Equal(new Vector2(ex, ey), iso.positionXY);
    }

    [Fact]
    public void The_checkstand_choice_rotates_and_is_none_without_checkstands()
    {
        // The starting layout brings its own checkstand; take it away first.
        Checkstands.Instance.placed.Clear();
        Assert.Null(Checkstands.Instance.NextCheckstand());
        Assert.Equal(0, Checkstands.Instance.checkstandIdx);
        var a = new FakeCheckstand();
        var b = new FakeCheckstand();
        Checkstands.Instance.placed.AddRange(new[] { a, b });
        // The index moves on before the pick, so from 0 the first answer is b, then it wraps round
        // to a.
        Assert.Equal(new IMarketCheckstand?[] { b, a, b }, new[] { Checkstands.Instance.NextCheckstand(), Checkstands.Instance.NextCheckstand(), Checkstands.Instance.NextCheckstand() });
    }

    /// <summary>
    /// Each failing row lacks one thing: hearts in the second, hammers in the third. The red dot
    /// must agree with CheckCanLevelUp every time.
    /// </summary>
    [Theory]
    [InlineData(25, 30, 30, 30, true)]
    [InlineData(19, 30, 30, 30, false)]
    [InlineData(25, 30, 0, 30, false)]
    public void The_level_up_dot_follows_hearts_and_materials(int hearts, int nails, int hammers, int planks, bool can)
    {
        var wh = Warehouse.Instance;
        wh.products[ItemId.Heart] = hearts;
        wh.products[301] = nails;
        wh.products[302] = hammers;
        wh.products[303] = planks;
        Assert.Equal(can, M.CheckCanLevelUp());
        Assert.Equal(can, UIRedPointMgr.Instance.CheckMark(Market.ExtendRedPoint));
    }

    [Fact]
    public void Without_materials_the_level_up_needs_only_hearts()
    {
        var row = ConfigMgr.Instance.marketLevels.mDataList[0];
        // A null list means that no materials are needed, and holding exactly the required hearts
        // is enough.
        row.materials = null;
        Warehouse.Instance.products[ItemId.Heart] = row.hearts;
        Assert.True(M.CheckCanLevelUp());
        Assert.True(UIRedPointMgr.Instance.CheckMark(Market.ExtendRedPoint));
    }

    [Fact]
    public void The_way_check_closes_a_checkstand_whose_cashier_cell_is_walled_in_and_keeps_a_reachable_one_open()
    {
        var open = new FakeCheckstand { wait = new Vector2(-40, -60), cashier = new Vector2(-41, -60) };
        var shut = new FakeCheckstand { wait = new Vector2(-40, -58), cashier = new Vector2(-44, -58) };
        Checkstands.Instance.placed.AddRange(new[] { open, shut });
        // A ring of blockers around the walled-in cashier cell.
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, 1), (-1, 1), (1, -1) })
        {
            var go = PoolMgr.SpawnObject(RoomPieces.airWallTemplate);
            go.GetComponent<IsometricObject>()!.position = new Vector3(-44 + dx, -58 + dy, 0);
            RoomPieces.EnsureObstacle(go);
        }
        var done = 0;
        M.CheckWays(() => done++);
        Assert.True(M.IsWaysChecking);
        Assert.True(_s.Host.RunUntil(() => done > 0, 10));

        Assert.Equal(1, done);
        Assert.False(M.IsWaysChecking);
        Assert.False(open.IsClosed);
        Assert.True(shut.IsClosed);
        // The open checkstand gets its queue built and its cashier shown once per check, not once
        // per step.
        Assert.Equal((1, 1), (open.queuesBuilt, open.cashierShown));
    }

    /// <summary>
    /// Unlike the ring above, this also blocks the cell itself, by the (0, 0) entry.
    /// </summary>
    private void WallIn(Vector2 cell)
    {
        foreach (var (dx, dy) in new[] { (0, 0), (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, 1), (-1, 1), (1, -1) })
        {
            var go = PoolMgr.SpawnObject(RoomPieces.airWallTemplate);
            go.GetComponent<IsometricObject>()!.position = new Vector3(cell.X + dx, cell.Y + dy, 0);
            RoomPieces.EnsureObstacle(go);
        }
    }

    [Fact]
    public void The_way_check_closes_a_shelf_whose_way_points_are_walled_in_and_its_empty_sign_waits_for_the_end()
    {
        ShelfGui.Register();
        CheckstandTemplates.RegisterGui();
        var gui = GUIMgr.Instance;
        // The templates are set before AddShelf, since the shelf already has its empty sign when
        // the call returns.
        gui.emptyHintTemplate = GuiTemplates.Create(nameof(gui.emptyHintTemplate));
        gui.closedHintTemplate = GuiTemplates.Create(nameof(gui.closedHintTemplate));
        var shelves = ShelfMgr.Instance;
        var shut = shelves.AddShelf(5101, new Vector2(-43, -62))!;
        // Every way point is walled in, since one reachable point could keep the shelf open.
        foreach (var p in shut.pathPoints) WallIn(new Vector2(p.isoPosition.X, p.isoPosition.Y));
        var sign = shut.emptyHintUI!.UI!.GameObject.GetComponent<EmptyHint>()!;
        var done = 0;
        M.CheckWays(() => done++);
        _s.Settle(1);
        Assert.True(M.IsWaysChecking);
        // The shelf is empty, yet its sign stays off until the running check has settled whether
        // it is closed.
        Assert.False(sign.bg!.Enabled);
        Assert.True(_s.Host.RunUntil(() => done > 0, 10));

        Assert.True(shut.IsClosed);
        Assert.All(shut.pathPoints, p => Assert.True(p.block));
        // The closed hint shows for its four seconds; the closed sign comes after it.
        _s.Host.RunFor(4.5);
        Assert.True(sign.bg!.Enabled);
        Assert.True(sign.closedSign!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_way_check_started_while_one_runs_ends_once_and_runs_both_end_actions()
    {
        var first = 0;
        var second = 0;
        M.CheckWays(() => first++);
        _s.Settle(1);
        // The second call comes one step into the first check. It must neither drop the first end
        // action nor lead to two endings.
        M.CheckWays(() => second++);
        Assert.True(M.IsWaysChecking);
        Assert.True(_s.Host.RunUntil(() => !M.IsWaysChecking, 10));
        // The extra steps would reveal a late second ending, which would raise a counter to 2.
        _s.Settle(3);
        Assert.Equal((1, 1), (first, second));
    }
}
