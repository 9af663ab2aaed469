using Xunit;
using Zorvat.Engine.Spatial;

namespace Zorvat.Engine.Tests.Spatial;

public class RectQuadTreeTests
{
    private sealed class Item
    {
        public RectInt Rect;
        public override string ToString() => Rect.ToString();
    }

    private static RectQuadTree<Item> NewTree(RectInt? bounds = null) => new(i => i.Rect, bounds);

    // Edge contact is not overlap; a shared cell is.
    [Theory]
    [InlineData(0, 0, 2, 2, 2, 0, 2, 2, false)]   // side by side
    [InlineData(0, 0, 2, 2, 0, 2, 2, 2, false)]   // one above the other
    [InlineData(0, 0, 2, 2, 2, 2, 1, 1, false)]   // corner to corner
    [InlineData(0, 0, 2, 2, 1, 1, 1, 1, true)]    // shares one cell
    [InlineData(0, 0, 3, 3, 1, 1, 1, 1, true)]    // inside
    [InlineData(0, 0, 3, 3, 1, 1, 0, 0, false)]   // empty query
    [InlineData(0, 0, 0, 3, 0, 0, 3, 3, false)]   // empty item
    [InlineData(-5, -5, 4, 4, -2, -2, 1, 1, true)] // last cell of a negative rectangle
    public void Query_uses_half_open_cells(int ax, int ay, int aw, int ah, int qx, int qy, int qw, int qh, bool hit)
    {
        var tree = NewTree();
        var a = new Item { Rect = new RectInt(ax, ay, aw, ah) };
        tree.Add(a);
        Assert.Equal(hit, tree.Query(new RectInt(qx, qy, qw, qh)).Contains(a));
        Assert.Equal(hit, tree.Any(new RectInt(qx, qy, qw, qh)));
    }

    // Random adds, removes and re-adds, checked against a plain list after every step.
    [Theory]
    [InlineData(1, 50, 8)]
    [InlineData(2, 200, 20)]
    [InlineData(3, 100000, 3000)]  // far outside the starting area: the tree grows
    [InlineData(4, 30, 1)]         // many single cells in a small area: deep splits
    public void Queries_match_a_brute_force_scan(int seed, int spread, int maxSize)
    {
        var rng = new Random(seed);
        var tree = NewTree(new RectInt(0, 0, 64, 64));
        var all = new List<Item>();
        RectInt RandomRect() => new(rng.Next(-spread, spread), rng.Next(-spread, spread), rng.Next(0, maxSize + 1), rng.Next(0, maxSize + 1));

        for (var step = 0; step < 600; step++)
        {
            var op = rng.Next(10);
            if (op < 5 || all.Count == 0)
            {
                var it = new Item { Rect = RandomRect() };
                Assert.True(tree.Add(it));
                all.Add(it);
            }
            else if (op < 8)
            {
                var it = all[rng.Next(all.Count)];
                Assert.True(tree.Remove(it));
                all.Remove(it);
                Assert.False(tree.Contains(it));
            }
            else
            {
                // A moved item: out with the old rectangle, in with the new one.
                var it = all[rng.Next(all.Count)];
                tree.Remove(it);
                it.Rect = RandomRect();
                tree.Add(it);
            }
            var q = RandomRect();
            var expected = all.Where(i => i.Rect.Overlaps(q) && i.Rect.Width > 0 && i.Rect.Height > 0 && q.Width > 0 && q.Height > 0).ToHashSet();
            Assert.Equal(expected, tree.Query(q).ToHashSet());
            Assert.Equal(all.Count, tree.Count);
        }
        foreach (var it in all) Assert.True(tree.Contains(it));
    }

    [Fact]
    public void An_item_is_held_once_and_removal_uses_the_rectangle_it_was_added_with()
    {
        var tree = NewTree();
        var a = new Item { Rect = new RectInt(10, 10, 2, 2) };
        Assert.True(tree.Add(a));
        Assert.False(tree.Add(a));
        Assert.Single(tree.Query(new RectInt(0, 0, 100, 100)));

        a.Rect = new RectInt(5000, 5000, 1, 1); // changed without re-adding
        Assert.True(tree.Remove(a));
        Assert.False(tree.Remove(a));
        Assert.Empty(tree.Query(new RectInt(-10000, -10000, 20000, 20000)));
    }
}
