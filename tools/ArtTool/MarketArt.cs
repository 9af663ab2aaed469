/*
 * Paints the art of the supermarket with Skia and saves it as PNG sprites through an Output. Write
 * is the entry point: it draws the fixed room pieces first, then walks the floor, wallpaper,
 * hanging, shelf and decoration tables and uses each row's id or category to choose a drawing.
 * Floors and hangings are painted on plain Skia surfaces and returned as images, while walls,
 * shelves and decorations go onto an IsoCanvas whose Pt maps iso x, y and height to pixels. Later
 * strokes cover earlier ones, so the order of calls inside a piece is its depth order. A shelf
 * also hands back the points for its goods, which are saved as extra data beside its sprite.
 */
using SkiaSharp;
using static Zorvat.ArtTool.Emoji;

namespace Zorvat.ArtTool;

/// <summary>
/// The supermarket: the room pieces, floor coverings, wallpapers and hangings, shelves and checkstands
/// with their goods places, and the decorations.
/// Wall-like pieces are drawn for the back wall (running along iso x, room side facing -y); the pieces
/// of the entrance side are the same sprites mirrored.
/// </summary>
public static class MarketArt
{
    /// <summary>
    /// Room pieces, shelves and decorations go to these fixed folders, with the row id as file name
    /// for the last two. Floors, wallpapers and hangings take their folder from the tables and
    /// their file name from the row's Image.
    /// </summary>
    public const string RoomFolder = "Assets/Game/Art/Map/Market";
    public const string ShelfFolder = "Assets/Game/Art/Map/Shelfs";
    public const string DecorationFolder = "Assets/Game/Art/Map/Decorations";
    /// <summary>
    /// The two sizes use different units: the height is given on the z scale of Pt, the thickness
    /// as a fraction of a cell edge.
    /// </summary>
    public const float WallHeight = 150, WallThick = 0.12f;

    /// <summary>
    /// Wall and Gate both use this colour, so the strip of wall above a door matches the plain wall
    /// beside it.
    /// </summary>
    public static readonly SKColor WallBase = Style.Hex("#f6ecdc");
    public static readonly SKColor FloorBase = Style.Hex("#efe4d0");

    public static void Write(Output o, Tables t, Emoji e)
    {
        Room(o);
        // The ids are turned into zero-based style numbers, so 40001 gives 0 (planks) and 40004
        // gives 3 (parquet). A number without its own case gets the default style, so a new row
        // still produces a picture.
        foreach (var r in t.Rows("CfgFloor")) o.Png(t.Folder("Floors") + "/" + r.Image, FloorTile(r.Id - 40001));
        foreach (var r in t.Rows("CfgWallpaper"))
        {
            // Each row gets a fresh canvas, disposed at the end of the iteration, so nothing of
            // one wallpaper shows through in the next.
            using var k = WallCanvas();
            Wallpaper(k, r.Id - 50001);
            WallSprite(o, t.Folder("Wallpapers") + "/" + r.Image, k);
        }
        foreach (var r in t.Rows("CfgHanging"))
        {
            using var img = Hanging(r.Id - 30001, e);
            o.Png(t.Folder("Hangings") + "/" + r.Image, img);
        }
        foreach (var r in t.Rows("CfgShelf"))
        {
            // Shelf draws with coordinates written out for a footprint of 2 by 1 cells. Changing
            // the size here alone would alter the canvas and the saved cells but not the drawing.
            var (w, d) = (2, 1);
            using var k = new IsoCanvas(w, d, 150);
            // Shelf has to run before the extra data is built, because it both paints the canvas
            // and returns the goods points in that canvas's pixels.
            var places = Shelf(k, r, e);
            // The extra data is a JSON fragment that continues what Farm.Cells returns, hence the
            // leading comma before goodsSize. The places keep the order in which Shelf added them.
            // The size 0.3 equals the footprint of the goods_slot canvas below, so the two should
            // change together.
            var extra = Farm.Cells(w, d) + ",\"goodsSize\":0.3,\"goodsPlaces\":[" +
                string.Join(",", places.Select(p => Place(k, p))) + "]";
            o.MapSprite(ShelfFolder + "/" + r.Id, k, extra);
        }
        using (var slot = new IsoCanvas(0.3f, 0.3f, 10, 4))
        {
            Draw.Ellipse(slot.C, slot.Centre(), 16, 8, Style.Hex("#d8d2c8"), 2);
            o.MapSprite(ShelfFolder + "/goods_slot", slot);
        }
        foreach (var r in t.Rows("CfgDecoration"))
        {
            // The size is used twice, for the canvas and for the saved cells, so the picture and
            // the footprint in the data agree.
            var (w, d) = DecorationSize(r.Id);
            using var k = new IsoCanvas(w, d, DecorationHeight(r.Id), 8, 8);
            Decoration(k, r.Id, e);
            o.MapSprite(DecorationFolder + "/" + r.Id, k, Farm.Cells(w, d));
        }
    }

    /// <summary>A point in sprite pixels as scene units from the pivot, y up.</summary>
    private static string Place(IsoCanvas k, SKPoint p)
    {
        // Offsets are measured from the canvas centre. Skia's y grows downwards, so y is
        // subtracted the other way round: a point 10 pixels above the pivot gives a positive 10 /
        // PixelsPerUnit.
        var pivot = k.Centre();
        return $"[{Output.F((p.X - pivot.X) / Style.PixelsPerUnit)},{Output.F((pivot.Y - p.Y) / Style.PixelsPerUnit)}]";
    }

    /// <summary>
    /// The 10 extra units of height leave room for the corner post, which rises 8 above the wall.
    /// </summary>
    private static IsoCanvas WallCanvas() => new(1, WallThick, WallHeight + 10, 6);

    /// <summary>Wall pieces pivot on the middle of their room-side bottom edge.</summary>
    private static void WallSprite(Output o, string path, IsoCanvas k, string? extra = null)
    {
        o.Png(path, k.Surface);
        // The pivot is saved as a fraction of the picture, with y counted from the bottom, which
        // is why the pixel row is subtracted from the height. Wall, gate and wallpaper all pass
        // through here on the same kind of canvas, so they line up when placed at the same spot.
        var p = k.Pt(0.5f, 0);
        o.Sidecar(path, p.X / k.Width, (k.Height - p.Y) / k.Height, extra);
    }

    /// <summary>
    /// The outline of the room-side face at y = 0, listed corner by corner around its edge.
    /// Wallpaper uses the one path both as clip and as border, so the pattern ends exactly at the
    /// line.
    /// </summary>
    private static SKPath WallFace(IsoCanvas k, float x0 = 0, float x1 = 1, float z1 = WallHeight) =>
        Draw.Poly(k.Pt(x0, 0, 0), k.Pt(x1, 0, 0), k.Pt(x1, 0, z1), k.Pt(x0, 0, z1));

