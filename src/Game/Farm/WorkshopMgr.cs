using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Farm;

/// <summary>The placed workshops with their queues: creating, buying, selling, packing and unpacking them, and their record.</summary>
public sealed class WorkshopMgr : FarmBuildingMgr<WorkshopMgr, Workshop>
{
    public const string BoxRedPoint = "page_farmbox_workshop";

    public List<Workshop> workshops => placed;
    public Dictionary<int, int> workshopNums => nums;

    private void OnCreateInstance() => ListenForTaps(OnUnselect);

    protected override void OnDestroy() => StopListening(OnUnselect);

    private static Configs.WorkshopData? Row(int id) => ConfigMgr.Instance.workshops.mDataMap.ById(id);

    protected override string BoxDot => BoxRedPoint;
    protected override string? TemplatePath(int id) => Row(id) is { } row ? FarmTemplates.WorkshopPath(row) : null;
    protected override Configs.CatalogueRow? RowOf(int id) => Row(id);

    // ---- Creating ----

    public Workshop? AddNewWorkshop(int id) => AddPlacing(id, true);

    public Workshop? AddRenewWorkshop(int id) => AddPlacing(id, false);

    public Workshop? AddWorkshop(int id) => Create(id, null);

    public Workshop? AddWorkshop(int id, Vector2 pos) => Create(id, pos);

    public void AddWorkshop(Workshop workshop) => List(workshop);

    public void AddCreatorHUD(Workshop workshop) => workshop.ShowEditorHUD(true, true, false);

    // ---- Trading ----

    /// <summary>Takes the environment value the workshop holds and its price in one step; false, with the shortage offer, when either is short.</summary>
    public bool BuyWorkshop(Workshop workshop) => FarmlandMgr.Buy(workshop.cfg?.id, workshop.cfg?.consumptions, workshop.cfg?.consumptionNums, workshop.cfg?.env ?? 0);

    /// <summary>Takes the environment value and the stored unit together; false when either is missing.</summary>
    public bool RenewWorkshop(Workshop workshop) => FarmlandMgr.Renew(workshop.id, workshop.cfg?.env ?? 0);

    public void CancelBuyWorkshop(Workshop workshop) => Remove(workshop);

    public void CancelRenewWorkshop(Workshop workshop) => Remove(workshop);

    public void RemoveFromFarm(Workshop workshop) => Remove(workshop);

    protected override void Removing(Workshop workshop)
    {
        if (workshop.panel.Alive() && workshop.panel!.GameObject.ActiveSelf) GUIMgr.Instance.ClosePanel(workshop.panel);
    }

    protected override void TakenOff(Workshop workshop) => FarmlandMgr.GiveEnvBack(workshop.cfg?.env ?? 0);

    public void SellWorkshop(Workshop workshop) => SellPlaced(workshop);

    /// <summary>Sells one boxed workshop of the id, when one is held.</summary>
    public void SellWorkshop(int id) => SellStored(id);

    public void _SellWorkshop(int id) => Refund(id);

    public void PackWorkshop(Workshop workshop) => PackPlaced(workshop);

    // ---- Queries ----

    public Workshop? GetWorkshopInScene(int id) => InScene(id);

    /// <summary>A tap on the map folds every construction HUD to its bar.</summary>
    public void OnUnselect()
    {
        foreach (var w in workshops.ToArray())
            if (w.Alive()) w.HideProgressDetails();
    }

    // ---- Record ----

    // Stored workshops that could not be placed (their row is missing): kept for the save, jobs and all.
    private readonly List<Saveables.Workshop> _notPlaced = new();

    public override object? Save()
    {
        var r = new Saveables.Workshops();
        r.workshops.AddRange(_notPlaced);
        var now = TimerMgr.Instance.Now();
        foreach (var w in workshops)
        {
            // A workshop still being placed is not saved; one being moved is saved where it stood.
            if (!SavedPlace(w, out var x, out var y, out var flip)) continue;
            var e = new Saveables.Workshop
            {
                id = w.id,
                posX = x,
                posY = y,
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

    public override void Load(object? o)
    {
        Clear();
        _notPlaced.Clear();
        if (o is not Saveables.Workshops record || record.workshops == null) return;
        foreach (var e in record.workshops)
        {
            if (e == null) continue;
            var w = Restore(e.id, e.posX, e.posY, e.flip);
            if (w == null)
            {
                e.kept = true;
                _notPlaced.Add(e);
                SaveMgr.NotPlaced($"Workshop {e.id} at ({e.posX}, {e.posY})");
                continue;
            }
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
            if (e.kept) KeptPieces.ComeBack(w, () => Taken(w), () => BoxKept(w));
        }
    }

    /// <summary>A kept workshop boxed on its return loses nothing: its ready products and the inputs of its queued jobs go to the warehouse.</summary>
    private void BoxKept(Workshop w)
    {
        var back = new Dictionary<int, int>();
        void Add(Dictionary<int, int>? items)
        {
            foreach (var (id, n) in items ?? new()) back[id] = back.GetValueOrDefault(id) + n;
        }
        foreach (var ready in w.readyProducts) Add(ready);
        foreach (var step in w.workSteps)
        {
            var recipe = ConfigMgr.Instance.productions.mDataMap.ById(step.productId);
            Add(Utils.PairCounts(recipe?.consumptions, recipe?.consumptionNums));
        }
        w.readyProducts.Clear();
        w.workSteps.Clear();
        if (back.Count > 0) Warehouse.Instance.PutSilently(back, Warehouse.ItemSource.Default);
        PackPlaced(w);
    }
}
