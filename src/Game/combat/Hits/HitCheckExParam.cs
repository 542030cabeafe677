using System.Numerics;

/// <summary>The extra placement of a cast: an offset added before scaling, a length scale and a scale of both.</summary>
public readonly struct HitCheckExParam
{
    public readonly Vector3 OffsetEx;
    public readonly float SizeScale;
    public readonly float TotalScale;

    public HitCheckExParam(Vector3 offsetEx, float sizeScale, float totalScale)
    {
        OffsetEx = offsetEx;
        SizeScale = sizeScale;
        TotalScale = totalScale;
    }

    /// <summary>(offset + OffsetEx) × TotalScale.</summary>
    public Vector3 Shift(Vector3 offset) => (offset + OffsetEx) * TotalScale;

    /// <summary>A length × SizeScale × TotalScale.</summary>
    public float Length(float length) => length * SizeScale * TotalScale;

    public Vector3 Length(Vector3 size) => size * SizeScale * TotalScale;
}
