using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD: portrait, level and experience bar, environment value, coins, bills, the warehouse gauge, the
/// feature buttons with their red dots, the idle finger that points at a claimable task, the list of open world
/// HUDs, and the screen points that reward icons fly to.
/// </summary>
public sealed partial class MainUI : Singleton<MainUI>
{
    public const string MaxLevelText = "满级";
    public const string LockedTitle = "等级不足";
    public const string StationLockedText = "等级达到{0}级解锁订单中心。";
    public const string RailwayLockedText = "等级达到{0}级解锁火车站";
    public const string GiftBoxLockedText = "等级达到4级解锁宝箱功能。";
    public const int GiftBoxOpenLevel = 4;
    public const string FreeGiftRedPoint = "store_10001";
    public const string PortraitRedPoint = "portrait";
    public const string FreeGiftVideoKeySuffix = "lastWatchVideoGetFreeGiftBagDateTime";

    /// <summary>The feature buttons' red dots, in the order of <see cref="mainUIRedPoints"/>.</summary>
    public static readonly string[] redPointNames = { "farm_build", "market_build", "stationOrder", "store", "task", "giftBox", "railway" };

    public RectTransform? UILeft, UIRight;
    public readonly List<GameObject> nonEditModeUI = new();
    public GameObject? editModeUI;
    public Button? decorationSwitchButton;
    public Image? portraitIcon;
    public Text? levelText;
    public Text? nameText;
    public Image? expBar;
    public Text? expText;
    public Text? envText;
    public Text? coinText;
    public Text? billText;
    public RectTransform? warehouseUI;
    public Image? warehouseNum;
    public Text? warehouseText;
    public Button? settingsButton;
    public Button? limitGiftButton;
    public Image? limitGiftIcon;
    public RectTransform? giftBoxButton;
    public Text? limitGiftCountDowm;
    public Text? limitGiftNotifyNum;
    public GameObject? mainUIPortraitRedPoint;
    public readonly List<GameObject?> mainUIRedPoints = new();
    public GameObject? fingerTips;
    public Text? riseText;

    /// <summary>The counters as shown; kept in step with the inventory by its broadcasts.</summary>
    public int exp, env, coin, bill;

    /// <summary>The open world HUDs, closed together by <see cref="HideAllHUDs"/>.</summary>
    public readonly List<IHUD> huds = new();

    public bool showLimitGift;
    public int limitGiftId;
    public DateTime endLimitGiftTime;
    public float time;
    public double lastTime;
    public float maxTime = 5f;
    public bool CheckFinger = true;
    public int checkGiftBagTime = 10;

    private Sequence? _gaugeSlide;
    private Tween? _gaugeFill;
    private Tween? _rise;
    private bool _listening;
    private Vector2 _gaugeShown, _gaugeHidden;

    private void OnCreateInstance() { }

    protected override void Awake()
    {
        RegisterRedPoints();
        CheckStoreFreeGift();
        HideFingerTips();
        try { StoreMgr.Instance.LoadLimitGiftInfo(); }
        catch (Exception e) { Log.Exception(e, "Loading the limited gifts"); }
        riseText?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        // The gauge passes over the flying goods that go into it, not under them.
        if (warehouseUI != null && GUIMgr.HasInstance() && GUIMgr.Instance.notices != null)
            warehouseUI.SetParent(GUIMgr.Instance.notices, false);
        RefreshButtonView();
        StartCoroutine(ListenWhenWarehouseIsSet());
    }

    protected override void OnDestroy()
    {
        if (warehouseUI != null && warehouseUI.GameObject.Alive() && !warehouseUI.IsChildOf(Transform)) GameObject.Destroy(warehouseUI.GameObject);
    }

    private IEnumerator ListenWhenWarehouseIsSet()
    {
        while (!GameMgr.HasInstance() || GameMgr.Instance.warehouse == null) yield return null;
        if (_listening) yield break;
        _listening = true;
        // Figures read before the player state existed are refreshed once before the broadcasts take over.
        UpdateUI();
        GameMgr.Instance.warehouse.RegNewProductListener(OnWarehouseBroadcast, true);
    }

    // ---- Counters ----

    private static int PlayerLevel => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;

    /// <summary>Reads every figure again from the player state and the inventory.</summary>
    public void UpdateUI()
    {
        var wh = Warehouse.HasInstance() ? Warehouse.Instance : null;
        exp = wh?.GetCount(ItemId.Exp) ?? 0;
        env = wh?.GetCount(ItemId.Env) ?? 0;
        coin = wh?.GetCount(ItemId.Coin) ?? 0;
        bill = wh?.GetCount(ItemId.Bill) ?? 0;
        RefreshPortrait();
        CheckLimitGiftBtn();
        if (levelText != null) levelText.Value = PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (nameText != null && GameMgr.HasInstance())
        {
            GameMgr.Instance.ShowName(nameText, ProfilePanel.NoNameText);
        }
        ShowExp();
        ShowCounters();
        if (GameMgr.HasInstance())
        {
            StationCenter.Instance.CheckRedPoint();
            Market.Instance.CheckCanLevelUp();
            CheckTaskRedPoint();
        }
        RefreshButtonView();
    }

