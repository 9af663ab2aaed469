using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;
using Zorvat.GameFlow;

namespace Zorvat.Composition;

/// <summary>
/// The one place where the game is put together at boot, and the only code that uses every subsystem. A seam is
/// a static hook by which a lower subsystem asks a higher one it is built and tested without (a subsystem uses
/// only those built before it; ARCHITECTURE.md has the order). Every seam that stays is named in <see cref="Seams"/> with the reason it stays, and set in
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
        ["TaskReports"] = "every subsystem reports counted actions to the tasks, which sit above them all",
        ["TutorialState"] = "every subsystem asks whether a tutorial step is working and starts a level's tutorial",
        ["WorldHuds"] = "the world HUD list (game flow) closes the market's and the world's menus and puts down a lifted building",
        ["PlayerHud"] = "game flow asks the main HUD where rewards fly to and whether it is there",
        ["GiftBoxes"] = "the inventory and the order center make, draw and count the HUD's gift boxes",
        ["LimitGiftPopup"] = "game flow and its dialogs show and hold back the store's limited-gift popup",
        ["AudioSwitches"] = "the sound switches (core) live in the player state, which saves them",
        ["FlowHooks"] = "the game flow (inventory, player, launch) is built before the map, the market, the farm, the railway and the title it starts and tells",
        ["GameCenter"] = "the platform's logs (below the game flow) tell the player's and the market's levels and the warehouse's counts",
        ["DesktopPlatform"] = "the desktop platform's agreement links open the title screen's agreement page",
        ["Portable"] = "a building lifted indoors is held to the supermarket's placement tests, and the market is built on the world",
        ["GroundArt"] = "the ground's art (world) leaves the supermarket room's floor, whose size the market's level gives",
        ["MarketRoom"] = "the room's floor and wall editing (world) hides and shows the supermarket's furniture",
        ["GoodsExhibitPanel"] = "the shelf panel (supermarket) asks where the farm's plot or workshop of a product stands",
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

    /// <summary>Registers the game's scenes and the builders of its screens.</summary>
    public static void Register()
    {
        GameScenes.Register();
        RegisterScreens();
    }

    /// <summary>
    /// The one place every builder of the GUI manager's templates is given (each subsystem's own registration,
    /// with the map templates that come with them). It runs as the program loads, since the GUI manager warms
    /// its pools when it starts, and again from <see cref="Register"/>, so a run started after the builders were
    /// cleared (a test's) has every screen the game has.
    /// </summary>
    public static void RegisterScreens()
    {
        Hud.MainUI.RegisterTemplates();
        DialogTemplates.Register();
        TaskTemplates.Register();
        Hud.StoreTemplates.Register();
        Supermarket.MarketBuildSkin.Register();
        Farm.FarmBuildSkin.Register();
        Farm.WorkshopPanel.Register();
        WarehouseBuilding.Register();
        RoomMenus.Register();
        Railways.RailWayPanel.Register();
        Railways.StationOrderPanel.Register();
        Supermarket.ShelfGui.Register();
        // The audio settings panel's gift-code button opens the gift-code dialog.
        GuiTemplates.SetBuilder("audioSettingsPanelTemplate", static () =>
        {
            var go = AudioSettingsPanel.Build();
            go.GetComponent<AudioSettingsPanel>()!.cdKeyInputDialogTemplate = Hud.GiftCodeTemplates.InputDialog;
            return go;
        });
    }

