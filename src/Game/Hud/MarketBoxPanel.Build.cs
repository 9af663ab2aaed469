/*
 * Builds the gift-box panel in code: a framed window with a box counter, a row of slots, and a
 * detail window that starts hidden. Register ties BuildPanel to the name giftBoxPanelTemplate;
 * BuildPanel then hands its MarketBoxPanel the slot transforms, the cell template and the finished
 * detail window. The builders fix positions, captions and click handlers, while box names, times,
 * prices and the choice of visible parts come later from RefreshUI in MarketBoxUnit and
 * MarketBoxWindow. Those components get their references here, so a new field that RefreshUI uses
 * must also be assigned in the matching builder.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>Builders of the gift-box panel, its slot cells and its detail window.</summary>
public static class MarketBoxUi
{
    public const string EmptySlotText = "空位";
    public const string UnlockText = "解锁";
    public const string FixedRewardsText = "固定奖励";
    public const string RandomRewardsText = "随机奖励";

    public static readonly Vector2 SlotSize = new(250, 430);
    /// <summary>
    /// The height also sets that of the reward strips: RewardList adds 8 to it, giving 168.
    /// </summary>
    private static readonly Vector2 RewardCellSize = new(136, 160);
    private const float SlotGap = 28;

    /// <summary>
    /// MarketBoxPanel.UpdateList makes one cell per slot from this template and keeps it for later
    /// refreshes.
    /// </summary>
    public static readonly Template UnitTemplate = new("MarketBoxUnit", BuildUnit);

    public static void Register() => GuiTemplates.SetBuilder("giftBoxPanelTemplate", BuildPanel);

    public static GameObject BuildPanel()
    {
        var root = UI.Create("MarketBoxPanel");
        root.RectTransform().Stretch();
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        // Added before the frame so that the close button can bind to this component's OnClose.
        var panel = root.AddComponent<MarketBoxPanel>();
        root.AddComponent<OpenTween>();
        var frame = UISkin.Frame(root.Transform, new Vector2(1160, 620), MarketBoxPanel.Title, out var title);
        frame.GameObject.AddComponent<FitInParent>();
        title!.GameObject.AddComponent<TextLocalizer>().text = MarketBoxPanel.Title;
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(panel.OnClose);

        var pill = UISkin.Sliced("BoxCount", frame.Transform, "counter_bg", UISkin.MutedBrown);
        UISkin.Place(pill.RectTransform!, new Vector2(0, 1), new Vector2(40, -26), new Vector2(130, 44));
        pill.RaycastTarget = false;
        var icon = DialogArt.Icon("Icon", pill.Transform, new Vector2(-38, 2), 40);
        // The counter borrows the icon of box 60000, the first entry of the order pool; it does
        // not depend on the boxes held.
        DialogArt.SetIcon(icon, GUIMgr.Instance.ProductIconsDir + "/60000", 60000);
        // The text is a placeholder until UpdateList writes the real count.
        panel.boxCount = UISkin.Label("Count", pill.Transform, "0/4", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Place(panel.boxCount.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(80, 40));

        // One well per manager slot, in the same order: UpdateList pairs giftBoxRoot[i] with box
        // i.
        var slots = new RectTransform[MarketBoxManager.BOX_MAX_COUNT];
        // Four slots of 250 and three gaps of 28 make 1084, which leaves 38 on each side of the
        // 1160 frame. A wider slot or a fifth one needs a wider frame.
        var width = slots.Length * SlotSize.X + (slots.Length - 1) * SlotGap;
        for (var i = 0; i < slots.Length; i++)
        {
            var well = UISkin.Sliced("Slot_" + i, frame.Transform, "panel_inset", UISkin.Hex("#F3E3C3"));
            well.RaycastTarget = false;
            // Centres the row on the frame: the first slot lies at -542 + 125 = -417 and each next
            // one 278 further right, so the four stand at -417, -139, 139 and 417.
            var x = -width / 2 + SlotSize.X / 2 + i * (SlotSize.X + SlotGap);
            UISkin.Place(well.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(x, -24), SlotSize);
            // UpdateList finds this label by the name "Empty" and shows it while the slot has no
            // box; renaming it would leave the label on behind the cells.
            var empty = UISkin.LocalLabel("Empty", well.Transform, EmptySlotText, UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
            empty.RectTransform!.Stretch();
            slots[i] = well.RectTransform!;
        }
        panel.giftBoxRoot = slots;
        panel.unitTemplate = UnitTemplate;
        panel.boxWindow = BuildWindow(root.Transform);
        // Kept switched off until a box is chosen: switching it on is what makes the window read
        // that box, in its OnEnable.
        panel.boxWindow.GameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one slot cell with the parts of all its states at once; MarketBoxUnit.RefreshUI
    /// switches between waiting, counting and ready.
    /// </summary>
    private static GameObject BuildUnit()
    {
        // Has no parent yet; the stretch lets the cell fill whichever slot it is placed in.
        var bg = UISkin.Sliced("MarketBoxUnit", null, "panel_frame", UISkin.Cream);
        bg.RectTransform!.Stretch();
        var unit = bg.GameObject.AddComponent<MarketBoxUnit>();
        // The whole cell is a button for the detail window, besides the two buttons laid on it.
        var detail = bg.GameObject.AddComponent<Button>();
        detail.TargetGraphic = bg;
        detail.OnClick.AddListener(unit.OpenDetail);

        unit.boxName = UISkin.Label("Name", bg.Transform, "", UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(unit.boxName.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(226, 40));
        unit.icon = DialogArt.Icon("Icon", bg.Transform, new Vector2(0, 60), 150);

        // Shares its place with the countdown below. RefreshUI empties this text for a started box
        // and switches the countdown off for a waiting one, so the two do not overlap.
        unit.count = UISkin.Label("Length", bg.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(unit.count.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(226, 40));

        var cd = UI.Create("Countdown", bg.Transform);
        UISkin.Place(cd.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(226, 44));
        var cdBack = UISkin.Sliced("Back", cd.Transform, "counter_bg", UISkin.MutedBrown);
        cdBack.RaycastTarget = false;
        cdBack.RectTransform!.Stretch();
        unit.countDownText = UISkin.Label("Time", cd.Transform, "", UISkin.BodySize, Color.White, TextAnchor.MiddleCenter, true);
        unit.countDownText.RectTransform!.Stretch();
        unit.cdObj = cd;

        var unlock = UISkin.Button("Unlock", bg.Transform, ButtonStyle.Blue, UnlockText, new Vector2(200, 72), out var unlockLabel);
        unlockLabel.GameObject.AddComponent<TextLocalizer>().text = UnlockText;
        UISkin.Place(unlock.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, 72));
        // Unlocking goes through the detail window, where the player sees the rewards first; the
        // countdown starts from that window's own button.
        unlock.OnClick.AddListener(unit.OpenDetail);
        unit.btnUnlock = unlock.GameObject;

        // Stands exactly where the unlock button does, so just one of the two may be active. Its
        // caption starts empty because RefreshUI fills it for a ready box and leaves it blank
        // while the bill price covers the same spot.
        var open = UISkin.Button("Open", bg.Transform, ButtonStyle.Green, "", new Vector2(200, 72), out var openLabel);
        UISkin.Place(open.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(200, 72));
        open.OnClick.AddListener(unit.OpenBox);
        unit.openText = openLabel;
        // The price is a child of the open button, so hiding the button hides it too; RefreshUI
        // relies on this for a waiting box.
        unit.cashObj = BillPrice(open.Transform, out unit.needCashText);
        unit.btnOpen = open.GameObject;
        return bg.GameObject;
    }

    // The bill icon and price on a button.
    private static GameObject BillPrice(Transform button, out Text price)
    {
        // Icon and number hang under one object, so a caller can show or hide both with a single
        // SetActive on the returned group.
        var group = UI.Create("Cash", button);
        group.RectTransform().Stretch();
        var bill = UI.Create<Image>("BillIcon", group.Transform);
        bill.RaycastTarget = false;
        bill.PreserveAspect = true;
        bill.Sprite = DialogArt.BillIcon();
        UISkin.Place(bill.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-40, 3), new Vector2(42, 42));
        price = UISkin.Label("Price", group.Transform, "0", UISkin.BodySize, Color.White, TextAnchor.MiddleLeft, true);
        UISkin.Place(price.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(30, 3), new Vector2(90, 44));
        return group;
    }

    private static MarketBoxWindow BuildWindow(Transform parent)
    {
        var root = UI.Create("MarketBoxWindow", parent);
        root.RectTransform().Stretch();
        // Added before the buttons, which bind to its OnExit and OpenBox.
        var window = root.AddComponent<MarketBoxWindow>();
        var shade = UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0.35f), "Shade");
        // A tap on the shade leaves the window just as the close button does.
        shade.GameObject.AddComponent<Button>().OnClick.AddListener(window.OnExit);
        var frame = UISkin.Frame(root.Transform, new Vector2(860, 680), null, out _);
        frame.GameObject.AddComponent<FitInParent>();
        UISkin.CloseButton(frame.Transform).OnClick.AddListener(window.OnExit);
        window.rewardTemplate = GiftRewardCell.Template;

        window.topIcon = DialogArt.Icon("Icon", frame.Transform, new Vector2(-330, 260), 110);
        window.topName = UISkin.Label("Name", frame.Transform, "", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(window.topName.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-20, 282), new Vector2(500, 48));
        window.cdText = UISkin.Label("Time", frame.Transform, "", UISkin.BodySize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(window.cdText.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-20, 238), new Vector2(500, 40));

        // The two tops are spaced to fit caption and strip: the fixed list reaches down to about
        // -6, and the second caption, centred at -26, begins at -8. Taller cells need new values
        // here.
        window.staticRewardContent = RewardList(frame.Transform, FixedRewardsText, 180);
        window.randomRewardContent = RewardList(frame.Transform, RandomRewardsText, -26);

        // One button serves three cases, starting, speeding up and opening; the window's RefreshUI
        // sets its caption or price, and its OpenBox picks the action.
        var button = UISkin.Button("OpenBox", frame.Transform, ButtonStyle.Green, "", new Vector2(260, 80), out var label);
        UISkin.Place(button.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 80));
        button.OnClick.AddListener(window.OpenBox);
        window.btnText = label;
        window.cashObj = BillPrice(button.Transform, out window.cashText);
        return window;
    }

    // A captioned strip of reward cells; returns its content area (the scroll list sits two levels above it).
    private static RectTransform RewardList(Transform frame, string caption, float top)
    {
        var text = UISkin.LocalLabel("Caption", frame, caption, UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(text.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, top), new Vector2(760, 36));
        var size = new Vector2(760, RewardCellSize.Y + 8);
        // The caption also selects the object's name, so a list with any caption other than the
        // fixed one is named RandomRewards.
        var list = UIScroll.Create(caption == FixedRewardsText ? "FixedRewards" : "RandomRewards", frame, size,
            UIScroll.Direction.Horizontal, RewardCellSize, new Vector2(12, 0));
        // Hangs the strip directly under its caption: 18 is half the caption's height of 36, and
        // size.Y / 2 is half the strip's 168. With top 180 the centre is at 180 - 18 - 84 = 78.
        UISkin.Place(list.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0, top - 18 - size.Y / 2), size);
        // The window later climbs the same two levels, in ScrollOf, to get from this content back
        // to the list; a change in nesting must be made in both places.
        return (RectTransform)list.Transform.Find("Viewport")!.Find("Content")!;
    }
}
