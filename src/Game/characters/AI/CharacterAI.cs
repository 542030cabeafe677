using System.Numerics;
using Orvel.AM;

/// <summary>
/// The brain of a character no player steers. It decides at most every 0.1 s of logic time (not while paused or
/// force-moved), keeps per-skill cooldowns on the game clock, casts by asking the action machine for the skill's
/// state, and walks along the path component's waypoints. The derived AI owns a state machine that does the deciding.
/// </summary>
public abstract partial class CharacterAI
{
    /// <summary>Seconds between path requests at scale 1.</summary>
    public const float FindPathMaxTime = 1f;

    /// <summary>Squared ground distance of arrival (a radius of 0.5).</summary>
    public const float NearDistance = 0.25f;

    public const float AIUpdateTime = 0.1f;
    public const float AISlowUpdateTime = 1f;

    /// <summary>Priority of the AI's own machine requests.</summary>
    public const int AIStatePriority = 999;

    /// <summary>Back-off added to the re-plan interval per request that only replaced a waiting one.</summary>
    public const float FindPathBackOff = 0.5f;

    public const string BornState = "Born";

    public ICharacter character = null!;
    public AstarComponent? mAstarComponent;
    public ActionMachineComponent? mActionMachineComponent;
    public readonly List<int> mSkillListIDS = new();
    public float mSearchRange;

    /// <summary>Seconds the Idle state still waits before it chooses.</summary>
    public float forceIdleTime;

    public float mNoSkillNearRange = float.MaxValue;
    public float slowUpdateTime;
    public bool canMove = true;

    /// <summary>The machine state of the skill being cast; set while casting.</summary>
    public string? mCurCastingSkillName;

    /// <summary>Per skill id, the game time at which it is ready again.</summary>
    public readonly Dictionary<int, float> mSkillCDDict = new();

    public float mUpdateDeltaTime;
    public float mLeftFindPathTime;
    public Vector3 mCurFindPos;
    public float findPathTimeScale = 1f;

    /// <summary>A request toward a target that does not move is due.</summary>
    public bool findPathTag = true;

    /// <summary>Seconds for which the AI is paused.</summary>
    public float pauseAITime;

    IActor.OnActorEventDelegate? mOnDead;
    Action<OutOfControlData>? mOnSetCurOutOfControl;
    Action<string, string>? mOnChangeState;

    public virtual void Ctor(ICharacter character)
    {
        this.character = character;
        mOnDead ??= OnDead;
        character.onDead += mOnDead;
    }

    /// <summary>Takes the path and machine components; a machine not idle (typically born) counts as a cast until it changes.</summary>
    public virtual void Ready()
    {
        mAstarComponent = character.GetChild<AstarComponent>();
        mActionMachineComponent = character.actionMachineComponent;
        var machine = mActionMachineComponent?.ActionMachine;
        if (machine is not null && !string.Equals(machine.stateName, ActionAniStr.Idle, StringComparison.Ordinal))
            mCurCastingSkillName = machine.stateName;
        if (character.GetChild<OutOfControlStateComponent>() is { } control)
        {
            mOnSetCurOutOfControl ??= OnSetCurOutOfControl;
            control.onSetCurOutOfControl += mOnSetCurOutOfControl;
        }
        if (machine is not null)
        {
            mOnChangeState ??= OnChangeStateCallBackBattle;
            machine.onChangeStateCallBack += mOnChangeState;
        }
    }

    public virtual void Destroy()
    {
    }

    /// <summary>Once per logic step while enabled and alive.</summary>
    public void UpdateLogic(float deltaTime)
    {
        if (pauseAITime > 0f)
        {
            pauseAITime -= deltaTime;
            return;
        }
        mUpdateDeltaTime += deltaTime;
        if (mUpdateDeltaTime <= AIUpdateTime) return;
        if (character.movement?.IsInForceMove() != true) OnAIUpdate(mUpdateDeltaTime);
        mUpdateDeltaTime = 0f;
    }

    public virtual void OnAIUpdate(float deltaTime)
    {
        slowUpdateTime += deltaTime;
        if (slowUpdateTime < AISlowUpdateTime) return;
        slowUpdateTime = 0f;
        OnAISlowUpdate();
    }

    public virtual void OnAISlowUpdate()
    {
    }

    public virtual void OnChangeStateCallBackBattle(string oldState, string newState)
    {
    }

    public virtual void OnDead(int nodeID)
    {
    }

    public virtual void OnSetCurOutOfControl(OutOfControlData data)
    {
    }

    public void PauseAIByTime(float time) => pauseAITime = time;

    public bool IsDead() => character.IsDead;

    /// <summary>The casting state has ended in a state other than the two death states.</summary>
    protected bool IsCastEnd(string oldState, string newState) =>
        mCurCastingSkillName is not null && string.Equals(mCurCastingSkillName, oldState, StringComparison.Ordinal)
        && !string.Equals(newState, ActionAniStr.DeadGround, StringComparison.Ordinal)
        && !string.Equals(newState, ActionAniStr.DeadFlyFallEnd, StringComparison.Ordinal);

    public void ChangeAMState(string? name, int priority) =>
        mActionMachineComponent?.ActionMachine?.ChangeState(name, priority, -1, 0f, -1f, false);

    public bool CheckAMState(string name) =>
        mActionMachineComponent?.ActionMachine is { } machine && string.Equals(machine.stateName, name, StringComparison.Ordinal);

    public void StartMoveAnim()
    {
        if (!CheckAMState(ActionAniStr.RunLoop)) ChangeAMState(ActionAniStr.RunLoop, AIStatePriority);
    }

    public void StopMoveAnim()
    {
        if (!CheckAMState(ActionAniStr.Idle)) ChangeAMState(ActionAniStr.Idle, AIStatePriority);
    }

    /// <summary>Stops moving and, unless the machine is still being born, asks for idle.</summary>
    public void StopAndIdle()
    {
        StopMove();
        if (!CheckAMState(BornState)) StopMoveAnim();
    }

    public void MoveToPos(Vector3 point) => character.movement?.MoveToTarget(point);

    public void StopMove() => character.movement?.StopMove();

    public bool IsCurCastingSkill() => mCurCastingSkillName is not null;

    public void ResetFindPathTag() => findPathTag = true;
}
