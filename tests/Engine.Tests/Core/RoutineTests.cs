/*
 * Checks when the engine starts, resumes and ends coroutines, on a headless host that the tests
 * advance by hand. xUnit builds a new instance of the class per test, so host and log start fresh,
 * and Dispose tears the host down. Make adds a component whose callbacks write to the shared log.
 * A test starts iterator bodies on it, runs frames with Step or RunFor, then checks the log or its
 * own counters.
 */
using System.Collections;
using Xunit;

namespace Zorvat.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly List<string> _log = new();
    public void Dispose() => _host.Dispose();

    private sealed class Host : Component
    {
        public List<string>? Log;
        protected internal override void Update() => Log?.Add("update");
        protected internal override void LateUpdate() => Log?.Add("late");
    }

    private Host Make() { var h = new GameObject("r").AddComponent<Host>(); h.Log = _log; return h; }

    [Fact]
    public void Frame_order_is_update_routines_late_update_then_end_of_frame()
    {
        var h = Make();
        IEnumerator Body()
        {
            _log.Add("start");
            yield return null;
            _log.Add("next-frame");
            yield return WaitForEndOfFrame.Instance;
            _log.Add("end-of-frame");
        }
        // The body runs up to its first yield inside this call, so "start" comes before "update"
        // although no frame has run yet.
        h.StartCoroutine(Body());
        _host.Step();
        Assert.Equal(new[] { "start", "update", "next-frame", "late", "end-of-frame" }, _log);
    }

    [Fact]
    public void Seconds_wait_follows_scaled_time_and_routines_wait_for_each_other()
    {
        var h = Make();
        var done = false;
        IEnumerator Inner() { yield return new WaitForSeconds(1f); }
        IEnumerator Outer() { yield return h.StartCoroutine(Inner()); done = true; }
        h.StartCoroutine(Outer());
        // Nine frames of 0.1 stay short of the 1 second wait. The three below bring the total to
        // 1.2, which leaves room for rounding and for Outer to resume after Inner.
        _host.RunFor(0.9, 0.1);
        Assert.False(done);
        _host.RunFor(0.3, 0.1);
        Assert.True(done);
    }

    [Fact]
    public void Routines_end_when_their_component_is_disabled_or_object_deactivated()
    {
        var h = Make();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = h.StartCoroutine(Forever());
        _host.Step();
        // ticks is 2 by now, one from the start call and one from the step. Switching the object
        // back on must not revive the routine, so it stays 2.
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        var before = ticks;
        _host.Step();
        Assert.True(r.IsDone);
        Assert.Equal(before, ticks);

        var r2 = h.StartCoroutine(Forever());
        h.Enabled = false;
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void Stopping_a_handle_stops_only_that_routine()
    {
        var h = Make();
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        var ra = h.StartCoroutine(A());
        h.StartCoroutine(B());
        h.StopCoroutine(ra);
        _host.Step();
        // a keeps the 1 it got on starting; b gains a second from the step.
        Assert.Equal(1, a);
        Assert.Equal(2, b);
    }
}
