using Xunit;
using Zorvat.Core;
using Zorvat.GameFlow;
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
}
