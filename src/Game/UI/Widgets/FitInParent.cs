using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Shrinks a wide panel frame, keeping its shape, while its parent (the screen) is narrower or lower than the
/// frame and a margin: a 4:3 window still shows the whole frame with its close button.
/// </summary>
public sealed class FitInParent : Component
{
    public float margin = 24;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        var room = parent.Size - new Vector2(2 * margin);
        var size = rt.SizeDelta;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var s = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }
}
