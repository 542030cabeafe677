using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Procedural shake on a virtual camera's object: the profile scaled by <see cref="AmplitudeGain"/>, run at
/// <see cref="FrequencyGain"/> times its speed. Its time advances only while the driver renders through it.
/// </summary>
public sealed class CameraNoise : Component
{
    public NoiseProfile? Profile;
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;

    float _time;

    /// <summary>The noise clock: scaled seconds times the frequency gain, summed over the frames it ran.</summary>
    public float NoiseTime => _time;

    /// <summary>Advances the noise clock by deltaTime and gives this frame's offsets; zero without a profile.</summary>
    internal void Step(float deltaTime, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (Profile is null) return;
        _time += deltaTime * FrequencyGain;
        Profile.Evaluate(_time, out var p, out var r);
        position = p * AmplitudeGain;
        rotation = Rotations.Euler(r * AmplitudeGain);
    }
}
