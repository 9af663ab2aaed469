namespace Zorvat.Engine.StateMachine;

/// <summary>
/// One piece of work of a state. The runner creates a fresh action each time its state is entered, calls
/// <see cref="OnEnter"/>, then <see cref="OnUpdate"/> every frame until the action finishes or the state is
/// left, and <see cref="OnExit"/> when the state is left.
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

    public StateGraph Variable(string name, object? value)
    {
        Defaults[name] = value;
        return this;
    }
}

/// <summary>Named variables of one running graph.</summary>
public sealed class StateVariables
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public T Get<T>(string name, T fallback = default!) =>
        _values.TryGetValue(name, out var v) && v is T t ? t : fallback;

    public void Set<T>(string name, T value) => _values[name] = value;

    public bool Has(string name) => _values.ContainsKey(name);

    internal void Reset(Dictionary<string, object?> defaults)
    {
        _values.Clear();
        foreach (var (k, v) in defaults) _values[k] = v;
    }
}
