using System.Numerics;

namespace Zorvat.Engine;

public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>
/// A value animation: a <see cref="Tweener{T}"/> that drives one value, or a <see cref="Sequence"/> of them.
/// A tween starts on the frame after it is made and is advanced once per frame in the host's input
/// phase, after the window's events and before any Start or Update, so Update and drawing see the values of
/// the frame's time. The start value is read when the tween begins (after its delay), so tweens of the same
/// value can follow each other in a sequence. A finished or killed tween is dropped; a tween whose target is
/// destroyed or whose target object is inactive (returned to a pool) stops silently, without completing.
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    private double _delayElapsed;
    private int _loop;
    private double _local;
    private bool _begun;
    private bool _completeFired;
    private bool _killed;
    private bool _completed;
    private bool _paused;

    /// <summary>Shape used by tweens made without one. Out-quad, the usual feel of UI motion.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    internal Ease EaseKind;
    internal EaseCurve? Curve;
    internal float EaseParameter = float.NaN;
    internal EngineObject? Link;
    internal bool KeepWhileInactive;
    internal Sequence? Parent;

    /// <summary>Seconds before the first loop starts (not repeated per loop).</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Runs on real time, unaffected by <see cref="Time.TimeScale"/>.</summary>
    public bool UnscaledTime { get; internal set; }

    /// <summary>What the tween animates; <see cref="KillTweensOf"/> and <see cref="IsTweening"/> look tweens up by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds of all loops, without the delay; infinite when looping forever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Math.Max(Loops, 1);

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public double Elapsed { get; private set; }

    public int CompletedLoops => _loop;

    /// <summary>Neither killed nor finished.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !_paused && (Parent == null || Parent.IsPlaying);

    public bool IsPaused => _paused;
    public bool IsComplete => _completed;
    public bool HasBegun => _begun;
    public bool IsNested => Parent != null;

    protected Tween()
    {
        EaseKind = DefaultEase;
        TweenRunner.Add(this);
    }

    // ---- factories ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, LerpColor);

    /// <summary>An empty sequence to append to.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback) =>
        new Sequence().AppendInterval(delay).AppendCallback(callback);

    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Kills every running tween with that target (or linked to that object). Returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in TweenRunner.Snapshot())
        {
            if (!t.IsActive || !t.Concerns(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in TweenRunner.Snapshot())
            if (t.IsPlaying && t.Concerns(target)) return true;
        return false;
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in TweenRunner.Snapshot())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Tweens being run by the frame loop (not counting those inside sequences).</summary>
    public static int RunningCount => TweenRunner.Snapshot().Count(t => t.IsActive);

    private bool Concerns(object target) =>
        ReferenceEquals(Target, target) || ReferenceEquals(Link, target);

    // ---- control ----

    public void Pause()
    {
        if (WarnIfNested(nameof(Pause))) return;
        _paused = true;
    }

    public void Play()
    {
        if (WarnIfNested(nameof(Play))) return;
        _paused = false;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (WarnIfNested(nameof(Kill)) || _killed) return;
        if (complete && !_completed && !double.IsInfinity(FullDuration) && LinkAlive())
        {
            _delayElapsed = Delay;
            Goto(FullDuration);
        }
        _killed = true;
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Jumps to the end, fires OnComplete and stops.</summary>
    public void Complete() => Kill(true);

    private bool WarnIfNested(string what)
    {
        if (Parent == null) return false;
        Log.Warning($"Tween {what} ignored: the tween belongs to a sequence, which controls it.");
        return true;
    }

    // ---- settings (see TweenSettings for the chainable forms) ----

    internal void SetStart(Action? a) => _onStart += a;
    internal void SetUpdate(Action? a) => _onUpdate += a;
    internal void SetStepComplete(Action? a) => _onStepComplete += a;
    internal void SetComplete(Action? a) => _onComplete += a;
    internal void SetKill(Action? a) => _onKill += a;

    // ---- playing ----

    /// <summary>Advances a tween run by the frame loop.</summary>
    internal void Tick(float unscaledDelta, float scaledDelta)
    {
        if (!IsActive || _paused || Parent != null) return;
        if (!LinkAlive())
        {
            _killed = true;
            return;
        }
        double dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        Goto(Elapsed + dt);
        if (_completeFired && !_killed) _completed = true;
    }

    /// <summary>Whether every object the tween touches is still there (and active, unless told to keep going).</summary>
    internal virtual bool LinkAlive()
    {
        switch (Link)
        {
            case null: return true;
            case Component c: return c.Alive() && (KeepWhileInactive || c.GameObject.ActiveInHierarchy);
            case GameObject g: return g.Alive() && (KeepWhileInactive || g.ActiveInHierarchy);
            default: return Link.Alive();
        }
    }

    /// <summary>Places the play head at <paramref name="total"/> seconds (over all loops, without delay).</summary>
    internal void Goto(double total)
    {
        var d = (double)Duration;
        var full = d <= 0 ? 0 : FullDuration;
        total = Math.Clamp(total, 0, full);
        Elapsed = total;

        if (!_begun)
        {
            _begun = true;
            _loop = 0;
            _local = 0;
            OnBegin();
            Invoke(_onStart, "OnStart");
            if (_killed) return;
            Render(0, 0, true);
        }

        int targetLoop;
        double targetLocal;
        if (d <= 0) { targetLoop = 0; targetLocal = 0; }
        else if (total >= full) { targetLoop = Math.Max(Loops, 1) - 1; targetLocal = d; }
        else
        {
            targetLoop = (int)Math.Min(Math.Floor(total / d), int.MaxValue - 1);
            targetLocal = total - targetLoop * d;
        }

        if (targetLoop < _loop)
        {
            // Rewound by a parent sequence: jump straight back.
            var from = Map(_loop, _local);
            _loop = targetLoop;
            Render(from, Map(_loop, targetLocal), false);
        }
        else
        {
            // A huge jump over tiny loops does not replay every one of them.
            if (targetLoop - _loop > 1000) _loop = targetLoop - 1;
            while (_loop < targetLoop)
            {
                Render(Map(_loop, _local), Map(_loop, d), false);
                var end = Map(_loop, d);
                _loop++;
                _local = 0;
                Invoke(_onStepComplete, "OnStepComplete");
                if (_killed) return;
                Render(end, Map(_loop, 0), true);
            }
            Render(Map(_loop, _local), Map(_loop, targetLocal), false);
        }
        _local = targetLocal;
        Invoke(_onUpdate, "OnUpdate");

        if (total >= full)
        {
            if (!_completeFired)
            {
                _completeFired = true;
                Invoke(_onComplete, "OnComplete");
            }
        }
        else
        {
            _completeFired = false;
        }
    }

    private double Map(int loop, double local) =>
        LoopType == LoopType.Yoyo && loop % 2 == 1 ? Duration - local : local;

    internal bool IsForwardLoop => !(LoopType == LoopType.Yoyo && _loop % 2 == 1);

    private void Render(double fromHead, double toHead, bool loopStart)
    {
        RenderAt(EaseTime(fromHead), EaseTime(toHead), loopStart);
    }

    private double EaseTime(double head)
    {
        var d = (double)Duration;
        if (d <= 0) return 0;
        var p = (float)(head / d);
        var eased = Curve != null ? Curve.Evaluate(p) : Easing.Evaluate(EaseKind, p, EaseParameter);
        return eased * d;
    }

    /// <summary>Called once, when the tween begins: read start values here.</summary>
    internal abstract void OnBegin();

    /// <summary>
    /// Shows the state at <paramref name="head"/> seconds into the current loop (eased), coming from
    /// <paramref name="previousHead"/>. <paramref name="loopStart"/> marks the first render of a loop.
    /// </summary>
    internal abstract void RenderAt(double previousHead, double head, bool loopStart);

    internal static void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Tween " + what); }
    }
}

/// <summary>Animates one value from its value at the start (or a given one) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
        _duration = float.IsFinite(duration) ? Math.Max(0, duration) : 0;
        StartValue = default!;
    }

    public override float Duration => _duration;
    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="start"/> instead of the value at the start, and shows it now.</summary>
    public Tweener<T> From(T start)
    {
        StartValue = start;
        _hasFrom = true;
        if (!HasBegun && LinkAlive()) _setter(start);
        return this;
    }

    public Tweener<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    internal override void OnBegin()
    {
        if (!_hasFrom) StartValue = _getter();
    }

    internal override void RenderAt(double previousHead, double head, bool loopStart)
    {
        var p = _duration <= 0 ? 1f : (float)(head / _duration);
        _setter(_lerp(StartValue, EndValue, p));
    }
}
