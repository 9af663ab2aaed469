/*
 * Checks the order of component callbacks, templates, error handling in updates, messages, object
 * search and scene loading. Recorder writes each callback to a shared static list with its label
 * in front, and Thrower fails in each Update. The tests build objects, step the headless host and
 * compare the list or the state of the objects. Adding a component outside a template runs Awake
 * and OnEnable at once, while Start and the updates wait for a step.
 */
using System.Numerics;
using Xunit;

namespace Zorvat.Engine.Tests.Core;

public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders, so the order between objects shows too; the test class empties it
    /// before each test.
    /// </summary>
    public static readonly List<string> Events = new();
    public string Label = "";
    protected internal override void Awake() => Events.Add(Label + ".Awake");
    protected internal override void OnEnable() => Events.Add(Label + ".OnEnable");
    protected internal override void Start() => Events.Add(Label + ".Start");
    protected internal override void Update() => Events.Add(Label + ".Update");
    protected internal override void LateUpdate() => Events.Add(Label + ".LateUpdate");
    protected internal override void OnDisable() => Events.Add(Label + ".OnDisable");
    protected internal override void OnDestroy() => Events.Add(Label + ".OnDestroy");
    /// <summary>
    /// Called by name through SendMessage, so renaming it breaks that test without a compile error.
    /// </summary>
    public void Ping(object? arg) => Events.Add(Label + ".Ping:" + arg);
}

public sealed class Thrower : Component
{
    public int Updates;
    protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
}

public class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    /// <summary>
    /// xUnit creates a new instance for each test, so the static list starts empty every time.
    /// </summary>
    public LifecycleTests() => Recorder.Events.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Callbacks_run_in_order_through_a_life()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        _host.Step();
        go.SetActive(false);
        go.SetActive(true);
        // Destruction waits for the next step: the object is still alive here and gets one more
        // Update and LateUpdate before OnDisable and OnDestroy.
        GameObject.Destroy(go);
        Assert.True(go.Alive());
        _host.Step();
        Assert.False(go.Alive());
        // The first two entries have no label because Awake and OnEnable ran inside AddComponent,
        // before Label was set. Switching the object off and on adds OnDisable and OnEnable, but
        // no second Awake or Start.
        Assert.Equal(new[]
        {
            ".Awake", ".OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable",
            "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, Recorder.Events);
    }

    [Fact]
    public void Template_defers_awake_until_built_and_each_instance_is_fresh()
    {
        var template = Templates.Register("NPCs/Test", () =>
        {
            var root = new GameObject("npc");
            var child = new GameObject("hat");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(1, 2, 0);
            // The label is set before Awake runs, as callbacks wait until the builder has
            // returned; the events therefore read "npc.Awake" and not ".Awake".
            root.AddComponent<Recorder>().Label = "npc";
            return root;
        });
        var a = template.Instantiate();
        var b = Templates.Find("NPCs/Test")!.Instantiate();
        Assert.NotSame(a, b);
        // Two entries per instance and none from registering the template.
        Assert.Equal(new[] { "npc.Awake", "npc.OnEnable", "npc.Awake", "npc.OnEnable" }, Recorder.Events);
        Assert.Equal(new Vector3(1, 2, 0), b.Transform.GetChild(0).Position);
        Assert.Null(Templates.Find("NPCs/None"));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block.
        Log.Written += OnLog;
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>().Label = "g";
            _host.Step();
            _host.Step();
            Assert.Equal(2, Recorder.Events.Count(e => e == "g.Update"));
            // One error for each of the two steps: a component that throws is not switched off and
            // is called again in the next frame.
            Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void SendMessage_reaches_every_receiver_and_ignores_missing_ones()
    {
        var go = new GameObject("m");
        go.AddComponent<Recorder>().Label = "x";
        go.AddComponent<Thrower>().Enabled = false;
        go.SendMessage("Ping", 7);
        // Passes by not throwing; no component on the object has a method of this name.
        go.SendMessage("NoSuchMethod");
        Assert.Contains("x.Ping:7", Recorder.Events);
    }

    [Fact]
    public void FindObjectsOfType_returns_active_objects_in_hierarchy_order_across_scenes()
    {
        var kept = new GameObject("kept");
        kept.AddComponent<Recorder>().Label = "k";
        GameObject.DontDestroyOnLoad(kept);
        var a = new GameObject("a"); a.AddComponent<Recorder>().Label = "a";
        var b = new GameObject("b"); b.AddComponent<Recorder>().Label = "b";
        b.Transform.SetParent(a.Transform);
        var c = new GameObject("c"); c.AddComponent<Recorder>().Label = "c";
        c.SetActive(false);
        var found = GameObject.FindObjectsOfType<Recorder>().Select(r => r.Label);
        // The persistent object comes first, then a before its child b; c is left out because it
        // is inactive.
        Assert.Equal(new[] { "k", "a", "b" }, found);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_active_scene_but_keeps_persistent_objects()
    {
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        var old = new GameObject("old");
        SceneManager.Register("Main", s => new GameObject("fresh"));
        var op = SceneManager.LoadSceneAsync("Main");
        // The load only starts here; the next step builds the new scene, destroys the old object
        // and marks the operation done.
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.False(old.Alive());
        Assert.True(kept.Alive());
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("Main", SceneManager.ActiveScene!.Name);
    }
}
