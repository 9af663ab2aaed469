using System.Globalization;
using Configs;

namespace Zorvat.Core;

/// <summary>
/// Faults of table authoring that would otherwise pass in silence: a row filed under a key that is not its
/// own id, a list table with a row missing (every later level would shift by one), and ids of products that
/// other tables name but the product table lacks. Each fault is reported with its table, key and row.
/// </summary>
internal static partial class ConfigChecks
{
    /// <summary>Adds map rows whose id differs from their key and list rows whose level or number is not their place.</summary>
    // The checks are written for every table with its reader; other classes have nothing to check.
    public static void Keys(object table, List<string> faults) => KeysTyped(table, faults);

    private static bool IsKey(string key, int id) => key == id.ToString(CultureInfo.InvariantCulture);

    private static string IdFault(string key, int id) => $"row under key \"{key}\" has the id {id}";

    // Only the first row out of place is reported: every later one would be too.
    private static bool Ordered(System.Collections.IList? list) => list is { Count: > 0 } && list[0] != null;

    private static string OrderFault(int i, string order, int? n) =>
        $"row {i} has {order} {n?.ToString(CultureInfo.InvariantCulture) ?? "none"} where {i + 1} belongs (a row is missing or out of order)";

    /// <summary>Product ids that plots, workshops and recipes name but the product table lacks.</summary>
    public static IEnumerable<string> References(CfgProduct productTable, CfgProduction productions, CfgFarmland farmlands, CfgWorkshop workshops)
    {
        var products = productTable.mDataMap;
        static string K(int id) => id.ToString(CultureInfo.InvariantCulture);
        foreach (var (key, row) in farmlands.mDataMap)
            foreach (var pid in row.rewards ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgFarmland: row \"{key}\" grows product {pid}, which CfgProduct lacks";
        foreach (var (key, row) in workshops.mDataMap)
            foreach (var pid in row.productions ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgWorkshop: row \"{key}\" makes product {pid}, which CfgProduct lacks";
        foreach (var (key, row) in productions.mDataMap)
        {
            if (!products.ContainsKey(key)) yield return $"CfgProduction: row \"{key}\" is the recipe of a product CfgProduct lacks";
            foreach (var pid in row.consumptions ?? new())
                if (IdCategory.IsProduct(pid) && !products.ContainsKey(K(pid))) yield return $"CfgProduction: row \"{key}\" consumes product {pid}, which CfgProduct lacks";
        }
    }
}
