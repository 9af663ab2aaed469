namespace Zorvat.Engine.Spatial;

/// <summary>
/// Items with integer rectangles, indexed for "what overlaps this rectangle". Rectangles are half-open cell
/// ranges (x from X to X + Width − 1), so two that only share an edge do not overlap and an empty one overlaps
/// nothing. An item's rectangle is read when it is added; after it changes, remove and add the item again.
/// The covered area grows by itself, so any coordinates may be used.
/// </summary>
public sealed class RectQuadTree<T> where T : class
{
    private const int SplitCount = 8;
    private const int MaxDepth = 20;

    private sealed class Node
    {
        public RectInt Bounds;
        public int Depth;
        public readonly List<(T Item, RectInt Rect)> Items = new();
        public Node[]? Children;
    }

    private readonly Func<T, RectInt> _rectOf;
    private readonly Dictionary<T, (Node Node, RectInt Rect)> _where = new(ReferenceEqualityComparer.Instance);
    private Node _root;

    /// <param name="rectOf">The rectangle of an item.</param>
    /// <param name="initialBounds">The area to cover at first; it grows when an item lies outside.</param>
    public RectQuadTree(Func<T, RectInt> rectOf, RectInt? initialBounds = null)
    {
        _rectOf = rectOf ?? throw new ArgumentNullException(nameof(rectOf));
        var b = initialBounds ?? new RectInt(-256, -256, 512, 512);
        _root = new Node { Bounds = new RectInt(b.X, b.Y, Math.Max(b.Width, 1), Math.Max(b.Height, 1)) };
    }

    public int Count => _where.Count;

    public IEnumerable<T> Items => _where.Keys;

    /// <summary>Adds the item; false when it is already there.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_where.ContainsKey(item)) return false;
        var rect = Normalise(_rectOf(item));
        if (!Within(_root.Bounds, rect)) Grow(rect);
        Insert(_root, item, rect);
        return true;
    }

    public bool Remove(T item)
    {
        if (item == null || !_where.Remove(item, out var at)) return false;
        var list = at.Node.Items;
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].Item, item)) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            break;
        }
        return true;
    }

    public bool Contains(T item) => item != null && _where.ContainsKey(item);

    public void Clear()
    {
        _where.Clear();
        _root = new Node { Bounds = _root.Bounds };
    }

    /// <summary>Every item whose rectangle overlaps <paramref name="rect"/>.</summary>
    public List<T> Query(RectInt rect)
    {
        var results = new List<T>();
        Query(rect, results);
        return results;
    }

    /// <summary>Adds to <paramref name="results"/> (not cleared) every item overlapping <paramref name="rect"/>; returns how many were added.</summary>
    public int Query(RectInt rect, List<T> results)
    {
        rect = Normalise(rect);
        if (rect.Width == 0 || rect.Height == 0) return 0;
        var before = results.Count;
        Collect(_root, rect, results);
        return results.Count - before;
    }

    /// <summary>Whether any item overlaps the rectangle.</summary>
    public bool Any(RectInt rect)
    {
        rect = Normalise(rect);
        return rect.Width != 0 && rect.Height != 0 && AnyIn(_root, rect);
    }

    private static void Collect(Node node, RectInt rect, List<T> results)
    {
        foreach (var (item, r) in node.Items)
            if (Overlap(r, rect)) results.Add(item);
        if (node.Children == null) return;
        foreach (var c in node.Children)
            if (c.Bounds.Overlaps(rect)) Collect(c, rect, results);
    }

    private static bool AnyIn(Node node, RectInt rect)
    {
        foreach (var (_, r) in node.Items)
            if (Overlap(r, rect)) return true;
        if (node.Children == null) return false;
        foreach (var c in node.Children)
            if (c.Bounds.Overlaps(rect) && AnyIn(c, rect)) return true;
        return false;
    }

    private void Insert(Node node, T item, RectInt rect)
    {
        while (true)
        {
            if (node.Children == null && node.Items.Count >= SplitCount && node.Depth < MaxDepth
                && node.Bounds.Width > 1 && node.Bounds.Height > 1)
                Split(node);
            var child = node.Children == null ? null : ChildFor(node, rect);
            if (child == null)
            {
                node.Items.Add((item, rect));
                _where[item] = (node, rect);
                return;
            }
            node = child;
        }
    }

    private void Split(Node node)
    {
        var b = node.Bounds;
        var hw = b.Width / 2;
        var hh = b.Height / 2;
        node.Children = new[]
        {
            new Node { Bounds = new RectInt(b.X, b.Y, hw, hh), Depth = node.Depth + 1 },
            new Node { Bounds = new RectInt(b.X + hw, b.Y, b.Width - hw, hh), Depth = node.Depth + 1 },
            new Node { Bounds = new RectInt(b.X, b.Y + hh, hw, b.Height - hh), Depth = node.Depth + 1 },
            new Node { Bounds = new RectInt(b.X + hw, b.Y + hh, b.Width - hw, b.Height - hh), Depth = node.Depth + 1 },
        };
        // Push down what fits wholly in one quarter.
        var keep = new List<(T, RectInt)>();
        foreach (var (item, r) in node.Items)
        {
            var child = ChildFor(node, r);
            if (child == null) { keep.Add((item, r)); continue; }
            Insert(child, item, r);
        }
        node.Items.Clear();
        node.Items.AddRange(keep);
        foreach (var (item, r) in keep) _where[item] = (node, r);
    }

    private static Node? ChildFor(Node node, RectInt rect)
    {
        foreach (var c in node.Children!)
            if (Within(c.Bounds, rect)) return c;
        return null;
    }

    private void Grow(RectInt rect)
    {
        var b = _root.Bounds;
        long minX = Math.Min(b.X, rect.X), minY = Math.Min(b.Y, rect.Y);
        long maxX = Math.Max((long)b.X + b.Width, (long)rect.X + rect.Width);
        long maxY = Math.Max((long)b.Y + b.Height, (long)rect.Y + rect.Height);
        // Double around the union so a run of growing adds does not rebuild every time.
        long w = Math.Max(maxX - minX, 1), h = Math.Max(maxY - minY, 1);
        long side = Math.Min(Math.Max(w, h) * 2, int.MaxValue / 2);
        long cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
        var x = (int)Math.Clamp(cx - side / 2, int.MinValue / 2, int.MaxValue / 2);
        var y = (int)Math.Clamp(cy - side / 2, int.MinValue / 2, int.MaxValue / 2);
        var all = new List<(T, RectInt)>(_where.Count);
        foreach (var (item, at) in _where) all.Add((item, at.Rect));
        _where.Clear();
        _root = new Node { Bounds = new RectInt(x, y, (int)side, (int)side) };
        foreach (var (item, r) in all) Insert(_root, item, r);
    }

    // An empty rectangle holds no cell, so it overlaps nothing.
    private static bool Overlap(RectInt a, RectInt b) => a.Width > 0 && a.Height > 0 && a.Overlaps(b);

    private static bool Within(RectInt outer, RectInt r) =>
        r.X >= outer.X && r.Y >= outer.Y && (long)r.X + r.Width <= (long)outer.X + outer.Width && (long)r.Y + r.Height <= (long)outer.Y + outer.Height;

    // A negative size counts as empty, at its corner.
    private static RectInt Normalise(RectInt r) => new(r.X, r.Y, Math.Max(r.Width, 0), Math.Max(r.Height, 0));
}
