using StbTrueTypeSharp;

namespace Zorvat.Engine.Text;

/// <summary>One TrueType file: glyph lookup, metrics and rasterising. Fonts chain several faces.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float _emScale;

    private FontFace(StbTrueType.stbtt_fontinfo info, string name, bool isBold)
    {
        _info = info;
        Name = name;
        IsBold = isBold;
        _emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * _emScale;
        Descent = -descent * _emScale;
        LineGap = lineGap * _emScale;
    }

    public string Name { get; }

    /// <summary>Whether the face's own outlines are bold, so bold text needs no thickening.</summary>
    public bool IsBold { get; }

    /// <summary>Distance above the baseline for a one-pixel em.</summary>
    public float Ascent { get; }

    /// <summary>Distance below the baseline (positive) for a one-pixel em.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Parses TrueType data; null (and a logged error) when it is not a usable font.</summary>
    public static FontFace? Load(byte[] data, string name, bool isBold = false)
    {
        var problem = FontFileCheck.Problem(data);
        if (problem != null)
        {
            Log.Error($"Font {name} is damaged and is not used: {problem}.");
            return null;
        }
        try
        {
            var info = StbTrueType.CreateFont(data, 0);
            if (info != null) return new FontFace(info, name, isBold);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Font {name}");
            return null;
        }
        Log.Error($"Font {name} is not a TrueType font.");
        return null;
    }

    /// <summary>Reads and parses a font file; null when it is missing or broken.</summary>
    public static FontFace? LoadFile(string path, bool isBold = false)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Font file {path} cannot be read: {e.Message}");
            return null;
        }
        return Load(data, Path.GetFileName(path), isBold);
    }

    /// <summary>The face's glyph index for a code point, 0 when the face lacks it.</summary>
    public int FindGlyph(int codePoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);

    /// <summary>Scale from font units to pixels for an em of <paramref name="pixelSize"/>.</summary>
    public float ScaleFor(float pixelSize) => _emScale * pixelSize;

    public float Advance(int glyph, float scale)
    {
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &lsb);
        return advance * scale;
    }

    public float Kerning(int glyphA, int glyphB, float scale) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(_info, glyphA, glyphB) * scale;

    /// <summary>The glyph's bitmap box relative to the pen on the baseline, y down.</summary>
    public void GetBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(_info, glyph, scale, scale, 0, 0, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Rasterises coverage (one byte a pixel) into <paramref name="target"/>.</summary>
    public void Render(int glyph, float scale, byte[] target, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        fixed (byte* p = target)
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(_info, p, width, height, stride, scale, scale, 0, 0, glyph);
    }

    public void Dispose() => _info.Dispose();
}
