/*
 * Fills the rows, group buttons, chests and reward cells of the task panel, and turns clicks on
 * them into calls to the task manager. TaskRowParts holds the drawing shared by the main rows and
 * the daily and achievement rows, which differ in their buttons and number format. Widgets are
 * reused, so Init has to set each visible state both ways and not just switch things on. After a
 * successful claim or paid finish a row calls the panel's UpdateUI, which fetches, sorts and fills
 * again, so the same widget may then show another task. The chest reward dialog stands apart and
 * borrows the reward cell for its list.
 */
using Configs;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Progress;

/// <summary>What the rows of both kinds share: title, icon, progress text and reward cells.</summary>
public static class TaskRowParts
{
    public static TaskMgr Tasks => TaskMgr.Instance;

    /// <summary>Counts in short form: 万 and 亿 in Simplified Chinese, K, M and B otherwise.</summary>
    public static string NumToStr(long n)
    {
        // Units and thresholds are matched by position, 万 with 10000 and 亿 with 100000000, so both
        // arrays must keep the same length and order.
        if (LanguageMgr.Instance.CurLanguage == LanguageMgr.Language.SimplifiedChinese)
            return Utils.NumToStr(n, new[] { TaskPanel.Text("万"), TaskPanel.Text("亿") }, new[] { 10000, 100000000 });
        return Utils.NumToStr(n, new[] { "K", "M", "B" }, new[] { 1000, 1000000, 1000000000 });
    }

    /// <summary>The row title: the localised name with the target count in place of {0}.</summary>
    public static string Name(TaskData row, string target)
    {
        var format = TaskPanel.Text(row.name);
        // A translated name with a stray brace or a {1} makes string.Format throw. The raw text is
        // then shown and a warning logged, so that one bad row does not stop the rest of the page
        // from being filled.
        try { return string.Format(format, target); }
        catch (FormatException)
        {
            Log.Warning($"Task {row.id}: its name '{row.name}' is not a format with one count.");
            return format;
        }
    }

    public static void Fill(TaskItemInfo info, Func<long, string> num, Text? name, Image? icon, Text? process)
    {
        var row = info.GetBaseData();
        if (name != null) name.Value = Name(row, num(info.targetCount));
        if (icon != null) LoadIcon(icon, TaskMgr.GetSpritePath(row.icon ?? "", row.resPath));
        // Progress is capped at the target, so 12 of 10 reads "10/10".
        if (process != null) process.Value = $"{num(Math.Min(info.progress, info.targetCount))}/{num(info.targetCount)}";
    }

    public static void LoadIcon(Image icon, string path)
    {
        var sprite = Content.LoadSprite(path);
        // Set both ways because the icon is reused: a missing sprite hides it, and the next task
        // that has one brings it back.
        icon.GameObject.SetActive(sprite != null);
        if (sprite == null) return;
        icon.Sprite = sprite;
        icon.Color = Color.White;
        // Restores the artwork's own size before any fitting. Without it the box scaling below
        // would start from the size left by the previous icon.
        icon.SetNativeSize();
        icon.GameObject.GetComponent<ImageSizeFitter>()?.AutoFitter();
        // Artwork larger than the row's icon box is scaled down into it, keeping its shape.
        if (icon.GameObject.GetComponent<IconBox>() is { } box)
        {
            var rt = icon.RectTransform!;
            var side = MathF.Max(rt.SizeDelta.X, rt.SizeDelta.Y);
            // One factor for both sides keeps the shape: 200 by 100 in a box of 80 is multiplied
            // by 0.4 and becomes 80 by 40. Smaller artwork is not enlarged.
            if (side > box.side) rt.SizeDelta *= box.side / side;
        }
    }

