/*
 * Checks how the task manager restores its state from a saved record and writes it back, and how
 * it fills in progress when there is no record. Most tests install a small task table through the
 * fixture, load a record built by hand, then read the manager's dictionaries and counters. The
 * table has to be in place before the load, since a saved task holds only its id, progress and
 * flags while its target comes from the row. xUnit makes a new instance of the class for each
 * test, so every test has its own fixture, disposed at its end.
 */
using System.Globalization;
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Progress;
using Zorvat.Supermarket;
using static Zorvat.Tests.Progress.TaskFixture;

namespace Zorvat.Tests.Progress;

public sealed class TaskRecordTests : IDisposable
{
    private readonly TaskFixture _f = new();
    private TaskMgr Tasks => _f.Tasks;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One row for each kind of task. Saved tasks carry no target, so a target of 5 seen on task 1
    /// after a load can only come from this table.
    /// </summary>
    private void UseTable() => _f.UseTasks(
        Row(1, TaskType.Main, TaskOpera.Gather, new[] { 120101 }, 5),
        Row(2, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 2),
        Row(3, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 10, group: 3));

    /// <summary>
    /// Fills a record with values a new day would not have, so a test can tell what was kept from
    /// what was reset. Key 10 stands in both stores with different counts, 9 and 2, which shows up
    /// a mix-up between them.
    /// </summary>
    private static Saveables.TaskItems Record(string date, params Saveables.TaskSaveInfo[] tasks)
    {
        var r = new Saveables.TaskItems { curDateTime = date, activeValue = 40, level = 3 };
        r.datas.AddRange(tasks);
        r.dailyGiftGot.AddRange(new[] { true, false, true, false, false });
        r.countStore[10] = 9;
        r.dailyCountStore[10] = 2;
        return r;
    }

    private static Saveables.TaskSaveInfo Saved(int id, int process, bool got = false, bool active = false, bool isNew = true) =>
        new() { id = id, process = process, isGot = got, active = active, isNew = isNew };

    [Fact]
    public void A_record_of_today_comes_back_whole_and_its_targets_come_from_the_table()
    {
        UseTable();
        // The tasks are listed as 3, 2, 1 so that the order 1, 2, 3 after saving cannot be the
        // loading order carried through.
        var record = Record(TaskMgr.TodayText(), Saved(3, 4), Saved(2, 1, got: true), Saved(1, 2, active: true, isNew: false));
        Tasks.Load(record);

        Assert.Equal(new[] { 1 }, Tasks.mainTaskDatas.Keys);
        Assert.Equal((2, true, false, 5), (_f.Task(1).progress, _f.Task(1).active, _f.Task(1).isNew, _f.Task(1).targetCount));
        Assert.True(_f.Task(2).isGot);
        Assert.Equal(4, _f.Task(3).progress); // a loaded record is not seeded again
        Assert.Equal((40, 3), (Tasks.activeValues, Tasks.dailyTaskLevel));
        Assert.Equal(new[] { true, false, true, false, false }, Tasks.dailyActiveGiftGot);
        Assert.Equal((9, 2), (Tasks.countStore[10], Tasks.dailyCountStore[10]));

        // Saving writes main, daily, then achievement tasks, whatever order they were loaded in.
        var again = (Saveables.TaskItems)Tasks.Save()!;
        Assert.Equal(new[] { 1, 2, 3 }, again.datas.Select(d => d.id));
        Assert.Equal(TaskMgr.TodayText(), again.curDateTime);
    }

    [Fact]
    public void A_record_of_another_day_keeps_the_totals_and_the_main_tasks_but_starts_a_new_day()
    {
        UseTable();
        // The record says level 3, so a daily level of 6 after loading must come from the game.
        _f.S.Game.level = 6;
        var yesterday = TaskMgr.DayText(_f.S.Clock.LocalNow.AddDays(-1));
        Tasks.Load(Record(yesterday, Saved(1, 2, active: true), Saved(2, 1, got: true)));

        Assert.Equal(2, _f.Task(1).progress);
        // The record had this daily task at progress 1 and claimed; both are back at their start.
        Assert.Equal((0, false), (_f.Task(2).progress, _f.Task(2).isGot));
        Assert.Equal((0, 6), (Tasks.activeValues, Tasks.dailyTaskLevel));
        Assert.All(Tasks.dailyActiveGiftGot, Assert.False);
        Assert.Equal(9, Tasks.countStore[10]);
        Assert.Empty(Tasks.dailyCountStore);
        // The launch's login counts again.
        Tasks.UpdateTaskProcess(TaskOpera.Login, 10, 1);
        Assert.Equal(1, _f.Task(2).progress);
    }

