using System.Globalization;
using System.Numerics;
using Configs;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Supermarket;

namespace Zorvat.Progress;

/// <summary>
/// Every task of the game: main tasks opened group by group as the player levels, daily tasks with their
/// activity chests, and achievement chains. Each subsystem reports what the player did through
/// <see cref="UpdateTaskProcess"/>; the task panel reads the lists and claims through here.
/// </summary>
public sealed partial class TaskMgr : Singleton<TaskMgr>, ISaveable
{
    public const string RedPoint = "task";
    public const int ActivityMark = 7;
    public const int ChestCount = 5;
    /// <summary>How many main groups the panel shows at once.</summary>
    public const int PanelGroups = 6;

    public readonly Dictionary<int, TaskItemInfo> mainTaskDatas = new();
    public readonly Dictionary<int, TaskItemInfo> dailyTaskDatas = new();
    public readonly Dictionary<int, TaskItemInfo> achieveTaskDatas = new();
    public readonly List<bool> dailyActiveGiftGot = FreshChests();
    public readonly Dictionary<int, int> countStore = new();
    public readonly Dictionary<int, int> dailyCountStore = new();
    public int activeValues;
    public int dailyTaskLevel = 1;
    public int mainTaskLevel = 1;
    public string loginDate = "";
    public string lastDate = "";
    public float time;

    /// <summary>Draws the reward of a chest that gives one of its rewards at random: (count) → index.</summary>
    public Func<int, int> drawIndex = n => Random.Shared.Next(n);

    private void OnCreateInstance()
    {
        lastDate = TodayText();
        if (mainTaskDatas.Count + dailyTaskDatas.Count + achieveTaskDatas.Count == 0) FillFromTable(mainTaskDatas, dailyTaskDatas, achieveTaskDatas);
    }

    // ---- Day texts ----

    /// <summary>One fixed, culture-independent text per calendar day of the device clock.</summary>
    public static string DayText(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string TodayText() => DayText(EngineHost.Require().Clock.LocalNow);

    /// <summary>Whether a stored day text names today; a text that does not parse names another day.</summary>
    public static bool IsToday(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return false;
        if (DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            || DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out d))
            return DayText(d) == TodayText();
        return false;
    }

    private static List<bool> FreshChests() => Enumerable.Repeat(false, ChestCount).ToList();

    // ---- Reports ----

    public void UpdateTaskProcess(TaskOpera opera, int id, int count)
    {
        var op = (int)opera;
        SetStoreCount(op, count);
        SetDailyStoreCount(op, count);
        if (opera == TaskOpera.Login && IsToday(loginDate)) return;

        if (opera is TaskOpera.AmbientValue or TaskOpera.SatisfiedValue)
        {
            foreach (var t in achieveTaskDatas.Values)
                if (t.GetBaseData().opera == op) t.progress += count;
            return;
        }

        var n = count == 0 ? 1 : count;
        foreach (var t in mainTaskDatas.Values)
        {
            if (!t.active) continue;
            var row = t.GetBaseData();
            if (row.opera != op || row.requirements == null) continue;
            foreach (var r in row.requirements)
                if (r == id) t.progress += n;
        }
        CountGeneral(dailyTaskDatas, op, id, n);
        CountGeneral(achieveTaskDatas, op, id, n);

        if (opera == TaskOpera.Login) loginDate = TodayText();
    }

    private static void CountGeneral(Dictionary<int, TaskItemInfo> tasks, int op, int id, int n)
    {
        foreach (var t in tasks.Values)
        {
            var row = t.GetBaseData();
            if (row.opera != op || row.requirements == null) continue;
            foreach (var r in row.requirements)
                if (r == id || r == op) t.progress += n;
        }
    }

    public void SetStoreCount(int opera, int num) => countStore[opera] = countStore.GetValueOrDefault(opera) + num;
    public void SetDailyStoreCount(int opera, int num) => dailyCountStore[opera] = dailyCountStore.GetValueOrDefault(opera) + num;

