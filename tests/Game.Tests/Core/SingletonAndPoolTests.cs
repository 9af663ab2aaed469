/*
 * Checks the lazily created singleton base and the template pool against a headless engine. The
 * test framework builds a new object of the class for each test, so each one gets its own
 * EngineHost and disposes it. Probe counts its creation hook, and pool templates count or name
 * what their factory makes, so the tests can tell a reused object from a new one.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;

namespace Zorvat.Tests.Core;

public class SingletonAndPoolTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    public void Dispose() => _host.Dispose();

    public sealed class Probe : Singleton<Probe>
    {
        public int Created;
        private void OnCreateInstance() => Created++;
    }

    [Fact]
    public void Instance_is_created_once_named_after_the_type()
    {
        // Neither question may create the Probe; the first read of Instance does that.
        Assert.False(Probe.HasInstance());
        Assert.Null(GameObject.Find("Probe(Singleton)"));
        var p = Probe.Instance;
        Assert.Same(p, Probe.Instance);
        Assert.Equal(1, p.Created);
        Assert.Equal("Probe(Singleton)", p.GameObject.Name);
        Assert.Same(SceneManager.PersistentScene, p.GameObject.Scene);
    }

    [Fact]
    public void Two_placed_instances_log_too_mush_and_the_first_wins()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            var first = new GameObject("a").AddComponent<Probe>();
            new GameObject("b").AddComponent<Probe>();
            Assert.Same(first, Probe.Instance);
            Assert.Same(first, Probe.Instance);
            // Instance is read twice, yet the duplicate is reported once.
            Assert.Equal(new[] { "too mush" }, errors);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Pool_hands_out_copies_in_rotation_and_grows_only_when_all_are_used()
    {
        var made = 0;
        // The name carries the running count, so it tells which copy the pool handed out.
        var template = new Template("cell", () => { made++; return new GameObject("cell" + made); });
        PoolMgr.WarmPool(template, 3);
        var order = new[] { PoolMgr.SpawnObject(template), PoolMgr.SpawnObject(template), PoolMgr.SpawnObject(template) };
        // Warming made cell1 to cell3; the rotation starts at the second copy and wraps round to
        // cell1.
        Assert.Equal(new[] { "cell2", "cell3", "cell1" }, order.Select(o => o.Name));
        var fourth = PoolMgr.SpawnObject(template);
        Assert.Equal("cell4", fourth.Name);

        PoolMgr.ReleaseObject(order[1]);
        Assert.False(order[1].ActiveSelf);
        var again = PoolMgr.SpawnObject(template, new Vector3(4, 5, 0), 0, null);
        Assert.Same(order[1], again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(4, 5, 0), again.Transform.Position);
        // Three warmed copies plus one grown for the fourth spawn; the respawn after the release
        // ran no factory.
        Assert.Equal(4, made);
    }

    [Fact]
    public void Releasing_a_stranger_or_twice_warns_and_warming_twice_errors()
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        Log.Written += OnLog;
        try
        {
            var template = new Template("t", () => new GameObject("t"));
            // Spawning without warming creates the pool, which is why WarmPool below reports it as
            // already created.
            var copy = PoolMgr.SpawnObject(template);
            PoolMgr.ReleaseObject(copy);
            PoolMgr.ReleaseObject(copy);
            var stranger = new GameObject("stranger");
            PoolMgr.ReleaseObject(stranger);
            PoolMgr.WarmPool(template, 2);
            Assert.Contains("No pool contains the object: t", lines);
            Assert.Contains("No pool contains the object: stranger", lines);
            Assert.Contains("Pool for prefab t has already been created", lines);
            // An object no pool owns is still switched off.
            Assert.False(stranger.ActiveSelf);
        }
        finally { Log.Written -= OnLog; }
    }
}
