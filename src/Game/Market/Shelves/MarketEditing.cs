using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>What shelves, checkstands and decorations share while they are edited on the market floor.</summary>
public static class MarketEditing
{
    /// <summary>The footprint lies wholly inside the region grown by one cell in width and height.</summary>
    public static bool Inside(RectF region, RectF b) =>
        Utils.Overlaps(new RectF(region.X, region.Y, region.Width + 1, region.Height + 1), b) == -1;

    /// <summary>First a spot with a free cell on every side, then any spot, x outer and y inner; none gives (1e9, 1e9).</summary>
    /// <remarks><paramref name="keepsWays"/>, when given, is asked of the footprint itself at each spot that fits.</remarks>
    public static System.Numerics.Vector2 FreeSpot(RectF region, System.Numerics.Vector2 size, Func<System.Numerics.Vector2, System.Numerics.Vector2, bool> fits,
        Func<System.Numerics.Vector2, bool>? keepsWays = null)
    {
        var margin = size + new System.Numerics.Vector2(2, 2);
        if (Scan(region, p => fits(p - System.Numerics.Vector2.One, margin) && (keepsWays == null || keepsWays(p)), out var at)) return at;
        if (Scan(region, p => fits(p, size) && (keepsWays == null || keepsWays(p)), out at)) return at;
        return Nowhere;
    }

    /// <summary>
    /// The spot offered for a new piece of furniture: the search above, each free spot held to the offered-spot
    /// rule (<see cref="OfferedSpots"/>) with the market's way test, so it closes no checkout and shuts no shelf off.
    /// </summary>
    public static System.Numerics.Vector2 OfferedSpot(RectF region, Placeable piece, Func<System.Numerics.Vector2, System.Numerics.Vector2, bool> fits)
    {
        var size = piece.GetIsoSize();
        var offered = OfferedSpots.Make(piece.GameObject);
        return FreeSpot(region, size, fits, p => MarketWays.Test(piece, p, size, piece.Flip) == WayRefusal.None
            && (offered?.Offers(SceneMgr.Cells(p, size)) ?? true));
    }

    public static readonly System.Numerics.Vector2 Nowhere = new(1e9f, 1e9f);

    public static bool IsNowhere(System.Numerics.Vector2 p) => p.X >= 1e8f && p.Y >= 1e8f;

    public static bool Scan(RectF region, Func<System.Numerics.Vector2, bool> test, out System.Numerics.Vector2 at)
    {
        int x0 = (int)MathF.Ceiling(region.XMin), x1 = (int)MathF.Floor(region.XMax);
        int y0 = (int)MathF.Ceiling(region.YMin), y1 = (int)MathF.Floor(region.YMax);
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var p = new System.Numerics.Vector2(x, y);
            if (test(p))
            {
                at = p;
                return true;
            }
        }
        at = Nowhere;
        return false;
    }

    /// <summary>The footprint of a template's map object, read from a throw-away copy.</summary>
    public static System.Numerics.Vector2 TemplateSize(Template template)
    {
        var probe = template.Instantiate(null);
        var size = probe.GetComponent<IsometricObject>()?.sizeXY ?? System.Numerics.Vector2.One;
        GameObject.DestroyImmediate(probe);
        return size;
    }
}
