using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// Whether a spot of cells is one the player sees: its ground inside the camera's view, clear of the HUD's
/// bars along the top and the bottom, not under a tall picture standing in front of it (a wall, a roof), and
/// not itself in front of a picture it would hide.
/// </summary>
public sealed class SeenSpots
{
    // The share of the view's height the HUD's top and bottom bars take.
    private const float TopBar = 0.16f, BottomBar = 0.2f;
    // A picture in front hides a spot when it covers this share of the spot's ground.
    private const float Hidden = 0.3f;

    private readonly IsometricWorld _world;
    private readonly RectF _view;
    private readonly List<RectF> _tall = new();
    private readonly List<float> _bases = new();

    private SeenSpots(IsometricWorld world, RectF view)
    {
        _world = world;
        _view = view;
    }

    /// <summary>The test for the scene as it stands now; null without a camera or map.</summary>
    public static SeenSpots? Make(SceneMgr scene)
    {
        if (!CameraMgr.HasInstance() || !IsometricWorld.HasInstance()) return null;
        var cam = CameraMgr.Instance;
        var size = cam.GetSize();
        if (size <= 0) return null;
        var c = cam.GetPos();
        var half = new Vector2(size * cam.ViewAspect, size);
        var view = new RectF(c.X - half.X, c.Y - half.Y + 2 * size * BottomBar, 2 * half.X, 2 * size * (1 - TopBar - BottomBar));
        var seen = new SeenSpots(IsometricWorld.Instance, view);
        // Pictures taller than a cell's height stand up from the ground; flat ground and small walkers do not hide.
        var ys = new[] { seen.Corner(0, 0).Y, seen.Corner(1, 0).Y, seen.Corner(0, 1).Y, seen.Corner(1, 1).Y };
        var tileHeight = ys.Max() - ys.Min() + 1e-3f;
        foreach (var r in GameObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null) continue;
            var b = r.Bounds;
            if (b.Height < tileHeight * 1.5f || !b.Overlaps(view)) continue;
            seen._tall.Add(b);
            seen._bases.Add(b.YMin);
        }
        return seen;
    }

    private Vector2 Corner(float x, float y) => _world.IsoToScreen(new Vector3(x, y, 0));

    public bool Sees(RectInt cells)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Corner(cells.X, cells.Y);
        c[1] = Corner(cells.X + cells.Width, cells.Y);
        c[2] = Corner(cells.X, cells.Y + cells.Height);
        c[3] = Corner(cells.X + cells.Width, cells.Y + cells.Height);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        var ground = RectF.FromMinMax(min, max);
        if (ground.X < _view.X || ground.XMax > _view.XMax || ground.Y < _view.Y || ground.YMax > _view.YMax) return false;
        var area = ground.Width * ground.Height;
        // What the new building will draw: its ground and as much again above it.
        var picture = new RectF(ground.X, ground.Y, ground.Width, ground.Height * 2);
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
