using Engine;
using Nodes;
using Orvel;
using Orvel.AM;

/// <summary>
/// A character's action machine: stepped once per logic step (or throttled), raising the character's
/// death-animation end once the looping death state has played through.
/// </summary>
public class ActionMachineComponent : ICharacterComponent, IUpdateLogic
{
    /// <summary>The throttle period of a slow-updating machine, in seconds.</summary>
    public const float SlowUpdateTime = 0.1f;

    public IActionMachine? ActionMachine;

    /// <summary>The throttle period in seconds; 0 or less steps every logic step.</summary>
    public float logicUpdateTime;

    /// <summary>Time gathered towards the next throttled step.</summary>
    public float logicUpdateTimeCount;

    public string ConfigName { get; private set; } = string.Empty;

    /// <summary>A new machine on the named config, owned by the character; a missing config or first state raises.</summary>
    public void SetConfigName(string configName)
    {
        ConfigName = configName;
        ActionMachine?.Destroy();
        var machine = new ActionMachine();
        ActionMachine = machine;
        machine.Initialize(configName, mCharacter);
    }

    /// <summary>Throttles to one step a tenth of a second, starting at a random point so slow machines spread over steps.</summary>
    public void SetSlowUpdate(bool value)
    {
        if (value)
        {
            logicUpdateTime = SlowUpdateTime;
            logicUpdateTimeCount = PureAPI.GetRandom(SlowUpdateTime);
        }
        else
        {
            logicUpdateTime = 0f;
        }
    }

    public void ChangeLogicUpdateTime(float time)
    {
        logicUpdateTime = time;
        if (time > 0f)
            logicUpdateTimeCount = PureAPI.GetRandom(time);
    }

    /// <summary>
    /// Steps the machine once its view is ready, one state frame per period. A raise of the machine is logged once
    /// per (config, state); the death-end check still runs, so a death state that cannot advance still ends the death.
    /// </summary>
    public void UpdateLogic(float deltaTime)
    {
        if (mCharacter is not { IsViewObjReady: true } character || ActionMachine is not { } machine)
            return;
        float period = deltaTime;
        if (logicUpdateTime > 0f)
        {
            logicUpdateTimeCount += deltaTime;
            if (logicUpdateTimeCount < logicUpdateTime)
                return;
            logicUpdateTimeCount = 0f;
            period = logicUpdateTime;
        }
        try
        {
            machine.LogicUpdate(deltaTime, period, 1);
        }
        catch (RuntimeException e)
        {
            LogFault(machine, e);
        }
        PlayStateAnimation(character, machine);
        CheckDeadAnimEnd(character, machine);
    }

    /// <summary>A state whose animation changed plays it on the character's model.</summary>
    static void PlayStateAnimation(ICharacter character, IActionMachine machine)
    {
        if ((machine.eventTypes & ActionMachineEvent.AnimChanged) == 0 || !Engine.Object.Alive(character.animationPlay)) return;
        string name = machine.GetAnimName();
        if (name.Length > 0) character.animationPlay.PlayAnim(name);
    }

    static void CheckDeadAnimEnd(ICharacter character, IActionMachine machine)
    {
        if (character.IsDeadAnimEnd || !IsDeathEndState(machine.stateName) || !machine.IsReachLastFrame())
            return;
        character.IsDeadAnimEnd = true;
        character.DeadAnimEndCallback.Invoke();
        character.DeadAnimEndCallback.RemoveAllListener();
    }

    static bool IsDeathEndState(string stateName) =>
        string.Equals(stateName, ActionAniStr.DeadGround, StringComparison.Ordinal)
        || string.Equals(stateName, ActionAniStr.DeadFlyFallEnd, StringComparison.Ordinal);

    static void LogFault(IActionMachine machine, RuntimeException e)
    {
        if (CharacterMgr.Instance?.MachineFaultsLogged.Add((machine.configName, machine.stateName)) ?? true)
            Log.Error("Action machine " + machine.configName + " state " + machine.stateName + ": " + e.Message);
    }

    /// <summary>Forgets which raises were logged, so the next battle logs them again.</summary>
    public static void ClearLoggedFaults() => CharacterMgr.Instance?.MachineFaultsLogged.Clear();

    public override void Destroy()
    {
        ActionMachine?.Destroy();
        ActionMachine = null;
        base.Destroy();
    }
}
