using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>Colours and strokes shared by every drawing, so the whole map reads as one set.</summary>
public static class Style
{
    public const float PixelsPerUnit = 96f;
    /// <summary>Half a ground diamond: one iso step goes 64 px across and 32 px up.</summary>
    public const float HalfW = 64f, HalfH = 32f;
    public const float Line = 3f;

    public static readonly SKColor Outline = new(0x4a, 0x33, 0x2a);
    public static readonly SKColor Shadow = new(0x2b, 0x3a, 0x22, 0x44);

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Shade(this SKColor c, float f)
    {
        static byte Ch(byte v, float f) => (byte)Math.Clamp(f <= 1 ? v * f : v + (255 - v) * (f - 1), 0, 255);
        return new SKColor(Ch(c.Red, f), Ch(c.Green, f), Ch(c.Blue, f), c.Alpha);
    }

    public static SKColor WithA(this SKColor c, byte a) => c.WithAlpha(a);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}

/// <summary>
/// A drawing surface laid out for an isometric footprint of w by d cells, standing up to
/// <c>height</c> pixels tall. Pt maps an iso point (cells, cells, pixels of height) to image pixels.
/// The pivot is the centre of the footprint's bottom diamond.
/// </summary>
public sealed class IsoCanvas : IDisposable
{
    public readonly float W, D;
    public readonly int Width, Height;
    public readonly SKSurface Surface;
    public SKCanvas C => Surface.Canvas;
    private readonly float _ox, _oy;

    public IsoCanvas(float w, float d, float height, float margin = 8, float extraSide = 0)
    {
        W = w; D = d;
        Width = (int)MathF.Ceiling(Style.HalfW * (w + d) + 2 * margin + 2 * extraSide);
        Height = (int)MathF.Ceiling(Style.HalfH * (w + d) + height + 2 * margin);
        _ox = margin + extraSide + Style.HalfW * d;
        _oy = Height - margin;
        Surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("no surface");
        C.Clear(SKColors.Transparent);
    }

    public SKPoint Pt(float x, float y, float z = 0) =>
        new(_ox + Style.HalfW * (x - y), _oy - Style.HalfH * (x + y) - z);

    public SKPoint Centre(float z = 0) => Pt(W / 2, D / 2, z);

    /// <summary>Pivot (normalised, y up) at the centre of the bottom diamond.</summary>
    public (float x, float y) Pivot
    {
        get
        {
            var p = Centre();
            return (p.X / Width, (Height - p.Y) / Height);
        }
    }

    public void Dispose() => Surface.Dispose();
}

