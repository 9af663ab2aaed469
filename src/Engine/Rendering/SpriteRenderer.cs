/*
 * Draws one sprite as a textured quad placed by its transform. The draw pass can first ask
 * MayShowIn, which tests a cached world box against the view; Draw then maps the sprite's four
 * local corners to world and on to screen space. Both build the corners from the same size, pivot
 * and matrix, so a change to the geometry in one must be made in QuadBox and Draw alike.
 */
using System.Numerics;

namespace Zorvat.Engine;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>World-space bounds of the drawn sprite (ignoring rotation), for culling and hit tests.</summary>
    public RectF Bounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.Size;
            var s = Transform.LossyScale;
            var p = Transform.Position;
            var w = size.X * MathF.Abs(s.X);
            var h = size.Y * MathF.Abs(s.Y);
            // A negative scale mirrors the sprite about its pivot. With pivot 0.25, width 2, scale
            // -1 and no flip, the left edge lies 2 * 0.75 = 1.5 left of the position.
            var px = FlipX != (s.X < 0) ? 1 - Sprite.Pivot.X : Sprite.Pivot.X;
            var py = FlipY != (s.Y < 0) ? 1 - Sprite.Pivot.Y : Sprite.Pivot.Y;
            return new RectF(p.X - w * px, p.Y - h * py, w, h);
        }
    }

    // The drawn quad's world box, kept until the transform or the sprite changes.
    private Sprite? _boxSprite;
    /// <summary>
    /// The first test always builds the box, because _boxSprite starts null and a null sprite has
    /// returned earlier.
    /// </summary>
    private int _boxVersion = -1;
    private RectF _box;

    public override bool MayShowIn(in RectF view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return false;
        var version = Transform.Version;
        // FlipX and FlipY are not part of the key, since Draw only swaps texture coordinates for
        // them and the quad stays put.
        if (version != _boxVersion || sprite != _boxSprite)
        {
            _box = QuadBox(sprite);
            _boxVersion = version;
            _boxSprite = sprite;
        }
        // Inclusive comparisons: a box that just touches the view's edge still counts as showing.
        return _box.XMax >= view.X && _box.X <= view.XMax && _box.YMax >= view.Y && _box.Y <= view.YMax;
    }

    private RectF QuadBox(Sprite sprite)
    {
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var m = Transform.LocalToWorld;
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x0 + size.X, y0), m);
        var c = Vector2.Transform(new Vector2(x0, y0 + size.Y), m);
        var d = Vector2.Transform(new Vector2(x0 + size.X, y0 + size.Y), m);
        // Under rotation any corner can be the extreme one, so all four count: a centred 2 by 2
        // sprite turned 45 degrees spans about -1.41 to 1.41 on each axis.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    public override void Draw(IRenderBackend backend, Camera camera)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return;
        var size = sprite.Size;
        // Local units with the pivot at the origin: a 100 pixel wide sprite at 100 pixels per unit
        // with pivot 0.5 runs from -0.5 to 0.5.
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = Transform.LocalToWorld;
        // World y points up, so the top corners take y1, the larger local y.
        var q = new Quad
        {
            TopLeft = camera.WorldToScreen(Vector2.Transform(new Vector2(x0, y1), m)),
            TopRight = camera.WorldToScreen(Vector2.Transform(new Vector2(x1, y1), m)),
            BottomRight = camera.WorldToScreen(Vector2.Transform(new Vector2(x1, y0), m)),
            BottomLeft = camera.WorldToScreen(Vector2.Transform(new Vector2(x0, y0), m)),
            U0 = FlipX ? sprite.U1 : sprite.U0,
            U1 = FlipX ? sprite.U0 : sprite.U1,
            V0 = FlipY ? sprite.V1 : sprite.V0,
            V1 = FlipY ? sprite.V0 : sprite.V1,
        };
        backend.DrawQuad(sprite.Texture.Handle, q, Color);
    }
}
