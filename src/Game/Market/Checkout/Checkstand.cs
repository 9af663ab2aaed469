using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A placed checkstand: the queue of cells in front of it that customers are handed one by one, the service
/// time, the cashier behind it, its closed state with the floating hint, and its edit buttons while lifted.
/// </summary>
public sealed class Checkstand : Placeable, IMarketCheckstand
{
    /// <summary>One queue cell and the customer standing on it, if any.</summary>
    public sealed class WaitingPoint
    {
        public Vector2 position;
        public Consumer? consumer;
    }

    public Configs.ShelfData? cfg;
    public Cashier? cashier;
    public ClosedHint? closedHint;
    public readonly List<WaitingPoint> waitingPoints = new();

    private bool _isClosed;

    public IsometricObject? IsoObj => Iso;

    /// <summary>Set by the way check; closing shows the hint over the checkstand, opening hides it.</summary>
    public bool isClosed
    {
        get => _isClosed;
        set
        {
            _isClosed = value;
            if (value) ShowClosedHint();
            else if (closedHint.Alive()) closedHint!.HideHint();
        }
    }

    public bool IsClosed { get => isClosed; set => isClosed = value; }

    /// <summary>The shelf or decoration the way check found on the queue's head cell; its hint offers to lift it.</summary>
    public Placeable? Blocker { get; set; }

    protected override void Awake() => cfg = Wake(ConfigMgr.Instance.shelfs.mDataMap, "CfgShelf");

    protected override void OnDestroy() => ReleaseHuds();

    /// <summary>Returns the cashier, the ring and the closed hint to their pools.</summary>
    public void ReleaseHuds()
    {
        if (cashier.Alive())
        {
            if (PoolMgr.IsSpawned(cashier!.GameObject)) PoolMgr.ReleaseObject(cashier.GameObject);
            else GameObject.Destroy(cashier.GameObject);
        }
        cashier = null;
        if (!GUIMgr.HasInstance()) return;
        if (clickUpUI?.UI != null && clickUpUI.UI.GameObject.Alive() && PoolMgr.IsSpawned(clickUpUI.UI.GameObject))
            GUIMgr.Instance.Destroy(clickUpUI.UI.GameObject);
        if (clickUpUI != null) clickUpUI.UI = null;
        if (closedHint.Alive()) closedHint!.Release();
        closedHint = null;
    }

    // ---- Service ----

    /// <summary>Seconds a customer at the head of the queue waits before paying.</summary>
    public float GetWaitTime() => (cfg?.capacityNum ?? 0) / 1000f;

    // ---- Map geometry ----

    public Vector2 GetCashierPosition() => CashierCell(GetIsoPosition(), Flip);

    /// <summary>Queue cell <paramref name="offset"/> (1 is next to the checkstand), toward low x, or low y when mirrored.</summary>
    public Vector2 GetWaitPosition(int offset) => WaitCell(GetIsoPosition(), Flip, offset);

    public static Vector2 CashierCell(Vector2 at, bool flip) => at + (flip ? new Vector2(0, 1) : new Vector2(1, 0));

    public static Vector2 WaitCell(Vector2 at, bool flip, int offset) => at + (flip ? new Vector2(0, -offset) : new Vector2(-offset, 0));

    /// <summary>True when no shelf or decoration covers queue cell <paramref name="offset"/>.</summary>
    public bool CheckPosition(int offset) => !Market.Instance.HasShelfHere(GetWaitPosition(offset));

    // ---- Queue ----

    /// <summary>Lays the queue anew: the unbroken run of free cells toward the wall; every occupant is dropped.</summary>
    public void BuildWaitingPoints()
    {
        waitingPoints.Clear();
        Market.Instance.GetMargin(GetIsoRegion(), out var east, out _, out var south, out _);
        var n = (int)MathF.Round(Flip ? east : south, MidpointRounding.ToEven);
        for (var k = 1; k <= n; k++)
        {
            if (!CheckPosition(k)) break;
            waitingPoints.Add(new WaitingPoint { position = GetWaitPosition(k) });
        }
    }

