using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Keeps a small floating button (the tutorial's skip) in a corner of the window where no open panel or dialog
/// draws: panels fill most of a narrow window, and whatever corner they leave free changes from one to the next.
/// The first free corner of the list wins; with none free (a panel filling a small window), the one that covers
/// the least, and never a control while a corner over a bare frame is left.
/// </summary>
public sealed class ClearCorner : Component
{
    /// <summary>The layer whose drawn parts the button stays off.</summary>
    public RectTransform? avoid;
    /// <summary>A second layer it stays off too: the main HUD, whose counters and buttons it must not cover.</summary>
    public RectTransform? avoidToo;
    /// <summary>Anchors (also pivots) and offsets of the places tried, in order.</summary>
    public (Vector2 anchor, Vector2 offset)[] corners = Array.Empty<(Vector2, Vector2)>();

    // Any part of a control counts for more than all of a frame: a tap there would be taken from it.
    private const float ControlWeight = 100_000;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Graphic> _graphicsToo = new();
    private int _chosen = -1;

    private int _frames;

    protected override void OnEnable() => Refit();

    // A few times a second is quick enough for a panel's opening and spares walking every panel each frame.
    protected override void LateUpdate()
    {
        if (++_frames % 6 == 0) Refit();
    }

    public void Refit()
    {
        if (Transform is not RectTransform rt || corners.Length == 0) return;
        var best = 0;
        var bestCover = float.MaxValue;
        var size = rt.SizeDelta;
        for (var i = 0; i < corners.Length; i++)
        {
            var cover = Cover(rt, corners[i], size);
            if (cover < bestCover) { best = i; bestCover = cover; }
            if (cover <= 0) break;
        }
        if (best == _chosen && rt.AnchoredPosition == corners[best].offset) return;
        _chosen = best;
        var (anchor, offset) = corners[best];
        rt.Set(anchor, anchor, anchor, offset, size);
    }

    /// <summary>How much of the button where it stands lies over what the avoided layer draws (square pixels).</summary>
    public float Covered() => Transform is RectTransform { Parent: RectTransform parent } rt ? Cover(parent, rt.ScreenRect) : 0;

    private float Cover(RectTransform rt, (Vector2 anchor, Vector2 offset) corner, Vector2 size) =>
        rt.Parent is RectTransform parent ? Cover(parent, PlaceRect(parent, corner.anchor, corner.offset, size)) : 0;

    /// <summary>How much of <paramref name="there"/> lies over what the avoided layer draws.</summary>
    private float Cover(RectTransform parent, RectF there)
    {
        if (avoid == null && avoidToo == null) return 0;
        var screen = parent.ScreenRect;
        _graphics.Clear();
        avoid?.GameObject.GetComponentsInChildren(_graphics);
        if (avoidToo != null)
        {
            // Kept lists: this runs a few times a second and allocates nothing.
            _graphicsToo.Clear();
            avoidToo.GameObject.GetComponentsInChildren(_graphicsToo);
            _graphics.AddRange(_graphicsToo);
        }
        var cover = 0f;
        foreach (var g in _graphics)
        {
            if (!g.IsActiveAndEnabled || g.Color.A <= 0 || g.RectTransform is not { } grt) continue;
            var r = Clipping.Drawn(grt);
            if (r.Width <= 0 || r.Height <= 0) continue;
            // A shade over the whole window is no panel.
            if (r.Width >= screen.Width * 0.95f && r.Height >= screen.Height * 0.95f) continue;
            if (!r.Overlaps(there)) continue;
            var o = r.Intersect(there);
            // Over a control is far worse than over a frame: a tap there would be taken from it.
            cover += o.Width * o.Height * (g.GameObject.GetComponentInParent<Selectable>() != null ? ControlWeight : 1);
        }
        return cover;
    }

    /// <summary>The screen rectangle the button would take at an anchor and offset of its parent.</summary>
    private static RectF PlaceRect(RectTransform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var p = parent.ScreenRect;
        // Screen y grows downward; anchors and offsets count upward.
        var scale = parent.Rect.Width > 0 ? p.Width / parent.Rect.Width : 1;
        var corner = new Vector2(p.X + anchor.X * p.Width, p.YMax - anchor.Y * p.Height);
        var pivotAt = corner + new Vector2(offset.X, -offset.Y) * scale;
        var s = size * scale;
        var min = pivotAt - new Vector2(anchor.X * s.X, (1 - anchor.Y) * s.Y);
        return new RectF(min.X, min.Y, s.X, s.Y);
    }
}

/// <summary>What of an element is drawn on screen: a list's cells scrolled out of its view are cut off by its mask.</summary>
public static class Clipping
{
    public static RectF Drawn(RectTransform rt) => Drawn(rt, rt.ScreenRect);

    /// <summary><paramref name="r"/>, a screen rectangle of the element, cut to the masks above it; empty when none of it shows.</summary>
    public static RectF Drawn(Transform under, RectF r)
    {
        for (var t = under.Parent; t != null; t = t.Parent)
        {
            if ((t.GameObject.GetComponent<RectMask2D>() == null && t.GameObject.GetComponent<Mask>() == null) || t is not RectTransform m) continue;
            var clip = m.ScreenRect;
            if (!r.Overlaps(clip)) return default;
            r = r.Intersect(clip);
        }
        return r;
    }
}
