namespace Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a press goes down and up over it (without becoming a drag)
/// while it is active and interactable. Subclasses may override <c>Start</c> and the pointer-down and pointer-up
/// hooks; the click is its own event, so it still comes.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnClick.Release();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    /// <summary>Runs the click listeners when the button is active, enabled and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
