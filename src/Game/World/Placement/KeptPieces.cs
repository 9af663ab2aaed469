using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>
/// A piece the save kept while its row was missing comes back when the row does, but only where its place is
/// still free: the player may have built there meanwhile. Once every record is in, one whose place is taken goes
/// to the storage box, as a room rebuild boxes what no longer fits; it is never put on top of another piece.
/// </summary>
public static class KeptPieces
{
    /// <summary>Settles a piece restored from a kept entry: <paramref name="box"/> it when <paramref name="taken"/> holds.</summary>
    public static void ComeBack(Placeable piece, Func<bool> taken, Action box) => SaveMgr.Instance.AfterLoad(() =>
    {
        if (!piece.Alive() || !taken()) return;
        Log.Warning($"{piece.GetType().Name} {piece.id} came back at {piece.GetIsoPosition()}, where another piece stands now: it goes to the storage box.");
        box();
    });

}
