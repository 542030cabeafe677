using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>Turns a model about its own up axis by horizontal drags; every enable puts it back as it came.</summary>
public class UIDragAvatar : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? avatarTransform;
    public float rotateSpeed = 1f;

    /// <summary>Kept for the templates; the model is put back on every enable whatever it says.</summary>
    public bool autoReset = true;

    public Quaternion defaultRotation = Quaternion.Identity;

    protected override void Awake()
    {
        if (Alive(avatarTransform)) defaultRotation = avatarTransform.LocalRotation;
    }

    protected override void OnEnable()
    {
        if (Alive(avatarTransform)) avatarTransform.LocalRotation = defaultRotation;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!Alive(avatarTransform)) return;
        float angle = -(eventData.Delta.X * rotateSpeed);
        avatarTransform.LocalRotation = avatarTransform.LocalRotation * Rotations.AngleAxis(angle, Vectors.Up);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }
}
