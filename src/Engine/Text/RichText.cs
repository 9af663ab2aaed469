/*
 * Turns label markup into a flat list of styled characters in two passes. FindTags first collects
 * the tags that read correctly and pair up, then Parse walks the text once, skipping those tags
 * and giving each remaining code point the style of the tags open around it. Anything FindTags
 * rejects is emitted as ordinary characters. The working lists are kept per thread and cleared on
 * use, so repeated parses reuse them. TextLayout parses through here on each layout pass, and
 * Strip runs the same parse to get the plain text.
 */
using System.Globalization;
using System.Text;

namespace Zorvat.Engine.Text;

/// <summary>One character after markup: its code point, look and where it came from in the source text.</summary>
public struct StyledChar
{
    public int CodePoint;
    /// <summary>
    /// Final colour: for a tagged character the base alpha is already multiplied in.
    /// </summary>
    public Color Color;
    /// <summary>Size in layout units (before the scale factor).</summary>
    public float Size;
    /// <summary>
    /// Set by markup only; TextLayout combines it with the label's own bold flag.
    /// </summary>
    public bool Bold;
    /// <summary>UTF-16 index in the source text.</summary>
    public int Source;
}

/// <summary>
/// Markup of labels: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=red&gt; … &lt;/color&gt;,
/// &lt;b&gt; … &lt;/b&gt; and &lt;size=n&gt; … &lt;/size&gt;. A tag that is not closed, not opened, or not
/// understood is kept as plain text, so a stray "&lt;" never swallows a sentence.
/// </summary>
public static class RichText
{
    private enum Kind { None, Color, Bold, Size }

