using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Zorvat.Core;

/// <summary>
/// Reads config tables into their plain classes with one small reader over public fields. It costs far
/// less on first use than per-member generated metadata, which matters because all tables load at start-up.
/// Unknown members are skipped; a member missing from the JSON keeps its default; a value of the wrong
/// kind fails the whole table with a message that names the member.
/// </summary>
internal static class ConfigJsonReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Fields = new();
    private static readonly object Gate = new();

    // Where the current read reports what it lets pass but a table author must hear of (one read per thread).
    [ThreadStatic] private static List<string>? _problems;

    /// <summary>Reads a table; keys that appear twice in one map are added to <paramref name="problems"/> (the last row is kept).</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8, List<string>? problems = null) where T : class
    {
        _problems = problems;
        try { return ReadTable<T>(utf8); }
        finally { _problems = null; }
    }

    private static T ReadTable<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        var reader = new Utf8JsonReader(utf8, Options);
        if (!reader.Read()) throw new JsonException("The file is empty.");
        var value = ReadValue(ref reader, typeof(T), "");
        if (value == null) throw new JsonException("The file holds no table.");
        if (reader.Read()) throw new JsonException($"Unexpected content after the table at byte {reader.TokenStartIndex}.");
        return (T)value;
    }

    private static object? ReadValue(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            if (type.IsValueType) throw Mismatch(ref r, type, member);
            return null;
        }
        if (type == typeof(int)) return ReadInt(ref r, member);
        if (type == typeof(float)) return ReadFloat(ref r, member);
        if (type == typeof(bool))
        {
            if (r.TokenType is JsonTokenType.True or JsonTokenType.False) return r.GetBoolean();
            throw Mismatch(ref r, type, member);
        }
        if (type == typeof(string))
        {
            if (r.TokenType == JsonTokenType.String) return r.GetString();
            throw Mismatch(ref r, type, member);
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return ReadList(ref r, type, member);
            if (def == typeof(Dictionary<,>)) return ReadMap(ref r, type, member);
        }
        return ReadObject(ref r, type, member);
    }

    private static int ReadInt(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var i)) return i;
        if (r.TokenType == JsonTokenType.String &&
            int.TryParse(r.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        throw Mismatch(ref r, typeof(int), member);
    }

    private static float ReadFloat(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f)) return f;
        if (r.TokenType == JsonTokenType.String &&
            float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        throw Mismatch(ref r, typeof(float), member);
    }

    private static object ReadList(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Mismatch(ref r, type, member);
        var element = type.GetGenericArguments()[0];
        if (element == typeof(int))
        {
            var ints = new List<int>();
            while (Next(ref r) != JsonTokenType.EndArray) ints.Add(ReadInt(ref r, member));
            return ints;
        }
        if (element == typeof(float))
        {
            var floats = new List<float>();
            while (Next(ref r) != JsonTokenType.EndArray) floats.Add(ReadFloat(ref r, member));
            return floats;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonTokenType.EndArray) list.Add(ReadValue(ref r, element, member));
        return list;
    }

    private static object ReadMap(ref Utf8JsonReader r, Type type, string member)
    {
        var args = type.GetGenericArguments();
        if (r.TokenType != JsonTokenType.StartObject || args[0] != typeof(string)) throw Mismatch(ref r, type, member);
        var map = (IDictionary)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var key = r.GetString()!;
            Next(ref r);
            if (map.Contains(key)) _problems?.Add($"key \"{key}\" appears more than once in {member}; its last row is used");
            map[key] = ReadValue(ref r, args[1], key);
        }
        return map;
    }

    private static object ReadObject(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Mismatch(ref r, type, member);
        var fields = FieldsOf(type);
        var obj = Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var name = r.GetString()!;
            Next(ref r);
            if (fields.TryGetValue(name, out var field)) field.SetValue(obj, ReadValue(ref r, field.FieldType, name));
            else r.Skip();
        }
        return obj;
    }

    private static JsonTokenType Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("The file ends too early.");
        return r.TokenType;
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (!Fields.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (!f.IsInitOnly) map[f.Name] = f;
                Fields[type] = map;
            }
            return map;
        }
    }

    private static JsonException Mismatch(ref Utf8JsonReader r, Type expected, string member) =>
        new($"'{member}' holds {r.TokenType} where {Describe(expected)} is expected (byte {r.TokenStartIndex}).");

    private static string Describe(Type t) =>
        t == typeof(int) ? "an int" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text" : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "a list"
        : "an object";
}
