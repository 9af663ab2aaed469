/*
 * Turns drags, wheel steps and inertia into changes of the content's AnchoredPosition.
 * UpdateBounds measures view and content in the view's local space and stores both rectangles;
 * CalculateOffset reads them to tell how far the content is outside its limits, so they must be
 * fresh when it is called. OnDrag and OnScroll move the content as events arrive, and LateUpdate
 * then applies spring or glide, samples the drag speed and raises OnValueChanged if something
 * differs from the stored previous state. SetNormalizedPosition moves the content and raises the
 * event itself.
 */
using System.Numerics;

namespace Zorvat.Engine.UI;

public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport that clips it: dragged by the pointer, with inertia after
/// release, an elastic or clamped end, and the mouse wheel. Positions are the content's anchored position in
/// the viewport's space (y up). <see cref="OnValueChanged"/> reports the normalised position (0 left and
/// bottom, 1 right and top) whenever the content moves.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Marks a wheel step since the last LateUpdate, which softens the spring for that frame and
    /// then clears the mark.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair, not
    /// from the last event, so rounding errors do not add up.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private RectF _viewBounds;
    private RectF _contentBounds;
    private RectF _prevViewBounds;
    private RectF _prevContentBounds;
    /// <summary>
    /// Serves both the change test and the speed measured during a drag, so LateUpdate must read it
    /// before UpdatePrevData overwrites it.
    /// </summary>
    private Vector2 _prevPosition;
    /// <summary>
    /// False until a first state is stored. LateUpdate then records the state without raising
    /// OnValueChanged, so new content or enabling does not count as a move.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content
    {
        get => _content;
        set { _content = value; _hasPrev = false; }
    }

    /// <summary>The clipping area; this object's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set { _viewport = value; EnsureClipping(); }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back from past its end.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Pixels moved by one wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    private InstanceOwned<UIEvent<Vector2>> _onValueChanged;

    public UIEvent<Vector2> OnValueChanged => _onValueChanged.Get(this, static () => new UIEvent<Vector2>());

    public bool IsDragging => _dragging;

    /// <summary>Content speed in units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform? ViewRect => _viewport ?? Transform as RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void Awake() => EnsureClipping();

    protected internal override void OnEnable() => _hasPrev = false;

    protected internal override void OnDisable()
    {
        // A drag cut off by disabling does not resume: OnDrag ignores events until OnBeginDrag
        // sets the flag again.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    private void EnsureClipping()
    {
        var view = ViewRect;
        if (view == null || !view.GameObject.Alive()) return;
        var go = view.GameObject;
        // Adds a mask when the view has neither kind, so repeated calls from Awake and the
        // Viewport setter add no second one.
        if (go.GetComponent<Mask>() == null && go.GetComponent<RectMask2D>() == null) go.AddComponent<RectMask2D>();
    }

    // ---- Pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Stops a glide before a drag has begun, so a press is enough to catch moving content.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || _content == null) return;
        var view = ViewRect;
        if (view == null) return;
        UpdateBounds();
        _pointerStartLocal = view.ScreenToLocal(eventData.Position);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || _content == null) return;
        var view = ViewRect;
        if (view == null) return;
        UpdateBounds();
        var local = view.ScreenToLocal(eventData.Position);
        var position = _contentStartPosition + (local - _pointerStartLocal);

        // The stored bounds belong to the current position, so the offset is asked for the step
        // from there to the wanted position. Adding it puts the content exactly at its limit.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset points back inside, so subtracting its damped form lets the content past
            // the limit again, by less than the pointer travelled.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // The speed gathered in LateUpdate is kept, and the glide starts from it.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || _content == null) return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // Wheel away from the user shows what lies above: the content moves down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With one axis free, the stronger wheel direction drives it, so a sideways wheel can
            // scroll a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // Undoes the flip above: one notch of (0, 1) becomes -1 and then X = 1, which moves
            // the content 30 units to the right at the default sensitivity.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        // Clamped content is held at its ends here. Elastic content may pass them and is drawn
        // back by LateUpdate.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- Frame ----

    protected internal override void LateUpdate()
    {
        if (_content == null) return;
        UpdateBounds();
        // Unscaled time, so gliding and springing do not follow the game's time scale.
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);

        // Skipped during a drag, when the pointer alone decides the position and a spring would
        // pull against it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = _content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Chosen for each axis: content past an elastic end springs back on that axis
                // while the other may still glide.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var smooth = Elasticity;
                    // Three times softer right after a wheel step, so the spring does not at once
                    // undo the scrolling.
                    if (_scrolling) smooth *= 3f;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of the frame rate: at 0.135 a speed
                    // of 1000 falls to 135 after one second, however many frames that takes.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Cuts the long tail of the decay, so that the speed reaches zero and the
                    // block above stops running.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { position.X = p; _velocity.X = v; }
                else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still describe the content before this step, so the difference to the
                // current position is the right delta.
                var clamp = CalculateOffset(position - _content.AnchoredPosition);
                position += clamp;
            }
            SetContentAnchoredPosition(position);
        }

        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed so that one jerky frame does not set the glide. A
            // frame of 0.02 s gives it a weight of 0.2, and one of 0.1 s or longer takes it whole.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }

        UpdateBounds();
        // Comparing rectangles as well as position reports a resized view or content too, since
        // that changes the normalised position.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            var first = !_hasPrev;
            UpdatePrevData();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    // ---- Normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are applied one after the other, so a change on both can raise OnValueChanged
        // twice.
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing hidden the division below would be by zero or nearly so, and the answer
            // is one of the two ends.
            if (_contentBounds.Width <= _viewBounds.Width || Near(_contentBounds.Width, _viewBounds.Width))
                return _viewBounds.XMin > _contentBounds.XMin ? 1 : 0;
            // With the view from 0 to 200 and the content from -150 to 350, 150 of 300 hidden
            // units lie to the left, giving 0.5.
            return (_viewBounds.XMin - _contentBounds.XMin) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height || Near(_contentBounds.Height, _viewBounds.Height))
                return _viewBounds.YMin > _contentBounds.YMin ? 1 : 0;
            return (_viewBounds.YMin - _contentBounds.YMin) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    /// <summary>Moves the content to a normalised position on one axis (0 x, 1 y) and reports the change at once.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        // Brings pending layout up to date first, so that content changed in this frame is
        // measured at its new size.
        EnsureLayout();
        UpdateBounds();
        var hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // Inverse of the getters: with 300 units hidden, the view starting at 0 and a value of
        // 0.25, the content must start at -75. The value is not limited to 0 to 1.
        var targetMin = viewMin - value * hidden;
        var pos = _content.AnchoredPosition;
        var shift = targetMin - contentMin;
        // A shift this small counts as being there already, and raises no event.
        if (MathF.Abs(shift) <= 0.01f) return;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        // Written directly, not through SetContentAnchoredPosition, so it also works on an axis
        // that Horizontal or Vertical locks for the user.
        _content.AnchoredPosition = pos;
        UpdateBounds();
        // Stored before the event, so LateUpdate does not report the same move again.
        UpdatePrevData();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- Geometry ----

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        var current = _content.AnchoredPosition;
        // A locked axis keeps its present value, whatever the caller worked out for it.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            _content.AnchoredPosition = position;
            // Refreshed at once so that a following CalculateOffset matches the new position. The
            // event is left to LateUpdate.
            UpdateBounds();
        }
    }

    private static void EnsureLayout() => Canvas.ForceUpdateCanvases();

    private void UpdatePrevData()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    /// <summary>View and content rectangles in the view's local space; content smaller than the view counts as filling it.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        if (view == null || _content == null) return;
        _viewBounds = view.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        _content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // The corners are brought into the view's space and boxed, so scaled or rotated
            // content is measured by the upright rectangle around it.
            var l = view.ScreenToLocal(corners[i]);
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        var size = max - min;
        var centre = (min + max) / 2;
        var pivot = _content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0)
        {
            // Widens small content to the view on the side away from its pivot, so it has no false
            // gap to close. The vertical case works alike: content from 200 to 300 in a view from
            // 0 to 300, with pivot y of 1, has its centre moved from 250 to 150 and counts as 0 to
            // 300.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to sit inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // A gap at the left is closed first, otherwise one at the right: content from 30 to
            // 530 in a view from 0 to 200 gives -30. UpdateBounds makes the content at least as
            // large as the view, so both gaps do not occur together.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        // Sub-pixel leftovers of the spring are not worth another frame.
        if (MathF.Abs(offset.X) < 1e-3f) offset.X = 0;
        if (MathF.Abs(offset.Y) < 1e-3f) offset.Y = 0;
        return offset;
    }

    /// <summary>
    /// Resistance that grows with the pull and stays below the view size: 100 units past the end of
    /// a 200-unit view shows as about 43. The sign of the input is kept, and an empty view gives 0.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below valid when Elasticity is 0; the content then snaps
        // back almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e to the power -x without calling Exp: for x = 1 it gives 1 / 2.715, about
        // 0.368.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        // Handed back through the ref parameter, so the caller must pass the same velocity in the
        // next frame for the motion to stay smooth.
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never past the target.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            // The output has just been set to the target, so the speed becomes zero and the spring
            // comes to rest.
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }
}
