/*
 * Paints small pieces of scenery straight onto a canvas the caller owns, layer over layer, so the
 * caller's order of calls decides which piece covers which. Pieces that take an IsoCanvas turn a
 * grid position into a pixel with k.Pt and build the shape around it mostly in pixels. Flower and
 * Sparkles take pixel positions directly. Nothing is kept between calls except the fixed colours.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>Small reusable props: plants, fences, posts, water and signs.</summary>
public static class Props
{
    /// <summary>
    /// RailwayArt also uses Grass and Wood, for its weeds, crate and door planks, so a change here
    /// alters those pictures too.
    /// </summary>
    public static readonly SKColor Grass = Style.Hex("#8fd16a");
    public static readonly SKColor Leaf = Style.Hex("#5cb85c");
    public static readonly SKColor Trunk = Style.Hex("#9a6a43");
    public static readonly SKColor Soil = Style.Hex("#b07b4f");
    public static readonly SKColor Wood = Style.Hex("#d49a5f");
    public static readonly SKColor Water = Style.Hex("#6cc7ef");
    public static readonly SKColor Stone = Style.Hex("#b9bcc4");
    public static readonly SKColor Cream = Style.Hex("#fbeed7");

    /// <summary>
    /// Trunk and crown both grow with scale. At scale 1 and the default trunkH the trunk ends 40
    /// pixels above the ground point, and the crown's highest circle (centre 26.4 further up,
    /// radius 22) reaches about 88.
    /// </summary>
    public static void Tree(IsoCanvas k, float x, float y, float scale, SKColor canopy, float trunkH = 40)
    {
        var c = k.C;
        var b = k.Pt(x, y);
        Draw.Ellipse(c, new SKPoint(b.X, b.Y), 26 * scale, 11 * scale, Style.Shadow, 0);
        var tw = 7 * scale;
        using (var p = Draw.Poly(new SKPoint(b.X - tw, b.Y), new SKPoint(b.X + tw, b.Y),
                   new SKPoint(b.X + tw * 0.7f, b.Y - trunkH * scale), new SKPoint(b.X - tw * 0.7f, b.Y - trunkH * scale)))
            Draw.Shape(c, p, Trunk);
        var top = b.Y - trunkH * scale;
        var r = 22 * scale;
        Draw.Blob(c, [
            (new SKPoint(b.X - r * 0.9f, top - r * 0.4f), r * 0.85f),
            (new SKPoint(b.X + r * 0.9f, top - r * 0.4f), r * 0.85f),
            (new SKPoint(b.X, top - r * 1.2f), r),
            (new SKPoint(b.X, top - r * 0.2f), r * 0.9f),
        ], canopy);
    }

    /// <summary>The points where fruit hangs on a tree drawn by <see cref="Tree"/>.</summary>
    public static IEnumerable<SKPoint> FruitSpots(IsoCanvas k, float x, float y, float scale, float trunkH = 40)
    {
        // These three sums repeat Tree's own, so pass the same position, scale and trunkH as to
        // Tree and change both methods together, or the fruit will drift off the crown.
        var b = k.Pt(x, y);
        var top = b.Y - trunkH * scale;
        var r = 22 * scale;
        yield return new SKPoint(b.X - r * 0.9f, top - r * 0.3f);
        yield return new SKPoint(b.X + r * 0.95f, top - r * 0.5f);
        yield return new SKPoint(b.X, top - r * 1.4f);
        yield return new SKPoint(b.X - r * 0.25f, top - r * 0.1f);
        yield return new SKPoint(b.X + r * 0.45f, top - r * 1.0f);
    }

    /// <summary>
    /// The two lower circles are centred 0.8 r above the ground point with radius 0.8 r, so they
    /// just touch the ground; the upper one reaches 2.3 r.
    /// </summary>
    public static void Bush(IsoCanvas k, float x, float y, float scale, SKColor color)
    {
        var b = k.Pt(x, y);
        var r = 14 * scale;
        Draw.Ellipse(k.C, b, r * 1.6f, r * 0.6f, Style.Shadow, 0);
        Draw.Blob(k.C, [
            (new SKPoint(b.X - r * 0.8f, b.Y - r * 0.8f), r * 0.8f),
            (new SKPoint(b.X + r * 0.8f, b.Y - r * 0.8f), r * 0.8f),
            (new SKPoint(b.X, b.Y - r * 1.3f), r),
        ], color);
    }

    public static void Flower(SKCanvas c, SKPoint p, float r, SKColor petal)
    {
        using var f = Draw.Fill(petal);
        using var s = Draw.Stroke(Style.Outline, 1.5f);
        // All five outlines go down before any petal is filled, so the fills hide the lines where
        // petals overlap and only the flower's outer contour remains.
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            var q = new SKPoint(p.X + MathF.Cos(a) * r, p.Y + MathF.Sin(a) * r * 0.8f);
            c.DrawCircle(q, r * 0.65f, s);
        }
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            c.DrawCircle(new SKPoint(p.X + MathF.Cos(a) * r, p.Y + MathF.Sin(a) * r * 0.8f), r * 0.65f, f);
        }
        using var mid = Draw.Fill(Style.Hex("#ffd84a"));
        c.DrawCircle(p, r * 0.45f, mid);
    }

    /// <summary>A wooden post fence along the footprint's edges (front edges drawn after the back).</summary>
    public static void Fence(IsoCanvas k, float x0, float y0, float w, float d, bool front, SKColor color, float h = 22)
    {
        void Run(float ax, float ay, float bx, float by)
        {
            // Three gaps per cell, rounded up, and one post more than gaps: an edge 2 long gets 7
            // posts, an edge 1.5 long gets 6.
            var n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(bx - ax), MathF.Abs(by - ay)) * 3);
            var c = k.C;
            var r1a = k.Pt(ax, ay, h * 0.75f); var r1b = k.Pt(bx, by, h * 0.75f);
            var r2a = k.Pt(ax, ay, h * 0.35f); var r2b = k.Pt(bx, by, h * 0.35f);
            Draw.Line(c, r1a, r1b, Style.Outline, 6); Draw.Line(c, r1a, r1b, color, 3);
            Draw.Line(c, r2a, r2b, Style.Outline, 6); Draw.Line(c, r2a, r2b, color, 3);
            for (var i = 0; i <= n; i++)
            {
                var t = i / (float)n;
                var px = ax + (bx - ax) * t; var py = ay + (by - ay) * t;
                var p0 = k.Pt(px, py); var p1 = k.Pt(px, py, h);
                Draw.Line(c, p0, p1, Style.Outline, 7);
                Draw.Line(c, p0, p1, color.Shade(1.05f), 4);
            }
        }
        // One call draws two of the four sides. Call with front false, paint what stands inside,
        // then call with front true, so that the sides at x0 and y0 cover the contents.
        if (!front)
        {
            Run(x0, y0 + d, x0 + w, y0 + d);
            Run(x0 + w, y0, x0 + w, y0 + d);
        }
        else
        {
            Run(x0, y0, x0, y0 + d);
            Run(x0, y0, x0 + w, y0);
        }
    }

    public static void Post(IsoCanvas k, float x, float y, float h, SKColor color, float width = 5)
    {
        var a = k.Pt(x, y); var b = k.Pt(x, y, h);
        Draw.Line(k.C, a, b, Style.Outline, width + 3);
        Draw.Line(k.C, a, b, color, width);
    }

    /// <summary>A rounded water pool set into the ground.</summary>
    public static void Pool(IsoCanvas k, float cx, float cy, float rx, float ry, SKColor rim, SKColor water, float z = 0)
    {
        var c = k.C;
        var p = k.Pt(cx, cy, z);
        // The centre is a grid position, but rx and ry are pixels. The water drawn next covers all
        // of this ellipse except a ring 8 wide at the sides and 4 at top and bottom.
        Draw.Ellipse(c, p, rx + 8, ry + 4, rim);
        using var f = Draw.Fill(water);
        f.Shader = SKShader.CreateLinearGradient(new SKPoint(p.X, p.Y - ry), new SKPoint(p.X, p.Y + ry),
            [water.Shade(0.8f), water.Shade(1.15f)], SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(p.X - rx, p.Y - ry, p.X + rx, p.Y + ry), f);
        using var s = Draw.Stroke(Style.Outline, 2);
        c.DrawOval(new SKRect(p.X - rx, p.Y - ry, p.X + rx, p.Y + ry), s);
        using var hl = Draw.Stroke(SKColors.White.WithAlpha(170), 2.5f);
        // Skia counts degrees clockwise from the right, so a sweep of 60 from 200 puts the glint
        // at the upper left.
        c.DrawArc(new SKRect(p.X - rx * 0.6f, p.Y - ry * 0.5f, p.X + rx * 0.3f, p.Y + ry * 0.3f), 200, 60, false, hl);
    }

    /// <summary>A signboard on two legs facing the viewer, carrying a picture.</summary>
    public static void Sign(IsoCanvas k, float x, float y, float h, SKImage? pic, SKColor board, float size = 34)
    {
        var c = k.C;
        var b = k.Pt(x, y);
        Draw.Line(c, new SKPoint(b.X - 10, b.Y), new SKPoint(b.X - 10, b.Y - h), Style.Outline, 7);
        Draw.Line(c, new SKPoint(b.X + 10, b.Y), new SKPoint(b.X + 10, b.Y - h), Style.Outline, 7);
        Draw.Line(c, new SKPoint(b.X - 10, b.Y), new SKPoint(b.X - 10, b.Y - h), Trunk, 4);
        Draw.Line(c, new SKPoint(b.X + 10, b.Y), new SKPoint(b.X + 10, b.Y - h), Trunk, 4);
        // The board reaches 0.45 of size below the leg tops, so it has to be drawn after the legs
        // to hide their ends. The legs stay 10 pixels from the middle whatever the size; at 34 the
        // board spans 25.5 each way.
        var r = new SKRoundRect(new SKRect(b.X - size * 0.75f, b.Y - h - size * 0.7f, b.X + size * 0.75f, b.Y - h + size * 0.45f), 6);
        using var f = Draw.Fill(board);
        using var s = Draw.Stroke(Style.Outline, 3);
        c.DrawRoundRect(r, f); c.DrawRoundRect(r, s);
        Draw.Decal(c, pic, new SKPoint(b.X, b.Y - h - size * 0.12f), size);
    }

    public static void Sparkles(SKCanvas c, SKRect area, int n, int seed)
    {
        // The same seed gives the same sparkles on each run. Each turn takes three numbers in a
        // fixed order, so one more call to rnd would move the sparkles after it.
        var rnd = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            var p = new SKPoint(area.Left + (float)rnd.NextDouble() * area.Width, area.Top + (float)rnd.NextDouble() * area.Height);
            using var glow = Draw.Fill(Style.Hex("#fff3a0").WithAlpha(120));
            c.DrawCircle(p, 9, glow);
            Icons.Sparkle(c, p, 9 + rnd.Next(5));
        }
    }
}
