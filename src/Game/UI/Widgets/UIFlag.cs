using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;

namespace Zorvat.GameUI;

/// <summary>A named UI anchor that tutorial steps look up; it measures its own element on screen.</summary>
public sealed class UIFlag : Component
{
    public string flag = "";

    /// <summary>The first active anchor with the name, or null.</summary>
    public static UIFlag? Find(string name) =>
        GameObject.FindObjectsOfType<UIFlag>().FirstOrDefault(f => f.flag == name && f.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The element's centre relative to the screen centre (pixels, y up) and its size in pixels; a mirrored
    /// element still has a positive size.
    /// </summary>
    public RectF GetRect()
    {
        if (Transform is not RectTransform rt) return new RectF(0, 0, 0, 0);
        var r = rt.ScreenRect;
        var screen = EngineHost.Current?.Render;
        var w = screen?.ScreenWidth ?? 1280;
        var h = screen?.ScreenHeight ?? 720;
        var cx = r.X + r.Width / 2 - w / 2f;
        var cy = h / 2f - (r.Y + r.Height / 2);
        return new RectF(cx, cy, Math.Abs(r.Width), Math.Abs(r.Height));
    }
}
