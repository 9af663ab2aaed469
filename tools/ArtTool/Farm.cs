/*
 * Paints the map sprites for farm plots, workshops and streetscapes from the rows of three config
 * tables. Write walks the tables, makes a fresh IsoCanvas for each picture, hands it to the
 * matching painter and passes the result to the Output together with its size in cells. Crop,
 * Orchard and Pen each draw a plot in one of three phases, and Workshop draws one of three looks.
 * The painters have no depth sorting: what is drawn later covers what is there, so the order of
 * their calls matters. Lift moves the canvas for props that are placed without a height of their
 * own.
 */
using SkiaSharp;
using static Zorvat.ArtTool.Emoji;

namespace Zorvat.ArtTool;

/// <summary>Production plots in their three growth phases, workshops in their three looks, and the streetscapes.</summary>
public static class Farm
{
    public const string PlotFolder = "Assets/Game/Art/Map/Farmlands";
    public const string WorkshopFolder = "Assets/Game/Art/Map/Workshops";
    public const string StreetFolder = "Assets/Game/Art/Map/Streetscapes";
    public const int PlotCells = 2, WorkshopCells = 3;

    /// <summary>
    /// Only pens use this, by farmland id; an id that is not listed gets the chicken.
    /// </summary>
    private static readonly Dictionary<int, string> Animals = new()
    {
        [1201] = Chicken, [1202] = Cow, [1203] = Sheep, [1204] = Pig, [1205] = Bee, [1206] = Duck, [1207] = Fish,
    };

    /// <summary>
    /// Takes the first id above 99999 from the rewards, then from the productions, which skips
    /// currencies and materials with their short ids: 11 followed by 120101 gives 120101, the egg.
    /// The result is null when there is no such id, when Icons.Items does not know it or when its
    /// picture is missing. The image belongs to the Emoji cache, so it is not disposed here.
    /// </summary>
    private static SKImage? ProductOf(Emoji e, Row r)
    {
        var p = r.Ints("rewards").Concat(r.Ints("productions")).FirstOrDefault(id => id > 99999);
        return p > 0 && Icons.Items.TryGetValue(p, out var code) ? e[code] : null;
    }

    public static void Write(Output o, Tables t, Emoji e)
    {
        foreach (var r in t.Rows("CfgFarmland"))
        {
            var product = ProductOf(e, r);
            for (var phase = 0; phase < 3; phase++)
            {
                // A new canvas for each phase, since the painters draw the whole plot from the
                // ground up.
                using var k = new IsoCanvas(PlotCells, PlotCells, 150);
                switch (r.SubPage)
                {
                    case 1: Crop(k, r.Id, phase, product); break;
                    case 2: Orchard(k, r.Id, phase, product); break;
                    default: Pen(k, r.Id, phase, product, e[Animals.GetValueOrDefault(r.Id, Chicken)]); break;
                }
                // The phase is part of the file name, so plot 1001 becomes 1001_0, 1001_1 and
                // 1001_2.
                var path = $"{PlotFolder}/{r.Id}_{phase}";
                o.MapSprite(path, k, Cells(PlotCells, PlotCells));
            }
        }

        foreach (var r in t.Rows("CfgWorkshop"))
        {
            var product = ProductOf(e, r);
            // Turns the id into a zero-based index for the colours: 2001 gives 0. An id below 2001
            // would give a negative index and make the array lookup in Workshop throw.
            var i = r.Id - 2001;
            foreach (var (suffix, look) in new[] { ("", 0), ("_building", 1), ("_done", 2) })
            {
                using var k = new IsoCanvas(WorkshopCells, WorkshopCells, 200);
                Workshop(k, i, look, product);
                // The finished look has no suffix, so 2001 gives 2001, 2001_building and
                // 2001_done.
                var path = $"{WorkshopFolder}/{r.Id}{suffix}";
                o.MapSprite(path, k, Cells(WorkshopCells, WorkshopCells));
            }
        }

        foreach (var r in t.Rows("CfgStreetscape"))
        {
            // Size and height depend on the id, unlike plots and workshops, so they are asked for
            // before the canvas is made.
            var (w, d) = Streets.Size(r.Id);
            using var k = new IsoCanvas(w, d, Streets.Height(r.Id), 8, 10);
            Streets.Paint(k, r.Id, e);
            var path = $"{StreetFolder}/{r.Id}";
            o.MapSprite(path, k, Cells(w, d));
        }
    }

