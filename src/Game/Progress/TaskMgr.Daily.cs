using Configs;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Progress;

/// <summary>The day-bound half: daily variants, activity chests, the day change and the saved record.</summary>
public sealed partial class TaskMgr
{
    public const string ChestDialogTitle = "每日奖励";

    // ---- Daily tasks ----

    /// <summary>One task per daily group: the last variant whose level the day's level reaches, else the first.</summary>
    public List<TaskItemInfo> GetDailyTasks()
    {
        var result = new List<TaskItemInfo>();
        var groups = _groups.Fill(dailyTaskDatas.Values);
        for (var k = 0; k < groups.Count; k++) result.Add(ChosenDaily(groups.Tasks(k)));
        return result;
    }

    private TaskItemInfo ChosenDaily(List<TaskItemInfo> variants)
    {
        for (var i = variants.Count - 1; i >= 0; i--)
            if (variants[i].GetBaseData().level <= dailyTaskLevel) return variants[i];
        return variants[0];
    }

    /// <summary>Whether a daily task on show can be claimed, asked without making the list.</summary>
    private bool AnyDailyClaimable()
    {
        var groups = _groups.Fill(dailyTaskDatas.Values);
        for (var k = 0; k < groups.Count; k++)
            if (ChosenDaily(groups.Tasks(k)).Claimable) return true;
        return false;
    }

    // ---- Activity chests ----

    /// <summary>The chests of the day, one row per chest number, each the highest-ranked row the day's level reaches.</summary>
    public List<TaskActiveData> GetTaskActives()
    {
        var result = new List<TaskActiveData>();
        FillTaskActives(result);
        return result;
    }

    private readonly Dictionary<int, int> _chestIndex = new();
    private readonly List<TaskActiveData> _chests = new();

    /// <summary>Fills <paramref name="result"/> (cleared first) with the chests of the day, in table order.</summary>
    private void FillTaskActives(List<TaskActiveData> result)
    {
        result.Clear();
        _chestIndex.Clear();
        foreach (var row in ConfigMgr.Instance.taskActives.mDataMap.Values)
        {
            if (!_chestIndex.TryGetValue(row.activelevel, out var i))
            {
                _chestIndex[row.activelevel] = result.Count;
                result.Add(row);
                continue;
            }
            // A later variant of a chest applies once the day's level reaches its own level; of equal levels the later row.
            if (row.level <= dailyTaskLevel && row.level >= result[i].level) result[i] = row;
        }
    }

    public float GetActiveProgress()
    {
        var chests = GetTaskActives().OrderBy(c => c.activelevel).ToList();
        if (chests.Count == 0) return 0;
        var share = 1f / chests.Count;
        var fill = 0f;
        for (var i = 0; i < chests.Count; i++)
        {
            if (chests[i].activeValue <= activeValues)
            {
                fill += share;
                continue;
            }
            if (i == 0) return share * activeValues / chests[0].activeValue;
            var from = chests[i - 1].activeValue;
            var span = chests[i].activeValue - from;
            return span <= 0 ? fill : fill + share * (activeValues - from) / span;
        }
        return fill;
    }

    /// <summary>Whether chest number <paramref name="activeLevel"/> (1 to 5) was claimed today.</summary>
    public bool GetActiveGot(int activeLevel) =>
        activeLevel >= 1 && activeLevel <= dailyActiveGiftGot.Count && dailyActiveGiftGot[activeLevel - 1];

    /// <summary>Claims the chest row <paramref name="id"/>; false when it is missing, not reached or already claimed.</summary>
    public bool GetDailyActiveAward(int id)
    {
        var row = ConfigMgr.Instance.taskActives.mDataMap.ById(id);
        if (row == null) return false;
        var k = row.activelevel - 1;
        if (k < 0 || k >= dailyActiveGiftGot.Count)
        {
            Log.Error($"Activity chest {id} has the chest number {row.activelevel}, outside 1 to {ChestCount}.");
            return false;
        }
        if (activeValues < row.activeValue || dailyActiveGiftGot[k]) return false;

        var items = new Dictionary<int, int>();
        var count = row.rewards?.Count ?? 0;
        var pick = row.isBox switch
        {
            0 when count > 0 => 0,
            1 when count > 0 => Math.Clamp(drawIndex(count), 0, count - 1),
            _ => -1,
        };
        if (pick >= 0)
            items[row.rewards![pick]] = row.rewardNums != null && pick < row.rewardNums.Count ? row.rewardNums[pick] : 0;
        Warehouse.Instance.Put(items, Warehouse.ItemSource.Default);
        dailyActiveGiftGot[k] = true;

        if (GUIMgr.HasInstance())
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToPanels(gui.generalAwardDialogTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<GeneralAwardDialog>()?.Init(ChestDialogTitle, items, null, true);
        }
        return true;
    }

    // ---- Day change ----

    protected override void Update()
    {
        if (time > 1)
        {
            time = 0;
            CheckTimer();
            // The groups on show open here, once, so a newly reached level's tasks count from now on.
            MainGroupsOnShow(PanelGroups, open: true);
        }
        else
        {
            time += Time.DeltaTime;
        }
    }

    public void CheckTimer()
    {
        if (IsToday(lastDate)) return;
        ResetDailyTaskData();
    }

