using System.Numerics;

namespace Zorvat.Engine;

/// <summary>Decoded RGBA8 pixels, rows top to bottom.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match.");
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }
}

/// <summary>A texture known to the drawing backend. Pixels stay available for tests and hit tests.</summary>
public sealed class Texture
{
    internal Texture(int handle, ImageData image, string name)
    {
        Handle = handle;
        Image = image;
        Name = name;
    }

    public int Handle { get; }
    public ImageData Image { get; }
    public string Name { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Creates a backend texture from pixels.</summary>
    public static Texture Create(ImageData image, string name = "")
    {
        var backend = EngineHost.Require().Render;
        return new Texture(backend.CreateTexture(image), image, name);
    }

    /// <summary>Re-uploads a changed area of <see cref="Image"/>.</summary>
    public void Update(int x, int y, int w, int h) => EngineHost.Require().Render.UpdateTexture(Handle, Image, x, y, w, h);
}

/// <summary>
/// A rectangle of a texture with a pivot. Rect is in pixels with y down from the texture's top;
/// Pivot is normalised with y up (0.5, 0.5 is the centre); Border is left, bottom, right, top in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public string Name { get; }

    /// <summary>Size in scene units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    private RectF? _drawn;

    /// <summary>
    /// The part of the picture where something is drawn (alpha above a trace), in scene units from the pivot
    /// with y up; the whole sprite when nothing is. Pictures keep headroom above their art, so taps and
    /// bubbles go by this rather than by <see cref="Size"/>. Worked out once.
    /// </summary>
    public RectF DrawnBounds => _drawn ??= FindDrawn();

    private RectF FindDrawn()
    {
        var img = Texture.Image;
        int x0 = Math.Max(0, (int)Rect.X), y0 = Math.Max(0, (int)Rect.Y);
        int x1 = Math.Min(img.Width, (int)Rect.XMax), y1 = Math.Min(img.Height, (int)Rect.YMax);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var px = img.Pixels;
        for (var y = y0; y < y1; y++)
        {
            var row = y * img.Width * 4;
            for (var x = x0; x < x1; x++)
            {
                if (px[row + x * 4 + 3] <= 8) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        var size = Size;
        var pivotPx = new Vector2(Rect.X + Pivot.X * Rect.Width, Rect.Y + (1 - Pivot.Y) * Rect.Height);
        if (maxX < 0) return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        // Pixel rows run down; scene y runs up from the pivot.
        var left = (minX - pivotPx.X) / PixelsPerUnit;
        var right = (maxX + 1 - pivotPx.X) / PixelsPerUnit;
        var top = (pivotPx.Y - minY) / PixelsPerUnit;
        var bottom = (pivotPx.Y - (maxY + 1)) / PixelsPerUnit;
        return new RectF(left, bottom, right - left, top - bottom);
    }

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f) =>
        new(t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, t.Name);

    public float U0 => Rect.X / Texture.Width;
    public float V0 => Rect.Y / Texture.Height;
    public float U1 => Rect.XMax / Texture.Width;
    public float V1 => Rect.YMax / Texture.Height;
}
