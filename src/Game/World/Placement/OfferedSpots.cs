using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// The one rule for the spot the game offers a new piece of any kind, asked by both free-spot searches (the
/// market's scan and the farm's spiral) of each spot the placement test leaves free. For the player's sake the
/// offered spot never closes a checkout or shuts a shelf off (the market's way test, passed in by the market) and
/// never leaves the piece wholly behind a taller picture drawn in front of it (a flower bed behind the order
/// center). On the farm, where a new piece comes near the view's middle, a spot the player sees is preferred:
/// inside the view clear of the HUD's bars, hardly covered, and not hiding what stands there.
/// </summary>
public sealed class OfferedSpots
{
    // The share of the view's height the HUD's top and bottom bars take.
    private const float TopBar = 0.16f, BottomBar = 0.2f;
    // A picture in front hides a seen spot when it covers this share of the spot's ground.
    private const float Hidden = 0.3f;
    // Points across and up the piece's picture that must all be covered for it to be wholly behind.
    private const int Samples = 5;

    private readonly IsometricWorld _world;
    private readonly RectF? _view;
    private readonly List<RectF> _tall = new();
    private readonly List<float> _bases = new();
    private readonly float _tileHeight;

    private OfferedSpots(IsometricWorld world, RectF? view)
    {
        _world = world;
        _view = view;
        var ys = new[] { Corner(0, 0).Y, Corner(1, 0).Y, Corner(0, 1).Y, Corner(1, 1).Y };
        _tileHeight = ys.Max() - ys.Min() + 1e-3f;
    }

    /// <summary>
    /// The rule for the scene as it stands now, <paramref name="self"/>'s own pictures not counted; null without a
    /// map. The view (for <see cref="Sees"/>) is the camera's, when there is one.
    /// </summary>
    public static OfferedSpots? Make(GameObject? self = null)
    {
        if (!IsometricWorld.HasInstance()) return null;
        var seen = new OfferedSpots(IsometricWorld.Instance, View());
        // Pictures taller than a cell's height stand up from the ground; flat ground does not hide.
        foreach (var r in GameObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null || (self != null && IsPartOf(r.Transform, self.Transform))) continue;
            // People walk on: only what stands there counts.
            if (r.GameObject.GetComponentInParent<IsometricCharacterController>() != null) continue;
            var b = r.Bounds;
            if (b.Height < seen._tileHeight * 1.5f) continue;
            seen._tall.Add(b);
            seen._bases.Add(b.YMin);
        }
        return seen;
    }

    private static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static RectF? View()
    {
        if (!CameraMgr.HasInstance()) return null;
        var cam = CameraMgr.Instance;
        var size = cam.GetSize();
        if (size <= 0) return null;
        var c = cam.GetPos();
        var half = new Vector2(size * cam.ViewAspect, size);
        return new RectF(c.X - half.X, c.Y - half.Y + 2 * size * BottomBar, 2 * half.X, 2 * size * (1 - TopBar - BottomBar));
    }

    private Vector2 Corner(float x, float y) => _world.IsoToScreen(new Vector3(x, y, 0));

    /// <summary>The screen box of the cells' ground.</summary>
    public RectF Ground(RectInt cells)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Corner(cells.X, cells.Y);
        c[1] = Corner(cells.X + cells.Width, cells.Y);
        c[2] = Corner(cells.X, cells.Y + cells.Height);
        c[3] = Corner(cells.X + cells.Width, cells.Y + cells.Height);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return RectF.FromMinMax(min, max);
    }

    /// <summary>What a new piece on the cells draws: its ground and as much again above it.</summary>
    private RectF Picture(RectInt cells)
    {
        var ground = Ground(cells);
        return new RectF(ground.X, ground.Y, ground.Width, ground.Height * 2);
    }

    /// <summary>
    /// Whether the piece on the cells would be wholly behind pictures drawn in front of it (their foot lower on
    /// the screen) that are taller than it: every point of its picture covered.
    /// </summary>
    public bool WhollyBehind(RectInt cells)
    {
        var picture = Picture(cells);
        var front = new List<RectF>();
        for (var i = 0; i < _tall.Count; i++)
            if (_bases[i] < picture.Y && _tall[i].Height > picture.Height && _tall[i].Overlaps(picture)) front.Add(_tall[i]);
        if (front.Count == 0) return false;
        for (var i = 0; i < Samples; i++)
            for (var j = 0; j < Samples; j++)
            {
                var p = new Vector2(picture.X + picture.Width * (i + 0.5f) / Samples, picture.Y + picture.Height * (j + 0.5f) / Samples);
                if (!front.Any(f => f.Contains(p))) return false;
            }
        return true;
    }

    /// <summary>The rule every offered spot keeps: not wholly behind a taller picture.</summary>
    public bool Offers(RectInt cells) => !WhollyBehind(cells);

    /// <summary>The farm's preference: a spot inside the view clear of the HUD's bars, hardly covered, hiding nothing.</summary>
    public bool Sees(RectInt cells)
    {
        if (_view is not { } view) return Offers(cells);
        var ground = Ground(cells);
        if (ground.X < view.X || ground.XMax > view.XMax || ground.Y < view.Y || ground.YMax > view.YMax) return false;
        var area = ground.Width * ground.Height;
        var picture = Picture(cells);
        for (var i = 0; i < _tall.Count; i++)
        {
            // Nor may it stand in front of what is already there (a checkout, a shelf) and hide that.
            if (_bases[i] < ground.Y || !_tall[i].Overlaps(picture)) continue;
            var o = _tall[i].Intersect(picture);
            if (o.Width * o.Height >= Hidden * _tall[i].Width * _tall[i].Height) return false;
        }
        var covered = 0f;
        for (var i = 0; i < _tall.Count; i++)
        {
            // Only what stands in front (its foot lower on the screen) is drawn over the spot; a wall comes in
            // pieces, so their shares add up.
            if (_bases[i] >= ground.Y || !_tall[i].Overlaps(ground)) continue;
            var o = _tall[i].Intersect(ground);
            covered += o.Width * o.Height;
            if (covered >= Hidden * area) return false;
        }
        return true;
    }
}
