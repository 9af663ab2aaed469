using System.Globalization;

namespace Zorvat.Core;

/// <summary>
/// The one text form of a date-time kept in the key-value store, the same on every machine whatever the
/// player's culture. Older saves wrote the invariant culture's own form, so that still reads. Keys built
/// from a day keep their own form: changing it would orphan the counts stored under them.
/// </summary>
public static class StoredTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date-time; a text that is neither our form nor an invariant date is no date.</summary>
    public static bool TryParse(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        return DateTime.TryParseExact(s, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
    }

    /// <summary>The whole seconds between two times, either way round, counted from whole days, hours, minutes and seconds.</summary>
    public static long SecondsBetween(DateTime a, DateTime b)
    {
        var gap = b - a;
        return Math.Abs(gap.Days * 86400L + gap.Hours * 3600L + gap.Minutes * 60L + gap.Seconds);
    }
}
