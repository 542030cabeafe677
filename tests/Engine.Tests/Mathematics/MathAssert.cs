/*
 * Tolerance checks for the maths tests, called by bare name through using static. Rotations and
 * angles are measured with Rotations.Angle and Mathf.DeltaAngle, so a change to either also shifts
 * what these checks accept.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

static class MathAssert
{
    /// <summary>
    /// NaN on either side fails, since a comparison with NaN is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1E-04f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Bounds the length of the difference, so two components each off by 1E-04 fail at about
    /// 1.41E-04.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1E-04f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1E-04f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q count as equal).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual}");

    /// <summary>Same angle in degrees, modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1E-03f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");
}
