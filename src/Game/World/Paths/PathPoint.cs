using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>A cell where characters stand: in front of a shelf, or on a passer-by's route.</summary>
public sealed class PathPoint : Component
{
    public enum PathPointType { Default = 0, Shelf = 1 }

    public PathPointType type = PathPointType.Default;
    /// <summary>Iso offset from the owner's position.</summary>
    public Vector3 offset;
    /// <summary>Cannot be reached; kept by the supermarket's way check.</summary>
    public bool block;

    public IsometricWorld? isoWorld;
    public IsometricObject? isoObj;

    protected override void Awake()
    {
        isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
        isoObj = GameObject.GetComponentInParent<IsometricObject>();
    }

    /// <summary>The way point's iso position: the owner's box position, else the map point under the object, plus the offset.</summary>
    public Vector3 isoPosition
    {
        get
        {
            if (isoObj.Alive()) return isoObj!.position + offset;
            if (!isoWorld.Alive()) isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
            if (isoWorld == null) return offset;
            var p = Transform.Position;
            return isoWorld.ScreenToIso(new Vector2(p.X, p.Y)) + offset;
        }
    }
}
