using Engine;

/// <summary>One authored replacement: the clip played for the controller's clip of that name.</summary>
[Serializable]
public sealed class AnimationItem
{
    public string name = string.Empty;
    public AnimationClip? clip;
}
