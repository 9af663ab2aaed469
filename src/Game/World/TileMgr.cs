using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The supermarket's floor cells, the floors waiting to be laid again after a rebuild of the room, and the one
/// floor menu that may be open.
/// </summary>
public sealed class TileMgr : Singleton<TileMgr>, ISaveable
{
    /// <summary>The cells of the current room, in the order the room builder added them.</summary>
    public readonly List<Tile> tiles = new();
    public TileHUD? dragHandler;
    public RectTransform? dragHandlerTrans;
    /// <summary>Pending floors: records waiting for a cell at their position.</summary>
    public List<Saveables.Floor> floors = new();

    public string floorsDir => ConfigMgr.Instance.GetResourcePath("Floors");

    /// <summary>Registers a new cell of the room and lays the first pending floor at its position.</summary>
    public void AddTile(Tile? tile)
    {
        if (tile == null) return;
        tile.SetFloor(0, true);
        var waiting = WaitingPieces.Take(floors, tile);
        if (waiting != 0) tile.SetFloor(waiting, true);
        tiles.Add(tile);
    }

    /// <summary>Opens the floor menu on <paramref name="tile"/>, or moves the open one there, and previews <paramref name="newFloorId"/>.</summary>
    public void PutDragHandler(bool temp, Tile? tile, int newFloorId, bool moveMode, Tile? originTile)
    {
        if (tile == null || TileHUD.Open(ref dragHandler, ref dragHandlerTrans, GUIMgr.Instance.tileEditorHUDTemplate, tile, temp) is not { } menu) return;
        menu.Init(temp, tile, newFloorId, moveMode, originTile);
        tile.SetFloor(newFloorId, false);
    }

    /// <summary>The cell nearest to an iso point; the earlier cell wins a tie.</summary>
    public Tile? GetNearestTile(Vector2 pointPos) => RoomPiece.Nearest(tiles, pointPos);

    /// <summary>The next cell to offer: the first bare one after <paramref name="curTile"/>, else any bare one, else the next.</summary>
    public Tile? GetNearFloorTile(Tile? curTile) => RoomPlaces.Next(tiles, curTile, t => t.floorId);

    /// <summary>Fills every cell with one floor type, asking for the price of the ones not in the storage box.</summary>
    public void AllSetFloor(int floorId) =>
        RoomTrade.SetEverywhere(tiles, floorId, t => t.originFloorId, (t, id, lasting) => t.SetFloor(id, lasting), "购买地板");

    public void SellFloor(int id, bool fromWarehouse) => RoomTrade.SellOne(id, fromWarehouse);

    public void RemoveFromWarehouse(int id) => RoomTrade.RemoveOne(id);

    public void _SellFloor(int id, bool fromWarehouse) => RoomTrade.Sell(id, fromWarehouse);

    /// <summary>Pending floors = the floors of the current cells (before the room is rebuilt).</summary>
    public void TouchTempFloorList() => floors = WaitingPieces.Record(tiles, t => t.floorId, new List<Saveables.Floor>());

    /// <summary>Every pending floor that found no cell goes into the storage box, its hearts taken back.</summary>
    public void BoxUnusedTempFloors() => WaitingPieces.Box(floors);

    /// <summary>Cancels the open floor menu, as its cancel button does, and forgets it.</summary>
    public void HideAllMenus() => TileHUD.Cancel(ref dragHandler);

    public object? Save()
    {
        var r = new Saveables.Tiles();
        // The committed floor: a preview under an open menu is neither paid for nor laid.
        WaitingPieces.Record(tiles, t => t.originFloorId, r.floors);
        // A floor lifted by an open move menu still lies, as far as the record goes, on the cell it came from.
        if (dragHandler is { isMoveMode: true, originTile: { } from } h && !ReferenceEquals(from, h.tile) && from.Alive() && from.originFloorId <= 0 && h.newID > 0)
            r.floors.Add(WaitingPieces.At<Saveables.Floor>(from, h.newID));
        return r;
    }

    public void Load(object? o)
    {
        floors = WaitingPieces.Loaded((o as Saveables.Tiles)?.floors);
    }
}
