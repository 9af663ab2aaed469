using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.GameFlow;

namespace Zorvat.Composition;

/// <summary>One screen a player can reach, and how to bring it up on a launched game.</summary>
public sealed record TourScreen(string Name, Action Open, bool WithTutorial = false)
{
    /// <summary>
    /// Opens the screen as a player who has left the first tutorial sees it; the map and the tutorial's own
    /// screens keep the tutorial, which would otherwise talk over every panel of a new game.
    /// </summary>
    public void Show()
    {
        if (!WithTutorial && GUIMgr.HasInstance()) GUIMgr.Instance.SkipCurrentTutorial();
        Open();
    }
}

/// <summary>
/// Every panel and dialog of the game, each opened the way the game opens it. The window tour takes their
/// pictures and the headless tour checks their texts, templates and pictures in every language; a new screen
/// is added here and both see it.
/// </summary>
public static class ScreenTour
{
    private static GUIMgr Gui => GUIMgr.Instance;
    private static string L(string key) => LanguageMgr.Instance.GetLocalText(key);
    private static void Panel(Template t, object? arg) => Gui.InstantiateToPanels(t, arg, false);

    public static readonly IReadOnlyList<TourScreen> Screens = new TourScreen[]
    {
        new("map", () => { }, WithTutorial: true),
        new("goods", () =>
        {
            // One held product, so the panel shows all three kinds of row.
            Warehouse.Instance.PutSilently(new() { [120101] = 12 }, Warehouse.ItemSource.Default);
            Panel(Gui.goodsExhibitPanelTemplate, ShelfMgr.Instance.shelfs[0]);
        }),
        // A stocked shelf's bubble: its product, the stock bar and the take-down button.
        new("shelf_stocked", () =>
        {
            var shelf = ShelfMgr.Instance.shelfs[0];
            Warehouse.Instance.PutSilently(new() { [120101] = 12 }, Warehouse.ItemSource.Default);
            if (!shelf.HasGoods()) shelf.Shelve(120101);
            shelf.ShowGoodsInfo();
        }),
        // The takings panel with eight kinds of goods, more than one row holds at its widest.
        new("checkstand_eight", () => Panel(Gui.checkstandPanelTemplate, EightKinds())),
        // Crop bubbles over ripe fields while the warehouse gauge passes over them after a harvest.
        new("gauge_bubbles", () =>
        {
            var fields = Farm.FarmlandMgr.Instance.farmlands;
            foreach (var f in fields) f.FinishNow();
            // The view put so the first bubble stands under the gauge's place at the top middle.
            if (fields.Count > 0 && World.CameraMgr.HasInstance())
            {
                var cam = World.CameraMgr.Instance;
                var p = fields[0].Transform.Position;
                cam.PutAt(new System.Numerics.Vector3(p.X, p.Y + 1.6f - 0.58f * cam.GetSize(), 0));
            }
            TimerMgr.Instance.DelaySomeFrames(() =>
            {
                var wh = Warehouse.Instance;
                Hud.MainUI.Instance.gauge.Show(wh.currentUsedSpace, wh.currentUsedSpace + 2);
                // Held in for the photograph: it would slide away after two seconds.
                Hud.MainUI.Instance.GameObject.AddComponent<GaugeHold>();
            }, 3);
        }),
        // The warehouse's expansion asking for the materials it lacks, each with its "?" badge.
        new("warehouse_expand", () =>
        {
            Panel(Gui.warehousePanelTemplate, Warehouse.Instance);
            GameObject.FindObjectsOfType<WarehousePanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy)?.LevelUp();
        }),
        new("warehouse", () =>
        {
            // A little of each page, so the grid shows its cells.
            Warehouse.Instance.PutSilently(new() { [120101] = 12, [120201] = 5, [201] = 3 }, Warehouse.ItemSource.Default);
            Panel(Gui.warehousePanelTemplate, null);
        }),
        new("sell", () =>
        {
            Panel(Gui.warehousePanelTemplate, null);
            Gui.InstantiateToPanels(Gui.sellDialogTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<SellDialog>()?.Init(120101, "鸡蛋", 12, 15);
        }),
        // Where a missing brick comes from, as the "?" of a material asks.
        new("material_hint", () =>
        {
            Panel(Gui.warehousePanelTemplate, null);
            Gui.InstantiateToPanels(Gui.expendHintDialogTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<ExpendHint>()?.Init(201);
        }),
        // The speed-up offer with its bill button, as a plot's or a workshop's speed-up opens it.
        new("speedup", () =>
        {
            Gui.InstantiateToPanels(Gui.accelerateDialogTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<AccelerateDialog>()?.Init(12);
        }),
        // A price in bills on a dialog's button, as a new order or a short carriage asks it.
        new("message_bills", () =>
        {
            Gui.InstantiateToPanels(Gui.messageDialogTemplate, out var ui, null, false);
            var dialog = ui.GameObject.GetComponent<MessageDialog>()!;
            dialog.Init(L("材料不足"), L("订单所需材料不足，是否补足材料？"), "12", "", false, true, DialogArt.BillIcon());
            Railways.RailwayUi.FitButtonIcon(dialog);
        }),
        new("farm-build", () => Panel(Gui.farmBuildPanelTemplate, (1, 1))),
        new("farm-build_scenery", () => Panel(Gui.farmBuildPanelTemplate, (3, 1))),
        new("farm-build_box", () =>
        {
            Warehouse.Instance.PutSilently(new() { [1201] = 2, [2001] = 1 }, Warehouse.ItemSource.Default);
            Panel(Gui.farmBuildPanelTemplate, (4, 1));
        }),
        // The tutorial's skip button over panels the tutorial opens: it keeps to a corner they leave free.
        new("farm-build_skip", () =>
        {
            Panel(Gui.farmBuildPanelTemplate, (1, 1));
            Gui.ShowTutorialSkipButton();
        }),
        // A train on its trip: the time left beside the recall button and its bill price.
        new("railway_away", () =>
        {
            GameMgr.Instance.level = 5;
            var mgr = Railways.RailwayMgr.Instance;
            mgr.TryUnlock();
            foreach (var c in mgr.trains[0].carriageData) c.full = true;
            mgr.GetTrainDest(0);
            mgr.trains[0].GoAway();
            Panel(Gui.railwayPanelTemplate, null);
        }),
        new("railway_skip", () =>
        {
            Panel(Gui.railwayPanelTemplate, null);
            Gui.ShowTutorialSkipButton();
        }),
        new("goods_skip", () =>
        {
            Panel(Gui.goodsExhibitPanelTemplate, ShelfMgr.Instance.shelfs[0]);
            Gui.ShowTutorialSkipButton();
        }),
        new("market-build", () => Panel(Gui.marketBuildPanelTemplate, (1, 1))),
        new("market-build_shelves", () => Panel(Gui.marketBuildPanelTemplate, (1, 2))),
        new("market-build_decor", () => Panel(Gui.marketBuildPanelTemplate, (2, 1))),
        new("market-build_expand", () => Panel(Gui.marketBuildPanelTemplate, (3, -1))),
        new("market-build_box", () =>
        {
            Warehouse.Instance.PutSilently(new() { [5101] = 3, [5001] = 1 }, Warehouse.ItemSource.Default);
            Panel(Gui.marketBuildPanelTemplate, (4, 1));
        }),
        new("checkstand", () => Panel(Gui.checkstandPanelTemplate, new Dictionary<int, int>(TakingsPool.Instance.goods))),
        new("profile", () => Panel(Gui.profilePanelTemplate, null)),
        new("audio", () => Panel(Gui.audioSettingsPanelTemplate, null)),
        // A level gained as in play: the experience it needs, then the level-up with its rewards and openings.
        new("level-up", () =>
        {
            Warehouse.Instance.PutSilently(new() { [ItemId.Exp] = GameMgr.Instance.GetLevelUpExp() }, Warehouse.ItemSource.Default);
            GameMgr.Instance.TryLevelUp();
        }),
        new("quit", () => GameMgr.Instance.OnGameQuit()),
        new("message", () => Gui.ShowMsgBox(L("超市里没有空位了"), L("无法放置"), onlyOkButton: false, showCloseButton: true)),
        // What the player is told when progress cannot be kept whole, as the game manager shows it.
        new("message_not_saved", () => GameMgr.ShowProgressNotSaved(SaveMgr.CannotWriteMessage)),
        new("message_content_broken", () => GameMgr.ShowProgressNotSaved(SaveMgr.ContentBrokenMessage)),
        new("message_not_placed", () => GameMgr.ShowProgressNotSaved(SaveMgr.NotPlacedMessage)),
        new("tasks", () => OpenTasks(1)),
        new("tasks_daily", () => OpenTasks(2)),
        new("tasks_achieve", () => OpenTasks(3)),
        // The main tasks after the first level's are claimed at level 1: the next level's groups, whatever the level.
        new("tasks_next_level", () =>
        {
            Gui.SkipCurrentTutorial();
            var tasks = Progress.TaskMgr.Instance;
            while (tasks.GetMainTasks(Progress.TaskMgr.PanelGroups).Values.SelectMany(g => g).Where(t => t.GetBaseData().level == 1).ToList() is { Count: > 0 } open)
                foreach (var t in open)
                {
                    t.progress = t.targetCount;
                    tasks.GetTaskAward(t.id, (int)TaskType.Main);
                }
            Gui.InstantiateToPanels(Gui.taskPanelTemplate, (1, 1), false);
        }),
        // A checkout closed by a decoration on its queue's head, as an older save can hold it: the hint that stays.
        new("checkout_blocked", () => ClosedCheckout(c => DecorationMgr.Instance.AddDecoration(20001, c.GetWaitPosition(1)))),
        // A checkout put against the wall its queue runs to.
        new("checkout_wall", () => ClosedCheckout(c => c.SetIsoPosition(new System.Numerics.Vector2(ShelfMgr.Instance.region.X, c.GetIsoPosition().Y)))),
        // A name typed in the name dialog and saved, so the next start shows it as typed in any language.
        new("name_typed", () =>
        {
            Gui.InstantiateToPanels(Gui.profilePanelTemplate, out var ui, null, false);
            ui.GameObject.GetComponent<Hud.ProfilePanel>()?.selectNameBtn?.Press();
            var dialog = GameObject.FindObjectsOfType<Hud.SelectNameDialog>().FirstOrDefault(d => d.GameObject.ActiveInHierarchy);
            if (dialog?.nameInputField == null) return;
            dialog.nameInputField.Text = "Player";
            dialog.OnConfirm();
            SaveMgr.Instance.AutoSave(true);
        }),
        // The first tutorial's hole over the hen house, as after its two opening talks.
        new("tutorial_hole", () =>
        {
            var t = Progress.TutorialMgr.Instance;
            Progress.Talk.Current?.Hide();
            (t.lastLevel, t.lastStepSN, t.lastSubStepSN) = (0, 0, 2);
            t.TryDoTutorial(false);
        }, WithTutorial: true),
        // Each later level's tutorial at its hole over what the level is about.
        new("tutorial_2_farm", () => TutorialAt(2, 0, 1), WithTutorial: true),
        new("tutorial_2_tab", () => TutorialAt(2, 0, 2, () => Panel(Gui.farmBuildPanelTemplate, (1, 1))), WithTutorial: true),
        new("tutorial_2", () => TutorialAt(2, 0, 3, () => Panel(Gui.farmBuildPanelTemplate, (1, 1))), WithTutorial: true),
        new("tutorial_3", () => TutorialAt(3, 0, 3, () => Panel(Gui.farmBuildPanelTemplate, (2, 1))), WithTutorial: true),
        new("tutorial_4", () => TutorialAt(4, 0, 2), WithTutorial: true),
        new("tutorial_4_delivery", () => TutorialAt(4, 1, 3, () =>
        {
            // The goods that leaving level 3 brings for the first order.
            Warehouse.Instance.PutSilently(new() { [120101] = 5, [100101] = 5 }, Warehouse.ItemSource.Default);
            Railways.StationCenter.Instance.UnLock = true;
            Railways.StationCenter.Instance.DecorateBuilding(true);
            Panel(Gui.stationOrderPanelTemplate, Railways.StationCenter.Instance);
        }), WithTutorial: true),
        new("tutorial_5_trains", () => TutorialAt(5, 0, 1), WithTutorial: true),
        new("tutorial_5", () => TutorialAt(5, 0, 2, () => Railways.RailwayMgr.Instance.OnClick()), WithTutorial: true),
        new("videoad", () => Platform.VideoAdOverlay.Open(5, _ => { })),
        new("cheat", () => Panel(Gui.debugPanelTemplate, null)),
        new("giftcode", () => OpenGiftCode()),
        new("giftrewards", () => OpenGiftCode()?.CDKeySuccessCallback(new()
        {
            new() { itemId = ItemId.Coin, count = 500, typeId = 1 },
            new() { itemId = ItemId.Bill, count = 20, typeId = 1 },
            new() { itemId = 120101, count = 3, typeId = 1 },
        })),
        new("giftboxes", () => OpenGiftBoxes(ready: false)),
        new("giftboxes_ready", () => OpenGiftBoxes(ready: true)),
        new("giftbox_detail", () =>
        {
            OpenGiftBoxes(ready: false);
            GameObject.FindObjectsOfType<Hud.MarketBoxUnit>().First(u => u.boxData is { isStart: true }).OpenDetail();
        }),
        new("store_gifts", () => OpenStore(1)),
        new("store_bills", () => OpenStore(2)),
        new("store_coins", () => OpenStore(3)),
        new("store_materials", () => OpenStore(4)),
        new("store_giftbag", () => BuyFromStore(1, 10001)),
        new("store_reward", () => BuyFromStore(2, 50001)),
        new("store_pay", () =>
        {
            Warehouse.Instance.PutSilently(new() { [ItemId.Bill] = 20 }, Warehouse.ItemSource.Default);
            BuyFromStore(4, 40001);
        }),
        // The limited gifts, opened from the main HUD's button: two cards with arrows, an offer of days, a buy.
        new("limitgift", () => OpenLimitGifts(4)),
        new("limitgift_days", () =>
        {
            Hud.StoreMgr.Instance.SetLimitGiftState(20002, Hud.StoreMgr.GiftState.SHOW, 2 * 86400 + 5 * 3600 + 60);
            OpenLimitGifts(4);
            GameObject.FindObjectsOfType<Hud.LimitGiftPanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy)?.OnOpenNextGift();
        }),
        new("limitgift_bought", () =>
        {
            OpenLimitGifts(2);
            GameObject.FindObjectsOfType<Hud.LimitGiftItem>().FirstOrDefault(i => i.GameObject.ActiveInHierarchy)?.Buy();
        }),
    };

    /// <summary>A level's tutorial resumed at one of its rows, on a game at that level, after what leads there.</summary>
    private static void TutorialAt(int level, int group, int row, Action? before = null)
    {
        Gui.SkipCurrentTutorial();
        GameMgr.Instance.level = level;
        Railways.RailwayMgr.Instance.TryUnlock();
        Hud.MainUI.Instance.UpdateUI();
        before?.Invoke();
        var t = Progress.TutorialMgr.Instance;
        (t.lastLevel, t.lastStepSN, t.lastSubStepSN) = (level - 1, group, row);
        t.TryDoTutorial(false);
    }

    /// <summary>The limited-gift panel at a player level, through the main HUD's button as a click on it runs.</summary>
    private static void OpenLimitGifts(int level)
    {
        Gui.SkipCurrentTutorial();
        GameMgr.Instance.level = level;
        var hud = Hud.MainUI.Instance;
        hud.UpdateUI();
        hud.limitGift.limitGiftButton?.Press();
    }

    /// <summary>
    /// The gift-box panel with a waiting box and a counting one and an empty slot, or with a ready box beside a
    /// waiting one (only one box is started at a time).
    /// </summary>
    private static void OpenGiftBoxes(bool ready)
    {
        Gui.SkipCurrentTutorial();
        var boxes = Hud.MarketBoxManager.Instance;
        boxes.CreateGiftBox(60000, true);
        boxes.CreateGiftBox(60001, true);
        if (!ready) boxes.CreateGiftBox(60002, true);
        var started = boxes.boxes[1]!;
        boxes.OpenGiftBox(started);
        if (ready) boxes.SpeedUp(started);
        Gui.InstantiateToPanels(Gui.giftBoxPanelTemplate, null, true);
    }

    /// <summary>The store at a page, as the main HUD's store button opens it.</summary>
    private static Hud.StorePanel? OpenStore(int page)
    {
        Gui.SkipCurrentTutorial();
        Gui.InstantiateToPanels(Gui.storePanelTemplate, page, false);
        return GameObject.FindObjectsOfType<Hud.StorePanel>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
    }

    /// <summary>A tap on the buy button of one card of the store.</summary>
    private static void BuyFromStore(int page, int row)
    {
        var panel = OpenStore(page);
        panel?.GameObject.GetComponentsInChildren<Hud.StoreItem>().FirstOrDefault(i => i.id == row)?.Buy();
    }

    /// <summary>The gift-code dialog over the audio settings panel, as its button opens it.</summary>
    private static Hud.CDKeyInputDialog? OpenGiftCode()
    {
        Gui.InstantiateToPanels(Gui.audioSettingsPanelTemplate, out var ui, null, false);
        ui.GameObject.GetComponent<AudioSettingsPanel>()!.OnGetCDkeyClick();
        return GameObject.FindObjectsOfType<Hud.CDKeyInputDialog>().FirstOrDefault(d => d.GameObject.ActiveInHierarchy);
    }

    /// <summary>The task panel at a page, with a little played so rows show each of their states.</summary>
    private static void OpenTasks(int page)
    {
        // The first tutorial would speak over the panel: skipped, as its skip button does.
        Gui.SkipCurrentTutorial();
        var tasks = Progress.TaskMgr.Instance;
        tasks.GetMainTasks(Progress.TaskMgr.PanelGroups);
        tasks.UpdateTaskProcess(TaskOpera.Gather, 120101, 3);
        tasks.UpdateTaskProcess(TaskOpera.UpperShelf, (int)TaskOpera.UpperShelf, 2);
        var login = tasks.GetDailyTasks().FirstOrDefault(d => d.Claimable);
        if (login != null) tasks.GetTaskAward(login.id, (int)TaskType.Daily);
        Gui.InstantiateToPanels(Gui.taskPanelTemplate, (page, 1), false);
    }

    /// <summary>The first checkstand changed by <paramref name="block"/>, the way check run and the view on it.</summary>
    private static void ClosedCheckout(Action<Checkstand> block)
    {
        var c = Checkstands.Placed().FirstOrDefault();
        if (c == null) return;
        block(c);
        Market.Instance.CheckWays(Market.Instance.ShowAllNPC);
        if (World.CameraMgr.HasInstance()) World.CameraMgr.Instance.MoveToIsoPos(new System.Numerics.Vector3(c.GetIsoPosition(), 0));
    }

    /// <summary>Eight kinds of goods with counts, as a day of busy sales leaves at a checkout.</summary>
    private static Dictionary<int, int> EightKinds()
    {
        var kinds = new Dictionary<int, int>();
        foreach (var row in ConfigMgr.Instance.products.mDataMap.Values.OrderBy(r => r.id))
        {
            if (!IdCategory.IsProduct(row.id) || string.IsNullOrEmpty(row.icon)) continue;
            kinds[row.id] = 3 + 7 * kinds.Count;
            if (kinds.Count == 8) break;
        }
        return kinds;
    }

    public static TourScreen? Find(string name) => Screens.FirstOrDefault(s => s.Name == name);
}

/// <summary>Slides the warehouse gauge in again before it would leave, so a photograph finds it in place.</summary>
public sealed class GaugeHold : Component
{
    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (_t < 1.5f) return;
        _t = 0;
        var wh = Warehouse.Instance;
        Hud.MainUI.Instance.gauge.Show(wh.currentUsedSpace, wh.currentUsedSpace);
    }
}
