using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>Whether a screen point lies over the UI; map triggers, obstacles and world HUDs do not count.</summary>
public static class UIChecker
{
    private static readonly List<RaycastResult> Results = new();
    private static readonly int Ignored = (1 << Layers.Obstacle) | (1 << Layers.Trigger) | (1 << Layers.HUD);

    public static bool IsPointerOverUIObject(int fingerIndex, Vector2 position)
    {
        if (IsPointerOverUIObject(position)) return true;
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
            if (IsPointerOverUIObject(canvas, position)) return true;
        return false;
    }

    /// <summary>Through every raycaster of the current event system.</summary>
    public static bool IsPointerOverUIObject(Vector2 position)
    {
        var es = EventSystem.Current;
        if (es == null) return false;
        es.RaycastAll(position, Results);
        return AnyKept();
    }

    /// <summary>Through that canvas's graphic raycaster only.</summary>
    public static bool IsPointerOverUIObject(Canvas canvas, Vector2 position)
    {
        var raycaster = canvas.GetComponent<GraphicRaycaster>();
        if (raycaster == null || !raycaster.IsActiveAndEnabled) return false;
        Results.Clear();
        raycaster.Raycast(new PointerEventData(EventSystem.Current) { Position = position }, Results);
        return AnyKept();
    }

    private static bool AnyKept()
    {
        foreach (var r in Results)
            if (r.GameObject != null && ((1 << (r.GameObject.Layer & 31)) & Ignored) == 0) return true;
        return false;
    }
}
