using Zorvat.Engine;
using Zorvat.Engine.Spatial;

namespace Zorvat.World;

/// <summary>
/// The occupancy index of the outdoor map: claims by the rectangle they had when they were added. Two claims
/// that only touch along an edge do not intersect.
/// </summary>
public sealed class ZoneIndex
{
    private readonly RectQuadTree<Zone> _tree = new(z => z.Rect, new RectInt(-256, -256, 512, 512));

    public int Count => _tree.Count;

    public void Add(Zone zone) => _tree.Add(zone);

    public bool Remove(Zone zone) => _tree.Remove(zone);

    public bool Contains(Zone zone) => _tree.Contains(zone);

    /// <summary>Every claim whose indexed rectangle intersects <paramref name="rect"/>, appended to <paramref name="hits"/>.</summary>
    public void Query(RectInt rect, List<Zone> hits) => _tree.Query(rect, hits);

    public bool Any(RectInt rect) => _tree.Any(rect);

    public void Clear() => _tree.Clear();

    public IEnumerable<Zone> Items => _tree.Items;
}
