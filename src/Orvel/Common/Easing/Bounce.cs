/*
 * Passes only time and duration on to the engine's EaseBounce; the two ignored parameters keep
 * each signature matching EaseFunction, so the methods can be used as that delegate.
 */
using Engine.Tweening;

namespace Orvel.Easing;

/// <summary>The bounce curves; the last two arguments are ignored.</summary>
public static class Bounce
{
    public static float EaseIn(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod) =>
        EaseBounce.EaseIn(time, duration);

    public static float EaseOut(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod) =>
        EaseBounce.EaseOut(time, duration);

    public static float EaseInOut(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod) =>
        EaseBounce.EaseInOut(time, duration);
}
