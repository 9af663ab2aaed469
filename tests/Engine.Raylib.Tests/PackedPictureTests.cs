using System.Numerics;
using System.Text.Json;
using Xunit;
using Zorvat.Engine.RaylibBackend;

namespace Zorvat.Engine.Raylib.Tests;

/// <summary>
/// Every map picture drawn from its atlas page reads nothing of its neighbours: drawn from a page where everything
/// beyond each picture's padding is a loud colour, it gives the very pixels of the page as packed, at its own size,
/// shrunk and grown as the zoom draws it, on fractional positions and mirrored, over a colour its edges blend with. And
/// it draws as the picture from its own file does, but for the rasteriser's rounding of the texture coordinates
/// across a larger texture (a level of 255 now and then, at most two).
/// </summary>
public sealed class PackedPictureTests
{
    private const int Width = 1280, Height = 720, Cell = 160;

    [Fact]
    public void Each_map_picture_from_its_page_matches_the_picture_drawn_from_its_own_file()
    {
        if (VirtualDisplay.Unavailable != null) return;
        VirtualDisplay.Ensure();
        var root = Content.Locate() ?? throw new InvalidOperationException("content bundle not found");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, Content.PackedIndexPath)));
        var paths = doc.RootElement.GetProperty("pieces").EnumerateObject().Select(p => p.Name).ToList();
        Assert.NotEmpty(paths);

        using var backend = new RaylibBackend.RaylibBackend(new RaylibWindowOptions { Width = Width, Height = Height, Resizable = false, HighDpi = false }) { RetainFrames = true };
        using var host = new EngineHost(backend, backend, backend, new ManualClock());
        Content.Initialize(root);
        var packed = new List<Sprite>();
        var whole = new List<Sprite>();
        try
        {
            Content.UsePackedPictures = true;
            foreach (var p in paths) packed.Add(Content.LoadSprite(p) ?? throw new InvalidOperationException(p + " not loaded from its page"));
            Content.ClearCache();
            Content.UsePackedPictures = false;
            foreach (var p in paths) whole.Add(Content.LoadSprite(p) ?? throw new InvalidOperationException(p + " not loaded"));
        }
        finally
        {
            Content.UsePackedPictures = true;
            Content.ClearCache();
        }
        // The same pages with everything beyond each picture's padding poisoned.
        var padding = doc.RootElement.GetProperty("padding").GetInt32();
        var poisoned = new Dictionary<Texture, Texture>();
        foreach (var page in packed.Select(s => s.Texture).Distinct())
        {
            var img = new ImageData(page.Width, page.Height);
            for (var i = 0; i < img.Pixels.Length; i += 4) (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2], img.Pixels[i + 3]) = ((byte)255, (byte)0, (byte)255, (byte)255);
            foreach (var s in packed.Where(s => s.Texture == page))
                for (var y = (int)s.Rect.Y - padding; y < (int)s.Rect.YMax + padding; y++)
                    Buffer.BlockCopy(page.Image.Pixels, (y * page.Width + (int)s.Rect.X - padding) * 4, img.Pixels, (y * page.Width + (int)s.Rect.X - padding) * 4, ((int)s.Rect.Width + 2 * padding) * 4);
            poisoned[page] = Texture.Create(img, page.Name + " poisoned");
        }
        var fenced = packed.Select(s => new Sprite(poisoned[s.Texture], s.Rect, s.Pivot, s.PixelsPerUnit, s.Border, s.Name)).ToList();

        // Each really came from a page, and each from its own file.
        Assert.All(packed, s => Assert.True(s.Texture.Width > s.Rect.Width || s.Texture.Height > s.Rect.Height || s.Rect.X > 0, s.Name));
        Assert.All(whole, s => Assert.Equal(new RectF(0, 0, s.Texture.Width, s.Texture.Height), s.Rect));

        var faults = new List<string>();
        // The zoom's scales: the picture's own size, further out, nearer, at steps between; half a pixel and odd fractions off.
        foreach (var (scale, offset, mirrored) in new[] { (1f, 0f, false), (0.5f, 0.37f, false), (0.77f, 0.5f, true), (1.31f, 0.13f, false) })
        {
            var perFrame = (Width / Cell) * (Height / Cell);
            for (var first = 0; first < paths.Count; first += perFrame)
            {
                var count = Math.Min(perFrame, paths.Count - first);
                var fromPages = Frame(backend, packed, first, count, scale, offset, mirrored);
                var fromFenced = Frame(backend, fenced, first, count, scale, offset, mirrored);
                var fromFiles = Frame(backend, whole, first, count, scale, offset, mirrored);
                var what = $"scale {scale}, pictures {first}..{first + count - 1}";
                var (bled, _) = Differences(fromPages, fromFenced);
                if (bled > 0) faults.Add($"{what}: {bled} channel values read beyond the padding");
                var (differing, most) = Differences(fromPages, fromFiles);
                if (most > 2) faults.Add($"{what}: {differing} channel values differ from the pictures' own files, by up to {most}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    private static (int Count, int Most) Differences(ImageData a, ImageData b)
    {
        var (count, most) = (0, 0);
        for (var i = 0; i < a.Pixels.Length; i++)
            if (a.Pixels[i] != b.Pixels[i])
            {
                count++;
                most = Math.Max(most, Math.Abs(a.Pixels[i] - b.Pixels[i]));
            }
        return (count, most);
    }

    // The pictures from first on, one to a cell, each scaled to fit it and then by the zoom's scale.
    private static ImageData Frame(RaylibBackend.RaylibBackend backend, List<Sprite> sprites, int first, int count, float scale, float offset, bool mirrored)
    {
        backend.BeginFrame(new Color(0.42f, 0.55f, 0.31f, 1));
        var columns = Width / Cell;
        for (var k = 0; k < count; k++)
        {
            var s = sprites[first + k];
            var fit = MathF.Min(1, (Cell - 8) / MathF.Max(s.Rect.Width, s.Rect.Height)) * MathF.Min(scale, 1.2f);
            var size = new Vector2(s.Rect.Width, s.Rect.Height) * fit;
            var at = new Vector2(k % columns * Cell + 4 + offset, k / columns * Cell + 4 + offset * 0.7f);
            backend.DrawQuad(s.Texture.Handle, new Quad
            {
                TopLeft = at, TopRight = at + new Vector2(size.X, 0), BottomRight = at + size, BottomLeft = at + new Vector2(0, size.Y),
                U0 = mirrored ? s.U1 : s.U0, U1 = mirrored ? s.U0 : s.U1, V0 = s.V0, V1 = s.V1,
            }, Color.White);
        }
        backend.EndFrame();
        return backend.CaptureScreen()!;
    }
}
