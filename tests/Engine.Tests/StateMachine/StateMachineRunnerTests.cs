/*
 * Runs small state graphs on a headless engine host and checks the active state, the states
 * entered and the graph's variables. Each test builds a StateGraph out of the actions Send, Count
 * and Throw or the engine's WaitAction, passes it to Run, and then advances the host. Run only
 * attaches the graph; the first state is entered during the next Step, so state checks come after
 * one.
 */
using Xunit;
using Zorvat.Engine.StateMachine;

namespace Zorvat.Engine.Tests.StateMachineTests;

public sealed class StateMachineRunnerTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(new ManualClock());

    public void Dispose() => _host.Dispose();

    /// <summary>Sends the given events on enter, then finishes when asked to.</summary>
    private sealed class Send : StateAction
    {
        private readonly string[] _events;
        private readonly bool _finish;

        public Send(bool finish, params string[] events)
        {
            _finish = finish;
            _events = events;
        }

        public override void OnEnter()
        {
            // Events go out before Finish, so with both requested the runner has to choose between
            // a sent event and the finish. Without Finish the action stays active and holds its
            // state.
            foreach (var e in _events) SendEvent(e);
            if (_finish) Finish();
        }
    }

    private sealed class Count : StateAction
    {
        public override void OnEnter()
        {
            // Adds one per entry, so n counts visits. The looping test declares no n and relies on
            // Get yielding a number anyway.
            Vars.Set("n", Vars.Get<int>("n") + 1);
            Finish();
        }
    }

    private sealed class Throw : StateAction
    {
        /// <summary>
        /// Leaves OnEnter without reaching Finish, so the state can only finish if the runner
        /// treats a failed action as done.
        /// </summary>
        public override void OnEnter() => throw new InvalidOperationException("boom");
    }

    private (StateMachineRunner runner, List<string> entered) Run(StateGraph graph)
    {
        var go = new GameObject("Npc");
        var runner = go.AddComponent<StateMachineRunner>();
        runner.Graph = graph;
        var entered = new List<string>();
        // Subscribing after the graph is set misses nothing, because no state is entered until the
        // host steps. The returned list keeps filling during later steps.
        runner.StateEntered += entered.Add;
        return (runner, entered);
    }

    [Theory]
    [InlineData(new[] { "A", "B" }, true, "a")]      // the first event with a transition wins
    [InlineData(new[] { "X", "B" }, true, "b")]      // events without a transition are skipped
    [InlineData(new string[0], true, "done")]       // no event: the finish leads on
    [InlineData(new[] { "X" }, false, "start")]     // nothing matches and the action holds the state
    public void Events_sent_while_an_action_runs_are_taken_first_match_and_beat_its_finish(string[] events, bool finish, string expected)
    {
        var g = new StateGraph("g", "start");
        // With events A and B all three transitions are possible and A must win; with X and B, X
        // has no transition here, so B decides.
        g.State("start").Do(() => new Send(finish, events)).On("A", "a").On("B", "b").On(StateGraph.Finished, "done");
        g.State("a");
        g.State("b");
        g.State("done");
        var (runner, _) = Run(g);
        _host.Step(1 / 60.0);
        Assert.Equal(expected, runner.ActiveStateName);
    }

    [Fact]
    public void A_pooled_copy_starts_its_graph_anew_with_fresh_variables_on_each_enable()
    {
        var g = new StateGraph("g", "count").Variable("n", 10);
        g.State("count").Do(() => new Count());
        var (runner, entered) = Run(g);
        Assert.Null(runner.ActiveStateName);
        _host.Step(1 / 60.0);
        Assert.Equal(11, runner.Variables.Get<int>("n"));

        // Disabling and enabling stands for a trip through the pool. If variables survived it, the
        // second run would count from 11 to 12 instead of again from 10 to 11.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        _host.Step(1 / 60.0);
        Assert.Equal(11, runner.Variables.Get<int>("n"));
        Assert.Equal(new[] { "count", "count" }, entered);
    }

    [Fact]
    public void A_state_finishes_only_when_all_its_actions_have_and_a_wait_counts_game_time()
    {
        // The first wait reads its length by variable name. After one step and 1.4 s about 1.42 s
        // have passed, short of 1.5; 0.2 s more ends the wait. The second wait then has most of
        // its 0.5 s left, which the final 0.6 s covers.
        var g = new StateGraph("g", "wait").Variable("secs", 1.5f);
        g.State("wait").Do(() => new WaitAction("secs")).Do(() => new Send(true)).On(StateGraph.Finished, "after");
        g.State("after").Do(() => new WaitAction(0.5f, "GO")).On("GO", "end");
        g.State("end");
        var (runner, _) = Run(g);
        _host.Step(1 / 60.0);
        _host.RunFor(1.4);
        Assert.Equal("wait", runner.ActiveStateName);
        _host.RunFor(0.2);
        Assert.Equal("after", runner.ActiveStateName);
        _host.RunFor(0.6);
        Assert.Equal("end", runner.ActiveStateName);
    }

    [Fact]
    public void A_failing_action_and_an_unknown_state_are_logged_and_the_graph_goes_on()
    {
        var logs = new List<string>();
        void OnLog(LogLevel l, string m) => logs.Add(m);
        // Log.Written is static, so the handler must come off in the finally block or it would go
        // on receiving messages after this test.
        Log.Written += OnLog;
        try
        {
            var g = new StateGraph("g", "start");
            g.State("start").Do(() => new Throw()).Do(() => new Send(true)).On(StateGraph.Finished, "nowhere");
            var (runner, _) = Run(g);
            _host.Step(1 / 60.0);
            Assert.Contains(logs, m => m.Contains("boom"));
            Assert.Contains(logs, m => m.Contains("no state 'nowhere'"));
            Assert.Null(runner.ActiveStateName);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void A_graph_that_loops_without_waiting_is_held_to_a_bounded_number_of_changes_per_frame()
    {
        // Both states finish as they are entered, so a and b would follow each other forever
        // within one frame. The upper bound proves the cap, and the lower bound of first + 1
        // proves that the loop resumes in the next frame.
        var g = new StateGraph("g", "a");
        g.State("a").Do(() => new Count()).Do(() => new Send(true)).On(StateGraph.Finished, "b");
        g.State("b").Do(() => new Send(true)).On(StateGraph.Finished, "a");
        var (runner, _) = Run(g);
        _host.Step(1 / 60.0);
        var first = runner.Variables.Get<int>("n");
        Assert.InRange(first, 1, StateMachineRunner.MaxTransitionsPerFrame);
        _host.Step(1 / 60.0);
        Assert.InRange(runner.Variables.Get<int>("n"), first + 1, first + StateMachineRunner.MaxTransitionsPerFrame);
    }
}
