/*
 * Shows one workshop's recipes and production queue, and turns taps into new jobs, finished jobs
 * and extra queue slots. Init binds a Workshop to the panel in both directions and fills two rows
 * of cells from templates; Close destroys the cells and releases the binding. The cells hold no
 * game state of their own: they read the config tables, the Warehouse and their WorkStep, and pass
 * taps back to the panel. Changes to the queue are followed by destroying and recreating the whole
 * queue row. A paid speed-up runs for one second inside its cell, and while it does the panel
 * refuses to close, queue or extend.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>
/// A workshop's recipes and queue: a product cell per recipe (locked below its level), a cell per queue
/// slot and one that buys a further slot. Jobs are queued, sped up and the queue extended from here.
/// </summary>
public sealed class WorkshopPanel : Component, IPanel
{
    /// <summary>
    /// Text key, passed through FarmEditing.Text before display. It is shown both when the limit is
    /// already reached on tapping the buy cell and when AddStep refuses after the dialog was
    /// confirmed.
    /// </summary>
    public const string QueueMaxMessage = "队列达到上限";

    public Workshop? workshop;
    public Button? closeButton;
    public Text? title;
    public RectTransform? works, workings;
    public GameObject? riseText;
    public Text? riseLabel;
    public Template workPrefab = new("WorkItem", WorkItem.Build);
    public Template workLockedPrefab = new("WorkLockedItem", WorkLockedItem.Build);
    public Template workingPrefab = new("WorkingItem", () => WorkingItem.Build(WorkingItem.Kind.Job));
    public Template workingEmptyPrefab = new("WorkingEmptyItem", () => WorkingItem.Build(WorkingItem.Kind.Empty));
    public Template workingNewPrefab = new("WorkingNewItem", () => WorkingItem.Build(WorkingItem.Kind.New));
    /// <summary>
    /// Result of the last recipe query, in the order the cells were built; null whenever the recipe
    /// row has been cleared.
    /// </summary>
    public WorkViewModel[]? models;
    public readonly List<Component> workItems = new();
    public readonly List<WorkingItem> workingItems = new();

    /// <summary>
    /// Pending hide of the rising hint, or null when none is scheduled. Both ShowRise and
    /// HideRiseText stop it before doing anything that a late hide would spoil.
    /// </summary>
    private Routine? _riseHide;

    protected override void Awake() => closeButton?.OnClick.AddListener(OnClose);

    /// <summary>
    /// Closing is refused during a speed-up because it destroys the queue cells, and a cell that is
    /// disabled stops the timer that would finish the job and take the bills.
    /// </summary>
    private void OnClose()
    {
        if (IsAnyWorkingItemAccelerating()) return;
        GUIMgr.Instance.ClosePanel(this);
    }

    /// <summary>
    /// A workshop is required, so opening without an argument only logs and leaves the panel
    /// unbound.
    /// </summary>
    public void Init() => Log.Error("WorkshopPanel opened without a workshop.");

    /// <summary>
    /// Untyped entry for callers that pass the argument as an object. Null or any other type is
    /// logged and leaves the panel as it was; the JustDoIt message goes out only after the cells
    /// have been filled.
    /// </summary>
    public void Init(object obj)
    {
        if (obj is not Workshop ws)
        {
            Log.Error($"WorkshopPanel.Init: {obj?.GetType().Name ?? "null"} is not a workshop.");
            return;
        }
        Init(ws);
        GameObject.SendMessage("JustDoIt");
    }

    /// <summary>
    /// Sets the modal state that Close later releases, so the two must stay paired. The workshop is
    /// assigned before the rows are filled because both fill methods return at once when it is
    /// null.
    /// </summary>
    public void Init(Workshop ws)
    {
        GUIMgr.Instance.SetModal(true);
        workshop = ws;
        ws.panel = this;
        if (title != null) title.Value = FarmEditing.Text(ws.cfg?.name);
        HideRiseText();
        UpdateWorkItems();
        UpdateWorkingItems();
    }

    public void Close()
    {
        ClearWorkItems();
        ClearWorkingItems();
        // The back reference is dropped only if it still points here; if another panel has since
        // bound itself to the same workshop, its link must survive this close.
        if (workshop.Alive() && ReferenceEquals(workshop!.panel, this)) workshop.panel = null;
        workshop = null;
        HideRiseText();
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Show() => GameObject.SetActive(true);

    /// <summary>
    /// Rebuilds the recipe row from scratch, so stock counts and locked cells are read again.
    /// </summary>
    public void UpdateWorkItems()
    {
        ClearWorkItems();
        FillWorkItems();
    }

    public void UpdateWorkingItems()
    {
        ClearWorkingItems();
        FillWorkingItems();
    }

    /// <summary>
    /// Cells may already have been destroyed elsewhere, so each is checked before its object is
    /// destroyed; the list is emptied in either case. Calling this on an empty row is harmless.
    /// </summary>
    public void ClearWorkItems()
    {
        foreach (var c in workItems)
            if (c.Alive()) GUIMgr.Instance.Destroy(c.GameObject);
        workItems.Clear();
        models = null;
    }

    public void FillWorkItems()
    {
        if (workshop == null || works == null) return;
        models = workshop.GetProductWorksViewModel();
        var gui = GUIMgr.Instance;
        foreach (var m in models)
        {
            // Open and locked recipes use different templates and components, so a recipe that
            // becomes available changes look only when the row is rebuilt. Both kinds go into the
            // same list in model order.
            if (workshop.IsProductionOpened(m.id))
            {
                gui.Instantiate(workPrefab, works, out var ui);
                var item = ui.GameObject.GetComponent<WorkItem>()!;
                item.Init(m.id, this);
                workItems.Add(item);
            }
            else
            {
                gui.Instantiate(workLockedPrefab, works, out var ui);
                var item = ui.GameObject.GetComponent<WorkLockedItem>()!;
                item.Init(m.id, this);
                workItems.Add(item);
            }
        }
    }

    public void ClearWorkingItems()
    {
        foreach (var c in workingItems)
            if (c.Alive()) GUIMgr.Instance.Destroy(c.GameObject);
        workingItems.Clear();
    }

    /// <summary>A cell per slot (jobs first, then free ones) and the cell that buys the next slot.</summary>
    public void FillWorkingItems()
    {
        if (workshop == null || workings == null) return;
        var gui = GUIMgr.Instance;
        // The bound is inclusive to make room for the buy cell. With workStepCount 3 and one job,
        // index 0 is a job, 1 and 2 are free slots and 3 is the buy cell.
        for (var i = 0; i <= workshop.workStepCount; i++)
        {
            Template t;
            WorkStep? step = null;
            // The panel is handed to job and buy cells only. A free slot keeps null, which is what
            // makes WorkingItem.OnClick ignore it.
            WorkshopPanel? p = null;
            if (i < workshop.workSteps.Count)
            {
                t = workingPrefab;
                step = workshop.workSteps[i];
                p = this;
            }
            else if (i < workshop.workStepCount) t = workingEmptyPrefab;
            else
            {
                t = workingNewPrefab;
                p = this;
            }
            gui.Instantiate(t, workings, out var ui);
            var item = ui.GameObject.GetComponent<WorkingItem>()!;
            item.Init(step, p);
            workingItems.Add(item);
        }
    }

    /// <summary>
    /// Guards every action that would rebuild or destroy the queue cells. Destroyed cells still in
    /// the list are skipped.
    /// </summary>
    public bool IsAnyWorkingItemAccelerating() => workingItems.Any(w => w.Alive() && w.accelerating);

    public void OnHarvestable() => UpdateWorkingItems();

    /// <summary>
    /// The job is added inside the callback given to AddWork, not here. The workshop is captured
    /// because the panel may be closed or bound to another one by then: the job and the save still
    /// go to the captured workshop, while the row is redrawn only if that workshop is still shown.
    /// </summary>
    public void OnAddWorkClick(int pId)
    {
        var ws = workshop;
        if (ws == null) return;
        ws.AddWork(pId, () =>
        {
            ws.AddWorkStep(pId, ws.GetWorkTime(pId));
            if (ReferenceEquals(workshop, ws)) UpdateWorkingItems();
            SaveMgr.Instance.AutoSave(false);
        });
    }

    /// <summary>The price entry of extension number <paramref name="n"/> (the first is 1).</summary>
    public static int ExtendEntry(IList<int> levels, int n)
    {
        // Levels are upper bounds in ascending order, and numbers past the end use the last entry.
        // With 2, 4, 6: extension 2 gives entry 0, since 2 >= 2 and 4 > 2; extension 3 gives entry
        // 1; extension 9 gives entry 2. Among equal levels the last one wins. An empty list would
        // give -1, so callers must rule it out first.
        for (var i = 0; i < levels.Count - 1; i++)
            if (levels[i] >= n && levels[i + 1] > n) return i;
        return levels.Count - 1;
    }

    /// <summary>
    /// Checks the limit, then finds the price and opens a confirmation dialog. The slot itself is
    /// added in Extended, once the dialog reports yes.
    /// </summary>
    public void OnNewClick()
    {
        var ws = workshop;
        var cfg = ws?.cfg;
        if (ws == null || cfg == null) return;
        if (ws.workStepCount >= cfg.stepMaxCount)
        {
            GUIMgr.Instance.ShowMsgBox(FarmEditing.Text(QueueMaxMessage), "");
            return;
        }
        var levels = cfg.stepExtendLevels;
        if (levels == null || levels.Count == 0 || cfg.stepExtendTypes == null || cfg.stepExtendNums == null)
        {
            Log.Error($"Workshop {cfg.id} has no queue extension prices.");
            return;
        }
        // Extensions are counted from the default size: with a default of 2 slots and 4 owned now,
        // this purchase is number 3.
        var i = ExtendEntry(levels, ws.workStepCount - cfg.stepDefaultCount + 1);
        // Types and numbers are lists parallel to the levels, so the entry found must exist in
        // both before it is used as an index.
        if (i >= cfg.stepExtendTypes.Count || i >= cfg.stepExtendNums.Count)
        {
            Log.Error($"Workshop {cfg.id}: no extension price at entry {i}.");
            return;
        }
        var item = cfg.stepExtendTypes[i];
        var count = cfg.stepExtendNums[i];
        var dialog = ExpendDialog.Open();
        if (dialog == null) return;
        dialog.onYes = () => Extended(ws);
        var titleText = FarmEditing.Text("生产扩建");
        // A price in bills is passed to the dialog as a plain amount. Any other item needs the
        // overload that takes the needed and held counts, here with a single entry.
        if (item == ItemId.Bill) dialog.Init(titleText, FarmEditing.Text("扩建"), count);
        else
            dialog.Init(titleText, "", FarmEditing.Text("扩建"),
                new Dictionary<int, (int need, int have)> { [item] = (count, Warehouse.Instance.GetCount(item)) }, false);
    }

    /// <summary>
    /// AddStep has the last word on the limit, since the count may have changed while the dialog
    /// was open. The event is sent after it succeeds and so reports the new slot count.
    /// </summary>
    private void Extended(Workshop ws)
    {
        if (!ws.AddStep())
        {
            GUIMgr.Instance.ShowMsgBox(FarmEditing.Text(QueueMaxMessage), "");
            return;
        }
        if (ReferenceEquals(workshop, ws)) UpdateWorkingItems();
        TovanSDK.SendStreamEvent("Workshop_" + ws.id, ws.workStepCount.ToString(CultureInfo.InvariantCulture), false);
        TovanSDK.showTestToast("工厂扩建日志发送");
    }

    // ---- Rising hint ----

    public void ShowRiseText(string text)
    {
        if (riseText == null) return;
        if (riseLabel != null) riseLabel.Value = text;
        riseText.SetActive(true);
        var y = riseText.Transform.LocalPosition;
        // The height is reset first, so a repeated hint starts from the same place instead of
        // climbing 40 further each time. The tween is linked to the hint's object.
        riseText.Transform.LocalPosition = y with { Y = 0 };
        riseText.Transform.TweenLocalMoveY(40, 0.5f).SetLink(riseText);
    }

    public void HideRiseText()
    {
        TimerMgr.Instance.Stop(_riseHide);
        _riseHide = null;
        riseText?.SetActive(false);
    }

    public void ShowRise(string text)
    {
        ShowRiseText(text);
        // Without this stop, the timer of an earlier hint would cut the new one short. Hints at 0
        // s and 0.3 s leave the second visible until 0.8 s, not 0.5 s.
        TimerMgr.Instance.Stop(_riseHide);
        _riseHide = TimerMgr.Instance.DelayDo(() =>
        {
            _riseHide = null;
            riseText?.SetActive(false);
        }, 0.5f);
    }

    // ---- Template ----

    public static void Register() => GuiTemplates.SetBuilder("workshopPanelTemplate", Build);

    /// <summary>
    /// Builds the static frame and the two empty rows, and stores the references the instance
    /// methods use. Cells are added later by Init, and the hint starts hidden.
    /// </summary>
    public static GameObject Build()
    {
        var root = UI.Create("WorkshopPanel");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        var p = root.AddComponent<WorkshopPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(1040, 600), "", out var titleText);
        p.title = titleText;
        p.closeButton = UISkin.CloseButton(frame.Transform);

        var worksBox = UISkin.Sliced("Works", frame.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(worksBox.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(980, 262));
        p.works = Row(worksBox.Transform, new Vector2(180, 230));

        var caption = UISkin.LocalLabel("QueueCaption", frame.Transform, "生产队列", UISkin.BodySize, UISkin.TitleBrown);
        UISkin.Place(caption.RectTransform!, new Vector2(0, 0), new Vector2(40, 214), new Vector2(220, 36));

        var queueBox = UISkin.Sliced("Workings", frame.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(queueBox.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(980, 172));
        p.workings = Row(queueBox.Transform, new Vector2(120, 150));

        var rise = UISkin.Sliced("RiseText", frame.Transform, "counter_bg", new Color(0, 0, 0, 0.6f));
        // The hint lies over the middle of the panel, so it must not catch taps meant for the
        // cells below it.
        rise.RaycastTarget = false;
        UISkin.Place(rise.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 56));
        p.riseLabel = UISkin.Label("Text", rise.Transform, "", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        p.riseLabel.RectTransform!.Stretch();
        p.riseText = rise.GameObject;
        rise.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Creates a grid held to one row, so cells are laid side by side and centred however many
    /// there are.
    /// </summary>
    private static RectTransform Row(Transform parent, Vector2 cell)
    {
        var go = UI.Create("Content", parent);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(12, 12);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        return rt;
    }
}

/// <summary>Shared look of the panel's cells.</summary>
internal static class WorkCells
{
    public static string ProductName(int pId) => FarmEditing.Text(ConfigMgr.Instance.products.mDataMap.ById(pId)?.name);

    /// <summary>
    /// A missing product row, an empty icon name or a sprite that fails to load as null all end
    /// with the image disabled, so no blank rectangle is drawn.
    /// </summary>
    public static void SetIcon(Image? image, int pId)
    {
        if (image == null) return;
        var row = ConfigMgr.Instance.products.mDataMap.ById(pId);
        image.Sprite = string.IsNullOrEmpty(row?.icon) ? null : Content.LoadSprite(GUIMgr.Instance.ProductIconsDir + "/" + row.icon);
        image.Enabled = image.Sprite != null;
    }

    public static string Duration(float seconds) =>
        Utils.SecToStr(FarmEditing.Text("时"), FarmEditing.Text("分"), FarmEditing.Text("秒"), seconds);

    public static Text Field(Transform parent, string name, float size, Color color, Vector2 at, Vector2 box)
    {
        var t = UISkin.Label(name, parent, "", size, color, TextAnchor.MiddleCenter, true);
        // Labels and icons ignore raycasts so that a tap on them reaches the button behind, which
        // matters where the whole cell is the button.
        t.RaycastTarget = false;
        UISkin.Place(t.RectTransform!, new Vector2(0.5f, 0.5f), at, box);
        return t;
    }

    public static Image Icon(Transform parent, Vector2 at, float side)
    {
        var i = UI.Create<Image>("Icon", parent);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        UISkin.Place(i.RectTransform!, new Vector2(0.5f, 0.5f), at, new Vector2(side, side));
        return i;
    }

    /// <summary>
    /// Built without a parent because it is the root of a template; the size matches the cell size
    /// of the recipe row.
    /// </summary>
    public static Image Card(string name)
    {
        var bg = UISkin.Sliced(name, null, "panel_frame", UISkin.Cream);
        bg.RectTransform!.SizeDelta = new Vector2(180, 230);
        return bg;
    }
}

/// <summary>An open recipe: name, stock, icon, time, output and price, and the control that queues it.</summary>
public sealed class WorkItem : Component
{
    public const string TutorialProduct = "do_work_200101";

    public WorkshopPanel? panel;
    public int id;
    public Text? productName, numInWarehouse, productionTime, productNum, productPrice;
    public Image? productIcon;
    public Button? addButton;

    protected override void Awake() => addButton?.OnClick.AddListener(OnAddWorkClick);

    /// <summary>
    /// Fills the texts once from config and stock. Nothing here is refreshed per frame, so a later
    /// change in stock shows only after another Init.
    /// </summary>
    public void Init(int pId, WorkshopPanel p)
    {
        id = pId;
        panel = p;
        var cfg = ConfigMgr.Instance;
        if (productName != null) productName.Value = WorkCells.ProductName(pId);
        if (numInWarehouse != null) numInWarehouse.Value = FarmEditing.Text("库存") + " " + Warehouse.Instance.GetCount(pId).ToString(CultureInfo.InvariantCulture);
        WorkCells.SetIcon(productIcon, pId);
        var recipe = cfg.productions.mDataMap.ById(pId);
        if (productionTime != null) productionTime.Value = WorkCells.Duration(recipe?.time ?? 0);
        if (productNum != null)
        {
            // The product's own output is looked up by position in the reward list. With rewards
            // 5, 7 and numbers 1, 3, product 7 is at position 1 and shows "x3". A missing recipe,
            // lists that do not pair up or a product absent from its own rewards leave the text
            // blank.
            var k = recipe?.rewards?.IndexOf(pId) ?? -1;
            productNum.Value = FarmEditing.Paired(recipe?.rewards, recipe?.rewardNums) && k >= 0 ? "x" + recipe!.rewardNums![k].ToString(CultureInfo.InvariantCulture) : "";
        }
        if (productPrice != null)
        {
            var row = cfg.products.mDataMap.ById(pId);
            // Same lookup for the selling price: only the coin entry of the market rewards is
            // shown, and the text is blank if there is none.
            var k = row?.rewardsInMartket?.IndexOf(ItemId.Coin) ?? -1;
            productPrice.Value = FarmEditing.Paired(row?.rewardsInMartket, row?.rewardNumsInMartket) && k >= 0 ? row!.rewardNumsInMartket![k].ToString(CultureInfo.InvariantCulture) : "";
        }
        var flag = GetComponent<UIFlag>();
        // Only this product carries the tutorial flag, and the flag string contains the same id,
        // so both must change together. For other products a flag left on the cell is removed.
        if (pId == 200101) (flag ?? GameObject.AddComponent<UIFlag>()).flag = TutorialProduct;
        else if (flag != null) GameObject.DestroyImmediate(flag);
    }

    public void OnAddWorkClick()
    {
        // Queuing a job rebuilds the queue row, which would destroy a cell in the middle of its
        // speed-up.
        if (panel == null || panel.IsAnyWorkingItemAccelerating()) return;
        panel.OnAddWorkClick(id);
    }

    public static GameObject Build()
    {
        var bg = WorkCells.Card("WorkItem");
        var item = bg.GameObject.AddComponent<WorkItem>();
        item.productName = WorkCells.Field(bg.Transform, "Name", 24, UISkin.TitleBrown, new Vector2(0, 90), new Vector2(170, 30));
        item.productIcon = WorkCells.Icon(bg.Transform, new Vector2(0, 44), 70);
        item.productNum = WorkCells.Field(bg.Transform, "Num", 22, UISkin.TextBrown, new Vector2(55, 14), new Vector2(60, 26));
        item.numInWarehouse = WorkCells.Field(bg.Transform, "Stock", 20, UISkin.MutedBrown, new Vector2(0, -12), new Vector2(170, 24));
        item.productionTime = WorkCells.Field(bg.Transform, "Time", 20, UISkin.MutedBrown, new Vector2(0, -34), new Vector2(170, 24));
        item.productPrice = WorkCells.Field(bg.Transform, "Price", 20, UISkin.TextBrown, new Vector2(12, -56), new Vector2(80, 24));
        var coin = WorkCells.Icon(bg.Transform, new Vector2(-24, -56), 24);
        DialogArt.SetItemIcon(coin, ItemId.Coin);
        coin.RectTransform!.SizeDelta = new Vector2(24, 24);
        item.addButton = UISkin.Button("Add", bg.Transform, ButtonStyle.Green, FarmEditing.Text("生产"), new Vector2(150, 44), out var addText);
        addText.FontSize = 22;
        UISkin.Place(item.addButton.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(150, 44));
        return bg.GameObject;
    }
}

/// <summary>A recipe above the player's level: its name, icon and the level that opens it.</summary>
public sealed class WorkLockedItem : Component
{
    public WorkshopPanel? panel;
    public int id;
    public Text? productName, openLevel;
    public Image? productIcon;
    public Button? hintButton;

    protected override void Awake() => hintButton?.OnClick.AddListener(OnHintClick);

    /// <summary>
    /// Read from config on each use through id, so Init must set id before it formats the level
    /// text. A recipe missing from config counts as level 0.
    /// </summary>
    private int Level => ConfigMgr.Instance.productions.mDataMap.ById(id)?.openLevel ?? 0;

    public void Init(int pId, WorkshopPanel p)
    {
        id = pId;
        panel = p;
        if (productName != null) productName.Value = WorkCells.ProductName(pId);
        WorkCells.SetIcon(productIcon, pId);
        if (openLevel != null) openLevel.Value = string.Format(CultureInfo.InvariantCulture, FarmEditing.Text("LV{0}解锁"), Level);
    }

    public void OnAddWorkClick() => panel?.OnAddWorkClick(id);

    public void OnHintClick() => panel?.ShowRise(string.Format(CultureInfo.InvariantCulture, FarmEditing.Text("农场{0}级解锁"), Level));

    public static GameObject Build()
    {
        var bg = WorkCells.Card("WorkLockedItem");
        bg.Color = new Color(0.85f, 0.82f, 0.76f, 1);
        var item = bg.GameObject.AddComponent<WorkLockedItem>();
        item.productName = WorkCells.Field(bg.Transform, "Name", 24, UISkin.MutedBrown, new Vector2(0, 90), new Vector2(170, 30));
        item.productIcon = WorkCells.Icon(bg.Transform, new Vector2(0, 20), 80);
        item.productIcon.Grayscale = true;
        item.openLevel = WorkCells.Field(bg.Transform, "Level", 19, UISkin.TitleBrown, new Vector2(0, -50), new Vector2(176, 26));
        // The whole cell answers with the level hint.
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        item.hintButton = b;
        return bg.GameObject;
    }
}

/// <summary>A queue cell: a job (waiting, running or done), a free slot, or the cell that buys a slot.</summary>
public sealed class WorkingItem : Component
{
    public enum Kind { Job, Empty, New }

    public Kind kind;
    public WorkStep? workStep;
    public WorkshopPanel? panel;
    /// <summary>
    /// These references are set only for job cells; free and buy cells leave them null, hence the
    /// null checks wherever they are used.
    /// </summary>
    public GameObject? working, waiting;
    public Image? productIcon;
    public Text? time, acceleratePrice;
    public GameObject[] objsHideWhenAccelerating = Array.Empty<GameObject>();
    public BarSweep? animAccelerating;
    public Button? accelerateButton, newButton;
    /// <summary>
    /// True from the confirmed payment until the finish or until the cell is disabled. It freezes
    /// LateUpdate for this cell and blocks the panel through IsAnyWorkingItemAccelerating.
    /// </summary>
    public bool accelerating;

    /// <summary>
    /// The timers of a running speed-up, kept so that they can be stopped with the cell.
    /// </summary>
    private readonly List<Routine> _pending = new();

    protected override void Awake()
    {
        accelerateButton?.OnClick.AddListener(Accelerate);
        newButton?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// Stopping the timers abandons a speed-up that has not finished: the job is not completed and
    /// no bills are taken, since both happen only in FinishAccelerate.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var r in _pending) TimerMgr.Instance.Stop(r);
        _pending.Clear();
        accelerating = false;
    }

    /// <summary>
    /// Binds the cell to a job only when both arguments are given; otherwise workStep stays null
    /// and LateUpdate leaves the cell alone. The visuals are put back to their resting state in
    /// case the cell was accelerating.
    /// </summary>
    public void Init(WorkStep? step, WorkshopPanel? p)
    {
        panel = p;
        workStep = null;
        if (step != null && p != null)
        {
            workStep = step;
            WorkCells.SetIcon(productIcon, step.productId);
            working?.SetActive(false);
        }
        foreach (var o in objsHideWhenAccelerating) o.SetActive(true);
        animAccelerating?.GameObject.SetActive(false);
        accelerating = false;
    }

    /// <summary>
    /// Polls the job each frame, so changes of state and the countdown appear without any
    /// notification. During a speed-up it stands still, so the controls hidden by DoAccelerate are
    /// not altered here.
    /// </summary>
    protected override void LateUpdate()
    {
        if (workStep == null || accelerating) return;
        var state = workStep.state;
        working?.SetActive(state == WorkStepState.Producing);
        waiting?.SetActive(state == WorkStepState.Default);
        if (time == null) return;
        if (state == WorkStepState.Default) time.Value = FarmEditing.Text("待生产");
        else if (state == WorkStepState.Harvestable) time.Value = FarmEditing.Text("完成");
        else
        {
            // The job itself is held while a tutorial step works; what it has left is what the cell shows.
            var left = Math.Max(0, workStep.RemainTime());
            time.SetDuration(FarmEditing.Text("时"), FarmEditing.Text("分"), FarmEditing.Text("秒"), left);
            // The price is computed from the same remaining time as the label, so the two agree
            // within a frame.
            acceleratePrice?.SetNumber(GameMgr.Instance.GetSpeedUpBillPrice(left));
        }
    }

    /// <summary>Only the cell that buys a slot reacts to a tap.</summary>
    public void OnClick()
    {
        if (workStep != null || panel == null) return;
        if (!InputMgr.Instance.CheckClick() || panel.IsAnyWorkingItemAccelerating()) return;
        panel.OnNewClick();
    }

    /// <summary>
    /// Opens the speed-up dialog for a producing job; waiting and finished jobs are ignored. Paying
    /// leads to DoAccelerate and watching a video to DoTimeAccelerate.
    /// </summary>
    public void Accelerate()
    {
        if (workStep == null || workStep.state != WorkStepState.Producing || accelerating) return;
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.accelerateDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<AccelerateDialog>();
        if (dialog == null)
        {
            Log.Error("The speed-up dialog template has no AccelerateDialog.");
            return;
        }
        var step = workStep;
        // The dialog receives a function, not a number, so it can ask again for the price as the
        // remaining time changes. The job is captured so that the price follows it even if the
        // cell is bound anew.
        dialog.Init(() => GameMgr.Instance.GetSpeedUpBillPrice(step.RemainTime()));
        dialog.onAccelerate = DoAccelerate;
        dialog.onShowAD = DoTimeAccelerate;
    }

    /// <summary>The paid finish: the price of this moment, the products and the bills moved a second later.</summary>
    public void DoAccelerate()
    {
        var step = workStep;
        if (step == null || accelerating) return;
        // The price is fixed here and passed on to the finish, so the second spent on the
        // animation does not change it. Too few bills leads to the store prompt and leaves the
        // cell unchanged.
        var price = GameMgr.Instance.GetSpeedUpBillPrice(step.RemainTime());
        if (Warehouse.Instance.GetCount(ItemId.Bill) < price)
        {
            // One button to the store's bills, and a close button.
            var box = GUIMgr.Instance.ShowMsgBox(FarmEditing.Text("是否前往商城购买？"), FarmEditing.Text("绿钞不足"), true, true, false, false);
            box.onYes = ExpendDialog.OpenStoreBills;
            return;
        }
        accelerating = true;
        foreach (var o in objsHideWhenAccelerating) o.SetActive(false);
        if (animAccelerating != null)
        {
            animAccelerating.GameObject.SetActive(true);
            animAccelerating.Play(1f);
        }
        var timers = TimerMgr.Instance;
        // The hint starts at 0.5 s and rises for 0.5 s, so it reaches the top just as the finish
        // hides it at 1 s. Changing one of these times means changing the others.
        _pending.Add(timers.DelayDo(() => panel?.ShowRiseText(FarmEditing.Text("生产完成")), 0.5f));
        _pending.Add(timers.DelayDo(() => FinishAccelerate(step, price), 1f));
    }

    private void FinishAccelerate(WorkStep step, int price)
    {
        // Both timers have fired by now, so the list only drops spent routines.
        _pending.Clear();
        var rt = this.RectTransform();
        var scale = GUIMgr.HasInstance() ? GUIMgr.Instance.canvas.ScaleFactor : 1f;
        // The cell's size is in canvas units and its position is not, so half the size is scaled
        // before being added. A 120 by 150 cell at scale 2 gives an offset of 120 and 150.
        var pos = new Vector2(rt.Position.X, rt.Position.Y) + new Vector2(rt.Rect.Width / 2, rt.Rect.Height / 2) * scale;
        // The bills go only for a job that was still running, and only while they are still held.
        if (Warehouse.Instance.GetCount(ItemId.Bill) >= price && step.Accelerate(pos))
            Warehouse.Instance.Out(new Dictionary<int, int> { [ItemId.Bill] = price });
        accelerating = false;
        animAccelerating?.GameObject.SetActive(false);
        foreach (var o in objsHideWhenAccelerating) o.SetActive(true);
        panel?.HideRiseText();
    }

    public void DoTimeAccelerate()
    {
        // The job is captured before the video starts, so the reward goes to the job that was
        // tapped even if the cell has been rebuilt by the time the video ends.
        var step = workStep;
        if (step == null) return;
        TovanSDKExtention.PlayADVideo(TovanSDKExtention.ADPosition.WorkshopWorkSpeedUp, () => step.TimeAccelerate(ProgressHUD.VideoCutSeconds), "");
    }

    /// <summary>
    /// Builds the three kinds from one background. Buy and free cells return early, and only a job
    /// cell gets the icon, time, speed-up button and progress bar.
    /// </summary>
    public static GameObject Build(Kind kind)
    {
        var bg = UISkin.Sliced("WorkingItem" + kind, null, "panel_frame", kind == Kind.Empty ? new Color(0.9f, 0.87f, 0.8f, 1) : UISkin.Cream);
        bg.RectTransform!.SizeDelta = new Vector2(120, 150);
        var item = bg.GameObject.AddComponent<WorkingItem>();
        item.kind = kind;
        if (kind == Kind.New)
        {
            var plus = WorkCells.Field(bg.Transform, "Plus", 60, UISkin.Rim, new Vector2(0, 10), new Vector2(100, 80));
            plus.Value = "+";
            var b = bg.GameObject.AddComponent<Button>();
            b.TargetGraphic = bg;
            item.newButton = b;
            return bg.GameObject;
        }
        if (kind == Kind.Empty) return bg.GameObject;
        item.productIcon = WorkCells.Icon(bg.Transform, new Vector2(0, 36), 56);
        item.time = WorkCells.Field(bg.Transform, "Time", 18, UISkin.TextBrown, new Vector2(0, -8), new Vector2(116, 24));
        var waiting = new GameObject("Waiting");
        waiting.Transform.SetParent(bg.Transform, false);
        item.waiting = waiting;
        var run = UI.Create("Working", bg.Transform);
        ((RectTransform)run.Transform).Stretch();
        item.working = run;
        var speed = UISkin.Button("SpeedUp", run.Transform, ButtonStyle.Green, "", new Vector2(104, 40), out var priceText);
        UISkin.Place(speed.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(104, 40));
        priceText.FontSize = 20;
        priceText.RectTransform!.OffsetMin = new Vector2(34, 6);
        var bill = WorkCells.Icon(speed.Transform, new Vector2(-28, 3), 26);
        DialogArt.SetItemIcon(bill, ItemId.Bill);
        bill.RectTransform!.SizeDelta = new Vector2(26, 26);
        item.acceleratePrice = priceText;
        item.accelerateButton = speed;
        // The button gives way to the progress bar, which sits in the same place at the bottom of
        // the cell and stays hidden until a speed-up starts.
        item.objsHideWhenAccelerating = new[] { speed.GameObject };
        var bar = UISkin.Sliced("AccelerateBar", bg.Transform, "progress_bg", new Color(0, 0, 0, 0.5f));
        UISkin.Place(bar.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(100, 18));
        var fill = UISkin.BarFill("Fill", bar.Transform, UISkin.Hex("#5DC24A"));
        var sweep = bar.GameObject.AddComponent<BarSweep>();
        sweep.fill = fill;
        item.animAccelerating = sweep;
        bar.GameObject.SetActive(false);
        return bg.GameObject;
    }
}
