using System.Numerics;
using Engine;

/// <summary>
/// Applies the current battle's named attributes and enemy factors to a caller's values. The record is always the
/// current battle's (<see cref="STBattle.GetCurBattleData"/>); v below is its value for the key, 0 when absent.
/// </summary>
public static partial class BattleDataHelper
{
    public static void SetBattleAttr(string key, double value, bool isTemp) =>
        STBattle.GetCurBattleData().SetBattleAttr(key, value, isTemp);

    public static float GetBattleAttr(string key, double defaultValue) =>
        (float)STBattle.GetCurBattleData().GetBattleAttr(key, defaultValue);

    /// <summary>count + v (truncated toward zero) when isAdd, else count - v.</summary>
    public static bool ApplyCommonValueCount(string key, ref int count, bool isAdd)
    {
        int n = STBattle.GetCurBattleData().GetBattleAttrInt(key, 0);
        count = isAdd ? count + n : count - n;
        return true;
    }

    /// <summary>count + v when isAdd, else count - v.</summary>
    public static bool ApplyCommonValueCountF(string key, ref float count, bool isAdd)
    {
        float n = (float)Value(key);
        count = isAdd ? count + n : count - n;
        return true;
    }

    /// <summary>changeValue x (v + 1).</summary>
    public static bool ApplyCommonValueMul(string key, ref float changeValue)
    {
        changeValue *= (float)(Value(key) + 1d);
        return true;
    }

    /// <summary>changeValue x (v + 1), rounded up.</summary>
    public static bool ApplyCommonValueMulInt(string key, ref int changeValue)
    {
        changeValue = (int)MathF.Ceiling(changeValue * (float)(Value(key) + 1d));
        return true;
    }

    /// <summary>changeValue x (v x (level - 1) + 1), the hero's battle level from the running referee.</summary>
    public static bool ApplyFLValueMul(string key, ref float changeValue)
    {
        changeValue *= (float)(Value(key) * (PlayerLevel(key) - 1) + 1d);
        return true;
    }

    /// <summary>(v or defaultValue) x (level - 1), the hero's battle level from the running referee.</summary>
    public static float GetFLBattleAttr(string key, double defaultValue) =>
        (float)STBattle.GetCurBattleData().GetBattleAttr(key, defaultValue) * (PlayerLevel(key) - 1);

    /// <summary>The referee's hero level; 1, with a warning, outside a battle.</summary>
    static int PlayerLevel(string key)
    {
        if (BattleLogic.Instance is { } logic) return logic.mPlayerLevel;
        Log.Warning("No running battle for the level-scaled battle attribute " + key + "; level 1 is used");
        return 1;
    }

    /// <summary>Multiplies the target's attribute by (v + 1); an attribute the target lacks stays absent.</summary>
    public static bool ApplyCharacterAttrMul(ICharacter target, string key, AttrHash attr)
    {
        if (target?.Attr is not { } attributes)
        {
            Log.Warning("ApplyCharacterAttrMul: target is null, key:" + key);
            return false;
        }
        attributes.ChangeAttr(attr, (float)(Value(key) + 1d), true);
        return true;
    }

    /// <summary>The knock-back the hero deals: velocity x (V + 1), time x (T + 1), from "HitForceMoveV" and "HitForceMoveT".</summary>
    public static bool ApplyHitForceMove(ref Vector3 velocity, ref float time)
    {
        var data = STBattle.GetCurBattleData();
        velocity *= (float)(data.GetBattleAttr(EBattleAttr.HitForceMoveV, 0d) + 1d);
        time *= (float)(data.GetBattleAttr(EBattleAttr.HitForceMoveT, 0d) + 1d);
        return true;
    }

    /// <summary>Multiplies each attribute of attrDic that has an enemy factor by it; a factor whose attribute
    /// attrDic lacks is added as the attribute's value.</summary>
    public static bool ApplyEnemyAttr(Dictionary<AttrHash, float> attrDic)
    {
        if (attrDic is null) return false;
        foreach (var (id, factor) in STBattle.GetCurBattleData().enemyAttrDict)
        {
            var attrHash = (AttrHash)id;
            attrDic[attrHash] = attrDic.TryGetValue(attrHash, out float value) ? value * factor : factor;
        }
        return true;
    }

    static double Value(string key) => STBattle.GetCurBattleData().GetBattleAttr(key, 0d);
}
