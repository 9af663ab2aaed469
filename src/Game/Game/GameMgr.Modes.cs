using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Hud;
using Zorvat.Supermarket;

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
        MainUI.Instance.UpdateGameMode();
    }

    public void SwitchToTempDecorationMode(bool indoor)
    {
        EnterMode(indoor);
        isTempDecorationMode = true;
        MainUI.Instance.UpdateGameMode();
    }

    private void EnterMode(bool indoor)
    {
        if (indoor)
        {
            indoorTouched = true;
            Market.Instance.HideAllNPC();
        }
        else if (indoorTouched)
        {
            Market.Instance.HideAllNPC();
        }
        MainUI.Instance.HideAllHUDs();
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
        MainUI.Instance.HideAllHUDs();
        MainUI.Instance.UpdateGameMode();
        if (indoorTouched)
        {
            var market = Market.Instance;
            market.CheckWays(market.ShowAllNPC);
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

    private static readonly string[] FarmPages = { "page_farm_crop", "page_farm_tree", "page_farm_animal" };
    private static readonly string[] WorkshopPages = { "page_workshop_food", "page_workshop_drink", "page_workshop_textile" };
    private static readonly string[] StreetPages =
    {
        "page_street_plants", "page_street_buildings", "page_street_sceneties", "page_street_roadsides",
        "page_street_pools", "page_street_roads", "page_street_famous", "page_street_others",
    };

    public void SetFarmRedPoint(int kind) => MarkPage(FarmPages, kind);
    public void SetWorkshopRedPoint(int kind) => MarkPage(WorkshopPages, kind);
    public void SetStreetScapeRedPoint(int kind) => MarkPage(StreetPages, kind);

    private static void MarkPage(string[] pages, int kind)
    {
        if (kind >= 1 && kind <= pages.Length) UIRedPointMgr.Instance.Mark(pages[kind - 1]);
    }
}