    private struct Tag
    {
        /// <summary>
        /// Start is the index of "&lt;" and End is one past "&gt;", so in "&lt;b&gt;hi&lt;/b&gt;"
        /// the tags span 0–3 and 5–9.
        /// </summary>
        public int Start, End;
        public Kind Kind;
        public bool Close;
        public Color Color;
        public float Size;
        /// <summary>
        /// Set once the tag is paired; FindTags drops tags that never get it.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// A thread-static initialiser would run on one thread only, so each list is created where it
    /// is first used.
    /// </summary>
    [ThreadStatic] private static List<Tag>? _tags;
    [ThreadStatic] private static List<int>? _open;
    [ThreadStatic] private static List<Tag>? _styleStack;

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Hex(0xFF0000), ["green"] = Hex(0x008000), ["blue"] = Hex(0x0000FF), ["yellow"] = Hex(0xFFFF00),
        ["white"] = Hex(0xFFFFFF), ["black"] = Hex(0x000000), ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["cyan"] = Hex(0x00FFFF), ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF), ["fuchsia"] = Hex(0xFF00FF), ["brown"] = Hex(0xA52A2A), ["lime"] = Hex(0x00FF00),
        ["navy"] = Hex(0x000080), ["silver"] = Hex(0xC0C0C0), ["maroon"] = Hex(0x800000), ["olive"] = Hex(0x808000),
        ["teal"] = Hex(0x008080), ["lightblue"] = Hex(0xADD8E6), ["darkblue"] = Hex(0x0000A0), ["pink"] = Hex(0xFFC0CB),
    };

    /// <summary>
    /// The byte casts keep the low eight bits of each shift: 0xFFA500 gives 255, 165, 0.
    /// </summary>
    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A named colour of the markup ("red", "grey" …).</summary>
    public static bool TryGetNamedColor(string name, out Color color) => Named.TryGetValue(name, out color);

    /// <summary>
    /// Turns <paramref name="text"/> into styled characters appended to <paramref name="output"/>. Colours in
    /// tags keep the base alpha, so fading a label fades its coloured words too.
    /// </summary>
    public static void Parse(string text, bool rich, Color baseColor, float baseSize, List<StyledChar> output) =>
        Parse(text.AsSpan(), rich, baseColor, baseSize, output);

    /// <inheritdoc cref="Parse(string, bool, Color, float, List{StyledChar})"/>
    public static void Parse(ReadOnlySpan<char> text, bool rich, Color baseColor, float baseSize, List<StyledChar> output)
    {
        var tags = _tags ??= new List<Tag>();
        tags.Clear();
        if (rich) FindTags(text, tags);

        var stack = _styleStack ??= new List<Tag>();
        stack.Clear();
        var color = baseColor;
        var size = baseSize;
        var bold = false;
        // Tags are in text order and do not overlap, so one forward cursor is enough.
        var t = 0;
        for (var i = 0; i < text.Length;)
        {
            if (t < tags.Count && tags[t].Start == i)
            {
                var tag = tags[t++];
                // FindTags keeps only properly nested pairs, so the top of the stack is this
                // close's own opening tag.
                if (tag.Close) stack.RemoveAt(stack.Count - 1);
                else stack.Add(tag);
                Restyle(stack, baseColor, baseSize, out color, out size, out bold);
                i = tag.End;
                continue;
            }
            int cp;
            var n = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                n = 2;
            }
            else cp = char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
            // Source rises with each entry; TextLayout's binary search for the caret depends on
            // that order. A lone surrogate arrives here as U+FFFD, which Strip can convert back to
            // a string where a bare surrogate would throw.
            output.Add(new StyledChar { CodePoint = cp, Color = color, Size = size, Bold = bold, Source = i });
            i += n;
        }
    }

    private static int IndexOf(ReadOnlySpan<char> text, char c, int from)
    {
        if (from >= text.Length) return -1;
        var k = text[from..].IndexOf(c);
        return k < 0 ? -1 : from + k;
    }

    /// <summary>
    /// Recomputes the style from the base through the whole stack, so closing a tag brings back the
    /// outer one. The innermost colour or size wins; sizes replace rather than multiply.
    /// </summary>
    private static void Restyle(List<Tag> stack, Color baseColor, float baseSize, out Color color, out float size, out bool bold)
    {
        color = baseColor;
        size = baseSize;
        bold = false;
        foreach (var tag in stack)
        {
            switch (tag.Kind)
            {
                // Only the base alpha is multiplied in, not that of outer tags: a tag alpha of 0.5
                // on a base of 0.5 gives 0.25.
                case Kind.Color: color = tag.Color with { A = tag.Color.A * baseColor.A }; break;
                case Kind.Size: size = tag.Size; break;
                case Kind.Bold: bold = true; break;
            }
        }
    }

    private static void FindTags(ReadOnlySpan<char> text, List<Tag> tags)
    {
        for (var i = IndexOf(text, '<', 0); i >= 0 && i < text.Length; i = IndexOf(text, '<', i + 1))
        {
            var end = IndexOf(text, '>', i + 1);
            // With no ">" left, no later "<" can be completed either.
            if (end < 0) break;
            var next = IndexOf(text, '<', i + 1);
            // Another "<" comes before the ">", so this one is text: in "1 < 2 <b>x</b>" the scan
            // moves on to "<b>".
            if (next >= 0 && next < end) continue;
            if (TryReadTag(text.Slice(i + 1, end - i - 1), out var tag))
            {
                tag.Start = i;
                tag.End = end + 1;
                tags.Add(tag);
            }
        }
        // Pair each close with the innermost open of its kind; anything unpaired stays text.
        var open = _open ??= new List<int>();
        open.Clear();
        for (var k = 0; k < tags.Count; k++)
        {
            var tag = tags[k];
            if (!tag.Close)
            {
                open.Add(k);
                continue;
            }
            // Only the innermost open tag can match. In "<b><size=20>x</b>" that is the size tag,
            // so the close is passed over and all three tags stay text.
            if (open.Count == 0 || tags[open[^1]].Kind != tag.Kind) continue;
            // The list hands out struct copies, so the changed tag has to be stored back.
            var o = tags[open[^1]];
            o.Valid = true;
            tags[open[^1]] = o;
            open.RemoveAt(open.Count - 1);
            tag.Valid = true;
            tags[k] = tag;
        }
        tags.RemoveAll(static x => !x.Valid);
    }

    /// <summary>
    /// Reads what stands between "&lt;" and "&gt;". Names ignore case and surrounding spaces; a
    /// closing tag or "b" with an "=" is refused. On false the caller discards the partly filled
    /// tag.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var close = body.Length > 0 && body[0] == '/';
        if (close) body = body[1..];
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"').Trim('\'');
        tag.Close = close;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Color;
            if (close) return eq < 0;
            return TryParseColor(value, out tag.Color);
        }
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Bold;
            return eq < 0;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Size;
            if (close) return eq < 0;
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            // The range check also turns away NaN and infinity; "24px" has become "24" by now.
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0 && tag.Size <= 1000;
        }
        return false;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length == 0) return false;
        // Both checks must pass: the value has to parse, and each character after "#" must be an
        // ASCII hex digit.
        if (value[0] == '#') return Color.TryParseHex(value.ToString(), out color) && IsHex(value[1..]);
        return Named.TryGetValue(value.ToString(), out color);
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The text with the understood markup removed, as it would read on screen.</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>();
        // Only code points are read back, so the colour and size passed are arbitrary.
        Parse(text, true, Color.White, 1, chars);
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.CodePoint));
        return sb.ToString();
    }
}
