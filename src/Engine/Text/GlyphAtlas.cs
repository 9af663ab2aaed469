namespace Zorvat.Engine.Text;

/// <summary>
/// One texture of rasterised glyphs, packed in shelves. A page starts small and doubles up to
/// <see cref="MaxSize"/>; when it can grow no more the owner opens another page. Pixels are white with
/// the coverage in alpha, so the draw tint gives the colour.
/// </summary>
public sealed class AtlasPage
{
    public const int StartSize = 256;
    public const int MaxSize = 2048;
    private const int Padding = 1;

    private readonly List<Shelf> _shelves = new();
    private readonly List<(int Handle, int Frame)> _retired = new();
    private int _nextShelfY = Padding;
    private IRenderBackend? _backend;
    private int _handle;
    private int _uploadedWidth;
    private bool _dirty;
    private int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1;

    internal AtlasPage(int id, int size = StartSize)
    {
        Id = id;
        Image = new ImageData(size, size);
    }

    /// <summary>
    /// Rises whenever any page's texture handle or size changes (growth, first upload, a new backend).
    /// Widgets that keep glyph quads with texture handles and UVs rebuild them when it moves.
    /// </summary>
    public static int Revision { get; private set; }

    /// <summary>Unique across every atlas; draws are ordered by it.</summary>
    public int Id { get; }
    public ImageData Image { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    public int GlyphCount { get; private set; }

    /// <summary>The backend texture, valid after the page was drawn once.</summary>
    public int Handle => _handle;

    private struct Shelf
    {
        public int Y, Height, X;
    }

    /// <summary>Finds room for a w × h bitmap, growing the page when needed. False when the page is full at its largest.</summary>
    internal bool TryReserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Padding > MaxSize || h + 2 * Padding > MaxSize) return false;
        while (true)
        {
            if (TryPlace(w, h, out x, out y))
            {
                GlyphCount++;
                return true;
            }
            if (Width >= MaxSize) return false;
            Grow();
        }
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf much taller than the glyph would waste its height; open a tighter one instead.
            if (s.Height < h || s.Height > h + h / 2 + 2 || s.X + w + Padding > Width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0 && _nextShelfY + h + Padding <= Height)
        {
            _shelves.Add(new Shelf { Y = _nextShelfY, Height = h, X = Padding });
            _nextShelfY += h + Padding;
            best = _shelves.Count - 1;
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        var shelf = _shelves[best];
        x = shelf.X;
        y = shelf.Y;
        shelf.X += w + Padding;
        _shelves[best] = shelf;
        return true;
    }

    private void Grow()
    {
        var old = Image;
        var size = old.Width * 2;
        var image = new ImageData(size, size);
        for (var row = 0; row < old.Height; row++)
            Buffer.BlockCopy(old.Pixels, row * old.Width * 4, image.Pixels, row * size * 4, old.Width * 4);
        Image = image;
        MarkDirty(0, 0, size, size);
        Revision++;
    }

    /// <summary>Writes coverage bytes (one a pixel) at x, y.</summary>
    internal void Blit(int x, int y, byte[] coverage, int w, int h, int stride)
    {
        var pixels = Image.Pixels;
        var width = Image.Width;
        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * width + x) * 4;
            var src = row * stride;
            for (var col = 0; col < w; col++, dst += 4)
            {
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = coverage[src + col];
            }
        }
        MarkDirty(x, y, x + w, y + h);
    }

    private void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (!_dirty)
        {
            _dirty = true;
            _dirtyX0 = x0; _dirtyY0 = y0; _dirtyX1 = x1; _dirtyY1 = y1;
            return;
        }
        _dirtyX0 = Math.Min(_dirtyX0, x0); _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyX1 = Math.Max(_dirtyX1, x1); _dirtyY1 = Math.Max(_dirtyY1, y1);
    }

    /// <summary>Makes the backend texture current: created on first use, re-created after growth, else the changed area re-uploaded.</summary>
    public int Sync(IRenderBackend backend)
    {
        if (_retired.Count > 0) DestroyRetired(backend);
        if (_backend != backend || _handle == 0 || _uploadedWidth != Image.Width)
        {
            // Quads of this frame may still point at the old texture, so it goes a frame later.
            if (_backend == backend && _handle != 0) _retired.Add((_handle, Time.FrameCount));
            _backend = backend;
            _handle = backend.CreateTexture(Image);
            _uploadedWidth = Image.Width;
            _dirty = false;
            Revision++;
        }
        else if (_dirty)
        {
            backend.UpdateTexture(_handle, Image, _dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0, _dirtyY1 - _dirtyY0);
            _dirty = false;
        }
        return _handle;
    }

    private void DestroyRetired(IRenderBackend backend)
    {
        for (var i = _retired.Count - 1; i >= 0; i--)
        {
            if (_retired[i].Frame == Time.FrameCount && _backend == backend) continue;
            if (_backend == backend) backend.DestroyTexture(_retired[i].Handle);
            _retired.RemoveAt(i);
        }
    }
}

/// <summary>The pages of one glyph size. Never drops a glyph: when a page is full another opens.</summary>
public sealed class GlyphAtlas
{
    private static int _nextPageId = 1;
    private readonly List<AtlasPage> _pages = new();

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Stores a coverage bitmap and says where it went.</summary>
    internal AtlasPage Add(byte[] coverage, int w, int h, int stride, out int x, out int y)
    {
        if (_pages.Count > 0 && _pages[^1].TryReserve(w, h, out x, out y))
        {
            _pages[^1].Blit(x, y, coverage, w, h, stride);
            return _pages[^1];
        }
        // A bitmap bigger than the start size gets a page that can hold it from the outset.
        var size = AtlasPage.StartSize;
        while (size < Math.Min(AtlasPage.MaxSize, Math.Max(w, h) + 2)) size *= 2;
        var page = new AtlasPage(_nextPageId++, size);
        _pages.Add(page);
        if (!page.TryReserve(w, h, out x, out y))
            throw new InvalidOperationException($"A {w}x{h} glyph does not fit an atlas page.");
        page.Blit(x, y, coverage, w, h, stride);
        return page;
    }
}
