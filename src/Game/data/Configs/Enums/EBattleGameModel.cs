/// <summary>Values of the StageMotif column GameModel.</summary>
public enum EBattleGameModel
{
    Defend = 0,
    Survival = 1,
}
