using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Zorvat.Core;

/// <summary>
/// Faults of table authoring that would otherwise pass in silence: a row filed under a key that is not its
/// own id, a list table with a row missing (every later level would shift by one), and ids of products that
/// other tables name but the product table lacks. Each fault is reported with its table, key and row.
/// </summary>
internal static class ConfigChecks
{
    // Tables are checked on worker threads at once.
    private static readonly ConcurrentDictionary<(Type Type, string Name), FieldInfo?> IntFields = new();

    /// <summary>Map rows whose id differs from their key; list rows whose level or number is not their place.</summary>
    public static IEnumerable<string> Keys(object table)
    {
        foreach (var field in table.GetType().GetFields())
        {
            var value = field.GetValue(table);
            if (value is IDictionary map)
            {
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Value == null) continue;
                    var id = IdOf(entry.Value, "id");
                    if (id != null && (string)entry.Key != id.Value.ToString(CultureInfo.InvariantCulture))
                        yield return $"row under key \"{entry.Key}\" has the id {id}";
                }
            }
            else if (value is IList list && list.Count > 0 && list[0] != null)
            {
                var order = IdOf(list[0]!, "level") != null ? "level" : IdOf(list[0]!, "sn") != null ? "sn" : null;
                if (order == null || table.GetType().Name == "CfgTutorial") continue; // tutorial rows repeat their level
                for (var i = 0; i < list.Count; i++)
                {
                    var n = list[i] == null ? null : IdOf(list[i]!, order);
                    if (n != i + 1)
                    {
                        yield return $"row {i} has {order} {n?.ToString(CultureInfo.InvariantCulture) ?? "none"} where {i + 1} belongs (a row is missing or out of order)";
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Product ids that plots, workshops and recipes name but the product table lacks.</summary>
    public static IEnumerable<string> References(ConfigMgr c)
    {
        var products = c.products.mDataMap;
        static string K(int id) => id.ToString(CultureInfo.InvariantCulture);
        foreach (var (key, row) in c.farmlands.mDataMap)
            foreach (var pid in row.rewards ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgFarmland: row \"{key}\" grows product {pid}, which CfgProduct lacks";
        foreach (var (key, row) in c.workshops.mDataMap)
            foreach (var pid in row.productions ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgWorkshop: row \"{key}\" makes product {pid}, which CfgProduct lacks";
        foreach (var (key, row) in c.productions.mDataMap)
        {
            if (!products.ContainsKey(key)) yield return $"CfgProduction: row \"{key}\" is the recipe of a product CfgProduct lacks";
            foreach (var pid in row.consumptions ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgProduction: row \"{key}\" consumes product {pid}, which CfgProduct lacks";
        }
    }

    private static int? IdOf(object row, string name)
    {
        var field = IntFields.GetOrAdd((row.GetType(), name), static k =>
            k.Type.GetField(k.Name) is { } f && f.FieldType == typeof(int) ? f : null);
        return field == null ? null : (int)field.GetValue(row)!;
    }
}
