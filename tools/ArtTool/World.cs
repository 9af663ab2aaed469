/*
 * Produces the map sprites for ground, buildings, vehicles and locked land. Write is the entry
 * point: for each sprite it opens a fresh IsoCanvas, lets one painter draw on it and saves the
 * result through Output before the canvas is disposed. Ground tiles take another path, through
 * Tiles.Cell, which clips a flat 128 by 64 picture to a diamond. Painters keep no state between
 * calls and build each object in layers, so the order of their calls decides what covers what.
 */
using SkiaSharp;
using static Zorvat.ArtTool.Emoji;

namespace Zorvat.ArtTool;

/// <summary>Ground and street cells, the warehouse, station, trains, order center, vehicles and locked blocks.</summary>
public static class World
{
    public const string GroundFolder = "Assets/Game/Art/Map/Ground";
    public const string BuildingFolder = "Assets/Game/Art/Map/Buildings";
    public const string VehicleFolder = "Assets/Game/Art/Map/Vehicles";
    public const string BlockFolder = "Assets/Game/Art/Map/Blocks";

    /// <summary>
    /// Each footprint is written twice, once for the canvas and once for Farm.Cells in the save
    /// call; the two must stay equal.
    /// </summary>
    public static void Write(Output o, Emoji e)
    {
        Ground(o);

        using (var k = new IsoCanvas(3, 3, 190)) { Warehouse(k, e); o.MapSprite(BuildingFolder + "/warehouse", k, Farm.Cells(3, 3)); }
        using (var k = new IsoCanvas(3, 3, 190)) { OrderCenter(k, e); o.MapSprite(BuildingFolder + "/order_center", k, Farm.Cells(3, 3)); }
        // One painter draws both states on the same canvas size, so the locked and open sprites
        // can replace each other in place.
        foreach (var open in new[] { false, true })
            using (var k = new IsoCanvas(4, 2, 170))
            {
                Station(k, open, e);
                o.MapSprite(BuildingFolder + (open ? "/station" : "/station_locked"), k, Farm.Cells(4, 2));
            }

        using (var k = new IsoCanvas(2, 1, 120)) { Engine(k); o.MapSprite(VehicleFolder + "/train_engine", k, Farm.Cells(2, 1)); }
        foreach (var full in new[] { false, true })
            using (var k = new IsoCanvas(2, 1, 100))
            {
                Carriage(k, full);
                o.MapSprite(VehicleFolder + (full ? "/carriage_full" : "/carriage_empty"), k, Farm.Cells(2, 1));
            }
        using (var k = new IsoCanvas(2, 1, 110)) { Truck(k, Style.Hex("#4c8fd6"), e); o.MapSprite(VehicleFolder + "/truck", k, Farm.Cells(2, 1)); }
        string[] cars = ["#ff6b6b", "#4dabf7", "#ffd43b", "#69db7c"];
        // Four colours in two directions give eight sprites, car_1 to car_4 and the same names
        // with _y. The second canvas swaps the footprint to 0.8 by 1.4 to match the turned car.
        for (var i = 0; i < cars.Length; i++)
        {
            using (var k = new IsoCanvas(1.4f, 0.8f, 70)) { Car(k, Style.Hex(cars[i]), alongX: true); o.MapSprite($"{VehicleFolder}/car_{i + 1}", k, Farm.Cells(1.4f, 0.8f)); }
            using (var k = new IsoCanvas(0.8f, 1.4f, 70)) { Car(k, Style.Hex(cars[i]), alongX: false); o.MapSprite($"{VehicleFolder}/car_{i + 1}_y", k, Farm.Cells(0.8f, 1.4f)); }
        }

        using (var k = new IsoCanvas(1, 1, 50, 4)) { Cover(k); o.MapSprite(BlockFolder + "/cover", k, Farm.Cells(1, 1)); }
        using (var k = new IsoCanvas(1, 1, 120, 6, 16)) { Board(k, e); o.MapSprite(BlockFolder + "/board", k, Farm.Cells(1, 1)); }
    }