    /// <summary>
    /// Builds a bare JSON property without braces around it, so it has to be placed inside an
    /// object.
    /// </summary>
    public static string Cells(float w, float d) => $"\"cells\":[{Output.F(w)},{Output.F(d)}]";

    private static void Crop(IsoCanvas k, int id, int phase, SKImage? product)
    {
        var n = PlotCells;
        Draw.GroundShadow(k, 0, 0, n, n);
        Draw.Box(k, 0.05f, 0.05f, 0, n - 0.1f, n - 0.1f, 8, Props.Soil, Props.Soil.Shade(0.95f));
        // furrows along x
        for (var j = 0; j < 4; j++)
        {
            // Rows lie at 0.3, 0.77, 1.24 and 1.71, the same steps the plants use below, so the
            // plants stand on the furrows. Change both together.
            var y = 0.3f + j * 0.47f;
            Draw.Line(k.C, k.Pt(0.2f, y, 8), k.Pt(n - 0.2f, y, 8), Props.Soil.Shade(0.72f), 5);
            Draw.Line(k.C, k.Pt(0.2f, y + 0.05f, 8), k.Pt(n - 0.2f, y + 0.05f, 8), Props.Soil.Shade(1.15f), 2);
        }
        // These ids get a larger product picture, 46 instead of 34, set 28 instead of 18 pixels
        // above the soil.
        var tall = id is 1001 or 1002 or 1005 or 1009;
        // plant from the back row to the front so the front ones overlap
        for (var j = 3; j >= 0; j--)
            for (var i = 3; i >= 0; i--)
            {
                var x = 0.3f + i * 0.47f; var y = 0.3f + j * 0.47f;
                // The 8 is the height of the soil box; with 0 the plants would sink into its
                // front.
                var p = k.Pt(x, y, 8);
                switch (phase)
                {
                    case 0:
                        Sprout(k.C, p, 1f);
                        break;
                    case 1:
                        Draw.Blob(k.C, [(new SKPoint(p.X - 6, p.Y - 8), 8), (new SKPoint(p.X + 6, p.Y - 8), 8), (new SKPoint(p.X, p.Y - 15), 9)], Props.Leaf);
                        break;
                    default:
                        Draw.Blob(k.C, [(new SKPoint(p.X - 6, p.Y - 7), 7), (new SKPoint(p.X + 6, p.Y - 7), 7)], Props.Leaf.Shade(0.9f));
                        Draw.Decal(k.C, product, new SKPoint(p.X, p.Y - (tall ? 28 : 18)), tall ? 46 : 34);
                        break;
                }
            }
    }

    /// <summary>
    /// s scales the height and the leaves but not the line widths.
    /// </summary>
    private static void Sprout(SKCanvas c, SKPoint p, float s)
    {
        Draw.Line(c, p, new SKPoint(p.X, p.Y - 9 * s), Style.Outline, 4.5f);
        // The same line again, thinner: 2.5 over 4.5 leaves a one pixel outline on each side.
        Draw.Line(c, p, new SKPoint(p.X, p.Y - 9 * s), Props.Leaf, 2.5f);
        Draw.Ellipse(c, new SKPoint(p.X - 5 * s, p.Y - 10 * s), 5 * s, 3 * s, Props.Leaf.Shade(1.1f), 1.8f);
        Draw.Ellipse(c, new SKPoint(p.X + 5 * s, p.Y - 11 * s), 5 * s, 3 * s, Props.Leaf.Shade(1.1f), 1.8f);
    }

