using Engine;

public static partial class LuaUIHelper
{
    /// <summary>Rewinds every clip of the clip list at path to its first frame, then plays the named clip (true) or stops.</summary>
    public static void PlayAnimationByPath(Transform? root, string? path, string? clipName, bool play)
    {
        if (Find<Animation>(root, path) is not { } animation) return;
        foreach (var state in animation)
        {
            animation.Play(state.Name);
            state.Time = 0f;
            state.Enabled = true;
            animation.Sample();
            state.Enabled = false;
        }
        if (play && clipName is not null) animation.Play(clipName);
        else animation.Stop();
    }
}
