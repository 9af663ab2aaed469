/*
 * Fills a record type by reflection: Make starts a counter from the seed, and Value walks down
 * through fields, list items and nested objects, raising the counter on each call so that values
 * differ and the same seed gives an equal record again.
 */
using System.Collections;
using System.Reflection;

namespace Zorvat.Tests.Save;

/// <summary>Builds records with every field set away from its default, so a lost or renamed field shows.</summary>
internal static class SampleRecords
{
    public static object Make(Type type, int seed)
    {
        // Seed 1 starts at 1000: the record itself takes 1001, and a first field of type int gets
        // 1002.
        var n = seed * 1000;
        return Value(type, ref n)!;
    }

    private static object? Value(Type t, ref int n)
    {
        n++;
        if (t == typeof(int)) return n;
        if (t == typeof(long)) return 1_700_000_000_000L + n;
        if (t == typeof(float)) return n + 0.25f;
        if (t == typeof(bool)) return n % 2 == 1;
        if (t == typeof(string)) return "名字\"" + n;
        if (t == typeof(DateTime)) return new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local).AddMinutes(n);
        if (t == typeof(KeyValuePair<int, int>)) return new KeyValuePair<int, int>(n, n * 10);
        if (t == typeof(Dictionary<int, int>)) return new Dictionary<int, int> { [n] = n * 2, [-n] = 0 };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            list.Add(Value(t.GetGenericArguments()[0], ref n));
            list.Add(Value(t.GetGenericArguments()[0], ref n));
            return list;
        }
        var obj = Activator.CreateInstance(t)!;
        // A bool is flipped from its default, because a value taken from the counter's parity
        // could equal it.
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            f.SetValue(obj, f.FieldType == typeof(bool) ? !(bool)f.GetValue(obj)! : Value(f.FieldType, ref n));
        return obj;
    }
}
