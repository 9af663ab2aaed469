using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;

namespace Zorvat.World;

/// <summary>
/// The items of one room layer by position: the records a save keeps, and the ones waiting for their cell or
/// segment while the room is rebuilt. The floor and wall managers keep one list a layer and share these steps.
/// </summary>
public static class WaitingPieces
{
    /// <summary>Takes the item waiting at the piece's position off the list: its id, 0 when none waits there.</summary>
    public static int Take<T>(List<T> waiting, RoomPiece piece) where T : Saveables.PiecePlace
    {
        var (x, y) = Utils.RoundToInt(piece.GetIsoPosition());
        var i = waiting.FindIndex(p => p != null && p.posX == x && p.posY == y);
        if (i < 0) return 0;
        var id = waiting[i].id;
        waiting.RemoveAt(i);
        return id;
    }

    /// <summary>Adds a record of every piece whose item on the layer (<paramref name="layer"/>) is set; answers the list.</summary>
    public static List<T> Record<T, TPiece>(IEnumerable<TPiece> pieces, Func<TPiece, int> layer, List<T> into)
        where T : Saveables.PiecePlace, new() where TPiece : RoomPiece
    {
        foreach (var p in pieces)
        {
            var id = layer(p);
            if (p.Alive() && id > 0) into.Add(At<T>(p, id));
        }
        return into;
    }

    public static T At<T>(RoomPiece piece, int id) where T : Saveables.PiecePlace, new()
    {
        var (x, y) = Utils.RoundToInt(piece.GetIsoPosition());
        return new T { posX = x, posY = y, id = id };
    }

    /// <summary>Every item that found no place goes into the storage box, its hearts taken back; none waits after.</summary>
    public static void Box<T>(List<T> waiting) where T : Saveables.PiecePlace
    {
        var put = new Dictionary<int, int>();
        var hearts = 0;
        foreach (var p in waiting)
        {
            if (p == null || p.id <= 0) continue;
            put[p.id] = put.GetValueOrDefault(p.id) + 1;
            hearts += RoomTrade.Row(p.id)?.hearts ?? 0;
        }
        waiting.Clear();
        if (put.Count > 0) Warehouse.Instance.Put(put, Warehouse.ItemSource.Default);
        RoomTrade.TakeHearts(hearts);
    }

    /// <summary>A saved list without its empty entries; an empty list for none.</summary>
    public static List<T> Loaded<T>(List<T>? saved) where T : class => saved?.Where(x => x != null).ToList() ?? new List<T>();
}
