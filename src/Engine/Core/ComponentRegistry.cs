/*
 * Drives Start, Update and LateUpdate for enabled components. EngineHost.RunFrame calls RunStarts,
 * RunUpdates and RunLateUpdates in that order, while Register and Unregister may change the lists
 * in the middle of a pass. To keep loop indexes valid, a removal leaves a null hole, and Compact
 * closes holes only before a pass begins. The Started flag ties the passes together: it keeps
 * Start to one call and holds LateUpdate back until Start has run.
 */
using System.Reflection;

namespace Zorvat.Engine;

/// <summary>
/// Components that are enabled on active objects, in the order they were enabled. Only types that
/// override Update or LateUpdate are kept in the per-frame lists, so idle objects cost nothing.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private int _updaterHoles;
    private int _lateHoles;
    private static readonly Dictionary<Type, (bool update, bool late)> Overrides = new();

    public int UpdaterCount => _updaters.Count - _updaterHoles;

    public void Register(Component c)
    {
        var (update, late) = OverridesOf(c.GetType());
        if (update) _updaters.Add(c);
        if (late) _lateUpdaters.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    /// <summary>
    /// A waiting entry in _pendingStart stays behind; RunStarts drops it if the component is still
    /// disabled by then.
    /// </summary>
    public void Unregister(Component c)
    {
        var (update, late) = OverridesOf(c.GetType());
        if (update) Remove(_updaters, c, ref _updaterHoles);
        if (late) Remove(_lateUpdaters, c, ref _lateHoles);
    }

    private static void Remove(List<Component?> list, Component c, ref int holes)
    {
        // Search from the end: recently enabled objects are the ones that come and go.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], c)) continue;
            // Only the last slot can go without shifting other entries under a running loop.
            if (i == list.Count - 1) list.RemoveAt(i);
            else { list[i] = null; holes++; }
            return;
        }
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Work on a copy, because a Start may enable components and so add to _pendingStart during
        // the loop.
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.Started || !c.IsEnabledAndActive) { if (!c.Started && !c.IsDestroyed) continue; continue; }
            // Set before the call, so a Start that disables and re-enables its component does not
            // queue it again.
            c.Started = true;
            Lifecycle.Call(c, LifecycleCall.Start);
        }
    }

    public void RunUpdates()
    {
        Compact(_updaters, ref _updaterHoles);
        var n = _updaters.Count;
        // Components added past n wait for the next frame; the second bound is needed because
        // removing the last entry shrinks the list.
        for (var i = 0; i < n && i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c == null || !c.IsEnabledAndActive) continue;
            // Catches components enabled after RunStarts, such as by another Update; their Start
            // may disable them again.
            if (!c.Started) { c.Started = true; Lifecycle.Call(c, LifecycleCall.Start); if (!c.IsEnabledAndActive) continue; }
            try { c.Update(); }
            catch (Exception e) { Log.Exception(e, $"Update of {c.GetType().Name} on {c.GameObject.Name}"); }
        }
    }

    public void RunLateUpdates()
    {
        Compact(_lateUpdaters, ref _lateHoles);
        var n = _lateUpdaters.Count;
        for (var i = 0; i < n && i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c == null || !c.IsEnabledAndActive || !c.Started) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"LateUpdate of {c.GetType().Name} on {c.GameObject.Name}"); }
        }
    }

    private static void Compact(List<Component?> list, ref int holes)
    {
        // Tolerates holes below a quarter of the list: with 12 entries, 2 holes stay and 3 are
        // removed.
        if (holes == 0 || holes < list.Count / 4) return;
        list.RemoveAll(static c => c == null);
        holes = 0;
    }

    private static (bool, bool) OverridesOf(Type type)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(type, out var r)) return r;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            // Reflection finds the most derived Update, so the declaring type is Component only
            // when nothing overrides it.
            var u = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            var l = type.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            r = (u, l);
            Overrides[type] = r;
            return r;
        }
    }
}
