using Engine;

/// <summary>Cooldowns, the skill choice, the cast and the target searches.</summary>
public abstract partial class CharacterAI
{
    /// <summary>Skill ids the game has already warned about for a short Distance list.</summary>
    sealed class WarnedDistances
    {
        public readonly HashSet<int> Set = new HashSet<int>();
    }

    static HashSet<int> s_shortDistanceWarned => GameContext.Current.Local<WarnedDistances>().Set;

    /// <summary>The latest skill of the list that is ready; 0 when none is.</summary>
    public virtual int SelectSkill()
    {
        var skills = mSkillListIDS;
        for (int i = skills.Count - 1; i >= 0; i--)
        {
            if (!IsSkillInCD(skills[i])) return skills[i];
        }
        return 0;
    }

    public virtual float GetSkillCD(int skillID) => 0f;

    public virtual string GetSkillStateName(int skillID) => string.Empty;

    public virtual float GetSkillDistance(int skillID) => 1f;

    public virtual ICharacter? GetSearchTarget() => IsHasTargetInSearchRange(mSearchRange);

    public virtual ICharacter? GetSameCampTarget() => CharacterSearcher.GetNearest(character, mSearchRange, character.CampType);

    /// <summary>A skill without a cooldown entry (no row) never counts as ready.</summary>
    public bool IsSkillInCD(int skillID) => !mSkillCDDict.TryGetValue(skillID, out float readyTime) || Game.GameTime < readyTime;

    /// <summary>The first skill of the list when it is ready, else 0.</summary>
    public int GetDefaultSkill() => mSkillListIDS.Count > 0 && !IsSkillInCD(mSkillListIDS[0]) ? mSkillListIDS[0] : 0;

    /// <summary>Starts the cooldown, turns toward the target when the character may move, and asks for the skill's state.</summary>
    public void CastSkill(ICharacter? target, int skillID)
    {
        mSkillCDDict[skillID] = Game.GameTime + GetSkillCD(skillID);
        mCurCastingSkillName = GetSkillStateName(skillID);
        if (target is not null && canMove) character.movement?.ForceRotate(target.Position - character.Position, true);
        ChangeAMState(mCurCastingSkillName, AIStatePriority);
    }

    public ICharacter? IsHasTargetInSearchRange(float max) =>
        CharacterSearcher.GetNearest(character, max, CampHelper.GetNot(character.CampType));

    public bool IsHasAnyTargetInBattle() => CharacterSearcher.GetAnyCharacter(character, (int)CampMask.Enemy) is not null;

    /// <summary>The second value of a skill's Distance list; 0 (warned once per skill) when the list is shorter.</summary>
    public static float CastRange(int skillID, List<float>? distance)
    {
        if (distance is { Count: >= 2 }) return distance[1];
        if (s_shortDistanceWarned.Add(skillID)) Log.Warning("CharacterAI: skill " + skillID + " has fewer than two Distance values; its cast range is 0");
        return 0f;
    }

    /// <summary>Enters a skill with a row: its first cooldown and the near range the skill allows.</summary>
    protected void AddSkillEntry(int skillID, float readyTime, float castRange)
    {
        mSkillCDDict[skillID] = readyTime;
        mNoSkillNearRange = MathF.Min(mNoSkillNearRange, 0.9f * castRange);
    }

    /// <summary>Appends the ids, each once.</summary>
    protected void SetSkillList(List<int>? skills)
    {
        mSkillListIDS.Clear();
        if (skills is null) return;
        for (int i = 0; i < skills.Count; i++)
        {
            if (!mSkillListIDS.Contains(skills[i])) mSkillListIDS.Add(skills[i]);
        }
    }

    internal static void ResetWarningsForTests() => s_shortDistanceWarned.Clear();
}
