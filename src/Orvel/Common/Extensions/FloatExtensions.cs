/*
 * Rounds, remaps, zero-tests and wraps single floats without keeping state; the two remaps
 * delegate to MathUtility.
 */
using Engine.Mathematics;

namespace Orvel.Extensions;

public static class FloatExtensions
{
    /// <summary>Rounded to decimals places in double precision, halves to the even neighbour.</summary>
    public static float Round(this float v, int decimals) => (float)Math.Round((double)v, decimals, MidpointRounding.ToEven);

    /// <summary>
    /// The position within the source range is clamped to [0, 1], so 15 taken from 0..10 to 0..100
    /// gives 100, not 150.
    /// </summary>
    public static float Remap(this float v, float fromMin, float fromMax, float toMin, float toMax) =>
        MathUtility.Remap(v, fromMin, fromMax, toMin, toMax);

    public static float Remap01(this float v, float fromMin, float fromMax) => MathUtility.Remap01(v, fromMin, fromMax);

    public static bool IsEqualToZero(this float v) => MathF.Abs(v) < Mathf.Epsilon;

    /// <summary>
    /// Not the exact negation of IsEqualToZero: a magnitude of exactly Mathf.Epsilon, or NaN, fails
    /// both strict tests.
    /// </summary>
    public static bool NotEqualToZero(this float v) => MathF.Abs(v) > Mathf.Epsilon;

    /// <summary>The angle in [-180, 180].</summary>
    public static float Wrap180(this float v)
    {
        // The remainder keeps the sign of v and stays within one turn, so a single correction is
        // enough: -190 becomes 170.
        float r = v % 360f;
        if (r < -180f)
            return r + 360f;
        if (r > 180f)
            return r - 360f;
        return r;
    }

    /// <summary>The value in [0, 1).</summary>
    public static float Wrap1(this float v)
    {
        // The remainder is negative for negative input, hence the shift: -0.25 becomes 0.75.
        float r = v % 1f;
        return r < 0f ? r + 1f : r;
    }

    public static float GetFraction(this float v) => v - MathF.Floor(v);
}
