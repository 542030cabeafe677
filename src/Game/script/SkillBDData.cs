/// <summary>One offered skill: its id and the level it would reach.</summary>
public class SkillBDData
{
    public int SkillID;
    public int Level;

    public SkillBDData()
    {
    }

    public SkillBDData(int skillID, int level)
    {
        SkillID = skillID;
        Level = level;
    }
}
