using Engine.Tweening;

namespace Orvel;

/// <summary>
/// Eased values by curve, directly or as cached function objects; <c>Unset</c> and unknown values
/// ease as <c>OutQuad</c> through one shared fallback function.
/// </summary>
public static class EaseUtility
{
    public const float _PiOver2 = EaseCurves.PiOver2;
    public const float _TwoPi = EaseCurves.TwoPi;

    private const int FirstCurve = (int)Ease.Linear;
    private const int LastCurve = (int)Ease.InOutFlash;
    private const int FallbackSlot = 0;

    private static readonly EaseFunction?[] Functions = new EaseFunction?[LastCurve + 1];

    public static float Evaluate(Ease easeType, float time, float duration, float overshootOrAmplitude = 0f, float period = 0f) =>
        EaseCurves.Evaluate(easeType, time, duration, overshootOrAmplitude, period);

    /// <summary>The same function object on every request for the same curve.</summary>
    public static EaseFunction ToEaseFunction(Ease ease)
    {
        int slot = (int)ease is >= FirstCurve and <= LastCurve ? (int)ease : FallbackSlot;
        var function = Volatile.Read(ref Functions[slot]);
        if (function is not null)
            return function;
        var curve = slot == FallbackSlot ? Ease.OutQuad : ease;
        EaseFunction created = (t, d, s, p) => EaseCurves.Evaluate(curve, t, d, s, p);
        return Interlocked.CompareExchange(ref Functions[slot], created, null) ?? created;
    }

    public static bool IsFlashEase(Ease ease) => ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash;
}
