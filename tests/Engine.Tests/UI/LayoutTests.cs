/*
 * Checks how grid, horizontal and vertical groups and the content size fitter place and size
 * children. A test builds a small tree under the canvas from the base class, sets the group's
 * options, and calls Host.Step so that a frame runs layout before anything is read. Results are
 * then compared relative to the panel's top-left corner, mostly as strings built by Positions and
 * F, so a failure shows the whole arrangement at once. The last test swaps in a counting group to
 * see when layout runs rather than what it yields.
 */
using System.Globalization;
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.UI;

public class LayoutTests : UITestScene
{
    // Five 10 x 10 cells, 2 apart, in a 100 x 100 panel; positions are (x, y) from the panel's top-left, y down.
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "0,0 12,0 0,12 12,12 0,24")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "12,0 0,0 12,12 0,12 12,24")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "0,12 12,12 24,12 0,0 12,0")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, "0,0 0,12 12,0 12,12 24,0")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, "24,12 24,0 12,12 12,0 0,12")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 1, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, "0,0 12,0 24,0 36,0 48,0")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter, "39,33 51,33 39,45 51,45 39,57")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.LowerRight, "78,66 90,66 78,78 90,78 78,90")]
    public void Grid_places_cells_by_constraint_corner_axis_and_alignment(
        GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor align, string expected)
    {
        // Alignment moves the block of cells as a whole. Five cells in two columns make three
        // rows, a block 22 wide and 34 high, so MiddleCenter starts at (100 - 22) / 2 = 39 and
        // (100 - 34) / 2 = 33, and LowerRight at 78 and 66. The start corner only mirrors the
        // order inside that block: UpperRight puts the first cell at x 12, not at the panel's
        // right edge.
        var panel = Box("panel", Canvas.Transform, 100, 100);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(10, 10);
        grid.Spacing = new Vector2(2, 2);
        grid.ConstraintMode = constraint;
        grid.ConstraintCount = count;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ChildAlignment = align;
        // Cells start at 40 x 40, so the final size check passes only if the grid itself resized
        // them to CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Box("c" + i, panel, 40, 40)).ToList();
        Host.Step();
        Assert.Equal(expected, Positions(panel, cells));
        Assert.All(cells, c => Assert.Equal(new Vector2(10, 10), c.Size));
    }

    [Fact]
    public void Grid_skips_inactive_children_and_reflows_when_one_is_switched_off()
    {
        // Spacing is not set here, and the expected positions, exactly 10 apart, rely on it being
        // zero by default.
        var panel = Box("panel", Canvas.Transform, 100, 100);
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(10, 10);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 4).Select(i => Box("c" + i, panel, 10, 10)).ToList();
        cells[0].GameObject.SetActive(false);
        Host.Step();
        Assert.Equal("0,0 10,0 0,10", Positions(panel, cells.Skip(1)));

        // With cells 0 and 2 off, cell 3 becomes the second active child and moves from 0,10 up to
        // 10,0.
        cells[2].GameObject.SetActive(false);
        Host.Step();
        Assert.Equal("0,0 10,0", Positions(panel, new[] { cells[1], cells[3] }));

        // A child switched on again returns to its sibling position: cell 0 takes the first slot
        // and pushes cell 1 to 10,0 and cell 3 to 0,10.
        cells[0].GameObject.SetActive(true);
        Host.Step();
        Assert.Equal("0,0 10,0 0,10", Positions(panel, new[] { cells[0], cells[1], cells[3] }));
    }

    // Three children 10, 20 and 30 wide in a 100-wide row, 5 apart, padding 3 on the left.
    [Theory]
    [InlineData(false, false, TextAnchor.UpperLeft, "3 18 43", "10 20 30")]
    [InlineData(false, false, TextAnchor.UpperRight, "30 45 70", "10 20 30")]
    [InlineData(false, true, TextAnchor.UpperLeft, "3 27 61", "10 20 30")]   // expanded cells, children keep their width
    [InlineData(true, true, TextAnchor.UpperLeft, "3 27 61", "19 29 39")]    // controlled: children take the cells
    public void Horizontal_group_spaces_pads_aligns_and_expands(bool control, bool expand, TextAnchor align, string xs, string widths)
    {
        // The children need 10 + 20 + 30 plus two gaps of 5, or 70, and with the left padding 73,
        // which leaves 27 over. UpperRight puts all of it in front, so the first child starts at 3
        // + 27 = 30. Expanding gives each cell 27 / 3 = 9 more, so cells of 19, 29 and 39 start at
        // 3, 27 and 61.
        var panel = Box("panel", Canvas.Transform, 100, 40);
        var row = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 5;
        row.Padding = new RectOffset(3, 0, 2, 0);
        row.ChildAlignment = align;
        row.ChildControlWidth = control;
        row.ChildForceExpandWidth = expand;
        row.ChildForceExpandHeight = false;
        var kids = new[] { 10f, 20f, 30f }.Select((w, i) =>
        {
            // The same width goes into the rectangle and the preferred width, because a group that
            // does not control widths uses the first and one that does uses the second.
            var k = Box("k" + i, panel, w, 10);
            var le = k.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = w; // what a controlling group reads
            return k;
        }).ToList();
        Host.Step();
        var left = panel.ScreenRect.X;
        Assert.Equal(xs, string.Join(" ", kids.Select(k => F(k.ScreenRect.X - left))));
        Assert.Equal(widths, string.Join(" ", kids.Select(k => F(k.Size.X))));
        // Every case aligns to the top, so the y offset is just the top padding of 2.
        Assert.All(kids, k => Assert.Equal(2, k.ScreenRect.Y - panel.ScreenRect.Y, 3));
    }

    [Fact]
    public void Vertical_group_gives_the_surplus_to_flexible_children()
    {
        // The fixed children take 10 and 20 of the 100 high column, and the only flexible one gets
        // the remaining 70. Force-expanding height is off, as it would hand part of that surplus
        // to the others.
        var panel = Box("panel", Canvas.Transform, 50, 100);
        var col = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        col.ChildControlWidth = col.ChildControlHeight = true;
        col.ChildForceExpandWidth = true;
        col.ChildForceExpandHeight = false;
        // The children start at 1 x 1, so each size checked below must have come from the group.
        var a = Box("a", panel, 1, 1); a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 10;
        var b = Box("b", panel, 1, 1); b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 20;
        var c = Box("c", panel, 1, 1); c.GameObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        // An ignored child must neither take a slot, which would change the heights of the others,
        // nor be resized, so its odd 7 x 7 has to survive.
        var ignored = Box("ignored", panel, 7, 7); ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Host.Step();
        var top = panel.ScreenRect.Y;
        Assert.Equal("0 10 30", string.Join(" ", new[] { a, b, c }.Select(k => F(k.ScreenRect.Y - top))));
        Assert.Equal("10 20 70", string.Join(" ", new[] { a, b, c }.Select(k => F(k.Size.Y))));
        Assert.All(new[] { a, b, c }, k => Assert.Equal(50, k.Size.X, 3));
        Assert.Equal(new Vector2(7, 7), ignored.Size);
    }

    [Fact]
    public void Content_size_fitter_wraps_a_column_and_follows_its_children()
    {
        // The list starts with no height and hangs from the middle of the canvas's top edge by a
        // top pivot, so whatever height the fitter sets extends downwards and the top stays at 0.
        var list = Rect("list", Canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(60, 0));
        var col = list.GameObject.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 5;
        col.Padding = new RectOffset(0, 0, 2, 3);
        col.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The group does not control heights here, so the rows' own heights count: 60, plus two
        // gaps of 5 and padding of 2 and 3, makes 75.
        var rows = new[] { 10f, 20f, 30f }.Select((h, i) => Box("r" + i, list, 60, h)).ToList();
        Host.Step();
        Assert.Equal(75, list.Size.Y, 3);
        Assert.Equal(0, list.ScreenRect.Y, 3); // grows down from its top pivot

        // Hiding the middle row removes its 20 and one gap of 5, from 75 to 50.
        rows[1].GameObject.SetActive(false);
        Host.Step();
        Assert.Equal(50, list.Size.Y, 3);

        // A row's anchors are a single point, so SizeDelta is its size; growing from 30 to 40 must
        // raise the list from 50 to 60 although the list itself was not touched.
        rows[2].SizeDelta = new Vector2(60, 40);
        Host.Step();
        Assert.Equal(60, list.Size.Y, 3);
    }

    [Fact]
    public void Layout_is_not_recomputed_while_nothing_changes()
    {
        var panel = Box("panel", Canvas.Transform, 100, 100);
        var counter = panel.GameObject.AddComponent<CountingGroup>();
        Box("k", panel, 10, 10);
        Host.Step();
        // The first step may take more than one pass, so its count serves as a baseline. Idle
        // frames must leave it alone, and a resize must add exactly one, which catches both a
        // missed and a repeated rebuild.
        var after = counter.Passes;
        Assert.True(after > 0);
        Host.RunFor(0.5);
        Assert.Equal(after, counter.Passes);
        panel.SizeDelta = new Vector2(120, 100);
        Host.Step();
        Assert.Equal(after + 1, counter.Passes);
    }

    /// <summary>
    /// Counts layout passes by their horizontal half. It moves no children, so its own work gives
    /// no cause for another pass.
    /// </summary>
    private sealed class CountingGroup : LayoutGroup
    {
        public int Passes;
        public override void CalculateLayoutInputVertical() { }
        public override void SetLayoutHorizontal() => Passes++;
        public override void SetLayoutVertical() { }
    }

    /// <summary>
    /// Subtracts the panel's screen origin, so expected values do not depend on where the panel
    /// lies. Output follows the order of the given sequence, not the sibling order.
    /// </summary>
    private static string Positions(RectTransform panel, IEnumerable<RectTransform> cells)
    {
        var o = panel.ScreenRect;
        return string.Join(" ", cells.Select(c => F(c.ScreenRect.X - o.X) + "," + F(c.ScreenRect.Y - o.Y)));
    }

    /// <summary>
    /// Rounding to two decimals absorbs float error so that strings can be compared exactly. The
    /// invariant culture keeps a decimal comma from mixing with the comma between x and y.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);
}