    private static void Orchard(IsoCanvas k, int id, int phase, SKImage? product)
    {
        var n = PlotCells;
        Draw.GroundShadow(k, 0, 0, n, n);
        Draw.Box(k, 0.05f, 0.05f, 0, n - 0.1f, n - 0.1f, 6, Props.Grass.Shade(0.95f), Props.Grass);
        Draw.Ellipse(k.C, k.Centre(6), 50, 22, Props.Soil.Shade(1.05f), 2.5f);
        var canopy = id switch
        {
            1103 or 1106 => Style.Hex("#4fbf6a"),
            1104 => Style.Hex("#7cc35a"),
            1107 => Style.Hex("#3f9f5a"),
            _ => Props.Leaf,
        };
        var c = k.Centre(6);
        // Phase 0 is a young tree; phases 1 and 2 share one size, so the tree does not jump when
        // blossom turns to fruit.
        var scale = phase == 0 ? 0.75f : 1.55f;
        var trunk = phase == 0 ? 34f : 40f;
        // the tree stands at the centre of the plot; Tree() works from an iso point, so offset by the base height
        using (new Lift(k.C, -6))
        {
            Props.Tree(k, n / 2f, n / 2f, scale, canopy, trunk);
            // FruitSpots gets the same position, scale and trunk as Tree, so that blossom and
            // fruit land on the crown. Keep the arguments of all three calls alike.
            if (phase == 1)
                foreach (var p in Props.FruitSpots(k, n / 2f, n / 2f, scale, trunk))
                    Props.Flower(k.C, p, 4.5f, Style.Hex("#fff4f8"));
            if (phase == 2)
                foreach (var p in Props.FruitSpots(k, n / 2f, n / 2f, scale, trunk))
                    Draw.Decal(k.C, product, p, 34);
        }
        _ = c;
    }

    private static void Pen(IsoCanvas k, int id, int phase, SKImage? product, SKImage? animal)
    {
        var n = PlotCells;
        Draw.GroundShadow(k, 0, 0, n, n);
        var ground = id == 1207 ? Props.Grass : Style.Hex("#d9b77e");
        Draw.Box(k, 0.05f, 0.05f, 0, n - 0.1f, n - 0.1f, 6, ground.Shade(0.95f), ground);
        // Raises everything that follows by the 6 pixels of the base. It lasts until the method
        // ends, including the early return of the pond.
        using var lift = new Lift(k.C, -6);
        // The pond has no fence or house: the fish appear from phase 1 and the basket in phase 2.
        if (id == 1207)
        {
            Props.Pool(k, n / 2f, n / 2f, 70, 32, Props.Stone, Props.Water);
            if (phase >= 1) { Draw.Decal(k.C, animal, k.Pt(0.8f, 1.1f), 30); Draw.Decal(k.C, animal, k.Pt(1.3f, 0.7f), 26); }
            if (phase == 2) Basket(k, 0.35f, 0.35f, product);
            return;
        }
        // The fence is drawn in two calls with the same rectangle, one before the contents and one
        // at the very end, so that the animals and the basket lie between them.
        Props.Fence(k, 0.1f, 0.1f, n - 0.2f, n - 0.2f, false, Props.Wood);
        if (id == 1205)
        {
            // hive boxes
            Draw.Box(k, 1.05f, 1.05f, 0, 0.6f, 0.6f, 30, Style.Hex("#f2c14e"));
            Draw.Box(k, 1.1f, 1.1f, 30, 0.5f, 0.5f, 6, Style.Hex("#c98d2a"));
            Draw.Box(k, 0.35f, 1.2f, 0, 0.55f, 0.5f, 26, Style.Hex("#f2c14e"));
            Draw.Box(k, 0.4f, 1.25f, 26, 0.45f, 0.4f, 6, Style.Hex("#c98d2a"));
        }
        else
        {
            var wall = id switch { 1202 => Style.Hex("#e06b5a"), 1204 => Style.Hex("#e79aa0"), 1206 => Style.Hex("#8fb6d9"), 1203 => Style.Hex("#c9a06b"), _ => Style.Hex("#e8a25a") };
            Draw.Box(k, 1.15f, 1.15f, 0, 0.7f, 0.7f, 40, wall);
            Draw.Roof(k, 1.15f, 1.15f, 40, 0.7f, 0.7f, 26, Style.Hex("#8c5a3c"), alongX: false);
            Draw.LeftPanel(k, 1.15f, 1.35f, 1.65f, 0, 26, Style.Hex("#5b3b2a"));
            Draw.Box(k, 0.35f, 1.35f, 0, 0.5f, 0.25f, 10, Props.Wood); // trough
        }
        if (phase >= 1)
        {
            var big = id == 1205 ? 36 : 58;
            // The height follows the picture size: 58 gives 29 - 4 = 25 and the bee's 36 gives 14.
            Draw.Decal(k.C, animal, k.Pt(0.75f, 0.7f, big / 2f - 4), big);
            // Other animals come as a pair from phase 1; the second bee only joins in phase 2.
            if (phase == 2 || id != 1205) Draw.Decal(k.C, animal, k.Pt(1.35f, 0.5f, big / 2f - 6), big * 0.9f);
        }
        if (phase == 2) Basket(k, 0.35f, 0.3f, product);
        Props.Fence(k, 0.1f, 0.1f, n - 0.2f, n - 0.2f, true, Props.Wood);
    }

