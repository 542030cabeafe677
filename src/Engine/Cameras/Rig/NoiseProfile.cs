using System.Numerics;

namespace Engine;

/// <summary>One sine octave of a noise channel.</summary>
[Serializable]
public struct NoiseOctave
{
    /// <summary>Cycles per second at a frequency gain of 1.</summary>
    public float Frequency;

    /// <summary>Peak offset at an amplitude gain of 1 (world units, or degrees for rotation channels).</summary>
    public float Amplitude;

    /// <summary>Phase in cycles (0..1).</summary>
    public float Phase;
}

/// <summary>
/// The shape of a camera's procedural shake: octaves for each of the six axes (position x, y, z in camera space;
/// rotation about x, y, z in degrees). The value at a time is a sum of sines, so the same time gives the same pose.
/// </summary>
public sealed class NoiseProfile
{
    public string Name = string.Empty;
    public NoiseOctave[] PositionX = [];
    public NoiseOctave[] PositionY = [];
    public NoiseOctave[] PositionZ = [];
    public NoiseOctave[] RotationX = [];
    public NoiseOctave[] RotationY = [];
    public NoiseOctave[] RotationZ = [];

    /// <summary>The position offset (camera space) and the rotation offset (Euler degrees) at time t.</summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 rotation)
    {
        position = new Vector3(Sum(PositionX, t), Sum(PositionY, t), Sum(PositionZ, t));
        rotation = new Vector3(Sum(RotationX, t), Sum(RotationY, t), Sum(RotationZ, t));
    }

    static float Sum(NoiseOctave[]? octaves, float t)
    {
        if (octaves is null) return 0f;
        float sum = 0f;
        foreach (var o in octaves) sum += o.Amplitude * MathF.Sin(MathF.Tau * (o.Frequency * t + o.Phase));
        return sum;
    }
}
