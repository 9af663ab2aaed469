/*
 * Opens wide panels in small windows and checks in screen coordinates that nothing important is
 * cut off. The window is resized and settled before ScreenTour shows the panel, so the canvas
 * scale already fits the new size when the panel is laid out.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.Gui;

/// <summary>The widest panels shrink into a narrow window: the whole frame and its close button stay on screen.</summary>
public sealed class PanelFitTests
{
    [Theory]
    [InlineData("store_materials", 960, 720)]
    [InlineData("giftboxes", 960, 720)]
    [InlineData("limitgift", 800, 720)]
    [InlineData("store_gifts", 1280, 720)]
    public void A_wide_panel_fits_the_window_with_its_close_button(string screen, int width, int height)
    {
        using var s = new FlowScope();
        s.Backend.ScreenWidth = width;
        s.Backend.ScreenHeight = height;
        s.Settle();
        ScreenTour.Find(screen)!.Show();
        // Measuring waits 40 frames, because a panel still growing would give too small a
        // rectangle and could pass wrongly.
        s.Settle(40);

        // Single also demands that exactly one fitted frame is active; none or two would throw.
        var frame = GUIMgr.Instance.panels.GameObject.GetComponentsInChildren<FitInParent>().Single(f => f.GameObject.ActiveInHierarchy);
        var rect = ((RectTransform)frame.Transform).ScreenRect;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{rect} leaves the {width}x{height} window");
        var close = frame.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CloseButton");
        // Checked apart from the frame, since a child's rectangle may reach beyond its parent's.
        var c = ((RectTransform)close.Transform).ScreenRect;
        Assert.True(c.X >= 0 && c.Y >= 0 && c.XMax <= width && c.YMax <= height, $"the close button {c} leaves the window");
    }
}