    public void ResetDailyTaskData()
    {
        dailyCountStore.Clear();
        ResetChests(dailyActiveGiftGot);
        dailyTaskLevel = PlayerLevel();
        lastDate = TodayText();
        activeValues = 0;
        foreach (var t in dailyTaskDatas.Values)
        {
            if (t.GetBaseData().type != (int)TaskType.Daily) continue;
            t.isGot = false;
            t.progress = 0;
        }
        UpdateTaskProcess(TaskOpera.Login, (int)TaskOpera.Login, 1);
        // A new day played past midnight and then closed would otherwise come back with yesterday's dailies.
        if (SaveMgr.HasInstance()) SaveMgr.Instance.AutoSave(false);
    }

    private static void ResetChests(List<bool> chests)
    {
        chests.Clear();
        chests.AddRange(FreshChests());
    }

    private static int PlayerLevel() => GameMgr.HasInstance() ? Math.Max(1, GameMgr.Instance.level) : 1;

    // ---- Saved record ----

    public object? Save()
    {
        var r = new Saveables.TaskItems
        {
            curDateTime = TodayText(),
            activeValue = activeValues,
            level = dailyTaskLevel,
        };
        foreach (var t in mainTaskDatas.Values) r.datas.Add(Obj2SO(t));
        foreach (var t in dailyTaskDatas.Values) r.datas.Add(Obj2SO(t));
        foreach (var t in achieveTaskDatas.Values) r.datas.Add(Obj2SO(t));
        foreach (var (k, v) in countStore) r.countStore[k] = v;
        foreach (var (k, v) in dailyCountStore) r.dailyCountStore[k] = v;
        r.dailyGiftGot.AddRange(dailyActiveGiftGot);
        return r;
    }

    public void Load(object? o)
    {
        if (o is not Saveables.TaskItems r)
        {
            LoadFresh();
            return;
        }
        var sameDay = IsToday(r.curDateTime);
        dailyCountStore.Clear();
        ResetChests(dailyActiveGiftGot);
        if (sameDay)
        {
            if (r.dailyCountStore != null) foreach (var (k, v) in r.dailyCountStore) dailyCountStore[k] = v;
            // A saved chest list shorter than the chest row (older builds saved none) is padded, longer is cut.
            if (r.dailyGiftGot != null)
                for (var i = 0; i < Math.Min(ChestCount, r.dailyGiftGot.Count); i++) dailyActiveGiftGot[i] = r.dailyGiftGot[i];
            loginDate = lastDate = r.curDateTime ?? "";
            dailyTaskLevel = Math.Max(1, r.level);
        }
        else
        {
            dailyTaskLevel = PlayerLevel();
            lastDate = TodayText();
            // Today's login has not been counted yet.
            loginDate = "";
        }
        countStore.Clear();
        if (r.countStore != null) foreach (var (k, v) in r.countStore) countStore[k] = v;

        var work = new Dictionary<int, TaskItemInfo>();
        if (r.datas != null)
            foreach (var s in r.datas)
            {
                if (s == null || work.ContainsKey(s.id)) continue;
                var t = SO2Info(s);
                // An entry whose row left the table cannot be counted or claimed: it is dropped.
                if (!t.HasRow)
                {
                    t.GetBaseData();
                    continue;
                }
                work[s.id] = t;
            }
        foreach (var row in ConfigMgr.Instance.tasks.mDataMap.Values)
            if (!work.ContainsKey(row.id)) work[row.id] = new TaskItemInfo(row);
        if (!sameDay)
            foreach (var t in work.Values)
                if (t.GetBaseData().type == (int)TaskType.Daily)
                {
                    t.isGot = false;
                    t.progress = 0;
                }

        mainTaskDatas.Clear();
        dailyTaskDatas.Clear();
        achieveTaskDatas.Clear();
        foreach (var t in work.Values) GetTasksWithType(t.GetBaseData().type).TryAdd(t.id, t);
        activeValues = sameDay ? r.activeValue : 0;
    }

    private void LoadFresh()
    {
        mainTaskDatas.Clear();
        dailyTaskDatas.Clear();
        achieveTaskDatas.Clear();
        FillFromTable(mainTaskDatas, dailyTaskDatas, achieveTaskDatas);
        countStore.Clear();
        dailyCountStore.Clear();
        ResetChests(dailyActiveGiftGot);
        lastDate = TodayText();
        loginDate = "";
        activeValues = 0;
        dailyTaskLevel = 1;
        SeedAchievements();
    }

    /// <summary>A new record starts its achievements from what the player already has.</summary>
    private void SeedAchievements()
    {
        var wh = Warehouse.HasInstance() ? Warehouse.Instance : null;
        foreach (var t in achieveTaskDatas.Values)
        {
            t.progress = (TaskOpera)t.GetBaseData().opera switch
            {
                TaskOpera.Upgrade => PlayerLevel(),
                TaskOpera.Expand => Market.HasInstance() ? Market.Instance.level : 1,
                TaskOpera.SatisfiedValue => wh?.GetCount(ItemId.Heart) ?? 0,
                TaskOpera.AmbientValue => wh?.GetCount(ItemId.Env) ?? 0,
                TaskOpera.GetBill => wh?.GetCount(ItemId.Bill) ?? 0,
                TaskOpera.GetGold => wh?.GetCount(ItemId.Coin) ?? 0,
                _ => t.progress,
            };
        }
    }

    public static Saveables.TaskSaveInfo Obj2SO(TaskItemInfo t) => new()
    {
        id = t.id, process = t.progress, isGot = t.isGot, active = t.active, isNew = t.isNew,
    };

    public static TaskItemInfo SO2Info(Saveables.TaskSaveInfo s) => new(s);
}
