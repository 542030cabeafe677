using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Makes tweens and sequences on the running host, and kills tweens by id.</summary>
public static class Tweens
{
    /// <summary>A float from from to to over duration seconds; setter gets the value at every step.</summary>
    public static Tween To(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new FloatTween(from, to, duration, setter));
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendCallback and AppendInterval.</summary>
    public static Sequence Sequence() => (Sequence)Start(new Sequence());

    /// <summary>Kills every running tween (not those inside sequences) tagged id, without completing them; gives how many.</summary>
    public static int Kill(string? id)
    {
        if (id is null || EngineHost.Current is not { } host) return 0;
        return host.Tweens.Kill(id);
    }

    /// <summary>Starts a tween of target; without a target the tween is dead from the start.</summary>
    internal static Tween Start(Tween tween, Object? target)
    {
        if (target is not null) return Start(tween);
        Log.Error("A tween needs a target.");
        tween.Kill();
        return tween;
    }

    internal static Tween Start(Tween tween)
    {
        if (EngineHost.Current is { } host)
        {
            host.Tweens.Add(tween);
        }
        else
        {
            Log.Error("A tween needs a running engine host.");
            tween.Kill();
        }
        return tween;
    }
}

/// <summary>Tweens of transforms, canvas groups and graphics, from their values when the tween starts.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to to.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        Tweens.Start(new TransformTween(transform, TransformChannel.WorldPosition, to, duration), transform);

    /// <summary>Moves the local position to to.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Tweens.Start(new TransformTween(transform, TransformChannel.LocalPosition, to, duration), transform);

    /// <summary>Moves the world height (y) to y; x and z stay free.</summary>
    public static Tween TweenMoveY(this Transform transform, float y, float duration) =>
        Tweens.Start(new TransformTween(transform, TransformChannel.WorldHeight, new Vector3(0f, y, 0f), duration), transform);

    /// <summary>Scales the local scale to to.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.Start(new TransformTween(transform, TransformChannel.LocalScale, to, duration), transform);

    /// <summary>Scales the local scale uniformly to to.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => transform.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>Fades the group's alpha to alpha.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens.Start(new GroupFadeTween(group, alpha, duration), group);

    /// <summary>Fades the graphic's colour alpha to alpha.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tweens.Start(new GraphicFadeTween(graphic, alpha, duration), graphic);
}