    /// <summary>Fills the reward cells, reusing the cells already made from the last one down.</summary>
    public static void SetAward(RectTransform? parent, Template prefab, List<int>? ids, List<int>? nums)
    {
        // Ids and counts are parallel lists. If either is missing or their lengths differ, the
        // cells are left untouched.
        if (parent == null || ids == null || nums == null || ids.Count != nums.Count) return;
        var cells = new List<TaskAwardItem>();
        // Walking down from the last child keeps the remaining indices valid while foreign
        // children are destroyed, and inserting at the front restores the children's order, so
        // reward 0 lands in the first cell.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            var cell = child.GetComponent<TaskAwardItem>();
            if (cell == null) GUIMgr.Instance.Destroy(child);
            else cells.Insert(0, cell);
        }
        // Surplus cells are hidden, not destroyed. With three cells and two rewards the third is
        // switched off; with four rewards a fourth cell is made below.
        for (var k = 0; k < cells.Count; k++) cells[k].GameObject.SetActive(k < ids.Count);
        for (var j = 0; j < ids.Count; j++)
        {
            TaskAwardItem cell;
            if (j < cells.Count) cell = cells[j];
            else
            {
                GUIMgr.Instance.Instantiate(prefab, parent, out var ui);
                cell = ui.GameObject.GetComponent<TaskAwardItem>()!;
            }
            cell.GameObject.SetActive(true);
            cell.Init(ids[j], nums[j]);
        }
    }
}

/// <summary>A main-task row: claim, go there, or finish now for bills.</summary>
public sealed class TaskUIItem : Component
{
    public Sprite? normal, selected;
    public Image? backGround, taskIcon;
    public Text? taskProcess, taskName, cashCount;
    public RectTransform? awardParent;
    public Template awardPref = null!;
    public GameObject? gotoBtn, getBtn, finish, cashBtn;
    public TaskPanel? panel;
    public TaskItemInfo? taskInfo;

    protected override void Awake()
    {
        // Listeners are added once here, while Init runs again each time the row is reused. The
        // handlers read taskInfo at the moment of the click, so they act on the task then shown.
        gotoBtn?.GetComponent<Button>()?.OnClick.AddListener(GoToPanel);
        getBtn?.GetComponent<Button>()?.OnClick.AddListener(GetAward);
        cashBtn?.GetComponent<Button>()?.OnClick.AddListener(CashFinish);
        GetComponent<Button>()?.OnClick.AddListener(SetDialog);
    }

    public void Init(TaskItemInfo info, TaskPanel p)
    {
        taskInfo = info;
        panel = p;
        var row = info.GetBaseData();
        TaskRowParts.Fill(info, NumToStr, taskName, taskIcon, taskProcess);
        if (cashCount != null) cashCount.Value = row.bill.ToString();
        var claimable = info.Claimable;
        // The buttons form three states: go there and pay while unfinished, claim once claimable,
        // and the finished mark after claiming.
        gotoBtn?.SetActive(!info.isGot && !claimable);
        cashBtn?.SetActive(!info.isGot && !claimable);
        getBtn?.SetActive(claimable);
        finish?.SetActive(info.isGot);
        // Fresh rows (a scrolled list) highlight the task whose description is shown.
        SetSelect(p.dialogTaskId);
        SetAward(row.rewards, row.rewardNums);
    }

    public void SetSelect(int id)
    {
        // Before Init there is no task to compare with, and without both sprites the background
        // could not be switched back, so nothing is changed.
        if (normal == null || selected == null || taskInfo == null || backGround == null) return;
        backGround.Sprite = id == taskInfo.id ? selected : normal;
    }

    public void SetAward(List<int>? ids, List<int>? nums) => TaskRowParts.SetAward(awardParent, awardPref, ids, nums);

    public static string NumToStr(long n) => TaskRowParts.NumToStr(n);

    public void GetAward()
    {
        if (taskInfo == null || panel == null) return;
        // Reported before the claim, because Claimable is read from the task as it stands and the
        // claim may change it. Without a game manager the level is reported as 1.
        if (taskInfo.GetBaseData().type == (int)TaskType.Main && taskInfo.Claimable)
        {
            TaskAnalytics.MainTaskComplete(GameMgr.HasInstance() ? GameMgr.Instance.level : 1);
        }
        AudioManager.Instance.PlaySound("Click_UI", false);
        TaskRowParts.Tasks.GetTaskAward(taskInfo.id, taskInfo.GetBaseData().type);
        // Last step on purpose: the refresh sorts the list again and may give this row a different
        // task.
        panel.UpdateUI();
    }

