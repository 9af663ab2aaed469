/*
 * Checks the engine's drawing by rendering one scene in a real window and comparing sampled pixels
 * with expected colours. The WindowScene constructor does the rendering: it builds sprites and
 * overlay passes, steps the host three times and changes the hole and one texture between steps.
 * It leaves the captures in Frames and also writes them as PNG files. WindowSceneTests takes that
 * scene as a class fixture, so its tests read the same three captures and open no window
 * themselves. The sample coordinates depend on the positions in Build, so the two must change
 * together.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.RaylibBackend;
using Zorvat.Engine.Text;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// Opens a real window, draws a known scene for three frames and keeps what each frame showed.
/// The window lives and dies inside the constructor, on one thread, because the GL context belongs to
/// the thread that made it. Frames: 0 the plain scene, 1 under a circular hole overlay, 2 under a
/// rectangular one after part of a texture was re-uploaded.
/// </summary>
public sealed class WindowScene
{
    public const int Width = 640, Height = 360;
    public static readonly Color Background = new(0.2f, 0.4f, 0.6f);
    /// <summary>
    /// Black at half alpha halves each channel it covers: background #336699 becomes #1A334D, and
    /// pure red becomes #800000.
    /// </summary>
    public static readonly Color Shade = new(0, 0, 0, 0.5f);

    public IReadOnlyList<ImageData> Frames { get; } = Array.Empty<ImageData>();
    public string ShotFolder { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public WindowScene()
    {
        // Without a display Frames stays empty. The tests index into it, so they must carry the
        // window attributes, which skip on this same condition.
        if (VirtualDisplay.Unavailable != null) return;
        // Must run before the backend is made, because it may have to start a server and set
        // DISPLAY for the window to open on.
        VirtualDisplay.Ensure();
        var frames = new List<ImageData>();
        using (var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = Width, Height = Height, Resizable = false }) { RetainFrames = true })
        using (var host = new EngineHost(backend, backend, backend, new ManualClock()))
        {
            // The hole pass and the patch texture are handed back because the later frames change
            // them. In frame 0 the hole has no radius and no size, so it draws nothing.
            var hole = Build(out var patch);
            host.Step();
            frames.Add(backend.CaptureScreen()!);

            // A circle of radius 40 around the centre of the red sprite, which spans x 95 to 145
            // and y 55 to 105. Changes must come before the Step whose frame should show them.
            hole.Radius = 40;
            hole.Centre = new Vector2(120, 80);
            host.Step();
            frames.Add(backend.CaptureScreen()!);

            for (var y = 0; y < patch.Height; y++)
                for (var x = patch.Width / 2; x < patch.Width; x++)
                    patch.Image.SetPixel(x, y, Color.Red);
            // The rectangle matches the pixels just written: x 20 to 39 over the full height of
            // 40. The left half keeps its white, which the last two samples tell apart.
            patch.Update(patch.Width / 2, 0, patch.Width / 2, patch.Height);
            // The radius goes back to zero so that only the rectangle is asked for. It covers x
            // 295 to 395 and y 50 to 110, around both the blue and the green sprite.
            hole.Radius = 0;
            hole.Centre = new Vector2(345, 80);
            hole.Size = new Vector2(100, 60);
            host.Step();
            frames.Add(backend.CaptureScreen()!);
        }
        Frames = frames;
        for (var i = 0; i < frames.Count; i++)
            RaylibBackend.RaylibBackend.SavePng(frames[i], Path.Combine(ShotFolder, $"window-scene-{i}.png"));
    }

    /// <summary>100 screen pixels per unit; the camera looks at the origin, which is pixel (320, 180).</summary>
    private static HolePass Build(out Texture patch)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // Half the view height in units: 360 / 200 = 1.8, so 3.6 units fill 360 pixels. World (x,
        // y) lands on pixel (320 + 100x, 180 - 100y); red at (-2, 1) is centred on (120, 80).
        cam.OrthographicSize = Height / 200f;
        cam.Background = Background;

        // Blue is made first at z 0, green later at z 1: the smaller z must still end up on top.
        SolidSprite("red", Color.Red, 50, new Vector3(-2, 1, 0));
        SolidSprite("blue", Color.Blue, 50, new Vector3(0, 1, 0));
        // Green spans x 320 to 370 and blue 295 to 345, so they overlap from 320 to 345. The
        // samples at 332 and 362 fall in the overlap and in green alone.
        SolidSprite("green", Color.Green, 50, new Vector3(0.25f, 1, 1));

        var quadrants = Texture.Create(Quadrants(64));
        Place("quadrants", quadrants, new Vector3(2, 1, 0));
        Place("flipped", quadrants, new Vector3(2, -0.5f, 0)).FlipX = true;
        // A negative X scale reverses the winding of the quad, so face culling could hide it.
        // FlipX above should give the same picture without touching the transform.
        Place("mirrored", quadrants, new Vector3(-2, -0.5f, 0)).Transform.LocalScale = new Vector3(-1, 1, 1);

        patch = Texture.Create(Filled(40, 40, Color.White));
        Place("patch", patch, new Vector3(-0.5f, -1.2f, 0));

        Graphics.AddOverlay(new ClipPass());
        Graphics.AddOverlay(new TextPass());
        var hole = new HolePass();
        Graphics.AddOverlay(hole);
        return hole;
    }

    private static SpriteRenderer Place(string name, Texture texture, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        // 100 texture pixels per unit matches the camera's scale, so a texture shows at its own
        // size: 64 pixels stay 64 on screen.
        r.Sprite = Sprite.FromTexture(texture, 100);
        return r;
    }

    private static void SolidSprite(string name, Color c, int size, Vector3 at) => Place(name, Texture.Create(Filled(size, size, c)), at);

    private static ImageData Filled(int w, int h, Color c)
    {
        var img = new ImageData(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                img.SetPixel(x, y, c);
        return img;
    }

    /// <summary>Top-left yellow, top-right magenta, bottom-left cyan, bottom-right white.</summary>
    private static ImageData Quadrants(int size)
    {
        var img = new ImageData(size, size);
        var half = size / 2;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                img.SetPixel(x, y, (x < half, y < half) switch
                {
                    (true, true) => new Color(1, 1, 0),
                    (false, true) => new Color(1, 0, 1),
                    (true, false) => new Color(0, 1, 1),
                    _ => Color.White,
                });
        return img;
    }

    /// <summary>
    /// Corners are in window pixels with y growing downwards. U0 and V0 keep their default of zero,
    /// so the quad spans the whole texture range.
    /// </summary>
    private static Quad Rect(float x0, float y0, float x1, float y1) =>
        new() { TopLeft = new(x0, y0), TopRight = new(x1, y0), BottomRight = new(x1, y1), BottomLeft = new(x0, y1), U1 = 1, V1 = 1 };

    /// <summary>Oversized quads under an outer clip and under a nested one that pokes out of it.</summary>
    private sealed class ClipPass : IOverlayPass
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(IRenderBackend backend)
        {
            // The outer clip covers x 380 to 480 and y 250 to 300. The nested one covers 440 to
            // 520 by 260 to 340, which leaves 440 to 480 by 260 to 300 for purple. Both quads
            // overshoot their clips, so a clip that fails shows up as colour on the background.
            backend.PushClip(new RectF(380, 250, 100, 50));
            backend.DrawQuad(0, Rect(360, 230, 500, 320), new Color(1, 0.5f, 0));
            backend.PushClip(new RectF(440, 260, 80, 80));
            backend.DrawQuad(0, Rect(360, 230, 540, 360), new Color(0.5f, 0, 0.5f));
            // One pop for each push, so the passes that share this backend are not left clipped.
            backend.PopClip();
            backend.PopClip();
        }
    }

    /// <summary>White text, Latin and Chinese, in a box of its own.</summary>
    public static readonly RectF TextBox = new(20, 290, 200, 50);

    private sealed class TextPass : IOverlayPass
    {
        private readonly TextLayout _layout = new() { Text = "确定 OK", FontSize = 32, Size = TextBox.Size, Alignment = TextAnchor.MiddleLeft };
        public int OverlayOrder => 1;
        public void DrawOverlay(IRenderBackend backend) => TextDrawer.Draw(backend, _layout, TextBox.Min, Color.White);
    }

    private sealed class HolePass : IOverlayPass
    {
        public Vector2 Centre;
        public float Radius;
        public Vector2 Size;
        /// <summary>
        /// Either a radius or a size turns the shade on; with both at zero the frame stays
        /// unshaded.
        /// </summary>
        public bool On => Radius > 0 || Size != Vector2.Zero;
        public int OverlayOrder => 100;

        public void DrawOverlay(IRenderBackend backend)
        {
            if (On) backend.DrawOverlayWithHole(Shade, Centre, Radius, Size);
        }
    }
}

public sealed class WindowSceneTests : IClassFixture<WindowScene>
{
    private readonly WindowScene _scene;

    public WindowSceneTests(WindowScene scene) { _scene = scene; }

    private const string Bg = "#336699", BgShaded = "#1A334D";

    /// <summary>
    /// Positions are window units with the origin at the top left, set a few pixels or more away
    /// from edges. For example, (155, 115) in frame 1 is about 49 from the circle's centre, outside
    /// radius 40 but inside its bounding square.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Pixels => new()
    {
        // what, frame, x, y, colour
        { "background", 0, 600, 340, Bg },
        { "red sprite", 0, 120, 80, "#FF0000" },
        { "red sprite stops at its edge", 0, 150, 80, Bg },
        { "smaller z on top where blue and green overlap", 0, 332, 80, "#0000FF" },
        { "green beyond the overlap", 0, 362, 80, "#00FF00" },
        { "texture top-left", 0, 504, 64, "#FFFF00" },
        { "texture top-right", 0, 536, 64, "#FF00FF" },
        { "texture bottom-left", 0, 504, 96, "#00FFFF" },
        { "texture bottom-right", 0, 536, 96, "#FFFFFF" },
        { "flipped sprite swaps left and right", 0, 504, 214, "#FF00FF" },
        { "flipped sprite keeps top and bottom", 0, 536, 246, "#00FFFF" },
        { "negative scale mirrors and still shows", 0, 104, 214, "#FF00FF" },
        { "clipped draw inside its clip", 0, 400, 275, "#FF8000" },
        { "clipped draw left of its clip", 0, 370, 275, Bg },
        { "clipped draw right of its clip", 0, 490, 275, Bg },
        { "clipped draw above its clip", 0, 400, 240, Bg },
        { "nested clip draws in both clips", 0, 460, 280, "#800080" },
        { "nested clip stays inside the outer clip", 0, 460, 310, Bg },
        { "nested clip stays inside its own clip", 0, 430, 280, "#FF8000" },
        { "patch before its update", 0, 280, 300, "#FFFFFF" },
        { "circle hole leaves the sprite clear", 1, 120, 80, "#FF0000" },
        { "circle hole leaves the background clear", 1, 120, 110, Bg },
        { "outside the circle, in its bounding square", 1, 155, 115, BgShaded },
        { "shade over other sprites", 1, 332, 80, "#000080" },
        { "shade far away", 1, 600, 340, BgShaded },
        { "rectangle hole: blue clear", 2, 332, 80, "#0000FF" },
        { "rectangle hole: green clear", 2, 362, 80, "#00FF00" },
        { "rectangle hole: inside its corner", 2, 391, 106, Bg },
        { "right of the rectangle hole", 2, 400, 80, BgShaded },
        { "below the rectangle hole", 2, 345, 115, BgShaded },
        { "the old circle hole is gone", 2, 120, 80, "#800000" },
        { "updated half of the patch", 2, 280, 300, "#800000" },
        { "untouched half of the patch", 2, 260, 300, "#808080" },
    };

    [WindowTheory]
    [MemberData(nameof(Pixels))]
    public void Frame_shows_what_was_drawn(string what, int frame, int x, int y, string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var expected));
        var img = _scene.Frames[frame];
        // Captures come at the display's pixel density; positions here are window units.
        var px = (int)(x * (float)img.Width / WindowScene.Width);
        var py = (int)(y * (float)img.Height / WindowScene.Height);
        var got = img.GetPixel(px, py);
        Assert.True(Near(got, expected), $"{what}: at ({x}, {y}) frame {frame} expected {hex}, got {Hex(got)}");
    }

    [WindowFact]
    public void Frames_are_captured_at_window_size_and_kept_as_files()
    {
        Assert.Equal(3, _scene.Frames.Count);
        foreach (var img in _scene.Frames)
        {
            Assert.True(img.Width >= WindowScene.Width && img.Height >= WindowScene.Height);
            // Compared to two decimals, 1.78 for 640 by 360, so a denser capture passes but a
            // stretched one does not.
            Assert.Equal((float)WindowScene.Width / WindowScene.Height, (float)img.Width / img.Height, 2);
        }
        for (var i = 0; i < 3; i++)
            Assert.True(new FileInfo(Path.Combine(_scene.ShotFolder, $"window-scene-{i}.png")).Length > 0);
    }

    [WindowFact]
    public void Text_shows_in_its_box_and_nowhere_else()
    {
        // Frame 0 is the one without shade. In the later frames white text would drop to about 128
        // and miss the threshold of 200 below.
        var img = _scene.Frames[0];
        var box = WindowScene.TextBox;
        int inside = 0, outside = 0, insideLeft = 0, insideRight = 0;
        // The band of rows around the box, clear of every sprite.
        for (var y = (int)box.Y - 20; y < box.YMax + 15; y++)
            for (var x = 0; x < 240; x++)
            {
                var c = img.GetPixel(x, y);
                // Only near-white pixels count as ink. The background's blue is 153, so it is
                // passed over, as are faint glyph edges.
                if (c.R8 < 200 || c.G8 < 200 || c.B8 < 200) continue;
                if (box.Contains(new Vector2(x, y)))
                {
                    inside++;
                    // The split at x 90 falls after the two Chinese glyphs, which take about 64
                    // pixels at font size 32 from the box's left edge at 20.
                    if (x < box.X + 70) insideLeft++; else insideRight++;
                }
                else outside++;
            }
        Assert.Equal(0, outside);
        // Both the Chinese and the Latin glyphs drew ink.
        Assert.True(insideLeft > 50 && insideRight > 50, $"ink left {insideLeft}, right {insideRight}");
    }

    /// <summary>
    /// Allows 4 steps per channel, since half of 255 may come back as 127 or 128. Alpha is not
    /// compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R8 - b.R8) <= 4 && Math.Abs(a.G8 - b.G8) <= 4 && Math.Abs(a.B8 - b.B8) <= 4;

    private static string Hex(Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}
