using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.GameFlow;

/// <summary>
/// The one place where the game is put together at boot. A seam is a static hook by which an earlier
/// subsystem asks a later one; every seam that stays is set in <see cref="Compose"/> and nowhere else, to a
/// call that finds the current manager each time, so no seam holds on to the objects of a finished run.
/// <see cref="Pending"/> names the seams that a subsystem still to be built will fill; the boot test lets only
/// those stay unset. Whoever fills one sets it here and takes its entry off the list.
/// </summary>
public static partial class GameComposition
{
    /// <summary>Seam (declaring type and member) → the subsystem that will fill it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Pending = new Dictionary<string, string>(StringComparer.Ordinal)
    {
    };

    /// <summary>Boot of the desktop program: the scenes, the seams, and the window's close button.</summary>
    public static void Boot(EngineHost host)
    {
        Register();
        Compose();
        // Closing the window asks first, as the back key does: the main scene's input hub reads the request
        // itself; before that scene runs there is nothing to confirm.
        host.OnCloseRequested = () =>
        {
            if (!InputMgr.HasInstance()) host.Quit();
        };
    }

    /// <summary>Registers the game's scenes and the builders of its shared dialogs.</summary>
    public static void Register()
    {
        GameScenes.Register();
        DialogTemplates.Register();
        TaskTemplates.Register();
        Hud.StoreTemplates.Register();
        // The build catalogues put their builders in place as the program loads; again after a test cleared them.
        BuildPanelSkin.Register();
    }

    /// <summary>Sets every seam. Safe to call again.</summary>
    public static void Compose()
    {

        // The save store asks the game flow, the tutorial and the platform.
        SaveMgr.IsGameReady = static () => GameMgr.HasInstance() && GameMgr.Instance.Ready;
        SaveMgr.IsTutorialWorking = static () => TutorialMgr.HasInstance() && TutorialMgr.Instance.working;
        SaveMgr.FetchUserId = static () => Platform.TovanSDK.user?.getUid();
        // The audio settings panel's gift-code button opens the platform's gift-code dialog.
        GuiTemplates.SetBuilder("audioSettingsPanelTemplate", static () =>
        {
            var go = AudioSettingsPanel.Build();
            go.GetComponent<AudioSettingsPanel>()!.cdKeyInputDialogTemplate = Platform.GiftCodeTemplates.InputDialog;
            return go;
        });
        // The tutorial reports its start and end through the platform's analytics.
        TaskAnalytics.TutorialStart = Platform.GameEvents.sendStartTutorial;
        TaskAnalytics.TutorialEnd = Platform.GameEvents.sendEndTutorial;
        AudioSwitches.Store = new Settings.SwitchStore();
        ComposePlacement();

        // The UI framework asks the map input, the camera, the player state, the inventory and the tutorial.
        GuiHooks.IsMapDragging = static () => InputMgr.HasInstance() && InputMgr.Instance.IsDragging;
        GuiHooks.CanLongClick = static () => !InputMgr.HasInstance() || InputMgr.Instance.CanLongClick;
        GuiHooks.GetMapInputDisabled = static () => InputMgr.HasInstance() && InputMgr.Instance.disable;
        GuiHooks.SetMapInputDisabled = static v =>
        {
            if (InputMgr.HasInstance()) InputMgr.Instance.disable = v;
        };
        GuiHooks.CameraScale = static () => CameraMgr.HasInstance() ? CameraMgr.Instance.GetCameraScale() : 1f;
        GuiHooks.IsInDecorationMode = static () => GameMgr.HasInstance() && GameMgr.Instance.IsInDecorationMode;
        GuiHooks.IsCode = static () => GameMgr.HasInstance() && GameMgr.Instance.isCode;
        GuiHooks.SkipTutorial = static () => TutorialMgr.Instance.Skip();
        GuiHooks.PlayerLevel = static () => GameMgr.Instance.level;
        GuiHooks.GetItemCount = static id => Warehouse.Instance.GetCount(id);
        GuiHooks.PutItems = static items => Warehouse.Instance.Put(items, Warehouse.ItemSource.Default);

        // The main HUD's task button opens the task panel at a page and group, and its dot asks the tasks.
        Hud.HudSeams.OpenTaskPanel = static page =>
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.taskPanelTemplate, (page.Key, page.Value), false);
        Hud.HudSeams.CheckTaskRedPoint = static () => TaskMgr.Instance.CheckRedPoint();

