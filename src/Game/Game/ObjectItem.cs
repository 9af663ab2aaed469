using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.GameFlow;

/// <summary>A reward item: id, count and a count range written as two bounds joined by "|".</summary>
public sealed class ObjectItem
{
    public int id;
    public string? icon;
    public string? name;
    public int count;
    public string? desc;
    public string? countRange;

    public ObjectItem() { }

    public ObjectItem(int id, int count, string? countRange)
    {
        this.id = id;
        this.count = count;
        this.countRange = countRange;
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id))
        {
            var row = cfg.consumptions.mDataMap.ById(id);
            if (row != null) { name = row.name; icon = row.icon; }
        }
        else if (IdCategory.IsProduct(id))
        {
            var row = cfg.products.mDataMap.ById(id);
            if (row != null) { name = row.name; icon = row.icon; }
        }
    }

    /// <summary>
    /// Draws the count from the range, both bounds included; a <paramref name="min"/> other than 0 replaces the
    /// lower bound. No range leaves the count; a range that is not two numbers gives 0.
    /// </summary>
    public void RandomCount(int min, Random random)
    {
        if (countRange == null) return;
        var parts = countRange.Split('|');
        if (parts.Length < 2)
        {
            count = 0;
            return;
        }
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lo)
            | !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hi))
        {
            Log.Warning($"Reward {id}: the amount range '{countRange}' is not two numbers; it gives nothing.");
            count = 0;
            return;
        }
        if (min != 0) lo = min;
        // A range upside down (or below the forced minimum) gives its lower bound rather than failing.
        if (hi < lo) hi = lo;
        count = random.Next(lo, hi + 1);
    }
}
