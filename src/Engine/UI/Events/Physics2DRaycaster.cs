using System.Numerics;
using Zorvat.Engine.Physics;

namespace Zorvat.Engine.UI;

/// <summary>
/// Lets map objects take pointer events: the screen point is taken into the world through the main
/// camera, and the colliders under it on <see cref="EventMask"/> are the hits, nearest first.
/// Always behind every UI canvas.
/// </summary>
public sealed class Physics2DRaycaster : BaseRaycaster
{
    private InstanceOwned<List<Collider2D>> _hitList;
    private List<Collider2D> _hits => _hitList.Get(this, static () => new List<Collider2D>());

    /// <summary>Layers whose colliders take events; the map's touch layer "Trigger" by default.</summary>
    public int EventMask { get; set; } = 1 << Layers.Trigger;

    /// <summary>The camera to look through; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    public override Camera? EventCamera => Camera.Alive() ? Camera : Engine.Camera.Main;
    public override int SortOrderPriority => int.MinValue;
    public override bool IsUI => false;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = EventCamera;
        if (!cam.Alive() || !cam.IsActiveAndEnabled) return;
        var screen = eventData.Position;
        if (screen.X < 0 || screen.Y < 0 || screen.X > cam.PixelWidth || screen.Y > cam.PixelHeight) return;
        var world = cam.ScreenToWorld(screen);
        var point = new Vector2(world.X, world.Y);
        Physics2D.OverlapPoint(point, _hits, EventMask);
        for (var i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            var z = c.Transform.Position.Z;
            results.Add(new RaycastResult
            {
                GameObject = c.GameObject,
                Module = this,
                Distance = z,
                Depth = -i,
                Index = i,
                ScreenPosition = screen,
                WorldPosition = new Vector3(point, z),
            });
        }
    }
}
