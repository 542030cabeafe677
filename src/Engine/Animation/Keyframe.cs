namespace Engine;

/// <summary>One key of a curve: a value at a time, with optional slopes on each side (NaN: worked out from the neighbours).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Holds a key's value until the next key.</summary>
    Constant,

    /// <summary>A straight line between keys.</summary>
    Linear,

    /// <summary>A cubic Hermite segment through the keys' tangents.</summary>
    Smooth,
}
