using System.Numerics;

/// <summary>
/// An enemy's AI: it walks to its final target (the nearest tower, else the crystal, or the hero), fights what it
/// meets on the way, wanders about its spawn point and flees from a hit when configured to, obeys control effects,
/// stands to fight on a scene event, and walks an air enemy back onto the screen after 10 s off it.
/// </summary>
public sealed partial class EnemyAI : CharacterAI
{
    public Enemy enemy = null!;
    public readonly FSM<EnemyAIState> mFSM = new();

    /// <summary>The character to flee from.</summary>
    public ICharacter? attacker;

    public OutOfControlData curOutOfControlData;

    /// <summary>0: the towers and the crystal; anything else: the hero.</summary>
    public int finalTarget = 1;

    /// <summary>0: the enemy never wanders and never flees.</summary>
    public float wanderRange;

    public Vector3 wanderCenter;
    public bool isFocusOnCrystal;
    public bool isMidStraightWalk;

    /// <summary>Seconds the stop-to-attack state still lasts.</summary>
    public float forceStopTime;

    /// <summary>Seconds an air enemy may stay off screen before it is walked back.</summary>
    public float checkEnterTimer = 10f;

    public float curCheckTime;
    public bool isInView = true;
    public bool startEnterView;

    /// <summary>The screen margin in world units.</summary>
    public float viewOffset = 1f;

    public override void Ctor(ICharacter character)
    {
        base.Ctor(character);
        enemy = (Enemy)character;
        var row = CharacterRows.Enemy(enemy.EnemyConfigID);
        SetSkillList(row?.Skills);
        mNoSkillNearRange = float.MaxValue;
        for (int i = 0; i < mSkillListIDS.Count; i++)
        {
            if (AIRows.EnemySkill(mSkillListIDS[i]) is not { } skill) continue;
            AddSkillEntry(mSkillListIDS[i], Game.GameTime + skill.EnterCD, CastRange(skill.EnemySkillID, skill.Distance));
        }
        if (row is not null && AIRows.EnemyAI(row.EnemyAIID) is { } ai) ReadAIRow(ai);
        mFSM.AddFSMState<EnemyAI_Idle>(EnemyAIState.Idle);
        mFSM.AddFSMState<EnemyAI_Search>(EnemyAIState.Search);
        mFSM.AddFSMState<EnemyAI_Dead>(EnemyAIState.Dead);
        mFSM.AddFSMState<EnemyAI_OutOfCtrl>(EnemyAIState.OutOfCtrl);
        mFSM.AddFSMState<EnemyAI_MoveToFinal>(EnemyAIState.MoveToFinal);
        mFSM.AddFSMState<EnemyAI_Wander>(EnemyAIState.Wander);
        mFSM.AddFSMState<EnemyAI_RunAway>(EnemyAIState.RunAway);
        mFSM.AddFSMState<EnemyAI_StopToAttack>(EnemyAIState.StopToAttack);
        mFSM.Content = this;
    }

    void ReadAIRow(CfgEnemyAIData ai)
    {
        mSearchRange = ai.SearchRange;
        finalTarget = ai.FinalTarget;
        isFocusOnCrystal = ai.IsFocusOnCrystal == 1;
        if (IsSurvivalStage()) finalTarget = 1;
        if (AffixDataHelper.CheckEffect(EAffixType.EnemyFocusOnCrystal))
        {
            finalTarget = 0;
            isFocusOnCrystal = true;
        }
        wanderRange = ai.WanderRange;
        wanderCenter = enemy.InitPos;
        isMidStraightWalk = ai.isMidStraightWalk == 1;
        if (!isMidStraightWalk) return;
        var position = enemy.Position;
        enemy.SetPosition(new Vector3(0f, position.Y, position.Z));
    }

    public override void Ready()
    {
        base.Ready();
        mFSM.StartInitState(EnemyAIState.Idle);
    }

    public override void Destroy()
    {
        base.Destroy();
        mFSM.Clear();
    }

    public override void OnAIUpdate(float deltaTime)
    {
        base.OnAIUpdate(deltaTime);
        CheckInView();
        if (enemy.IsAirCharacter && !isInView)
        {
            curCheckTime += deltaTime;
            if (curCheckTime >= checkEnterTimer)
            {
                startEnterView = true;
                mFSM.Update(deltaTime);
                return;
            }
        }
        else
        {
            startEnterView = false;
        }
        if (forceStopTime > 0f) forceStopTime -= deltaTime;
        if (!IsCurCastingSkill()) mFSM.Update(deltaTime);
    }

    public override void OnAISlowUpdate() => base.OnAISlowUpdate();

    public override void OnChangeStateCallBackBattle(string oldState, string newState)
    {
        if (!IsCastEnd(oldState, newState)) return;
        if (mFSM.CurState is not (EnemyAIState.Idle or EnemyAIState.OutOfCtrl or EnemyAIState.StopToAttack)) mFSM.ChangeState(EnemyAIState.Idle);
        mCurCastingSkillName = null;
    }

    public override void OnDead(int nodeID) => mFSM.ChangeState(EnemyAIState.Dead);

    public override void OnSetCurOutOfControl(OutOfControlData data)
    {
        if (AffixDataHelper.CheckEffect(EAffixType.EnemyImmuneControl)) return;
        if (mFSM.CurState == EnemyAIState.Dead) return;
        if (data.outOfControl != OutOfControl_Type.None)
        {
            curOutOfControlData = data;
            mFSM.ChangeState(EnemyAIState.OutOfCtrl);
            return;
        }
        curOutOfControlData = default;
        if (mFSM.CurState != EnemyAIState.Idle) mFSM.ChangeState(EnemyAIState.Idle);
    }

    /// <summary>The hit sequence's report of damage: flee from the attacker when the enemy wanders.</summary>
    public void OnSetRunAwayState(ICharacter? attacker)
    {
        if (mFSM.CurState is EnemyAIState.Dead or EnemyAIState.RunAway || wanderRange == 0f) return;
        this.attacker = attacker;
        mFSM.ChangeState(EnemyAIState.RunAway);
    }

    public override float GetSkillCD(int skillID) => AIRows.EnemySkill(skillID)?.CD ?? 0f;

    public override string GetSkillStateName(int skillID) => AIRows.EnemySkill(skillID)?.StateName ?? string.Empty;

    public override float GetSkillDistance(int skillID) => AIRows.EnemySkill(skillID) is { } row ? CastRange(skillID, row.Distance) : 0f;

    public override ICharacter? GetSearchTarget() => base.GetSearchTarget();

    public void ChangeFSMState(EnemyAIState state) => mFSM.ChangeState(state);

    /// <summary>Stands and fights for that many seconds, whatever the current state.</summary>
    public void ForceStopDuration(float durationTime)
    {
        forceStopTime = durationTime;
        mFSM.ChangeState(EnemyAIState.StopToAttack);
    }
}
