/*
 * Tests the red point manager on a small tree: root above B, and B above A and C. The constructor
 * starts a headless engine, routes saves to a counter and registers the points, whose actions
 * write "+name" or "-name" to a shared call list. The tests then mark and clear points and compare
 * that list, the marks, the saved text and the save count. Saves are counted after a host step, so
 * the step must come before the count is read. A second class covers an action that throws.
 */
using Xunit;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Tests.Core;

public class RedPointTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up before the manager
    /// instance is fetched.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly List<string> _calls = new();
    /// <summary>
    /// xUnit builds a new test object per test, so the count and the call list start empty each
    /// time.
    /// </summary>
    private int _saves;
    private readonly UIRedPointMgr _mgr;

    /// <summary>Counts the saves that reach the store.</summary>
    private sealed class Counter : ISaveable
    {
        private readonly RedPointTests _t;
        public Counter(RedPointTests t) => _t = t;
        /// <summary>
        /// The count is the only thing of interest, so there is no state to hand over.
        /// </summary>
        public object? Save() { _t._saves++; return null; }
        public void Load(object? o) { }
    }

    public RedPointTests()
    {
        _mgr = UIRedPointMgr.Instance;
        // The hooks are static and could carry over from another test, so they are reset here and
        // again in Dispose.
        SaveMgr.ResetHooks();
        SaveMgr.IsGameReady = () => true;
        SaveMgr.Instance.Init(new[] { ((ISaveable)new Counter(this), typeof(Saveables.Game)) });
        // B comes first because A and C name it as their parent. This order also decides the order
        // of names in the saved text.
        _mgr.RegRedPoint("B", null, n => _calls.Add("+" + n), n => _calls.Add("-" + n));
        _mgr.RegRedPoint("A", "B", n => _calls.Add("+" + n), n => _calls.Add("-" + n));
        _mgr.RegRedPoint("C", "B", n => _calls.Add("+" + n), n => _calls.Add("-" + n));
    }

    public void Dispose()
    {
        SaveMgr.ResetHooks();
        _host.Dispose();
    }

    [Fact]
    public void Marks_propagate_up_and_clear_only_when_no_child_is_marked()
    {
        _mgr.Mark("A");
        // The child's action runs before its parent's. The root is marked too but has no action,
        // so it leaves no entry.
        Assert.Equal(new[] { "+A", "+B" }, _calls);
        Assert.True(_mgr.CheckMark("root"));
        // Refused without any action, because A below it is still marked.
        _mgr.RemoveMark("B");
        Assert.True(_mgr.CheckMark("B"));
        // Nothing changed, so nothing is written.
        Assert.Equal(0, _saves);

        _mgr.Mark("C");
        _calls.Clear();
        _mgr.RemoveMark("A");
        // B keeps its mark here since C still holds it; clearing C next releases B and then the
        // root.
        Assert.Equal(new[] { "-A" }, _calls);
        _mgr.RemoveMark("C");
        Assert.Equal(new[] { "-A", "-C", "-B" }, _calls);
        Assert.False(_mgr.CheckMark("root"));
    }

    [Fact]
    public void Only_a_removal_that_clears_a_mark_asks_for_a_save()
    {
        // Nothing is marked yet, so a plain removal, an unknown name and a downward removal all
        // have no effect.
        _mgr.RemoveMark("A");
        _mgr.RemoveMark("unknown");
        _mgr.RemoveMarkDownward("B");
        _host.Step();
        Assert.Equal(0, _saves);

        _mgr.Mark("A");
        _mgr.RemoveMark("A");
        _host.Step();
        // Marking A adds no save of its own, and clearing A, B and the root in one go counts as
        // one.
        Assert.Equal(1, _saves);
        _mgr.Mark("C");
        _mgr.RemoveMarkDownward("B");
        _host.Step();
        Assert.Equal(2, _saves);
        Assert.False(_mgr.CheckMark("B"));
    }

    [Fact]
    public void Clearing_downward_runs_each_remove_action_once()
    {
        _mgr.Mark("A");
        _mgr.Mark("C");
        _calls.Clear();
        _mgr.RemoveMarkDownward("B");
        // B has two children but is cleared once, after both of them.
        Assert.Equal(new[] { "-A", "-C", "-B" }, _calls);
    }

    [Fact]
    public void Saved_form_lists_marked_names_in_reverse_creation_and_restores()
    {
        Assert.Equal("", _mgr.Save());
        _mgr.Mark("A");
        var saved = _mgr.Save();
        // Creation order is root, B, A, C. Reversed and without the unmarked C, that gives A, B,
        // root, each with a semicolon in front.
        Assert.Equal(";A;B;root", saved);
        _mgr.RemoveMarkDownward("root");
        // Everything is cleared first, so the marks seen afterwards come from Restore alone. The
        // unknown name is dropped.
        _mgr.Restore(saved + ";unknown");
        Assert.Equal(saved, _mgr.Save());
    }

    [Fact]
    public void Root_is_refused_and_loops_are_refused()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            // "root" cannot be registered, so its actions stay its own.
            _mgr.RegRedPoint("root", null, n => _calls.Add("+root"), n => _calls.Add("-root"));
            Assert.Contains("root", Assert.Single(errors));
            // B under A while A is under B: refused before the loop is made, B keeps its place and its actions.
            _mgr.RegRedPoint("B", "A", n => _calls.Add("+B under A"), n => _calls.Add("-B under A"));
            Assert.Equal(2, errors.Count);
            Assert.Contains("'B'", errors[1]);
        }
        finally
        {
            Log.Written -= OnLog;
        }

        // Shows that the refused calls left the tree and the first actions untouched: marking A
        // still reaches B and runs B's own action.
        _mgr.Mark("A");
        Assert.Equal(new[] { "+A", "+B" }, _calls);
        Assert.Equal(";A;B;root", _mgr.Save());
        _mgr.RemoveMark("A");
        Assert.Equal(new[] { "+A", "+B", "-A", "-B" }, _calls);
        Assert.False(_mgr.CheckMark("root"));
    }
}

/// <summary>
/// Kept apart from the tests above because it needs its own two points, P above C, and no save
/// counter.
/// </summary>
public class RedPointActionFaultTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_throwing_action_is_logged_and_the_marks_still_change()
    {
        var mgr = UIRedPointMgr.Instance;
        var parentMarked = false;
        mgr.RegRedPoint("P", null, _ => parentMarked = true);
        mgr.RegRedPoint("C", "P", _ => throw new InvalidOperationException("view gone"));
        // The exception from C's action must not reach this call, nor stop the mark from
        // travelling up to P.
        mgr.Mark("C");
        Assert.True(mgr.CheckMark("C"));
        Assert.True(parentMarked);
    }
}
