using System.Diagnostics;
using System.Numerics;
using Zorvat.Engine.Physics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>One node of a path: its grid coordinates, its centre in the scene plane and whether it was walkable.</summary>
public readonly record struct GridNode(int X, int Z, Vector2 Position, bool Walkable);

/// <summary>How nodes link to their neighbours.</summary>
public enum GridNeighbours { Four, Eight }

/// <summary>
/// A rectangular grid of nodes laid over the scene plane. Node (x, z) has its centre at
/// Centre + Shape × ((x + 0.5 − Width / 2) × NodeSize, (z + 0.5 − Depth / 2) × NodeSize); the default shape is
/// the identity, a slanted one lays the grid along map cells. A scan marks the nodes that a collider of
/// <see cref="ObstacleMask"/> covers. Settings take effect at the next scan; searches read the last finished scan.
/// </summary>
public sealed class GridGraph
{
    public int Width { get; set; } = 10;
    public int Depth { get; set; } = 10;
    public Vector2 Center { get; set; }
    public float NodeSize { get; set; } = 1;
    /// <summary>Linear part of the grid's placement: where one node step along x (M11, M12) and along z (M21, M22) goes.</summary>
    public Matrix3x2 Shape { get; set; } = Matrix3x2.Identity;
    public int ObstacleMask { get; set; } = 1 << Layers.Obstacle;
    /// <summary>0 tests the node's centre point; above 0, the node's outline scaled by this fraction.</summary>
    public float CollisionDiameter { get; set; }
    public GridNeighbours Neighbours { get; set; } = GridNeighbours.Four;
    /// <summary>How many nodes away a blocked start or end may look for a walkable node.</summary>
    public int MaxNearestDistance { get; set; } = 16;

    private volatile GridData? _data;

    /// <summary>Whether a scan has finished.</summary>
    public bool Scanned => _data != null;

    internal GridData? Data => _data;

    /// <summary>The centre of node (x, z) under the current settings.</summary>
    public Vector2 NodePosition(int x, int z) => Layout.From(this).Position(x, z);

    /// <summary>The nearest node to a scene point, clamped to the grid, under the current settings.</summary>
    public (int X, int Z) NodeAt(Vector2 point) => Layout.From(this).Clamp(Layout.From(this).GridCoords(point));

    /// <summary>Whether node (x, z) was walkable at the last scan (false outside the grid or before any scan).</summary>
    public bool IsWalkable(int x, int z)
    {
        var d = _data;
        return d != null && d.Layout.Inside(x, z) && d.Walkable[d.Layout.Index(x, z)];
    }

    public GridNode GetNode(int x, int z)
    {
        var d = _data;
        var layout = d?.Layout ?? Layout.From(this);
        return new GridNode(x, z, layout.Position(x, z), IsWalkable(x, z));
    }

    /// <summary>The scan, one slice at a time: each step works for at most <paramref name="budgetSeconds"/> and yields its progress (0 to 1).</summary>
    internal IEnumerable<float> ScanSteps(double budgetSeconds)
    {
        var layout = Layout.From(this);
        var walkable = new bool[layout.Count];
        Array.Fill(walkable, true);
        var candidates = Physics2D.OverlapAreaAll(layout.Bounds(), ObstacleMask);
        var watch = Stopwatch.StartNew();
        var diameter = CollisionDiameter;
        var outline = new Vector2[4];
        for (var ci = 0; ci < candidates.Length; ci++)
        {
            if (watch.Elapsed.TotalSeconds >= budgetSeconds)
            {
                yield return ci / (float)(candidates.Length + 1);
                watch.Restart();
            }
            var c = candidates[ci];
            if (!c.Alive() || !c.IsActiveAndEnabled) continue;
            var (x0, z0, x1, z1) = layout.Range(c.Bounds, diameter);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = layout.Index(x, z);
                    if (!walkable[i]) continue;
                    var p = layout.Position(x, z);
                    bool hit;
                    if (diameter <= 0) hit = c.OverlapPoint(p);
                    else
                    {
                        layout.Outline(p, diameter, outline);
                        hit = c.OverlapsConvex(outline);
                    }
                    if (hit) walkable[i] = false;
                }
        }
        var data = new GridData(layout, walkable, Neighbours, Math.Max(0, MaxNearestDistance));
        data.BuildAreas();
        _data = data;
        yield return 1f;
    }

    /// <summary>Frozen placement of a grid, shared by a scan and the searches that read it.</summary>
    internal readonly struct Layout
    {
        public readonly int Width, Depth;
        public readonly Vector2 Center;
        public readonly Matrix3x2 Step; // node step, NodeSize included
        public readonly Matrix3x2 Inverse;

        private Layout(int width, int depth, Vector2 center, Matrix3x2 step)
        {
            Width = width;
            Depth = depth;
            Center = center;
            Step = step;
            if (!Matrix3x2.Invert(step, out Inverse)) Inverse = Matrix3x2.Identity;
        }

        public static Layout From(GridGraph g)
        {
            var s = g.Shape;
            s.Translation = Vector2.Zero;
            var size = g.NodeSize > 0 ? g.NodeSize : 1;
            return new Layout(Math.Max(g.Width, 1), Math.Max(g.Depth, 1), g.Center, s * Matrix3x2.CreateScale(size));
        }

        public int Count => Width * Depth;
        public bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
        public int Index(int x, int z) => z * Width + x;

        public Vector2 Position(int x, int z) =>
            Center + Vector2.Transform(new Vector2(x + 0.5f - Width / 2f, z + 0.5f - Depth / 2f), Step);

        /// <summary>Continuous grid coordinates of a point, node centres at whole numbers.</summary>
        public Vector2 GridCoords(Vector2 p)
        {
            var g = Vector2.Transform(p - Center, Inverse);
            return new Vector2(g.X + Width / 2f - 0.5f, g.Y + Depth / 2f - 0.5f);
        }

        public (int X, int Z) Clamp(Vector2 g) =>
            (Math.Clamp((int)MathF.Round(g.X), 0, Width - 1), Math.Clamp((int)MathF.Round(g.Y), 0, Depth - 1));

        public RectF Bounds()
        {
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = Corner(-0.5f, -0.5f);
            c[1] = Corner(Width - 0.5f, -0.5f);
            c[2] = Corner(Width - 0.5f, Depth - 0.5f);
            c[3] = Corner(-0.5f, Depth - 0.5f);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }

        private Vector2 Corner(float gx, float gz) =>
            Center + Vector2.Transform(new Vector2(gx + 0.5f - Width / 2f, gz + 0.5f - Depth / 2f), Step);

        /// <summary>The nodes whose centres (or outlines) may touch a scene rectangle, clamped to the grid.</summary>
        public (int X0, int Z0, int X1, int Z1) Range(RectF r, float diameter)
        {
            var a = GridCoords(new Vector2(r.XMin, r.YMin));
            var b = GridCoords(new Vector2(r.XMax, r.YMin));
            var c = GridCoords(new Vector2(r.XMax, r.YMax));
            var d = GridCoords(new Vector2(r.XMin, r.YMax));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            var pad = MathF.Max(diameter, 0) * 0.5f + 0.01f;
            return (Math.Max(0, (int)MathF.Floor(min.X - pad)), Math.Max(0, (int)MathF.Floor(min.Y - pad)),
                Math.Min(Width - 1, (int)MathF.Ceiling(max.X + pad)), Math.Min(Depth - 1, (int)MathF.Ceiling(max.Y + pad)));
        }

        public void Outline(Vector2 centre, float diameter, Span<Vector2> into)
        {
            var h = diameter * 0.5f;
            into[0] = centre + Vector2.Transform(new Vector2(-h, -h), Step);
            into[1] = centre + Vector2.Transform(new Vector2(h, -h), Step);
            into[2] = centre + Vector2.Transform(new Vector2(h, h), Step);
            into[3] = centre + Vector2.Transform(new Vector2(-h, h), Step);
        }
    }
}

