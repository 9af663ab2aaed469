namespace Zorvat.Engine.StateMachine;

/// <summary>
/// One piece of work of a state. The runner makes each action of a state once, the first time it enters the
/// state, and enters the same action again each time the state is entered again: it calls
/// <see cref="OnEnter"/>, then <see cref="OnUpdate"/> every frame until the action finishes or the state is
/// left, and <see cref="OnExit"/> when the state is left. An action sets up what one entry needs in
/// <see cref="OnEnter"/>; <see cref="Finished"/> is cleared before it.
/// </summary>
public abstract class StateAction
{
    public StateMachineRunner Runner { get; internal set; } = null!;
    public GameObject Owner => Runner.GameObject;
    public StateVariables Vars => Runner.Variables;
    public bool Finished { get; private set; }

    public virtual void OnEnter() { }
    public virtual void OnUpdate() { }
    public virtual void OnExit() { }

    /// <summary>Reports this action's work as done; the state ends with "FINISHED" when all its actions are done.</summary>
    protected void Finish() => Finished = true;

    internal void MarkFinished() => Finished = true;

    internal void Begin() => Finished = false;

    protected void SendEvent(string name) => Runner.SendEvent(name);
}

/// <summary>A state of a graph: its actions in order and where each event leads.</summary>
public sealed class StateDefinition
{
    public StateDefinition(string name) => Name = name;

    public string Name { get; }
    public List<Func<StateAction>> Actions { get; } = new();
    public Dictionary<string, string> Transitions { get; } = new(StringComparer.Ordinal);

    public StateDefinition Do(Func<StateAction> action)
    {
        Actions.Add(action);
        return this;
    }

    public StateDefinition On(string eventName, string target)
    {
        Transitions[eventName] = target;
        return this;
    }
}

/// <summary>
/// A behaviour graph: states, their transitions and the variables' starting values. It is data shared by every
/// runner that plays it; each runner keeps its own variables and action instances.
/// </summary>
public sealed class StateGraph
{
    public const string Finished = "FINISHED";

    public StateGraph(string name, string startState)
    {
        Name = name;
        StartState = startState;
    }

    public string Name { get; }
    public string StartState { get; }
    public Dictionary<string, StateDefinition> States { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, object?> Defaults { get; } = new(StringComparer.Ordinal);

    public StateDefinition State(string name)
    {
        if (!States.TryGetValue(name, out var s)) States[name] = s = new StateDefinition(name);
        return s;
    }

    // Per variable, what makes its typed slot in a runner's variables.
    private readonly Dictionary<string, Action<StateVariables, string>> _slots = new(StringComparer.Ordinal);

    public StateGraph Variable<T>(string name, T value)
    {
        Defaults[name] = value;
        _slots[name] = static (vars, n) => vars.Prepare<T>(n);
        return this;
    }

    /// <summary>Gives <paramref name="vars"/> the slots of this graph's variables, so setting them never allocates.</summary>
    internal void PrepareVariables(StateVariables vars)
    {
        foreach (var (name, make) in _slots) make(vars, name);
    }
}

/// <summary>
/// Named variables of one running graph. A value type is kept in a slot of its own type that later sets and
/// restarts reuse, so setting a number each frame boxes nothing.
/// </summary>
public sealed class StateVariables
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    private interface ISlot
    {
        bool IsSet { get; set; }
        object? Boxed { get; }
        bool TryTake(object? value);
    }

    private sealed class Slot<T> : ISlot
    {
        public T Value = default!;
        public bool IsSet { get; set; }
        public object? Boxed => Value;

        public bool TryTake(object? value)
        {
            if (value is not T t) return false;
            Value = t;
            IsSet = true;
            return true;
        }
    }

    public T Get<T>(string name, T fallback = default!)
    {
        if (!_values.TryGetValue(name, out var v)) return fallback;
        if (v is Slot<T> same) return same.IsSet ? same.Value : fallback;
        if (v is ISlot other) return other.IsSet && other.Boxed is T o ? o : fallback;
        return v is T t ? t : fallback;
    }

    public void Set<T>(string name, T value)
    {
        if (!typeof(T).IsValueType)
        {
            _values[name] = value;
            return;
        }
        if (_values.TryGetValue(name, out var v) && v is Slot<T> slot)
        {
            slot.Value = value;
            slot.IsSet = true;
            return;
        }
        _values[name] = new Slot<T> { Value = value, IsSet = true };
    }

    /// <summary>Makes the empty slot of a value-type variable not yet held.</summary>
    internal void Prepare<T>(string name)
    {
        if (typeof(T).IsValueType && !_values.ContainsKey(name)) _values[name] = new Slot<T>();
    }

    public bool Has(string name) => _values.TryGetValue(name, out var v) && (v is not ISlot s || s.IsSet);

    internal void Reset(Dictionary<string, object?> defaults)
    {
        // Slots stay for the next run, emptied; everything else goes.
        foreach (var (k, v) in _values)
        {
            if (v is ISlot s) s.IsSet = false;
            else _values.Remove(k);
        }
        foreach (var (k, v) in defaults)
        {
            if (_values.TryGetValue(k, out var held) && held is ISlot s && s.TryTake(v)) continue;
            _values[k] = v;
        }
    }
}
