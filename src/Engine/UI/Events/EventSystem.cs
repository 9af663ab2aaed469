using System.Numerics;
using Zorvat.Engine.Input;

namespace Zorvat.Engine.UI;

/// <summary>
/// Delivers the mouse to the UI and to map objects as pointer events: enter and exit, down, up, click,
/// drag (after <see cref="PixelDragThreshold"/> pixels) and scroll, each to the first object under the
/// pointer, or its nearest parent, that handles it. Runs in the host's input phase, before any Update.
/// The latest enabled event system is <see cref="Current"/>; only it processes input.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> Systems = new();
    private InstanceOwned<List<RaycastResult>> _resultList;
    private InstanceOwned<List<BaseRaycaster>> _raycasterList;
    private InstanceOwned<PointerEventData> _mouse;
    private InstanceOwned<BaseEventData> _baseData;
    private EngineHost? _subscribedHost;
    private object? _subscriber;
    private bool _hasPosition;
    private bool _selecting;

    static EventSystem()
    {
        EngineHost.Initialized += _ => Systems.Clear();
    }

    public static EventSystem? Current
    {
        get
        {
            for (var i = Systems.Count - 1; i >= 0; i--)
                if (Systems[i].Alive() && Systems[i].IsActiveAndEnabled) return Systems[i];
            return null;
        }
    }

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Two presses on the same object within this many seconds count as a double click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>The mouse pointer's data: what it presses, drags and hovers.</summary>
    public PointerEventData MousePointer => _mouse.Get(this, static owner => new PointerEventData((EventSystem)owner));

    private List<RaycastResult> _results => _resultList.Get(this, static () => new List<RaycastResult>());
    private List<BaseRaycaster> _raycasters => _raycasterList.Get(this, static () => new List<BaseRaycaster>());

    private BaseEventData BaseData
    {
        get
        {
            var d = _baseData.Get(this, static owner => new BaseEventData((EventSystem)owner));
            d.Reset();
            return d;
        }
    }

    protected internal override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
        var host = EngineHost.Current;
        if (host != null && (_subscribedHost != host || _subscriber != this))
        {
            InputState.Refresh();
            host.InputPhase += Process;
            _subscribedHost = host;
            _subscriber = this;
        }
    }

    protected internal override void OnDisable()
    {
        Systems.Remove(this);
        if (_subscribedHost != null && _subscriber == this) _subscribedHost.InputPhase -= Process;
        _subscribedHost = null;
        _subscriber = null;
    }

    // ---- Raycasts ----

    /// <summary>Everything under the pointer, nearest first: UI in front of the map, each module's own order kept.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        _raycasters.Clear();
        _raycasters.AddRange(BaseRaycaster.All);
        foreach (var r in _raycasters)
        {
            if (!r.Alive() || !r.IsActiveAndEnabled) continue;
            try { r.Raycast(eventData, results); }
            catch (Exception e) { Log.Exception(e, $"Raycast of {r.GameObject.Name}"); }
        }
        if (results.Count > 1) SortResults(results);
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        var data = new PointerEventData(this) { Position = screenPoint };
        RaycastAll(data, results);
    }

    private static void SortResults(List<RaycastResult> results)
    {
        // Insertion sort: stable, and the lists are short.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && Compare(results[j], item) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module && a.Module != null && b.Module != null)
        {
            var p = b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (p != 0) return p;
            p = b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
            if (p != 0) return p;
            p = b.Depth.CompareTo(a.Depth);
            if (p != 0) return p;
            return b.Module.RegistrationOrder.CompareTo(a.Module.RegistrationOrder);
        }
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>Whether the mouse was over any object (UI or map) at the last processed frame.</summary>
    public bool IsPointerOverGameObject() => _mouse.IsOwnedBy(this) && MousePointer.PointerEnter.Alive();

    /// <summary>Whether anything that raycasts (UI or map object) lies under the screen point now.</summary>
    public bool IsPointerOverGameObject(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _results);
        return _results.Count > 0;
    }

    /// <summary>Whether a UI element (a hit of a UI raycaster, not a map object) lies under the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _results);
        foreach (var r in _results)
            if (r.Module != null && r.Module.IsUI) return true;
        return false;
    }

    // ---- Selection ----

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data = null)
    {
        if (_selecting)
        {
            // A control that lets go of the selection while it is being deselected asks for nothing new.
            if (selected == null) return;
            Log.Error($"Selecting {selected.Name} while already selecting an object.");
            return;
        }
        if (selected == CurrentSelectedGameObject) return;
        _selecting = true;
        try
        {
            data ??= BaseData;
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    // ---- Hand-over ----

    /// <summary>
    /// Moves a live press to another object, as when a long press lifts a building and the finger goes
    /// on dragging its handle: the old object gets its pointer-up, the new one (or its nearest drag
    /// handler) becomes the press and the drag target and gets the begin-drag at once.
    /// </summary>
    public static void HandOverPress(PointerEventData data, GameObject target)
    {
        if (!target.Alive()) return;
        var old = data.PointerPress;
        if (old.Alive() && old != target) ExecuteEvents.Execute(old, data, ExecuteEvents.PointerUpHandler);
        if (data.Dragging && data.PointerDrag.Alive() && data.PointerDrag != target)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);

        var dragTarget = ExecuteEvents.GetEventHandler<IDragHandler>(target) ?? target;
        data.EligibleForClick = false;
        data.SetPress(dragTarget);
        data.RawPointerPress = target;
        data.PointerDrag = dragTarget;
        ExecuteEvents.Execute(dragTarget, data, ExecuteEvents.InitializePotentialDragHandler);
        data.Dragging = true;
        ExecuteEvents.Execute(dragTarget, data, ExecuteEvents.BeginDragHandler);
    }

    // ---- Frame processing ----

    private void Process()
    {
        if (!this.Alive() || !IsActiveAndEnabled || Current != this) return;
        InputState.Refresh();
        if (CurrentSelectedGameObject != null)
        {
            if (!CurrentSelectedGameObject.Alive() || !CurrentSelectedGameObject.ActiveInHierarchy) SetSelectedGameObject(null);
            else ExecuteEvents.Execute(CurrentSelectedGameObject, BaseData, ExecuteEvents.UpdateSelectedHandler);
        }
        ProcessMouse();
    }

    private void ProcessMouse()
    {
        var had = _hasPosition && _mouse.IsOwnedBy(this);
        var d = MousePointer;
        d.Reset();
        var pos = InputState.MousePosition;
        d.Delta = had ? pos - d.Position : Vector2.Zero;
        d.Position = pos;
        _hasPosition = true;
        d.Button = InputButton.Left;
        d.ScrollDelta = new Vector2(0, InputState.WheelDelta);

        RaycastAll(d, _results);
        d.PointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;

        ProcessPress(d, InputState.GetMouseButtonDown(0), InputState.GetMouseButtonUp(0));
        HandlePointerExitAndEnter(d, d.PointerCurrentRaycast.GameObject);
        ProcessDrag(d);
        if (d.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(d.PointerCurrentRaycast.GameObject, d, ExecuteEvents.ScrollHandler);
    }

    private void ProcessPress(PointerEventData d, bool pressed, bool released)
    {
        var over = d.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            d.EligibleForClick = true;
            d.Delta = Vector2.Zero;
            d.Dragging = false;
            d.UseDragThreshold = true;
            d.PressPosition = d.Position;
            d.PointerPressRaycast = d.PointerCurrentRaycast;

            var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(null, d);

            if (d.PointerEnter != over) HandlePointerExitAndEnter(d, over);

            var newPressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.PointerDownHandler)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = EngineHost.Current?.Clock.RealtimeSeconds ?? 0;
            if (newPressed != null && newPressed == d.LastPress && now - d.ClickTime < MultiClickInterval) d.ClickCount++;
            else d.ClickCount = 1;
            d.ClickTime = now;
            d.SetPress(newPressed);
            d.RawPointerPress = over;
            d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (d.PointerDrag != null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDragHandler);
        }

        if (released)
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
            var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (d.PointerPress != null && d.PointerPress == upHandler && d.EligibleForClick)
                ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerClickHandler);
            else if (d.PointerDrag != null && d.Dragging)
                ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.DropHandler);

            d.EligibleForClick = false;
            d.SetPress(null);
            d.RawPointerPress = null;
            if (d.PointerDrag != null && d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDragHandler);
            d.Dragging = false;
            d.PointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (d.PointerDrag == null || !d.IsPointerMoving()) return;
        if (!d.Dragging && ShouldStartDrag(d.PressPosition, d.Position, PixelDragThreshold, d.UseDragThreshold))
        {
            d.Dragging = true;
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDragHandler);
        }
        if (!d.Dragging) return;
        // A drag that starts ends the press of whatever was pressed under it: no click follows.
        if (d.PointerPress != d.PointerDrag)
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
            d.EligibleForClick = false;
            d.SetPress(null);
            d.RawPointerPress = null;
        }
        ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.DragHandler);
    }

    private static bool ShouldStartDrag(Vector2 press, Vector2 current, float threshold, bool useThreshold) =>
        !useThreshold || (press - current).LengthSquared() >= threshold * threshold;

    private static void HandlePointerExitAndEnter(PointerEventData d, GameObject? newEnter)
    {
        if (!newEnter.Alive()) newEnter = null;
        if (newEnter == null || d.PointerEnter == null)
        {
            // Innermost first, as when leaving them one by one.
            var hovered = d.Hovered.ToArray();
            d.Hovered.Clear();
            for (var t = d.PointerEnter.Alive() ? d.PointerEnter.Transform : null; t != null; t = t.Parent)
            {
                var i = Array.IndexOf(hovered, t.GameObject);
                if (i < 0) continue;
                hovered[i] = null!;
                ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerExitHandler);
            }
            foreach (var h in hovered)
                if (h != null) ExecuteEvents.Execute(h, d, ExecuteEvents.PointerExitHandler);
            if (newEnter == null)
            {
                d.PointerEnter = null;
                return;
            }
        }
        if (d.PointerEnter == newEnter) return;

        var common = CommonRoot(d.PointerEnter, newEnter);
        if (d.PointerEnter != null)
        {
            for (var t = d.PointerEnter.Alive() ? d.PointerEnter.Transform : null; t != null; t = t.Parent)
            {
                if (common != null && common.Transform == t) break;
                ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerExitHandler);
                d.Hovered.Remove(t.GameObject);
            }
            d.Hovered.RemoveAll(static g => !g.Alive());
        }
        d.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t != null; t = t.Parent)
        {
            if (common != null && common.Transform == t) break;
            ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerEnterHandler);
            if (!d.Hovered.Contains(t.GameObject)) d.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (!a.Alive() || !b.Alive()) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.GameObject;
        return null;
    }
}
