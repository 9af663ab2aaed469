namespace Zorvat.Engine;

/// <summary>
/// Defers Awake and OnEnable while a template builds its tree, so that a builder can set every
/// field before the components wake, as they would on a loaded object.
/// </summary>
internal static class Lifecycle
{
    [ThreadStatic] private static int _deferDepth;
    [ThreadStatic] private static List<GameObject>? _created;

    public static bool IsDeferred(GameObject go) => _deferDepth > 0 && _created != null && _created.Contains(go);

    public static void NoteCreated(GameObject go)
    {
        if (_deferDepth > 0) (_created ??= new List<GameObject>()).Add(go);
    }

    public static void BeginDefer()
    {
        if (_deferDepth++ == 0) (_created ??= new List<GameObject>()).Clear();
    }

    /// <summary>Ends a deferral; wakes everything created inside it, parents first.</summary>
    public static void EndDefer()
    {
        if (--_deferDepth > 0) return;
        var created = _created!.ToArray();
        _created.Clear();
        foreach (var go in created)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components.ToArray()) go.RefreshComponentState(c);
        }
    }

    /// <summary>Runs one callback of <paramref name="c"/>, logging what it throws. Called by name, not through a delegate, so switching objects allocates nothing.</summary>
    public static void Call(Component c, LifecycleCall what)
    {
        try
        {
            switch (what)
            {
                case LifecycleCall.Awake: c.Awake(); break;
                case LifecycleCall.OnEnable: c.OnEnable(); break;
                case LifecycleCall.Start: c.Start(); break;
                case LifecycleCall.OnDisable: c.OnDisable(); break;
                case LifecycleCall.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{what} of {c.GetType().Name} on {c.GameObject?.Name}"); }
    }
}

internal enum LifecycleCall { Awake, OnEnable, Start, OnDisable, OnDestroy }
