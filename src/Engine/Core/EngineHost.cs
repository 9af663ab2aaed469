namespace Zorvat.Engine;

/// <summary>
/// Owns the backends and runs frames. One frame: pending scene load, input, Start and Update,
/// routines, LateUpdate, draw, end-of-frame routines, then the queued destroys.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBuffer = new();
    private double _lastRealtime;

    public static EngineHost? Current { get; private set; }

    public static EngineHost Require() => Current ?? throw new InvalidOperationException("No engine host is running.");

    public IClock Clock { get; }
    public IRenderBackend Render { get; }
    public IWindowBackend Window { get; }
    public IInputBackend Input { get; }
    internal ComponentRegistry Components { get; } = new();

    /// <summary>Runs after the window's events are pumped and before any Update: input systems read the frame here.</summary>
    public event Action? InputPhase;

    /// <summary>Runs once the frame is complete; used by tests and tools that capture frames.</summary>
    public event Action? FrameEnded;

    public bool QuitRequested { get; private set; }

    /// <summary>Whether frames keep running while the window is out of focus.</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>
    /// The game stands still: the focus went while <see cref="RunInBackground"/> was off. Until it comes back
    /// frames only keep the window drawn and its events read; no input, update, routine or time goes by.
    /// </summary>
    public bool Suspended { get; private set; }

    public EngineHost(IRenderBackend render, IWindowBackend window, IInputBackend input, IClock? clock = null)
    {
        Current?.Dispose();
        Render = render;
        Window = window;
        Input = input;
        Clock = clock ?? new SystemClock();
        Current = this;
        Time.Reset();
        SceneManager.Reset();
        Graphics.Reset();
        RoutineScheduler.Reset();
        Templates.Reset();
        Camera.Main = null;
        _lastRealtime = Clock.RealtimeSeconds;
        Initialized?.Invoke(this);
    }

    /// <summary>Raised by every new host; engine modules reset their static state here.</summary>
    public static event Action<EngineHost>? Initialized;

    /// <summary>A host with headless backends and a manual clock, for tests and tools.</summary>
    public static EngineHost CreateHeadless(ManualClock? clock = null, int width = 1280, int height = 720)
    {
        var backend = new HeadlessBackend(width, height);
        return new EngineHost(backend, backend, backend, clock ?? new ManualClock());
    }

    public void Quit() => QuitRequested = true;

    public void RunFrame()
    {
        var now = Clock.RealtimeSeconds;
        if (Suspended)
        {
            if (!Window.IsFocused && !RunInBackground)
            {
                // The time away is no frame step; the game catches up on it itself when the focus returns.
                _lastRealtime = now;
                Window.PollEvents();
                Graphics.Render(Render);
                return;
            }
            Suspended = false;
        }
        Time.BeginFrame(now - _lastRealtime);
        _lastRealtime = now;

        SceneManager.ProcessPendingLoad();
        Window.PollEvents();
        try { InputPhase?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Input"); }

        Components.RunStarts();
        Components.RunUpdates();
        RoutineScheduler.RunFramePhase();
        Components.RunLateUpdates();
        Graphics.Render(Render);
        RoutineScheduler.RunEndOfFramePhase();
        ProcessDestroys();
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Frame end"); }
        // The frame that saw the focus go has told the game; from the next one on it stands still.
        Suspended = !RunInBackground && !Window.IsFocused;
    }

    /// <summary>Advances a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        if (Clock is ManualClock m) m.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until the condition holds or the limit passes. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds = 10, double frameSeconds = 1.0 / 60)
    {
        var frames = (int)Math.Ceiling(limitSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames for a span of time.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60)
    {
        var frames = (int)Math.Round(seconds / frameSeconds);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>The desktop loop: frames until the window is closed or quit is called.</summary>
    public void Run()
    {
        while (!QuitRequested)
        {
            RunFrame();
            if (Window.CloseRequested) OnCloseRequested?.Invoke();
            if (Window.CloseRequested && OnCloseRequested == null) break;
        }
    }

    /// <summary>When set, closing the window asks this instead of quitting at once.</summary>
    public Action? OnCloseRequested { get; set; }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (go.PendingDestroy) return;
            go.PendingDestroy = true;
        }
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        _destroyBuffer.Clear();
        _destroyBuffer.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        foreach (var obj in _destroyBuffer)
        {
            try { GameObject.DestroyImmediate(obj); }
            catch (Exception e) { Log.Exception(e, $"Destroying {obj.Name}"); }
        }
    }

    public void Dispose()
    {
        if (Current == this) Current = null;
    }
}
