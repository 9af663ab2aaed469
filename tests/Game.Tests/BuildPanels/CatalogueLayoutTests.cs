/*
 * Opens each build catalogue through ScreenTour at two window sizes and compares the screen
 * rectangles of its parts. Counters and tabs are found by walking up from their text labels, so
 * the test depends on the object names "Frame", "Tabs", "Coins" and "Bills".
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.BuildPanels;

/// <summary>Both catalogues at the smallest window and the usual one: the whole frame on screen, the counters clear of the page tabs.</summary>
public sealed class CatalogueLayoutTests
{
    /// <summary>
    /// Two catalogues at two sizes give four rows; "own" names the third counter, which differs
    /// between the catalogues.
    /// </summary>
    public static TheoryData<string, string, int, int> Screens()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (screen, own) in new[] { ("farm-build", "Env"), ("market-build", "Hearts") })
            foreach (var (w, h) in new[] { (1280, 720), (960, 720) })
                data.Add(screen, own, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_frame_fits_the_window_and_the_counters_clear_the_tabs(string screen, string ownCounter, int width, int height)
    {
        using var s = new FlowScope();
        // The size is set and settled before the panel opens, so the panel is laid out for this
        // window.
        s.Backend.ScreenWidth = width;
        s.Backend.ScreenHeight = height;
        s.Settle();
        ScreenTour.Find(screen)!.Show();
        s.Settle(40); // past the opening tween

        // As the tour's text check does: every label of the panel, then the counter pill or tab each sits on.
        var panel = ((Component)s.OpenPanels.Last()).GameObject;
        var labels = panel.GetComponentsInChildren<Zorvat.Engine.UI.Text>().Where(t => t.IsActiveAndEnabled).ToList();
        var counters = labels.Select(t => t.Transform.Parent!)
            .Where(p => p.Parent?.GameObject.Name == "Frame" && (p.GameObject.Name is "Coins" or "Bills" || p.GameObject.Name == ownCounter))
            .Select(p => ((RectTransform)p).ScreenRect).ToList();
        var tabs = labels.Select(t => t.Transform.Parent!).Where(p => p.Parent?.GameObject.Name == "Tabs")
            .Select(p => ((RectTransform)p).ScreenRect).ToList();
        // These counts keep the overlap loop from passing on empty lists after a rename. The three
        // counters are coins, bills and the catalogue's own, each carrying one active label.
        Assert.Equal(3, counters.Count);
        Assert.Equal(4, tabs.Count);
        foreach (var c in counters)
            foreach (var t in tabs)
                Assert.False(c.Overlaps(t), $"a counter {At(c)} lies on a tab {At(t)}");

        static string At(RectF r) => $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})";
        var screenRect = new RectF(0, 0, width, height);
        var frame = (RectTransform)panel.Transform.Find("Frame")!;
        var close = (RectTransform)frame.Find("CloseButton")!;
        // The close button is checked separately, since a child can reach past its parent's
        // rectangle. Touching the window's edge is allowed.
        foreach (var r in new[] { frame.ScreenRect, close.ScreenRect })
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screenRect.XMax && r.YMax <= screenRect.YMax, $"{At(r)} leaves the {width}x{height} window");
    }
}
