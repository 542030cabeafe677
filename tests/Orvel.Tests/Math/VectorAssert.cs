/*
 * Measures the straight-line distance between the vectors, so the tolerance bounds the combined
 * error of X, Y and Z.
 */
using System.Numerics;

namespace Orvel.Tests.Math;

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
    }
}
