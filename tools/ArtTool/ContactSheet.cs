/*
 * Draws the PNG files found under the art folder onto one tall sheet, grouped by folder, with a
 * title per group and the file name under each picture. The files are collected and sorted first,
 * then the sheet size is worked out from the group counts, because the surface cannot grow once it
 * is created. The drawing loop then walks the same groups in the same order, moving y down as it
 * goes, and the result is encoded to the output file.
 */
using SkiaSharp;

namespace Zorvat.ArtTool;

/// <summary>Lays every generated picture out on one labelled sheet for review.</summary>
public static class ContactSheet
{
    private const int Cell = 150, LabelH = 18, Cols = 16;

    public static void Write(string contentRoot, string outFile)
    {
        var art = Path.Combine(contentRoot, "Assets", "Game", "Art");
        // The filter below adds a separator to each of these paths, so a folder whose name merely
        // begins with UI or Boot still gets onto the sheet.
        var skip = new[] { Path.Combine(art, "UI"), Path.Combine(art, "Boot") };
        var groups = Directory.GetFiles(art, "*.png", SearchOption.AllDirectories)
            .Where(f => !skip.Any(s => f.StartsWith(s + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            .GroupBy(f => Path.GetRelativePath(art, Path.GetDirectoryName(f)!))
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .ToList();

        const int TitleH = 36, RowH = Cell + LabelH, Gap = 10;
        var width = Cols * Cell;
        // Rounds each group up to whole rows: 17 files give (17 + 15) / 16 = 2 rows, so 36 + 2 *
        // 168 + 10 = 382 pixels. The steps of y in the loop below must add up to the same sum, or
        // the last groups fall off the sheet.
        var height = groups.Sum(g => TitleH + (g.Count() + Cols - 1) / Cols * RowH + Gap) + 10;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var c = surface.Canvas;
        c.Clear(Style.Hex("#e9f1e4"));
        var fontFile = Path.Combine(contentRoot, "Fonts", "DejaVuSans.ttf");
        using var face = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var font = new SKFont(face, 12);
        using var title = new SKFont(face, 20);
        using var ink = Draw.Fill(Style.Outline);
        using var cellBack = Draw.Fill(SKColors.White.WithAlpha(150));
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);

        float y = 10;
        foreach (var g in groups)
        {
            c.DrawText(g.Key.Replace('\\', '/'), 10, y + 24, SKTextAlign.Left, title, ink);
            y += TitleH;
            var i = 0;
            foreach (var file in g.OrderBy(f => f, StringComparer.Ordinal))
            {
                if (i > 0 && i % Cols == 0) y += RowH;
                var x = i % Cols * Cell;
                using var img = SKImage.FromEncodedData(file);
                c.DrawRoundRect(new SKRoundRect(new SKRect(x + 3, y + 3, x + Cell - 3, y + RowH - 3), 8), cellBack);
                // A file that cannot be decoded gives null here; its cell keeps the back and the
                // name, so the gap shows.
                if (img != null)
                {
                    var box = Cell - 12f;
                    // The smaller ratio keeps the proportions, and it also enlarges: a 69 pixel
                    // square is doubled to fill the 138 pixel box.
                    var scale = Math.Min(box / img.Width, box / img.Height);
                    var w = img.Width * scale; var h = img.Height * scale;
                    var dest = new SKRect(x + (Cell - w) / 2, y + 6 + (box - h) / 2, x + (Cell + w) / 2, y + 6 + (box + h) / 2);
                    using var p = new SKPaint { IsAntialias = true };
                    c.DrawImage(img, dest, sampling, p);
                    if (g.Key.StartsWith("Icons", StringComparison.Ordinal))
                        // the same icon at HUD size, to judge it small
                        c.DrawImage(img, new SKRect(x + Cell - 42, y + 6, x + Cell - 10, y + 38), sampling, p);
                }
                c.DrawText(Path.GetFileNameWithoutExtension(file), x + Cell / 2f, y + RowH - 6, SKTextAlign.Center, font, ink);
                i++;
            }
            y += RowH + Gap;
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        using var fs = File.Create(outFile);
        data.SaveTo(fs);
        Console.WriteLine($"Contact sheet: {outFile} ({width}x{height})");
    }
}
