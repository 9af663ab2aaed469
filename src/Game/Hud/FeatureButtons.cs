using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;
using Zorvat.World;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD's feature buttons with their red dots: the farm and supermarket building, the level-gated
/// railway, order center and gift boxes, the store, the tasks, the profile and settings, and the decoration
/// switch with its done button.
/// </summary>
public sealed class FeatureButtons : Component
{
    public const string LockedTitle = "等级不足";
    public const string StationLockedText = "等级达到{0}级解锁订单中心。";
    public const string RailwayLockedText = "等级达到{0}级解锁火车站";
    public const string GiftBoxLockedText = "等级达到4级解锁宝箱功能。";
    public const int GiftBoxOpenLevel = 4;

    /// <summary>The feature buttons' red dots, in the order of <see cref="redPoints"/>.</summary>
    public static readonly string[] redPointNames = { "farm_build", "market_build", "stationOrder", "store", "task", "giftBox", "railway" };

    public readonly List<GameObject> nonEditModeUI = new();
    public GameObject? editModeUI;
    public Button? decorationSwitchButton;
    public Button? settingsButton;
    public RectTransform? giftBoxButton;
    public readonly List<GameObject?> redPoints = new();

    /// <summary>Opening the tasks puts the idle finger away.</summary>
    public TaskFinger? finger;
    /// <summary>The limited-gift button, which the decoration mode hides as it hides the rest of the HUD.</summary>
    public LimitGiftButton? limitGift;

    public Vector2 GiftBoxUIPos => giftBoxButton == null ? Vector2.Zero : new Vector2(giftBoxButton.Position.X, giftBoxButton.Position.Y);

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
        var level = MainUI.PlayerLevel;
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

    // ---- What the buttons open ----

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
        if (MainUI.PlayerLevel >= open) RailwayMgr.Instance.OnClick();
        else ShowLocked(RailwayLockedText, open);
    }

    public void OpenTask()
    {
        finger?.HideFingerTips();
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
        if (MainUI.PlayerLevel >= GiftBoxOpenLevel) GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxPanelTemplate, null, true);
        else
        {
            var lang = LanguageMgr.Instance;
            GUIMgr.Instance.ShowMsgBox(lang.GetLocalText(GiftBoxLockedText), lang.GetLocalText(LockedTitle), true, false, false, false);
        }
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

    // ---- Red dots ----

    public void RegisterRedPoints()
    {
        var dots = UIRedPointMgr.Instance;
        foreach (var name in redPointNames) dots.RegRedPoint(name, "", MarkRedPoint, RemoveRedPoint);
    }

    public void MarkRedPoint(string name) => ShowDot(name, true);
    public void RemoveRedPoint(string name) => ShowDot(name, false);

    private void ShowDot(string name, bool on)
    {
        var i = Array.IndexOf(redPointNames, name);
        if (i < 0 || i >= redPoints.Count) return;
        redPoints[i]?.SetActive(on);
    }

    /// <summary>Lights the gift-box dot when a box can be opened.</summary>
    public static void CheckGiftBoxRedpoint()
    {
        bool ready;
        try { ready = MarketBoxManager.Instance.CheckHaveCanGetBox(); }
        catch (Exception e) { Log.Exception(e, "Gift box check"); return; }
        var dots = UIRedPointMgr.Instance;
        if (ready && !dots.CheckMark(MarketBoxManager.RedPoint)) dots.Mark(MarketBoxManager.RedPoint);
    }

    public static bool CheckTaskRedPoint()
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
        if (show) finger?.fingerTips?.SetActive(false);
        if (limitGift != null) limitGift.limitGiftButton?.GameObject.SetActive(!show && limitGift.showLimitGift);
        // Buttons hidden by their level stay hidden when the HUD comes back.
        if (!show) RefreshButtonView();
    }

    public void UseWallpaper(int wallpaperId)
    {
        if (!GameMgr.Instance.IsInDecorationMode) return;
        WorldHuds.Instance.HideAll();
        var walls = WallMgr.Instance;
        walls.PutDragHandler(true, walls.GetNearPaperWall(null), wallpaperId, false, null);
    }

    public void UseFloor(int floorId)
    {
        if (!GameMgr.Instance.IsInDecorationMode) return;
        WorldHuds.Instance.HideAll();
        var tiles = TileMgr.Instance;
        tiles.PutDragHandler(true, tiles.GetNearFloorTile(null), floorId, false, null);
    }
}
