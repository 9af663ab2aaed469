using System.Numerics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Input;

/// <summary>
/// Touch gestures from the mouse: the left button is finger 0 (down, up, tap, one-finger drag); the wheel,
/// or a drag with Ctrl held, is a two-finger pinch around the cursor. Reads input in the host's input
/// phase and raises its events, and, when <see cref="SendMessages"/> is set, calls the handlers
/// "OnFingerDown", "OnFingerUp", "OnTap", "OnDrag" and "OnPinch" by name on its object (use one way or
/// the other, not both).
/// </summary>
public sealed class GestureRecognizer : Component
{
    private EngineHost? _subscribedHost;
    // Points at the instance these fields were made for; a copy of the object finds the original here.
    private object _self;
    private static readonly int[] OneFinger = { 0 };
    private static readonly int[] TwoFingers = { 0, 1 };

    private bool _pressed;
    private bool _pressOverUI;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private double _pressTime;
    private bool _movedBeyondTolerance;
    private bool _dragging;

    private bool _ctrlPinch;
    private Vector2 _pinchCentre;
    private float _pinchGap;

    private bool _wheelPinch;
    private float _wheelGap;
    private double _wheelLastTime;

    /// <summary>Longest press, in real seconds, that still counts as a tap.</summary>
    public float TapMaxDuration { get; set; } = 0.5f;

    /// <summary>Pixels a finger may move before the press becomes a drag; the event system's drag threshold when unset.</summary>
    public float? MoveTolerance { get; set; }

    /// <summary>Gap, in pixels, a pinch starts from.</summary>
    public float PinchStartGap { get; set; } = 200f;

    /// <summary>Gap factor of one wheel notch (away from the user spreads the fingers: zoom in).</summary>
    public float WheelPinchStep { get; set; } = 1.1f;

    /// <summary>Real seconds without wheel movement after which a wheel pinch ends.</summary>
    public float WheelPinchEndDelay { get; set; } = 0.25f;

    /// <summary>Calls the named handlers on this object as well as raising the events.</summary>
    public bool SendMessages { get; set; } = true;

    /// <summary>Whether a screen point lies over the UI; the event system's UI raycast when unset.</summary>
    public Func<Vector2, bool>? OverUITest { get; set; }

    public event Action<FingerEvent>? FingerDown;
    public event Action<FingerEvent>? FingerUp;
    public event Action<TapGesture>? Tap;
    public event Action<DragGesture>? Drag;
    public event Action<PinchGesture>? Pinch;

    public bool IsFingerDown => _pressed;
    /// <summary>The current press began over a UI element (map drags should ignore it).</summary>
    public bool PressStartedOverUI => _pressed && _pressOverUI;
    public bool IsDragging => _dragging;
    public bool IsPinching => _ctrlPinch || _wheelPinch;

    public GestureRecognizer() { _self = this; }

    private float Tolerance => MoveTolerance ?? EventSystem.Current?.PixelDragThreshold ?? 10f;
    private static double Now => EngineHost.Current?.Clock.RealtimeSeconds ?? 0;

    protected internal override void OnEnable()
    {
        if (!ReferenceEquals(_self, this))
        {
            // A copy starts idle, unsubscribed and with no listeners of the original.
            _self = this;
            _subscribedHost = null;
            FingerDown = null; FingerUp = null; Tap = null; Drag = null; Pinch = null;
            _pressed = _dragging = _ctrlPinch = _wheelPinch = _movedBeyondTolerance = false;
        }
        var host = EngineHost.Current;
        if (host == null || _subscribedHost == host) return;
        InputState.Refresh();
        host.InputPhase += Process;
        _subscribedHost = host;
    }

    protected internal override void OnDisable()
    {
        if (_subscribedHost != null) _subscribedHost.InputPhase -= Process;
        _subscribedHost = null;
        // Whatever was running ends with the recognizer.
        if (_dragging) RaiseDrag(ContinuousGesturePhase.Ended, _lastPosition, Vector2.Zero);
        if (_ctrlPinch || _wheelPinch) RaisePinch(ContinuousGesturePhase.Ended, _ctrlPinch ? _pinchGap : _wheelGap, 0, _lastPosition, _wheelPinch);
        _pressed = _dragging = _ctrlPinch = _wheelPinch = false;
    }

    private bool OverUI(Vector2 p)
    {
        try
        {
            if (OverUITest != null) return OverUITest(p);
            return EventSystem.Current?.IsPointerOverUI(p) ?? false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI test of a gesture");
            return false;
        }
    }

    private void Process()
    {
        if (!this.Alive() || !IsActiveAndEnabled) return;
        InputState.Refresh();
        var pos = InputState.MousePosition;
        var down = InputState.GetMouseButtonDown(0);
        var up = InputState.GetMouseButtonUp(0);
        var held = InputState.GetMouseButton(0);

        if (down || (held && !_pressed)) BeginPress(pos);
        else if (_pressed && held) MovePress(pos);
        if (_pressed && (up || !held)) EndPress(pos);

        ProcessWheel(pos);
        _lastPosition = pos;
    }

