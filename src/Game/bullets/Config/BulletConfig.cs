using System.Numerics;
using Orvel;
using Orvel.AM;

namespace Bullets;

/// <summary>One bullet's record: its limits, start pose, travelling effect, actions and frames.</summary>
public sealed class BulletConfig
{
    public bool IsLoopBullet;
    public string? TemplatePath;
    public string? StartPath;
    public Vector3 Offset;
    public Vector3 Rotate;
    public Vector3 Scale = Vector3.One;
    public int EffectID;
    public string? EffectPath;
    public Vector3 EffectOffset;
    public Vector3 EffectRotate;
    public Vector3 EffectScale = Vector3.One;
    public int SurvivalFrameCnt;
    public float PenetrateProbability = 1f;
    public int PenetrateCount;
    public bool CanBeHit;
    public int BeHitCount;

    /// <summary>The actions in run order; every entry is tagged with its class.</summary>
    [BulletActionTypes]
    public List<object> actions = [];

    public List<FrameConfig> frames = [];

    public FrameConfig? GetAttackRangesFrame(int frameIndex) => StayFrame(frameIndex, attack: true);

    public FrameConfig? GetBodyRangesFrame(int frameIndex) => StayFrame(frameIndex, attack: false);

    public List<RangeConfig>? GetAttackRanges(int frameIndex) => GetAttackRangesFrame(frameIndex)?.attackRanges;

    public List<RangeConfig>? GetBodyRanges(int frameIndex) => GetBodyRangesFrame(frameIndex)?.bodyRanges;

    /// <summary>The frame at the index (modulo the frame count), or the nearest earlier one that does not keep an earlier frame's ranges; no wrap.</summary>
    FrameConfig? StayFrame(int frameIndex, bool attack)
    {
        int count = frames.Count;
        if (frameIndex < 0 || count == 0)
            return null;
        for (int i = frameIndex % count; i >= 0; i--)
        {
            var frame = frames[i];
            if (frame is not null && !(attack ? frame.stayAttackRange : frame.stayBodyRange))
                return frame;
        }
        return null;
    }
}

/// <summary>Names the handler class of a bullet action config class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class BulletConfigAttribute(Type handlerType) : Attribute
{
    public Type handlerType { get; } = handlerType;
}

/// <summary>Marks the action list of a bullet config: only tagged bullet action configs fit.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BulletActionTypesAttribute : ObjectTypesAttribute
{
    public override Type? baseType { get => typeof(IBulletActionConfig); set { } }

    public override bool Admits(Type type) => typeof(IBulletActionConfig).IsAssignableFrom(type)
        && Attribute.IsDefined(type, typeof(BulletConfigAttribute), inherit: true);
}

/// <summary>An authoring list of the bullet config files; the game does not load it.</summary>
public sealed class BulletCollector
{
    public List<Platform.Assets.TextAsset> Bullets = [];

    /// <summary>Orders the files by asset name.</summary>
    public void Sort() => Bullets.Sort(static (a, b) => string.CompareOrdinal(a?.Name, b?.Name));
}
