using System.Numerics;

namespace Zorvat.Engine.Text;

/// <summary>Where a block of text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What a line longer than the rectangle does.</summary>
public enum HorizontalOverflow
{
    /// <summary>Breaks between words (Latin) or between characters (CJK).</summary>
    Wrap,
    /// <summary>Runs past the edge.</summary>
    Overflow,
    /// <summary>Stops at the last character that fits.</summary>
    Truncate,
}

/// <summary>What text taller than the rectangle does.</summary>
public enum VerticalOverflow
{
    Overflow,
    /// <summary>Drops the lines that do not fit (the first line always shows).</summary>
    Truncate,
}

/// <summary>One glyph placed by a layout, in layout units relative to the rectangle's top-left, y down.</summary>
public struct LaidGlyph
{
    public Glyph Glyph;
    public float X, Y, Width, Height;
    public Color Color;
    /// <summary>UTF-16 index of the character in the source text.</summary>
    public int Source;

    /// <summary>The backend texture of the glyph's page (valid once the page was uploaded or drawn).</summary>
    public readonly int Texture => Glyph.Page?.Handle ?? 0;

    /// <summary>Normalised texture rectangle, v down, for the page's current size.</summary>
    public readonly void GetUV(out float u0, out float v0, out float u1, out float v1)
    {
        var page = Glyph.Page;
        if (page == null)
        {
            u0 = v0 = u1 = v1 = 0;
            return;
        }
        float w = page.Width, h = page.Height;
        u0 = Glyph.AtlasX / w;
        v0 = Glyph.AtlasY / h;
        u1 = (Glyph.AtlasX + Glyph.Width) / w;
        v1 = (Glyph.AtlasY + Glyph.Height) / h;
    }
}

/// <summary>One line of a layout, in layout units.</summary>
public readonly record struct TextLine(float Top, float Height, float Left, float Width, int FirstSource, int EndSource);

/// <summary>
/// Lays out a string in a rectangle and keeps the result until an input changes.
/// <para>
/// Use: create one per label (font: <see cref="FontLibrary.Default"/> unless set), set <see cref="Text"/>,
/// <see cref="Size"/> (rectangle, layout units) and the style (<see cref="FontSize"/>, <see cref="Color"/>,
/// <see cref="Alignment"/>, <see cref="HorizontalOverflow"/>, <see cref="VerticalOverflow"/>,
/// <see cref="LineSpacing"/>, <see cref="RichText"/>, <see cref="Bold"/>), and <see cref="ScaleFactor"/> =
/// screen pixels per layout unit (the UI canvas scale) so glyphs are rasterised at the size they show.
/// Setters that change nothing keep the layout.
/// </para>
/// <para>
/// Drawing: each frame <c>TextDrawer.Draw(backend, layout, transform, tint)</c> with a transform from layout
/// units (origin at the rectangle's top-left, y down) to screen pixels, or
/// <c>TextDrawer.Draw(backend, layout, topLeftOnScreen, tint)</c> for an unrotated canvas; it allocates
/// nothing for a kept layout. Widgets with their own quad lists call <c>TextDrawer.Upload(backend, layout)</c>
/// and read <see cref="Glyphs"/> (position, size, colour, <see cref="LaidGlyph.Texture"/>,
/// <see cref="LaidGlyph.GetUV"/>), rebuilding when <see cref="Version"/> or <see cref="AtlasPage.Revision"/> moves.
/// </para>
/// <para>
/// Sizes for fitters: <see cref="PreferredWidth"/> (widest line, unwrapped) and <see cref="PreferredHeight"/>
/// (all lines at the current width). Input fields: <see cref="GetCaret"/> and <see cref="Lines"/>; every typed
/// character is rasterised on demand, and characters no font has show as a box.
/// </para>
/// </summary>
public sealed class TextLayout
{
    private string _text = "";
    // Set from characters (SetText): the text lives in this buffer and _text is made from it only when asked for.
    private char[] _buffer = Array.Empty<char>();
    private int _bufferLength = -1;
    private Font? _font;
    private float _fontSize = 24;
    private Color _color = Color.White;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalOverflow _horizontal = HorizontalOverflow.Wrap;
    private VerticalOverflow _vertical = VerticalOverflow.Overflow;
    private float _lineSpacing = 1;
    private bool _rich = true;
    private bool _bold;
    private Vector2 _size;
    private float _scale = 1;
    // The scale the glyphs are rasterised and laid out at: the asked one, but while the scale is moving (a panel
    // growing in, a zoom) the nearest one the font already has glyphs for, drawn scaled, so a moving label does
    // not rasterise a glyph set and an atlas page at every pixel size it passes through.
    private float _raster = 1;
    private bool _provisional;
    private bool _scaleMoving;
    private int _scaleChangedFrame = int.MinValue / 2;

