/*
 * Turns the experience held in the warehouse into player levels and hands out what each level
 * brings. TryLevelUp guards against re-entry and runs LevelUpLoop, which for each level gained
 * puts the rewards, raises the level, reports it and opens a level-up panel. The experience spent
 * leaves the warehouse in one withdrawal after the loop, so until then the loop keeps its own
 * running figures. MarkOpenedByLevel compares table rows with the level field, so it has to run
 * after the level is raised.
 */
using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.GameFlow;

public sealed partial class GameMgr
{
    private bool _levelingUp;

    /// <summary>Experience needed to leave the current level; 0 at the top level.</summary>
    public int GetLevelUpExp()
    {
        var rows = ConfigMgr.Instance.levels.mDataList;
        var i = level - 1;
        // Rows are taken by position and the last one answers 0: with three rows, levels 1 and 2
        // give their own figure, while level 3, or any level out of range, gives 0.
        return i >= 0 && i < rows.Count - 1 ? rows[i].levelUpExp : 0;
    }

    /// <summary>Turns held experience into levels, granting each level's rewards; true when a level was gained.</summary>
    public bool TryLevelUp()
    {
        // A level's rewards are put from inside this loop; experience among them counts towards the next
        // level here instead of starting a second level-up from inside the put.
        if (_levelingUp) return false;
        _levelingUp = true;
        try
        {
            return LevelUpLoop();
        }
        finally
        {
            // Cleared even when a reward or panel throws; a flag left set would make every later
            // call return false.
            _levelingUp = false;
        }
    }

    private bool LevelUpLoop()
    {
        var wh = warehouse ?? Warehouse.Instance;
        var expStart = wh.GetCount(ItemId.Exp);
        var exp = expStart;
        var levelBefore = level;
        if (GetLevelUpExp() >= 1)
        {
            while (exp >= GetLevelUpExp())
            {
                var need = GetLevelUpExp();
                // Read before the level goes up, because the rewards come from the row of the
                // level being left.
                var awards = LevelAwards(level);
                exp -= need;
                if (awards.Count > 0)
                {
                    // Rewarded experience is added to both figures, so their difference stays the
                    // amount spent. Holding 120 with a need of 100 and 30 among the rewards, exp
                    // goes 120, 20, 50 and expStart becomes 150; spent is 100, and 50 stay in the
                    // warehouse.
                    var before = wh.GetCount(ItemId.Exp);
                    wh.Put(awards, Warehouse.ItemSource.Default);
                    var gained = wh.GetCount(ItemId.Exp) - before;
                    exp += gained;
                    expStart += gained;
                }
                level++;
                TaskReports.Report(TaskOpera.Upgrade, (int)TaskOpera.Upgrade, 1);
                GameCenter.SendLevelUpLog("farm", level);
                GameEvents.sendLevelUp("farm", level);
                var argument = new Dictionary<string, object> { ["levelUp"] = true, ["level"] = level };
                var opens = new List<int>();
                MarkOpenedByLevel(opens);
                argument["opens"] = opens;
                argument["awards"] = awards;
                GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.levelUpPanelTemplate, argument, false);
                // At the top level the need is 0, which exp would always meet, so without this
                // break the loop would not end.
                if (GetLevelUpExp() < 1) break;
            }
        }
        // Once every level of this level-up is gained, so several railway lines open in one pass.
        FlowHooks.PlayerLevelledUp(levelBefore, level);

        var spent = expStart - exp;
        if (spent >= 1)
        {
            wh.Out(new Dictionary<int, int> { [ItemId.Exp] = spent });
            PlayerHud.OnFiguresChanged();
        }
        return spent > 0;
    }

    private static Dictionary<int, int> LevelAwards(int lv)
    {
        var awards = new Dictionary<int, int>();
        var row = ConfigMgr.Instance.levels.mDataList.FirstOrDefault(r => r.level == lv);
        // A missing row, or lists of unequal length that cannot be paired, grants nothing; the
        // level is still gained.
        if (row?.rewards == null || row.rewardNums == null || row.rewards.Count != row.rewardNums.Count) return awards;
        for (var i = 0; i < row.rewards.Count; i++)
        {
            var id = row.rewards[i];
            if (awards.ContainsKey(id))
            {
                Log.Warning($"Level {lv}: reward {id} is listed more than once; the counts are added up.");
                awards[id] += row.rewardNums[i];
            }
            else awards[id] = row.rewardNums[i];
        }
        return awards;
    }

    /// <summary>Marks the red dots of what the new level opens and lists the farmland, workshops and recipes it opens.</summary>
    private void MarkOpenedByLevel(List<int> opens)
    {
        var c = ConfigMgr.Instance;
        var rp = UIRedPointMgr.Instance;
        foreach (var r in c.farmlands.mDataMap.Values)
        {
            // A level found only in limitLevels marks the red dot but does not add the building to
            // the panel's list.
            if (r.openLevel == level || r.limitLevels?.Contains(level) == true) rp.Mark(Key(r.id));
            if (r.openLevel == level) opens.Add(r.id);
        }
        foreach (var r in c.workshops.mDataMap.Values)
        {
            if (r.openLevel == level || r.limitLevels?.Contains(level) == true) rp.Mark(Key(r.id));
            if (r.openLevel == level) opens.Add(r.id);
        }
        // Recipes are listed without a red dot; the kinds after them get a red dot and are not
        // listed.
        foreach (var r in c.productions.mDataMap.Values)
            if (r.openLevel == level) opens.Add(r.id);
        foreach (var r in c.streetscapes.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
        foreach (var r in c.shelfs.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
        foreach (var r in c.decorations.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
        foreach (var r in c.floors.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
        foreach (var r in c.wallpapers.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
        foreach (var r in c.hangings.mDataMap.Values) if (r.openLevel == level) rp.Mark(Key(r.id));
    }
}
