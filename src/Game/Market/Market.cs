using System.Numerics;
using Zorvat.Engine;

namespace Zorvat;

/// <summary>
/// The supermarket room: its level, size, level-up check and the staff and customers on its floor. The room's
/// objects themselves come with the supermarket's map pieces; here the room is only remembered by its corner
/// and size.
/// </summary>
public sealed class Market : Singleton<Market>
{
    public const string ExtendRedPoint = "page_extend_extend";

    /// <summary>The supermarket's level, 1-based.</summary>
    public int level = 1;

    public bool cashiersHidden;
    public bool itemsHidden;
    public (int x, int y, int deep, int width)? builtRoom;
    public int wayChecks;

    private bool _missingRowLogged;

    private void OnCreateInstance() { }

    private Configs.MarketLevelData? Row()
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        if (level >= 1 && level <= rows.Count) return rows[level - 1];
        if (!_missingRowLogged) Log.Error($"Market level {level} has no row in CfgMarketLevel.");
        _missingRowLogged = true;
        return null;
    }

    /// <summary>(long side, wide side) of the room at the current level.</summary>
    public Vector2 GetCurrentSize()
    {
        var row = Row();
        return row == null ? Vector2.One : new Vector2(row.sizeLong, row.sizeWide);
    }

    /// <summary>Marks the expansion red dot when hearts and materials for the next level are held; clears it otherwise.</summary>
    public bool CheckCanLevelUp()
    {
        var row = Row();
        var can = row != null;
        if (row != null)
        {
            var wh = Warehouse.Instance;
            if (wh.GetCount(ItemId.Heart) < row.hearts) can = false;
            else if (row.materials != null && row.materialNums != null && row.materials.Count == row.materialNums.Count)
            {
                for (var i = 0; i < row.materials.Count; i++)
                    if (wh.GetCount(row.materials[i]) < row.materialNums[i]) { can = false; break; }
            }
        }
        if (can) UIRedPointMgr.Instance.Mark(ExtendRedPoint);
        else if (UIRedPointMgr.Instance.CheckMark(ExtendRedPoint)) UIRedPointMgr.Instance.RemoveMark(ExtendRedPoint);
        return can;
    }

    public void Build(int x, int y, int deep, int width) => builtRoom = (x, y, deep, width);

    /// <summary>Notes the room's floors, wallpapers and hangings before a rebuild for a larger level.</summary>
    public void AdjustMarketOrnaments() { }

    /// <summary>Returns the old room's tiles, walls and gates to the pool.</summary>
    public void ClearIsoObjs() { }

    /// <summary>Moves wall-hugging shelves, checkstands and decorations after the walls of a larger room.</summary>
    public void AdjustMarketItems() { }

    /// <summary>Boxes the wallpapers and hangings that no longer have a wall.</summary>
    public void BoxUnusedPaperOrHanging() { }

    public void HideAll() => itemsHidden = true;

    public void ShowAll() => itemsHidden = false;

    public void HideAllNPC()
    {
        ConsumerSpawner.Instance.Stop();
        cashiersHidden = true;
    }

    public void ShowAllNPC()
    {
        ConsumerSpawner.Instance.Play();
        cashiersHidden = false;
    }

    /// <summary>Rescans the paths and rebuilds the way data, then calls <paramref name="action"/>.</summary>
    public void PathPointsRebuild(Action? action) => PathMgr.Instance.BuildPath(action);

    /// <summary>The walkway check; it finishes a frame or more later and then shows the cashiers and calls <paramref name="cb"/>.</summary>
    public void CheckWays(Action? cb)
    {
        wayChecks++;
        PathPointsRebuild(() =>
        {
            cashiersHidden = false;
            cb?.Invoke();
        });
    }
}
