using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;

namespace Zorvat.GameFlow;

/// <summary>
/// The one place where the game is put together at boot. A seam is a static hook by which a lower subsystem
/// asks a higher one it is built and tested without; everywhere else subsystems call each other directly.
/// Every seam that stays is named in <see cref="Seams"/> with the reason it stays, and set in
/// <see cref="Compose"/> and nowhere else, to a call that finds the current manager each time, so no seam holds
/// on to the objects of a finished run. <see cref="Pending"/> names the seams that a subsystem still to be built
/// will fill; the boot test lets only those stay unset. Whoever fills one sets it here and takes its entry off the list.
/// </summary>
public static class GameComposition
{
    /// <summary>Owner of the seams that stay → why they stay; the boot test fails for a seam of any other owner.</summary>
    public static readonly IReadOnlyDictionary<string, string> Seams = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["GuiHooks"] = "the UI framework (core) asks the map input, the camera, the player, the warehouse and the tutorial",
        ["SaveMgr"] = "the save store (core) waits for the game to be ready and asks the platform's user id",
        ["AudioSwitches"] = "the sound switches (core) live in the player state, which saves them",
    };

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

    /// <summary>Registers the game's scenes and the builders of its dialogs and panels.</summary>
    public static void Register()
    {
        GameScenes.Register();
        DialogTemplates.Register();
        TaskTemplates.Register();
        Hud.StoreTemplates.Register();
        // The panels put their builders in place as the program loads; again here, so a run started after the
        // builders were cleared (a test's) has every panel the game has.
        BuildPanelSkin.Register();
        Farm.WorkshopPanel.Register();
        WarehouseBuilding.Register();
        Railways.RailWayPanel.Register();
        Railways.StationOrderPanel.Register();
    }

    /// <summary>Sets every seam. Safe to call again.</summary>
    public static void Compose()
    {

        // The save store (core) asks the game flow, the tutorial and the platform.
        SaveMgr.IsGameReady = static () => GameMgr.HasInstance() && GameMgr.Instance.Ready;
        SaveMgr.FetchUserId = static () => Platform.TovanSDK.user?.getUid();
        // The audio settings panel's gift-code button opens the platform's gift-code dialog.
        GuiTemplates.SetBuilder("audioSettingsPanelTemplate", static () =>
        {
            var go = AudioSettingsPanel.Build();
            go.GetComponent<AudioSettingsPanel>()!.cdKeyInputDialogTemplate = Platform.GiftCodeTemplates.InputDialog;
            return go;
        });
        AudioSwitches.Store = new Settings.SwitchStore();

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
        Platform.TovanSDK.ResetForTests();
        Supermarket.Market.ForgetListeners();
        GameRandom.SeedFromClock();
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