    private static SKImage Cell(Action<SKCanvas> paint, bool edge = true) => Tiles.Cell(paint, edge);

    private static void Ground(Output o)
    {
        var grass = Props.Grass;
        // Three variants, each 3 percent darker than the last: shades 1, 0.97 and 0.94. They are
        // made without an edge line, so neighbouring grass cells join with no drawn border.
        for (var v = 0; v < 3; v++)
        {
            var seed = v;
            o.Png($"{GroundFolder}/grass_{v + 1}", Cell(c =>
            {
                using (var f = Draw.Fill(grass.Shade(1f - v * 0.03f))) c.DrawRect(0, 0, 128, 64, f);
                // The fixed seed keeps each variant's tufts the same from run to run.
                var rnd = new Random(seed);
                for (var i = 0; i < 6; i++)
                {
                    // Roots fall at x 30 to 97 and y 16 to 47, since Next leaves out its upper
                    // bound. Whatever reaches past the diamond is cut by the clip in Tiles.Cell.
                    var p = new SKPoint(30 + rnd.Next(68), 16 + rnd.Next(32));
                    Draw.Line(c, p, new SKPoint(p.X - 3, p.Y - 6), grass.Shade(0.75f), 2);
                    Draw.Line(c, p, new SKPoint(p.X + 3, p.Y - 7), grass.Shade(0.75f), 2);
                }
                if (seed == 2) Props.Flower(c, new SKPoint(70, 30), 3.5f, SKColors.White);
            }, edge: false));
        }
        o.Png(GroundFolder + "/dirt", Cell(c => { using var f = Draw.Fill(Style.Hex("#d9b77e")); c.DrawRect(0, 0, 128, 64, f); }));
        o.Png(GroundFolder + "/sidewalk", Cell(c =>
        {
            using (var f = Draw.Fill(Style.Hex("#e3ddd3"))) c.DrawRect(0, 0, 128, 64, f);
            Tiles.Grid(c, 2, Style.Hex("#bdb5a8"));
        }));
        foreach (var alongX in new[] { true, false })
            o.Png(GroundFolder + (alongX ? "/road_x" : "/road_y"), Cell(c =>
            {
                using (var f = Draw.Fill(Style.Hex("#6b7280"))) c.DrawRect(0, 0, 128, 64, f);
                // dashed centre line along the road
                var a = alongX ? new SKPoint(32, 48) : new SKPoint(32, 16);
                // Both ends are midpoints of opposite diamond edges, so the line meets that of the
                // next road cell. road_x rises to the right, road_y falls.
                var b = alongX ? new SKPoint(96, 16) : new SKPoint(96, 48);
                using var dash = Draw.Stroke(Style.Hex("#f8f3e6"), 4);
                // Dash and gap add up to 24 and the line is about 71.6 long, close to three full
                // repeats, so the pattern carries on almost evenly into the next cell.
                dash.PathEffect = SKPathEffect.CreateDash([14, 10], 0);
                c.DrawLine(a, b, dash);
            }));
        o.Png(GroundFolder + "/rail_x", Cell(c =>
        {
            using (var f = Draw.Fill(Style.Hex("#c8b89a"))) c.DrawRect(0, 0, 128, 64, f);
            // Sleepers at 0.1, 0.3, 0.5, 0.7 and 0.9. The margin of 0.1 at each end keeps the
            // spacing at 0.2 across the joint between two cells.
            for (var t = 0.1f; t < 1; t += 0.2f)
            {
                // Maps cell coordinates to the tile: (0, 0) is the bottom corner (64, 64), (1, 0)
                // the right (128, 32), (0, 1) the left (0, 32) and (1, 1) the top (64, 0).
                SKPoint P(float x, float y) => new(64 + 64 * (x - y), 64 - 32 * (x + y));
                Draw.Line(c, P(t, 0.15f), P(t, 0.85f), Style.Hex("#8a5a3a"), 6);
            }
            foreach (var y in new[] { 0.3f, 0.7f })
            {
                SKPoint P(float x, float yy) => new(64 + 64 * (x - yy), 64 - 32 * (x + yy));
                // The rails run from -0.1 to 1.1, past both edges, so the clip trims them flush
                // and no line end shows at a joint. The thin light line on top is the shine.
                Draw.Line(c, P(-0.1f, y), P(1.1f, y), Style.Hex("#5f6b7a"), 4);
                Draw.Line(c, P(-0.1f, y), P(1.1f, y), Style.Hex("#c7d0d8"), 1.5f);
            }
        }));
    }

