using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The editor menu over one floor cell or wall segment: confirm, cancel, fill every piece, pack, sell, and a
/// drag handle. The floor and wall menus give only how they reach their manager and what differs per layer.
/// </summary>
public abstract class RoomEditorHUD<TPiece> : Component where TPiece : RoomPiece
{
    public RectTransform? rectTransform;
    public Button? okButton, allButton, boxButton, sellButton;
    public UIDragButton? dragButton;
    public bool hasBind;
    public Vector2 offset;
    public int newID;
    public bool isMoveMode;
    public bool isTemp;

    protected TPiece? piece, originPiece;

    /// <summary>Opens the menu again on <paramref name="at"/> (the manager's one menu).</summary>
    protected abstract void Reopen(bool temp, TPiece? at, int id, bool moveMode, TPiece? origin);

    protected abstract TPiece? Nearest(Vector2 iso);

    /// <summary>The next piece to offer the same item on after it is laid.</summary>
    protected abstract TPiece? Next(TPiece from, int id);

    /// <summary>Lays <paramref name="id"/>, the item on the layer of <paramref name="idOfLayer"/>, on every piece.</summary>
    protected abstract void FillAll(int idOfLayer, int id);

    /// <summary>The sale of a placed one: hearts back, recycle rewards.</summary>
    protected abstract void SellPlaced(int id);

    protected abstract string SellTitle(int id);

    /// <summary>The manager forgets this menu as its open one.</summary>
    protected abstract void Forget();

    /// <summary>Some items are laid one by one only.</summary>
    protected virtual bool CanFillAll(int id) => true;

    /// <summary>
    /// Whether the menu keeps the temporary-mode flag it was opened with. The floor menu does: one opened by a tap
    /// in the ordinary decoration mode leaves that mode on when it closes, and its drags and the menu offered on the
    /// next cell carry the flag on. The wall menu does not: it always counts as opened in the temporary mode, so
    /// every close leaves that mode and every drag closes and reopens it.
    /// </summary>
    protected virtual bool KeepsOpeningTemp => true;

    public void Init(bool temp, TPiece p, int newId, bool moveMode, TPiece? origin)
    {
        rectTransform ??= (RectTransform)Transform;
        isMoveMode = moveMode;
        isTemp = temp || !KeepsOpeningTemp;
        piece = p;
        originPiece = origin ?? p;
        newID = newId;
        RoomMenus.SetEnabled(okButton, true);
        p.ShowGreen();
        if (moveMode)
        {
            RoomMenus.SetEnabled(allButton, false);
            RoomMenus.SetEnabled(boxButton, origin == null);
            RoomMenus.SetEnabled(sellButton, origin == null);
            if (origin != null && origin != p)
            {
                origin.ClearLayer(newId);
                if (p.LayerId(newId) > 0)
                {
                    RoomMenus.SetEnabled(okButton, false);
                    p.ShowRed();
                }
            }
            // Dragged back onto the piece it was lifted from: it lies there again, as before the lift. A menu that
            // stays open over a drag (the floor's in the full decoration mode) cleared it there on the way out,
            // so OK would otherwise charge for it as new and the save would leave it out.
            else if (origin == p) p.SetLayer(newId, true);
        }
        else
        {
            RoomMenus.SetEnabled(allButton, true);
            RoomMenus.SetEnabled(boxButton, false);
            RoomMenus.SetEnabled(sellButton, false);
        }
        if (!CanFillAll(newId)) RoomMenus.SetEnabled(allButton, false);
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
        var p = piece;
        if (p?.uiHandlerPoint != null) p.uiHandlerPoint.UI = null;
        GUIMgr.Instance.Destroy(GameObject);
        Forget();
        MarketRoom.ShowFurniture(true);
        if (isTemp) GameMgr.Instance.ExitTempDecorationMode(false);
        if (exitEditMode) GameMgr.Instance.BackToGeneralMode();
        p?.ShowNothing();
    }

