using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle.
/// <para>
/// Conventions: local space is y up, like the scene. The root canvas maps its local space onto the
/// screen, so a UI element's world space (<see cref="Transform.Position"/>, <see cref="GetWorldCorners"/>)
/// is screen pixels with the origin at the top-left and y down, exactly what the backend and the mouse
/// use. The root canvas does this with a negative y scale; <see cref="Transform.LossyScale"/> of UI
/// elements therefore has a negative y, so take its absolute value for sizes.
/// </para>
/// <para>
/// The anchors are fractions of the parent's rectangle (0,0 bottom-left to 1,1 top-right); the pivot a
/// fraction of the element's own rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor reference point and <see cref="SizeDelta"/> the size beyond the anchors' span.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    // Value fields only: the object cloner copies them one by one.
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private RectF _rect;
    private Vector2 _appliedLocal;
    private bool _computed;
    private bool _applying;

    /// <summary>Bumped whenever <see cref="Rect"/> changes.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Recalculate(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Recalculate(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Recalculate(); } } }
    public Vector2 AnchoredPosition { get { Ensure(); return _anchoredPosition; } set { Ensure(); if (_anchoredPosition != value) { _anchoredPosition = value; Recalculate(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } } }

    /// <summary>The element's rectangle in its local space, relative to the pivot.</summary>
    public RectF Rect { get { Ensure(); return _rect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Recalculate();
        }
    }

    /// <summary>Sets all five placement values at once with a single recalculation.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Ensure();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches over the whole parent (anchors 0,0 to 1,1, no offsets).</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Sets the size on one axis (0 = width, 1 = height), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>The four corners in world space (screen pixels, y down): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var a = new Vector2[4];
        GetWorldCorners(a);
        return a;
    }

    /// <summary>The axis-aligned screen rectangle (pixels, top-left origin) that holds the element.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Maps a screen point into this element's local space (relative to the pivot, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => InverseTransformPoint(screenPoint);

    /// <summary>Maps a local point (relative to the pivot, y up) to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint) => TransformPoint(localPoint);

    /// <summary>Whether a screen point (pixels, top-left origin) lies on the element's rectangle, edges included; honours rotation and scale.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>Recomputes at once a rectangle that depends on a parent changed behind its back.</summary>
    public void ForceUpdateRectTransforms() => Recalculate();

    private void Ensure()
    {
        if (!_computed) Recalculate();
    }

    private RectF ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private void Recalculate()
    {
        if (GameObject == null) return;
        var pr = ParentRect();
        var span = _anchorMax - _anchorMin;
        var size = pr.Size * span + _sizeDelta;
        var anchorRef = pr.Min + pr.Size * (_anchorMin + span * _pivot);
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var changed = !_computed || rect != _rect;
        _rect = rect;
        _computed = true;
        ApplyLocal(anchorRef + _anchoredPosition);
        if (!changed) return;
        RectVersion++;
        MarkDirty();
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Recalculate();
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRectChangeListener l && !comps[i].IsDestroyed) l.OnRectChanged();
        if (Parent is RectTransform pt) LayoutRebuilder.NoteChildRectChanged(pt);
    }

    private void ApplyLocal(Vector2 local)
    {
        _appliedLocal = local;
        var lp = LocalPosition;
        if (lp.X == local.X && lp.Y == local.Y) return;
        _applying = true;
        try { LocalPosition = new Vector3(local, lp.Z); }
        finally { _applying = false; }
    }

    protected override void OnTransformChanged()
    {
        if (_applying || !_computed) return;
        var lp = LocalPosition;
        // Someone moved the element directly (LocalPosition or Position): keep the anchoring, move the offset.
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            _anchoredPosition += new Vector2(lp.X, lp.Y) - _appliedLocal;
            _appliedLocal = new Vector2(lp.X, lp.Y);
        }
    }

    protected override void OnHierarchyChanged()
    {
        Recalculate();
        CanvasRegistry.NoteStructureChanged();
        LayoutRebuilder.MarkParentForRebuild(this);
    }

    protected override void OnChildrenChanged()
    {
        CanvasRegistry.NoteStructureChanged();
        LayoutRebuilder.MarkForRebuild(this);
    }
}

/// <summary>Components told when their element's rectangle changes.</summary>
internal interface IRectChangeListener
{
    void OnRectChanged();
}
