using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.StateMachine;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>The behaviour graphs of the market's people, built from the customer actions.</summary>
public static class CustomerGraphs
{
    /// <summary>Failed shelf or queue attempts before a customer gives up and leaves.</summary>
    public const int TryMaxCount = 3;

    /// <summary>
    /// A customer's visit: wait until the game is ready, walk in, pick a shelf and take a unit, queue and move
    /// up cell by cell, wait the service time at the head, pay and walk back out. A full queue sends it for a
    /// short stroll before it asks again.
    /// </summary>
    public static StateGraph Consumer { get; } = BuildConsumer();

    /// <summary>A passer-by walking one general path point by point and vanishing at its end.</summary>
    public static StateGraph Walker { get; } = BuildWalker();

    private static StateGraph BuildConsumer()
    {
        var g = new StateGraph("Consumer", "Start")
            .Variable(Role.Position, Vector2.Zero).Variable(Role.Dir, 0).Variable(Role.OriginPosition, Vector2.Zero)
            .Variable(Role.TryCount, 0).Variable(Role.TryMaxCount, TryMaxCount).Variable(Role.WaitTime, 0f);
        g.State("Start").Do(() => new GetNPCType()).On(Role.Consumer, "Ready");
        g.State("Ready").Do(() => new RoleCheckReady()).On(StateGraph.Finished, "Enter");
        // Into the room first, so a customer with no shelf to visit does not stand in the street.
        g.State("Enter").Do(() => new RoleGetRandomMarketPathPoint()).On(StateGraph.Finished, "WalkIn");
        g.State("WalkIn").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "ChooseShelf");
        g.State("ChooseShelf").Do(() => new RoleGetShelfPathPoint()).On(StateGraph.Finished, "GoShelf").On(Role.Leave, "GoBack");
        g.State("GoShelf").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "TakeGoods");
        g.State("TakeGoods").Do(() => new GetGoods())
            .On(Role.Checkout, "Queue").On(Role.SellOut, "ChooseShelf").On(StateGraph.Finished, "Browse");
        // One shelf and nothing on it: a short pause before the next look, so the tries are not spent at once.
        g.State("Browse").Do(() => new WaitAction(1f)).On(StateGraph.Finished, "ChooseShelf");
        g.State("Queue").Do(() => new RoleGetCheckstandPathPoint())
            .On(Role.Leave, "GoBack").On(Role.RandomWalk, "Stroll").On(StateGraph.Finished, "GoQueue");
        g.State("Stroll").Do(() => new RoleGetRandomMarketPathPoint()).On(StateGraph.Finished, "WalkStroll");
        g.State("WalkStroll").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "Queue");
        g.State("GoQueue").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "Pay");
        g.State("Pay").Do(() => new TryPay()).Do(() => new WaitAction(Role.WaitTime, "PAID")).On("PAID", "Queue");
        g.State("GoBack").Do(() => new GoBack()).On(StateGraph.Finished, "WalkOut");
        g.State("WalkOut").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "Hide");
        g.State("Hide").Do(() => new HideSelf());
        return g;
    }

    private static StateGraph BuildWalker()
    {
        var g = new StateGraph("Walker", "Start")
            .Variable(Role.Position, Vector2.Zero).Variable(Role.Dir, 0).Variable(Role.PathIndex, -1).Variable(Role.PointIndex, -1);
        g.State("Start").Do(() => new GetNPCType()).On(Role.Walker, "Ready");
        g.State("Ready").Do(() => new RoleCheckReady()).On(StateGraph.Finished, "Path");
        g.State("Path").Do(() => new RoleGetGenernalPath()).On(StateGraph.Finished, "NextPoint");
        g.State("NextPoint").Do(() => new RoleGetGenernalPathPoint()).On(StateGraph.Finished, "Walk").On(Role.Hide, "Hide");
        g.State("Walk").Do(() => new RoleGoToPosition()).On(StateGraph.Finished, "NextPoint");
        g.State("Hide").Do(() => new HideSelf());
        return g;
    }
}

/// <summary>Customer templates: each character of the customer atlases with its customer part, graph and countdown anchor.</summary>
public static class CustomerTemplates
{
    public static readonly string[] Names = { "customer_1", "customer_2", "customer_3", "customer_4", "customer_5", "customer_6" };

    private static Template[]? _all;

    /// <summary>The customer templates, made once per process (the pools key on them).</summary>
    public static Template[] All() => _all ??= Names.Select(n => Create(n, n)).ToArray();

    public static Template Create(string name, string atlas)
    {
        var character = WalkingCharacters.CreateTemplate(name, atlas);
        return new Template("Consumer_" + name, () =>
        {
            var go = character.Instantiate();
            var point = new GameObject("PayHUDPoint");
            point.Transform.SetParent(go.Transform, false);
            point.Transform.LocalPosition = new Vector3(0, MapBuilder.TileSize * 0.5f + 1.25f, 0);
            var consumer = go.AddComponent<Consumer>();
            consumer.hudFollow = point.AddComponent<UIFollow>();
            go.AddComponent<StateMachineRunner>().Graph = CustomerGraphs.Consumer;
            return go;
        });
    }
}
