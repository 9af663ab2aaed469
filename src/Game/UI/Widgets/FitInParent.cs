using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Shrinks a wide panel frame evenly until it fits its parent (the screen) with a margin, so a narrow window
/// shows the whole panel, close button included, instead of cutting its sides. It never grows past its size.
/// </summary>
public sealed class FitInParent : Component
{
    public float margin = 16;
    private Vector2 _parent;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var p = parent.Rect.Size;
        if (p == _parent) return;
        _parent = p;
        var size = rt.SizeDelta;
        if (size.X <= 0 || size.Y <= 0 || p.X <= 0 || p.Y <= 0) return;
        var k = Math.Min(1f, Math.Min((p.X - 2 * margin) / size.X, (p.Y - 2 * margin) / size.Y));
        k = Math.Max(k, 0.1f);
        rt.LocalScale = new Vector3(k, k, 1);
    }
}
