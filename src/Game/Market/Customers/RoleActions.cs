using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.StateMachine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>Names of the events and variables the customer and passer-by graphs share with their actions.</summary>
public static class Role
{
    public const string Consumer = "CONSUMER", Walker = "WALKER", Checkout = "CHECKOUT", SellOut = "SELLOUT",
        RandomWalk = "RANDOMWALK", Leave = "LEAVE", Hide = "HIDE";

    public const string Position = "position", Dir = "dir", OriginPosition = "originPosition", TryCount = "tryCount",
        TryMaxCount = "tryMaxCount", WaitTime = "waitTime", PathIndex = "pathIndex", PointIndex = "pointIndex";

    public static Consumer? ConsumerOf(StateAction a) => a.Owner.GetComponent<Consumer>();
}

/// <summary>Waits until the paths are ready and the game has started; on leaving notes the exit cell.</summary>
public sealed class RoleCheckReady : StateAction
{
    public override void OnEnter() => OnUpdate();

    public override void OnUpdate()
    {
        if (PathMgr.HasInstance() && PathMgr.Instance.IsReady() && GameMgr.HasInstance() && GameMgr.Instance.Ready) Finish();
    }

    public override void OnExit()
    {
        Vars.Set(Role.TryCount, 0);
        var iso = Owner.GetComponent<IsometricObject>();
        if (iso != null) Vars.Set(Role.OriginPosition, iso.positionXY);
    }
}

/// <summary>Tells the graph whether it drives a passer-by or a customer.</summary>
public sealed class GetNPCType : StateAction
{
    public override void OnEnter()
    {
        if (Owner.GetComponent<Walker>() != null) SendEvent(Role.Walker);
        else if (Owner.GetComponent<Consumer>() != null) SendEvent(Role.Consumer);
    }
}

/// <summary>Picks an open way point of a shelf other than the current target; leaves after too many tries.</summary>
public sealed class RoleGetShelfPathPoint : StateAction
{
    // One list for every customer's pick, emptied after each: it keeps its room, and no shelf past its pick.
    private static readonly List<(Component shelf, PathPoint point, Vector2 cell)> Candidates = new();

    public override void OnEnter()
    {
        var current = Vars.Get<Vector2>(Role.Position);
        var tries = Vars.Get<int>(Role.TryCount) + 1;
        Vars.Set(Role.TryCount, tries);
        if (tries > Vars.Get<int>(Role.TryMaxCount)) SendEvent(Role.Leave);

        var candidates = Candidates;
        candidates.Clear();
        if (PathPointMgr.HasInstance())
            foreach (var (shelf, points) in PathPointMgr.Instance.shelfPathPoints)
                foreach (var p in points)
                {
                    if (!p.Alive() || p.block) continue;
                    var iso = p.isoPosition;
                    var cell = new Vector2(iso.X, iso.Y);
                    if (cell != current) candidates.Add((shelf, p, cell));
                }
        if (candidates.Count == 0)
        {
            Finish();
            return;
        }
        var pick = candidates[GameRandom.Current.Next(candidates.Count)];
        candidates.Clear();
        Vars.Set(Role.Position, pick.cell);
        var o = pick.point.offset;
        var dir = o.X < 0 && o.Y == 0 ? 4 : o.X > 0 && o.Y == 0 ? 2 : o.X == 0 && o.Y > 0 ? 3 : o.X == 0 && o.Y < 0 ? 1 : 0;
        if (dir != 0) Vars.Set(Role.Dir, dir);
        var consumer = Role.ConsumerOf(this);
        if (consumer != null) consumer.interested = pick.shelf as Shelf;
        Finish();
    }
}

/// <summary>Walks to the target cell and turns to the wanted facing on arrival.</summary>
public sealed class RoleGoToPosition : StateAction
{
    // Made with the action: every walk of the character hands them on.
    private readonly Action _arrived, _failed;

    public RoleGoToPosition()
    {
        _arrived = Arrived;
        _failed = Failed;
    }

