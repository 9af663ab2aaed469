/*
 * Holds the wallpaper and the hanging of one segment, each as a shown id and a committed "origin"
 * id. Changes go through SetPaper and SetHanging: a call that is not lasting alters only what is
 * shown, a lasting one alters both, and a reset returns to the committed id. WallMgr commits
 * waiting items when it adds the segment, previews through the same setters and saves the origin
 * ids. Clicks hand the segment to WallMgr, which opens the move menu on it.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>One wall segment of the supermarket room with its two layers: a wallpaper and a hanging.</summary>
public sealed class Wall : RoomPiece
{
    /// <summary>The back wall along iso x; the other side mirrors its sprites.</summary>
    public bool isNorth = true;
    public int wallpaperId;
    public int originWallpaperId;
    public int hangingId;
    public int originHangingId;
    public SpriteRenderer? wallpaper;
    public SpriteRenderer? hanging;
    public Vector2 hangingXY;

    protected override void Awake()
    {
        // The resting place must be read before SetHanging can shift the sprite, since offsets are
        // measured from it.
        if (hanging != null) hangingXY = new Vector2(hanging.Transform.LocalPosition.X, hanging.Transform.LocalPosition.Y);
        isoObj = GetComponent<IsometricObject>();
        SetPaper(wallpaperId, false);
        SetHanging(hangingId, false);
    }

    public int SetPaper(int id, bool lasting)
    {
        // The answer is the committed id from before the call, not the shown one: with 5 committed
        // and 7 previewed, a lasting 0 answers 5.
        var before = originWallpaperId;
        // A lasting call must go on even when the id is already shown, because after a preview the
        // origin id still holds the old item.
        if (id == wallpaperId && !lasting) return before;
        wallpaperId = id;
        if (lasting) originWallpaperId = id;
        if (wallpaper != null)
        {
            wallpaper.Enabled = wallpaperId > 0;
            if (wallpaperId > 0)
            {
                wallpaper.Sprite = RoomArt.LoadSprite(WallMgr.Instance.wallpapersDir, wallpaperId);
                wallpaper.FlipX = !isNorth;
            }
        }
        return before;
    }

    public int SetHanging(int id, bool lasting)
    {
        var before = originHangingId;
        if (id == hangingId && !lasting) return before;
        hangingId = id;
        if (lasting) originHangingId = id;
        if (hanging != null)
        {
            hanging.Enabled = hangingId > 0;
            if (hangingId > 0)
            {
                hanging.Sprite = RoomArt.LoadSprite(WallMgr.Instance.hangingsDir, hangingId);
                hanging.FlipX = !isNorth;
                var row = RoomTrade.Row(hangingId);
                var ox = row?.offsetX ?? 0;
                var oy = row?.offsetY ?? 0;
                var z = hanging.Transform.LocalPosition.Z;
                // Starting from hangingXY keeps offsets from adding up over repeated changes. With
                // a resting x of 1 and an offset of 2, a north wall gets -1 and a mirrored one 3;
                // y moves the same way on both.
                hanging.Transform.LocalPosition = new Vector3(isNorth ? hangingXY.X - ox : hangingXY.X + ox, hangingXY.Y + oy, z);
            }
        }
        return before;
    }

    /// <summary>Shows or commits <paramref name="id"/> on the layer its range belongs to.</summary>
    public override int SetLayer(int id, bool lasting) => IdCategory.IsHanging(id) ? SetHanging(id, lasting) : SetPaper(id, lasting);

    /// <summary>
    /// Answers the shown id, which differs from the committed one during a preview.
    /// </summary>
    public override int LayerId(int idOfLayer) => IdCategory.IsHanging(idOfLayer) ? hangingId : wallpaperId;

    public override void ClearLayer(int idOfLayer)
    {
        if (IdCategory.IsHanging(idOfLayer)) SetHanging(0, true);
        else SetPaper(0, true);
    }

    public void ResetPaper() => SetPaper(originWallpaperId, true);
    public void ResetHanging() => SetHanging(originHangingId, true);

    public override void ResetLayer(int idOfLayer)
    {
        if (IdCategory.IsHanging(idOfLayer)) ResetHanging();
        else ResetPaper();
    }

    public void OnClick()
    {
        if (InputMgr.Instance.CheckClick()) DoClick();
    }

    public void DoClick()
    {
        var gm = GameMgr.Instance;
        if (!gm.IsInDecorationMode) return;
        // Read before HideAll, so the menu opens in the mode the click was made in even if closing
        // another menu changes it.
        var temp = gm.IsInTempDecorationMode;
        WorldHuds.Instance.HideAll();
        OpenMoveMenu(temp);
    }

    public void OnLongClick()
    {
        // Outside decoration mode a long press opens the menu as temporary; inside it a plain
        // click does that work.
        if (GameMgr.Instance.IsInDecorationMode) return;
        WorldHuds.Instance.HideAll();
        OpenMoveMenu(true);
    }

    // The hanging comes first: the wallpaper under it moves only once it is gone.
    private void OpenMoveMenu(bool temp)
    {
        if (hangingId > 0) WallMgr.Instance.PutDragHandler(temp, this, hangingId, true, null);
        else if (wallpaperId > 0) WallMgr.Instance.PutDragHandler(temp, this, wallpaperId, true, null);
    }
}
