using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>
/// Finds the UI graphics under a screen point for a canvas: raycast targets only, topmost first (the reverse
/// of draw order), with masks and each element's raycast filter applied. It covers the graphics of its
/// canvas and of nested canvases that have no raycaster of their own. UI is always in front of the map.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private static readonly List<Graphic> Hits = new();

    /// <summary>Layers whose graphics are hit; all by default.</summary>
    public int EventMask { get; set; } = ~0;

    public override int SortOrderPriority => 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var point = eventData.Position;
        Canvas.RaycastAll(point, Hits);
        var index = 0;
        for (var i = 0; i < Hits.Count; i++)
        {
            var g = Hits[i];
            if (((1 << (g.GameObject.Layer & 31)) & EventMask) == 0) continue;
            if (OwnerOf(g) != this) continue;
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = 0,
                // Every canvas sees the same list, so the depth orders hits across canvases too.
                Depth = Hits.Count - i,
                Index = index++,
                SortingOrder = g.Canvas?.OverlayOrder ?? 0,
                ScreenPosition = point,
                WorldPosition = new Vector3(point, 0),
            });
        }
    }

    /// <summary>The nearest enabled raycaster on the graphic or above it.</summary>
    private static GraphicRaycaster? OwnerOf(Graphic g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is GraphicRaycaster r && r.IsActiveAndEnabled) return r;
        }
        return null;
    }
}
