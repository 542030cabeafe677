/*
 * Builds a four-arc bounce in EaseOut; EaseIn mirrors it in time and value, and EaseInOut plays
 * the mirrored curve, then the plain one, each at half length and height.
 */
namespace Engine.Tweening;

/// <summary>The bounce curves, in single precision.</summary>
public static class EaseBounce
{
    public static float EaseIn(float time, float duration) => 1f - EaseOut(duration - time, duration);

    public static float EaseOut(float time, float duration)
    {
        float x = time / duration;
        // 7.5625 is 2.75 squared, so neighbouring arcs meet at 1: at x = 2/2.75 the second gives
        // 7.5625 * (0.5/2.75)^2 + 0.75 = 1.
        if (x < 1f / 2.75f)
            return 7.5625f * x * x;
        if (x < 2f / 2.75f)
        {
            x -= 1.5f / 2.75f;
            return 7.5625f * x * x + 0.75f;
        }
        if (x < 2.5f / 2.75f)
        {
            x -= 2.25f / 2.75f;
            return 7.5625f * x * x + 0.9375f;
        }
        x -= 2.625f / 2.75f;
        return 7.5625f * x * x + 0.984375f;
    }

    public static float EaseInOut(float time, float duration)
    {
        if (time < duration * 0.5f)
            return (1f - EaseOut(duration - time * 2f, duration)) * 0.5f;
        return EaseOut(time * 2f - duration, duration) * 0.5f + 0.5f;
    }
}
