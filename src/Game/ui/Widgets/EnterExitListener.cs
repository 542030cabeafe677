using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Turns the pointer entering and leaving a UI object into <see cref="onEnter"/> and <see cref="onExit"/>:
/// at most one exit per enter; disabling forgets an enter without reporting it.</summary>
public class EnterExitListener : IMonoListener<EnterExitListener>, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>(the listener's object, the event's screen position in pixels, the pointer id).</summary>
    public delegate void EnterUpDelegate(SceneObject go, Vector2 position, int fingerOrTouchID);

    public EnterUpDelegate? onEnter;
    public EnterUpDelegate? onExit;
    public bool IsEnter;

    public virtual void OnPointerEnter(PointerEventData eventData) => TriggerDown(eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => TriggerUp(eventData);

    /// <summary>The enter.</summary>
    public void TriggerDown(PointerEventData eventData)
    {
        if (IsEnter) return;
        IsEnter = true;
        onEnter?.Invoke(SceneObject, eventData.Position, eventData.PointerId);
    }

    /// <summary>The exit.</summary>
    public void TriggerUp(PointerEventData eventData)
    {
        if (!IsEnter) return;
        IsEnter = false;
        onExit?.Invoke(SceneObject, eventData.Position, eventData.PointerId);
    }

    protected override void OnDisable() => IsEnter = false;
}
