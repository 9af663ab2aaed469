/*
 * Feeds simulated mouse, wheel and key input through an EventRig and checks which gestures come
 * out of a GestureRecognizer. The constructor subscribes to the recognizer's events and turns them
 * into short strings in _log, so comparing the list checks order, phase and amounts at once. Tests
 * change the rig's backend or call its press, move and release helpers, and a host step lets the
 * engine read the new state. Two tests look elsewhere: one at handlers found by name, the other at
 * the static events of InputState.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine.Input;
using Zorvat.Engine.Tests.Events;

namespace Zorvat.Engine.Tests.Input;

public class GestureTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the rig is in place before the first
    /// GameObject is made.
    /// </summary>
    private readonly EventRig _rig = new();
    private readonly GestureRecognizer _gestures;
    private readonly List<string> _log = new();

    public GestureTests()
    {
        var go = new GameObject("input");
        _gestures = go.AddComponent<GestureRecognizer>();
        // Switched off so that only the C# events report; the named-handler test turns it on
        // again.
        _gestures.SendMessages = false;
        // Only the down and drag entries get the " ui" suffix, so an expected "up0" says nothing
        // about where the press began.
        _gestures.FingerDown += f => _log.Add($"down{f.Finger}{(f.StartedOverUI ? " ui" : "")}");
        _gestures.FingerUp += f => _log.Add($"up{f.Finger}");
        _gestures.Tap += t => _log.Add("tap");
        _gestures.Drag += d => _log.Add($"drag {d.Phase} {d.DeltaMove.X},{d.DeltaMove.Y}{(d.StartedOverUI ? " ui" : "")}");
        _gestures.Pinch += p => _log.Add($"pinch {p.Phase} {p.Gap:0}");
    }

    public void Dispose() => _rig.Dispose();

    private void Step(double seconds = 1.0 / 60) => _rig.Host.Step(seconds);

    [Fact]
    public void A_one_finger_drag_starts_past_the_tolerance_updates_on_movement_and_ends_on_release()
    {
        var p = new Vector2(500, 300);
        _rig.Press(p);
        // 6 pixels stay within the tolerance and log nothing. At 12 the drag starts with the whole
        // way from the press, 12,0; the next move reports only the difference, 20 - 12 = 8 and 4 -
        // 0 = 4.
        _rig.MoveTo(p + new Vector2(6, 0));
        _rig.MoveTo(p + new Vector2(12, 0));
        _rig.MoveTo(p + new Vector2(20, 4));
        Step();   // no movement, no update
        _rig.Release();
        Assert.Equal(new[] { "down0", "drag Started 12,0", "drag Updated 8,4", "drag Ended 0,0", "up0" }, _log);
        Assert.False(_gestures.IsDragging);
    }

    [Theory]
    [InlineData(0.2, 0, true)]
    [InlineData(0.2, 9, true)]
    [InlineData(0.8, 0, false)]    // held too long
    [InlineData(0.2, 11, false)]   // moved into a drag
    public void A_tap_is_short_and_still(double seconds, int moved, bool taps)
    {
        var p = new Vector2(500, 300);
        _rig.Press(p);
        // Setting the position directly, without a frame of its own, lets the movement and the
        // hold time arrive in the same step.
        _rig.Backend.MousePosition = p + new Vector2(moved, 0);
        Step(seconds);
        _rig.Release();
        Assert.Equal(taps, _log.Contains("tap"));
    }

    [Fact]
    public void A_press_that_starts_on_UI_is_marked_so_through_its_drag()
    {
        _rig.Blocker("panel", new RectF(0, 0, 200, 200));
        _rig.Press(new Vector2(100, 100));
        Assert.True(_gestures.PressStartedOverUI);
        // The first move is already past the tolerance, so it gives Started with 400 - 100 = 300
        // on both axes and no Updated. The flag comes from the press position and stays set off
        // the panel.
        _rig.MoveTo(new Vector2(400, 400));   // leaves the panel
        _rig.Release();
        Assert.Equal(new[] { "down0 ui", "drag Started 300,300 ui", "drag Ended 0,0 ui", "up0" }, _log);
    }

    [Fact]
    public void The_wheel_pinches_about_the_cursor_and_ends_after_a_pause_but_not_over_UI()
    {
        _rig.Backend.MousePosition = new Vector2(640, 360);
        _rig.Backend.WheelDelta = 1;
        Step();
        _rig.Backend.WheelDelta = -2;
        Step();
        // The wheel must read 0 for the pause to count. After 0.1 s the pinch is still open;
        // another 0.2 s closes it with its last gap. The expected gaps fit a factor of 1.1 per
        // notch: 200 * 1.1 = 220, then 220 / 1.21 = 181.8, logged as 182.
        _rig.Backend.WheelDelta = 0;
        Step(0.1);
        Assert.True(_gestures.IsPinching);
        Step(0.2);
        Assert.Equal(new[] { "pinch Started 200", "pinch Updated 220", "pinch Updated 182", "pinch Ended 182" }, _log);

        _log.Clear();
        _rig.Blocker("list", new RectF(0, 0, 1280, 720));
        _rig.Backend.WheelDelta = 1;
        Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void Ctrl_drag_is_a_pinch_and_no_drag()
    {
        var p = new Vector2(600, 300);
        _rig.Backend.SetKey(Key.LeftControl, true);
        _rig.Press(p);
        _rig.MoveTo(p + new Vector2(50, 0));   // the cursor moves away from the centre: the gap grows
        _rig.MoveTo(p + new Vector2(-50, 0));
        _rig.Release();
        // The gap changes by twice the sideways offset from the press: 200 + 2 * 50 = 300 and 200
        // - 2 * 50 = 100. Comparing the full list also proves that no drag was logged.
        Assert.Equal(new[] { "down0", "down1", "pinch Started 200", "pinch Updated 300", "pinch Updated 100", "pinch Ended 100", "up1", "up0" }, _log);
    }

    [Fact]
    public void Named_handlers_on_the_object_get_the_gestures()
    {
        _gestures.SendMessages = true;
        // The listener has to sit on the recognizer's own GameObject to be reached.
        var listener = _gestures.GameObject.AddComponent<NamedListener>();
        _rig.Press(new Vector2(10, 10));
        _rig.Release();
        Assert.Equal(new[] { "OnFingerDown", "OnTap", "OnFingerUp" }, listener.Calls);
    }

    [Fact]
    public void Back_key_focus_changes_and_any_key()
    {
        var events = new List<string>();
        InputState.BackPressed += () => events.Add("back");
        InputState.FocusLost += () => events.Add("lost");
        InputState.FocusRegained += () => events.Add("regained");

        _rig.Backend.SetKey(Key.Escape, true);
        Step();
        Assert.True(InputState.AnyKey);
        // Escape is still held here; a second "back" would break the expected list, so the event
        // must fire on the press only.
        Step();
        _rig.Backend.SetKey(Key.Escape, false);
        Step();
        Assert.False(InputState.AnyKey);
        _rig.Backend.IsFocused = false;
        Step();
        // A second unfocused frame shows that "lost" is raised on the change, not once per frame.
        Step();
        _rig.Backend.IsFocused = true;
        Step();
        _rig.Backend.SetMouseButton(1, true);
        Step();
        Assert.True(InputState.AnyKey);
        Assert.Equal(new[] { "back", "lost", "regained" }, events);
    }

    public sealed class NamedListener : Component
    {
        public readonly List<string> Calls = new();
        public void OnFingerDown(FingerEvent e) => Calls.Add(nameof(OnFingerDown));
        public void OnFingerUp(FingerEvent e) => Calls.Add(nameof(OnFingerUp));
        public void OnTap(TapGesture e) => Calls.Add(nameof(OnTap));
    }
}
