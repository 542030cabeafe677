using Orvel.AM;

/// <summary>
/// A follower's or pet's AI: it stays near its master, fights targets in its search range when configured to,
/// casts at enemies or at its master, is teleported back beside the master when it strays too far, and obeys
/// control effects and the stay-in-formation buff.
/// </summary>
public sealed partial class FollowerAI : CharacterAI
{
    const int FixedMoveType = 1;

    public Follower follower = null!;
    public readonly FSM<FollowerAIState> mFSM = new();

    /// <summary>Distance from the master beyond which the follower is teleported back; 0 = never.</summary>
    public float mCallBackRange;

    /// <summary>Distance from the master beyond which the follower walks back; 0 or less = never.</summary>
    public float mFollowRange;

    public bool isGoAttack;
    public bool isCastSkill;
    public ESkillToCharacter skillToCharacter = ESkillToCharacter.Enemy;

    /// <summary>Radius in which a picking-up pet looks for dropped items.</summary>
    public float mCheckDropRange;

    public void Ctor(Follower follower)
    {
        base.Ctor(follower);
        this.follower = follower;
        var row = CharacterRows.Follower(follower.FollowerConfigID);
        if (row is { MoveType: FixedMoveType }) canMove = false;
        SetSkillList(LevelSkills(row?.SkillList, follower.MasterSkillLevel));
        mNoSkillNearRange = float.MaxValue;
        for (int i = 0; i < mSkillListIDS.Count; i++)
        {
            if (AIRows.FollowerSkill(mSkillListIDS[i]) is not { } skill) continue;
            AddSkillEntry(mSkillListIDS[i], Game.GameTime + skill.EnterCD, CastRange(skill.FollowerSkillID, skill.Distance));
        }
        if (row is not null && AIRows.FollowerAI(row.FollowerAIID) is { } ai) ReadAIRow(ai);
        mFSM.AddFSMState<FollowerAI_Idle>(FollowerAIState.Idle);
        mFSM.AddFSMState<FollowerAI_Search>(FollowerAIState.Search);
        mFSM.AddFSMState<FollowerAI_Dead>(FollowerAIState.Dead);
        mFSM.AddFSMState<FollowerAI_Back>(FollowerAIState.Back);
        mFSM.AddFSMState<FollowerAI_OutOfCtrl>(FollowerAIState.OutOfCtrl);
        mFSM.AddFSMState<FollowerAI_FollowMaster>(FollowerAIState.FollowMaster);
        mFSM.AddFSMState<FollowerAI_PickUp>(FollowerAIState.PickUp);
        mFSM.AddFSMState<FollowerAI_StayForm>(FollowerAIState.StayForm);
        mFSM.Content = this;
    }

    /// <summary>The list of the master's skill level (from 1); past the end the last; level 0 or less the first.</summary>
    public static List<int>? LevelSkills(List<List<int>>? lists, int level)
    {
        if (lists is not { Count: > 0 }) return null;
        return lists[Math.Clamp(level, 1, lists.Count) - 1];
    }

    void ReadAIRow(CfgFollowerAIData ai)
    {
        mFollowRange = ai.FollowRange;
        mSearchRange = ai.SearchRange > 0f ? ai.SearchRange : mNoSkillNearRange;
        mCallBackRange = ai.CallBackRange;
        isGoAttack = ai.IsGoAttack == 1;
        isCastSkill = ai.IsCanCastSkill == 1;
        skillToCharacter = (ESkillToCharacter)ai.SkillToCharacter;
        mCheckDropRange = ai.CheckDropRange;
        if (mCheckDropRange > 0f && BattleItemMgr.Instance is { } items) items.pickUpPet = follower;
    }

    public override void Ready()
    {
        base.Ready();
        mFSM.StartInitState(FollowerAIState.Idle);
    }

    public override void Destroy()
    {
        base.Destroy();
        mFSM.Clear();
    }