#pragma warning disable CA2255 // The GUI manager warms its pools when it starts; the builders must be in place before.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => RegisterScreens();

    /// <summary>
    /// The saved managers by their record type, the game's own record the null one; `SaveMgr.RecordOrder` is their
    /// load, save and creation order.
    /// </summary>
    private static readonly Dictionary<Type, Func<ISaveable>?> SavedManagers = new()
    {
        [typeof(Saveables.LogBuffers)] = () => LogBufferMgr.Instance,
        [typeof(Saveables.Game)] = null,
        [typeof(Saveables.Warehouse)] = () => Warehouse.Instance,
        [typeof(Saveables.CheckOutInfos)] = () => Supermarket.TakingsPool.Instance,
        [typeof(Saveables.TruckOrders)] = () => Railways.StationCenter.Instance,
        [typeof(Saveables.Railway)] = () => Railways.RailwayMgr.Instance,
        [typeof(Saveables.Tutorial)] = () => TutorialMgr.Instance,
        [typeof(Saveables.Store)] = () => Hud.StoreMgr.Instance,
        [typeof(Saveables.LockedBlocks)] = () => LockedBlockMgr.Instance,
        [typeof(Saveables.Farmlands)] = () => Farm.FarmlandMgr.Instance,
        [typeof(Saveables.Workshops)] = () => Farm.WorkshopMgr.Instance,
        [typeof(Saveables.Streetscapes)] = () => Farm.StreetscapeMgr.Instance,
        [typeof(Saveables.Shelfs)] = () => Supermarket.ShelfMgr.Instance,
        [typeof(Saveables.Decorations)] = () => Supermarket.DecorationMgr.Instance,
        [typeof(Saveables.Tiles)] = () => TileMgr.Instance,
        [typeof(Saveables.Walls)] = () => WallMgr.Instance,
        [typeof(Saveables.TaskItems)] = () => TaskMgr.Instance,
        [typeof(Saveables.GiftBoxs)] = () => Hud.MarketBoxManager.Instance,
    };

    /// <summary>Sets every seam. Safe to call again.</summary>
    public static void Compose()
    {
        ComposeFlow();

        // The world asks the supermarket for its placement tests and its room's size.
        Portable.Indoor = new ShelfPlacement();
        MarketRoom.ShowFurniture = static shown =>
        {
            if (shown) Supermarket.Market.Instance.ShowAll();
            else Supermarket.Market.Instance.HideAll();
        };
        GroundArt.MarketRoomSize = static () => Supermarket.Market.HasInstance() ? Supermarket.Market.Instance.GetCurrentSize() : null;

        // The platform's logs and agreement links ask the game flow, the market and the title screen.
        Platform.GameCenter.PlayerLevel = static () => GameMgr.HasInstance() ? GameMgr.Instance.level : 1;
        Platform.GameCenter.LastPlayedSeconds = static () => GameMgr.HasInstance() ? GameMgr.Instance.lastGameDuration : 0;
        Platform.GameCenter.GetMarketLevel = static () => Supermarket.Market.HasInstance() ? Supermarket.Market.Instance.level : 1;
        Platform.GameCenter.ItemCount = static id => Warehouse.HasInstance() ? Warehouse.Instance.GetCount(id) : 0;
        Platform.DesktopPlatform.ShowAgreement = Hud.AgreementPage.ShowOnTop;

        // The save store (core) asks the game flow, the tutorial and the platform.
        SaveMgr.IsGameReady = static () => GameMgr.HasInstance() && GameMgr.Instance.Ready;
        SaveMgr.FetchUserId = static () => Platform.TovanSDK.user?.getUid();
        AudioSwitches.Store = new Settings.SwitchStore();

        // Every subsystem reports to the tasks and asks the tutorial; the market, the world and the farm close
        // their menus and put down a lifted building with the world HUDs.
        TaskReports.Report = static (opera, id, count) => TaskMgr.Instance.UpdateTaskProcess(opera, id, count);
        TaskReports.DiscountStartingGrant = static (coins, bills) => TaskMgr.Instance.DiscountStartingGrant(coins, bills);
        TutorialState.IsWorking = static () => TutorialMgr.HasInstance() && TutorialMgr.Instance.working;
        TutorialState.TryStart = static wait => TutorialMgr.Instance.TryDoTutorial(wait);
        WorldHuds.CloseMenus = static () =>
        {
            Supermarket.ShelfMgr.Instance.HideAllMenus();
            WallMgr.Instance.HideAllMenus();
            TileMgr.Instance.HideAllMenus();
        };
        WorldHuds.PutDownLifted = static () => Portable.TryPutDownLastPortable();

        // Game flow and the order center reach the main HUD, the store and the gift boxes above them.
        PlayerHud.TargetPos = static kind => Hud.MainUI.HasInstance() ? Hud.MainUI.Instance.TargetPos(kind) : System.Numerics.Vector2.Zero;
        PlayerHud.IsShown = static () => Hud.MainUI.HasInstance();
        GiftBoxes.Create = static (id, inPool) => Hud.MarketBoxManager.Instance.CreateGiftBox(id, inPool);
        GiftBoxes.RandomForOrder = static (level, random) => Hud.MarketBoxManager.RandomGiftBoxForOrder(level, random);
        GiftBoxes.SlotsFull = static () => Hud.MarketBoxManager.Instance.CheckTouchMaxCount();
        LimitGiftPopup.TryShow = static from => Hud.StoreMgr.Instance.TryShowLimitGift(from);
        LimitGiftPopup.Allow = static allow => Hud.StoreMgr.Instance.canShowLimitGift = allow;

        // The market's shelf panel points to the farm's producers of a product.
        Supermarket.GoodsExhibitPanel.FindPlacedProducer = static sId =>
            IdCategory.IsFarmland(sId) && Farm.FarmlandMgr.Instance.GetFarmlandInScene(sId) is { } f ? (f.GetIsoCenter(), f.ShowArrowHint)
            : IdCategory.IsWorkshop(sId) && Farm.WorkshopMgr.Instance.GetWorkshopInScene(sId) is { } w ? (w.GetIsoCenter(), w.ShowArrowHint)
            : null;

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

    /// <summary>The game flow's calls into the map, the market, the farm, the railway and the title.</summary>
    private static void ComposeFlow()
    {
        FlowHooks.SavedManager = static t => SavedManagers[t]?.Invoke();
        FlowHooks.GameAwake = static game =>
        {
            InputMgr.Instance.onQuit += game.OnGameQuit;
            var c = ConfigMgr.Instance;
            CameraMgr.Instance.Init(
                c.GetConstantFloat("CameraScaleMax", 16),
                c.GetConstantFloat("CameraScaleMin", 4),
                RectFromBounds(c.GetConstantFloat("CameraLeft"), c.GetConstantFloat("CameraRight"),
                    c.GetConstantFloat("CameraBottom"), c.GetConstantFloat("CameraTop")),
                c.GetConstantFloat("CameraDefaultSize", 8),
                new System.Numerics.Vector2(c.GetConstantFloat("CameraDefaultPosX"), c.GetConstantFloat("CameraDefaultPosY")));
        };
        FlowHooks.GameGone = static game =>
        {
            if (InputMgr.HasInstance()) InputMgr.Instance.onQuit -= game.OnGameQuit;
        };
        FlowHooks.BuildMarketRoom = static () => Supermarket.Market.Instance.BuildRoom(false);
        FlowHooks.FillCrowds = static () => Supermarket.CrowdPools.Fill();
        FlowHooks.MapReady = static () =>
        {
            Hud.DisallowMgr.Instance.Init();
            if (Hud.Cover.HasInstance()) Hud.Cover.Instance.GameObject.SetActive(false);
        };
        ComposeTitle();
        FlowHooks.ComputeOfflineSales = static sec => Supermarket.ShelfMgr.Instance.ComputeOfflineRewards(sec);
        FlowHooks.ShowOfflineSales = static () => Supermarket.ShelfMgr.Instance.TryShowOfflineRewards();
        FlowHooks.SetCustomersComing = static on =>
        {
            if (on) Supermarket.ConsumerSpawner.Instance.Play();
            else Supermarket.ConsumerSpawner.Instance.Stop();
        };
        FlowHooks.GetMarketLevel = static () => Supermarket.Market.Instance.level;
        FlowHooks.SetMarketLevel = static level => Supermarket.Market.Instance.level = level;
        FlowHooks.HideMarketPeople = static () => Supermarket.Market.Instance.HideAllNPC();
        FlowHooks.CheckMarketWays = static () =>
        {
            var market = Supermarket.Market.Instance;
            market.CheckWays(market.ShowAllNPC);
        };
        FlowHooks.StreetEnvironment = static () => Farm.StreetscapeMgr.Instance.GetEnvInScene();
        FlowHooks.FarmlandsPlaced = static id => Farm.FarmlandMgr.Instance.GetCountInScene(id);
        FlowHooks.ShelvesPlaced = static category => Supermarket.ShelfMgr.Instance.GetCountInSceneByCategory(category);
        FlowHooks.PlayerLevelledUp = static (before, after) =>
        {
            if (after > before) Railways.RailwayMgr.Instance.TryUnlock();
            Hud.ProfilePanel.MarkReachedPortraits(before, after);
        };
        FlowHooks.MarketItemChanged = static () => Supermarket.Market.Instance.CheckCanLevelUp();
        FlowHooks.WarehouseChanged = static () => Railways.StationCenter.Instance.CheckRedPoint();
        FlowHooks.MapTapped = static () => InputMgr.Instance.CheckClick() && !InputMgr.Instance.IsDragging;
    }

    /// <summary>The supermarket's placement tests, asked of the current run's shelf manager each time.</summary>
    private sealed class ShelfPlacement : IIndoorPlacement
    {
        private static Supermarket.ShelfMgr Shelves => Supermarket.ShelfMgr.Instance;

        public RectF Region => Shelves.region;
        public bool CanDropHere(IsometricObject isoObj) => Shelves.CanDropHere(isoObj);
        public string? RefusalText(IsometricObject isoObj) => Shelves.RefusalText(isoObj);
        public void ClaimedCells(IsometricObject isoObj, Action<System.Numerics.Vector2> claimed) => Shelves.WayRefusalOf(isoObj, claimed);
        public bool CellFree(System.Numerics.Vector2 cell, IsometricObject isoObj) => Shelves.CellFree(cell, isoObj);
    }

    /// <summary>The boot's call into the title screen; the boot scene sets it too, as it may run before the rest.</summary>
    public static void ComposeTitle()
    {
        FlowHooks.FadeTitle = static () =>
        {
            if (Hud.Cover.HasInstance()) Hud.Cover.Instance.FadeOut();
        };
    }

    private static RectF RectFromBounds(float left, float right, float bottom, float top) =>
        new(Math.Min(left, right), Math.Min(bottom, top), Math.Abs(right - left), Math.Abs(top - bottom));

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
        TaskReports.Reset();
        TutorialState.Reset();
        WorldHuds.ResetHooks();
        PlayerHud.Reset();
        GiftBoxes.Reset();
        LimitGiftPopup.Reset();
        MessageDialog.ForgetListeners();
        GuiHooks.Reset();
        AudioSwitches.Reset();
        FlowHooks.Reset();
        Portable.Indoor = Portable.NoIndoor.Instance;
        GroundArt.MarketRoomSize = GroundArt.NoMarket;
        MarketRoom.ShowFurniture = MarketRoom.NoFurniture;
        Platform.GameCenter.ResetHooks();
        Platform.DesktopPlatform.ResetHooks();
        Platform.TovanSDK.ResetForTests();
        Supermarket.Market.ForgetListeners();
        Supermarket.GoodsExhibitPanel.FindPlacedProducer = Supermarket.GoodsExhibitPanel.NoProducer;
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