    /// <summary>Frames the scale must hold still before a label borrowing a nearby size is laid out at its own.</summary>
    public const int SettleFrames = 10;
    private bool _shrink;
    private float _minShrink = 0.6f;
    private float _fit = 1;
    private bool _forcedBreak;
    private bool _overflows;
    private bool _dirty = true;

    private readonly List<StyledChar> _chars = new();
    private Glyph?[] _charGlyphs = new Glyph?[16];
    private GlyphSet?[] _charSets = new GlyphSet?[16];
    private float[] _advances = new float[16];
    private float[] _caretX = new float[17];
    private int[] _caretLine = new int[17];
    private LineBreak[] _breaks = new LineBreak[4];
    private int _breakCount;
    private TextLine[] _lines = new TextLine[4];
    private int _lineCount;
    private LaidGlyph[] _glyphs = new LaidGlyph[16];
    private long[] _sortKeys = new long[16];
    private int _glyphCount;
    private AtlasPage[] _pages = new AtlasPage[2];
    private int _pageCount;
    private float _preferredWidth, _preferredHeight;

    private struct LineBreak
    {
        public int Start, End, Next;
        public float Width, Ascent, Descent, Height;
    }

    public TextLayout(Font? font = null) => _font = font;

    public string Text
    {
        get
        {
            if (_bufferLength >= 0)
            {
                _text = new string(_buffer, 0, _bufferLength);
                _bufferLength = -1;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_bufferLength >= 0)
            {
                if (Chars.SequenceEqual(value)) return;
                _bufferLength = -1;
                _text = value;
                _dirty = true;
                return;
            }
            Set(ref _text, value);
        }
    }

