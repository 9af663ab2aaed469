using System.Collections;

namespace Zorvat.Engine;

/// <summary>
/// Behaviour attached to a game object. Life cycle: Awake (once, when the object is first active),
/// OnEnable, Start (before the first Update), Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledAndActive;
    internal RoutineOwnerState? Routines;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;

    /// <summary>Disabled components get no updates, and their routines stop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => IsEnabledAndActive;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine. It runs at once up to its first yield. Yield null for the next frame,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, another
    /// <see cref="Routine"/> or a nested enumerator.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        // Awake runs before the component counts as enabled, and may start routines.
        if (!IsEnabledAndActive && !(Enabled && GameObject.ActiveInHierarchy && !IsDestroyed))
        {
            Log.Warning($"Routine not started: {Name} is inactive.");
            return Routine.Finished;
        }
        return RoutineScheduler.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    /// <summary>Convenience: destroys the given object at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => GameObject.Destroy(obj);
}
