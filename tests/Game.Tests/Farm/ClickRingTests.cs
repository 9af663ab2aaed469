/*
 * Presses a farmland by sending pointer events to its click component and watches the ring that
 * its clickUpUI follower puts up. The follower's UI stays null until a press has outlasted a plain
 * click, then refers to a ClickUp that fills with time and is taken away after the release. The
 * first test goes through that cycle twice to show the ring is reused; the second blocks long
 * presses in three ways and expects no ring. FlowScope supplies the running game, and its host
 * moves time forward.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Farm;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Farm;

/// <summary>The long-press ring over a building is up only while a press fills it.</summary>
public sealed class ClickRingTests : IDisposable
{
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    private static Farmland Plot() => FarmlandMgr.Instance.farmlands[0];

    /// <summary>
    /// Null while the follower has no UI, because the null check ends the whole chain.
    /// </summary>
    private static ClickUp? Ring(Farmland plot) => plot.clickUpUI!.UI?.GameObject.GetComponent<ClickUp>();

    [Fact]
    public void A_press_puts_the_ring_up_past_a_plain_click_fills_it_and_gives_it_back_on_release()
    {
        var plot = Plot();
        Assert.Null(plot.clickUpUI!.UI);
        // No idle building keeps a ring in the HUD layer, nor a follower that runs for nothing.
        Assert.DoesNotContain(GUIMgr.Instance.huds.GameObject.GetComponentsInChildren<ClickUp>(true), r => r.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<UIFollow>(), f => f.Enabled && f.UI == null);

        plot.click!.OnPointerDown(new PointerEventData(null));
        _s.Host.RunFor(0.25);
        Assert.Null(plot.clickUpUI.UI);

        // The frame the press passes a plain click: up, placed over the plot and filled.
        _s.Host.RunUntil(() => plot.clickUpUI.UI != null, 0.2);
        var ring = Ring(plot)!;
        Assert.True(ring.IsShowing);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        // The fill matches the time held: 0.3 to 0.4 when the ring appears and 0.6 to 0.7 after
        // another 0.3 s, roughly a full ring per second.
        Assert.InRange(ring.image!.FillAmount, 0.3f, 0.4f);
        var cam = Camera.Main!;
        // The ring's depth is the follower's depth relative to the camera, not its world Z.
        Assert.Equal(plot.clickUpUI.Transform.Position.Z - cam.Transform.Position.Z, ring.Transform.Position.Z);

        _s.Host.RunFor(0.3);
        Assert.InRange(ring.image.FillAmount, 0.6f, 0.7f);
        Assert.Same(ring, Ring(plot));

        plot.click.OnPointerUp(new PointerEventData(null));
        _s.Settle();
        Assert.Null(plot.clickUpUI.UI);
        Assert.False(ring.GameObject.ActiveInHierarchy);
        Assert.False(plot.clickUpUI.Enabled);

        // The next press takes the pooled ring again.
        plot.click.OnPointerDown(new PointerEventData(null));
        _s.Host.RunFor(0.5);
        Assert.Same(ring, Ring(plot));
        plot.click.OnPointerUp(new PointerEventData(null));
        _s.Settle();
        Assert.Null(plot.clickUpUI.UI);
    }

    public static TheoryData<string> Refusals() => new() { "long presses refused", "decoration mode", "dragging the map" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void No_ring_goes_up_while_a_press_cannot_long_click(string why)
    {
        var plot = Plot();
        switch (why)
        {
            case "long presses refused": InputMgr.Instance.CanLongClick = false; break;
            case "decoration mode": GuiHooks.IsInDecorationMode = () => true; break;
            case "dragging the map": GuiHooks.IsMapDragging = () => true; break;
        }
        plot.click!.OnPointerDown(new PointerEventData(null));
        // At 60 frames a second, forty steps are about 0.67 s, past the 0.45 s by which the ring
        // shows in the test above.
        for (var i = 0; i < 40; i++)
        {
            _s.Host.Step();
            Assert.Null(plot.clickUpUI!.UI);
        }
        plot.click.OnPointerUp(new PointerEventData(null));
    }
}
