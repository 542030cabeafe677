namespace Engine.UI;

/// <summary>
/// Base of the controls: whether the control is interactable (and every canvas group above allows it), the
/// graphic it is drawn with, and the pointer state. Pressing an interactable control with the left button or a
/// finger selects it. Subclasses override the pointer hooks and call the base.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [field: Serialized]
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the control (its pointer target by default).</summary>
    [field: Serialized]
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public RectTransform RectTransform => UIObjects.RectTransformOf(SceneObject);

    /// <summary>Interactable, and no enabled canvas group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable()) eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
    }
}