    private static void Warehouse(IsoCanvas k, Emoji e)
    {
        Draw.GroundShadow(k, 0, 0, 3, 3);
        Draw.Box(k, 0.05f, 0.05f, 0, 2.9f, 2.9f, 8, Style.Hex("#cfc6b8"));
        // The building stands on the 8-high slab, so its walls end at 8 + 96 = 104, the height the
        // roof starts from.
        Draw.Box(k, 0.4f, 0.6f, 8, 2.3f, 2.0f, 96, Style.Hex("#c0583f"));
        Draw.Roof(k, 0.4f, 0.6f, 104, 2.3f, 2.0f, 46, Style.Hex("#6d6f78"), alongX: true);
        // rolling shutter
        Draw.RightPanel(k, 0.6f, 0.8f, 1.9f, 8, 76, Style.Hex("#d8dde3"));
        // Eight slats, from 16 to 72, across the same 0.8 to 1.9 span as the shutter.
        for (var z = 16f; z < 76; z += 8) Draw.Line(k.C, k.Pt(0.8f, 0.6f, z), k.Pt(1.9f, 0.6f, z), Style.Hex("#9aa3ad"), 1.5f);
        Draw.LeftPanel(k, 0.4f, 1.0f, 1.4f, 50, 80, Style.Hex("#bfe6ff"));
        // The crates stand at y 0.15, in front of the wall at 0.6, and so are drawn after the
        // shutter. The upper one starts at 8 + 26 = 34, the top of the lower.
        Draw.Box(k, 2.2f, 0.15f, 8, 0.4f, 0.4f, 26, Props.Wood);
        Draw.Box(k, 2.3f, 0.2f, 34, 0.3f, 0.3f, 20, Props.Wood.Shade(0.95f));
        // 1.35 is the middle of the shutter's span from 0.8 to 1.9.
        Draw.DecalOnRight(k, e[Package], 0.6f, 1.35f, 92, 26);
    }

    private static void OrderCenter(IsoCanvas k, Emoji e)
    {
        Draw.GroundShadow(k, 0, 0, 3, 3);
        Draw.Box(k, 0.05f, 0.05f, 0, 2.9f, 2.9f, 8, Style.Hex("#9aa3ad"));
        Draw.Box(k, 0.9f, 0.9f, 8, 1.9f, 1.8f, 90, Style.Hex("#dff0fb"));
        // The roof slab starts at 8 + 90 = 98 and juts out 0.05 beyond the walls on each side;
        // both follow from the box above.
        Draw.Box(k, 0.85f, 0.85f, 98, 2.0f, 1.9f, 12, Style.Hex("#4c8fd6"));
        Draw.RightPanel(k, 0.9f, 1.1f, 2.5f, 8, 70, Style.Hex("#5f6b7a"));
        Draw.LeftPanel(k, 0.9f, 1.2f, 2.4f, 40, 80, Style.Hex("#bfe6ff"));
        // loading dock stripes
        for (var x = 0.2f; x < 2.8f; x += 0.4f) Draw.Line(k.C, k.Pt(x, 0.3f, 8), k.Pt(x + 0.2f, 0.3f, 8), Style.Hex("#ffd43b"), 6);
        // Truck needs its class name here because World has a method called Truck, which hides the
        // statically imported constant. Package has no such clash.
        Props.Sign(k, 0.4f, 0.5f, 40, e[Emoji.Truck], Props.Cream, 40);
    }