    private static void Room(Output o)
    {
        // the plain market floor cell
        o.Png(RoomFolder + "/floor", Tile(c => { using var f = Draw.Fill(FloorBase); c.DrawRect(0, 0, 128, 64, f); Grid(c, 2, FloorBase.Shade(0.9f)); }));

        using (var k = WallCanvas()) { Wall(k, false); WallSprite(o, RoomFolder + "/wall", k); }
        using (var k = WallCanvas()) { Wall(k, true); WallSprite(o, RoomFolder + "/wall_corner", k); }
        using (var k = WallCanvas()) { Gate(k, false); WallSprite(o, RoomFolder + "/gate_left", k); }
        using (var k = WallCanvas()) { Gate(k, true); WallSprite(o, RoomFolder + "/gate_right", k); }
        // invisible walls only block the way; the picture is empty on purpose
        using (var k = new IsoCanvas(1, 1, 0, 0)) o.MapSprite(RoomFolder + "/air_wall", k);
    }

    private static void Wall(IsoCanvas k, bool corner)
    {
        // The wall body comes first, then the skirting on its front face, then the corner post, so
        // that each later part covers the one behind it.
        Draw.Box(k, 0, 0, 0, 1, WallThick, WallHeight, WallBase, Style.Hex("#c9b79c"));
        // skirting board
        Draw.RightPanel(k, 0, 0, 1, 0, 14, Style.Hex("#b98a5e"));
        // The post spans x from 0.86 to 1.02 and y from -0.02 to 0.14. It therefore stands 0.02
        // proud of the wall on both faces and runs slightly past the cell edge, covering the seam
        // with the next piece.
        if (corner)
            Draw.Box(k, 0.86f, -0.02f, 0, 0.16f, WallThick + 0.04f, WallHeight + 8, Style.Hex("#e2cfb2"));
    }

    private static void Gate(IsoCanvas k, bool right)
    {
        var frame = Style.Hex("#8d99a6");
        // Solid wall starts at height 100 and fills the remaining 50, leaving the opening below
        // for the glass.
        Draw.Box(k, 0, 0, 100, 1, WallThick, WallHeight - 100, WallBase, Style.Hex("#c9b79c"));
        // glass door panel
        using (var glass = Draw.Poly(k.Pt(0.05f, 0, 0), k.Pt(0.95f, 0, 0), k.Pt(0.95f, 0, 100), k.Pt(0.05f, 0, 100)))
        {
            using var f = Draw.Fill(Style.Hex("#bfe6ff").WithAlpha(170));
            k.C.DrawPath(glass, f);
            using var s = Draw.Stroke(Style.Outline, 3);
            k.C.DrawPath(glass, s);
        }
        Draw.Line(k.C, k.Pt(0.2f, 0, 30), k.Pt(0.45f, 0, 80), SKColors.White.WithAlpha(200), 4);
        // The two halves differ in this post alone: the left one has it at x 0 to 0.07, the right
        // one at 0.93 to 1. Placed side by side, left then right, they have posts at the outer
        // ends and a clear passage between.
        var post = right ? 0.93f : 0f;
        Draw.Box(k, post, -0.02f, 0, 0.07f, WallThick + 0.04f, 100, frame);
        // The lintel covers heights 96 to 104 and so hides the joint at 100 between glass and
        // wall.
        Draw.Box(k, 0, -0.02f, 96, 1, WallThick + 0.04f, 8, frame);
        // green awning over the entrance
        using var aw = Draw.Poly(k.Pt(0, 0, 118), k.Pt(1, 0, 118), k.Pt(1, -0.35f, 100), k.Pt(0, -0.35f, 100));
        Draw.Shape(k.C, aw, Style.Hex("#5cc17b"));
        // Stripes sit at 0.25, 0.5 and 0.75 of the width. Each runs from the wall at height 118
        // down to the front edge at y = -0.35 and height 100, following the slope of the awning.
        for (var i = 1; i < 4; i++)
            Draw.Line(k.C, k.Pt(i / 4f, 0, 118), k.Pt(i / 4f, -0.35f, 100), Style.Hex("#ffffff").WithAlpha(200), 5);
    }

