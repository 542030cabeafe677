using Engine;

/// <summary>The assist effects of the current battle: per hero skill, the first value above 0 among the skill's
/// effects; per bullet config, the size and attack-range factors of the first effect that names it.</summary>
public static partial class BattleDataHelper
{
    /// <summary>Seconds taken off the skill's cooldown; 0 when none.</summary>
    public static float GetAssistPlayerSkillCD(int skillID) => FirstAbove0(skillID, static row => row.PlayerSKillCDCV);

    /// <summary>changeValue x (a + 1), a the skill's first attack-range value above 0, else 0.</summary>
    public static bool ApplyAssistPlayerSkillAR(int skillID, ref float changeValue)
    {
        changeValue *= FirstAbove0(skillID, static row => row.PlayerSkillARCV) + 1f;
        return true;
    }

    /// <summary>The level a skill is granted at: the skill's first initial level above 0, else 1.</summary>
    public static bool ApplyAssistPlayerSkillDL(int skillID, ref int changeValue)
    {
        float level = FirstAbove0(skillID, static row => row.PlayerSkillDLCV);
        changeValue = level > 0f ? (int)level : 1;
        return true;
    }

    /// <summary>Added to the damage ratio of the skill's hits; 0 when none.</summary>
    public static float GetAssistPlayerSkillHPD(int skillID) => FirstAbove0(skillID, static row => row.HitPointDRCV);

    /// <summary>The size factor stored for the bullet config, or 1.</summary>
    public static float GetAssistPlayerBulletSizes(int bulletID)
    {
        var data = STBattle.GetCurBattleData();
        InitAssistBulletIDs(data);
        if (data.assistBulletIDs.Count == 0) return 1f;
        int index = data.assistBulletIDs.IndexOf(bulletID);
        return index >= 0 ? data.assistBulletSizes[index] : 1f;
    }

    /// <summary>The attack-range factor stored for the bullet config, or 1.</summary>
    public static float GetAssistPlayerBulletATRs(int bulletID)
    {
        var data = STBattle.GetCurBattleData();
        InitAssistBulletIDs(data);
        if (data.assistBulletIDs.Count == 0) return 1f;
        int index = data.assistBulletIDs.IndexOf(bulletID);
        return index >= 0 ? data.assistBulletATRs[index] : 1f;
    }

    /// <summary>Builds the skill cache once: each effect id under its row's hero skill, in list order.</summary>
    public static void InitAssistSkillIDs(BattleData battleData)
    {
        if (battleData.assistPlayerSkillDic.Count > 0) return;
        foreach (int id in battleData.assistEffectIDs)
        {
            if (Row(battleData, id) is not { PlayerSKillID: > 0 } row) continue;
            if (!battleData.assistPlayerSkillDic.TryGetValue(row.PlayerSKillID, out var ids))
                battleData.assistPlayerSkillDic[row.PlayerSKillID] = ids = new List<int>();
            ids.Add(id);
        }
    }

    /// <summary>Builds the bullet cache once: every bullet id of every effect, the first effect naming a bullet
    /// winning, with its factors by position (1 when the row's factor list is empty or too short).</summary>
    public static void InitAssistBulletIDs(BattleData battleData)
    {
        if (battleData.assistBulletIDs.Count > 0 || battleData.assistEffectIDs.Count == 0) return;
        foreach (int id in battleData.assistEffectIDs)
        {
            if (Row(battleData, id) is not { BulletIDs: { Count: > 0 } bulletIDs } row) continue;
            bool missingFactors = IsShort(row.BulletSizeCVs, bulletIDs.Count) || IsShort(row.BulletATRCVs, bulletIDs.Count);
            if (missingFactors && battleData.WarnAssistEffectOnce(id))
                Log.Warning("AssistEffect " + id + ": BulletSizeCVs or BulletATRCVs is shorter than BulletIDs; the missing factors read as 1");
            for (int j = 0; j < bulletIDs.Count; j++)
            {
                if (battleData.assistBulletIDs.Contains(bulletIDs[j])) continue;
                battleData.assistBulletIDs.Add(bulletIDs[j]);
                battleData.assistBulletSizes.Add(Factor(row.BulletSizeCVs, j));
                battleData.assistBulletATRs.Add(Factor(row.BulletATRCVs, j));
            }
        }
    }

    static float FirstAbove0(int skillID, Func<CfgAssistEffectData, float> value)
    {
        var data = STBattle.GetCurBattleData();
        InitAssistSkillIDs(data);
        if (!data.assistPlayerSkillDic.TryGetValue(skillID, out var ids)) return 0f;
        foreach (int id in ids)
        {
            if (Row(data, id) is not { } row) continue;
            float v = value(row);
            if (v > 0f) return v;
        }
        return 0f;
    }

    static bool IsShort(List<float>? factors, int count) => factors is { Count: > 0 } && factors.Count < count;

    static float Factor(List<float>? factors, int index) => factors is not null && index < factors.Count ? factors[index] : 1f;

    // The row of an effect id; an id without one is skipped, with one warning per record.
    static CfgAssistEffectData? Row(BattleData battleData, int id)
    {
        if (CfgReader.CfgAssistEffect?.Data is { } rows && rows.TryGetValue(id, out var row)) return row;
        if (battleData.WarnAssistEffectOnce(id)) Log.Warning("AssistEffect " + id + " has no row; the effect is skipped");
        return null;
    }
}