    public void OnWarehouseBroadcast(int id, int amount)
    {
        switch (id)
        {
            case ItemId.Exp: exp += amount; ShowExp(); break;
            case ItemId.Env: env += amount; ShowCounters(); break;
            case ItemId.Coin: coin += amount; ShowCounters(); break;
            case ItemId.Bill: bill += amount; ShowCounters(); break;
        }
    }

    private void ShowExp()
    {
        var need = GameMgr.HasInstance() ? GameMgr.Instance.GetLevelUpExp() : 0;
        if (need < 1)
        {
            if (expBar != null) expBar.FillAmount = 1;
            if (expText != null) expText.Value = LanguageMgr.Instance.GetLocalText(MaxLevelText);
            return;
        }
        var share = (float)exp / need;
        if (expBar != null) expBar.FillAmount = Math.Clamp(share, 0f, 1f);
        if (expText != null) expText.Value = ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void ShowCounters()
    {
        if (envText != null) envText.Value = Num(env);
        if (coinText != null) coinText.Value = Num(coin);
        if (billText != null) billText.Value = Num(bill);
    }

    /// <summary>The whole number, never shortened: a long one is drawn smaller to fit its counter.</summary>
    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the portrait of the player's portrait id; an unknown id falls back to the first row.</summary>
    public void RefreshPortrait()
    {
        if (!GameMgr.HasInstance()) return;
        var gm = GameMgr.Instance;
        var rows = ConfigMgr.Instance.playerPortraits.mDataMap;
        var row = rows.ById(gm.portraitID);
        if (row == null && rows.Count > 0)
        {
            var first = rows.First();
            row = first.Value;
            gm.portraitID = int.TryParse(first.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : row.id;
        }
        if (row == null || portraitIcon == null) return;
        var sprite = Content.LoadSprite(GUIMgr.Instance.PlayerPortraitIconsDir + "/" + row.icon);
        if (sprite != null)
        {
            portraitIcon.Sprite = sprite;
            portraitIcon.Color = Color.White;
        }
    }

    // ---- Reward targets (points in the overlay canvas) ----

    public Vector2 ExpPos => PosOf(expText);
    public Vector2 EnvPos => PosOf(envText);
    public Vector2 CoinPos => PosOf(coinText);
    public Vector2 BillPos => PosOf(billText);
    public Vector2 WarehouseUIPos => PosOf(warehouseNum);
    public Vector2 GiftBoxUIPos => giftBoxButton == null ? Vector2.Zero : new Vector2(giftBoxButton.Position.X, giftBoxButton.Position.Y);

    private static Vector2 PosOf(Component? c) => c == null ? Vector2.Zero : new Vector2(c.Transform.Position.X, c.Transform.Position.Y);

    // ---- Level-gated buttons ----

    /// <summary>The first level of "RailwayUnlockLevels": the railway button and panel open from it.</summary>
    public static int RailwayOpenLevel
    {
        get
        {
            var text = ConfigMgr.Instance.GetConstantString("RailwayUnlockLevels");
            var comma = text.IndexOf(',');
            var first = comma < 0 ? text : text[..comma];
            return int.TryParse(first.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) ? lv : int.MaxValue;
        }
    }

    public static int StationOpenLevel => ConfigMgr.Instance.GetConstantInt("StationOpenLevel");

    /// <summary>The named button among the elements shown outside decoration mode, or null.</summary>
    public GameObject? GetButton(string name)
    {
        foreach (var go in nonEditModeUI)
        {
            if (go == null) continue;
            if (go.Name == name) return go;
            var t = go.Transform.Find(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>Shows the level-gated buttons; the buttons that are always there sit left of those shown.</summary>
    public void RefreshButtonView()
    {
        var level = PlayerLevel;
        var n = 0;
        n += ShowGated("GiftBoxButton", level >= GiftBoxOpenLevel, n);
        n += ShowGated("StationOrderButton", level >= StationOpenLevel, n);
        n += ShowGated("RailwayButton", level >= RailwayOpenLevel, n);
        var fix = GetButton("FixButton");
        if (fix != null) fix.RectTransform().AnchoredPosition = new Vector2(-205 - 100 * n, 0);
    }

    /// <summary>Shows or hides a gated button, packing the shown ones from the right; 1 when shown.</summary>
    private int ShowGated(string name, bool open, int shownBefore)
    {
        var button = GetButton(name);
        if (button == null) return 0;
        button.SetActive(open);
        if (!open) return 0;
        var rt = button.RectTransform();
        rt.AnchoredPosition = new Vector2(-205 - 100 * shownBefore, rt.AnchoredPosition.Y);
        return 1;
    }

    // ---- Feature buttons ----

    private static void Click() => AudioManager.Instance.PlaySound("Click_UI", false);

    private static void OpenPanel(Template template, object? argument = null) =>
        GUIMgr.Instance.InstantiateToPanels(template, argument, false);

    private static void ShowLocked(string message, int level)
    {
        var lang = LanguageMgr.Instance;
        GUIMgr.Instance.ShowMsgBox(string.Format(CultureInfo.InvariantCulture, lang.GetLocalText(message), level), lang.GetLocalText(LockedTitle), true, false, false, false);
    }

    public void AddFarmBuilding()
    {
        Click();
        OpenPanel(GUIMgr.Instance.farmBuildPanelTemplate);
    }

    public void AddMarketItem()
    {
        Click();
        OpenPanel(GUIMgr.Instance.marketBuildPanelTemplate);
    }

    public void OpenStationOrder()
    {
        Click();
        var center = StationCenter.Instance;
        if (center.UnLock) GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, center, false);
        // At its level the order center opens by a tap on its building: the message says so.
        else GUIMgr.Instance.ShowMsgBox(center.LockedMessage(), LanguageMgr.Instance.GetLocalText(LockedTitle), true, false, false, false);
    }

    public void OpenRailway()
    {
        Click();
        var open = RailwayOpenLevel;
        if (PlayerLevel >= open) RailwayMgr.Instance.OnClick();
        else ShowLocked(RailwayLockedText, open);
    }

    public void OpenTask()
    {
        HideFingerTips();
        // The main tasks' first group.
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.taskPanelTemplate, (1, 1), false);
    }

    /// <summary>The store, every open panel closed first, at its first page or at <paramref name="page"/>.</summary>
    public void OpenStore() => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, null, false);

    public void OpenStore(int page) => GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, page, false);

    public void OpenGiftBox()
    {
        var dots = UIRedPointMgr.Instance;
        if (dots.CheckMark(MarketBoxManager.RedPoint)) dots.RemoveMark(MarketBoxManager.RedPoint);
        if (PlayerLevel >= GiftBoxOpenLevel) GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxPanelTemplate, null, true);
        else
        {
            var lang = LanguageMgr.Instance;
            GUIMgr.Instance.ShowMsgBox(lang.GetLocalText(GiftBoxLockedText), lang.GetLocalText(LockedTitle), true, false, false, false);
        }
    }

