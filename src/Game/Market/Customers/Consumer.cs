/*
 * Holds what one customer carries through a visit, and the pay countdown shown above it. The
 * spawner calls Init on each copy it takes from the pool, which wipes the last visit's shelf,
 * goods and checkstand. WaitForPay then starts the PayHUD with the checkstand's service time, and
 * Pay passes the goods on to ShelfMgr. The PayHUD only displays time: it redraws from its start
 * time and switches itself off, and it does not trigger the payment.
 */
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// A customer: walks in, takes one unit from a shelf, queues at a checkstand, pays and leaves, as its behaviour
/// graph runs the customer actions. Its sprites switch off in decoration mode.
/// </summary>
public sealed class Consumer : Component
{
    public UIFollow? hudFollow;
    public PayHUD? hud;
    public ConsumerSpawner? spawner;
    public Shelf? interested;
    public Dictionary<int, int>? goods;
    public Checkstand? wait;
    /// <summary>
    /// True while the sprites are switched off; Update compares it with the game's mode so they are
    /// only touched when the mode changes.
    /// </summary>
    public bool isInDecorationMode;

    private SpriteRenderer[]? _spriteRenderers;

    /// <summary>
    /// Collected on first use, inactive children included, then kept; a renderer added later is not
    /// switched with the rest.
    /// </summary>
    private SpriteRenderer[] SpriteRenderers => _spriteRenderers ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    protected override void Awake()
    {
        // Without a follow point or a GUI no countdown is made and hud stays null, which is why
        // each later use checks it first.
        if (hudFollow == null || !GUIMgr.HasInstance()) return;
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.payHUDTemplate, out var ui);
        hudFollow.UI = ui;
        hud = ui.GameObject.GetComponent<PayHUD>();
        ui.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A customer taken off the floor takes its countdown with it.
        if (hud.Alive() && hud!.GameObject.ActiveSelf) hud.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Only a countdown still handed out by the pool is given back, so one already released is
        // not returned twice.
        if (hud.Alive() && GUIMgr.HasInstance() && PoolMgr.IsSpawned(hud!.GameObject)) GUIMgr.Instance.Destroy(hud.GameObject);
    }

    public void Init(ConsumerSpawner sp, Vector2 spawnPos)
    {
        spawner = sp;
        // Guards against a second entry for the same customer, which would count twice towards the
        // spawner's limit.
        if (!sp.consumers.Contains(this)) sp.consumers.Add(this);
        var iso = GetComponent<IsometricObject>();
        if (iso != null) iso.position = new Vector3(spawnPos, 0);
        interested = null;
        if (goods is { Count: > 0 }) goods.Clear();
        wait = null;
    }

    protected override void Update()
    {
        var decorating = GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationModeButTemp;
        if (decorating && !isInDecorationMode) SetSprites(false);
        else if (!decorating && isInDecorationMode) SetSprites(true);
    }

    private void SetSprites(bool on)
    {
        foreach (var r in SpriteRenderers) if (r.Alive()) r.Enabled = on;
        isInDecorationMode = !on;
    }

    /// <summary>Starts the pay countdown over the service time of the customer's checkstand.</summary>
    public void WaitForPay()
    {
        if (hud.Alive() && wait.Alive()) hud!.StartShow(wait!.GetWaitTime());
    }

    public void HidePayHUD()
    {
        if (hud.Alive()) hud!.Hide();
    }

    /// <summary>Hands every product held over to the takings.</summary>
    public void Pay()
    {
        // Paying with nothing in hand is logged as an error and sells nothing.
        if (goods == null || goods.Count == 0)
        {
            Log.Error("No goods!");
            return;
        }
        foreach (var (product, count) in goods) ShelfMgr.Instance.RealSold(product, count, wait);
    }
}

/// <summary>The countdown over a customer at the head of a queue: a filling bar and the whole seconds left.</summary>
public sealed class PayHUD : Component
{
    public Image? progress;
    public Text? number;
    public DateTime startTime = DateTime.MinValue;
    public float time;

    public void StartShow(float t)
    {
        // The start time and length are set before the first Refresh, which draws at once so that
        // figures from an earlier countdown do not show.
        startTime = TimerMgr.Instance.Now();
        time = t;
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Ends the countdown at its next update.</summary>
    public void Hide() => startTime = DateTime.MinValue;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var checking = Market.HasInstance() && Market.Instance.IsWaysChecking;
        var decorating = GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode;
        // While ways are checked or the market is decorated, the countdown is switched off even
        // with time left.
        if (!checking && !decorating && startTime != DateTime.MinValue)
        {
            var e = (float)(TimerMgr.Instance.Now() - startTime).TotalSeconds;
            if (e <= time)
            {
                // With a time of 4 and 1 second gone, the bar is at 0.25 and the number reads 3. A
                // time of 0 gives a full bar instead of a division by zero.
                if (progress != null) progress.FillAmount = time > 0 ? e / time : 1f;
                // Halves round to the even number: 2.5 seconds left reads 2, and 3.5 reads 4.
                if (number != null) number.Value = ((int)MathF.Round(time - e, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
                return;
            }
        }
        GameObject.SetActive(false);
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("PayHUD", null, "progress_bg", new Color(0.2f, 0.15f, 0.1f, 0.8f));
        var rt = bg.RectTransform!;
        rt.SizeDelta = new Vector2(90, 22);
        rt.Pivot = new Vector2(0.5f, 0);
        bg.RaycastTarget = false;
        var fill = UISkin.BarFill("Fill", bg.Transform, UISkin.Hex("#5DC24A"), 3);
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var num = UISkin.Label("Number", bg.Transform, "", 20, Color.White, TextAnchor.MiddleCenter, true);
        num.RectTransform!.Stretch();
        var hud = bg.GameObject.AddComponent<PayHUD>();
        hud.progress = fill;
        hud.number = num;
        return bg.GameObject;
    }
}
