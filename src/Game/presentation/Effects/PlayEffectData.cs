using System.Numerics;
using Engine;

/// <summary>One play of an effect, fully placed; a playing id of 0 means nothing was played.</summary>
public struct PlayEffectData
{
    public int effectID;
    public int playingID;
    public int casterEntityID;
    public string? resPath;
    public Vector3 position;
    public Quaternion rotate;
    public Vector3 scale;
    public Vector3 exOffset;
    public float endTime;
    public bool isAffectedLockFrame;
    public IActor? followViewObj;
    public bool ignoreParentRotate;
    public bool ignoreParentScale;
}

/// <summary>One entry of a caster's priority stack.</summary>
public struct OnlyEffect
{
    public PlayEffectData playEffectData;
    public Transform? parent;
    public int priority;
}
