/// <summary>The damage of one hit, in single precision, from both sides' attributes, the hit's ratios and the stage affixes.</summary>
public static class DamageMgr
{
    /// <summary>The multiplier of a tagged attack against more than 0.8 reduction: 1 - 0.8 in single precision.</summary>
    public static readonly float TaggedReduceFloor = BitConverter.Int32BitsToSingle(0x3E4CCCCC);

    const float TaggedReduceCap = 0.8f;
    const float CriticalBase = 1.5f;

    public const string FLPetAttackKey = "FLPetAttack";
    public const string FLBossDmgReduceKey = "FLBossDmgReduce";

    /// <summary>The empty record the hit sequence copies and fills.</summary>
    public static DamagePara damagePara;

    static DamageMgr()
    {
    }

    /// <summary>The critical multiplier of one roll (draw 1 to 100 against chance × 100); 1 without a critical hit.</summary>
    public static float GetCriticalSettleRatio(Attr hitterAttr)
    {
        float chance = hitterAttr[AttrHash.CriticalVal] + hitterAttr[AttrHash.CriticalIncrVal];
        int draw = PureAPI.GetRandom(1, 101);
        if (chance * 100f >= draw) return hitterAttr[AttrHash.CriticalDmgIncrPct] + CriticalBase;
        return 1f;
    }

    public static float GetAttackDamage(ref DamagePara damagePara, out bool isCritical)
    {
        isCritical = false;
        if (damagePara.hitterData is not { } hitter || damagePara.beHitterData is not { } target) return 0f;
        float typeRatio = EnemyTypeRatio(target, damagePara.damageRatio2);
        float assist = AssistRatio(damagePara.hitID);
        float crit = GetCriticalSettleRatio(hitter.Attr);
        isCritical = crit > 1f;
        float ratio = (float)(assist + (float)(typeRatio + damagePara.damageRatio1));
        float dmg = (float)(crit * (float)(ratio * hitter.Attr[AttrHash.AttackVal]));
        if (hitter is Follower { isPet: true })
        {
            dmg = PetAttack(dmg, STBattle.GetCurBattleData().petDmgRate, BattleLogic.Instance?.mPlayerLevel ?? 1);
            BattleDataHelper.ApplyFLValueMul(FLPetAttackKey, ref dmg);
        }
        var enemy = target as Enemy;
        if (enemy is not null)
        {
            if (hitter is Player) dmg = (float)(dmg * (float)(AffixDataHelper.GetEffectVal(EAffixType.EnemyFromPlayerDmg, 0f) + 1f));
            if (hitter is Tower) dmg = (float)(dmg * (float)(AffixDataHelper.GetEffectVal(EAffixType.EnemyFromTowerDmg, 0f) + 1f));
            int times = enemy.GetOverDmgTime();
            dmg = (float)(dmg * (float)((float)(AffixDataHelper.GetEffectVal(EAffixType.EnemyOverDmg, 0f) * times) + 1f));
        }
        if (target is Tower) dmg = (float)(dmg * (float)(AffixDataHelper.GetEffectVal(EAffixType.TowerDmg, 0f) + 1f));
        float fixedReduce = target.Attr[AttrHash.FixedDmgReduceVal];
        int tag = hitter.attackTag;
        float reduce = target.Attr.GetAttrFloat(tag switch
        {
            1 => AttrHash.DmgReduce1,
            2 => AttrHash.DmgReduce2,
            3 => AttrHash.DmgReduce3,
            _ => AttrHash.DmgReduce0,
        });
        if (tag == 3 && target is Player) reduce = (float)(reduce + BattleDataHelper.GetFLBattleAttr(FLBossDmgReduceKey, 0));
        if (enemy is not null && enemy.IsImmuneDmg()) return hitter.CampType == target.CampType ? 0f : 1f;
        bool tagged = tag is 1 or 2 or 3;
        float mult = tagged && reduce > TaggedReduceCap ? TaggedReduceFloor : (float)(1f - reduce);
        dmg = (float)((float)(dmg - fixedReduce) * mult);
        if (dmg > 0f) return dmg;
        return hitter.CampType == target.CampType ? dmg : 1f;
    }

    /// <summary>A pet's damage raised by the battle's pet rate for every hero level above 1.</summary>
    public static float PetAttack(float dmg, float petDmgRate, int playerLevel) =>
        (float)(dmg + (float)((float)(dmg * petDmgRate) * (playerLevel - 1)));

    /// <summary>The hit's extra ratio by the target enemy's type (1 to 3); 0 for other targets or fewer than three ratios.</summary>
    static float EnemyTypeRatio(ICharacter target, List<float>? ratios)
    {
        if (target is not Enemy enemy || ratios is not { Count: >= 3 } || CfgReader.CfgEnemy is null) return 0f;
        return CfgReader.GetEnemy_EnemyType(enemy.EnemyConfigID) switch
        {
            1 => ratios[0],
            2 => ratios[1],
            3 => ratios[2],
            _ => 0f,
        };
    }

    /// <summary>The first assist ratio above 0 among the player skills the hit belongs to.</summary>
    static float AssistRatio(int hitID)
    {
        if (CfgReader.CfgHitPoint is null || CfgReader.GetHitPoint_ExParam1(hitID) is not { } skills) return 0f;
        for (int i = 0; i < skills.Count; i++)
        {
            float value = BattleDataHelper.GetAssistPlayerSkillHPD(skills[i]);
            if (value > 0f) return value;
        }
        return 0f;
    }
}
