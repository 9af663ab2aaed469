using System.Numerics;

namespace Zorvat.Engine.UI;

public enum HoleShape { Circle, Rectangle }

/// <summary>
/// Darkens the whole screen except a hole: a circle (<see cref="Centre"/>, <see cref="Radius"/>) or a
/// rectangle (<see cref="Centre"/>, <see cref="HoleSize"/>). The centre and sizes are in this element's
/// local UI units, relative to its pivot with y up; the colour is the shade. Draws where it stands in
/// the canvas order, so what comes after it (a pointing finger) shows above the shade.
/// Raycasts inside the hole pass through to what lies below.
/// </summary>
public sealed class HoleOverlay : Graphic
{
    public HoleOverlay()
    {
        Color = new Color(0, 0, 0, 0.5f);
    }

    public HoleShape Shape { get; set; } = HoleShape.Circle;
    public Vector2 Centre { get; set; }

    /// <summary>Radius of a circular hole; animate it to close the hole in on a target.</summary>
    public float Radius { get; set; }

    /// <summary>Width and height of a rectangular hole.</summary>
    public Vector2 HoleSize { get; set; }

    /// <summary>The hole's centre on screen, pixels from the top-left.</summary>
    public Vector2 ScreenCentre => RectTransform?.LocalToScreen(Centre) ?? Centre;

    private float ScreenScale
    {
        get
        {
            var m = RectTransform?.LocalToWorld ?? Matrix3x2.Identity;
            return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        }
    }

    /// <summary>Whether a screen point lies inside the hole.</summary>
    public bool IsInHole(Vector2 screenPoint)
    {
        var c = ScreenCentre;
        var k = ScreenScale;
        if (Shape == HoleShape.Circle) return Radius > 0 && Vector2.DistanceSquared(c, screenPoint) <= Radius * k * (Radius * k);
        var half = HoleSize * k / 2;
        return Math.Abs(screenPoint.X - c.X) <= half.X && Math.Abs(screenPoint.Y - c.Y) <= half.Y;
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint) => !IsInHole(screenPoint);

    protected override void OnPopulateMesh(UIMesh mesh) { }

    protected internal override void Render(IRenderBackend backend)
    {
        if (Color.A <= 0) return;
        var k = ScreenScale;
        if (Shape == HoleShape.Circle)
            backend.DrawOverlayWithHole(Color, ScreenCentre, Math.Max(0, Radius * k), Vector2.Zero);
        else
            backend.DrawOverlayWithHole(Color, ScreenCentre, 0, Vector2.Abs(HoleSize) * k);
    }
}