    /// <summary>The total ever reported of an opera.</summary>
    public int GetCount(TaskOpera opera) => countStore.GetValueOrDefault((int)opera);

    // ---- Lookups ----

    public Dictionary<int, TaskItemInfo> GetTasksWithType(int type) => type switch
    {
        (int)TaskType.Main => mainTaskDatas,
        (int)TaskType.Daily => dailyTaskDatas,
        (int)TaskType.Achieve => achieveTaskDatas,
        _ => new Dictionary<int, TaskItemInfo>(),
    };

    public TaskItemInfo? GetTaskForID(int taskId)
    {
        var row = ConfigMgr.Instance.tasks.mDataMap.ById(taskId);
        if (row == null) return null;
        return GetTasksWithType(row.type).GetValueOrDefault(taskId);
    }

    public List<TaskItemInfo> GetGroupForID(int groupId, int type) =>
        GetTasksWithType(type).Values.Where(t => t.GetBaseData().group == groupId).ToList();

    public int GetGroupProcess(int groupId, int type) => GetGroupForID(groupId, type).Count(t => t.Reached);
    public int GetGroupCount(int groupId, int type) => GetGroupForID(groupId, type).Count;

    public string GetGroupSpriteName(int groupId, int type)
    {
        var first = GetGroupForID(groupId, type).FirstOrDefault();
        if (first == null) return "";
        var row = first.GetBaseData();
        return GetSpritePath(row.icon ?? "", row.resPath);
    }

    public bool CheckGroupIsNew(int groupId, int type) => GetGroupForID(groupId, type).Any(t => t.isNew);

    public void SetGroupNotNew(int groupId, int type)
    {
        foreach (var t in GetGroupForID(groupId, type)) t.isNew = false;
        CheckRedPoint();
    }

    public static bool CheckGroupIsDown(List<TaskItemInfo> group) => group.All(t => t.isGot);

    /// <summary>Groups of a task list by row group, in order of first appearance, tasks in table order.</summary>
    private static List<(int group, List<TaskItemInfo> tasks)> Grouped(IEnumerable<TaskItemInfo> tasks)
    {
        var result = new List<(int, List<TaskItemInfo>)>();
        var index = new Dictionary<int, int>();
        foreach (var t in tasks)
        {
            var g = t.GetBaseData().group;
            if (!index.TryGetValue(g, out var i))
            {
                i = result.Count;
                index[g] = i;
                result.Add((g, new List<TaskItemInfo>()));
            }
            result[i].Item2.Add(t);
        }
        return result;
    }

    // ---- Main tasks ----

    /// <summary>The level of the first unclaimed main task at or above <paramref name="level"/>, else the level itself.</summary>
    public int RefreshMainTaskLevel(int level)
    {
        foreach (var t in mainTaskDatas.Values)
        {
            var row = t.GetBaseData();
            if (row.level >= level && !t.isGot) return row.level;
        }
        return level;
    }

    /// <summary>The open main-task groups of the current main-task level, at most <paramref name="max"/>; opens their tasks.</summary>
    public Dictionary<int, List<TaskItemInfo>> GetMainTasks(int max) => GetMainTasks(max, open: true);

    /// <summary>The groups on show; with <paramref name="open"/> false nothing is opened (the red-dot check only looks).</summary>
    public Dictionary<int, List<TaskItemInfo>> GetMainTasks(int max, bool open)
    {
        var level = RefreshMainTaskLevel(mainTaskLevel);
        var groups = Grouped(mainTaskDatas.Values.Where(t => t.GetBaseData().level == level));
        var result = new Dictionary<int, List<TaskItemInfo>>();
        var i = 0;
        foreach (var (group, tasks) in groups)
        {
            if (i >= max) break;
            var pre = ParseInt(tasks[0].GetBaseData().precondition);
            if (pre != 0)
            {
                var needed = groups.FirstOrDefault(g => g.group == pre).tasks;
                // A precondition naming no group of this level cannot be met: the group waits.
                if (needed == null || !CheckGroupIsDown(needed)) continue;
            }
            if (CheckGroupIsDown(tasks)) continue;
            result[group] = tasks;
            i++;
            if (open) foreach (var t in tasks) SetMainTaskActive(t);
        }
        return result;
    }

