using System.Numerics;
using Xunit;
using Zorvat.BalanceSim;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.Engine.StateMachine;
using Zorvat.GameUI;
using Zorvat.Progress;
using Zorvat.Supermarket;
using Zorvat.Tests.Bundle;

namespace Zorvat.Tests.Flow;

/// <summary>Two games one after the other in one process: the second meets nothing the first left behind.</summary>
public sealed class TwoGamesTests
{
    private static TaskPanel OpenTasks(Action<TaskPanel>? then = null)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.taskPanelTemplate, out var ui, null, false);
        var panel = ui.GameObject.GetComponent<TaskPanel>()!;
        then?.Invoke(panel);
        return panel;
    }

    /// <summary>The cell a customer's stroll picks in the market, drawn by the customers' own action.</summary>
    private static Vector2 StrollCell(Action<float> step)
    {
        var cell = Vector2.Zero;
        var g = new StateGraph("stroll", "P").Variable(Role.Position, Vector2.Zero);
        g.State("P").Do(() => new RoleGetRandomMarketPathPoint()).On(StateGraph.Finished, "D");
        g.State("D");
        var runner = new GameObject("stroller").AddComponent<StateMachineRunner>();
        runner.Graph = g;
        step(0.02f);
        cell = runner.Variables.Get<Vector2>(Role.Position);
        GameObject.Destroy(runner.GameObject);
        return cell;
    }

    [Fact]
    public void A_second_game_keeps_neither_the_first_ones_task_page_nor_its_pinned_draws()
    {
        // The first game: a balance run, whose draws are pinned to its seed, leaves the task panel on the daily page
        // with a main group chosen.
        using (var first = new SimGame(Shipped.ContentRoot))
        {
            var panel = OpenTasks();
            panel.SetGroup(2);
            panel.ShowPage((int)TaskType.Daily);
            first.Host.Step();
            GUIMgr.Instance.ClosePanel(panel);
            first.Host.Step();
        }

        using var second = new FlowScope();
        // The task panel opens as in a fresh process: on the main page, at the first group.
        var tasks = OpenTasks();
        second.Settle();
        Assert.Same(tasks.mainScroll, tasks.CurrentScroll);
        var firstGroup = tasks.taskGroups.First(g => g.GameObject.ActiveSelf).groupId;
        Assert.All(tasks.taskGroups.Where(g => g.GameObject.ActiveSelf),
            g => Assert.Equal(g.groupId == firstGroup, g.select!.ActiveSelf));
        GUIMgr.Instance.ClosePanel(tasks);
        second.Settle();

        // The customers draw from this run's generator: seeded alike, two strolls pick alike, whatever the first game pinned.
        var market = Market.Instance.ZoneRect;
        var picks = new List<Vector2>();
        foreach (var _ in new[] { 0, 1 })
        {
            GameRandom.Seed(9);
            picks.Add(StrollCell(t => second.Host.Step(t)));
        }
        var expected = new Random(9);
        var ex = market.Width > 0 ? expected.Next(market.X, market.X + market.Width) : market.X;
        var ey = market.Height > 0 ? expected.Next(market.Y, market.Y + market.Height) : market.Y;
        Assert.Equal(new[] { new Vector2(ex, ey), new Vector2(ex, ey) }, picks);
    }
}
