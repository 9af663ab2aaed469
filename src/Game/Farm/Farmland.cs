using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.Farm;

/// <summary>
/// A field, tree or animal house on the farm: an endless growth cycle on the game clock in three looks, a
/// bubble with the main product once ripe, a harvest into the warehouse on tap, and the farm edit flow.
/// </summary>
public sealed class Farmland : ProducingBuilding
{
    public enum State { Default = 0, Producing = 1, Harvestable = 2 }

    public const string FinishText = "种植完成";

    public GameObject[] phases = Array.Empty<GameObject>();
    public Configs.FarmlandData? cfg;
    public Collider2D? rewardTrigger;
    public State state;
    public DateTime produceTime;
    private TutorialFreeze _freeze;

    private float ProductionTime => cfg?.productionTime ?? 0;

    protected override void Awake()
    {
        cfg = Wake(ConfigMgr.Instance.farmlands.mDataMap, "CfgFarmland");
        // A plot not yet growing (one lifted from the catalogue) shows its first picture: what is placed is seen.
        for (var i = 0; i < phases.Length; i++) phases[i]?.SetActive(i == 0);
        state = State.Default;
        onHarvestable += OnHarvestable;
        if (rewardTrigger != null) rewardTrigger.Enabled = false;
        UpdateZone();
    }

    // ---- Growth ----

    protected override void LateUpdate()
    {
        if (state == State.Producing)
        {
            // Growth waits while a tutorial step runs and while the plot is lifted for moving.
            produceTime = _freeze.Hold(produceTime, IsBeingPlaced);
            ShowClickUp();
            var t = (TimerMgr.Instance.Now() - produceTime).TotalSeconds;
            int phase;
            if (t < 0.5 * ProductionTime) phase = 0;
            else if (t < ProductionTime) phase = 1;
            else
            {
                HideProgress();
                state = State.Harvestable;
                RaiseHarvestable();
                phase = 2;
            }
            if (phases.Length == 3)
                for (var i = 0; i < 3; i++) phases[i]?.SetActive(i == phase);
        }
        UpdateHint();
    }

    public void OnHarvestable()
    {
        if (rewardTrigger != null) rewardTrigger.Enabled = true;
    }

    public bool CanGetRewards() => state == State.Harvestable;

    public void StartProduce()
    {
        if (rewardTrigger != null) rewardTrigger.Enabled = false;
        state = State.Producing;
        produceTime = TimerMgr.Instance.Now();
    }

    public void RestartProduct(DateTime time)
    {
        produceTime = time;
        state = State.Producing;
    }

    /// <summary>The reward with the largest id (the first of equals) and its count; -1 and 0 without rewards.</summary>
    public int GetMainReward(out int num)
    {
        num = 0;
        var ids = cfg?.rewards;
        var nums = cfg?.rewardNums;
        if (ids == null || ids.Count == 0) return -1;
        var best = 0;
        for (var i = 1; i < ids.Count; i++)
            if (ids[i] > ids[best]) best = i;
        num = nums != null && best < nums.Count ? nums[best] : 0;
        return ids[best];
    }

    public void GetRewards()
    {
        if (state != State.Harvestable || cfg == null) return;
        var harvest = (Utils.PairCounts(cfg.rewards, cfg.rewardNums) ?? new());
        var wh = Warehouse.Instance;
        if (!wh.CanPut(harvest))
        {
            FarmEditing.TellWarehouseFull();
            return;
        }
        var used = wh.currentUsedSpace;
        wh.Put(harvest, Warehouse.ItemSource.Default);
        RewardEffector.Instance.Spawn(harvest, GetScreenPos(), used, wh.currentUsedSpace);
        StartProduce();
        // Tasks count the second reward, the crop itself; the first is the experience.
        if (cfg.rewards is { Count: >= 2 } r && cfg.rewardNums is { Count: >= 2 } n)
            TaskReports.Report(TaskOpera.Gather, r[1], n[1]);
    }

    public void UpdateHint()
    {
        if (hintUI == null) return;
        if (state == State.Harvestable)
        {
            if (hintUI.UI == null || !hintUI.UI.GameObject.Alive())
            {
                var gui = GUIMgr.Instance;
                gui.InstantiateToHUDs(gui.rewardHintTemplate, out var ui);
                hintUI.UI = ui;
                var hint = ui.GameObject.GetComponent<RewardHint>();
                hint?.Init(this);
                var pid = GetMainReward(out var num);
                hint?.SetProduct(pid, num);
            }
        }
        else if (hintUI.UI != null)
        {
            Release(hintUI);
        }
    }

    // ---- Taps ----

    public override void DoClick()
    {
        if (EditTap()) return;
        if (state == State.Harvestable)
        {
            FarmEditing.Sound("Get_Goods");
            GetRewards();
            return;
        }
        if (timeHUD != null && timeHUD.UI == null)
        {
            FarmEditing.Sound("Click_Farmland");
            ShowProgress();
        }
    }

    public override void OnLongClick()
    {
        if (GameMgr.Instance.IsInDecorationMode || Accelerating) return;
        HideProgress();
        EditHold();
    }

    // ---- Progress HUD ----

    public void ShowProgress()
    {
        if (timeHUD == null || cfg == null) return;
        WorldHuds.Instance.HideAll();
        if (SpawnProgress() == null) return;
        WorldHuds.Instance.Add(progressHUD!);
        var pid = GetMainReward(out _);
        var desc = IdCategory.IsProduct(pid) ? FarmEditing.Text(ConfigMgr.Instance.products.mDataMap.ById(pid)?.name) : "";
        progressHUD!.Init(desc, FinishText, produceTime, ProductionTime, timeHUD, FinishNow, CutByVideo, id,
            TovanSDKExtention.ADPosition.FarmlandSpeedUp, true, true);
    }

    /// <summary>Paid finish: ripe on the next late update.</summary>
    public void FinishNow() => produceTime = TimerMgr.Instance.Now().AddSeconds(-ProductionTime - Time.DeltaTime);

    public void CutByVideo() => produceTime = produceTime.AddSeconds(-ProgressHUD.VideoCutSeconds);

    // ---- Editing ----

    protected override bool OkSoundFirst => false;
    protected override bool Buy() => FarmlandMgr.Instance.BuyFarmland(this);
    protected override bool Renew() => FarmlandMgr.Instance.RenewFarmland(this);

    protected override IFarmBuildings Manager => FarmlandMgr.Instance;
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售土地";
}
