/*
 * Makes the icon pictures for the HUD from emoji, hand-drawn materials and a few composed images.
 * Write goes table by table, chooses a picture for each row and saves it under the row's icon name
 * in the folder that the Tables object gives for that kind. Fit is the common step that brings a
 * picture to a square canvas; GiftBox, Portrait and Heap build on the same kind of canvas. Emoji
 * images belong to the cache and are only read, while the pictures made from them are disposed
 * once saved.
 */
using SkiaSharp;
using static Zorvat.ArtTool.Emoji;

namespace Zorvat.ArtTool;

/// <summary>The HUD icons: goods, currencies, materials, gift boxes, portraits, store and task pictures.</summary>
public static class Icons
{
    /// <summary>
    /// GiftBox and Heap place their parts at fixed pixels for this size, so a new value means
    /// moving those too.
    /// </summary>
    public const int Size = 128;

    /// <summary>The picture of every countable item (products, currencies and materials) by id.</summary>
    public static readonly Dictionary<int, string> Items = new()
    {
        [1] = Star, [3] = Clover, [5] = Heart, [7] = Fire, [11] = Coin, [12] = Cash,
        [101] = Saw, [102] = Pick, [103] = Axe, [201] = Brick, [202] = Window, [203] = Bolt,
        [301] = Pin, [302] = Hammer, [303] = Wood,
        [120101] = Egg, [100101] = Wheat, [100201] = Corn, [100301] = Carrot, [110101] = Apple, [120201] = Milk,
        [100401] = Cloud, [110201] = Orange, [100501] = Bamboo, [120301] = Sheep, [100601] = Tomato, [110301] = Banana,
        [120401] = Bacon, [100701] = Potato, [120501] = Honey, [110401] = Grapes, [100801] = PeaPod, [120601] = Feather,
        [110501] = Cherries, [100901] = Leaves, [120701] = Fish, [110601] = Mango, [101001] = Chili, [110701] = Beans,
        [200101] = Bread, [200102] = Cookie, [200103] = Cake, [200201] = Cheese, [200202] = Butter, [200203] = Bowl,
        [200301] = IceCube, [200302] = Candy, [200401] = JuiceBox, [200402] = Tropical, [200403] = CupStraw,
        [200404] = Wine, [200501] = Spool, [200502] = Yarn, [200601] = TShirt, [200602] = Blouse, [200603] = Coat,
        [200701] = HotDog, [200702] = Takeout, [200703] = Oden, [200801] = Candle, [200802] = Bed, [200901] = Fries,
        [200902] = Popcorn, [200903] = Can, [201001] = Tea, [201002] = BubbleTea, [201003] = IceCream, [201004] = Coffee,
        [201101] = Jar, [201102] = Bottle,
    };

    /// <summary>The store's material rows show the material they sell.</summary>
    private static readonly int[] StoreMaterials = [101, 102, 103, 201, 202, 203, 301, 302, 303];

    /// <summary>
    /// Scales by the smaller ratio and centres the result: a 256 by 128 picture at size 128 becomes
    /// 128 by 64, with 32 empty pixels above and below. A fill below 1 leaves a margin all round.
    /// The caller owns the new image; src stays untouched.
    /// </summary>
    public static SKImage Fit(SKImage src, int size, float fill = 1f)
    {
        using var s = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        s.Canvas.Clear(SKColors.Transparent);
        var scale = Math.Min(size / (float)src.Width, size / (float)src.Height) * fill;
        var w = src.Width * scale; var h = src.Height * scale;
        var r = new SKRect((size - w) / 2, (size - h) / 2, (size + w) / 2, (size + h) / 2);
        using var p = new SKPaint { IsAntialias = true };
        s.Canvas.DrawImage(src, r, new SKSamplingOptions(SKCubicResampler.Mitchell), p);
        return s.Snapshot();
    }

    /// <summary>Trims transparent borders so a map sprite fills its icon.</summary>
    public static SKImage Trim(SKImage src)
    {
        using var bmp = SKBitmap.FromImage(src);
        // The bounds start inside out, so the first visible pixel sets all four, and maxX stays -1
        // if there is none.
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
                if (bmp.GetPixel(x, y).Alpha > 8)
                {
                    if (x < minX) minX = x; if (x > maxX) maxX = x;
                    if (y < minY) minY = y; if (y > maxY) maxY = y;
                }
        // A fully transparent picture comes back as the same object, as it does when Subset fails.
        // A caller that disposes both source and result must allow for that.
        if (maxX < 0) return src;
        // The right and bottom of the rectangle are exclusive, hence + 1: pixels 10 to 19 need the
        // range 10 to 20.
        return src.Subset(new SKRectI(minX, minY, maxX + 1, maxY + 1)) ?? src;
    }

    /// <summary>Signs drawn as pictures, since no shipped font has their glyphs.</summary>
    public const string HintsFolder = "Assets/Game/Art/Icons/Hints";

