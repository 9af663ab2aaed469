using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>Something that clips the drawing of its children to a screen rectangle.</summary>
internal interface IClipper
{
    RectF ScreenClipRect { get; }
}

/// <summary>
/// Clips its children to its rectangle (the screen-aligned bounds of it) and stops raycasts outside it.
/// The graphic on the same object is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Component, IClipper, ICanvasRaycastFilter
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { if (_showMaskGraphic != value) { _showMaskGraphic = value; CanvasRegistry.NoteStructureChanged(); } }
    }

    public RectF ScreenClipRect => (Transform as RectTransform)?.ScreenRect ?? default;

    public bool IsRaycastLocationValid(Vector2 screenPoint) => Transform is not RectTransform rt || rt.ContainsScreenPoint(screenPoint);

    protected internal override void OnEnable() => CanvasRegistry.NoteStructureChanged();
    protected internal override void OnDisable() => CanvasRegistry.NoteStructureChanged();
}

/// <summary>Clips its children to its rectangle without a graphic of its own; <see cref="Padding"/> shrinks the clip.</summary>
public sealed class RectMask2D : Component, IClipper, ICanvasRaycastFilter
{
    /// <summary>Left, bottom, right, top insets in screen pixels.</summary>
    public Vector4 Padding { get; set; }

    public RectF ScreenClipRect
    {
        get
        {
            if (Transform is not RectTransform rt) return default;
            var r = rt.ScreenRect;
            var p = Padding;
            // Screen y is down: the bottom inset moves the lower edge up, the top inset the upper edge down.
            return new RectF(r.X + p.X, r.Y + p.W, Math.Max(0, r.Width - p.X - p.Z), Math.Max(0, r.Height - p.Y - p.W));
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => ScreenClipRect.Contains(screenPoint);

    protected internal override void OnEnable() => CanvasRegistry.NoteStructureChanged();
    protected internal override void OnDisable() => CanvasRegistry.NoteStructureChanged();
}