    /// <summary>
    /// Hands a newcomer the free cell right behind the last customer, or moves a queued customer one cell
    /// forward when that cell is free; at the head it answers <paramref name="done"/> and frees the head cell.
    /// </summary>
    public bool GetWaitingPoint(Consumer consumer, out Vector2 pointPos, out bool done, out bool full)
    {
        pointPos = Vector2.Zero;
        done = false;
        full = true;
        var e = -1;
        var held = -1;
        for (var i = waitingPoints.Count - 1; i >= 0; i--)
        {
            var occupant = waitingPoints[i].consumer;
            if (ReferenceEquals(occupant, consumer)) { held = i; break; }
            if (occupant == null)
            {
                full = false;
                if (e < 0) e = i;
            }
        }
        if (held < 0)
        {
            if (full) return false;
            var j = e;
            while (j - 1 >= 0 && waitingPoints[j - 1].consumer == null) j--;
            waitingPoints[j].consumer = consumer;
            pointPos = waitingPoints[j].position;
            consumer.wait = this;
            return true;
        }
        if (held > 0)
        {
            if (waitingPoints[held - 1].consumer != null) return false;
            waitingPoints[held].consumer = null;
            waitingPoints[held - 1].consumer = consumer;
            pointPos = waitingPoints[held - 1].position;
            consumer.wait = this;
            return true;
        }
        pointPos = waitingPoints[0].position;
        done = true;
        waitingPoints[0].consumer = null;
        return true;
    }

    /// <summary>True when <paramref name="consumer"/> stands on the head cell.</summary>
    public bool WillDone(Consumer consumer) => waitingPoints.Count > 0 && ReferenceEquals(waitingPoints[0].consumer, consumer);

    /// <summary>Frees every cell the customer holds (it left the room without paying).</summary>
    public void Release(Consumer consumer)
    {
        foreach (var p in waitingPoints)
            if (ReferenceEquals(p.consumer, consumer)) p.consumer = null;
    }

    // ---- Cashier ----

    public void ShowCashier()
    {
        if (closedHint.Alive() && closedHint!.GameObject.ActiveSelf) return;
        if (!cashier.Alive())
        {
            cashier = null;
            var template = CashierTemplate();
            if (template == null) return;
            cashier = AsCashier(PoolMgr.SpawnObject(template, Transform.Parent));
        }
        cashier.SetPosition(GetCashierPosition());
        cashier.GetComponent<IsometricFrameAnimation>()?.SetDirection(Flip ? IsometricFrameAnimation.Direction.SE : IsometricFrameAnimation.Direction.SW, true);
        cashier.GameObject.SetActive(true);
    }

    /// <summary>The character template this checkstand's cashier is made from; null when the table names none that exists.</summary>
    public Template? CashierTemplate()
    {
        var name = string.IsNullOrEmpty(cfg?.cashier) ? ConfigMgr.Instance.GetConstantString("DefaultCashierPrefab") : cfg!.cashier;
        if (string.IsNullOrEmpty(name)) name = "Cashier";
        WalkingCharacters.Register();
        var folder = ConfigMgr.Instance.GetResourcePath("NPCs");
        return Templates.Find((string.IsNullOrEmpty(folder) ? WalkingCharacters.Folder : folder) + "/" + name);
    }

    /// <summary>A character copy with its cashier part, added once to the copy.</summary>
    public static Cashier AsCashier(GameObject go) => go.GetComponent<Cashier>() ?? go.AddComponent<Cashier>();

    public void HideCashier()
    {
        if (cashier.Alive()) cashier!.GameObject.SetActive(false);
    }

    private void ShowClosedHint()
    {
        if (!GUIMgr.HasInstance()) return;
        if (!closedHint.Alive())
        {
            var gui = GUIMgr.Instance;
            gui.InstantiateToHUDs(gui.closedHintTemplate, out var ui);
            closedHint = ui.GameObject.GetComponent<ClosedHint>();
            if (closedHint == null)
            {
                gui.Destroy(ui.GameObject);
                return;
            }
            closedHint.Init(this);
        }
        closedHint!.SetBlocker(Blocker.Alive() ? Blocker : null);
        closedHint.ShowHint(editorHUD);
    }

    // ---- Editing ----

    /// <summary>A bought or unpacked checkstand is being placed: it is lifted at once with sell and pack off.</summary>
    public void MarkNew(bool bought)
    {
        isNew = bought;
        isRenew = !bought;
        ShowEditorHUD(true, true);
    }

    /// <summary>The cashier steps away while its checkstand is lifted.</summary>
    protected override void BeforeLift() => HideCashier();

    protected override void Cancelled() => ShowCashier();

    protected override bool Buy() => Checkstands.Instance.BuyCheckstand(id);
    protected override bool Renew() => Checkstands.Instance.RenewCheckstand(id);
    protected override void Drop() => Checkstands.Instance.RemoveFromMarket(this);
    protected override void Sell() => Checkstands.Instance.SellCheckstand(this);
    protected override void Pack() => Checkstands.Instance.PackCheckstand(this);
    protected override Configs.CatalogueRow? Row => cfg;
    protected override string SellTitle => "出售收银台";
}
