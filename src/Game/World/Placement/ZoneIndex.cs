using Zorvat.Engine;

namespace Zorvat;

/// <summary>
/// The occupancy index of the outdoor map: claims by the rectangle they had when they were added. Two claims
/// that only touch along an edge do not intersect.
/// </summary>
public sealed class ZoneIndex
{
    private readonly Dictionary<Zone, RectInt> _items = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public void Add(Zone zone) => _items[zone] = zone.Rect;

    public bool Remove(Zone zone) => _items.Remove(zone);

    public bool Contains(Zone zone) => _items.ContainsKey(zone);

    /// <summary>Every claim whose indexed rectangle intersects <paramref name="rect"/>, appended to <paramref name="hits"/>.</summary>
    public void Query(RectInt rect, List<Zone> hits)
    {
        foreach (var (zone, r) in _items)
            if (r.Overlaps(rect)) hits.Add(zone);
    }

    public bool Any(RectInt rect)
    {
        foreach (var r in _items.Values)
            if (r.Overlaps(rect)) return true;
        return false;
    }

    public void Clear() => _items.Clear();

    public IEnumerable<Zone> Items => _items.Keys;
}
