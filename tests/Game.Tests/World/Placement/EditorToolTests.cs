/*
 * Checks two developer tools that fill an area with copies of templates: TempPutGrounds lays a
 * carpet around itself, and TempPutLockeds puts a weighted random block on each grid point that is
 * not excluded. Both make their copies as children of the tool when CloneGrounds is called, so the
 * tests count and inspect those children. CloneGrounds works only with the cheats setting on,
 * which the constructor forces for each test and Dispose releases.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Tests.World.Placement;

public sealed class EditorToolTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock());

    public EditorToolTests() => DevSettings.CheatsOverride = true;

    public void Dispose()
    {
        // The override is static; null hands the decision back, so later tests do not inherit it.
        DevSettings.CheatsOverride = null;
        _host.Dispose();
    }

    // Copies take the tool's name, so each kind carries a child named after it.
    private static Template Block(string kind) => new(kind, () =>
    {
        var go = new GameObject(kind);
        go.AddComponent<IsometricObject>();
        new GameObject(kind).Transform.SetParent(go.Transform, false);
        return go;
    });

    private static TempPutLockeds Filler(params (string name, int weight)[] blocks)
    {
        var t = new GameObject("Lockeds").AddComponent<TempPutLockeds>();
        // The fixed seed makes every run draw the same blocks, so the share measured below cannot
        // vary between runs.
        t.random = new Random(7);
        t.rect = new RectF(0, 0, 10, 10);
        t.blockSize = new Vector2(1, 1);
        t.lockeds = blocks.Select(b => new TempPutLockeds.Block { locked = Block(b.name), weight = b.weight }).ToArray();
        return t;
    }

    [Fact]
    public void The_ground_carpet_is_centred_on_the_tool_with_the_default_size()
    {
        var t = new GameObject("Grounds").AddComponent<TempPutGrounds>();
        t.go = new Template("Grass", () => new GameObject("Grass"));
        t.CloneGrounds();
        // Steps from -16 to 16 make 33 columns, and there are 21 rows. The columns are 5.12 apart,
        // so the outer ones lie at -81.92 and 81.92.
        Assert.Equal(33 * 21, t.Transform.ChildCount);
        var xs = t.Transform.Children.Select(c => c.LocalPosition.X).ToArray();
        Assert.Equal((-16 * 5.12f, 16 * 5.12f), (xs.Min(), xs.Max()));
        Assert.All(t.Transform.Children, c => Assert.Equal("Grass", c.GameObject.Name));
    }

    /// <summary>
    /// The running weights are 10 and 40. A draw of 9 is below 10 and gives Light; 10 is not, so it
    /// goes on to Heavy, which reaches up to 39.
    /// </summary>
    [Theory]
    [InlineData(0, "Light")]
    [InlineData(9, "Light")]
    [InlineData(10, "Heavy")]
    [InlineData(39, "Heavy")]
    public void A_draw_picks_the_first_block_whose_running_weight_exceeds_it(int f, string kind)
    {
        var t = Filler(("Light", 10), ("Heavy", 30));
        Assert.Equal(kind, t.Pick(f)!.locked!.Name);
    }

    [Fact]
    public void About_a_quarter_of_the_points_get_the_block_of_weight_10_against_30()
    {
        var t = Filler(("Light", 10), ("Heavy", 30));
        // A large area keeps the random share near its expected 10 / 40 = 0.25, well within the
        // range allowed below.
        t.rect = new RectF(0, 0, 40, 40);
        t.CloneGrounds();
        var light = t.Transform.Children.Count(c => c.GetChild(0).GameObject.Name == "Light");
        Assert.InRange((double)light / t.Transform.ChildCount, 0.2, 0.3);
        Assert.All(t.Transform.Children, c => Assert.Equal("Lockeds", c.GameObject.Name));
    }

    [Theory]
    [InlineData(2f, 2f, true)]    // on the ignore rectangle's corner
    [InlineData(4f, 3f, true)]    // on its far edge
    [InlineData(5f, 3f, false)]
    [InlineData(1f, 8f, true)]    // on the negative side of the left line
    [InlineData(1f, 1f, false)]
    public void Points_on_ignore_edges_and_beyond_boundary_lines_are_left_empty(float x, float y, bool skipped)
    {
        var t = Filler(("Block", 10));
        // Covers 2 to 4 on both axes, edges included: x = 4 is still skipped and x = 5 is not.
        t.ignoreRects.Add(new RectF(2, 2, 2, 2));
        // The line is y = x + 6. At x = 1 it passes y = 7, so (1, 8) lies beyond it and (1, 1) on
        // the side that is filled.
        t.leftLines.Add(new TempPutLockeds.Line { p1 = new Vector2(0, 6), p2 = new Vector2(6, 12) });
        Assert.Equal(skipped, t.Skipped(x, y));
    }

    [Fact]
    public void Clearing_and_filling_again_gives_a_fresh_fill_at_the_block_positions()
    {
        var t = Filler(("Block", 10));
        t.rect = new RectF(0, 0, 3, 2);
        t.CloneGrounds();
        t.ClearAllChildren();
        // No frame runs in between, so clearing has to detach the children at once.
        Assert.Equal(0, t.Transform.ChildCount);
        t.CloneGrounds();
        var cells = t.Transform.Children.Select(c => c.GameObject.GetComponent<IsometricObject>()!.positionXY).ToHashSet();
        // Both ends of the rectangle get a block: x from 0 to 3 and y from 0 to 2. As a set, the
        // twelve entries must be distinct positions.
        Assert.Equal(4 * 3, cells.Count);
        Assert.Contains(new Vector2(3, 2), cells);
    }

    [Fact]
    public void Without_the_developer_setting_nothing_is_made()
    {
        // Overrides what the constructor set, and must come before CloneGrounds, which depends on
        // it.
        DevSettings.CheatsOverride = false;
        var t = Filler(("Block", 10));
        t.CloneGrounds();
        Assert.Equal(0, t.Transform.ChildCount);
    }
}
