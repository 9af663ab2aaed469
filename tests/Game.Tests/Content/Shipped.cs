/*
 * Reads the shipped config tables as raw JSON, so tests can check the data independently of the
 * game's loader. The static initialiser finds the content folder through Locate, and Table then
 * parses a table on first request and caches it by name. Map, List, Rows, Row, Has and Constant
 * are views over Table, and the extension methods read fields out of the rows these return. A
 * table is either a map keyed by id text or a list, and the caller must pick the matching view or
 * use Rows, which accepts both. ItemExists and ProductOpenLevel combine several tables to answer
 * questions that no single row can.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>The config tables of the shipped content bundle, read as plain JSON.</summary>
internal static class Shipped
{
    /// <summary>
    /// Runs once, on first use of the class. If no bundle is found, that use fails with a
    /// TypeInitializationException wrapping the message from Locate.
    /// </summary>
    public static readonly string ContentRoot = Locate();
    public static string RepoRoot => Path.GetDirectoryName(ContentRoot)!;

    /// <summary>
    /// Static fields initialise in textual order, so this is still null while Locate runs. Locate
    /// must therefore work on paths and not call Table.
    /// </summary>
    private static readonly Dictionary<string, JsonElement> Tables = new();

    private static string Locate()
    {
        // The engine's answer may be null or a folder without configs, so it counts only when
        // CfgConstant.json is really there.
        var found = Zorvat.Engine.Content.Locate();
        if (found != null && File.Exists(ConfigPath(found, "CfgConstant"))) return found;
        // Test binaries built into an artifacts folder outside the repository: look up from this file.
        for (var dir = new DirectoryInfo(SourceDir()); dir != null; dir = dir.Parent)
        {
            // The config check matters here: where file names ignore case, a source folder called
            // Content would match too, and it must be passed over.
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(ConfigPath(candidate, "CfgConstant"))) return candidate;
        }
        throw new InvalidOperationException("The content bundle was not found.");
    }

    /// <summary>
    /// The compiler fills in the path of the calling source, so this has to be called from here
    /// without an argument.
    /// </summary>
    private static string SourceDir([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    private static string ConfigPath(string root, string table) => Path.Combine(root, "Assets", "Game", "Configs", table + ".json");

    /// <summary>The value of the file's single member ("mDataMap" or "mDataList").</summary>
    public static JsonElement Table(string name)
    {
        // Later calls share the cached element, which is read-only.
        if (Tables.TryGetValue(name, out var t)) return t;
        using var doc = JsonDocument.Parse(File.ReadAllText(ConfigPath(ContentRoot, name)));
        var member = doc.RootElement.EnumerateObject().Single();
        // The clone is needed because the document is disposed on return, and its own elements
        // become unusable with it.
        return Tables[name] = member.Value.Clone();
    }

    public static bool IsList(string name) => Table(name).ValueKind == JsonValueKind.Array;

    /// <summary>
    /// Throws on a list table or a repeated key. The dictionary is rebuilt on each call; only the
    /// parsed JSON is cached.
    /// </summary>
    public static Dictionary<string, JsonElement> Map(string name) =>
        Table(name).EnumerateObject().ToDictionary(p => p.Name, p => p.Value);

    public static List<JsonElement> List(string name) => Table(name).EnumerateArray().ToList();

    public static IEnumerable<JsonElement> Rows(string name) => IsList(name) ? List(name) : Map(name).Values;

    public static JsonElement Row(string table, int id) => Map(table)[id.ToString()];

    /// <summary>
    /// Works on map tables only, since TryGetProperty throws when the element is an array.
    /// </summary>
    public static bool Has(string table, int id) => Table(table).TryGetProperty(id.ToString(), out _);

    public static JsonElement Constant(string key) => Map("CfgConstant")[key];

    /// <summary>
    /// Int, Float and Str throw when the field is missing, unlike Ints and Strs, which give an
    /// empty array.
    /// </summary>
    public static int Int(this JsonElement row, string field) => row.GetProperty(field).GetInt32();
    public static float Float(this JsonElement row, string field) => row.GetProperty(field).GetSingle();
    public static string Str(this JsonElement row, string field) => row.GetProperty(field).GetString() ?? "";

    public static int[] Ints(this JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) ? v.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [];

    public static string[] Strs(this JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) ? v.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : [];

    /// <summary>
    /// Gives -1 for a missing or non-array field, which keeps it distinct from an empty list with
    /// length 0.
    /// </summary>
    public static int Length(this JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;

    /// <summary>A short name of a row for failure messages.</summary>
    public static string Describe(this JsonElement row) =>
        row.TryGetProperty("id", out var id) ? id.ToString()
        : row.TryGetProperty("level", out var lv) ? "level " + lv
        : row.TryGetProperty("sn", out var sn) ? "sn " + sn
        : row.ToString();

    /// <summary>Does some table hold a row for this item id, by the id's range?</summary>
    public static bool ItemExists(int id)
    {
        // The first matching range picks the table, so order would matter if two ranges
        // overlapped.
        string? table =
            IdCategory.IsConsumption(id) ? "CfgConsumption"
            : IdCategory.IsProduct(id) ? "CfgProduct"
            : IdCategory.IsFarmland(id) ? "CfgFarmland"
            : IdCategory.IsWorkshop(id) ? "CfgWorkshop"
            : IdCategory.IsShelf(id) ? "CfgShelf"
            : IdCategory.IsStreetscape(id) ? "CfgStreetscape"
            : IdCategory.IsDecoration(id) ? "CfgDecoration"
            : IdCategory.IsHanging(id) ? "CfgHanging"
            : IdCategory.IsFloor(id) ? "CfgFloor"
            : IdCategory.IsWallpaper(id) ? "CfgWallpaper"
            : IdCategory.IsGiftBox(id) ? "CfgGiftBox"
            : null;
        return table != null && Has(table, id);
    }

    /// <summary>The lowest player level at which anything makes the product, or -1 when nothing does.</summary>
    public static int ProductOpenLevel(int pid)
    {
        // MaxValue stands for "no maker found yet" and is turned into -1 at the end.
        var level = int.MaxValue;
        foreach (var f in Rows("CfgFarmland"))
            if (f.Ints("rewards").Contains(pid)) level = Math.Min(level, f.Int("openLevel"));
        // A workshop product needs both the building and its recipe open, hence the larger level.
        // A workshop at 5 with a recipe at 8 gives 8, and a farmland growing the product at 3
        // would lower the result to 3.
        foreach (var w in Rows("CfgWorkshop"))
            if (w.Ints("productions").Contains(pid) && Has("CfgProduction", pid))
                level = Math.Min(level, Math.Max(w.Int("openLevel"), Row("CfgProduction", pid).Int("openLevel")));
        return level == int.MaxValue ? -1 : level;
    }

    /// <summary>A range text "a~b" (or a single number) as its two bounds.</summary>
    public static (int lo, int hi) Range(string text, char separator = '~')
    {
        // "3~7" gives (3, 7). "5" splits into one part, which is both first and last, so it gives
        // (5, 5).
        var parts = text.Split(separator);
        return (int.Parse(parts[0]), int.Parse(parts[^1]));
    }

}
