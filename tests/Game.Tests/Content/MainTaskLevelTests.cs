using System.Text.Json;
using Xunit;
using Zorvat.Core;

namespace Zorvat.Tests.Bundle;

/// <summary>
/// The main tasks of a level show once the earlier levels' are claimed, whatever the player's level. The least
/// experience a player can have then is what the earlier main tasks paid and what their own harvests and products
/// gave; at the level that experience reaches, every task on show must be one the player can do.
/// </summary>
public class MainTaskLevelTests
{
    private const int Build = 5, Gather = 1, UpperShelf = 3, GetProduct = 13;

    private static readonly List<JsonElement> Levels = Shipped.List("CfgLevel");

    /// <summary>The player level reached from level 1 with <paramref name="exp"/> experience.</summary>
    private static int LevelWith(long exp)
    {
        var level = 1;
        while (level < Levels.Count && exp >= Levels[level - 1].Int("levelUpExp"))
            exp -= Levels[level++ - 1].Int("levelUpExp");
        return level;
    }

    private static int Exp(int[] ids, int[] nums)
    {
        var e = 0;
        for (var i = 0; i < Math.Min(ids.Length, nums.Length); i++)
            if (ids[i] == ItemId.Exp) e += nums[i];
        return e;
    }

    /// <summary>The experience the task's own actions give at the least: its harvests or its products.</summary>
    private static int ActionExp(JsonElement task)
    {
        var target = task.Ints("requirementNums")[0];
        var id = task.Ints("requirements").FirstOrDefault();
        switch (task.Int("opera"))
        {
            case Gather:
                var plots = Shipped.Rows("CfgFarmland").Where(f => f.Ints("rewards").Length > 1 && f.Ints("rewards")[1] == id).ToList();
                if (plots.Count == 0) return 0;
                return plots.Min(f => (target + f.Ints("rewardNums")[1] - 1) / f.Ints("rewardNums")[1] * Exp(f.Ints("rewards"), f.Ints("rewardNums")));
            case GetProduct when Shipped.Has("CfgProduction", id):
                var recipe = Shipped.Row("CfgProduction", id);
                return target * Exp(recipe.Ints("rewards"), recipe.Ints("rewardNums"));
            default:
                return 0;
        }
    }

    private static bool ShelfOpen(int category, int level) =>
        Shipped.Rows("CfgShelf").Any(s => s.Int("category") == category && s.Int("openLevel") <= level);

    /// <summary>Why the task cannot be done at <paramref name="level"/>, or null.</summary>
    private static string? CannotDo(JsonElement task, int level)
    {
        var req = task.Ints("requirements");
        switch (task.Int("opera"))
        {
            case Build:
                var j = int.Parse(task.Str("jumpPanel"));
                var open = IdCategory.IsFarmland(j) ? Shipped.Row("CfgFarmland", j).Int("openLevel")
                    : IdCategory.IsWorkshop(j) ? Shipped.Row("CfgWorkshop", j).Int("openLevel")
                    : ShelfOpen(j, level) ? level : int.MaxValue;
                return open <= level ? null : $"builds {j}, open at {open}";
            case Gather:
                return req.Any(p => Shipped.Rows("CfgFarmland").Any(f => f.Ints("rewards").Contains(p) && f.Int("openLevel") <= level))
                    ? null : $"harvests {string.Join(",", req)}";
            case UpperShelf:
                return req.Any(p => Shipped.ProductOpenLevel(p) is >= 1 and var o && o <= level
                        && ShelfOpen(Shipped.Row("CfgProduct", p).Int("shelf"), level))
                    ? null : $"stocks {string.Join(",", req)}";
            case GetProduct:
                return req.Any(p => Shipped.ProductOpenLevel(p) is >= 1 and var o && o <= level)
                    ? null : $"makes {string.Join(",", req)}, open at {Shipped.ProductOpenLevel(req[0])}";
            default:
                return null;
        }
    }

    [Fact]
    public void Every_main_task_can_be_done_at_the_lowest_level_at_which_it_shows()
    {
        var main = Shipped.Rows("CfgTask").Where(t => t.Int("type") == 1).ToList();
        var byLevel = main.GroupBy(t => t.Int("level")).OrderBy(g => g.Key).ToList();
        Assert.True(byLevel.Count >= Levels.Count - 1, $"main tasks on {byLevel.Count} levels only");
        long exp = 0;
        var faults = new List<string>();
        foreach (var level in byLevel)
        {
            var at = LevelWith(exp);
            foreach (var t in level)
                if (CannotDo(t, at) is { } why) faults.Add($"task {t.Int("id")} of level {level.Key}, shown from player level {at}, {why}");
            exp += level.Sum(t => Exp(t.Ints("rewards"), t.Ints("rewardNums")) + ActionExp(t));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
