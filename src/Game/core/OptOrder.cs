/// <summary>A character's operation bits; combinable.</summary>
[Flags]
public enum OptOrder
{
    None = 0,
    Move = 2,
    Attack1 = 1024,
    Attack2 = 2048,
    Skill1 = 32768,
    Skill2 = 65536,
    Skill3 = 131072,
    Skill4 = 262144,
    Skill5 = 524288,
    Skill6 = 1048576,
    Skill7 = 2097152,
    Skill8 = 4194304,
    Skill9 = 8388608,
    Skill10 = 16777216,

    /// <summary>The ten skill bits together.</summary>
    SkillAny = 33521664,
}
