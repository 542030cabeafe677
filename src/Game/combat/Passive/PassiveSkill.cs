using System.Globalization;
using Engine;

/// <summary>
/// One config-driven reaction of the hero: a trigger kind, activation limits (count, cooldown on the game clock,
/// chance) and one effect. It listens to its component's event or to the process-wide one, by trigger kind.
/// </summary>
public sealed partial class PassiveSkill
{
    /// <summary>A trigger's own test: (passive skill, the trigger's target, its parameter).</summary>
    public delegate bool RelacePassiveEvent(PassiveSkill passiveSkill, ICharacter? target, int parameter);

    static readonly Dictionary<EPSTriggerType, RelacePassiveEvent> replaceSwitchDic = new();
    static volatile bool isInitDict;

    public PassiveSkillComponent? passiveSkillComponent;
    public CfgPassiveSkillData? passiveSkillCfg;
    public float lastActiveTime;
    public EPSTriggerType triggerType;
    public EPSEffectType effectType;
    public bool isListeningGlobalPSEvent;
    public bool inited;
    public int counter;
    public int effectCount;

    readonly PassiveSkillComponent.PSEventHandler mHandler;

    public PassiveSkill()
    {
        mHandler = OnPassiveSkillEvent;
    }

    public int ID => passiveSkillCfg?.ID ?? 0;

    public bool Init(PassiveSkillComponent component, int id)
    {
        if (inited) return false;
        passiveSkillComponent = component;
        var row = (CfgReader.CfgPassiveSkill is null ? null : CfgReader.GetPassiveSkillData(id));
        if (row is null)
        {
            Log.Error("PassiveSkill Init ID error,id:" + id);
            return false;
        }
        passiveSkillCfg = row;
        if (!TryParseMember(row.TriggerType, out triggerType))
        {
            Log.Error("PassiveSkill Init TriggerType error,id:" + id);
            return false;
        }
        if (!TryParseMember(row.EffectType, out effectType))
        {
            Log.Error("PassiveSkill Init EffectType error,id:" + id);
            return false;
        }
        effectCount = 0;
        lastActiveTime = Game.GameTime - row.CD;
        if (!isInitDict) InitDict();
        if (PassiveSkillComponent.IsGlobalPSEvent(triggerType))
        {
            isListeningGlobalPSEvent = true;
            PassiveSkillComponent.OnGlobalPSEvent += mHandler;
        }
        else
        {
            component.OnPSEvent += mHandler;
        }
        inited = true;
        return true;
    }

    /// <summary>A member name, case-sensitive, or the decimal value of a member.</summary>
    static bool TryParseMember<T>(string? text, out T value) where T : struct, Enum
    {
        if (CfgEnumName<T>.TryParse(text, out value)) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && Enum.IsDefined(typeof(T), number))
        {
            value = (T)(object)number;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>A raised trigger of this skill's kind passes the limits and its check, then the effect runs.</summary>
    public void OnPassiveSkillEvent(EPSTriggerType trigger, ICharacter? target, int parameter)
    {
        if (trigger != triggerType || passiveSkillCfg is null) return;
        if (!CheckCondition()) return;
        if (!replaceSwitchDic.TryGetValue(trigger, out var check) || !check(this, target, parameter)) return;
        ActiveEffect(target);
    }

    /// <summary>Count, then cooldown, then chance; the chance draws only when the first two pass.</summary>
    bool CheckCondition()
    {
        var row = passiveSkillCfg!;
        if (row.Count > 0 && effectCount >= row.Count) return false;
        if (row.CD > 0f && Game.GameTime - lastActiveTime < row.CD) return false;
        if (row.TriggerProb > 0f && PureAPI.GetRandom(100f) > row.TriggerProb) return false;
        return true;
    }

    void ActiveEffect(ICharacter? target)
    {
        effectCount++;
        lastActiveTime = Game.GameTime;
        Effects[(int)effectType](this, target);
    }

    /// <summary>Unsubscribes from the event it listens to and forgets its component and row.</summary>
    public void Release()
    {
        if (isListeningGlobalPSEvent)
            PassiveSkillComponent.OnGlobalPSEvent -= mHandler;
        else if (passiveSkillComponent is not null)
            passiveSkillComponent.OnPSEvent -= mHandler;
        isListeningGlobalPSEvent = false;
        passiveSkillComponent = null;
        passiveSkillCfg = null;
    }

    public static bool CompareValue(int value1, int value2, ECompareTag tag)
    {
        switch (tag)
        {
            case ECompareTag.EqualTo: return value1 == value2;
            case ECompareTag.Grater: return value1 > value2;
            case ECompareTag.Less: return value1 < value2;
            default:
                Log.Error("CompareValue tag error:" + tag.ToString());
                return false;
        }
    }
}
