/*
 * Paints a fixed set of railway, truck and order card pictures in code and hands them to Output
 * under their bundle paths. Write is the only way in, and it runs each painter in turn without
 * checking which pictures were asked for. Map pieces are painted on an IsoCanvas made for their
 * footprint and saved with MapSprite; panel pictures, the tick and the cards are painted on a
 * plain surface and returned as images. Within a painter the order of calls is the stacking order,
 * since later shapes cover earlier ones.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// The railway's and the order center's pieces that need no emoji: the outbound locomotive, the carriage's
/// cover and tick, the overgrown track, the locked order center, the delivery truck's two looks with its
/// crates and gift boxes, and the rank looks of the order cards. Written by the full run and by --railway.
/// </summary>
public static class RailwayArt
{
    public const string UiFolder = "Assets/Game/Art/UI";

    public static void Write(Output o)
    {
        var v = World.VehicleFolder;
        // The footprint is given twice, to the canvas and to Farm.Cells, here and for the other
        // map pieces; change both together.
        using (var k = new IsoCanvas(2, 1, 120)) { EngineOut(k); o.MapSprite(v + "/train_engine_out", k, Farm.Cells(2, 1)); }
        using (var k = new IsoCanvas(2, 1, 100)) { CarriageCover(k); o.MapSprite(v + "/carriage_cover", k, Farm.Cells(2, 1)); }
        o.Png(v + "/carriage_tick", Badge(64, Style.Hex("#37b24d"), Tick));
        o.Sidecar(v + "/carriage_tick", 0.5f, 0.5f);
        o.Png(World.GroundFolder + "/rail_abandon", Tiles.Cell(RustyRail));

        using (var k = new IsoCanvas(3, 3, 190)) { OrderCenterLocked(k); o.MapSprite(World.BuildingFolder + "/order_center_locked", k, Farm.Cells(3, 3)); }

        foreach (var back in new[] { false, true })
            using (var k = new IsoCanvas(1, 2, 110))
            {
                TruckAlongY(k, Style.Hex("#4c8fd6"), back);
                o.MapSprite(v + (back ? "/truck_back" : "/truck_leave"), k, Farm.Cells(1, 2));
            }
        using (var k = new IsoCanvas(0.5f, 0.5f, 24, 4)) { Crate(k, Props.Wood); o.MapSprite(v + "/truck_crate", k, Farm.Cells(0.5f, 0.5f)); }
        using (var k = new IsoCanvas(0.5f, 0.5f, 24, 4)) { Crate(k, Style.Hex("#f5a524")); o.MapSprite(v + "/truck_reward", k, Farm.Cells(0.5f, 0.5f)); }
        // The position in this list makes the file name: the first colour becomes truck_giftbox_1,
        // and a fourth colour would add truck_giftbox_4.
        string[] boxes = ["#b07a4a", "#c9d2dc", "#f5c524"];
        for (var q = 0; q < boxes.Length; q++)
            using (var k = new IsoCanvas(0.7f, 0.7f, 40, 4)) { GiftBox(k, Style.Hex(boxes[q])); o.MapSprite($"{v}/truck_giftbox_{q + 1}", k, Farm.Cells(0.7f, 0.7f)); }

        // Side views for the railway panel's rows, at twice their UI size.
        o.Png($"{UiFolder}/rail_loco", Side(220, 200, SideLoco));
        o.Png($"{UiFolder}/rail_wagon_blue", Side(240, 160, (c, w, h) => SideWagon(c, w, h, Style.Hex("#4c8fd6"))));
        o.Png($"{UiFolder}/rail_wagon_red", Side(240, 160, (c, w, h) => SideWagon(c, w, h, Style.Hex("#e8590c"))));
        o.Png($"{UiFolder}/rail_cover", Side(232, 140, SideCover));

        // Order cards by rank: general, tall, grande.
        string[] cards = ["#fff7e6", "#e8f4ff", "#fff1c9"];
        string[] ribbons = ["#5dc24a", "#4aa2e6", "#e8a11c"];
        // Cards and ribbons are matched by index, and r = 0 gives the files ending in _1. The
        // title reuses the card's ribbon colour as its fill, with a darker rim of the same colour.
        for (var r = 0; r < 3; r++)
        {
            o.Png($"{UiFolder}/order_card_{r + 1}", Card(Style.Hex(cards[r]), Style.Hex(ribbons[r]).Shade(0.85f)));
            o.Sidecar($"{UiFolder}/order_card_{r + 1}", 0.5f, 0.5f, null, [40, 40, 40, 40]);
            o.Png($"{UiFolder}/order_title_{r + 1}", Card(Style.Hex(ribbons[r]), Style.Hex(ribbons[r]).Shade(0.7f)));
            o.Sidecar($"{UiFolder}/order_title_{r + 1}", 0.5f, 0.5f, null, [40, 40, 40, 40]);
        }
    }

    /// <summary>The locomotive with its front toward growing iso x: the leaving train's head.</summary>
    private static void EngineOut(IsoCanvas k)
    {
        var c = k.C;
        Draw.GroundShadow(k, 0, 0.1f, 2, 0.8f);
        foreach (var x in new[] { 0.55f, 1.15f, 1.65f })
            Draw.Ellipse(c, k.Pt(x, 0.12f, 12), 11, 11, Style.Hex("#3d4450"), 2.5f);
        // Heights are stacked by hand, each part starting where the one below ends: frame 14 to
        // 28, cab 28 to 98 with its roof on 98, boiler 28 to 68 with the chimney on 68 up to 98,
        // and smoke above that. Raising one part means moving those on top of it.
        Draw.Box(k, 0.05f, 0.15f, 14, 1.9f, 0.7f, 14, Style.Hex("#3d4450"));
        Draw.Box(k, 0.05f, 0.15f, 28, 0.75f, 0.7f, 70, Style.Hex("#2f9e44"));
        Draw.Box(k, 0.8f, 0.2f, 28, 1.15f, 0.6f, 40, Style.Hex("#2f9e44"));
        Draw.Box(k, 0.0f, 0.1f, 98, 0.85f, 0.8f, 8, Style.Hex("#3d4450"));
        Draw.RightPanel(k, 0.15f, 0.15f, 0.6f, 60, 88, Style.Hex("#bfe6ff"));
        Draw.Box(k, 1.5f, 0.35f, 68, 0.25f, 0.25f, 30, Style.Hex("#3d4450"));
        Draw.Blob(c, [(k.Pt(1.63f, 0.47f, 112), 10), (k.Pt(1.7f, 0.5f, 128), 13)], Style.Hex("#f1f3f5"), 2);
    }

    /// <summary>A green tarpaulin tied over a loaded wagon.</summary>
    private static void CarriageCover(IsoCanvas k)
    {
        Draw.Box(k, 0.1f, 0.2f, 26, 1.8f, 0.6f, 30, Style.Hex("#5c940d"), Style.Hex("#74b816"));
        foreach (var x in new[] { 0.5f, 1.0f, 1.5f })
            Draw.Line(k.C, k.Pt(x, 0.2f, 26), k.Pt(x, 0.2f, 56), Style.Hex("#e9d8a6"), 3);
    }

    private static void Tick(SKCanvas c, float s)
    {
        using var p = Draw.Stroke(SKColors.White, s * 0.12f);
        // The tick is two separate lines that share the point at 0.44, 0.68; round caps fill the
        // notch that would show where they meet.
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        using var path = Draw.Poly(new SKPoint(s * 0.28f, s * 0.52f), new SKPoint(s * 0.44f, s * 0.68f), new SKPoint(s * 0.72f, s * 0.34f));
        path.Close();
        c.DrawLine(s * 0.28f, s * 0.52f, s * 0.44f, s * 0.68f, p);
        c.DrawLine(s * 0.44f, s * 0.68f, s * 0.72f, s * 0.34f, p);
    }

    /// <summary>
    /// The mark gets the side length, so it can place itself in fractions of it. The disc's radius
    /// is 0.42 of the side, 26.9 of 64, which leaves about 5 pixels around it for the outline.
    /// </summary>
    private static SKImage Badge(int size, SKColor color, Action<SKCanvas, float> mark)
    {
        using var s = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        Draw.Ellipse(c, new SKPoint(size / 2f, size / 2f), size * 0.42f, size * 0.42f, color, 3);
        mark(c, size);
        return s.Snapshot();
    }

    /// <summary>The ground rail overgrown and rusty: a line not yet opened.</summary>
    private static void RustyRail(SKCanvas c)
    {
        using (var f = Draw.Fill(Style.Hex("#b9ad8c"))) c.DrawRect(0, 0, 128, 64, f);
        // Maps a place in the cell to the 128 by 64 picture: (0, 0) is the bottom corner, (1, 0)
        // the right, (0, 1) the left and (1, 1) the top.
        SKPoint P(float x, float y) => new(64 + 64 * (x - y), 64 - 32 * (x + y));
        // Five sleepers, at 0.1, 0.3, 0.5, 0.7 and 0.9, painted before the rails so that the rails
        // lie on them.
        for (var t = 0.1f; t < 1; t += 0.2f) Draw.Line(c, P(t, 0.15f), P(t, 0.85f), Style.Hex("#6f4f3a"), 6);
        // The rails run a tenth of a cell past both ends, so they reach the cell's edges without a
        // gap.
        foreach (var y in new[] { 0.3f, 0.7f }) Draw.Line(c, P(-0.1f, y), P(1.1f, y), Style.Hex("#9c5b34"), 4);
        // A fixed seed keeps the weeds in the same places on each run, so the picture does not
        // change between runs.
        var rnd = new Random(7);
        for (var i = 0; i < 9; i++)
        {
            var p = new SKPoint(24 + rnd.Next(80), 14 + rnd.Next(36));
            Draw.Line(c, p, new SKPoint(p.X - 4, p.Y - 9), Props.Grass.Shade(0.8f), 3);
            Draw.Line(c, p, new SKPoint(p.X + 4, p.Y - 10), Props.Grass.Shade(0.7f), 3);
        }
    }

    /// <summary>The order center closed up: grey walls, shutters down, planks across the door.</summary>
    private static void OrderCenterLocked(IsoCanvas k)
    {
        Draw.GroundShadow(k, 0, 0, 3, 3);
        Draw.Box(k, 0.05f, 0.05f, 0, 2.9f, 2.9f, 8, Style.Hex("#8d939a"));
        Draw.Box(k, 0.9f, 0.9f, 8, 1.9f, 1.8f, 90, Style.Hex("#c3c9cf"));
        // The roof starts at 98, where the walls end (8 + 90), and stands out 0.05 beyond them on
        // each side.
        Draw.Box(k, 0.85f, 0.85f, 98, 2.0f, 1.9f, 12, Style.Hex("#7c8794"));
        Draw.RightPanel(k, 0.9f, 1.1f, 2.5f, 8, 70, Style.Hex("#9aa3ad"));
        Draw.LeftPanel(k, 0.9f, 1.2f, 2.4f, 40, 80, Style.Hex("#a9b4bf"));
        // The planks lie at y 0.88, just in front of the wall at 0.9, and slant across the
        // shutter, which spans x 1.1 to 2.5.
        foreach (var x in new[] { 1.3f, 1.9f })
            Draw.Line(k.C, k.Pt(x - 0.2f, 0.88f, 14), k.Pt(x + 0.3f, 0.88f, 66), Props.Wood, 9);
    }

    /// <summary>The delivery truck along iso y: its cab toward lower y when leaving, toward higher y coming back.</summary>
    private static void TruckAlongY(IsoCanvas k, SKColor cab, bool back)
    {
        var c = k.C;
        // Mirrors a span of depth d within the footprint's length of 2 and returns its lower edge,
        // as Box needs. The cab at 0.05 with depth 0.55 stays there when leaving and starts at 2 -
        // 0.05 - 0.55 = 1.4 coming back. For a single point, such as a wheel, d is 0.
        float Y(float y, float d = 0) => back ? 2 - y - d : y;
        Draw.GroundShadow(k, 0.1f, 0, 0.8f, 2);
        foreach (var y in new[] { 0.3f, 0.7f, 1.6f })
            Draw.Ellipse(c, k.Pt(0.15f, Y(y), 10), 10, 10, Style.Hex("#3d4450"), 2.5f);
        Draw.Box(k, 0.15f, Y(0.6f, 1.35f), 14, 0.7f, 1.35f, 30, Style.Hex("#f1f3f5"));
        Draw.Box(k, 0.2f, Y(0.05f, 0.55f), 14, 0.6f, 0.55f, 48, cab);
        Draw.LeftPanel(k, 0.2f, Y(0.05f, 0.15f), Y(0.05f, 0.15f) + 0.15f, 36, 56, Style.Hex("#bfe6ff"));
        // The windscreen is on the face toward lower y, which the viewer sees only while the cab
        // leads that way; coming back, the cab's front is turned from view.
        if (!back) Draw.RightPanel(k, 0.05f, 0.3f, 0.7f, 36, 56, Style.Hex("#bfe6ff"));
    }

    private static void Crate(IsoCanvas k, SKColor wood)
    {
        Draw.Box(k, 0.02f, 0.02f, 0, 0.46f, 0.46f, 22, wood);
        Draw.Line(k.C, k.Pt(0.02f, 0.02f, 11), k.Pt(0.48f, 0.02f, 11), wood.Shade(0.7f), 2);
    }

    private static void GiftBox(IsoCanvas k, SKColor paper)
    {
        Draw.Box(k, 0.05f, 0.05f, 0, 0.6f, 0.6f, 28, paper);
        Draw.Box(k, 0.02f, 0.02f, 28, 0.66f, 0.66f, 8, paper.Shade(0.9f));
        // Both ribbons run at 0.35, the middle of the 0.7 footprint, one on each visible face, and
        // up to 36, the top of the lid (28 + 8).
        Draw.Line(k.C, k.Pt(0.35f, 0.05f, 0), k.Pt(0.35f, 0.05f, 36), Style.Hex("#e03131"), 5);
        Draw.Line(k.C, k.Pt(0.05f, 0.35f, 0), k.Pt(0.05f, 0.35f, 36), Style.Hex("#e03131"), 5);
    }

    /// <summary>
    /// Gives a painter a clear surface and its size in pixels. The snapshot stays valid after the
    /// surface is disposed, so it can be returned.
    /// </summary>
    private static SKImage Side(int w, int h, Action<SKCanvas, float, float> paint)
    {
        using var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        s.Canvas.Clear(SKColors.Transparent);
        paint(s.Canvas, w, h);
        return s.Snapshot();
    }

    private static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor color)
    {
        using var path = new SKPath();
        path.AddRoundRect(r, radius, radius);
        Draw.Shape(c, path, color);
    }

    /// <summary>A steam locomotive seen from the side, its front to the left.</summary>
    private static void SideLoco(SKCanvas c, float w, float h)
    {
        var body = Style.Hex("#e03131");
        // The positions are fixed pixels for a 220 by 200 picture and do not follow w and h, so a
        // new size in Write needs new numbers here. The wheels reach down to 192.
        RoundRect(c, new SKRect(14, 70, 150, 150), 18, body);
        RoundRect(c, new SKRect(130, 24, 206, 150), 12, body.Shade(0.9f));
        RoundRect(c, new SKRect(146, 40, 192, 84), 8, Style.Hex("#bfe6ff"));
        RoundRect(c, new SKRect(122, 14, 214, 30), 6, Style.Hex("#3d4450"));
        RoundRect(c, new SKRect(40, 30, 68, 74), 6, Style.Hex("#3d4450"));
        Draw.Ellipse(c, new SKPoint(16, 104), 10, 10, Style.Hex("#ffe066"), 3);
        RoundRect(c, new SKRect(6, 148, 214, 160), 4, Style.Hex("#3d4450"));
        foreach (var x in new[] { 50f, 104f, 170f }) Draw.Ellipse(c, new SKPoint(x, 170), 22, 22, Style.Hex("#3d4450"), 3);
        foreach (var x in new[] { 50f, 104f, 170f }) Draw.Ellipse(c, new SKPoint(x, 170), 8, 8, Style.Hex("#adb5bd"), 2);
    }

    private static void SideWagon(SKCanvas c, float w, float h, SKColor color)
    {
        // Only the horizontal measures follow w; the heights are fixed for a picture 160 high,
        // where the wheels end at 154.
        RoundRect(c, new SKRect(8, 18, w - 8, 118), 12, color);
        foreach (var x in new[] { w * 0.33f, w * 0.66f }) Draw.Line(c, new SKPoint(x, 26), new SKPoint(x, 110), color.Shade(0.8f), 4);
        RoundRect(c, new SKRect(0, 116, w, 128), 4, Style.Hex("#3d4450"));
        foreach (var x in new[] { 46f, w - 46 }) Draw.Ellipse(c, new SKPoint(x, 136), 18, 18, Style.Hex("#3d4450"), 3);
    }

    private static void SideCover(SKCanvas c, float w, float h)
    {
        using var path = new SKPath();
        path.MoveTo(6, h - 10);
        // The control point above the picture only pulls the curve: at height 140 the ends lie at
        // 130 and the top of the arch at 55.
        path.QuadTo(w / 2, -20, w - 6, h - 10);
        path.Close();
        Draw.Shape(c, path, Style.Hex("#5c940d"));
        foreach (var x in new[] { w * 0.3f, w * 0.5f, w * 0.7f }) Draw.Line(c, new SKPoint(x, 30), new SKPoint(x, h - 12), Style.Hex("#e9d8a6"), 4);
    }

    /// <summary>A rounded card at twice its UI size, sliced by 40-pixel borders.</summary>
    private static SKImage Card(SKColor fill, SKColor rim)
    {
        // The corners must stay inside the 40-pixel borders that Write passes to Sidecar, or
        // stretching would distort them. The rim's curve ends at 4 + 26 = 30 and the shadow's, the
        // deepest, at 10 + 26 = 36 from the top.
        const int w = 128, h = 128;
        using var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        var rect = new SKRect(4, 4, w - 4, h - 4);
        using (var shade = Draw.Fill(Style.Shadow)) c.DrawRoundRect(new SKRect(6, 10, w - 2, h - 1), 26, 26, shade);
        using (var f = Draw.Fill(rim)) c.DrawRoundRect(rect, 26, 26, f);
        // The inset leaves a rim of 7 pixels at the top and sides and 9 at the bottom, which makes
        // the lower edge look thicker.
        using (var f = Draw.Fill(fill)) c.DrawRoundRect(new SKRect(11, 11, w - 11, h - 13), 20, 20, f);
        return s.Snapshot();
    }
}
