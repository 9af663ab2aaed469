/*
 * Keeps the components of a scene object in step with the active state of the tree it sits in, and
 * lets objects be searched, messaged, moved between scenes and destroyed. A cached hierarchy flag
 * drives this: SetActive and OnParentActivityChanged lead to UpdateHierarchyActivity, which walks
 * down the tree and has RefreshComponentState fire Awake, OnEnable and OnDisable. Attaching a
 * component ends in the same refresh. Destruction first switches the tree off along that path,
 * then sends OnDestroy from the leaves up. MessageCache finds the methods that SendMessage
 * invokes.
 */
using System.Buffers;
using System.Reflection;

namespace Zorvat.Engine;

/// <summary>A scene object: a transform, ordered children and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Held in order of attachment, which is also the order of callbacks and of GetComponent's
    /// search.
    /// </summary>
    private readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch. It keeps its value while a parent is off, so the object returns to
    /// its former state when the parent comes back on.
    /// </summary>
    private bool _activeSelf = true;
    /// <summary>
    /// Cached combination of the own switch and those of the ancestors. UpdateHierarchyActivity
    /// compares it with the new value to detect a change.
    /// </summary>
    private bool _activeInHierarchy;
    internal bool PendingDestroy;

    /// <summary>
    /// A new object starts as an active root of the active scene and is parented afterwards. Throws
    /// InvalidOperationException when no scene is loaded.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        // Tree walks go from a transform back to its GameObject, so the link is made before the
        // object enters a scene.
        Transform.GameObject = this;
        var scene = SceneManager.ActiveScene ?? throw new InvalidOperationException("No scene is loaded; create an EngineHost first.");
        scene.AddRoot(this);
        _activeInHierarchy = true;
        // Inside a deferral this records the object, so its components wake at the outermost
        // EndDefer; otherwise it has no effect.
        Lifecycle.NoteCreated(this);
    }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public ReadOnlyListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent this changes just the stored switch: ActiveInHierarchy stays false
    /// and no component callback runs until the parent is switched on.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateHierarchyActivity(parentActive && _activeSelf);
    }

    /// <summary>
    /// The walk is skipped when the recomputed state equals both wasActive, the caller's earlier
    /// state, and the cached flag.
    /// </summary>
    internal void OnParentActivityChanged(bool wasActive)
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = parentActive && _activeSelf;
        if (now != wasActive || now != _activeInHierarchy) UpdateHierarchyActivity(now);
    }

    /// <summary>
    /// Refreshes the object's own components before its children, both when switching on and off.
    /// If the object was and stays inactive, the component pass is skipped but the children are
    /// still checked.
    /// </summary>
    private void UpdateHierarchyActivity(bool active)
    {
        if (IsDestroyed) return;
        var changed = _activeInHierarchy != active;
        _activeInHierarchy = active;
        if (changed || active)
        {
            // Copy: a callback may add or remove components. The copy is rented, so switching allocates nothing.
            var n = _components.Count;
            var copy = ArrayPool<Component>.Shared.Rent(n);
            _components.CopyTo(copy);
            try
            {
                // A rented array can be longer than requested, so n bounds the loop. Components
                // destroyed by an earlier callback are passed over in RefreshComponentState.
                for (var i = 0; i < n; i++) RefreshComponentState(copy[i]);
            }
            finally
            {
                // Cleared so that the shared pool does not keep components reachable.
                Array.Clear(copy, 0, n);
                ArrayPool<Component>.Shared.Return(copy);
            }
        }
        // Read after the component callbacks, so children they added are included. The copy below
        // lets callbacks change the child list during the loop.
        var count = Transform.ChildCount;
        if (count == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++) children[i] = Transform.GetChild(i);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var go = children[i].GameObject;
                var childActive = active && go._activeSelf;
                // Skips a child that was and stays inactive. Switching a parent on while the
                // child's own switch is off gives childActive = true && false = false against a
                // cached false, so that subtree is left alone.
                if (go._activeInHierarchy != childActive || childActive) go.UpdateHierarchyActivity(childActive);
            }
        }
        finally
        {
            Array.Clear(children, 0, count);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    /// <summary>
    /// Brings one component in line with the object's state; repeating it with nothing changed does
    /// nothing. During a deferral it returns at once, and EndDefer calls it again later.
    /// </summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed || Lifecycle.IsDeferred(this)) return;
        if (ActiveInHierarchy && !c.Awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake cannot run Awake
            // twice. Enabled is not consulted: a disabled component on an active object wakes too,
            // but gets no OnEnable.
            c.Awoken = true;
            Lifecycle.Call(c, LifecycleCall.Awake);
            if (c.IsDestroyed || !ActiveInHierarchy) return;
        }
        // Evaluated after Awake, which may itself have changed Enabled.
        var want = ActiveInHierarchy && c.Enabled && !c.IsDestroyed;
        if (want == c.IsEnabledAndActive) return;
        // Stored before the callback, so a nested refresh sees the new state and does not repeat
        // the transition.
        c.IsEnabledAndActive = want;
        if (want)
        {
            EngineHost.Require().Components.Register(c);
            Lifecycle.Call(c, LifecycleCall.OnEnable);
        }
        else
        {
            EngineHost.Require().Components.Unregister(c);
            // Routines are stopped before OnDisable runs, so the callback finds the earlier ones
            // already ended.
            RoutineScheduler.StopAll(c);
            Lifecycle.Call(c, LifecycleCall.OnDisable);
        }
    }

    /// <summary>
    /// On an active object outside a deferral, Awake has already run when this returns, and so has
    /// OnEnable if the component is enabled. Values set on the result come too late for them.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed.");
        // Owner, name and list entry must be in place before the refresh, because Awake can run
        // inside it and look up components on this object.
        c.GameObject = this;
        c.Name = Name;
        _components.Add(c);
        RefreshComponentState(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// When the result is false, component is null even though its declared type is not nullable.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. Without includeInactive, an
    /// inactive object cuts off its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components to <paramref name="into"/>, so a caller that asks every frame can keep one list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(into, includeInactive);

    /// <summary>
    /// Appends without clearing, so a caller that reuses its list has to empty it first.
    /// </summary>
    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object, not at its parent, and ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name on every component of this object; a missing receiver is no error.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        // Iterates over a copy, because a receiver may add or remove components.
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            // A null argument counts as no argument, so just parameterless methods match then.
            var method = MessageCache.Find(c.GetType(), methodName, argument != null);
            if (method == null) continue;
            try
            {
                var ps = method.GetParameters();
                method.Invoke(c, ps.Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps what the receiver throws; the inner exception is logged and the
                // remaining components still get the message.
                Log.Exception(e.InnerException ?? e, $"SendMessage {methodName} to {Name}");
            }
        }
    }

    /// <summary>Destroys the object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.Alive()) return;
        EngineHost.Require().QueueDestroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.GameObject.DestroyComponentNow(c); break;
        }
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    /// <summary>Clones a live object tree: transforms, children and components with their field values.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(original, parent, worldPositionStays);

    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>Every component of the type on active objects, scene by scene, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
                root.CollectInChildren(list, false);
        return list;
    }

    /// <summary>
    /// Returns the first exact, case-sensitive match, parents before children. Inactive objects and
    /// everything below them are not found.
    /// </summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = root.FindInTree(name);
                if (found != null) return found;
            }
        return null;
    }

    private GameObject? FindInTree(string name)
    {
        if (!ActiveInHierarchy) return null;
        if (Name == name) return this;
        foreach (var c in Transform.Children)
        {
            var f = c.GameObject.FindInTree(name);
            if (f != null) return f;
        }
        return null;
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        // Root lists hold parentless objects, so a child skips them and just takes the new Scene
        // value along with its descendants.
        if (Transform.Parent == null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// OnDisable precedes OnDestroy, and a component that never woke gets neither. IsDestroyed is
    /// set after the callbacks, so the component still counts as alive inside them.
    /// </summary>
    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledAndActive)
        {
            c.IsEnabledAndActive = false;
            EngineHost.Require().Components.Unregister(c);
            RoutineScheduler.StopAll(c);
            Lifecycle.Call(c, LifecycleCall.OnDisable);
        }
        if (c.Awoken) Lifecycle.Call(c, LifecycleCall.OnDestroy);
        c.IsDestroyed = true;
        _components.Remove(c);
    }

    /// <summary>
    /// IsDestroyed is set on the object last: UpdateHierarchyActivity returns at once on a
    /// destroyed object, so setting it earlier would suppress OnDisable for the tree.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole tree first, then tear down children before parents.
        if (_activeInHierarchy) UpdateHierarchyActivity(false);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        foreach (var c in _components.ToArray())
        {
            if (c.Awoken) Lifecycle.Call(c, LifecycleCall.OnDestroy);
            c.IsDestroyed = true;
        }
        _components.Clear();
        Transform.DetachForDestroy();
        Scene = null;
        IsDestroyed = true;
    }
}

internal static class MessageCache
{
    /// <summary>
    /// The flag is part of the key because one name can resolve to different methods with and
    /// without an argument.
    /// </summary>
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, bool hasArgument)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, hasArgument), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? best = null;
            // Goes from the runtime type towards its bases and stops at the first level with a
            // match, so a parameterless method on a derived class wins over a one-parameter method
            // on a base. Searching level by level also reaches private base methods.
            for (var t = type; t != null && best == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    var n = candidate.GetParameters().Length;
                    if (n == 1 && hasArgument) { best = candidate; break; }
                    // Kept as a fallback while the loop goes on, since a one-parameter overload
                    // may follow on the same type.
                    if (n == 0) best ??= candidate;
                }
            }
            // Misses are stored as null too, so a type without the method is searched once per
            // key.
            Cache[(type, name, hasArgument)] = best;
            return best;
        }
    }
}
