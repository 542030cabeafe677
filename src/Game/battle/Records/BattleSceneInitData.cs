/// <summary>A battle scene's start values: the hero's config and the stage. The battle road itself carries a <see cref="BattleData"/>.</summary>
public sealed record BattleSceneInitData(int playerConfigID, int stageID);
