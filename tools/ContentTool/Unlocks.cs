/*
 * Loads the tables from a data folder, groups the names of what opens by level, and returns one
 * pipe-delimited row per level, without a header row.
 */
using System.Text;

namespace Zorvat.ContentTool;

/// <summary>A level-by-level list of what opens, for the balance notes.</summary>
public static class Unlocks
{
    public static string Describe(string dataDir)
    {
        var t = Tables.Build(dataDir, []);
        var byLevel = new SortedDictionary<int, List<string>>();
        void Add(int level, string what)
        {
            if (!byLevel.TryGetValue(level, out var list)) byLevel[level] = list = [];
            list.Add(what);
        }
        // Throws on a duplicate product id; the lookups below throw on an id that no product has.
        var products = t.Products.ToDictionary(p => p.id, p => p.name);
        // The second reward entry is used as a product id, so a farmland needs at least two.
        foreach (var f in t.Farmlands) Add(f.openLevel, $"{f.name} ({products[f.rewards[1]]})");
        foreach (var w in t.Workshops) Add(w.openLevel, $"workshop {w.name}");
        foreach (var r in t.Productions) Add(r.openLevel, $"recipe {products[r.id]}");
        foreach (var s in t.Shelfs) Add(s.openLevel, $"{s.prefix}{s.name}");
        foreach (var d in t.Decorations) Add(d.openLevel, d.name);
        foreach (var f in t.Floors) Add(f.openLevel, f.name);
        foreach (var w in t.Wallpapers) Add(w.openLevel, w.name);
        foreach (var h in t.Hangings) Add(h.openLevel, h.name);
        foreach (var s in t.Streetscapes) Add(s.openLevel, s.name);
        var sb = new StringBuilder();
        // Levels come out ascending; within one, names keep the order of the loops above, as in "|
        // 3 | workshop A, recipe B |".
        foreach (var (level, list) in byLevel)
            sb.Append("| ").Append(level).Append(" | ").Append(string.Join(", ", list)).AppendLine(" |");
        return sb.ToString();
    }
}
