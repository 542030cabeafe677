using Engine;

/// <summary>The stage affixes of the current battle data: setup, presence and values.</summary>
public static class AffixDataHelper
{
    public const string InitErrorMessage = "BattleLogic InitStageAffix Error ID:";

    /// <summary>Adds the favourable, then the unfavourable affixes of the battle data (the current one when none) to its map; unknown names are logged and skipped.</summary>
    public static void InitStageAffix(BattleData? battleData = null)
    {
        battleData ??= STBattle.GetCurBattleData();
        Add(battleData, battleData.gainAffixIDs);
        Add(battleData, battleData.dedAffixIDs);
    }

    static void Add(BattleData battleData, List<int>? ids)
    {
        if (ids is null) return;
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            var row = CfgReader.CfgAffixEffect is null ? null : CfgReader.GetAffixEffectData(id);
            if (row?.EType is { } name && Enum.TryParse(name, false, out EAffixType type) && Enum.IsDefined(type) && !IsNumber(name))
                battleData.affixDic.TryAdd(type, row.Param1);
            else
                Log.Error(InitErrorMessage + id);
        }
    }

    static bool IsNumber(string name) => name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+');

    public static bool CheckEffect(EAffixType affixType) => STBattle.GetCurBattleData().affixDic.ContainsKey(affixType);

    public static float GetEffectVal(EAffixType affixType, float defaultValue) =>
        STBattle.GetCurBattleData().affixDic.TryGetValue(affixType, out float value) ? value : defaultValue;

    /// <summary>oriValue × (value + 1), value 0 when absent.</summary>
    public static void ApplyValueMul(EAffixType affixType, ref float oriValue) => oriValue *= GetEffectVal(affixType, 0f) + 1f;

    /// <summary>oriValue + the value truncated toward zero.</summary>
    public static void ApplyValueAD(EAffixType affixType, ref int oriValue) => oriValue += (int)GetEffectVal(affixType, 0f);

    public static void ApplyValueADF(EAffixType affixType, ref float oriValue) => oriValue = GetEffectVal(affixType, 0f) + oriValue;
}