    public override void OnEnter()
    {
        var ai = Owner.GetComponent<IsometricAStarAI>();
        if (ai == null)
        {
            Log.Warning($"{Owner.Name} cannot walk: it has no path follower.");
            return;
        }
        ai.GoTo(Vars.Get<Vector2>(Role.Position), _arrived, _failed);
    }

    /// <summary>No way to the cell: the step ends where the character stands, and a shelf it did not reach sells it nothing.</summary>
    private void Failed()
    {
        if (!Runner.Alive() || !Runner.IsRunning(this)) return;
        var consumer = Role.ConsumerOf(this);
        if (consumer != null) consumer.interested = null;
        Finish();
    }

    private void Arrived()
    {
        if (!Runner.Alive() || !Runner.IsRunning(this)) return;
        var face = Vars.Get<int>(Role.Dir) switch
        {
            1 => IsometricFrameAnimation.Direction.NW,
            2 => IsometricFrameAnimation.Direction.SW,
            3 => IsometricFrameAnimation.Direction.SE,
            4 => IsometricFrameAnimation.Direction.NE,
            _ => (IsometricFrameAnimation.Direction?)null,
        };
        if (face != null) Owner.GetComponent<IsometricFrameAnimation>()?.SetDirection(face.Value, false);
        Finish();
    }
}

/// <summary>Takes one unit from the chosen shelf; with goods in hand the customer heads for the checkout.</summary>
public sealed class GetGoods : StateAction
{
    public override void OnEnter()
    {
        var consumer = Role.ConsumerOf(this);
        if (consumer != null && consumer.interested.Alive())
        {
            var pid = consumer.interested!.BuyGoods();
            if (pid > 0)
            {
                // The customer's own table, emptied and filled: it holds this one unit alone.
                var goods = consumer.goods ??= new Dictionary<int, int>();
                goods.Clear();
                goods[pid] = 1;
            }
            if (consumer.goods is { Count: > 0 })
            {
                Vars.Set(Role.TryCount, 0);
                SendEvent(Role.Checkout);
            }
        }
        if (ShelfMgr.HasInstance() && ShelfMgr.Instance.shelfs.Count >= 2) SendEvent(Role.SellOut);
        Finish();
    }
}

/// <summary>
/// Each frame asks for a queue cell: a customer without one tries every checkstand once in the market's
/// turn; a queued one asks its own to move up. At the head it pays and leaves.
/// </summary>
public sealed class RoleGetCheckstandPathPoint : StateAction
{
    public override void OnEnter() => OnUpdate();

    public override void OnUpdate()
    {
        var consumer = Role.ConsumerOf(this);
        if (consumer == null)
        {
            Finish();
            return;
        }
        var cell = Vars.Get<Vector2>(Role.Position);
        var full = true;
        var done = false;
        var answered = false;
        // The checkstand it queued at may have been sold or boxed meanwhile.
        if (consumer.wait != null && !consumer.wait.Alive()) consumer.wait = null;
        if (consumer.wait == null)
        {
            var stands = Checkstands.Instance;
            var n = stands.CheckstandCount();
            for (var i = 0; i < n; i++)
            {
                if (stands.NextCheckstand() is not Checkstand c || !c.Alive()) continue;
                if (c.GetWaitingPoint(consumer, out cell, out done, out full)) { answered = true; break; }
            }
        }
        else answered = consumer.wait.GetWaitingPoint(consumer, out cell, out done, out full);

        if (consumer.wait == null && full)
        {
            var tries = Vars.Get<int>(Role.TryCount) + 1;
            Vars.Set(Role.TryCount, tries);
            if (tries > Vars.Get<int>(Role.TryMaxCount)) SendEvent(Role.Leave);
            SendEvent(Role.RandomWalk);
        }
        else if (consumer.wait != null && done)
        {
            consumer.Pay();
            SendEvent(Role.Leave);
        }
        if (!answered) return;
        Vars.Set(Role.Position, cell);
        Vars.Set(Role.Dir, consumer.wait == null ? 0 : consumer.wait.Flip ? 1 : 4);
        Finish();
    }
}