    [Fact]
    public void A_record_of_earlier_builds_loads_without_tasks_or_chests_and_claims_still_work()
    {
        UseTable();
        // Earlier builds wrote the day in the invariant short form and kept no tasks and no chest list.
        var old = new Saveables.TaskItems { curDateTime = _f.S.Clock.LocalNow.ToString("d", CultureInfo.InvariantCulture), activeValue = 100 };
        old.countStore[10] = 1;
        Tasks.Load(old);

        // The record held no tasks, so all three were made from the table's rows.
        Assert.Equal(3, Tasks.mainTaskDatas.Count + Tasks.dailyTaskDatas.Count + Tasks.achieveTaskDatas.Count);
        Assert.Equal(5, Tasks.dailyActiveGiftGot.Count);
        Assert.Equal(100, Tasks.activeValues); // the same day, read across the date form
        _f.UseChests(Chest(1, 5, 20));
        // The award is claimed by the chest's first number, 1, and the claim is looked up by its
        // second, 5.
        Assert.True(Tasks.GetDailyActiveAward(1));
        Assert.True(Tasks.GetActiveGot(5));
    }

    [Fact]
    public void Saved_tasks_whose_rows_left_the_table_are_logged_and_dropped()
    {
        UseTable();
        Tasks.Load(Record(TaskMgr.TodayText(), Saved(77, 3), Saved(1, 1)));
        Assert.Null(Tasks.GetTaskForID(77));
        // The dictionaries are searched as well, so a lookup that merely hides the task would not
        // pass.
        Assert.DoesNotContain(77, Tasks.mainTaskDatas.Keys.Concat(Tasks.dailyTaskDatas.Keys).Concat(Tasks.achieveTaskDatas.Keys));
        Assert.Contains(_f.S.Errors, e => e.Contains("task error:77"));
    }

    [Fact]
    public void A_new_record_seeds_the_achievements_from_what_the_player_has()
    {
        // The two levels differ, so progress read from the wrong one is noticed. They are set
        // before the table because no record is loaded here and progress is read right after
        // UseTasks.
        _f.S.Game.level = 4;
        Market.Instance.level = 2;
        _f.UseTasks(
            Row(1, TaskType.Achieve, TaskOpera.Upgrade, new[] { 8 }, 10, group: 1),
            Row(2, TaskType.Achieve, TaskOpera.Expand, new[] { 7 }, 10, group: 2),
            Row(3, TaskType.Achieve, TaskOpera.GetGold, new[] { 12 }, 10, group: 3),
            Row(4, TaskType.Achieve, TaskOpera.GetBill, new[] { 11 }, 10, group: 4),
            Row(5, TaskType.Achieve, TaskOpera.SatisfiedValue, new[] { 16 }, 10, group: 5),
            Row(6, TaskType.Achieve, TaskOpera.AmbientValue, new[] { 15 }, 10, group: 6),
            Row(7, TaskType.Achieve, TaskOpera.CompleteOrder, new[] { 6 }, 10, group: 7));
        var wh = _f.Wh;
        // Amounts are read from the warehouse, so the test holds whatever the player starts with.
        // The last row counts completed orders, of which there are none yet.
        Assert.Equal(new[] { 4, 2, wh.GetCount(ItemId.Coin), wh.GetCount(ItemId.Bill), wh.GetCount(ItemId.Heart), wh.GetCount(ItemId.Env), 0 },
            Enumerable.Range(1, 7).Select(id => _f.Task(id).progress));
    }
}
