using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.Hud;
using Zorvat.Progress;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Progress;

/// <summary>A new player's tasks: the starting coins count as any put does, and only the day's login is done at once.</summary>
public sealed class NewGameTaskTests
{
    [Fact]
    public void A_new_game_starts_with_no_task_done_but_the_login()
    {
        using var s = new FlowScope();
        s.Settle();
        Assert.True(Warehouse.Instance.GetCount(ItemId.Coin) > 0);
        var tasks = TaskMgr.Instance;
        var shown = tasks.GetMainTasks(TaskMgr.PanelGroups).Values.SelectMany(g => g)
            .Concat(tasks.GetDailyTasks()).Concat(tasks.GetAchieveTasks()).ToList();
        Assert.Contains(shown, t => t.GetBaseData().opera == (int)TaskOpera.GetGold);

        var done = shown.Where(t => t.GetBaseData().opera != (int)TaskOpera.Login && t.progress >= t.targetCount)
            .Select(t => $"{t.id} '{LanguageMgr.Instance.GetLocalText(t.GetBaseData().name)}' {t.progress}/{t.targetCount}").ToList();
        Assert.True(done.Count == 0, "done at the start:\n" + string.Join("\n", done));

        // Every coin put counts, the starting ones too; what is earned after the start adds to them.
        var start = ConfigMgr.Instance.GetConstantInt("InitialCoins");
        var gold = shown.Where(t => t.GetBaseData().opera == (int)TaskOpera.GetGold).ToDictionary(t => t.id, t => t.progress);
        Assert.All(gold.Values, p => Assert.Equal(start, p));
        Assert.Equal(start, tasks.GetCount(TaskOpera.GetGold));
        Warehouse.Instance.Put(new Dictionary<int, int> { [ItemId.Coin] = 40 }, Warehouse.ItemSource.SoldInMarket);
        foreach (var t in shown.Where(t => gold.ContainsKey(t.id))) Assert.Equal(gold[t.id] + 40, t.progress);
    }
    [Fact]
    public void Claiming_the_first_levels_tasks_at_level_1_shows_the_next_levels_and_they_count()
    {
        using var s = new FlowScope();
        s.Settle();
        var tasks = TaskMgr.Instance;
        var first = tasks.GetMainTasks(TaskMgr.PanelGroups);
        Assert.All(first.Values.SelectMany(g => g), t => Assert.Equal(1, t.GetBaseData().level));
        // Claim them group by group, as the panel offers them, and stay at level 1.
        while (tasks.GetMainTasks(TaskMgr.PanelGroups).Values.SelectMany(g => g).Where(t => t.GetBaseData().level == 1).ToList() is { Count: > 0 } open)
            foreach (var t in open)
            {
                t.progress = t.targetCount;
                tasks.GetTaskAward(t.id, (int)TaskType.Main);
            }
        s.Settle();
        Assert.Equal(1, s.Game.level);

        MainUI.Instance.buttons.OpenTask();
        s.Settle();
        var panel = Assert.IsType<TaskPanel>(Assert.Single(s.OpenPanels));
        Assert.NotEqual(LanguageMgr.Instance.GetLocalText(TaskPanel.NoTaskText), panel.dialogText!.Value);
        var shown = panel.mainTaskInfos.Values.SelectMany(g => g).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.True(t.active && t.GetBaseData().level == 2));

        // A harvest of what the next level asks counts toward it.
        var harvest = shown.First(t => t.GetBaseData().opera == (int)TaskOpera.Gather);
        var before = harvest.progress;
        tasks.UpdateTaskProcess(TaskOpera.Gather, harvest.GetBaseData().requirements![0], 2);
        Assert.Equal(before + 2, harvest.progress);
    }
}
