using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// The untamed land over a locked block, one sprite per cell drawn by a single renderer, as the ground is:
/// a block's 144 cells stay out of the draw pass's list and sort, and only the cells in view are submitted.
/// Cells further back are drawn first.
/// </summary>
public sealed class BlockCover : Renderer
{
    /// <summary>How much nearer each step of x + y is than the one behind it, as the cells' own depths were.</summary>
    public const float CellDepthStep = 1e-5f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    private Vector2[] _cells = Array.Empty<Vector2>();
    private float[] _cellDepth = Array.Empty<float>();
    // Cells in drawing order; kept until the cover's depth changes.
    private int[] _order = Array.Empty<int>();
    private float _orderedAt = float.NaN;
    private float[] _depths = Array.Empty<float>();
    private int _boxVersion = -1;
    private Sprite? _boxSprite;
    private RectF _box;

    /// <summary>The cells' centres relative to the cover and the depth step of each (its x + y).</summary>
    public void SetCells(Vector2[] centres, int[] steps)
    {
        _cells = centres;
        _cellDepth = new float[steps.Length];
        for (var i = 0; i < steps.Length; i++) _cellDepth[i] = steps[i] * CellDepthStep;
        _order = new int[centres.Length];
        _orderedAt = float.NaN;
        _boxVersion = -1;
    }

    public int CellCount => _cells.Length;

    public override bool MayShowIn(in RectF view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0 || _cells.Length == 0) return false;
        if (_boxVersion != Transform.Version || _boxSprite != sprite)
        {
            var m = Transform.LocalToWorld;
            var box = CellBox(sprite, Matrix3x2.CreateTranslation(_cells[0]) * m);
            for (var i = 1; i < _cells.Length; i++)
            {
                var b = CellBox(sprite, Matrix3x2.CreateTranslation(_cells[i]) * m);
                box = RectF.FromMinMax(Vector2.Min(box.Min, b.Min), Vector2.Max(box.Max, b.Max));
            }
            _box = box;
            _boxVersion = Transform.Version;
            _boxSprite = sprite;
        }
        return Touches(_box, view);
    }

    public override void Draw(IRenderBackend backend, Camera camera)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return;
        Order();
        var view = camera.ViewRect;
        var margin = camera.UnitsPerPixel;
        view = new RectF(view.X - margin, view.Y - margin, view.Width + 2 * margin, view.Height + 2 * margin);
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var cover = Transform.LocalToWorld;
        for (var k = 0; k < _order.Length; k++)
        {
            // The same matrix a cell's own transform would have, so each quad lands on the same pixels.
            var m = Matrix3x2.CreateTranslation(_cells[_order[k]]) * cover;
            if (!Touches(CellBox(sprite, m), view)) continue;
            var q = new Quad
            {
                TopLeft = camera.WorldToScreen(Vector2.Transform(new Vector2(x0, y1), m)),
                TopRight = camera.WorldToScreen(Vector2.Transform(new Vector2(x1, y1), m)),
                BottomRight = camera.WorldToScreen(Vector2.Transform(new Vector2(x1, y0), m)),
                BottomLeft = camera.WorldToScreen(Vector2.Transform(new Vector2(x0, y0), m)),
                U0 = sprite.U0,
                U1 = sprite.U1,
                V0 = sprite.V0,
                V1 = sprite.V1,
            };
            backend.DrawQuad(sprite.Texture.Handle, q, Color);
        }
    }

    /// <summary>
    /// Back to front as the draw pass ordered the cells when each had its own renderer: a larger depth first,
    /// cells whose depths round to the same float in their laying order.
    /// </summary>
    private void Order()
    {
        var z = Transform.Position.Z;
        if (z.Equals(_orderedAt)) return;
        _orderedAt = z;
        var scale = Transform.LossyScale.Z;
        if (_depths.Length != _order.Length) _depths = new float[_order.Length];
        for (var i = 0; i < _order.Length; i++)
        {
            _order[i] = i;
            _depths[i] = z + _cellDepth[i] * scale;
        }
        // Insertion sort: no comparer to box, and a block has few cells.
        for (var i = 1; i < _order.Length; i++)
        {
            var cell = _order[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_order[j], cell))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = cell;
        }
    }

    private bool DrawsAfter(int a, int b) => _depths[a] != _depths[b] ? _depths[a] < _depths[b] : a > b;

    private static RectF CellBox(Sprite sprite, Matrix3x2 m)
    {
        var size = sprite.Size;
        var lo = Vector2.Transform(new Vector2(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y), m);
        var hi = Vector2.Transform(new Vector2((1 - sprite.Pivot.X) * size.X, (1 - sprite.Pivot.Y) * size.Y), m);
        return RectF.FromMinMax(Vector2.Min(lo, hi), Vector2.Max(lo, hi));
    }

    private static bool Touches(RectF a, RectF b) => a.XMax >= b.X && a.X <= b.XMax && a.YMax >= b.Y && a.Y <= b.YMax;
}
