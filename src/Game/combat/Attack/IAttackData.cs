/// <summary>A source of a per-target damage decay ratio.</summary>
public interface IAttackDecayRadio
{
    float GetDecayRadio(int beHitterEntityID);
}

/// <summary>An attack's hit data and repeat-hit state, as the hit sequence reads and keeps it.</summary>
public interface IAttackData
{
    /// <summary>Targets counted by this action node, in first-hit order.</summary>
    List<IActor> beHitList { get; }

    /// <summary>Node ids of the characters hit in the current update.</summary>
    List<int> beHitListCache { get; }

    /// <summary>Parallel to <see cref="beHitList"/>: the node update count of each target's last counted hit.</summary>
    List<int> beHitLastFrameCntList { get; }

    IAttackDecayRadio? attackDecayRadio { get; }

    float extraDamageRatio { get; }

    Dictionary<AttrHash, float> extraAttr { get; }

    HitPointData? hitPointData { get; }

    /// <summary>Lets every update hit again.</summary>
    bool ignoreRepeatHitCheck { get; }
}
