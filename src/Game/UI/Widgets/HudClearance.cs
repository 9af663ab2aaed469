using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Keeps a world HUD (a bubble, a progress bar) out from under the main HUD's pictures and inside the window
/// while the object it belongs to is on screen, so a player can read and tap it where the camera stands.
/// Objects off screen keep their HUDs with them.
/// </summary>
public static class HudClearance
{
    private const float Gap = 4;
    private static readonly List<RectF> Covers = new();
    private static readonly List<Image> Pictures = new();
    private static int _coversFrame = -1;
    private static EngineHost? _coversHost;

    /// <summary>The screen rectangles the main HUD draws pictures in, measured once a frame.</summary>
    public static IReadOnlyList<RectF> MainHudCovers()
    {
        var host = EngineHost.Current;
        if (_coversFrame == Time.FrameCount && _coversHost == host) return Covers;
        _coversFrame = Time.FrameCount;
        _coversHost = host;
        Covers.Clear();
        if (!GUIMgr.HasInstance() || GUIMgr.Instance.mainUI is not { } main || !main.ActiveInHierarchy || host == null) return Covers;
        var screenArea = (float)host.Render.ScreenWidth * host.Render.ScreenHeight;
        // Measured every frame a world HUD shows: one kept list, nothing allocated.
        Pictures.Clear();
        main.GetComponentsInChildren(Pictures);
        foreach (var image in Pictures)
        {
            if (!image.IsActiveAndEnabled || image.Color.A <= 0.05f || image.RectTransform == null) continue;
            var r = image.RectTransform.ScreenRect;
            // A picture over most of the screen is a backdrop, not a bar to keep clear of.
            if (r.Width <= 0 || r.Height <= 0 || r.Width * r.Height > screenArea * 0.25f) continue;
            Covers.Add(r);
        }
        Pictures.Clear();
        return Covers;
    }

    /// <summary>Moves <paramref name="ui"/> by the least that takes it off every cover and inside the screen.</summary>
    public static void Apply(RectTransform ui, Vector2 anchorOnScreen)
    {
        var host = EngineHost.Current;
        if (host == null) return;
        var screen = new RectF(0, 0, host.Render.ScreenWidth, host.Render.ScreenHeight);
        var rect = ui.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0 || !screen.Contains(anchorOnScreen)) return;
        var moved = Clear(rect, MainHudCovers(), screen);
        if (moved == rect) return;
        ui.Position += new Vector3(moved.X - rect.X, moved.Y - rect.Y, 0);
    }

    private static bool HitsAny(RectF rect, IReadOnlyList<RectF> covers)
    {
        // By index: a foreach over the interface would box its enumerator on every call.
        for (var i = 0; i < covers.Count; i++)
            if (rect.Overlaps(covers[i])) return true;
        return false;
    }

    /// <summary>Where <paramref name="rect"/> goes: pushed off the covers the shortest way, then into the screen.</summary>
    public static RectF Clear(RectF rect, IReadOnlyList<RectF> covers, RectF screen)
    {
        Span<Vector2> ways = stackalloc Vector2[4];
        for (var pass = 0; pass < 4; pass++)
        {
            var clear = true;
            for (var ci = 0; ci < covers.Count; ci++)
            {
                var c = covers[ci];
                if (!rect.Overlaps(c)) continue;
                clear = false;
                // The four ways out; the shortest that stays on screen wins.
                ways[0] = new(0, c.YMax + Gap - rect.Y);
                ways[1] = new(0, c.Y - Gap - rect.YMax);
                ways[2] = new(c.XMax + Gap - rect.X, 0);
                ways[3] = new(c.X - Gap - rect.XMax, 0);
                var best = Vector2.Zero;
                var bestLength = float.MaxValue;
                foreach (var w in ways)
                {
                    var to = new RectF(rect.X + w.X, rect.Y + w.Y, rect.Width, rect.Height);
                    var inside = to.X >= screen.X && to.Y >= screen.Y && to.XMax <= screen.XMax && to.YMax <= screen.YMax;
                    var length = w.Length() + (inside ? 0 : 10000) + (HitsAny(to, covers) ? 5000 : 0);
                    if (length < bestLength) { bestLength = length; best = w; }
                }
                rect = new RectF(rect.X + best.X, rect.Y + best.Y, rect.Width, rect.Height);
            }
            if (clear) break;
        }
        var x = Math.Clamp(rect.X, screen.X, Math.Max(screen.X, screen.XMax - rect.Width));
        var y = Math.Clamp(rect.Y, screen.Y, Math.Max(screen.Y, screen.YMax - rect.Height));
        return new RectF(x, y, rect.Width, rect.Height);
    }
}
