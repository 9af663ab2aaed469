using System.Globalization;
using System.Text.RegularExpressions;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// A sentence laid over several text clips in reading order: text runs go into the even clips and values
/// into the odd ones, so values can carry a style of their own. "点击查看{0}和{1}" needs four clips.
/// </summary>
public sealed partial class UIRichLabel : Component
{
    public List<Text> clips = new();
    public Dictionary<int, List<Text>> placeholders = new();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>The clips a format needs.</summary>
    public static int ClipsNeeded(string format)
    {
        var matches = Placeholder().Matches(format);
        if (matches.Count == 0) return 1;
        var n = 2 * matches.Count + 1;
        if (matches[0].Index == 0) n--;
        var last = matches[^1];
        if (last.Index + last.Length == format.Length) n--;
        return n;
    }

    /// <summary>
    /// Lays <paramref name="format"/> over the clips and fills the placeholders with <paramref name="args"/>.
    /// A label with too few clips logs the error and shows nothing.
    /// </summary>
    public void SetString(string format, params object?[] args)
    {
        format ??= "";
        foreach (var clip in clips) clip.Value = "";
        // Every layout starts from empty bindings, so a format that moves a number elsewhere is shown right.
        placeholders.Clear();
        var matches = Placeholder().Matches(format);
        if (clips.Count < ClipsNeeded(format))
        {
            Log.Error("UIRichLabel(" + GameObject.Name + ")'s clips is not enough!");
            return;
        }
        var p = 0;
        var c = 1;
        foreach (Match m in matches)
        {
            if (p < m.Index) clips[c - 1].Value = format[p..m.Index];
            else if (m.Index == 0) c = 0; // the sentence starts with a value: it takes the first clip
            if (c >= clips.Count)
            {
                Log.Error("UIRichLabel(" + GameObject.Name + ")'s clips is not enough!");
                return;
            }
            p = m.Index + m.Length;
            var number = int.Parse(m.Value.AsSpan(1, m.Value.Length - 2), CultureInfo.InvariantCulture);
            if (!placeholders.TryGetValue(number, out var bound)) placeholders[number] = bound = new List<Text>();
            bound.Add(clips[c]);
            c += 2;
        }
        if (p < format.Length) clips[^1].Value = format[p..];
        for (var n = 0; n < args.Length; n++)
            if (placeholders.TryGetValue(n, out var bound))
                foreach (var t in bound) t.Value = Convert.ToString(args[n], CultureInfo.InvariantCulture) ?? "";
        foreach (var fitter in GameObject.GetComponentsInChildren<ContentSizeFitter>())
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
    }
}
