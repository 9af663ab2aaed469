namespace Zorvat.Engine.UI;

/// <summary>A clickable control: <see cref="OnClick"/> is raised by a click while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private InstanceOwned<UIEvent> _onClick;

    /// <summary>Listeners of this button; a copy of the button starts with none.</summary>
    public UIEvent OnClick => _onClick.Get(this, static () => new UIEvent());

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code, with the same checks as a real click.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
