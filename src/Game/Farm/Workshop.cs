using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.Farm;

/// <summary>{id, name} of a product a workshop makes, for its panel.</summary>
public sealed class WorkViewModel
{
    public int id;
    public string? name;
}

/// <summary>
/// A workshop on the farm: built for its construction time, then a queue of jobs that run one after
/// another on the game clock; finished products wait at the building until a tap collects them.
/// </summary>
public sealed class Workshop : ProducingBuilding
{
    /// <summary><see cref="buildTime"/> of a built, idle workshop.</summary>
    public const float Idle = -2147483648f;
    public const string FinishText = "建造完成";
    public const string QueueFullMessage = "工作队列已满";

    public Configs.WorkshopData? cfg;
    public GameObject? construction, underConstruction, completeConstruction;
    public float buildTime = Idle;
    public readonly List<WorkStep> workSteps = new();
    public int workStepCount = 1;
    public readonly List<Dictionary<int, int>> readyProducts = new();
    public WorkshopPanel? panel;
    public readonly List<WorkStep> wantRemove = new();

    public int StepDefaultCount => cfg?.stepDefaultCount ?? 1;

    protected override void Awake()
    {
        cfg = Wake(ConfigMgr.Instance.workshops.mDataMap, "CfgWorkshop");
        if (cfg != null) workStepCount = cfg.stepDefaultCount;
        onHarvestable += OnHarvestable;
        buildTime = Idle;
        SetConstruction(0);
        UpdateZone();
    }

    // ---- Construction ----

    /// <summary>0 the finished building, 1 the scaffold with its timer, 2 finished and waiting for the first tap.</summary>
    public void SetConstruction(int s)
    {
        construction?.SetActive(s == 0);
        underConstruction?.SetActive(s == 1);
        completeConstruction?.SetActive(s == 2);
        if (s == 1)
        {
            if (timeHUD?.UI == null) ShowProgress();
            return;
        }
        HideProgress();
    }

    /// <summary>
    /// A stored construction goes on where it was: <paramref name="stored"/> seconds were left
    /// <paramref name="elapsed"/> seconds ago (the time the game was closed counts); 0 is built and waiting
    /// for its first tap; anything below is built and idle.
    /// </summary>
    public void RestoreConstruction(float stored, float elapsed)
    {
        if (!float.IsFinite(stored) || stored < 0)
        {
            buildTime = Idle;
            SetConstruction(0);
            return;
        }
        var left = stored > 0 ? Math.Max(0, stored - Math.Max(0, elapsed)) : 0;
        if (cfg != null) left = Math.Min(left, Math.Max(0, cfg.constructTime));
        HideProgress();
        buildTime = left;
        SetConstruction(left > 0 ? 1 : 2);
    }

    public void ShowProgress()
    {
        if (timeHUD == null || cfg == null || SpawnProgress() == null) return;
        // Not on the main HUD's list: it stays up for the whole construction.
        // The timer counts from when construction began, so a restored one shows what is left.
        var left = buildTime > 0 ? Math.Min(buildTime, cfg.constructTime) : cfg.constructTime;
        var start = TimerMgr.Instance.Now().AddSeconds(-(cfg.constructTime - left));
        progressHUD!.Init(FarmEditing.Text(cfg.name), FinishText, start, cfg.constructTime, timeHUD,
            FinishConstruction, CutConstructionByVideo, id, TovanSDKExtention.ADPosition.WorkshopBuildSpeedUp, false, true);
        // The construction goes on through tutorial steps, so its timer does too.
        progressHUD.heldInTutorial = false;
    }

    public void FinishConstruction()
    {
        buildTime = 0;
        SetConstruction(2);
    }

    public void CutConstructionByVideo()
    {
        if (buildTime <= 0) return;
        buildTime = Math.Max(buildTime - ProgressHUD.VideoCutSeconds, 0);
        if (buildTime <= 0) SetConstruction(2);
    }

    public void HideProgressDetails()
    {
        if (OwnsProgress) progressHUD!.HideDetails();
    }

    private void ShowProgressDetails()
    {
        if (OwnsProgress) progressHUD!.ShowDetails();
    }

    protected override void LateUpdate()
    {
        ShowClickUp();
        if (buildTime > 0)
        {
            buildTime -= TimerMgr.Instance.DeltaTime();
            if (buildTime <= 0)
            {
                buildTime = 0;
                SetConstruction(2);
            }
            return;
        }
        if (buildTime < 0) Tick();
    }

    // ---- Queue ----

    /// <summary>Starts the first waiting job behind a finished one at that one's finish, and delivers finished jobs.</summary>
    private void Tick()
    {
        wantRemove.Clear();
        var start = TimerMgr.Instance.Now();
        var previous = WorkStepState.Harvestable;
        for (var i = 0; i < workSteps.Count; i++)
        {
            var step = workSteps[i];
            var moment = start;
            var result = step.UpdateStep(ref moment);
            if (previous == WorkStepState.Harvestable && result == WorkStepState.Default)
            {
                step.StartProduce(start);
            }
            else if (result == WorkStepState.Harvestable)
            {
                if (step.putInWerehoseImmediately) GetAReadyProductImmediately(i, step.spawnPos);
                else GetAReadyProduct(i);
                wantRemove.Add(step);
                RaiseHarvestable();
            }
            start = moment;
            previous = result;
        }
        foreach (var s in wantRemove) workSteps.Remove(s);
        wantRemove.Clear();
    }

