/*
 * Runs the customers' and passers-by's state actions in small hand-made graphs, and checks the
 * spawner, the pay countdown and a walk that cannot reach its goal. A test sets up the world,
 * gives a game object a runner through Run, steps the host, and then reads the entered states, the
 * graph variables and the changes in the game. Actions talk to each other only through those
 * variables and the events that pick the next state. The constructor waits for the way check and
 * stops the spawner, so no other customer takes queue cells or shelf points; the starting shelves
 * and the single checkstand stay in place.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.StateMachine;
using Zorvat.Tests.Flow;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.MarketCustomers;

public sealed class CustomerActionTests : IDisposable
{
    private const int Egg = 120101;
    private readonly FlowScope _s = new();

    public CustomerActionTests()
    {
        CheckstandTemplates.RegisterGui();
        _s.Host.RunUntil(() => !Market.Instance.IsWaysChecking, 10);
        ConsumerSpawner.Instance.Stop();
        _s.Settle(5);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>Notes the graph's target cell and finishes.</summary>
    private sealed class Note : StateAction
    {
        /// <summary>
        /// Static because the graph builds the action itself through a factory and the test holds
        /// no instance. The list outlives a test, so it must be cleared before use.
        /// </summary>
        public static readonly List<Vector2> Cells = new();

        public override void OnEnter()
        {
            // Reads the target at the moment of entry, before the next state can overwrite it.
            Cells.Add(Vars.Get<Vector2>(Role.Position));
            Finish();
        }
    }

    /// <summary>
    /// Puts a graph on the owner and records each state it enters. The first state is entered only
    /// when the host steps, so a handler added after the graph is set still hears it, and variables
    /// can be read once a step has run.
    /// </summary>
    private static (StateMachineRunner runner, List<string> entered) Run(GameObject owner, StateGraph graph)
    {
        var runner = owner.AddComponent<StateMachineRunner>();
        runner.Graph = graph;
        var entered = new List<string>();
        runner.StateEntered += entered.Add;
        return (runner, entered);
    }

    /// <summary>
    /// Single throws unless exactly one checkstand is placed, so a changed starting map shows up
    /// here.
    /// </summary>
    private static Checkstand Stand => Checkstands.Instance.placed.OfType<Checkstand>().Single();

    /// <summary>
    /// Each visit to Q finds no cell and raises TryCount. With a maximum of 2, visits one and two
    /// lead to a stroll, and the third makes the count 3 and leads to leaving.
    /// </summary>
    [Fact]
    public void Every_queue_full_sends_a_stroll_per_frame_and_leave_first_once_the_tries_are_used()
    {
        var stand = Stand;
        foreach (var p in stand.waitingPoints) p.consumer = new GameObject("other").AddComponent<Consumer>();
        var g = new StateGraph("q", "Q").Variable(Role.TryMaxCount, 2).Variable(Role.TryCount, 0);
        g.State("Q").Do(() => new RoleGetCheckstandPathPoint()).On(Role.Leave, "L").On(Role.RandomWalk, "R");
        // The wait is shorter than a frame, so a stroll ends by the next one and six steps are
        // enough for the whole sequence.
        g.State("R").Do(() => new WaitAction(0.001f)).On(StateGraph.Finished, "Q");
        g.State("L");
        var (runner, entered) = Run(new GameObject("c").AddComponent<Consumer>().GameObject, g);
        for (var i = 0; i < 6; i++) _s.Host.Step();
        Assert.Equal(new[] { "Q", "R", "Q", "R", "Q", "L" }, entered);
        Assert.Equal(3, runner.Variables.Get<int>(Role.TryCount));
    }

    [Fact]
    public void At_the_head_the_customer_pays_its_egg_and_leaves_and_the_head_cell_is_free_at_once()
    {
        var stand = Stand;
        var consumer = new GameObject("c").AddComponent<Consumer>();
        ShelfMgr.Instance.BuyGoods(Egg, 1);
        consumer.goods = new Dictionary<int, int> { [Egg] = 1 };
        // The link is needed both ways: the cell names the customer and the customer names its
        // stand. Normally GetWaitingPoint sets both.
        stand.waitingPoints[0].consumer = consumer;
        consumer.wait = stand;
        // Read after the egg is bought, so that only the payment can account for the difference of
        // one.
        var takings = TakingsPool.Instance.GetCount(Egg);

        var g = new StateGraph("q", "Pay").Variable(Role.TryMaxCount, 3);
        // TryPay has to come first, because it writes the WaitTime that the wait beside it reads.
        // When the wait ends it raises PAID, and Q then finds the customer at the head and sends
        // it away.
        g.State("Pay").Do(() => new TryPay()).Do(() => new WaitAction(Role.WaitTime, "PAID")).On("PAID", "Q");
        g.State("Q").Do(() => new RoleGetCheckstandPathPoint()).On(Role.Leave, "L");
        g.State("L");
        var (runner, _) = Run(consumer.GameObject, g);
        _s.Host.Step();
        Assert.Equal(stand.GetWaitTime(), runner.Variables.Get<float>(Role.WaitTime));
        // Stops 0.1 seconds short of the service time, then goes 0.1 past it, so the wait is held
        // to its length from both sides.
        _s.Host.RunFor(stand.GetWaitTime() - 0.1);
        Assert.Equal("Pay", runner.ActiveStateName);
        _s.Host.RunFor(0.2);
        Assert.Equal("L", runner.ActiveStateName);
        Assert.Equal(takings + 1, TakingsPool.Instance.GetCount(Egg));
        // A newcomer is given the head cell straight away, with no step in between.
        Assert.True(stand.GetWaitingPoint(new GameObject("next").AddComponent<Consumer>(), out var cell, out _, out _));
        Assert.Equal(stand.GetWaitPosition(1), cell);
    }

    [Fact]
    public void Pay_without_goods_logs_and_hands_nothing_over()
    {
        var takings = TakingsPool.Instance.goods.Values.Sum();
        new GameObject("c").AddComponent<Consumer>().Pay();
        Assert.Contains("No goods!", _s.Errors);
        // Compares the sum over the whole pool, so goods of another kind would be noticed as well.
        Assert.Equal(takings, TakingsPool.Instance.goods.Values.Sum());
    }

    [Fact]
    public void Away_from_the_head_the_pay_wait_is_zero_and_no_countdown_starts()
    {
        var stand = Stand;
        var consumer = new GameObject("c").AddComponent<Consumer>();
        stand.waitingPoints[1].consumer = consumer;
        consumer.wait = stand;
        // Starts at 9 so that a zero afterwards proves the action wrote it, rather than leaving
        // the variable alone.
        var g = new StateGraph("q", "Pay").Variable(Role.WaitTime, 9f);
        g.State("Pay").Do(() => new TryPay());
        var (runner, _) = Run(consumer.GameObject, g);
        _s.Host.Step();
        Assert.Equal(0f, runner.Variables.Get<float>(Role.WaitTime));
    }

    /// <summary>
    /// The offset leads from the shelf to the way point. Only a step along one axis sets the
    /// facing: (-1, 0) gives 4 and (0, -1) gives 1. The starting value 7 is none of the four
    /// results, so it shows when the facing was left untouched.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 4)]
    [InlineData(1, 0, 2)]
    [InlineData(0, 1, 3)]
    [InlineData(0, -1, 1)]
    [InlineData(1, -1, 7)] // a diagonal offset keeps the facing
    public void A_shelf_way_point_sets_the_target_and_the_facing_from_its_offset(float ox, float oy, int dir)
    {
        // One shelf with one open way point leaves nothing to chance, so the chosen target is
        // known in advance.
        foreach (var s in ShelfMgr.Instance.shelfs.ToArray()) ShelfMgr.Instance.RemoveFromMarket(s);
        var shelf = ShelfMgr.Instance.AddShelf(5101, new Vector2(-42, -60))!;
        var point = shelf.pathPoints[0];
        point.offset = new Vector3(ox, oy, 0);
        foreach (var p in shelf.pathPoints.Skip(1)) p.block = true;
        var consumer = new GameObject("c").AddComponent<Consumer>();
        var g = new StateGraph("s", "S").Variable(Role.Dir, 7).Variable(Role.TryMaxCount, 5);
        g.State("S").Do(() => new RoleGetShelfPathPoint());
        var (runner, _) = Run(consumer.GameObject, g);
        _s.Host.Step();
        // The target is the shelf's cell plus the offset; for (-1, 0) that is (-43, -60).
        Assert.Equal(new Vector2(-42 + ox, -60 + oy), runner.Variables.Get<Vector2>(Role.Position));
        Assert.Equal(dir, runner.Variables.Get<int>(Role.Dir));
        Assert.Same(shelf, consumer.interested);
    }

    /// <summary>
    /// Finding no free way point still finishes the action, so the graph moves on with its old
    /// target. Whatever follows must check that the customer has a shelf, because interested stays
    /// null.
    /// </summary>
    [Fact]
    public void With_every_way_point_blocked_the_target_and_the_shelf_stay()
    {
        foreach (var p in ShelfMgr.Instance.shelfs.SelectMany(s => s.pathPoints)) p.block = true;
        var consumer = new GameObject("c").AddComponent<Consumer>();
        var g = new StateGraph("s", "S").Variable(Role.Position, new Vector2(3, 4)).Variable(Role.TryMaxCount, 5);
        g.State("S").Do(() => new RoleGetShelfPathPoint()).On(StateGraph.Finished, "Done");
        g.State("Done");
        var (runner, _) = Run(consumer.GameObject, g);
        _s.Host.Step();
        Assert.Equal("Done", runner.ActiveStateName);
        Assert.Equal(new Vector2(3, 4), runner.Variables.Get<Vector2>(Role.Position));
        Assert.Null(consumer.interested);
    }

    [Fact]
    public void A_passer_by_gets_the_cells_of_its_four_points_and_then_hides()
    {
        var path = new PathPointMgr.Path();
        for (var i = 0; i < 4; i++)
        {
            var at = new GameObject("p" + i);
            at.AddComponent<IsometricObject>().position = new Vector3(i, 10 + i, 0);
            path.points.Add(at.AddComponent<PathPoint>());
        }
        PathPointMgr.Instance.genernalPaths.Add(path);
        var walker = new GameObject("w").AddComponent<Walker>();
        // The path was appended to those already there, so its index is the last one. Both graph
        // variables start at -1, meaning nothing chosen yet.
        walker.pathIndex = PathPointMgr.Instance.genernalPaths.Count - 1;
        Note.Cells.Clear();
        var g = new StateGraph("w", "P").Variable(Role.PathIndex, -1).Variable(Role.PointIndex, -1);
        g.State("P").Do(() => new RoleGetGenernalPath()).On(StateGraph.Finished, "N");
        // Each visit to N moves PointIndex on by one and writes that point's cell. After the
        // fourth point it raises Hide and puts the index back to -1, ready for another path.
        g.State("N").Do(() => new RoleGetGenernalPathPoint()).On(StateGraph.Finished, "Note").On(Role.Hide, "H");
        g.State("Note").Do(() => new Note()).On(StateGraph.Finished, "N");
        g.State("H");
        var (runner, _) = Run(walker.GameObject, g);
        // One step is enough for the whole walk through the graph, because an action that finishes
        // on entry lets the next state start in the same frame.
        _s.Host.Step();
        Assert.Equal(new[] { new Vector2(0, 10), new Vector2(1, 11), new Vector2(2, 12), new Vector2(3, 13) }, Note.Cells);
        Assert.Equal("H", runner.ActiveStateName);
        Assert.Equal(-1, runner.Variables.Get<int>(Role.PointIndex));
    }

    [Fact]
    public void The_spawner_keeps_to_the_levels_limit_and_refills_the_frame_after_a_customer_leaves()
    {
        var sp = ConsumerSpawner.Instance;
        var limit = sp.GetCurClientMax();
        Assert.Equal(ConfigMgr.Instance.marketLevels.mDataList[0].clientNum, limit);
        sp.Play();
        Assert.True(_s.Host.RunUntil(() => sp.consumers.Count == limit, 5 * limit));
        // The longest pause between two customers is 3 seconds, so after 3.1 the timer has run out
        // and only the limit holds the next one back.
        _s.Host.RunFor(3.1);
        Assert.Equal(limit, sp.consumers.Count);
        Assert.True(sp.waitTime <= 0);

        var leaving = sp.consumers[0];
        sp.Unspawn(leaving);
        Assert.False(leaving.GameObject.ActiveSelf);
        // With the timer already run out, the free place is filled on the next frame. The new
        // pause is drawn from 1 to 3 seconds and may already be one frame of 0.02 shorter.
        _s.Host.Step();
        Assert.Equal(limit, sp.consumers.Count);
        Assert.InRange(sp.waitTime, 1f - 0.02f, 3f);

        sp.Stop();
        // Stopping also removes the customers already there, which the constructor relies on to
        // get an empty market.
        Assert.Empty(sp.consumers);
        Assert.True(sp.pause);
        Assert.All(GameObject.FindObjectsOfType<Consumer>(), c => Assert.False(c.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Every_template_is_used_and_customers_start_on_a_spawn_cell()
    {
        var sp = ConsumerSpawner.Instance;
        var three = CustomerTemplates.All().Take(3).ToArray();
        sp.consumerPrefabs = three;
        // A fixed seed makes the draw repeatable, so 30 spawns either always reach all three
        // templates or never do.
        sp.random = new Random(7);
        for (var i = 0; i < 30; i++) sp.Spawn();
        Assert.Equal(3, sp.consumers.Select(c => c.GameObject.Name).Distinct().Count());
        Assert.All(sp.consumers, c => Assert.Contains(c.GetComponent<IsometricObject>()!.positionXY, sp.spawnPositions));
        sp.consumerPrefabs = Array.Empty<Template>();
        // Empties the list first, so the last check sees only the spawn without templates, which
        // must add nothing.
        sp.Stop();
        sp.Spawn();
        Assert.Empty(sp.consumers);
    }

    [Fact]
    public void Decoration_mode_switches_a_customers_sprites_off_and_back_on()
    {
        var sp = ConsumerSpawner.Instance;
        sp.consumerPrefabs = CustomerTemplates.All();
        sp.Spawn();
        // Passing true includes inactive children, so hidden parts of the figure are checked too.
        // The array is fetched once and compared before and after.
        var sprites = sp.consumers[0].GameObject.GetComponentsInChildren<SpriteRenderer>(true);
        _s.Game.IsInBuildMode = true;
        // The switch is noticed on the next frame, not when the flag is set.
        _s.Host.Step();
        Assert.All(sprites, r => Assert.False(r.Enabled));
        _s.Game.IsInBuildMode = false;
        _s.Host.Step();
        Assert.All(sprites, r => Assert.True(r.Enabled));
    }

    private PayHUD Countdown()
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToHUDs(gui.payHUDTemplate, out var ui);
        return ui.GameObject.GetComponent<PayHUD>()!;
    }

    /// <summary>
    /// The number is the remaining time rounded to the nearest whole: 1.5 shows 2, 1.4 shows 1,
    /// 0.95 still shows 1, and 0.35 shows 0. The display stays up at 0 and goes only when the time
    /// is used up, here by 1.55 seconds.
    /// </summary>
    [Fact]
    public void A_countdown_of_one_and_a_half_seconds_shows_two_one_zero_and_goes()
    {
        var hud = Countdown();
        hud.StartShow(1.5f);
        Assert.Equal("2", hud.number!.Value);
        _s.Host.Step(0.1);
        Assert.Equal("1", hud.number.Value);
        _s.Host.RunFor(0.45);
        Assert.Equal("1", hud.number.Value);
        _s.Host.RunFor(0.6);
        Assert.Equal("0", hud.number.Value);
        Assert.True(hud.GameObject.ActiveSelf);
        _s.Host.RunFor(0.4);
        Assert.False(hud.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("edit")]
    [InlineData("wayCheck")]
    public void A_countdown_goes_at_once_when_hidden_or_an_edit_or_way_check_starts(string why)
    {
        var hud = Countdown();
        hud.StartShow(5f);
        // One ordinary frame shows that the countdown stays up by itself; with almost 5 seconds
        // left, only the chosen cause can end it.
        _s.Host.Step();
        Assert.True(hud.GameObject.ActiveSelf);
        switch (why)
        {
            case "hide": hud.Hide(); break;
            case "edit": _s.Game.IsInBuildMode = true; break;
            default: Market.Instance.CheckWays(null); break;
        }
        _s.Host.Step();
        Assert.False(hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_walk_with_no_way_ends_the_step_and_the_shelf_it_did_not_reach_sells_nothing()
    {
        var go = WalkingCharacters.CreateTemplate("customer_1", "customer_1").Instantiate();
        go.GetComponent<IsometricObject>()!.position = new Vector3(-40, -60, 0);
        var consumer = go.AddComponent<Consumer>();
        // Sets the shelf as if it had been chosen earlier, so that the failed walk has something
        // to clear.
        consumer.interested = ShelfMgr.Instance.shelfs.First();
        // A walkable cell in a ring of walls: no way leads in.
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, 1), (-1, 1), (1, -1) })
        {
            var wall = PoolMgr.SpawnObject(RoomPieces.airWallTemplate);
            wall.GetComponent<IsometricObject>()!.position = new Vector3(-44 + dx, -58 + dy, 0);
            RoomPieces.EnsureObstacle(wall);
        }
        // The walls count only once the path data is rebuilt, and that takes several frames, so
        // the walk must not start before IsReady.
        PathMgr.Instance.BuildPath(null);
        Assert.True(_s.Host.RunUntil(() => PathMgr.Instance.IsReady(), 5));
        var g = new StateGraph("walk", "Go").Variable(Role.Position, new Vector2(-44, -58));
        g.State("Go").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "After");
        g.State("After");
        var (_, entered) = Run(go, g);

        // Finished is raised although the target was not reached, so the next state cannot take
        // arrival for granted. The cleared interested is what tells it that there is no shelf to
        // take goods from.
        Assert.True(_s.Host.RunUntil(() => entered.Contains("After"), 5));
        Assert.Null(consumer.interested);
    }
}
