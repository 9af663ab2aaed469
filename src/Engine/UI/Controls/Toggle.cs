/*
 * Switches a boolean on click and keeps grouped toggles exclusive. Every change goes through
 * Toggle.Set, which asks the group whether switching off is allowed, stores the value, has the
 * group switch the others off, and then raises the event. A group knows only its registered
 * toggles: they join when enabled and leave when disabled, keeping their value meanwhile.
 */
namespace Zorvat.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>; the
/// <see cref="Graphic"/> (the check mark) shows while on. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    private InstanceOwned<UIEvent<bool>> _onValueChanged;

    public UIEvent<bool> OnValueChanged => _onValueChanged.Get(this, static () => new UIEvent<bool>());

    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowGraphic(); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle isn't registered here; OnEnable does it later.
            if (value != null && IsActiveAndEnabled) value.Register(this);
            if (value != null && _isOn && IsActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.Register(this);
            // The newcomer wins: if A is on and B was switched on while disabled, enabling B
            // switches A off.
            if (_isOn) _group.NotifyOn(this);
        }
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last one on in a group that must keep one stays on.
        if (!value && _group != null && IsActiveAndEnabled && !_group.AllowSwitchOff && _group.IsOnlyOneOn(this)) return;
        // Stored before the group is told, so listeners of the toggles being switched off already
        // see this one on. Their events come before this one's.
        _isOn = value;
        if (value && _group != null && IsActiveAndEnabled) _group.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void ShowGraphic()
    {
        if (_graphic.Alive()) _graphic.Enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> off, exactly one once any is on.</summary>
public class ToggleGroup : Component
{
    private InstanceOwned<List<Toggle>> _list;
    private List<Toggle> _toggles => _list.Get(this, static () => new List<Toggle>());

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        // Loops over a copy, because listeners run inside Set and may register or unregister
        // toggles.
        foreach (var t in _toggles.ToArray()) t.Set(false, notify);
        AllowSwitchOff = keep;
    }

    internal void Register(Toggle t)
    {
        // A toggle listed twice would count as two in IsOnlyOneOn and escape that guard.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Guards the last toggle: with A and B both on the count is 2, so A may go off, but then B may
    /// not.
    /// </summary>
    internal bool IsOnlyOneOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        var keep = AllowSwitchOff;
        // Lifts the keep-one rule while the others go off, then restores it below. They raise
        // their events even if the new one was set without notifying.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (t != on) t.Set(false, true);
        AllowSwitchOff = keep;
    }
}
