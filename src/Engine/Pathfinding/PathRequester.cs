using System.Numerics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>
/// A walker's line to the path finder. Each new request replaces the one before: an older path that arrives
/// later is dropped. With an enabled <see cref="RaycastSimplifier"/> on the same object, the point list is
/// simplified before the callback runs.
/// </summary>
public sealed class PathRequester : Component
{
    private PathResult? _current;

    /// <summary>Whether a requested path has not come back yet.</summary>
    public bool IsSearching => _current != null;

    /// <summary>
    /// Asks the active path finder for a path; false (and no callback) when there is none. The result handed to
    /// the callback is the finder's to reuse for a later request once the callback returns: copy what is kept.
    /// </summary>
    public bool StartPath(Vector2 start, Vector2 end, Action<PathResult>? callback)
    {
        var finder = PathFinder.Active;
        if (finder == null)
        {
            Log.Warning($"{GameObject.Name}: no path finder to ask for a path.");
            return false;
        }
        _current = finder.StartPath(start, end, callback, this);
        return true;
    }

    /// <summary>Forgets the request in flight, so its path is dropped when it arrives.</summary>
    public void Cancel() => _current = null;

    internal void Deliver(PathResult path)
    {
        if (!ReferenceEquals(path, _current) || !this.Alive()) return;
        _current = null;
        if (!path.Error)
        {
            var simplifier = GameObject.GetComponent<RaycastSimplifier>();
            if (simplifier != null && simplifier.Enabled) simplifier.Apply(path);
        }
        try { path.Callback?.Invoke(path); }
        catch (Exception e) { Log.Exception(e, "path callback"); }
    }
}