    public static void Write(Output o, Tables t, Emoji e)
    {
        // The tutorial finger over a catalogue card and the closed sign over a shelf.
        using (var finger = Fit(e.Get(PointingUp), Size)) o.Png(HintsFolder + "/finger", finger);
        using (var closed = Fit(e.Get(NoEntry), Size)) o.Png(HintsFolder + "/closed", closed);

        var products = t.Folder("ProductIcons");
        foreach (var table in new[] { "CfgConsumption", "CfgProduct" })
            foreach (var r in t.Rows(table))
            {
                // An item must be listed in Items even if MaterialArt draws it, because this check
                // comes first. One missing item costs a warning, not the whole run.
                if (!Items.TryGetValue(r.Id, out var code)) { Console.Error.WriteLine($"no picture for item {r.Id}"); continue; }
                // A drawing takes precedence over the emoji, which is then not even loaded.
                using var img = MaterialArt.Drawn.TryGetValue(r.Id, out var draw) ? draw() : Fit(e.Get(code), Size);
                o.Png(products + "/" + r.Icon, img);
            }

        foreach (var r in t.Rows("CfgGiftBox"))
        {
            // Ids count up from 60000, so 60000 is wood, 60001 silver and 60002 gold.
            using var img = GiftBox(e, r.Id - 60000);
            o.Png(products + "/" + r.Icon, img);
        }

        var portraits = t.Folder("PlayerPortraitIcons");
        string[] faces = [Woman, Man, Girl, Boy, Farmer, Cook, OldWoman, OldMan];
        string[] backs = ["#ffd2a8", "#b9e3ff", "#ffc6dc", "#c9f2b5", "#ffe59a", "#e2d3ff", "#ffd9c2", "#c7ecec"];
        foreach (var r in t.Rows("CfgPlayerPortrait"))
        {
            // Ids start at 1 and wrap after eight faces, so 9 looks like 1. The same index picks
            // the background, so backs needs at least as many entries as faces.
            var i = (r.Id - 1) % faces.Length;
            using var img = Portrait(e.Get(faces[i]), Style.Hex(backs[i]), Size);
            o.Png(portraits + "/" + r.Icon, img);
        }

        var speakers = t.Folder("Portrait");
        foreach (var r in t.Rows("CfgNPC"))
        {
            // The table may hold a null portrait, in which case the id names the file.
            var code = r.Raw.GetProperty("portrait").GetString() ?? r.Id.ToString();
            using var img = Fit(e.Get(FarmerWoman), 256);
            o.Png(speakers + "/" + code, img);
        }

        var store = t.Folder("StoreGeneralIcons");
        var bags = t.Folder("StoreGiftBagImages");
        foreach (var r in t.Rows("CfgStore"))
        {
            var page = r.Raw.GetProperty("page").GetInt32();
            // These two pages are saved to the gift bag folder with a gift or shopping bags, and
            // their rewards are not looked at.
            if (page == 1 || page == 5)
            {
                using var img = Fit(e.Get(r.Id == 10001 ? Gift : Bags), Size);
                o.Png(bags + "/" + r.Icon, img);
                continue;
            }
            var rewards = r.Ints("rewards");
            // The first reward stands for the whole offer; a row without rewards is shown as
            // coins.
            var first = rewards.Length > 0 ? rewards[0] : 11;
            var tier = r.Id % 10; // 1, 2, 3: more of it
            SKImage pic;
            // The order decides the picture: a drawn material wins, coins and cash become a heap
            // sized by tier, and other known items show their plain emoji. Coins and cash are in
            // Items as well, so their test must come before that lookup.
            if (MaterialArt.Drawn.TryGetValue(first, out var drawn))
                pic = drawn();
            else if (first == 11 || first == 12)
                pic = Heap(e.Get(first == 11 ? Coin : Cash), tier, e.Get(MoneyBag));
            else if (Items.TryGetValue(first, out var code))
                pic = Fit(e.Get(code), Size);
            else
                pic = Fit(e.Get(StoreMaterials.Contains(first) ? Items[first] : Package), Size);
            o.Png(store + "/" + r.Icon, pic);
            // pic is assigned in different branches, so it is released by hand after saving.
            pic.Dispose();
        }

        var tasks = t.Folder("Task");
        // Keyed by the icon name, which is also the file name; a name not listed here gets a star.
        var taskPictures = new Dictionary<string, string>
        {
            ["2001"] = Calendar, ["2002"] = Basket, ["2003"] = Basket, ["2004"] = MoneyBag, ["2005"] = Cart,
            ["3001"] = Trophy, ["3002"] = Trophy, ["3003"] = Medal, ["3004"] = Truck, ["3005"] = Bread,
        };
        foreach (var r in t.Rows("CfgTask"))
        {
            if (r.Raw.GetProperty("resPath").GetInt32() != 19) continue;
            using var img = Fit(e.Get(taskPictures.GetValueOrDefault(r.Icon, Star)), Size);
            o.Png(tasks + "/" + r.Icon, img);
        }
        foreach (var r in t.Rows("CfgTaskActive"))
        {
            var isBox = r.Raw.TryGetProperty("isBox", out var b) && b.GetInt32() == 1;
            // Packages grow with the id up to 4: id 1 fills 0.79 of the icon and id 4 the whole of
            // it. Min stops larger ids from spilling over the edge.
            using var img = Fit(e.Get(isBox ? Gift : Package), Size, isBox ? 1f : 0.72f + 0.07f * Math.Min(r.Id, 4));
            o.Png(tasks + "/" + r.Icon, img);
        }
    }

