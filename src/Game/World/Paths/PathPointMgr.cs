using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>The way points characters walk to: the passers-by's fixed routes and the cells in front of every placed shelf.</summary>
public sealed class PathPointMgr : Singleton<PathPointMgr>
{
    /// <summary>A route of way points in walking order.</summary>
    public sealed class Path
    {
        public List<PathPoint> points = new();
    }

    public List<Path> genernalPaths = new();

    /// <summary>Each placed shelf with the way points on its object.</summary>
    public List<(Component shelf, PathPoint[] points)> shelfPathPoints = new();

    private void OnCreateInstance() { }

    /// <summary>Notes a shelf's way points (every <see cref="PathPoint"/> on its object and below), when it has any.</summary>
    public void AddShelf(Component shelf)
    {
        if (!shelf.Alive()) return;
        var points = shelf.GameObject.GetComponentsInChildren<PathPoint>(true).ToArray();
        if (points.Length > 0) shelfPathPoints.Add((shelf, points));
    }

    public void RemoveShelf(Component shelf) => shelfPathPoints.RemoveAll(p => ReferenceEquals(p.shelf, shelf));
}
