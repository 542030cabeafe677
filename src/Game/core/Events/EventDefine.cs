/// <summary>The events of the bus. The argument types of each are fixed by its first listener in a table.</summary>
public enum EventDefine
{
    /// <summary>(DamageGroup damageGroup)</summary>
    RaiseFloatWord = 0,

    /// <summary>(OptOrder op, int skillID, int skillLevel)</summary>
    UpdateActiveSkill = 1,

    /// <summary>(DropItem dropItem)</summary>
    EnemyDropItem = 2,

    /// <summary>(DropItem dropItem)</summary>
    BuffGenerateItem = 3,

    /// <summary>(int playerLevel, int exp)</summary>
    PlayerExpUpdate = 4,

    /// <summary>(int nodeID) of the player.</summary>
    MainPlayerLoaded = 5,

    /// <summary>(string name, bool active, SceneTrigger trigger)</summary>
    SceneEvent = 6,

    /// <summary>(int oldEntityID, int newEntityID)</summary>
    ChangeBullet = 7,

    /// <summary>No arguments.</summary>
    StageBegin = 8,

    /// <summary>(RandomEventType type, int setCount, int doCount)</summary>
    DoRandomEvent = 9,

    /// <summary>(bool toStart)</summary>
    SwordReturn = 10,

    /// <summary>(bool isCrystal)</summary>
    TowerSkillLevelUp = 11,

    /// <summary>(int PlayerLevel)</summary>
    PlayerLevelUp = 12,
}
