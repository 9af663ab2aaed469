using System.Numerics;

namespace Zorvat.Engine.Pathfinding;

/// <summary>
/// A finished path request. <see cref="Nodes"/> are the grid nodes walked, from the start node to the end node;
/// <see cref="VectorPath"/> are the turning points (node centres) left after straight runs are merged.
/// </summary>
public sealed class PathResult
{
    public Vector2 StartPoint { get; internal set; }
    public Vector2 EndPoint { get; internal set; }
    public bool Error { get; internal set; }
    /// <summary>Why the request failed, for the log; empty on success.</summary>
    public string ErrorLog { get; internal set; } = "";
    public List<GridNode> Nodes { get; internal set; }
    public List<Vector2> VectorPath { get; internal set; }

    public PathResult() : this(StartCapacity) { }

    internal PathResult(int capacity)
    {
        Nodes = new(capacity);
        VectorPath = new(capacity);
    }

    internal void Reserve(int capacity)
    {
        if (Nodes.Capacity < capacity) Nodes.Capacity = capacity;
        if (VectorPath.Capacity < capacity) VectorPath.Capacity = capacity;
    }

    /// <summary>The room a path list starts with: enough for most walks, so they fill it without growing it.</summary>
    public const int StartCapacity = 32;
    /// <summary>How long the search itself took, in milliseconds.</summary>
    public double SearchMilliseconds { get; internal set; }

    internal int RequestFrame;
    internal Action<PathResult>? Callback;
    internal PathRequester? Requester;
    internal GridGraph? Graph;

    /// <summary>Empties a delivered result for another request (the callback that had it has returned); its lists keep their room.</summary>
    internal void Reuse()
    {
        Error = false;
        ErrorLog = "";
        Nodes.Clear();
        VectorPath.Clear();
        SearchMilliseconds = 0;
        Callback = null;
        Requester = null;
        Graph = null;
    }
}