        // The main HUD opens the railway and the order center; a task's jump moves the camera to the order center.
        Hud.HudSeams.OpenRailwayPanel = static () => Railways.RailwayMgr.Instance.OnClick();
        Hud.HudSeams.OpenStationOrderPanel = static () =>
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.stationOrderPanelTemplate, Railways.StationCenter.Instance, false);
        TaskMgr.MoveToOrderCenter = static () => Railways.StationCenter.Instance.MoveToStationCenterAndShowArrowHint();

        // The main HUD's gift-box button opens the gift-box panel, and its dot asks for a box ready to open.
        Hud.HudSeams.OpenGiftBoxPanel = static () =>
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxPanelTemplate, null, true);
        Hud.HudSeams.HasOpenableGiftBox = static () => Hud.MarketBoxManager.Instance.CheckHaveCanGetBox();

        // The main HUD opens the store (every open panel closed first) and reads the free bag's last buy.
        Hud.HudSeams.OpenStorePanel = static page =>
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.storePanelTemplate, page, false);
        Hud.HudSeams.LastBoughtTime = static id => Hud.StoreMgr.Instance.LastBoughtTime(id);

        // The main HUD's limited-gift button: the gifts on offer, the one it shows, and the panel.
        Hud.HudSeams.LoadLimitGiftInfo = static () => Hud.StoreMgr.Instance.LoadLimitGiftInfo();
        Hud.HudSeams.LimitGiftCount = static () => Hud.StoreMgr.Instance.GetShowBagsList().Count;
        Hud.HudSeams.CurrentLimitGift = static () => Hud.StoreMgr.Instance.CurrentLimitGift();
        Hud.HudSeams.NextLimitGift = static () => Hud.StoreMgr.Instance.NextLimitGiftIndex();
        Hud.HudSeams.OpenLimitGiftPanel = static () =>
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.limitGiftPanelTemplate, null, false);
    }

#pragma warning disable CA2255 // Every engine host, the first included, must start from a clean game.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void ResetWithEveryHost() => EngineHost.Initialized += _ => ResetAll();

    /// <summary>
    /// Back to a fresh process: every seam at its neutral answer and every run static forgotten. Every new
    /// engine host runs it, so each test world (each has its own host) starts where a fresh process would.
    /// </summary>
    public static void ResetAll()
    {
        SaveMgr.ResetHooks();
        GuiHooks.Reset();
        AudioSwitches.Reset();
        Supermarket.MarketBuildActions.Reset();
        Farm.FarmBuildActions.Reset();
        Platform.TovanSDK.ResetForTests();
        Hud.HudSeams.Reset();
        Supermarket.Market.ForgetListeners();
        ForgetRun();
    }

    /// <summary>The statics that hold on to objects or events of a run.</summary>
    private static void ForgetRun()
    {
        Portable.ForgetLastPortable();
        UIObjectClick.currentPointerEventData = null;
        VideoController.instance = null;
        Hud.MarketBoxWindow.Forget();
        GiftBoxOpenPanel.boxKind = 0;
        GiftBoxOpenPanel.items.Clear();
        MarketRoom.pieces.Clear();
        LockedBlockMap.laid.Clear();
        IsometricAStarAI.Forget();
        Supermarket.StreetLife.Forget();
        Hud.ProfilePanel.ForgetInstances();
    }

    /// <summary>
    /// The start of a game run: forgets every static that belongs to a run (the last lifted building, the
    /// last pointer event) and sets the seams again. The main scene runs it when it is built; test harnesses
    /// run it when they start a world.
    /// </summary>
    public static void StartRun()
    {
        ForgetRun();
        Compose();
    }
}
