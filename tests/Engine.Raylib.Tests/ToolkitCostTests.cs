/*
 * Measures what a frame of the UI toolkit costs without a window, and fails when frames are too
 * slow or allocate memory. Both tests take the same path: build a screen into the headless host,
 * run it for half a second so that layout and first-time work are over, note baselines, then step
 * frame by frame and compare. One test scrolls a long list from ToolkitScene; the other holds a
 * crowded screen from BuildColumns still. The host has to exist before any scene object is
 * created, and the warm-up has to come before the baselines, or setup work is charged to the
 * measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Engine.UI;
using Ui = Zorvat.Engine.UI.UI;
using UIText = Zorvat.Engine.UI.Text;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>Frame cost of toolkit screens, headless, timed frame by frame with the mouse at work.</summary>
public sealed class ToolkitCostTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second, about 16.67 ms.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60;
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock(), ToolkitScene.Width, ToolkitScene.Height);
    private readonly ITestOutputHelper _out;

    public ToolkitCostTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _host.Dispose();

    private HeadlessBackend Backend => (HeadlessBackend)_host.Render;

    /// <summary>
    /// Runs the same gestures with and without RowCuller, so the two printed lines can be compared.
    /// Time, scrolled distance and layout passes are checked together: a list that stood still
    /// would be fast but prove nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thousand_row_list_laid_out_once_scrolls_within_the_frame_budget(bool cullRows)
    {
        var scene = new ToolkitScene(rows: 1000, cullRows);
        var view = scene.Viewport.ScreenRect;
        // The grab point sits low in the viewport, at y 630, because the drag below climbs 15 x 25
        // = 375 pixels and ends at y 255, still inside the viewport that starts at y 90.
        var grab = new Vector2(view.Center.X, view.YMax - 40);
        Backend.MousePosition = grab;
        _host.RunFor(0.5); // the one layout, glyphs rasterised
        // Baselines are read after the settling run; the pass count must not change from here on.
        var passes = scene.ListLayoutPasses.Passes;
        var firstBottom = scene.Rows[^1].ScreenRect.YMax;

        var times = new List<double>();
        var draws = 0L;
        var clock = new Stopwatch();
        void Frame()
        {
            // Only the step is timed: the elapsed time is read before the list grows and before
            // the draws are counted.
            clock.Restart();
            _host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
            draws += Backend.Draws.Count;
        }

        // Wheel turns, then drags that fling the list on.
        for (var round = 0; round < 20; round++)
        {
            // The previous round left the pointer 375 pixels higher. It goes back while the button
            // is up, so the return is not a drag.
            Backend.MousePosition = grab;
            Backend.WheelDelta = -3;
            Frame();
            // The wheel value is cleared after one frame, so the ten frames that follow carry no
            // new wheel input.
            Backend.WheelDelta = 0;
            for (var i = 0; i < 10; i++) Frame();
            // The press gets a frame of its own at the grab point, before the first move, so the
            // drag starts from a known place.
            Backend.SetMouseButton(0, true);
            Frame();
            for (var i = 1; i <= 15; i++)
            {
                Backend.MousePosition = grab - new Vector2(0, i * 25);
                Frame();
            }
            Backend.SetMouseButton(0, false);
            // A round is 1 + 10 + 1 + 15 + 35 = 62 frames, which makes 1,240 in all; these last 35
            // time the glide after release.
            for (var i = 0; i < 35; i++) Frame();
        }

        // Positive when the content has moved up, since the last row's bottom edge then has a
        // smaller y.
        var scrolled = firstBottom - scene.Rows[^1].ScreenRect.YMax;
        times.Sort();
        var mean = times.Average();
        // With 1,240 sorted times the index is (int)1227.6 = 1227, which leaves the 12 slowest
        // frames above it.
        var p99 = times[(int)(times.Count * 0.99)];
        var worst = times[^1];
        _out.WriteLine($"1,000 rows, {(cullRows ? "only rows in view drawn" : "every row drawn")}: {times.Count} frames, " +
                       $"mean {mean:F3} ms, p99 {p99:F3} ms, worst {worst:F2} ms, {draws / times.Count} quads a frame, scrolled {scrolled:F0} px");

        // The pointer travels 20 x 375 = 7,500 pixels in the drags, so the distance also needs the
        // wheel and the glide.
        Assert.True(scrolled > 10_000, $"scrolled only {scrolled} px");
        // Scrolling may move the content but must not lay the thousand rows out again.
        Assert.Equal(passes, scene.ListLayoutPasses.Passes);
        Assert.True(mean < FrameBudgetMs, $"mean {mean:F3} ms");
        // Drawing every row is only the yardstick; the list that draws what is in view keeps nearly every frame in budget.
        if (cullRows) Assert.True(p99 < FrameBudgetMs, $"p99 {p99:F3} ms");
    }

    /// <summary>
    /// Holds a static screen for 600 frames, once without an EventSystem and once with one whose
    /// pointer rests on a button, so input handling is held to the same limits.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_of_300_elements_with_100_labels_costs_under_2_ms_and_allocates_nothing_a_frame(bool pointer)
    {
        var canvas = Ui.CreateCanvas("Canvas", new Vector2(ToolkitScene.Width, ToolkitScene.Height));
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        if (pointer) new GameObject("EventSystem").AddComponent<EventSystem>();
        var (hover, lines) = BuildColumns(canvas.Transform);

        var graphics = new List<Graphic>();
        canvas.GetGraphicsInDrawOrder(graphics);
        var labels = graphics.Count(g => g is UIText);
        // Pins the size of the screen, so the limits below can't be met by a smaller one. Change
        // it together with BuildColumns.
        Assert.Equal((300, 100), (graphics.Count, labels));

        // With the pointer, the mouse rests on a button: it is raycast and hovers every frame.
        Backend.MousePosition = hover;
        _host.RunFor(0.5);
        // Compared again after the run: the picture must stay the same size, or the frames did not
        // do equal work.
        var quads = Backend.Draws.Count;

        const int frames = 600;
        var clock = Stopwatch.StartNew();
        // Bytes by frame, so a failure names the frames that allocated.
        var byFrame = new long[frames];
        // Read after the stopwatch and the array are created, so their bytes are not counted. The
        // counter covers the calling thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var last = before;
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            var now = GC.GetAllocatedBytesForCurrentThread();
            byFrame[i] = now - last;
            last = now;
        }
        // Equals the sum of byFrame, because each frame starts from the reading that ended the one
        // before.
        var allocated = last - before;
        // Taken before the report is formatted, so building that text costs neither time nor bytes
        // in the result.
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        _out.WriteLine($"{graphics.Count} graphics, {labels} labels ({lines} rich lines), {quads} quads a frame, pointer {(pointer ? "on a button" : "off")}: " +
                       $"{ms:F3} ms a frame, {allocated} bytes over {frames} frames");

        Assert.Equal(quads, Backend.Draws.Count);
        Assert.True(ms < 2.0, $"{ms:F3} ms a frame");
        Assert.True(allocated == 0, $"{allocated} B allocated; by frame: " +
            string.Join(", ", byFrame.Select((b, f) => (b, f)).Where(x => x.b != 0).Select(x => $"{x.f}: {x.b} B")));
    }

    private static readonly string[] Lines =
    {
        "您是否<color=#FF0000>确认</color>退出<color=red>游戏</color>？",
        "您是否<color=#FF0000>確認</color>退出<color=red>遊戲</color>？",
        "Do you <color=red>want</color> to <color=#FF0000>quit</color>?",
        "<color=red>ゲーム</color>を<color=#FF0000>終了</color>しますか？",
    };

    /// <summary>
    /// Ten laid-out columns of 30 graphics each: the column's own backdrop, five buttons (face and caption),
    /// two toggles (box, check, caption), three rich lines and a grid of ten cells.
    /// </summary>
    private static (Vector2 hover, int lines) BuildColumns(Transform canvas)
    {
        var hover = Vector2.Zero;
        var lines = 0;
        for (var c = 0; c < 10; c++)
        {
            var column = Image(canvas, $"Column{c}", new Color(0.92f, 0.9f, 0.84f));
            // Columns are 120 wide at a pitch of 127, so the tenth spans x 1151 to 1271 and still
            // fits the 1280 pixel screen.
            column.RectTransform!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8 + c * 127, -10), new Vector2(120, 700));
            var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectOffset(5, 5, 5, 5);
            group.Spacing = 6;
            // The group sets the children's width but leaves their height, so the heights given
            // below decide where each child lands. The hover point relies on that.
            group.ChildControlWidth = true;
            group.ChildControlHeight = false;
            group.ChildForceExpandHeight = false;
            // Columns 0, 2, 4, 6 and 8 get a mask, so masked and unmasked content are measured
            // together.
            if (c % 2 == 0) column.GameObject.AddComponent<Mask>();

            for (var b = 0; b < 5; b++)
            {
                var face = Image(column.Transform, $"Button{b}", new Color(0.3f, 0.6f, 0.35f), 40);
                face.GameObject.AddComponent<Button>();
                Caption(face.Transform, b % 2 == 0 ? "确定" : $"x{(c + 1) * (b + 3) * 17}", 18, Color.White);
                // Worked out by hand because layout has not run yet. Buttons are 40 high with 6
                // between them, hence the step of 46, and the centre of this one is (576, 127). A
                // change to the padding, spacing, button height or column position has to be
                // repeated here.
                if (c == 4 && b == 2) hover = new Vector2(8 + c * 127 + 60, 10 + 5 + b * 46 + 20);
            }
            for (var t = 0; t < 2; t++)
            {
                var row = Ui.Create($"Toggle{t}", column.Transform);
                ((RectTransform)row.Transform).SizeDelta = new Vector2(110, 32);
                var toggle = row.AddComponent<Toggle>();
                var box = Image(row.Transform, "Box", Color.White, 26);
                box.RectTransform!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(26, 26));
                var check = Image(box.Transform, "Check", new Color(0.18f, 0.49f, 0.2f), 16);
                toggle.TargetGraphic = box;
                toggle.Graphic = check;
                toggle.IsOn = true;
                var caption = Caption(row.Transform, t == 0 ? "音乐" : "Sound", 16, new Color(0.12f, 0.12f, 0.12f));
                // The box covers x 2 to 28, so text starting at 34 leaves a gap of 6.
                caption.RectTransform!.OffsetMin = new Vector2(34, 0);
                caption.Alignment = TextAnchor.MiddleLeft;
            }
            for (var l = 0; l < 3; l++)
            {
                var holder = Ui.Create($"Line{l}", column.Transform);
                ((RectTransform)holder.Transform).SizeDelta = new Vector2(110, 48);
                // The index runs on across columns, so column 0 shows texts 0, 1, 2 and column 1
                // shows 3, 0, 1.
                var text = Caption(holder.Transform, Lines[(c * 3 + l) % Lines.Length], 15, new Color(0.12f, 0.12f, 0.12f));
                text.RaycastTarget = false;
                lines++;
            }
            var gridHolder = Ui.Create("Grid", column.Transform);
            ((RectTransform)gridHolder.Transform).SizeDelta = new Vector2(110, 44);
            var grid = gridHolder.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(18, 18);
            grid.Spacing = new Vector2(4, 4);
            grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            // Five cells take 5 x 18 + 4 x 4 = 106 of the 110 width, and two rows take 40 of the
            // 44 height.
            grid.ConstraintCount = 5;
            for (var k = 0; k < 10; k++)
                Image(gridHolder.Transform, $"Cell{k}", ToolkitScene.CellColors[k % ToolkitScene.CellColors.Length], 18);
        }
        return (hover, lines);
    }

    /// <summary>
    /// The default height serves the column backdrops, whose size is replaced straight after.
    /// </summary>
    private static Image Image(Transform parent, string name, Color color, float height = 100)
    {
        var img = Ui.Create(name, parent).AddComponent<Image>();
        img.Sprite = Ui.WhiteSprite;
        img.Color = color;
        ((RectTransform)img.Transform).SizeDelta = new Vector2(110, height);
        return img;
    }

    /// <summary>
    /// Fills its parent and centres the text; callers that want another inset or alignment change
    /// it afterwards.
    /// </summary>
    private static UIText Caption(Transform parent, string value, float size, Color color)
    {
        var t = Ui.Create("Caption", parent).AddComponent<UIText>();
        t.RectTransform!.Stretch();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }
}