    public void GoToPanel()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        if (taskInfo == null) return;
        var row = taskInfo.GetBaseData();
        var p = panel;
        TaskRowParts.Tasks.GotoPanel(row.jumpPanel, row.opera);
        // Done after the jump, and only if the task panel is still on the stack, so a panel that
        // has already gone is not closed twice. Build tasks skip this close.
        if (row.opera != (int)TaskOpera.Build && p != null && GUIMgr.Instance.panelStack.Contains(p)) GUIMgr.Instance.ClosePanel(p);
    }

    public void CashFinish()
    {
        if (taskInfo == null || panel == null) return;
        var row = taskInfo.GetBaseData();
        var gui = GUIMgr.Instance;
        // Build tasks cannot be finished with bills, so the player is offered the way there
        // instead and nothing is spent.
        if (row.opera == (int)TaskOpera.Build)
        {
            var ask = Ask("提示", "无法立即完成，是否前往？");
            ask.onYes = GoToPanel;
            return;
        }
        // Holding exactly the price is enough: at a price of 20, 20 bills finish the task and 19
        // lead to the offer to visit the shop.
        if (Warehouse.Instance.GetCount(ItemId.Bill) >= row.bill)
        {
            TaskRowParts.Tasks.UseCashFinish(taskInfo.id);
            panel.UpdateUI();
            return;
        }
        var shop = Ask("绿钞不足", "是否前往商城购买？");
        shop.onYes = () => gui.InstantiateToPanels(gui.storePanelTemplate, 2, true);
    }

    /// <summary>
    /// Makes a two-choice dialog and returns it so that the caller can attach onYes. The title and
    /// message are language keys, looked up here, so callers pass them untranslated.
    /// </summary>
    private static MessageDialog Ask(string title, string message)
    {
        var gui = GUIMgr.Instance;
        gui.Instantiate(gui.messageDialogTemplate, gui.panels, out var ui);
        var dialog = ui.GameObject.GetComponent<MessageDialog>()!;
        dialog.Init(TaskPanel.Text(title), TaskPanel.Text(message), TaskPanel.Text(MessageDialog.DefaultOkText),
            TaskPanel.Text(MessageDialog.DefaultCancelText), true, false, null);
        return dialog;
    }

    public void SetDialog()
    {
        // Just main tasks have a speaker, so a click on a row of another type does nothing.
        if (taskInfo != null && panel != null && taskInfo.GetBaseData().type == (int)TaskType.Main) panel.SetDialog(taskInfo.id);
    }
}

/// <summary>A daily or achievement row: one claim button, grey until the target is reached.</summary>
public sealed class TaskAchieveItem : Component
{
    public Image? backGround, taskIcon;
    public Text? taskProcess, taskName;
    public RectTransform? awardParent;
    public Template awardPref = null!;
    public GameObject? getBtn, textNormal, textGrey, finish;
    public TaskPanel? panel;
    public TaskItemInfo? taskInfo;

    protected override void Awake() => getBtn?.GetComponent<Button>()?.OnClick.AddListener(GetAward);

    public void Init(TaskItemInfo info, TaskPanel p)
    {
        taskInfo = info;
        panel = p;
        TaskRowParts.Fill(info, NumToStr, taskName, taskIcon, taskProcess);
        // The button stays visible until the reward is claimed and is merely greyed while the
        // target is not reached. It therefore still takes clicks, and GetAward has to check
        // Reached itself.
        getBtn?.SetActive(!info.isGot);
        finish?.SetActive(info.isGot);
        if (getBtn?.GetComponent<Image>() is { } image) image.Grayscale = !info.isGot && !info.Reached;
        textNormal?.SetActive(info.isGot || info.Claimable);
        textGrey?.SetActive(!info.isGot && !info.Reached);
        var row = info.GetBaseData();
        SetAward(row.rewards, row.rewardNums);
    }

