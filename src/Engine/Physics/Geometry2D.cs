/*
 * Works on world-space points for the colliders: bounds, containment, segment crossings and
 * polygon overlap. SegmentPolygon and PolygonsOverlap build on PointInPolygon and SegmentCross,
 * going edge by edge and joining the last point back to the first, so an outline must list its
 * points in order around the shape. Nothing is kept between calls, and touching counts as a hit
 * within small tolerances.
 */
using System.Numerics;

namespace Zorvat.Engine.Physics;

/// <summary>Small polygon tests used by the colliders.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// No points would leave the extreme start values and an inverted rectangle, so
    /// PolygonCollider2D answers for its empty outline before calling.
    /// </summary>
    public static RectF BoundsOf(ReadOnlySpan<Vector2> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Even-odd test; points on an edge count as inside.</summary>
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (DistanceToSegment(p, a, b) <= 1e-5f) return true;
            // The same strict test on both ends keeps a corner shared by two edges from upsetting
            // the parity, and skips level edges, whose b.Y - a.Y would be a zero divisor.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The parameter along p→q where it crosses a→b, or null.</summary>
    public static float? SegmentCross(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        var r = q - p;
        var s = b - a;
        var denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f)
        {
            // Parallel: touching counts when collinear and overlapping.
            if (MathF.Abs(Cross(a - p, r)) > 1e-9f) return null;
            var rr = Vector2.Dot(r, r);
            if (rr == 0) return DistanceToSegment(p, a, b) <= 1e-6f ? 0 : null;
            var t0 = Vector2.Dot(a - p, r) / rr;
            var t1 = Vector2.Dot(b - p, r) / rr;
            var lo = MathF.Max(0, MathF.Min(t0, t1));
            var hi = MathF.Min(1, MathF.Max(t0, t1));
            return lo <= hi ? lo : null;
        }
        // Here t runs along p→q and u along a→b. From (0,0) to (4,0) against (1,-1) to (1,1),
        // denom is 8, t is 2/8 = 0.25 and u is 4/8 = 0.5, so they cross.
        var t = Cross(a - p, s) / denom;
        var u = Cross(a - p, r) / denom;
        return t is >= 0 and <= 1 && u is >= 0 and <= 1 ? t : null;
    }

    public static float? SegmentPolygon(Vector2 p, Vector2 q, ReadOnlySpan<Vector2> poly)
    {
        if (PointInPolygon(p, poly)) return 0;
        float? best = null;
        for (var i = 0; i < poly.Length; i++)
        {
            var t = SegmentCross(p, q, poly[i], poly[(i + 1) % poly.Length]);
            if (t.HasValue && (best == null || t < best)) best = t;
        }
        return best;
    }

    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        foreach (var p in a) if (PointInPolygon(p, b)) return true;
        foreach (var p in b) if (PointInPolygon(p, a)) return true;
        // Two bars crossing like a plus have no corner inside each other, so the edges must be
        // compared as well.
        for (var i = 0; i < a.Length; i++)
            for (var j = 0; j < b.Length; j++)
                if (SegmentCross(a[i], a[(i + 1) % a.Length], b[j], b[(j + 1) % b.Length]).HasValue) return true;
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
