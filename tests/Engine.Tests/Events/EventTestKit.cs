/*
 * Provides the recording components, a simple UI raycaster and the rig that the event tests are
 * built on. The rig owns a headless host and one log, and Attach points each Recorder it adds at
 * that log, so events from different objects end up in one ordered list. UI elements are
 * rectangles registered with RectRaycaster, while map objects are hit through their colliders and
 * the camera. Input helpers write to the headless backend and then step the host, which is when
 * the event system handles them.
 */
using System.Numerics;
using Zorvat.Engine.Physics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Events;

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
public class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    /// <summary>
    /// Starts as a private list and is replaced by EventRig.Attach. A Recorder added directly with
    /// AddComponent keeps its own list, and its events do not show in the rig's log.
    /// </summary>
    public List<string> Log = new();
    protected void Note(string what) => Log.Add($"{GameObject.Name}:{what}");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnScroll(PointerEventData e) => Note("scroll");
}

/// <summary>A recorder that also takes drags.</summary>
public sealed class DragRecorder : Recorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Sum of the deltas received, so it equals the whole drag distance however many frames the
    /// drag took.
    /// </summary>
    public Vector2 Dragged;
    public void OnInitializePotentialDrag(PointerEventData e) => Note("init");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) { Dragged += e.Delta; Note("drag"); }
    public void OnEndDrag(PointerEventData e) => Note("end");
}

/// <summary>Stands in for a UI canvas: screen rectangles, the last added drawn on top.</summary>
public sealed class RectRaycaster : BaseRaycaster
{
    /// <summary>
    /// List order is drawing order, so a parent has to be added before the children that should lie
    /// on top of it.
    /// </summary>
    public readonly List<(GameObject go, RectF rect)> Targets = new();
    public int Priority = 100;
    public override int SortOrderPriority => Priority;

    public override void Raycast(PointerEventData data, List<RaycastResult> results)
    {
        var index = 0;
        // Walks backwards so the topmost target is reported first. With three targets of which 0
        // and 2 are hit, the results are Depth 2 with Index 0, then Depth 0 with Index 1. Hits are
        // appended to the list, which is not cleared here.
        for (var i = Targets.Count - 1; i >= 0; i--)
        {
            var (go, rect) = Targets[i];
            if (!go.ActiveInHierarchy || !rect.Contains(data.Position)) continue;
            results.Add(new RaycastResult { GameObject = go, Module = this, Depth = i, Index = index++, ScreenPosition = data.Position });
        }
    }
}

/// <summary>An engine with an event system, a map camera and raycaster, and a stand-in UI raycaster.</summary>
public sealed class EventRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the first
    /// GameObject is made.
    /// </summary>
    public readonly EngineHost Host = EngineHost.CreateHeadless(new ManualClock());
    public readonly List<string> Log = new();
    public readonly EventSystem Events;
    public readonly RectRaycaster Ui;
    public readonly Camera Camera;

    public EventRig()
    {
        var cam = new GameObject("camera");
        Camera = cam.AddComponent<Camera>();
        // The size is half the visible height: 720 pixels / (2 * 3.6) units = 100. Tests rely on
        // this figure for their screen points.
        Camera.OrthographicSize = 3.6f;   // 100 pixels per unit on a 1280 x 720 screen
        cam.AddComponent<Physics2DRaycaster>();
        Events = new GameObject("events").AddComponent<EventSystem>();
        Ui = new GameObject("canvas").AddComponent<RectRaycaster>();
        // Runs one frame up front, so a test's first input does not fall into the host's first
        // frame.
        Host.Step();
    }

    /// <summary>
    /// The cast holds because Host comes from CreateHeadless; with another input backend it would
    /// throw.
    /// </summary>
    public HeadlessBackend Backend => (HeadlessBackend)Host.Input;

    /// <summary>
    /// The rectangle is in screen pixels even when a parent is given. The parent matters for event
    /// bubbling and activation, not for placement.
    /// </summary>
    public T UiElement<T>(string name, RectF screenRect, GameObject? parent = null) where T : Component, new()
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        if (parent != null) go.Transform.SetParent(parent.Transform);
        Ui.Targets.Add((go, screenRect));
        return Attach<T>(go);
    }

    /// <summary>
    /// Registers a target without any component: it absorbs hits but has nothing to handle them.
    /// </summary>
    public GameObject Blocker(string name, RectF screenRect)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        Ui.Targets.Add((go, screenRect));
        return go;
    }

    /// <summary>A map object with a 1 x 1 box collider on the touch layer at a world point.</summary>
    public T MapObject<T>(string name, Vector3 world, int layer = Layers.Trigger) where T : Component, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = world;
        go.AddComponent<BoxCollider2D>();
        return Attach<T>(go);
    }

    public T Attach<T>(GameObject go) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        if (c is Recorder r) r.Log = Log;
        return c;
    }

    public Vector2 ScreenOf(Vector3 world) => Camera.WorldToScreen(world);

    /// <summary>
    /// Backend state persists between calls, so moving after Press without Release keeps the button
    /// held, which is how tests drag.
    /// </summary>
    public void MoveTo(Vector2 p) { Backend.MousePosition = p; Host.Step(); }
    public void Press(Vector2 p) { Backend.MousePosition = p; Backend.SetMouseButton(0, true); Host.Step(); }
    public void Release() { Backend.SetMouseButton(0, false); Host.Step(); }
    /// <summary>
    /// Sets the position without stepping, so move and release arrive in the same frame.
    /// </summary>
    public void Release(Vector2 p) { Backend.MousePosition = p; Release(); }

    public void Dispose() => Host.Dispose();
}
