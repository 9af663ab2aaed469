using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// Materials the emoji set has no picture of, drawn here: a garden shovel (its nearest emoji is a pickaxe) and a
/// nail (its nearest is a push-pin).
/// </summary>
public static class MaterialArt
{
    public static readonly Dictionary<int, Func<SKImage>> Drawn = new()
    {
        [102] = Shovel,
        [301] = Nail,
    };

    /// <summary>Writes the drawn materials' item icons and the store rows that sell them.</summary>
    public static void Write(Output o, Tables t)
    {
        var products = t.Folder("ProductIcons");
        foreach (var r in t.Rows("CfgConsumption"))
            if (Drawn.TryGetValue(r.Id, out var draw))
            {
                using var img = draw();
                o.Png(products + "/" + r.Icon, img);
            }
        var store = t.Folder("StoreGeneralIcons");
        foreach (var r in t.Rows("CfgStore"))
        {
            var page = r.Raw.GetProperty("page").GetInt32();
            if (page == 1 || page == 5) continue;
            var rewards = r.Ints("rewards");
            if (rewards.Length == 0 || !Drawn.TryGetValue(rewards[0], out var draw)) continue;
            using var img = draw();
            o.Png(store + "/" + r.Icon, img);
        }
    }

    private static SKImage Picture(Action<SKCanvas> paint)
    {
        using var s = SKSurface.Create(new SKImageInfo(Icons.Size, Icons.Size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        s.Canvas.Clear(SKColors.Transparent);
        paint(s.Canvas);
        return s.Snapshot();
    }

    /// <summary>A shovel lying corner to corner: wooden shaft with a D grip, a steel blade at the foot.</summary>
    public static SKImage Shovel() => Picture(c =>
    {
        c.Save();
        c.RotateDegrees(-40, 64, 64);
        var wood = Style.Hex("#c98a4b");
        var steel = Style.Hex("#b8c4cf");
        // D grip at the top
        foreach (var (colour, width) in new[] { (Style.Outline, 12f), (wood, 7f) })
        {
            using var grip = Draw.Stroke(colour, width);
            grip.StrokeCap = SKStrokeCap.Round;
            c.DrawArc(new SKRect(50, 2, 78, 26), 180, 180, false, grip);
        }
        Draw.Line(c, new SKPoint(50, 14), new SKPoint(78, 14), Style.Outline, 10);
        Draw.Line(c, new SKPoint(52, 14), new SKPoint(76, 14), wood, 6);
        // shaft
        using (var shaft = Draw.Poly(new SKPoint(59, 14), new SKPoint(69, 14), new SKPoint(69, 78), new SKPoint(59, 78)))
            Draw.Shape(c, shaft, wood);
        // collar
        using (var collar = Draw.Poly(new SKPoint(55, 74), new SKPoint(73, 74), new SKPoint(73, 84), new SKPoint(55, 84)))
            Draw.Shape(c, collar, steel.Shade(0.8f));
        // blade: a rounded spade point
        using (var blade = new SKPath())
        {
            blade.MoveTo(42, 84);
            blade.LineTo(86, 84);
            blade.LineTo(86, 106);
            blade.QuadTo(86, 118, 64, 126);
            blade.QuadTo(42, 118, 42, 106);
            blade.Close();
            Draw.Shape(c, blade, steel);
        }
        Draw.Line(c, new SKPoint(64, 90), new SKPoint(64, 116), steel.Shade(0.75f), 3);
        c.Restore();
    });

    /// <summary>A nail on the slant: a flat round head, a long grey shank, a sharp point.</summary>
    public static SKImage Nail() => Picture(c =>
    {
        c.Save();
        c.RotateDegrees(35, 64, 64);
        var steel = Style.Hex("#aeb9c4");
        using (var shank = new SKPath())
        {
            shank.MoveTo(58, 26);
            shank.LineTo(70, 26);
            shank.LineTo(70, 104);
            shank.LineTo(64, 124);
            shank.LineTo(58, 104);
            shank.Close();
            Draw.Shape(c, shank, steel);
        }
        Draw.Line(c, new SKPoint(61, 32), new SKPoint(61, 100), steel.Shade(1.25f), 2);
        // the head: a wide flat disc seen a little from above
        Draw.Ellipse(c, new SKPoint(64, 22), 30, 10, steel.Shade(0.85f));
        Draw.Ellipse(c, new SKPoint(64, 19), 28, 8, steel.Shade(1.1f));
        c.Restore();
    });
}
