using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Railways;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD: level and experience bar, environment value, coins, bills, the warehouse gauge and the
/// gift-box button; the list of open world HUDs; and the screen points that reward icons fly to.
/// </summary>
public sealed class MainUI : Singleton<MainUI>
{
    public const string MaxLevelText = "满级";

    public Text? levelText;
    public Text? nameText;
    public Image? portrait;
    public Image? expBar;
    public Text? expText;
    public Text? envText;
    public Text? coinText;
    public Text? billText;
    public RectTransform? warehouseUI;
    public Image? warehouseFill;
    public Text? warehouseText;
    public RectTransform? giftBoxButton;
    public Text? riseText;
    public GameObject? editorBar;

    /// <summary>The counters as shown; kept in step with the inventory by its broadcasts.</summary>
    public int exp, env, coin, bill;

    /// <summary>The open world HUDs, closed together by <see cref="HideAllHUDs"/>.</summary>
    public readonly List<IHUD> huds = new();

    private Sequence? _gaugeSlide;
    private Tween? _gaugeFill;
    private Tween? _rise;
    private bool _listening;
    private Vector2 _gaugeShown, _gaugeHidden;

    private void OnCreateInstance() { }

    protected override void Start() => StartCoroutine(ListenWhenWarehouseIsSet());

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

