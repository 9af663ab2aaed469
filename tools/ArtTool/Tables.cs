/*
 * Gives the art code read access to the JSON config tables. The constructor loads the folder and
 * language tables at once, which Folder and English then look up; other tables load on the first
 * call to Rows and stay cached. Both routes read files through Members, which accepts a table
 * keyed by id or a plain array.
 */
using System.Text.Json;

namespace Zorvat.ArtTool;

/// <summary>One config row as the art needs it.</summary>
public sealed record Row(int Id, string Icon, string Image, string Name, int SubPage, int Category, JsonElement Raw)
{
    /// <summary>
    /// A missing field or one that is not an array gives an empty result, and elements that are not
    /// numbers are skipped. A fractional number makes GetInt32 throw.
    /// </summary>
    public int[] Ints(string field) =>
        Raw.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Number).Select(e => e.GetInt32()).ToArray()
            : [];
}

/// <summary>The shipped config tables, read as plain JSON: the rows and the resource folders.</summary>
public sealed class Tables
{
    private readonly string _dir;
    private readonly Dictionary<string, List<Row>> _cache = new();
    public readonly Dictionary<string, string> Folders = new();
    private readonly Dictionary<string, string> _english = new();

    public Tables(string contentRoot)
    {
        _dir = Path.Combine(contentRoot, "Assets", "Game", "Configs");
        foreach (var (id, row) in Members("CfgResourcePath"))
            Folders[id] = row.GetProperty("path").GetString() ?? "";
        // A row without an English field is left out, so English returns the key itself for it.
        foreach (var (id, row) in Members("CfgLanguage"))
            if (row.TryGetProperty("English", out var e)) _english[id] = e.GetString() ?? id;
    }

    /// <summary>
    /// Throws for an unknown key, whereas English falls back to the key.
    /// </summary>
    public string Folder(string key) =>
        Folders.TryGetValue(key, out var f) ? f : throw new InvalidOperationException("No resource folder " + key);

    public string English(string key) => _english.TryGetValue(key, out var e) ? e : key;

    private IEnumerable<(string id, JsonElement row)> Members(string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, table + ".json")));
        // The file's root must hold exactly one property, the table itself; Single throws
        // otherwise.
        var v = doc.RootElement.EnumerateObject().Single().Value;
        // Filled completely before returning, since the document is disposed on exit; Clone lets
        // the elements outlive it.
        var list = new List<(string, JsonElement)>();
        if (v.ValueKind == JsonValueKind.Object)
            foreach (var p in v.EnumerateObject()) list.Add((p.Name, p.Value.Clone()));
        else
            foreach (var e in v.EnumerateArray()) list.Add(("", e.Clone()));
        return list;
    }

    public List<Row> Rows(string table)
    {
        // Callers share the cached list, so a change made by one is seen by the next.
        if (_cache.TryGetValue(table, out var rows)) return rows;
        rows = new List<Row>();
        foreach (var (_, r) in Members(table))
        {
            static string S(JsonElement r, string f) => r.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            // Absent or wrongly typed fields become 0, or an empty string in S. The id comes from
            // the row's own field, not from its key in the table.
            static int I(JsonElement r, string f) => r.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
            rows.Add(new Row(I(r, "id"), S(r, "icon"), S(r, "image"), S(r, "name"), I(r, "subPage"), I(r, "category"), r));
        }
        return _cache[table] = rows;
    }
}
