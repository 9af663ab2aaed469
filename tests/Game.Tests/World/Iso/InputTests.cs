/*
 * Plays mouse, wheel and key input through the headless backend and watches what InputMgr makes of
 * it: pans, glides, zooms, taps and quit requests. A test sets the backend's state and then steps
 * a frame, because input is only seen when a frame runs; a press, each move and the release
 * therefore take a frame of their own. Pans and zooms show in CameraMgr's centre and size, while
 * taps and Escape arrive as events.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Engine.Physics;
using Zorvat.Engine.UI;
using Zorvat.World;

namespace Zorvat.Tests.World.Iso;

/// <summary>The mouse standing in for touch, frame by frame through the headless backend.</summary>
public class InputTests : IDisposable
{
    private readonly MapScope _map = new(cameraSize: 8, contentProjection: true);
    private readonly CameraMgr _cam;
    private readonly InputMgr _input;

    public InputTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _cam = new GameObject("CameraMgr").AddComponent<CameraMgr>();
        // The view spans about 5.8 to 34.2 across and -18 to -2 up, well inside the world, so the
        // clamp does not cut the drags short.
        _cam.Init(16, 4, new RectF(-45, -50, 170, 88), 8, new Vector2(20, -10));
        _input = new GameObject("InputMgr").AddComponent<InputMgr>();
        _map.Host.Step();
    }

    public void Dispose() => _map.Dispose();

    private void Frame() => _map.Host.Step(1 / 60.0);

    private void MouseTo(float x, float y) { _map.Backend.MousePosition = new Vector2(x, y); Frame(); }

    /// <summary>Presses at the centre and drags left by 20 pixels a frame.</summary>
    private void DragLeft(int frames)
    {
        // The pointer is in place before the button goes down, so the press itself is not a
        // movement. Six frames end at x = 520.
        _map.Backend.MousePosition = new Vector2(640, 360);
        _map.Backend.SetMouseButton(0, true);
        Frame();
        for (var i = 1; i <= frames; i++) MouseTo(640 - 20 * i, 360);
    }

    private void Release() { _map.Backend.SetMouseButton(0, false); Frame(); }

    [Fact]
    public void One_world_click_per_frame()
    {
        // Asking leaves the frame's one click available; CheckClick uses it up, and the next frame
        // brings a new one.
        Assert.True(_input.IsClickCheckingOK());
        Assert.True(_input.CheckClick());
        Assert.False(_input.CheckClick());
        Assert.False(_input.IsClickCheckingOK());
        Frame();
        Assert.True(_input.CheckClick());
    }

    [Fact]
    public void The_map_follows_the_mouse_and_glides_on_after_release()
    {
        var start = _cam.GetPos();
        DragLeft(6);
        Assert.True(_input.IsDragging);
        var atRelease = _cam.GetPos();
        // The finger went left, so the view moved right.
        Assert.True(atRelease.X > start.X);
        // A level drag must not shift the view up or down.
        Assert.Equal(start.Y, atRelease.Y, 4);

        Release();
        Assert.False(_input.IsDragging);
        _map.Host.RunFor(0.1);
        var gliding = _cam.GetPos();
        Assert.True(gliding.X > atRelease.X);
        _map.Host.RunFor(0.1);
        // Slowing down: the second tenth covers less than the first.
        Assert.True(_cam.GetPos().X - gliding.X < gliding.X - atRelease.X);
        // By now 0.6 seconds have passed since the release and the glide must be over; the half
        // second below confirms the view rests.
        _map.Host.RunFor(0.4);
        var stopped = _cam.GetPos();
        _map.Host.RunFor(0.5);
        Assert.Equal(stopped, _cam.GetPos());
    }

    [Fact]
    public void A_new_drag_stops_the_glide_at_once()
    {
        DragLeft(6);
        Release();
        Frame();
        _map.Backend.SetMouseButton(0, true);
        Frame();
        // Read after the frame with the new press; the pointer then stays still, so any change
        // would be leftover glide.
        var held = _cam.GetPos();
        _map.Host.RunFor(0.3);
        Assert.Equal(held, _cam.GetPos());
    }

    [Fact]
    public void Disabled_input_does_not_pan()
    {
        _input.disableOriginValue = _input.disable = true;
        var start = _cam.GetPos();
        DragLeft(6);
        Release();
        // Long enough for a glide to show, so a drag made while input is disabled must not leave
        // one behind either.
        _map.Host.RunFor(0.6);
        Assert.Equal(start, _cam.GetPos());
    }

    [Fact]
    public void The_wheel_zooms_about_the_cursor()
    {
        var cursor = new Vector2(1000, 200);
        _map.Backend.MousePosition = cursor;
        Frame();
        // The world point under the cursor, which the zoom has to keep in place while the size
        // changes.
        var under = _map.Camera.ScreenToWorld(cursor);
        _map.Backend.WheelDelta = 3;
        Frame();
        // Cleared so that later frames do not zoom again.
        _map.Backend.WheelDelta = 0;
        Frame();
        Assert.True(_cam.GetSize() < 8);
        Assert.True(Vector3.Distance(under, _map.Camera.ScreenToWorld(cursor)) < 1e-3f);
        _map.Host.RunFor(0.5);
        Assert.False(_input.IsPinching);
    }

    [Fact]
    public void A_drag_that_starts_on_the_UI_never_moves_the_camera()
    {
        var canvas = UI.CreateCanvas("GUIRoot", new Vector2(1280, 720));
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var panel = (RectTransform)UI.Create("Panel", canvas.Transform).Transform;
        // A 200 px square whose top-left corner is at the screen centre.
        panel.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(640, -360), new Vector2(200, 200));
        // The image gives the raycaster something to hit; without it the press would go through to
        // the map.
        panel.GameObject.AddComponent<Image>().Sprite = UI.WhiteSprite;
        Frame();
        var start = _cam.GetPos();

        // Pressed on the panel at (650, 370), then dragged far off it, over the map.
        _map.Backend.MousePosition = new Vector2(650, 370);
        _map.Backend.SetMouseButton(0, true);
        Frame();
        // The first move, to x = 610, already leaves the panel, so what counts is where the press
        // began and not where the pointer is now.
        for (var i = 1; i <= 10; i++) MouseTo(650 - 40 * i, 370);
        Assert.False(_input.IsDragging);
        Release();
        _map.Host.RunFor(0.6);
        Assert.Equal(start, _cam.GetPos());

        // The same drag begun on the map pans it.
        _map.Backend.MousePosition = new Vector2(400, 370);
        _map.Backend.SetMouseButton(0, true);
        Frame();
        for (var i = 1; i <= 10; i++) MouseTo(400 - 20 * i, 370);
        Release();
        Assert.NotEqual(start, _cam.GetPos());
    }

    [Fact]
    public void A_pinch_zooms_about_the_screen_centre_and_keeps_the_camera_centre()
    {
        var start = _cam.GetPos();
        // Ctrl and a drag stand in for two fingers; moving away from the pinch's centre spreads them.
        _map.Backend.SetKey(Key.LeftControl, true);
        _map.Backend.MousePosition = new Vector2(900, 200);
        _map.Backend.SetMouseButton(0, true);
        Frame();
        Assert.True(_input.IsPinching);
        // The pointer goes from about 305 to about 373 pixels from the screen centre, which
        // spreads the fingers and makes the size smaller.
        for (var i = 1; i <= 6; i++) MouseTo(900 + 15 * i, 200 + 5 * i);
        Assert.True(_cam.GetSize() < 8, $"size {_cam.GetSize()}");
        Assert.Equal(start, _cam.GetPos());
        // The button goes up while Ctrl is still held, so the gesture ends as a pinch and never
        // turns into a drag.
        Release();
        _map.Backend.SetKey(Key.LeftControl, false);
        Frame();
        Assert.False(_input.IsPinching);
        Assert.Equal(start, _cam.GetPos());
        // No glide after a pinch.
        _map.Host.RunFor(0.5);
        Assert.Equal(start, _cam.GetPos());
    }

    [Fact]
    public void A_tap_on_empty_map_raises_onTap_and_one_on_a_map_object_does_not()
    {
        var taps = 0;
        _input.onTap += () => taps++;
        var shelf = new GameObject("shelf") { Layer = Layers.Trigger };
        // Placed under pixel (300, 300), where the second tap lands. One unit is 45 pixels here,
        // so the first tap at (900, 500) is far off it.
        shelf.Transform.Position = _map.Camera.ScreenToWorld(new Vector2(300, 300));
        shelf.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);

        foreach (var at in new[] { new Vector2(900, 500), new Vector2(300, 300) })
        {
            _map.Backend.MousePosition = at;
            _map.Backend.SetMouseButton(0, true);
            Frame();
            Release();
        }
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Escape_raises_onQuit_once_per_press()
    {
        var quits = 0;
        _input.onQuit += () => quits++;
        // Each press is held for two frames, so a count of 2 and not 4 shows that holding the key
        // does not repeat the event.
        for (var press = 0; press < 2; press++)
        {
            _map.Backend.SetKey(Key.Escape, true);
            Frame();
            Frame();
            _map.Backend.SetKey(Key.Escape, false);
            Frame();
        }
        Assert.Equal(2, quits);
    }
}
