/*
 * Draws the three task pages, keeps the speaker's text and the tabs' red dots in step with them,
 * and passes clicks on to the task manager. Init loads all three lists; after that UpdateUI is the
 * refresh path: it fetches the current page's list again, ShowPage sorts it and lays it out, and
 * CheckRedPoint recounts the dots. The current page decides which scroll Fill writes to, so it has
 * to be set before a list is filled. On the main page dialogTaskId is shared with the rows, which
 * read it to highlight themselves as they are filled.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Progress;

/// <summary>
/// The task panel: main groups with their rows and the speaker, the daily rows under the activity chests, and
/// one row per unfinished achievement chain. It only shows and forwards; every rule lives in <see cref="TaskMgr"/>.
/// </summary>
public sealed partial class TaskPanel : Component, IPanel
{
    public const string NoTaskText = "当前等级暂无任务";
    /// <summary>
    /// The position is the page index used for the dots: the same 0, 1 and 2 address redPoints,
    /// comeletes and the page argument of Count. Reordering the names alone would pair a name with
    /// another page's count.
    /// </summary>
    public static readonly string[] DefaultRedPointNames = { "task_main", "task_daily", "task_achieve" };

    public Button? closeButton;
    public Template itemTemplate = null!;
    public Template mainItemTemplate = null!;
    public UITabs? title;
    public RectTransform? groupParent;
    public Template groupTemplate = null!;
    public List<Sprite?> roles = new();
    public List<GameObject> taskPages = new();
    public List<GameObject?> redPoints = new();
    public List<string> taskRedPointNames = new(DefaultRedPointNames);
    /// <summary>
    /// Claimable tasks per page, written by Count and read back by GetTargetRedPoint for the dot's
    /// label. Count assigns by index, so the three entries must already exist.
    /// </summary>
    public List<int> comeletes = new() { 0, 0, 0 };
    public RectTransform? mainTaskContent, dailyTaskContent, achieveTaskContent;
    public List<TaskItemInfo> dailyTasks = new();
    public List<TaskItemInfo> achieveTasks = new();
    public Dictionary<int, List<TaskItemInfo>> mainTaskInfos = new();
    public Image? dialogIcon;
    public Text? dialogText;
    public readonly List<TaskGroupItem> taskGroups = new();
    public Text? activeValue;
    public Image? activeProcess;
    public List<TaskActiveItem> activeAwards = new();

    /// <summary>The page shown and the main group selected; the run's task manager keeps them between openings.</summary>
    public TaskType curTaskType { get => Tasks.panelPage; set => Tasks.panelPage = value; }
    public int curGroupID { get => Tasks.panelGroup; set => Tasks.panelGroup = value; }

    /// <summary>The task whose description the speaker shows; fresh rows highlight by it.</summary>
    public int dialogTaskId = -1;

    private UIScroll? _mainScroll, _dailyScroll, _achieveScroll;
    private bool _registered;

    /// <summary>
    /// The scroll component sits two levels above the content it scrolls, and a break anywhere in
    /// that chain gives null. The properties below cache a found scroll but look again on the next
    /// access while the result is null.
    /// </summary>
    private static UIScroll? ScrollOf(RectTransform? content) => content?.Parent?.Parent?.GameObject.GetComponent<UIScroll>();
    public UIScroll? mainScroll => _mainScroll ??= ScrollOf(mainTaskContent);
    public UIScroll? dailyScroll => _dailyScroll ??= ScrollOf(dailyTaskContent);
    public UIScroll? achieveScroll => _achieveScroll ??= ScrollOf(achieveTaskContent);
    /// <summary>
    /// Anything other than Achieve or Daily falls back to the main page, here and in CurrentParent.
    /// The two must choose alike, or rows would be made under one page's content and placed in
    /// another's cells.
    /// </summary>
    public UIScroll? CurrentScroll => curTaskType switch { TaskType.Achieve => achieveScroll, TaskType.Daily => dailyScroll, _ => mainScroll };
    public RectTransform? CurrentParent => curTaskType switch { TaskType.Achieve => achieveTaskContent, TaskType.Daily => dailyTaskContent, _ => mainTaskContent };

    private static TaskMgr Tasks => TaskMgr.Instance;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(() => GUIMgr.Instance.ClosePanel(this));
        RegisterRedPoint();
    }

    // ---- Panel ----

    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        // All three lists are loaded here because UpdateUI fetches just the current page's, while
        // CheckRedPoint counts claimable tasks on all three.
        dailyTasks = Tasks.GetDailyTasks();
        achieveTasks = Tasks.GetAchieveTasks();
        mainTaskInfos = Tasks.GetMainTasks(TaskMgr.PanelGroups);
        UpdateUI();
        GameObject.SendMessage("JustDoIt");
    }

    public void Init(object obj)
    {
        // The panel is first built on the remembered page, then moved to the requested one. An
        // argument that is not an (int, int) tuple, null included, is logged and leaves the
        // remembered page showing.
        Init();
        if (obj is ValueTuple<int, int> (var task, var group)) SetPage(task, group);
        else Log.Error($"TaskPanel.Init: expected a task type and group, got {obj?.GetType().Name ?? "nothing"}.");
    }

    public void SetPage(int task, int groupId)
    {
        curTaskType = (TaskType)task;
        // The group is stored for a main-page request alone, so opening another page keeps the
        // remembered main group. With (2, 5) the group 5 is ignored and the tab strip is sent to
        // index 1, as pages count from 1 and tabs from 0.
        if (curTaskType == TaskType.Main) curGroupID = groupId;
        title?.SwitchToPage(task - 1);
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public void UpdateInfo() => UpdateUI();

    public void UpdateUI()
    {
        // The data is fetched again before drawing because a claim or a paid finish changes it.
        // The other two pages keep the lists from their last fetch.
        switch (curTaskType)
        {
            case TaskType.Main: mainTaskInfos = Tasks.GetMainTasks(TaskMgr.PanelGroups); break;
            case TaskType.Daily: dailyTasks = Tasks.GetDailyTasks(); break;
            case TaskType.Achieve: achieveTasks = Tasks.GetAchieveTasks(); break;
        }
        ShowPage((int)curTaskType);
        CheckRedPoint();
    }

    /// <summary>Claimable first, then in progress, then claimed; table order within each.</summary>
    public static List<TaskItemInfo> DisplayOrder(IEnumerable<TaskItemInfo> tasks) =>
        tasks.OrderBy(t => t.isGot ? 1 : 0).ThenBy(t => t.Reached ? 0 : 1).ToList();

    public void ShowPage(int index)
    {
        // Set first, since CurrentScroll and CurrentParent read it when the list is filled further
        // down.
        curTaskType = (TaskType)index;
        switch (index)
        {
            case 1:
                ShowMainPage();
                break;
            case 2:
                dailyTasks = DisplayOrder(dailyTasks);
                RefreshActive();
                UpdateList(dailyTasks, itemTemplate);
                break;
            case 3:
                achieveTasks = DisplayOrder(achieveTasks);
                UpdateList(achieveTasks, itemTemplate);
                break;
        }
    }

    // ---- Main page ----

    public void ShowMainPage()
    {
        UpdateGroup();
        if (mainTaskInfos.Count == 0)
        {
            if (dialogText != null) dialogText.Value = Text(NoTaskText);
            dialogTaskId = -1;
            UpdateMainList(new List<TaskItemInfo>(), mainItemTemplate);
            return;
        }
        // A group with something to claim wins over the remembered one, which in turn wins over
        // the first group. With no match FirstOrDefault returns a default pair whose Value is
        // null, and that is what the next test relies on.
        var claimable = mainTaskInfos.FirstOrDefault(g => CheckHaveFinish(g.Value));
        int group;
        if (claimable.Value != null) group = claimable.Key;
        else if (mainTaskInfos.ContainsKey(curGroupID)) group = curGroupID;
        else group = mainTaskInfos.Keys.First();
        SetGroup(group);
    }

    public void UpdateGroup()
    {
        // Groups with a claimable task come first, and both halves keep the dictionary's order. If
        // groups 1, 2 and 3 exist and only 3 has a reward waiting, the buttons read 3, 1, 2.
        var ordered = mainTaskInfos.Where(g => CheckHaveFinish(g.Value)).Select(g => g.Key)
            .Concat(mainTaskInfos.Where(g => !CheckHaveFinish(g.Value)).Select(g => g.Key)).ToList();
        // Buttons are pooled: surplus ones are hidden here and taken up again when more groups
        // appear, and new ones are made only past the end of the pool.
        for (var i = 0; i < taskGroups.Count; i++) taskGroups[i].GameObject.SetActive(i < ordered.Count);
        if (groupParent == null) return;
        for (var i = 0; i < ordered.Count; i++)
        {
            TaskGroupItem item;
            if (i < taskGroups.Count) item = taskGroups[i];
            else
            {
                GUIMgr.Instance.Instantiate(groupTemplate, groupParent, out var ui);
                item = ui.GameObject.GetComponent<TaskGroupItem>()!;
                taskGroups.Add(item);
            }
            item.GameObject.SetActive(true);
            item.Init(ordered[i], this);
            item.SetNew(Tasks.CheckGroupIsNew(ordered[i], (int)TaskType.Main));
        }
    }

    public void SetGroup(int groupId)
    {
        curGroupID = groupId;
        foreach (var g in taskGroups)
        {
            // A hidden button still carries the groupId of its last use, so it must not take part
            // in the selection.
            if (!g.GameObject.ActiveSelf) continue;
            g.SetSelect(groupId);
            g.SetNew(Tasks.CheckGroupIsNew(g.groupId, (int)TaskType.Main));
        }
        ShowMainPage(groupId);
    }

    public void ShowMainPage(int groupId)
    {
        var tasks = GetTaskGroup(groupId);
        // Set before the list is filled, because each row's Init compares its own id with it to
        // choose its background. The speaker's text and picture follow through SetDialog once the
        // rows exist.
        if (tasks.Count > 0) dialogTaskId = tasks[0].id;
        UpdateMainList(tasks, mainItemTemplate);
        if (tasks.Count > 0) SetDialog(tasks[0].id);
    }

    public void ClickGroup(int groupId)
    {
        // Cleared before SetGroup, which asks the manager for the new markers again. Going through
        // SetGroup rather than the parameterless ShowMainPage also keeps the clicked group from
        // being overruled by one with a claimable task.
        Tasks.SetGroupNotNew(groupId, (int)TaskType.Main);
        SetGroup(groupId);
    }

    public List<TaskItemInfo> GetTaskGroup(int groupId) =>
        mainTaskInfos.TryGetValue(groupId, out var list) ? DisplayOrder(list) : new List<TaskItemInfo>();

    public static bool CheckHaveFinish(List<TaskItemInfo> list) => list.Any(t => t.Claimable);

    public void SetDialog(int id)
    {
        // A group of -1 stands for no group, so the speaker says there is no task. An id the
        // manager does not know leaves text, picture and highlight unchanged.
        if (curGroupID == -1)
        {
            if (dialogText != null) dialogText.Value = Text(NoTaskText);
            return;
        }
        var task = Tasks.GetTaskForID(id);
        if (task == null) return;
        dialogTaskId = id;
        var row = task.GetBaseData();
        if (dialogText != null) dialogText.Value = Text(row.desc);
        // Roles count from 1 and the sprite list from 0, so role 3 takes roles[2]. A role outside
        // the list, or one with an empty slot, keeps the previous picture.
        if (dialogIcon != null && row.role >= 1 && row.role <= roles.Count && roles[row.role - 1] is { } sprite)
        {
            dialogIcon.Sprite = sprite;
            dialogIcon.Color = Color.White;
        }
        var scroll = mainScroll;
        if (scroll == null) return;
        // Only cells on show are repainted here; rows filled later pick up the highlight from
        // dialogTaskId in their Init.
        foreach (var cell in scroll.ShowingItems())
            cell.GetItem()?.GameObject.GetComponent<TaskUIItem>()?.SetSelect(id);
    }

    // ---- Daily chests ----

    public void RefreshActive()
    {
        if (activeValue != null) activeValue.Value = Tasks.activeValues.ToString();
        if (activeProcess != null) activeProcess.FillAmount = Tasks.GetActiveProgress();
        var chests = Tasks.GetTaskActives();
        for (var i = 0; i < activeAwards.Count; i++)
        {
            // A chest widget lacking either a table row or a claimed flag is skipped and keeps its
            // present look.
            if (i >= chests.Count || i >= Tasks.dailyActiveGiftGot.Count) continue;
            activeAwards[i].Init(chests[i], this);
            // Must follow Init, which resets the background to normal. The highlight means reached
            // but not yet claimed: with 60 activity, an unclaimed chest at 50 lights up and one at
            // 80 does not.
            activeAwards[i].SetActive(!Tasks.GetActiveGot(chests[i].activelevel) && chests[i].activeValue <= Tasks.activeValues);
        }
    }

    // ---- Lists ----

    public void UpdateList(List<TaskItemInfo> list, Template template) => Fill<TaskAchieveItem>(list, template, (row, t) => row.Init(t, this));

    public void UpdateMainList(List<TaskItemInfo> list, Template template) => Fill<TaskUIItem>(list, template, (row, t) => row.Init(t, this));

    private void Fill<TRow>(List<TaskItemInfo> list, Template template, Action<TRow, TaskItemInfo> init) where TRow : Component
    {
        var scroll = CurrentScroll;
        var parent = CurrentParent;
        if (scroll == null || parent == null) return;
        // The callback keeps a reference to this list and indexes it whenever a cell is filled, so
        // the list must not shrink while it is shown. DisplayOrder returns a new list, so sorting
        // again does not disturb it.
        scroll.Init(list.Count, (cell, index) =>
        {
            var content = cell.GetItem();
            // A cell keeps its row between uses, and the row is reused if it has the wanted
            // component. Otherwise the old content is destroyed and a new row is made from the
            // template.
            if (content == null || content.GameObject.GetComponent<TRow>() == null)
            {
                if (content != null) GUIMgr.Instance.Destroy(content.GameObject);
                GUIMgr.Instance.Instantiate(template, parent, out content);
            }
            init(content.GameObject.GetComponent<TRow>()!, list[index]);
            cell.SetItem(content);
            // The row hangs from the cell's top-left corner, as the cells are laid out.
            var topLeft = new System.Numerics.Vector2(0, 1);
            content.Set(topLeft, topLeft, topLeft, System.Numerics.Vector2.Zero, content.SizeDelta);
        });
    }

    // ---- Red dots of the tabs ----

    public void RegisterRedPoint()
    {
        // The flag is set only once the manager exists, so a call made too early can be repeated,
        // while a second successful call adds no duplicate callbacks.
        if (_registered || !UIRedPointMgr.HasInstance()) return;
        _registered = true;
        foreach (var name in taskRedPointNames)
            UIRedPointMgr.Instance.RegRedPoint(name, TaskMgr.RedPoint, MarkRedPoint, RemoveRedPoint);
    }

    public void CheckRedPoint()
    {
        Count(0, mainTaskInfos.Values.SelectMany(g => g));
        Count(1, dailyTasks);
        Count(2, achieveTasks);
    }

    private void Count(int page, IEnumerable<TaskItemInfo> tasks)
    {
        if (page >= taskRedPointNames.Count) return;
        var n = tasks.Count(t => t.Claimable);
        // Stored before the dot is touched, because GetTargetRedPoint writes this number into the
        // label.
        comeletes[page] = n;
        var name = taskRedPointNames[page];
        if (n > 0)
        {
            // Called for its side effect of refreshing the label; the returned dot is not needed
            // here.
            GetTargetRedPoint(name, true);
            UIRedPointMgr.Instance.Mark(name);
        }
        else UIRedPointMgr.Instance.RemoveMark(name);
    }

    public void MarkRedPoint(string s) => GetTargetRedPoint(s, true)?.SetActive(true);
    public void RemoveRedPoint(string s) => GetTargetRedPoint(s, false)?.SetActive(false);

    public GameObject? GetTargetRedPoint(string s, bool withText)
    {
        // A name has the form task_page: "task_daily" splits into "task" and "daily" and gives
        // index 1. Another prefix, an unknown page or an empty dot slot gives null, which callers
        // treat as nothing to do.
        var parts = s.Split('_');
        if (parts.Length < 2 || parts[0] != "task") return null;
        var index = parts[1] switch { "main" => 0, "daily" => 1, "achieve" => 2, _ => -1 };
        if (index < 0 || index >= redPoints.Count || redPoints[index] is not { } dot) return null;
        if (withText && dot.GetComponentInChildren<Text>(true) is { } label) label.Value = comeletes[index].ToString();
        return dot;
    }

    public static string Text(string? key) => LanguageMgr.Instance.GetLocalText(key);
}
