/*
 * Measures what a frame costs while a 1000-row list scrolls with only 14 cells in existence. The
 * ScrollRect reports each change to RecycledList.Bind, which moves and relabels the cells to cover
 * the rows now in view. The test drags and releases twelve times, timing each host step, then
 * checks the distance scrolled, the number of cells, the mean and the 99th percentile. The limits
 * are wall-clock times, so they depend on the machine.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Controls;

public class ScrollListCostTests : IDisposable
{
    private const int Rows = 1000;
    private const float RowHeight = 50;
    private readonly UiRig _rig = new();
    private readonly ITestOutputHelper _out;

    public ScrollListCostTests(ITestOutputHelper output) => _out = output;
    public void Dispose() => _rig.Dispose();

    /// <summary>A list that keeps cells only for the rows in view (plus two) and moves them as it scrolls.</summary>
    private sealed class RecycledList
    {
        public readonly List<(RectTransform cell, Zorvat.Engine.UI.Text label)> Cells = new();
        /// <summary>
        /// Row last bound to each cell index; Bind uses it to leave cells alone whose row has not
        /// changed.
        /// </summary>
        private readonly Dictionary<int, int> _rowOfCell = new();
        private readonly RectTransform _content;

        public RecycledList(UiRig rig, RectTransform content, int cells)
        {
            _content = content;
            for (var i = 0; i < cells; i++)
            {
                var img = rig.Image("row", content, new RectF(0, i * RowHeight, 400, RowHeight - 2));
                img.Color = new Color(0.9f, 0.9f, 0.8f);
                var label = rig.Element("label", img.Transform, new RectF(10, 10, 380, 30)).GameObject.AddComponent<Zorvat.Engine.UI.Text>();
                label.FontSize = 20;
                label.Color = Color.Black;
                Cells.Add((img.RectTransform!, label));
            }
            Bind();
        }

        /// <summary>
        /// Cell i shows row first + i. At an offset of 730, 730 / 50 truncates to 14, so the 14
        /// cells take rows 14 to 27. Crossing into another row therefore rebinds all the cells,
        /// while movement within a row costs only the lookups.
        /// </summary>
        public void Bind()
        {
            // The clamp keeps the last cell on a real row: with 14 cells, first stops at 986 and
            // the last cell shows index 999. It also needs no more cells than Rows, since
            // Math.Clamp throws when its maximum is below its minimum.
            var first = Math.Clamp((int)(_content.AnchoredPosition.Y / RowHeight), 0, Rows - Cells.Count);
            for (var i = 0; i < Cells.Count; i++)
            {
                var row = first + i;
                if (_rowOfCell.TryGetValue(i, out var had) && had == row) continue;
                _rowOfCell[i] = row;
                var (cell, label) = Cells[i];
                // The y axis points up, so lower rows have more negative positions: row 3 sits at
                // -150.
                cell.AnchoredPosition = new Vector2(0, -row * RowHeight);
                label.Value = $"第 {row + 1} 行 商品 {row * 7 % 100}";
            }
        }
    }

    [Fact]
    public void Scrolling_a_thousand_rows_with_only_the_visible_ones_drawn_stays_within_a_frame()
    {
        var view = _rig.Image("view", null, new RectF(100, 60, 400, 600));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = _rig.Element("content", view.Transform, new RectF(0, 0, 400, Rows * RowHeight));
        scroll.Content = content;
        // 600 / 50 gives 12 full rows, plus two for rows partly in view at the edges: 14 cells.
        var list = new RecycledList(_rig, content, (int)(600 / RowHeight) + 2);
        scroll.OnValueChanged.AddListener(_ => list.Bind());

        // Warm up: glyphs of the digits and words are rasterised once.
        for (var i = 0; i < 30; i++) _rig.Step();

        var frames = new List<double>();
        var clock = new Stopwatch();
        void Frame()
        {
            // Only the step is timed; the input is set before the clock restarts.
            clock.Restart();
            _rig.Step();
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }

        var start = new Vector2(300, 650);
        for (var pass = 0; pass < 12; pass++)
        {
            _rig.Backend.MousePosition = start;
            _rig.Backend.SetMouseButton(0, true);
            Frame();
            // The pointer rises 14 pixels a frame, 560 in all, from y 650 to 90, and so stays
            // within the view.
            for (var i = 1; i <= 40; i++) { _rig.Backend.MousePosition = start - new Vector2(0, 14 * i); Frame(); }
            _rig.Backend.SetMouseButton(0, false);
            for (var i = 0; i < 60; i++) Frame();   // gliding on
        }

        frames.Sort();
        var mean = frames.Average();
        // Each pass gives 1 + 40 + 60 frames, 1212 in total, so this is index 1199 with 12 slower
        // frames after it.
        var p99 = frames[(int)(frames.Count * 0.99)];
        _out.WriteLine($"scrolling {Rows} rows: {frames.Count} frames, mean {mean:0.000} ms, 99th percentile {p99:0.000} ms, worst {frames[^1]:0.000} ms; scrolled to row {content.AnchoredPosition.Y / RowHeight:0}");

        // 150 rows are 7500 pixels, more than the 12 x 560 = 6720 that dragging alone can cover,
        // so the gliding must work too.
        Assert.True(content.AnchoredPosition.Y > 150 * RowHeight, "the list scrolled far");
        Assert.Equal(14, content.ChildCount);
        Assert.True(mean < 4, $"mean frame {mean} ms");
        Assert.True(p99 < 16.7, $"99th percentile frame {p99} ms");
    }
}
