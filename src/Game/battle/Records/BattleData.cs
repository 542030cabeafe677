using Engine;

/// <summary>
/// The input record of one battle, built by the scripts and kept by the battle scene controller: the hero's set-up,
/// the towers', the stage affixes, the assist effects and the named battle attributes (numbers under text keys
/// that many places of the battle read as multipliers, counts or ranges).
/// </summary>
public sealed partial class BattleData
{
    public int playerConfigID;
    public int stageID;
    public List<int> skillList = new();

    /// <summary>Levels by position in <see cref="skillList"/>.</summary>
    public List<int> skillLevel = new();

    public List<int> passiveList = new();
    public List<int> buffList = new();

    /// <summary>Hero attribute ids, with the amounts of <see cref="attrValueList"/> by position.</summary>
    public List<int> attrKeyList = new();

    public List<float> attrValueList = new();
    public string? weaponPath;
    public string? weaponPos;
    public string? weaponRot;

    /// <summary>Stage seconds between automatic collections of every item; 0 or less: never.</summary>
    public float autoPickUpTime;

    /// <summary>The named battle attributes; absent reads as the reader's default.</summary>
    internal Dictionary<string, double> battleAttrDict = new();

    public int playerPetId;
    public float petDmgRate;
    public List<int> petAttrKeyList = new();
    public List<float> petAttrValueList = new();

    /// <summary>Rows of the AssistEffect table that apply in this battle.</summary>
    public List<int> assistEffectIDs = new();

    /// <summary>Cache: hero skill id to its assist effect ids, in <see cref="assistEffectIDs"/> order.</summary>
    internal Dictionary<int, List<int>> assistPlayerSkillDic = new();

    /// <summary>Cache: bullet config ids touched by assist effects, with their factors by position.</summary>
    internal List<int> assistBulletIDs = new();

    internal List<float> assistBulletSizes = new();
    internal List<float> assistBulletATRs = new();

    /// <summary>The one skill of secondary type 1 that skill offers may draw; not in the table form.</summary>
    public int wingSkillID;

    public string? wingPath;
    public string? wingPos;
    public string? wingRot;
    public int talentSkillId;
    public int talentSkillLevel;
    public List<int> towerTalentSKillID = new();
    public List<int> towerTalentBuffID = new();
    public List<int> gainAffixIDs = new();
    public List<int> dedAffixIDs = new();

    /// <summary>Affix effects built from the two affix lists; not in the table form.</summary>
    internal Dictionary<EAffixType, float> affixDic = new();

    /// <summary>Tower ids to create; the n-th (from 1) stands on tower point n.</summary>
    public List<int> allTowerIDs = new();

    /// <summary>Star skill of each tower kind, at the kind's tower type - 1.</summary>
    public List<int> towersSkillIDs = new();

    public List<int> crystalAttrKeyList = new();
    public List<float> crystalAttrValueList = new();
    public List<int> lTowerAttrKeyList = new();
    public List<float> lTowerAttrValueList = new();
    public List<int> rTowerAttrKeyList = new();
    public List<float> rTowerAttrValueList = new();
    public float revertShieldTime;

    /// <summary>Attribute id to the factor applied to every enemy of the stage's waves.</summary>
    internal Dictionary<int, float> enemyAttrDict = new();

    // Assist effect ids already warned about, so a faulty row is reported once per record.
    HashSet<int>? mWarnedAssistEffectIDs;

    /// <summary>Adds value to the named battle attribute (absent counts as 0); with isTemp also to the referee's temporary record.</summary>
    public void SetBattleAttr(string key, double value, bool isTemp)
    {
        if (key is null)
        {
            Log.Error("SetBattleAttr key is null");
            return;
        }
        battleAttrDict[key] = (battleAttrDict.TryGetValue(key, out double old) ? old : 0d) + value;
        if (isTemp) ChangeTempBattleAttr(key, value);
    }

    /// <summary>Adds changeVal to the running referee's temporary record of the key; the record itself is untouched.
    /// Without a referee: a warning and nothing kept.</summary>
    public void ChangeTempBattleAttr(string attrKey, double changeVal)
    {
        if (attrKey is null) return;
        if (BattleLogic.Instance is not { } logic)
        {
            Log.Warning("ChangeTempBattleAttr: no running battle, key: " + attrKey);
            return;
        }
        var temp = logic.tempBattleAttrDict;
        temp[attrKey] = (temp.TryGetValue(attrKey, out double old) ? old : 0d) + changeVal;
    }

    /// <summary>The stored value, or defaultValue when the key is absent.</summary>
    public double GetBattleAttr(string key, double defaultValue) =>
        key is not null && battleAttrDict.TryGetValue(key, out double value) ? value : defaultValue;

    /// <summary>The stored value truncated toward zero, or defaultValue when the key is absent.</summary>
    public int GetBattleAttrInt(string key, int defaultValue) =>
        key is not null && battleAttrDict.TryGetValue(key, out double value) ? (int)value : defaultValue;

    /// <summary>Stores value as the enemy factor of the attribute named exactly key; any other key changes nothing.</summary>
    public void SetEnemyAttr(string key, float value)
    {
        if (!CfgEnumName<AttrHash>.TryParse(key, out var attrHash))
        {
            Log.Error("SetEnemyAttr AttrHash error, key:" + key);
            return;
        }
        enemyAttrDict[(int)attrHash] = value;
    }

    public void ClearBattleAttr() => battleAttrDict.Clear();

    internal bool WarnAssistEffectOnce(int id) => (mWarnedAssistEffectIDs ??= new HashSet<int>()).Add(id);
}
