/*
 * Turns pointer and selection events into a colour on one graphic. The event handlers record
 * flags, CurrentSelectionState ranks those flags into a single state, and ApplyState writes the
 * base colour times that state's tint to the graphic. Code that changes a flag has to call
 * ApplyState afterwards, since nothing here refreshes the colour by itself. ApplyState and
 * RestoreBase share the last colour written, which is how they tell the control's own tint from a
 * colour set elsewhere.
 */
namespace Zorvat.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tint of each state, multiplied into the target graphic's own colour.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f)
{
    /// <summary>
    /// Start from this rather than default(ColorBlock), whose multiplier is 0 and would turn the
    /// graphic fully transparent.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls: interactable or not, with a look per state (normal, hovered, pressed, selected,
/// disabled) tinted onto <see cref="TargetGraphic"/>. The graphic's own colour is kept as the base: a colour
/// set on it from outside becomes the new base.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private Color _baseColor = Color.White;
    /// <summary>
    /// The last colour written to the current graphic, or null if none was, in which case
    /// ApplyState takes the graphic's present colour as the base.
    /// </summary>
    private Color? _applied;

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool HasSelection { get; private set; }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; ApplyState(); }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            // Has to run while the field still holds the old graphic, so that graphic loses this
            // control's tint before it is let go.
            RestoreBase();
            _targetGraphic = value;
            _applied = null;
            if (value != null) _baseColor = value.Color;
            ApplyState();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                IsPointerDown = false;
                // Deselects only if this object holds the selection. The interactable flag is
                // already false here, so the ApplyState run by OnDeselect resolves to Disabled and
                // not to a passing Normal.
                if (HasSelection && EventSystem.Current?.CurrentSelectedGameObject == GameObject)
                    EventSystem.Current.SetSelectedGameObject(null);
            }
            ApplyState();
        }
    }

    public bool IsInteractable() => _interactable;

    /// <summary>
    /// The order of the tests is the priority: a control that is hovered, selected and held down
    /// reads as Pressed, and as Disabled once it isn't interactable.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether a press selects the control (text fields take the keyboard that way).</summary>
    protected virtual bool SelectOnPress => false;

    protected internal override void Awake()
    {
        if (_targetGraphic == null)
        {
            // A graphic assigned earlier wins over this lookup. Going through the property records
            // the base colour and applies the tint.
            var g = GetComponent<Graphic>();
            if (g != null) TargetGraphic = g;
        }
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        // Cleared here so that a control disabled under the pointer doesn't come back pressed or
        // highlighted.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable() && SelectOnPress) eventData.EventSystem?.SetSelectedGameObject(GameObject, eventData);
        // Set even when the control isn't interactable, because Disabled outranks Pressed.
        IsPointerDown = true;
        ApplyState();
    }

    /// <summary>
    /// Also arrives when a drag on another object takes over the press, so an up doesn't imply a
    /// click.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { IsPointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { IsPointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData eventData) { HasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { HasSelection = false; ApplyState(); }

    /// <summary>Selects this control with the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es != null && IsInteractable()) es.SetSelectedGameObject(GameObject);
    }

    protected void ApplyState()
    {
        var g = _targetGraphic;
        if (!g.Alive()) return;
        // Somebody else changed the colour: that is the new base.
        if (_applied == null || g.Color != _applied.Value) _baseColor = g.Color;
        if (Transition != Transition.ColorTint) return;
        var state = IsActiveAndEnabled ? CurrentSelectionState : SelectionState.Normal;
        var tint = _colors.For(state);
        var k = _colors.ColorMultiplier;
        // With base red 0.5 and tint 0.78, a multiplier of 1 gives 0.39. A multiplier of 2 gives
        // 1.56, clamped to 1, so the result is 0.5: the tint can't brighten the base.
        var c = new Color(
            _baseColor.R * Math.Clamp(tint.R * k, 0, 1),
            _baseColor.G * Math.Clamp(tint.G * k, 0, 1),
            _baseColor.B * Math.Clamp(tint.B * k, 0, 1),
            _baseColor.A * Math.Clamp(tint.A * k, 0, 1));
        // Without this record the next call would take the tinted colour for a new base and darken
        // it again, 0.5 to 0.39 to about 0.30.
        _applied = c;
        g.Color = c;
    }

    private void RestoreBase()
    {
        // A colour that differs from the last one applied was set from outside and is left alone.
        if (_targetGraphic.Alive() && _applied != null && _targetGraphic.Color == _applied.Value) _targetGraphic.Color = _baseColor;
    }
}