    public void OpenLimitGift()
    {
        if (StoreMgr.Instance.GetShowBagsList().Count > 0) GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.limitGiftPanelTemplate, null, false);
    }

    public void OpenProfile()
    {
        Click();
        OpenPanel(GUIMgr.Instance.profilePanelTemplate);
    }

    public void OpenAudioSettingsPanel()
    {
        Click();
        OpenPanel(GUIMgr.Instance.audioSettingsPanelTemplate);
    }

    public void OnSettingsButtonClick()
    {
        Click();
        OpenPanel(GUIMgr.Instance.settingsPanelTemplate);
    }

    public void SwitchCamera() { }
    public void Save() { }
    public void Test() { }
    public void Debug() { }

    // ---- Red dots ----

    private void RegisterRedPoints()
    {
        var dots = UIRedPointMgr.Instance;
        foreach (var name in redPointNames) dots.RegRedPoint(name, "", MarkRedPoint, RemoveRedPoint);
        dots.RegRedPoint(PortraitRedPoint, "", MarkPortraitRedPoint, RemovePortraitRedPoint);
        // The store's own panel adds its pages under "store"; the daily free gift's chain is registered here so
        // the HUD can light it before that panel has ever been opened.
        if (!dots.HasNode("title_free")) dots.RegRedPoint("title_free", "store");
        if (!dots.HasNode(FreeGiftRedPoint)) dots.RegRedPoint(FreeGiftRedPoint, "title_free");
        ProfilePanel.RegisterPortraitRedPoints();
    }

    public void MarkRedPoint(string name) => ShowDot(name, true);
    public void RemoveRedPoint(string name) => ShowDot(name, false);

    private void ShowDot(string name, bool on)
    {
        var i = Array.IndexOf(redPointNames, name);
        if (i < 0 || i >= mainUIRedPoints.Count) return;
        mainUIRedPoints[i]?.SetActive(on);
    }

    public void MarkPortraitRedPoint(string name) => mainUIPortraitRedPoint?.SetActive(true);
    public void RemovePortraitRedPoint(string name) => mainUIPortraitRedPoint?.SetActive(false);

    private static bool CheckTaskRedPoint()
    {
        try { return TaskMgr.Instance.CheckRedPoint(); }
        catch (Exception e) { Log.Exception(e, "Task red dot"); return false; }
    }

    // ---- Decoration mode ----

    public void SwitchDecorationMode()
    {
        Click();
        var gm = GameMgr.Instance;
        if (gm.IsInTempDecorationMode) gm.ExitTempDecorationMode(false);
        if (gm.IsInDecorationMode)
        {
            ShowEditorUI(false);
            gm.BackToGeneralMode();
        }
        else
        {
            ShowEditorUI(true);
            gm.SwitchToDecorationMode(true);
        }
    }

    public void ShowEditorUI(bool show)
    {
        foreach (var go in nonEditModeUI) go?.SetActive(!show);
        editModeUI?.SetActive(show);
        // The task finger and the limited-gift button are not for the decoration mode either.
        if (show) fingerTips?.SetActive(false);
        limitGiftButton?.GameObject.SetActive(!show && showLimitGift);
        // Buttons hidden by their level stay hidden when the HUD comes back.
        if (!show) RefreshButtonView();
    }

    public void UseWallpaper(int wallpaperId)
    {
        if (!GameMgr.Instance.IsInDecorationMode) return;
        HideAllHUDs();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearPaperWall(null), wallpaperId, false, null);
    }

    public void UseFloor(int floorId)
    {
        if (!GameMgr.Instance.IsInDecorationMode) return;
        HideAllHUDs();
        var tiles = TileMgr.Instance;
        tiles.PutDragHandler(true, tiles.GetNearFloorTile(null), floorId, false, null);
    }

    // ---- World HUDs ----

    public void AddHUD(IHUD hud) => huds.Add(hud);

    public void RemoveHUD(IHUD hud) => huds.Remove(hud);

    /// <summary>
    /// Cancels the shelf, floor and wall menus, closes every world HUD that may close and puts down a lifted
    /// building. A HUD that must stay open stays registered, so a later call can still close it.
    /// </summary>
    public void HideAllHUDs()
    {
        ShelfMgr.Instance.HideAllMenus();
        WallMgr.Instance.HideAllMenus();
        TileMgr.Instance.HideAllMenus();
        var open = huds.ToArray();
        huds.Clear();
        foreach (var hud in open)
        {
            // A paying progress HUD, or one its owner keeps, stays open.
            if (hud is ProgressHUD p && (p.isAccelerating || !p.canBeHide))
            {
                huds.Add(hud);
                continue;
            }
            try { hud.Close(); }
            catch (Exception e) { Log.Exception(e, "Closing a HUD"); }
        }
        Portable.TryPutDownLastPortable();
    }

    /// <summary>Called after every mode switch; the HUD looks the same in every mode.</summary>
    public void UpdateGameMode() { }

    // ---- Rising line and warehouse gauge ----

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

    /// <summary>Shows the gauge at <paramref name="used"/>, then after a second lets it rise to <paramref name="newUsed"/>; the panel slides in and out.</summary>
    public void ShowWarehouseUI(int used, int newUsed)
    {
        if (warehouseUI == null || warehouseNum == null) return;
        var total = Warehouse.HasInstance() ? Math.Max(1, Warehouse.Instance.totalSpace) : 1;
        _gaugeSlide?.Kill();
        _gaugeFill?.Kill();
        SetGauge(used, total);
        warehouseUI.GameObject.SetActive(true);
        var shown = (float)used;
        _gaugeFill = Tween.To(() => shown, v => { shown = v; SetGauge((int)v, total); }, newUsed, 0.5f)
            .SetDelay(1f).SetLink(warehouseUI.GameObject);
        // From wherever the last slide left it: a panel already half in comes the rest of the way in less time.
        var x = warehouseUI.AnchoredPosition.Y - _gaugeShown.Y;
        var span = _gaugeHidden.Y - _gaugeShown.Y;
        var inTime = span == 0 ? 0.5f : Math.Clamp(x / span, 0f, 1f) * 0.5f;
        _gaugeSlide = Tween.Sequence()
            .Append(warehouseUI.TweenAnchorPos(_gaugeShown, inTime))
            .AppendInterval(2f)
            .Append(warehouseUI.TweenAnchorPos(_gaugeHidden, 0.5f));
        _gaugeSlide.SetLink(warehouseUI.GameObject);
    }

    private void SetGauge(int used, int total)
    {
        if (warehouseNum != null) warehouseNum.FillAmount = Math.Clamp((float)used / total, 0, 1);
        if (warehouseText != null) warehouseText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", used, total);
    }
}
