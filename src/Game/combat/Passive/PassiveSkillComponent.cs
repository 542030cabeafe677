using Engine;
using Nodes;

/// <summary>
/// The hero's passive skills. Local triggers are raised on this component, global ones on the process-wide event
/// that every passive skill of a global trigger kind listens to.
/// </summary>
public class PassiveSkillComponent : ICharacterComponent, IReady, IUpdateLogic
{
    public delegate void PSEventHandler(EPSTriggerType trigger, ICharacter? target, int parameter);

    /// <summary>The game's listeners to battle-wide raises; each passive skill unsubscribes when released.</summary>
    sealed class GlobalListeners
    {
        public PSEventHandler? Handlers;
    }

    static GlobalListeners Global => GameContext.Current.Local<GlobalListeners>();

    public static event PSEventHandler? OnGlobalPSEvent
    {
        add => Global.Handlers += value;
        remove => Global.Handlers -= value;
    }

    public event PSEventHandler? OnPSEvent;

    public List<PassiveSkill> passiveSkillList = new();
    public int addSummonCount;
    public int reducePetReviveT;

    public bool Init() => true;

    public void Ready()
    {
    }

    public void UpdateLogic(float deltaTime)
    {
    }

    public ICharacter? GetCharacter() => mCharacter;

    /// <summary>Adds the passive skill of that row; false, and nothing kept, when it does not initialise.</summary>
    public bool AddPassiveSkill(int id)
    {
        var passiveSkill = new PassiveSkill();
        if (!passiveSkill.Init(this, id))
        {
            passiveSkill.Release();
            return false;
        }
        passiveSkillList.Add(passiveSkill);
        return true;
    }

    public void OnPassiveSkillEvent(EPSTriggerType trigger, ICharacter? target, int parameter) =>
        OnPSEvent?.Invoke(trigger, target, parameter);

    public static void OnGlobalPassiveSkillEvent(EPSTriggerType trigger, ICharacter? target, int parameter) =>
        Global.Handlers?.Invoke(trigger, target, parameter);

    /// <summary>PlayerKillCount and FollowerHp to FollowerKill are battle-wide; every other kind is local.</summary>
    public static bool IsGlobalPSEvent(EPSTriggerType trigger) =>
        trigger == EPSTriggerType.PlayerKillCount || trigger >= EPSTriggerType.FollowerHp && trigger <= EPSTriggerType.FollowerKill;

    public override void Destroy()
    {
        base.Destroy();
        for (int i = 0; i < passiveSkillList.Count; i++) passiveSkillList[i].Release();
        passiveSkillList.Clear();
    }

    /// <summary>The two counters, then (ID, counter, effectCount) per passive skill in list order.</summary>
    public void SaveToData(BattleRevertData data)
    {
        data.addSummonCount = addSummonCount;
        data.reducePetReviveT = reducePetReviveT;
        data.passiveDatas.Clear();
        for (int i = 0; i < passiveSkillList.Count; i++)
        {
            var passiveSkill = passiveSkillList[i];
            data.passiveDatas.Add(passiveSkill.ID);
            data.passiveDatas.Add(passiveSkill.counter);
            data.passiveDatas.Add(passiveSkill.effectCount);
        }
    }

    /// <summary>Restores the counters of each passive skill whose triple matches; the first mismatch stops with false.</summary>
    public bool LoadFromData(BattleRevertData data)
    {
        addSummonCount = data.addSummonCount;
        reducePetReviveT = data.reducePetReviveT;
        var triples = data.passiveDatas;
        for (int i = 0; i < passiveSkillList.Count; i++)
        {
            int index = i * 3;
            var passiveSkill = passiveSkillList[i];
            if (index + 2 >= triples.Count || triples[index] != passiveSkill.ID)
            {
                Log.Error("PassiveSkillComponent LoadFromData error, index:" + index);
                return false;
            }
            passiveSkill.counter = triples[index + 1];
            passiveSkill.effectCount = triples[index + 2];
        }
        return true;
    }

    /// <summary>Drops every global listener, so one test's passive skills never hear the next test's raises.</summary>
    internal static void ResetForTests()
    {
        Global.Handlers = null;
    }
}
