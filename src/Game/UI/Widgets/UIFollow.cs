using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Keeps a UI element at the screen point of this object's map position, scaled with the camera zoom.</summary>
public sealed class UIFollow : Component
{
    public RectTransform? UI;
    public float scale = 1f;
    public bool canZoom = true;
    /// <summary>Kept out from under the main HUD and inside the window while the object is on screen.</summary>
    public bool keepClear = true;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        // A hidden HUD is left where it is: most buildings' HUDs are hidden most of the time.
        if (cam == null || UI == null || !UI.GameObject.Alive() || !UI.GameObject.ActiveInHierarchy) return;
        var world = Transform.Position;
        var screen = cam.WorldToScreen(world);
        UI.Position = new Vector3(screen, world.Z - cam.Transform.Position.Z);
        UI.LocalScale = new Vector3(canZoom ? scale * GuiHooks.CameraScale() : scale);
        if (keepClear) HudClearance.Apply(UI, screen);
    }
}