    private static void Station(IsoCanvas k, bool open, Emoji e)
    {
        // The closed station uses the same shapes at 80 percent brightness, with a grey roof in
        // place of the blue-green one.
        var tone = open ? 1f : 0.8f;
        Draw.GroundShadow(k, 0, 0, 4, 2);
        Draw.Box(k, 0, 0, 0, 4, 0.8f, 18, Style.Hex("#c8b89a").Shade(tone)); // platform by the rails
        Draw.Box(k, 0.6f, 0.9f, 0, 2.8f, 1.0f, 80, Style.Hex("#f1e3c8").Shade(tone));
        Draw.Roof(k, 0.6f, 0.9f, 80, 2.8f, 1.0f, 40, Style.Hex(open ? "#3f9fb5" : "#8d99a6"), alongX: true);
        Draw.RightPanel(k, 0.9f, 1.7f, 2.4f, 0, 52, Style.Hex("#7a4b32").Shade(tone));
        Draw.RightPanel(k, 0.9f, 0.9f, 1.4f, 30, 60, Style.Hex("#bfe6ff").Shade(tone));
        Draw.RightPanel(k, 0.9f, 2.7f, 3.2f, 30, 60, Style.Hex("#bfe6ff").Shade(tone));
        // The two planks slant across the doorway at y = 0.88, just in front of the wall at 0.9.
        // The open station gets sparkles instead.
        if (!open)
        {
            // boarded up until the first train line opens
            foreach (var x in new[] { 1.7f, 2.05f })
                Draw.Line(k.C, k.Pt(x - 0.05f, 0.88f, 6), k.Pt(x + 0.4f, 0.88f, 46), Props.Wood, 8);
        }
        else Props.Sparkles(k.C, new SKRect(k.Width * 0.3f, 10, k.Width * 0.7f, 50), 2, 5);
        _ = e;
    }

    private static void Engine(IsoCanvas k)
    {
        var c = k.C;
        Draw.GroundShadow(k, 0, 0.1f, 2, 0.8f);
        // Wheels come first so that the chassis, drawn next from height 14 up, hides their upper
        // parts.
        foreach (var x in new[] { 0.35f, 0.85f, 1.45f })
            Draw.Ellipse(c, k.Pt(x, 0.12f, 12), 11, 11, Style.Hex("#3d4450"), 2.5f);
        Draw.Box(k, 0.05f, 0.15f, 14, 1.9f, 0.7f, 14, Style.Hex("#3d4450"));
        // The long front body is 40 high from 28, so its top is 68, where the chimney below
        // starts. The chimney ends at 98, and the steam puffs float above it at 112 and 128.
        Draw.Box(k, 0.05f, 0.2f, 28, 1.2f, 0.6f, 40, Style.Hex("#e03131"));
        Draw.Box(k, 1.2f, 0.15f, 28, 0.75f, 0.7f, 70, Style.Hex("#e03131"));
        Draw.Box(k, 1.15f, 0.1f, 98, 0.85f, 0.8f, 8, Style.Hex("#3d4450"));
        Draw.LeftPanel(k, 1.2f, 0.3f, 0.7f, 60, 88, Style.Hex("#bfe6ff"));
        Draw.Box(k, 0.25f, 0.35f, 68, 0.25f, 0.25f, 30, Style.Hex("#3d4450"));
        Draw.Blob(c, [(k.Pt(0.37f, 0.47f, 112), 10), (k.Pt(0.3f, 0.5f, 128), 13)], Style.Hex("#f1f3f5"), 2);
        // The lamp sits at x = 0.05, the front face: the engine faces the low end of x.
        Draw.Ellipse(c, k.Pt(0.05f, 0.5f, 46), 8, 8, Style.Hex("#ffe066"), 2.5f);
    }

