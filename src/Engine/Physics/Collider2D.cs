using System.Numerics;

namespace Zorvat.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object, in the object's local space, so it follows the transform: position,
/// rotation and scale (a negative x scale mirrors it). Its layer is its object's layer. Enabled colliders on
/// active objects are found by <see cref="Physics2D"/> and by the map raycaster of the event system.
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private int _cachedVersion = -1;
    private Transform? _cachedTransform;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;
    private RectF _bounds;

    internal int RegistrationOrder;

    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>Kept for callers that tell triggers from solid shapes; overlap queries find both.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The axis-aligned world rectangle around the shape.</summary>
    public RectF Bounds { get { Refresh(); return _bounds; } }

    protected void ShapeChanged() => _shapeVersion++;

    protected internal override void OnEnable() => Physics2D.Register(this);
    protected internal override void OnDisable() => Physics2D.Unregister(this);

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Bounds.Contains(worldPoint)) return false;
        return ContainsWorld(worldPoint);
    }

    /// <summary>Whether the shape touches the convex world polygon (four corners of a box, in order).</summary>
    internal bool OverlapsConvex(ReadOnlySpan<Vector2> polygon)
    {
        var b = Bounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in polygon)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        if (b.XMax < minX || b.X > maxX || b.YMax < minY || b.Y > maxY) return false;
        return OverlapsConvexExact(polygon);
    }

    /// <summary>The first crossing of the segment from <paramref name="a"/> to <paramref name="b"/>, as a fraction of it; null when none.</summary>
    internal abstract float? Intersect(Vector2 a, Vector2 b);

    protected abstract bool ContainsWorld(Vector2 worldPoint);
    protected abstract bool OverlapsConvexExact(ReadOnlySpan<Vector2> polygon);
    protected abstract RectF ComputeBounds();
    /// <summary>Called when the transform or the shape changed, before bounds are computed.</summary>
    protected virtual void RebuildWorldShape() { }

    protected void Refresh()
    {
        var v = Transform.Version;
        // The transform is compared too: a copied collider starts with the original's cache.
        if (v == _cachedVersion && _shapeVersion == _cachedShapeVersion && ReferenceEquals(_cachedTransform, Transform)) return;
        _cachedVersion = v;
        _cachedTransform = Transform;
        _cachedShapeVersion = _shapeVersion;
        RebuildWorldShape();
        _bounds = ComputeBounds();
    }

    /// <summary>Whether the object's transform can be inverted (a zero scale leaves no area).</summary>
    protected bool TryToLocal(Vector2 world, out Vector2 local)
    {
        if (Matrix3x2.Invert(Transform.LocalToWorld, out var inv))
        {
            local = Vector2.Transform(world, inv);
            return true;
        }
        local = default;
        return false;
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private InstanceOwned<Vector2[]> _corners;
    private Vector2[] _world => _corners.Get(this, static () => new Vector2[4]);

    public Vector2 Size
    {
        get => _size;
        set { _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y)); ShapeChanged(); }
    }

    /// <summary>The four world corners, in order around the box.</summary>
    public ReadOnlySpan<Vector2> WorldCorners { get { Refresh(); return _world; } }

    protected override void RebuildWorldShape()
    {
        var h = _size / 2;
        var m = Transform.LocalToWorld;
        _world[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        _world[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        _world[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        _world[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
    }

    protected override RectF ComputeBounds() => Geometry2D.BoundsOf(_world);

    protected override bool ContainsWorld(Vector2 p)
    {
        if (!TryToLocal(p, out var l)) return false;
        var d = l - Offset;
        // A hair of slack: points on the edge stay inside after the round trip through the matrix.
        const float eps = 1e-4f;
        return MathF.Abs(d.X) <= _size.X / 2 + eps && MathF.Abs(d.Y) <= _size.Y / 2 + eps;
    }

    protected override bool OverlapsConvexExact(ReadOnlySpan<Vector2> polygon) => Geometry2D.PolygonsOverlap(_world, polygon);

    internal override float? Intersect(Vector2 a, Vector2 b) { Refresh(); return Geometry2D.SegmentPolygon(a, b, _world); }
}

/// <summary>A circle of <see cref="Radius"/> around the offset; scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private Vector2 _centre;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public Vector2 WorldCentre { get { Refresh(); return _centre; } }
    public float WorldRadius { get { Refresh(); return _worldRadius; } }

    protected override void RebuildWorldShape()
    {
        _centre = Vector2.Transform(Offset, Transform.LocalToWorld);
        var s = Transform.LossyScale;
        _worldRadius = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    protected override RectF ComputeBounds() =>
        new(_centre.X - _worldRadius, _centre.Y - _worldRadius, 2 * _worldRadius, 2 * _worldRadius);

    protected override bool ContainsWorld(Vector2 p) => Vector2.DistanceSquared(p, _centre) <= _worldRadius * _worldRadius * (1 + 1e-6f);

    protected override bool OverlapsConvexExact(ReadOnlySpan<Vector2> polygon)
    {
        if (Geometry2D.PointInPolygon(_centre, polygon)) return true;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (Geometry2D.DistanceToSegment(_centre, a, b) <= _worldRadius) return true;
        }
        return false;
    }

    internal override float? Intersect(Vector2 a, Vector2 b)
    {
        Refresh();
        var d = b - a;
        var f = a - _centre;
        var r2 = _worldRadius * _worldRadius;
        if (f.LengthSquared() <= r2) return 0;
        var qa = Vector2.Dot(d, d);
        if (qa == 0) return null;
        var qb = 2 * Vector2.Dot(f, d);
        var qc = f.LengthSquared() - r2;
        var disc = qb * qb - 4 * qa * qc;
        if (disc < 0) return null;
        var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
        return t is >= 0 and <= 1 ? t : null;
    }
}

/// <summary>A closed outline of points in local units (any simple polygon, convex or not).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    private InstanceOwned<Vector2[]> _worldPoints;
    private Vector2[] _world
    {
        get
        {
            // A factory that takes the owner: a closure here would be made at every read of the points.
            var w = _worldPoints.Get(this, MakeWorld);
            if (w.Length != _points.Length)
            {
                _worldPoints = default;
                w = _worldPoints.Get(this, MakeWorld);
            }
            return w;
        }
    }

    private static readonly Func<object, Vector2[]> MakeWorld = static owner => new Vector2[((PolygonCollider2D)owner)._points.Length];

    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public ReadOnlySpan<Vector2> WorldPoints { get { Refresh(); return _world; } }

    protected override void RebuildWorldShape()
    {
        var m = Transform.LocalToWorld;
        for (var i = 0; i < _points.Length; i++) _world[i] = Vector2.Transform(_points[i] + Offset, m);
    }

    protected override RectF ComputeBounds() => _world.Length == 0 ? new RectF(float.NaN, float.NaN, 0, 0) : Geometry2D.BoundsOf(_world);

    protected override bool ContainsWorld(Vector2 p) => _world.Length >= 3 && Geometry2D.PointInPolygon(p, _world);

    protected override bool OverlapsConvexExact(ReadOnlySpan<Vector2> polygon) => _world.Length >= 3 && Geometry2D.PolygonsOverlap(_world, polygon);

    internal override float? Intersect(Vector2 a, Vector2 b) { Refresh(); return _world.Length >= 3 ? Geometry2D.SegmentPolygon(a, b, _world) : null; }
}
