using NLua;
using Engine;

/// <summary>The battle's clock, counters, towers, damage statistics and affixes.</summary>
public static partial class STBattle
{
    public const string NoBattleError = ": no battle is running";
    public const string NoHeroError = ": the battle has no hero";

    [ThreadStatic] static Dictionary<int, double>? t_damageScratch;

    static Dictionary<int, double> s_damageScratch => t_damageScratch ??= new Dictionary<int, double>();

    /// <summary>True while a referee exists and its battle runs.</summary>
    public static bool GetIsBattling() => BattleLogic.Instance is { isBattling: true };

    public static int GetBattleTime() => Referee(nameof(GetBattleTime))?.GetGameTime() ?? 0;

    public static float GetBattleTimeFloat() => Referee(nameof(GetBattleTimeFloat))?.GetGameTimeFloat() ?? 0f;

    public static int GetCfgOrder() => Referee(nameof(GetCfgOrder))?.GetCfgOrder() ?? 0;

    public static int GetKillEnemyEliteCount() => Referee(nameof(GetKillEnemyEliteCount))?.GetKillEnemyEliteCount() ?? 0;

    public static int GetKillEnemyBossCount() => Referee(nameof(GetKillEnemyBossCount))?.GetKillEnemyBossCount() ?? 0;

    public static long GetTotalDamage() => Referee(nameof(GetTotalDamage))?.GetTotalDamage() ?? 0L;

