namespace Zorvat.Engine.StateMachine;

/// <summary>
/// Plays a <see cref="StateGraph"/> on its object. The graph starts in the first update after the component
/// is enabled, with fresh variables, so a pooled copy begins its graph anew each time it is handed out.
/// Events sent by an action while it runs are handled as soon as that action returns: the first one the
/// current state has a transition for is taken and the others are dropped, and an event taken beats the
/// action's own finish. The rest of the state's actions are not called after a transition.
/// </summary>
public sealed class StateMachineRunner : Component
{
    /// <summary>Most state changes in one frame; beyond it the graph waits for the next frame (a loop in the graph).</summary>
    public const int MaxTransitionsPerFrame = 64;

    private StateGraph? _graph;
    private StateDefinition? _state;
    // Room for a state's actions and an action's events from the start, so a first run does not grow them.
    private readonly List<StateAction> _actions = new(4);
    // The actions made for each state of the graph, entered again each time their state is.
    private readonly Dictionary<StateDefinition, StateAction?[]> _made = new();
    private readonly List<string> _pending = new(4);
    private readonly List<StateAction> _exiting = new(4);
    private bool _exitingBusy;
    private bool _startPending = true;
    private int _dispatchDepth;
    private int _transitionsThisFrame;
    private int _frame = -1;
    private string? _deferredTarget;
    // Counts state entries, so a loop over the actions notices a state left and entered again under it.
    private int _entries;
    private static readonly Action<StateAction> UpdateCall = a => a.OnUpdate();
    private static readonly Action<StateAction> EnterCall = a => a.OnEnter();

    public StateVariables Variables { get; } = new();

