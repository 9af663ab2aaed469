using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.World;

/// <summary>The floor menu over one cell: confirm, cancel, fill every cell, pack, sell, and a drag handle.</summary>
public sealed class TileHUD : Component
{
    public RectTransform? rectTransform;
    public Button? okButton, allButton, boxButton, sellButton;
    public UIDragButton? dragButton;
    public Tile? tile;
    public Tile? originTile;
    public bool hasBind;
    public Vector2 offset;
    public int newID;
    public bool isMoveMode;
    public bool isTemp;

    public void Init(bool temp, Tile t, int newId, bool moveMode, Tile? ot)
    {
        rectTransform ??= (RectTransform)Transform;
        isMoveMode = moveMode;
        isTemp = temp;
        tile = t;
        originTile = ot ?? t;
        RoomMenus.SetEnabled(okButton, true);
        t.ShowGreen();
        if (moveMode)
        {
            RoomMenus.SetEnabled(allButton, false);
            RoomMenus.SetEnabled(boxButton, ot == null);
            RoomMenus.SetEnabled(sellButton, ot == null);
            if (ot != null && ot != t)
            {
                ot.SetFloor(0, true);
                if (t.floorId > 0)
                {
                    RoomMenus.SetEnabled(okButton, false);
                    t.ShowRed();
                }
            }
        }
        else
        {
            RoomMenus.SetEnabled(allButton, true);
            RoomMenus.SetEnabled(boxButton, false);
            RoomMenus.SetEnabled(sellButton, false);
        }
        if (!hasBind && dragButton != null)
        {
            dragButton.onBeginDrag += OnDragButtonBegin;
            dragButton.onDrag += OnDragButtonDrag;
            dragButton.onEndDrag += OnDragButtonEnd;
            hasBind = true;
        }
        newID = newId;
    }

    public void Close(bool exitEditMode)
    {
        var t = tile;
        if (t?.uiHandlerPoint != null) t.uiHandlerPoint.UI = null;
        GUIMgr.Instance.Destroy(GameObject);
        if (TileMgr.Instance.dragHandler == this) TileMgr.Instance.dragHandler = null;
        Market.Instance.ShowAll();
        if (isTemp) GameMgr.Instance.ExitTempDecorationMode(false);
        if (exitEditMode) GameMgr.Instance.BackToGeneralMode();
        t?.ShowNothing();
    }

    public void OnOK()
    {
        RoomTrade.Click();
        var t = tile;
        if (t == null) return;
        if (isMoveMode && originTile != null && originTile != t)
        {
            // A move is free: the lifted floor kept its hearts and now lies on the new cell for good.
            t.SetFloor(newID, true);
            Close(false);
            RoomTrade.AutoSave();
            return;
        }
        var prev = t.SetFloor(newID, false);
        if (prev != newID && !RoomTrade.Settle(RoomTrade.Row(newID), newID, prev))
        {
            t.SetFloor(t.originFloorId, true);
            Close(!isMoveMode);
            RoomTrade.AutoSave();
            return;
        }
        if (isMoveMode) Close(false);
        else
        {
            var temp = isTemp;
            var id = newID;
            GameMgr.Instance.SwitchToDecorationMode(false);
            t.SetFloor(id, true);
            var mgr = TileMgr.Instance;
            mgr.PutDragHandler(temp, mgr.GetNearFloorTile(t), id, false, null);
            Market.Instance.HideAll();
        }
        RoomTrade.AutoSave();
    }

    public void OnReset()
    {
        RoomTrade.Click();
        DoReset();
        if (isMoveMode)
        {
            originTile?.SetFloor(newID, true);
            Close(false);
        }
        else Close(true);
        RoomTrade.AutoSave();
    }

    public void OnAll()
    {
        RoomTrade.Click();
        SetAll();
        Close(true);
    }

    public void OnBox()
    {
        RoomTrade.Click();
        var t = tile;
        if (t == null || t.floorId <= 0) return;
        var id = t.floorId;
        RoomTrade.AskPack(id, () =>
        {
            RoomTrade.Pack(id);
            t.SetFloor(0, true);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnSell()
    {
        RoomTrade.Click();
        var t = tile;
        if (t == null || t.floorId <= 0) return;
        var id = t.floorId;
        RoomTrade.AskSell(id, "出售地板", () =>
        {
            TileMgr.Instance._SellFloor(id, false);
            t.SetFloor(0, true);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnDragButtonBegin(PointerEventData data)
    {
        if (tile == null) return;
        offset = RoomMenus.IsoUnder(data.Position) - tile.GetIsoPosition();
    }

    public void OnDragButtonDrag(PointerEventData data)
    {
        var target = IsometricUtils.Vec2Floor(RoomMenus.IsoUnder(data.Position) - offset);
        tile?.ShowNothing();
        var temp = isTemp;
        var id = newID;
        var move = isMoveMode;
        var origin = originTile;
        if (!move) GameMgr.Instance.SwitchToDecorationMode(false);
        var mgr = TileMgr.Instance;
        mgr.PutDragHandler(temp, mgr.GetNearestTile(target), id, move, origin);
        if (!move) Market.Instance.HideAll();
    }

    public void OnDragButtonEnd(PointerEventData data) { }

    public void DoReset() => tile?.SetFloor(tile.originFloorId, true);

    public void SetAll()
    {
        if (tile != null) TileMgr.Instance.AllSetFloor(tile.floorId);
    }

    public static GameObject Build()
    {
        var go = RoomMenus.BuildMenu("TileEditorHUD", out var ok, out var cancel, out var all, out var box, out var sell, out var drag);
        var hud = go.AddComponent<TileHUD>();
        hud.okButton = ok;
        hud.allButton = all;
        hud.boxButton = box;
        hud.sellButton = sell;
        hud.dragButton = drag;
        ok.OnClick.AddListener(hud.OnOK);
        cancel.OnClick.AddListener(hud.OnReset);
        all.OnClick.AddListener(hud.OnAll);
        box.OnClick.AddListener(hud.OnBox);
        sell.OnClick.AddListener(hud.OnSell);
        return go;
    }
}
