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

    private void OnCreateInstance() => RoomMenus.Register();

    public string wallpapersDir => ConfigMgr.Instance.GetResourcePath("Wallpapers");
    public string hangingsDir => ConfigMgr.Instance.GetResourcePath("Hangings");

    public void AddWall(Wall? wall)
    {
        if (wall == null) return;
        var (x, y) = Utils.RoundToInt(wall.GetIsoPosition());
        wall.SetPaper(0, true);
        var i = papers.FindIndex(p => p != null && p.posX == x && p.posY == y);
        if (i >= 0)
        {
            wall.SetPaper(papers[i].id, true);
            papers.RemoveAt(i);
        }
        wall.SetHanging(0, true);
        i = hangings.FindIndex(h => h != null && h.posX == x && h.posY == y);
        if (i >= 0)
        {
            wall.SetHanging(hangings[i].id, true);
            hangings.RemoveAt(i);
        }
        walls.Add(wall);
    }

    public void PutDragHandler(bool temp, Wall? wall, int newId, bool moveMode, Wall? originWall)
    {
        if (wall == null || WallHUD.Open(ref dragHandler, ref dragHandlerTrans, GUIMgr.Instance.wallEditorHUDTemplate, wall, temp) is not { } menu) return;
        // The wall menu always leaves the temporary decoration mode when it closes.
        menu.Init(true, wall, newId, moveMode, originWall);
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

    public void SellPaper(int id, bool fromWarehouse)
    {
        // A stored one pays only when one is there to sell.
        if (fromWarehouse && !RoomTrade.TakeStored(id)) return;
        _SellPaper(id, fromWarehouse);
    }

    public void SellHanging(int id, bool fromWarehouse)
    {
        // A stored one pays only when one is there to sell.
        if (fromWarehouse && !RoomTrade.TakeStored(id)) return;
        _SellHanging(id, fromWarehouse);
    }

    public void RemoveFromWarehouse(int id) => RoomTrade.RemoveOne(id);
    public void _SellPaper(int id, bool fromWarehouse) => RoomTrade.Sell(id, fromWarehouse);
    public void _SellHanging(int id, bool fromWarehouse) => RoomTrade.Sell(id, fromWarehouse);

    public void TouchTempPaperList()
    {
        papers = new List<Saveables.Wallpaper>();
        foreach (var w in walls)
            if (w.wallpaperId > 0)
            {
                var (x, y) = Utils.RoundToInt(w.GetIsoPosition());
                papers.Add(new Saveables.Wallpaper { posX = x, posY = y, id = w.wallpaperId });
            }
    }

    public void TouchTempHangingList()
    {
        hangings = new List<Saveables.Hanging>();
        foreach (var w in walls)
            if (w.hangingId > 0)
            {
                var (x, y) = Utils.RoundToInt(w.GetIsoPosition());
                hangings.Add(new Saveables.Hanging { posX = x, posY = y, id = w.hangingId });
            }
    }

    public void BoxUnusedTempPapers() => BoxAll(papers.Where(p => p != null).Select(p => p.id));
    public void BoxUnusedTempHangings() => BoxAll(hangings.Where(h => h != null).Select(h => h.id));

    private static void BoxAll(IEnumerable<int> ids)
    {
        var put = new Dictionary<int, int>();
        var hearts = 0;
        foreach (var id in ids)
        {
            if (id <= 0) continue;
            put[id] = put.GetValueOrDefault(id) + 1;
            hearts += RoomTrade.Row(id)?.hearts ?? 0;
        }
        if (put.Count > 0) Warehouse.Instance.Put(put, Warehouse.ItemSource.Default);
        RoomTrade.TakeHearts(hearts);
    }

    public void HideAllMenus()
    {
        var h = dragHandler;
        if (h == null) return;
        dragHandler = null;
        if (h.GameObject.Alive() && h.GameObject.ActiveSelf) h.OnReset();
        dragHandler = null;
    }

    public object? Save()
    {
        var r = new Saveables.Walls();
        // Committed layers only: a preview under an open menu is neither paid for nor put up.
        foreach (var w in walls)
        {
            if (!w.Alive() || w.originWallpaperId <= 0) continue;
            var (x, y) = Utils.RoundToInt(w.GetIsoPosition());
            r.wallpapers.Add(new Saveables.Wallpaper { posX = x, posY = y, id = w.originWallpaperId });
        }
        foreach (var w in walls)
        {
            if (!w.Alive() || w.originHangingId <= 0) continue;
            var (x, y) = Utils.RoundToInt(w.GetIsoPosition());
            r.hangings.Add(new Saveables.Hanging { posX = x, posY = y, id = w.originHangingId });
        }
        // An item lifted by an open move menu still hangs, as far as the record goes, on the segment it came from.
        if (dragHandler is { isMoveMode: true, originWall: { } from } h && !ReferenceEquals(from, h.wall) && from.Alive())
        {
            var (x, y) = Utils.RoundToInt(from.GetIsoPosition());
            if (IdCategory.IsWallpaper(h.newID) && from.originWallpaperId <= 0) r.wallpapers.Add(new Saveables.Wallpaper { posX = x, posY = y, id = h.newID });
            else if (IdCategory.IsHanging(h.newID) && from.originHangingId <= 0) r.hangings.Add(new Saveables.Hanging { posX = x, posY = y, id = h.newID });
        }
        return r;
    }

    public void Load(object? o)
    {
        if (o is Saveables.Walls w)
        {
            papers = w.wallpapers?.Where(x => x != null).ToList() ?? new List<Saveables.Wallpaper>();
            hangings = w.hangings?.Where(x => x != null).ToList() ?? new List<Saveables.Hanging>();
        }
        else
        {
            papers = new List<Saveables.Wallpaper>();
            hangings = new List<Saveables.Hanging>();
        }
    }
}
