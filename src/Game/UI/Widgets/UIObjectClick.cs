using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// Click and long click on a map object: a release within 0.3 seconds of an undragged press clicks, a press
/// held 1 second long-clicks while the finger is still down. With long clicks forbidden every release clicks.
/// </summary>
public sealed class UIObjectClick : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float ClickTime = 0.3f;
    public const float LongClickTime = 1f;

    /// <summary>The pointer event of the latest press on any map object.</summary>
    public static PointerEventData? currentPointerEventData;

    public UIEvent onClick = new();
    public UIEvent onLongClick = new();
    public bool isDragging;
    public bool isDown;
    public bool isLongClicked;
    public float downTime = -1;
    public float pointerDownTime;
    /// <summary>Where the long-press ring is put up while a press shows; none without.</summary>
    public UIFollow? ringAt;
    /// <summary>Whether a press may put the ring up now (a building running a paid finish shows none).</summary>
    public bool ringAllowed = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        isDown = true;
        isLongClicked = false;
        downTime = (float)Time.RealtimeSinceStartup;
        currentPointerEventData = eventData;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!GuiHooks.CanLongClick() || (!isDragging && !isLongClicked && PointerDownTime() < ClickTime)) onClick.Invoke();
        isDragging = false;
        isDown = false;
    }

    protected override void Update()
    {
        if (isDown && GuiHooks.IsMapDragging()) isDragging = true;
        pointerDownTime = PointerDownTime();
        if (pointerDownTime > 0 && ringAt != null && ringAt.UI == null && ringAllowed) ClickUp.PutUp(this, ringAt);
        if (pointerDownTime >= LongClickTime && !isLongClicked && onLongClick.ListenerCount > 0 && GuiHooks.CanLongClick())
        {
            isLongClicked = true;
            onLongClick.Invoke();
        }
    }

    /// <summary>How long the press has lasted once past 0.3 seconds while undragged and not yet long-clicked; else 0.</summary>
    public float PointerDownTime()
    {
        if (isDown && !isDragging && !isLongClicked)
        {
            var t = (float)Time.RealtimeSinceStartup - downTime;
            return t > ClickTime ? t : 0;
        }
        if (isDragging) isDown = false;
        return 0;
    }
}