    /// <summary>Every tower's current health, crystal included, in the registry's order, truncated.</summary>
    public static List<int> GetTowersHp()
    {
        var list = new List<int>();
        if (Characters(nameof(GetTowersHp)) is not { } characters) return list;
        var towers = characters.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++) list.Add((int)towers[i].Attr[AttrHash.HPCur]);
        return list;
    }

    /// <summary>Current / maximum health * 100 per tower, truncated, in the same order.</summary>
    public static LuaTable? GetTowersHpPct()
    {
        var table = NewTable();
        if (Characters(nameof(GetTowersHpPct)) is not { } characters || table is null) return table;
        var towers = characters.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            var attr = towers[i].Attr;
            float max = attr[AttrHash.HPMax];
            table[i + 1] = max > 0f ? (long)(attr[AttrHash.HPCur] / max * 100f) : 0L;
        }
        return table;
    }

    /// <summary>The crystal's star skill when above 0, then the other towers' star skill twice when above 0.</summary>
    public static LuaTable? GetTowerStarSkillIDs()
    {
        var table = NewTable();
        if (Referee(nameof(GetTowerStarSkillIDs)) is not { } logic || table is null) return table;
        int n = 0;
        if (logic.tempCrystalSkillID > 0) table[++n] = logic.tempCrystalSkillID;
        if (logic.tempTowerSkillID > 0)
        {
            table[++n] = logic.tempTowerSkillID;
            table[++n] = logic.tempTowerSkillID;
        }
        return table;
    }

    /// <summary>The sum of the battle's damage per hit point.</summary>
    public static double GetDamageTotalValue()
    {
        if (Referee(nameof(GetDamageTotalValue)) is not { } logic) return 0d;
        double sum = 0d;
        foreach (var (_, damage) in logic.hitPointDamageDatas) sum += damage;
        return sum;
    }

    /// <summary>Damage per skill: each hit point's damage added to every skill id of its list, key 0 for an empty list.</summary>
    public static LuaTable? GetDamageTableFromSkill()
    {
        var table = NewTable();
        if (Referee(nameof(GetDamageTableFromSkill)) is not { } logic || table is null) return table;
        s_damageScratch.Clear();
        foreach (var (hitID, damage) in logic.hitPointDamageDatas)
        {
            var skills = CfgReader.CfgHitPoint is null ? null : CfgReader.GetHitPoint_ExParam1(hitID);
            if (skills is null || skills.Count == 0)
            {
                AddDamage(0, damage);
                continue;
            }
            for (int i = skills.Count - 1; i >= 0; i--) AddDamage(skills[i], damage);
        }
        return DamageTable(table);
    }

    /// <summary>Damage per kind: each hit point's damage added to its kind when the kind is above 0.</summary>
    public static LuaTable? GetDamageTableFromType()
    {
        var table = NewTable();
        if (Referee(nameof(GetDamageTableFromType)) is not { } logic || table is null) return table;
        s_damageScratch.Clear();
        foreach (var (hitID, damage) in logic.hitPointDamageDatas)
        {
            int kind = CfgReader.CfgHitPoint is null ? 0 : CfgReader.GetHitPoint_ExParam2(hitID);
            if (kind > 0) AddDamage(kind, damage);
        }
        return DamageTable(table);
    }

    /// <summary>The resume record's skill ids in order, then the battle's talent skill when above 0; empty without a record.</summary>
    public static List<int> GetAllBattleSkill()
    {
        var list = new List<int>();
        if (Referee(nameof(GetAllBattleSkill)) is not { } logic || logic.GetRevertData() is not { } revert) return list;
        list.AddRange(revert.skillIDList);
        int talent = GetCurBattleData().talentSkillId;
        if (talent > 0) list.Add(talent);
        return list;
    }

    /// <summary>Fills the record's affix map from its gain and penalty lists.</summary>
    public static void InitStageAffix(BattleData? battleData) => AffixDataHelper.InitStageAffix(battleData);

    /// <summary>True when the key names an affix (exact name or number) that the record (the current one for none) holds.</summary>
    public static bool CheckAffixEffect(string? key, BattleData? battleData)
    {
        if (!TryParseAffix(key, out var affix)) return false;
        return (battleData ?? GetCurBattleData()).affixDic.ContainsKey(affix);
    }

    /// <summary>The gain affix ids, then the penalty affix ids, of the current record.</summary>
    public static LuaTable? GetAllAffixIDs()
    {
        var table = NewTable();
        if (table is null) return null;
        var data = GetCurBattleData();
        int n = 0;
        for (int i = 0; i < data.gainAffixIDs.Count; i++) table[++n] = data.gainAffixIDs[i];
        for (int i = 0; i < data.dedAffixIDs.Count; i++) table[++n] = data.dedAffixIDs[i];
        return table;
    }

    static bool TryParseAffix(string? key, out EAffixType affix)
    {
        if (CfgEnumName<EAffixType>.TryParse(key, out affix)) return true;
        if (int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
            && Enum.IsDefined((EAffixType)id))
        {
            affix = (EAffixType)id;
            return true;
        }
        affix = default;
        return false;
    }

    static void AddDamage(int key, double damage) =>
        s_damageScratch[key] = s_damageScratch.TryGetValue(key, out double sum) ? sum + damage : damage;

    static LuaTable DamageTable(LuaTable table)
    {
        LuaHelper.DictToLuaTable(s_damageScratch, table);
        s_damageScratch.Clear();
        return table;
    }

    /// <summary>The running referee; outside a battle none, with an error naming the member.</summary>
    static BattleLogic? Referee(string member)
    {
        if (BattleLogic.Instance is { } logic) return logic;
        Log.Error(nameof(STBattle) + "." + member + NoBattleError);
        return null;
    }

    static CharacterMgr? Characters(string member)
    {
        if (CharacterMgr.Instance is { } characters) return characters;
        Log.Error(nameof(STBattle) + "." + member + NoBattleError);
        return null;
    }

    static Player? Hero(string member)
    {
        if (CharacterMgr.MainPlayer is { IsNodeDestroy: false } hero) return hero;
        Log.Error(nameof(STBattle) + "." + member + NoHeroError);
        return null;
    }

    /// <summary>A new table of the script environment; none while the environment is down.</summary>
    static LuaTable? NewTable() => LuaMgr.Instance?.Env is { IsDisposed: false } env ? env.NewTable() : null;
}