    public void SetAward(List<int>? ids, List<int>? nums) => TaskRowParts.SetAward(awardParent, awardPref, ids, nums);

    /// <summary>Like the main rows, but 10000 to 19999 stay whole in Simplified Chinese.</summary>
    public static string NumToStr(long n)
    {
        // So 15000 is shown in full, while 9999 and 20000 go through the shared format, as does
        // 15000 in any other language.
        if (n is >= 10000 and <= 19999 && LanguageMgr.Instance.CurLanguage == LanguageMgr.Language.SimplifiedChinese)
            return n.ToString();
        return TaskRowParts.NumToStr(n);
    }

    public void GetAward()
    {
        // The click sounds even when the button is grey; the check on the next line then stops the
        // claim.
        AudioManager.Instance.PlaySound("Click_UI", false);
        if (taskInfo == null || panel == null || !taskInfo.Reached) return;
        TaskRowParts.Tasks.GetTaskAward(taskInfo.id, taskInfo.GetBaseData().type);
        panel.UpdateUI();
    }
}

/// <summary>A main group's button: its icon, how far the group is, a selection frame and a new marker.</summary>
public sealed class TaskGroupItem : Component
{
    public Image? icon, process;
    public Text? num;
    public GameObject? select, newObj;
    public Button? btn;
    public TaskPanel? panel;
    public int groupId;

    public void Init(int id, IPanel p)
    {
        // A panel of another type becomes null, and BtnOfSelect then does nothing.
        panel = p as TaskPanel;
        groupId = id;
        var tasks = TaskRowParts.Tasks;
        var count = tasks.GetGroupCount(id, (int)TaskType.Main);
        // An empty group shows an empty bar instead of dividing by zero. The cast comes before the
        // division, so 2 of 5 fills 0.4 and is not cut down to 0.
        if (process != null) process.FillAmount = count == 0 ? 0 : (float)tasks.GetGroupProcess(id, (int)TaskType.Main) / count;
        if (btn != null)
        {
            // Init runs on each refresh of the pooled button. Without clearing the listeners
            // first, one click would call ClickGroup once for each earlier Init.
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(BtnOfSelect);
        }
        select?.SetActive(false);
        if (icon != null) TaskRowParts.LoadIcon(icon, tasks.GetGroupSpriteName(id, (int)TaskType.Main));
    }

    public void SetSelect(int id) => select?.SetActive(id == groupId);
    public void SetNew(bool on) => newObj?.SetActive(on);
    public void BtnOfSelect() => panel?.ClickGroup(groupId);
}

/// <summary>One activity chest above the bar: grey until reached, a finger on the next one to open, a backdrop once claimed.</summary>
public sealed class TaskActiveItem : Component
{
    public Sprite? normal, hightlight;
    public Image? backGround, icon;
    public Text? value, activeValue;
    public GameObject? GetBackground, finger;
    public Button? btn;
    public TaskActiveData? active;
    public TaskPanel? panel;

    protected override void Awake() => btn?.OnClick.AddListener(BtnOfGetAward);

    public void Init(TaskActiveData row, TaskPanel p)
    {
        active = row;
        panel = p;
        var tasks = TaskRowParts.Tasks;
        var reached = tasks.activeValues >= row.activeValue;
        var got = tasks.GetActiveGot(row.activelevel);
        if (icon != null) icon.Grayscale = !reached;
        if (value != null) value.Value = reached && got ? TaskPanel.Text("已领取") : "";
        GetBackground?.SetActive(reached && got);
        // The finger points at the lowest step of the chain still to open: level 1, or a level
        // whose predecessor has been claimed. If levels 1 to 3 are reached and only 1 is claimed,
        // it shows on 2 and not on 3.
        finger?.SetActive(reached && !got && (row.activelevel == 1 || tasks.GetActiveGot(row.activelevel - 1)));
        icon?.GameObject.GetComponent<ImageSizeFitter>()?.AutoFitter();
        // Once the chest is claimed the threshold goes blank, as the claimed text set above takes
        // its place.
        if (activeValue != null) activeValue.Value = reached && got ? "" : row.activeValue.ToString();
        // Always back to normal; the panel calls SetActive right after Init to put the highlight
        // on.
        if (backGround != null && normal != null) backGround.Sprite = normal;
    }