    public StateGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _state = null;
            _actions.Clear();
            _made.Clear();
            _startPending = true;
            if (value == null) return;
            // Everything a run of the graph needs is made with it, so the runs themselves allocate nothing.
            value.PrepareVariables(Variables);
            foreach (var state in value.States.Values) MadeFor(state);
        }
    }

    /// <summary>The actions of <paramref name="state"/>, each made the first time it is asked for; null where making one failed.</summary>
    private StateAction?[] MadeFor(StateDefinition state)
    {
        if (!_made.TryGetValue(state, out var made) || made.Length != state.Actions.Count)
            _made[state] = made = new StateAction?[state.Actions.Count];
        for (var i = 0; i < made.Length; i++)
        {
            if (made[i] != null) continue;
            try { made[i] = state.Actions[i](); }
            catch (Exception e)
            {
                Log.Exception(e, $"creating an action of state {state.Name} on {GameObject?.Name}");
                continue;
            }
            made[i]!.Runner = this;
        }
        return made;
    }

    /// <summary>The current state's name; null before the graph has started.</summary>
    public string? ActiveStateName => _state?.Name;

    /// <summary>True while <paramref name="action"/> belongs to the current state (callbacks that arrive later are ignored).</summary>
    public bool IsRunning(StateAction action) => _actions.Contains(action);

    /// <summary>Raised with the name of every state entered (for tests and debugging).</summary>
    public event Action<string>? StateEntered;

    protected internal override void OnEnable() => _startPending = true;

    protected internal override void OnDisable()
    {
        _state = null;
        _actions.Clear();
        _pending.Clear();
        _deferredTarget = null;
    }

    /// <summary>Starts the graph from its start state now, with fresh variables.</summary>
    public void Restart()
    {
        _startPending = false;
        if (_graph == null) return;
        ExitCurrent();
        Variables.Reset(_graph.Defaults);
        EnterState(_graph.StartState);
    }

    protected internal override void Update()
    {
        if (_graph == null) return;
        if (_startPending)
        {
            Restart();
            return;
        }
        if (_deferredTarget != null)
        {
            var t = _deferredTarget;
            _deferredTarget = null;
            EnterState(t);
            return;
        }
        var state = _state;
        if (state == null) return;
        // By index, not over a copy: the list changes only when a state is entered or left, which ends the loop.
        var entered = _entries;
        for (var i = 0; i < _actions.Count; i++)
        {
            var action = _actions[i];
            if (action.Finished) continue;
            Dispatch(action, UpdateCall, "update");
            if (!ReferenceEquals(_state, state) || _deferredTarget != null || _entries != entered) return;
        }
        CheckFinished(state);
    }

    /// <summary>Sends an event to the graph; inside an action's call it is handled when that call returns.</summary>
    public void SendEvent(string name)
    {
        _pending.Add(name);
        if (_dispatchDepth == 0) HandlePending();
    }

    private void Dispatch(StateAction action, Action<StateAction> call, string what)
    {
        _dispatchDepth++;
        try { call(action); }
        catch (Exception e)
        {
            // A broken action must not hold its state for ever.
            Log.Exception(e, $"{what} of {action.GetType().Name} in state {_state?.Name} on {GameObject.Name}");
            action.MarkFinished();
        }
        finally { _dispatchDepth--; }
        if (_dispatchDepth == 0) HandlePending();
    }

    private void HandlePending()
    {
        if (_pending.Count == 0) return;
        var state = _state;
        string? target = null;
        if (state != null)
            foreach (var e in _pending)
                if (state.Transitions.TryGetValue(e, out target)) break;
        _pending.Clear();
        if (target != null) GoTo(target);
    }

    private void CheckFinished(StateDefinition state)
    {
        if (!ReferenceEquals(_state, state) || _deferredTarget != null) return;
        foreach (var a in _actions) if (!a.Finished) return;
        if (state.Transitions.TryGetValue(StateGraph.Finished, out var target)) GoTo(target);
    }

    private void GoTo(string target)
    {
        if (_frame != Time.FrameCount)
        {
            _frame = Time.FrameCount;
            _transitionsThisFrame = 0;
        }
        if (++_transitionsThisFrame > MaxTransitionsPerFrame)
        {
            if (_transitionsThisFrame == MaxTransitionsPerFrame + 1)
                Log.Warning($"{_graph?.Name} on {GameObject.Name}: more than {MaxTransitionsPerFrame} state changes in one frame; '{target}' waits for the next frame.");
            ExitCurrent();
            _deferredTarget = target;
            return;
        }
        EnterState(target);
    }

    private void ExitCurrent()
    {
        if (_state == null) return;
        // The leaving actions move to a kept list (a copy only if an exit leaves a state again inside it).
        var kept = !_exitingBusy;
        var actions = kept ? _exiting : new List<StateAction>(_actions.Count);
        actions.AddRange(_actions);
        _exitingBusy = true;
        _state = null;
        _actions.Clear();
        _dispatchDepth++;
        try
        {
            for (var i = 0; i < actions.Count; i++)
            {
                var a = actions[i];
                try { a.OnExit(); }
                catch (Exception e) { Log.Exception(e, $"exit of {a.GetType().Name} on {GameObject.Name}"); }
            }
        }
        finally
        {
            _dispatchDepth--;
            if (kept)
            {
                _exiting.Clear();
                _exitingBusy = false;
            }
        }
        // Events sent while leaving belong to the state that is gone.
        if (_dispatchDepth == 0) _pending.Clear();
    }

    private void EnterState(string name)
    {
        ExitCurrent();
        if (_graph == null) return;
        if (!_graph.States.TryGetValue(name, out var state))
        {
            Log.Error($"{_graph.Name} on {GameObject.Name}: there is no state '{name}'.");
            return;
        }
        _state = state;
        foreach (var action in MadeFor(state))
        {
            if (action == null) continue;
            action.Begin();
            _actions.Add(action);
        }
        StateEntered?.Invoke(name);
        var entered = ++_entries;
        for (var i = 0; i < _actions.Count; i++)
        {
            Dispatch(_actions[i], EnterCall, "enter");
            if (!ReferenceEquals(_state, state) || _deferredTarget != null || _entries != entered) return;
        }
        CheckFinished(state);
    }
}

/// <summary>Waits a number of seconds (scaled time) and then sends an event, or finishes when none is given.</summary>
public sealed class WaitAction : StateAction
{
    private readonly Func<StateVariables, float> _seconds;
    private readonly string? _event;
    private float _left;

    public WaitAction(float seconds, string? finishEvent = null) : this(_ => seconds, finishEvent) { }

    public WaitAction(string secondsVariable, string? finishEvent = null) : this(v => v.Get(secondsVariable, 0f), finishEvent) { }

    public WaitAction(Func<StateVariables, float> seconds, string? finishEvent)
    {
        _seconds = seconds;
        _event = finishEvent;
    }

    public override void OnEnter()
    {
        _left = _seconds(Vars);
        if (_left <= 0) Done();
    }

    public override void OnUpdate()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0) Done();
    }

    private void Done()
    {
        Finish();
        if (_event != null) SendEvent(_event);
    }
}
