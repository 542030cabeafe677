using Engine;

/// <summary>
/// A tower's or the crystal's AI: it never walks; every AI tick it casts the most preferred of its skills that is
/// ready and has a target (or needs none). Its skills are the battle's tower talents plus one star skill for its
/// tower type, which a tower-skill pick-up raises by one level.
/// </summary>
public sealed class TowerAI : CharacterAI
{
    public const string TowerSkillLevelUpEvent = "GetTowerSkillBD";

    /// <summary>Star skill types the game has already warned about.</summary>
    sealed class WarnedStars
    {
        public readonly HashSet<int> Set = new HashSet<int>();
    }

    static HashSet<int> s_missingStarWarned => GameContext.Current.Local<WarnedStars>().Set;

    public Tower tower = null!;
    public readonly FSM<TowerAIState> mFSM = new();

    /// <summary>The current star skill; its next level is the row id + 1.</summary>
    public int starSkillID;

    Action<bool>? mOnPickUpTowerSkill;

    public void Ctor(Tower tower)
    {
        base.Ctor(tower);
        this.tower = tower;
        mNoSkillNearRange = float.MaxValue;
        SetSkill();
        mFSM.AddFSMState<TowerAI_Idle>(TowerAIState.Idle);
        mFSM.AddFSMState<TowerAI_Dead>(TowerAIState.Dead);
        mFSM.Content = this;
        canMove = false;
        mOnPickUpTowerSkill ??= OnPickUpTowerSkill;
        EventMgr.Instance.AddListener(EventDefine.TowerSkillLevelUp, mOnPickUpTowerSkill);
    }

    /// <summary>The talents, then the star skill of the tower's type; each with a row waits one cooldown (no affix) first.</summary>
    void SetSkill()
    {
        var battle = STBattle.GetCurBattleData();
        SetSkillList(battle.towerTalentSKillID);
        int type = tower.TowerConfigData?.TowerType ?? CharacterRows.Tower(tower.TowerConfigID)?.TowerType ?? 0;
        var stars = battle.towersSkillIDs;
        if (type >= 1 && type <= stars.Count)
        {
            starSkillID = stars[type - 1];
            if (!mSkillListIDS.Contains(starSkillID)) mSkillListIDS.Add(starSkillID);
            BattleLogic.Instance?.ChangeTowerSkillID(tower.IsCrystal, starSkillID);
        }
        else if (s_missingStarWarned.Add(type))
        {
            Log.Warning("TowerAI: towersSkillIDs has no star skill for tower type " + type);
        }
        for (int i = 0; i < mSkillListIDS.Count; i++)
        {
            if (AIRows.TowerSkill(mSkillListIDS[i]) is not { } row) continue;
            AddSkillEntry(mSkillListIDS[i], row.CD + Game.GameTime, CastRange(row.TowerSkillID, row.Distance));
        }
    }

    public override void Ready()
    {
        base.Ready();
        mFSM.StartInitState(TowerAIState.Idle);
    }

    public override void Destroy()
    {
        base.Destroy();
        if (mOnPickUpTowerSkill is not null) EventMgr.Instance.RemoveListener(EventDefine.TowerSkillLevelUp, mOnPickUpTowerSkill);
        mFSM.Clear();
    }

    public override void OnAIUpdate(float deltaTime)
    {
        base.OnAIUpdate(deltaTime);
        if (!IsCurCastingSkill()) mFSM.Update(deltaTime);
    }

    public override void OnChangeStateCallBackBattle(string oldState, string newState)
    {
        if (!IsCastEnd(oldState, newState)) return;
        if (mFSM.CurState != TowerAIState.Idle) mFSM.ChangeState(TowerAIState.Idle);
        mCurCastingSkillName = null;
    }

    public override void OnDead(int nodeID)
    {
        base.OnDead(nodeID);
        mFSM.ChangeState(TowerAIState.Dead);
    }

    /// <summary>The row's cooldown lengthened (or shortened) by the stage's tower-skill affix.</summary>
    public override float GetSkillCD(int skillID) =>
        (AIRows.TowerSkill(skillID)?.CD ?? 0f) + AffixDataHelper.GetEffectVal(EAffixType.TowerSkillCD, 0f);

    public override string GetSkillStateName(int skillID) => AIRows.TowerSkill(skillID)?.StateName ?? string.Empty;

    public override float GetSkillDistance(int skillID) => AIRows.TowerSkill(skillID) is { } row ? CastRange(skillID, row.Distance) : 0f;

    public ICharacter? GetSkillTargets(int skillID) =>
        CharacterSearcher.GetNearest(character, GetSkillDistance(skillID), CampHelper.GetNot(character.CampType));

    public bool HasSkill(int skillID) => mSkillListIDS.Contains(skillID);

    /// <summary>From the last skill to the first: the first ready one that may be cast without a target or has one in reach; 0 when none.</summary>
    public int TowerSelectSkill(out ICharacter? target)
    {
        var skills = mSkillListIDS;
        for (int i = skills.Count - 1; i >= 0; i--)
        {
            int id = skills[i];
            if (IsSkillInCD(id)) continue;
            target = GetSkillTargets(id);
            if (target is not null || AIRows.TowerSkill(id) is { IsCastNoTarget: 1 }) return id;
        }
        target = null;
        return 0;
    }

    public void OnPickUpTowerSkill(bool isCrystal)
    {
        if (tower.IsCrystal == isCrystal) LevelUpSkill();
    }

    /// <summary>The star skill's next level replaces it at the end of the list and waits one full cooldown; the scripts hear of it.</summary>
    public void LevelUpSkill()
    {
        if (AIRows.TowerSkill(starSkillID) is not { } row || row.SkillLevel >= row.SkillMaxLevel) return;
        mSkillListIDS.Remove(starSkillID);
        mSkillCDDict.Remove(starSkillID);
        starSkillID += 1;
        mSkillListIDS.Add(starSkillID);
        if (AIRows.TowerSkill(starSkillID) is { } next) mSkillCDDict[starSkillID] = Game.GameTime + next.CD;
        // The referee's current star skill is what the resume record saves.
        BattleLogic.Instance?.ChangeTowerSkillID(tower.IsCrystal, starSkillID);
        LuaMgr.Instance?.OnFireGameEvent(TowerSkillLevelUpEvent, starSkillID);
    }

    /// <summary>
    /// A saved star skill replaces the current one in the list too, with a fresh cooldown: the tower casts the saved
    /// level, and a later level-up leaves one star skill.
    /// </summary>
    public void SetStarSkill(int skillID)
    {
        if (skillID == starSkillID) return;
        mSkillListIDS.Remove(starSkillID);
        mSkillCDDict.Remove(starSkillID);
        starSkillID = skillID;
        if (!mSkillListIDS.Contains(skillID)) mSkillListIDS.Add(skillID);
        if (AIRows.TowerSkill(skillID) is { } row) mSkillCDDict[skillID] = Game.GameTime + row.CD;
    }

    internal static void ResetStarWarningsForTests() => s_missingStarWarned.Clear();
}
