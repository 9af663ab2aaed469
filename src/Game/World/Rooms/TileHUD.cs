/*
 * Adapts the shared room menu to floor cells by answering its hooks through TileMgr, which owns
 * the cells and the slot for the open menu. Each cell has a single floor layer, so the layer id
 * passed to FillAll and the id passed to Next play no part.
 */
using System.Numerics;
using Zorvat.Engine;

namespace Zorvat.World;

/// <summary>The floor menu over one cell: confirm, cancel, fill every cell, pack, sell, and a drag handle.</summary>
public sealed class TileHUD : RoomEditorHUD<Tile>
{
    public Tile? tile { get => piece; set => piece = value; }
    public Tile? originTile { get => originPiece; set => originPiece = value; }

    private static TileMgr Mgr => TileMgr.Instance;

    protected override void Reopen(bool temp, Tile? at, int id, bool moveMode, Tile? origin) => Mgr.PutDragHandler(temp, at, id, moveMode, origin);
    protected override Tile? Nearest(Vector2 iso) => Mgr.GetNearestTile(iso);
    protected override Tile? Next(Tile from, int id) => Mgr.GetNearFloorTile(from);
    protected override void FillAll(int idOfLayer, int id) => Mgr.AllSetFloor(id);
    protected override void SellPlaced(int id) => Mgr._SellFloor(id, false);
    protected override string SellTitle(int id) => "出售地板";

    protected override void Forget()
    {
        // Clears the slot only while it still holds this menu, so one that closes late cannot drop
        // its successor.
        if (Mgr.dragHandler == this) Mgr.dragHandler = null;
    }

    public static GameObject Build() => Build<TileHUD>("TileEditorHUD");
}
