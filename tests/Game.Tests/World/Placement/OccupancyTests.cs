/*
 * Checks the bookkeeping of claimed cells in SceneMgr: whether a footprint is free, and where the
 * nearest free spot lies. A Zone ties a rectangle of cells to its owner and counts only once
 * UpdateZone has entered it; RemoveZone takes it out again. ZoneTest and BlockTest ask about one
 * spot and can leave out one owner, and SpiralSearch tries spots outwards from a start. Logged
 * errors are collected, because a second claim by one owner is reported that way and not thrown.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.World;

namespace Zorvat.Tests.World.Placement;

public sealed class OccupancyTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock());
    private readonly List<string> _errors = new();
    private SceneMgr Scene => SceneMgr.Instance;

    public OccupancyTests() => Log.Written += OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    public void Dispose()
    {
        // Detached so that this object does not go on receiving errors from later tests.
        Log.Written -= OnLog;
        _host.Dispose();
    }

    /// <summary>
    /// Enters a claim for a new owner and returns it, so that a test can change it, remove it or
    /// ask for its owner.
    /// </summary>
    private Zone Claim(int x, int y, int w, int h, string name = "Owner")
    {
        var z = new Zone(new RectInt(x, y, w, h), new GameObject(name));
        Scene.UpdateZone(z);
        return z;
    }

    // A 2 × 2 claim at (0, 0); a 2 × 2 building at (x, y)
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(0, 2, true)]
    [InlineData(-2, -2, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(-1, -1, false)]
    public void Claims_that_only_touch_along_an_edge_do_not_block(int x, int y, bool free)
    {
        // Takes cells 0 and 1 on both axes. A building at x = 2 starts right behind it, while one
        // at x = 1 shares a column.
        Claim(0, 0, 2, 2);
        Assert.Equal(free, Scene.ZoneTest(new Vector2(x, y), new Vector2(2, 2), (GameObject?)null));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_building_never_blocks_itself_but_another_claim_still_does(bool neighbour, bool free)
    {
        var own = Claim(0, 0, 2, 2);
        // The tested footprint is three wide from x = 1, so it reaches cell 3, where the neighbour
        // stands.
        if (neighbour) Claim(3, 0, 1, 1);
        // Moved one cell: it overlaps its own old claim, and the neighbour's cell when there is one.
        Assert.Equal(free, Scene.ZoneTest(new Vector2(1, 0), new Vector2(3, 2), own.go));
    }

    // Halves round to the even whole cell: 2.5 to 2, 3.5 to 4.
    [Theory]
    [InlineData(2.5f, 2, false)]
    [InlineData(3.5f, 2, true)]
    [InlineData(3.5f, 4, false)]
    [InlineData(2.4f, 3, true)]
    public void Positions_round_to_the_nearest_cell_halves_to_even(float x, int claimedX, bool free)
    {
        Claim(claimedX, 0, 1, 1);
        Assert.Equal(free, Scene.BlockTest(new Vector2(x, 0), null));
    }

    [Fact]
    public void A_replaced_rectangle_takes_effect_once_updated_and_a_removed_claim_frees_its_cells()
    {
        var z = Claim(0, 0, 1, 1);
        // Changing the rectangle does not touch the scene: the old cell stays blocked until
        // UpdateZone exchanges the old cells for the new ones.
        z.Rect = new RectInt(5, 5, 1, 1);
        Assert.False(Scene.BlockTest(Vector2.Zero, null));
        Scene.UpdateZone(z);
        Assert.True(Scene.BlockTest(Vector2.Zero, null));
        Assert.False(Scene.BlockTest(new Vector2(5, 5), null));
        Assert.Same(z, Scene.GetZone(z.go));

        Scene.RemoveZone(z);
        // Removing a claim that is already gone must pass without an exception.
        Scene.RemoveZone(z);
        Assert.True(Scene.BlockTest(new Vector2(5, 5), null));
        Assert.Null(Scene.GetZone(z.go));
    }

    [Fact]
    public void A_second_claim_of_one_owner_is_an_error_and_replaces_the_first()
    {
        var first = Claim(0, 0, 1, 1);
        // A different Zone object for the same owner, unlike the changed rectangle above. It is
        // logged as an error, yet the new claim wins and the old cell becomes free.
        var second = new Zone(new RectInt(4, 0, 1, 1), first.go);
        Scene.UpdateZone(second);
        Assert.Single(_errors);
        Assert.True(Scene.BlockTest(Vector2.Zero, null));
        Assert.Same(second, Scene.GetZone(first.go));
    }

    /// <summary>
    /// The start, then the eight cells around it beginning above and turning left, then the next
    /// ring from (1, 2). The order decides which of several free spots is chosen.
    /// </summary>
    private static readonly (int x, int y)[] SpiralOrder =
        { (0, 0), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (1, 2), (0, 2), (-1, 2), (-2, 2) };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(12)]
    public void The_search_walks_a_square_spiral_from_the_start(int taken)
    {
        // Claims the first cells of the spiral, so the search must stop at the next one. The start
        // (10.4, 19.6) rounds to (10, 20), hence the shift.
        for (var i = 0; i < taken; i++) Claim(SpiralOrder[i].x + 10, SpiralOrder[i].y + 20, 1, 1, "c" + i);
        Assert.True(Scene.SpiralSearch(new Vector2(10.4f, 19.6f), Vector2.One, 1000, out var at));
        Assert.Equal(new Vector2(SpiralOrder[taken].x + 10, SpiralOrder[taken].y + 20), at);
    }

    [Fact]
    public void A_larger_building_needs_all_its_cells_free()
    {
        Claim(1, 1, 1, 1);
        Assert.True(Scene.SpiralSearch(Vector2.Zero, new Vector2(2, 2), 100, out var at));
        // At (0, 0) and (0, 1) the 2 × 2 footprint covers the claimed cell; at (−1, 1) it does not.
        Assert.Equal(new Vector2(-1, 1), at);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_search_that_finds_nothing_answers_false_and_the_rounded_start(int tries)
    {
        // Covers -5 to 4 on both axes, so all nine spots tried around the rounded start (1, 0) are
        // taken. With no tries at all the answer is the same.
        Claim(-5, -5, 10, 10);
        Assert.False(Scene.SpiralSearch(new Vector2(0.6f, -0.4f), Vector2.One, tries, out var at));
        Assert.Equal(new Vector2(1, 0), at);
    }
}
