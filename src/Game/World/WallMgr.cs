using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The supermarket's wall segments, the wallpapers and hangings waiting to be put up again after a rebuild of
/// the room, and the one wall menu that may be open. Every id works on the layer of its range.
/// </summary>
public sealed class WallMgr : Singleton<WallMgr>, ISaveable
{
    public readonly List<Wall> walls = new();
    public WallHUD? dragHandler;
    public RectTransform? dragHandlerTrans;
    /// <summary>Pending wallpapers and hangings: records waiting for a segment at their position.</summary>
    public List<Saveables.Wallpaper> papers = new();
    public List<Saveables.Hanging> hangings = new();

    public string wallpapersDir => ConfigMgr.Instance.GetResourcePath("Wallpapers");
    public string hangingsDir => ConfigMgr.Instance.GetResourcePath("Hangings");

    public void AddWall(Wall? wall)
    {
        if (wall == null) return;
        wall.SetPaper(0, true);
        var paper = WaitingPieces.Take(papers, wall);
        if (paper != 0) wall.SetPaper(paper, true);
        wall.SetHanging(0, true);
        var hanging = WaitingPieces.Take(hangings, wall);
        if (hanging != 0) wall.SetHanging(hanging, true);
        walls.Add(wall);
    }

    public void PutDragHandler(bool temp, Wall? wall, int newId, bool moveMode, Wall? originWall)
    {
        if (wall == null || WallHUD.Open(ref dragHandler, ref dragHandlerTrans, GUIMgr.Instance.wallEditorHUDTemplate, wall, temp) is not { } menu) return;
        menu.Init(temp, wall, newId, moveMode, originWall);
        if (IdCategory.IsWallpaper(newId)) wall.SetPaper(newId, false);
        else if (IdCategory.IsHanging(newId)) wall.SetHanging(newId, false);
    }

    public Wall? GetNearestWall(Vector2 pointPos) => RoomPiece.Nearest(walls, pointPos);

    public Wall? GetNearPaperWall(Wall? curWall) => RoomPlaces.Next(walls, curWall, w => w.wallpaperId);
    public Wall? GetNearHangingWall(Wall? curWall) => RoomPlaces.Next(walls, curWall, w => w.hangingId);

    public void AllSetPaper(int wallpaperId) =>
        RoomTrade.SetEverywhere(walls, wallpaperId, w => w.originWallpaperId, (w, id, lasting) => w.SetPaper(id, lasting), "购买墙纸");

    public void AllSetHanging(int hangingId) =>
        RoomTrade.SetEverywhere(walls, hangingId, w => w.originHangingId, (w, id, lasting) => w.SetHanging(id, lasting), "购买挂饰");

    public void SellPaper(int id, bool fromWarehouse) => RoomTrade.SellOne(id, fromWarehouse);
    public void SellHanging(int id, bool fromWarehouse) => RoomTrade.SellOne(id, fromWarehouse);

    public void RemoveFromWarehouse(int id) => RoomTrade.RemoveOne(id);
    public void _SellPaper(int id, bool fromWarehouse) => RoomTrade.Sell(id, fromWarehouse);
    public void _SellHanging(int id, bool fromWarehouse) => RoomTrade.Sell(id, fromWarehouse);

    public void TouchTempPaperList() => papers = WaitingPieces.Record(walls, w => w.wallpaperId, new List<Saveables.Wallpaper>());
    public void TouchTempHangingList() => hangings = WaitingPieces.Record(walls, w => w.hangingId, new List<Saveables.Hanging>());

    public void BoxUnusedTempPapers() => WaitingPieces.Box(papers);
    public void BoxUnusedTempHangings() => WaitingPieces.Box(hangings);

    public void HideAllMenus() => WallHUD.Cancel(ref dragHandler);

    public object? Save()
    {
        var r = new Saveables.Walls();
        // Committed layers only: a preview under an open menu is neither paid for nor put up.
        WaitingPieces.Record(walls, w => w.originWallpaperId, r.wallpapers);
        WaitingPieces.Record(walls, w => w.originHangingId, r.hangings);
        // An item lifted by an open move menu still hangs, as far as the record goes, on the segment it came from.
        if (dragHandler is { isMoveMode: true, originWall: { } from } h && !ReferenceEquals(from, h.wall) && from.Alive())
        {
            if (IdCategory.IsWallpaper(h.newID) && from.originWallpaperId <= 0) r.wallpapers.Add(WaitingPieces.At<Saveables.Wallpaper>(from, h.newID));
            else if (IdCategory.IsHanging(h.newID) && from.originHangingId <= 0) r.hangings.Add(WaitingPieces.At<Saveables.Hanging>(from, h.newID));
        }
        return r;
    }

    public void Load(object? o)
    {
        var w = o as Saveables.Walls;
        papers = WaitingPieces.Loaded(w?.wallpapers);
        hangings = WaitingPieces.Loaded(w?.hangings);
    }
}
