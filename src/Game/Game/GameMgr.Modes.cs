using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

public sealed partial class GameMgr
{
    public bool IsInDecorationMode => isTempDecorationMode || isInDecorationMode || IsInBuildMode;
    public bool IsInTempDecorationMode => isTempDecorationMode;
    public bool IsInDecorationModeButTemp => isInDecorationMode || IsInBuildMode;

    public void SwitchToDecorationMode(bool indoor)
    {
        EnterMode(indoor);
        isInDecorationMode = true;
        PlayerHud.OnModeChanged();
    }

    public void SwitchToTempDecorationMode(bool indoor)
    {
        EnterMode(indoor);
        isTempDecorationMode = true;
        PlayerHud.OnModeChanged();
    }

    private void EnterMode(bool indoor)
    {
        if (indoor)
        {
            indoorTouched = true;
            FlowHooks.HideMarketPeople();
        }
        else if (indoorTouched)
        {
            FlowHooks.HideMarketPeople();
        }
        WorldHuds.Instance.HideAll();
    }

    public void BackToGeneralMode()
    {
        isInDecorationMode = false;
        LeaveMode();
    }

    public void ExitTempDecorationMode(bool _)
    {
        IsInBuildMode = false;
        isTempDecorationMode = false;
        LeaveMode();
    }

    private void LeaveMode()
    {
        WorldHuds.Instance.HideAll();
        PlayerHud.OnModeChanged();
        // Inside the full decoration mode an edit ends with customers still away and the interior still
        // touched: leaving that mode runs the one way check for all its edits.
        if (indoorTouched && !isInDecorationMode)
        {
            FlowHooks.CheckMarketWays();
            indoorTouched = false;
        }
        SaveMgr.Instance.AutoSave(false);
    }

    /// <summary>Marks again every registered name of a saved red-dot text.</summary>
    public void CheckRedPoints(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var rp = UIRedPointMgr.Instance;
        foreach (var piece in data.Split(';'))
            if (piece.Length > 0) rp.Mark(piece);
    }

}
