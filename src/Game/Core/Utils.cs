using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Zorvat.Engine;
using Zorvat.GameUI;

namespace Zorvat.Core;

/// <summary>Item counts from paired id and count lists, rectangle tests, clamping, rounding to whole cells, duration and number texts, and screen points.</summary>
public sealed class Utils
{
    /// <summary>Item id to count, position by position, repeated ids added up; null when a list is missing or the two differ in length.</summary>
    public static Dictionary<int, int>? PairCounts(IList<int>? ids, IList<int>? nums) =>
        ids == null || nums == null || ids.Count != nums.Count ? null : SumById(ids.Zip(nums));

    /// <summary>The middle of the window in screen points, where reward flights start; zero without a window.</summary>
    public static Vector2 ScreenCentre()
    {
        var r = EngineHost.Current?.Render;
        return r == null ? Vector2.Zero : new Vector2(r.ScreenWidth / 2f, r.ScreenHeight / 2f);
    }

    /// <summary>Counts added up by item id.</summary>
    public static Dictionary<int, int> SumById(IEnumerable<(int id, int num)> items)
    {
        var map = new Dictionary<int, int>();
        foreach (var (id, n) in items) map[id] = map.GetValueOrDefault(id) + n;
        return map;
    }

    /// <summary>-1 when <paramref name="b"/> lies wholly inside <paramref name="a"/>, 0 when they overlap otherwise (touching counts), 1 when apart.</summary>
    public static int Overlaps(RectF a, RectF b)
    {
        var result = b.XMax < a.XMin || b.XMin > a.XMax || b.YMax < a.YMin || b.YMin > a.YMax ? 1 : 0;
        if (b.XMin >= a.XMin && b.XMax <= a.XMax && b.YMin >= a.YMin && b.YMax <= a.YMax) result = -1;
        return result;
    }

    public static Vector2 Clamp(Vector2 origin, Vector2 min, Vector2 max) =>
        new(Math.Clamp(origin.X, min.X, Math.Max(min.X, max.X)), Math.Clamp(origin.Y, min.Y, Math.Max(min.Y, max.Y)));

    /// <summary>A point inside the box is pushed 1 unit past its nearest edge (left, right, bottom, top on a tie); a point outside stays.</summary>
    public static Vector2 Unclamp(Vector2 origin, Vector2 min, Vector2 max)
    {
        float x = origin.X, y = origin.Y;
        if (x < min.X || x > max.X || y < min.Y || y > max.Y) return origin;
        Span<float> d = [x - min.X, max.X - x, y - min.Y, max.Y - y];
        var best = 0;
        for (var i = 1; i < 4; i++)
            if (d[i] < d[best]) best = i;
        return best switch
        {
            0 => new Vector2(min.X - 1, y),
            1 => new Vector2(max.X + 1, y),
            2 => new Vector2(x, min.Y - 1),
            _ => new Vector2(x, max.Y + 1),
        };
    }

    /// <summary>Nearest integer, halves to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    /// <summary>
    /// A count plus an amount, kept between 0 and the largest count: a sum past either end stops there with one
    /// log line naming <paramref name="what"/>, so no count wraps round to a negative one.
    /// </summary>
    public static int AddCount(int count, int amount, string what) => AddCount(count, amount, what, null);

    /// <summary>As <see cref="AddCount(int,int,string)"/>, naming "<paramref name="what"/> <paramref name="id"/>" only when it warns, so a sum that fits builds no text.</summary>
    public static int AddCount(int count, int amount, string what, int? id)
    {
        var sum = (long)count + amount;
        if (sum is >= 0 and <= int.MaxValue) return (int)sum;
        var kept = sum < 0 ? 0 : int.MaxValue;
        var name = id is { } n ? $"{what} {n}" : what;
        Log.Warning($"{name}: {count} + {amount} leaves what a count holds; it is kept at {kept}.");
        return kept;
    }

    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    public static (int x, int y) RoundToInt(Vector2 v) => (RoundToInt(v.X), RoundToInt(v.Y));

    public static RectInt RoundToInt(RectF r) => new(RoundToInt(r.X), RoundToInt(r.Y), RoundToInt(r.Width), RoundToInt(r.Height));

    private static long WholeSeconds(float duration) => (long)Math.Round((double)duration, MidpointRounding.ToEven);

    /// <summary>A duration in words: "1时0分5秒", "1分", "0秒"; zero parts after the first are left out from the end.</summary>
    public static string SecToStr(string hourStr, string minuteStr, string secondStr, float duration)
    {
        var buffer = new char[SecToCharsLength(hourStr, minuteStr, secondStr)];
        return new string(buffer, 0, SecToChars(buffer, hourStr, minuteStr, secondStr, duration));
    }

