/// <summary>The AI and skill rows the AIs read; a table that has not loaded reads as a missing row.</summary>
public static class AIRows
{
    public static CfgEnemyAIData? EnemyAI(int id) => CfgReader.CfgEnemyAI is null ? null : CfgReader.GetEnemyAIData(id);

    public static CfgEnemySkillData? EnemySkill(int id) => CfgReader.CfgEnemySkill is null ? null : CfgReader.GetEnemySkillData(id);

    public static CfgFollowerAIData? FollowerAI(int id) => CfgReader.CfgFollowerAI is null ? null : CfgReader.GetFollowerAIData(id);

    public static CfgFollowerSkillData? FollowerSkill(int id) => CfgReader.CfgFollowerSkill is null ? null : CfgReader.GetFollowerSkillData(id);

    public static CfgTowerSkillData? TowerSkill(int id) => CfgReader.CfgTowerSkill is null ? null : CfgReader.GetTowerSkillData(id);
}
