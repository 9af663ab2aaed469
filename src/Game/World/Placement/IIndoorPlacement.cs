using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>
/// The supermarket's placement tests for a building lifted indoors: the floor it stays on, the cells its
/// furniture, queues and shelf fronts claim, and why a spot is refused. The market is built on the world, so
/// the composition root hands <see cref="Portable"/> its answers through <see cref="Portable.Indoor"/>.
/// </summary>
public interface IIndoorPlacement
{
    /// <summary>The market's floor, where an indoor building is kept while it is moved.</summary>
    RectF Region { get; }

    bool CanDropHere(IsometricObject isoObj);

    /// <summary>Why the building may not stand here though its cells are free, or null.</summary>
    string? RefusalText(IsometricObject isoObj);

    /// <summary>Tells each cell a queue or a shelf's front needs that the building would stand on.</summary>
    void ClaimedCells(IsometricObject isoObj, Action<Vector2> claimed);

    /// <summary>The cell is on the floor and free of other furniture.</summary>
    bool CellFree(Vector2 cell, IsometricObject isoObj);
}
