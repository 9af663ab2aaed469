/*
 * Drives the task panel as a player would: rows are set up in the manager, the panel is opened on
 * a page, and its buttons are pressed. What the visible rows, dots, bar and messages show is then
 * compared with the manager's state. Frames must run after opening or claiming before rows are
 * read again, since the lists are rebuilt and rows change places. A second class checks where the
 * camera and the arrow end up after a jump to a shelf.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.World;
using Zorvat.Supermarket;
using static Zorvat.Tests.Progress.TaskFixture;

namespace Zorvat.Tests.Progress;

public sealed class TaskPanelTests : IDisposable
{
    private readonly TaskFixture _f = new();
    private TaskMgr Tasks => _f.Tasks;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The type selects the page: 1 is main, 2 daily and 3 achievements. The group is the one
    /// remembered from before, which the main page may overrule. Frames run before returning so
    /// that the rows exist.
    /// </summary>
    private TaskPanel Open(int type = 1, int group = 1)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.taskPanelTemplate, out var ui, (type, group), false);
        _f.S.Settle();
        return ui.GameObject.GetComponent<TaskPanel>()!;
    }

    /// <summary>
    /// Reads just the cells on show, in display order. Cells that have no item, lack this row type
    /// or are inactive are dropped, so a scroll with nothing in it gives an empty list.
    /// </summary>
    private static List<T> Rows<T>(UIScroll? scroll) where T : Component =>
        scroll!.ShowingItems().Select(c => c.GetItem()?.GameObject.GetComponent<T>()).Where(r => r != null && r.GameObject.ActiveInHierarchy).Cast<T>().ToList();

    /// <summary>
    /// Groups 1 and 2 have one task each and group 3 has two. Tasks start at 0 of 3; with the flag
    /// set, task 4 reaches 3 and is the only claim on offer.
    /// </summary>
    private void ThreeGroups(bool thirdClaimable)
    {
        _f.UseTasks(
            Row(1, TaskType.Main, TaskOpera.Gather, new[] { 120101 }, 3, group: 1),
            Row(2, TaskType.Main, TaskOpera.Gather, new[] { 100101 }, 3, group: 2),
            Row(3, TaskType.Main, TaskOpera.Gather, new[] { 100201 }, 3, group: 3),
            Row(4, TaskType.Main, TaskOpera.Gather, new[] { 100201 }, 3, group: 3));
        // Opens the three groups, so they are there for the panel to list.
        Tasks.GetMainTasks(6);
        if (thirdClaimable) _f.Task(4).progress = 3;
    }

    [Fact]
    public void Opening_from_the_hud_selects_the_group_with_a_claim_and_lists_claimable_groups_first()
    {
        ThreeGroups(thirdClaimable: true);
        // Group 1 is passed as the remembered one, yet the claim waiting in group 3 wins.
        var panel = Open();

        Assert.Equal(3, panel.curGroupID);
        // Group buttons can exist without being in use, so only the active ones count for the
        // order.
        Assert.Equal(new[] { 3, 1, 2 }, panel.taskGroups.Where(g => g.GameObject.ActiveSelf).Select(g => g.groupId));
        // Within the group: the claimable task before the one in progress, and its description is spoken.
        var rows = Rows<TaskUIItem>(panel.mainScroll);
        Assert.Equal(new[] { 4, 3 }, rows.Select(r => r.taskInfo!.id));
        Assert.True(rows[0].getBtn!.ActiveSelf);
        Assert.False(rows[0].gotoBtn!.ActiveSelf);
        Assert.True(rows[1].gotoBtn!.ActiveSelf);
        Assert.Equal(LanguageMgr.Instance.GetLocalText("鸡舍里的鸡蛋成熟了，点击鸡舍收获吧！"), panel.dialogText!.Value);
        Assert.Equal("3/3", rows[0].taskProcess!.Value);
        // One task can be claimed, and the page's counter, the red point and the number on its dot
        // must agree on that.
        Assert.Equal(1, panel.comeletes[0]);
        Assert.True(UIRedPointMgr.Instance.CheckMark("task_main"));
        Assert.Equal("1", panel.redPoints[0]!.GetComponentInChildren<Zorvat.Engine.UI.Text>(true)!.Value);

        // Claiming from the row pays, marks it done and moves it below the task in progress.
        var coins = _f.Wh.GetCount(ItemId.Coin);
        rows[0].getBtn!.GetComponent<Button>()!.Press();
        _f.S.Settle();
        Assert.Equal(coins + 10, _f.Wh.GetCount(ItemId.Coin));
        // The list is read again because the claim reordered it; the earlier rows no longer tell
        // which task stands where.
        rows = Rows<TaskUIItem>(panel.mainScroll);
        Assert.Equal(new[] { 3, 4 }, rows.Select(r => r.taskInfo!.id));
        Assert.True(rows[1].finish!.ActiveSelf);
        // Task 4 was the only claim, so the dot goes out with it although new groups remain.
        Assert.False(UIRedPointMgr.Instance.CheckMark("task_main"));
    }

    [Fact]
    public void Without_a_claim_the_remembered_group_is_kept_else_the_first_open_one()
    {
        ThreeGroups(thirdClaimable: false);
        var panel = Open(1, 2);
        Assert.Equal(2, panel.curGroupID);
        GUIMgr.Instance.ClosePanel(panel);
        // With both groups claimed by hand, the remembered group 1 has nothing open, so the panel
        // falls through to group 3.
        _f.Task(1).isGot = _f.Task(2).isGot = true;
        _f.Task(1).progress = _f.Task(2).progress = 3;
        panel = Open(1, 1);
        Assert.Equal(3, panel.curGroupID);

        // Clicking a group clears its new marker for good.
        Assert.True(Tasks.CheckGroupIsNew(3, 1));
        // The marker was still set after the panel had opened on this group, so it is the press
        // that clears it and not the selection.
        panel.taskGroups.First(g => g.groupId == 3).btn!.Press();
        Assert.False(Tasks.CheckGroupIsNew(3, 1));
        Assert.False(panel.taskGroups.First(g => g.groupId == 3).newObj!.ActiveSelf);
    }

    [Fact]
    public void A_level_without_open_groups_says_so()
    {
        // An empty table leaves no main group to open, and the panel must still come up, with the
        // text in place of rows.
        _f.UseTasks();
        var panel = Open();
        Assert.Equal(LanguageMgr.Instance.GetLocalText(TaskPanel.NoTaskText), panel.dialogText!.Value);
        Assert.Empty(Rows<TaskUIItem>(panel.mainScroll));
    }

    [Fact]
    public void The_daily_page_orders_its_rows_and_greys_the_claims_not_reached()
    {
        // One row for each state: row 1 is in progress at 0 of 5, row 2 can be claimed, and row 3
        // is already claimed. The page lists them as claimable, in progress, claimed, hence 2, 1,
        // 3.
        _f.UseTasks(
            Row(1, TaskType.Daily, TaskOpera.Gather, new[] { 1 }, 5, group: 1, rewards: new[] { 7, ItemId.Coin }, nums: new[] { 20, 100 }, active: 20),
            Row(2, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 2, active: 20),
            Row(3, TaskType.Daily, TaskOpera.Build, new[] { 5 }, 2, group: 3));
        _f.Task(2).progress = 1;
        _f.Task(3).progress = 2;
        _f.Task(3).isGot = true;
        _f.UseChests(Chest(1, 1, 20), Chest(2, 2, 40), Chest(3, 3, 60), Chest(4, 4, 80), Chest(5, 5, 100));
        var panel = Open(2, 0);

        var rows = Rows<TaskAchieveItem>(panel.dailyScroll);
        Assert.Equal(new[] { 2, 1, 3 }, rows.Select(r => r.taskInfo!.id));
        Assert.False(rows[0].getBtn!.GetComponent<Image>()!.Grayscale);
        Assert.True(rows[1].getBtn!.GetComponent<Image>()!.Grayscale);
        Assert.True(rows[1].textGrey!.ActiveSelf);
        Assert.True(rows[2].finish!.ActiveSelf);
        // The activity mark shows the fire with its count, the coins their icon and "x" count.
        var cells = rows[1].awardParent!.Kids().Select(c => c.GameObject.GetComponent<TaskAwardItem>()!).Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { "x20", "x100" }, cells.Select(c => c.num!.Value));
        Assert.All(cells, c => Assert.NotNull(c.icon!.Sprite));

        // A grey claim does nothing; the reached one pays its points and the first chest's finger appears.
        rows[1].getBtn!.GetComponent<Button>()!.Press();
        // The grey button can still be pressed; what matters is that the press changes nothing.
        Assert.False(_f.Task(1).isGot);
        rows[0].getBtn!.GetComponent<Button>()!.Press();
        _f.S.Settle();
        Assert.Equal(20, Tasks.activeValues);
        Assert.Equal("20", panel.activeValue!.Value);
        // 20 points fill the first of five equal shares, so the bar stands at 0.2.
        Assert.Equal(0.2f, panel.activeProcess!.FillAmount, 3);
        // Chest 1 asks for exactly the 20 points earned and invites a tap, while chest 2 needs 40
        // and does not.
        Assert.True(panel.activeAwards[0].finger!.ActiveSelf);
        Assert.False(panel.activeAwards[1].finger!.ActiveSelf);

        // A chest not reached answers with a message; the reached one opens its reward list.
        panel.activeAwards[1].btn!.Press();
        Assert.Contains(_f.S.OpenMessages(), m => m.message.Value == LanguageMgr.Instance.GetLocalText("活跃值未达到"));
        panel.activeAwards[0].btn!.Press();
        _f.S.Settle();
        Assert.True(Tasks.GetActiveGot(1));
        // The claimed look follows the manager's flag once the frames have run.
        Assert.True(panel.activeAwards[0].GetBackground!.ActiveSelf);
    }

    [Fact]
    public void A_recycled_row_shows_as_many_reward_cells_as_its_new_task_has()
    {
        // A single reward gives the row one cell, so a second task with two rewards forces it to
        // grow.
        _f.UseTasks(
            Row(1, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 99, group: 1, rewards: new[] { ItemId.Bill }, nums: new[] { 3 }));
        var panel = Open(3, 0);
        var row = Assert.Single(Rows<TaskAchieveItem>(panel.achieveScroll));
        Assert.Single(row.awardParent!.Kids(), c => c.GameObject.ActiveSelf);
        // The info is built straight from a row and never enters the table; Init alone has to
        // bring the cells up to date.
        row.Init(new TaskItemInfo(Row(9, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 9, rewards: new[] { ItemId.Coin, ItemId.Bill }, nums: new[] { 1, 2 })), panel);
        Assert.Equal(2, row.awardParent!.Kids().Count(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Chinese groups by ten thousand and English by thousand, million and billion. The rest is
    /// dropped, not rounded: 15000 gives 1万 and 2500000 gives 2M. In Chinese the achievement rows
    /// write 15000 in full, since 1万 would hide a third of it, but still shorten 250000. The last
    /// value does not fit an int, so the count is a long.
    /// </summary>
    [Theory]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 15000, "1万", "15000")]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 9999, "9999", "9999")]
    [InlineData(LanguageMgr.Language.SimplifiedChinese, 250000, "25万", "25万")]
    [InlineData(LanguageMgr.Language.English, 15000, "15K", "15K")]
    [InlineData(LanguageMgr.Language.English, 2500000, "2M", "2M")]
    [InlineData(LanguageMgr.Language.English, 2500000000, "2B", "2B")]
    public void Counts_shorten_by_language_and_achievement_rows_keep_the_teens_of_thousands_whole(LanguageMgr.Language lang, long n, string main, string other)
    {
        // Both formatters follow the manager's current language, so it is set before either is
        // called.
        LanguageMgr.Instance.CurLanguage = lang;
        Assert.Equal(main, TaskUIItem.NumToStr(n));
        Assert.Equal(other, TaskAchieveItem.NumToStr(n));
    }

    [Fact]
    public void Finishing_a_build_task_now_offers_the_way_there_and_too_few_bills_the_store()
    {
        // Task 1 is a build task with a way to go, so its button leads there instead of charging 5
        // bills. Task 2 costs 100000, more than the player holds, and leads to the store.
        _f.UseTasks(
            Row(1, TaskType.Main, TaskOpera.Build, new[] { 1001 }, 9, group: 1, jump: "1001", bill: 5),
            Row(2, TaskType.Main, TaskOpera.Gather, new[] { 1 }, 9, group: 1, bill: 100000));
        var panel = Open();
        var rows = Rows<TaskUIItem>(panel.mainScroll);

        rows.First(r => r.taskInfo!.id == 1).cashBtn!.GetComponent<Button>()!.Press();
        var ask = Assert.Single(_f.S.OpenMessages());
        Assert.Equal(LanguageMgr.Instance.GetLocalText("无法立即完成，是否前往？"), ask.message.Value);
        // The answer is given by calling the message's own handler, in place of a press on its
        // button.
        ask.onYes!();
        _f.S.Settle();
        var farm = Assert.IsType<FarmBuildPanel>(GUIMgr.Instance.panelStack.Panels.Last());
        // The jump text 1001 is the entry the farm catalogue opens at, on page 1.
        Assert.Equal((1, 1001), (farm.currentPage, farm.selectId));

        GUIMgr.Instance.ClosePanel(farm);
        // The task panel is opened anew, so the second case reads rows from a panel that is on
        // show.
        panel = Open();
        Rows<TaskUIItem>(panel.mainScroll).First(r => r.taskInfo!.id == 2).cashBtn!.GetComponent<Button>()!.Press();
        var shop = _f.S.OpenMessages().Last();
        Assert.Equal(LanguageMgr.Instance.GetLocalText("是否前往商城购买？"), shop.message.Value);
        shop.onYes!();
        var store = Assert.IsType<Zorvat.Hud.StorePanel>(GUIMgr.Instance.panelStack.Panels.Last());
        Assert.Equal(2, store.currentPage);
        // The store opens over the task panel, which stays in the stack to return to.
        Assert.Contains(panel, GUIMgr.Instance.panelStack.Panels);
    }

    [Fact]
    public void Jumps_open_the_catalogue_at_the_entry_or_point_at_the_building()
    {
        var gui = GUIMgr.Instance;
        // Taken before the jump: a jump to a building opens no panel, so the camera's new target
        // is what shows it worked.
        var before = CameraMgr.Instance.GetTargetPos();
        Tasks.GotoPanel("1201", (int)TaskOpera.Gather);
        _f.S.Settle(30);
        Assert.Empty(gui.panelStack.Panels);
        Assert.NotEqual(before, CameraMgr.Instance.GetTargetPos()); // the camera went to the hen house
        // None of these ids leads anywhere for a build task. "x1" is not even a number, so the
        // jump has to put up with text it cannot parse.
        foreach (var id in new[] { "0", "8", "x1", "1209" }) Tasks.GotoPanel(id, (int)TaskOpera.Build);
        Assert.Empty(gui.panelStack.Panels);

        Tasks.GotoPanel("13", (int)TaskOpera.Gather);
        Assert.Equal(1, Assert.IsType<Zorvat.Hud.StorePanel>(Assert.Single(gui.panelStack.Panels)).currentPage);
        Tasks.GotoPanel("2", (int)TaskOpera.Build);
        // Single also proves that the store opened just before is no longer in the stack.
        var market = Assert.Single(gui.panelStack.Panels);
        Assert.Equal("MarketBuildPanel", market.GetType().Name);
    }
}

/// <summary>
/// Measures on screen where a jump to a shelf lands, because the arrow must be seen to belong to
/// that shelf and not to what stands behind it.
/// </summary>
public sealed class TaskJumpArrowTests : IDisposable
{
    private readonly TaskFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_stocking_tasks_go_points_at_the_shelf_just_over_its_top_not_at_the_cashier_behind_it()
    {
        // "Stock Carrot": the jump of shelf category 2, where the market's first shelf stands.
        var shelf = ShelfMgr.Instance.GetShelfWithCategoryInScene(2)!;
        _f.Tasks.GotoPanel("2", (int)TaskOpera.UpperShelf);
        // Runs 1.5 seconds in fine steps so the camera has arrived before anything is measured in
        // screen positions.
        _f.S.Host.RunFor(1.5, 1 / 60.0);
        var cam = Camera.Main!;
        Assert.InRange(System.Numerics.Vector2.Distance(cam.WorldToScreen(shelf.Transform.Position), new System.Numerics.Vector2(640, 360)), 0, 80);

        // The tip of the arrow, at its lowest and its highest, stays within half the shelf's height over its top.
        var arrow = shelf.arrowHint!.GetComponent<ArrowHint>()!;
        var top = cam.WorldToScreen(shelf.emptyHintUI!.Transform.Position).Y;
        // Screen y grows downwards, so this comes out negative and is used through Abs. With the
        // top at 300 and the shelf at 400 it is -100, and the tip may lie between 250 and 300.
        var height = top - cam.WorldToScreen(shelf.Transform.Position).Y;
        var tips = new List<float>();
        // The arrow moves up and down, so its tip is sampled over 90 frames instead of once.
        for (var i = 0; i < 90; i++)
        {
            _f.S.Host.Step();
            tips.Add(arrow.arrow!.ScreenRect.YMax);
        }
        Assert.All(tips, y => Assert.InRange(y, top - Math.Abs(height) / 2, top));
    }
}

internal static class TransformKids
{
    /// <summary>
    /// Gives the direct children in order, inactive ones included, so callers filter by ActiveSelf.
    /// The count is fixed at the call, but each child is fetched only when the sequence is read.
    /// </summary>
    public static IEnumerable<Transform> Kids(this Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);
}
