/*
 * Checks the toolkit scene in two ways: by the pixels a real window shows, and by what a headless
 * host reports about clicks and draws. ToolkitWindow plays one scripted session in its constructor
 * and keeps the images and rectangles; ToolkitSceneTests then only reads them, so its tests share
 * one session and can run in any order. The script is a sequence: each shot builds on the state
 * the earlier steps left, so a step added in the middle changes the later shots.
 * ToolkitSceneHeadlessTests builds a new host and scene for each test case and drives them itself.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// The toolkit scene in a real window, driven by a scripted mouse and keyboard: a shot as it opens, one
/// after ticking the toggle and typing a name, one after a wheel turn over the list and one after a drag
/// up it. The window lives and dies in the constructor (the GL context belongs to its thread), so the
/// geometry the tests need is read out while the scene is alive.
/// </summary>
public sealed class ToolkitWindow
{
    /// <summary>
    /// These names select shots in the tests and form the file names, so each needs a matching Take
    /// call in the constructor.
    /// </summary>
    public static readonly string[] ShotNames = { "start", "edited", "wheel", "drag" };

    /// <summary>
    /// Row numbers count from zero. The rectangles are those of the moment of the shot, since the
    /// list moves between shots.
    /// </summary>
    public sealed record Shot(string Name, ImageData Image, IReadOnlyList<(int Row, RectF Rect)> RowsInView, RectF View);

    /// <summary>
    /// A line has one red word per tag spelling, so language and tag together identify a word.
    /// </summary>
    public sealed record Word(string Language, string Tag, RectF Rect);

    public IReadOnlyList<Shot> Shots { get; } = Array.Empty<Shot>();
    /// <summary>
    /// The box given to each line of text, as opposed to GlyphExtents, which holds the area its
    /// glyphs cover.
    /// </summary>
    public Dictionary<string, RectF> LabelRects { get; } = new();
    public Dictionary<string, RectF> GlyphExtents { get; } = new();
    public List<Word> RedWords { get; } = new();
    public RectF NameExtent { get; }
    public Dictionary<string, RectF> ButtonRects { get; } = new();
    public string ShotFolder { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public ToolkitWindow()
    {
        // Without a display the properties keep their empty defaults, and asking for a shot by
        // name then throws.
        if (VirtualDisplay.Unavailable != null) return;
        VirtualDisplay.Ensure();
        var shots = new List<Shot>();
        // The window only renders; mouse and keyboard come from this headless backend, so the
        // script decides the input.
        var input = new HeadlessBackend(ToolkitScene.Width, ToolkitScene.Height);
        using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = ToolkitScene.Width, Height = ToolkitScene.Height, Resizable = false, Title = "Toolkit" }) { RetainFrames = true })
        using (var host = new EngineHost(backend, backend, input, new ManualClock()))
        {
            // Built after the host, which it needs, and with the default 200 culled rows.
            var scene = new ToolkitScene();
            // Parks the pointer on bare backdrop, right of the panel that ends at x 1080, so no
            // control is hovered in the shot.
            input.MousePosition = new Vector2(1240, 700);
            host.RunFor(0.5);
            shots.Add(Take("start", backend, scene));
            foreach (var line in scene.Lines)
            {
                LabelRects[line.Language] = line.Label.RectTransform!.ScreenRect;
                // Glyphs are matched by their index in the source text, tags included, so the full
                // length of Value covers the whole line.
                GlyphExtents[line.Language] = ToolkitScene.SpanScreenRect(line.Label, 0, line.Label.Value.Length);
                foreach (var (start, length, tag) in line.RedWords)
                    RedWords.Add(new Word(line.Language, tag, ToolkitScene.SpanScreenRect(line.Label, start, length)));
            }
            // Keyed by object name, the same names the button test passes in.
            foreach (var b in new[] { scene.Ok, scene.Cancel, scene.Back, scene.Front })
                ButtonRects[b.GameObject.Name] = ((RectTransform)b.Transform).ScreenRect;

            // Tick the toggle, then type a name into the field.
            Click(host, input, ToolkitScene.ToggleRect.Center);
            // The field has to be clicked before the text is sent, so that it is the one receiving
            // the typing.
            Click(host, input, ToolkitScene.FieldRect.Center);
            input.TypedText = "Zorvat 玩家";
            host.Step();
            // The text is offered for one step only, so it is typed once.
            input.TypedText = "";
            input.MousePosition = new Vector2(1240, 700);
            host.RunFor(0.3);
            // Read after the text has been laid out; before the typing there are no glyphs to
            // measure.
            NameExtent = ToolkitScene.SpanScreenRect(scene.NameLabel, 0, scene.NameLabel.Value.Length);
            shots.Add(Take("edited", backend, scene));

            // Four wheel notches towards the player over the list: later rows come up.
            input.MousePosition = new Vector2(200, 400);
            // Lets the pointer arrive over the list before the wheel turns.
            host.Step();
            input.WheelDelta = -4;
            host.Step();
            // One step carries the wheel value; the run after it lets the list settle before the
            // shot.
            input.WheelDelta = 0;
            host.RunFor(0.5);
            shots.Add(Take("wheel", backend, scene));

            // A drag of 360 pixels up the list, then let it glide to a stop.
            input.MousePosition = new Vector2(200, 620);
            input.SetMouseButton(0, true);
            host.Step();
            // Starts at 1 because the press already had its step at y 620. Eighteen moves of 20
            // pixels end at y 260, inside the viewport.
            for (var i = 1; i <= 18; i++)
            {
                input.MousePosition = new Vector2(200, 620 - i * 20);
                host.Step();
            }
            input.SetMouseButton(0, false);
            host.Step();
            host.RunFor(2);
            shots.Add(Take("drag", backend, scene));
        }
        // Published once the window is closed; the images are held in memory, so saving and
        // testing them needs no window.
        Shots = shots;
        foreach (var s in shots)
            RaylibBackend.RaylibBackend.SavePng(s.Image, Path.Combine(ShotFolder, $"toolkit-{s.Name}.png"));
    }

    /// <summary>
    /// Move, press and release each get a step, so the pointer is over the target before the button
    /// goes down and the release is seen as a separate event.
    /// </summary>
    private static void Click(EngineHost host, HeadlessBackend input, Vector2 at)
    {
        input.MousePosition = at;
        host.Step();
        input.SetMouseButton(0, true);
        host.Step();
        input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Geometry and pixels are read with no step between them, so the row rectangles describe the
    /// captured frame.
    /// </summary>
    private static Shot Take(string name, RaylibBackend.RaylibBackend backend, ToolkitScene scene)
    {
        var rows = scene.RowsInView().Select(i => (i, scene.Rows[i].ScreenRect)).ToList();
        return new Shot(name, backend.CaptureScreen()!, rows, scene.Viewport.ScreenRect);
    }

    /// <summary>
    /// Throws when no shot has that name, so a missing shot fails the test that asks for it.
    /// </summary>
    public Shot this[string name] => Shots.First(s => s.Name == name);
}

/// <summary>
/// xUnit creates one ToolkitWindow for the whole class and hands it to each test instance, so the
/// window session runs once.
/// </summary>
public sealed class ToolkitSceneTests : IClassFixture<ToolkitWindow>
{
    private readonly ToolkitWindow _w;

    public ToolkitSceneTests(ToolkitWindow window) { _w = window; }

    public static TheoryData<string> Shots => new(ToolkitWindow.ShotNames);
    /// <summary>
    /// Must match the language codes of the scene's rich lines, which are the dictionary keys.
    /// </summary>
    public static TheoryData<string> Languages => new("zh-Hans", "zh-Hant", "en", "ja");

    [WindowTheory]
    [MemberData(nameof(Shots))]
    public void Every_shot_is_a_full_window_with_a_drawn_screen(string shot)
    {
        var img = _w[shot].Image;
        Assert.Equal((ToolkitScene.Width, ToolkitScene.Height), (img.Width, img.Height));
        Assert.True(File.Exists(Path.Combine(_w.ShotFolder, $"toolkit-{shot}.png")));
        var colours = new HashSet<int>();
        for (var y = 0; y < img.Height; y += 4)
            for (var x = 0; x < img.Width; x += 4)
            {
                var c = img.GetPixel(x, y);
                // Keeps the top four bits of each channel, so #2B3A42 becomes 0x234.
                // Near-identical shades fall together and a blank or flat screen can't reach the
                // limit.
                colours.Add((c.R8 >> 4) << 8 | (c.G8 >> 4) << 4 | c.B8 >> 4);
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours");
        Assert.True(Near(img, 1240, 700, ToolkitScene.Backdrop), "backdrop beside the panel");
        Assert.True(Near(img, 1050, 60, ToolkitScene.PanelColor), "panel corner");
        // This point is 130 right and 100 down in the crate. 100 / 8 = 12 and 12 % 5 = 2, so it
        // misses the darker bands.
        Assert.True(Near(img, 1130, 380, ToolkitScene.CrateColor), "map crate beside the panel");
        // The point lies inside both the crate and the panel, so it shows that the UI is drawn
        // over the map.
        Assert.True(Near(img, 1020, 360, ToolkitScene.PanelColor), "panel over the crate");
    }

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void Rich_text_draws_ink_inside_its_label_and_nowhere_around_it(string language)
    {
        var img = _w["start"].Image;
        var label = _w.LabelRects[language];
        var extent = _w.GlyphExtents[language];
        // Guards the pixel counts below, which would mean little for a label without laid-out
        // glyphs.
        Assert.True(label.Width > 0 && extent.Width > 100, $"{language}: glyphs span {extent}");
        var inkInside = 0;
        var inkOutside = 0;
        // The label's row, widened by the gap to its neighbours.
        for (var y = (int)label.Y - 2; y < label.YMax + 2; y++)
            for (var x = (int)label.X - 15; x < Math.Min(ToolkitScene.PanelRect.XMax - 2, label.XMax); x++)
            {
                // Panel background is skipped; only dark ink and red count as drawn text.
                if (!IsInk(img.GetPixel(x, y)) && !IsRed(img.GetPixel(x, y))) continue;
                // One pixel of slack allows for soft glyph edges and for rounding to whole pixels.
                if (Grow(extent, 1).Contains(new Vector2(x, y))) inkInside++; else inkOutside++;
            }
        Assert.True(inkInside > 300, $"{language}: {inkInside} ink pixels");
        // Text found elsewhere would mean that the drawn glyphs and the layout disagree.
        Assert.Equal(0, inkOutside);
        // Both halves of the line drew glyphs.
        var mid = extent.X + extent.Width / 2;
        Assert.True(Count(img, new RectF(extent.X, extent.Y, mid - extent.X, extent.Height), IsInk) > 50, $"{language}: left half");
        // Red counts here too, because the second half of a line can hold a coloured word.
        Assert.True(Count(img, new RectF(mid, extent.Y, extent.XMax - mid, extent.Height), c => IsInk(c) || IsRed(c)) > 50, $"{language}: right half");
    }

    public static TheoryData<string, string> RedWordCases => new()
    {
        { "zh-Hans", "#FF0000" }, { "zh-Hans", "red" },
        { "zh-Hant", "#FF0000" }, { "zh-Hant", "red" },
        { "en", "#FF0000" }, { "en", "red" },
        { "ja", "#FF0000" }, { "ja", "red" },
    };

    [WindowTheory]
    [MemberData(nameof(RedWordCases))]
    public void A_coloured_word_is_red_and_the_rest_of_its_line_is_not(string language, string tag)
    {
        var img = _w["start"].Image;
        // Single fails on a missing word as well as on a duplicate.
        var word = _w.RedWords.Single(w => w.Language == language && w.Tag == tag).Rect;
        Assert.True(word.Width > 10, $"{language} {tag}: word at {word}");
        var red = Count(img, word, IsRed);
        Assert.True(red > 40, $"{language} {tag}: {red} red pixels in {word}");
        // The word's rectangle must hold no dark pixel, so a word drawn partly in the normal
        // colour fails.
        Assert.Equal(0, Count(img, word, IsInk));

        // Outside the line's red words, nothing red.
        var reds = _w.RedWords.Where(w => w.Language == language).Select(w => Grow(w.Rect, 1)).ToList();
        var line = _w.LabelRects[language];
        var stray = 0;
        for (var y = (int)line.Y; y < line.YMax; y++)
            for (var x = (int)line.X; x < line.XMax; x++)
                if (IsRed(img.GetPixel(x, y)) && !reds.Any(r => r.Contains(new Vector2(x, y)))) stray++;
        // Both red words of the line are excluded first, so what is left over would be colour
        // running past a closing tag.
        Assert.Equal(0, stray);
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Grid_cells_show_their_colours_row_by_row(int cell)
    {
        var img = _w["start"].Image;
        // Cell 5, for example, is column 1 of row 1, with its centre at (400 + 80 + 35, 516 + 80 +
        // 35) = (515, 631).
        var c = ToolkitScene.CellCentre(cell);
        Assert.True(Near(img, (int)c.X, (int)c.Y, ToolkitScene.CellColors[cell]), $"cell {cell} at {c}: {Hex(img.GetPixel((int)c.X, (int)c.Y))}");
        // The gap to the right of each cell but the row's last shows the panel.
        if (cell % 4 != 3)
            Assert.True(Near(img, (int)(c.X + ToolkitScene.CellSize.X / 2 + ToolkitScene.CellSpacing / 2), (int)c.Y, ToolkitScene.PanelColor), $"gap after cell {cell}");
    }

    [WindowTheory]
    [MemberData(nameof(Shots))]
    public void The_list_shows_its_rows_in_place_and_clips_the_rest(string shot)
    {
        var s = _w[shot];
        var img = s.Image;
        var view = s.View;
        // The viewport is 580 high and rows repeat every 44, so about 13 fit, plus those cut by an
        // edge. At the start these are rows 0 to 13, fourteen in all.
        Assert.InRange(s.RowsInView.Count, 12, 15);
        // Each row in view shows its own colour at its right end, where no text reaches.
        var x = (int)(view.XMax - 14);
        foreach (var (row, rect) in s.RowsInView)
        {
            var y = (int)rect.Center.Y;
            // A row counts as in view even when its centre is clipped away. At the start row 13
            // spans 578 to 618 below the viewport's top, so its centre can't be sampled.
            if (y < view.Y + 2 || y > view.YMax - 2) continue;
            var want = ToolkitScene.RowPalette[row % ToolkitScene.RowPalette.Length];
            Assert.True(Near(img, x, y, want), $"{shot}: row {row + 1} at y {y}: {Hex(img.GetPixel(x, y))}");
        }
        // Just outside the viewport the panel shows, though the content runs on far past it.
        for (var px = (int)view.X + 4; px < view.XMax - 4; px += 16)
        {
            // Six pixels out is y 676, still on the panel, which ends at y 700.
            Assert.True(Near(img, px, (int)view.YMax + 6, ToolkitScene.PanelColor), $"{shot}: below the list at x {px}");
            Assert.True(Near(img, px, (int)view.Y - 6, ToolkitScene.PanelColor), $"{shot}: above the list at x {px}");
        }
    }

    [WindowFact]
    public void Wheel_and_drag_bring_later_rows_into_view()
    {
        // The lowest zero-based index among the rows in view.
        int First(string shot) => _w[shot].RowsInView.Min(r => r.Row);
        Assert.Equal(0, First("start"));
        Assert.Equal(0, First("edited"));
        // Four notches of 30 pixels move the content 120 pixels: rows 44 apart.
        Assert.Equal(2, First("wheel"));
        // The drag alone moves 360 / 44, a little over 8 rows. From 120 pixels it reaches 480,
        // where row 10 is the first in view; the glide can only add to that.
        Assert.True(First("drag") >= First("wheel") + 8, $"after the drag row {First("drag") + 1} is first");

        // And the pixels of the list changed with them.
        var view = _w["start"].View;
        // Each shot is compared with the one before it, so both gestures have to change the
        // picture by themselves.
        Assert.True(Differs(_w["edited"].Image, _w["wheel"].Image, view) > 0.2);
        Assert.True(Differs(_w["wheel"].Image, _w["drag"].Image, view) > 0.2);
    }

    [WindowFact]
    public void The_ticked_toggle_and_the_typed_name_show()
    {
        var before = _w["start"].Image;
        var after = _w["edited"].Image;
        // The box is 36 square and starts 4 below the toggle's top, which puts its centre at (18,
        // 22); the check mark covers that point.
        var box = new Vector2(ToolkitScene.ToggleRect.X + 18, ToolkitScene.ToggleRect.Y + 22);
        var check = ToolkitScene.Hex("#2E7D32");
        Assert.False(Near(before, (int)box.X, (int)box.Y, check), "unticked at first");
        Assert.True(Near(after, (int)box.X, (int)box.Y, check), $"ticked: {Hex(after.GetPixel((int)box.X, (int)box.Y))}");

        var field = ToolkitScene.FieldRect;
        // Only the placeholder has a blue cast; typed ink and the caret are neutral.
        static bool IsHint(Color c) => c.B8 - c.R8 > 25 && c.B8 < 235;
        // The hint colour #6F86B0 has blue 176 against red 111, a difference of 65, well over the
        // 25 asked for; grey and white have none.
        Assert.True(Count(before, field, IsHint) > 100, "the placeholder shows while empty");
        Assert.True(_w.NameExtent.Width > 60, $"name spans {_w.NameExtent}");
        Assert.True(Count(after, Grow(_w.NameExtent, 1), IsInk) > 150, "typed name in ink");
        Assert.Equal(0, Count(after, field, IsHint));
    }

    [WindowTheory]
    [InlineData("Ok", "#4CAF50")]
    [InlineData("Cancel", "#8D8D8D")]
    [InlineData("Back", "#3F7FBF")]
    [InlineData("Front", "#E08A2E")]
    public void Buttons_show_their_colour_and_a_white_caption(string name, string colour)
    {
        var img = _w["start"].Image;
        var r = _w.ButtonRects[name];
        // Four pixels in from the lower left corner is clear of the centred caption and, for Back,
        // of the Front button that starts at x 830.
        Assert.True(Near(img, (int)r.X + 4, (int)r.YMax - 4, ToolkitScene.Hex(colour)), $"{name} face");
        // Front hides the lower right part of Back, so the limit has to be met by what remains of
        // that caption.
        Assert.True(Count(img, r, c => c.R8 > 235 && c.G8 > 235 && c.B8 > 235) > 60, $"{name} caption");
    }

    [WindowFact]
    public void The_later_of_two_overlapping_buttons_draws_on_top()
    {
        var img = _w["start"].Image;
        // This is (834, 362): inside Front, which starts at (830, 336), and inside Back, which
        // ends at (900, 366).
        var overlap = new Vector2(ToolkitScene.FrontRect.X + 4, ToolkitScene.BackRect.YMax - 4);
        Assert.True(Near(img, (int)overlap.X, (int)overlap.Y, ToolkitScene.Hex("#E08A2E")));
    }

    // ---- Pixel helpers ----

    private static bool IsInk(Color c) => c.R8 < 110 && c.G8 < 110 && c.B8 < 110;

    /// <summary>
    /// Red needs more than 170 where ink allows less than 110, so no pixel counts as both.
    /// </summary>
    private static bool IsRed(Color c) => c.R8 > 170 && c.G8 < 90 && c.B8 < 90;

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Counts pixels the rectangle touches, even in part: 10.4 to 12.2 takes in 10, 11 and 12. The
    /// range is cut to the image, and an empty default rectangle gives 0.
    /// </summary>
    private static int Count(ImageData img, RectF r, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(img.Height, (int)MathF.Ceiling(r.YMax)); y++)
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(img.Width, (int)MathF.Ceiling(r.XMax)); x++)
                if (test(img.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Allows 6 steps of difference in each channel. The point is not clamped, so it must lie
    /// inside the image.
    /// </summary>
    private static bool Near(ImageData img, int x, int y, Color want)
    {
        var c = img.GetPixel(x, y);
        return Math.Abs(c.R8 - want.R8) <= 6 && Math.Abs(c.G8 - want.G8) <= 6 && Math.Abs(c.B8 - want.B8) <= 6;
    }

    /// <summary>
    /// Returns the share of sampled pixels that changed, looking at every third one each way. Three
    /// channels off by 8 sum to 24 and still count as equal. An empty rectangle gives NaN, which
    /// fails the callers' comparisons.
    /// </summary>
    private static double Differs(ImageData a, ImageData b, RectF r)
    {
        int n = 0, d = 0;
        for (var y = (int)r.Y; y < r.YMax; y += 3)
            for (var x = (int)r.X; x < r.XMax; x += 3)
            {
                n++;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.R8 - q.R8) + Math.Abs(p.G8 - q.G8) + Math.Abs(p.B8 - q.B8) > 24) d++;
            }
        return (double)d / n;
    }

    private static string Hex(Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}

/// <summary>The same scene headless: who gets a click, and what the list draws.</summary>
public sealed class ToolkitSceneHeadlessTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the scene is
    /// built. xUnit makes a new instance per case, so clicks and scroll position start afresh.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock(), ToolkitScene.Width, ToolkitScene.Height);
    private readonly ToolkitScene _scene;

    public ToolkitSceneHeadlessTests()
    {
        _scene = new ToolkitScene();
        // Gives layout and the row culler their first frames, so tests can rely on positions from
        // the start.
        _host.RunFor(0.1);
    }

    public void Dispose() => _host.Dispose();

    private HeadlessBackend Input => (HeadlessBackend)_host.Input;

    private void Click(Vector2 at)
    {
        Input.MousePosition = at;
        _host.Step();
        Input.SetMouseButton(0, true);
        _host.Step();
        Input.SetMouseButton(0, false);
        _host.Step();
    }

    /// <summary>
    /// Back spans x 760 to 900 and Front 830 to 970, so the first point is in both, the second only
    /// in Back and the third only in Front. The last falls in the gap between x 560 and 580.
    /// </summary>
    public static TheoryData<string, float, float, string> ButtonClicks => new()
    {
        // what, x, y, who is clicked
        { "where the two overlap", 860, 350, "Front" },
        { "the lower one alone", 780, 320, "Back" },
        { "the upper one alone", 950, 380, "Front" },
        { "a lone button", 480, 338, "Ok" },
        { "the caption of a button", 660, 338, "Cancel" },
        { "bare panel between buttons", 570, 338, "" },
    };

    [Theory]
    [MemberData(nameof(ButtonClicks))]
    public void A_click_goes_to_the_topmost_button_under_it(string what, float x, float y, string expected)
    {
        Click(new Vector2(x, y));
        // The whole click list is compared, so a second button reacting to the same click fails as
        // well.
        Assert.True(string.Join(",", _scene.Clicks) == expected, $"{what}: clicked [{string.Join(",", _scene.Clicks)}]");
    }

    [Theory]
    [InlineData(1020, 360, 0)] // the panel covers this part of the crate
    [InlineData(1130, 360, 1)] // beside the panel only the crate is there
    [InlineData(1130, 500, 0)] // below the crate: bare map
    public void The_map_gets_only_taps_no_UI_covers(float x, float y, int taps)
    {
        Click(new Vector2(x, y));
        Assert.Equal(taps, _scene.Crate.Taps);
        Assert.Empty(_scene.Clicks);
        // Only the first point is over UI. The third also gives no tap, but it lies right of the
        // panel, which ends at x 1080, hence the test on x.
        Assert.Equal(taps == 0 && x < ToolkitScene.PanelRect.XMax, _scene.Events.IsPointerOverUI(new Vector2(x, y)));
    }

    [Fact]
    public void The_list_draws_only_rows_in_its_viewport_as_it_scrolls()
    {
        var view = _scene.Viewport.ScreenRect;
        // Collects rows at each check, so it shows how far the list has travelled by the end.
        var seen = new HashSet<int>();
        void Check(string when)
        {
            var inView = _scene.RowsInView();
            seen.UnionWith(inView);
            // The culler's own count must agree with the rows worked out here from their
            // rectangles.
            Assert.Equal(inView.Count, _scene.Culler!.Shown);
            // Rows cut by an edge of the viewport are drawn whole; nothing beyond them is.
            var reach = RectF.FromMinMax(
                new Vector2(view.X, inView.Min(i => _scene.Rows[i].ScreenRect.Y)),
                new Vector2(view.XMax, inView.Max(i => _scene.Rows[i].ScreenRect.YMax)));
            var backend = (HeadlessBackend)_host.Render;
            // Draws belonging to the list are recognised by their clip rectangle, which equals the
            // viewport.
            var clipped = backend.Draws.Where(d => d.Clip is { } c && c == view).ToList();
            // Without this, a list that drew nothing would pass the loop below.
            Assert.NotEmpty(clipped);
            foreach (var d in clipped)
            {
                // Takes the smaller and the larger y, so it does not matter which way up a quad is
                // stored.
                var top = MathF.Min(d.Quad.TopLeft.Y, d.Quad.BottomLeft.Y);
                var bottom = MathF.Max(d.Quad.TopLeft.Y, d.Quad.BottomLeft.Y);
                Assert.True(top >= reach.Y - 0.5f && bottom <= reach.YMax + 0.5f, $"{when}: a draw at y {top}..{bottom} lies beyond the rows in view {reach}");
            }
        }

        Check("at rest");
        Input.MousePosition = new Vector2(200, 400);
        _host.Step();
        for (var notch = 0; notch < 5; notch++)
        {
            Input.WheelDelta = -3;
            _host.Step();
            Input.WheelDelta = 0;
            _host.RunFor(0.2);
            Check("after a wheel turn");
        }
        // Taken after the wheel turns, so the final comparison covers the drag and its glide.
        var passes = _scene.ListLayoutPasses.Passes;
        Input.SetMouseButton(0, true);
        _host.Step();
        for (var i = 1; i <= 20; i++)
        {
            // Twenty moves of 15 pixels end at y 100, just inside the viewport that starts at y
            // 90.
            Input.MousePosition = new Vector2(200, 400 - i * 15);
            _host.Step();
        }
        Input.SetMouseButton(0, false);
        _host.RunFor(1.5);
        Check("after a drag");
        // Row index 31 comes into view once the content has moved more than 6 + 31 x 44 - 580 =
        // 790 pixels, so the gestures have to carry the list at least that far.
        Assert.True(seen.Max() > 30, $"rows seen up to {seen.Max() + 1}");
        Assert.Equal(passes, _scene.ListLayoutPasses.Passes);
    }
}
