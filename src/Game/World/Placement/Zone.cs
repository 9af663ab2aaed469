using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>One claim of ground cells: x from <see cref="Rect"/>.X to X + Width − 1, y likewise.</summary>
public sealed class Zone
{
    /// <summary>The scene object that owns the claim.</summary>
    public GameObject? go;

    /// <summary>The claimed cells. After replacing it the owner calls <see cref="SceneMgr.UpdateZone"/>.</summary>
    public RectInt Rect { get; set; }

    public Zone(RectInt rect, GameObject? o)
    {
        Rect = rect;
        go = o;
    }

    public override string ToString() => $"Zone({Rect.X}, {Rect.Y}, {Rect.Width}, {Rect.Height}; {go?.Name})";
}
