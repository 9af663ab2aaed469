using System.Numerics;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>One floor cell of the supermarket room and the floor laid on it.</summary>
public sealed class Tile : RoomPiece
{
    /// <summary>The floor shown; 0 or less: none.</summary>
    public int floorId;
    /// <summary>The committed floor; differs from <see cref="floorId"/> while a menu previews another one.</summary>
    public int originFloorId;
    public SpriteRenderer? floor;

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        originFloorId = floorId;
        SetFloor(floorId, false);
    }

    /// <summary>Shows <paramref name="id"/>, and with <paramref name="lasting"/> commits it; returns the committed floor before the call.</summary>
    public int SetFloor(int id, bool lasting)
    {
        var before = originFloorId;
        if (id == floorId && !lasting) return before;
        floorId = id;
        if (lasting) originFloorId = id;
        if (floor != null)
        {
            floor.Enabled = floorId > 0;
            if (floorId > 0) floor.Sprite = RoomArt.LoadSprite(TileMgr.Instance.floorsDir, floorId);
        }
        return before;
    }

    public void ResetFloor() => SetFloor(originFloorId, true);

    public override int SetLayer(int id, bool lasting) => SetFloor(id, lasting);
    public override int LayerId(int idOfLayer) => floorId;
    public override void ClearLayer(int idOfLayer) => SetFloor(0, true);
    public override void ResetLayer(int idOfLayer) => ResetFloor();

    public void OnClick()
    {
        if (InputMgr.Instance.CheckClick()) DoClick();
    }

    public void DoClick()
    {
        var gm = GameMgr.Instance;
        if (!gm.IsInDecorationMode || floorId <= 0) return;
        var temp = gm.IsInTempDecorationMode;
        WorldHuds.Instance.HideAll();
        TileMgr.Instance.PutDragHandler(temp, this, floorId, true, null);
    }

    public void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode || floorId <= 0) return;
        WorldHuds.Instance.HideAll();
        TileMgr.Instance.PutDragHandler(true, this, floorId, true, null);
    }
}
