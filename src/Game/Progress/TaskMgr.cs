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

    /// <summary>The task panel's page and main group, kept between its openings for this run only.</summary>
    public TaskType panelPage = TaskType.Main;
    public int panelGroup = -1;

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
        // The calendar days compared, as their day texts would be, without making the texts.
        if (DateTime.TryParseExact(stored, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            || DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out d))
            return d.Date == EngineHost.Require().Clock.LocalNow.Date;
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

    /// <summary>
    /// A new player's starting coins and bills are reported like any other put, but nobody earned them: taken
    /// back off the counts and the tasks' progress, so no coin task is done before the first move.
    /// </summary>
    public void DiscountStartingGrant(int coins, int bills)
    {
        Discount(TaskOpera.GetGold, coins);
        Discount(TaskOpera.GetBill, bills);
    }

    private void Discount(TaskOpera opera, int n)
    {
        if (n <= 0) return;
        var op = (int)opera;
        countStore[op] = Math.Max(0, countStore.GetValueOrDefault(op) - n);
        dailyCountStore[op] = Math.Max(0, dailyCountStore.GetValueOrDefault(op) - n);
        foreach (var tasks in new[] { mainTaskDatas, dailyTaskDatas, achieveTaskDatas })
            foreach (var t in tasks.Values)
            {
                // Main tasks count only while open, so a closed one was never given the grant.
                if (t.isGot || t.GetBaseData().opera != op || (tasks == mainTaskDatas && !t.active)) continue;
                t.progress = Math.Max(0, t.progress - n);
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

    public static bool CheckGroupIsDown(List<TaskItemInfo> group)
    {
        foreach (var t in group)
            if (!t.isGot) return false;
        return true;
    }

    /// <summary>
    /// Groups of a task list by row group, in order of first appearance, tasks in table order. The lists are
    /// kept and filled again, so the once-a-second checks group the tasks without allocating.
    /// </summary>
    private sealed class TaskGroups
    {
        public readonly List<int> Ids = new();
        private readonly List<List<TaskItemInfo>> _lists = new();
        private readonly Dictionary<int, int> _index = new();

        public int Count => Ids.Count;

        public List<TaskItemInfo> Tasks(int i) => _lists[i];

        /// <summary>The tasks of group <paramref name="group"/>, or null when it has none here.</summary>
        public List<TaskItemInfo>? Find(int group) => _index.TryGetValue(group, out var i) ? _lists[i] : null;

        /// <summary>Groups <paramref name="tasks"/>; with <paramref name="level"/> set, only the tasks of that level.</summary>
        public TaskGroups Fill(Dictionary<int, TaskItemInfo>.ValueCollection tasks, int? level = null)
        {
            for (var i = 0; i < Ids.Count; i++) _lists[i].Clear();
            Ids.Clear();
            _index.Clear();
            foreach (var t in tasks)
            {
                var row = t.GetBaseData();
                if (level != null && row.level != level.Value) continue;
                if (!_index.TryGetValue(row.group, out var i))
                {
                    i = Ids.Count;
                    _index[row.group] = i;
                    Ids.Add(row.group);
                    if (_lists.Count <= i) _lists.Add(new List<TaskItemInfo>());
                }
                _lists[i].Add(t);
            }
            return this;
        }
    }

    private readonly TaskGroups _groups = new();
    // Indices into _groups of the main groups on show, as the last MainGroupsOnShow found them.
    private readonly List<int> _shown = new();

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
        var groups = MainGroupsOnShow(max, open);
        var result = new Dictionary<int, List<TaskItemInfo>>();
        foreach (var k in _shown) result[groups.Ids[k]] = new List<TaskItemInfo>(groups.Tasks(k));
        return result;
    }

    /// <summary>Fills <see cref="_shown"/> with the groups on show, in the kept grouping it returns.</summary>
    private TaskGroups MainGroupsOnShow(int max, bool open)
    {
        var level = RefreshMainTaskLevel(mainTaskLevel);
        var groups = _groups.Fill(mainTaskDatas.Values, level);
        _shown.Clear();
        // The next level's tasks wait for the player to reach it: at level 1 "Build 1 Corn Field" names a
        // building the catalogue still shows locked.
        if (level > PlayerLevel()) return groups;
        for (var k = 0; k < groups.Count && _shown.Count < max; k++)
        {
            var tasks = groups.Tasks(k);
            var pre = ParseInt(tasks[0].GetBaseData().precondition);
            if (pre != 0)
            {
                var needed = groups.Find(pre);
                // A precondition naming no group of this level cannot be met: the group waits.
                if (needed == null || !CheckGroupIsDown(needed)) continue;
            }
            if (CheckGroupIsDown(tasks)) continue;
            _shown.Add(k);
            if (open) foreach (var t in tasks) SetMainTaskActive(t);
        }
        return groups;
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
        var groups = _groups.Fill(achieveTaskDatas.Values);
        for (var k = 0; k < groups.Count; k++)
            if (FirstUnclaimed(groups.Tasks(k)) is { } first) result.Add(first);
        return result;
    }

    private static TaskItemInfo? FirstUnclaimed(List<TaskItemInfo> chain)
    {
        foreach (var t in chain)
            if (!t.isGot) return t;
        return null;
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
        RewardEffector.Instance.Spawn(items, Utils.ScreenCentre(), 0, 0);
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
