using System.Globalization;
using Zorvat.Core;

namespace Zorvat.Hud;

/// <summary>A reward item: id, count and a count range written as two bounds joined by "|".</summary>
public sealed class ObjectItem
{
    public int id;
    public int count;
    public string countRange;
    public string name = "";
    public string icon = "";

    public ObjectItem(int id, int count, string countRange)
    {
        this.id = id;
        this.count = count;
        this.countRange = countRange ?? "";
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id))
        {
            var row = cfg.consumptions.mDataMap.ById(id);
            if (row != null) { name = row.name ?? ""; icon = row.icon ?? ""; }
        }
        else if (IdCategory.IsProduct(id))
        {
            var row = cfg.products.mDataMap.ById(id);
            if (row != null) { name = row.name ?? ""; icon = row.icon ?? ""; }
        }
    }

    /// <summary>A count drawn from the range; the fixed count when the range is not two numbers.</summary>
    public int RollCount(Random random)
    {
        var parts = countRange.Split('|');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lo)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hi))
        {
            if (hi < lo) (lo, hi) = (hi, lo);
            return random.Next(lo, hi + 1);
        }
        return count;
    }
}
