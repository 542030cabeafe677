namespace Engine;

/// <summary>
/// On a virtual camera's object: lets the driver add the kicks of impulse sources on its channels to the pose.
/// </summary>
public sealed class ImpulseListener : Component
{
    public float Gain = 1f;

    /// <summary>Kicks are added after the noise, so in camera space they follow the shaken rotation.</summary>
    public bool ApplyAfterNoise = true;

    public int ChannelMask = 1;

    /// <summary>Distances to sources ignore the z axis.</summary>
    public bool Use2DDistance;

    /// <summary>A kick's velocity is read along the camera's own axes rather than the world's.</summary>
    public bool UseCameraSpace = true;
}
