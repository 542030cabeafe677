/// <summary>A held skill: its id, level and, for an active slot, the slot's operation bit.</summary>
public sealed class Skill
{
    public int skillID;
    public int skillLevel;
    public OptOrder OptOrder;

    public Skill()
    {
    }

    public Skill(int skillID, int skillLevel)
    {
        this.skillID = skillID;
        this.skillLevel = skillLevel;
    }

    /// <summary>An active slot whose id is 0 or below is empty.</summary>
    public bool HasSkill => skillID > 0;
}
