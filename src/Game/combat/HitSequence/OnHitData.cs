/// <summary>The fields of a hit as the hit hooks see it.</summary>
public partial struct OnHitData
{
    public HitPointData? Config;

    /// <summary>Node id of the hit's source: the attacking character, or the bullet.</summary>
    public int CasterEntityID;

    /// <summary>Empty in the once-per-update hook.</summary>
    public ICharacter? BeHitter;

    public ICharacter? Attacker;

    /// <summary>Every node id the shapes found in this update; valid only during the hook call.</summary>
    public List<int>? BeHitterList;

    /// <summary>The damage's critical flag in the after-hooks; false before damage.</summary>
    public bool IsCritical;
}

/// <summary>The fields of a hit's damage as the damage hooks see it.</summary>
public partial struct OnBeHitDamageData
{
    public ICharacter? attacker;
    public ICharacter? beHitter;

    /// <summary>The damage dealt to the target.</summary>
    public float damageVal;

    public bool isCritical;
    public int hitPointID;
}

/// <summary>A floating number: the amount shown on a character, a heal or a hit.</summary>
public struct DamageGroup
{
    public bool isCritical;
    public bool isRecover;
    public ICharacter? beHitter;
    public float totalDamage;
}