/// <summary>The result of one scan: never changed after it is built, so searches on other threads can read it.</summary>
internal sealed class GridData
{
    public readonly GridGraph.Layout Layout;
    public readonly bool[] Walkable;
    /// <summary>Connected region of each walkable node (0 for blocked), so unreachable ends fail at once.</summary>
    public readonly int[] Area;
    public readonly GridNeighbours Neighbours;
    public readonly int MaxNearest;

    public GridData(GridGraph.Layout layout, bool[] walkable, GridNeighbours neighbours, int maxNearest)
    {
        Layout = layout;
        Walkable = walkable;
        Area = new int[walkable.Length];
        Neighbours = neighbours;
        MaxNearest = maxNearest;
    }

    public void BuildAreas()
    {
        var w = Layout.Width;
        var d = Layout.Depth;
        var next = 0;
        var stack = new Stack<int>();
        for (var start = 0; start < Walkable.Length; start++)
        {
            if (!Walkable[start] || Area[start] != 0) continue;
            next++;
            Area[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                int x = i % w, z = i / w;
                foreach (var (dx, dz) in Steps(Neighbours))
                {
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                    var j = nz * w + nx;
                    if (!Walkable[j] || Area[j] != 0 || !CanStep(x, z, dx, dz)) continue;
                    Area[j] = next;
                    stack.Push(j);
                }
            }
        }
    }

    private static readonly (int, int)[] Four = { (1, 0), (-1, 0), (0, 1), (0, -1) };
    private static readonly (int, int)[] Eight = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    public static (int Dx, int Dz)[] Steps(GridNeighbours n) => n == GridNeighbours.Eight ? Eight : Four;

    /// <summary>A diagonal step may not cut a blocked corner.</summary>
    public bool CanStep(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0) return true;
        var w = Layout.Width;
        return Walkable[z * w + x + dx] && Walkable[(z + dz) * w + x];
    }

    /// <summary>The walkable node nearest to a point (by scene distance), within the search radius; -1 when none.</summary>
    public int NearestWalkable(Vector2 point)
    {
        var (cx, cz) = Layout.Clamp(Layout.GridCoords(point));
        var ci = Layout.Index(cx, cz);
        if (Walkable[ci]) return ci;
        var best = -1;
        var bestDist = float.MaxValue;
        for (var r = 1; r <= MaxNearest; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !Layout.Inside(x, z)) continue;
                    var i = Layout.Index(x, z);
                    if (!Walkable[i]) continue;
                    var dist = Vector2.DistanceSquared(Layout.Position(x, z), point);
                    if (dist < bestDist) { bestDist = dist; best = i; }
                }
            // A ring farther out can hold a nearer node only on slanted grids; one more ring settles it.
            if (best >= 0 && r >= 2 && FoundRing(best, cx, cz) < r) break;
        }
        return best;
    }

    private int FoundRing(int index, int cx, int cz)
    {
        int x = index % Layout.Width, z = index / Layout.Width;
        return Math.Max(Math.Abs(x - cx), Math.Abs(z - cz));
    }
}
