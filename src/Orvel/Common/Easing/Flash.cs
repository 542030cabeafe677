/*
 * Hands all four arguments unchanged to the engine's EaseFlash, which decides the result and the
 * edge cases. The signatures match EaseFunction, so each method can be used as that delegate;
 * unlike in Bounce, the last two arguments take effect here.
 */
using Engine.Tweening;

namespace Orvel.Easing;

/// <summary>The flash curves: <c>overshootOrAmplitude</c> flashes over the duration, weighted by <c>period</c>.</summary>
public static class Flash
{
    public static float Ease(float time, float duration, float overshootOrAmplitude, float period) =>
        EaseFlash.Ease(time, duration, overshootOrAmplitude, period);

    public static float EaseIn(float time, float duration, float overshootOrAmplitude, float period) =>
        EaseFlash.EaseIn(time, duration, overshootOrAmplitude, period);

    public static float EaseOut(float time, float duration, float overshootOrAmplitude, float period) =>
        EaseFlash.EaseOut(time, duration, overshootOrAmplitude, period);

    public static float EaseInOut(float time, float duration, float overshootOrAmplitude, float period) =>
        EaseFlash.EaseInOut(time, duration, overshootOrAmplitude, period);
}
