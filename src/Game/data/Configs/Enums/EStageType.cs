/// <summary>Values of the StageMotif column SceneType.</summary>
public enum EStageType
{
    None = 0,
    Trunk = 1,
    Daily = 2,
    Coin = 3,
    Mat = 4,
    Hero = 5,
    Hell = 6,
    IronGuard = 7,
}
