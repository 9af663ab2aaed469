using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Zorvat.Core;

/// <summary>
/// Reads config tables into their plain classes. Every table and row class has a typed reader in
/// ConfigReaders.g.cs (written by tools/ConfigReaderGen), because reflection's first use cost most of the
/// start-up load; a type without one is read over its public fields by reflection. Both read through
/// <see cref="JsonTokenizer"/>.
/// Unknown members are skipped; a member missing from the JSON keeps its default; a value of the wrong
/// kind fails the whole table with a message that names the member.
/// </summary>
internal static partial class ConfigJsonReader
{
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
            var reader = new JsonTokenizer(utf8);
            reader.Read(); // an empty file fails here, and anything but space and comments after the table below
            object? value = null;
            if (!typed || !TryReadTyped(ref reader, type, out value)) value = ReadValue(ref reader, type, "");
            if (value == null) throw new FormatException("The file holds no table.");
            reader.Read();
            return value;
        }
        finally { _problems = null; }
    }

    private static object? ReadValue(ref JsonTokenizer r, Type type, string member)
    {
        if (r.TokenType == JsonToken.Null)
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

    private static int ReadInt(ref JsonTokenizer r, string member)
    {
        if (r.TokenType == JsonToken.Number && r.TryGetInt32(out var i)) return i;
        if (r.TokenType == JsonToken.String &&
            int.TryParse(r.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        throw Mismatch(ref r, "an int", member);
    }

    private static float ReadFloat(ref JsonTokenizer r, string member)
    {
        if (r.TokenType == JsonToken.Number && r.TryGetSingle(out var f)) return f;
        if (r.TokenType == JsonToken.String &&
            float.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        throw Mismatch(ref r, "a number", member);
    }

    private static bool ReadBool(ref JsonTokenizer r, string member)
    {
        if (r.TokenType is JsonToken.True or JsonToken.False) return r.GetBoolean();
        throw Mismatch(ref r, "true or false", member);
    }

    private static string? ReadString(ref JsonTokenizer r, string member)
    {
        if (r.TokenType == JsonToken.String) return r.GetString();
        if (r.TokenType == JsonToken.Null) return null;
        throw Mismatch(ref r, "a text", member);
    }

    private static object ReadList(ref JsonTokenizer r, Type type, string member)
    {
        if (r.TokenType != JsonToken.StartArray) throw Mismatch(ref r, Describe(type), member);
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonToken.EndArray) list.Add(ReadValue(ref r, element, member));
        return list;
    }

    private static object ReadMap(ref JsonTokenizer r, Type type, string member)
    {
        var args = type.GetGenericArguments();
        if (r.TokenType != JsonToken.StartObject || args[0] != typeof(string)) throw Mismatch(ref r, Describe(type), member);
        var map = (IDictionary)Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonToken.EndObject)
        {
            var key = r.GetString()!;
            Next(ref r);
            if (map.Contains(key)) Duplicate(key, member);
            map[key] = ReadValue(ref r, args[1], key);
        }
        return map;
    }

    private static object ReadObject(ref JsonTokenizer r, Type type, string member)
    {
        if (r.TokenType != JsonToken.StartObject) throw Mismatch(ref r, Describe(type), member);
        var fields = FieldsOf(type);
        var obj = Activator.CreateInstance(type)!;
        while (Next(ref r) != JsonToken.EndObject)
        {
            var name = r.GetString()!;
            Next(ref r);
            if (fields.TryGetValue(name, out var field)) field.SetValue(obj, ReadValue(ref r, field.FieldType, name));
            else r.Skip();
        }
        return obj;
    }

    // The typed readers' start of a list, a map or an object: false for null, which they read as null.
    private static bool Begin(ref JsonTokenizer r, JsonToken start, string member)
    {
        if (r.TokenType == start) return true;
        if (r.TokenType == JsonToken.Null) return false;
        throw Mismatch(ref r, start == JsonToken.StartArray ? "a list" : "an object", member);
    }

    private static void Duplicate(string key, string member) =>
        _problems?.Add($"key \"{key}\" appears more than once in {member}; its last row is used");

    private static JsonToken Next(ref JsonTokenizer r)
    {
        if (!r.Read()) throw new FormatException("The file ends too early.");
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

    private static FormatException Mismatch(ref JsonTokenizer r, string expected, string member) =>
        new($"'{member}' holds {r.TokenType} where {expected} is expected (byte {r.TokenStartIndex}).");

    private static string Describe(Type t) =>
        t == typeof(int) ? "an int" : t == typeof(float) ? "a number" : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text" : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "a list"
        : "an object";
}