    /// <summary>
    /// Paints one floor cell of 128 by 64 pixels. The callback may draw over the full rectangle,
    /// because the clip to the diamond cuts the corners away and leaves them transparent.
    /// </summary>
    private static SKImage Tile(Action<SKCanvas> paint)
    {
        using var s = SKSurface.Create(new SKImageInfo(128, 64, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        // The corners are inset by half a pixel so that the smoothed edge still falls inside the
        // picture.
        using var diamond = Draw.Poly(new SKPoint(64, 0.5f), new SKPoint(127.5f, 32), new SKPoint(64, 63.5f), new SKPoint(0.5f, 32));
        c.Save();
        c.ClipPath(diamond, antialias: true);
        paint(c);
        // The clip must be lifted before the edge is stroked, otherwise the outer half of the line
        // would be cut off.
        c.Restore();
        using var edge = Draw.Stroke(Style.Outline.WithAlpha(70), 1.5f);
        c.DrawPath(diamond, edge);
        // The snapshot is an image of its own and stays usable after the surface is disposed on
        // return.
        return s.Snapshot();
    }

    /// <summary>Lines along both iso axes, n per cell edge.</summary>
    private static void Grid(SKCanvas c, int n, SKColor color, float w = 1.5f)
    {
        for (var i = 1; i < n; i++)
        {
            // With n = 2, t is 0.5, and the lines run from (32, 48) to (96, 16) and from (96, 48)
            // to (32, 16), crossing in the middle of the cell. The loop starts at 1 and stops
            // before n, leaving the cell's own edges to Tile, and n = 1 draws nothing.
            var t = i / (float)n;
            Draw.Line(c, new SKPoint(64 - 64 * t, 64 - 32 * t), new SKPoint(128 - 64 * t, 32 - 32 * t), color, w);
            Draw.Line(c, new SKPoint(64 + 64 * t, 64 - 32 * t), new SKPoint(64 * t, 32 - 32 * t), color, w);
        }
    }

    private static SKImage FloorTile(int i) => Tile(c =>
    {
        // The cases write cell coordinates from 0 to 1 as pixels with x' = 64 + 64(x - y) and y' =
        // 64 - 32(x + y). Cell corner (0, 0) is thus the bottom tip of the diamond and (1, 1) the
        // top tip.
        switch (i)
        {
            case 0: // wooden planks
                using (var f = Draw.Fill(Style.Hex("#d9a066"))) c.DrawRect(0, 0, 128, 64, f);
                // Five seams at sixths of the edge make six planks. They all run along one axis,
                // so boards continue in a straight line into the next cell on that axis.
                for (var j = 1; j < 6; j++)
                {
                    var t = j / 6f;
                    Draw.Line(c, new SKPoint(64 + 64 * t, 64 - 32 * t), new SKPoint(64 * t, 32 - 32 * t), Style.Hex("#a8703f"), 1.6f);
                }
                break;
            case 1: // checkered tiles
                using (var f = Draw.Fill(SKColors.White)) c.DrawRect(0, 0, 128, 64, f);
                for (var a = 0; a < 4; a++)
                    for (var b = 0; b < 4; b++)
                        if ((a + b) % 2 == 0)
                        {
                            float x0 = a / 4f, y0 = b / 4f, s = 0.25f;
                            SKPoint P(float x, float y) => new(64 + 64 * (x - y), 64 - 32 * (x + y));
                            using var p = Draw.Poly(P(x0, y0), P(x0 + s, y0), P(x0 + s, y0 + s), P(x0, y0 + s));
                            using var f = Draw.Fill(Style.Hex("#3d4a5c"));
                            c.DrawPath(p, f);
                        }
                break;
            case 2: // marble
                using (var f = Draw.Fill(Style.Hex("#f4f1ec"))) c.DrawRect(0, 0, 128, 64, f);
                using (var v = Draw.Stroke(Style.Hex("#c9c3bb"), 1.4f))
                {
                    using var path = new SKPath();
                    path.MoveTo(10, 40); path.CubicTo(40, 20, 60, 50, 118, 22);
                    // A second MoveTo begins a separate vein in the same path, so both are stroked
                    // together without a line joining them.
                    path.MoveTo(40, 56); path.CubicTo(60, 40, 80, 48, 100, 38);
                    c.DrawPath(path, v);
                }
                Grid(c, 2, Style.Hex("#d8d2c8"));
                break;
            case 3: // parquet
                using (var f = Draw.Fill(Style.Hex("#c98b52"))) c.DrawRect(0, 0, 128, 64, f);
                for (var a = 0; a < 4; a++)
                    for (var b = 0; b < 4; b++)
                    {
                        float x0 = a / 4f, y0 = b / 4f, s = 0.25f;
                        SKPoint P(float x, float y) => new(64 + 64 * (x - y), 64 - 32 * (x + y));
                        var alt = (a + b) % 2 == 0;
                        // Two inner lines at 1/3 and 2/3 of the block cut it into three strips.
                        // The direction changes with the parity of a + b, which gives neighbouring
                        // blocks crossed strips. The block's border is stroked afterwards and
                        // covers the ends of those lines.
                        for (var q = 1; q < 3; q++)
                        {
                            var t = q / 3f * s;
                            if (alt) Draw.Line(c, P(x0 + t, y0), P(x0 + t, y0 + s), Style.Hex("#9c6437"), 1.2f);
                            else Draw.Line(c, P(x0, y0 + t), P(x0 + s, y0 + t), Style.Hex("#9c6437"), 1.2f);
                        }
                        using var p = Draw.Poly(P(x0, y0), P(x0 + s, y0), P(x0 + s, y0 + s), P(x0, y0 + s));
                        using var st = Draw.Stroke(Style.Hex("#8a5530"), 1.4f);
                        c.DrawPath(p, st);
                    }
                break;
            default: // golden tiles
                using (var f = Draw.Fill(Style.Hex("#f2c14e")))
                {
                    // Once a shader is set it supplies the colours of the fill. The colour given
                    // to Draw.Fill then contributes just its opacity.
                    f.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(128, 64),
                        [Style.Hex("#ffe08a"), Style.Hex("#f2b632"), Style.Hex("#ffe8a3")], SKShaderTileMode.Clamp);
                    c.DrawRect(0, 0, 128, 64, f);
                }
                Grid(c, 2, Style.Hex("#c98d1e"), 2);
                Icons.Sparkle(c, new SKPoint(50, 24), 6);
                break;
        }
    });

    /// <summary>
    /// Fills the wall face with a background chosen by i, adds the pattern, and outlines the face.
    /// Patterns may run past the edges since they are clipped to it. Any i outside 0 to 3 gets the
    /// sparkling default, in the background as in the pattern, so a new style needs an entry in
    /// both switches.
    /// </summary>
    private static void Wallpaper(IsoCanvas k, int i)
    {
        var c = k.C;
        using var face = WallFace(k);
        c.Save();
        c.ClipPath(face, antialias: true);
        var b = face.Bounds;
        SKColor back = i switch { 0 => Style.Hex("#fde2e4"), 1 => Style.Hex("#eaf4e4"), 2 => Style.Hex("#d9825b"), 3 => Style.Hex("#cfe8c4"), _ => Style.Hex("#27326b") };
        using (var f = Draw.Fill(back)) c.DrawRect(b, f);
        switch (i)
        {
            case 0:
                // The stripes start at 0.1, 0.3, 0.5, 0.7 and 0.9 and are 0.08 wide, so the last
                // one ends at 0.98, inside the face.
                for (var x = 0.1f; x < 1; x += 0.2f)
                {
                    using var st = Draw.Poly(k.Pt(x, 0, 0), k.Pt(x + 0.08f, 0, 0), k.Pt(x + 0.08f, 0, WallHeight), k.Pt(x, 0, WallHeight));
                    using var f = Draw.Fill(Style.Hex("#f7a1b0"));
                    c.DrawPath(st, f);
                }
                break;
            case 1:
                string[] petals = ["#ff8fab", "#ffd166", "#9bb7ff"];
                var n = 0;
                // The start value of x is evaluated once per row, so n counts rows and shifts
                // every second one by 0.12. The colour comes from the position: at z = 20 and x =
                // 0.12 the sum is 21.2, cut to 21, and 21 % 3 = 0 picks the first petal colour.
                for (var z = 20f; z < WallHeight; z += 32)
                    for (var x = 0.12f + (n++ % 2) * 0.12f; x < 1; x += 0.25f)
                        Props.Flower(c, k.Pt(x, 0, z), 4.5f, Style.Hex(petals[(int)(z + x * 10) % 3]));
                break;
            case 2:
                var row = 0;
                // Courses are 16 high and bricks 0.25 wide. Odd rows start at 0.125, half a brick
                // along, so the upright joints do not line up. The top course begins at 144 and
                // would reach 160, but the clip ends it at 150.
                for (var z = 0f; z < WallHeight; z += 16, row++)
                {
                    Draw.Line(c, k.Pt(0, 0, z), k.Pt(1, 0, z), Style.Hex("#f3e3d3"), 2);
                    for (var x = (row % 2) * 0.125f; x < 1; x += 0.25f)
                        Draw.Line(c, k.Pt(x, 0, z), k.Pt(x, 0, z + 16), Style.Hex("#f3e3d3"), 2);
                }
                break;
            case 3:
                for (var x = 0.15f; x < 1; x += 0.35f)
                {
                    var p = k.Pt(x, 0, 30);
                    // The two base corners lie 32 pixels apart and 16 pixels up, which gives the
                    // foot of the tree the same half-step slope as the wall.
                    using var tri = Draw.Poly(new SKPoint(p.X - 16, p.Y), new SKPoint(p.X + 16, p.Y - 16), new SKPoint(p.X + 4, p.Y - 70));
                    using var f = Draw.Fill(Style.Hex("#5fa86a"));
                    c.DrawPath(tri, f);
                }
                break;
            default:
                // The fixed seed makes the sparkles fall on the same spots in each run, so the
                // picture does not change when the art is built again. Adding a call to rnd before
                // or inside the loop would move the ones that follow.
                var rnd = new Random(7);
                for (var s = 0; s < 14; s++)
                {
                    var p = k.Pt((float)rnd.NextDouble(), 0, (float)rnd.NextDouble() * WallHeight);
                    Icons.Sparkle(c, p, 3 + rnd.Next(4));
                }
                break;
        }
        // The clip is removed first so that the border keeps its full width on both sides of the
        // edge.
        c.Restore();
        using var s2 = Draw.Stroke(Style.Outline, 2.5f);
        c.DrawPath(face, s2);
    }

    /// <summary>A hanging drawn flat on the back wall's plane.</summary>
    private static SKImage Hanging(int i, Emoji e)
    {
        // The picture is first painted upright on a 96 by 96 surface, with plain coordinates, and
        // tilted to the wall's slope in one step at the end.
        using var flat = SKSurface.Create(new SKImageInfo(96, 96))!;
        var c = flat.Canvas;
        c.Clear(SKColors.Transparent);
        switch (i)
        {
            case 0:
                Draw.Ellipse(c, new SKPoint(48, 48), 38, 38, Style.Hex("#e8a25a"), 4);
                Draw.Ellipse(c, new SKPoint(48, 48), 30, 30, SKColors.White, 2);
                for (var h = 0; h < 12; h++)
                {
                    // The twelve marks are 30 degrees apart, each running from radius 25 to 28,
                    // just inside the white face of radius 30.
                    var a = h * MathF.PI / 6;
                    Draw.Line(c, new SKPoint(48 + MathF.Cos(a) * 25, 48 + MathF.Sin(a) * 25), new SKPoint(48 + MathF.Cos(a) * 28, 48 + MathF.Sin(a) * 28), Style.Outline, 2);
                }
                Draw.Line(c, new SKPoint(48, 48), new SKPoint(48, 28), Style.Outline, 4);
                Draw.Line(c, new SKPoint(48, 48), new SKPoint(62, 54), Style.Outline, 4);
                break;
            case 1:
                using (var fr = new SKPath()) { fr.AddRect(new SKRect(8, 16, 88, 80)); Draw.Shape(c, fr, Style.Hex("#c98d4f")); }
                using (var sky = Draw.Fill(Style.Hex("#a8dcff"))) c.DrawRect(16, 24, 64, 48, sky);
                using (var hill = new SKPath()) { hill.MoveTo(16, 72); hill.QuadTo(40, 40, 64, 72); hill.Close(); using var f = Draw.Fill(Style.Hex("#7bc96f")); c.DrawPath(hill, f); }
                using (var hill = new SKPath()) { hill.MoveTo(40, 72); hill.QuadTo(64, 46, 80, 72); hill.Close(); using var f = Draw.Fill(Style.Hex("#5fa86a")); c.DrawPath(hill, f); }
                Draw.Ellipse(c, new SKPoint(66, 36), 7, 7, Style.Hex("#ffd43b"), 0);
                break;
            case 2:
                using (var fr = new SKPath()) { fr.AddRoundRect(new SKRoundRect(new SKRect(14, 8, 82, 88), 6)); Draw.Shape(c, fr, Style.Hex("#ff5a5f")); }
                StarBurst(c, new SKPoint(48, 42), 24, Style.Hex("#ffe066"));
                Draw.Decal(c, e[Coin], new SKPoint(48, 42), 30);
                using (var bar = Draw.Fill(SKColors.White)) { c.DrawRect(24, 70, 48, 6, bar); }
                break;
            default:
                using (var board = new SKPath()) { board.AddRoundRect(new SKRoundRect(new SKRect(8, 12, 88, 86), 10)); Draw.Shape(c, board, Style.Hex("#2d2a4a")); }
                // The wide blurred stroke goes first and the narrow bright one on top, so the
                // colour is seen as a halo around the tube. Both use HeartPath and therefore stay
                // centred on each other.
                using (var glow = Draw.Stroke(Style.Hex("#ff3fc8").WithAlpha(200), 12)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); HeartPath(c, glow); }
                using (var tube = Draw.Stroke(Style.Hex("#ffe3f7"), 5)) HeartPath(c, tube);
                break;
        }
        using var flatImg = flat.Snapshot();
        // shear onto the wall plane: along the wall one step right goes half a step up
        using var s = SKSurface.Create(new SKImageInfo(96, 144, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        s.Canvas.Clear(SKColors.Transparent);
        // The shift down is applied after the shear. Picture corner (96, 0) goes to y = -48 + 48 =
        // 0 and corner (0, 96) to y = 96 + 48 = 144, so the tilted picture fills the surface
        // without being cut.
        s.Canvas.Translate(0, 48);
        s.Canvas.Concat(new SKMatrix(1, 0, 0, -0.5f, 1, 0, 0, 0, 1));
        using var p = new SKPaint { IsAntialias = true };
        s.Canvas.DrawImage(flatImg, new SKRect(0, 0, 96, 96), new SKSamplingOptions(SKFilterMode.Linear), p);
        return s.Snapshot();
    }

    private static void HeartPath(SKCanvas c, SKPaint paint)
    {
        using var path = new SKPath();
        // The curve leaves the lower tip, rises on the left to the notch at (48, 32) and returns
        // mirrored on the right. The coordinates are fixed for the 96 pixel surface of Hanging and
        // do not scale.
        path.MoveTo(48, 78);
        path.CubicTo(10, 52, 14, 18, 48, 32);
        path.CubicTo(82, 18, 86, 52, 48, 78);
        c.DrawPath(path, paint);
    }

    private static void StarBurst(SKCanvas c, SKPoint p, float r, SKColor color)
    {
        var pts = new SKPoint[24];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.PI * 2 / pts.Length;
            // Points alternate between the full radius and 0.72 of it, so 24 points give 12
            // spikes; for r = 24 the inner ones lie at 17.28. The number of points must stay even,
            // or two outer points would meet where the shape closes.
            var rr = i % 2 == 0 ? r : r * 0.72f;
            pts[i] = new SKPoint(p.X + MathF.Cos(a) * rr, p.Y + MathF.Sin(a) * rr);
        }
        using var path = Draw.Poly(pts);
        Draw.Shape(c, path, color, 2.5f);
    }

    /// <summary>
    /// Body and trim colours are looked up with the same tier, so both arrays need one entry for
    /// each value the clamp in Shelf lets through.
    /// </summary>
    private static readonly string[] Themes = ["#d49a5f", "#e9eef5", "#fff4dc"];
    private static readonly string[] Trims = ["#a8703f", "#5b8fd6", "#e0a82e"];

    /// <summary>Draws a shelf or checkstand and returns where its goods sit, in sprite pixels.</summary>
    private static List<SKPoint> Shelf(IsoCanvas k, Row r, Emoji e)
    {
        // The last two digits of the id give the tier: 01 becomes 0, 02 becomes 1, 03 becomes 2.
        // The clamp sends 00 to 0 and anything above 03 to 2, which keeps the index within the
        // colour arrays.
        var tier = Math.Clamp(r.Id % 100 - 1, 0, 2);
        var body = Style.Hex(Themes[tier]);
        var trim = Style.Hex(Trims[tier]);
        var places = new List<SKPoint>();
        Draw.GroundShadow(k, 0, 0, 2, 1);
        switch (r.Category)
        {
            case 1: // checkstand: counter with a belt and a till
                Draw.Box(k, 0.1f, 0.15f, 0, 1.8f, 0.6f, 44, body, trim.Shade(1.3f));
                Draw.RightPanel(k, 0.15f, 0.1f, 1.9f, 30, 40, trim);
                Draw.Diamond(k, 0.2f, 0.25f, 1.0f, 0.4f, Style.Hex("#3d4450"), 44, 2);
                Draw.Box(k, 1.35f, 0.3f, 44, 0.4f, 0.35f, 26, Style.Hex("#5f6b7a"));
                Draw.LeftPanel(k, 1.35f, 0.35f, 0.6f, 52, 66, Style.Hex("#9be7a1"));
                // Both points lie over the middle of the belt, at y = 0.45, and 12 above its
                // surface at height 44. The till starts at x = 1.35 and stays clear of them.
                places.Add(k.Pt(0.45f, 0.45f, 56)); places.Add(k.Pt(0.95f, 0.45f, 56));
                if (tier == 2) Props.Sparkles(k.C, new SKRect(20, 10, k.Width - 20, 60), 3, r.Id);
                break;
            case 4: // fridge
                Draw.Box(k, 0.1f, 0.2f, 0, 1.8f, 0.7f, 120, tier == 0 ? Style.Hex("#e9f2f8") : body, trim.Shade(1.3f));
                using (var glass = Draw.Poly(k.Pt(0.18f, 0.2f, 10), k.Pt(1.82f, 0.2f, 10), k.Pt(1.82f, 0.2f, 112), k.Pt(0.18f, 0.2f, 112)))
                {
                    using var f = Draw.Fill(Style.Hex("#bfe6ff").WithAlpha(200));
                    k.C.DrawPath(glass, f);
                    using var s = Draw.Stroke(Style.Outline, 2.5f);
                    k.C.DrawPath(glass, s);
                }
                Draw.Line(k.C, k.Pt(1f, 0.2f, 10), k.Pt(1f, 0.2f, 112), Style.Outline, 2.5f);
                foreach (var z in new[] { 44f, 78f }) Draw.Line(k.C, k.Pt(0.18f, 0.2f, z), k.Pt(1.82f, 0.2f, z), Style.Hex("#ffffff"), 2.5f);
                Draw.Line(k.C, k.Pt(0.3f, 0.2f, 60), k.Pt(0.5f, 0.2f, 100), SKColors.White.WithAlpha(200), 4);
                // The compartments have their floors at 10, 44 and 78, and each place is 12 above
                // one of them. The two columns lie on either side of the door gap at x = 1, making
                // six places.
                foreach (var z in new[] { 22f, 56f, 90f })
                    foreach (var x in new[] { 0.55f, 1.45f }) places.Add(k.Pt(x, 0.2f, z));
                break;
            case 5: // fresh counter: a low chilled counter with a glass front
                Draw.Box(k, 0.1f, 0.15f, 0, 1.8f, 0.7f, 40, body, Style.Hex("#dff3ff"));
                // The glass leans back from y = 0.15 at the counter top to y = 0.45 at height 66.
                // The goods stand at y = 0.5, just behind its upper edge.
                using (var glass = Draw.Poly(k.Pt(0.1f, 0.15f, 40), k.Pt(1.9f, 0.15f, 40), k.Pt(1.9f, 0.45f, 66), k.Pt(0.1f, 0.45f, 66)))
                {
                    using var f = Draw.Fill(Style.Hex("#bfe6ff").WithAlpha(150));
                    k.C.DrawPath(glass, f);
                    using var s = Draw.Stroke(Style.Outline, 2.5f);
                    k.C.DrawPath(glass, s);
                }
                Draw.RightPanel(k, 0.15f, 0.1f, 1.9f, 4, 12, trim);
                foreach (var x in new[] { 0.4f, 0.8f, 1.2f, 1.6f }) places.Add(k.Pt(x, 0.5f, 52));
                break;
            case 6: // clothes rack
                Draw.Box(k, 0.15f, 0.3f, 0, 1.7f, 0.4f, 8, trim);
                Props.Post(k, 0.2f, 0.5f, 110, Style.Hex("#8d99a6"), 5);
                Props.Post(k, 1.8f, 0.5f, 110, Style.Hex("#8d99a6"), 5);
                // The rail is drawn twice, dark at width 8 and light at width 5, which leaves a
                // 1.5 pixel outline on each side.
                Draw.Line(k.C, k.Pt(0.2f, 0.5f, 110), k.Pt(1.8f, 0.5f, 110), Style.Outline, 8);
                Draw.Line(k.C, k.Pt(0.2f, 0.5f, 110), k.Pt(1.8f, 0.5f, 110), Style.Hex("#c7d0d8"), 5);
                foreach (var x in new[] { 0.45f, 0.8f, 1.15f, 1.5f })
                {
                    var hook = k.Pt(x, 0.5f, 110);
                    Draw.Line(k.C, hook, new SKPoint(hook.X, hook.Y + 12), Style.Outline, 2);
                    // Clothes hang below the rail, so this place is offset in pixels, where a
                    // larger y is lower. The point is 30 pixels down, 18 below the end of the
                    // hook.
                    places.Add(new SKPoint(hook.X, hook.Y + 30));
                }
                break;
            case 7: // fruit stand: tilted crates under an awning
                Draw.Box(k, 0.1f, 0.2f, 0, 1.8f, 0.7f, 36, body);
                foreach (var x in new[] { 0.15f, 1.0f })
                {
                    using var crate = Draw.Poly(k.Pt(x, 0.2f, 36), k.Pt(x + 0.85f, 0.2f, 36), k.Pt(x + 0.85f, 0.85f, 56), k.Pt(x, 0.85f, 56));
                    Draw.Shape(k.C, crate, Props.Wood.Shade(1.05f));
                }
                Props.Post(k, 0.12f, 0.85f, 120, Props.Trunk, 4);
                Props.Post(k, 1.88f, 0.85f, 120, Props.Trunk, 4);
                using (var aw = Draw.Poly(k.Pt(0, 0.95f, 126), k.Pt(2f, 0.95f, 126), k.Pt(2f, 0.35f, 104), k.Pt(0, 0.35f, 104)))
                    Draw.Shape(k.C, aw, Style.Hex(tier == 2 ? "#e0a82e" : tier == 1 ? "#5b8fd6" : "#e0483e"));
                for (var s = 1; s < 6; s++)
                    Draw.Line(k.C, k.Pt(s / 3f, 0.95f, 126), k.Pt(s / 3f, 0.35f, 104), SKColors.White.WithAlpha(210), 6);
                // The crates climb from height 36 at the front to 56 at the back. At y = 0.5 their
                // surface is at about 45, so places at height 50 sit slightly above it.
                foreach (var x in new[] { 0.35f, 0.75f, 1.2f, 1.6f }) places.Add(k.Pt(x, 0.5f, 50));
                break;
            // This branch also takes any category without a case of its own. Such a shelf gets the
            // body colour of its tier, since the grey panel is reserved for category 3.
            default: // food (2) and sundries (3) shelving
                var panel = r.Category == 3 ? Style.Hex("#cfd6de").Shade(tier == 0 ? 1f : 1.1f) : body;
                Draw.Box(k, 0.1f, 0.6f, 0, 1.8f, 0.3f, 118, panel, trim.Shade(1.2f));
                Draw.LeftPanel(k, 0.1f, 0.15f, 0.6f, 0, 118, panel.Shade(0.95f));
                Draw.LeftPanel(k, 1.9f, 0.15f, 0.6f, 0, 118, panel.Shade(0.95f));
                // The back comes first, then the sides, then the boards, following the depth of
                // the unit. The boards are 6 thick and have their tops at 10, 48 and 86, the same
                // values the goods loop below starts from. Moving a board means changing both
                // lists. Three boards with three columns give nine places, each 14 above its
                // board.
                foreach (var z in new[] { 4f, 42f, 80f })
                    Draw.Box(k, 0.1f, 0.15f, z, 1.8f, 0.45f, 6, trim.Shade(1.1f));
                foreach (var z in new[] { 10f, 48f, 86f })
                    foreach (var x in new[] { 0.45f, 1.0f, 1.55f }) places.Add(k.Pt(x, 0.38f, z + 14));
                if (tier == 2) Draw.RightPanel(k, 0.6f, 0.5f, 1.5f, 120, 132, Style.Hex("#e0a82e"));
                break;
        }
        return places;
    }

    /// <summary>
    /// Gives the footprint in cells. An id that is not listed is taken as a single cell, so a
    /// larger decoration must be entered here, or its drawing will not fit its canvas and its saved
    /// cells will be too few.
    /// </summary>
    private static (int w, int d) DecorationSize(int id) => id switch
    {
        20002 or 20005 or 20009 or 20010 or 20013 => (2, 1),
        20011 => (2, 2),
        _ => (1, 1),
    };

    /// <summary>
    /// Gives the headroom of the canvas above the ground. A drawing made taller needs a larger
    /// value here, or its top is cut off.
    /// </summary>
    private static float DecorationHeight(int id) => id switch
    {
        20011 => 220, 20012 => 180, 20005 => 170, 20007 or 20003 => 150, 20015 => 200, 20014 => 170, _ => 130,
    };

    private static void Decoration(IsoCanvas k, int id, Emoji e)
    {
        var (w, d) = DecorationSize(id);
        var c = k.C;
        var mid = k.Centre();
        switch (id)
        {
            // The second bush is drawn within a Lift of -22, so it sits higher and overlaps the
            // first. The Lift is disposed straight after it and does not shift later drawing.
            case 20001: Pot(k, 0.5f, 0.5f, 1f); Props.Bush(k, 0.5f, 0.5f, 0.9f, Props.Leaf); using (new Lift(c, -22)) Props.Bush(k, 0.5f, 0.5f, 0.9f, Props.Leaf); break;
            case 20007:
                Pot(k, 0.5f, 0.5f, 1.3f);
                // Each leaf is two curves that bulge 18 pixels to either side of the line to its
                // tip. The feet are 26 pixels above the ground point. In a pot scaled by 1.3 the
                // soil's centre is at 33.8 and its half height 7.8, so 26 is just its front edge.
                // The tallest leaf is drawn last, in front of the others.
                foreach (var (dx, h, lean) in new[] { (-10f, 110f, -30f), (8f, 120f, 25f), (0f, 130f, 0f) })
                {
                    using var leaf = new SKPath();
                    leaf.MoveTo(mid.X + dx, mid.Y - 26);
                    leaf.QuadTo(mid.X + dx + lean - 18, mid.Y - h * 0.6f, mid.X + dx + lean, mid.Y - h);
                    leaf.QuadTo(mid.X + dx + lean + 18, mid.Y - h * 0.6f, mid.X + dx, mid.Y - 26);
                    Draw.Shape(c, leaf, Props.Leaf);
                }
                break;
            case 20002:
                Draw.GroundShadow(k, 0.1f, 0.3f, 1.8f, 0.4f);
                foreach (var x in new[] { 0.25f, 1.75f }) { Props.Post(k, x, 0.35f, 22, Style.Hex("#4b5563"), 5); Props.Post(k, x, 0.65f, 22, Style.Hex("#4b5563"), 5); }
                // The seat lies on posts 22 high and is 6 thick, so the backrest begins at 28.
                Draw.Box(k, 0.15f, 0.3f, 22, 1.7f, 0.4f, 6, Props.Wood);
                Draw.Box(k, 0.15f, 0.62f, 28, 1.7f, 0.08f, 30, Props.Wood);
                break;
            case 20003:
                Draw.Ellipse(c, mid, 16, 7, Style.Hex("#4b5563"));
                Props.Post(k, 0.5f, 0.5f, 110, Style.Hex("#4b5563"), 4);
                var lamp = k.Centre(112);
                // The blurred glow is painted before the shade, which then covers its centre and
                // leaves light showing around it.
                using (var glow = Draw.Fill(Style.Hex("#fff3b0").WithAlpha(100))) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8); c.DrawCircle(new SKPoint(lamp.X, lamp.Y + 10), 30, glow); }
                using (var shade = Draw.Poly(new SKPoint(lamp.X - 14, lamp.Y - 18), new SKPoint(lamp.X + 14, lamp.Y - 18), new SKPoint(lamp.X + 24, lamp.Y + 8), new SKPoint(lamp.X - 24, lamp.Y + 8)))
                    Draw.Shape(c, shade, Style.Hex("#ffd98a"));
                break;
            case 20004:
                Draw.GroundShadow(k, 0.15f, 0.2f, 0.7f, 0.6f);
                using (var basket = Draw.Poly(k.Pt(0.15f, 0.25f, 30), k.Pt(0.85f, 0.25f, 30), k.Pt(0.9f, 0.2f, 70), k.Pt(0.1f, 0.2f, 70)))
                {
                    using var f = Draw.Fill(Style.Hex("#e03131").WithAlpha(230));
                    c.DrawPath(basket, f);
                    using var s = Draw.Stroke(Style.Outline, 3);
                    c.DrawPath(basket, s);
                }
                for (var t = 0.25f; t < 0.85f; t += 0.15f) Draw.Line(c, k.Pt(t, 0.23f, 32), k.Pt(t, 0.21f, 68), SKColors.White.WithAlpha(200), 2);
                Draw.Line(c, k.Pt(0.1f, 0.2f, 70), k.Pt(0.02f, 0.2f, 84), Style.Outline, 5);
                foreach (var x in new[] { 0.2f, 0.8f }) Draw.Ellipse(c, k.Pt(x, 0.25f, 6), 6, 6, Style.Hex("#3d4450"), 2);
                Draw.Line(c, k.Pt(0.2f, 0.25f, 6), k.Pt(0.2f, 0.25f, 30), Style.Outline, 3);
                Draw.Line(c, k.Pt(0.8f, 0.25f, 6), k.Pt(0.8f, 0.25f, 30), Style.Outline, 3);
                break;
            case 20005:
                string[] balloons = ["#ff6b6b", "#ffd43b", "#4dabf7", "#f783ac", "#69db7c"];
                var left = k.Pt(0.2f, 0.5f); var right = k.Pt(1.8f, 0.5f);
                var n = 11;
                for (var i = 0; i < n; i++)
                {
                    // The angle goes from 0 to pi, and dividing by n - 1 puts the last balloon
                    // exactly on the right end. The middle one, i = 5, is 140 pixels above the
                    // ends. Heights start from the average of both feet, so the arch stands level
                    // and does not follow the iso slope.
                    var a = MathF.PI * i / (n - 1);
                    var p = new SKPoint((left.X + right.X) / 2 - MathF.Cos(a) * (right.X - left.X) / 2, (left.Y + right.Y) / 2 - MathF.Sin(a) * 140 + 6);
                    Draw.Ellipse(c, p, 15, 17, Style.Hex(balloons[i % balloons.Length]));
                }
                break;
            case 20006:
                Draw.GroundShadow(k, 0.1f, 0.1f, 0.8f, 0.8f);
                Draw.Box(k, 0.15f, 0.2f, 0, 0.7f, 0.65f, 120, Style.Hex("#e8484e"));
                Draw.RightPanel(k, 0.2f, 0.22f, 0.65f, 30, 108, Style.Hex("#bfe6ff"));
                foreach (var z in new[] { 50f, 76f, 100f })
                    foreach (var x in new[] { 0.32f, 0.52f })
                        Draw.Ellipse(c, k.Pt(x, 0.2f, z - 8), 5, 7, Style.Hex(z > 80 ? "#ffd43b" : "#69db7c"), 1.5f);
                Draw.RightPanel(k, 0.2f, 0.7f, 0.8f, 60, 90, Style.Hex("#3d4450"));
                break;
            case 20008:
                Draw.GroundShadow(k, 0.2f, 0.2f, 0.6f, 0.6f);
                Draw.Line(c, k.Pt(0.3f, 0.6f), k.Pt(0.5f, 0.5f, 90), Style.Outline, 7);
                Draw.Line(c, k.Pt(0.7f, 0.6f), k.Pt(0.5f, 0.5f, 90), Style.Outline, 7);
                using (var board = Draw.Poly(k.Pt(0.2f, 0.4f, 0), k.Pt(0.8f, 0.4f, 0), k.Pt(0.8f, 0.5f, 90), k.Pt(0.2f, 0.5f, 90)))
                    Draw.Shape(c, board, Style.Hex("#ffe066"));
                StarBurst(c, k.Pt(0.5f, 0.45f, 50), 20, Style.Hex("#ff5a5f"));
                Draw.Decal(c, e[Star], k.Pt(0.5f, 0.45f, 50), 22);
                break;
            case 20009:
                Draw.Box(k, 0.1f, 0.25f, 0, 1.8f, 0.5f, 30, Style.Hex("#3d4450"));
                using (var tank = Draw.Poly(k.Pt(0.1f, 0.25f, 30), k.Pt(1.9f, 0.25f, 30), k.Pt(1.9f, 0.25f, 100), k.Pt(0.1f, 0.25f, 100)))
                {
                    using var f = Draw.Fill(Style.Hex("#6cc7ef").WithAlpha(210));
                    c.DrawPath(tank, f);
                    using var s = Draw.Stroke(Style.Outline, 3);
                    c.DrawPath(tank, s);
                }
                // The front edge of the rim is already part of the tank's outline, so these lines
                // add the two sides and the back.
                Draw.Line(c, k.Pt(0.1f, 0.25f, 100), k.Pt(0.1f, 0.75f, 100), Style.Outline, 3);
                Draw.Line(c, k.Pt(1.9f, 0.25f, 100), k.Pt(1.9f, 0.75f, 100), Style.Outline, 3);
                Draw.Line(c, k.Pt(0.1f, 0.75f, 100), k.Pt(1.9f, 0.75f, 100), Style.Outline, 3);
                Draw.Decal(c, e[Fish], k.Pt(0.6f, 0.25f, 70), 30);
                // If the emoji set returns null for this code, the common fish is drawn instead,
                // so the tank still has two.
                Draw.Decal(c, e["1f420"] ?? e[Fish], k.Pt(1.3f, 0.25f, 52), 28);
                Draw.Blob(c, [(k.Pt(1.6f, 0.25f, 36), 8)], Props.Leaf, 2);
                break;
            case 20010:
                Draw.GroundShadow(k, 0.1f, 0.2f, 1.8f, 0.6f);
                Draw.Box(k, 0.15f, 0.45f, 0, 1.7f, 0.4f, 100, Style.Hex("#2f2a33"), Style.Hex("#4a4350"));
                Draw.Box(k, 0.15f, 0.2f, 40, 1.7f, 0.25f, 12, Style.Hex("#2f2a33"));
                // The white strip lies flat at height 52, the top of the key shelf, which is 12
                // thick and starts at 40. The dark keys cover its rear half, from y = 0.3 to 0.4.
                using (var keys = Draw.Poly(k.Pt(0.22f, 0.2f, 52), k.Pt(1.78f, 0.2f, 52), k.Pt(1.78f, 0.4f, 52), k.Pt(0.22f, 0.4f, 52)))
                    Draw.Shape(c, keys, SKColors.White);
                for (var x = 0.3f; x < 1.75f; x += 0.12f) Draw.Line(c, k.Pt(x, 0.3f, 52), k.Pt(x, 0.4f, 52), Style.Outline, 2.5f);
                break;
            case 20011:
                Draw.GroundShadow(k, 0.1f, 0.1f, 1.8f, 1.8f);
                Draw.Ellipse(c, k.Centre(0), 110, 50, Style.Hex("#e9d8b8"));
                Draw.Ellipse(c, k.Centre(12), 110, 50, Style.Hex("#f783ac"));
                foreach (var (x, y) in new[] { (0.5f, 0.5f), (1.5f, 0.5f), (1f, 0.3f), (0.3f, 1f), (1.7f, 1f) })
                {
                    Props.Post(k, x, y, 140, Style.Hex("#ffd43b"), 4);
                    Draw.Decal(c, e["1f434"] ?? e[Star], k.Pt(x, y, 50), 36);
                }
                var topC = k.Centre(140);
                // The canopy follows the poles and hides their upper ends at height 140. Its five
                // stripes fan out from the tip to points 48 pixels apart, the outer ones at 96,
                // within the half width of 120.
                using (var canopy = Draw.Poly(new SKPoint(topC.X - 120, topC.Y), new SKPoint(topC.X + 120, topC.Y), new SKPoint(topC.X, topC.Y - 70)))
                    Draw.Shape(c, canopy, Style.Hex("#ff6b6b"));
                for (var s = -2; s <= 2; s++)
                    Draw.Line(c, new SKPoint(topC.X, topC.Y - 70), new SKPoint(topC.X + s * 48, topC.Y), SKColors.White, 5);
                Draw.Ellipse(c, new SKPoint(topC.X, topC.Y - 74), 8, 8, Style.Hex("#ffd43b"));
                break;
            case 20012:
                Draw.Ellipse(c, mid, 30, 12, Style.Shadow, 0);
                Draw.Box(k, 0.4f, 0.4f, 0, 0.2f, 0.2f, 20, Props.Trunk);
                for (var tIdx = 0; tIdx < 3; tIdx++)
                {
                    // Each tier is 62 high but starts 38 above the one before, so it overlaps it
                    // by 24 pixels. The half widths are 50, 38 and 26. The last tip is 158 pixels
                    // up, and the star at 150 covers it.
                    var baseY = mid.Y - 20 - tIdx * 38; var wTier = 50 - tIdx * 12;
                    using var tri = Draw.Poly(new SKPoint(mid.X - wTier, baseY), new SKPoint(mid.X + wTier, baseY), new SKPoint(mid.X, baseY - 62));
                    Draw.Shape(c, tri, Style.Hex("#3f9f5a"));
                }
                foreach (var (dx, dy, col) in new[] { (-20f, -40f, "#ff6b6b"), (18f, -56f, "#ffd43b"), (-8f, -86f, "#4dabf7"), (12f, -104f, "#f783ac") })
                    Draw.Ellipse(c, new SKPoint(mid.X + dx, mid.Y + dy), 5, 5, Style.Hex(col), 1.5f);
                Draw.Decal(c, e[Star], new SKPoint(mid.X, mid.Y - 150), 30);
                break;
            case 20013:
                Draw.GroundShadow(k, 0.1f, 0.2f, 1.8f, 0.6f);
                Draw.Box(k, 0.1f, 0.2f, 0, 1.8f, 0.6f, 50, Style.Hex("#8a5a3a"), Style.Hex("#e9d8b8"));
                Draw.Box(k, 1.2f, 0.35f, 50, 0.5f, 0.35f, 44, Style.Hex("#c7d0d8"));
                Draw.Decal(c, e[Coffee], k.Pt(0.5f, 0.45f, 64), 32);
                Draw.Decal(c, e[Cookie], k.Pt(0.9f, 0.45f, 60), 26);
                break;
            case 20014:
                Draw.Box(k, 0.2f, 0.2f, 0, 0.6f, 0.6f, 36, Props.Stone);
                // The figure is placed relative to the top of the plinth. If the plinth's height
                // changes, this value has to follow it.
                var feet = k.Centre(36);
                var bronze = Style.Hex("#7fc8a9");
                using (var robe = Draw.Poly(new SKPoint(feet.X - 18, feet.Y - 2), new SKPoint(feet.X + 18, feet.Y - 2), new SKPoint(feet.X + 11, feet.Y - 70), new SKPoint(feet.X - 11, feet.Y - 70)))
                    Draw.Shape(c, robe, bronze);
                // Drawing the arm dark at width 10 and then bronze at width 6 leaves a 2 pixel
                // outline on each side.
                Draw.Line(c, new SKPoint(feet.X + 9, feet.Y - 64), new SKPoint(feet.X + 22, feet.Y - 110), Style.Outline, 10);
                Draw.Line(c, new SKPoint(feet.X + 9, feet.Y - 64), new SKPoint(feet.X + 22, feet.Y - 110), bronze, 6);
                Draw.Ellipse(c, new SKPoint(feet.X, feet.Y - 82), 12, 12, bronze);
                Draw.Blob(c, [(new SKPoint(feet.X + 23, feet.Y - 120), 8)], Style.Hex("#ffd43b"), 2.5f);
                break;
            case 20015:
                Draw.Ellipse(c, mid, 34, 13, Style.Shadow, 0);
                var hang = k.Centre(120);
                Draw.Line(c, new SKPoint(hang.X, hang.Y - 70), new SKPoint(hang.X, hang.Y - 30), Style.Hex("#c9a66b"), 4);
                for (var i = -4; i <= 4; i++)
                {
                    // Nine drops hang 11 pixels apart. The centre one is 30 long; the outermost
                    // are 8 pixels higher and 18 long, which gives the curved lower edge. The
                    // large ring is drawn afterwards and covers their upper ends.
                    var p = new SKPoint(hang.X + i * 11, hang.Y - 10 - MathF.Abs(i) * 2);
                    using var drop = Draw.Poly(new SKPoint(p.X - 6, p.Y), new SKPoint(p.X + 6, p.Y), new SKPoint(p.X, p.Y + 30 - MathF.Abs(i) * 3));
                    Draw.Shape(c, drop, Style.Hex("#dff3ff"), 2);
                }
                Draw.Ellipse(c, new SKPoint(hang.X, hang.Y - 24), 52, 15, Style.Hex("#f2c94c"));
                Draw.Ellipse(c, new SKPoint(hang.X, hang.Y - 36), 26, 10, Style.Hex("#f2c94c"));
                foreach (var dx in new[] { -40f, 0f, 40f })
                    Draw.Ellipse(c, new SKPoint(hang.X + dx, hang.Y - 44 + MathF.Abs(dx) * 0.25f), 5, 9, Style.Hex("#fff3b0"), 2);
                Props.Sparkles(c, new SKRect(hang.X - 50, hang.Y - 60, hang.X + 50, hang.Y + 10), 4, id);
                break;
            default:
                Pot(k, 0.5f, 0.5f, 1f);
                break;
        }
        _ = w; _ = d;
    }

    private static void Pot(IsoCanvas k, float x, float y, float s)
    {
        // The point is where the pot stands on the ground, and all sizes are multiplied by s, so
        // the pot grows upwards from it. The soil is drawn last with the same half width as the
        // rim, 19 * s, and closes the top. Plants are drawn after this call so that they stand in
        // front of the soil.
        var b = k.Pt(x, y);
        Draw.Ellipse(k.C, b, 22 * s, 9 * s, Style.Shadow, 0);
        using var pot = Draw.Poly(new SKPoint(b.X - 14 * s, b.Y), new SKPoint(b.X + 14 * s, b.Y), new SKPoint(b.X + 19 * s, b.Y - 26 * s), new SKPoint(b.X - 19 * s, b.Y - 26 * s));
        Draw.Shape(k.C, pot, Style.Hex("#d9734e"));
        Draw.Ellipse(k.C, new SKPoint(b.X, b.Y - 26 * s), 19 * s, 6 * s, Props.Soil);
    }
}
