/*
 * Checks how the task manager counts reports, opens main groups, picks achievements and pays
 * claims. Most tests swap in a few rows, feed progress through UpdateTaskProcess or a warehouse
 * put, or write it straight into the task, and then claim with GetTaskAward. GetMainTasks is more
 * than a query: it opens the groups it returns, and a main task counts nothing before that, so
 * several tests call it just for this effect. The rest of the game is live, so starting coins,
 * bills and buildings are measured or cleared before a difference is checked.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using static Zorvat.Tests.Progress.TaskFixture;

namespace Zorvat.Tests.Progress;

public sealed class TaskMgrTests : IDisposable
{
    private readonly TaskFixture _f = new();
    private TaskMgr Tasks => _f.Tasks;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One main, one daily and one achievement task per row; the main task lists <c>mainReq</c>, the others
    /// <c>otherReq</c>. The main task is opened first, as its group would be.
    /// </summary>
    [Theory]
    [InlineData(TaskOpera.Gather, 120101, 3, 120101, 120101, 3, 3, 3)]
    [InlineData(TaskOpera.Gather, 120101, 3, 100101, (int)TaskOpera.Gather, 0, 3, 3)] // the opera value counts every report
    [InlineData(TaskOpera.Build, 1001, 0, 1001, (int)TaskOpera.Build, 1, 1, 1)] // a purchase reports 0 and counts 1
    [InlineData(TaskOpera.GetGold, 12, 250, 12, 12, 250, 250, 250)]
    [InlineData(TaskOpera.GetGold, 12, 250, 11, 11, 0, 0, 0)] // coin puts pass 12: a task listing another id gains nothing
    [InlineData(TaskOpera.AmbientValue, 15, 5, 15, 15, 0, 0, 5)] // only achievements, by opera alone
    [InlineData(TaskOpera.SatisfiedValue, 99, 0, 16, 16, 0, 0, 0)] // a zero stays zero
    [InlineData(TaskOpera.CompleteOrder, 6, 0, 6, 6, 1, 1, 1)]
    public void A_report_advances_the_tasks_of_its_opera_and_id(TaskOpera opera, int id, int count, int mainReq, int otherReq,
        int main, int daily, int achieve)
    {
        // Row 4 lists the same id under another opera, so it shows that a matching id alone
        // advances nothing.
        _f.UseTasks(
            Row(1, TaskType.Main, opera, new[] { mainReq }, 1000),
            Row(2, TaskType.Daily, opera, new[] { otherReq }, 1000),
            Row(3, TaskType.Achieve, opera, new[] { otherReq }, 1000),
            Row(4, TaskType.Main, TaskOpera.Plant, new[] { id }, 1000));
        Tasks.SetMainTaskActive(_f.Task(1));
        // Daily and achievement tasks may already hold progress after loading, so their gain is
        // measured as a difference.
        var before = (_f.Task(2).progress, _f.Task(3).progress);

        Tasks.UpdateTaskProcess(opera, id, count);

        Assert.Equal(main, _f.Task(1).progress);
        Assert.Equal(daily, _f.Task(2).progress - before.Item1);
        Assert.Equal(achieve, _f.Task(3).progress - before.Item2);
        Assert.Equal(0, _f.Task(4).progress);
        // The counter keeps the number as reported: a purchase that reports 0 adds 0 here although
        // the tasks gained 1.
        Assert.Equal(count, Tasks.countStore[(int)opera]);
    }

    [Fact]
    public void A_main_task_counts_only_once_its_group_is_open_and_claimed_tasks_go_on_counting()
    {
        // The id stands twice in the requirements, so one report of 1 adds 2. The report before
        // opening is lost, the next gives 2, and the one after the claim brings it to 4, past the
        // target.
        _f.UseTasks(Row(1, TaskType.Main, TaskOpera.Gather, new[] { 120101, 120101 }, 2));
        Tasks.UpdateTaskProcess(TaskOpera.Gather, 120101, 1);
        Assert.Equal(0, _f.Task(1).progress);

        Tasks.GetMainTasks(6);
        Tasks.UpdateTaskProcess(TaskOpera.Gather, 120101, 1);
        Assert.Equal(2, _f.Task(1).progress); // listed twice, counted twice
        Tasks.GetTaskAward(1, (int)TaskType.Main);
        Tasks.UpdateTaskProcess(TaskOpera.Gather, 120101, 1);
        Assert.True(_f.Task(1).isGot);
        Assert.Equal(4, _f.Task(1).progress);
    }

    [Fact]
    public void Login_counts_once_a_day_for_the_tasks_but_every_time_in_the_counters()
    {
        _f.UseTasks(Row(1, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 5));
        // The launch may already have counted today's login, so the date and both counters are
        // emptied to start from zero.
        Tasks.loginDate = "";
        Tasks.countStore.Clear();
        Tasks.dailyCountStore.Clear();
        Tasks.UpdateTaskProcess(TaskOpera.Login, 10, 1);
        Tasks.UpdateTaskProcess(TaskOpera.Login, 10, 1);
        Assert.Equal(1, _f.Task(1).progress);
        Assert.Equal(2, Tasks.countStore[10]);
        Assert.Equal(2, Tasks.dailyCountStore[10]);
    }

    [Fact]
    public void Coins_sold_in_the_market_count_for_business_and_for_gold()
    {
        // A single put of 70 coins with the market as its source must reach both operas, each with
        // the full 70.
        _f.UseTasks(
            Row(1, TaskType.Daily, TaskOpera.BusinessValue, new[] { 19 }, 1000),
            Row(2, TaskType.Daily, TaskOpera.GetGold, new[] { 12 }, 1000));
        _f.Wh.Put(new Dictionary<int, int> { [ItemId.Coin] = 70 }, Warehouse.ItemSource.SoldInMarket);
        Assert.Equal(70, _f.Task(1).progress);
        Assert.Equal(70, _f.Task(2).progress);
    }

    [Fact]
    public void Main_groups_open_by_level_and_precondition_and_a_build_task_starts_from_what_stands()
    {
        // Both counts must be above zero, or the seeding checks below would also pass for tasks
        // that start at 0.
        var plots = FarmlandMgr.Instance.GetCountInScene(1201);
        var foodShelves = ShelfMgr.Instance.GetCountInSceneByCategory(2);
        Assert.True(plots > 0 && foodShelves > 0);
        // Groups 1 to 3 can open at once, group 4 waits for the claim of task 1, and group 5
        // belongs to level 2.
        _f.UseTasks(
            Row(1, TaskType.Main, TaskOpera.Gather, new[] { 1 }, 1, group: 1),
            Row(2, TaskType.Main, TaskOpera.Build, new[] { 1201 }, 5, group: 2, jump: "1201"),
            Row(3, TaskType.Main, TaskOpera.Build, new[] { 5101 }, 5, group: 3, jump: "2"),
            Row(4, TaskType.Main, TaskOpera.Gather, new[] { 1 }, 1, group: 4, pre: "1"),
            Row(5, TaskType.Main, TaskOpera.Gather, new[] { 1 }, 1, group: 5, level: 2));

        var shown = Tasks.GetMainTasks(6);
        Assert.Equal(new[] { 1, 2, 3 }, shown.Keys);
        Assert.Equal(plots, _f.Task(2).progress);
        // A shelf task names a category; it counts the shelves of that category on the map.
        Assert.Equal(foodShelves, _f.Task(3).progress);
        Assert.False(_f.Task(4).active);
        // The argument caps how many groups come back, lowest first: 2 leaves out group 3.
        Assert.Equal(new[] { 1, 2 }, Tasks.GetMainTasks(2).Keys);

        // The claim empties group 1, which drops out, and meets the precondition of group 4, which
        // takes its place.
        _f.Task(1).progress = 1;
        Tasks.GetTaskAward(1, (int)TaskType.Main);
        Assert.Equal(new[] { 2, 3, 4 }, Tasks.GetMainTasks(6).Keys);

        foreach (var id in new[] { 2, 3, 4 })
        {
            // 9 is over the targets of all three (5, 5 and 1), so each claim goes through and
            // level 1 has nothing left.
            _f.Task(id).progress = 9;
            Tasks.GetTaskAward(id, (int)TaskType.Main);
        }
        // Starting from 1, the refresh returns the next level that still has an unclaimed task.
        Assert.Equal(2, Tasks.RefreshMainTaskLevel(1));
        // The level-2 group shows whatever the player's level, and from then on counts.
        Assert.Equal(1, GameMgr.Instance.level);
        Assert.Equal(new[] { 5 }, Tasks.GetMainTasks(6).Keys);
        Assert.True(_f.Task(5).active);
        _f.Task(5).progress = 1;
        Tasks.GetTaskAward(5, (int)TaskType.Main);
        // Everything claimed: the level falls back to 1 and nothing is on show.
        Assert.Equal(1, Tasks.RefreshMainTaskLevel(1));
        Assert.Empty(Tasks.GetMainTasks(6));
    }

    [Fact]
    public void The_red_dot_check_only_looks_and_the_manager_opens_new_groups_within_a_second()
    {
        // Progress is 0 of 1, so nothing can be claimed and only the group being new can light the
        // dot.
        _f.UseTasks(Row(1, TaskType.Main, TaskOpera.Gather, new[] { 120101 }, 1));
        Assert.True(Tasks.CheckRedPoint()); // a new group lights the dot
        Assert.True(UIRedPointMgr.Instance.CheckMark(TaskMgr.RedPoint));
        Assert.False(_f.Task(1).active);
        // Opening is left to the manager's own update, so frames have to run; 1.3 seconds leave
        // some room over its one-second beat.
        _f.Play(1.3);
        Assert.True(_f.Task(1).active);
        Tasks.SetGroupNotNew(1, (int)TaskType.Main);
        Assert.False(UIRedPointMgr.Instance.CheckMark(TaskMgr.RedPoint));
    }

    [Fact]
    public void Achievements_show_the_first_unclaimed_task_of_each_chain()
    {
        // Rows 1 and 2 form one chain through their shared group 7, so row 2 stays hidden until
        // row 1 is claimed. Group 8 has a single row and vanishes once that is claimed.
        _f.UseTasks(
            Row(1, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 1, group: 7),
            Row(2, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 5, group: 7),
            Row(3, TaskType.Achieve, TaskOpera.CompleteOrder, new[] { 6 }, 1, group: 8));
        Assert.Equal(new[] { 1, 3 }, Tasks.GetAchieveTasks().Select(t => t.id));
        Tasks.GetTaskAward(1, (int)TaskType.Achieve); // seeded from the player's level 1
        // Marked as claimed by hand, because only the selection is under test here.
        _f.Task(3).progress = 1;
        _f.Task(3).isGot = true;
        Assert.Equal(new[] { 2 }, Tasks.GetAchieveTasks().Select(t => t.id));
    }

    [Fact]
    public void Claiming_puts_the_rewards_without_the_activity_mark_and_flies_them_from_the_screen_centre()
    {
        // The activity points come from the row's active value, 30, and not from the 5 listed
        // beside the mark. The two coin entries are merged, 100 + 20, into one flying item of 120.
        _f.UseTasks(Row(1, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1,
            rewards: new[] { TaskMgr.ActivityMark, ItemId.Coin, ItemId.Coin }, nums: new[] { 5, 100, 20 }, active: 30));
        var coins = _f.Wh.GetCount(ItemId.Coin);
        RewardEffector.Instance.emitters.Clear();

        Tasks.GetTaskAward(1, (int)TaskType.Daily); // below target: nothing
        Assert.Equal(coins, _f.Wh.GetCount(ItemId.Coin));
        _f.Task(1).progress = 1;
        Tasks.GetTaskAward(1, (int)TaskType.Daily);
        Tasks.GetTaskAward(1, (int)TaskType.Daily); // claimed once only

        Assert.Equal(coins + 120, _f.Wh.GetCount(ItemId.Coin));
        Assert.Equal(0, _f.Wh.GetCount(TaskMgr.ActivityMark));
        Assert.Equal(30, Tasks.activeValues);
        var flight = Assert.Single(RewardEffector.Instance.emitters);
        var item = Assert.Single(flight.items);
        Assert.Equal((ItemId.Coin, 120), (item.id, item.num));
        Assert.Equal(new System.Numerics.Vector2(640, 360), item.pos);
    }

    [Fact]
    public void Finishing_with_bills_needs_the_full_price_and_an_open_task()
    {
        _f.UseTasks(Row(1, TaskType.Main, TaskOpera.Gather, new[] { 120101 }, 10, bill: 50));
        var wh = _f.Wh;
        // The player's own bills are taken out first, so the stock is exactly 49, one short of the
        // price of 50.
        wh.Out(new Dictionary<int, int> { [ItemId.Bill] = wh.GetCount(ItemId.Bill) });
        wh.PutSilently(new Dictionary<int, int> { [ItemId.Bill] = 49 }, Warehouse.ItemSource.Default);
        // Opens the task, so that the missing bill is the only reason for the refusal.
        Tasks.GetMainTasks(6);
        Tasks.UseCashFinish(1);
        Assert.Equal((0, false, 49), (_f.Task(1).progress, _f.Task(1).isGot, wh.GetCount(ItemId.Bill)));

        wh.PutSilently(new Dictionary<int, int> { [ItemId.Bill] = 1 }, Warehouse.ItemSource.Default);
        Tasks.UseCashFinish(1);
        // Paying lifts progress straight to the target of 10, claims the task in the same call and
        // takes all 50 bills. The reward is coins, so it does not blur the bill count.
        Assert.Equal((10, true, 0), (_f.Task(1).progress, _f.Task(1).isGot, wh.GetCount(ItemId.Bill)));
    }
}
