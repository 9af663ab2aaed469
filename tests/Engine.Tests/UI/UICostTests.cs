/*
 * Measures the steady cost of a busy screen: ten panels, each with ten rows that hold a badge and
 * a label. The scene first runs until layout, glyphs and textures have settled, then 300 frames
 * are timed and their allocations on this thread summed. The number of quads is compared before
 * and after, so the figures belong to a screen that was really drawn.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorvat.Engine.UI;
using UIText = Zorvat.Engine.UI.Text;

namespace Zorvat.Engine.Tests.UI;

public class UICostTests : UITestScene
{
    private readonly ITestOutputHelper _out;

    public UICostTests(ITestOutputHelper output) : base(1280, 720) { _out = output; }

    [Fact]
    public void A_screen_of_300_elements_with_100_labels_draws_quickly_and_allocates_nothing_per_frame()
    {
        var frameTex = Checker(30, 30, Color.White);
        var frame = new Sprite(frameTex, new RectF(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 1, new Vector4(8, 8, 8, 8));
        var icon = Sprite.FromTexture(Checker(16, 16, Color.Green));
        var elements = 0;
        for (var p = 0; p < 10; p++)
        {
            // Panels 120 wide placed every 127 run from -630 to 633 about the centre, which fits
            // the 1280 wide screen.
            var panel = Img("panel" + p, Canvas.Transform, 120, 600, frame);
            panel.Type = ImageType.Sliced;
            ((RectTransform)panel.Transform).AnchoredPosition = new Vector2(-570 + p * 127, 0);
            // Masking every second panel puts both masked and unmasked drawing into the
            // measurement.
            if (p % 2 == 0) panel.GameObject.AddComponent<Mask>();
            var col = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            col.Spacing = 4;
            col.ChildControlWidth = true;
            elements++;
            for (var r = 0; r < 10; r++)
            {
                var row = Img($"row{p}_{r}", panel.Transform, 100, 50, frame);
                row.Type = ImageType.Sliced;
                var badge = Img("icon", row.Transform, 30, 30, icon);
                badge.Type = ImageType.Filled;
                badge.FillAmount = 0.5f + r * 0.05f;
                badge.FillMethod = FillMethod.Horizontal;
                var label = Box("label", row.Transform, 90, 40).GameObject.AddComponent<UIText>();
                label.FontSize = 16;
                label.Alignment = TextAnchor.MiddleCenter;
                label.Value = r % 3 == 0 ? $"货架 {p * 10 + r}" : $"x{(p + 1) * (r + 7) * 13}";
                // A row counts as itself, its badge and its label, so the total is 10 + 100 * 3 =
                // 310.
                elements += 3;
            }
        }
        Assert.True(elements >= 300);

        Host.RunFor(0.5); // first layout, glyph rasterising and texture uploads
        var drawsPerFrame = Backend.Draws.Count;
        Assert.True(drawsPerFrame > 500, drawsPerFrame.ToString());

        const int frames = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) Host.Step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var msPerFrame = elapsed.TotalMilliseconds / frames;
        // The line is built after both readings are taken, so its own strings do not count as
        // allocations.
        _out.WriteLine($"{elements} elements, {drawsPerFrame} quads a frame: {msPerFrame:F3} ms a frame, {allocated} bytes over {frames} frames");

        Assert.Equal(drawsPerFrame, Backend.Draws.Count);
        // This is an average of wall-clock time, so one stray pause of 60 ms adds only 0.2 ms to
        // the figure.
        Assert.True(msPerFrame < 2.0, $"{msPerFrame:F3} ms a frame");
        Assert.Equal(0, allocated);
    }
}
