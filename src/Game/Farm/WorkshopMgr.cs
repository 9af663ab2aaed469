using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed workshops with their queues: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class WorkshopMgr : Singleton<WorkshopMgr>, ISaveable
{
    public const string BoxRedPoint = "page_farmbox_workshop";

    public readonly List<Workshop> workshops = new();
    public readonly Dictionary<int, int> workshopNums = new();

    private bool _listening;

    private void OnCreateInstance() => TimerMgr.Instance.DelayOneFrame(Listen);

    private void Listen()
    {
        if (_listening || !InputMgr.HasInstance()) return;
        _listening = true;
        InputMgr.Instance.onTap += OnUnselect;
    }

    protected override void OnDestroy()
    {
        if (_listening && InputMgr.HasInstance()) InputMgr.Instance.onTap -= OnUnselect;
    }

    private static Configs.WorkshopData? Row(int id) => ConfigMgr.Instance.workshops.mDataMap.ById(id);

    // ---- Creating ----

    public Workshop? AddNewWorkshop(int id) => Mark(AddWorkshop(id), w => w.isNew = true);

    public Workshop? AddRenewWorkshop(int id) => Mark(AddWorkshop(id), w => w.isRenew = true);

    private static Workshop? Mark(Workshop? w, Action<Workshop> set)
    {
        GameMgr.Instance.IsInBuildMode = true;
        if (w != null) set(w);
        return w;
    }

    public Workshop? AddWorkshop(int id) => Create(id, null);

    public Workshop? AddWorkshop(int id, Vector2 pos) => Create(id, pos);

    private Workshop? Create(int id, Vector2? pos)
    {
        var row = Row(id);
        if (row == null)
        {
            Log.Error($"Workshop {id} has no row in CfgWorkshop.");
            return null;
        }
        var path = FarmTemplates.WorkshopPath(row);
        var t = FarmTemplates.Find(path);
        if (t == null) return null;
        var at = pos ?? FarmEditing.SpotNearScreenCentre(FarmTemplates.Footprint(path));
        var w = t.Instantiate(FarmEditing.SceneParent).GetComponent<Workshop>();
        if (w == null)
        {
            Log.Error($"The template {path} has no Workshop.");
            return null;
        }
        w.SetIsoPosition(at);
        AddWorkshop(w);
        return w;
    }

    public void AddWorkshop(Workshop workshop)
    {
        workshops.Add(workshop);
        workshopNums[workshop.id] = workshopNums.GetValueOrDefault(workshop.id) + 1;
    }

    public void AddCreatorHUD(Workshop workshop) => workshop.ShowEditorHUD(true, true, false);

    // ---- Trading ----

    /// <summary>Takes the environment value the workshop holds and its price in one step; false, with the shortage offer, when either is short.</summary>
    public bool BuyWorkshop(Workshop workshop)
    {
        var row = workshop.cfg;
        if (row == null || !PlaceTrade.TryPay(PlaceTrade.Price(row.consumptions, row.consumptionNums, row.env))) return false;
        TaskMgr.Instance.UpdateTaskProcess(TaskOpera.Build, row.id, 0);
        return true;
    }

    /// <summary>Takes the environment value and the stored unit together; false when either is missing.</summary>
    public bool RenewWorkshop(Workshop workshop) => FarmlandMgr.Renew(workshop.id, workshop.cfg?.env ?? 0);

    public void CancelBuyWorkshop(Workshop workshop) => RemoveFromFarm(workshop);

    public void CancelRenewWorkshop(Workshop workshop) => RemoveFromFarm(workshop);

    public void RemoveFromFarm(Workshop workshop)
    {
        if (!workshops.Remove(workshop)) return;
        var n = workshopNums.GetValueOrDefault(workshop.id);
        if (n <= 1) workshopNums.Remove(workshop.id);
        else workshopNums[workshop.id] = n - 1;
        var env = workshop.cfg?.env ?? 0;
        if (!workshop.isNew && !workshop.isRenew && env > 0)
            Warehouse.Instance.Put(new Dictionary<int, int> { [ItemId.Env] = env }, Warehouse.ItemSource.Default);
        if (workshop.portable is { IsLifted: true } p) p.PutToOriginPos();
        if (workshop.panel.Alive() && workshop.panel!.GameObject.ActiveSelf) GUIMgr.Instance.ClosePanel(workshop.panel);
        workshop.ReleaseHuds();
        workshop.DestroySelf();
    }

    public void SellWorkshop(Workshop workshop) => PlaceTrade.TakeOff(workshop, workshops.Contains(workshop), () => RemoveFromFarm(workshop), _SellWorkshop);

    /// <summary>Sells one boxed workshop of the id, when one is held.</summary>
    public void SellWorkshop(int id)
    {
        if (PlaceTrade.TakeStored(id)) _SellWorkshop(id);
    }

    public void _SellWorkshop(int id)
    {
        var row = Row(id);
        if (row != null) PlaceTrade.Refund(row.recycleRewards, row.recycleRewardNums);
    }

    public void PackWorkshop(Workshop workshop) =>
        PlaceTrade.TakeOff(workshop, workshops.Contains(workshop), () => RemoveFromFarm(workshop), id => FarmEditing.PutBoxed(id, BoxRedPoint));

    public void RemoveFromWarehouse(int id) => PlaceTrade.TakeStored(id);

    // ---- Queries ----

    public int GetCountInScene(int id) => workshopNums.GetValueOrDefault(id);

    public Workshop? GetWorkshopInScene(int id) => workshops.FirstOrDefault(w => w.Alive() && w.id == id);

    public int GetCountInWarehouse(int id) => Warehouse.Instance.GetCount(id);

    /// <summary>A tap on the map folds every construction HUD to its bar.</summary>
    public void OnUnselect()
    {
        foreach (var w in workshops.ToArray())
            if (w.Alive()) w.HideProgressDetails();
    }

    // ---- Record ----

    public object? Save()
    {
        var r = new Saveables.Workshops();
        var now = TimerMgr.Instance.Now();
        foreach (var w in workshops)
        {
            // A workshop still being placed is not saved; one being moved is saved where it stood.
            if (!w.Alive() || w.isNew || w.isRenew) continue;
            var (p, flip) = Portable.Settled(w.portable, w.GetIsoPosition(), w.Flip);
            var e = new Saveables.Workshop
            {
                id = w.id,
                posX = Utils.RoundToInt(p.X),
                posY = Utils.RoundToInt(p.Y),
                flip = flip,
                stepCount = w.workStepCount,
                buildTime = w.buildTime,
                time = now,
            };
            foreach (var ready in w.readyProducts)
            {
                var rs = new Saveables.ReadyStep();
                rs.products.AddRange(ready);
                e.readys.Add(rs);
            }
            foreach (var s in w.workSteps) e.steps.Add(new Saveables.WorkStep { id = s.productId, time = s.RemainTime() });
            r.workshops.Add(e);
        }
        return r;
    }

    public void Load(object? o)
    {
        Clear();
        if (o is not Saveables.Workshops record || record.workshops == null) return;
        foreach (var e in record.workshops)
        {
            if (e == null) continue;
            var w = AddWorkshop(e.id, new Vector2(e.posX, e.posY));
            if (w == null) continue;
            w.Flip = e.flip;
            w.RestoreConstruction(e.buildTime, (float)(TimerMgr.Instance.Now() - e.time).TotalSeconds);
            // A damaged count would leave no slot for the stored jobs; keep the row's bounds.
            var min = w.StepDefaultCount;
            var max = Math.Max(min, w.cfg?.stepMaxCount ?? min);
            w.workStepCount = Math.Clamp(e.stepCount, min, max);
            var sum = 0.0;
            foreach (var s in e.steps ?? new List<Saveables.WorkStep>())
            {
                if (s == null) continue;
                var time = float.IsFinite(s.time) ? Math.Max(0, s.time) : 0;
                var step = w.AddWorkStep(s.id, time);
                step.RestartProduce(e.time.AddSeconds(sum));
                sum += time;
            }
            w.readyProducts.Clear();
            foreach (var ready in e.readys ?? new List<Saveables.ReadyStep>())
            {
                if (ready?.products == null) continue;
                var d = new Dictionary<int, int>();
                foreach (var kv in ready.products) d[kv.Key] = d.GetValueOrDefault(kv.Key) + kv.Value;
                w.readyProducts.Add(d);
            }
            w.UpdateHint();
        }
    }

    private void Clear()
    {
        foreach (var w in workshops.ToArray())
            if (w.Alive()) w.DestroySelf();
        workshops.Clear();
        workshopNums.Clear();
    }
}
