using System.Numerics;
using Zorvat.Engine.Physics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>How hard the simplifier looks for shortcuts.</summary>
public enum SimplifyQuality { Lowest, Low, Medium, High, Highest }

/// <summary>
/// Straightens a walker's point list: a run of points is replaced by one straight line when nothing on
/// <see cref="Mask"/> stands in the way. It works on the main thread, when the path is handed back.
/// </summary>
public sealed class RaycastSimplifier : Component
{
    public SimplifyQuality Quality { get; set; } = SimplifyQuality.Medium;
    /// <summary>Tests lines against the 2D colliders; off, the list is left as the grid gave it.</summary>
    public bool Use2DPhysics { get; set; } = true;
    /// <summary>Tests two more lines beside the centre line, <see cref="ThickRaycastRadius"/> to each side.</summary>
    public bool ThickRaycast { get; set; }
    public float ThickRaycastRadius { get; set; }
    public int Mask { get; set; } = 1 << Layers.Obstacle;

    public void Apply(PathResult path)
    {
        if (!Use2DPhysics || path.Nodes.Count < 2) return;
        var points = new List<Vector2>(path.Nodes.Count);
        foreach (var n in path.Nodes) points.Add(n.Position);
        path.VectorPath = Simplify(points);
    }

    /// <summary>Greedy: from each kept point, the farthest later point in clear sight becomes the next one.</summary>
    public List<Vector2> Simplify(List<Vector2> points)
    {
        if (points.Count < 3) return new List<Vector2>(points);
        // Lower qualities look fewer points ahead.
        var lookAhead = Quality switch
        {
            SimplifyQuality.Lowest => 4,
            SimplifyQuality.Low => 8,
            SimplifyQuality.Medium => 16,
            SimplifyQuality.High => 64,
            _ => int.MaxValue,
        };
        var result = new List<Vector2> { points[0] };
        var i = 0;
        while (i < points.Count - 1)
        {
            var best = i + 1;
            var last = (int)Math.Min(points.Count - 1, (long)i + lookAhead);
            for (var j = last; j > i + 1; j--)
                if (Clear(points[i], points[j])) { best = j; break; }
            result.Add(points[best]);
            i = best;
        }
        return result;
    }

    private bool Clear(Vector2 a, Vector2 b)
    {
        if (Physics2D.Linecast(a, b, Mask)) return false;
        if (!ThickRaycast || ThickRaycastRadius <= 0) return true;
        var d = b - a;
        if (d.LengthSquared() == 0) return true;
        var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * ThickRaycastRadius;
        return !Physics2D.Linecast(a + side, b + side, Mask) && !Physics2D.Linecast(a - side, b - side, Mask);
    }
}
