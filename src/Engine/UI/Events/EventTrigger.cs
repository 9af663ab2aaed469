namespace Zorvat.Engine.UI;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick,
    InitializePotentialDrag, BeginDrag, Drag, EndDrag, Drop, Scroll,
    UpdateSelected, Select, Deselect,
}

/// <summary>
/// Raises listeners for chosen pointer events of its object, for owners that would rather add a callback
/// than implement a handler. Events without an entry do nothing (they still count as handled here, so a
/// trigger stops the search up the parent chain).
/// </summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) { EventId = eventId; }
        public EventTriggerType EventId { get; }
        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    private InstanceOwned<List<Entry>> _triggers;

    /// <summary>The entries of this trigger; a copy of the object starts with none.</summary>
    public List<Entry> Triggers => _triggers.Get(this, static () => new List<Entry>());

    /// <summary>Adds a listener for an event, creating its entry when needed.</summary>
    public void Add(EventTriggerType id, Action<BaseEventData> listener)
    {
        var entry = Triggers.Find(e => e.EventId == id);
        if (entry == null) Triggers.Add(entry = new Entry(id));
        entry.Callback.AddListener(listener);
    }

    private void Raise(EventTriggerType id, BaseEventData data)
    {
        foreach (var e in Triggers.ToArray())
            if (e.EventId == id) e.Callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData d) => Raise(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Raise(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Raise(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Raise(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Raise(EventTriggerType.PointerClick, d);
    public void OnInitializePotentialDrag(PointerEventData d) => Raise(EventTriggerType.InitializePotentialDrag, d);
    public void OnBeginDrag(PointerEventData d) => Raise(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Raise(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Raise(EventTriggerType.EndDrag, d);
    public void OnDrop(PointerEventData d) => Raise(EventTriggerType.Drop, d);
    public void OnScroll(PointerEventData d) => Raise(EventTriggerType.Scroll, d);
    public void OnUpdateSelected(BaseEventData d) => Raise(EventTriggerType.UpdateSelected, d);
    public void OnSelect(BaseEventData d) => Raise(EventTriggerType.Select, d);
    public void OnDeselect(BaseEventData d) => Raise(EventTriggerType.Deselect, d);
}