public static class Draw
{
    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w = Style.Line) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>A filled shape with a soft top-to-bottom shade and the common outline.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor color, float outline = Style.Line, bool gradient = true)
    {
        var b = path.Bounds;
        using var fill = Fill(color);
        if (gradient && b.Height > 4)
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [color.Shade(1.08f), color.Shade(0.94f)], SKShaderTileMode.Clamp);
        c.DrawPath(path, fill);
        if (outline > 0)
        {
            using var s = Stroke(Style.Outline, outline);
            c.DrawPath(path, s);
        }
    }

    public static void Poly(SKCanvas c, SKColor color, params SKPoint[] pts)
    {
        using var p = Poly(pts);
        Shape(c, p, color);
    }

    public static void Line(SKCanvas c, SKPoint a, SKPoint b, SKColor color, float w = 2)
    {
        using var s = Stroke(color, w);
        c.DrawLine(a, b, s);
    }

    /// <summary>A group of circles drawn as one outlined blob (outline of the union, then the fills).</summary>
    public static void Blob(SKCanvas c, IReadOnlyList<(SKPoint p, float r)> circles, SKColor color, float outline = Style.Line)
    {
        using (var s = Fill(Style.Outline))
            foreach (var (p, r) in circles) c.DrawCircle(p, r + outline, s);
        foreach (var (p, r) in circles)
        {
            using var f = Fill(color);
            f.Shader = SKShader.CreateRadialGradient(new SKPoint(p.X - r * 0.35f, p.Y - r * 0.4f), r * 1.4f,
                [color.Shade(1.25f), color, color.Shade(0.82f)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawCircle(p, r, f);
        }
    }

    public static void Ellipse(SKCanvas c, SKPoint centre, float rx, float ry, SKColor color, float outline = Style.Line)
    {
        var rect = new SKRect(centre.X - rx, centre.Y - ry, centre.X + rx, centre.Y + ry);
        using var f = Fill(color);
        f.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X - rx * 0.3f, centre.Y - ry * 0.4f), Math.Max(rx, ry) * 1.3f,
            [color.Shade(1.2f), color, color.Shade(0.85f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        c.DrawOval(rect, f);
        if (outline > 0)
        {
            using var s = Stroke(Style.Outline, outline);
            c.DrawOval(rect, s);
        }
    }

    /// <summary>The soft ground shadow under a footprint.</summary>
    public static void GroundShadow(IsoCanvas k, float x0, float y0, float w, float d, float grow = 0.08f)
    {
        using var f = Fill(Style.Shadow);
        f.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        using var p = Poly(k.Pt(x0 - grow, y0 - grow), k.Pt(x0 + w + grow, y0 - grow), k.Pt(x0 + w + grow, y0 + d + grow), k.Pt(x0 - grow, y0 + d + grow));
        k.C.DrawPath(p, f);
    }

    /// <summary>
    /// An iso box with its two front faces and top: the left (south-west) face mid-tone, the right
    /// (south-east) face darker, the top lightest.
    /// </summary>
    public static void Box(IsoCanvas k, float x0, float y0, float z0, float w, float d, float h, SKColor color,
        SKColor? top = null, float outline = Style.Line)
    {
        var c = k.C;
        var left = Poly(k.Pt(x0, y0, z0), k.Pt(x0, y0 + d, z0), k.Pt(x0, y0 + d, z0 + h), k.Pt(x0, y0, z0 + h));
        var right = Poly(k.Pt(x0, y0, z0), k.Pt(x0 + w, y0, z0), k.Pt(x0 + w, y0, z0 + h), k.Pt(x0, y0, z0 + h));
        var topP = Poly(k.Pt(x0, y0, z0 + h), k.Pt(x0 + w, y0, z0 + h), k.Pt(x0 + w, y0 + d, z0 + h), k.Pt(x0, y0 + d, z0 + h));
        Shape(c, left, color.Shade(0.92f), outline);
        Shape(c, right, color.Shade(0.74f), outline);
        Shape(c, topP, top ?? color.Shade(1.12f), outline, gradient: false);
        left.Dispose(); right.Dispose(); topP.Dispose();
    }

    /// <summary>A gable roof over a box; the ridge runs along x when <paramref name="alongX"/>.</summary>
    public static void Roof(IsoCanvas k, float x0, float y0, float z, float w, float d, float rise, SKColor color, bool alongX = true, float over = 0.12f)
    {
        var c = k.C;
        float ax = x0 - over, ay = y0 - over, bx = x0 + w + over, by = y0 + d + over;
        if (alongX)
        {
            var my = (ay + by) / 2;
            // back slope first, then the gable end, then the front slope over both
            Poly(c, color.Shade(1.1f), k.Pt(ax, by, z), k.Pt(bx, by, z), k.Pt(bx, my, z + rise), k.Pt(ax, my, z + rise));
            Poly(c, Style.Hex("#f3e3c6").Shade(0.9f), k.Pt(x0, y0, z), k.Pt(x0, y0 + d, z), k.Pt(x0, (y0 + y0 + d) / 2, z + rise * 0.92f));
            Poly(c, color.Shade(0.85f), k.Pt(ax, ay, z), k.Pt(bx, ay, z), k.Pt(bx, my, z + rise), k.Pt(ax, my, z + rise));
            RoofLines(k, ax, ay, bx, my, z, rise, color, true);
        }
        else
        {
            var mx = (ax + bx) / 2;
            Poly(c, color.Shade(1.1f), k.Pt(bx, ay, z), k.Pt(bx, by, z), k.Pt(mx, by, z + rise), k.Pt(mx, ay, z + rise));
            Poly(c, Style.Hex("#f3e3c6").Shade(0.78f), k.Pt(x0, y0, z), k.Pt(x0 + w, y0, z), k.Pt((x0 + x0 + w) / 2, y0, z + rise * 0.92f));
            Poly(c, color.Shade(0.95f), k.Pt(ax, ay, z), k.Pt(ax, by, z), k.Pt(mx, by, z + rise), k.Pt(mx, ay, z + rise));
            RoofLines(k, ax, ay, mx, by, z, rise, color, false);
        }
    }

    private static void RoofLines(IsoCanvas k, float ax, float ay, float bx, float by, float z, float rise, SKColor color, bool alongX)
    {
        // shingle rows on the front slope
        for (var t = 0.25f; t < 1f; t += 0.25f)
        {
            SKPoint a, b;
            if (alongX)
            {
                var y = ay + (by - ay) * t;
                a = k.Pt(ax, y, z + rise * t); b = k.Pt(bx, y, z + rise * t);
            }
            else
            {
                var x = ax + (bx - ax) * t;
                a = k.Pt(x, ay, z + rise * t); b = k.Pt(x, by, z + rise * t);
            }
            Line(k.C, a, b, color.Shade(0.62f), 1.6f);
        }
    }

    /// <summary>A flat diamond on the ground (or at height z) covering the cells given.</summary>
    public static void Diamond(IsoCanvas k, float x0, float y0, float w, float d, SKColor color, float z = 0, float outline = Style.Line)
    {
        using var p = Poly(k.Pt(x0, y0, z), k.Pt(x0 + w, y0, z), k.Pt(x0 + w, y0 + d, z), k.Pt(x0, y0 + d, z));
        Shape(k.C, p, color, outline);
    }

    /// <summary>A window or door on the left (x = const) face.</summary>
    public static void LeftPanel(IsoCanvas k, float x, float y0, float y1, float z0, float z1, SKColor color, float outline = 2.2f)
    {
        using var p = Poly(k.Pt(x, y0, z0), k.Pt(x, y1, z0), k.Pt(x, y1, z1), k.Pt(x, y0, z1));
        Shape(k.C, p, color, outline);
    }

    /// <summary>A window or door on the right (y = const) face.</summary>
    public static void RightPanel(IsoCanvas k, float y, float x0, float x1, float z0, float z1, SKColor color, float outline = 2.2f)
    {
        using var p = Poly(k.Pt(x0, y, z0), k.Pt(x1, y, z0), k.Pt(x1, y, z1), k.Pt(x0, y, z1));
        Shape(k.C, p, color, outline);
    }

    public static void Glint(SKCanvas c, SKPoint p, float r)
    {
        using var f = Fill(SKColors.White.WithAlpha(200));
        c.DrawOval(new SKRect(p.X - r, p.Y - r * 0.7f, p.X + r, p.Y + r * 0.7f), f);
    }

    /// <summary>A picture drawn upright and centred at a point, scaled to the given width.</summary>
    public static void Decal(SKCanvas c, SKImage? img, SKPoint centre, float size)
    {
        if (img == null) return;
        var r = new SKRect(centre.X - size / 2, centre.Y - size / 2, centre.X + size / 2, centre.Y + size / 2);
        using var p = new SKPaint { IsAntialias = true };
        c.DrawImage(img, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }

    /// <summary>A picture mapped flat onto the left (x = const) face, as if painted on it.</summary>
    public static void DecalOnLeft(IsoCanvas k, SKImage? img, float x, float yc, float zc, float size) =>
        Sheared(k, img, k.Pt(x, yc, zc), 0.5f, size);

    /// <summary>A picture mapped flat onto the right (y = const) face.</summary>
    public static void DecalOnRight(IsoCanvas k, SKImage? img, float y, float xc, float zc, float size) =>
        Sheared(k, img, k.Pt(xc, y, zc), -0.5f, size);

    private static void Sheared(IsoCanvas k, SKImage? img, SKPoint o, float skewY, float size)
    {
        if (img == null) return;
        var c = k.C;
        c.Save();
        c.Translate(o.X, o.Y);
        c.Concat(new SKMatrix(1, 0, 0, skewY, 1, 0, 0, 0, 1));
        Decal(c, img, new SKPoint(0, 0), size);
        c.Restore();
    }
}

/// <summary>Writes PNGs and their sidecars under the content folder.</summary>
public sealed class Output
{
    public readonly string ContentRoot;
    public readonly List<string> Written = new();
    /// <summary>Every picture the run drew, by bundle path without its extension, written or not.</summary>
    public readonly SortedSet<string> Pictures = new(StringComparer.Ordinal);
    private readonly Func<string, bool> _wanted;

    /// <param name="wanted">Which pictures (bundle paths without extension) to write; all when null.</param>
    public Output(string contentRoot, Func<string, bool>? wanted = null)
    {
        ContentRoot = contentRoot;
        _wanted = wanted ?? (_ => true);
    }

    /// <summary>Notes the picture of <paramref name="bundleFile"/> and says whether this run writes it.</summary>
    private bool Wants(string bundleFile)
    {
        var picture = bundleFile;
        foreach (var ext in new[] { ".png", ".sprite.json", ".atlas.json", ".wav" })
            if (picture.EndsWith(ext, StringComparison.Ordinal)) { picture = picture[..^ext.Length]; break; }
        Pictures.Add(picture);
        return _wanted(picture);
    }

    public string Full(string bundlePath) => Path.Combine(ContentRoot, bundlePath.Replace('/', Path.DirectorySeparatorChar));

    public void Png(string bundlePath, SKImage image)
    {
        if (!Wants(bundlePath + ".png")) return;
        var file = Full(bundlePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var fs = File.Create(file)) data.SaveTo(fs);
        Written.Add(bundlePath + ".png");
    }

    public void Png(string bundlePath, SKSurface surface)
    {
        using var img = surface.Snapshot();
        Png(bundlePath, img);
    }

    /// <summary>A map sprite standing on its base, with its pivot sidecar and any extra named points.</summary>
    public void MapSprite(string bundlePath, IsoCanvas k, string? extra = null)
    {
        Png(bundlePath, k.Surface);
        var (px, py) = k.Pivot;
        Sidecar(bundlePath, px, py, extra);
    }

    public void Sidecar(string bundlePath, float px, float py, string? extra = null, int[]? border = null)
    {
        var sb = new StringBuilder();
        sb.Append("{\"pivotX\":").Append(F(px)).Append(",\"pivotY\":").Append(F(py))
          .Append(",\"pixelsPerUnit\":").Append(F(Style.PixelsPerUnit));
        if (border != null) sb.Append(",\"border\":[").Append(string.Join(",", border)).Append(']');
        if (extra != null) sb.Append(',').Append(extra);
        sb.Append("}\n");
        if (!Wants(bundlePath + ".sprite.json")) return;
        var file = Full(bundlePath + ".sprite.json");
        File.WriteAllText(file, sb.ToString());
        Written.Add(bundlePath + ".sprite.json");
    }

    public void Text(string bundlePath, string text)
    {
        if (!Wants(bundlePath)) return;
        var file = Full(bundlePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Written.Add(bundlePath);
    }

    public void Bytes(string bundlePath, byte[] bytes)
    {
        if (!Wants(bundlePath)) return;
        var file = Full(bundlePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        Written.Add(bundlePath);
    }

    public static string F(float v) => Math.Round(v, 4).ToString(CultureInfo.InvariantCulture);
}