    /// <summary>
    /// The products go first, so the ellipse drawn last covers their lower part and they seem to
    /// lie inside it.
    /// </summary>
    private static void Basket(IsoCanvas k, float x, float y, SKImage? product)
    {
        var p = k.Pt(x, y);
        Draw.Decal(k.C, product, new SKPoint(p.X - 8, p.Y - 18), 32);
        Draw.Decal(k.C, product, new SKPoint(p.X + 9, p.Y - 16), 32);
        Draw.Ellipse(k.C, new SKPoint(p.X, p.Y - 6), 20, 10, Style.Hex("#c98d4f"));
    }

    /// <summary>
    /// Walls and roofs are picked with the same index and both lists have 11 entries, so the pairs
    /// repeat after 11 workshops: index 11 looks like index 0. Lists of different lengths would
    /// stay in range but pair up differently.
    /// </summary>
    private static readonly string[] WallColors = ["#f7d9a8", "#dff0fb", "#fbe1e6", "#ffe9b0", "#e6dcf7", "#d8f2d0", "#f9d2c0", "#e9e2d0", "#d7ecf3", "#f0e0c8", "#fde0ef"];
    private static readonly string[] RoofColors = ["#d8634f", "#4c8fd6", "#e3849a", "#e3a23c", "#8a6fcf", "#4fae6d", "#c7583f", "#7a8a99", "#3f9fb5", "#a8743f", "#d05a8c"];

