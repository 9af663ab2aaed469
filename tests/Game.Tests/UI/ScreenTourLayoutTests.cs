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
/// tutorial's skip button over a panel's close button, say), no passing notice catches a tap meant for what
/// lies under it, and no text is written over another text or a picture beside it, or covered by one.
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
        faults.AddRange(TextFaults(GUIMgr.Instance.root.GameObject));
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

    [Fact]
    public void The_check_finds_text_over_an_icon_beside_it_and_text_covered_by_a_later_picture()
    {
        using var s = new FlowScope();
        s.Settle();
        var window = UI.Create("ProbeWindow", GUIMgr.Instance.panels);
        ((RectTransform)window.Transform).Stretch();
        var label = UISkin.Label("Label", window.Transform, "Owned: 21", UISkin.BodySize, UISkin.TextBrown);
        UISkin.Place(label.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var icon = UI.Create<Image>("Icon", window.Transform);
        icon.Sprite = Content.LoadSprite(Zorvat.Progress.TaskMgr.FixedIconFolder + "Finger.png");
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var under = UISkin.Label("Under", window.Transform, "Claimed", UISkin.BodySize, UISkin.TextBrown);
        UISkin.Place(under.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(300, 60));
        var bar = UISkin.Sliced("Bar", window.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(bar.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(400, 20));
        s.Settle();

        var faults = TextFaults(GUIMgr.Instance.root.GameObject);
        Assert.Contains(faults, f => f.Contains("/Label'") && f.Contains("/Icon'"));
        Assert.Contains(faults, f => f.Contains("/Under'") && f.Contains("covered") && f.Contains("/Bar'"));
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
            else if (TopAt(r.Center) is { } over && over.GetComponentInParent<Selectable>() is { } on && on != c
                     && !c.Transform.IsChildOf(on.Transform) && (Window(c) == Window(on) || on.GetComponent<ClearCorner>() != null))
                // Wholly under another control of its window, or under a floating button such as the tutorial's
                // skip (windows lie over one another by design): the player cannot reach it at all.
                faults.Add($"control '{Path(c.GameObject)}' lies under control '{Path(on.GameObject)}'");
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

    private static bool Shown(Graphic g) => g.IsActiveAndEnabled && g.Color.A > 0.05f && g.Transform is RectTransform;

    private static bool Related(Component a, Component b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    /// <summary>
    /// The window an element belongs to: its nearest ancestor that is a panel, dialog or window of its own, or
    /// else the one that stands directly in one of the GUI's layers. Windows lie over one another by design.
    /// </summary>
    private static Transform? Window(Component c)
    {
        Transform layers = GUIMgr.Instance.root;
        for (var t = c.Transform; t.Parent != null; t = t.Parent)
        {
            var n = t.GameObject.Name;
            if (t.Parent.Parent == layers || n.EndsWith("Panel") || n.EndsWith("Dialog") || n.EndsWith("Window")) return t;
        }
        return null;
    }

    /// <summary>
    /// Letters that sit on other letters or on a picture beside them (an icon of another element, not the
    /// background they are written on): what the player meets as cut or covered text.
    /// </summary>
    public static List<string> TextFaults(GameObject root)
    {
        var faults = new List<string>();
        // Graphics draw in hierarchy order: a later one lies over an earlier one.
        var order = new Dictionary<Graphic, int>();
        foreach (var g in root.GetComponentsInChildren<Graphic>()) order[g] = order.Count;
        // A stand-in of a template this test did not build is no screen of the game.
        static bool Real(Component c) => c.GameObject.GetComponentInParent<PlaceholderPanel>() == null;
        var texts = root.GetComponentsInChildren<Zorvat.Engine.UI.Text>().Where(t => Shown(t) && Real(t)).Select(t => (t, ink: t.InkRects().Select(r => Clipping.Drawn(t.Transform, r)).Where(r => r.Width > 0).ToList())).Where(x => x.ink.Count > 0).ToList();
        var covers = root.GetComponentsInChildren<Image>().Where(i => Shown(i) && i.Sprite != null)
            .Select(i => (i, r: Clipping.Drawn((RectTransform)i.Transform))).Where(x => x.r.Width > 0).ToList();
        var icons = root.GetComponentsInChildren<Image>().Where(i => Shown(i) && i.Sprite != null && i.Type == ImageType.Simple)
            .Select(i => (i, r: ((RectTransform)i.Transform).ScreenRect)).Where(x => x.r.Width is > 4 and < 200 && x.r.Height is > 4 and < 200)
            .Select(x => (x.i, r: Clipping.Drawn(x.i.Transform, x.r))).Where(x => x.r.Width > 0).ToList();
        static bool Hit(List<RectF> ink, RectF r) => ink.Any(l => l.Overlaps(r) && l.Intersect(r) is { Width: > 3, Height: > 3 });
        // The tutorial's pointing hand lies over every window: it covers no text, its target's or a neighbour's.
        var mask = Zorvat.Progress.UIRaycastTarget.Current;
        if (mask?.finger is { } finger && finger.ActiveInHierarchy && finger.GetComponentsInChildren<Image>().FirstOrDefault() is { } hand)
        {
            var r = ((RectTransform)hand.Transform).ScreenRect;
            foreach (var (t, ink) in texts)
                if (!t.Transform.IsChildOf(mask.Transform) && Hit(ink, r))
                    faults.Add($"the tutorial's hand covers text '{Path(t.GameObject)}' (\"{t.Value}\")");
        }
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
                if (!Related(texts[i].t, texts[j].t) && Window(texts[i].t) == Window(texts[j].t) && texts[j].ink.Any(r => Hit(texts[i].ink, r)))
                    faults.Add($"text '{Path(texts[i].t.GameObject)}' (\"{texts[i].t.Value}\") lies over text '{Path(texts[j].t.GameObject)}' (\"{texts[j].t.Value}\")");
            var (text, ink) = texts[i];
            foreach (var (cover, r) in covers)
                if (order[cover] > order[text] && !Related(text, cover) && Window(text) == Window(cover) && Hit(ink, r))
                    faults.Add($"text '{Path(text.GameObject)}' (\"{text.Value}\") is covered by the picture '{Path(cover.GameObject)}'");
            foreach (var (icon, r) in icons)
                if (!Related(texts[i].t, icon) && !texts[i].t.Transform.IsChildOf(icon.Transform.Parent!) && Window(texts[i].t) == Window(icon) && Hit(texts[i].ink, r))
                    faults.Add($"text '{Path(texts[i].t.GameObject)}' (\"{texts[i].t.Value}\") lies over the picture '{Path(icon.GameObject)}'");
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