    /// <summary>The open panel is refreshed a frame later, once the tick has removed the finished jobs.</summary>
    public void OnHarvestable() => TimerMgr.Instance.DelayOneFrame(() =>
    {
        if (panel.Alive() && ReferenceEquals(panel!.workshop, this)) panel.OnHarvestable();
    });

    private static Configs.ProductionData? Recipe(int productId) => ConfigMgr.Instance.productions.mDataMap.ById(productId);

    public void GetAReadyProduct(int index)
    {
        if (index < 0 || index >= workSteps.Count) return;
        var step = workSteps[index];
        var recipe = Recipe(step.productId);
        if (step.state != WorkStepState.Harvestable || recipe == null) return;
        readyProducts.Add((Utils.PairCounts(recipe.rewards, recipe.rewardNums) ?? new()));
        UpdateHint();
    }

    /// <summary>A paid finish: the products fly in and go into the warehouse with no room test.</summary>
    public void GetAReadyProductImmediately(int index, Vector2 pos)
    {
        if (index < 0 || index >= workSteps.Count) return;
        var step = workSteps[index];
        var recipe = Recipe(step.productId);
        if (step.state != WorkStepState.Harvestable || recipe == null) return;
        var items = (Utils.PairCounts(recipe.rewards, recipe.rewardNums) ?? new());
        ReportMade(items);
        RewardEffector.Instance.Spawn(items, pos, 0, 0);
        Warehouse.Instance.Put(items, Warehouse.ItemSource.Default);
    }

    public float GetWorkTime(int productId) => Recipe(productId)?.time ?? 0;

    /// <summary>Each input of the recipe with what is needed and what the warehouse holds; null when the input lists don't pair up.</summary>
    public Dictionary<int, (int need, int have)>? GetMaterials(int productId)
    {
        var d = new Dictionary<int, (int need, int have)>();
        var recipe = Recipe(productId);
        if (recipe == null) return d;
        if (!FarmEditing.Paired(recipe.consumptions, recipe.consumptionNums)) return null;
        var wh = Warehouse.Instance;
        for (var i = 0; i < recipe.consumptions!.Count; i++)
        {
            var item = recipe.consumptions[i];
            var need = recipe.consumptionNums![i] + (d.TryGetValue(item, out var had) ? had.need : 0);
            d[item] = (need, wh.GetCount(item));
        }
        return d;
    }

    public bool CanDoWork(int productId, out float workTime, out Dictionary<int, int>? consumptions)
    {
        workTime = 0;
        consumptions = null;
        var recipe = Recipe(productId);
        if (recipe == null) return false;
        workTime = recipe.time;
        consumptions = (Utils.PairCounts(recipe.consumptions, recipe.consumptionNums) ?? new());
        return Warehouse.Instance.Has(consumptions);
    }

    /// <summary>Queues a job: the spend dialog takes the inputs, then <paramref name="cb"/> adds the job.</summary>
    public void AddWork(int productId, Action cb)
    {
        if (workSteps.Count >= workStepCount)
        {
            GUIMgr.Instance.ShowMsgBox(FarmEditing.Text(QueueFullMessage), "");
            return;
        }
        var materials = GetMaterials(productId);
        if (materials == null)
        {
            Log.Error($"The recipe of {productId} lists inputs and counts of different lengths.");
            return;
        }
        var dialog = ExpendDialog.Open();
        if (dialog == null) return;
        dialog.onYes = cb;
        dialog.Init(FarmEditing.Text("消耗材料"), FarmEditing.Text("生产所需原料不足，是否补足原料？"), FarmEditing.Text("生产"), materials, false);
    }

    public WorkStep AddWorkStep(int productId, float time)
    {
        var step = new WorkStep(productId, time);
        workSteps.Add(step);
        return step;
    }

    public bool AddStep()
    {
        var max = cfg?.stepMaxCount ?? workStepCount;
        if (workStepCount >= max) return false;
        workStepCount++;
        return true;
    }

    // ---- Collection ----

    public void GetRewards() => CollectOne();

    private bool CollectOne()
    {
        if (readyProducts.Count == 0) return false;
        var wh = Warehouse.Instance;
        var first = readyProducts[0];
        var ok = wh.CanPut(first);
        if (ok)
        {
            var used = wh.currentUsedSpace;
            wh.Put(first, Warehouse.ItemSource.Default);
            ReportMade(first);
            RewardEffector.Instance.Spawn(first, GetScreenPos(), used, wh.currentUsedSpace);
            readyProducts.RemoveAt(0);
        }
        else
        {
            FarmEditing.TellWarehouseFull();
        }
        UpdateHint();
        return ok;
    }

