using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Pathfinding;

namespace Zorvat.World;

/// <summary>
/// The main map's path graph: one grid node per ground cell over the supermarket, its lot and the roads
/// beside it, where customers, cashiers and passers-by walk. Colliders on the "Obstacle" layer block cells.
/// </summary>
public static class MapPathGraph
{
    /// <summary>The lowest cell covered and the size of the grid in cells.</summary>
    public const int OriginX = -70, OriginY = -94, Width = 64, Depth = 64;

    /// <summary>The map's path finder, made on the map when it has none; null while there is no map.</summary>
    public static PathFinder? EnsureForMap()
    {
        var active = PathFinder.Active;
        if (active != null) return active;
        var world = GameObject.FindObjectOfType<IsometricWorld>();
        return world == null ? null : Create(world);
    }

    /// <summary>Makes the path-finding object with its grid laid along the map's cells.</summary>
    public static PathFinder Create(IsometricWorld world, int originX = OriginX, int originY = OriginY, int width = Width, int depth = Depth)
    {
        var go = new GameObject("AStar");
        var finder = go.AddComponent<PathFinder>();
        Lay(finder.Grid, world, originX, originY, width, depth);
        return finder;
    }

    /// <summary>
    /// Node (x, z) becomes cell (originX + x, originY + z): steps along the grid are steps along iso x and y,
    /// and the centre is the corner between the two middle cells (which the node-to-cell conversion assumes).
    /// </summary>
    public static void Lay(GridGraph grid, IsometricWorld world, int originX, int originY, int width, int depth)
    {
        // The node-to-cell conversion reads the centre back by rounding; it needs an even cell sum there.
        if (((originX + width / 2 + originY + depth / 2) & 1) != 0)
            Log.Warning($"Path grid at ({originX}, {originY}) of {width} x {depth}: its centre cell does not convert back; nodes will be off by one.");
        var o = world.IsoToScreen(Vector3.Zero);
        var sx = world.IsoToScreen(Vector3.UnitX) - o;
        var sy = world.IsoToScreen(Vector3.UnitY) - o;
        grid.Width = width;
        grid.Depth = depth;
        grid.NodeSize = 1;
        grid.Shape = new Matrix3x2(sx.X, sx.Y, sy.X, sy.Y, 0, 0);
        grid.Center = world.IsoToScreen(new Vector3(originX + width / 2, originY + depth / 2, 0));
        grid.Neighbours = GridNeighbours.Four;
        grid.ObstacleMask = 1 << Layers.Obstacle;
        grid.CollisionDiameter = 0;
    }
}
