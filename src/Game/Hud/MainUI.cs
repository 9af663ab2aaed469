using System.Collections;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Railways;
using Zorvat.Supermarket;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD: its parts (the portrait badge and counters, the feature buttons with their red dots, the
/// limited-gift button, the free gift's dot, the idle finger, the warehouse gauge) and the rising line. It
/// listens to the game flow, runs the parts' once-a-second checks and gives the screen points that reward
/// icons fly to.
/// </summary>
public sealed class MainUI : Singleton<MainUI>
{
    public RectTransform? UILeft, UIRight;
    public HudCounters counters = null!;
    public FeatureButtons buttons = null!;
    public LimitGiftButton limitGift = null!;
    public FreeGiftDot freeGift = null!;
    public TaskFinger finger = null!;
    public WarehouseGauge gauge = null!;
    public Text? riseText;

    public float time;

    private Tween? _rise;
    private bool _listening;

    /// <summary>The HUD's own templates and those of the profile it opens.</summary>
    public static void RegisterTemplates() => MainUITemplates.Register();

    private void OnCreateInstance() { }

    internal static int PlayerLevel => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    internal static DateTime DeviceNow => EngineHost.Require().Clock.LocalNow;

    protected override void Awake()
    {
        // A HUD made without its template (a lone singleton) still has every part, empty.
        counters ??= GameObject.GetComponent<HudCounters>() ?? GameObject.AddComponent<HudCounters>();
        buttons ??= GameObject.GetComponent<FeatureButtons>() ?? GameObject.AddComponent<FeatureButtons>();
        limitGift ??= GameObject.GetComponent<LimitGiftButton>() ?? GameObject.AddComponent<LimitGiftButton>();
        freeGift ??= GameObject.GetComponent<FreeGiftDot>() ?? GameObject.AddComponent<FreeGiftDot>();
        finger ??= GameObject.GetComponent<TaskFinger>() ?? GameObject.AddComponent<TaskFinger>();
        gauge ??= GameObject.GetComponent<WarehouseGauge>() ?? GameObject.AddComponent<WarehouseGauge>();
        buttons.finger = finger;
        buttons.limitGift = limitGift;

        buttons.RegisterRedPoints();
        counters.RegisterPortraitRedPoint();
        FreeGiftDot.RegisterRedPoints();
        ProfilePanel.RegisterPortraitRedPoints();
        freeGift.CheckStoreFreeGift();
        finger.HideFingerTips();
        LimitGiftButton.LoadGifts();
        riseText?.GameObject.SetActive(false);
        PlayerHud.ModeChanged += UpdateGameMode;
        PlayerHud.PortraitChanged += counters.RefreshPortrait;
        PlayerHud.FiguresChanged += UpdateUI;
        PlayerHud.GoodsArriving += gauge.Show;
        PlayerHud.RiseTextShown += ShowRiseText;
        PlayerHud.RiseTextHidden += HideRiseText;
    }

    protected override void Start()
    {
        gauge.MoveOverNotices();
        buttons.RefreshButtonView();
        StartCoroutine(ListenWhenWarehouseIsSet());
    }

    protected override void OnDestroy()
    {
        PlayerHud.ModeChanged -= UpdateGameMode;
        PlayerHud.PortraitChanged -= counters.RefreshPortrait;
        PlayerHud.FiguresChanged -= UpdateUI;
        PlayerHud.GoodsArriving -= gauge.Show;
        PlayerHud.RiseTextShown -= ShowRiseText;
        PlayerHud.RiseTextHidden -= HideRiseText;
        gauge.DestroyMoved(Transform);
    }

    private IEnumerator ListenWhenWarehouseIsSet()
    {
        while (!GameMgr.HasInstance() || GameMgr.Instance.warehouse == null) yield return null;
        if (_listening) yield break;
        _listening = true;
        // Figures read before the player state existed are refreshed once before the broadcasts take over.
        UpdateUI();
        GameMgr.Instance.warehouse.RegNewProductListener(counters.OnWarehouseBroadcast, true);
    }

    protected override void Update()
    {
        freeGift.CheckOnceReady();
        if (time > 1f)
        {
            time = 0;
            RunChecks();
        }
        else time += Time.DeltaTime;
        if (finger.CheckFinger) finger.FingerCheck();
    }

    /// <summary>The once-a-second checks: store and task dots, the tutorial's finger, gift boxes, the limited gift.</summary>
    public void RunChecks()
    {
        freeGift.CheckStoreRedPoint();
        finger.taskClaimable = FeatureButtons.CheckTaskRedPoint();
        finger.CheckTutorial();
        FeatureButtons.CheckGiftBoxRedpoint();
        limitGift.Tick();
    }

    /// <summary>Reads every figure again from the player state and the inventory.</summary>
    public void UpdateUI()
    {
        counters.ReadFigures();
        counters.RefreshPortrait();
        limitGift.CheckLimitGiftBtn();
        counters.ShowAll();
        if (GameMgr.HasInstance())
        {
            StationCenter.Instance.CheckRedPoint();
            Market.Instance.CheckCanLevelUp();
            FeatureButtons.CheckTaskRedPoint();
        }
        buttons.RefreshButtonView();
    }

    /// <summary>Called after every mode switch; the HUD looks the same in every mode.</summary>
    public void UpdateGameMode() { }

    /// <summary>Screen point of the element that counts an item: 1, 3, 11, 12, goods (0) or gift boxes (60000).</summary>
    public Vector2 TargetPos(int kind) => kind switch
    {
        ItemId.Exp => counters.ExpPos,
        ItemId.Env => counters.EnvPos,
        ItemId.Coin => counters.CoinPos,
        ItemId.Bill => counters.BillPos,
        _ when IdCategory.IsGiftBox(kind) => buttons.GiftBoxUIPos,
        _ => gauge.WarehouseUIPos,
    };

    // ---- Rising line ----

    public void ShowRiseText(string text)
    {
        if (riseText == null) return;
        _rise?.Kill();
        riseText.Value = text;
        riseText.GameObject.SetActive(true);
        var rt = riseText.RectTransform!;
        rt.AnchoredPosition = new Vector2(0, -200);
        _rise = rt.TweenAnchorPosY(-120, 1.2f).SetLink(riseText).OnComplete(HideRiseText);
    }

    public void HideRiseText() => riseText?.GameObject.SetActive(false);
}