    public void SetMainTaskActive(TaskItemInfo task)
    {
        if (task.active) return;
        task.active = true;
        var row = task.GetBaseData();
        if (row.opera != (int)TaskOpera.Build)
        {
            task.progress = 0;
            return;
        }
        var j = ParseInt(row.jumpPanel);
        if (IdCategory.IsFarmland(j)) task.progress = FarmlandMgr.HasInstance() ? FarmlandMgr.Instance.GetCountInScene(j) : 0;
        else if (IdCategory.IsWorkshop(j)) task.progress = WorkshopMgr.HasInstance() ? WorkshopMgr.Instance.GetCountInScene(j) : 0;
        // A shelf task names a category: it starts from the shelves of that category already standing.
        else if (j is >= 1 and <= 7) task.progress = ShelfMgr.HasInstance() ? ShelfMgr.Instance.GetCountInSceneByCategory(j) : 0;
    }

    // ---- Achievements ----

    /// <summary>The first unclaimed task of every achievement chain.</summary>
    public List<TaskItemInfo> GetAchieveTasks()
    {
        var result = new List<TaskItemInfo>();
        foreach (var (_, tasks) in Grouped(achieveTaskDatas.Values))
        {
            var first = tasks.FirstOrDefault(t => !t.isGot);
            if (first != null) result.Add(first);
        }
        return result;
    }

    // ---- Claims ----

    public void GetTaskAward(int taskId, int taskType)
    {
        var task = GetTasksWithType(taskType).GetValueOrDefault(taskId);
        if (task == null || task.progress < task.targetCount || task.isGot) return;
        if (AudioManager.HasInstance()) AudioManager.Instance.PlayOfficalSound("Get_Coin", false);
        task.isGot = true;
        var row = task.GetBaseData();
        var items = RewardItems(row.rewards, row.rewardNums);
        if (row.type == (int)TaskType.Daily) activeValues += row.activeValue;
        Warehouse.Instance.Put(items, Warehouse.ItemSource.Default);
        RewardEffector.Instance.Spawn(items, ScreenCentre(), 0, 0);
    }

    /// <summary>The rewards as one entry per item, repeated ids summed; the activity mark is only shown, never put.</summary>
    public static Dictionary<int, int> RewardItems(List<int>? ids, List<int>? nums)
    {
        var items = new Dictionary<int, int>();
        if (ids == null) return items;
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == ActivityMark) continue;
            var n = nums != null && i < nums.Count ? nums[i] : 0;
            items[ids[i]] = items.GetValueOrDefault(ids[i]) + n;
        }
        return items;
    }

    public static Vector2 ScreenCentre()
    {
        var r = EngineHost.Current?.Render;
        return r == null ? Vector2.Zero : new Vector2(r.ScreenWidth / 2, r.ScreenHeight / 2);
    }

    internal static int ParseInt(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // ---- Table ----

    private static void FillFromTable(Dictionary<int, TaskItemInfo> main, Dictionary<int, TaskItemInfo> daily, Dictionary<int, TaskItemInfo> achieve)
    {
        if (!ConfigMgr.HasInstance()) return;
        foreach (var row in ConfigMgr.Instance.tasks.mDataMap.Values)
        {
            var t = new TaskItemInfo(row);
            switch (row.type)
            {
                case (int)TaskType.Main: main[row.id] = t; break;
                case (int)TaskType.Daily: daily[row.id] = t; break;
                case (int)TaskType.Achieve: achieve[row.id] = t; break;
            }
        }
    }
}
