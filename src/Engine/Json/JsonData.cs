/*
 * Parses JSON text into a tree of immutable nodes that callers walk by key or index and read
 * through typed readers with defaults. Parse builds a temporary JsonDocument, and From copies it
 * recursively into nodes; ParseOrMissing wraps that for text that may be empty or malformed. Kind
 * decides which one of the three backing fields is filled, and the readers and the writer both
 * branch on it. Failed lookups and JSON nulls share the single Missing node, so a chain such as
 * data["a"][0]["b"] runs to its end without null checks. ToString turns the tree back into text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorvat.Engine;

public enum JsonKind { Null, Object, Array, Number, String, Bool }

/// <summary>
/// A read-only tree of any JSON text, for answers whose shape is not a record of ours (platform callbacks).
/// Lookups never throw: a missing member or index gives <see cref="Missing"/>, whose readers return their defaults.
/// </summary>
public sealed class JsonData
{
    private static readonly IReadOnlyList<JsonData> NoItems = Array.Empty<JsonData>();
    private static readonly IReadOnlyDictionary<string, JsonData> NoMembers = new Dictionary<string, JsonData>();

    /// <summary>
    /// A JSON null is this same instance, so a lookup result alone cannot tell null from absent.
    /// For {"a":null}, Has("a") is true and Has("b") is false, though both indexers return Missing.
    /// </summary>
    public static JsonData Missing { get; } = new(JsonKind.Null, null, null, null);

    /// <summary>
    /// Unescaped text for a string, the raw source text for a number, "true" or "false" for a bool,
    /// and null for the other kinds.
    /// </summary>
    private readonly string? _scalar;
    private readonly List<JsonData>? _items;
    private readonly Dictionary<string, JsonData>? _members;

    private JsonData(JsonKind kind, string? scalar, List<JsonData>? items, Dictionary<string, JsonData>? members)
    {
        Kind = kind;
        _scalar = scalar;
        _items = items;
        _members = members;
    }

    public JsonKind Kind { get; }
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>Number of array items or object members.</summary>
    public int Count => _items?.Count ?? _members?.Count ?? 0;

    /// <summary>
    /// Other kinds give an empty list, so callers can loop without checking Kind first.
    /// </summary>
    public IReadOnlyList<JsonData> Items => _items ?? NoItems;
    public IReadOnlyDictionary<string, JsonData> Members => _members ?? NoMembers;
    public IEnumerable<string> Keys => Members.Keys;

    public JsonData this[string key] => _members != null && _members.TryGetValue(key, out var v) ? v : Missing;
    public JsonData this[int index] => _items != null && index >= 0 && index < _items.Count ? _items[index] : Missing;

    public bool Has(string key) => _members?.ContainsKey(key) ?? false;

    public bool TryGet(string key, out JsonData value)
    {
        if (_members != null && _members.TryGetValue(key, out var v)) { value = v; return true; }
        value = Missing;
        return false;
    }

    /// <summary>A string as it is; a number or bool as its JSON text; otherwise the default.</summary>
    public string AsString(string defaultValue = "") => Kind switch
    {
        JsonKind.String or JsonKind.Number => _scalar!,
        JsonKind.Bool => _scalar!,
        _ => defaultValue,
    };

    /// <summary>A number, or a string holding one (platforms often quote numbers).</summary>
    public long AsLong(long defaultValue = 0) => TryLong(out var l) ? l : defaultValue;

    /// <summary>
    /// A value outside the int range gives the default instead of wrapping: 3000000000 yields
    /// defaultValue, while AsLong returns it whole.
    /// </summary>
    public int AsInt(int defaultValue = 0) =>
        TryLong(out var l) && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    private bool TryLong(out long value)
    {
        value = 0;
        if (Kind is not (JsonKind.Number or JsonKind.String)) return false;
        // Tried before double so that large integers stay exact: 9007199254740993 would lose its
        // last digit as a double.
        if (long.TryParse(_scalar, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        // Takes fractions and exponents: "1e3" gives 1000 and "1.9" is cut to 1. The range test is
        // written as a negation so that NaN, which fails every comparison, is rejected too.
        if (!double.TryParse(_scalar, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ||
            !(d >= long.MinValue && d <= long.MaxValue)) return false;
        value = (long)d;
        return true;
    }

    /// <summary>
    /// Parsing is culture-invariant and allows no thousands separators, so "1,5" gives the default
    /// on any machine. Bools are not converted either.
    /// </summary>
    public double AsDouble(double defaultValue = 0)
    {
        if (Kind is not (JsonKind.Number or JsonKind.String)) return defaultValue;
        return double.TryParse(_scalar, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : defaultValue;
    }

    /// <summary>true/false, or the texts "true"/"false"/"1"/"0", or a number (non-zero is true).</summary>
    public bool AsBool(bool defaultValue = false)
    {
        switch (Kind)
        {
            case JsonKind.Bool: return _scalar == "true";
            case JsonKind.Number: return AsDouble() != 0;
            case JsonKind.String:
                if (string.Equals(_scalar, "true", StringComparison.OrdinalIgnoreCase) || _scalar == "1") return true;
                if (string.Equals(_scalar, "false", StringComparison.OrdinalIgnoreCase) || _scalar == "0") return false;
                // Other strings are not read as numbers: "2" gives the default, whereas the number
                // 2 gives true.
                return defaultValue;
            default: return defaultValue;
        }
    }

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static JsonData Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        // From must finish copying before the document is disposed on return; no node may keep a
        // JsonElement.
        return From(doc.RootElement);
    }

    /// <summary>Parses <paramref name="json"/>, logging a warning and giving <see cref="Missing"/> when it is not JSON.</summary>
    public static JsonData ParseOrMissing(string? json, string what = "JSON")
    {
        // Null or empty text counts as no answer and is not logged; text of only spaces reaches
        // Parse and does log a warning.
        if (string.IsNullOrEmpty(json)) return Missing;
        try { return Parse(json); }
        catch (JsonException e)
        {
            Log.Warning("Unreadable " + what + ": " + e.Message);
            return Missing;
        }
    }

    private static JsonData From(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var members = new Dictionary<string, JsonData>(StringComparer.Ordinal);
                // Assigning through the indexer lets the last duplicate win: {"a":1,"a":2} keeps 2
                // with a Count of 1, where Add would throw. Names are case-sensitive.
                foreach (var p in e.EnumerateObject()) members[p.Name] = From(p.Value);
                return new JsonData(JsonKind.Object, null, null, members);
            case JsonValueKind.Array:
                var items = new List<JsonData>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) items.Add(From(item));
                return new JsonData(JsonKind.Array, null, items, null);
            case JsonValueKind.String: return new JsonData(JsonKind.String, e.GetString(), null, null);
            // Keeping the raw text avoids rounding, so 1.50 is written back as 1.50.
            case JsonValueKind.Number: return new JsonData(JsonKind.Number, e.GetRawText(), null, null);
            case JsonValueKind.True: return new JsonData(JsonKind.Bool, "true", null, null);
            case JsonValueKind.False: return new JsonData(JsonKind.Bool, "false", null, null);
            default: return Missing;
        }
    }

    /// <summary>Compact JSON text of this value.</summary>
    public override string ToString()
    {
        // A string node comes out quoted and escaped here, unlike AsString; Missing comes out as
        // null.
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    private void WriteTo(StringBuilder sb)
    {
        switch (Kind)
        {
            case JsonKind.Null: sb.Append("null"); break;
            case JsonKind.Number:
            case JsonKind.Bool: sb.Append(_scalar); break;
            case JsonKind.String: sb.Append(JsonSerializer.Serialize(_scalar, JsonSetup.Default)); break;
            case JsonKind.Array:
                sb.Append('[');
                for (var i = 0; i < _items!.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    _items[i].WriteTo(sb);
                }
                sb.Append(']');
                break;
            case JsonKind.Object:
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in _members!)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    // Keys go through the serializer as well, since a name may hold quotes or
                    // control characters that need escaping.
                    sb.Append(JsonSerializer.Serialize(k, JsonSetup.Default)).Append(':');
                    v.WriteTo(sb);
                }
                sb.Append('}');
                break;
        }
    }
}