    /// <summary>Look 0 finished, 1 scaffold while building, 2 finished and waiting for the first tap.</summary>
    private static void Workshop(IsoCanvas k, int i, int look, SKImage? product)
    {
        var n = WorkshopCells;
        Draw.GroundShadow(k, 0, 0, n, n);
        Draw.Box(k, 0.05f, 0.05f, 0, n - 0.1f, n - 0.1f, 8, Style.Hex("#cfc6b8"));
        var wall = Style.Hex(WallColors[i % WallColors.Length]);
        var roof = Style.Hex(RoofColors[i % RoofColors.Length]);
        // The corner, width and depth of the house, shared by the scaffold and the finished look
        // so that both cover the same ground. Heights are counted from the top of the base, hence
        // the many "8 +" below.
        float x0 = 0.5f, y0 = 0.6f, w = 2.1f, d = 2.0f, h = 88;
        if (look == 1)
        {
            // scaffold poles (the far one behind the half-built walls) and planks
            using (new Lift(k.C, -8)) Props.Post(k, x0 + w + 0.1f, y0 + d + 0.1f, 120, Props.Wood.Shade(0.9f), 5);
            // Walls 30 high instead of 88, and no roof. They hide the foot of the far pole drawn
            // before them.
            Draw.Box(k, x0, y0, 8, w, d, 30, wall.Shade(0.9f));
            foreach (var (px, py) in new[] { (x0 - 0.1f, y0 + d + 0.1f), (x0 + w + 0.1f, y0 - 0.1f), (x0 - 0.1f, y0 - 0.1f) })
                using (new Lift(k.C, -8)) Props.Post(k, px, py, 120, Props.Wood.Shade(0.9f), 5);
            foreach (var z in new[] { 50f, 100f })
            {
                // Each plank is a wide outline with a narrower wood line on top, 6 over 9, which
                // leaves 1.5 pixels of rim on each side. The first pair runs along x, the second
                // along y, and they meet at the near corner.
                Draw.Line(k.C, k.Pt(x0 - 0.1f, y0 - 0.1f, z + 8), k.Pt(x0 + w + 0.1f, y0 - 0.1f, z + 8), Style.Outline, 9);
                Draw.Line(k.C, k.Pt(x0 - 0.1f, y0 - 0.1f, z + 8), k.Pt(x0 + w + 0.1f, y0 - 0.1f, z + 8), Props.Wood, 6);
                Draw.Line(k.C, k.Pt(x0 - 0.1f, y0 - 0.1f, z + 8), k.Pt(x0 - 0.1f, y0 + d + 0.1f, z + 8), Style.Outline, 9);
                Draw.Line(k.C, k.Pt(x0 - 0.1f, y0 - 0.1f, z + 8), k.Pt(x0 - 0.1f, y0 + d + 0.1f, z + 8), Props.Wood, 6);
            }
            Draw.Box(k, 0.15f, 0.15f, 8, 0.4f, 0.4f, 22, Props.Wood); // crates
            Draw.Box(k, 0.2f, 0.62f, 8, 0.35f, 0.35f, 18, Props.Wood.Shade(0.95f));
            // hazard stripes on a barrier
            Draw.Box(k, 1.2f, 0.12f, 8, 1.2f, 0.12f, 14, Style.Hex("#ffd23f"));
            // The building site shows neither sign nor product, so nothing below applies to it.
            return;
        }
        Draw.Box(k, x0, y0, 8, w, d, h, wall);
        // chimney behind the ridge
        Draw.Box(k, x0 + 1.5f, y0 + 1.3f, 8 + h, 0.3f, 0.3f, 58, Style.Hex("#b86b4b"));
        // The ridge direction alternates, so workshops with neighbouring indexes differ in more
        // than colour.
        Draw.Roof(k, x0, y0, 8 + h, w, d, 50, roof, alongX: i % 2 == 0);
        // door and windows on the two front faces
        Draw.RightPanel(k, y0, x0 + 0.75f, x0 + 1.35f, 8, 8 + 52, Style.Hex("#7a4b32"));
        Draw.RightPanel(k, y0, x0 + 0.2f, x0 + 0.6f, 8 + 40, 8 + 70, Style.Hex("#bfe6ff"));
        Draw.RightPanel(k, y0, x0 + 1.5f, x0 + 1.9f, 8 + 40, 8 + 70, Style.Hex("#bfe6ff"));
        Draw.LeftPanel(k, x0, y0 + 0.3f, y0 + 0.8f, 8 + 40, 8 + 70, Style.Hex("#bfe6ff"));
        Draw.LeftPanel(k, x0, y0 + 1.2f, y0 + 1.7f, 8 + 40, 8 + 70, Style.Hex("#bfe6ff"));
        // awning over the door
        using (var aw = Draw.Poly(k.Pt(x0 + 0.65f, y0, 8 + 62), k.Pt(x0 + 1.45f, y0, 8 + 62), k.Pt(x0 + 1.45f, y0 - 0.3f, 8 + 50), k.Pt(x0 + 0.65f, y0 - 0.3f, 8 + 50)))
            Draw.Shape(k.C, aw, roof.Shade(1.1f));
        // Sign takes no base height, so Lift supplies the 8 pixels that the box calls pass
        // themselves.
        using (new Lift(k.C, -8)) Props.Sign(k, 0.35f, 0.3f, 30, product, Props.Cream, 36);
        // Adds to the finished house instead of replacing it, so the two pictures differ only by
        // the decoration.
        if (look == 2)
        {
            // a ribbon across the door and sparkles: ready to open
            Draw.Line(k.C, k.Pt(x0 + 0.7f, y0 - 0.02f, 8 + 30), k.Pt(x0 + 1.4f, y0 - 0.02f, 8 + 30), Style.Outline, 9);
            Draw.Line(k.C, k.Pt(x0 + 0.7f, y0 - 0.02f, 8 + 30), k.Pt(x0 + 1.4f, y0 - 0.02f, 8 + 30), Style.Hex("#e84a5f"), 6);
            // The bow sits at 1.05, halfway along both the ribbon and the door.
            var bow = k.Pt(x0 + 1.05f, y0 - 0.02f, 8 + 30);
            Draw.Blob(k.C, [(new SKPoint(bow.X - 8, bow.Y - 2), 7), (new SKPoint(bow.X + 8, bow.Y - 2), 7)], Style.Hex("#e84a5f"), 2.5f);
            Props.Sparkles(k.C, new SKRect(20, 10, k.Width - 20, k.Height * 0.6f), 7, i);
        }
    }
}

/// <summary>Shifts drawing up or down for the scope (used to stand props on a raised base).</summary>
public readonly struct Lift : IDisposable
{
    private readonly SKCanvas _c;
    /// <summary>
    /// Saves the canvas before moving it; a negative dy moves drawing up, because y grows
    /// downwards.
    /// </summary>
    public Lift(SKCanvas c, float dy) { _c = c; c.Save(); c.Translate(0, dy); }
    /// <summary>
    /// Undoes the latest Save, so a Lift must be disposed once only, and after any Save made inside
    /// its scope has been restored. A second call would undo somebody else's state.
    /// </summary>
    public void Dispose() => _c.Restore();
}
