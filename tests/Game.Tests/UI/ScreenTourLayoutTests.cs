using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.Composition;

namespace Zorvat.Tests.Gui;

/// <summary>
/// Every screen of the tour list at both window widths: no control a tap can reach lies over another one (the
/// tutorial's skip button over a panel's close button, say), and no passing notice catches a tap meant for what
/// lies under it.
/// </summary>
public sealed class ScreenTourLayoutTests
{
    public static TheoryData<string, int> Screens()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in ScreenTour.Screens)
            foreach (var width in new[] { 1280, 960 })
                data.Add(screen.Name, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Controls_keep_apart_and_notices_let_taps_through(string name, int width)
    {
        using var s = new FlowScope();
        s.Backend.ScreenWidth = width;
        s.Backend.ScreenHeight = 720;
        s.Settle();
        ScreenTour.Find(name)!.Show();
        s.Settle(40); // past the opening tweens

        var faults = LayoutFaults(GUIMgr.Instance.root.GameObject);
        Assert.True(faults.Count == 0, $"{name} at {width}x720:\n" + string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void The_check_finds_a_button_over_another_and_a_notice_that_takes_taps()
    {
        using var s = new FlowScope();
        s.Settle();
        var root = GUIMgr.Instance.panels;
        var a = UISkin.Button("A", root, ButtonStyle.Green, "A", new Vector2(200, 80), out _);
        var b = UISkin.Button("B", root, ButtonStyle.Blue, "B", new Vector2(200, 80), out _);
        UISkin.Place(b.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(60, 20), new Vector2(200, 80));
        var notice = UISkin.Sliced("Notice", root, "panel_frame", UISkin.Cream);
        UISkin.Place(notice.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(300, 60));
        notice.GameObject.AddComponent<PassingNotice>();
        s.Settle();

        var faults = LayoutFaults(GUIMgr.Instance.root.GameObject);
        Assert.Contains(faults, f => f.Contains("/A'") && f.Contains("/B'"));
        Assert.Contains(faults, f => f.Contains("takes taps") && f.Contains("/Notice'"));
    }

    /// <summary>What a player would meet on the screen as it stands: controls over controls, taps caught by notices.</summary>
    public static List<string> LayoutFaults(GameObject root)
    {
        var faults = new List<string>();
        var hits = new List<RaycastResult>();
        GameObject? TopAt(Vector2 p)
        {
            EventSystem.Current!.RaycastAll(p, hits);
            return hits.Count == 0 ? null : hits[0].GameObject;
        }

        // The controls a tap can reach: a tap at the middle lands on the control or inside it.
        var reachable = new List<(Selectable c, RectF r)>();
        var screen = ((RectTransform)root.Transform).ScreenRect;
        foreach (var c in root.GetComponentsInChildren<Selectable>())
        {
            if (!c.IsActiveAndEnabled || !c.Interactable || c.Transform is not RectTransform rt) continue;
            var r = rt.ScreenRect;
            if (r.Width < 1 || r.Height < 1) continue;
            // A shade that closes its window on a tap outside it is the backdrop, not a control beside others.
            if (r.Width >= screen.Width * 0.9f && r.Height >= screen.Height * 0.9f) continue;
            // Anywhere on a grid over it: a control half under another is still reached on its other half.
            var reached = false;
            for (var gx = 1; gx <= 5 && !reached; gx += 2)
                for (var gy = 1; gy <= 5 && !reached; gy += 2)
                {
                    var top = TopAt(new Vector2(r.X + r.Width * gx / 6, r.Y + r.Height * gy / 6));
                    reached = top != null && (top == c.GameObject || top.Transform.IsChildOf(c.Transform));
                }
            if (reached) reachable.Add((c, r));
        }
        for (var i = 0; i < reachable.Count; i++)
            for (var j = i + 1; j < reachable.Count; j++)
            {
                var (a, ra) = reachable[i];
                var (b, rb) = reachable[j];
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform) || !ra.Overlaps(rb)) continue;
                var o = ra.Intersect(rb);
                if (o.Width > 2 && o.Height > 2) faults.Add($"control '{Path(a.GameObject)}' lies over control '{Path(b.GameObject)}'");
            }

        foreach (var n in root.GetComponentsInChildren<PassingNotice>())
        {
            if (!n.IsActiveAndEnabled || n.Transform is not RectTransform rt) continue;
            var r = rt.ScreenRect;
            foreach (var p in new[] { r.Center, new Vector2(r.X + r.Width * 0.2f, r.Center.Y), new Vector2(r.X + r.Width * 0.8f, r.Center.Y) })
            {
                var top = TopAt(p);
                if (top != null && (top == n.GameObject || top.Transform.IsChildOf(n.Transform)))
                    faults.Add($"the passing notice '{Path(n.GameObject)}' takes taps (at {p.X:0},{p.Y:0}, on '{top.Name}')");
            }
        }

        return faults;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null && names.Count < 4; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
