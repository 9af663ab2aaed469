using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Zorvat.Core;

/// <summary>
/// Reads config tables into their plain classes. Every table and row class has a typed reader in
/// ConfigReaders.g.cs (written by tools/ConfigReaderGen), because reflection's first use cost most of the
/// start-up load; a type without one is read over its public fields by reflection.
/// Unknown members are skipped; a member missing from the JSON keeps its default; a value of the wrong
/// kind fails the whole table with a message that names the member.
/// </summary>
internal static partial class ConfigJsonReader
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
    public static T Read<T>(ReadOnlySpan<byte> utf8, List<string>? problems = null) where T : class =>
        (T)Read(typeof(T), utf8, problems, typed: true);

    /// <summary>The same read of a table of the given class.</summary>
    public static object Read(Type type, ReadOnlySpan<byte> utf8, List<string>? problems = null) =>
        Read(type, utf8, problems, typed: true);

    /// <summary>The same read over public fields by reflection, even where a typed reader exists.</summary>
    internal static object ReadByReflection(Type type, ReadOnlySpan<byte> utf8, List<string>? problems = null) =>
        Read(type, utf8, problems, typed: false);

    private static object Read(Type type, ReadOnlySpan<byte> utf8, List<string>? problems, bool typed)
    {
        _problems = problems;
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            if (!reader.Read()) throw new JsonException("The file is empty.");
            object? value = null;
            if (!typed || !TryReadTyped(ref reader, type, out value)) value = ReadValue(ref reader, type, "");
            if (value == null) throw new JsonException("The file holds no table.");
            if (reader.Read()) throw new JsonException($"Unexpected content after the table at byte {reader.TokenStartIndex}.");
            return value;
        }
        finally { _problems = null; }
    }

    private static object? ReadValue(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            if (type.IsValueType) throw Mismatch(ref r, Describe(type), member);
            return null;
        }
        if (type == typeof(int)) return ReadInt(ref r, member);
        if (type == typeof(float)) return ReadFloat(ref r, member);
        if (type == typeof(bool)) return ReadBool(ref r, member);
        if (type == typeof(string)) return ReadString(ref r, member);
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
        throw Mismatch(ref r, "an int", member);
    }

    private static float ReadFloat(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var f)) return f;
        if (r.TokenType == JsonTokenType.String &&
            float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        throw Mismatch(ref r, "a number", member);
    }

    private static bool ReadBool(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType is JsonTokenType.True or JsonTokenType.False) return r.GetBoolean();
        throw Mismatch(ref r, "true or false", member);
    }

    private static string? ReadString(ref Utf8JsonReader r, string member)
    {
        if (r.TokenType == JsonTokenType.String) return r.GetString();
        if (r.TokenType == JsonTokenType.Null) return null;
        throw Mismatch(ref r, "a text", member);
    }

    private static object ReadList(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Mismatch(ref r, Describe(type), member);
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonTokenType.EndArray) list.Add(ReadValue(ref r, element, member));
        return list;
    }

    private static object ReadMap(ref Utf8JsonReader r, Type type, string member)
    {
        var args = type.GetGenericArguments();
        if (r.TokenType != JsonTokenType.StartObject || args[0] != typeof(string)) throw Mismatch(ref r, Describe(type), member);
        var map = (IDictionary)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonTokenType.EndObject)
        {
            var key = r.GetString()!;
            Next(ref r);
            if (map.Contains(key)) Duplicate(key, member);
            map[key] = ReadValue(ref r, args[1], key);
        }
        return map;
    }

    private static object ReadObject(ref Utf8JsonReader r, Type type, string member)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Mismatch(ref r, Describe(type), member);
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

    // The typed readers' start of a list, a map or an object: false for null, which they read as null.
    private static bool Begin(ref Utf8JsonReader r, JsonTokenType start, string member)
    {
        if (r.TokenType == start) return true;
        if (r.TokenType == JsonTokenType.Null) return false;
        throw Mismatch(ref r, start == JsonTokenType.StartArray ? "a list" : "an object", member);
    }

    // A member's name copied into the caller's buffer, so matching it allocates nothing. The buffer holds the
    // UTF-8 length of the longest name the row knows: a longer name is unknown unless escapes lengthen it.
    private static ReadOnlySpan<char> Name(in Utf8JsonReader r, Span<char> buffer) =>
        !r.HasValueSequence && r.ValueSpan.Length <= buffer.Length ? buffer[..r.CopyString(buffer)]
        : r.ValueIsEscaped ? r.GetString() : ReadOnlySpan<char>.Empty;

    private static void Duplicate(string key, string member) =>
        _problems?.Add($"key \"{key}\" appears more than once in {member}; its last row is used");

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

    private static JsonException Mismatch(ref Utf8JsonReader r, string expected, string member) =>
        new($"'{member}' holds {r.TokenType} where {expected} is expected (byte {r.TokenStartIndex}).");

    private static string Describe(Type t) =>
        t == typeof(int) ? "an int" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text" : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "a list"
        : "an object";
}
