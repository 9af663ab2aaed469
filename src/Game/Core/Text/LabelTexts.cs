using System.Globalization;
using System.Text;
using Zorvat.Engine.UI;

namespace Zorvat.Core;

/// <summary>
/// Texts that change every second (countdowns, prices), written into the label's own buffer instead of a new string
/// each time, so a panel or bubble left open allocates nothing a frame.
/// </summary>
public static class LabelTexts
{
    // The frame thread's scratch; a label copies what it is given.
    [ThreadStatic] private static char[]? _scratch;
    [ThreadStatic] private static Dictionary<string, CompositeFormat>? _formats;

    private static char[] Scratch(int length)
    {
        var s = _scratch;
        if (s == null || s.Length < length) _scratch = s = new char[Math.Max(64, length)];
        return s;
    }

    /// <summary>A duration in words, as <see cref="Utils.SecToStr(string,string,string,float)"/> gives it.</summary>
    public static void SetDuration(this Text label, string hourStr, string minuteStr, string secondStr, float seconds)
    {
        var buffer = Scratch(Utils.SecToCharsLength(hourStr, minuteStr, secondStr));
        label.SetValue(buffer.AsSpan(0, Utils.SecToChars(buffer, hourStr, minuteStr, secondStr, seconds)));
    }

    /// <summary>Every part in words, zeros too ("0时5分7秒"), as the railway's trips count down.</summary>
    public static void SetHoursMinutesSeconds(this Text label, int hours, int minutes, int seconds, string hourStr, string minuteStr, string secondStr)
    {
        var buffer = Scratch(Utils.SecToCharsLength(hourStr, minuteStr, secondStr));
        var n = 0;
        Utils.PutNumber(buffer, ref n, hours, hourStr);
        Utils.PutNumber(buffer, ref n, minutes, minuteStr);
        Utils.PutNumber(buffer, ref n, seconds, secondStr);
        label.SetValue(buffer.AsSpan(0, n));
    }

    /// <summary>A whole number, as <c>n.ToString(CultureInfo.InvariantCulture)</c> gives it.</summary>
    public static void SetNumber(this Text label, long n)
    {
        var buffer = Scratch(20);
        n.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        label.SetValue(buffer.AsSpan(0, written));
    }

    /// <summary>A composite format with one number ("{0}秒"), as <c>string.Format</c> gives it.</summary>
    public static void SetFormat(this Text label, string format, long n)
    {
        var formats = _formats ??= new Dictionary<string, CompositeFormat>();
        if (!formats.TryGetValue(format, out var composite))
        {
            try { composite = CompositeFormat.Parse(format); }
            catch (FormatException)
            {
                // A translation with a broken placeholder shows as it is written.
                label.Value = format;
                return;
            }
            formats[format] = composite;
        }
        var buffer = Scratch(format.Length + 20);
        int length;
        while (!buffer.AsSpan().TryWrite(CultureInfo.InvariantCulture, composite, out length, n)) buffer = Scratch(buffer.Length * 2);
        label.SetValue(buffer.AsSpan(0, length));
    }
}
