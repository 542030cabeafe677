using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>A float from a start to an end value, handed to a setter at every step.</summary>
internal sealed class FloatTween(float from, float to, float duration, Action<float> setter) : Tween(duration, null)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float eased, float time) => setter(from + (to - from) * eased);
}

/// <summary>What a transform tween moves.</summary>
internal enum TransformChannel
{
    WorldPosition,
    LocalPosition,
    WorldHeight,
    LocalScale,
}

/// <summary>A transform's position, height or scale from its value when the tween starts to an end value.</summary>
internal sealed class TransformTween(Transform target, TransformChannel channel, Vector3 to, float duration) : Tween(duration, target)
{
    Vector3 _from;

    private protected override void Begin()
    {
        _from = channel switch
        {
            TransformChannel.LocalPosition => target.LocalPosition,
            TransformChannel.LocalScale => target.LocalScale,
            _ => target.Position,
        };
    }

    private protected override void Apply(float eased, float time)
    {
        var value = _from + (to - _from) * eased;
        switch (channel)
        {
            case TransformChannel.WorldPosition:
                target.Position = value;
                break;
            case TransformChannel.LocalPosition:
                target.LocalPosition = value;
                break;
            case TransformChannel.WorldHeight:
                var position = target.Position;
                position.Y = value.Y;
                target.Position = position;
                break;
            case TransformChannel.LocalScale:
                target.LocalScale = value;
                break;
        }
    }
}

/// <summary>A canvas group's alpha from its value when the tween starts.</summary>
internal sealed class GroupFadeTween(CanvasGroup target, float to, float duration) : Tween(duration, target)
{
    float _from;

    private protected override void Begin() => _from = target.Alpha;

    private protected override void Apply(float eased, float time) => target.Alpha = _from + (to - _from) * eased;
}

/// <summary>A graphic's colour alpha from its value when the tween starts.</summary>
internal sealed class GraphicFadeTween(Graphic target, float to, float duration) : Tween(duration, target)
{
    float _from;

    private protected override void Begin() => _from = target.Color.A;

    private protected override void Apply(float eased, float time) => target.Color = target.Color.WithAlpha(_from + (to - _from) * eased);
}
