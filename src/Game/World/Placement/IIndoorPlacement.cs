using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// The supermarket's placement tests for a building lifted indoors: the floor it stays on, whether it may stand
/// where it is (room and no overlap), and which of its cells are free. The market is built on the world, so
/// the composition root hands <see cref="Portable"/> its answers through <see cref="Portable.Indoor"/>.
/// </summary>
public interface IIndoorPlacement
{
    /// <summary>The market's floor, where an indoor building is kept while it is moved.</summary>
    RectF Region { get; }

    bool CanDropHere(IsometricObject isoObj);

    /// <summary>The cell is on the floor and free of other furniture.</summary>
    bool CellFree(Vector2 cell, IsometricObject isoObj);
}
