/*
 * Relays drag events to the callbacks and holds map input disabled from begin to end, then puts
 * back the setting found at the start.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>A drag handle: while it is dragged the camera stops following the finger.</summary>
public sealed class UIDragButton : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onEndDrag;
    public bool inputMgrDisabled;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Read before it is overwritten, so input already disabled stays disabled after the drag.
        inputMgrDisabled = GuiHooks.GetMapInputDisabled();
        GuiHooks.SetMapInputDisabled(true);
        onBeginDrag?.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        // Runs while map input is still disabled.
        onEndDrag?.Invoke(eventData);
        GuiHooks.SetMapInputDisabled(inputMgrDisabled);
    }
}