    /// <summary>The text as characters, without making a string of a text set by <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> Chars => _bufferLength >= 0 ? _buffer.AsSpan(0, _bufferLength) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters, copied into a buffer the layout keeps: a label that changes often (a countdown)
    /// makes no string. Equal characters change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_buffer.Length < chars.Length) _buffer = new char[Math.Max(chars.Length, _buffer.Length * 2)];
        chars.CopyTo(_buffer);
        _bufferLength = chars.Length;
        _dirty = true;
    }

    /// <summary>The font; the library's default font when not set.</summary>
    public Font Font { get => _font ??= FontLibrary.Default; set => Set(ref _font, value); }

    /// <summary>Em size in layout units.</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>Colour of text outside colour tags; its alpha also fades tagged text.</summary>
    public Color Color { get => _color; set => Set(ref _color, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public HorizontalOverflow HorizontalOverflow { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalOverflow VerticalOverflow { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>Multiplier of the distance between baselines.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value >= 0 && float.IsFinite(value) ? value : 1); }

    /// <summary>Whether markup tags are read; off, they show as typed (input fields).</summary>
    public bool RichText { get => _rich; set => Set(ref _rich, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    /// <summary>The rectangle, layout units. A width of 0 or less does not wrap; a height of 0 or less does not truncate.</summary>
    public Vector2 Size { get => _size; set => Set(ref _size, value); }

    /// <summary>Screen pixels per layout unit: glyphs are rasterised at FontSize × ScaleFactor pixels.</summary>
    public float ScaleFactor
    {
        get => _scale;
        set
        {
            var v = value > 0 && float.IsFinite(value) ? value : 1;
            if (v == _scale) return;
            _scale = v;
            _dirty = true;
            var frame = Time.FrameCount;
            // A change right after another is a scale in motion; one on its own (a resize, a first layout) is not.
            _scaleMoving = frame - _scaleChangedFrame <= 3;
            _scaleChangedFrame = frame;
        }
    }

    /// <summary>True while the glyphs are drawn from a nearby size until the scale holds still.</summary>
    public bool Provisional => _provisional;

    /// <summary>Counts rebuilds; a change of it tells a widget that sizes or glyphs changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Lays the text out smaller, down to <see cref="MinShrink"/> of its size, when at full size it does not fit
    /// its rectangle: lines dropped, a word split, or lines past the edges. Long translations stay readable.
    /// </summary>
    public bool ShrinkToFit { get => _shrink; set => Set(ref _shrink, value); }
    public float MinShrink { get => _minShrink; set => Set(ref _minShrink, Math.Clamp(value, 0.1f, 1f)); }

    /// <summary>The share of <see cref="FontSize"/> the text is laid out at (1 unless shrunk to fit).</summary>
    public float FitScale { get { Update(); return _fit; } }

    /// <summary>True when the text does not fit its rectangle even after shrinking.</summary>
    public bool Overflows { get { Update(); return _overflows; } }

    public bool IsDirty => _dirty;

    public float PreferredWidth { get { Update(); return _preferredWidth; } }
    public float PreferredHeight { get { Update(); return _preferredHeight; } }
    public int GlyphCount { get { Update(); return _glyphCount; } }
    public int LineCount { get { Update(); return _lineCount; } }

    /// <summary>The placed glyphs, ordered by atlas page so draws batch.</summary>
    public ReadOnlySpan<LaidGlyph> Glyphs { get { Update(); return _glyphs.AsSpan(0, _glyphCount); } }

    public ReadOnlySpan<TextLine> Lines { get { Update(); return _lines.AsSpan(0, _lineCount); } }

    internal ReadOnlySpan<AtlasPage> Pages => _pages.AsSpan(0, _pageCount);

    /// <summary>Sets several inputs at once; unchanged values keep the layout.</summary>
    public void Set(string text, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        Text = text;
        Size = size;
        FontSize = fontSize;
        Color = color;
        Alignment = alignment;
    }

    /// <summary>Forces a rebuild, for example after the font's fallback chain changed.</summary>
    public void Invalidate() => _dirty = true;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    /// <summary>Rebuilds when an input changed; returns whether it did.</summary>
    public bool Update()
    {
        if (!_dirty && _provisional && Time.FrameCount - _scaleChangedFrame > SettleFrames) _dirty = true;
        if (!_dirty) return false;
        _dirty = false;
        Build();
        Version++;
        return true;
    }

    /// <summary>
    /// Where a caret before the character at UTF-16 <paramref name="textIndex"/> stands: x, the line's top and
    /// its height, layout units. An index at or past the end gives the end of the text.
    /// </summary>
    public Vector2 GetCaret(int textIndex, out float lineHeight)
    {
        Update();
        var baseSet = Font.GetSet(_fontSize * _fit * _raster, _bold);
        if (_lineCount == 0)
        {
            lineHeight = baseSet.LineHeight / _raster;
            var y = AlignY(lineHeight * _raster) / _raster;
            return new Vector2(AlignX(0) / _raster, y);
        }
        var i = FindChar(textIndex);
        var line = _lines[Math.Clamp(_caretLine[i], 0, _lineCount - 1)];
        lineHeight = line.Height;
        return new Vector2(_caretX[i] / _raster, line.Top);
    }

    private int FindChar(int textIndex)
    {
        int lo = 0, hi = _chars.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_chars[mid].Source < textIndex) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Build()
    {
        _fit = 1;
        _raster = RasterScale();
        var fits = Lay(out var visible, out var total);
        if (_shrink && !fits && Chars.Length > 0)
        {
            // Whole pixel sizes only, so a label that shrinks makes a few glyph sets, not one per step.
            var full = (_fontSize > 0 && float.IsFinite(_fontSize) ? _fontSize : 1) * _raster;
            for (var px = MathF.Floor(full) - 1; px >= MathF.Floor(full * _minShrink) && px >= 1 && !fits; px--)
            {
                _fit = px / full;
                fits = Lay(out visible, out total);
            }
        }
        _overflows = !fits;
        Emit(_chars.Count, visible, total);
    }

    private float RasterScale()
    {
        _provisional = false;
        if (!_scaleMoving || Time.FrameCount - _scaleChangedFrame > SettleFrames) return _scale;
        var size = _fontSize > 0 && float.IsFinite(_fontSize) ? _fontSize : 1;
        var font = Font;
        var px = Font.ToPixelSize(size * _scale);
        var near = font.NearestSetSize(px, _bold);
        if (near == px || near <= 0) return _scale;
        _provisional = true;
        return near / size;
    }

    // Lays the text out at the current fit scale; true when it fits its rectangle.
    private bool Lay(out int visible, out float total)
    {
        var font = Font;
        var k = _raster * _fit;
        _chars.Clear();
        var fontSize = _fontSize > 0 && float.IsFinite(_fontSize) ? _fontSize : 1;
        Engine.Text.RichText.Parse(Chars, _rich, _color, fontSize, _chars);
        var n = _chars.Count;
        Grow(ref _charGlyphs, n);
        Grow(ref _charSets, n);
        Grow(ref _advances, n);
        Grow(ref _caretX, n + 1);
        Grow(ref _caretLine, n + 1);

        var baseSet = font.GetSet(fontSize * k, _bold);
        Glyph? prev = null;
        GlyphSet? prevSet = null;
        for (var i = 0; i < n; i++)
        {
            var c = _chars[i];
            var set = font.GetSet(c.Size * k, _bold || c.Bold);
            _charSets[i] = set;
            Glyph? g = null;
            float advance = 0;
            if (c.CodePoint == '\t')
            {
                g = set.Get(' ');
                advance = g.Advance * 4;
                g = null;
            }
            else if (c.CodePoint >= 0x20 && c.CodePoint != 0x7F && !IsInvisible(c.CodePoint))
            {
                g = set.Get(c.CodePoint);
                advance = g.Advance;
                if (prev != null && prevSet == set) _advances[i - 1] += set.Kerning(prev, g);
            }
            _charGlyphs[i] = g;
            _advances[i] = advance;
            prev = g;
            prevSet = set;
        }

        // The rectangle is in unshrunk layout units.
        var maxW = _size.X * _raster;
        var wrap = _horizontal != HorizontalOverflow.Overflow && maxW > 0;
        BreakLines(n, wrap ? maxW : float.PositiveInfinity, _horizontal == HorizontalOverflow.Truncate, baseSet);

        // Preferred width is the unwrapped extent, whatever the wrapping.
        float widest = 0;
        if (_horizontal == HorizontalOverflow.Overflow || !wrap)
            for (var l = 0; l < _breakCount; l++) widest = Math.Max(widest, _breaks[l].Width);
        else
            widest = UnwrappedWidth(n);
        _preferredWidth = widest / _raster;

        total = 0;
        for (var l = 0; l < _breakCount; l++) total += LineAdvance(l);
        _preferredHeight = total / _raster;
        var fullHeight = total;

        visible = _breakCount;
        var maxH = _size.Y * _raster;
        if (_vertical == VerticalOverflow.Truncate && maxH > 0)
        {
            float lineTop = 0;
            visible = 0;
            for (var l = 0; l < _breakCount; l++)
            {
                if (l > 0 && lineTop + _breaks[l].Height > maxH + 0.01f) break;
                visible++;
                lineTop += _breaks[l].Height * _lineSpacing;
            }
            total = 0;
            for (var l = 0; l < visible; l++) total += LineAdvance(l, l == visible - 1);
        }
        if (visible < _breakCount || _forcedBreak) return false;
        if (maxH > 0 && fullHeight > maxH + 0.5f) return false;
        if (maxW > 0)
            for (var l = 0; l < _breakCount; l++)
                if (_breaks[l].Width > maxW + 0.5f) return false;
        return true;
    }

    // The last line counts its own height only; the others their spaced advance.
    private float LineAdvance(int l, bool? last = null)
    {
        var b = _breaks[l];
        var isLast = last ?? l == _breakCount - 1;
        return isLast ? b.Height : b.Height * _lineSpacing;
    }

    private static bool IsInvisible(int cp) => cp is 0x200B or 0x200C or 0x200D or 0xFEFF or '\r';

    private void BreakLines(int n, float maxW, bool truncate, GlyphSet baseSet)
    {
        _breakCount = 0;
        _forcedBreak = false;
        if (n == 0) return;
        var start = 0;
        while (true)
        {
            float x = 0;
            var lastBreak = -1;
            var end = n;
            var next = n;
            for (var j = start; j < n; j++)
            {
                var cp = _chars[j].CodePoint;
                if (cp == '\n')
                {
                    end = j;
                    next = j + 1;
                    break;
                }
                if (!IsSpace(cp) && j > start && x + _advances[j] > maxW + 0.01f)
                {
                    if (truncate)
                    {
                        _forcedBreak = true;
                        end = j;
                        next = n;
                        for (var m = j; m < n; m++)
                            if (_chars[m].CodePoint == '\n') { next = m + 1; break; }
                    }
                    else
                    {
                        end = lastBreak > start ? lastBreak : j;
                        if (lastBreak <= start) _forcedBreak = true;
                        next = end;
                        while (next < n && IsSpace(_chars[next].CodePoint)) next++;
                    }
                    break;
                }
                x += _advances[j];
                if (j + 1 < n && CanBreakBefore(_chars[j].CodePoint, _chars[j + 1].CodePoint)) lastBreak = j + 1;
            }
            AddBreak(start, end, next, baseSet);
            if (next >= n)
            {
                // A closing newline opens an empty last line, as a caret after it expects.
                if (next == n && end < n && _chars[end].CodePoint == '\n') AddBreak(n, n, n, baseSet);
                break;
            }
            start = next;
        }
    }

    private void AddBreak(int start, int end, int next, GlyphSet baseSet)
    {
        var trimmed = end;
        while (trimmed > start && IsSpace(_chars[trimmed - 1].CodePoint)) trimmed--;
        float w = 0;
        for (var j = start; j < trimmed; j++) w += _advances[j];
        float ascent = 0, descent = 0, height = 0;
        for (var j = start; j < end; j++)
        {
            var set = _charSets[j]!;
            ascent = Math.Max(ascent, set.Ascent);
            descent = Math.Max(descent, set.Descent);
            height = Math.Max(height, set.LineHeight);
        }
        if (height == 0)
        {
            ascent = baseSet.Ascent;
            descent = baseSet.Descent;
            height = baseSet.LineHeight;
        }
        height = Math.Max(height, ascent + descent);
        if (_breakCount == _breaks.Length) Array.Resize(ref _breaks, _breaks.Length * 2);
        _breaks[_breakCount++] = new LineBreak
        {
            Start = start, End = end, Next = next, Width = w, Ascent = ascent, Descent = descent, Height = height,
        };
    }

    private float UnwrappedWidth(int n)
    {
        float widest = 0, x = 0, trailing = 0;
        for (var j = 0; j <= n; j++)
        {
            if (j == n || _chars[j].CodePoint == '\n')
            {
                widest = Math.Max(widest, x - trailing);
                x = trailing = 0;
                continue;
            }
            x += _advances[j];
            trailing = IsSpace(_chars[j].CodePoint) ? trailing + _advances[j] : 0;
        }
        return widest;
    }

    private float AlignX(float lineWidth)
    {
        var free = _size.X * _raster - lineWidth;
        return _alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => MathF.Round(free / 2),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => MathF.Round(free),
            _ => 0,
        };
    }

    private float AlignY(float textHeight)
    {
        var free = _size.Y * _raster - textHeight;
        return _alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => MathF.Round(free / 2),
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => MathF.Round(free),
            _ => 0,
        };
    }

    private void Emit(int n, int visibleLines, float textHeight)
    {
        var k = _raster;
        _glyphCount = 0;
        _pageCount = 0;
        Grow(ref _lines, visibleLines);
        _lineCount = visibleLines;
        var top = AlignY(textHeight);
        float endX = 0;

        for (var l = 0; l < visibleLines; l++)
        {
            var b = _breaks[l];
            var left = AlignX(b.Width);
            var baseline = top + b.Ascent;
            float pen = 0;
            endX = left;
            for (var j = b.Start; j < b.Next && j < n; j++)
            {
                _caretX[j] = left + MathF.Round(pen);
                _caretLine[j] = l;
                if (j == b.End) endX = _caretX[j];
                if (j >= b.End) continue;
                var g = _charGlyphs[j];
                if (g is { Page: not null }) AddGlyph(g, left + MathF.Round(pen) + g.OffsetX, baseline + g.OffsetY, j);
                pen += _advances[j];
            }
            if (b.End >= b.Next || b.End >= n) endX = left + MathF.Round(pen);
            _lines[l] = new TextLine(top / k, b.Height / k, left / k, b.Width / k,
                b.Start < n ? _chars[b.Start].Source : Chars.Length,
                b.End < n ? _chars[b.End].Source : Chars.Length);
            top += LineAdvance(l, l == visibleLines - 1);
        }
        // Characters below the last shown line, and the end of the text, put the caret at that line's end.
        var from = visibleLines > 0 ? _breaks[visibleLines - 1].Next : 0;
        for (var j = Math.Min(from, n); j <= n; j++)
        {
            _caretX[j] = endX;
            _caretLine[j] = visibleLines - 1;
        }
        if (_pageCount > 1) Array.Sort(_sortKeys, _glyphs, 0, _glyphCount);
    }

    private void AddGlyph(Glyph g, float x, float y, int charIndex)
    {
        var k = _raster;
        if (_glyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
            Array.Resize(ref _sortKeys, _glyphs.Length);
        }
        _glyphs[_glyphCount] = new LaidGlyph
        {
            Glyph = g,
            X = x / k,
            Y = y / k,
            Width = g.Width / k,
            Height = g.Height / k,
            Color = _chars[charIndex].Color,
            Source = _chars[charIndex].Source,
        };
        _sortKeys[_glyphCount] = ((long)g.Page!.Id << 32) | (uint)_glyphCount;
        _glyphCount++;
        AddPage(g.Page);
    }

    private void AddPage(AtlasPage page)
    {
        for (var i = 0; i < _pageCount; i++)
            if (_pages[i] == page) return;
        if (_pageCount == _pages.Length) Array.Resize(ref _pages, _pages.Length * 2);
        _pages[_pageCount++] = page;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    internal static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    // Closing punctuation and small kana never start a line; opening brackets never end one.
    private const string NoLineStart = "，。、；：？！）」』】〉》〕］｝…‥—～·・．,.;:?!)]}%’”ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶー々";
    private const string NoLineEnd = "（「『【〈《〔［｛([{‘“";

    internal static bool CanBreakBefore(int a, int b)
    {
        if (b < 0x10000 && NoLineStart.Contains((char)b)) return false;
        if (a < 0x10000 && NoLineEnd.Contains((char)a)) return false;
        if (IsSpace(b)) return false;
        if (IsSpace(a)) return true;
        return IsCjk(a) || IsCjk(b);
    }
}
