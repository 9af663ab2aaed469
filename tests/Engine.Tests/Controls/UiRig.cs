/*
 * Sets up a headless host with a canvas, raycaster and event system, and gives UI tests
 * screen-pixel placement and mouse input. Each mouse helper changes the backend state and then
 * steps the host, so the UI has processed the input when the call returns. Dispose the rig after
 * each test to dispose its host.
 */
using System.Numerics;
using Zorvat.Engine.UI;

namespace Zorvat.Engine.Tests.Controls;

/// <summary>A 1280 x 720 screen with a 1:1 canvas that takes pointer events, and mouse helpers.</summary>
public sealed class UiRig : IDisposable
{
    public readonly EngineHost Host = EngineHost.CreateHeadless(new ManualClock());
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UiRig()
    {
        Canvas = Zorvat.Engine.UI.UI.CreateCanvas("canvas", new Vector2(1280, 720));
        Canvas.GameObject.AddComponent<GraphicRaycaster>();
        Events = new GameObject("events").AddComponent<EventSystem>();
        Host.Step();
    }

    public HeadlessBackend Backend => (HeadlessBackend)Host.Input;

    /// <summary>An element whose rectangle covers the given screen rectangle (pixels, top-left origin) when its parent is the canvas.</summary>
    public RectTransform Element(string name, Transform? parent, RectF screen)
    {
        var rt = (RectTransform)Zorvat.Engine.UI.UI.Create(name, parent ?? Canvas.Transform).Transform;
        // The three (0, 1) points are the top-left corner, and y is negated because UI coordinates
        // point up: screen y 100 becomes -100. Under another parent, the offset counts from that
        // parent's top-left corner.
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(screen.X, -screen.Y), screen.Size);
        return rt;
    }

    public Image Image(string name, Transform? parent, RectF screen)
    {
        var img = Element(name, parent, screen).GameObject.AddComponent<Image>();
        img.Sprite = Zorvat.Engine.UI.UI.WhiteSprite;
        return img;
    }

    public void Step(double seconds = 1.0 / 60) => Host.Step(seconds);
    public void MoveTo(Vector2 p, double seconds = 1.0 / 60) { Backend.MousePosition = p; Host.Step(seconds); }
    public void Press(Vector2 p) { Backend.MousePosition = p; Backend.SetMouseButton(0, true); Host.Step(); }
    public void Release() { Backend.SetMouseButton(0, false); Host.Step(); }
    /// <summary>
    /// Down and up fall in separate steps, so a click takes two frames.
    /// </summary>
    public void Click(Vector2 p) { Press(p); Release(); }

    public void Dispose() => Host.Dispose();
}