    private static void Carriage(IsoCanvas k, bool full)
    {
        var c = k.C;
        Draw.GroundShadow(k, 0, 0.1f, 2, 0.8f);
        foreach (var x in new[] { 0.35f, 1.65f })
            Draw.Ellipse(c, k.Pt(x, 0.12f, 12), 10, 10, Style.Hex("#3d4450"), 2.5f);
        Draw.Box(k, 0.05f, 0.15f, 14, 1.9f, 0.7f, 12, Style.Hex("#3d4450"));
        // The load is drawn before the side walls, so the walls, 26 to 42 high, hide the foot of
        // the crates. The third crate starts at 60, the top of the first (26 + 34).
        if (full)
        {
            Draw.Box(k, 0.15f, 0.25f, 26, 0.8f, 0.5f, 34, Props.Wood);
            Draw.Box(k, 1.0f, 0.25f, 26, 0.8f, 0.5f, 30, Props.Wood.Shade(0.95f));
            Draw.Box(k, 0.5f, 0.3f, 60, 0.6f, 0.4f, 24, Props.Wood.Shade(1.05f));
        }
        // low side walls of the open wagon
        Draw.Box(k, 0.05f, 0.15f, 26, 1.9f, 0.06f, 16, Style.Hex("#4c8fd6"));
        // Walls are drawn just on the two sides that face the viewer, at low y and at low x.
        Draw.Box(k, 0.05f, 0.15f, 26, 0.06f, 0.7f, 16, Style.Hex("#4c8fd6"));
    }

    private static void Truck(IsoCanvas k, SKColor cab, Emoji e)
    {
        var c = k.C;
        Draw.GroundShadow(k, 0, 0.1f, 2, 0.8f);
        foreach (var x in new[] { 0.3f, 0.7f, 1.6f })
            Draw.Ellipse(c, k.Pt(x, 0.15f, 10), 10, 10, Style.Hex("#3d4450"), 2.5f);
        // The cargo box goes down before the cab, which stands nearer the viewer at low x and has
        // to overlap it.
        Draw.Box(k, 0.6f, 0.15f, 14, 1.35f, 0.7f, 66, Style.Hex("#f1f3f5"));
        Draw.DecalOnRight(k, e[Package], 0.15f, 1.25f, 48, 30);
        Draw.Box(k, 0.05f, 0.2f, 14, 0.55f, 0.6f, 48, cab);
        Draw.LeftPanel(k, 0.05f, 0.3f, 0.7f, 36, 56, Style.Hex("#bfe6ff"));
        Draw.RightPanel(k, 0.2f, 0.15f, 0.45f, 36, 56, Style.Hex("#bfe6ff"));
    }

    /// <summary>A small car, driving along iso x (or y), its front toward the low end of that axis.</summary>
    private static void Car(IsoCanvas k, SKColor body, bool alongX)
    {
        var c = k.C;
        // Length and width trade places with the direction, to fit the two canvas sizes Write
        // uses.
        float L = alongX ? 1.4f : 0.8f, Wd = alongX ? 0.8f : 1.4f;
        Draw.GroundShadow(k, 0, 0, L, Wd);
        // The two branches mirror each other: x and y swap in each coordinate, and LeftPanel swaps
        // with RightPanel, so the windscreen stays at the front. A change to one branch needs the
        // same change, swapped, in the other.
        if (alongX)
        {
            foreach (var x in new[] { 0.3f, 1.1f }) Draw.Ellipse(c, k.Pt(x, 0.1f, 9), 9, 9, Style.Hex("#3d4450"), 2.5f);
            Draw.Box(k, 0.05f, 0.1f, 10, 1.3f, 0.6f, 22, body);
            // The cabin sits on the body, whose top is 10 + 22 = 32, and its windows span 35 to
            // 52, inside the cabin's 32 to 54.
            Draw.Box(k, 0.35f, 0.15f, 32, 0.7f, 0.5f, 22, body.Shade(1.05f), body.Shade(1.2f));
            Draw.LeftPanel(k, 0.35f, 0.2f, 0.6f, 35, 52, Style.Hex("#bfe6ff"));
            Draw.RightPanel(k, 0.15f, 0.42f, 0.98f, 35, 52, Style.Hex("#bfe6ff"));
            Draw.Ellipse(c, k.Pt(0.05f, 0.25f, 22), 4, 4, Style.Hex("#ffe066"), 1.5f);
            Draw.Ellipse(c, k.Pt(0.05f, 0.55f, 22), 4, 4, Style.Hex("#ffe066"), 1.5f);
        }
        else
        {
            foreach (var y in new[] { 0.3f, 1.1f }) Draw.Ellipse(c, k.Pt(0.1f, y, 9), 9, 9, Style.Hex("#3d4450"), 2.5f);
            Draw.Box(k, 0.1f, 0.05f, 10, 0.6f, 1.3f, 22, body);
            Draw.Box(k, 0.15f, 0.35f, 32, 0.5f, 0.7f, 22, body.Shade(1.05f), body.Shade(1.2f));
            Draw.RightPanel(k, 0.35f, 0.2f, 0.6f, 35, 52, Style.Hex("#bfe6ff"));
            Draw.LeftPanel(k, 0.15f, 0.42f, 0.98f, 35, 52, Style.Hex("#bfe6ff"));
            Draw.Ellipse(c, k.Pt(0.25f, 0.05f, 22), 4, 4, Style.Hex("#ffe066"), 1.5f);
            Draw.Ellipse(c, k.Pt(0.55f, 0.05f, 22), 4, 4, Style.Hex("#ffe066"), 1.5f);
        }
    }