    /// <summary>An enemy-camp follower whose master is gone stops for good; otherwise the machine decides unless casting.</summary>
    public override void OnAIUpdate(float deltaTime)
    {
        base.OnAIUpdate(deltaTime);
        if (GetMaster() is null && CampHelper.HasCampType(follower.CampType, (int)CampType.Enemy))
        {
            OnDead(follower.NodeID);
            return;
        }
        if (!IsCurCastingSkill()) mFSM.Update(deltaTime);
    }

    public override void OnChangeStateCallBackBattle(string oldState, string newState)
    {
        if (IsCastEnd(oldState, newState))
        {
            if (mFSM.CurState != FollowerAIState.Idle) mFSM.ChangeState(FollowerAIState.Idle);
            mCurCastingSkillName = null;
            return;
        }
        if (string.Equals(oldState, ActionAniStr.BackMaster, StringComparison.Ordinal)) mFSM.ChangeState(FollowerAIState.Idle);
    }

    public override void OnDead(int nodeID)
    {
        mFSM.ChangeState(FollowerAIState.Dead);
        mCurCastingSkillName = null;
    }

    public override void OnSetCurOutOfControl(OutOfControlData data)
    {
        if (mFSM.CurState == FollowerAIState.Dead) return;
        mFSM.ChangeState(data.outOfControl != OutOfControl_Type.None ? FollowerAIState.OutOfCtrl : FollowerAIState.Idle);
    }

    /// <summary>A hero clone casts the hero's current weapon skill, whatever the cooldowns; others the latest ready skill.</summary>
    public override int SelectSkill() =>
        follower.isPlayerCloned
            ? CharacterMgr.MainPlayer?.GetChild<SkillMgrComponent>()?.GetCurWeaponSkillId() ?? 0
            : base.SelectSkill();

    public override float GetSkillCD(int skillID) => AIRows.FollowerSkill(skillID)?.CD ?? 0f;

    public override string GetSkillStateName(int skillID) => AIRows.FollowerSkill(skillID)?.StateName ?? string.Empty;

    public override float GetSkillDistance(int skillID) => AIRows.FollowerSkill(skillID) is { } row ? CastRange(skillID, row.Distance) : 0f;

    public ICharacter? GetSkillTargets(int skillID) =>
        CharacterSearcher.GetNearest(character, GetSkillDistance(skillID), CampHelper.GetNot(character.CampType));

    /// <summary>The master, looked up by node id on every use.</summary>
    public ICharacter? GetMaster() => Game.GetNode<ICharacter>(follower.MasterNodeID);

    public float DistanceToMaster(ICharacter master) => OmbrelAPI.DistanceXZ(follower.Position, master.Position);

    /// <summary>The master farther than the follow range (when there is one).</summary>
    public bool IsBeyondFollowRange(ICharacter? master) => mFollowRange > 0f && master is not null && DistanceToMaster(master) > mFollowRange;

    public bool IsExceedCallBackRange()
    {
        if (mCallBackRange == 0f || follower.MasterNodeID == 0 || GetMaster() is not { } master) return false;
        return DistanceToMaster(master) > mCallBackRange;
    }

    /// <summary>The share of the cooldown passed since the last cast: 0 just after, 1 when ready; 1 for a cooldown of 0 or less.</summary>
    public float GetSkillCdPro(int skillID)
    {
        float cd = GetSkillCD(skillID);
        if (cd <= 0f || !mSkillCDDict.TryGetValue(skillID, out float readyTime)) return 1f;
        return (cd + (Game.GameTime - readyTime)) / cd;
    }

    public void ChangeFSMState(FollowerAIState state) => mFSM.ChangeState(state);

    /// <summary>
    /// Beyond the call-back range: hidden, placed beside the master (which already sends the machine to Idle and ends
    /// the calling state) and then sent to Back. True when it teleported; the caller must stop.
    /// </summary>
    public bool TeleportBack()
    {
        if (!IsExceedCallBackRange() || GetMaster() is not { } master) return false;
        follower.Status.AddStatus(StatusHash.Invisible, false);
        follower.SetPosition(follower.BesideOf(master));
        mFSM.ChangeState(FollowerAIState.Back);
        return true;
    }
}
