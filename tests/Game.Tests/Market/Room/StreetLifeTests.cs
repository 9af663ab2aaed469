/*
 * Runs the street's passing car and its walkers against the host's simulated clock and checks when
 * they appear, move and leave. Each test gets its own FlowScope, settled in the constructor and
 * disposed at the end, then builds its game objects by hand and advances time with RunFor or
 * RunUntil. The walker tests get their paths and a configured spawner from Spawner.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.Supermarket;
using Zorvat.World;

namespace Zorvat.Tests.Supermarket;

public sealed class StreetLifeTests : IDisposable
{
    private readonly FlowScope _s = new();

    public StreetLifeTests() => _s.Settle();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_car_first_crosses_one_interval_after_the_start_and_then_every_crossing_plus_interval()
    {
        var go = new GameObject("Car");
        var car = go.AddComponent<SedanCar>();
        car.startPosition = new Vector3(0, 0, 500);
        car.endPosition = new Vector3(0, -50, 500);
        car.duringTime = 10;
        car.ComputeSpeed();
        go.SetActive(false);
        new GameObject("Center").AddComponent<SedanCarCenter>().sedanCar = car;

        // The clock reads 4.9, 5.1, 14.9, 15.3 and 20.1 s at the checks. The car starts near 5,
        // covers 50 units of Y in 10 s and starts again near 20, so at 14.9 it is about 9.9 s in,
        // with Y near -49.5.
        _s.Host.RunFor(4.9);
        Assert.False(car.StartMove);
        _s.Host.RunFor(0.2);
        Assert.True(car.StartMove);
        _s.Host.RunFor(9.8);
        Assert.InRange(car.Transform.Position.Y, -50, -48);
        Assert.InRange(car.Transform.Position.X, 96, 100);
        _s.Host.RunFor(0.4);
        Assert.False(car.StartMove);
        _s.Host.RunFor(4.8);
        Assert.True(car.StartMove);
        Assert.InRange(car.Transform.Position.Y, -1, 0);
    }

    private WalkerSpawner Spawner(int pathIndex, int count)
    {
        // Tops the shared list up to three paths, so a pathIndex from 0 to 2 is valid; a second
        // call in the same test adds none. Each added path has a single point.
        var paths = PathPointMgr.Instance.genernalPaths;
        while (paths.Count < 3)
        {
            var p = new PathPointMgr.Path();
            var go = new GameObject("P");
            go.Transform.Position = new Vector3(IsometricWorld.Instance.IsoToScreen(new Vector3(-60, -60, 0)), 0);
            p.points.Add(go.AddComponent<PathPoint>());
            paths.Add(p);
        }
        var s = new GameObject("Spawner");
        s.AddComponent<IsometricObject>().position = new Vector3(-31, -60, 0);
        var spawner = s.AddComponent<WalkerSpawner>();
        spawner.walkerPrefabs = new[] { WalkingCharacters.Find("walker_1")! };
        spawner.pathIndex = pathIndex;
        spawner.walkerCount = count;
        return spawner;
    }

    [Fact]
    public void Passers_by_come_at_once_then_one_per_wait_up_to_the_limit()
    {
        var spawner = Spawner(2, 3);
        // Equal bounds fix the wait at 8 s, so 8.1 s after the first walker just one more is due,
        // still under the limit of three.
        spawner.waitTimeFrom = spawner.waitTimeTo = 8;
        Assert.True(_s.Host.RunUntil(() => PathMgr.Instance.IsReady(), 10));
        _s.Settle();
        Assert.Single(spawner.walkers);
        Assert.Equal(2, spawner.walkers[0].pathIndex);
        _s.Host.RunFor(8.1);
        Assert.Equal(2, spawner.walkers.Count);
        Assert.All(spawner.walkers, w => Assert.Same(PathPointMgr.Instance.genernalPaths[2], w.path));
    }

    [Fact]
    public void A_passer_by_goes_back_to_its_spawner_after_the_last_point_and_none_come_without_templates()
    {
        var spawner = Spawner(0, 1);
        Assert.True(_s.Host.RunUntil(() => spawner.walkers.Count == 1, 10));
        var walker = spawner.walkers[0];
        Assert.True(_s.Host.RunUntil(() => spawner.walkers.Count == 0, 60));
        Assert.False(walker.GameObject.ActiveSelf);

        var empty = Spawner(0, 5);
        // Replaced before the host runs again, so the prefab that Spawner assigned is gone by the
        // next update.
        empty.walkerPrefabs = Array.Empty<Template>();
        _s.Host.RunFor(1);
        Assert.Empty(empty.walkers);
    }
}
