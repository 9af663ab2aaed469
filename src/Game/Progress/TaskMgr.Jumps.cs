using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Progress;

/// <summary>Where a task's go-to button leads, finishing a main task with bills, task icons and the red dot "task".</summary>
public sealed partial class TaskMgr
{
    public const int JumpOrderCenter = 12;
    public const int JumpStore = 13;
    public const string FixedIconFolder = "Assets/Game/Images/UI/";

    /// <summary>Opens the build catalogue at the task's entry, or points the camera and an arrow at where the task is done.</summary>
    public void GotoPanel(string? jumpId, int opera)
    {
        // A jump that is not a number leads nowhere, like one outside the table.
        if (!int.TryParse(jumpId, out var j)) return;
        var build = opera == (int)TaskOpera.Build;
        var gui = GUIMgr.Instance;
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsFarmland(j) || IdCategory.IsWorkshop(j))
        {
            var farm = IdCategory.IsFarmland(j);
            if (build)
            {
                var sub = farm ? cfg.farmlands.mDataMap.ById(j)?.subPage : cfg.workshops.mDataMap.ById(j)?.subPage;
                if (sub == null) return;
                var page = farm ? 1 : 2;
                gui.InstantiateToPanels(gui.farmBuildPanelTemplate, out var ui, (page, sub.Value), false);
                if (ui.GameObject.GetComponent<FarmBuildPanel>() is { } panel)
                {
                    panel.SetFingerTips(page, sub.Value, j);
                    panel.IsUsingFinger(true);
                    panel.SetPage(page, sub.Value);
                }
                return;
            }
            if (farm)
            {
                var plot = FarmlandMgr.Instance.GetFarmlandInScene(j);
                if (plot == null) return;
                CameraMgr.Instance.MoveToIsoPos(plot.GetIsoCenter());
                plot.ShowArrowHint();
            }
            else
            {
                var shop = WorkshopMgr.Instance.GetWorkshopInScene(j);
                if (shop == null) return;
                CameraMgr.Instance.MoveToIsoPos(shop.GetIsoCenter());
                shop.ShowArrowHint();
            }
            return;
        }
        if (j is >= 1 and <= 7)
        {
            if (build)
            {
                gui.InstantiateToPanels(gui.marketBuildPanelTemplate, (1, j), false);
                return;
            }
            var shelf = ShelfMgr.Instance.GetShelfWithCategoryInScene(j);
            if (shelf == null) return;
            CameraMgr.Instance.MoveToIsoPos(shelf.GetIsoCenter());
            shelf.ShowArrowHint();
            return;
        }
        if (j == JumpStore) gui.InstantiateToPanels(gui.storePanelTemplate, 1, false);
        else if (j == JumpOrderCenter) StationCenter.Instance.MoveToStationCenterAndShowArrowHint();
    }

    /// <summary>Finishes an open, unclaimed task for its bill price and claims it.</summary>
    public void UseCashFinish(int id)
    {
        var task = GetTaskForID(id);
        if (task == null || task.isGot || !task.active) return;
        var price = task.GetBaseData().bill;
        var wh = Warehouse.Instance;
        if (wh.GetCount(ItemId.Bill) < price) return;
        wh.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
        task.progress = task.targetCount;
        GetTaskAward(task.id, task.GetBaseData().type);
    }

    /// <summary>The content path of a task icon in the folder of its kind.</summary>
    public static string GetSpritePath(string name, int path)
    {
        if (!GUIMgr.HasInstance() || !ConfigMgr.HasInstance()) return FixedIconFolder + name;
        var gui = GUIMgr.Instance;
        string? folder = path switch
        {
            1 => gui.PlayerPortraitIconsDir,
            2 => gui.ProductIconsDir,
            3 => gui.BuildingIconsDir,
            4 => gui.StoreGiftBagImageDir,
            5 => gui.StoreGeneralIconsDir,
            6 => gui.MarketIconsDir,
            19 => gui.TaskIconsDir,
            _ => null,
        };
        return folder == null ? FixedIconFolder + name : folder + "/" + name;
    }

    /// <summary>
    /// Lights "task" while anything can be claimed or a main group on show is still new. It only looks: the
    /// groups on show are opened by the manager's own once-a-second pass.
    /// </summary>
    public bool CheckRedPoint()
    {
        // Asked over kept lists: the main HUD asks once a second.
        var flag = false;
        var main = MainGroupsOnShow(PanelGroups, open: false);
        foreach (var k in _shown)
            foreach (var t in main.Tasks(k))
                if (t.Claimable || t.isNew) flag = true;
        if (AnyDailyClaimable()) flag = true;
        var chains = _groups.Fill(achieveTaskDatas.Values);
        for (var k = 0; k < chains.Count; k++)
            if (FirstUnclaimed(chains.Tasks(k)) is { Claimable: true }) flag = true;

        var rp = UIRedPointMgr.Instance;
        var chests = _chests;
        FillTaskActives(chests);
        for (var i = 0; i < chests.Count; i++)
        {
            if (chests[i].activeValue > activeValues) continue;
            if (GetActiveGot(chests[i].activelevel)) continue;
            rp.Mark(RedPoint);
            return true;
        }
        if (flag)
        {
            rp.Mark(RedPoint);
            return true;
        }
        if (rp.CheckMark(RedPoint)) rp.RemoveMark(RedPoint);
        return false;
    }
}