    /// <summary>Room <see cref="SecToChars"/> needs for any duration in these words.</summary>
    public static int SecToCharsLength(string hourStr, string minuteStr, string secondStr) =>
        3 * 20 + hourStr.Length + minuteStr.Length + secondStr.Length;

    /// <summary>
    /// <see cref="SecToStr(string,string,string,float)"/> written into <paramref name="dest"/> (at least
    /// <see cref="SecToCharsLength"/> long), for a label that changes every second; returns the characters written.
    /// </summary>
    public static int SecToChars(Span<char> dest, string hourStr, string minuteStr, string secondStr, float duration)
    {
        var total = WholeSeconds(duration);
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        var n = 0;
        if (h >= 1)
        {
            PutNumber(dest, ref n, h, hourStr);
            if (s != 0 || m != 0) PutNumber(dest, ref n, m, minuteStr);
            if (s != 0) PutNumber(dest, ref n, s, secondStr);
        }
        else if (m >= 1)
        {
            PutNumber(dest, ref n, m, minuteStr);
            if (s != 0) PutNumber(dest, ref n, s, secondStr);
        }
        else PutNumber(dest, ref n, s, secondStr);
        return n;
    }

    /// <summary>Writes a number and its unit at <paramref name="n"/>, moving it on.</summary>
    public static void PutNumber(Span<char> dest, ref int n, long value, string unit)
    {
        value.TryFormat(dest[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
        unit.AsSpan().CopyTo(dest[n..]);
        n += unit.Length;
    }

    /// <summary>A duration as a clock: "05:07", or "26:05:07" from an hour on.</summary>
    public static string SecToStr(float duration)
    {
        var total = WholeSeconds(duration);
        long h = total / 3600, m = total % 3600 / 60, s = total % 60;
        var inv = CultureInfo.InvariantCulture;
        return h <= 0
            ? string.Format(inv, "{0:00}:{1:00}", m, s)
            : string.Format(inv, "{0}:{1:00}:{2:00}", h, m, s);
    }

    /// <summary>
    /// An abbreviated number: the highest position whose limit lies below <paramref name="n"/> divides it
    /// (by <paramref name="remainders"/> when given in full, else by the limit) and appends its word.
    /// </summary>
    public static string NumToStr(long n, string[] strs, int[] limits, int[]? remainders = null)
    {
        var k = Math.Min(limits.Length, strs.Length);
        var divisors = remainders != null && remainders.Length == limits.Length ? remainders : limits;
        for (var i = k - 1; i >= 0; i--)
        {
            if (limits[i] >= n) continue;
            // A zero divisor would end the game; show the number whole instead.
            if (divisors[i] == 0) break;
            return (n / divisors[i]).ToString(CultureInfo.InvariantCulture) + strs[i];
        }
        return n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The active components of the type on the object's descendants, not on the object itself.</summary>
    public static T[] GetComponentsInChildrenOnly<T>(GameObject go) where T : Component
    {
        var list = go.GetComponentsInChildren<T>();
        list.RemoveAll(c => c.GameObject == go);
        return list.ToArray();
    }

    public static int GetRandomIntValue()
    {
        Span<byte> bytes = stackalloc byte[5];
        RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToInt32(bytes[..4]);
    }
}

/// <summary>Random player names from the name tables.</summary>
public sealed class NameCenter
{
    /// <summary>A surname followed by a male or female given name; "" (logged) when a table is empty.</summary>
    public static string GetRandomName(bool isMale)
    {
        var cfg = ConfigMgr.Instance;
        var surnames = cfg.surnames.mDataList;
        var given = isMale ? cfg.maleNames.mDataList.Select(r => r.name) : cfg.femaleNames.mDataList.Select(r => r.name);
        var names = given.ToList();
        if (surnames.Count == 0 || names.Count == 0)
        {
            Log.Error("GetRandomName: a name table is empty.");
            return "";
        }
        return (surnames[Random.Shared.Next(surnames.Count)].surname ?? "") + (names[Random.Shared.Next(names.Count)] ?? "");
    }
}

/// <summary>Sprites of player portraits.</summary>
public sealed class ExtendTools
{
    public static Sprite? GetPortraitIcon(int portraitId)
    {
        var row = ConfigMgr.Instance.playerPortraits.mDataMap.Values.FirstOrDefault(r => r.id == portraitId);
        return row == null ? null : Content.LoadSprite(GUIMgr.Instance.PlayerPortraitIconsDir + "/" + row.icon);
    }
}
