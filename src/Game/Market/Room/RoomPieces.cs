using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The invisible wall piece and the path blockers the room's walls carry.</summary>
public static class RoomPieces
{
    public const string ObstacleName = "Obstacle";

    /// <summary>An empty piece that only keeps walkers out of its cell.</summary>
    public static readonly Template airWallTemplate = new("Market/AirWall", BuildAirWall);

    private static GameObject BuildAirWall()
    {
        var go = new GameObject("AirWall");
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(1, 1, 0);
        return go;
    }

    /// <summary>Blocks the piece's cell for the path graph (a small shape on the cell's middle), once per copy.</summary>
    public static void EnsureObstacle(GameObject piece)
    {
        if (piece.Transform.Find(ObstacleName) != null) return;
        var go = new GameObject(ObstacleName) { Layer = Layers.Obstacle };
        go.Transform.SetParent(piece.Transform, false);
        var world = IsometricWorld.HasInstance() ? IsometricWorld.Instance : null;
        var centre = world == null ? Vector2.Zero : world.IsoToScreen(new Vector3(0.5f, 0.5f, 0)) - world.IsoToScreen(Vector3.Zero);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.15f;
    }
}
