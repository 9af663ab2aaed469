/*
 * Keeps a list of the enabled colliders, which add and remove themselves through OnEnable and
 * OnDisable, and answers queries by walking all of it. Each query first drops colliders that are
 * inactive or outside the layer mask, then runs the shape test. Overlap queries gather the matches
 * and sort them, and the single-result forms take the first; Linecast instead keeps the smallest
 * fraction along the line. Most overlap queries share one scratch list, so they must not run
 * nested or on several threads, and the collider list must not change while a query walks it.
 */
using System.Numerics;

namespace Zorvat.Engine.Physics;

/// <summary>A hit of a line cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Fraction, float Distance)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>
/// Point, area and line queries over the enabled colliders. Hits come nearest first: by the object's
/// world z (a smaller z is nearer the viewer, as in drawing), then the later registered first.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// Stays in registration order, since additions go to the end and removals keep the rest in
    /// place; Linecast relies on this for ties.
    /// </summary>
    private static readonly List<Collider2D> Colliders = new();
    /// <summary>
    /// Overwritten by the next query that goes through Collect, so results leave it only as a
    /// single collider or a copied array.
    /// </summary>
    private static readonly List<Collider2D> Scratch = new();
    private static int _nextRegistration;

    static Physics2D()
    {
        // Each engine start begins with an empty list and numbering from zero, so colliders of an
        // earlier run no longer answer queries.
        EngineHost.Initialized += _ => { Colliders.Clear(); _nextRegistration = 0; };
    }

    internal static void Register(Collider2D c)
    {
        // A second call keeps the old number; otherwise the collider would be tested twice and
        // appear twice in the results.
        if (Colliders.Contains(c)) return;
        // Disabling and enabling again gives a new, higher number, which moves the collider ahead
        // of others at the same z.
        c.RegistrationOrder = _nextRegistration++;
        Colliders.Add(c);
    }

    internal static void Unregister(Collider2D c) => Colliders.Remove(c);

    public static int LayerMask(params string[] names) => Layers.Mask(names);

    // ---- Points ----

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        Collect(layerMask, c => c.OverlapPoint(point), Scratch);
        return Scratch.Count > 0 ? Scratch[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        Collect(layerMask, c => c.OverlapPoint(point), Scratch);
        return Scratch.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        // Goes round Collect because a lambda holding the point would be allocated on every call.
        // The list is the caller's, so later queries leave it alone.
        results.Clear();
        foreach (var c in Colliders)
            if (Accepts(c, layerMask) && c.OverlapPoint(point)) results.Add(c);
        SortNearestFirst(results);
        return results.Count;
    }

    // ---- Areas ----

    /// <summary>The first collider touching the rectangle between two corners.</summary>
    public static Collider2D? OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask = DefaultRaycastLayers) =>
        OverlapArea(RectF.FromMinMax(Vector2.Min(cornerA, cornerB), Vector2.Max(cornerA, cornerB)), layerMask);

    public static Collider2D? OverlapArea(RectF rect, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapAreaAll(rect, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapAreaAll(Vector2 cornerA, Vector2 cornerB, int layerMask = DefaultRaycastLayers) =>
        OverlapAreaAll(RectF.FromMinMax(Vector2.Min(cornerA, cornerB), Vector2.Max(cornerA, cornerB)), layerMask);

    public static Collider2D[] OverlapAreaAll(RectF rect, int layerMask = DefaultRaycastLayers) =>
        OverlapBoxAll(rect.Center, rect.Size, 0, layerMask);

    public static Collider2D? OverlapBox(RectF rect, int layerMask = DefaultRaycastLayers) => OverlapArea(rect, layerMask);

    /// <summary>The first collider touching a box of <paramref name="size"/> around <paramref name="centre"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angle = 0, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapBoxAll(centre, size, angle, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapBoxAll(Vector2 centre, Vector2 size, float angle = 0, int layerMask = DefaultRaycastLayers)
    {
        // A negative size acts like a positive one, and the corners go around the box in order, as
        // OverlapsConvex needs.
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2;
        var rot = Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
        var box = new[]
        {
            centre + Vector2.Transform(new Vector2(-h.X, -h.Y), rot),
            centre + Vector2.Transform(new Vector2(h.X, -h.Y), rot),
            centre + Vector2.Transform(new Vector2(h.X, h.Y), rot),
            centre + Vector2.Transform(new Vector2(-h.X, h.Y), rot),
        };
        Collect(layerMask, c => c.OverlapsConvex(box), Scratch);
        return Scratch.ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers)
    {
        var all = OverlapCircleAll(centre, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers)
    {
        // A 16-sided outline is close enough for overlap scans.
        const int n = 16;
        var poly = new Vector2[n];
        // Dividing by the cosine of half a side's angle puts the circle inside the outline,
        // touching the middle of each side, so nothing within the radius is missed. For radius 1
        // the corners lie at 1 / cos(11.25°), about 1.02, so a hit may be up to 2% too far out.
        var r = MathF.Abs(radius) / MathF.Cos(MathF.PI / n);
        for (var i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            poly[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Circle against circle is exact by centre distance; other shapes are tested against the
        // outline.
        Collect(layerMask, c => c is CircleCollider2D cc
            ? Vector2.Distance(cc.WorldCentre, centre) <= cc.WorldRadius + MathF.Abs(radius)
            : c.OverlapsConvex(poly), Scratch);
        return Scratch.ToArray();
    }

    // ---- Lines ----

    /// <summary>The first collider the segment from start to end meets (one it starts inside counts at once).</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers)
    {
        // The default value has a null collider, so a line that meets nothing converts to false.
        RaycastHit2D best = default;
        var length = Vector2.Distance(start, end);
        foreach (var c in Colliders)
        {
            if (!Accepts(c, layerMask)) continue;
            var t = c.Intersect(start, end);
            if (t == null) continue;
            // The strict comparison lets the earlier registered collider win a tie, and z plays no
            // part. On a line of length 10, a fraction of 0.25 gives a distance of 2.5.
            if (best.Collider == null || t.Value < best.Fraction)
                best = new RaycastHit2D(c, Vector2.Lerp(start, end, t.Value), t.Value, t.Value * length);
        }
        return best;
    }

    // ---- Helpers ----

    private static bool Accepts(Collider2D c, int layerMask) =>
        c.IsActiveAndEnabled && ((1 << (c.Layer & 31)) & layerMask) != 0;

    private static void Collect(int layerMask, Func<Collider2D, bool> test, List<Collider2D> into)
    {
        into.Clear();
        foreach (var c in Colliders)
            if (Accepts(c, layerMask) && test(c)) into.Add(c);
        SortNearestFirst(into);
    }

    private static void SortNearestFirst(List<Collider2D> list)
    {
        // List.Sort is not stable, but registration numbers differ between listed colliders, so
        // the order still comes out the same each time.
        if (list.Count > 1) list.Sort(NearestFirst);
    }

    private static readonly Comparison<Collider2D> NearestFirst = (a, b) =>
    {
        // An object at z -1 comes before one at 0; at equal z, registration 7 comes before 3.
        var z = a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
        return z != 0 ? z : b.RegistrationOrder.CompareTo(a.RegistrationOrder);
    };
}
