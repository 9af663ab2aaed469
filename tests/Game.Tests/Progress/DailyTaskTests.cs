/*
 * Checks the daily side of the task manager: which rows a day shows, how claimed tasks turn into
 * activity points, how points open chests, and what a new day resets. The tests run on a launched
 * game whose tables the fixture swaps, so the order is to fill the tables, set points or level,
 * then call the manager. Results are read back from the manager, the warehouse, the red dot and
 * the reward dialog. xUnit builds a new instance for each test case, and Dispose ends its game.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Progress;
using static Zorvat.Tests.Progress.TaskFixture;

namespace Zorvat.Tests.Progress;

public sealed class DailyTaskTests : IDisposable
{
    private readonly TaskFixture _f = new();
    private TaskMgr Tasks => _f.Tasks;

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(15, 2)]
    [InlineData(5, 1)]
    [InlineData(25, 3)]
    public void The_day_shows_the_last_daily_variant_its_level_reaches(int dayLevel, int shown)
    {
        // Group 12 has variants from levels 1, 10 and 20, so a day at level 15 reaches the first
        // two and shows row 2. Group 13 starts at 30, above the tested levels, so row 4 comes
        // second in each case.
        _f.UseTasks(
            Row(1, TaskType.Daily, TaskOpera.Gather, new[] { 1 }, 5, group: 12, level: 1),
            Row(2, TaskType.Daily, TaskOpera.Gather, new[] { 1 }, 10, group: 12, level: 10),
            Row(3, TaskType.Daily, TaskOpera.Gather, new[] { 1 }, 20, group: 12, level: 20),
            Row(4, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 13, level: 30));
        Tasks.dailyTaskLevel = dayLevel;
        // A group none of whose variants is reached shows its first one.
        Assert.Equal(new[] { shown, 4 }, Tasks.GetDailyTasks().Select(t => t.id));
    }

    [Theory]
    [InlineData(50, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(10, 0.1f)]
    [InlineData(100, 1f)]
    [InlineData(250, 1f)]
    public void The_activity_bar_fills_share_by_share_between_thresholds(int points, float fill)
    {
        // Five chests split the bar into shares of 0.2. At 50 points two shares are full and 10 of
        // the next 20 points give half a share: 0.4 + 0.1 = 0.5. Past the last threshold, as with
        // 250, it stays at 1.
        _f.UseChests(Chest(1, 1, 20), Chest(2, 2, 40), Chest(3, 3, 60), Chest(4, 4, 80), Chest(5, 5, 100));
        Tasks.activeValues = points;
        Assert.Equal(fill, Tasks.GetActiveProgress(), 3);
    }

    [Fact]
    public void Claimed_dailies_add_their_points_and_open_the_chests_they_reach()
    {
        _f.UseTasks(
            Row(1, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 1, active: 10),
            Row(2, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 2, active: 20),
            Row(3, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 3, active: 30));
        _f.UseChests(Chest(1, 1, 50, nums: new[] { 77 }), Chest(2, 2, 80));
        foreach (var id in new[] { 1, 2, 3 })
        {
            // A claim pays nothing below the target, so each task is first brought to 1 of 1. The
            // claims then add 10 + 20 + 30 = 60 points.
            _f.Task(id).progress = 1;
            Tasks.GetTaskAward(id, (int)TaskType.Daily);
        }
        Assert.Equal(60, Tasks.activeValues);
        // Chest 2 needs 80 points and 99 has no row; both are refused with false, not with an
        // exception.
        Assert.False(Tasks.GetDailyActiveAward(2));
        Assert.False(Tasks.GetDailyActiveAward(99));

        // Read only after the three claims, whose rows pay coins themselves, so the difference
        // below is the chest's 77 alone. The emitters are cleared for the same reason.
        var coins = _f.Wh.GetCount(ItemId.Coin);
        RewardEffector.Instance.emitters.Clear();
        Assert.True(Tasks.GetDailyActiveAward(1));
        Assert.False(Tasks.GetDailyActiveAward(1));
        Assert.Equal(coins + 77, _f.Wh.GetCount(ItemId.Coin));
        Assert.Equal(60, Tasks.activeValues); // a chest spends nothing

        // The reward list opens under its title; its rewards fly only when it closes.
        var dialog = Assert.Single(GameObjectsOf<GeneralAwardDialog>());
        Assert.Equal(LanguageMgr.Instance.GetLocalText("每日奖励"), dialog.titleName!.Value);
        Assert.Equal(new Dictionary<int, int> { [ItemId.Coin] = 77 }, dialog.award);
        Assert.Empty(RewardEffector.Instance.emitters);
        dialog.okButton!.Press();
        Assert.Equal(new[] { ItemId.Coin }, Assert.Single(RewardEffector.Instance.emitters).items.Select(i => i.id));
        _f.S.Settle();
        Assert.Empty(GameObjectsOf<GeneralAwardDialog>());
    }

    private static List<T> GameObjectsOf<T>() where T : Zorvat.Engine.Component =>
        Zorvat.Engine.GameObject.FindObjectsOfType<T>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// A plain chest ignores the draw, a box takes the reward at the drawn index (2 is Exp), and
    /// index 3, past the end of the list, leaves the dialog empty, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, ItemId.Coin)]
    [InlineData(1, 0, ItemId.Coin)]
    [InlineData(1, 2, ItemId.Exp)]
    [InlineData(3, 0, -1)]
    public void A_box_chest_gives_one_drawn_reward_and_a_plain_chest_its_first(int isBox, int drawn, int expected)
    {
        _f.UseChests(Chest(1, 1, 0, isBox: isBox, rewards: new[] { ItemId.Coin, ItemId.Bill, ItemId.Exp }, nums: new[] { 5, 6, 7 }));
        Tasks.drawIndex = n =>
        {
            Assert.Equal(3, n);
            return drawn;
        };
        Assert.True(Tasks.GetDailyActiveAward(1));
        var dialog = GameObjectsOf<GeneralAwardDialog>().Single();
        if (expected < 0) Assert.Empty(dialog.award);
        else Assert.Equal(new[] { expected }, dialog.award.Keys);
        // A box whose draw gave nothing is used up too.
        Assert.True(Tasks.GetActiveGot(1));
    }

    [Fact]
    public void Later_chest_rows_apply_by_their_own_level()
    {
        // Each chest position takes its highest row that the day's level reaches. At level 20
        // position 1 moves to row 21, while position 2 has no row for 20 and stays on row 12.
        _f.UseChests(
            Chest(1, 1, 20), Chest(2, 2, 40),
            Chest(11, 1, 25, level: 10), Chest(12, 2, 45, level: 10), Chest(21, 1, 30, level: 20));
        Tasks.dailyTaskLevel = 1;
        Assert.Equal(new[] { 1, 2 }, Tasks.GetTaskActives().Select(r => r.id));
        Tasks.dailyTaskLevel = 12;
        Assert.Equal(new[] { 11, 12 }, Tasks.GetTaskActives().Select(r => r.id));
        Tasks.dailyTaskLevel = 20;
        Assert.Equal(new[] { 21, 12 }, Tasks.GetTaskActives().Select(r => r.id));
    }

    [Fact]
    public void A_claimable_chest_lights_the_task_dot_on_its_own()
    {
        // With no tasks in the table, only a chest can light the dot. 20 points meet the first
        // threshold exactly and miss the second.
        _f.UseTasks();
        _f.UseChests(Chest(1, 1, 20), Chest(2, 2, 40));
        Tasks.activeValues = 20;
        Assert.True(Tasks.CheckRedPoint());
        Assert.True(UIRedPointMgr.Instance.CheckMark(TaskMgr.RedPoint));
        // The flags count from 0, so index 0 belongs to chest 1.
        Tasks.dailyActiveGiftGot[0] = true;
        Assert.False(Tasks.CheckRedPoint());
    }

    [Fact]
    public void Playing_across_midnight_resets_the_dailies_keeps_the_main_tasks_counts_login_and_saves()
    {
        _f.UseTasks(
            Row(1, TaskType.Daily, TaskOpera.Login, new[] { 10 }, 1, group: 1, active: 10),
            Row(2, TaskType.Daily, TaskOpera.Gather, new[] { 1 }, 9, group: 2),
            Row(3, TaskType.Main, TaskOpera.Gather, new[] { 120101 }, 9));
        // Opens the main group; until then its task would not count the harvest below.
        Tasks.GetMainTasks(6);
        Tasks.UpdateTaskProcess(TaskOpera.Login, 10, 1);
        Tasks.UpdateTaskProcess(TaskOpera.Gather, 120101, 4);
        Tasks.GetTaskAward(1, (int)TaskType.Daily);
        Tasks.dailyActiveGiftGot[2] = true;
        // The day's level is taken from the player's at the reset, which is why 7 is expected
        // further down.
        _f.S.Game.level = 7;
        SaveMgr.Instance.AutoSave(true);
        var yesterday = TaskMgr.TodayText();

        // The wall clock passes midnight while the game runs.
        _f.S.Clock.WallOffset += TimeSpan.FromHours(16);
        // No reset is called here: the new date has to be noticed while frames run.
        _f.Play(1.5);

        // Sixteen hours pass midnight only when the clock starts at 08:00 or later, so the date
        // change itself is checked first.
        Assert.NotEqual(yesterday, TaskMgr.TodayText());
        Assert.Equal((1, false), (_f.Task(1).progress, _f.Task(1).isGot)); // reset, then today's login
        Assert.Equal(0, _f.Task(2).progress);
        Assert.Equal(4, _f.Task(3).progress);
        Assert.Equal(0, Tasks.activeValues);
        Assert.All(Tasks.dailyActiveGiftGot, Assert.False);
        Assert.Equal(7, Tasks.dailyTaskLevel);
        Assert.Equal(TaskMgr.TodayText(), Tasks.lastDate);
        // The reset was saved: the stored record already belongs to the new day.
        Assert.Equal(TaskMgr.TodayText(), TaskFixture.Stored<Saveables.TaskItems>()!.curDateTime);
    }
}
