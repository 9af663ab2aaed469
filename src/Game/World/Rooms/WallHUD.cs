using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.World;

/// <summary>The wall menu over one segment, working on the layer (wallpaper or hanging) of the id it places.</summary>
public sealed class WallHUD : RoomEditorHUD<Wall>
{
    public Wall? wall { get => piece; set => piece = value; }
    public Wall? originWall { get => originPiece; set => originPiece = value; }

    private static WallMgr Mgr => WallMgr.Instance;

    protected override void Reopen(bool temp, Wall? at, int id, bool moveMode, Wall? origin)
    {
        if (IdCategory.IsWallpaper(id) || IdCategory.IsHanging(id)) Mgr.PutDragHandler(temp, at, id, moveMode, origin);
    }

    protected override Wall? Nearest(Vector2 iso) => Mgr.GetNearestWall(iso);
    protected override Wall? Next(Wall from, int id) => IdCategory.IsHanging(id) ? Mgr.GetNearHangingWall(from) : Mgr.GetNearPaperWall(from);

    protected override void FillAll(int idOfLayer, int id)
    {
        if (IdCategory.IsHanging(idOfLayer)) Mgr.AllSetHanging(id);
        else Mgr.AllSetPaper(id);
    }

    protected override void SellPlaced(int id)
    {
        if (IdCategory.IsHanging(id)) Mgr._SellHanging(id, false);
        else Mgr._SellPaper(id, false);
    }

    protected override string SellTitle(int id) => IdCategory.IsHanging(id) ? "出售挂饰" : "出售墙纸";

    /// <summary>Hangings are put up one by one only.</summary>
    protected override bool CanFillAll(int id) => !IdCategory.IsHanging(id);

    /// <summary>The wall menu always leaves the temporary decoration mode when it closes.</summary>
    protected override bool KeepsOpeningTemp => false;

    protected override void Forget()
    {
        if (Mgr.dragHandler == this) Mgr.dragHandler = null;
    }

    public override void DoReset()
    {
        wall?.ResetPaper();
        wall?.ResetHanging();
    }

    public static GameObject Build() => Build<WallHUD>("WallEditorHUD");
}