    private void BeginPress(Vector2 pos)
    {
        _pressed = true;
        _pressPosition = pos;
        _lastPosition = pos;
        _pressTime = Now;
        _movedBeyondTolerance = false;
        _dragging = false;
        _pressOverUI = OverUI(pos);
        _ctrlPinch = InputState.Control;
        Raise(FingerDown, "OnFingerDown", new FingerEvent { Finger = 0, Position = pos, StartedOverUI = _pressOverUI });
        if (!_ctrlPinch) return;

        if (_wheelPinch) EndWheelPinch(pos);
        // The second finger mirrors the cursor about a centre half a start gap to its left.
        _pinchCentre = pos - new Vector2(PinchStartGap / 2, 0);
        _pinchGap = PinchStartGap;
        Raise(FingerDown, "OnFingerDown", new FingerEvent { Finger = 1, Position = 2 * _pinchCentre - pos, StartedOverUI = _pressOverUI });
        RaisePinch(ContinuousGesturePhase.Started, _pinchGap, 0, _pinchCentre, false);
    }

    private void MovePress(Vector2 pos)
    {
        var delta = pos - _lastPosition;
        if (_ctrlPinch)
        {
            var gap = MathF.Max(8f, 2 * Vector2.Distance(pos, _pinchCentre));
            if (gap != _pinchGap)
            {
                var change = gap - _pinchGap;
                _pinchGap = gap;
                RaisePinch(ContinuousGesturePhase.Updated, gap, change, _pinchCentre, false);
            }
            return;
        }
        var tol = Tolerance;
        if (!_movedBeyondTolerance && (pos - _pressPosition).LengthSquared() >= tol * tol)
        {
            _movedBeyondTolerance = true;
            _dragging = true;
            RaiseDrag(ContinuousGesturePhase.Started, pos, pos - _pressPosition);
            return;
        }
        if (_dragging && delta != Vector2.Zero) RaiseDrag(ContinuousGesturePhase.Updated, pos, delta);
    }

    private void EndPress(Vector2 pos)
    {
        _pressed = false;
        if (_ctrlPinch)
        {
            _ctrlPinch = false;
            RaisePinch(ContinuousGesturePhase.Ended, _pinchGap, 0, _pinchCentre, false);
            Raise(FingerUp, "OnFingerUp", new FingerEvent { Finger = 1, Position = 2 * _pinchCentre - pos, StartedOverUI = _pressOverUI });
        }
        else if (_dragging)
        {
            _dragging = false;
            RaiseDrag(ContinuousGesturePhase.Ended, pos, Vector2.Zero);
        }
        else if (!_movedBeyondTolerance)
        {
            var duration = (float)(Now - _pressTime);
            var tol = Tolerance;
            if (duration <= TapMaxDuration && (pos - _pressPosition).LengthSquared() < tol * tol)
                Raise(Tap, "OnTap", new TapGesture { Position = pos, StartedOverUI = _pressOverUI, Duration = duration });
        }
        Raise(FingerUp, "OnFingerUp", new FingerEvent { Finger = 0, Position = pos, StartedOverUI = _pressOverUI });
    }

    private void ProcessWheel(Vector2 pos)
    {
        var wheel = InputState.WheelDelta;
        var now = Now;
        if (wheel != 0 && !_ctrlPinch && !OverUI(pos))
        {
            if (!_wheelPinch)
            {
                _wheelPinch = true;
                _wheelGap = PinchStartGap;
                RaisePinch(ContinuousGesturePhase.Started, _wheelGap, 0, pos, true);
            }
            var gap = _wheelGap * MathF.Pow(WheelPinchStep, wheel);
            var change = gap - _wheelGap;
            _wheelGap = gap;
            _wheelLastTime = now;
            RaisePinch(ContinuousGesturePhase.Updated, gap, change, pos, true);
        }
        else if (_wheelPinch && now - _wheelLastTime >= WheelPinchEndDelay)
        {
            EndWheelPinch(pos);
        }
    }

    private void EndWheelPinch(Vector2 pos)
    {
        _wheelPinch = false;
        RaisePinch(ContinuousGesturePhase.Ended, _wheelGap, 0, pos, true);
    }

    private void RaiseDrag(ContinuousGesturePhase phase, Vector2 pos, Vector2 delta) =>
        Raise(Drag, "OnDrag", new DragGesture
        {
            Phase = phase,
            FingerCount = 1,
            Fingers = OneFinger,
            Position = pos,
            StartPosition = _pressPosition,
            DeltaMove = delta,
            StartedOverUI = _pressOverUI,
        });

    private void RaisePinch(ContinuousGesturePhase phase, float gap, float delta, Vector2 centre, bool wheel) =>
        Raise(Pinch, "OnPinch", new PinchGesture
        {
            Phase = phase,
            FingerCount = TwoFingers.Length,
            Gap = gap,
            Delta = delta,
            Position = centre,
            StartedOverUI = !wheel && _pressOverUI,
            FromWheel = wheel,
        });

    private void Raise<T>(Action<T>? handlers, string message, T gesture) where T : class
    {
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<T>)d)(gesture); }
                catch (Exception e) { Log.Exception(e, message); }
            }
        }
        if (SendMessages && this.Alive()) GameObject.SendMessage(message, gesture);
    }
}
