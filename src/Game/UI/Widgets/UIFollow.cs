using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Keeps a UI element at the screen point of this object's map position, scaled with the camera zoom.</summary>
public sealed class UIFollow : Component
{
    private RectTransform? _ui;
    public float scale = 1f;
    public bool canZoom = true;
    /// <summary>Kept out from under the main HUD and inside the window while the object is on screen.</summary>
    public bool keepClear = true;
    /// <summary>
    /// Above 0: however far the camera zooms out, the element's height on screen stays at least this many
    /// pixels (controls that must stay easy to hit).
    /// </summary>
    public float minScreenHeight;

    /// <summary>The element kept here. A follower with none is switched off: most anchors of most buildings hold nothing.</summary>
    public RectTransform? UI
    {
        get => _ui;
        set
        {
            _ui = value;
            if (Enabled != (value != null)) Enabled = value != null;
        }
    }

    protected override void Awake()
    {
        if (_ui == null) Enabled = false;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the element at the anchor's screen point now (it is also done at the end of every frame).</summary>
    public void Follow()
    {
        var cam = Camera.Main;
        // A hidden HUD is left where it is: most buildings' HUDs are hidden most of the time.
        if (cam == null || UI == null || !UI.GameObject.Alive() || !UI.GameObject.ActiveInHierarchy) return;
        var world = Transform.Position;
        var screen = cam.WorldToScreen(world);
        UI.Position = new Vector3(screen, world.Z - cam.Transform.Position.Z);
        var k = canZoom ? scale * GuiHooks.CameraScale() : scale;
        UI.LocalScale = new Vector3(k);
        if (minScreenHeight > 0 && k > 0)
        {
            // Measured on screen as it now stands, so the window's own scaling is counted too.
            var high = UI.ScreenRect.Height;
            if (high > 0 && high < minScreenHeight) UI.LocalScale = new Vector3(k * minScreenHeight / high);
        }
        if (keepClear) HudClearance.Apply(UI, screen);
    }
}
