/*
 * Turns elapsed time into eased progress through one stateless switch, Evaluate. Tween.GoTo calls
 * it with the delay already subtracted and the time capped at the duration, and uses 1 instead of
 * calling it when the duration is 0, which would be a zero divisor here. Bounce and flash curves
 * are passed on to EaseBounce and EaseFlash; the rest are computed in place. Results are not
 * clamped, so back and elastic curves can leave the 0 to 1 range; Sequence clamps the value itself
 * before using it as a position.
 */
namespace Engine.Tweening;

/// <summary>
/// The easing curves: elapsed time in [0, duration] to a value from 0 to 1 (Penner's equations with start 0
/// and change 1). Arithmetic is single precision; sines, cosines, arcsines and powers of two run in double
/// and are rounded back. <c>Unset</c> and unknown values ease as <c>OutQuad</c>.
/// </summary>
public static class EaseCurves
{
    public const float PiOver2 = 1.5707964f;
    public const float TwoPi = 6.2831855f;
    public const float Pi = 3.1415927f;

    /// <summary>
    /// The last two parameters change meaning with the ease: overshoot for back, amplitude and
    /// period in seconds for elastic, swing count and weighting for flash; other eases ignore them.
    /// Tween passes 1.70158 as the overshoot unless set, not the 0 defaulted here.
    /// </summary>
    public static float Evaluate(Ease ease, float time, float duration, float overshootOrAmplitude = 0f, float period = 0f)
    {
        float t = time;
        float d = duration;
        float s = overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear:
                return t / d;
            case Ease.InSine:
                return 1f - Cos(t / d * PiOver2);
            case Ease.OutSine:
                return Sin(t / d * PiOver2);
            case Ease.InOutSine:
                return -0.5f * (Cos(Pi * t / d) - 1f);
            case Ease.InQuad:
            {
                float x = t / d;
                return x * x;
            }
            // The in-out cases rescale time so that u runs from 0 to 2, with the halves meeting at
            // 0.5 when u is 1. At t = 0.75d, u is 1.5 and the second half gives -0.5 * (0.5 * -1.5
            // - 1) = 0.875.
            case Ease.InOutQuad:
            {
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * u * u;
                return -0.5f * ((u - 1f) * (u - 3f) - 1f);
            }
            case Ease.InCubic:
            {
                float x = t / d;
                return x * x * x;
            }
            case Ease.OutCubic:
            {
                float x = t / d - 1f;
                return x * x * x + 1f;
            }
            case Ease.InOutCubic:
            {
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * u * u * u;
                u -= 2f;
                return 0.5f * (u * u * u + 2f);
            }
            case Ease.InQuart:
            {
                float x = t / d;
                return x * x * x * x;
            }
            // Here x runs from -1 to 0. An even power loses that sign, so the result is negated;
            // the cubic and quintic versions keep it and just add 1.
            case Ease.OutQuart:
            {
                float x = t / d - 1f;
                return -(x * x * x * x - 1f);
            }
            case Ease.InOutQuart:
            {
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * u * u * u * u;
                u -= 2f;
                return -0.5f * (u * u * u * u - 2f);
            }
            case Ease.InQuint:
            {
                float x = t / d;
                return x * x * x * x * x;
            }
            case Ease.OutQuint:
            {
                float x = t / d - 1f;
                return x * x * x * x * x + 1f;
            }
            case Ease.InOutQuint:
            {
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * u * u * u * u * u;
                u -= 2f;
                return 0.5f * (u * u * u * u * u + 2f);
            }
            // The power alone would start at 2^-10, about 0.001, so time 0 is answered separately
            // to start at exactly 0.
            case Ease.InExpo:
                return t == 0f ? 0f : Pow2(10f * (t / d - 1f));
            case Ease.OutExpo:
                // Without the end case the curve would stop at 1 - 2^-10, about 0.999. Exact
                // comparison works because Tween.GoTo passes the duration itself once the time
                // reaches it.
                return t == d ? 1f : 1f - Pow2(-10f * t / d);
            case Ease.InOutExpo:
            {
                if (t == 0f)
                    return 0f;
                if (t == d)
                    return 1f;
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * Pow2(10f * (u - 1f));
                return 0.5f * (2f - Pow2(-10f * (u - 1f)));
            }
            // The circular cases need time within the duration: beyond it the square root's
            // argument turns negative and the result is NaN.
            case Ease.InCirc:
            {
                float x = t / d;
                return -(MathF.Sqrt(1f - x * x) - 1f);
            }
            case Ease.OutCirc:
            {
                float x = t / d - 1f;
                return MathF.Sqrt(1f - x * x);
            }
            case Ease.InOutCirc:
            {
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                u -= 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case Ease.InElastic:
            {
                if (t == 0f)
                    return 0f;
                float x = t / d;
                if (x == 1f)
                    return 1f;
                // A period of 0 selects 0.3 of the duration. The period is in seconds, which is
                // why x is multiplied back by d inside the sine.
                float p = period != 0f ? period : d * 0.3f;
                ElasticShape(s, p, out float a, out float q);
                x -= 1f;
                return -(a * Pow2(10f * x) * Sin((x * d - q) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                if (t == 0f)
                    return 0f;
                float x = t / d;
                if (x == 1f)
                    return 1f;
                float p = period != 0f ? period : d * 0.3f;
                ElasticShape(s, p, out float a, out float q);
                return a * Pow2(-10f * x) * Sin((x * d - q) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (t == 0f)
                    return 0f;
                float u = t / (d * 0.5f);
                if (u == 2f)
                    return 1f;
                // The default period is 1.5 times that of the one-sided elastics, 0.45 of the
                // duration. At v = 0 the phase makes amplitude times sine equal -1, so both halves
                // give 0.5 there.
                float p = period != 0f ? period : d * (0.3f * 1.5f);
                ElasticShape(s, p, out float a, out float q);
                float v = u - 1f;
                if (u < 1f)
                    return -0.5f * (a * Pow2(10f * v) * Sin((v * d - q) * TwoPi / p));
                return a * Pow2(-10f * v) * Sin((v * d - q) * TwoPi / p) * 0.5f + 1f;
            }
            case Ease.InBack:
            {
                float x = t / d;
                // Negative while x is below s / (s + 1). With s = 1.70158 the lowest point is
                // about -0.1, near x = 0.42; OutBack mirrors this and peaks near 1.1.
                return x * x * ((s + 1f) * x - s);
            }
            case Ease.OutBack:
            {
                float x = t / d - 1f;
                return x * x * ((s + 1f) * x + s) + 1f;
            }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, which would halve the overshoot too; the larger
                // factor makes up for it, so the default still dips to about -0.1.
                float b = s * 1.525f;
                float u = t / (d * 0.5f);
                if (u < 1f)
                    return 0.5f * (u * u * ((b + 1f) * u - b));
                u -= 2f;
                return 0.5f * (u * u * ((b + 1f) * u + b) + 2f);
            }
            case Ease.InBounce:
                return EaseBounce.EaseIn(t, d);
            case Ease.OutBounce:
                return EaseBounce.EaseOut(t, d);
            case Ease.InOutBounce:
                return EaseBounce.EaseInOut(t, d);
            // For the flash cases s is the number of swings, and an even whole number with period
            // 0 ends at 0, not 1.
            case Ease.Flash:
                return EaseFlash.Ease(t, d, s, period);
            case Ease.InFlash:
                return EaseFlash.EaseIn(t, d, s, period);
            case Ease.OutFlash:
                return EaseFlash.EaseOut(t, d, s, period);
            case Ease.InOutFlash:
                return EaseFlash.EaseInOut(t, d, s, period);
            default:
                return OutQuad(t, d);
        }
    }

    private static float OutQuad(float t, float d)
    {
        float x = t / d;
        return -x * (x - 2f);
    }

    /// <summary>Amplitude below 1 (the default 0 included) is 1 with a quarter-period phase.</summary>
    private static void ElasticShape(float overshootOrAmplitude, float period, out float amplitude, out float phase)
    {
        // The phase is chosen so that amplitude * sin(phase * TwoPi / period) is 1, which makes
        // the curves meet their end values without a jump. An amplitude below 1 cannot satisfy
        // that, as Asin would get an argument above 1, so it is raised to 1. The default 1.70158
        // gives a phase of about a tenth of the period.
        if (overshootOrAmplitude < 1f)
        {
            amplitude = 1f;
            phase = period / 4f;
        }
        else
        {
            amplitude = overshootOrAmplitude;
            phase = period / TwoPi * (float)Math.Asin(1f / overshootOrAmplitude);
        }
    }

    private static float Sin(float radians) => (float)Math.Sin(radians);

    private static float Cos(float radians) => (float)Math.Cos(radians);

    private static float Pow2(float exponent) => (float)Math.Pow(2.0, exponent);
}