    /// <summary>The gift box tinted wood, silver or gold.</summary>
    public static SKImage GiftBox(Emoji e, int quality)
    {
        // Any quality other than 0 and 1 counts as gold.
        var tint = quality switch { 0 => Style.Hex("#b07a45"), 1 => Style.Hex("#d9e2ec"), _ => Style.Hex("#ffc93c") };
        using var s = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        s.Canvas.Clear(SKColors.Transparent);
        using var src = Fit(e.Get(Gift), Size);
        // keep the shading (luminance), replace the hue
        float r = tint.Red / 255f, g = tint.Green / 255f, b = tint.Blue / 255f;
        var k = quality == 1 ? 1.25f : 1.1f;
        // Each colour row takes the brightness of the pixel (0.30 + 0.59 + 0.11 = 1) times the
        // tint and k, so a mid grey of 0.5 with tint 1 and k 1.1 gives 0.55 before the offset in
        // the last column. That offset keeps dark parts tinted. The last row passes alpha through,
        // which preserves the outline of the box.
        float[] m =
        [
            0.30f * r * k, 0.59f * r * k, 0.11f * r * k, 0, 0.12f * r,
            0.30f * g * k, 0.59f * g * k, 0.11f * g * k, 0, 0.12f * g,
            0.30f * b * k, 0.59f * b * k, 0.11f * b * k, 0, 0.12f * b,
            0, 0, 0, 1, 0,
        ];
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(m), IsAntialias = true };
        s.Canvas.DrawImage(src, 0, 0, p);
        // Wood gets no sparkles, silver three and gold four. The remainders spread them without a
        // random source: x runs 22, 59, 96, 43 and y 18, 31, 44, 57, all in the upper part of the
        // icon.
        if (quality >= 1)
            for (var i = 0; i < 2 + quality; i++)
                Sparkle(s.Canvas, new SKPoint(22 + i * 37 % 90, 18 + (i * 53) % 40), 7 + 2 * (i % 2));
        return s.Snapshot();
    }

    /// <summary>
    /// Four curves join the tips, each with the centre as its control point, which pulls the sides
    /// inwards into a thin four-pointed star. r is the distance from the centre to a tip.
    /// </summary>
    public static void Sparkle(SKCanvas c, SKPoint p, float r)
    {
        using var path = new SKPath();
        path.MoveTo(p.X, p.Y - r);
        path.QuadTo(p.X, p.Y, p.X + r, p.Y);
        path.QuadTo(p.X, p.Y, p.X, p.Y + r);
        path.QuadTo(p.X, p.Y, p.X - r, p.Y);
        path.QuadTo(p.X, p.Y, p.X, p.Y - r);
        using var f = Draw.Fill(SKColors.White);
        c.DrawPath(path, f);
    }

    /// <summary>A face on a round coloured badge.</summary>
    public static SKImage Portrait(SKImage face, SKColor back, int size)
    {
        using var s = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        var mid = new SKPoint(size / 2f, size / 2f);
        // The radius stops 4 pixels short of the edge, so the outline is not cut off.
        Draw.Ellipse(c, mid, size / 2f - 4, size / 2f - 4, back, 4);
        // Fit returns a full-size square with the face at 80 percent inside it, so drawing at x =
        // 0 already centres it; the 2 only moves it down slightly.
        using var f = Fit(face, size, 0.8f);
        c.DrawImage(f, 0, 2);
        return s.Snapshot();
    }

    /// <summary>One, three or six of a coin or note, the biggest tier with its money bag behind.</summary>
    public static SKImage Heap(SKImage piece, int tier, SKImage bag)
    {
        // Neither piece nor bag is disposed here, as Write passes in shared images from the emoji
        // cache.
        using var s = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // Centres a picture on (cx, cy) and stretches it to a square, so it suits square pictures
        // only.
        void Put(SKImage img, float cx, float cy, float size)
        {
            using var p = new SKPaint { IsAntialias = true };
            c.DrawImage(img, new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2), sampling, p);
        }
        switch (tier)
        {
            case 1:
                Put(piece, 64, 64, 110);
                break;
            case 2:
                // The third coin is lower, larger and drawn last, so it lies in front of the other
                // two.
                Put(piece, 44, 56, 82); Put(piece, 84, 56, 82); Put(piece, 64, 80, 88);
                break;
            default:
                // Tier 3, and any last digit other than 1 or 2, ends here: the bag goes first so
                // that the three pieces cover its foot.
                Put(bag, 64, 54, 100);
                Put(piece, 32, 92, 64); Put(piece, 96, 92, 64); Put(piece, 64, 100, 68);
                break;
        }
        return s.Snapshot();
    }
}
