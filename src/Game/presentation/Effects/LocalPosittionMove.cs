using System.Numerics;
using Engine;

/// <summary>Slides a part of an effect along its local axes, each coordinate capped; back at its start when disabled.</summary>
public sealed class LocalPosittionMove : Component
{
    public Vector3 LocalPositionSpeed;
    public Vector3 LimitLocalPosition;
    Vector3 mOriginLocalPos;

    protected override void Awake() => mOriginLocalPos = Transform.LocalPosition;

    protected override void Update()
    {
        var p = Transform.LocalPosition + LocalPositionSpeed * Time.DeltaTime;
        Transform.LocalPosition = Vector3.Min(p, LimitLocalPosition);
    }

    protected override void OnDisable() => Transform.LocalPosition = mOriginLocalPos;
}
