using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Turns presses and releases on a UI object into <see cref="onDown"/> and <see cref="onUp"/>: at most one
/// release per press, and a press cut short by disabling reports no release.</summary>
public class DownUpListener : IMonoListener<DownUpListener>, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>(the listener's object, the event's screen position in pixels, the pointer id).</summary>
    public delegate void DownUpDelegate(SceneObject go, Vector2 position, int fingerOrTouchID);

    public DownUpDelegate? onDown;
    public DownUpDelegate? onUp;
    public bool IsDowning;

    public virtual void OnPointerDown(PointerEventData eventData) => TriggerDown(eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => TriggerUp(eventData);

    public void TriggerDown(PointerEventData eventData)
    {
        if (IsDowning) return;
        IsDowning = true;
        onDown?.Invoke(SceneObject, eventData.Position, eventData.PointerId);
    }

    public void TriggerUp(PointerEventData eventData)
    {
        if (!IsDowning) return;
        IsDowning = false;
        onUp?.Invoke(SceneObject, eventData.Position, eventData.PointerId);
    }

    protected override void OnDisable() => IsDowning = false;
}
