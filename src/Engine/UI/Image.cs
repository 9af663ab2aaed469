/*
 * Turns sprites and textures into the local-space quads that Graphic caches and draws. Property
 * setters store only real changes and mark the mesh dirty, so several changes between draws cost
 * one rebuild, in which GetMesh clears the mesh and calls OnPopulateMesh. Image then picks its
 * texture and tint, fits the rectangle and emits one quad, up to nine for a sliced sprite, or a
 * partial fill. Radial fills go through RadialCache, which holds a texture for its image and has
 * to be released when that image is destroyed. RawImage takes the short path: one quad from a
 * texture and a UV rectangle.
 */
using System.Numerics;

namespace Zorvat.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: horizontal Left 0 / Right 1; vertical Bottom 0 / Top 1; radial Bottom 0, Right 1, Top 2, Left 3.</summary>
public static class FillOrigins
{
    /// <summary>
    /// The constants overlap, so an origin has meaning only together with the fill method: 1 is
    /// right, top or radial right. Changing the method keeps the number and so reinterprets it.
    /// Horizontal and vertical fills test only for 1; other values act as 0.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// Draws a sprite over its rectangle: stretched, nine-sliced by the sprite's border, or partly filled.
/// An image without a sprite draws nothing (it still takes raycasts); use <see cref="UI.WhiteSprite"/>
/// for a plain coloured rectangle.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private float _fillAmount = 1f;
    private bool _grayscale;
    private float _pixelsPerUnitMultiplier = 1f;
    /// <summary>
    /// Reached through its owner, so that each image cuts into its own texture; two images sharing
    /// one would overwrite each other's fill.
    /// </summary>
    private InstanceOwned<RadialCache> _radial;