    /// <summary>One cell of untamed land: tall grass, bushes and stones; the game tints it by state.</summary>
    private static void Cover(IsoCanvas k)
    {
        Draw.Diamond(k, 0, 0, 1, 1, Style.Hex("#6fae52"), 0, 0);
        Props.Bush(k, 0.3f, 0.7f, 0.8f, Style.Hex("#4f9a45"));
        Props.Bush(k, 0.75f, 0.35f, 0.7f, Style.Hex("#5aa84c"));
        Draw.Ellipse(k.C, k.Pt(0.3f, 0.25f, 4), 8, 5, Props.Stone, 2);
        Draw.Ellipse(k.C, k.Pt(0.72f, 0.78f, 4), 6, 4, Props.Stone, 2);
    }

    private static void Board(IsoCanvas k, Emoji e)
    {
        Props.Sign(k, 0.5f, 0.5f, 62, e[Coin], Props.Wood.Shade(1.1f), 44);
    }
}

/// <summary>Ground-cell images: a 128 by 64 diamond.</summary>
public static class Tiles
{
    /// <summary>
    /// Runs paint at once, within the diamond clip, so a painter can fill the whole rectangle and
    /// still get a clean diamond with transparent corners. The returned snapshot stays usable after
    /// the surface is disposed.
    /// </summary>
    public static SKImage Cell(Action<SKCanvas> paint, bool edge = true)
    {
        using var s = SKSurface.Create(new SKImageInfo(128, 64, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        using var diamond = Draw.Poly(new SKPoint(64, 0), new SKPoint(128, 32), new SKPoint(64, 64), new SKPoint(0, 32));
        c.Save();
        c.ClipPath(diamond, antialias: true);
        paint(c);
        // Lifts the clip before the border is drawn; otherwise the outer half of that line would
        // be cut away along the diamond.
        c.Restore();
        if (edge)
        {
            using var st = Draw.Stroke(Style.Outline.WithAlpha(60), 1.5f);
            c.DrawPath(diamond, st);
        }
        return s.Snapshot();
    }

    /// <summary>
    /// Splits the diamond into n by n smaller ones with n - 1 lines each way, so n = 1 draws
    /// nothing. For n = 2, t is 0.5 and the lines run (32, 48) to (96, 16) and (96, 48) to (32,
    /// 16), crossing in the centre.
    /// </summary>
    public static void Grid(SKCanvas c, int n, SKColor color, float w = 1.5f)
    {
        for (var i = 1; i < n; i++)
        {
            var t = i / (float)n;
            Draw.Line(c, new SKPoint(64 - 64 * t, 64 - 32 * t), new SKPoint(128 - 64 * t, 32 - 32 * t), color, w);
            Draw.Line(c, new SKPoint(64 + 64 * t, 64 - 32 * t), new SKPoint(64 * t, 32 - 32 * t), color, w);
        }
    }
}
