using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.World;

/// <summary>The wall menu over one segment, working on the layer (wallpaper or hanging) of the id it places.</summary>
public sealed class WallHUD : Component
{
    public RectTransform? rectTransform;
    public Button? okButton, allButton, boxButton, sellButton;
    public UIDragButton? dragButton;
    public Wall? wall;
    public Wall? originWall;
    public bool hasBind;
    public Vector2 offset;
    public int newID;
    public bool isMoveMode;
    public bool isTemp;

    private bool IsHanging => IdCategory.IsHanging(newID);

    public void Init(bool temp, Wall w, int newId, bool moveMode, Wall? ow)
    {
        rectTransform ??= (RectTransform)Transform;
        isMoveMode = moveMode;
        isTemp = temp;
        wall = w;
        originWall = ow ?? w;
        newID = newId;
        RoomMenus.SetEnabled(okButton, true);
        w.ShowGreen();
        if (moveMode)
        {
            RoomMenus.SetEnabled(allButton, false);
            RoomMenus.SetEnabled(boxButton, ow == null);
            RoomMenus.SetEnabled(sellButton, ow == null);
            if (ow != null && ow != w)
            {
                ow.ClearLayer(newId);
                if (w.LayerId(newId) > 0)
                {
                    RoomMenus.SetEnabled(okButton, false);
                    w.ShowRed();
                }
            }
        }
        else
        {
            RoomMenus.SetEnabled(allButton, true);
            RoomMenus.SetEnabled(boxButton, false);
            RoomMenus.SetEnabled(sellButton, false);
        }
        // Hangings are put up one by one only.
        if (IdCategory.IsHanging(newId)) RoomMenus.SetEnabled(allButton, false);
        if (!hasBind && dragButton != null)
        {
            dragButton.onBeginDrag += OnDragButtonBegin;
            dragButton.onDrag += OnDragButtonDrag;
            dragButton.onEndDrag += OnDragButtonEnd;
            hasBind = true;
        }
    }

    public void Close(bool exitEditMode)
    {
        var w = wall;
        if (w?.uiHandlerPoint != null) w.uiHandlerPoint.UI = null;
        GUIMgr.Instance.Destroy(GameObject);
        if (WallMgr.Instance.dragHandler == this) WallMgr.Instance.dragHandler = null;
        Market.Instance.ShowAll();
        if (isTemp) GameMgr.Instance.ExitTempDecorationMode(false);
        if (exitEditMode) GameMgr.Instance.BackToGeneralMode();
        w?.ShowNothing();
    }

    public void OnOK()
    {
        RoomTrade.Click();
        var w = wall;
        if (w == null) return;
        if (isMoveMode && originWall != null && originWall != w)
        {
            // A move is free: the lifted item kept its hearts and now hangs on the new segment for good.
            w.SetLayer(newID, true);
            Close(false);
            RoomTrade.AutoSave();
            return;
        }
        var prev = w.SetLayer(newID, false);
        if (prev != newID && !RoomTrade.Settle(RoomTrade.Row(newID), newID, prev))
        {
            if (IsHanging) w.ResetHanging();
            else w.ResetPaper();
            Close(!isMoveMode);
            RoomTrade.AutoSave();
            return;
        }
        if (isMoveMode) Close(false);
        else
        {
            var id = newID;
            GameMgr.Instance.SwitchToDecorationMode(false);
            w.SetLayer(id, true);
            var mgr = WallMgr.Instance;
            var next = IdCategory.IsHanging(id) ? mgr.GetNearHangingWall(w) : mgr.GetNearPaperWall(w);
            mgr.PutDragHandler(true, next, id, false, null);
            Market.Instance.HideAll();
        }
        RoomTrade.AutoSave();
    }

    public void OnReset()
    {
        RoomTrade.Click();
        DoReset();
        if (isMoveMode) originWall?.SetLayer(newID, true);
        Close(!isMoveMode);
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
        var w = wall;
        if (w == null) return;
        var id = w.LayerId(newID);
        if (id <= 0) return;
        RoomTrade.AskPack(id, () =>
        {
            w.ClearLayer(id);
            RoomTrade.Pack(id);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnSell()
    {
        RoomTrade.Click();
        var w = wall;
        if (w == null) return;
        var id = w.LayerId(newID);
        if (id <= 0) return;
        var hanging = IdCategory.IsHanging(id);
        RoomTrade.AskSell(id, hanging ? "出售挂饰" : "出售墙纸", () =>
        {
            if (hanging) WallMgr.Instance._SellHanging(id, false);
            else WallMgr.Instance._SellPaper(id, false);
            w.ClearLayer(id);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnDragButtonBegin(PointerEventData data)
    {
        if (wall == null) return;
        offset = RoomMenus.IsoUnder(data.Position) - wall.GetIsoPosition();
    }

    public void OnDragButtonDrag(PointerEventData data)
    {
        var target = IsometricUtils.Vec2Floor(RoomMenus.IsoUnder(data.Position) - offset);
        wall?.ShowNothing();
        var temp = isTemp;
        var id = newID;
        var move = isMoveMode;
        var origin = originWall;
        if (!move) GameMgr.Instance.SwitchToDecorationMode(false);
        var mgr = WallMgr.Instance;
        var near = mgr.GetNearestWall(target);
        if (IdCategory.IsWallpaper(id) || IdCategory.IsHanging(id)) mgr.PutDragHandler(temp, near, id, move, origin);
        if (!move) Market.Instance.HideAll();
    }

    public void OnDragButtonEnd(PointerEventData data) { }

    public void DoReset()
    {
        wall?.ResetPaper();
        wall?.ResetHanging();
    }

    public void SetAll()
    {
        if (wall == null) return;
        if (IsHanging) WallMgr.Instance.AllSetHanging(wall.hangingId);
        else WallMgr.Instance.AllSetPaper(wall.wallpaperId);
    }

    public static GameObject Build()
    {
        var go = RoomMenus.BuildMenu("WallEditorHUD", out var ok, out var cancel, out var all, out var box, out var sell, out var drag);
        var hud = go.AddComponent<WallHUD>();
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
