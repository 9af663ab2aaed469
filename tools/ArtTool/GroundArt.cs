/*
 * Paints the small pictures that decorate the ground and writes them to the ground folder. Flat
 * ones are drawn through Tiles.Cell in the pixels of one 128 by 64 cell, while standing ones such
 * as trees, fences and planters use an IsoCanvas of one cell and go out as map sprites. Scattered
 * details come from Random with fixed seeds, so a new run repeats the same layout.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>
/// What the ground pass draws over its cells for something to look at: plaza paving, planters, wild flowers,
/// stones, fences and trees. None of it stands in the way, so it is drawn with the ground, not as map objects.
/// </summary>
public static class GroundArt
{
    public const string Folder = World.GroundFolder;

    public static void Write(Output o)
    {
        o.Png(Folder + "/plaza", Tiles.Cell(c =>
        {
            using (var f = Draw.Fill(Style.Hex("#d8c7ae"))) c.DrawRect(0, 0, 128, 64, f);
            Tiles.Grid(c, 4, Style.Hex("#bfa98c"), 1.2f);
        }));
        // Overlays: transparent around what they show, flat ones clipped to the cell.
        // Two patches of wild flowers, so neighbouring ones do not look stamped.
        for (var v = 0; v < 2; v++)
        {
            // Seeds 7 and 13 give the two patches different layouts. Adding or reordering Next
            // calls inside the drawing moves the flowers that follow.
            var seed = 7 + v * 6;
            o.Png(Folder + (v == 0 ? "/flowers" : "/flowers_2"), Tiles.Cell(c =>
            {
                var rnd = new Random(seed);
                string[] petals = v == 0 ? ["#ffffff", "#ffd93d", "#ffffff", "#ff9ff3"] : ["#ff6b81", "#ffffff", "#b197fc", "#ffd93d"];
                for (var i = 0; i < 12; i++)
                {
                    // The ranges, 30 to 97 and 18 to 47, keep the points inside the cell's
                    // diamond: the corner (30, 18) is 34/64 + 14/32 = 0.97 from the centre, where
                    // 1 is the edge.
                    var p = new SKPoint(30 + rnd.Next(68), 18 + rnd.Next(30));
                    Draw.Blob(c, [(new SKPoint(p.X, p.Y - 2), 5)], Props.Leaf.Shade(0.9f), 0);
                    // Twelve flowers over four colours use each entry three times, so a colour
                    // listed twice appears on six flowers.
                    Props.Flower(c, new SKPoint(p.X, p.Y - 5), 4f, Style.Hex(petals[i % petals.Length]));
                }
            }, edge: false));
        }
        o.Png(Folder + "/stones", Tiles.Cell(c =>
        {
            var rnd = new Random(3);
            for (var i = 0; i < 4; i++)
            {
                var p = new SKPoint(40 + rnd.Next(48), 22 + rnd.Next(22));
                Draw.Ellipse(c, p, 7 + rnd.Next(5), 4 + rnd.Next(2), Props.Stone.Shade(0.95f + rnd.Next(10) / 100f), 1.5f);
            }
        }, edge: false));
        o.Png(Folder + "/tufts", Tiles.Cell(c =>
        {
            var rnd = new Random(11);
            for (var i = 0; i < 5; i++)
            {
                var p = new SKPoint(34 + rnd.Next(60), 22 + rnd.Next(26));
                // Five blades fan out from one foot, the middle one 8 pixels tall, the next two 6
                // and the outer two 4.
                for (var b = -2; b <= 2; b++) Draw.Line(c, p, new SKPoint(p.X + b * 3, p.Y - 8 + Math.Abs(b) * 2), Props.Leaf.Shade(0.85f), 2.2f);
            }
        }, edge: false));
        o.Png(Folder + "/path", Tiles.Cell(c =>
        {
            // A worn track along iso x: soil in the middle, its edges trodden into the grass.
            SKPoint P(float x, float y) => new(64 + 64 * (x - y), 64 - 32 * (x + y));
            // P maps the unit square to the diamond: (0, 0) is the bottom corner (64, 64) and (1,
            // 1) the top one (64, 0). The bands run from -0.1 to 1.1, past both ends, so the track
            // reaches the cell edge and meets its neighbour without a gap.
            using (var edge = Draw.Fill(Style.Hex("#b9b36a")))
            using (var wide = Draw.Poly(P(-0.1f, 0.16f), P(1.1f, 0.16f), P(1.1f, 0.84f), P(-0.1f, 0.84f))) c.DrawPath(wide, edge);
            // The narrower soil goes on top and leaves 0.08 of the trodden edge on either side.
            using (var f = Draw.Fill(Style.Hex("#cfa873")))
            using (var band = Draw.Poly(P(-0.1f, 0.24f), P(1.1f, 0.24f), P(1.1f, 0.76f), P(-0.1f, 0.76f))) c.DrawPath(band, f);
            var rnd = new Random(5);
            for (var i = 0; i < 6; i++)
                Draw.Ellipse(c, P(0.1f + rnd.Next(80) / 100f, 0.3f + rnd.Next(40) / 100f), 3, 2, Style.Hex("#a9865a"), 0);
        }, edge: false));

        using (var k = new IsoCanvas(1, 1, 28)) { Props.Fence(k, 0, 0.45f, 1, 0, false, Props.Wood); o.MapSprite(Folder + "/fence_x", k); }
        using (var k = new IsoCanvas(1, 1, 40))
        {
            Draw.Box(k, 0.15f, 0.15f, 0, 0.7f, 0.7f, 12, Style.Hex("#c98d5a"), Props.Soil);
            string[] petals = ["#ff6b81", "#ffd93d", "#ffffff", "#ff9f43"];
            // Back to front, as nearer flowers must cover those behind.
            for (var j = 1; j >= 0; j--)
                for (var i = 1; i >= 0; i--)
                {
                    var p = k.Pt(0.33f + i * 0.34f, 0.33f + j * 0.34f, 12);
                    Draw.Blob(k.C, [(new SKPoint(p.X, p.Y - 4), 8)], Props.Leaf, 2);
                    // i + j * 2 runs from 0 to 3, so the four plants get four different colours.
                    Props.Flower(k.C, new SKPoint(p.X, p.Y - 9), 4.5f, Style.Hex(petals[(i + j * 2) % petals.Length]));
                }
            o.MapSprite(Folder + "/planter", k);
        }
        using (var k = new IsoCanvas(1, 1, 150)) { Props.Tree(k, 0.5f, 0.5f, 1.15f, Props.Leaf.Shade(0.92f), 46); o.MapSprite(Folder + "/tree", k); }
        using (var k = new IsoCanvas(1, 1, 150)) { Props.Tree(k, 0.5f, 0.5f, 0.95f, Style.Hex("#4e9f4e"), 52); o.MapSprite(Folder + "/tree_2", k); }
        using (var k = new IsoCanvas(1, 1, 50))
        {
            // Both bushes are equally deep (0.35 + 0.6 = 0.6 + 0.35), so only the call order
            // decides which one overlaps.
            Props.Bush(k, 0.35f, 0.6f, 0.9f, Props.Leaf.Shade(0.95f));
            Props.Bush(k, 0.6f, 0.35f, 1f, Props.Leaf.Shade(1.05f));
            o.MapSprite(Folder + "/bush", k);
        }
    }
}
