namespace Zorvat.Engine.Text;

/// <summary>A rasterised glyph at one pixel size: where it lies in its atlas page and how it sits on the pen.</summary>
public sealed class Glyph
{
    internal Glyph(int codePoint, FontFace? face, int index, float advance)
    {
        CodePoint = codePoint;
        Face = face;
        Index = index;
        Advance = advance;
    }

    public int CodePoint { get; }
    /// <summary>The face that supplied the outline; null for the placeholder box.</summary>
    public FontFace? Face { get; }
    internal int Index { get; }
    /// <summary>Pen advance in pixels.</summary>
    public float Advance { get; }
    /// <summary>Bitmap's top-left relative to the pen on the baseline, pixels, y down.</summary>
    public int OffsetX { get; internal set; }
    public int OffsetY { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Null for glyphs with nothing to draw (spaces).</summary>
    public AtlasPage? Page { get; internal set; }
    public int AtlasX { get; internal set; }
    public int AtlasY { get; internal set; }
    /// <summary>True when no face had the character and the box stands in for it.</summary>
    public bool IsPlaceholder { get; internal set; }
}

/// <summary>
/// The glyphs of one font at one whole pixel size (optionally thickened to bold), rasterised on first
/// request into the set's own atlas.
/// </summary>
public sealed class GlyphSet
{
    private readonly Font _font;
    private readonly bool _bold;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly GlyphAtlas _atlas;
    private byte[] _scratch = Array.Empty<byte>();
    private Glyph? _placeholder;

    internal GlyphSet(Font font, int pixelSize, bool bold)
    {
        _font = font;
        _bold = bold;
        // Every size of a font shares its pages: a new size adds its glyphs, not a page of its own.
        _atlas = font.Atlas;
        PixelSize = pixelSize;
        var primary = font.Faces.Count > 0 ? font.Faces[0] : null;
        Ascent = MathF.Ceiling((primary?.Ascent ?? 0.8f) * pixelSize);
        Descent = MathF.Ceiling((primary?.Descent ?? 0.2f) * pixelSize);
        LineHeight = Ascent + Descent + MathF.Round((primary?.LineGap ?? 0f) * pixelSize);
        BoldStrength = Math.Max(1, (int)MathF.Round(pixelSize / 24f));
    }

    public int PixelSize { get; }
    public bool Bold => _bold;
    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }
    public GlyphAtlas Atlas => _atlas;
    public int Count => _glyphs.Count;
    private int BoldStrength { get; }

    /// <summary>The glyph for a code point, rasterised now when new; the placeholder box when no face has it.</summary>
    public Glyph Get(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var g)) return g;
        // A digit brings the other nine: a number that counts (a timer, a price) then never rasterises one of its
        // own later, in a frame that only changed the number.
        if (codePoint is >= '0' and <= '9')
            for (var d = '0'; d <= '9'; d++)
                if (d != codePoint && !_glyphs.ContainsKey(d)) Add(d);
        return Add(codePoint);
    }

    private Glyph Add(int codePoint)
    {
        var g = Create(codePoint);
        _glyphs[codePoint] = g;
        if (!g.IsPlaceholder && !Contains(codePoint))
            Log.Error($"Glyph U+{codePoint:X4} at {PixelSize} px did not land in its atlas page.");
        return g;
    }

    /// <summary>Whether the set holds a real (not placeholder) glyph for the code point, with its bitmap inside its page.</summary>
    public bool Contains(int codePoint)
    {
        if (!_glyphs.TryGetValue(codePoint, out var g) || g.IsPlaceholder) return false;
        if (g.Page == null) return g.Width == 0 || g.Height == 0;
        return g.AtlasX >= 0 && g.AtlasY >= 0 && g.AtlasX + g.Width <= g.Page.Width && g.AtlasY + g.Height <= g.Page.Height;
    }

    internal float Kerning(Glyph a, Glyph b)
    {
        if (a.Face == null || a.Face != b.Face) return 0;
        return a.Face.Kerning(a.Index, b.Index, a.Face.ScaleFor(PixelSize));
    }

    private Glyph Create(int codePoint)
    {
        foreach (var face in _font.Faces)
        {
            var index = face.FindGlyph(codePoint);
            if (index != 0) return Rasterise(codePoint, face, index);
        }
        // A space no face knows still only moves the pen.
        if (IsBlank(codePoint)) return new Glyph(codePoint, null, 0, MathF.Round(PixelSize * (codePoint == 0x3000 ? 1f : 0.3f)));
        var box = Placeholder();
        _font.ReportMissing(codePoint);
        return box;
    }

    private static bool IsBlank(int cp) => cp is ' ' or 0xA0 or 0x3000 or (>= 0x2000 and <= 0x200B);

    private Glyph Rasterise(int codePoint, FontFace face, int index)
    {
        var scale = face.ScaleFor(PixelSize);
        var thicken = _bold && !face.IsBold ? BoldStrength : 0;
        var g = new Glyph(codePoint, face, index, face.Advance(index, scale) + thicken);
        face.GetBox(index, scale, out var x0, out var y0, out var x1, out var y1);
        var w = x1 - x0;
        var h = y1 - y0;
        g.OffsetX = x0;
        g.OffsetY = y0;
        if (w <= 0 || h <= 0) return g;
        var stride = w + thicken;
        EnsureScratch(stride * h);
        Array.Clear(_scratch, 0, stride * h);
        face.Render(index, scale, _scratch, w, h, stride);
        if (thicken > 0) Thicken(_scratch, stride, h, thicken);
        Store(g, stride, h, stride);
        return g;
    }

    // Faux bold for faces without a bold cut: each pixel takes the strongest of its left neighbours.
    private static void Thicken(byte[] bitmap, int stride, int h, int by)
    {
        for (var row = 0; row < h; row++)
        {
            var start = row * stride;
            for (var x = stride - 1; x >= 0; x--)
            {
                var best = bitmap[start + x];
                for (var k = 1; k <= by && x - k >= 0; k++) best = Math.Max(best, bitmap[start + x - k]);
                bitmap[start + x] = best;
            }
        }
    }

    private Glyph Placeholder()
    {
        if (_placeholder != null) return _placeholder;
        var w = Math.Max(3, (int)MathF.Round(PixelSize * 0.5f));
        var h = Math.Max(4, (int)MathF.Round(PixelSize * 0.7f));
        var line = Math.Max(1, (int)MathF.Round(PixelSize / 16f));
        var side = Math.Max(1, (int)MathF.Round(PixelSize * 0.08f));
        var g = new Glyph(-1, null, 0, w + 2 * side) { OffsetX = side, OffsetY = -h, IsPlaceholder = true };
        EnsureScratch(w * h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            _scratch[y * w + x] = x < line || y < line || x >= w - line || y >= h - line ? (byte)255 : (byte)0;
        Store(g, w, h, w);
        _placeholder = g;
        return g;
    }

    private void Store(Glyph g, int w, int h, int stride)
    {
        var page = _atlas.Add(_scratch, w, h, stride, out var ax, out var ay);
        g.Page = page;
        g.AtlasX = ax;
        g.AtlasY = ay;
        g.Width = w;
        g.Height = h;
    }

    private void EnsureScratch(int size)
    {
        if (_scratch.Length < size) _scratch = new byte[Math.Max(size, _scratch.Length * 2)];
    }
}