    public void SetActive(bool on)
    {
        if (backGround == null || normal == null || hightlight == null) return;
        backGround.Sprite = on ? hightlight : normal;
    }

    public void BtnOfGetAward()
    {
        if (active == null) return;
        if (TaskRowParts.Tasks.activeValues < active.activeValue)
        {
            var gui = GUIMgr.Instance;
            gui.Instantiate(gui.messageDialogTemplate, gui.panels, out var ui);
            ui.GameObject.GetComponent<MessageDialog>()!.Init(TaskPanel.Text("提示"), TaskPanel.Text("活跃值未达到"), false, false, null);
            return;
        }
        // The claim goes by the row's id, whereas the claimed state is looked up by activelevel,
        // so the two must not be swapped. The panel is refreshed only if the manager reports
        // success.
        if (TaskRowParts.Tasks.GetDailyActiveAward(active.id) && panel != null) panel.UpdateUI();
    }
}

/// <summary>One reward: the item's icon (the activity mark's fire for id 7) and "x" with the count.</summary>
public sealed class TaskAwardItem : Component
{
    public const string ActivityIcon = "TaskFire.png";

    public Image? icon;
    public Text? num;

    public void Init(int pId, int count)
    {
        string path;
        var folder = GUIMgr.Instance.ProductIconsDir + "/";
        if (pId == TaskMgr.ActivityMark) path = TaskMgr.GetSpritePath(ActivityIcon, -1);
        // Task rewards picture only currencies, materials and products.
        else if (IdCategory.IsConsumption(pId) || IdCategory.IsProduct(pId)) path = folder + ItemIcons.Find(pId).icon;
        else path = folder;
        if (icon != null)
        {
            var sprite = Content.LoadSprite(path);
            icon.Sprite = sprite;
            // A cell without a sprite is made transparent, and white is set again when a later
            // reward in the same cell has one.
            icon.Color = sprite == null ? Color.Clear : Color.White;
        }
        if (num != null) num.Value = "x" + count;
    }
}

/// <summary>The reward list that an activity chest opens; its rewards fly to the HUD when it closes.</summary>
public sealed class GeneralAwardDialog : Component
{
    public Text? titleName;
    public Template awardItemTemplate = null!;
    public RectTransform? parent;
    public Button? closeButton, okButton;
    public IPanel? panel;
    public bool needEffect;
    public Dictionary<int, int> award = new();

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        okButton?.OnClick.AddListener(Close);
    }

    public void Init(string name, Dictionary<int, int> items, IPanel? p, bool effect)
    {
        // The dictionary is kept by reference and read again in Close, so the caller must leave it
        // unchanged while the dialog is open.
        award = items;
        panel = p;
        needEffect = effect;
        if (titleName != null) titleName.Value = TaskPanel.Text(name);
        if (parent == null) return;
        // Old cells are destroyed and built anew for each call, counting down so that the indices
        // still to visit stay valid.
        for (var i = parent.ChildCount - 1; i >= 0; i--) GUIMgr.Instance.Destroy(parent.GetChild(i).GameObject);
        foreach (var (id, count) in award)
        {
            GUIMgr.Instance.Instantiate(awardItemTemplate, parent, out var ui);
            ui.GameObject.GetComponent<TaskAwardItem>()?.Init(id, count);
        }
    }

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        // The effect needs both the flag and at least one reward. A dialog closed without Init has
        // an empty award and spawns nothing.
        if (award.Count > 0 && needEffect) RewardEffector.Instance.Spawn(award, Utils.ScreenCentre(), 0, 0);
    }
}