    /// <summary>Reads every figure again from the player state and the inventory.</summary>
    public void UpdateUI()
    {
        var wh = Warehouse.HasInstance() ? Warehouse.Instance : null;
        exp = wh?.GetCount(ItemId.Exp) ?? 0;
        env = wh?.GetCount(ItemId.Env) ?? 0;
        coin = wh?.GetCount(ItemId.Coin) ?? 0;
        bill = wh?.GetCount(ItemId.Bill) ?? 0;
        RefreshPortrait();
        if (levelText != null) levelText.Value = (GameMgr.HasInstance() ? GameMgr.Instance.level : 1).ToString(CultureInfo.InvariantCulture);
        if (nameText != null && GameMgr.HasInstance()) nameText.Value = GameMgr.Instance.playerName;
        ShowExp();
        ShowCounters();
        if (GameMgr.HasInstance())
        {
            StationCenter.Instance.CheckRedPoint();
            Market.Instance.CheckCanLevelUp();
        }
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
        if (need <= 0)
        {
            if (expBar != null) expBar.FillAmount = 1;
            if (expText != null) expText.Value = LanguageMgr.Instance.GetLocalText(MaxLevelText);
            return;
        }
        var share = Math.Clamp((float)exp / need, 0f, 1f);
        if (expBar != null) expBar.FillAmount = share;
        if (expText != null) expText.Value = ((int)Math.Floor(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void ShowCounters()
    {
        if (envText != null) envText.Value = Num(env);
        if (coinText != null) coinText.Value = Num(coin);
        if (billText != null) billText.Value = Num(bill);
    }

    private static readonly string[] Units = { "K", "M", "B" };
    private static readonly int[] Limits = { 99999, 9999999, 999999999 };
    private static readonly int[] Divisors = { 1000, 1000000, 1000000000 };

    private static string Num(int n) => Utils.NumToStr(n, Units, Limits, Divisors);

    /// <summary>Shows the portrait of the player's portrait id; an unknown id falls back to the first row.</summary>
    public void RefreshPortrait()
    {
        if (!GameMgr.HasInstance()) return;
        var gm = GameMgr.Instance;
        var rows = ConfigMgr.Instance.playerPortraits.mDataMap;
        var row = rows.ById(gm.portraitID);
        if (row == null && rows.Count > 0)
        {
            row = rows.Values.First();
            gm.portraitID = row.id;
        }
        if (row == null || portrait == null) return;
        var sprite = Content.LoadSprite(GUIMgr.Instance.PlayerPortraitIconsDir + "/" + row.icon);
        if (sprite != null)
        {
            portrait.Sprite = sprite;
            portrait.Color = Color.White;
        }
    }

    // ---- Reward targets (points in the overlay canvas) ----

    public Vector2 ExpPos => PosOf(expText);
    public Vector2 EnvPos => PosOf(envText);
    public Vector2 CoinPos => PosOf(coinText);
    public Vector2 BillPos => PosOf(billText);
    public Vector2 WarehouseUIPos => PosOf(warehouseFill);
    public Vector2 GiftBoxUIPos => giftBoxButton == null ? Vector2.Zero : new Vector2(giftBoxButton.Position.X, giftBoxButton.Position.Y);

    private static Vector2 PosOf(Component? c) => c == null ? Vector2.Zero : new Vector2(c.Transform.Position.X, c.Transform.Position.Y);

    // ---- World HUDs ----

    public void AddHUD(IHUD hud) => huds.Add(hud);

    public void RemoveHUD(IHUD hud) => huds.Remove(hud);

    /// <summary>Cancels the floor and wall menus, closes every world HUD that may close, empties the list and puts down a lifted building.</summary>
    public void HideAllHUDs()
    {
        ShelfMgr.Instance.HideAllMenus();
        WallMgr.Instance.HideAllMenus();
        TileMgr.Instance.HideAllMenus();
        foreach (var hud in huds.ToArray())
        {
            // A paying progress HUD, or one its owner keeps, stays open.
            if (hud is ProgressHUD p && (p.isAccelerating || !p.canBeHide)) continue;
            try { hud.Close(); }
            catch (Exception e) { Log.Exception(e, "Closing a HUD"); }
        }
        huds.Clear();
        Portable.TryPutDownLastPortable();
    }

    /// <summary>Called after every mode switch; the HUD looks the same in every mode.</summary>
    public void UpdateGameMode() { }

    public void SwitchDecorationMode()
    {
        var gm = GameMgr.Instance;
        if (gm.IsInTempDecorationMode) gm.ExitTempDecorationMode(false);
        if (gm.IsInDecorationMode)
        {
            editorBar?.SetActive(false);
            gm.BackToGeneralMode();
        }
        else
        {
            editorBar?.SetActive(true);
            gm.SwitchToDecorationMode(true);
        }
    }

    public void OpenAudioSettingsPanel()
    {
        AudioManager.Instance.PlaySound("Click_UI", false);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.audioSettingsPanelTemplate, null, false);
    }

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
        if (warehouseUI == null || warehouseFill == null) return;
        var total = Warehouse.HasInstance() ? Math.Max(1, Warehouse.Instance.totalSpace) : 1;
        _gaugeSlide?.Kill();
        _gaugeFill?.Kill();
        SetGauge(used, total);
        warehouseUI.GameObject.SetActive(true);
        warehouseUI.AnchoredPosition = _gaugeHidden;
        var shown = (float)used;
        _gaugeFill = Tween.To(() => shown, v => { shown = v; SetGauge((int)Math.Round(v), total); }, newUsed, 0.5f)
            .SetDelay(1f).SetLink(warehouseUI.GameObject);
        _gaugeSlide = Tween.Sequence()
            .Append(warehouseUI.TweenAnchorPos(_gaugeShown, 0.5f))
            .AppendInterval(2f)
            .Append(warehouseUI.TweenAnchorPos(_gaugeHidden, 0.5f));
        _gaugeSlide.SetLink(warehouseUI.GameObject);
    }

    private void SetGauge(int used, int total)
    {
        if (warehouseFill != null) warehouseFill.FillAmount = Math.Clamp((float)used / total, 0, 1);
        if (warehouseText != null) warehouseText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", used, total);
    }

    // ---- Building ----

    private static readonly Color CounterText = Color.White;

    public static GameObject Build()
    {
        var root = UI.Create("MainUI");
        var rt = root.RectTransform();
        rt.Stretch();
        var ui = root.AddComponent<MainUI>();

        // Level badge with portrait, name and experience bar, top left.
        var badge = UISkin.Sliced("LevelBadge", root.Transform, "counter_bg", UISkin.Rim);
        UISkin.Place(badge.RectTransform!, new Vector2(0, 1), new Vector2(170, -48), new Vector2(320, 76));
        var face = UISkin.Sliced("Portrait", badge.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(face.RectTransform!, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
        ui.portrait = face;
        // The level sits in a small round tag on the portrait's lower right.
        var tag = UISkin.Sliced("LevelTag", badge.Transform, "button_blue", UISkin.Hex("#4AA2E6"));
        UISkin.Place(tag.RectTransform!, new Vector2(0, 0), new Vector2(52, 2), new Vector2(36, 36));
        tag.RaycastTarget = false;
        var lv = UISkin.Label("Level", tag.Transform, "1", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        lv.RectTransform!.Stretch();
        ui.levelText = lv;
        ui.nameText = UISkin.Label("Name", badge.Transform, "Player", UISkin.SmallSize, CounterText, TextAnchor.MiddleLeft, true);
        UISkin.Place(ui.nameText.RectTransform!, new Vector2(0, 1), new Vector2(100, -8), new Vector2(200, 28));
        var barBg = UISkin.Sliced("ExpBar", badge.Transform, "progress_bg", UISkin.MutedBrown);
        UISkin.Place(barBg.RectTransform!, new Vector2(0, 0), new Vector2(100, 10), new Vector2(200, 26));
        var fill = UISkin.Sliced("Fill", barBg.Transform, "progress_fill", UISkin.Hex("#5DC24A"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        UISkin.Fill(fill.RectTransform!, 3, 3, 3, 3);
        ui.expBar = fill;
        ui.expText = UISkin.Label("Percent", barBg.Transform, "0%", UISkin.SmallSize, CounterText, TextAnchor.MiddleCenter, true);
        ui.expText.RectTransform!.Stretch();

        // Environment value, coins and bills, top right.
        ui.envText = Counter(root.Transform, "Env", new Vector2(-560, -48), UISkin.Hex("#5DC24A"), "env");
        ui.coinText = Counter(root.Transform, "Coin", new Vector2(-360, -48), UISkin.Hex("#F5C524"), "coin");
        ui.billText = Counter(root.Transform, "Bill", new Vector2(-160, -48), UISkin.Hex("#3FAF6A"), "bill");

        // Warehouse gauge: slides down from under the top bar while goods arrive.
        var gauge = UISkin.Sliced("WarehouseUI", root.Transform, "panel_frame", UISkin.Cream);
        ui.warehouseUI = gauge.RectTransform!;
        ui._gaugeShown = new Vector2(0, -130);
        ui._gaugeHidden = new Vector2(0, 80);
        UISkin.Place(ui.warehouseUI, new Vector2(0.5f, 1), ui._gaugeHidden, new Vector2(360, 80));
        var cap = UISkin.LocalLabel("Caption", gauge.Transform, "仓库", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(cap.RectTransform!, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(80, 40));
        var gBg = UISkin.Sliced("Gauge", gauge.Transform, "progress_bg", UISkin.MutedBrown);
        UISkin.Place(gBg.RectTransform!, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(226, 30));
        var gFill = UISkin.Sliced("Fill", gBg.Transform, "progress_fill", UISkin.Hex("#F5A524"));
        gFill.Type = ImageType.Filled;
        gFill.FillMethod = FillMethod.Horizontal;
        UISkin.Fill(gFill.RectTransform!, 3, 3, 3, 3);
        ui.warehouseFill = gFill;
        ui.warehouseText = UISkin.Label("Count", gBg.Transform, "0/0", UISkin.SmallSize, CounterText, TextAnchor.MiddleCenter, true);
        ui.warehouseText.RectTransform!.Stretch();
        gauge.GameObject.SetActive(false);

        // Gift-box button, left edge.
        var gift = UISkin.Button("GiftBoxButton", root.Transform, ButtonStyle.Orange, "", new Vector2(84, 84), out var giftLabel);
        giftLabel.Value = "礼盒";
        giftLabel.FontSize = UISkin.SmallSize;
        giftLabel.GameObject.AddComponent<TextLocalizer>().text = "礼盒";
        UISkin.Place(gift.RectTransform(), new Vector2(0, 0.5f), new Vector2(60, 40), new Vector2(84, 84));
        ui.giftBoxButton = gift.RectTransform();

        var rise = UISkin.Label("RiseText", root.Transform, "", UISkin.TitleSize, UISkin.Hex("#FFE066"), TextAnchor.MiddleCenter, true);
        UISkin.Place(rise.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 60));
        rise.GameObject.SetActive(false);
        ui.riseText = rise;
        return root;
    }

    /// <summary>The counter's icon from the currency icons, or a tinted dot of the skin until they exist.</summary>
    private static Sprite IconSprite(string currency)
    {
        var id = currency switch { "env" => ItemId.Env, "coin" => ItemId.Coin, _ => ItemId.Bill };
        var row = ConfigMgr.Instance.consumptions.mDataMap.ById(id);
        var dir = ConfigMgr.Instance.GetResourcePath("ProductIcons");
        var path = dir + "/" + row?.icon;
        if (row?.icon != null && Content.Exists(path, ".png")) return Content.LoadSprite(path) ?? UI.WhiteSprite;
        return UISkin.Sprite("red_dot") ?? UI.WhiteSprite;
    }

    private static Text Counter(Transform parent, string name, Vector2 pos, Color iconColor, string iconName)
    {
        var bg = UISkin.Sliced(name, parent, "counter_bg", UISkin.Rim);
        UISkin.Place(bg.RectTransform!, new Vector2(1, 1), pos, new Vector2(180, 56));
        var icon = UI.Create<Image>("Icon", bg.Transform);
        icon.Sprite = IconSprite(iconName);
        icon.Color = iconColor;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(28, 2), new Vector2(48, 48));
        var text = UISkin.Label("Value", bg.Transform, "0", UISkin.BodySize, CounterText, TextAnchor.MiddleCenter, true);
        UISkin.Fill(text.RectTransform!, 52, 4, 12, 4);
        return text;
    }
}