    /// <summary>The goods of a collected job count as made; the experience that comes with them does not.</summary>
    private static void ReportMade(Dictionary<int, int> items)
    {
        foreach (var (pid, n) in items)
            if (IdCategory.IsProduct(pid)) TaskReports.Report(TaskOpera.GetProduct, pid, n);
    }

    public void GetAllRewards()
    {
        while (readyProducts.Count > 0 && CollectOne()) { }
    }

    public void UpdateHint()
    {
        if (hintUI == null) return;
        if (readyProducts.Count == 0)
        {
            Release(hintUI);
            return;
        }
        if (hintUI.UI == null || !hintUI.UI.GameObject.Alive())
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.rewardHintTemplate, out var ui);
            hintUI.UI = ui;
            ui.GameObject.GetComponent<RewardHint>()?.InitWorkshop(this);
        }
        var (pid, num) = MainOf(readyProducts[0]);
        hintUI.UI.GameObject.GetComponent<RewardHint>()?.SetProduct(pid, num);
    }

    private static (int id, int num) MainOf(Dictionary<int, int> items)
    {
        var best = (id: -1, num: 0);
        foreach (var (pid, n) in items)
            if (pid > best.id) best = (pid, n);
        return best;
    }

    // ---- Panel support ----

    public WorkViewModel[] GetProductWorksViewModel()
    {
        var ids = cfg?.productions;
        if (ids == null) return Array.Empty<WorkViewModel>();
        var cfgs = ConfigMgr.Instance;
        return ids.Select(p => (p, level: cfgs.GetProductOpenLevel(p)))
            .OrderBy(x => x.level).ThenBy(x => x.p)
            .Select(x => new WorkViewModel { id = x.p, name = cfgs.products.mDataMap.ById(x.p)?.name })
            .ToArray();
    }

    public bool IsProductionOpened(int pid) => GameMgr.Instance.level >= (Recipe(pid)?.openLevel ?? int.MaxValue);

    // ---- Taps ----

    public override void DoClick()
    {
        if (EditTap()) return;
        if (buildTime > 0)
        {
            FarmEditing.Sound("Click_UI");
            ShowProgressDetails();
            return;
        }
        if (buildTime == 0)
        {
            FarmEditing.Sound("Click_UI");
            SetConstruction(0);
            buildTime = Idle;
            return;
        }
        if (readyProducts.Count == 0)
        {
            FarmEditing.Sound("Click_UI");
            OpenPanel();
            return;
        }
        FarmEditing.Sound("Get_Goods");
        GetRewards();
    }

    public WorkshopPanel? OpenPanel()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.workshopPanelTemplate, out var ui, this, false);
        panel = ui.GameObject.GetComponent<WorkshopPanel>();
        return panel;
    }

    public override void OnLongClick()
    {
        if (!Accelerating) EditHold();
    }

    /// <summary>Under construction it can be neither sold nor packed; a tap counts a built one waiting for its first tap as such, a hold does not.</summary>
    protected override void LiftToEdit(bool temp, bool byTap) => ShowEditorHUD(temp, false, byTap ? buildTime >= 0 : buildTime > 0);

    // ---- Editing ----

    public void ShowEditorHUD(bool temp, bool newWorkshop, bool isBuilding) => Lift(temp, !newWorkshop && !isBuilding);

    protected override bool Buy() => WorkshopMgr.Instance.BuyWorkshop(this);
    protected override bool Renew() => WorkshopMgr.Instance.RenewWorkshop(this);

    /// <summary>Construction starts only once the price is taken; one from the storage box stands built at once.</summary>
    protected override void Settled(bool bought, bool unpacked)
    {
        if (bought)
        {
            buildTime = cfg?.constructTime ?? 0;
            SetConstruction(1);
            if (buildTime <= 0) FinishConstruction();
        }
        else if (unpacked)
        {
            SetConstruction(0);
            buildTime = 0;
        }
    }

    protected override IFarmBuildings Manager => WorkshopMgr.Instance;
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售工坊";

    protected override void BeforeSellOrPack(bool sell, Action next) => CheckSellOrPack(() =>
    {
        if (sell) Sound("Click_UI");
        next();
    });

    /// <summary>A workshop that is busy or holds products is not given away; an extended queue is lost only after a yes.</summary>
    public void CheckSellOrPack(Action doNext)
    {
        if (workSteps.Count > 0)
        {
            GUIMgr.Instance.ShowMsgBox(FarmEditing.Text("工坊正在生产，不可回收或出售。"), "");
            return;
        }
        if (readyProducts.Count > 0)
        {
            GUIMgr.Instance.ShowMsgBox(FarmEditing.Text("工坊产品未收取，不可回收或出售。"), "");
            return;
        }
        if (workStepCount > StepDefaultCount)
        {
            FarmEditing.Ask(FarmEditing.Text("工坊已扩建，确定回收或出售？"), "", doNext);
            return;
        }
        doNext();
    }
}
