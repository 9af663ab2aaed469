/*
 * Builds the main HUD's object tree in code and hooks it to the parts that run it. Register hands
 * the builders to GuiTemplates under fixed names. Build makes the root, adds MainUI and its part
 * components to it, then creates the widgets area by area, storing each one a part must change
 * later in that part's field and adding that part's methods as click listeners. The small helpers
 * below it make the repeated pieces: feature buttons, icons, red dots and counters. Numbers and
 * texts given here are starting values, and the changing elements start hidden, until the parts
 * update them.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Railways;
using TextEngine = Zorvat.Engine.Text;

namespace Zorvat.Hud;

/// <summary>The main HUD's template and the templates of the profile it opens.</summary>
public static class MainUITemplates
{
    /// <summary>
    /// Shared by the player's name, the experience percentage, the three counters and the warehouse
    /// count, so a change here recolours them together. The level number and the button captions
    /// use Color.White directly and would not follow.
    /// </summary>
    private static readonly Color CounterText = Color.White;

    /// <summary>
    /// Passes method references, so nothing is built by this call. The name strings are the keys
    /// the builders are stored under, and a renamed key must be changed wherever the template is
    /// asked for.
    /// </summary>
    public static void Register()
    {
        GuiTemplates.SetBuilder("mainUITemplate", Build);
        GuiTemplates.SetBuilder("profilePanelTemplate", ProfilePanel.Build);
        GuiTemplates.SetBuilder("portraitDialogTemplate", SelectPortraitDialog.Build);
        MarketBoxUi.Register();
    }
    /// <summary>
    /// Side of a square feature button, also the height of the bottom bar and of FixButton. The
    /// bar's x positions are written out in steps of 100, which leaves 12 between buttons; a larger
    /// size needs those numbers changed too.
    /// </summary>
    private const float ButtonSize = 88;

    /// <summary>
    /// The HUD's template. Top left the portrait badge (it opens the profile), top right the counters and the
    /// settings button, down the left the store and the limited gift, along the bottom right the feature buttons:
    /// farm and supermarket building ("FixButton"), the level-gated railway, order center and gift boxes, then
    /// the decoration switch and the tasks.
    /// </summary>
    public static GameObject Build()
    {
        var root = UI.Create("MainUI");
        root.RectTransform().Stretch();
        // The parts are added to the same object as MainUI and stored in its fields before any
        // widget is made, because the code below fills their fields and binds their methods.
        // MainUI.Awake looks for a part, or adds an empty one, only where its field is still null.
        var ui = root.AddComponent<MainUI>();
        var counters = ui.counters = root.AddComponent<HudCounters>();
        var buttons = ui.buttons = root.AddComponent<FeatureButtons>();
        var gift = ui.limitGift = root.AddComponent<LimitGiftButton>();
        ui.freeGift = root.AddComponent<FreeGiftDot>();
        var finger = ui.finger = root.AddComponent<TaskFinger>();
        var gauge = ui.gauge = root.AddComponent<WarehouseGauge>();
        // As long as the list of red point names, with fixed slots: 0 farm, 1 supermarket, 2
        // orders, 3 store, 4 tasks, 5 gift boxes, 6 railway. The buttons are created in a
        // different order, so the slot number and not the order of creation decides a dot's place.
        // A new slot needs a longer name list, or the index is out of range.
        var dots = new GameObject?[FeatureButtons.redPointNames.Length];

        // Both side containers stretch over the whole root, so the corner anchors used for their
        // children refer to the corners of the HUD itself.
        var left = UI.Create("UILeft", root.Transform).RectTransform();
        left.Stretch();
        ui.UILeft = left;
        var right = UI.Create("UIRight", root.Transform).RectTransform();
        right.Stretch();
        ui.UIRight = right;

        // Portrait badge with level, name and experience bar, top left; a tap opens the profile.
        var badge = UISkin.Sliced("LevelBadge", left, "counter_bg", UISkin.Rim);
        UISkin.Place(badge.RectTransform!, new Vector2(0, 1), new Vector2(16, -12), new Vector2(320, 76));
        var face = UISkin.Sliced("Portrait", badge.Transform, "panel_inset", UISkin.Cream);
        UISkin.Place(face.RectTransform!, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
        var faceButton = face.GameObject.AddComponent<Button>();
        faceButton.TargetGraphic = face;
        faceButton.OnClick.AddListener(buttons.OpenProfile);
        counters.portraitIcon = face;
        // This dot goes straight to the counters and has no slot in the dots array, so it is not
        // among the feature buttons' red points.
        counters.portraitRedPoint = RedDot(face.Transform, 14);
        // The level sits in a small round tag on the portrait's lower right.
        var tag = UISkin.Sliced("LevelTag", badge.Transform, "button_blue", UISkin.Hex("#4AA2E6"));
        UISkin.Place(tag.RectTransform!, new Vector2(0, 0), new Vector2(52, 2), new Vector2(36, 36));
        // The tag lies partly over the portrait; without this it could take the tap meant for the
        // portrait's button.
        tag.RaycastTarget = false;
        var lv = UISkin.Label("Level", tag.Transform, "1", UISkin.SmallSize, Color.White, TextAnchor.MiddleCenter, true);
        lv.RectTransform!.Stretch();
        counters.levelText = lv;
        counters.nameText = UISkin.Label("Name", badge.Transform, "", UISkin.SmallSize, CounterText, TextAnchor.MiddleLeft, true);
        // The name comes from the player and may be any length; cutting it at its 200 wide box
        // keeps it inside the 320 wide badge.
        counters.nameText.HorizontalOverflow = TextEngine.HorizontalOverflow.Truncate;
        UISkin.Place(counters.nameText.RectTransform!, new Vector2(0, 1), new Vector2(100, -8), new Vector2(200, 28));
        var barBg = UISkin.Sliced("ExpBar", badge.Transform, "progress_bg", UISkin.MutedBrown);
        UISkin.Place(barBg.RectTransform!, new Vector2(0, 0), new Vector2(100, 10), new Vector2(200, 26));
        var fill = UISkin.BarFill("Fill", barBg.Transform, UISkin.Hex("#5DC24A"), 3);
        fill.FillAmount = 0;
        counters.expBar = fill;
        counters.expText = UISkin.Label("Percent", barBg.Transform, "0%", UISkin.SmallSize, CounterText, TextAnchor.MiddleCenter, true);
        counters.expText.RectTransform!.Stretch();

        // Environment value, coins and bills, then the settings button, top right.
        counters.envText = Counter(right, "Env", new Vector2(-480, -20), UISkin.Hex("#5DC24A"), "env");
        counters.coinText = Counter(right, "Coin", new Vector2(-290, -20), UISkin.Hex("#F5C524"), "coin");
        counters.billText = Counter(right, "Bill", new Vector2(-100, -20), UISkin.Hex("#3FAF6A"), "bill");
        var settings = UISkin.Button("SettingsButton", right, ButtonStyle.Blue, "", new Vector2(64, 64), out var gearLabel);
        UISkin.Place(settings.RectTransform(), new Vector2(1, 1), new Vector2(-20, -16), new Vector2(64, 64));
        // The skin button comes with a text label; this one shows a gear instead, so the empty
        // label is switched off.
        gearLabel.GameObject.SetActive(false);
        Icon(settings.Transform, UISkin.Folder + "gear", new Vector2(0, 3), 44);
        settings.OnClick.AddListener(buttons.OpenAudioSettingsPanel);
        buttons.settingsButton = settings;

        // Down the left: the store and the limited-time gift.
        var store = FeatureButton(left, "StoreButton", ButtonStyle.Orange, "Assets/Game/Art/Images/GiftBags/10001", "商店", out dots[3]);
        UISkin.Place(store.RectTransform(), new Vector2(0, 1), new Vector2(24, -120), new Vector2(ButtonSize, ButtonSize));
        store.OnClick.AddListener(buttons.OpenStore);
        // No icon path is given because the picture depends on the gift on offer. Its dot is made
        // as well but discarded, since this button shows a count of gifts in its corner instead.
        var limit = FeatureButton(left, "LimitGiftButton", ButtonStyle.Orange, null, "限时礼包", out _);
        UISkin.Place(limit.RectTransform(), new Vector2(0, 1), new Vector2(24, -240), new Vector2(ButtonSize, ButtonSize));
        limit.OnClick.AddListener(gift.OpenLimitGift);
        gift.limitGiftButton = limit;
        // Relies on the helper naming its image "Icon". With another name Find gives null, the
        // field stays null and the gift's picture is never set, without an error.
        gift.limitGiftIcon = limit.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        var count = UISkin.Sliced("NotifyNum", limit.Transform, "red_dot", UISkin.ErrorRed);
        UISkin.Place(count.RectTransform!, new Vector2(1, 1), new Vector2(8, 8), new Vector2(30, 30));
        count.RaycastTarget = false;
        gift.limitGiftNotifyNum = UISkin.Label("Num", count.Transform, "", UISkin.SmallSize - 4, Color.White, TextAnchor.MiddleCenter, true);
        gift.limitGiftNotifyNum.RectTransform!.Stretch();
        var clock = UISkin.Sliced("CountDown", limit.Transform, "counter_bg", UISkin.Rim);
        UISkin.Place(clock.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(112, 26));
        clock.RaycastTarget = false;
        gift.limitGiftCountDowm = UISkin.Label("Time", clock.Transform, "", UISkin.SmallSize - 4, Color.White, TextAnchor.MiddleCenter, true);
        gift.limitGiftCountDowm.RectTransform!.Stretch();
        // Hidden until a gift is known to be on offer, so the empty count and countdown are not
        // seen before that.
        limit.GameObject.SetActive(false);

        // Along the bottom right, right to left: tasks, the decoration switch, the gated buttons, the build buttons.
        var bar = UI.Create("BottomBar", right).RectTransform();
        // The bar has no width: its children hang from its right end and take negative x values to
        // run leftwards. Anything stretched across it would get a width of zero.
        UISkin.Place(bar, new Vector2(1, 0), new Vector2(-8, 18), new Vector2(0, ButtonSize));
        var task = FeatureButton(bar, "TaskButton", ButtonStyle.Green, "Assets/Game/Art/Icons/Tasks/1", "任务", out dots[4]);
        PlaceInBar(task, -5);
        task.OnClick.AddListener(buttons.OpenTask);
        // Must follow the FeatureButton call, which fills slot 4 through its out parameter; before
        // that the slot is null.
        TaskButtonRefresh.AddTo(task.GameObject, dots[4]);
        var deco = FeatureButton(bar, "DecorationButton", ButtonStyle.Blue, "Assets/Game/Art/Icons/Decorations/20001", "装修", out _);
        PlaceInBar(deco, -105);
        deco.OnClick.AddListener(buttons.SwitchDecorationMode);
        buttons.decorationSwitchButton = deco;
        var railway = FeatureButton(bar, "RailwayButton", ButtonStyle.Orange, "Assets/Game/Art/Map/Vehicles/train_engine", "火车", out dots[6]);
        // The railway, order and gift box buttons get the same x as FixButton, so this is a shared
        // starting place and does not keep them apart from each other.
        PlaceInBar(railway, -205);
        railway.OnClick.AddListener(buttons.OpenRailway);
        RailwayButtonRefresh.AddTo(railway.GameObject, dots[6]);
        var station = FeatureButton(bar, "StationOrderButton", ButtonStyle.Orange, "Assets/Game/Art/Map/Vehicles/truck", "订单", out dots[2]);
        PlaceInBar(station, -205);
        station.OnClick.AddListener(buttons.OpenStationOrder);
        var giftBox = FeatureButton(bar, "GiftBoxButton", ButtonStyle.Orange, "Assets/Game/Art/Icons/Products/60001", "宝箱", out dots[5]);
        PlaceInBar(giftBox, -205);
        giftBox.OnClick.AddListener(buttons.OpenGiftBox);
        buttons.giftBoxButton = giftBox.RectTransform();

        var fix = UI.Create("FixButton", bar).RectTransform();
        // The width of 200 holds two steps of 100, one for each build button. They are placed from
        // this container's right end, so the supermarket's 0 and the farm's -100 move along with
        // it.
        UISkin.Place(fix, new Vector2(1, 0.5f), new Vector2(-205, 0), new Vector2(200, ButtonSize));
        var market = FeatureButton(fix, "MarketBuildButton", ButtonStyle.Green, "Assets/Game/Art/Icons/Market/5101", "超市", out dots[1]);
        PlaceInBar(market, 0);
        market.OnClick.AddListener(buttons.AddMarketItem);
        var farm = FeatureButton(fix, "FarmBuildButton", ButtonStyle.Green, "Assets/Game/Art/Icons/Buildings/1001", "农场", out dots[0]);
        PlaceInBar(farm, -100);
        farm.OnClick.AddListener(buttons.AddFarmBuilding);

        // The finger points at the task button while a reward waits and the player has been idle.
        var fingerTips = UI.Create<Image>("FingerTips", bar);
        fingerTips.Sprite = UISkin.Sprite("finger") ?? UI.WhiteSprite;
        fingerTips.PreserveAspect = true;
        fingerTips.RaycastTarget = false;
        // Placed by its own numbers in the same bar as the task button. If the task button moves,
        // this position must be changed by hand or the finger points beside it.
        UISkin.Place(fingerTips.RectTransform!, new Vector2(1, 0.5f), new Vector2(-20, 86), new Vector2(56, 56));
        fingerTips.GameObject.AddComponent<FingerBob>();
        finger.fingerTips = fingerTips.GameObject;
        fingerTips.GameObject.SetActive(false);

        // FixButton stands for both build buttons, which are its children. The limited-gift button
        // is left out, since its visibility also depends on whether a gift is on offer, and so are
        // the counters and the settings button.
        buttons.nonEditModeUI.AddRange(new[] { badge.GameObject, store.GameObject, task.GameObject, fix.GameObject, railway.GameObject, station.GameObject, giftBox.GameObject, deco.GameObject });
        // Copies the array as it stands now, so it has to come after the last FeatureButton call
        // that fills a slot; a dot stored later would not reach the list.
        buttons.redPoints.AddRange(dots);

        // Decoration mode: a done button where the decoration switch was.
        var done = UISkin.Button("DoneButton", bar, ButtonStyle.Green, LanguageMgr.Instance.GetLocalText("完成"), new Vector2(150, 72), out var doneLabel);
        // The localizer gets the untranslated source text, which is the lookup key, and not the
        // translated caption already passed to the button.
        doneLabel.GameObject.AddComponent<TextLocalizer>().text = "完成";
        UISkin.Place(done.RectTransform(), new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(150, 72));
        done.OnClick.AddListener(buttons.SwitchDecorationMode);
        buttons.editModeUI = done.GameObject;
        done.GameObject.SetActive(false);

        // Warehouse gauge: slides down from under the top bar while goods arrive.
        var panel = UISkin.Sliced("WarehouseUI", root.Transform, "panel_frame", UISkin.Cream);
        gauge.warehouseUI = panel.RectTransform!;
        // Both positions are offsets from the top centre: 80 lies above the top edge and -110
        // below it, a travel of 190. They are set before the panel is placed because it starts at
        // hiddenPos.
        gauge.shownPos = new Vector2(0, -110);
        gauge.hiddenPos = new Vector2(0, 80);
        UISkin.Place(gauge.warehouseUI, new Vector2(0.5f, 1), gauge.hiddenPos, new Vector2(360, 80));
        var cap = UISkin.LocalLabel("Caption", panel.Transform, "仓库", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(cap.RectTransform!, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(80, 40));
        var gBg = UISkin.Sliced("Gauge", panel.Transform, "progress_bg", UISkin.MutedBrown);
        UISkin.Place(gBg.RectTransform!, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(226, 30));
        var gFill = UISkin.BarFill("Fill", gBg.Transform, UISkin.Hex("#F5A524"), 3);
        gauge.warehouseNum = gFill;
        gauge.warehouseText = UISkin.Label("Count", gBg.Transform, "0/0", UISkin.SmallSize, CounterText, TextAnchor.MiddleCenter, true);
        gauge.warehouseText.RectTransform!.Stretch();
        // It slides over the crop bubbles after a harvest: taps go through it to them.
        PassingNotice.Mark(panel.GameObject);
        panel.GameObject.SetActive(false);

        // MainUI.ShowRiseText puts the line back at y -200 and moves it to -120 on each showing.
        // Those numbers assume the top-centre anchor set here, so a new anchor or start height
        // must be changed in both places.
        var rise = UISkin.Label("RiseText", root.Transform, "", UISkin.TitleSize, UISkin.Hex("#FFE066"), TextAnchor.MiddleCenter, true);
        UISkin.Place(rise.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 60));
        rise.GameObject.SetActive(false);
        ui.riseText = rise;
        return root;
    }

    /// <summary>
    /// Anchors to the middle of the parent's right edge, so x is 0 or negative, and the same helper
    /// serves both the bar and FixButton.
    /// </summary>
    private static void PlaceInBar(Button b, float x) =>
        UISkin.Place(b.RectTransform(), new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(ButtonSize, ButtonSize));

    /// <summary>A square skin button with an icon, a caption on a dark strip along its foot and a hidden red dot.</summary>
    private static Button FeatureButton(Transform parent, string name, ButtonStyle style, string? iconPath, string caption, out GameObject? dot)
    {
        var button = UISkin.Button(name, parent, style, "", new Vector2(ButtonSize, ButtonSize), out var label);
        // The caption is drawn on its own strip below, so the button's built-in label is not
        // needed.
        label.GameObject.SetActive(false);
        // The tutorial points at feature buttons by their names.
        button.GameObject.AddComponent<UIFlag>().flag = name;
        Icon(button.Transform, iconPath, new Vector2(0, 10), 62);
        var strip = UISkin.Sliced("Caption", button.Transform, "counter_bg", UISkin.Rim);
        // The strip is 96 wide, 8 more than the button, which at steps of 100 leaves 4 between
        // neighbouring captions.
        UISkin.Place(strip.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(ButtonSize + 8, 26));
        strip.RaycastTarget = false;
        var text = UISkin.LocalLabel("Text", strip.Transform, caption, 17, Color.White, TextAnchor.MiddleCenter, true);
        // A translated caption can be wider than the 88 left for it inside the strip; overflow
        // keeps its end from being cut off.
        text.HorizontalOverflow = TextEngine.HorizontalOverflow.Overflow;
        UISkin.Fill(text.RectTransform!, 4, 0, 4, 0);
        text.GameObject.AddComponent<FitLabel>();
        dot = RedDot(button.Transform, 4);
        return button;
    }

    /// <summary>
    /// A null path or a sprite that fails to load gives a white sprite with zero alpha, so nothing
    /// shows instead of a white square. The object still exists, and a later change of its sprite
    /// must also restore its colour. Taps pass through to the button under it.
    /// </summary>
    private static Image Icon(Transform parent, string? path, Vector2 offset, float size)
    {
        var icon = UI.Create<Image>("Icon", parent);
        var sprite = path == null ? null : Content.LoadSprite(path);
        icon.Sprite = sprite ?? UI.WhiteSprite;
        if (sprite == null) icon.Color = new Color(1, 1, 1, 0);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), offset, new Vector2(size, size));
        return icon;
    }

    /// <summary>
    /// Anchored to the parent's top right corner, where a positive inset pushes the dot up and to
    /// the right, over the edge. It starts hidden, and the caller must keep the returned object to
    /// be able to show it.
    /// </summary>
    private static GameObject RedDot(Transform parent, float inset)
    {
        var dot = UISkin.Sliced("RedPoint", parent, "red_dot", UISkin.ErrorRed);
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), new Vector2(inset, inset), new Vector2(26, 26));
        dot.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>The counter's icon from the currency icons, or a tinted dot of the skin until they exist.</summary>
    private static Sprite IconSprite(string currency)
    {
        // Any name other than "env" or "coin" falls through to the bill, so a misspelt currency
        // shows the bill's icon and raises no error.
        var id = currency switch { "env" => ItemId.Env, "coin" => ItemId.Coin, _ => ItemId.Bill };
        var row = ConfigMgr.Instance.consumptions.mDataMap.ById(id);
        var dir = ConfigMgr.Instance.GetResourcePath("ProductIcons");
        var path = dir + "/" + row?.icon;
        // A missing row, a row without an icon and a missing picture all lead to the skin's dot.
        // The existence check adds the extension, while loading takes the path without it.
        if (row?.icon != null && Content.Exists(path, ".png")) return Content.LoadSprite(path) ?? UI.WhiteSprite;
        return UISkin.Sprite("red_dot") ?? UI.WhiteSprite;
    }

    /// <summary>
    /// Shared by the icon's box and the number's left margin in Counter, so that changing either
    /// constant moves both together.
    /// </summary>
    private const float CounterIconLeft = 6;
    private const float CounterIconSize = 42;

    /// <summary>
    /// Returns only the number's text, which the caller stores for HudCounters to write to; the
    /// background and icon are not kept in any field.
    /// </summary>
    private static Text Counter(Transform parent, string name, Vector2 pos, Color iconColor, string iconName)
    {
        var bg = UISkin.Sliced(name, parent, "counter_bg", UISkin.Rim);
        UISkin.Place(bg.RectTransform!, new Vector2(1, 1), pos, new Vector2(176, 56));
        var icon = UI.Create<Image>("Icon", bg.Transform);
        icon.Sprite = IconSprite(iconName);
        icon.Color = iconColor;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // The icon keeps to the pill's left end and its box ends where the number's begins, so even a whole
        // seven-digit number has room beside it and never touches it.
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), new Vector2(CounterIconLeft, 2), new Vector2(CounterIconSize, CounterIconSize));
        var text = UISkin.Label("Value", bg.Transform, "0", UISkin.BodySize, CounterText, TextAnchor.MiddleCenter, true);
        // The left margin is 6 + 42 + 4 = 52, so the number starts 4 past the icon. With 8 free on
        // the right, 176 - 52 - 8 = 116 is left for the digits.
        UISkin.Fill(text.RectTransform!, CounterIconLeft + CounterIconSize + 4, 4, 8, 4);
        return text;
    }
}
