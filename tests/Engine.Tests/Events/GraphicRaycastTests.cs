/*
 * Checks hit testing against real canvases, images, masks and filters, and how UI hits combine
 * with map hits from the physics raycaster. Each test builds its hierarchy through UiRig, steps
 * once, then asks HitsAt for the names under a screen point, topmost first. HitsAt leaves the raw
 * results in a shared list, so a test can check further details of the latest query.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.Physics;
using Zorvat.Engine.Tests.Controls;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Events;

public class GraphicRaycastTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly List<RaycastResult> _hits = new();
    public void Dispose() => _rig.Dispose();

    private string[] HitsAt(float x, float y)
    {
        // The list is reused between queries, so the exact comparisons hold only if RaycastAll
        // empties it first.
        _rig.Events.RaycastAll(new Vector2(x, y), _hits);
        return _hits.Select(h => h.GameObject!.Name).ToArray();
    }

    private sealed class NoCorner : Component, ICanvasRaycastFilter
    {
        /// <summary>
        /// Refuses a point only if both coordinates are at most 20: (10, 10) fails, (30, 5) passes.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 p) => p.X > 20 || p.Y > 20;
    }

    [Fact]
    public void Topmost_first_across_canvases_with_targets_masks_and_filters_honoured()
    {
        var back = _rig.Image("back", null, new RectF(0, 0, 400, 400));
        var label = _rig.Image("label", back.Transform, new RectF(0, 0, 100, 100));
        // Covers the same area as "filtered" but must not appear among the hits at (50, 50).
        label.RaycastTarget = false;
        var clip = _rig.Element("clip", back.Transform, new RectF(200, 0, 50, 50));
        clip.GameObject.AddComponent<RectMask2D>();
        // Placed relative to the clip, so unmasked it would span x 200 to 400 and y 0 to 200. The
        // mask leaves x 200 to 250 and y 0 to 50, which lets (210, 10) hit and (210, 100) miss.
        _rig.Image("clipped", clip, new RectF(0, 0, 200, 200));   // reaches beyond its mask
        var filtered = _rig.Image("filtered", null, new RectF(0, 0, 100, 100));
        filtered.GameObject.AddComponent<NoCorner>();

        var popup = Zorvat.Engine.UI.UI.CreateCanvas("popup", new Vector2(1280, 720), sortingOrder: 10);
        popup.GameObject.AddComponent<GraphicRaycaster>();
        _rig.Image("dialog", popup.Transform, new RectF(300, 300, 200, 200));
        _rig.Step();

        Assert.Equal(new[] { "filtered", "back" }, HitsAt(50, 50));
        Assert.Equal(new[] { "back" }, HitsAt(10, 10));            // the filter refuses its corner
        Assert.Equal(new[] { "clipped", "back" }, HitsAt(210, 10));
        Assert.Equal(new[] { "back" }, HitsAt(210, 100));           // outside the mask
        Assert.Equal(new[] { "dialog", "back" }, HitsAt(350, 350)); // the later canvas is on top
        Assert.Empty(HitsAt(700, 700));
    }

    [Fact]
    public void UI_lies_over_the_map_and_a_full_screen_image_blocks_both()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        cam.GameObject.AddComponent<Physics2DRaycaster>();
        var shelf = new GameObject("shelf") { Layer = Layers.Trigger };
        // Four units at 100 pixels each, centred on screen: x 440 to 840, y 160 to 560. So (500,
        // 360) hits the shelf but misses the hud, which starts at x = 600.
        shelf.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        var hud = _rig.Image("hud", null, new RectF(600, 300, 80, 80));
        hud.GameObject.Layer = Layers.HUD;
        _rig.Step();

        Assert.Equal(new[] { "hud", "shelf" }, HitsAt(640, 360));
        // Reads the results of the HitsAt call just above; another query in between would replace
        // them.
        Assert.Equal(new[] { Layers.HUD, Layers.Trigger }, _hits.Select(h => h.Layer));
        Assert.Equal(new[] { "shelf" }, HitsAt(500, 360));

        var clicks = new List<string>();
        var button = _rig.Image("button", null, new RectF(0, 0, 100, 100)).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add("button"));
        // Added last, so it lies over the button, and the click at (50, 50) lands on it instead.
        _rig.Image("modal", null, new RectF(0, 0, 1280, 720));
        _rig.Step();
        Assert.Equal("modal", HitsAt(640, 360)[0]);
        _rig.Click(new Vector2(50, 50));
        Assert.Empty(clicks);
    }
}