    public void OnOK()
    {
        RoomTrade.Click();
        var p = piece;
        if (p == null) return;
        if (isMoveMode && originPiece != null && originPiece != p)
        {
            // A move is free: the lifted item kept its hearts and now lies on the new piece for good.
            p.SetLayer(newID, true);
            Close(false);
            RoomTrade.AutoSave();
            return;
        }
        var prev = p.SetLayer(newID, false);
        if (prev != newID && !RoomTrade.Settle(RoomTrade.Row(newID), newID, prev))
        {
            p.ResetLayer(newID);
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
            p.SetLayer(id, true);
            Reopen(temp, Next(p, id), id, false, null);
            MarketRoom.ShowFurniture(false);
        }
        RoomTrade.AutoSave();
    }

    /// <summary>Cancels the manager's open menu, as its cancel button does, and forgets it.</summary>
    public static void Cancel<THud>(ref THud? open) where THud : RoomEditorHUD<TPiece>
    {
        var h = open;
        if (h == null) return;
        open = null;
        if (h.GameObject.Alive() && h.GameObject.ActiveSelf) h.OnReset();
        open = null;
    }

    public void OnReset()
    {
        RoomTrade.Click();
        DoReset();
        if (isMoveMode) originPiece?.SetLayer(newID, true);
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
        var p = piece;
        if (p == null) return;
        var id = p.LayerId(newID);
        if (id <= 0) return;
        RoomTrade.AskPack(id, () =>
        {
            p.ClearLayer(id);
            RoomTrade.Pack(id);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnSell()
    {
        RoomTrade.Click();
        var p = piece;
        if (p == null) return;
        var id = p.LayerId(newID);
        if (id <= 0) return;
        RoomTrade.AskSell(id, SellTitle(id), () =>
        {
            SellPlaced(id);
            p.ClearLayer(id);
            Close(false);
            RoomTrade.AutoSave();
        });
    }

    public void OnDragButtonBegin(PointerEventData data)
    {
        if (piece == null) return;
        offset = RoomMenus.IsoUnder(data.Position) - piece.GetIsoPosition();
    }

    public void OnDragButtonDrag(PointerEventData data)
    {
        var target = IsometricUtils.Vec2Floor(RoomMenus.IsoUnder(data.Position) - offset);
        piece?.ShowNothing();
        var temp = isTemp;
        var id = newID;
        var move = isMoveMode;
        var origin = originPiece;
        if (!move) GameMgr.Instance.SwitchToDecorationMode(false);
        Reopen(temp, Nearest(target), id, move, origin);
        if (!move) MarketRoom.ShowFurniture(false);
    }

    public void OnDragButtonEnd(PointerEventData data) { }

    public virtual void DoReset() => piece?.ResetLayer(newID);

    public void SetAll()
    {
        if (piece != null) FillAll(newID, piece.LayerId(newID));
    }

    /// <summary>
    /// A manager's one menu opened on <paramref name="at"/>: made from <paramref name="template"/> the first time,
    /// else reset and taken off the piece it was on; hung at the new piece's anchor. Null when the template is broken.
    /// </summary>
    public static THud? Open<THud>(ref THud? handler, ref RectTransform? trans, Template template, TPiece at, bool temp) where THud : RoomEditorHUD<TPiece>
    {
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(false);
        RoomCamera.MoveTo(at.GetIsoPosition());
        if (handler == null || !handler.GameObject.Alive())
        {
            GUIMgr.Instance.InstantiateToHUDs(template, out var ui);
            trans = ui;
            handler = ui.GameObject.GetComponent<THud>();
            if (handler == null)
            {
                Log.Error($"The menu template {template.Name} has no {typeof(THud).Name}.");
                GUIMgr.Instance.Destroy(ui.GameObject);
                trans = null;
                return null;
            }
        }
        else
        {
            handler.DoReset();
            if (handler.piece?.uiHandlerPoint != null) handler.piece.uiHandlerPoint.UI = null;
        }
        if (at.uiHandlerPoint != null) at.uiHandlerPoint.UI = trans;
        return handler;
    }

    /// <summary>The menu's template: its buttons wired to a new <typeparamref name="THud"/>.</summary>
    protected static GameObject Build<THud>(string name) where THud : RoomEditorHUD<TPiece>, new()
    {
        var go = RoomMenus.BuildMenu(name, out var ok, out var cancel, out var all, out var box, out var sell, out var drag);
        var hud = go.AddComponent<THud>();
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