    public Sprite? Sprite
    {
        get => _sprite;
        // The layout is marked too, because the preferred size is read from the sprite.
        set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>
    /// Sliced images report their borders as preferred size and the other types the whole sprite,
    /// so a new type can move the layout as well.
    /// </summary>
    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); SetLayoutDirty(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }
    /// <summary>Whether a sliced image draws its centre cell.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }
    /// <summary>See <see cref="FillOrigins"/>.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>The shown fraction of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamp lets NaN through, and NaN differs even from itself, so it would mark the mesh
            // dirty on every set. Non-finite input therefore becomes 0, positive infinity
            // included.
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); }
        }
    }

    /// <summary>The disabled look: the sprite and colour drawn desaturated.</summary>
    public bool Grayscale { get => _grayscale; set { if (_grayscale != value) { _grayscale = value; SetVerticesDirty(); } } }

    /// <summary>Sprite pixels per UI unit for the sliced borders and the native size.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Sizes are divided by this value, so zero, negative and non-finite input falls back to 1.
        set { var v = value > 0 && float.IsFinite(value) ? value : 1f; if (_pixelsPerUnitMultiplier != v) { _pixelsPerUnitMultiplier = v; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>The texture last drawn (the desaturated or radially cut copy when one is in use).</summary>
    internal Texture? DrawnTexture { get; private set; }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null || RectTransform is not { } rt) return;
        // A 100 pixel wide sprite with a multiplier of 2 becomes 50 units wide.
        rt.SetSizeWithCurrentAnchors(_sprite.Rect.Size / _pixelsPerUnitMultiplier);
    }

    /// <summary>
    /// The mesh arrives already cleared, so returning early means that nothing is drawn.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        // Reset first, so that an early return does not leave the texture of the previous build
        // here.
        DrawnTexture = null;
        var sprite = _sprite;
        var rt = RectTransform;
        if (rt == null) return;
        if (sprite == null)
        {
            if (Color.A > 0) UI.WarnOnce("image:" + GameObject.Name, $"Image '{GameObject.Name}' has no sprite; nothing is drawn.");
            return;
        }
        var tex = _grayscale ? GreyTextures.Get(sprite.Texture) : sprite.Texture;
        var tint = _grayscale ? GreyTextures.Desaturate(Color) : Color;
        var rect = rt.Rect;
        // Sliced images are left out: their corners keep the border size and only the cells
        // between them stretch.
        if (_preserveAspect && _type != ImageType.Sliced) rect = FitAspect(rect, sprite.Rect.Size, rt.Pivot);
        // Has to come before the switch, because a radial fill replaces it with its cut texture.
        DrawnTexture = tex;
        switch (_type)
        {
            case ImageType.Sliced:
                AddSliced(mesh, tex, sprite, rect, tint);
                break;
            // A full fill drops to the default case, which draws the same picture as one plain
            // quad and spares the radial pixel cut.
            case ImageType.Filled when _fillAmount < 1f:
                AddFilled(mesh, tex, sprite, rect, tint);
                break;
            default:
                mesh.AddRect(tex.Handle, rect, sprite.U0, sprite.V0, sprite.U1, sprite.V1, tint);
                break;
        }
    }

    /// <summary>
    /// Shrinks one axis to the sprite's ratio and shares the spare room out by the pivot. A square
    /// sprite in a 200 by 100 rectangle gets a width of 100; with pivot X at 0.5 it starts 50 units
    /// in. Sizes that would divide by zero return the rectangle unchanged.
    /// </summary>
    private static RectF FitAspect(RectF r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Height <= 0) return r;
        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = r.Width / r.Height;
        if (rectRatio > spriteRatio)
        {
            var w = r.Height * spriteRatio;
            return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / spriteRatio;
        return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void AddSliced(UIMesh mesh, Texture tex, Sprite sprite, RectF r, Color tint)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        // Scales the borders on the element only; the texture coordinates below use the raw
        // pixels. With a multiplier of 2, a 20 pixel border covers 10 units but still samples 20
        // pixels.
        var k = 1f / _pixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the element shrink together so the corners still meet.
        if (l + ri > r.Width && l + ri > 0) { var s = r.Width / (l + ri); l *= s; ri *= s; }
        // Each axis shrinks on its own. Borders of 30 and 10 in a height of 20 scale by 0.5 to 15
        // and 5, which leaves the middle row no height, and AddRect skips empty cells.
        if (bo + t > r.Height && bo + t > 0) { var s = r.Height / (bo + t); bo *= s; t *= s; }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        float tw = tex.Width, th = tex.Height;
        var sr = sprite.Rect;
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // v runs down from the texture's top: the element's bottom row samples the sprite's last row.
        Span<float> vs = [sr.YMax / th, (sr.YMax - b.Y) / th, (sr.Y + b.W) / th, sr.Y / th];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                // Rows run bottom to top while v falls from vs[0] to vs[3], so the cell's upper
                // edge is vs[y + 1] and goes in as v0. Swapping the two would flip each cell.
                mesh.AddRect(tex.Handle, new RectF(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]),
                    us[x], vs[y + 1], us[x + 1], vs[y], tint);
            }
    }

    private void AddFilled(UIMesh mesh, Texture tex, Sprite sprite, RectF r, Color tint)
    {
        var a = _fillAmount;
        if (a <= 0) return;
        float u0 = sprite.U0, v0 = sprite.V0, u1 = sprite.U1, v1 = sprite.V1;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Size and texture span are cut by the same fraction, so the sprite is uncovered
                // rather than squeezed. At 0.25 from the right, a 100 unit wide element draws its
                // last 25 units with the last quarter of the u range.
                var w = r.Width * a;
                var du = (u1 - u0) * a;
                if (_fillOrigin == FillOrigins.Right)
                    mesh.AddRect(tex.Handle, new RectF(r.XMax - w, r.Y, w, r.Height), u1 - du, v0, u1, v1, tint);
                else
                    mesh.AddRect(tex.Handle, new RectF(r.X, r.Y, w, r.Height), u0, v0, u0 + du, v1, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // As v runs down, a fill from the bottom keeps the v1 end and a fill from the top
                // keeps the v0 end.
                var h = r.Height * a;
                var dv = (v1 - v0) * a;
                if (_fillOrigin == FillOrigins.Top)
                    mesh.AddRect(tex.Handle, new RectF(r.X, r.YMax - h, r.Width, h), u0, v0, u1, v0 + dv, tint);
                else
                    mesh.AddRect(tex.Handle, new RectF(r.X, r.Y, r.Width, h), u0, v1 - dv, u1, v1, tint);
                break;
            }
            default:
            {
                // The cut texture holds just the sprite's own pixels, hence the 0 to 1 coordinates
                // below. The quad spans the full rectangle, and the unfilled part is transparent
                // pixels.
                var cut = _radial.Get(this, static () => new RadialCache()).Build(tex, sprite.Rect, a, _fillOrigin, _fillClockwise);
                if (cut == null) return;
                DrawnTexture = cut;
                mesh.AddRect(cut.Handle, r, 0, 0, 1, 1, tint);
                break;
            }
        }
    }

    protected internal override void OnDestroy()
    {
        // Without the ownership check, Get would create a cache only to release it, for an image
        // that never had a radial fill.
        if (_radial.IsOwnedBy(this)) _radial.Get(this, static () => new RadialCache()).Release();
    }

    // Layout: an image prefers its sprite's pixel size; a sliced one its borders.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => _sprite == null ? 0 : (_type == ImageType.Sliced ? _sprite.Border.X + _sprite.Border.Z : _sprite.Rect.Width) / _pixelsPerUnitMultiplier;
    public float PreferredHeight => _sprite == null ? 0 : (_type == ImageType.Sliced ? _sprite.Border.Y + _sprite.Border.W : _sprite.Rect.Height) / _pixelsPerUnitMultiplier;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>
    /// A radial fill is cut into a private copy of the sprite's pixels: the backend draws textured quads
    /// with rectangular texture coordinates only, which cannot show a pie slice without distortion.
    /// </summary>
    internal sealed class RadialCache
    {
        private Texture? _texture;
        private Texture? _source;
        private RectF _sourceRect;
        private float _amount = -1;
        private int _origin = -1;
        private bool _clockwise;

        public Texture? Build(Texture source, RectF spriteRect, float amount, int origin, bool clockwise)
        {
            // Everything that shapes the cut is part of this key, so a new input to Cut must be
            // added here too. The source is compared by identity, not by its pixels.
            if (_texture != null && ReferenceEquals(source, _source) && spriteRect == _sourceRect && amount == _amount && origin == _origin && clockwise == _clockwise)
                return _texture;
            var x0 = (int)MathF.Floor(spriteRect.X);
            var y0 = (int)MathF.Floor(spriteRect.Y);
            // Clips to the texture's edge so Cut cannot read past a row. With X 10.4, width 20.6
            // and a 30 pixel wide source, x0 is 10 and w is min(21, 20) = 20.
            var w = Math.Min((int)MathF.Round(spriteRect.Width), source.Width - x0);
            var h = Math.Min((int)MathF.Round(spriteRect.Height), source.Height - y0);
            if (w <= 0 || h <= 0 || x0 < 0 || y0 < 0) return null;
            // A new texture is made only when the pixel size changes; an animated fill amount
            // rewrites the same one.
            if (_texture == null || _texture.Width != w || _texture.Height != h)
            {
                // Frees the old handle before the field is overwritten, after which nothing here
                // could reach it.
                Release();
                _texture = Texture.Create(new ImageData(w, h), source.Name + "#radial");
            }
            _source = source; _sourceRect = spriteRect; _amount = amount; _origin = origin; _clockwise = clockwise;
            Cut(source.Image, x0, y0, _texture.Image, amount, origin, clockwise);
            // Cut writes only to the image in memory, so the upload has to follow it.
            _texture.Update(0, 0, w, h);
            return _texture;
        }

        public void Release()
        {
            if (_texture != null) EngineHost.Current?.Render.DestroyTexture(_texture.Handle);
            // Clearing the field makes a second release harmless and forces the next Build to
            // create a texture, whatever the stored key says.
            _texture = null;
        }

        /// <summary>Copies the pixels whose angle from the centre, measured from the origin side, lies within the fill.</summary>
        internal static void Cut(ImageData src, int x0, int y0, ImageData dst, float amount, int origin, bool clockwise)
        {
            // Angles follow Atan2 with y up: right 0, top 90, left 180, bottom -90. Unknown
            // origins count as bottom.
            var originAngle = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
            int w = dst.Width, h = dst.Height;
            var s = src.Pixels;
            var d = dst.Pixels;
            for (var y = 0; y < h; y++)
            {
                var dy = h * 0.5f - (y + 0.5f); // y up
                for (var x = 0; x < w; x++)
                {
                    // Measured from the pixel's middle, so the cut is symmetric: a width of 2
                    // gives -0.5 and 0.5.
                    var dx = x + 0.5f - w * 0.5f;
                    var angle = MathF.Atan2(dy, dx) * (180f / MathF.PI);
                    // The sweep from the origin to this pixel, wrapped into 0 to 360 below.
                    // Clockwise from the bottom, a pixel straight to the left has angle 180, so
                    // -90 - 180 = -270 wraps to 90, a quarter turn. It shows only once the amount
                    // exceeds 0.25.
                    var delta = clockwise ? originAngle - angle : angle - originAngle;
                    delta %= 360f;
                    if (delta < 0) delta += 360f;
                    var si = ((y0 + y) * src.Width + x0 + x) * 4;
                    var di = (y * w + x) * 4;
                    if (delta / 360f < amount)
                    {
                        d[di] = s[si]; d[di + 1] = s[si + 1]; d[di + 2] = s[si + 2]; d[di + 3] = s[si + 3];
                    }
                    else
                    {
                        // Cleared explicitly because the buffer is reused: when the fill shrinks,
                        // pixels of the previous cut would otherwise stay.
                        d[di] = d[di + 1] = d[di + 2] = d[di + 3] = 0;
                    }
                }
            }
        }
    }
}

/// <summary>Draws a whole texture, or the part of it given by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private RectF _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetVerticesDirty(); } } }

    /// <summary>Normalised texture rectangle, v down from the top row (0,0,1,1 is the whole texture).</summary>
    public RectF UVRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    public void SetNativeSize()
    {
        if (_texture == null || RectTransform is not { } rt) return;
        // Counts only the part shown: a 256 pixel wide texture with a UV width of 0.5 gives 128
        // units.
        rt.SetSizeWithCurrentAnchors(new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height));
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (_texture == null || RectTransform is not { } rt) return;
        // Stretches the chosen part over the whole rectangle, without keeping its aspect.
        mesh.AddRect(_texture.Handle, rt.Rect, _uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax, Color);
    }
}
