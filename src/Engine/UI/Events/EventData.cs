using System.Numerics;

namespace Zorvat.Engine.UI;

/// <summary>Data handed to every event handler; a handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { EventSystem = eventSystem; }

    public EventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;

    public GameObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedGameObject;
        set => EventSystem?.SetSelectedGameObject(value, this);
    }
}

public enum InputButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One pointer (the mouse) and what it is pressing, dragging and hovering.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    public InputButton Button { get; set; }

    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer that received the press (or would receive the click).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>What the raycast hit at the press, whether or not it handled it.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; private set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; set; }
    public List<GameObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    /// <summary>Real time of the last press, seconds.</summary>
    public double ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;

    internal void SetPress(GameObject? press)
    {
        if (PointerPress == press) return;
        LastPress = PointerPress;
        PointerPress = press;
    }

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press={PointerPress?.Name} drag={PointerDrag?.Name} enter={PointerEnter?.Name} dragging={Dragging}";
}

/// <summary>One hit of a raycast: what lies under the pointer and how near it is.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public BaseRaycaster? Module;
    /// <summary>Distance from the viewer: world z for map objects, 0 for UI.</summary>
    public float Distance;
    /// <summary>Draw depth inside its module: higher is drawn later, on top.</summary>
    public int Depth;
    /// <summary>Position of the hit in the module's own list, nearest first.</summary>
    public int Index;
    public int SortingOrder;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => GameObject.Alive() && Module != null;
    public readonly int Layer => GameObject?.Layer ?? -1;

    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{GameObject!.Name} (layer {Layer}, depth {Depth}, distance {Distance})" : "none";
}
