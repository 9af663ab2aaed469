using System.Globalization;
using Zorvat.Engine;

namespace Zorvat.Hud;

/// <summary>
/// The device's local wall clock as the gift boxes and limited gifts read it, and the one text form their
/// stored date-times take: the same on every machine, whatever the player's culture.
/// </summary>
public static class WallTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The host's wall clock, so tests can set it.</summary>
    public static DateTime Now => EngineHost.Require().Clock.LocalNow;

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

    /// <summary>Whole seconds from now until <paramref name="due"/>, truncated toward zero.</summary>
    public static long SecondsUntil(DateTime due) => (long)(due - Now).TotalSeconds;
}
