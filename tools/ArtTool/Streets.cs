/*
 * Draws the street scenery, picking a recipe by numeric id in one large switch. Paint works on the
 * caller's canvas; Size and Height answer for the same ids, so a new recipe may need an entry in
 * all three or it falls back to one cell, 110 and a bush. Points from k.Pt are given in cells plus
 * a height, while offsets added to an SKPoint are canvas units with y growing downward. Later
 * strokes cover earlier ones, so the order of calls within a recipe is part of the picture, and
 * low x and y lie nearest the viewer.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>The streetscape scenery, one recipe per row.</summary>
public static class Streets
{
    /// <summary>
    /// Footprint in cells. Paint derives its centre from this, but just the two trees and the
    /// default bush use that centre; the other recipes spell out their coordinates, so a new size
    /// here does not move or scale them.
    /// </summary>
    public static (int w, int d) Size(int id) => id switch
    {
        10101 or 10102 or 10103 or 10201 or 10202 or 10401 or 10402 or 10403 or 10601 or 10702 or 10703 => (2, 2),
        10602 => (3, 3),
        _ => (1, 1),
    };

    /// <summary>
    /// The tall recipes stay under their figure: the wheel of 10602 has its hub at 170 and a radius
    /// of 130, making 300 against 330, and the roof of 10601 peaks at 280 against 300. Compare the
    /// two when making a recipe taller.
    /// </summary>
    public static float Height(int id) => id switch
    {
        10602 => 330, 10601 or 10703 => 300, 10702 => 280, 10102 => 240, 10004 or 10001 => 140,
        10101 or 10103 => 170, 10301 => 130, _ => 110,
    };

    public static void Paint(IsoCanvas k, int id, Emoji e)
    {
        var (w, d) = Size(id);
        var c = k.C;
        float cx = w / 2f, cy = d / 2f;
        // The sections of a switch share one scope, so a local declared directly in one case, such
        // as hub, lamp or rnd, blocks that name in the others. Names inside a using or for
        // statement end with it and can be used again.
        switch (id)
        {
            case 10001: Props.Tree(k, cx, cy, 1.05f, Props.Leaf); break;
            case 10004:
                Props.Tree(k, cx, cy, 1.05f, Style.Hex("#f7a8c8"));
                // FruitSpots gets the same centre and scale as the tree above, so the blossoms sit
                // on its crown; change the two calls together.
                foreach (var p in Props.FruitSpots(k, cx, cy, 1.05f)) Props.Flower(c, p, 4, SKColors.White);
                break;
            case 10002:
                Draw.Box(k, 0.08f, 0.08f, 0, 0.84f, 0.84f, 10, Style.Hex("#c98d5a"), Props.Soil);
                string[] petals = ["#ff6b81", "#ffd93d", "#ff9ff3", "#ffffff", "#ff9f43"];
                // Counting down paints the far plants first, so nearer ones overlap them. The 3 by
                // 3 grid falls at 0.22, 0.50 and 0.78 of the cell, on top of the planter at height
                // 10.
                for (var j = 2; j >= 0; j--)
                    for (var i = 2; i >= 0; i--)
                    {
                        var p = k.Pt(0.22f + i * 0.28f, 0.22f + j * 0.28f, 10);
                        Draw.Blob(c, [(new SKPoint(p.X, p.Y - 4), 7)], Props.Leaf, 2);
                        // Nine plants share five colours: i = 2, j = 2 gives index 8, and 8 % 5 =
                        // 3 picks white.
                        Props.Flower(c, new SKPoint(p.X, p.Y - 9), 4.5f, Style.Hex(petals[(i + j * 3) % petals.Length]));
                    }
                break;
            case 10003:
                Props.Bush(k, 0.35f, 0.65f, 1f, Props.Leaf.Shade(0.9f));
                Props.Bush(k, 0.7f, 0.3f, 0.9f, Props.Leaf);
                // The nearest bush comes last so that it overlaps the two behind it.
                Props.Bush(k, 0.35f, 0.3f, 1.1f, Props.Leaf.Shade(1.08f));
                break;
            case 10101:
                Draw.GroundShadow(k, 0, 0, 2, 2);
                Draw.Box(k, 0.3f, 0.3f, 0, 1.4f, 1.4f, 70, Style.Hex("#b9825a"));
                // Board joints at heights 12, 26, 40, 54 and 68, drawn on both visible walls. The
                // door and window follow and cover the joints that cross them.
                for (var z = 12f; z < 70; z += 14)
                {
                    Draw.Line(c, k.Pt(0.3f, 0.3f, z), k.Pt(1.7f, 0.3f, z), Style.Hex("#8a5a3a"), 2);
                    Draw.Line(c, k.Pt(0.3f, 0.3f, z), k.Pt(0.3f, 1.7f, z), Style.Hex("#8a5a3a"), 2);
                }
                // The first number of a RightPanel is the y of its wall and that of a LeftPanel is
                // the x; both match the box's 0.3 corner. Then come the span along the wall and
                // the bottom and top heights.
                Draw.RightPanel(k, 0.3f, 0.8f, 1.2f, 0, 46, Style.Hex("#6b4330"));
                Draw.LeftPanel(k, 0.3f, 0.7f, 1.2f, 28, 52, Style.Hex("#bfe6ff"));
                Draw.Roof(k, 0.3f, 0.3f, 70, 1.4f, 1.4f, 50, Style.Hex("#5e8c4a"), alongX: true);
                break;
            case 10102:
                Draw.GroundShadow(k, 0, 0, 2, 2);
                Draw.Box(k, 0.55f, 0.55f, 0, 0.9f, 0.9f, 120, Style.Hex("#f1e3c8"));
                Draw.Roof(k, 0.55f, 0.55f, 120, 0.9f, 0.9f, 46, Style.Hex("#c0583f"), alongX: false);
                Draw.RightPanel(k, 0.55f, 0.85f, 1.15f, 0, 36, Style.Hex("#7a4b32"));
                // The hub sits at y = 0.5, just in front of the wall at 0.55, and level with the
                // tower's top at 120.
                var hub = k.Pt(0.9f, 0.5f, 120);
                for (var a = 0; a < 4; a++)
                {
                    // Each blade is drawn pointing up from the origin, then turned to 20, 110, 200
                    // or 290 degrees. Saving and restoring per blade keeps the shifts and turns
                    // from adding up.
                    c.Save();
                    c.Translate(hub.X, hub.Y);
                    c.RotateDegrees(20 + a * 90);
                    using (var blade = Draw.Poly(new SKPoint(-5, 0), new SKPoint(5, 0), new SKPoint(14, -88), new SKPoint(-14, -88)))
                        Draw.Shape(c, blade, Props.Cream);
                    c.Restore();
                }
                // Drawn after the blades to cover the point where they meet.
                Draw.Ellipse(c, hub, 9, 9, Style.Hex("#8a5a3a"));
                break;
            case 10103:
                Draw.GroundShadow(k, 0, 0, 2, 2);
                Draw.Box(k, 0.25f, 0.3f, 0, 1.5f, 1.4f, 80, Style.Hex("#d2503f"));
                var door = Style.Hex("#f4efe6");
                Draw.RightPanel(k, 0.3f, 0.65f, 1.35f, 0, 56, Style.Hex("#b8402f"));
                // Two diagonals between opposite corners of the door panel, 0.65 to 1.35 wide and
                // 56 high, make the cross; they must follow the panel's numbers.
                Draw.Line(c, k.Pt(0.65f, 0.3f, 0), k.Pt(1.35f, 0.3f, 56), door, 4);
                Draw.Line(c, k.Pt(1.35f, 0.3f, 0), k.Pt(0.65f, 0.3f, 56), door, 4);
                Draw.Roof(k, 0.25f, 0.3f, 80, 1.5f, 1.4f, 56, Style.Hex("#6d6f78"), alongX: false);
                break;
            case 10201:
                Draw.Blob(c, [(k.Pt(0.8f, 1.1f, 30), 28), (k.Pt(1.2f, 0.8f, 22), 24), (k.Pt(1f, 1f, 60), 22)], Props.Stone);
                Draw.Blob(c, [(k.Pt(0.5f, 0.5f, 12), 16)], Props.Stone.Shade(0.9f));
                Props.Bush(k, 1.5f, 0.5f, 0.7f, Props.Leaf);
                Props.Bush(k, 0.4f, 1.4f, 0.6f, Props.Leaf.Shade(1.1f));
                break;
            case 10202:
                Props.Pool(k, 1, 1, 84, 38, Props.Grass.Shade(0.9f), Props.Water);
                string[] bands = ["#ff6b6b", "#ffa94d", "#ffe066", "#69db7c", "#4dabf7", "#9775fa"];
                var mid = k.Pt(1, 1, 0);
                for (var b = 0; b < bands.Length; b++)
                {
                    // Radii run 70, 62, 54, 46, 38, 30. A 10-wide outline under a 7-wide colour
                    // leaves 1.5 of dark edge on each side, and the step of 8 lets neighbouring
                    // edges merge into one line.
                    var r = 70 - b * 8;
                    using var s = Draw.Stroke(Style.Outline, 10);
                    using var f = Draw.Stroke(Style.Hex(bands[b]), 7);
                    var rect = new SKRect(mid.X - r, mid.Y - r * 0.95f, mid.X + r, mid.Y + r * 0.95f);
                    // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 is
                    // the upper half.
                    c.DrawArc(rect, 180, 180, false, s);
                    c.DrawArc(rect, 180, 180, false, f);
                }
                break;
            case 10301:
                Props.Post(k, 0.5f, 0.5f, 100, Style.Hex("#4b5563"), 6);
                var lamp = k.Pt(0.5f, 0.5f, 108);
                // The blurred halo goes down before the bulb, so the bulb keeps a crisp edge.
                using (var glow = Draw.Fill(Style.Hex("#fff3b0").WithAlpha(110)))
                {
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
                    c.DrawCircle(lamp, 24, glow);
                }
                Draw.Ellipse(c, lamp, 12, 14, Style.Hex("#fff3b0"));
                using (var cap = Draw.Poly(new SKPoint(lamp.X - 16, lamp.Y - 10), new SKPoint(lamp.X + 16, lamp.Y - 10), new SKPoint(lamp.X, lamp.Y - 26)))
                    Draw.Shape(c, cap, Style.Hex("#4b5563"));
                break;
            case 10302:
                Props.Post(k, 0.5f, 0.5f, 50, Props.Trunk, 6);
                Draw.Box(k, 0.3f, 0.35f, 50, 0.4f, 0.3f, 28, Style.Hex("#e0483e"));
                // The flag stands at x = 0.72, just past the box's end at 0.3 + 0.4 = 0.7.
                Draw.Line(c, k.Pt(0.72f, 0.42f, 70), k.Pt(0.72f, 0.42f, 92), Style.Outline, 5);
                Draw.Line(c, k.Pt(0.72f, 0.42f, 92), k.Pt(0.86f, 0.42f, 86), Style.Hex("#ffd43b"), 5);
                break;
            case 10401:
                Props.Pool(k, 1, 1, 72, 34, Props.Stone, Props.Water);
                Draw.Ellipse(c, k.Pt(0.8f, 1.2f), 10, 5, Props.Leaf, 2);
                Draw.Ellipse(c, k.Pt(1.25f, 0.8f), 9, 4.5f, Props.Leaf, 2);
                // Same spot as the second leaf, raised by 4 so that the flower sits on it.
                Props.Flower(c, k.Pt(1.25f, 0.8f, 4), 3.5f, Style.Hex("#ff9ff3"));
                break;
            case 10402:
            case 10403:
                // Both ids share one fountain; 10403 differs by its golden rim and the sparkles at
                // the end.
                var gold = id == 10403;
                var rim = gold ? Style.Hex("#f2c94c") : Props.Stone;
                Props.Pool(k, 1, 1, 76, 36, rim, Props.Water);
                var basin = k.Pt(1, 1, 0);
                Draw.Box(k, 0.85f, 0.85f, 0, 0.3f, 0.3f, 46, rim);
                // The upper bowl rests on the column, so 46 here repeats the column's height
                // above.
                Draw.Ellipse(c, new SKPoint(basin.X, basin.Y - 46), 34, 14, rim);
                Draw.Ellipse(c, new SKPoint(basin.X, basin.Y - 48), 26, 9, Props.Water, 2);
                using (var jet = Draw.Stroke(SKColors.White.WithAlpha(210), 5))
                    for (var a = -1; a <= 1; a++)
                    {
                        using var path = new SKPath();
                        path.MoveTo(basin.X, basin.Y - 52);
                        // The control point pulls the curve but is not reached: halfway along, the
                        // water is 0.25 * 52 + 0.5 * 110 + 0.25 * 50 = 80.5 above the base. With a
                        // = 0 it rises and falls on one vertical line.
                        path.QuadTo(basin.X + a * 24, basin.Y - 110, basin.X + a * 40, basin.Y - 50);
                        c.DrawPath(path, jet);
                    }
                if (gold) Props.Sparkles(c, new SKRect(basin.X - 70, basin.Y - 120, basin.X + 70, basin.Y - 30), 4, id);
                break;
            case 10501:
                Draw.Diamond(k, 0, 0, 1, 1, Props.Grass.Shade(0.95f), 0, 2);
                // Seeding with the id gives the same stones on each run. Every stone takes four
                // draws in argument order (x, y, width, height), so an added draw shifts all the
                // stones after it.
                var rnd = new Random(id);
                for (var i = 0; i < 7; i++)
                    Draw.Ellipse(c, k.Pt(0.2f + (float)rnd.NextDouble() * 0.6f, 0.2f + (float)rnd.NextDouble() * 0.6f), 10 + rnd.Next(4), 5 + rnd.Next(2), Props.Stone, 2);
                break;
            case 10502:
                for (var j = 0; j < 2; j++)
                    for (var i = 0; i < 2; i++)
                        Draw.Diamond(k, i * 0.5f, j * 0.5f, 0.5f, 0.5f, Style.Hex((i + j) % 2 == 0 ? "#e8b38a" : "#d99a6c"), 0, 2);
                break;
            case 10601:
                Draw.GroundShadow(k, 0, 0, 2, 2);
                Draw.Box(k, 0.5f, 0.5f, 0, 1f, 1f, 190, Style.Hex("#e9d8b8"));
                Draw.Box(k, 0.45f, 0.45f, 190, 1.1f, 1.1f, 12, Style.Hex("#c9a66b"));
                // This shape covers both visible roof slopes in the lighter blue; the next one
                // repaints the right slope darker, so their order matters.
                using (var roof = Draw.Poly(k.Pt(0.45f, 0.45f, 202), k.Pt(1.55f, 0.45f, 202), k.Pt(1f, 1f, 280), k.Pt(0.45f, 1.55f, 202)))
                    Draw.Shape(c, roof, Style.Hex("#4c6fa8"));
                using (var roofR = Draw.Poly(k.Pt(0.45f, 0.45f, 202), k.Pt(1.55f, 0.45f, 202), k.Pt(1f, 1f, 280)))
                    Draw.Shape(c, roofR, Style.Hex("#3d5a8a"));
                // The tower's near walls both lie at 0.5 and have their middle at 1, so the same
                // numbers serve both faces.
                ClockFace(k, 0.5f, 1f, 150, left: true);
                ClockFace(k, 0.5f, 1f, 150, left: false);
                Draw.RightPanel(k, 0.5f, 0.8f, 1.2f, 0, 40, Style.Hex("#7a4b32"));
                break;
            case 10602:
                Draw.GroundShadow(k, 0.3f, 0.3f, 2.4f, 2.4f);
                Draw.Box(k, 0.9f, 1.1f, 0, 1.2f, 0.8f, 18, Style.Hex("#7a8a99"));
                var hubW = k.Pt(1.5f, 1.5f, 170);
                var legL = k.Pt(1.0f, 1.2f, 18); var legR = k.Pt(2.0f, 1.2f, 18);
                // A wide dark line under a narrower coloured one gives an outlined bar: 10 over 6
                // leaves 2 on each side.
                Draw.Line(c, legL, hubW, Style.Outline, 10); Draw.Line(c, legL, hubW, Style.Hex("#b0bec5"), 6);
                Draw.Line(c, legR, hubW, Style.Outline, 10); Draw.Line(c, legR, hubW, Style.Hex("#b0bec5"), 6);
                var R = 130f;
                using (var ring = Draw.Stroke(Style.Outline, 9)) c.DrawCircle(hubW, R, ring);
                using (var ring = Draw.Stroke(Style.Hex("#ff8fab"), 5)) c.DrawCircle(hubW, R, ring);
                string[] cabins = ["#ff6b6b", "#ffd43b", "#69db7c", "#4dabf7", "#9775fa", "#ffa94d", "#f783ac", "#63e6be"];
                // Spokes get a loop of their own, ahead of the cabins, so that no spoke crosses a
                // cabin. Both loops must use the same angle: s = 2 is 90 degrees, straight below
                // the hub.
                for (var s = 0; s < 8; s++)
                {
                    var a = s * MathF.PI / 4;
                    var q = new SKPoint(hubW.X + MathF.Cos(a) * R, hubW.Y + MathF.Sin(a) * R);
                    Draw.Line(c, hubW, q, Style.Hex("#c7d0d8"), 3);
                }
                for (var s = 0; s < 8; s++)
                {
                    var a = s * MathF.PI / 4;
                    var q = new SKPoint(hubW.X + MathF.Cos(a) * R, hubW.Y + MathF.Sin(a) * R);
                    using var cab = new SKPath();
                    // Cabins hang upright from the rim point, 4 above it and 24 below, whatever
                    // the angle. The colour list needs an entry for each of the eight.
                    cab.AddRoundRect(new SKRoundRect(new SKRect(q.X - 15, q.Y - 4, q.X + 15, q.Y + 24), 7));
                    Draw.Shape(c, cab, Style.Hex(cabins[s]));
                }
                Draw.Ellipse(c, hubW, 14, 14, Style.Hex("#ffd43b"));
                break;
            case 10701:
                Props.Post(k, 0.5f, 0.5f, 80, Props.Trunk, 6);
                var arm = k.Pt(0.5f, 0.5f, 58);
                Draw.Line(c, new SKPoint(arm.X - 34, arm.Y), new SKPoint(arm.X + 34, arm.Y), Style.Outline, 9);
                Draw.Line(c, new SKPoint(arm.X - 34, arm.Y), new SKPoint(arm.X + 34, arm.Y), Style.Hex("#5c7cfa"), 6);
                using (var shirt = Draw.Poly(new SKPoint(arm.X - 16, arm.Y - 6), new SKPoint(arm.X + 16, arm.Y - 6), new SKPoint(arm.X + 12, arm.Y + 30), new SKPoint(arm.X - 12, arm.Y + 30)))
                    Draw.Shape(c, shirt, Style.Hex("#5c7cfa"));
                var head = k.Pt(0.5f, 0.5f, 86);
                Draw.Ellipse(c, head, 14, 14, Style.Hex("#f4d58d"));
                // Last of all, since the brim overlaps the top of the head.
                using (var hat = Draw.Poly(new SKPoint(head.X - 24, head.Y - 6), new SKPoint(head.X + 24, head.Y - 6), new SKPoint(head.X, head.Y - 30)))
                    Draw.Shape(c, hat, Style.Hex("#c98d4f"));
                break;
            case 10702:
                Draw.GroundShadow(k, 0.5f, 0.5f, 1f, 1f);
                Draw.Box(k, 0.75f, 0.75f, 0, 0.5f, 0.5f, 30, Style.Hex("#b07a45"));
                var bal = k.Pt(1, 1, 180);
                Draw.Line(c, k.Pt(0.78f, 0.78f, 30), new SKPoint(bal.X - 40, bal.Y + 50), Style.Outline, 2);
                Draw.Line(c, k.Pt(1.22f, 0.78f, 30), new SKPoint(bal.X + 40, bal.Y + 50), Style.Outline, 2);
                Draw.Ellipse(c, bal, 70, 80, Style.Hex("#ff6b6b"));
                using (var stripe = Draw.Fill(Style.Hex("#ffe066")))
                {
                    c.Save();
                    // The stripe's oval is 164 tall against the balloon's 160, so it is clipped to
                    // the balloon. Restoring afterwards lifts the clip before the outline is
                    // drawn.
                    using var clip = new SKPath(); clip.AddOval(new SKRect(bal.X - 70, bal.Y - 80, bal.X + 70, bal.Y + 80));
                    c.ClipPath(clip, antialias: true);
                    c.DrawOval(new SKRect(bal.X - 22, bal.Y - 82, bal.X + 22, bal.Y + 82), stripe);
                    c.Restore();
                }
                // The stripe has painted over the inner part of the edge at top and bottom, so the
                // outline is drawn again.
                using (var outl = Draw.Stroke(Style.Outline, 3)) c.DrawOval(new SKRect(bal.X - 70, bal.Y - 80, bal.X + 70, bal.Y + 80), outl);
                break;
            case 10703:
                Draw.GroundShadow(k, 0.4f, 0.4f, 1.2f, 1.2f);
                Draw.Blob(c, [(k.Pt(0.7f, 0.7f, 10), 30), (k.Pt(1.3f, 1.2f, 10), 26)], Props.Stone);
                var baseP = k.Pt(1, 1, 10);
                // Each band is 50 high and narrows by 5 on each side: half widths go 34, 29, 24,
                // 19, 14, and each band starts at the width where the one below ended.
                for (var sgm = 0; sgm < 4; sgm++)
                {
                    float y1 = baseP.Y - sgm * 50, y2 = y1 - 50;
                    float w1 = 34 - sgm * 5, w2 = 34 - (sgm + 1) * 5;
                    using var seg = Draw.Poly(new SKPoint(baseP.X - w1, y1), new SKPoint(baseP.X + w1, y1), new SKPoint(baseP.X + w2, y2), new SKPoint(baseP.X - w2, y2));
                    Draw.Shape(c, seg, sgm % 2 == 0 ? Style.Hex("#f8f9fa") : Style.Hex("#e03131"));
                }
                // Four bands of 50 make 200; changing the number or height of the bands means
                // changing this too.
                var top = new SKPoint(baseP.X, baseP.Y - 200);
                using (var glow = Draw.Fill(Style.Hex("#fff3b0").WithAlpha(120)))
                {
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
                    c.DrawCircle(new SKPoint(top.X, top.Y - 18), 32, glow);
                }
                using (var lampR = new SKPath()) { lampR.AddRect(new SKRect(top.X - 16, top.Y - 34, top.X + 16, top.Y)); Draw.Shape(c, lampR, Style.Hex("#fff3b0")); }
                using (var cap = Draw.Poly(new SKPoint(top.X - 22, top.Y - 34), new SKPoint(top.X + 22, top.Y - 34), new SKPoint(top.X, top.Y - 58)))
                    Draw.Shape(c, cap, Style.Hex("#e03131"));
                break;
            default:
                // An unknown id still gives a picture and raises no error.
                Props.Bush(k, cx, cy, 1, Props.Leaf);
                break;
        }
    }

    /// <summary>
    /// Paints the dial flat on its own 64 by 64 surface, then has a decal call lay it on the chosen
    /// wall. x is the fixed coordinate of that wall and y the position along it, for either side.
    /// </summary>
    private static void ClockFace(IsoCanvas k, float x, float y, float z, bool left)
    {
        using var s = SKSurface.Create(new SKImageInfo(64, 64))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        Draw.Ellipse(c, new SKPoint(32, 32), 26, 26, SKColors.White, 4);
        // The long hand points straight up, 18 units; the next, about 12.6 units long, points
        // right and slightly down.
        Draw.Line(c, new SKPoint(32, 32), new SKPoint(32, 14), Style.Outline, 4);
        Draw.Line(c, new SKPoint(32, 32), new SKPoint(44, 36), Style.Outline, 4);
        using var img = s.Snapshot();
        if (left) Draw.DecalOnLeft(k, img, x, y, z, 48);
        else Draw.DecalOnRight(k, img, x, y, z, 48);
    }
}

