using System.Numerics;

namespace Zorvat.Engine.Input;

/// <summary>Phases of a drag or pinch; the numbers are what handlers compare against.</summary>
public enum ContinuousGesturePhase { None = 0, Started = 1, Updated = 2, Ended = 3 }

/// <summary>A finger touched or left the screen (the left mouse button is finger 0).</summary>
public sealed class FingerEvent
{
    public int Finger { get; init; }
    public Vector2 Position { get; init; }
    /// <summary>Whether the finger went down over a UI element.</summary>
    public bool StartedOverUI { get; init; }
}

/// <summary>A short press and release that did not move.</summary>
public sealed class TapGesture
{
    public Vector2 Position { get; init; }
    public int FingerCount { get; init; } = 1;
    public bool StartedOverUI { get; init; }
    /// <summary>Seconds the press lasted.</summary>
    public float Duration { get; init; }
}

/// <summary>A one-finger drag: started once the finger has moved past the tolerance, updated on each move, ended on release.</summary>
public sealed class DragGesture
{
    public ContinuousGesturePhase Phase { get; init; }
    public int FingerCount { get; init; } = 1;
    public IReadOnlyList<int> Fingers { get; init; } = Array.Empty<int>();
    public Vector2 Position { get; init; }
    public Vector2 StartPosition { get; init; }
    /// <summary>Movement since the last drag event, in pixels (screen y down).</summary>
    public Vector2 DeltaMove { get; init; }
    public Vector2 TotalMove => Position - StartPosition;
    public bool StartedOverUI { get; init; }
}

/// <summary>A two-finger pinch: the gap between the fingers in pixels, and its change since the last event.</summary>
public sealed class PinchGesture
{
    public ContinuousGesturePhase Phase { get; init; }
    public int FingerCount { get; init; } = 2;
    public float Gap { get; init; }
    public float Delta { get; init; }
    /// <summary>The point the pinch is centred on.</summary>
    public Vector2 Position { get; init; }
    public bool StartedOverUI { get; init; }
    /// <summary>Driven by the mouse wheel rather than a held drag.</summary>
    public bool FromWheel { get; init; }
}