/// <summary>A random cell of the market floor, free or not.</summary>
public sealed class RoleGetRandomMarketPathPoint : StateAction
{
    public override void OnEnter()
    {
        var r = Market.Instance.ZoneRect;
        var x = r.Width > 0 ? GameRandom.Current.Next(r.X, r.X + r.Width) : r.X;
        var y = r.Height > 0 ? GameRandom.Current.Next(r.Y, r.Y + r.Height) : r.Y;
        Vars.Set(Role.Position, new Vector2(x, y));
        Finish();
    }
}

/// <summary>At the head of the queue: the service time to wait, with the countdown over the customer; elsewhere 0.</summary>
public sealed class TryPay : StateAction
{
    public override void OnEnter()
    {
        var consumer = Role.ConsumerOf(this);
        if (consumer == null || !consumer.wait.Alive()) return;
        if (consumer.wait!.WillDone(consumer))
        {
            Vars.Set(Role.WaitTime, consumer.wait.GetWaitTime());
            consumer.WaitForPay();
        }
        else Vars.Set(Role.WaitTime, 0f);
    }
}

/// <summary>Targets the exit cell noted when the character became ready.</summary>
public sealed class GoBack : StateAction
{
    public override void OnEnter()
    {
        Vars.Set(Role.Position, Vars.Get<Vector2>(Role.OriginPosition));
        Finish();
    }
}

/// <summary>The character leaves the map: back to its spawner's pool.</summary>
public sealed class HideSelf : StateAction
{
    public override void OnEnter()
    {
        var consumer = Role.ConsumerOf(this);
        var walker = Owner.GetComponent<Walker>();
        if (consumer != null)
        {
            if (consumer.spawner.Alive()) consumer.spawner!.Unspawn(consumer);
            else if (PoolMgr.IsSpawned(Owner)) PoolMgr.ReleaseObject(Owner);
        }
        if (walker != null)
        {
            if (walker.spawner.Alive()) walker.spawner!.Unspawn(walker);
            else if (Owner.ActiveSelf && PoolMgr.IsSpawned(Owner)) PoolMgr.ReleaseObject(Owner);
        }
    }
}

/// <summary>A passer-by's general path: its own, or a random one when it has none.</summary>
public sealed class RoleGetGenernalPath : StateAction
{
    public override void OnEnter()
    {
        var p = Owner.GetComponent<Walker>()?.pathIndex ?? -1;
        var count = PathPointMgr.HasInstance() ? PathPointMgr.Instance.genernalPaths.Count : 0;
        if (p < 0 && count > 0) p = GameRandom.Current.Next(count);
        Vars.Set(Role.PathIndex, p);
        Vars.Set(Role.PointIndex, -1);
        Finish();
    }
}

/// <summary>The next point of the passer-by's path, or "HIDE" after the last one.</summary>
public sealed class RoleGetGenernalPathPoint : StateAction
{
    public override void OnEnter()
    {
        var index = Math.Max(0, Vars.Get<int>(Role.PointIndex));
        Vars.Set(Role.PointIndex, index);
        var pathIndex = Vars.Get<int>(Role.PathIndex);
        var paths = PathPointMgr.HasInstance() ? PathPointMgr.Instance.genernalPaths : null;
        var points = paths != null && pathIndex >= 0 && pathIndex < paths.Count ? paths[pathIndex].points : null;
        if (points == null || index >= points.Count)
        {
            Vars.Set(Role.PointIndex, -1);
            SendEvent(Role.Hide);
            return;
        }
        var iso = points[index].Alive() ? points[index].isoPosition : Vector3.Zero;
        Vars.Set(Role.Position, new Vector2(iso.X, iso.Y));
        Vars.Set(Role.Dir, 0);
        Vars.Set(Role.PointIndex, index + 1);
        Finish();
    }
}
