using Engine;

/// <summary>
/// The one entry for attribute changes of buffs, actions, passive skills and level-ups: health ids go through the
/// character's health road, everything else into its table.
/// </summary>
public static class AttrHelper
{
    public static void DoChangeAttr(ICharacter? character, AttrHash attrHash, AttrChangeType attrChangeType, float changeVal, bool isTemp)
    {
        if (character is null)
        {
            Log.Warning("DoChangeAttr: character is null");
            return;
        }
        switch (attrHash)
        {
            case AttrHash.HPMax:
                ChangeHPMax(character, attrChangeType, changeVal);
                break;
            case AttrHash.HPPct:
                ChangeHPPct(character, attrChangeType, changeVal);
                break;
            case AttrHash.HPCur:
                ChangeHPCur(character, attrChangeType, changeVal);
                break;
            default:
                ChangeTableAttr(character.Attr, attrHash, attrChangeType, changeVal);
                break;
        }
        if (isTemp && character is Player) RecordTempAttr(attrHash, changeVal);
    }

    /// <summary>A temporary change of the hero goes into the running referee's record; without one it is only warned about.</summary>
    static void RecordTempAttr(AttrHash attrHash, float changeVal)
    {
        if (BattleLogic.Instance is not { } logic)
        {
            Log.Warning("DoChangeAttr: no running battle for the temporary change of " + attrHash);
            return;
        }
        ChangeTempAttr(logic.tempAttrDict, attrHash, changeVal);
    }

    static void ChangeTableAttr(Attr attr, AttrHash attrHash, AttrChangeType attrChangeType, float changeVal)
    {
        switch (attrChangeType)
        {
            case AttrChangeType.SetValue:
                attr.SetAttr(attrHash, changeVal);
                break;
            case AttrChangeType.Add:
            case AttrChangeType.Multiply:
                attr.ChangeAttr(attrHash, changeVal, attrChangeType == AttrChangeType.Multiply);
                break;
        }
    }

    /// <summary>The current health moved to its target through <see cref="ICharacter.ChangeHP"/>.</summary>
    public static void ChangeHPCur(ICharacter character, AttrChangeType attrChangeType, float value)
    {
        float cur = character.Attr[AttrHash.HPCur];
        character.ChangeHP(Target(cur, attrChangeType, value) - cur);
    }

    /// <summary>The maximum health moved to its target through <see cref="ICharacter.ChangeHPMax"/>, the current health capped.</summary>
    public static void ChangeHPMax(ICharacter character, AttrChangeType attrChangeType, float value)
    {
        float max = character.Attr[AttrHash.HPMax];
        character.ChangeHPMax(Target(max, attrChangeType, value) - max, false);
    }

    /// <summary>The health share moved to its target, the difference in health going through <see cref="ICharacter.ChangeHP"/>.</summary>
    public static void ChangeHPPct(ICharacter character, AttrChangeType attrChangeType, float value)
    {
        var attr = character.Attr;
        float pct = Target(attr[AttrHash.HPPct], attrChangeType, value);
        character.ChangeHP(attr[AttrHash.HPMax] * pct - attr[AttrHash.HPCur]);
    }

    static float Target(float current, AttrChangeType attrChangeType, float value) => attrChangeType switch
    {
        AttrChangeType.Add => current + value,
        AttrChangeType.Multiply => current * value,
        AttrChangeType.SetValue => value,
        _ => current,
    };

    /// <summary>Adds changeVal to the recorded temporary change of the id; a shield total below 0 is kept as 0.</summary>
    public static void ChangeTempAttr(Dictionary<int, float> tempAttrDict, AttrHash attrHash, float changeVal)
    {
        float total = tempAttrDict.TryGetValue((int)attrHash, out float recorded) ? recorded + changeVal : changeVal;
        if (attrHash == AttrHash.ShieldVal && total < 0f) total = 0f;
        tempAttrDict[(int)attrHash] = total;
    }
}
