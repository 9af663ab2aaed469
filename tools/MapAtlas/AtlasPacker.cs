using System.Text.Json;
using Zorvat.Engine;

namespace Zorvat.MapAtlas;

/// <summary>
/// Packs the map's pictures (every PNG under "Assets/Game/Art/Map", a folder's pictures on pages of their own) into
/// atlas pages, so that the map's objects draw from a few textures instead of one each. Each picture keeps a border of
/// copies of its edge pixels, so a picture sampled from its page, smoothed or not, reads the same pixels as the
/// picture on its own (which is clamped at its edges). The game reads the index it writes (<see cref="IndexPath"/>).
/// </summary>
public static class AtlasPacker
{
    public const string MapFolder = "Assets/Game/Art/Map";
    public const string AtlasFolder = "Assets/Game/Art/MapAtlas";
    public const string IndexPath = AtlasFolder + "/pieces.json";
    /// <summary>Copies of the edge pixels around each picture: a smoothed sample reaches one pixel out.</summary>
    public const int Padding = 2;
    public const int PageSize = 1024;

    public sealed record Piece(string Path, int Page, int X, int Y, int Width, int Height);

    public sealed record Result(IReadOnlyList<(string Path, ImageData Image)> Pages, IReadOnlyList<Piece> Pieces)
    {
        /// <summary>The index as the game reads it, written the same way every time.</summary>
        public string IndexJson()
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("padding", Padding);
                w.WriteStartArray("pages");
                foreach (var (path, _) in Pages) w.WriteStringValue(path);
                w.WriteEndArray();
                w.WriteStartObject("pieces");
                foreach (var p in Pieces)
                {
                    w.WriteStartArray(p.Path);
                    w.WriteNumberValue(p.Page);
                    w.WriteNumberValue(p.X);
                    w.WriteNumberValue(p.Y);
                    w.WriteNumberValue(p.Width);
                    w.WriteNumberValue(p.Height);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
        }
    }

    /// <summary>Packs the pictures of the content folder <paramref name="contentRoot"/> (the folder holding "Assets").</summary>
    public static Result Pack(string contentRoot)
    {
        var mapDir = Path.Combine(contentRoot, MapFolder);
        var pages = new List<(string, ImageData)>();
        var pieces = new List<Piece>();
        foreach (var folder in Directory.GetDirectories(mapDir).OrderBy(d => d, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            var pictures = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories)
                .Select(f => (Path: MapFolder + "/" + Path.GetRelativePath(mapDir, f).Replace('\\', '/')[..^4], Image: Decode(f)))
                .Where(p => p.Image.Width + 2 * Padding <= PageSize && p.Image.Height + 2 * Padding <= PageSize)
                // Tallest first, each row as tall as its first: few rows, little left empty.
                .OrderByDescending(p => p.Image.Height).ThenBy(p => p.Path, StringComparer.Ordinal)
                .ToList();
            var placed = new List<(string Path, ImageData Image, int X, int Y)>();
            int x = 0, y = 0, rowHeight = 0, bottom = 0, folderPages = 0;
            void Flush()
            {
                if (placed.Count == 0) return;
                var page = new ImageData(PageSize, Pow2(bottom));
                var index = pages.Count;
                foreach (var p in placed)
                {
                    Blit(p.Image, page, p.X, p.Y);
                    pieces.Add(new Piece(p.Path, index, p.X, p.Y, p.Image.Width, p.Image.Height));
                }
                pages.Add((AtlasFolder + "/" + name + "_" + (folderPages++).ToString(System.Globalization.CultureInfo.InvariantCulture), page));
                placed.Clear();
                x = y = rowHeight = bottom = 0;
            }
            foreach (var (path, image) in pictures)
            {
                int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
                if (x + w > PageSize)
                {
                    x = 0;
                    y += rowHeight;
                    rowHeight = 0;
                }
                if (y + h > PageSize) Flush();
                placed.Add((path, image, x + Padding, y + Padding));
                x += w;
                rowHeight = Math.Max(rowHeight, h);
                bottom = Math.Max(bottom, y + h);
            }
            Flush();
        }
        pieces.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return new Result(pages, pieces);
    }

    private static int Pow2(int n)
    {
        var p = 1;
        while (p < n) p *= 2;
        return p;
    }

    private static ImageData Decode(string file)
    {
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new ImageData(img.Width, img.Height, img.Data);
    }

    // The picture at (x, y), its edge pixels copied outwards over the padding.
    private static void Blit(ImageData src, ImageData dst, int x, int y)
    {
        for (var row = -Padding; row < src.Height + Padding; row++)
        {
            var sy = Math.Clamp(row, 0, src.Height - 1);
            for (var col = -Padding; col < src.Width + Padding; col++)
            {
                var sx = Math.Clamp(col, 0, src.Width - 1);
                Buffer.BlockCopy(src.Pixels, (sy * src.Width + sx) * 4, dst.Pixels, ((y + row) * dst.Width + x + col) * 4, 4);
            }
        }
    }
}
