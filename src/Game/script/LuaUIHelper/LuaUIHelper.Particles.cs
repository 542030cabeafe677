using Engine;

public static partial class LuaUIHelper
{
    /// <summary>Plays (true) or pauses (false) the particle system at the path; nothing when the path finds none.</summary>
    public static void ControlParticleSystemByTransform(Transform? root, string? path, bool isPlay)
    {
        if (Find<ParticleSystem>(root, path) is not { } system) return;
        if (isPlay) system.Play();
        else system.Pause();
    }
}
