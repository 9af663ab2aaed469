/*
 * Drives pointer input through the event system and checks which objects receive which events, and
 * in what order. EventRig supplies the host, camera, raycasters and a shared log; its recorders
 * append "name:event" lines there. Press, MoveTo and Release each set the mouse state and run one
 * frame, and the tests then compare the log. Map points project at 100 pixels per unit with the
 * world origin at the screen centre, (640, 360), so a unit box at the origin spans x 590 to 690.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Events;

public class EventSystemTests : IDisposable
{
    private readonly EventRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private static readonly RectF Whole = new(0, 0, 1280, 720);

    [Fact]
    public void Raycast_lists_everything_under_the_pointer_UI_first_then_map_objects_nearest_first()
    {
        // Created before "near" but farther away in z (5 against 1), so the expected order cannot
        // come from creation order.
        var far = _rig.MapObject<Recorder>("far", new Vector3(0, 0, 5));
        var near = _rig.MapObject<Recorder>("near", new Vector3(0.2f, 0, 1));
        _rig.MapObject<Recorder>("obstacle", new Vector3(0, 0, 0), Layers.Obstacle);   // not on the touch layer
        var panel = _rig.UiElement<Recorder>("panel", new RectF(600, 300, 100, 100));
        // Added after the panel and therefore drawn above it. Its rectangle is in screen
        // coordinates, not relative to the panel.
        var button = _rig.UiElement<Recorder>("button", new RectF(620, 340, 40, 40), panel.GameObject);

        var hits = new List<RaycastResult>();
        _rig.Events.RaycastAll(new Vector2(640, 360), hits);
        Assert.Equal(new[] { "button", "panel", "near", "far" }, hits.Select(h => h.GameObject!.Name));
        Assert.Equal(new[] { Layers.UI, Layers.UI, Layers.Trigger, Layers.Trigger }, hits.Select(h => h.Layer));

        Assert.True(_rig.Events.IsPointerOverUI(new Vector2(640, 360)));
        // x = 740 is past the panel, which ends at 700, so no UI rectangle contains the point.
        Assert.False(_rig.Events.IsPointerOverUI(new Vector2(690 + 50, 360)));
        Assert.True(_rig.Events.IsPointerOverGameObject(new Vector2(650, 360)));   // map only
        Assert.False(_rig.Events.IsPointerOverGameObject(new Vector2(100, 100)));
        _ = far; _ = near; _ = button;
    }

    [Fact]
    public void The_topmost_hit_takes_the_press_and_a_click_bubbles_to_the_nearest_parent_that_handles_it()
    {
        var button = _rig.UiElement<Recorder>("button", new RectF(100, 100, 200, 100));
        var label = new GameObject("label") { Layer = Layers.UI };   // no handler of its own
        label.Transform.SetParent(button.Transform);
        _rig.Ui.Targets.Add((label, new RectF(120, 120, 50, 20)));
        // World x of -5 lands at screen x = 640 - 500 = 140. No shelf entry may show up in the
        // log, because a press goes to the topmost hit alone.
        _rig.MapObject<Recorder>("shelf", new Vector3(-5, 2.4f, 0));   // under the button on screen

        _rig.Press(new Vector2(130, 125));
        _rig.Release();
        // The label is what gets hit, but it has no handler, so the events climb to its parent.
        // Enter is logged for the button as an ancestor of the hovered label.
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click" }, _rig.Log);
    }

    [Fact]
    public void A_full_screen_blocker_stops_everything_below_it()
    {
        _rig.UiElement<Recorder>("button", new RectF(100, 100, 200, 100));
        var shelf = _rig.MapObject<Recorder>("shelf", Vector3.Zero);
        // The blocker has no components and no parent, so a press that lands on it finds no
        // handler and ends there.
        var blocker = _rig.Blocker("modal", Whole);

        _rig.Press(new Vector2(150, 150));
        _rig.Release();
        _rig.Press(_rig.ScreenOf(Vector3.Zero));
        _rig.Release();
        Assert.Empty(_rig.Log);
        Assert.True(_rig.Events.IsPointerOverGameObject());

        // RectRaycaster skips inactive objects, so the same point now reaches the shelf.
        blocker.SetActive(false);
        _rig.Press(_rig.ScreenOf(Vector3.Zero));
        _rig.Release();
        Assert.Equal(new[] { "shelf:enter", "shelf:down", "shelf:up", "shelf:click" }, _rig.Log);
        _ = shelf;
    }

    /// <summary>
    /// The boundary is inclusive: 9 pixels is still a click, 10 is already a drag.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, true)]
    public void A_press_becomes_a_drag_only_past_the_threshold_and_then_does_not_click(int pixels, bool drags)
    {
        var list = _rig.UiElement<DragRecorder>("list", new RectF(0, 0, 600, 600));
        var row = _rig.UiElement<Recorder>("row", new RectF(100, 100, 200, 50), list.GameObject);
        var start = new Vector2(150, 120);

        _rig.Press(start);
        // Even at 11 pixels the pointer ends at y = 131, inside the row (100 to 150), so leaving
        // the row cannot be what suppresses the click.
        _rig.MoveTo(start + new Vector2(0, pixels));
        _rig.Release();

        // When the drag begins, the row gets its up event early, before the first drag event, and
        // loses its click. The list takes the drag because the row has no drag handlers.
        var expected = drags
            ? new[] { "row:down", "list:init", "list:begin", "row:up", "list:drag", "list:end" }
            : new[] { "row:down", "list:init", "row:up", "row:click" };
        // Enter events are left out since both the row and its parent log them, which has nothing
        // to do with the drag.
        Assert.Equal(expected, _rig.Log.Where(l => !l.EndsWith(":enter")));
        // The movement spent reaching the threshold counts towards the drag and is not subtracted.
        if (drags) Assert.Equal(new Vector2(0, pixels), list.Dragged);
        _ = row;
    }

    [Fact]
    public void Releasing_away_from_the_pressed_object_gives_up_but_no_click()
    {
        _rig.UiElement<Recorder>("a", new RectF(0, 0, 100, 100));
        _rig.UiElement<Recorder>("b", new RectF(200, 0, 100, 100));
        _rig.Press(new Vector2(50, 50));
        // Position and button change in the same frame. The expected log shows the release is
        // handled before the hover moves on, with a:up ahead of a:exit.
        _rig.Release(new Vector2(250, 50));
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:exit", "b:enter" }, _rig.Log);
    }

    [Fact]
    public void A_live_press_handed_to_another_object_drags_that_object_on()
    {
        var building = _rig.MapObject<Recorder>("building", Vector3.Zero);
        var handle = _rig.UiElement<DragRecorder>("handle", new RectF(0, 0, 50, 50));   // elsewhere on screen
        var p = _rig.ScreenOf(Vector3.Zero);

        _rig.Press(p);
        var press = _rig.Events.MousePointer;
        Assert.Same(building.GameObject, press.PointerPress);

        // Takes effect inside the call, without a frame: the old object gets up but no click, and
        // the new one starts dragging although the pointer is nowhere near it.
        EventSystem.HandOverPress(press, handle.GameObject);
        Assert.Equal(new[] { "building:enter", "building:down", "building:up", "handle:init", "handle:begin" }, _rig.Log);

        _rig.Log.Clear();
        _rig.MoveTo(p + new Vector2(3, 0));   // below the threshold: the drag is already running
        _rig.MoveTo(p + new Vector2(30, 0));
        _rig.Release();
        // The building logs no exit, because 30 pixels right of centre (x = 670) is still inside
        // its box.
        Assert.Equal(new[] { "handle:drag", "handle:drag", "handle:up", "handle:end" }, _rig.Log);
        // Drag deltas of 3 and 27 add up to 30.
        Assert.Equal(new Vector2(30, 0), handle.Dragged);
    }

    [Fact]
    public void Hovering_enters_and_exits_up_to_the_common_parent_and_scroll_bubbles()
    {
        var panel = _rig.UiElement<Recorder>("panel", new RectF(0, 0, 400, 400));
        _rig.UiElement<Recorder>("a", new RectF(0, 0, 100, 100), panel.GameObject);
        _rig.UiElement<Recorder>("b", new RectF(200, 0, 100, 100), panel.GameObject);

        _rig.MoveTo(new Vector2(50, 50));
        // From a to its sibling b the panel stays hovered, so it gets neither exit nor enter.
        // Events run from the inner object outwards, hence a before panel.
        _rig.MoveTo(new Vector2(250, 50));
        _rig.MoveTo(new Vector2(900, 600));
        Assert.Equal(new[] { "a:enter", "panel:enter", "a:exit", "b:enter", "b:exit", "panel:exit" }, _rig.Log);

        _rig.Log.Clear();
        _rig.Backend.MousePosition = new Vector2(250, 50);
        _rig.Backend.WheelDelta = 1;
        _rig.Host.Step();
        // The pointer also comes back from empty space in this frame, so enter events share the
        // log and only the scroll entry is looked for.
        Assert.Contains("b:scroll", _rig.Log);
    }

    [Fact]
    public void A_trigger_raises_its_entries_and_takes_the_events_it_has_none_for()
    {
        var parent = _rig.MapObject<Recorder>("parent", new Vector3(0, 0, 1));
        // Built by hand instead of with MapObject, since a Recorder on the same object would write
        // its own entries.
        var building = new GameObject("building") { Layer = Layers.Trigger };
        building.Transform.SetParent(parent.Transform, false);
        building.AddComponent<Zorvat.Engine.Physics.BoxCollider2D>();
        var trigger = building.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerDown, _ => _rig.Log.Add("trigger:down"));
        trigger.Add(EventTriggerType.PointerUp, _ => _rig.Log.Add("trigger:up"));

        _rig.Press(_rig.ScreenOf(Vector3.Zero));
        _rig.Release();
        // Enter reaches the parent as part of the hovered chain. The click does not bubble up to
        // it: the trigger has no entry for clicks but still counts as their handler.
        Assert.Equal(new[] { "parent:enter", "trigger:down", "trigger:up" }, _rig.Log);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        void Note(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        // This event is static and outlives the rig, so the finally block must unsubscribe even
        // when an assertion fails.
        Engine.Log.Written += Note;
        try
        {
            var thrower = _rig.UiElement<Thrower>("thrower", new RectF(0, 0, 100, 100));
            // Attached after the Thrower on the same object; its "down" entry shows that one
            // handler's exception does not keep the next from running.
            _rig.Attach<Recorder>(thrower.GameObject);
            _rig.Press(new Vector2(10, 10));
            Assert.Contains("thrower:down", _rig.Log);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Engine.Log.Written -= Note; }
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