/// <summary>
/// A typeface: a primary face and the fallbacks tried in order for characters it lacks (CJK after Latin).
/// Glyphs are rasterised per whole pixel size, on demand, and cached for the life of the font.
/// </summary>
public sealed class Font
{
    public const int MinPixelSize = 1;
    public const int MaxPixelSize = 512;

    private readonly List<FontFace> _faces;
    private readonly Dictionary<int, GlyphSet> _sets = new();
    private readonly HashSet<int> _reportedMissing = new();

    public Font(string name, IEnumerable<FontFace> faces, Font? bold = null)
    {
        Name = name;
        _faces = faces.ToList();
        BoldVariant = bold;
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The atlas pages all of this font's sizes are rasterised into.</summary>
    public GlyphAtlas Atlas { get; } = new();

    /// <summary>The font used for bold text; when null, bold is thickened from this font's outlines.</summary>
    public Font? BoldVariant { get; set; }

    /// <summary>Whether any face of the chain has the character.</summary>
    public bool HasCharacter(int codePoint)
    {
        foreach (var f in _faces)
            if (f.FindGlyph(codePoint) != 0) return true;
        return false;
    }

    internal void ReportMissing(int codePoint)
    {
        if (_reportedMissing.Add(codePoint))
            Log.Warning($"Font {Name} has no character U+{codePoint:X4}; it shows as a box.");
    }

    public static int ToPixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);

    /// <summary>The glyph set for a pixel size (rounded and clamped), created on first use.</summary>
    public GlyphSet GetSet(float pixelSize, bool bold = false)
    {
        if (bold && BoldVariant != null && BoldVariant != this) return BoldVariant.GetSet(pixelSize, bold: true);
        var px = ToPixelSize(pixelSize);
        var key = bold ? -px : px;
        if (!_sets.TryGetValue(key, out var set))
        {
            set = new GlyphSet(this, px, bold);
            _sets[key] = set;
        }
        return set;
    }

    /// <summary>The pixel size nearest <paramref name="pixelSize"/> with a glyph set already made (that size itself when made); 0 when none.</summary>
    public int NearestSetSize(float pixelSize, bool bold = false)
    {
        if (bold && BoldVariant != null && BoldVariant != this) return BoldVariant.NearestSetSize(pixelSize, bold: true);
        var px = ToPixelSize(pixelSize);
        var best = 0;
        foreach (var key in _sets.Keys)
        {
            var size = bold ? -key : key;
            if (size <= 0) continue;
            if (best == 0 || Math.Abs(size - px) < Math.Abs(best - px)) best = size;
        }
        return best;
    }

    /// <summary>
    /// Rasterises every character of <paramref name="text"/> at a size ahead of use and checks each one landed.
    /// Returns the characters that came out as placeholder boxes (no face has them).
    /// </summary>
    public List<int> Prepare(string text, float pixelSize, bool bold = false)
    {
        var set = GetSet(pixelSize, bold);
        var missing = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 0x20) continue;
            set.Get(cp);
            if (!set.Contains(cp)) missing.Add(cp);
        }
        return missing;
    }
}
