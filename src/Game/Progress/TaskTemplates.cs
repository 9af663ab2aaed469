/*
 * Builds in code the object trees of the task panel, its rows and cells, and the reward dialog.
 * Register binds the two top-level builders to template names; BuildPanel then lays out frame,
 * tabs and pages, and calls one builder per page. No task data is read here: the builders add
 * components such as TaskPanel or TaskUIItem and hand them their images, labels, buttons and row
 * templates through fields, leaving those components to fill and switch them. Sizes are literals
 * that depend on one another across methods, so a change to the frame, a page or a row has to be
 * carried through to its neighbours.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Progress;

/// <summary>The task panel, its rows and cells, and the reward-list dialog, built with the game's skin.</summary>
public static class TaskTemplates
{
    /// <summary>
    /// Serves both as the size of a built main row and as the cell size given to its scroll list,
    /// so the two cannot drift apart. The list is 632 wide and its scroll area 616, which leaves 16
    /// beside a 600 row.
    /// </summary>
    public static readonly Vector2 MainRowSize = new(600, 112);
    /// <summary>
    /// Used by the daily and the achievement list alike. Their scroll area is 1060 - 16 = 1044
    /// wide, so a row of 1030 fits.
    /// </summary>
    public static readonly Vector2 ListRowSize = new(1030, 100);
    /// <summary>
    /// Shared by the activity bar and the chests over it, measured from the strip's left edge: the
    /// bar runs from 200 to 1000 within a strip of 1060.
    /// </summary>
    private const float BarLeft = 200, BarWidth = 800;

    /// <summary>
    /// Static fields initialise in textual order, and Award comes after MainRow and ListRow, whose
    /// builders read it. Those builders therefore must not run until the type has finished
    /// initialising, or they would hand out a null Award.
    /// </summary>
    private static readonly Template MainRow = new("TaskUIItem", BuildMainRow);
    private static readonly Template ListRow = new("TaskAchieveItem", BuildListRow);
    private static readonly Template Group = new("TaskGroupItem", BuildGroup);
    private static readonly Template Award = new("TaskAwardItem", BuildAward);

    /// <summary>
    /// Binds builders to names, so it has to run before either template is asked for by name. The
    /// tutorial's templates are registered from here too.
    /// </summary>
    public static void Register()
    {
        GuiTemplates.SetBuilder("taskPanelTemplate", BuildPanel);
        GuiTemplates.SetBuilder("generalAwardDialogTemplate", BuildAwardDialog);
        TutorialUI.Register();
    }

    // ---- Panel ----

    public static GameObject BuildPanel()
    {
        var root = UI.Create("TaskPanel");
        ((RectTransform)root.Transform).Stretch();
        // Fully transparent, so the panel leaves the view behind it undimmed; the reward dialog
        // passes ModalShade at this point instead.
        UISkin.Blocker(root.Transform, new Color(0, 0, 0, 0));
        // The page builders and the tab listeners share this one instance. Its fields are filled
        // after it has been added, so code that runs on adding the component does not see them
        // yet.
        var p = root.AddComponent<TaskPanel>();
        root.AddComponent<OpenTween>();
        p.itemTemplate = ListRow;
        p.mainItemTemplate = MainRow;
        p.groupTemplate = Group;
        // Must be set before BuildMainPage runs, which reads entry 0 for the speaker's picture.
        // The entry itself may be null when no portrait is loaded.
        p.roles = new List<Sprite?> { Content.LoadSprite(ConfigMgr.Instance.GetResourcePath("Portrait") + "/1") };

        var frame = UISkin.Frame(root.Transform, new Vector2(1120, 650), null, out _);
        p.closeButton = UISkin.CloseButton(frame.Transform);

        // Tabs along the top edge, each with its page dot.
        var tabs = UI.Create("Tabs", frame.Transform);
        UISkin.Place((RectTransform)tabs.Transform, new Vector2(0, 1), new Vector2(40, -26), new Vector2(600, 64));
        var strip = tabs.AddComponent<UITabs>();
        strip.selected = UISkin.Sprite("tab_selected");
        strip.unselected = UISkin.Sprite("tab");
        string[] names = { "主线任务", "每日任务", "成就" };
        var pages = new RectTransform[3];
        // One pass adds one entry to ids, buttons, pages, evenets, taskPages and redPoints, so the
        // same index means the same tab in each list. Skipping an entry for one tab would shift
        // the ones after it.
        for (var i = 0; i < 3; i++)
        {
            var tab = UISkin.Sliced("Tab" + (i + 1), tabs.Transform, "tab", UISkin.Cream);
            var trt = tab.RectTransform!;
            // Tabs start at 0, 190 and 380 and are 180 wide, which leaves gaps of 10; the last
            // ends at 560, inside the strip's 600.
            trt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * 190, 0), new Vector2(180, 60));
            tab.PixelsPerUnitMultiplier = UISkin.SpriteDensity;
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            var label = UISkin.LocalLabel("Text", tab.Transform, names[i], UISkin.BodySize, UISkin.MutedBrown, TextAnchor.MiddleCenter, true);
            label.RectTransform!.Stretch();
            strip.ids.Add(i);
            strip.buttons.Add(button);
            var dot = RedDot(tab.Transform, new Vector2(12, 12));
            p.redPoints.Add(dot);

            var page = UI.Create("Page" + (i + 1), frame.Transform);
            var prt = (RectTransform)page.Transform;
            // The insets leave 1120 - 60 = 1060 by 650 - 30 - 96 = 524. The page builders use
            // these two results as literals, so they must change together with the frame or the
            // insets.
            UISkin.Fill(prt, 30, 30, 30, 96);
            pages[i] = prt;
            p.taskPages.Add(page);
            strip.pages.Add(prt);
            // A copy per pass, because a for loop has a single i that its closures share.
            // Capturing i would make each tab ask for page 4 once the loop has ended; with the
            // copy they ask for 1, 2 and 3. ShowPage counts from 1, while strip.ids counts from 0.
            var type = i + 1;
            var ev = new UIEvent();
            ev.AddListener(() => p.ShowPage(type));
            strip.evenets.Add(ev);
        }
        p.title = strip;

        // The pages are filled in the order of the tab names: main tasks, daily tasks,
        // achievements. Swapping entries here would put a page under the wrong tab.
        BuildMainPage(p, pages[0]);
        BuildDailyPage(p, pages[1]);
        BuildAchievePage(p, pages[2]);
        return root;
    }

    /// <summary>
    /// Makes a badge on the parent's top right corner, moved by the offset: positive values push it
    /// outwards, as on the tabs, negative ones pull it in, as on the group buttons. The image
    /// ignores raycasts so that it does not take taps meant for the button beneath.
    /// </summary>
    private static GameObject RedDot(Transform parent, Vector2 offset)
    {
        var dot = UISkin.Sliced("RedPoint", parent, "red_dot", UISkin.ErrorRed);
        dot.RaycastTarget = false;
        UISkin.Place(dot.RectTransform!, new Vector2(1, 1), offset, new Vector2(34, 34));
        var n = UISkin.Label("Count", dot.Transform, "", 18, Color.White, TextAnchor.MiddleCenter, true);
        n.RectTransform!.Stretch();
        // Starts hidden; the returned object is what the owning component switches on when there
        // is something to show.
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// Makes an inset panel with a vertical scroll list in it and returns the list's content
    /// transform, the parent for rows, not the panel. The scroll area is 16 smaller both ways and
    /// centred, leaving a margin of 8: a 632 by 524 panel gives 616 by 508.
    /// </summary>
    private static RectTransform List(Transform parent, string name, Vector2 position, Vector2 size, Vector2 cell)
    {
        var inset = UISkin.Sliced(name + "Inset", parent, "panel_inset", UISkin.Cream);
        UISkin.Place(inset.RectTransform!, new Vector2(0, 1), position, size);
        var scroll = UIScroll.Create(name, inset.Transform, size - new Vector2(16, 16), UIScroll.Direction.Vertical, cell, new Vector2(0, 8));
        UISkin.Place(scroll.RectTransform(), new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16, 16));
        // Depends on the child names that UIScroll.Create gives. Without a "Viewport" this line
        // throws; without a "Content" the caller gets null.
        return (RectTransform)scroll.Transform.Find("Viewport")!.Find("Content")!;
    }

    /// <summary>
    /// Splits the page's 1060 into three columns: groups from 0 to 130, the list from 146 to 778,
    /// the speaker from 796 to 1060. Widening one means moving its neighbours.
    /// </summary>
    private static void BuildMainPage(TaskPanel p, RectTransform page)
    {
        var groups = UI.Create("Groups", page);
        var grt = (RectTransform)groups.Transform;
        grt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(130, 524));
        var layout = groups.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        // Without forced expansion the group buttons keep their own size and stack from the top, 8
        // apart, instead of being spread over the column's 524.
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        p.groupParent = grt;

        p.mainTaskContent = List(page, "MainList", new Vector2(146, 0), new Vector2(632, 524), MainRowSize);

        var speaker = UISkin.Sliced("Speaker", page, "panel_inset", UISkin.Cream);
        UISkin.Place(speaker.RectTransform!, new Vector2(1, 1), new Vector2(0, 0), new Vector2(264, 524));
        // With anchor and pivot both at the top right and a zero offset, the panel's corner lies
        // exactly on the page's corner. The position is set again after the pivot because the
        // pivot decides which point of the panel it refers to.
        speaker.RectTransform!.Pivot = new Vector2(1, 1);
        speaker.RectTransform!.AnchoredPosition = Vector2.Zero;
        var icon = UI.Create<Image>("DialogIcon", speaker.Transform);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(180, 180));
        // Without a portrait the image is made clear, so that no blank box shows in its place.
        if (p.roles.Count > 0 && p.roles[0] is { } s) icon.Sprite = s;
        else icon.Color = Color.Clear;
        p.dialogIcon = icon;
        var bubble = UISkin.Sliced("Bubble", speaker.Transform, "panel_frame", UISkin.Cream);
        UISkin.Place(bubble.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(240, 300));
        var text = UISkin.Label("DialogText", bubble.Transform, "", UISkin.SmallSize + 2, UISkin.TextBrown, TextAnchor.UpperLeft);
        UISkin.Fill(text.RectTransform!, 22, 22, 22, 22);
        p.dialogText = text;
    }

    private static void BuildDailyPage(TaskPanel p, RectTransform page)
    {
        var top = UISkin.Sliced("Activity", page, "panel_inset", UISkin.Cream);
        // Tall enough for the chests standing on the bar; the list below starts where it ends.
        UISkin.Place(top.RectTransform!, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1060, 160));
        var caption = UISkin.LocalLabel("Caption", top.Transform, "活跃度", UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(caption.RectTransform!, new Vector2(0, 1), new Vector2(20, -14), new Vector2(160, 36));
        var fire = UI.Create<Image>("Fire", top.Transform);
        fire.Sprite = Content.LoadSprite(TaskMgr.FixedIconFolder + TaskAwardItem.ActivityIcon);
        fire.RaycastTarget = false;
        UISkin.Place(fire.RectTransform!, new Vector2(0, 0), new Vector2(28, 22), new Vector2(48, 48));
        var value = UISkin.Label("ActiveValue", top.Transform, "0", UISkin.TitleSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(value.RectTransform!, new Vector2(0, 0), new Vector2(84, 22), new Vector2(100, 48));
        p.activeValue = value;

        var track = UISkin.Sliced("Bar", top.Transform, "progress_bg", UISkin.MutedBrown);
        // The 34 and 22 are repeated in ChestFoot, which works out the top of the bar from them;
        // move or resize the bar and the chests need the same change.
        UISkin.Place(track.RectTransform!, new Vector2(0, 0), new Vector2(BarLeft, 34), new Vector2(BarWidth, 22));
        var fill = UISkin.BarFill("Fill", track.Transform, UISkin.Hex("#5DC24A"));
        fill.FillAmount = 0;
        p.activeProcess = fill;
        // Chests are added from left to right, so the index in activeAwards is also the chest's
        // place on the bar.
        for (var i = 0; i < TaskMgr.ChestCount; i++)
        {
            var chest = BuildChest(i);
            // BuildChest returns an object without a parent. Passing false keeps its local values
            // instead of preserving its world placement.
            chest.Transform.SetParent(top.Transform, false);
            // Chest k sits over its share of the bar, at the point where its threshold fills it.
            var crt = (RectTransform)chest.Transform;
            // Its foot, where "Claimed" or the threshold is written, stands just above the bar, not on it.
            UISkin.Place(crt, new Vector2(0, 0), new Vector2(BarLeft + BarWidth * (i + 1) / TaskMgr.ChestCount, ChestFoot), new Vector2(96, 100));
            // The pivot moves to the middle of the chest's foot, so the position set next centres
            // it on its point of the bar. The chest then reaches from 58 to 58 + 100 = 158, just
            // inside the strip's 160.
            crt.Pivot = new Vector2(0.5f, 0);
            crt.AnchoredPosition = new Vector2(BarLeft + BarWidth * (i + 1) / TaskMgr.ChestCount, ChestFoot);
            p.activeAwards.Add(chest.GetComponent<TaskActiveItem>()!);
        }
        // Starts 160 down, and 160 + 364 makes up the page's 524; a taller strip needs a lower
        // start and a shorter list.
        p.dailyTaskContent = List(page, "DailyList", new Vector2(0, -160), new Vector2(1060, 364), ListRowSize);
    }

    private static void BuildAchievePage(TaskPanel p, RectTransform page) =>
        p.achieveTaskContent = List(page, "AchieveList", new Vector2(0, 0), new Vector2(1060, 524), ListRowSize);

    /// <summary>The bar runs from 34 to 56 over the activity strip's foot; a chest stands on top of it.</summary>
    private const float ChestFoot = 34 + 22 + 2;

    /// <summary>
    /// The index affects just the object's name and the picture. Threshold, claimed state and hand
    /// are left to TaskActiveItem, which gets the parts through its fields.
    /// </summary>
    private static GameObject BuildChest(int index)
    {
        var root = UI.Create("Chest" + (index + 1));
        var bg = root.AddComponent<Image>();
        // Draws nothing, but gives the button a target over the chest's full area rather than over
        // the picture alone.
        bg.Color = Color.Clear;
        var item = root.AddComponent<TaskActiveItem>();
        item.backGround = bg;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = bg;
        item.btn = button;
        var claimed = UISkin.Sliced("GetBackground", root.Transform, "ring", UISkin.Hex("#FFE08A"));
        claimed.RaycastTarget = false;
        UISkin.Place(claimed.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(76, 76));
        item.GetBackground = claimed.GameObject;
        var icon = UI.Create<Image>("Icon", root.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // Pictures go by position: indexes 0 and 1 take 60000, 2 and 3 take 60001, and 4 upwards
        // take 60002. Index 3, for instance, fails the first test and passes the second.
        icon.Sprite = Content.LoadSprite(ConfigMgr.Instance.GetResourcePath("ProductIcons") + "/" + (index < 2 ? "60000" : index < 4 ? "60001" : "60002"));
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(66, 66));
        item.icon = icon;
        // "Claimed" takes the threshold's place under the chest, clear of its picture.
        var got = UISkin.Label("Value", root.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(got.RectTransform!, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(96, 24));
        // The claimed text and the threshold share one 96 by 24 box, so just one of them should
        // hold text at a time; both start empty.
        got.ShrinkToFit = true;
        item.value = got;
        var threshold = UISkin.Label("ActiveValue", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleCenter, true);
        UISkin.Place(threshold.RectTransform!, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(96, 24));
        item.activeValue = threshold;
        // A small hand at the chest's right shoulder, clear of the texts under the chest as it bobs.
        item.finger = Finger(root.Transform, new Vector2(30, 40), 56);
        item.finger.SetActive(false);
        return root;
    }

    /// <summary>The pointing hand used by the chests and the tutorial: its fingertip sits on the root, and it bobs.</summary>
    public static GameObject Finger(Transform parent, Vector2 position, float size = 84)
    {
        var root = UI.Create("Finger", parent);
        UISkin.Place((RectTransform)root.Transform, new Vector2(0.5f, 0.5f), position, new Vector2(10, 10));
        var hand = UI.Create<Image>("Hand", root.Transform);
        hand.Sprite = Content.LoadSprite(TaskMgr.FixedIconFolder + "Finger.png");
        hand.RaycastTarget = false;
        // The pivot set below lies 12% from the left and 92% up the picture, and it is pinned to
        // the root. At size 84 the tip is about 10 in from the left and 7 below the top, and the
        // rest of the hand hangs to the lower right. A different picture needs a different pivot.
        var rt = hand.RectTransform!;
        // The fingertip is at the top left of the picture.
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.12f, 0.92f), Vector2.Zero, new Vector2(size, size));
        // Moves out in 0.45 seconds and back in as many, so a bob takes 0.9. The loop count is
        // finite but lasts for weeks, and the link ends the tween together with the hand, so it
        // does not go on driving a destroyed object.
        rt.TweenAnchorPos(new Vector2(10, -12), 0.45f).SetEase(Ease.InOutSine).SetLoops(10_000_000, LoopType.Yoyo).SetLink(hand.GameObject);
        return root;
    }

    // ---- Rows ----

    private static Image RowBack(GameObject root, Vector2 size)
    {
        ((RectTransform)root.Transform).SizeDelta = size;
        // Must be the first child: later siblings are drawn over it. It is returned because the
        // main row uses it as its button's target and for its selected look.
        var bg = UISkin.Sliced("Background", root.Transform, "panel_frame", UISkin.Cream);
        bg.RectTransform!.Stretch();
        return bg;
    }

    /// <summary>
    /// Returns the icon, not the disc around it. With x at 14 the disc ends at 98, which clears the
    /// names that start at 110 and 112.
    /// </summary>
    private static Image RowIcon(Transform parent, float x)
    {
        var disc = UISkin.Sliced("IconBack", parent, "panel_inset", UISkin.Cream);
        disc.RaycastTarget = false;
        UISkin.Place(disc.RectTransform!, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(84, 84));
        var icon = UI.Create<Image>("Icon", disc.Transform);
        icon.RaycastTarget = false;
        icon.GameObject.AddComponent<IconBox>().side = 70;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        return icon;
    }

    /// <summary>
    /// The pivot is set to the bottom left, so position names that corner of the strip. Cells are
    /// 96 wide with gaps of 6, so the main row's width of 300 holds exactly three: 3 * 96 + 2 * 6.
    /// </summary>
    private static RectTransform Rewards(Transform parent, Vector2 position, float width)
    {
        var go = UI.Create("Awards", parent);
        var rt = (RectTransform)go.Transform;
        UISkin.Place(rt, new Vector2(0, 0), position, new Vector2(width, 44));
        rt.Pivot = new Vector2(0, 0);
        rt.AnchoredPosition = position;
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        return rt;
    }

    /// <summary>
    /// Stands at the right edge where the row's get button also stands, so a row should show one or
    /// the other; the choice is the row component's.
    /// </summary>
    private static Text Finished(Transform parent, Vector2 position)
    {
        var done = UISkin.LocalLabel("Finish", parent, "已完成", UISkin.BodySize, UISkin.Hex("#3C8E2C"), TextAnchor.MiddleCenter, true);
        UISkin.Place(done.RectTransform!, new Vector2(1, 0.5f), position, new Vector2(150, 44));
        return done;
    }

    /// <summary>
    /// The entire row is a button with the background as its target, besides the smaller buttons on
    /// it. No listeners are attached here.
    /// </summary>
    public static GameObject BuildMainRow()
    {
        var root = UI.Create("TaskUIItem");
        var bg = RowBack(root, MainRowSize);
        var row = root.AddComponent<TaskUIItem>();
        var click = root.AddComponent<Button>();
        click.TargetGraphic = bg;
        row.backGround = bg;
        // The row whose description the speaker shows wears the orange rim; the others lie flat.
        row.selected = bg.Sprite;
        // The selected look is the sprite RowBack has just set, so a new row appears selected
        // until its component puts the normal sprite on backGround.
        row.normal = UISkin.Sprite("panel_inset");
        row.awardPref = Award;
        row.taskIcon = RowIcon(root.Transform, 14);
        var name = UISkin.Label("Name", root.Transform, "", UISkin.SmallSize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        // Name and progress share the top line: 110 to 372 and 374 to 454. The buttons begin at
        // 600 - 12 - 124 = 464.
        UISkin.Place(name.RectTransform!, new Vector2(0, 1), new Vector2(110, -12), new Vector2(262, 40));
        row.taskName = name;
        var process = UISkin.Label("Process", root.Transform, "", UISkin.SmallSize, UISkin.MutedBrown, TextAnchor.MiddleRight, true);
        UISkin.Place(process.RectTransform!, new Vector2(0, 1), new Vector2(374, -12), new Vector2(80, 40));
        row.taskProcess = process;
        row.awardParent = Rewards(root.Transform, new Vector2(118, 14), 300);

        // The go-to and cash buttons are stacked at the right, covering 58 to 104 and 8 to 54 of
        // the row's 112. The get button and the finished label are centred across that same space,
        // so they cannot be shown together with the pair. The builder leaves all four active, and
        // the row component has to choose.
        var go = UISkin.Button("GotoBtn", root.Transform, ButtonStyle.Blue, "前往", new Vector2(124, 46), out var gotoText);
        gotoText.GameObject.AddComponent<TextLocalizer>().text = "前往";
        gotoText.FontSize = 24;
        UISkin.Place(go.RectTransform(), new Vector2(1, 1), new Vector2(-12, -8), new Vector2(124, 46));
        row.gotoBtn = go.GameObject;
        // The caption is empty because it becomes the count, which the row writes through
        // cashCount.
        var cash = UISkin.Button("CashBtn", root.Transform, ButtonStyle.Orange, "", new Vector2(124, 46), out var cashText);
        UISkin.Place(cash.RectTransform(), new Vector2(1, 0), new Vector2(-12, 8), new Vector2(124, 46));
        var bill = UI.Create<Image>("Bill", cash.Transform);
        bill.RaycastTarget = false;
        // If the table has no entry for the bill, the icon name falls back to an empty string, so
        // the lookup does not throw on null here.
        bill.Sprite = Content.LoadSprite(ConfigMgr.Instance.GetResourcePath("ProductIcons") + "/" + (ConfigMgr.Instance.consumptions.mDataMap.ById(ItemId.Bill)?.icon ?? ""));
        UISkin.Place(bill.RectTransform!, new Vector2(0, 0.5f), new Vector2(26, 3), new Vector2(34, 34));
        cashText.FontSize = 24;
        // Moves the text's left edge to 44, pushing the count to the right and leaving the left
        // part of the button to the bill.
        cashText.RectTransform!.OffsetMin = new Vector2(44, 6);
        row.cashCount = cashText;
        row.cashBtn = cash.GameObject;
        var get = UISkin.Button("GetBtn", root.Transform, ButtonStyle.Green, "领取", new Vector2(124, 56), out var getText);
        getText.GameObject.AddComponent<TextLocalizer>().text = "领取";
        UISkin.Place(get.RectTransform(), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(124, 56));
        row.getBtn = get.GameObject;
        row.finish = Finished(root.Transform, new Vector2(-12, 0)).GameObject;
        return root;
    }

    /// <summary>
    /// Serves both the daily and the achievement list. Unlike the main row it has no row-wide
    /// button and no go-to or cash buttons, just the get button and the finished label.
    /// </summary>
    public static GameObject BuildListRow()
    {
        var root = UI.Create("TaskAchieveItem");
        var bg = RowBack(root, ListRowSize);
        var row = root.AddComponent<TaskAchieveItem>();
        row.backGround = bg;
        row.awardPref = Award;
        row.taskIcon = RowIcon(root.Transform, 14);
        var name = UISkin.Label("Name", root.Transform, "", UISkin.BodySize, UISkin.TitleBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(name.RectTransform!, new Vector2(0, 0.5f), new Vector2(112, 16), new Vector2(380, 40));
        row.taskName = name;
        var process = UISkin.Label("Process", root.Transform, "", UISkin.SmallSize, UISkin.MutedBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(process.RectTransform!, new Vector2(0, 0.5f), new Vector2(112, -22), new Vector2(360, 30));
        row.taskProcess = process;
        // The awards span 500 to 780, between the name, which ends at 492, and the button, which
        // starts at 1030 - 20 - 150 = 860.
        row.awardParent = Rewards(root.Transform, new Vector2(500, 28), 280);

        var get = UISkin.Button("GetBtn", root.Transform, ButtonStyle.Green, "", new Vector2(150, 58), out var label);
        UISkin.Place(get.RectTransform(), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(150, 58));
        // The button's own caption is switched off because two localised labels take its place.
        // They lie over each other and both start active, so the row has to hide one of them.
        label.GameObject.SetActive(false);
        var normal = UISkin.LocalLabel("TextNormal", get.Transform, "领取", UISkin.ButtonTextSize, Color.White, TextAnchor.MiddleCenter, true);
        UISkin.Fill(normal.RectTransform!, 8, 6, 8, 0);
        var grey = UISkin.LocalLabel("TextGrey", get.Transform, "未完成", UISkin.ButtonTextSize - 4, UISkin.Hex("#EDEDED"), TextAnchor.MiddleCenter, true);
        UISkin.Fill(grey.RectTransform!, 8, 6, 8, 0);
        row.getBtn = get.GameObject;
        row.textNormal = normal.GameObject;
        row.textGrey = grey.GameObject;
        row.finish = Finished(root.Transform, new Vector2(-20, 0)).GameObject;
        return root;
    }

    public static GameObject BuildGroup()
    {
        var root = UI.Create("TaskGroupItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(120, 80);
        // The selection: an orange frame just outside the button.
        var select = UISkin.Sliced("Select", root.Transform, "button_orange", UISkin.Rim);
        select.RaycastTarget = false;
        // Negative insets make the frame 6 larger on each side, 132 by 92 around a button of 120
        // by 80. It is created before the background and so drawn beneath it, which leaves just
        // the rim visible.
        UISkin.Fill(select.RectTransform!, -6, -6, -6, -6);
        var bg = UISkin.Sliced("Background", root.Transform, "panel_frame", UISkin.Cream);
        bg.RectTransform!.Stretch();
        var item = root.AddComponent<TaskGroupItem>();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = bg;
        item.btn = button;
        item.select = select.GameObject;
        var icon = UI.Create<Image>("Icon", root.Transform);
        icon.RaycastTarget = false;
        icon.GameObject.AddComponent<IconBox>().side = 54;
        UISkin.Place(icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(54, 54));
        item.icon = icon;
        var track = UISkin.Sliced("Track", root.Transform, "progress_bg", UISkin.MutedBrown);
        track.RaycastTarget = false;
        UISkin.Place(track.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(92, 12));
        var fill = UISkin.BarFill("Process", track.Transform, UISkin.Hex("#5DC24A"));
        fill.RaycastTarget = false;
        item.process = fill;
        // Created last so that it is drawn over the button and its icon, and pulled 6 inwards from
        // the corner.
        item.newObj = RedDot(root.Transform, new Vector2(-6, -6));
        return root;
    }

    /// <summary>
    /// One cell shared by both kinds of row and the reward dialog. The icon takes 0 to 40 and the
    /// number 42 to 96, which uses up the width; a wider cell changes how many fit in those three
    /// places.
    /// </summary>
    public static GameObject BuildAward()
    {
        var root = UI.Create("TaskAwardItem");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(96, 44);
        var cell = root.AddComponent<TaskAwardItem>();
        var icon = UI.Create<Image>("Icon", root.Transform);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        UISkin.Place(icon.RectTransform!, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        cell.icon = icon;
        var num = UISkin.Label("Num", root.Transform, "", UISkin.SmallSize, UISkin.TextBrown, TextAnchor.MiddleLeft, true);
        UISkin.Place(num.RectTransform!, new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(54, 40));
        cell.num = num;
        return root;
    }

    // ---- Reward list ----

    public static GameObject BuildAwardDialog()
    {
        var root = UI.Create("GeneralAwardDialog");
        ((RectTransform)root.Transform).Stretch();
        UISkin.Blocker(root.Transform, UISkin.ModalShade);
        var dialog = root.AddComponent<GeneralAwardDialog>();
        root.AddComponent<OpenTween>();
        // The title starts empty, but its label is kept, since the dialog writes its heading
        // there; the task panel discards it.
        var frame = UISkin.Frame(root.Transform, new Vector2(560, 340), "", out var title);
        dialog.titleName = title;
        dialog.closeButton = UISkin.CloseButton(frame.Transform);
        dialog.awardItemTemplate = Award;
        var cells = UI.Create("Awards", frame.Transform);
        var crt = (RectTransform)cells.Transform;
        // Four cells take 4 * 96 + 3 * 12 = 420 of the 460 and are centred as a group, so a
        // shorter list stays in the middle.
        UISkin.Place(crt, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 80));
        var layout = cells.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        dialog.parent = crt;
        var ok = UISkin.Button("OkButton", frame.Transform, ButtonStyle.Green, MessageDialog.DefaultOkText, new Vector2(200, 66), out var okText);
        // The caption and the localizer must hold the same text, so both take it from the message
        // dialog's constant.
        okText.GameObject.AddComponent<TextLocalizer>().text = MessageDialog.DefaultOkText;
        UISkin.Place(ok.RectTransform(), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(200, 66));
        // Neither this button nor the close button gets a listener here; the dialog component
        // receives them through its fields.
        dialog.okButton = ok;
        return root;
    }
}
